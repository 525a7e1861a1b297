/*
 * Exercises the settings screen, its cloud, ranking and shop buttons, and the language list
 * against a DialogWorld with real preferences and a recording platform. Tests open a screen, tap
 * sprites or call click handlers, and step the world so that popups and delayed actions can run.
 * State travels from the screen to the data manager, and from there to the preferences when the
 * record is saved. To prove that something was stored, a test builds another world on the first
 * one's data folder and reads the value there.
 */
using Cinder.Engine;
using Cinder.Engine.Audio;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using GExit = Cinder.Game.Shop.ExitPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The settings screen and the language choice over the real tables, save and preferences.</summary>
public class DialogSettingsTests
{
    /// <summary>
    /// Opening and filling are separate calls here: Setting refreshes what depends on current
    /// state, such as the cloud id, so state assigned earlier is visible once this returns.
    /// </summary>
    private static PreferencesPopup OpenSettings(DialogWorld w)
    {
        var p = w.Open<PreferencesPopup>(PopupType.PreferencesPopup);
        p.Setting();
        w.Step(30);
        return p;
    }

    /// <summary>
    /// Compares with the exact name for the wanted state, so a sprite showing neither the on nor
    /// the off picture fails for both values.
    /// </summary>
    private static bool Drawn(PreferencesPopup p, UISprite? sprite, bool on) =>
        sprite!.SpriteName == (on ? PreferencesPopup.OnSpriteName : PreferencesPopup.OffSpriteName);

    /// <summary>
    /// Checks a switch at three levels: the flag in the data manager, the drawn sprite and labels,
    /// and the record read by the next launch.
    /// </summary>
    [Fact]
    public void The_switches_flip_draw_and_reach_the_stored_record_for_the_next_launch()
    {
        string folder;
        // The next launch is created inside this block, while the first world and its data folder
        // still exist.
        using (var w = new DialogWorld())
        {
            var dm = w.Dm;
            var p = OpenSettings(w);
            Assert.True(Drawn(p, p.BGMSprite, true) && p.BGMOnLabel!.ActiveSelf && !p.BGMOffLabel!.ActiveSelf);

            var device = AudioSystem.Recorder!;
            // Remembers how many audio calls were made before the taps, so that music started
            // earlier can't satisfy the check for a new Play call.
            int before = device.Calls.Count;
            w.Tap(p.BGMSprite!);
            Assert.False(dm.m_bBGMFlag);
            Assert.True(Drawn(p, p.BGMSprite, false) && !p.BGMOnLabel.ActiveSelf && p.BGMOffLabel.ActiveSelf && p.BGMOffSprite!.ActiveSelf);
            w.Tap(p.BGMSprite!);
            Assert.True(dm.m_bBGMFlag);
            // Music on again: the lobby music, at half volume, looped.
            var lobby = TQSound.SoundTable.Rows[(int)TQSound.eSound.LobbyBGM].Path;
            Assert.Contains(device.Calls.Skip(before), c => c.Kind == AudioCallKind.Play && c.Clip == lobby && c.Loop);
            // The third tap on the music switch leaves it off again (on, off, on, off), so all
            // three flags differ from true when they are saved.
            w.Tap(p.BGMSprite!);
            w.Tap(p.SoundSprite!);
            w.Tap(p.PushSprite!);
            Assert.Equal((false, false, false), (dm.m_bBGMFlag, dm.m_bSoundFlag, dm.m_bPushNotificationFlag));
            Assert.True(Drawn(p, p.SoundSprite, false) && Drawn(p, p.PushSprite, false));
            // The screen itself stores nothing; the next save of the record does.
            Assert.False(Prefs.HasKey(DataManager.SaveDataPreference));
            // The explicit save carries the flags over; flipping a switch changes the data manager
            // and not the stored record.
            dm.SaveDataFile();
            folder = w.Engine.DataFolder;

            using var next = new DialogWorld(prefsFrom: folder);
            Assert.Equal((false, false, false), (next.Dm.m_bBGMFlag, next.Dm.m_bSoundFlag, next.Dm.m_bPushNotificationFlag));
            var again = OpenSettings(next);
            Assert.True(Drawn(again, again.BGMSprite, false) && Drawn(again, again.SoundSprite, false) && Drawn(again, again.PushSprite, false));
            Assert.False(again.SoundOnLabel!.ActiveSelf);
        }
    }

