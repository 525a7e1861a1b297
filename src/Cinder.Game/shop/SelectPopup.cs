using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

/// <summary>
/// The question dialog: an optional title, a comment, and either one OK button or a yes and a no
/// button. Yes runs the opener's yes handler (which closes the dialog when it is done); no runs
/// the no handler, or closes when there is none. Each button answers once per set-up.
/// </summary>
public sealed class SelectPopup : DialogPopup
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
    /// <summary>The corner close button: shown only where the opener lets the back key leave the question.</summary>
    public UIButton? mBackKeyButton;
    public bool YesFlag;
    public bool NoFlag;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale1);
        // The captions start with the usual words; openers may write their own over them.
        OkaySingleButtonLabel?.ForceText(T(TextKeys.Common_Okay));
        OkayMultiLabel?.ForceText(T(TextKeys.Common_Okay));
        NoButtonLabel?.ForceText(T(TextKeys.Common_Close));
        LanguageFont(SelectTitleLabel?.GetUILabel(), SelectCommentLabel?.GetUILabel(), OkaySingleButtonLabel?.GetUILabel(),
            OkayMultiLabel?.GetUILabel(), NoButtonLabel?.GetUILabel());
    }

    /// <summary>Sets the dialog up for one question.</summary>
    public void Setting(string? Title, string Comment, bool Single, ButtonDelegate? yes, ButtonDelegate? no, bool BackKeyUseFlag)
    {
        YesFlag = false;
        NoFlag = false;
        if (SelectTitleLabel != null)
        {
            bool hasTitle = !string.IsNullOrEmpty(Title);
            SelectTitleLabel.SceneObject.SetActive(hasTitle);
            if (hasTitle) SelectTitleLabel.ForceText(Title!);
        }
        SelectCommentLabel?.ForceText(Comment ?? "");
        mYesDelegate = yes;
        mNoDelegate = no;
        if (mBackKeyButton != null)
        {
            mBackKeyButton.IsEnabled = BackKeyUseFlag;
            mBackKeyButton.SceneObject.SetActive(BackKeyUseFlag);
        }
        SingleOkay?.SetActive(Single);
        MultiOkay?.SetActive(!Single);
        MultiCancel?.SetActive(!Single);
    }

    /// <summary>Writes the yes caption (both yes buttons) and the no caption; an empty text keeps a caption.</summary>
    public void SetButtonTexts(string? yes, string? no)
    {
        if (!string.IsNullOrEmpty(yes))
        {
            OkayMultiLabel?.ForceText(yes);
            OkaySingleButtonLabel?.ForceText(yes);
        }
        if (!string.IsNullOrEmpty(no)) NoButtonLabel?.ForceText(no);
    }

    public void ClickYesButton()
    {
        if (YesFlag) return;
        YesFlag = true;
        mYesDelegate?.Invoke();
    }

    public void ClickNoButton()
    {
        if (NoFlag) return;
        NoFlag = true;
        DeleteMethod();
    }

    public void DeleteMethod()
    {
        if (mNoDelegate != null) mNoDelegate();
        else ClosePopup();
    }
}
