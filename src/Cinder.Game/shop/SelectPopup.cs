using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The question dialog: an optional title, a comment, and either one OK button or a yes and a no
/// button. Yes runs the opener's yes handler (which closes the dialog when it is done); no runs
/// the no handler, or closes when there is none. Each button answers once per set-up.
/// </summary>
public sealed class SelectPopup : QuestionDialog
{
    /// <summary>The corner close button: shown only where the opener lets the back key leave the question.</summary>
    public UIButton? mBackKeyButton;
    public bool YesFlag;
    public bool NoFlag;

    protected override DefineEnum.PopupAnimationType Appearance => DefineEnum.PopupAnimationType.Scale1;

    /// <summary>Sets the dialog up for one question.</summary>
    public void Setting(string? Title, string Comment, bool Single, ButtonDelegate? yes, ButtonDelegate? no, bool BackKeyUseFlag)
    {
        YesFlag = false;
        NoFlag = false;
        SetQuestion(Title, Comment, Single, yes, no);
        if (mBackKeyButton != null)
        {
            mBackKeyButton.IsEnabled = BackKeyUseFlag;
            mBackKeyButton.SceneObject.SetActive(BackKeyUseFlag);
        }
    }

    /// <summary>Writes the yes caption (both yes buttons) and the no caption; an empty text keeps a caption.</summary>
    public void SetButtonTexts(string? yes, string? no) =>
        WriteCaptions(string.IsNullOrEmpty(yes) ? null : yes, string.IsNullOrEmpty(no) ? null : no);

    public override void ClickYesButton()
    {
        if (YesFlag) return;
        YesFlag = true;
        mYesDelegate?.Invoke();
    }

    public override void ClickNoButton()
    {
        if (NoFlag) return;
        NoFlag = true;
        DeleteMethod();
    }
}
