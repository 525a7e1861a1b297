using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using TQPopup;

namespace Cinder.Game.Tests;

public sealed class FlowLogoTests
{
    [Theory]
    [InlineData(1080, 1920, 720, 1280)]
    [InlineData(1080, 2340, 720, 1560)]
    [InlineData(800, 1280, 720, 1152)]
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(640, 1136, 640, 1136)]
    [InlineData(480, 800, 480, 800)]
    public void Wide_screens_are_capped_at_720_keeping_their_shape(int w, int h, int ew, int eh) =>
        Assert.Equal((ew, eh), LogoManager.CappedResolution(w, h));

    [Fact]
    public void The_logo_runs_once_and_loads_Main_2_2_seconds_after_the_first_frame()
    {
        using var world = new FlowWorld();
        Screen.SetResolution(1080, 1920);
        Scenes.Load(LogoManager.SceneName);
        var logo = SceneObject.FindObjectOfType<LogoManager>()!;
        world.Step(1);
        Assert.Equal((720, 1280), (Screen.Width, Screen.Height));
        Assert.True(Screen.KeepAwake);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.True(logo.m_bIsLoading);

        world.Step(100);
        Assert.Equal(1, logo.LogoStarts);
        Assert.False(logo.LoadingSprite!.ActiveSelf);
        Assert.True(logo.LogoAlpha!.Factor > 0.99f); // faded in by 0.7 s

        int toSpinner = world.StepUntil(() => logo.LoadingSprite.ActiveSelf);
        int toLoad = world.StepUntil(() => logo.Loading != null);
        // 0.5 + 1.5 + 0.1 s to the spinner, 0.1 s more to the load: frames 127 and 133 after the first.
        Assert.True(toSpinner + toLoad > 0, $"spinner after {101 + toSpinner}, load after {101 + toSpinner + toLoad}");
        Assert.InRange(101 + toSpinner, 126, 130);
        Assert.InRange(101 + toSpinner + toLoad, 132, 136);
        Assert.Equal(1, logo.LogoStarts);
        Assert.True(world.StepUntil(() => Scenes.ActiveScene == DataManager.MainSceneName, 10) >= 0);
        Assert.True(logo.IsDestroyed);
    }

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
        using var world = new FlowWorld(system, stored);
        world.ToTitle();
        Assert.Equal(expected, world.Dm.m_eCountryCode);
        Assert.Equal(storedAfter, Prefs.GetInt(TQTextLanguage.TextManager.LanguagePreference));
        string expectedText = TQTextLanguage.TextManager.instance.GetText(TextKeys.TitleStartText);
        Assert.Equal(expectedText, world.View.StartLabel.Text);
        Assert.NotEqual(TextKeys.TitleStartText, expectedText);
    }
}

public sealed class FlowTitleTests
{
    [Fact]
    public void Answers_in_the_first_frames_send_the_sign_in_at_once_and_the_tap_switches_after_4_seconds()
    {
        using var world = new FlowWorld();
        world.ToTitle();
        Assert.True(world.StepUntil(() => world.SignIn.SentAtFrames.Count == 1, 30) >= 0);
        world.Bridge.Join();
        Assert.Equal(("NZ", "token-1"), world.SignIn.SentWith[0]);
        Assert.Equal(DefineEnum.VerificationState.RegistUUID, world.Title.mVerificationState);
        Assert.True(world.Dm.m_GCMTokenCallbackFlag);
        Assert.Equal(1, world.Platform.Logins);

        // The offline answer lowers the touch block at once; the button shows and breathes.
        world.Step(2);
        Assert.False(world.Dm.mTouchBlockFlag);
        Assert.True(world.View.ButtonSprite.ActiveSelf);
        Assert.True(world.View.ButtonCollider.ActiveSelf);
        var s0 = world.View.ButtonSprite.Transform.LocalScale;
        world.Step(30);
        var s1 = world.View.ButtonSprite.Transform.LocalScale;
        Assert.True(s1.X > s0.X && s1.Y < s0.Y, $"widening: {s0} -> {s1}");
        world.Step(2);

        world.TapStart();
        world.Step(1);
        long tapFrame = world.Frame;
        Assert.True(world.Title.NextSceneFlag);
        Assert.False(world.View.ButtonSprite.ActiveSelf);
        Assert.True(world.View.ZombieMainJoin.SceneObject.ActiveSelf);
        Assert.False(world.View.ZombieMainIdle.SceneObject.ActiveSelf);
        Assert.Equal(1, world.TitleStartSounds);

        // A second tap, during the wait, changes nothing.
        world.TapStart();
        world.Step(1);
        Assert.Equal(1, world.TitleStartSounds);

        int toBar = world.StepUntil(() => world.View.LoadinSprite.ActiveSelf);
        Assert.InRange(world.Frame - tapFrame, 59, 62);
        int toSwitch = world.StepUntil(() => world.Dm.mSceneState == DefineEnum.SceneType.Game);
        Assert.InRange(world.Frame - tapFrame, 239, 242);
        Assert.True(toBar > 0 && toSwitch > 0);

        // One frame later the loading object shows; then the game view replaces the title.
        var layer = TQSceneManager.instance;
        world.Step(1);
        Assert.True(layer.SceneLoadingObject!.ActiveSelf);
        world.Step(1);
        Assert.False(world.Title.SceneObject.ActiveSelf);
        Assert.True(FlowScenes.Game!.SceneObject.ActiveSelf);
        Assert.True(world.StepUntil(() => FlowScenes.Game.LoadingCompleteFlag, 2000) >= 0);
        world.Step(1);
        Assert.False(layer.SceneLoadingObject.ActiveSelf);
        Assert.Equal(DefineEnum.LoadingState.LoadScreenFadeOut, layer.eLoadState);
        Assert.Same(TQPopup.PopupManager.instance, SceneObject.FindObjectOfType<TQPopup.PopupManager>());
        Assert.Single(SceneObject.FindObjectsOfType<TQSceneManager>());
    }

