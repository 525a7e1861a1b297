/*
 * Drives the general dialogs as a player would, on a DialogWorld with the real templates and
 * texts. A test opens a dialog by its PopupType, steps about half a second for the opening or
 * closing animation, then taps a widget or calls the click method, and checks the open list, the
 * labels and the data manager's flags. A closed dialog is kept and comes back at the next opening,
 * so several tests go on using their first reference after reopening. Handlers and channels set on
 * static members are taken off again in a finally block.
 */
using Cinder.Engine;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Presentation;
using GSelect = Cinder.Game.Shop.SelectPopup;
using GReview = Cinder.Game.Shop.ReviewPopup;
using GCheck = Cinder.Game.Shop.CheckTextPopup;
using GExit = Cinder.Game.Shop.ExitPopup;
using GUpdate = Cinder.Game.Shop.AppUpdatePopup;
using GVoc = Cinder.Game.Shop.VocPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The general dialogs on the real presentation layer, tables and text table.</summary>
public class DialogGeneralTests
{
    /// <summary>
    /// Pairs a popup type with the class its template must carry. The check uses IsType, which
    /// wants the exact class, so a subclass or another dialog under the same type fails.
    /// </summary>
    private static readonly (PopupType Type, Type Class)[] Dialogs =
    [
        (PopupType.ExitPopup, typeof(GExit)), (PopupType.PreferencesPopup, typeof(PreferencesPopup)),
        (PopupType.BuffAdPopup, typeof(BuffAdPopup)), (PopupType.PlayRewardPopup, typeof(PlayRewardPopup)),
        (PopupType.HudleRewardPopup, typeof(Cinder.Game.Shop.HudleRewardPopup)), (PopupType.AppUpdatePopup, typeof(GUpdate)),
        (PopupType.LanguagePopup, typeof(LanguagePopup)), (PopupType.VocPopup, typeof(GVoc)),
        (PopupType.CheckTextPopup, typeof(GCheck)), (PopupType.SelectPopup, typeof(GSelect)), (PopupType.ReviewPopup, typeof(GReview)),
    ];

    [Theory]
    [InlineData(TQCountryCode.US)]
    [InlineData(TQCountryCode.FR)]
    [InlineData(TQCountryCode.ES)]
    [InlineData(TQCountryCode.KR)]
    [InlineData(TQCountryCode.JP)]
    [InlineData(TQCountryCode.TW)]
    public void Every_dialog_opens_and_closes_in_the_launch_language_with_its_font(TQCountryCode language)
    {
        using var w = new DialogWorld(language);
        Assert.Equal(language, w.Dm.m_eCountryCode);
        var keys = new HashSet<string>(TextKeys.DialogTexts);
        // US and KR labels keep their own font; the other four languages must show the replacement
        // font held by the text manager.
        bool fallback = language is not (TQCountryCode.US or TQCountryCode.KR);
        foreach (var (type, cls) in Dialogs)
        {
            var popup = w.Popups.CreatePopup<PopupBase>(type);
            Assert.NotNull(popup);
            Assert.IsType(cls, popup);
            // Half a second lets the opening tween finish; the scale is then expected to be 1 to
            // two decimals.
            w.Step(30);
            Assert.True(w.IsOpen(popup!), $"{type} is not open");
            Assert.Equal(1f, popup!.m_TweenScale!.Transform.LocalScale.X, 2);
            foreach (var label in DialogWorld.Labels(popup.SceneObject))
            {
                // No label shows a bare text key: every one of them has its text in this language.
                Assert.False(keys.Contains(label.Text), $"{type}: {label.SceneObject.Name} shows the key {label.Text}");
                // An empty label has nothing to draw, so its font does not matter. The key check
                // above still covers it.
                if (label.Text.Length == 0) continue;
                if (fallback) Assert.True(ReferenceEquals(w.Texts.newFont, label.Font), $"{type}: {label.SceneObject.Name} keeps its own font");
            }
            popup.ClosePopup();
            w.Step(30);
            Assert.False(w.IsOpen(popup), $"{type} did not close");
            // The closed dialog is switched off and not destroyed, which lets a later opening use
            // it again.
            Assert.False(popup.SceneObject.ActiveSelf);
        }
        // The dialogs were opened one after another, so a single one left behind would show up in
        // this count.
        Assert.Equal(0, w.Popups.PopupOpenCount());

        // The fixed texts are the language's own.
        var exit = w.Open<GExit>(PopupType.ExitPopup);
        Assert.Equal(w.Texts.GetText(TextKeys.Popup_ExitTitle2), exit.ExitTextLabel!.Text);
        Assert.Equal(w.Texts.GetText(TextKeys.Common_Exit), exit.ExitButtonLabel!.Text);
        // A label without a replacement has no font set at all, so null is the expected value for
        // US and KR.
        if (!fallback) Assert.Null(exit.ExitTextLabel.Font);
    }

