/*
 * Runs two dialogs for claiming free magic stones: a hub with two timed rows and an offerwall row,
 * and a detail view for one timed source. The hub draws its rows when opened and polls them in
 * UpdatePopup; its first two buttons create the detail view and pass it the source through
 * Setting. The detail view redraws its wait on every update and makes the claim. Counts and waits
 * live in the data manager, which both dialogs read anew at each draw, so a claim made in the
 * detail view reaches the hub on its next update.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The hub of the free magic stones: the stone factory (a small claim again after a minute), the
/// video source (a larger claim for a rewarded ad) and the offerwall. Each timed row shows its
/// state and a badge while it can be claimed, redrawn whenever the seconds of its wait change.
/// All times are network time.
/// </summary>
public sealed class FreeMagicStonePopup : DialogPopup, IPopupOpening
{
    public UILabel? TitleLabel;
    public UILabel?[] ButtonTitleLabels = new UILabel?[3];
    public UILabel?[] ButtonCommentLabels = new UILabel?[3];
    /// <summary>
    /// Two badges against three labels: only rows 0 and 1 have a wait, the offerwall row has none.
    /// </summary>
    public SceneObject?[] NotiSprites = new SceneObject?[2];
    /// <summary>
    /// The seconds part (0 to 59) of the wait last drawn for each timed row; UpdatePopup compares
    /// against it to decide on a redraw.
    /// </summary>
    public int[] FactoryBackup = new int[2];
    /// <summary>
    /// Set once the used-up text of row 0 or row 1 has been drawn, so that UpdatePopup does not
    /// draw it again on each update.
    /// </summary>
    public bool GetPossible1Flag, GetPossible2Flag;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        LanguageFont(TitleLabel);
        LanguageFont(ButtonTitleLabels);
        LanguageFont(ButtonCommentLabels);
        if (ButtonTitleLabels[0] != null) ButtonTitleLabels[0]!.Text = T("OfferwallButtonText1");
        // The video source has a title of its own (the factory's would name the wrong source).
        if (ButtonTitleLabels[1] != null) ButtonTitleLabels[1]!.Text = T("OfferwallButtonText3");
        if (ButtonTitleLabels[2] != null) ButtonTitleLabels[2]!.Text = T("OfferwallButtonText5");
        // The offerwall row gets its comment here because Setting and UpdatePopup write only rows
        // 0 and 1.
        if (ButtonCommentLabels[2] != null) ButtonCommentLabels[2]!.Text = T("OfferwallButtonText7");
    }

    /// <summary>
    /// The argument is ignored; the rows depend only on the stored counts and waits.
    /// </summary>
    public void Opening(object? argument) => Setting();

    public void Setting()
    {
        if (TitleLabel != null) TitleLabel.Text = T("OfferwallButtonText");
        for (int row = 0; row < 2; row++)
        {
            FactoryBackup[row] = 0;
            var r = Remain(row);
            // A count of zero means no claims are left today, whatever the wait says, so it is
            // tested before the wait is drawn.
            if (Count(row) != 0) DrawWaiting(row, r);
            else DrawUsedUp(row);
            FactoryBackup[row] = r.Seconds;
        }
    }

    /// <summary>
    /// Row 0 is the factory and any other row the video source; Max uses the same mapping, and the
    /// two must agree.
    /// </summary>
    private static DefineEnum.FreeFactoryType Type(int row) => row == 0 ? DefineEnum.FreeFactoryType.MagicStone : DefineEnum.FreeFactoryType.MagicStone_AD;

    private static int Max(int row) => row == 0 ? CommonHeader.FreeMagicStoneFactoryDailyMaxCount : CommonHeader.FreeMagicStoneVideoADDailyMaxCount;

    private int Count(int row) => Dm.FreeStoneCount(Type(row));

    private TimeSpan Remain(int row) => DataManager.FreeStoneRemain(Dm.FreeStoneWait(Type(row)), DataManager.NetworkTimeNow());

    private void DrawWaiting(int row, TimeSpan r)
    {
        // An elapsed wait is not enough: until the network clock is ready the row keeps its
        // waiting text and its badge stays hidden.
        bool ready = DataManager.FreeStoneReady(r) && DataManager.FreeStoneClockReady;
        var label = ButtonCommentLabels[row];
        // Minutes and Seconds are the parts of the span, so 75 seconds left shows as 1 and 15. A
        // span below zero has negative parts, which are raised to 0; this shows when the wait is
        // over but the clock is not ready.
        if (label != null) label.Text = ready ? Format("FactoryReward2Text", Max(row)) : Format("FactoryReward1Text", Max(row), Math.Max(0, r.Minutes), Math.Max(0, r.Seconds));
        NotiSprites[row]?.SetActive(ready);
    }

    private void DrawUsedUp(int row)
    {
        if (ButtonCommentLabels[row] is { } label) label.Text = Format("FactoryReward3Text", Max(row));
        if (row == 0) GetPossible1Flag = true;
        else GetPossible2Flag = true;
        NotiSprites[row]?.SetActive(false);
    }

    public override void UpdatePopup()
    {
        for (int row = 0; row < 2; row++)
        {
            if (Count(row) != 0)
            {
                var r = Remain(row);
                // Only the seconds part is compared, which changes at each tick of a running wait:
                // from 1:00 to 0:59 it goes from 0 to 59. While it stays the same, the label and
                // badge are left alone.
                if (r.Seconds == FactoryBackup[row]) continue;
                DrawWaiting(row, r);
                FactoryBackup[row] = r.Seconds;
            }
            else if (!(row == 0 ? GetPossible1Flag : GetPossible2Flag)) DrawUsedUp(row);
        }
    }

    /// <summary>The factory button: its detail view, then an interstitial.</summary>
    public void ClickButton1()
    {
        ClickSound();
        OpenDetail(DefineEnum.FreeFactoryType.MagicStone);
        TQAds.instance.InterstitialShow();
    }

    /// <summary>The video button: its detail view.</summary>
    public void ClickButton2()
    {
        ClickSound();
        OpenDetail(DefineEnum.FreeFactoryType.MagicStone_AD);
    }

    /// <summary>The offerwall button.</summary>
    public void ClickButton3()
    {
        ClickSound();
        Model.TQOfferwall.ShowTapjoy();
    }

    /// <summary>
    /// The new dialog has no source until Setting gives it one. If the manager returns null,
    /// nothing opens and the call is dropped.
    /// </summary>
    private static void OpenDetail(DefineEnum.FreeFactoryType type) =>
        Manager.CreatePopup<FreeMagicStonePopup2>(DefineEnum.PopupType.FreeMagicStonePopup2)?.Setting(type);

    public void ExitButton()
    {
        Dm.GamePause(false);
        ClosePopup();
    }
}

/// <summary>
/// The detail view of one timed source: the wait or the time to the daily refill, the claims left
/// today and the claim button (grey while no claim is possible; it stays clickable). The factory
/// pays at once; the video source asks first, then pays for a watched ad after the abuse guard.
/// Nothing is paid before network time is known.
/// </summary>
public sealed class FreeMagicStonePopup2 : DialogPopup
{
    public UILabel? TitleLabel, ReaminTimeLabel, TodayCountLabel, CommentLabel, ButtonLabel;
    public SceneObject? buttonObject;
    public UISprite? ButtonSprite;
    public UISprite? SourceSprite;
    public DefineEnum.FreeFactoryType mType;
    /// <summary>
    /// The coming midnight in network time, worked out again at each draw.
    /// </summary>
    public DateTime NextDay;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        LanguageFont(TitleLabel, ReaminTimeLabel, TodayCountLabel, CommentLabel, ButtonLabel);
        if (ButtonLabel != null) ButtonLabel.Text = T("Common_Get");
    }

    public void Setting(DefineEnum.FreeFactoryType type)
    {
        mType = type;
        if (TitleLabel != null) TitleLabel.Text = T(type == Cinder.Game.State.DefineEnum.FreeFactoryType.MagicStone_AD ? "OfferwallButtonText3" : "OfferwallButtonText1");
        UIBuild.SetPicture(SourceSprite, type == Cinder.Game.State.DefineEnum.FreeFactoryType.MagicStone_AD ? "icon_video" : "icon_factory");
        // Draw refuses a type other than the two timed sources, and then the count and comment
        // labels keep their old text.
        if (!Draw()) return;
        if (TodayCountLabel != null) TodayCountLabel.Text = Format("OfferwallButtonTitle2_5Text", Dm.FreeStoneCount(mType));
        if (CommentLabel != null) CommentLabel.Text = T(mType == Cinder.Game.State.DefineEnum.FreeFactoryType.MagicStone ? "OfferwallButtonTitle2_6Text" : "OfferwallButtonTitle3_1Text");
    }

    public override void UpdatePopup() => Draw();

    /// <summary>
    /// Shows the time to midnight when the count is zero, else the claim text or the wait, and
    /// tints the button to match. Returns false, changing nothing, for an unsupported type.
    /// </summary>
    private bool Draw()
    {
        if (mType is not (DefineEnum.FreeFactoryType.MagicStone or DefineEnum.FreeFactoryType.MagicStone_AD)) return false;
        var now = DataManager.NetworkTimeNow();
        var next = now.AddDays(1);
        // Adding the day before taking the date lets month and year roll over. At 22:30:15 on 31
        // January this gives 1 February 00:00, so 1, 29 and 45 are shown.
        NextDay = new DateTime(next.Year, next.Month, next.Day);
        string colour;
        if (Dm.FreeStoneCount(mType) == 0)
        {
            var left = NextDay - now;
            Set(Format("FactoryReward10Text", left.Hours, left.Minutes, left.Seconds));
            colour = "777777";
        }
        else
        {
            var r = DataManager.FreeStoneRemain(Dm.FreeStoneWait(mType), now);
            if (DataManager.FreeStoneReady(r) && DataManager.FreeStoneClockReady)
            {
                Set(T("FactoryReward11Text"));
                colour = "FFFFFF";
            }
            else
            {
                Set(Format("FactoryReward4Text", Math.Max(0, r.Minutes), Math.Max(0, r.Seconds)));
                colour = "777777";
            }
        }
        if (ButtonSprite != null)
        {
            ButtonSprite.Color = TQModel.TQUtil.hexToColor(colour);
            // The button keeps a colour for each of these states, so all three take the tint;
            // otherwise hovering or pressing could bring back another colour.
            if (ButtonSprite.GetComponent<TQButton>() is { } b) b.DefaultColor = b.HoverColor = b.PressedColor = ButtonSprite.Color;
        }
        return true;
    }

    private void Set(string text)
    {
        // Draw runs on every update, so the label is assigned only when its text really differs.
        if (ReaminTimeLabel != null && ReaminTimeLabel.Text != text) ReaminTimeLabel.Text = text;
    }

    /// <summary>The claim button.</summary>
    public void ClickButton1()
    {
        ClickSound();
        // The grey tint does not disable the button, so this check is what stops a claim that is
        // not due, for both sources.
        if (!Dm.FreeStoneClaimable(mType)) return;
        if (mType == Cinder.Game.State.DefineEnum.FreeFactoryType.MagicStone)
        {
            Dm.ClaimFactoryStones();
            TextNotice2("GetMagicStoneText", CommonHeader.FreeMagicRewardValue);
            // Draw does not write the count label, so it is refreshed here after the claim.
            if (TodayCountLabel != null) TodayCountLabel.Text = Format("OfferwallButtonTitle2_5Text", Dm.FreeStoneCount(mType));
            return;
        }
        var select = Manager.CreatePopup<SelectPopup>(DefineEnum.PopupType.SelectPopup);
        if (select == null)
        {
            Log.Warn("TarquellGames The question dialog is not available; the video claim is not offered");
            return;
        }
        // Nothing is paid at this point; the claim continues in BonusYes or ends in BonusNo.
        select.Setting(T("BonusGetText"), T("LittleADMagicStoneRewardText"), false, BonusYes, BonusNo, true);
        select.SetButtonTexts(T("NextButton_RightNowRevivalText2"), T("Common_Close"));
    }

    private static void TextNotice2(string key, int value) =>
        Manager.CreateTextPopup(Format(key, value), false, DefineEnum.PopupAddType.Overlap);

    public void BonusYes()
    {
        // The start time is stored before the ad is requested, so it is already set when the
        // result callback runs.
        Dm.mAdPlayTime = Time.RealtimeSinceStartup;
        TQAds.instance.ShowRewardAD(OnAdsShowResultCallBack);
    }

    public void BonusNo() => Manager.DeleteSelectPopup(DefineEnum.PopupType.SelectPopup);

    public void OnAdsShowResultCallBack(TQAds.TQRewardAdResultType result)
    {
        // The guard is checked before the result, so a failed guard shows its notice even for a
        // finished ad.
        if (!Dm.AdGuardPasses())
        {
            TextNotice("ADImpossible");
            return;
        }
        // The claim is tried only for a finished ad, as the first test cuts the second short. If
        // either fails, the method ends without a notice and does not remove the question.
        if (result != TQAds.TQRewardAdResultType.Finished || !Dm.ClaimVideoStones()) return;
        Manager.DeleteSelectPopup(DefineEnum.PopupType.SelectPopup);
        TextNotice2("GetMagicStoneText", CommonHeader.FreeMagicStoneVideoADRewardValue);
        // Redraws the whole view, including the count that the claim has changed.
        Setting(mType);
    }

    public void ExitButton()
    {
        Dm.GamePause(false);
        ClosePopup();
    }
}
