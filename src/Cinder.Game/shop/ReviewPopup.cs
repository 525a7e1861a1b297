using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

/// <summary>
/// The review question: the same face as the question dialog, re-set in place by the review
/// sequence for each of its questions. Every tap runs its handler again (there are no answer flags).
/// </summary>
public sealed class ReviewPopup : DialogPopup, IReviewPopup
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

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        OkaySingleButtonLabel?.ForceText(T(TextKeys.Common_Okay));
        OkayMultiLabel?.ForceText(T(TextKeys.Common_Okay));
        NoButtonLabel?.ForceText(T(TextKeys.Common_Close));
        LanguageFont(SelectTitleLabel?.GetUILabel(), SelectCommentLabel?.GetUILabel(), OkaySingleButtonLabel?.GetUILabel(),
            OkayMultiLabel?.GetUILabel(), NoButtonLabel?.GetUILabel());
    }

    public void Setting(string? Title, string Comment, bool Single, ButtonDelegate? yes, ButtonDelegate? no)
    {
        if (SelectTitleLabel != null)
        {
            bool hasTitle = !string.IsNullOrEmpty(Title);
            SelectTitleLabel.SceneObject.SetActive(hasTitle);
            if (hasTitle) SelectTitleLabel.ForceText(Title!);
        }
        SelectCommentLabel?.ForceText(Comment ?? "");
        mYesDelegate = yes;
        mNoDelegate = no;
        SingleOkay?.SetActive(Single);
        MultiOkay?.SetActive(!Single);
        MultiCancel?.SetActive(!Single);
    }

    void IReviewPopup.Setting(string title, string comment, bool single, Action yes, Action? no) =>
        Setting(title, comment, single, yes == null ? null : new ButtonDelegate(yes), no == null ? null : new ButtonDelegate(no));

    /// <summary>Captions by text key: both yes captions, then the no caption; an empty key keeps a caption.</summary>
    public void ButtonTextSetting(string yesKey, string noKey)
    {
        if (!string.IsNullOrEmpty(yesKey))
        {
            var yes = T(yesKey);
            OkayMultiLabel?.ForceText(yes);
            OkaySingleButtonLabel?.ForceText(yes);
        }
        if (!string.IsNullOrEmpty(noKey)) NoButtonLabel?.ForceText(T(noKey));
    }

    public void ClickYesButton() => mYesDelegate?.Invoke();

    public void ClickNoButton() => DeleteMethod();

    public void DeleteMethod()
    {
        if (mNoDelegate != null) mNoDelegate();
        else ClosePopup();
    }
}
