using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The review question: the same face as the question dialog, re-set in place by the review
/// sequence for each of its questions. Every tap runs its handler again (there are no answer flags).
/// </summary>
public sealed class ReviewPopup : QuestionDialog, IReviewPopup
{
    protected override DefineEnum.PopupAnimationType Appearance => DefineEnum.PopupAnimationType.Scale2;

    public void Setting(string? Title, string Comment, bool Single, ButtonDelegate? yes, ButtonDelegate? no) =>
        SetQuestion(Title, Comment, Single, yes, no);

    void IReviewPopup.Setting(string title, string comment, bool single, Action yes, Action? no) =>
        Setting(title, comment, single, yes == null ? null : new ButtonDelegate(yes), no == null ? null : new ButtonDelegate(no));

    /// <summary>Captions by text key: both yes captions, then the no caption; an empty key keeps a caption.</summary>
    public void ButtonTextSetting(string yesKey, string noKey) =>
        WriteCaptions(string.IsNullOrEmpty(yesKey) ? null : T(yesKey), string.IsNullOrEmpty(noKey) ? null : T(noKey));

    public override void ClickYesButton() => mYesDelegate?.Invoke();

    public override void ClickNoButton() => DeleteMethod();
}
