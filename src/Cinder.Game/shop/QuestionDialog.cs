using Cinder.Engine.Scene;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The face the question dialogs share: an optional title, a comment, and either one OK button or
/// a yes and a no button, with the opener's yes and no handlers.
/// </summary>
public abstract class QuestionDialog : DialogPopup
{
    public delegate void ButtonDelegate();

    public ButtonDelegate? mYesDelegate;
    public ButtonDelegate? mNoDelegate;
    public TQLabel? SelectTitleLabel;
    public TQLabel? SelectCommentLabel;
    public TQLabel? OkaySingleButtonLabel;
    public TQLabel? OkayMultiLabel;
    public TQLabel? NoButtonLabel;
    public SceneObject? MultiOkay;
    public SceneObject? MultiCancel;
    public SceneObject? SingleOkay;

    /// <summary>How the dialog comes on screen.</summary>
    protected abstract DefineEnum.PopupAnimationType Appearance { get; }

    public override void InitializePopup()
    {
        BindDialogParts(Appearance);
        // The captions start with the usual words; openers may write their own over them.
        OkaySingleButtonLabel?.ForceText(T(TextKeys.Common_Okay));
        OkayMultiLabel?.ForceText(T(TextKeys.Common_Okay));
        NoButtonLabel?.ForceText(T(TextKeys.Common_Close));
        LanguageFont(SelectTitleLabel?.GetUILabel(), SelectCommentLabel?.GetUILabel(), OkaySingleButtonLabel?.GetUILabel(),
            OkayMultiLabel?.GetUILabel(), NoButtonLabel?.GetUILabel());
    }

    /// <summary>Shows the title when there is one and the comment, keeps the handlers, and shows one OK button or yes and no.</summary>
    protected void SetQuestion(string? title, string comment, bool single, ButtonDelegate? yes, ButtonDelegate? no)
    {
        if (SelectTitleLabel != null)
        {
            bool hasTitle = !string.IsNullOrEmpty(title);
            SelectTitleLabel.SceneObject.SetActive(hasTitle);
            if (hasTitle) SelectTitleLabel.ForceText(title!);
        }
        SelectCommentLabel?.ForceText(comment ?? "");
        mYesDelegate = yes;
        mNoDelegate = no;
        SingleOkay?.SetActive(single);
        MultiOkay?.SetActive(!single);
        MultiCancel?.SetActive(!single);
    }

    /// <summary>Writes the yes caption on both yes buttons and the no caption; a null caption is kept.</summary>
    protected void WriteCaptions(string? yes, string? no)
    {
        if (yes != null)
        {
            OkayMultiLabel?.ForceText(yes);
            OkaySingleButtonLabel?.ForceText(yes);
        }
        if (no != null) NoButtonLabel?.ForceText(no);
    }

    public abstract void ClickYesButton();

    public abstract void ClickNoButton();

    /// <summary>Runs the no handler, or closes when there is none.</summary>
    public void DeleteMethod()
    {
        if (mNoDelegate != null) mNoDelegate();
        else ClosePopup();
    }
}