    [Fact]
    public void Without_any_answer_the_sign_in_goes_out_after_10_seconds_and_a_late_answer_is_harmless()
    {
        using var world = new FlowWorld();
        world.Bridge.DelayMs = null;
        world.Platform.CompletesAtOnce = false;
        world.ToTitle();
        long start = Time.FrameCount;
        Assert.True(world.StepUntil(() => world.SignIn.SentAtFrames.Count == 1, 700) >= 0);
        Assert.InRange(world.SignIn.SentAtFrames[0] - start, 598, 602);
        Assert.Equal(("", ""), world.SignIn.SentWith[0]);
        world.Step(2);
        Assert.True(world.View.ButtonSprite.ActiveSelf);

        // An answer after the limit stores its strings and sends nothing more.
        world.Bridge.DelayMs = 5;
        TitleServices.Native.GetCountry(c => world.Dm.mCountryCode = c);
        world.Bridge.Join();
        world.Step(5);
        Assert.Single(world.SignIn.SentAtFrames);
    }

    [Fact]
    public void Answers_from_another_thread_arrive_whole_and_the_request_waits_for_all_three()
    {
        using var world = new FlowWorld();
        world.Bridge.DelayMs = 150;
        world.Bridge.Country = new string('K', 4000);
        world.Platform.CompletesAtOnce = false;
        world.ToTitle();
        world.Bridge.Join();
        world.Step(5);
        Assert.Empty(world.SignIn.SentAtFrames); // the platform sign-in has not completed
        world.Platform.m_bConnectCompleteFlag = true;
        world.Step(1);
        Assert.Single(world.SignIn.SentWith);
        Assert.Equal(4000, world.SignIn.SentWith[0].Country.Length);
    }

    [Fact]
    public void An_update_required_answer_keeps_the_button_hidden_until_the_dialog_lets_the_player_in()
    {
        using var world = new FlowWorld();
        world.SignIn.Answer = ScriptedSignIn.Mode.UpdateRequired;
        world.ToTitle();
        world.Step(60);
        Assert.False(world.Dm.mTouchBlockFlag);
        Assert.False(world.View.ButtonSprite.ActiveSelf);
        world.TapStart(); // the hidden button takes no tap
        world.Step(2);
        Assert.False(world.Title.NextSceneFlag);
        world.Dm.bSignFlag = true; // the player cancelled the update dialog
        world.Step(1);
        Assert.True(world.View.ButtonSprite.ActiveSelf);
    }

    [Fact]
    public void The_back_key_does_nothing_under_the_touch_block_and_closes_the_top_popup_otherwise()
    {
        using var world = new FlowWorld();
        world.SignIn.Answer = ScriptedSignIn.Mode.Hold;
        world.ToTitle();
        world.Step(3);
        Assert.True(world.Dm.mTouchBlockFlag);
        var popups = TQPopup.PopupManager.instance;
        popups.CreatePopup<PopupBase>(DefineEnum.PopupType.ExitPopup);
        world.Step(2);
        Assert.Equal(1, popups.PopupOpenCount());

        world.Back();
        world.Step(2);
        Assert.Equal(1, popups.PopupOpenCount());

        world.SignIn.Release();
        world.Step(1);
        Assert.False(world.Dm.mTouchBlockFlag);
        world.Back();
        world.Step(30);
        Assert.Equal(0, popups.PopupOpenCount());

        world.Back(); // nothing open: nothing happens, the title stays
        world.Step(5);
        Assert.Equal(0, popups.PopupOpenCount());
        Assert.True(world.Title.SceneObject.ActiveSelf);
        Assert.Equal(0, Application.ExitCode);
    }