    [Fact]
    public void The_ids_and_the_language_name_are_shown_and_the_cloud_id_follows_the_sign_in()
    {
        using var w = new DialogWorld(TQCountryCode.KR);
        w.Dm.UniqueID = "u-42";
        // Created without Setting, unlike in the helper, so the first two checks see the labels
        // before any refresh.
        var p = w.Popups.CreatePopup<PreferencesPopup>(PopupType.PreferencesPopup)!;
        Assert.Equal("ID : ", p.IDLabel!.Text); // the id as it was when the screen was made
        Assert.Equal("한국어", p.LanguageLabel!.Text);
        p.Setting();
        Assert.Equal("Cloud ID : ", p.CloudLabel!.Text);
        w.Platform.SignedIn = true;
        // The label doesn't watch the sign-in state; it picks up the change when Setting runs
        // again.
        p.Setting();
        Assert.Equal("Cloud ID : " + w.Platform.AccessId, p.CloudLabel.Text);
        // A value outside the named languages gives null instead of throwing, so callers have to
        // allow for a missing name.
        Assert.Null(PreferencesPopup.NativeName((TQCountryCode)9));
    }

    /// <summary>
    /// The first tap without a sign-in starts the login and sends nothing; the player has to tap
    /// again once signed in.
    /// </summary>
    [Fact]
    public void Cloud_save_asks_for_the_sign_in_first_then_sends_the_stored_record_as_it_now_stands()
    {
        using var w = new DialogWorld();
        var dm = w.Dm;
        var p = OpenSettings(w);
        p.SaveDataClick();
        Assert.Equal(["Login"], w.Platform.Calls);
        Assert.Contains(w.Texts.GetText(TextKeys.LoginPleaseText), w.Toasts());
        Assert.Empty(w.Platform.CloudClient.Saved);

        w.Platform.SignedIn = true;
        // Changed without saving, so the value can reach the cloud and the disk only if the tap
        // itself stores the record before sending it.
        dm.m_nGold = 123456;
        p.SaveDataClick();
        var sent = Assert.Single(w.Platform.CloudClient.Saved);
        // The record sent is the stored one, and it already holds the play up to the tap.
        Assert.Equal(Convert.FromBase64String(Prefs.GetString(DataManager.SaveDataPreference)), sent);
        Assert.True(dm.savingflag && dm.mTouchBlockFlag);
        // The cloud's answer is held back until the test invokes it. That makes the time in
        // between observable, when the saving flag is up and touches are blocked.
        w.Platform.CloudClient.PendingSave!(TQModel.CloudResultCode.SaveSuccess);
        w.Step(2);
        Assert.False(dm.mTouchBlockFlag);
        Assert.Equal([w.Texts.GetText(TextKeys.SaveSuccessedText)], w.TextPopups());
        // Reads the gold back from disk in a separate world, which shows that the local record was
        // updated along with the cloud copy.
        using (var check = new DialogWorld(prefsFrom: w.Engine.DataFolder)) Assert.Equal(123456, check.Dm.m_nGold);
    }

    [Fact]
    public void Cloud_save_without_a_record_says_so_and_cloud_load_needs_the_sign_in()
    {
        using var w = new DialogWorld();
        var dm = w.Dm;
        var p = OpenSettings(w);
        w.Platform.SignedIn = true;
        // Set before anything has been saved, so there is no older record in the preferences that
        // could be sent in its place.
        dm.NotSaveFlag = true; // nothing can be stored
        p.SaveDataClick();
        Assert.Contains("Data Error", w.Toasts());
        Assert.Empty(w.Platform.CloudClient.Saved);

        w.Platform.SignedIn = false;
        p.LoadDataClick();
        Assert.Equal([w.Texts.GetText(TextKeys.LoginPleaseText)], w.TextPopups());
        Assert.Equal(0, w.Platform.CloudClient.Loads);
        w.Platform.SignedIn = true;
        p.LoadDataClick();
        // It asks before anything is loaded over this device's game.
        Assert.Equal(0, w.Platform.CloudClient.Loads);
        // The load starts from the Yes answer and not from the button. Single also fails if the
        // tap had put up more than one question.
        TQPopup.PopupManager.instance.PopupList.OfType<Cinder.Game.Shop.SelectPopup>().Single().ClickYesButton();
        p.LoadDataClick(); // a second tap while the load waits is ignored
        Assert.Equal(1, w.Platform.CloudClient.Loads);
        // Still set because the cloud hasn't answered; this is the state in which the second tap
        // had to be ignored.
        Assert.True(dm.loadingflag);
    }

