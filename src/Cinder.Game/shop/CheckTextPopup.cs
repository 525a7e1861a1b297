using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>A message that closes only once its check box is ticked; OK without the tick asks for it in a toast.</summary>
public sealed class CheckTextPopup : DialogPopup
{
    public UILabel? TextLabel;
    public UILabel? OKLabel;
    public UILabel? CheckLabel;
    /// <summary>The tick of the check box; shown means ticked.</summary>
    public SceneObject? CheckObject;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        if (OKLabel != null) OKLabel.Text = T(TextKeys.Common_Okay);
        if (CheckLabel != null) CheckLabel.Text = T(TextKeys.CheckText);
        LanguageFont(TextLabel, OKLabel, CheckLabel);
        CheckObject?.SetActive(false);
    }

    /// <summary>Puts the finished message in.</summary>
    public void Setting(string text)
    {
        if (TextLabel != null) TextLabel.Text = text ?? "";
    }

    public bool Ticked => CheckObject?.ActiveSelf == true;

    public void ClickCheck() => CheckObject?.SetActive(!Ticked);

    public void ClickOk()
    {
        if (Ticked) ClosePopup();
        else Manager.CreateToast(T(TextKeys.CheckPleaseText), false);
    }
}