    [Fact]
    public void Every_dialog_text_has_six_different_languages()
    {
        using var w = new DialogWorld();
        var t = w.Texts;
        foreach (var code in new[] { TQCountryCode.KR, TQCountryCode.US, TQCountryCode.ES, TQCountryCode.JP, TQCountryCode.FR, TQCountryCode.TW })
        {
            // The order matters: the old texts are dropped, the table is read again, and the
            // language code is set before TextInitialize runs, so that the texts come out in the
            // language under test.
            t.Reset();
            w.Dm.ReadTextData();
            w.Dm.m_eCountryCode = code;
            t.TextInitialize();
            foreach (var key in TextKeys.DialogTexts)
            {
                var text = t.GetText(key);
                // A text equal to its own key counts as missing, just like an empty one.
                Assert.False(text == key || text.Length == 0, $"{key} has no text in {code}");
            }
        }
        // Formatted lines take their value.
        Assert.Contains("20,000", string.Format(t.GetText("Popup_PlayReward_NowText1"), "20,000"));
    }

    [Fact]
    public void The_question_answers_once_per_set_up_and_no_without_a_handler_closes()
    {
        using var w = new DialogWorld();
        int yes = 0, no = 0;
        var q = w.Open<GSelect>(PopupType.SelectPopup);
        // An empty title hides the title label, the first false picks the yes and no pair over the
        // single button, and the last false hides the back button.
        q.Setting("", "Comment", false, () => yes++, null, false);
        w.Step(20);
        Assert.False(q.SelectTitleLabel!.SceneObject.ActiveSelf);
        Assert.False(q.mBackKeyButton!.SceneObject.ActiveSelf);
        Assert.True(q.MultiOkay!.ActiveSelf && q.MultiCancel!.ActiveSelf && !q.SingleOkay!.ActiveSelf);

        w.Tap(q.MultiOkay.GetComponent<UIWidget>()!);
        // The second tap must change nothing: one set-up accepts one answer, so a double tap
        // cannot run the handler twice.
        w.Tap(q.MultiOkay.GetComponent<UIWidget>()!);
        Assert.Equal(1, yes);
        Assert.True(w.IsOpen(q)); // yes does not close: its handler does

        // Setting up the dialog while it is still open makes it ready to answer again, and the
        // earlier tap no longer blocks it.
        q.Setting("Title", "Again", true, () => yes++, () => no++, true);
        Assert.Equal("Title", q.SelectTitleLabel.text);
        Assert.True(q.SelectTitleLabel.SceneObject.ActiveSelf && q.mBackKeyButton.SceneObject.ActiveSelf && q.SingleOkay.ActiveSelf);
        w.Tap(q.SingleOkay.GetComponent<UIWidget>()!);
        Assert.Equal(2, yes);
        q.Setting("", "No handler", false, null, null, false);
        q.ClickYesButton(); // yes without a handler does nothing
        Assert.True(w.IsOpen(q));
        // With no handler for no, the dialog closes itself. The count of no stays 0 because the
        // handler from the set-up before was replaced by null and not kept.
        w.Tap(q.MultiCancel.GetComponent<UIWidget>()!);
        w.Step(30);
        Assert.False(w.IsOpen(q));
        Assert.Equal(0, no);
    }