    /// <summary>
    /// Goes through the exits in one opening of the screen. They build on each other: the popups
    /// opened here are left open on purpose, so that the last button has something to clear.
    /// </summary>
    [Fact]
    public void The_ways_out_open_their_screens_and_the_stone_shop_leaves_the_store_alone_open()
    {
        using var w = new DialogWorld();
        var dm = w.Dm;
        var p = OpenSettings(w);
        p.RankingButtonClick();
        p.AchievementClick();
        Assert.Empty(w.Platform.Calls); // not signed in: no platform screens
        w.Platform.SignedIn = true;
        p.RankingButtonClick();
        p.AchievementClick();
        p.GoogleLoginButtonClick();
        // The list is compared in order and whole, so the two presses made before signing in must
        // have left no trace in it.
        Assert.Equal(["Leaderboard", "Achievement", "Login"], w.Platform.Calls);

        // Raised first so that the button's effect can be seen: opening the coupon screen has to
        // lower it.
        dm.mCouponPopupTodayRewardUseFlag = true;
        p.CouponButtonClick();
        Assert.False(dm.mCouponPopupTodayRewardUseFlag);
        p.VocButtonClick();
        Assert.True(w.Popups.IsActivePopup(PopupType.VocPopup));
        w.Step(30);
        p.LanguageButtonClick();
        Assert.True(w.Popups.IsActivePopup(PopupType.LanguagePopup));
        w.Step(30);

        // With the tab hidden, the shop button also has to bring it back, which shows up as the
        // ClickHideTab call on the view.
        dm.m_bHideFlag = true;
        p.MagicStoneButtonClick();
        Assert.Equal(ActiveTabType.Store, dm.m_eActiveTabType);
        Assert.Contains("ClickHideTab", w.View.Calls);
        w.Step(30);
        // The settings and the screens it opened are gone; the store is what is open.
        Assert.Equal(1, w.Popups.PopupOpenCount());
        Assert.True(w.Popups.IsActivePopup(PopupType.StorePopup));
    }

    /// <summary>
    /// Setting isn't called in this test: the opener has to do it, otherwise the cloud id and the
    /// reward texts wouldn't be filled in.
    /// </summary>
    [Fact]
    public void The_game_views_opener_fills_the_ladder_and_the_settings_for_their_opening()
    {
        using var w = new DialogWorld();
        w.Platform.SignedIn = true;
        var opener = new PopupManagerPopups();
        opener.Open(PopupType.PreferencesPopup);
        var settings = w.Popups.GetPopup<PreferencesPopup>(PopupType.PreferencesPopup)!;
        Assert.Equal("Cloud ID : " + w.Platform.AccessId, settings.CloudLabel!.Text);
        w.Step(30);
        opener.Open(PopupType.PlayRewardPopup);
        var ladder = w.Popups.GetPopup<PlayRewardPopup>(PopupType.PlayRewardPopup)!;
        Assert.Equal(string.Format(w.Texts.GetText("Popup_PlayReward_NowText1"), "20,000"), ladder.NowRewardLabel!.Text);
        // No time has been played, so the whole 60 s of the first rung remain.
        Assert.Equal("01:00", ladder.NowRewardTimeLabel!.Text);
    }

    // ----- language choice -----

    [Fact]
    public void The_language_list_shows_six_native_names_stacked_with_the_one_in_use_marked()
    {
        // Spanish is chosen because it is neither first nor last in the list, so a mark stuck at
        // one end would be noticed.
        using var w = new DialogWorld(TQCountryCode.ES);
        var p = w.Open<LanguagePopup>(PopupType.LanguagePopup);
        w.Step(30);
        Assert.Equal(["English", "Français", "Español", "한국어", "日本語", "繁體中文"], p.CellObjectList.Select(c => c.LanguageLabel!.Text));
        Assert.Equal([TQCountryCode.US, TQCountryCode.FR, TQCountryCode.ES, TQCountryCode.KR, TQCountryCode.JP, TQCountryCode.TW],
            p.CellObjectList.Select(c => c.CountryCode));
        // backUI_5 is the mark for the language in use; it stands in third place, where the code
        // list above has ES.
        Assert.Equal(["backUI_4", "backUI_4", "backUI_5", "backUI_4", "backUI_4", "backUI_4"],
            p.CellObjectList.Select(c => c.BackgroundSprite!.SpriteName));
        Assert.All(p.CellObjectList, c => Assert.Same(w.Texts.newFont, c.LanguageLabel!.Font));
        Assert.Same(w.Texts.newFont, p.TitleLabel!.Font);
        for (int i = 1; i < 6; i++)
        {
            var a = p.CellObjectList[i - 1];
            var b = p.CellObjectList[i];
            // Positions are row centres, so neighbours lie half of each height plus the gap apart.
            // With rows 80 high and a gap of 10, for example, the next centre would be 90 lower.
            Assert.Equal(a.Transform.LocalPosition.Y - a.Height / 2f - b.Height / 2f - LanguagePopup.RowGap, b.Transform.LocalPosition.Y, 3);
        }
        // The cast cuts off the fraction, so a view 605 wide would give 544 and not 545.
        Assert.Equal((int)(p.CellPanel!.ViewSize.X * 0.9f), p.CellObjectList[0].BackgroundSprite!.Width);
        // Every row lies inside the panel's clip, so the list needs no scrolling to be read whole.
        var clip = p.CellPanel.ViewSize.Y / 2f;
        // The clip reaches half the view height either side of the centre. Taking off half a row's
        // height keeps the row's edges inside, not just its middle.
        Assert.All(p.CellObjectList, c => Assert.InRange(c.Transform.LocalPosition.Y, -clip + c.Height / 2f, clip - c.Height / 2f));
    }

