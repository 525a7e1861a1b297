using Cinder.Engine;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The new-version notice of the sign-in: OK opens the store page the server named and ends the
/// application; Cancel plays on. Both release the title's start button.
/// </summary>
public sealed class AppUpdatePopup : DialogPopup
{
    public UILabel? MainText;
    public UILabel? OkLabel;
    public UILabel? CancelLabel;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        if (MainText != null) MainText.Text = T(TextKeys.Popup_NewUpdateText);
        if (OkLabel != null) OkLabel.Text = T(TextKeys.Common_Okay);
        if (CancelLabel != null) CancelLabel.Text = T(TextKeys.Common_Close);
        LanguageFont(MainText, OkLabel, CancelLabel);
    }

    public void UpdateGoGo()
    {
        var dm = Dm;
        // The address comes from the server: only a web or store-page address is opened.
        if (IsStoreAddress(dm.marketURL)) Application.OpenUrl(dm.marketURL);
        else Log.Warn($"TarquellGames The update address \"{dm.marketURL}\" is not a store page; nothing is opened");
        dm.bSignFlag = true;
        TQModel.TQUtil.Quit();
    }

    public void Cancel()
    {
        Dm.bSignFlag = true;
        ClosePopup();
    }

    /// <summary>An absolute https or store-page (market) address; plain http is refused.</summary>
    public static bool IsStoreAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "market";
}