    [Theory]
    [InlineData(DefineEnum.TQCountryCode.KR, TitleTemplate.TemplateTitleSprite, TitleTemplate.TemplateTouchSprite, 1f)]
    [InlineData(DefineEnum.TQCountryCode.US, TitleTemplate.TitleArtSprite, TitleTemplate.TouchArtSprite, 1.2f)]
    [InlineData(DefineEnum.TQCountryCode.JP, TitleTemplate.TitleArtSprite, TitleTemplate.TouchArtSprite, 1.2f)]
    public void The_title_art_follows_the_language(DefineEnum.TQCountryCode language, string title, string touch, float touchScale)
    {
        using var world = new FlowWorld(storedLanguage: (int)language);
        world.ToTitle();
        var v = world.View;
        Assert.Equal(title, v.TitleSprite.SpriteName);
        Assert.Equal(touch, v.TouchSprite.SpriteName);
        var sheet = UIAtlas.Load(TitleTemplate.Atlas)!.GetSprite(touch)!;
        Assert.Equal((int)(sheet.Rect.Width * touchScale), v.TouchSprite.Width);
        Assert.Equal(UIRoot.DesignToToolkit(TitleTemplate.TitlePoint), v.TitleSprite.Transform.LocalPosition);
        Assert.Equal(UIRoot.DesignToToolkit(TitleTemplate.TouchPoint), v.TouchSprite.Transform.Position);
    }

    [Fact]
    public void A_change_of_the_screen_width_updates_the_screen_size_and_lifts_the_cover()
    {
        using var world = new FlowWorld();
        world.ToTitle();
        world.Step(2);
        Assert.False(world.View.ScreenCheckObject.ActiveSelf); // the first real width lifted it
        Assert.Equal(new Vector2(720, 1280), world.Dm.ScreenSize);
        world.View.ScreenCheckObject.SetActive(true);
        Screen.SetResolution(1080, 1920); // the same shape: the same width in UI units
        world.Step(3);
        Assert.True(world.View.ScreenCheckObject.ActiveSelf);
        Screen.SetResolution(720, 1560);
        world.Step(3);
        Assert.False(world.View.ScreenCheckObject.ActiveSelf);
        Assert.Equal(new Vector2(590, 1280), world.Dm.ScreenSize);
    }

    [Fact]
    public void A_restart_through_the_logo_reloads_the_texts_in_the_new_language_and_builds_one_set_of_layers()
    {
        using var world = new FlowWorld();
        world.ToTitle();
        Assert.True(world.StepUntil(() => world.Title.ButtonShown, 60) >= 0);
        world.TapStart();
        Assert.True(world.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 2000) >= 0);

        Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, (int)DefineEnum.TQCountryCode.JP);
        Scenes.Load(LogoManager.SceneName);
        world.Step(1);
        world.ToTitle();
        Assert.Equal(DefineEnum.TQCountryCode.JP, world.Dm.m_eCountryCode);
        Assert.Equal("タッチしてスタート", world.View.StartLabel.Text);
        Assert.Single(SceneObject.FindObjectsOfType<TQSceneManager>());
        Assert.Equal(DefineEnum.SceneType.Title, world.Dm.mSceneState);
        // The sign-in flag stays raised from the first pass: the button shows as soon as the answer is in.
        Assert.True(world.StepUntil(() => world.Title.ButtonShown, 10) >= 0);
        Assert.Equal(2, world.SignIn.SentAtFrames.Count);
    }

    [Fact]
    public void A_first_launch_gets_the_welcome_and_a_returning_player_the_stored_game()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cinder-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var first = new FlowWorld(dataFolder: folder))
            {
                first.ToTitle();
                Assert.True(first.Dm.m_bFirstPlayFlag);
                first.Dm.m_nLastPlayWave = 7;
                first.Dm.m_bFirstPlayFlag = false;
                first.Dm.SaveDataFile();
                Prefs.Save();
            }
            using var again = new FlowWorld(dataFolder: folder);
            again.ToTitle();
            Assert.False(again.Dm.m_bFirstPlayFlag);
            Assert.Equal(7, again.Dm.m_nLastPlayWave);
        }
        finally { Directory.Delete(folder, true); }
    }
}

