using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;

namespace Cinder.Game.Presentation;

/// <summary>
/// The templates of the text popup and the toast in the popup template folder. A text popup is a
/// cream card with the message and an OK button over a dimmed backdrop that takes every touch; a
/// toast is a dark rounded bar with a light message.
/// </summary>
public static class PopupTemplates
{
    public const string TextPopupPath = PopupManager.PopupFolder + PopupManager.TextPopupName;
    public const string ToastPopupPath = PopupManager.PopupFolder + PopupManager.ToastPopupName;

    /// <summary>Registers the templates that are not registered yet.</summary>
    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(TextPopupPath)) Resources.RegisterTemplate(TextPopupPath, BuildTextPopup);
        if (!Resources.HasTemplate(ToastPopupPath)) Resources.RegisterTemplate(ToastPopupPath, BuildToast);
    }

    private static void BuildTextPopup(SceneObject root)
    {
        UIBuild.Panel(root, PopupManager.CreatedSortingOrder, PopupManager.BaseRenderQueue);

        // The backdrop dims what lies under the card and takes every touch there.
        var back = UIBuild.Sprite(root, "BackgroundPanel", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 0,
            color: UIBuild.Ink.WithAlpha(0f));
        back.SceneObject.AddComponent<UIBoxCollider>();
        back.SceneObject.AddComponent<UITweenAlpha>().Enabled = false;

        var window = UIBuild.Child(root, "Window");
        window.AddComponent<UIWidget>().SetSize(560, 400);
        window.AddComponent<UITweenScale>().Enabled = false;
        window.AddComponent<UITweenAlpha>().Enabled = false;

        var frame = UIBuild.Sprite(window, "Frame", "PopupBackground", 560, 400, 1, sliced: true);
        var label = UIBuild.Label(window, "TextLabel", "", 34, 480, 220, 2, UIBuild.Ink, new Vector3(0, 50, 0));
        label.SpacingY = 6;

        var ok = UIBuild.Sprite(window, "OKButton", "btn_teal", 220, 84, 3, new Vector3(0, -118, 0), sliced: true);
        ok.SceneObject.AddComponent<UIBoxCollider>();
        var okButton = ok.SceneObject.AddComponent<TQButton>();
        var okLabel = UIBuild.Label(ok.SceneObject, "OKLabel", "OK", 32, 190, 60, 4, UIBuild.Cream, new Vector3(0, 4, 0), outline: true);

        var popup = root.AddComponent<TextPopup>();
        popup.TextLabel = label;
        popup.OKLabel = okLabel;
        popup.MainBackgroundSprite = frame;
        okButton.AddClick(popup.ClosePopup);
    }

    private static void BuildToast(SceneObject root)
    {
        UIBuild.Panel(root, PopupManager.ToastSortingOrder, 6055);
        var back = UIBuild.Sprite(root, "BackgroundPanel", "toast_back", 620, 96, 0, sliced: true);
        back.Alpha = 0f;
        back.SceneObject.AddComponent<UITweenAlpha>().Enabled = false;
        var text = UIBuild.Label(root, "TextLabel", "", 30, 570, 70, 1, UIBuild.Cream, new Vector3(0, 2, 0));
        text.Alpha = 0f;
        var tq = text.SceneObject.AddComponent<TQLabel>();
        var toast = root.AddComponent<ToastPopup>();
        toast.TextLabel = tq;
    }
}