    [Fact]
    public void The_review_sequence_turns_the_open_dialog_into_its_next_questions_and_closes_at_the_end()
    {
        using var w = new DialogWorld();
        w.Dm.startReview();
        // startReview opens the dialog itself, so the test looks up the open one and does not
        // create another.
        var r = w.Popups.GetPopup<GReview>(PopupType.ReviewPopup)!;
        Assert.NotNull(r);
        w.Step(30);
        Assert.Equal(w.Texts.GetText(TextKeys.FirstReviewCommonText), r.SelectCommentLabel!.text);
        Assert.Equal(w.Texts.GetText(TextKeys.FirstReviewYesButtonText), r.OkayMultiLabel!.text);
        Assert.Equal(w.Texts.GetText(TextKeys.FirstReviewNoButtonText), r.NoButtonLabel!.text);
        Assert.False(r.SelectTitleLabel!.SceneObject.ActiveSelf);

        w.Tap(r.MultiCancel!.GetComponent<UIWidget>()!); // does not like it: the polite close with one button
        Assert.True(w.IsOpen(r));
        Assert.True(r.SingleOkay!.ActiveSelf);
        Assert.Equal(w.Texts.GetText(TextKeys.Common_Okay), r.OkaySingleButtonLabel!.text);
        Assert.Equal(w.Texts.GetText(TextKeys.FirstReviewNoButtonText), r.NoButtonLabel!.text); // an empty key keeps the caption
        // This yes ends the sequence: the dialog closes and mReviewFlag is set.
        w.Tap(r.SingleOkay.GetComponent<UIWidget>()!);
        w.Step(30);
        Assert.False(w.IsOpen(r));
        Assert.True(w.Dm.mReviewFlag);

        // Without the flags of the question dialog, every tap runs the handler again.
        int taps = 0;
        var again = w.Open<GReview>(PopupType.ReviewPopup);
        // Unlike the question dialog, this one does not lock after an answer, so a handler passed
        // here must bear being run twice.
        again.Setting(null, "x", true, () => taps++, null);
        again.ClickYesButton();
        again.ClickYesButton();
        Assert.Equal(2, taps);
    }

    [Fact]
    public void The_check_message_closes_only_once_ticked_and_the_tick_stays_for_later_openings()
    {
        using var w = new DialogWorld();
        var c = w.Open<GCheck>(PopupType.CheckTextPopup);
        c.Setting("Refund: 30 stones");
        w.Step(30);
        Assert.Equal("Refund: 30 stones", c.TextLabel!.Text);
        Assert.False(c.Ticked);
        // An unticked message refuses to close and shows a toast that asks for the tick.
        c.ClickOk();
        w.Step(30);
        Assert.True(w.IsOpen(c));
        Assert.Contains(w.Texts.GetText(TextKeys.CheckPleaseText), w.Toasts());
        // The tick mark sits two levels below the row that takes the tap, so the test climbs to
        // that row to find its widget.
        w.Tap(c.CheckObject!.Transform.Parent!.Parent!.SceneObject.GetComponent<UIWidget>()!); // the check row
        Assert.True(c.Ticked);
        c.ClickOk();
        w.Step(30);
        Assert.False(w.IsOpen(c));
        // The result is not needed, because the reopened dialog is the object c already refers to.
        // Its tick is still set, since opening does not clear it.
        w.Open<GCheck>(PopupType.CheckTextPopup);
        Assert.True(c.Ticked);
    }

