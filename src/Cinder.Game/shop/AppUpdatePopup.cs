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

    /// <summary>
    /// Opens the store page of the update and ends the game. The page is the one the server named
    /// (an https page, or a store-app address as its https listing), else the game's own listing;
    /// when it cannot be opened the player is told so and the notice stays, to be closed.
    /// </summary>
    public void UpdateGoGo()
    {
        var dm = Dm;
        var page = StorePages.DesktopPage(dm.marketURL);
        if (page == null)
        {
            Log.Warn("TarquellGames The update address the server named is not a store page; the game's own listing is opened");
            page = StorePages.GamePage;
        }
        if (!StorePages.Open(page)) return;
        dm.bSignFlag = true;
        TQModel.TQUtil.Quit();
    }

    public void Cancel()
    {
        Dm.bSignFlag = true;
        ClosePopup();
    }
}