    /// <summary>
    /// Runs the whole path from tapping a row to the next launch. The world starts in Korean each
    /// time, so the KR case shows that choosing the current language isn't skipped.
    /// </summary>
    [Theory]
    [InlineData(TQCountryCode.JP)]
    [InlineData(TQCountryCode.US)]
    [InlineData(TQCountryCode.FR)]
    [InlineData(TQCountryCode.KR)] // the language already in use: stored, saved and restarted all the same
    public void Choosing_a_language_stores_it_saves_restarts_and_the_next_launch_speaks_it(TQCountryCode chosen)
    {
        using var w = new DialogWorld(TQCountryCode.KR);
        var dm = w.Dm;
        var p = w.Open<LanguagePopup>(PopupType.LanguagePopup);
        w.Step(30);
        var row = p.CellObjectList.Single(c => c.CountryCode == chosen);
        int saves = dm.SavesWritten;
        w.Tap(row.Button!);
        Assert.Equal(chosen, dm.m_eCountryCode);
        Assert.True(dm.SavesWritten > saves);
        // The preferences file is written in the background, so reading it without waiting could
        // find the old content or no file.
        Prefs.WaitForWrites(); // the disk writer's
        Assert.Contains($"\"{TQTextLanguage.TextManager.LanguagePreference}\"", File.ReadAllText(Path.Combine(w.Engine.DataFolder, Prefs.FileName)));
        // The file check above looks for the key alone; this one covers the value, stored as the
        // number of the country code.
        Assert.Equal((int)chosen, Prefs.GetInt(TQTextLanguage.TextManager.LanguagePreference));
        Assert.False(Prefs.IsDirty);
        // Touches stay blocked until the application ends, so no second choice can be made in the
        // meantime.
        Assert.True(dm.mTouchBlockFlag);
        // The notice is in the old language; the application ends after 3 s.
        Assert.Contains("다시", Assert.Single(w.TextPopups()));
        w.Seconds(2.5f);
        Assert.False(Application.QuitRequested);
        // Brings the total to 3.5 s, past the 3 s limit, after the check at 2.5 s showed that the
        // quit doesn't come early.
        w.Seconds(1);
        Assert.True(Application.QuitRequested);

        // The country is passed as null so that the language has to come from the stored
        // preference.
        using var next = new DialogWorld(null, prefsFrom: w.Engine.DataFolder);
        Assert.Equal(chosen, next.Dm.m_eCountryCode);
        var exit = next.Open<GExit>(PopupType.ExitPopup);
        next.Step(30);
        var texts = next.Texts;
        Assert.Equal(texts.GetText(TextKeys.Popup_ExitTitle2), exit.ExitTextLabel!.Text);
        // Tests both directions: Korean must show this sentence, and the other languages must not,
        // which would reveal a table that had stayed Korean.
        Assert.Equal(chosen == TQCountryCode.KR, exit.ExitTextLabel.Text == "정말 게임을 종료할까요?");
        // English and Korean labels are expected to have no font assigned here, while the other
        // languages, such as JP and FR in these cases, must have one.
        bool fallback = chosen is not (TQCountryCode.US or TQCountryCode.KR);
        Assert.Equal(fallback, exit.ExitTextLabel.Font != null);
        var list = next.Open<LanguagePopup>(PopupType.LanguagePopup);
        Assert.Equal("backUI_5", list.CellObjectList.Single(c => c.CountryCode == chosen).BackgroundSprite!.SpriteName);
    }
}