    [Fact]
    public void Quitting_asks_first_and_cancel_resumes_the_game()
    {
        using var w = new DialogWorld();
        // The pause takes effect only in a battle in progress, so this must come before GamePause.
        w.Playing();
        w.Dm.GamePause(true);
        Assert.Equal(0f, Time.TimeScale);
        var e = w.Open<GExit>(PopupType.ExitPopup);
        w.Step(30);
        // Cancel both closes the dialog and lifts the pause, which brings the time scale back to
        // 1.
        e.CancelButtonClick();
        w.Step(30);
        Assert.False(w.IsOpen(e));
        Assert.False(w.Dm.m_bGamePause);
        Assert.Equal(1f, Time.TimeScale);
        // The dialog is closed and the game is running by now, so this second click has nothing
        // left to undo.
        e.CancelButtonClick(); // a resume that changes nothing is ignored
        Assert.False(Application.QuitRequested);

        w.Open<GExit>(PopupType.ExitPopup);
        e.OKButtonClick();
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// A web address is opened as given, and a market address becomes the web page of the same id.
    /// With another scheme or an empty string, the game's own listing is opened, so the text in
    /// marketURL never reaches the opener as it is.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.org/store/apps/details?id=cinder", "https://play.example.org/store/apps/details?id=cinder")]
    [InlineData("market://details?id=cinder", "https://play.google.com/store/apps/details?id=cinder")]
    [InlineData("file:///etc/passwd", "https://play.google.com/store/apps/details?id=com.tarquellgames.cinder")]
    [InlineData("javascript:alert(1)", "https://play.google.com/store/apps/details?id=com.tarquellgames.cinder")]
    [InlineData("", "https://play.google.com/store/apps/details?id=com.tarquellgames.cinder")]
    public void The_update_notice_releases_the_start_button_and_opens_a_store_listing_page(string url, string page)
    {
        using var w = new DialogWorld();
        var lines = new List<string>();
        void Note(LogLevel level, string text) => lines.Add(text);
        // The event is static and outlives this world, so the handler is removed in the finally
        // block; otherwise it would go on collecting lines from later tests.
        Log.Written += Note;
        try
        {
            w.Dm.marketURL = url;
            var u = w.Open<GUpdate>(PopupType.AppUpdatePopup);
            w.Step(30);
            u.Cancel();
            Assert.True(w.Dm.bSignFlag);
            w.Step(30);
            Assert.False(w.IsOpen(u));
            // Cancel has already set the flag, so it is cleared here to show that UpdateGoGo sets
            // it too.
            w.Dm.bSignFlag = false;
            w.Open<GUpdate>(PopupType.AppUpdatePopup);
            u.UpdateGoGo();
            Assert.True(w.Dm.bSignFlag);
            Assert.True(Application.QuitRequested);
            // The list must hold exactly one page, which also proves that Cancel opened nothing.
            Assert.Equal(new[] { page }, lines.Where(l => l.StartsWith("Open URL: ")).Select(l => l["Open URL: ".Length..]));
        }
        finally { Log.Written -= Note; }
    }

    [Fact]
    public void On_a_desktop_that_cannot_open_the_store_page_the_update_notice_says_so_and_stays()
    {
        using var w = new DialogWorld();
        // False stands for a page that could not be opened. The notice must then neither quit nor
        // set bSignFlag, or the player would lose the game without reaching the store.
        Application.UrlOpener = (_, _) => false; // no browser to hand the page to
        w.Dm.marketURL = "market://details?id=cinder";
        var u = w.Open<GUpdate>(PopupType.AppUpdatePopup);
        w.Step(30);
        u.UpdateGoGo();
        w.Step(30);
        Assert.False(Application.QuitRequested);
        Assert.False(w.Dm.bSignFlag);
        Assert.Contains(w.Dm.Texts!.GetText(Cinder.Game.State.StorePages.CannotOpenText), w.TextPopups());
        Assert.True(w.IsOpen(u), "the update notice closed with nothing opened");
        // Cancel still works after the failed attempt and is what sets the flag.
        u.Cancel();
        Assert.True(w.Dm.bSignFlag);
    }

    [Fact]
    public void The_customer_voice_form_sends_a_typed_message_and_nothing_for_the_placeholder()
    {
        using var w = new DialogWorld();
        var voice = new FakeVoice();
        // The channel is static, so the finally block sets it back to null for the tests that
        // follow.
        DataManager.CustomerVoice = voice;
        try
        {
            var v = w.Open<GVoc>(PopupType.VocPopup);
            w.Step(30);
            Assert.Equal(GVoc.MessagePlaceholder, v.MessageLabel!.Label!.Text);
            // The label still shows the placeholder, which does not count as a message: nothing is
            // posted and the form stays open.
            v.CouponOkClick();
            w.Step(30);
            Assert.Empty(voice.Posts);
            Assert.True(w.IsOpen(v));

            // Typed into the fields as a player types: tap, then the keys.
            w.Tap(v.MessageLabel.GetComponent<UIWidget>()!);
            // The tap before this gives the field the input focus; the keys go to the focused
            // field, and two frames let it take them in.
            w.Engine.Backend.Type("The shop froze");
            w.Step(2);
            Assert.Equal("The shop froze", v.MessageText);
            v.CouponOkClick(); // no address: sent all the same
            w.Step(30);
            Assert.Equal([("", "The shop froze")], voice.Posts);
            Assert.False(w.IsOpen(v));

            w.Open<GVoc>(PopupType.VocPopup);
            // The address is filled in this time, so only the blank message can be what holds the
            // post back. The single entry is the one sent before.
            v.EmailLabel!.Value = "player@example.org";
            v.MessageLabel.Value = "   ";
            v.CouponOkClick(); // a blank message is no message
            Assert.Single(voice.Posts);
        }
        finally { DataManager.CustomerVoice = null; }
    }
}
