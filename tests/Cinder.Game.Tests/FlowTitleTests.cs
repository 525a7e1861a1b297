/*
 * Checks the way from launch to play frame by frame: the logo, the title with its sign-in and
 * start button, the switch into the game view, and the title scene loaded on its own. A test
 * builds a FlowWorld, scripts its bridge, platform and sign-in before loading a scene, steps
 * frames, then reads scene objects and DataManager. Time is counted in frames, 60 to the second,
 * so limits such as 239 to 242 stand for about 4 s. FlowWorld swaps process-wide services and
 * settings, so it must be disposed before another is built.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using TQPopup;

namespace Cinder.Game.Tests;

/// <summary>
/// Covers the logo scene: the resolution it sets, its timing, and the language a launch settles on.
/// The last test goes on to the title, because the language shows there in the start button's
/// label.
/// </summary>
public sealed class FlowLogoTests
{
    /// <summary>
    /// A width above 720 becomes 720 and the height shrinks by the same ratio: 1080 x 2340 gives
    /// 2340 * 720 / 1080 = 1560, and 800 x 1280 gives 1152. Widths of 720 or less come back
    /// unchanged, so small screens are not scaled up.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 720, 1280)]
    [InlineData(1080, 2340, 720, 1560)]
    [InlineData(800, 1280, 720, 1152)]
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(640, 1136, 640, 1136)]
    [InlineData(480, 800, 480, 800)]
    public void Wide_screens_are_capped_at_720_keeping_their_shape(int w, int h, int ew, int eh) =>
        Expect.That($"the resolution a {w} x {h} screen is set to", (ew, eh), LogoManager.CappedResolution(w, h));

    [Fact]
    public void The_logo_runs_once_and_loads_Main_2_2_seconds_after_the_first_frame()
    {
        using var world = new FlowWorld();
        // Set before the scene loads, so that the logo meets a screen wider than 720 and has
        // something to cap.
        Screen.SetResolution(1080, 1920);
        Scenes.Load(LogoManager.SceneName);
        // The reference is kept for the whole test, since the last check asks this same object
        // whether it was destroyed with its scene.
        var logo = SceneObject.FindObjectOfType<LogoManager>()!;
        world.Step(1);
        Expect.That("the screen size under the logo (a 1080 x 1920 screen capped)", (720, 1280), (Screen.Width, Screen.Height));
        Expect.True("the screen is kept awake", Screen.KeepAwake);
        Expect.That("the frame rate asked for", 60, Time.TargetFrameRate);
        Expect.True("the logo is loading", logo.m_bIsLoading);

        // With the first step this makes 101 frames, about 1.7 s: late enough for the fade-in to
        // be over, and still short of the spinner at 2.1 s.
        world.Step(100);
        Expect.That("times the logo started", 1, logo.LogoStarts);
        Expect.Not("the spinner shows before 2.1 s", logo.LoadingSprite!.ActiveSelf);
        Expect.True("the logo has faded in by 0.7 s", logo.LogoAlpha!.Factor > 0.99f);

        // StepUntil counts from its own call, so the 101 frames already run are added below, and
        // toLoad counts on from the spinner. A timeout returns -1, which gives frame 100 for the
        // spinner and so falls outside the accepted window too.
        int toSpinner = world.StepUntil(() => logo.LoadingSprite.ActiveSelf);
        int toLoad = world.StepUntil(() => logo.Loading != null);
        // 0.5 + 1.5 + 0.1 s to the spinner, 0.1 s more to the load: frames 127 and 133 after the first.
        Assert.True(toSpinner + toLoad > 0, $"spinner after {101 + toSpinner}, load after {101 + toSpinner + toLoad}");
        // 2.1 s is 126 frames at 60 a second. The window leaves a few frames of slack for the
        // frame on which each wait begins and ends.
        Assert.True(101 + toSpinner is >= 126 and <= 130, $"the spinner shows at frame {101 + toSpinner}, not about 127");
        Assert.True(101 + toSpinner + toLoad is >= 132 and <= 136, $"scene Main starts loading at frame {101 + toSpinner + toLoad}, not about 133");
        Expect.That("times the logo started", 1, logo.LogoStarts);
        Assert.True(world.StepUntil(() => Scenes.ActiveScene == DataManager.MainSceneName, 10) >= 0, "scene Main did not become the active scene");
        Expect.True("the logo is gone with its scene", logo.IsDestroyed);
    }

    /// <summary>
    /// A valid stored number wins over the system language, as fr-FR with 5 gives JP. With nothing
    /// stored, or with a number that names no language (42, -1), the system language decides and
    /// its number is written back, so es-ES with 42 ends with 3 stored.
    /// </summary>
    [Theory]
    // system language, stored preference, the language the launch activates, what is stored after
    [InlineData("fr-FR", null, DefineEnum.TQCountryCode.FR, 2)]
    [InlineData("ko-KR", null, DefineEnum.TQCountryCode.KR, 4)]
    [InlineData("fr-FR", 5, DefineEnum.TQCountryCode.JP, 5)]
    [InlineData("en-US", 6, DefineEnum.TQCountryCode.TW, 6)]
    [InlineData("es-ES", 42, DefineEnum.TQCountryCode.ES, 3)]
    [InlineData("ja-JP", -1, DefineEnum.TQCountryCode.JP, 5)]
    public void First_launch_follows_the_system_language_and_a_saved_one_overrides_it(string system, int? stored,
        DefineEnum.TQCountryCode expected, int storedAfter)
    {
        // A null here leaves the preference unwritten, which is what makes the row a first launch;
        // any other value is stored before a scene loads.
        using var world = new FlowWorld(system, stored);
        world.ToTitle();
        Expect.That("the language the launch uses", expected, world.Dm.m_eCountryCode);
        Expect.That("the language stored after the launch", storedAfter, Prefs.GetInt(TQTextLanguage.TextManager.LanguagePreference));
        string expectedText = TQTextLanguage.TextManager.instance.GetText(TextKeys.TitleStartText);
        Expect.That("the start button's text", expectedText, world.View.StartLabel.Text);
        // Guards the comparison above: if the lookup handed back the key itself, label and
        // expected text could still be equal, and a missing text would pass.
        Expect.Not("the start button shows its text key, not a text", TextKeys.TitleStartText == expectedText);
    }
}

/// <summary>
/// Covers the title view inside scene "Main", reached through the logo by ToTitle. The scripted
/// bridge, platform and sign-in decide when the start button may appear, so a test that needs other
/// answers sets them before ToTitle.
/// </summary>
public sealed class FlowTitleTests
{
    /// <summary>
    /// Follows the whole normal path with the default script: bridge answers without delay,
    /// platform sign-in complete at once, registration answered as offline. The steps build on each
    /// other, so an extra frame in between shifts the later checks.
    /// </summary>
    [Fact]
    public void Answers_in_the_first_frames_send_the_sign_in_at_once_and_the_tap_switches_after_4_seconds()
    {
        using var world = new FlowWorld();
        world.ToTitle();
        Assert.True(world.StepUntil(() => world.SignIn.SentAtFrames.Count == 1, 30) >= 0, "the sign-in did not go out in the first half second");
        // Waits until the bridge threads have run their callbacks to the end, so the token flag
        // read below does not race with them.
        world.Bridge.Join();
        Expect.That("the country and push token the sign-in sent", ("NZ", "token-1"), world.SignIn.SentWith[0]);
        Expect.That("the title's verification state", DefineEnum.VerificationState.RegistUUID, world.Title.mVerificationState);
        Expect.True("the push token's answer is marked in", world.Dm.m_GCMTokenCallbackFlag);
        Expect.That("platform sign-ins", 1, world.Platform.Logins);

        // The offline answer lowers the touch block at once; the button shows and breathes.
        world.Step(2);
        Expect.Not("the touch block is up after the offline answer", world.Dm.mTouchBlockFlag);
        Expect.True("the start button shows", world.View.ButtonSprite.ActiveSelf);
        Expect.True("the start button takes touches", world.View.ButtonCollider.ActiveSelf);
        var s0 = world.View.ButtonSprite.Transform.LocalScale;
        // Half a second of the breathing motion. The two scales are compared by direction only, X
        // growing while Y shrinks, so the exact curve can change without breaking the test.
        world.Step(30);
        var s1 = world.View.ButtonSprite.Transform.LocalScale;
        Assert.True(s1.X > s0.X && s1.Y < s0.Y, $"widening: {s0} -> {s1}");
        world.Step(2);

        world.TapStart();
        world.Step(1);
        // Taken after the step that handles the tap, so the 1 s (60 frames) and 4 s (240 frames)
        // waits below are both measured from the frame in which the switch began.
        long tapFrame = world.Frame;
        Expect.True("the tap on TOUCH TO START starts the switch", world.Title.NextSceneFlag);
        Expect.Not("the start button still shows after the tap", world.View.ButtonSprite.ActiveSelf);
        Expect.True("the creature's joining animation shows", world.View.ZombieMainJoin.SceneObject.ActiveSelf);
        Expect.Not("the creature's idle animation still shows", world.View.ZombieMainIdle.SceneObject.ActiveSelf);
        Expect.That("title start sounds after the tap", 1, world.TitleStartSounds);

        // A second tap, during the wait, changes nothing.
        world.TapStart();
        world.Step(1);
        Expect.That("title start sounds after a second tap", 1, world.TitleStartSounds);

        int toBar = world.StepUntil(() => world.View.LoadinSprite.ActiveSelf);
        Assert.True(world.Frame - tapFrame is >= 59 and <= 62, $"the loading bar shows {world.Frame - tapFrame} frames after the tap, not 1 s");
        int toSwitch = world.StepUntil(() => world.Dm.mSceneState == DefineEnum.SceneType.Game);
        Assert.True(world.Frame - tapFrame is >= 239 and <= 242, $"the game view comes {world.Frame - tapFrame} frames after the tap, not 4 s");
        // Both counts must be above zero: 0 would mean the state was already there when the wait
        // started, and -1 that it never came.
        Assert.True(toBar > 0 && toSwitch > 0, "the loading bar or the switch came at once with the tap");

        // One frame later the loading object shows; then the game view replaces the title.
        var layer = TQSceneManager.instance;
        // Stepped one frame at a time because the order matters: first the loading object covers
        // the screen, and only in the next frame does the game view take the title's place.
        world.Step(1);
        Expect.True("the loading object shows during the switch", layer.SceneLoadingObject!.ActiveSelf);
        world.Step(1);
        Expect.Not("the title still shows after the switch", world.Title.SceneObject.ActiveSelf);
        Expect.True("the game view shows after the switch", FlowScenes.Game!.SceneObject.ActiveSelf);
        Assert.True(world.StepUntil(() => FlowScenes.Game.LoadingCompleteFlag, 2000) >= 0, "the game view did not finish loading");
        // The loading object is taken down in response to the game view's flag, so one more frame
        // runs before it is checked.
        world.Step(1);
        Expect.Not("the loading object still shows after the game view loaded", layer.SceneLoadingObject.ActiveSelf);
        Expect.That("the loading state after the game view loaded", DefineEnum.LoadingState.LoadScreenFadeOut, layer.eLoadState);
        Expect.True("the one popup manager is the one in the scene", ReferenceEquals(TQPopup.PopupManager.instance, SceneObject.FindObjectOfType<TQPopup.PopupManager>()));
        Expect.That("scene managers in the scene", 1, SceneObject.FindObjectsOfType<TQSceneManager>().Count());
    }

    [Fact]
    public void Without_any_answer_the_sign_in_goes_out_after_10_seconds_and_a_late_answer_is_harmless()
    {
        using var world = new FlowWorld();
        // With a null delay the bridge starts no thread at all, and the platform's completion flag
        // stays down, so only the title's own time limit can send the request.
        world.Bridge.DelayMs = null;
        world.Platform.CompletesAtOnce = false;
        world.ToTitle();
        // Read from Time.FrameCount because ScriptedSignIn records its sends on that same counter.
        // 10 s is 600 frames; the wait allows 700, and the window accepts 598 to 602.
        long start = Time.FrameCount;
        Assert.True(world.StepUntil(() => world.SignIn.SentAtFrames.Count == 1, 700) >= 0, "the sign-in never went out without answers");
        Assert.True(world.SignIn.SentAtFrames[0] - start is >= 598 and <= 602, $"the sign-in went out {world.SignIn.SentAtFrames[0] - start} frames after the start, not 10 s");
        Expect.That("the country and token sent without answers", ("", ""), world.SignIn.SentWith[0]);
        world.Step(2);
        Expect.True("the start button shows after the late sign-in", world.View.ButtonSprite.ActiveSelf);

        // An answer after the limit stores its strings and sends nothing more.
        world.Bridge.DelayMs = 5;
        // Plays the late answer by asking the bridge again: its thread sleeps 5 ms, then the
        // lambda stores the country. Join makes sure that has happened before the frames that
        // could send a second request.
        TitleServices.Native.GetCountry(c => world.Dm.mCountryCode = c);
        world.Bridge.Join();
        world.Step(5);
        Expect.That("sign-ins sent after a late answer", 1, world.SignIn.SentAtFrames.Count);
    }

    [Fact]
    public void Answers_from_another_thread_arrive_whole_and_the_request_waits_for_all_three()
    {
        using var world = new FlowWorld();
        // This delay is real time, while frames advance only when the test steps them. Join, not a
        // number of frames, therefore guarantees that both bridge answers have arrived.
        world.Bridge.DelayMs = 150;
        world.Bridge.Country = new string('K', 4000);
        world.Platform.CompletesAtOnce = false;
        world.ToTitle();
        world.Bridge.Join();
        // Five frames give the title the chance to send too early, yet stay far below the 600
        // after which the request goes out without waiting.
        world.Step(5);
        Expect.That("sign-ins sent before the platform sign-in completed", 0, world.SignIn.SentAtFrames.Count);
        // Stands for the third and last answer; the very next frame must send the request.
        world.Platform.m_bConnectCompleteFlag = true;
        world.Step(1);
        Expect.That("sign-ins sent once all three answers were in", 1, world.SignIn.SentWith.Count);
        Expect.That("the length of the country sent (answered whole from another thread)", 4000, world.SignIn.SentWith[0].Country.Length);
    }

    [Fact]
    public void An_update_required_answer_keeps_the_button_hidden_until_the_dialog_lets_the_player_in()
    {
        using var world = new FlowWorld();
        // In this mode the callback gets true and bSignFlag is not raised. The button depends on
        // that flag, so it stays hidden although the touch block is lifted.
        world.SignIn.Answer = ScriptedSignIn.Mode.UpdateRequired;
        world.ToTitle();
        world.Step(60);
        Expect.Not("the touch block is up under the update answer", world.Dm.mTouchBlockFlag);
        Expect.Not("the start button shows while an update is required", world.View.ButtonSprite.ActiveSelf);
        world.TapStart(); // the hidden button takes no tap
        world.Step(2);
        Expect.Not("a tap where the hidden start button stands starts the game", world.Title.NextSceneFlag);
        world.Dm.bSignFlag = true; // the player cancelled the update dialog
        world.Step(1);
        Expect.True("the start button shows once the dialog let the player in", world.View.ButtonSprite.ActiveSelf);
    }

    [Fact]
    public void The_back_key_does_nothing_under_the_touch_block_and_closes_the_top_popup_otherwise()
    {
        using var world = new FlowWorld();
        // Hold keeps the callback and leaves bSignFlag alone, so the touch block stays up for as
        // long as the test needs, until Release.
        world.SignIn.Answer = ScriptedSignIn.Mode.Hold;
        world.ToTitle();
        world.Step(3);
        Expect.True("the touch block is up while the sign-in is held", world.Dm.mTouchBlockFlag);
        var popups = TQPopup.PopupManager.instance;
        popups.CreatePopup<PopupBase>(DefineEnum.PopupType.ExitPopup);
        world.Step(2);
        Expect.That("popups open", 1, popups.PopupOpenCount());

        world.Back();
        world.Step(2);
        Expect.That("popups open after the back key under the touch block", 1, popups.PopupOpenCount());

        // Raises bSignFlag and answers the held callback with false, the same outcome as the
        // offline mode, only later.
        world.SignIn.Release();
        world.Step(1);
        Expect.Not("the touch block is up after the answer", world.Dm.mTouchBlockFlag);
        world.Back();
        // Half a second, so that the popup has time to close before it is counted.
        world.Step(30);
        Expect.That("popups open after the back key", 0, popups.PopupOpenCount());

        world.Back(); // nothing open: nothing happens, the title stays
        world.Step(5);
        Expect.That("popups open after the back key with nothing open", 0, popups.PopupOpenCount());
        Expect.True("the title still shows", world.Title.SceneObject.ActiveSelf);
        Expect.That("the exit code (the game did not quit)", 0, Application.ExitCode);
    }

    /// <summary>
    /// Korean uses the template's own art at its sheet size; the other two rows use the separate
    /// art, with the start button enlarged 1.2 times.
    /// </summary>
    [Theory]
    [InlineData(DefineEnum.TQCountryCode.KR, TitleTemplate.TemplateTitleSprite, TitleTemplate.TemplateTouchSprite, 1f)]
    [InlineData(DefineEnum.TQCountryCode.US, TitleTemplate.TitleArtSprite, TitleTemplate.TouchArtSprite, 1.2f)]
    [InlineData(DefineEnum.TQCountryCode.JP, TitleTemplate.TitleArtSprite, TitleTemplate.TouchArtSprite, 1.2f)]
    public void The_title_art_follows_the_language(DefineEnum.TQCountryCode language, string title, string touch, float touchScale)
    {
        using var world = new FlowWorld(storedLanguage: (int)language);
        world.ToTitle();
        var v = world.View;
        Expect.That($"the title art in {language}", title, v.TitleSprite.SpriteName);
        Expect.That($"the start button's art in {language}", touch, v.TouchSprite.SpriteName);
        var sheet = UIAtlas.Load(TitleTemplate.Atlas)!.GetSprite(touch)!;
        // The cast drops the fraction: a sheet 101 wide at 1.2 would give 121.2, hence 121.
        // Rounding in the title's code instead would break this check for some widths.
        Expect.That("the start button's width", (int)(sheet.Rect.Width * touchScale), v.TouchSprite.Width);
        Expect.That("the title art's place", UIRoot.DesignToToolkit(TitleTemplate.TitlePoint), v.TitleSprite.Transform.LocalPosition);
        Expect.That("the start button's place", UIRoot.DesignToToolkit(TitleTemplate.TouchPoint), v.TouchSprite.Transform.Position);
    }

    [Fact]
    public void A_change_of_the_screen_width_updates_the_screen_size_and_lifts_the_cover()
    {
        using var world = new FlowWorld();
        world.ToTitle();
        world.Step(2);
        Expect.Not("the screen cover stays after the first real width", world.View.ScreenCheckObject.ActiveSelf);
        Expect.That("the screen size", new Vector2(720, 1280), world.Dm.ScreenSize);
        // The cover is put back by hand, so that the next checks can tell whether a resolution
        // change lifted it.
        world.View.ScreenCheckObject.SetActive(true);
        Screen.SetResolution(1080, 1920); // the same shape: the same width in UI units
        world.Step(3);
        Expect.True("the cover stays when the width in UI units did not change", world.View.ScreenCheckObject.ActiveSelf);
        // The height in UI units stays 1280, so the width follows the shape: 1280 * 720 / 1560 =
        // 590.8, cut to 590. For 1080 x 1920 it is 720, the same as before, which is why the cover
        // stayed then.
        Screen.SetResolution(720, 1560);
        world.Step(3);
        Expect.Not("the cover stays after the width changed", world.View.ScreenCheckObject.ActiveSelf);
        Expect.That("the screen size of a 720 x 1560 screen", new Vector2(590, 1280), world.Dm.ScreenSize);
    }

    [Fact]
    public void A_restart_through_the_logo_reloads_the_texts_in_the_new_language_and_builds_one_set_of_layers()
    {
        using var world = new FlowWorld();
        world.ToTitle();
        // The first pass goes all the way into the game view, so the restart has a full set of
        // layers and loaded texts to replace.
        Assert.True(world.StepUntil(() => world.Title.ButtonShown, 60) >= 0, "the start button did not show");
        world.TapStart();
        Assert.True(world.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 2000) >= 0, "the game view did not load");

        Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, (int)DefineEnum.TQCountryCode.JP);
        // ToTitle loads the logo scene again itself, so it is entered twice in a row here. There
        // must still be one scene manager and just one further sign-in.
        Scenes.Load(LogoManager.SceneName);
        world.Step(1);
        world.ToTitle();
        Expect.That("the language after the restart", DefineEnum.TQCountryCode.JP, world.Dm.m_eCountryCode);
        // Compared with the literal text rather than with GetText, since a text manager still
        // holding the old language would agree with its own label.
        Expect.That("the start button's text after the restart", "タッチしてスタート", world.View.StartLabel.Text);
        Expect.That("scene managers after the restart", 1, SceneObject.FindObjectsOfType<TQSceneManager>().Count());
        Expect.That("the scene state after the restart", DefineEnum.SceneType.Title, world.Dm.mSceneState);
        // The sign-in flag stays raised from the first pass: the button shows as soon as the answer is in.
        Assert.True(world.StepUntil(() => world.Title.ButtonShown, 10) >= 0, "the start button did not show at once after the restart");
        Expect.That("sign-ins sent over both launches", 2, world.SignIn.SentAtFrames.Count);
    }

    [Fact]
    public void A_first_launch_gets_the_welcome_and_a_returning_player_the_stored_game()
    {
        // A folder of its own under a fresh GUID, so no save from another run can turn the first
        // launch into a returning one.
        string folder = Path.Combine(Path.GetTempPath(), "cinder-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // This block ends the first world before the second is built, as both use the same
            // process-wide services. Only what was written to the shared folder can carry wave 7
            // across.
            using (var first = new FlowWorld(dataFolder: folder))
            {
                first.ToTitle();
                Expect.True("a first launch is marked as the first play", first.Dm.m_bFirstPlayFlag);
                first.Dm.m_nLastPlayWave = 7;
                first.Dm.m_bFirstPlayFlag = false;
                first.Dm.SaveDataFile();
                Prefs.Save();
            }
            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder it works in.
            using var again = new FlowWorld(dataFolder: folder);
            again.ToTitle();
            Expect.Not("a returning player is marked as the first play", again.Dm.m_bFirstPlayFlag);
            Expect.That("the returning player's last wave", 7, again.Dm.m_nLastPlayWave);
        }
        finally { Directory.Delete(folder, true); }
    }
}

/// <summary>
/// The first two tests load the title scene directly, without logo or "Main", where TitleManager
/// runs the title with timing and back-key behaviour of its own. The last one enters through
/// ToTitle and checks how the battle is drawn.
/// </summary>
public sealed class FlowStandAloneTitleTests
{
    [Fact]
    public void The_sign_in_runs_once_7_seconds_after_the_start_with_the_stored_player_id()
    {
        using var world = new FlowWorld();
        // The player id and the sign-in flag are set before the scene loads, so they are in place
        // when its start-up runs.
        Prefs.SetString(TitleManager.UuidPreference, "player-42");
        world.Dm.bSignFlag = true;
        Scenes.Load(TitleManager.SceneName);
        var title = SceneObject.FindObjectOfType<TitleManager>()!;
        int frames = world.StepUntil(() => world.SignIn.SentAtFrames.Count > 0, 600);
        Assert.True(frames is >= 419 and <= 422, $"the sign-in went out {frames} frames after the start, not 7 s");
        Expect.That("the player id the sign-in used", "player-42", world.Dm.UniqueID);
        Expect.True("the title's sign-in path completed", title.pathComplete);
        // Runs 600 frames past the send at about 420, some 17 s in all, to show that the timed
        // sign-in does not repeat.
        world.Step(600);
        Expect.That("sign-ins sent in 17 s", 1, world.SignIn.SentAtFrames.Count);
        Expect.That("platform sign-ins", 1, world.Platform.Logins);
        Expect.True("the start button shows", title.View!.ButtonSprite.ActiveSelf);
        Expect.Not("a cover lies over this title", title.View.ScreenCheckObject.ActiveSelf);
        Expect.Not("the touch block is up", world.Dm.mTouchBlockFlag);
        // The title art is larger here: 1.3 times its sheet size.
        var sheet = UIAtlas.Load(TitleTemplate.Atlas)!.GetSprite(TitleTemplate.TitleArtSprite)!;
        Expect.That("the title art's width (1.3 times its sheet)", (int)(sheet.Rect.Width * 1.3f), title.View.TitleSprite.Width);

        world.TapStart();
        world.Step(1);
        Expect.True("the tap on TOUCH TO START starts the switch", title.NextSceneFlag);
        // The count starts one frame after the tap, and 4 s is 240 frames, so a result above 230
        // leaves a little slack. The same comparison rejects the -1 of a scene that never came.
        Assert.True(world.StepUntil(() => Scenes.ActiveScene == DataManager.MainSceneName, 300) > 230, "scene Main came sooner than 4 s after the tap, or never");
    }

    /// <summary>
    /// Differs from the title in scene "Main", where the back key with nothing open does nothing:
    /// here it opens the exit dialog, and a second press closes it.
    /// </summary>
    [Fact]
    public void The_back_key_opens_the_exit_dialog_with_nothing_open_and_does_nothing_while_busy()
    {
        using var world = new FlowWorld();
        Scenes.Load(TitleManager.SceneName);
        world.Step(2);
        var popups = TQPopup.PopupManager.instance;
        // The indicator marks the game as busy. It is set through a static call, so the test
        // lowers it again before pressing the key a second time.
        Indicator.SetIndicator(true);
        world.Back();
        world.Step(2);
        Expect.That("popups open after the back key while busy", 0, popups.PopupOpenCount());
        Indicator.SetIndicator(false);
        world.Back();
        world.Step(2);
        Expect.That("popups open after the back key with nothing open", 1, popups.PopupOpenCount());
        Expect.True("the exit dialog shows", popups.GetPopup(DefineEnum.PopupType.ExitPopup)!.ActiveSelf);
        world.Back();
        world.Step(30);
        Expect.That("popups open after the back key on the exit dialog", 0, popups.PopupOpenCount());
    }

    [Fact]
    public void Entered_from_the_title_the_battle_actors_are_drawn_once_and_under_the_game_view_HUD()
    {
        using var world = new FlowWorld();
        HeroTemplates.EnsureRegistered(replaceHero: true); // other tests may leave a plainer hero under the path
        world.ToTitle();
        world.Bridge.Join();
        Assert.True(world.StepUntil(() => world.View.ButtonCollider.ActiveSelf, 60) >= 0, "the start button did not take touches");
        world.Step(2);
        world.TapStart();
        Assert.True(world.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 3000) >= 0, "the game view did not load");
        world.Step(2);

        var cameras = SceneObject.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).ToList();
        Expect.AtLeast("cameras drawing the game view", 3, cameras.Count);
        // Compares each pair of active cameras once. A shared bit in two culling masks means a
        // layer drawn twice, so the AND of the masks must be zero.
        for (int a = 0; a < cameras.Count; a++)
            for (int b = a + 1; b < cameras.Count; b++)
                Assert.True((cameras[a].CullingMask & cameras[b].CullingMask) == 0,
                    $"{cameras[a].SceneObject.Name} and {cameras[b].SceneObject.Name} draw the same layers");

        var game = FlowScenes.Game!;
        var hud = game.HudRoot!.UICamera!;
        // The actors a camera draws (those hosted by a widget are drawn inside their panel).
        var actors = SceneObject.FindObjectsOfType<Cinder.Engine.Skeletal.SkeletonAnimation>()
            .Where(a => a.GetComponent<UISkeletonWidget>() == null).ToList();
        // Without this check an empty list would skip the loop below, and the test would pass
        // having examined no actor.
        Expect.True("the battle has actors drawn by a camera", actors.Count > 0);
        foreach (var actor in actors)
        {
            // A mask holds one bit per layer: an actor on layer 9 has bit 1 << 9 = 512, and a
            // camera with mask 768 (512 + 256) draws it. No match means the actor is invisible,
            // two that it is drawn twice.
            var drawers = cameras.Where(c => (c.CullingMask & (1 << actor.SceneObject.Layer)) != 0).ToList();
            Assert.True(drawers.Count == 1, $"{actor.SceneObject.Name} on layer {actor.SceneObject.Layer} is drawn by {drawers.Count} cameras");
            var only = drawers[0];
            // Cameras draw in rising depth, so the actor's camera must have the lower depth for
            // the HUD to land on top; equal depths fail as well.
            Assert.True(only.Depth < hud.Depth, $"{actor.SceneObject.Name} is drawn over the HUD");
        }
    }
}
