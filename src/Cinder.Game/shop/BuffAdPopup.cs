using Cinder.Engine;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The offer of one store buff for a rewarded ad. A watched ad lengthens the buff and closes the
/// offer; an ad refused by the abuse guard, skipped or failed grants nothing and leaves it open.
/// </summary>
public sealed class BuffAdPopup : DialogPopup
{
    public UILabel? TextLabel;
    public UILabel? CloseLabel;
    public UILabel? ShowADLabel;
    /// <summary>The offered buff's picture.</summary>
    public UISprite? BuffSprite;

    /// <summary>The buff pictures by store-buff kind (speed, gold, automatic sword, automatic heal).</summary>
    public static readonly string[] BuffPictures = ["ui_buffSprite1", "ui_buffSprite2", "ui_buffSprite3", "ui_buffSprite4"];

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        if (CloseLabel != null) CloseLabel.Text = T(TextKeys.Common_Close);
        if (ShowADLabel != null) ShowADLabel.Text = T(TextKeys.TreasurePopup_ButtonText2);
        LanguageFont(CloseLabel, ShowADLabel, TextLabel);
    }

    public override void EnablePopup() => FillOffer();

    /// <summary>The offer line for the buff of the latest tap, with the minutes the ad adds to it.</summary>
    public void FillOffer()
    {
        var type = Dm.m_eNowBuffType;
        (string outer, string inner)? keys = type switch
        {
            DefineEnum.StoreBuffType.GameSpeed => (TextKeys.BuffAddText2, TextKeys.Popup_BuffAd_buffText4),
            DefineEnum.StoreBuffType.Gold => (TextKeys.BuffAddText2, TextKeys.Popup_BuffAd_buffText5),
            DefineEnum.StoreBuffType.AutoSword => (TextKeys.BuffAddText2, TextKeys.Popup_BuffAd_buffText2),
            DefineEnum.StoreBuffType.AutoHeal => (TextKeys.BuffAddText1, TextKeys.Popup_BuffAd_buffText3),
            _ => null,
        };
        if (keys is not { } k) return;
        if (TextLabel != null) TextLabel.Text = Format(k.outer, T(k.inner), Dm.AdBuffSeconds(type) / 60);
        UIBuild.SetPicture(BuffSprite, BuffPictures[(int)type]);
    }

    /// <summary>The watch-ad button.</summary>
    public void ViewAd()
    {
        ClickSound();
        Dm.mAdPlayTime = Time.RealtimeSinceStartup;
        TQAds.instance.ShowRewardAD(OnAdsShowBuffResultCallback);
    }

    /// <summary>The ad's result, once per ad.</summary>
    public void OnAdsShowBuffResultCallback(TQAds.TQRewardAdResultType result)
    {
        if (Dm.ApplyBuffAdResult(result == TQAds.TQRewardAdResultType.Finished))
        {
            ClosePopup();
            return;
        }
        TextNotice(TextKeys.ADImpossible);
    }

    public void Close() => ClosePopup();
}
