using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// Base of the dialogs built with <see cref="UIBuild"/>: binds the backdrop's fade, the window's
/// scale and fade and the card, and offers the text, font and sound steps every dialog uses.
/// </summary>
public abstract class DialogPopup : PopupBase
{
    protected void BindDialogParts(DefineEnum.PopupAnimationType animation)
    {
        BindDefaultParts();
        UIBuild.BindWindowTweens(this);
        MainBackgroundSprite ??= Transform.Find("Window")?.Find("Frame")?.SceneObject.GetComponent<UISprite>();
        SetAppearAnimationType(animation);
    }

    protected static TQTextLanguage.TextManager Texts => TQTextLanguage.TextManager.instance;

    protected static DataManager Dm => DataManager.instance;

    /// <summary>The text of a key in the launch's language.</summary>
    protected static string T(string key) => UIBuild.Text(key);

    /// <summary>The text of a key formatted with the arguments; the bare text when the format does not fit them.</summary>
    protected static string Format(string key, params object[] args) => UIBuild.Format(key, args);

    /// <summary>The language font for each label that is there.</summary>
    protected static void LanguageFont(params UILabel?[] labels) => UIBuild.Font(labels);

    protected static void ClickSound() => TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);

    protected static PopupManager Manager => PopupManager.instance;

    /// <summary>Shows a text popup over the others.</summary>
    protected static void TextNotice(string key) =>
        Manager.CreateTextPopup(T(key), false, DefineEnum.PopupAddType.Overlap);
}