public sealed class FlowStandAloneTitleTests
{
    [Fact]
    public void The_sign_in_runs_once_7_seconds_after_the_start_with_the_stored_player_id()
    {
        using var world = new FlowWorld();
        Prefs.SetString(TitleManager.UuidPreference, "player-42");
        world.Dm.bSignFlag = true;
        Scenes.Load(TitleManager.SceneName);
        var title = SceneObject.FindObjectOfType<TitleManager>()!;
        int frames = world.StepUntil(() => world.SignIn.SentAtFrames.Count > 0, 600);
        Assert.InRange(frames, 419, 422);
        Assert.Equal("player-42", world.Dm.UniqueID);
        Assert.True(title.pathComplete);
        world.Step(600);
        Assert.Single(world.SignIn.SentAtFrames);
        Assert.Equal(1, world.Platform.Logins);
        Assert.True(title.View!.ButtonSprite.ActiveSelf);
        Assert.False(title.View.ScreenCheckObject.ActiveSelf); // nothing covers this screen
        Assert.False(world.Dm.mTouchBlockFlag);
        // The title art is larger here: 1.3 times its sheet size.
        var sheet = UIAtlas.Load(TitleTemplate.Atlas)!.GetSprite(TitleTemplate.TitleArtSprite)!;
        Assert.Equal((int)(sheet.Rect.Width * 1.3f), title.View.TitleSprite.Width);

        world.TapStart();
        world.Step(1);
        Assert.True(title.NextSceneFlag);
        Assert.True(world.StepUntil(() => Scenes.ActiveScene == DataManager.MainSceneName, 300) > 230);
    }

    [Fact]
    public void The_back_key_opens_the_exit_dialog_with_nothing_open_and_does_nothing_while_busy()
    {
        using var world = new FlowWorld();
        Scenes.Load(TitleManager.SceneName);
        world.Step(2);
        var popups = TQPopup.PopupManager.instance;
        Indicator.SetIndicator(true);
        world.Back();
        world.Step(2);
        Assert.Equal(0, popups.PopupOpenCount());
        Indicator.SetIndicator(false);
        world.Back();
        world.Step(2);
        Assert.Equal(1, popups.PopupOpenCount());
        Assert.True(popups.GetPopup(DefineEnum.PopupType.ExitPopup)!.ActiveSelf);
        world.Back();
        world.Step(30);
        Assert.Equal(0, popups.PopupOpenCount());
    }

    [Fact]
    public void Entered_from_the_title_the_battle_actors_are_drawn_once_and_under_the_game_view_HUD()
    {
        using var world = new FlowWorld();
        HeroTemplates.EnsureRegistered(replaceHero: true); // other tests may leave a plainer hero under the path
        world.ToTitle();
        world.Bridge.Join();
        Assert.True(world.StepUntil(() => world.View.ButtonCollider.ActiveSelf, 60) >= 0);
        world.Step(2);
        world.TapStart();
        Assert.True(world.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 3000) >= 0);
        world.Step(2);

        var cameras = SceneObject.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).ToList();
        Assert.True(cameras.Count >= 3);
        for (int a = 0; a < cameras.Count; a++)
            for (int b = a + 1; b < cameras.Count; b++)
                Assert.True((cameras[a].CullingMask & cameras[b].CullingMask) == 0,
                    $"{cameras[a].SceneObject.Name} and {cameras[b].SceneObject.Name} draw the same layers");

        var game = FlowScenes.Game!;
        var hud = game.HudRoot!.UICamera!;
        // The actors a camera draws (those hosted by a widget are drawn inside their panel).
        var actors = SceneObject.FindObjectsOfType<Cinder.Engine.Skeletal.SkeletonAnimation>()
            .Where(a => a.GetComponent<UISkeletonWidget>() == null).ToList();
        Assert.NotEmpty(actors);
        foreach (var actor in actors)
        {
            var drawers = cameras.Where(c => (c.CullingMask & (1 << actor.SceneObject.Layer)) != 0).ToList();
            Assert.True(drawers.Count == 1, $"{actor.SceneObject.Name} on layer {actor.SceneObject.Layer} is drawn by {drawers.Count} cameras");
            var only = drawers[0];
            Assert.True(only.Depth < hud.Depth, $"{actor.SceneObject.Name} is drawn over the HUD");
        }
    }
}
