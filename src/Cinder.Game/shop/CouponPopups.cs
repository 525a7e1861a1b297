using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The coupon screen: a code field, Send and Cancel. Send upper-cases the field's text (an
/// untouched field sends its initial text), raises the busy indicator and sends the coupon request;
/// the reply handler reports the result above this popup, which stays open for another try.
/// </summary>
public sealed class CouponPopup : DialogPopup
{
    public UIInput? CouponLabel;
    public UILabel? CouponTitleLabel;
    public UILabel? CancelLabel;
    public UILabel? OkLabel;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        if (OkLabel != null) OkLabel.Text = T("Popup_Coupon_CompleteButtontText");
        if (CancelLabel != null) CancelLabel.Text = T("Popup_Coupon_Cancel");
        if (CouponLabel != null) CouponLabel.DefaultText = T("Popup_Coupon_NumberText");
        if (CouponTitleLabel != null) CouponTitleLabel.Text = T("Common_Coupon");
        LanguageFont(OkLabel, CancelLabel, CouponTitleLabel, CouponLabel?.Label);
    }

    /// <summary>The field's text as it stands: what was typed, else the initial text.</summary>
    public string FieldText => CouponLabel is { } f ? (f.Value.Length > 0 ? f.Value : f.DefaultText) : "";

    public void CouponOkClick()
    {
        var code = FieldText.ToUpperInvariant();
        // The spinner goes up first: an offline send answers inside the send.
        Indicator.SetIndicator(true);
        var request = new Web_Coupon(null) { couponText = code };
        TQNetwork.NetworkManager.instance.Web_Request(request, false);
        ClickSound();
    }
}

/// <summary>
/// What a redeemed coupon granted, as a manual coupon result or as the daily connect reward's
/// announcement; after a wave jump its OK restarts the game flow from the logo.
/// </summary>
public sealed class CouponTextPopup : DialogPopup, ICouponResultPopup
{
    public UILabel? TextLabel;
    public UILabel? TodayLabel;
    public UILabel? TitleLabel;
    public UILabel? CloseLabel;
    public SceneObject? TodaySprite;
    public bool ResetFlag { get; set; }

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        bool today = Dm.mCouponPopupTodayRewardUseFlag;
        if (TitleLabel != null) TitleLabel.Text = T(today ? "TodayRewardCouponTitleText" : "Common_Coupon");
        TodaySprite?.SetActive(today);
        if (CloseLabel != null) CloseLabel.Text = T(TextKeys.Common_Okay);
        LanguageFont(TextLabel, TodayLabel, TitleLabel, CloseLabel);
    }

    public void TextSetting(string comment)
    {
        bool today = Dm.mCouponPopupTodayRewardUseFlag;
        TextLabel?.SceneObject.SetActive(!today);
        TodayLabel?.SceneObject.SetActive(today);
        var label = today ? TodayLabel : TextLabel;
        if (label != null) label.Text = comment;
    }

    /// <summary>The text shown now (whichever label is in use).</summary>
    public string ShownText => (Dm.mCouponPopupTodayRewardUseFlag ? TodayLabel : TextLabel)?.Text ?? "";

    public void OkButton()
    {
        if (ResetFlag)
        {
            Scenes.Load("Logo");
            return;
        }
        ClosePopup();
    }
}

/// <summary>
/// The full-screen banner of a sibling game: a tap reports the click to the statistics logger and
/// opens the game's store page; closing (button or back key) resumes the game.
/// </summary>
public sealed class BannerPopup : DialogPopup
{
    public const string AppName = "cindermarch";
    public bool VexmoorFlag;
    public UISprite? BannerSprite;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        DeleteDelegate = DeleteMethod;
    }

    public void VexmoorBannerSetting()
    {
        VexmoorFlag = true;
        UIBuild.SetPicture(BannerSprite, "vexmoorAd");
    }

    public string EventLabel => VexmoorFlag ? "bigbanner_marrowvale" : "bigbanner_quillmarsh";

    public string StorePage => StorePages.Page(Cinder.Engine.Storage.Settings.GetString(
        VexmoorFlag ? ServerSettings.MarrowvalePackageKey : ServerSettings.QuillmarshPackageKey));

    /// <summary>The statistics event of a tap: every query value is URL-encoded.</summary>
    public string EventUrl()
    {
        static string E(string s) => Uri.EscapeDataString(s);
        return ServerSettings.StatsLoggerOrigin + "/logger/event?appName=" + E(AppName)
            + "&deviceId=" + E("{" + (Dm.UniqueID ?? "") + "}") + "&osType=" + E("{and}") + "&label=" + E(EventLabel);
    }

    public void ClickBannerButton()
    {
        TQNetwork.NetworkManager.instance.Web_DirectRequest(EventUrl());
        StorePages.Open(StorePage);
        ClickSound();
    }

    public void ExitButton()
    {
        DeleteMethod();
        ClosePopup();
    }

    public void DeleteMethod() => Dm.GamePause(false);
}
