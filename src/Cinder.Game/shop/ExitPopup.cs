/*
 * Fills a confirmation dialog with localised text when it is initialised and leaves the rest to
 * two button handlers. BindDialogParts runs first, then the texts and the language font are set on
 * the label fields.
 */
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>The quit question: OK ends the application, Cancel resumes the game and closes.</summary>
public sealed class ExitPopup : DialogPopup
{
    public UILabel? ExitTopLabel;
    public UILabel? ExitTextLabel;
    public UILabel? ExitBottomLabel;
    public UILabel? ExitButtonLabel;
    public UILabel? ExitCancelLabel;
    /// <summary>The template's title ribbon.</summary>
    public UILabel? ExitRibbonLabel;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        Put(ExitTopLabel, TextKeys.Popup_ExitTitle);
        Put(ExitTextLabel, TextKeys.Popup_ExitTitle2);
        Put(ExitBottomLabel, TextKeys.Popup_ExitTitle3);
        Put(ExitButtonLabel, TextKeys.Common_Exit);
        Put(ExitCancelLabel, TextKeys.Popup_Coupon_Cancel);
        Put(ExitRibbonLabel, TextKeys.Common_Exit);
        LanguageFont(ExitRibbonLabel, ExitTopLabel, ExitTextLabel, ExitBottomLabel, ExitButtonLabel, ExitCancelLabel);
    }

    private static void Put(UILabel? label, string key)
    {
        // A label that is not bound is skipped, so a layout lacking one still opens.
        if (label != null) label.Text = T(key);
    }

    public void OKButtonClick() => TQModel.TQUtil.Quit();

    public void CancelButtonClick()
    {
        // The pause is lifted here because closing is the only other step; without this call
        // nothing in this class would resume the game.
        Dm.GamePause(false);
        ClosePopup();
    }
}
