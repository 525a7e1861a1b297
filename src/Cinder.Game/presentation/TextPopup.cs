using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// The plain message box: an already looked-up message and an OK button that closes it. A fresh
/// copy of its template is made for every request and destroyed when it closes.
/// </summary>
public sealed class TextPopup : PopupBase
{
    public UILabel? TextLabel;
    public UILabel? OKLabel;
    public UILabel? CancelLabel;

    public override void InitializePopup()
    {
        BindWindowParts(DefineEnum.PopupAnimationType.Scale2);
        var texts = TQTextLanguage.TextManager.instance;
        if (OKLabel != null) OKLabel.Text = texts.GetText(TextKeys.Common_Okay);
        texts.SetFont(TextLabel);
        texts.SetFont(OKLabel);
        texts.SetFont(CancelLabel);
    }
}
