/*
 * Builds the widget trees of the general dialogs and makes them loadable by path. Register and
 * EnsureRegistered walk one table of names and builders and hand each builder to Resources. A
 * builder gets the root object, lays out a window under it, adds the popup component to the root,
 * hands that component its parts and ties the buttons to its methods. Most texts are built empty
 * for the popup class to fill, as CheckTextPopup does in InitializePopup. The language list also
 * needs the row template, which must be registered by the time the list is built.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;

namespace Cinder.Game.Shop;

/// <summary>
/// The templates of the general dialogs, the reward popups, the settings screen and the language
/// choice, in the popup template folder under their class names. Each dialog is a cream card on
/// a dimmed backdrop, with an ember title ribbon where it has a title, ink text, and nine-sliced
/// buttons: teal to confirm, gold to take a reward, red to leave, grey to cancel.
/// </summary>
public static class DialogTemplates
{
    /// <summary>
    /// The row is not a dialog and has no entry in the table below, so its path is kept here,
    /// shared by the registration, the Paths list and BuildLanguage, which loads the row through
    /// it.
    /// </summary>
    public const string LanguageCellPath = PopupManager.PopupFolder + "LanguageCell";

    /// <summary>
    /// The one list behind Names, Paths and both registration methods: a dialog added here is
    /// registered and reported with no other change. The names come from nameof, so renaming a
    /// popup class also changes the path its template is found under.
    /// </summary>
    private static readonly (string Name, Action<SceneObject> Build)[] All =
    [
        (nameof(SelectPopup), BuildSelect),
        (nameof(ReviewPopup), BuildReview),
        (nameof(CheckTextPopup), BuildCheckText),
        (nameof(ExitPopup), BuildExit),
        (nameof(AppUpdatePopup), BuildAppUpdate),
        (nameof(VocPopup), BuildVoc),
        (nameof(EmailSendPopup), BuildEmailSend),
        (nameof(BuffAdPopup), BuildBuffAd),
        (nameof(HudleRewardPopup), BuildHudleReward),
        (nameof(PlayRewardPopup), BuildPlayReward),
        (nameof(PreferencesPopup), BuildPreferences),
        (nameof(LanguagePopup), BuildLanguage),
    ];

    /// <summary>The template names made here.</summary>
    public static IEnumerable<string> Names => All.Select(a => a.Name);

    /// <summary>The template paths made here, the language row's included.</summary>
    public static IEnumerable<string> Paths => Names.Select(n => PopupManager.PopupFolder + n).Append(LanguageCellPath);

    /// <summary>Registers every template made here, over any registered before.</summary>
    public static void Register()
    {
        // The path is the folder plus the class name, for example PopupFolder + "ExitPopup"; a
        // caller that loads a dialog must form it the same way.
        foreach (var (name, build) in All) Resources.RegisterTemplate(PopupManager.PopupFolder + name, build);
        // The row needs its own line because the table does not hold it. BuildLanguage loads it by
        // this path, so a language popup can be built only once this has run.
        Resources.RegisterTemplate(LanguageCellPath, BuildLanguageCell);
    }

    /// <summary>Registers the templates that are not registered yet (a test's own stays in place).</summary>
    public static void EnsureRegistered()
    {
        // Each name is tested by itself, so a table that is already partly filled gets just the
        // missing entries, and a second call changes nothing.
        foreach (var (name, build) in All)
            if (!Resources.HasTemplate(PopupManager.PopupFolder + name)) Resources.RegisterTemplate(PopupManager.PopupFolder + name, build);
        // The same test for the row, which the loop does not reach.
        if (!Resources.HasTemplate(LanguageCellPath)) Resources.RegisterTemplate(LanguageCellPath, BuildLanguageCell);
    }

    /// <summary>
    /// A position relative to the parent, flat at z 0. The layouts measure from the middle with y
    /// growing upwards: a 470 high card reaches from -235 to 235, so a title ribbon at y 222 sits
    /// across its top edge.
    /// </summary>
    private static Vector3 At(float x, float y) => new(x, y, 0);

    /// <summary>
    /// Puts a TQLabel on the object that already carries the UILabel, because the question dialogs
    /// hold their texts as TQLabel. It adds a component on each call, so call it once per label;
    /// GetUILabel leads back to the plain label.
    /// </summary>
    private static TQLabel Keyed(UILabel label) => label.SceneObject.AddComponent<TQLabel>();

    // ----- question dialogs -----

    private sealed record QuestionParts(TQLabel Title, TQLabel Comment, TQLabel Single, TQLabel Multi, TQLabel No,
        SceneObject SingleOkay, SceneObject MultiOkay, SceneObject MultiCancel, TQButton SingleButton, TQButton MultiButton,
        TQButton NoButton, UISprite Card);

    /// <summary>
    /// The layout shared by the select and review dialogs. It creates no popup component: the parts
    /// go back to the caller, which adds its own class and passes both to BindQuestion.
    /// </summary>
    private static QuestionParts Question(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 600, 470, cardTakesTouches: true);
        var title = Keyed(UIBuild.Ribbon(f.Window, "SelectTitleLabel", 440, 222));
        var comment = Keyed(UIBuild.Paragraph(f.Window, "SelectCommentLabel", "", 32, 520, 210, 0, 40));
        // One centred button for a message and a pair for a question, all on the same line. The
        // single one covers x -130 to 130, the pair -250 to -10 and 10 to 250, so they overlap and
        // only one set can be shown at a time. Nothing is hidden here; the dialog gets the three
        // objects to switch.
        var single = UIBuild.CaptionButton(f.Window, "SingleOkay", "btn_teal", 260, 88, 0, -150);
        var multi = UIBuild.CaptionButton(f.Window, "MultiOkay", "btn_teal", 240, 88, 130, -150);
        var no = UIBuild.CaptionButton(f.Window, "MultiCancel", "btn_gray", 240, 88, -130, -150);
        // The arguments are matched by position and many share a type, so two swapped labels or
        // buttons would still compile and show up only as a wrong caption or a wrong answer.
        return new QuestionParts(title, comment, Keyed(single.Caption), Keyed(multi.Caption), Keyed(no.Caption),
            single.Button.SceneObject, multi.Button.SceneObject, no.Button.SceneObject, single.Button, multi.Button, no.Button, f.Card);
    }

    /// <summary>Hands a question dialog its parts and wires its yes and no buttons.</summary>
    private static T BindQuestion<T>(T popup, QuestionParts q) where T : QuestionDialog
    {
        // The constraint to QuestionDialog is what makes these fields reachable for either dialog,
        // while the generic return type gives the caller its own class back without a cast.
        popup.SelectTitleLabel = q.Title;
        popup.SelectCommentLabel = q.Comment;
        popup.OkaySingleButtonLabel = q.Single;
        popup.OkayMultiLabel = q.Multi;
        popup.NoButtonLabel = q.No;
        popup.SingleOkay = q.SingleOkay;
        popup.MultiOkay = q.MultiOkay;
        popup.MultiCancel = q.MultiCancel;
        popup.MainBackgroundSprite = q.Card;
        // Both confirm buttons lead to the same method, so the answer is handled alike whether the
        // dialog shows one button or two.
        q.SingleButton.AddClick(popup.ClickYesButton);
        q.MultiButton.AddClick(popup.ClickYesButton);
        q.NoButton.AddClick(popup.ClickNoButton);
        return popup;
    }

    /// <summary>
    /// The question layout plus a closing cross in the top right corner.
    /// </summary>
    internal static void BuildSelect(SceneObject root)
    {
        var q = Question(root);
        // QuestionParts carries the card but not the window, so the window is reached as the
        // card's parent. The cross has to be the card's sibling for 270, 205 to be measured like
        // the other parts.
        var cross = UIBuild.CloseCross(q.Card.SceneObject.Transform.Parent!.SceneObject, 270, 205);
        var popup = BindQuestion(root.AddComponent<SelectPopup>(), q);
        // The cross is also recorded as the back key's button. It is tied to ClosePopup and not to
        // ClickNoButton, so leaving this way does not pass through the "no" answer.
        popup.mBackKeyButton = cross;
        cross.AddClick(popup.ClosePopup);
    }

    /// <summary>
    /// The question layout with a heart above the text and no cross: the buttons of the shared
    /// layout are the ones it offers.
    /// </summary>
    internal static void BuildReview(SceneObject root)
    {
        var q = Question(root);
        var window = q.Card.SceneObject.Transform.Parent!.SceneObject;
        UIBuild.Sprite(window, "Heart", "icon_heart_star", 84, 84, 5, At(0, 150), atlas: UIBuild.Dialogs);
        BindQuestion(root.AddComponent<ReviewPopup>(), q);
        // Moves the text down from y 40 to make room for the heart, whose lower edge is at 108
        // (150 less half of 84). The 210 high text box then ends at -85, still above the buttons,
        // whose top is at -106.
        q.Comment.GetUILabel().Transform.LocalPosition = At(0, 20);
    }

    // ----- messages -----

    internal static void BuildCheckText(SceneObject root)
    {
        // A message, a tick row and OK. There is no cross or cancel button, so ClickOk is the one
        // button here that closes the popup, and it does so only when the row is ticked.
        var f = UIBuild.PopupWindow(root, 600, 540, cardTakesTouches: true);
        var text = UIBuild.Paragraph(f.Window, "TextLabel", "", 32, 520, 230, 0, 100);
        // The whole 440 by 80 row is the button, not just the box, so a tap on the caption ticks
        // it too. The plain UIWidget draws nothing; it gives the row its size and depth.
        var row = UIBuild.Child(f.Window, "CheckRow", At(0, -55));
        var rowArea = row.AddComponent<UIWidget>();
        rowArea.SetSize(440, 80);
        rowArea.Depth = 5;
        row.AddComponent<UIBoxCollider>();
        var rowButton = row.AddComponent<TQButton>();
        var box = UIBuild.Sprite(row, "CheckBox", "check_box", 60, 60, 5, At(-185, 0), atlas: UIBuild.Dialogs);
        // The tick is a child of the box and a separate object, so switching it off leaves the
        // empty box in view. Its depth of 6 draws it over the box at 5. It is built visible, and
        // InitializePopup hides it, so the popup opens unticked.
        var tick = UIBuild.Sprite(box.SceneObject, "CheckObject", "check_mark", 64, 60, 6, At(4, 4), atlas: UIBuild.Dialogs);
        var check = UIBuild.Paragraph(row, "CheckLabel", "", 30, 330, 60, 30, 0);
        // Left alignment keeps the caption's start beside the box however long the translated text
        // is.
        check.Alignment = UILabelAlignment.Left;
        var ok = UIBuild.CaptionButton(f.Window, "OKButton", "btn_teal", 260, 88, 0, -185);
        var popup = root.AddComponent<CheckTextPopup>();
        // CheckTextPopup tests its parts for null before use, so one forgotten here raises no
        // error. Without CheckObject, for example, Ticked would stay false and OK would only ever
        // show the toast.
        popup.TextLabel = text;
        popup.CheckLabel = check;
        popup.CheckObject = tick.SceneObject;
        popup.OKLabel = ok.Caption;
        popup.MainBackgroundSprite = f.Card;
        rowButton.AddClick(popup.ClickCheck);
        ok.Button.AddClick(popup.ClickOk);
    }

    /// <summary>
    /// Three texts stacked over a cancel and exit pair. The boxes follow each other with gaps of
    /// 15: the top text ends at 135, the main text runs from 120 to 20, and the bottom text starts
    /// at 5. A taller box needs the ones below it moved.
    /// </summary>
    internal static void BuildExit(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 600, 580, cardTakesTouches: true);
        var ribbon = UIBuild.Ribbon(f.Window, "ExitRibbonLabel", 440, 277);
        var top = UIBuild.Paragraph(f.Window, "ExitTopLabel", "", 26, 520, 80, 0, 175, UIBuild.Ember);
        var text = UIBuild.Paragraph(f.Window, "ExitTextLabel", "", 34, 520, 100, 0, 70);
        var bottom = UIBuild.Paragraph(f.Window, "ExitBottomLabel", "", 24, 520, 60, 0, -25, UIBuild.Muted);
        var cancel = UIBuild.CaptionButton(f.Window, "CancelButton", "btn_gray", 240, 88, -130, -195);
        var exit = UIBuild.CaptionButton(f.Window, "ExitButton", "btn_red", 240, 88, 130, -195);
        var popup = root.AddComponent<ExitPopup>();
        popup.ExitTopLabel = top;
        popup.ExitRibbonLabel = ribbon;
        popup.ExitTextLabel = text;
        popup.ExitBottomLabel = bottom;
        popup.ExitButtonLabel = exit.Caption;
        popup.ExitCancelLabel = cancel.Caption;
        popup.MainBackgroundSprite = f.Card;
        exit.Button.AddClick(popup.OKButtonClick);
        cancel.Button.AddClick(popup.CancelButtonClick);
    }

    /// <summary>
    /// Has no title ribbon; the star badge takes its place at the top of the card.
    /// </summary>
    internal static void BuildAppUpdate(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 600, 500, cardTakesTouches: true);
        // No atlas is passed, so the helper's default is used, while icons such as icon_mail name
        // UIBuild.Dialogs. A picture moved between atlases needs this argument changed with it.
        UIBuild.Sprite(f.Window, "Badge", "icon_star", 96, 96, 5, At(0, 160));
        var text = UIBuild.Paragraph(f.Window, "MainText", "", 32, 520, 170, 0, 25);
        var cancel = UIBuild.CaptionButton(f.Window, "CancelButton", "btn_gray", 240, 88, -130, -165);
        var ok = UIBuild.CaptionButton(f.Window, "OkButton", "btn_teal", 240, 88, 130, -165);
        var popup = root.AddComponent<AppUpdatePopup>();
        popup.MainText = text;
        popup.OkLabel = ok.Caption;
        popup.CancelLabel = cancel.Caption;
        popup.MainBackgroundSprite = f.Card;
        ok.Button.AddClick(popup.UpdateGoGo);
        cancel.Button.AddClick(popup.Cancel);
    }

    /// <summary>
    /// A form with an address field and a message field. The members with Coupon in their names
    /// belong to VocPopup; nothing here touches the coupon screen.
    /// </summary>
    internal static void BuildVoc(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 640, 780, cardTakesTouches: true);
        var title = UIBuild.Ribbon(f.Window, "CouponTitleLabel", 460, 377);
        UIBuild.Sprite(f.Window, "Mail", "icon_mail", 72, 72, 5, At(-250, 262), atlas: UIBuild.Dialogs);
        var hint = UIBuild.Paragraph(f.Window, "HintLabel", "", 26, 440, 70, 30, 262, UIBuild.Muted);
        var email = UIBuild.Field(f.Window, "EmailLabel", 560, 84, 0, 170, "");
        // The field starts with the popup's own placeholder constant, so that the text shown and
        // the one VocPopup knows are the same. The address field starts empty.
        var message = UIBuild.Field(f.Window, "MessageLabel", 560, 300, 0, -60, VocPopup.MessagePlaceholder);
        // A 300 high box is meant for several lines, which read better from the left edge. The
        // label is taken as present; a field without one would fail here.
        message.Label!.Alignment = UILabelAlignment.Left;
        var cancel = UIBuild.CaptionButton(f.Window, "CancelButton", "btn_gray", 250, 88, -135, -300);
        var ok = UIBuild.CaptionButton(f.Window, "OkButton", "btn_teal", 250, 88, 135, -300);
        var popup = root.AddComponent<VocPopup>();
        popup.CouponTitleLabel = title;
        popup.HintLabel = hint;
        popup.EmailLabel = email;
        popup.MessageLabel = message;
        popup.OkLabel = ok.Caption;
        popup.CancelLabel = cancel.Caption;
        popup.MainBackgroundSprite = f.Card;
        ok.Button.AddClick(popup.CouponOkClick);
        cancel.Button.AddClick(popup.ClosePopup);
    }

    /// <summary>
    /// A text over a single button.
    /// </summary>
    private static void BuildEmailSend(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 600, 420, cardTakesTouches: true);
        var text = UIBuild.Paragraph(f.Window, "TextLabel", "", 32, 520, 200, 0, 50);
        // The caption is set here because it is not handed to the popup, unlike the button
        // captions of the other dialogs, which are stored in a label field.
        var send = UIBuild.CaptionButton(f.Window, "SendButton", "btn_teal", 260, 88, 0, -130, "OK");
        var popup = root.AddComponent<EmailSendPopup>();
        popup.TextLabel = text;
        popup.MainBackgroundSprite = f.Card;
        send.Button.AddClick(popup.SendMailClick);
    }

    // ----- rewards -----

    internal static void BuildBuffAd(SceneObject root)
    {
        // Shows a buff's picture and offers an advertisement or a plain close.
        var f = UIBuild.PopupWindow(root, 600, 580, cardTakesTouches: true);
        var slot = UIBuild.Sprite(f.Window, "BuffFrame", "frame_slot", 160, 160, 4, At(0, 150), sliced: true);
        // The picture named here is only the starting one, since the sprite is handed to the
        // popup. At 128 inside the 160 frame it leaves a border of 16 on each side, and as a child
        // it moves with the frame.
        var icon = UIBuild.Sprite(slot.SceneObject, "BuffSprite", "ui_buffSprite1", 128, 128, 5, atlas: UIBuild.Dialogs);
        var text = UIBuild.Paragraph(f.Window, "TextLabel", "", 32, 520, 150, 0, -20);
        var close = UIBuild.CaptionButton(f.Window, "CloseButton", "btn_gray", 240, 88, -135, -200);
        var ad = UIBuild.CaptionButton(f.Window, "ShowADButton", "btn_gold", 250, 88, 135, -200);
        var popup = root.AddComponent<BuffAdPopup>();
        popup.TextLabel = text;
        popup.CloseLabel = close.Caption;
        popup.ShowADLabel = ad.Caption;
        popup.BuffSprite = icon;
        popup.MainBackgroundSprite = f.Card;
        close.Button.AddClick(popup.Close);
        ad.Button.AddClick(popup.ViewAd);
    }

    /// <summary>
    /// A trophy, two lines of text and a band of five reward slots. OK goes straight to ClosePopup,
    /// so the button itself claims nothing.
    /// </summary>
    internal static void BuildHudleReward(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 640, 720, cardTakesTouches: true);
        var title = UIBuild.Ribbon(f.Window, "TitleLabel", 460, 337);
        UIBuild.Sprite(f.Window, "Trophy", "icon_trophy", 128, 128, 5, At(0, 205), atlas: UIBuild.Dialogs);
        var fairy = UIBuild.Paragraph(f.Window, "FairyTitleLabel", "", 34, 560, 60, 0, 105, UIBuild.Ember);
        var text = UIBuild.Paragraph(f.Window, "TextLabel", "", 28, 560, 90, 0, 35, UIBuild.Muted);
        var band = UIBuild.Sprite(f.Window, "RewardBand", "row_band", 600, 200, 3, At(0, -120), sliced: true, atlas: UIBuild.Dialogs);
        // Placed on the window, not in the band, at y -40: the band covers -20 to -220, so the
        // heading falls in its top strip, above the slots.
        var reward = UIBuild.Paragraph(f.Window, "RewardLabel", "", 28, 400, 44, 0, -40, UIBuild.Teal);
        var slots = new (UISprite, UISprite, UILabel)[5];
        // Slot positions are relative to the band: x runs -240, -120, 0, 120, 240. With a width of
        // 104 that leaves gaps of 16, and the outer edges at -292 and 292 stay inside the 600 wide
        // band. A sixth slot would not fit.
        for (int i = 0; i < slots.Length; i++) slots[i] = UIBuild.Slot(band.SceneObject, "Reward" + i, 104, -240 + i * 120, -10);
        var ok = UIBuild.CaptionButton(f.Window, "OkButton", "btn_teal", 260, 88, 0, -290);
        var popup = root.AddComponent<HudleRewardPopup>();
        popup.TitleLabel = title;
        popup.RewardLabel = reward;
        popup.TextLabel = text;
        popup.FairyTitleLabel = fairy;
        popup.OkLabel = ok.Caption;
        popup.RewardSlots = slots;
        popup.MainBackgroundSprite = f.Card;
        ok.Button.AddClick(popup.ClosePopup);
    }

    /// <summary>
    /// The current reward with its countdown and button on top, the next three rewards below.
    /// </summary>
    internal static void BuildPlayReward(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 640, 840, cardY: 30, cardTakesTouches: true);
        var w = f.Window;
        var title = UIBuild.Ribbon(w, "TitleLabel", 460, 427);
        var cross = UIBuild.CloseCross(w, 290, 410);
        UIBuild.Sprite(w, "NowBand", "row_band", 600, 250, 3, At(0, 240), sliced: true, atlas: UIBuild.Dialogs);
        var nowFrame = UIBuild.Sprite(w, "NowRewardFrame", "frame_slot", 180, 180, 4, At(-180, 240), sliced: true);
        var nowIcon = UIBuild.Sprite(nowFrame.SceneObject, "NowRewardSprite", "ui_cash_8", 150, 150, 5, atlas: UIBuild.Dialogs);
        var nowLabel = UIBuild.Paragraph(w, "NowRewardLabel", "", 32, 360, 90, 100, 300);
        // Shares its place with the countdown: this text covers y 170 to 230 and the time 150 to
        // 210. The two are alternatives and would print over each other if shown together.
        var getText = UIBuild.Paragraph(w, "NowRewardGetLabel", "", 36, 360, 60, 100, 200, UIBuild.Teal);
        var waitLine = UIBuild.Paragraph(w, "NowRewardTextTimeLabel", "", 24, 360, 40, 100, 238, UIBuild.Muted);
        var time = UIBuild.Paragraph(w, "NowRewardTimeLabel", "", 46, 220, 60, 130, 180, UIBuild.Ember);
        UIBuild.Sprite(time.SceneObject, "ClockIcon", "icon_clock", 52, 52, 5, At(-120, 0), atlas: UIBuild.Dialogs); // hides with the countdown
        var caption = UIBuild.Paragraph(w, "PlayRewardTimeTextLabel", "", 24, 580, 40, 0, 85, UIBuild.Muted);
        // Three buttons in exactly the same place, one for each state of the reward, so no more
        // than one may be active. The popup gets their objects to switch between them.
        var get = UIBuild.CaptionButton(w, "GetButton", "btn_gold", 320, 96, 0, 10);
        var more = UIBuild.CaptionButton(w, "MoreGetButton", "btn_teal", 320, 96, 0, 10);
        var complete = UIBuild.CaptionButton(w, "CompleteButton", "btn_gray", 320, 96, 0, 10);
        var nextTitle = UIBuild.Paragraph(w, "NextRewardTitleTextLabel", "", 30, 560, 50, 0, -90);
        var frames = new UISprite?[3];
        var icons = new UISprite?[3];
        for (int i = 0; i < 3; i++)
        {
            // The frames stand at x -170, 0 and 170. Object names count from 1 while the arrays
            // count from 0, so NextRewardSprite[0] is the object named NextRewardSprite1.
            frames[i] = UIBuild.Sprite(w, "NextRewardBackground" + (i + 1), "frame_slot", 120, 120, 4, At(-170 + i * 170, -200), sliced: true);
            icons[i] = UIBuild.Sprite(frames[i]!.SceneObject, "NextRewardSprite" + (i + 1), "ui_cash_8", 100, 100, 5, atlas: UIBuild.Dialogs);
        }
        // Fits in the space left of the first frame: the arrow ends at -235 and the frame begins
        // at -230.
        UIBuild.Sprite(w, "NextArrow", "icon_arrow", 40, 40, 5, At(-255, -200));
        var nextText = UIBuild.Paragraph(w, "NextRewardTextLabel", "", 28, 560, 70, 0, -320);
        var popup = root.AddComponent<PlayRewardPopup>();
        popup.TitleLabel = title;
        popup.NowRewardFrame = nowFrame;
        popup.NowRewardSprite = nowIcon;
        popup.NowRewardLabel = nowLabel;
        popup.NowRewardGetLabel = getText;
        popup.NowRewardTextTimeLabel = waitLine;
        popup.NowRewardTimeLabel = time;
        popup.PlayRewardTimeTextLabel = caption;
        popup.NextRewardTitleTextLabel = nextTitle;
        popup.NextRewardTextLabel = nextText;
        popup.NextRewardSprite = icons;
        popup.NextRewardBackgroundSprite = frames;
        popup.GetButton = get.Button.SceneObject;
        popup.GetLabel = get.Caption;
        popup.MoreGetButton = more.Button.SceneObject;
        popup.MoreGetLabel = more.Caption;
        popup.CompleteButton = complete.Button.SceneObject;
        popup.CompleteLabel = complete.Caption;
        popup.MainBackgroundSprite = f.Card;
        get.Button.AddClick(popup.GetButtonClick);
        more.Button.AddClick(popup.ClickGetAd);
        // The complete button and the cross both go through Exit rather than ClosePopup, so
        // leaving is handled in one place in the popup.
        complete.Button.AddClick(popup.Exit);
        cross.AddClick(popup.Exit);
        // The template starts with the Get button alone; left active, these two would lie over it
        // and compete for its taps.
        more.Button.SceneObject.SetActive(false);
        complete.Button.SceneObject.SetActive(false);
    }

    // ----- settings -----

    internal static void BuildPreferences(SceneObject root)
    {
        // The tallest card. Its parts form a column 600 wide: three switch rows, the language row,
        // a grid of eight buttons and the login button.
        var f = UIBuild.PopupWindow(root, 660, 1060, cardY: 40, cardTakesTouches: true);
        var w = f.Window;
        var title = UIBuild.Ribbon(w, "TitleLabel", 480, 557);
        var cross = UIBuild.CloseCross(w, 300, 540);
        var id = UIBuild.Paragraph(w, "IDLabel", "", 22, 600, 30, 0, 478, UIBuild.Muted);
        var cloud = UIBuild.Paragraph(w, "CloudLabel", "", 20, 600, 30, 0, 448, UIBuild.Muted);
        // Added before the rows are built, because from here on parts and click handlers are
        // assigned to it along the way.
        var popup = root.AddComponent<PreferencesPopup>();

        // The rows step down by 92 (375, 283, 191), and the language row at 99 continues the step.
        // A new row means shifting what follows.
        var (bgmLabel, bgm) = UIBuild.SwitchRow(w, "BGM", "icon_music", 375, 600);
        var (soundLabel, sound) = UIBuild.SwitchRow(w, "Sound", "icon_sound", 283, 600);
        var (notiLabel, push) = UIBuild.SwitchRow(w, "Push", "icon_bell", 191, 600);
        popup.BGMLabel = bgmLabel;
        popup.SoundLabel = soundLabel;
        popup.NotiLabel = notiLabel;
        (popup.BGMOnSprite, popup.BGMOnLabel, popup.BGMOffLabel, popup.BGMOffSprite, popup.BGMSprite) =
            (bgm.OnSprite, bgm.OnLabel, bgm.OffLabel, bgm.OffSprite, bgm.ButtonSprite);
        (popup.SoundOnSprite, popup.SoundOnLabel, popup.SoundOffLabel, popup.SoundOffSprite, popup.SoundSprite) =
            (sound.OnSprite, sound.OnLabel, sound.OffLabel, sound.OffSprite, sound.ButtonSprite);
        (popup.PushOnSprite, popup.PushOnLabel, popup.PushOffLabel, popup.PushOffSprite, popup.PushSprite) =
            (push.OnSprite, push.OnLabel, push.OffLabel, push.OffSprite, push.ButtonSprite);
        bgm.Button.AddClick(popup.BGMButtonClick);
        sound.Button.AddClick(popup.SoundButtonClick);
        push.Button.AddClick(popup.NotiButtonClick);

        // The language row: a band with the globe, the caption and the language in use in its own script.
        var lang = UIBuild.Sprite(w, "LanguageButton", "row_band", 600, 84, 3, At(0, 99), sliced: true, atlas: UIBuild.Dialogs);
        // The band is built as a plain picture, so the collider and the button that make it react
        // to taps are added by hand.
        lang.SceneObject.AddComponent<UIBoxCollider>();
        var langButton = lang.SceneObject.AddComponent<TQButton>();
        UIBuild.Sprite(lang.SceneObject, "LanguageIcon", "icon_globe", 56, 56, 4, At(-252, 0), atlas: UIBuild.Dialogs);
        var langTitle = UIBuild.Paragraph(lang.SceneObject, "LanguageTitleLabel", "", 30, 250, 60, -90, 2);
        langTitle.Alignment = UILabelAlignment.Left;
        var langName = UIBuild.Paragraph(lang.SceneObject, "LanguageLabel", "", 30, 220, 60, 132, 2, UIBuild.Teal);
        // Caption and language name are aligned to opposite ends. Their boxes overlap slightly, 22
        // to 35, so it is the alignment that keeps short texts apart.
        langName.Alignment = UILabelAlignment.Right;
        UIBuild.Sprite(lang.SceneObject, "LanguageArrow", "icon_arrow", 34, 34, 4, At(272, 0));
        langButton.AddClick(popup.LanguageButtonClick);

        (UILabel, TQButton) Grid(string name, string face, int column, int row, string? icon)
        {
            // Column 0 is the left one, any other the right; rows count down from 0 in steps of
            // 100. The review button at column 1, row 3 lands at 152, -305. Two buttons of 296 at
            // -152 and 152 span the same 600 as the rows above.
            float x = column == 0 ? -152 : 152, y = -5 - row * 100;
            var b = UIBuild.CaptionButton(w, name, face, 296, 88, x, y, "", 28);
            if (icon != null)
            {
                // The icons come from more than one atlas, so the right one is looked up by name.
                // The icon ends at x -88 and the narrowed caption starts at -78 (22 less half of
                // 200), so long texts stay off it. With no icon the caption keeps the helper's
                // placement.
                UIBuild.Sprite(b.Button.SceneObject, name + "Icon", icon, 48, 48, 8, At(-112, 2), atlas: UIBuild.AtlasOf(icon));
                b.Caption.Width = 200;
                b.Caption.Transform.LocalPosition = At(22, 4);
            }
            return (b.Caption, b.Button);
        }

        var (stoneLabel, stone) = Grid("MagicStoneButton", "btn_gold", 0, 0, "icon_gem");
        var (couponLabel, coupon) = Grid("CouponButton", "btn_red", 1, 0, "icon_ticket_code");
        var (rankingLabel, ranking) = Grid("RankingButton", "btn_teal", 0, 1, "icon_podium");
        var (achieveLabel, achieve) = Grid("AchievementButton", "btn_teal", 1, 1, "icon_trophy");
        var (saveLabel, save) = Grid("SaveDataButton", "btn_teal", 0, 2, "icon_cloud");
        var (loadLabel, load) = Grid("LoadDataButton", "btn_teal", 1, 2, "icon_cloud");
        var (vocLabel, voc) = Grid("VocButton", "btn_gray", 0, 3, "icon_mail");
        var (reviewLabel, review) = Grid("ReviewButton", "btn_gray", 1, 3, "icon_heart_star");
        // Sits under the grid: the last row ends at -349 and this button starts at -370.
        var login = UIBuild.CaptionButton(w, "GoogleLoginButton", "btn_gray", 600, 80, 0, -410, "", 28);
        // The star at the left end, the caption in the rest of the button (long in some languages).
        UIBuild.Sprite(login.Button.SceneObject, "LoginIcon", "icon_star", 44, 44, 8, At(-256, 2));
        login.Caption.Width = 480;
        login.Caption.Transform.LocalPosition = At(26, 4);
        popup.TitleLabel = title;
        popup.IDLabel = id;
        popup.CloudLabel = cloud;
        popup.LanguageLabel = langName;
        popup.LanguageTitleLabel = langTitle;
        popup.MagicStoneLabel = stoneLabel;
        popup.CouponLabel = couponLabel;
        popup.RankingLabel = rankingLabel;
        popup.AchievementLabel = achieveLabel;
        popup.SaveDataLabel = saveLabel;
        popup.LoadDataLabel = loadLabel;
        popup.VOCLabel = vocLabel;
        popup.ReviewLabel = reviewLabel;
        popup.LoginLabel = login.Caption;
        popup.MainBackgroundSprite = f.Card;
        // Each button is paired by hand with its method, and all of them are plain TQButtons, so a
        // mix-up here would compile and open the wrong function.
        stone.AddClick(popup.MagicStoneButtonClick);
        coupon.AddClick(popup.CouponButtonClick);
        ranking.AddClick(popup.RankingButtonClick);
        achieve.AddClick(popup.AchievementClick);
        save.AddClick(popup.SaveDataClick);
        load.AddClick(popup.LoadDataClick);
        voc.AddClick(popup.VocButtonClick);
        review.AddClick(popup.ReviewButtonClick);
        login.Button.AddClick(popup.GoogleLoginButtonClick);
        cross.AddClick(popup.ClosePopup);
    }

    // ----- language choice -----

    internal static void BuildLanguage(SceneObject root)
    {
        // Prepares the frame of the list and its scrolling area; the rows are not created here,
        // the popup only receives their template.
        var f = UIBuild.PopupWindow(root, 640, 780, cardTakesTouches: true);
        var title = UIBuild.Ribbon(f.Window, "TitleLabel", 460, 387);
        var cross = UIBuild.CloseCross(f.Window, 290, 370);
        var cells = UIBuild.Child(f.Window, "CellPanel", At(0, -10));
        var panel = cells.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.Rect;
        // Centre and size of the visible area. Rows are 576 wide, leaving 22 on each side, and 96
        // high, so six whole rows fit into 660 and a seventh is cut off and has to be scrolled to.
        panel.BaseClipRegion = new Vector4(0, 0, 620, 660);
        var scroll = cells.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollMovement.Vertical;
        // A list short enough to fit stays still instead of being dragged about.
        scroll.DisableDragIfFits = true;
        var popup = root.AddComponent<LanguagePopup>();
        popup.TitleLabel = title;
        popup.CellPanel = panel;
        // Loaded while the popup is being built, which is why the row must already be registered
        // under this path.
        popup.CellObject = Resources.LoadTemplate(LanguageCellPath);
        popup.MainBackgroundSprite = f.Card;
        cross.AddClick(popup.ClosePopup);
    }

    /// <summary>
    /// One row of the language list. Picture, collider, button and cell component all sit on the
    /// root itself, so the whole row takes the tap.
    /// </summary>
    private static void BuildLanguageCell(SceneObject root)
    {
        var back = root.AddComponent<UISprite>();
        back.Atlas = UIBuild.Dialogs;
        back.SpriteName = "backUI_4";
        // Sliced, so the picture stretches to the row's size without distorting its corners.
        back.Type = UISpriteType.Sliced;
        back.SetSize(576, 96);
        back.Depth = 2;
        root.AddComponent<UIBoxCollider>();
        var button = root.AddComponent<TQButton>();
        var label = UIBuild.Paragraph(root, "LanguageLabel", "", 38, 456, 70, 0, 3, UIBuild.Ink, 3);
        var cell = root.AddComponent<LanguageCellObject>();
        cell.LanguageLabel = label;
        cell.BackgroundSprite = back;
        cell.Button = button;
        // The tap goes to the row's own cell component and not to the popup, so a row handles its
        // own choice.
        button.AddClick(cell.ClickButton);
    }
}
