using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

/// <summary>The popups and toasts the rules open.</summary>
public interface IPopupService
{
    /// <summary>Shows a toast of already looked-up text.</summary>
    void CreateToast(string text, bool bottom);

    /// <summary>Removes the toast on screen, if any.</summary>
    void DeletePrevToast();

    /// <summary>Opens the review dialog; null when it cannot be opened.</summary>
    IReviewPopup? OpenReviewPopup();

    /// <summary>Closes the open popup of that kind.</summary>
    void CloseSelectPopup(DefineEnum.PopupType type);

    /// <summary>Opens the milestone reward popup, which shows and grants the list.</summary>
    void OpenHudleRewardPopup(List<HudleRewardInfo> rewards);

    /// <summary>Opens the popup that tells what a coupon or the daily connect reward gave; null when it cannot be opened.</summary>
    ICouponResultPopup? OpenCouponResultPopup();
}

/// <summary>What a redeemed coupon gave, told to the player; with a restart, its OK starts the game over.</summary>
public interface ICouponResultPopup
{
    void TextSetting(string comment);

    bool ResetFlag { get; set; }
}

/// <summary>The review dialog: a comment and one or two buttons.</summary>
public interface IReviewPopup
{
    void Setting(string title, string comment, bool single, Action yes, Action? no);

    /// <summary>Sets the button captions by text key.</summary>
    void ButtonTextSetting(string yesKey, string noKey);
}

/// <summary>The milestone reward popup: shows a reward list and grants it.</summary>
public interface IHudleRewardPopup
{
    void RewardSetting(List<HudleRewardInfo> rewards);
}

/// <summary>Texts of the current language by key.</summary>
public interface ITextLookup
{
    /// <summary>The text of the key; the key itself when it is missing.</summary>
    string GetText(string key);
}
