using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Flow;

/// <summary>
/// The tutorial's layer of the game view, built in code over the HUD and the growth tabs and under
/// the popups: the dimmed backdrop of the introductions, the focus frame (four dark pieces and a
/// bobbing arrow), the target rectangles the steps move over their controls, the hero's radio box
/// (portrait, typed line, dots, Next with its blinking arrow) and the touch block raised while a
/// line is typed.
/// </summary>
public static class TutorialView
{
    /// <summary>Above the top bar and the stage curtain, under the loading cover and the popups.</summary>
    public const int PanelDepth = 55;
    public const int BoxWidth = 680, BoxHeight = 200;
    public const string PortraitAtlas = "UI/Story";
    public const string Portrait = "ui_npc_0";

    public static TutorialManager Build(ITutorialView view, Transform hudRoot)
    {
        var root = new SceneObject("Tutorial", hudRoot);
        var panel = root.AddComponent<UIPanel>();
        panel.Depth = PanelDepth;
        var manager = root.AddComponent<TutorialManager>();
        manager.View = view;
        var lobby = UIAtlas.Load("UI/Lobby");
        var common = UIBuild.Atlas;
        var ink = UIBuild.Ink;
        int fullW = Screen.DesignWidth + 400, fullH = Screen.DesignHeight + 400;

        // The introductions' dimmed backdrop takes the touches, so only Next moves them on.
        var back = UIBuild.Sprite(root, "TutorialBackground", "white", fullW, fullH, 0, color: ink.WithAlpha(0.7f), atlas: lobby);
        back.SceneObject.AddComponent<UIBoxCollider>();
        back.SceneObject.SetActive(false);
        manager.TutorialBackground = back.SceneObject;

        // The focus frame: each piece is anchored at one corner of the target and reaches off the
        // screen, turning around the target so that together they leave only the target clear.
        var select = UIBuild.Child(root, "SelectBackground");
        UIPivot[] pivots = [UIPivot.TopLeft, UIPivot.TopRight, UIPivot.BottomRight, UIPivot.BottomLeft];
        for (int i = 0; i < 4; i++)
        {
            var piece = UIBuild.Sprite(select, "Piece" + i, "white", 2 * fullW, 2 * fullH, 1, color: ink.WithAlpha(0.6f), atlas: lobby);
            piece.Pivot = pivots[i];
            manager.SelectBackgroundRect[i] = piece.Transform;
        }
        var arrowHolder = UIBuild.Child(select, "SelectArrow");
        // The arrow points down, its tip at the holder's origin.
        var arrow = UIBuild.Sprite(arrowHolder, "Arrow", "arrow_next", 44, 56, 3, new Vector3(0, 26, 0), atlas: lobby);
        arrow.Transform.LocalRotation = -90;
        var tween = arrowHolder.AddComponent<UITweenPosition>();
        tween.Duration = 0.45f;
        tween.Style = UITweenStyle.PingPong;
        tween.Method = UITweenMethod.EaseInOut;
        tween.Enabled = false;
        manager.SelectArrowTP = tween;
        select.SetActive(false);
        manager.SelectBackground = select;

        // The target rectangles (drawn by nothing; the steps move and size them over their controls).
        UIWidget Rect(string name, UIPivot pivot = UIPivot.Center)
        {
            var w = UIBuild.Child(root, name).AddComponent<UIWidget>();
            w.Pivot = pivot;
            w.SetSize(100, 100);
            return w;
        }
        manager.Tutorial1Rect = Rect("Tutorial1Rect", UIPivot.Right);
        manager.Tutorial3Rect = Rect("Tutorial3Rect");
        manager.Tutorial7Rect = Rect("Tutorial7Rect");
        manager.Tutorial11Rect = Rect("Tutorial11Rect");
        for (int i = 0; i < 3; i++) manager.Tutorial4Rect[i] = Rect("Tutorial4Rect" + i);
        for (int i = 0; i < 2; i++) manager.Tutorial5Rect[i] = Rect("Tutorial5Rect" + i);

        // The hero's radio box: ink card, portrait, the typed line in cream, the dots and Next.
        var parent = UIBuild.Child(root, "CommentObjectParent");
        manager.CommentObjectParent = parent;
        var box = UIBuild.Child(parent, "Box");
        var scale = box.AddComponent<UITweenScale>();
        scale.From = new Vector3(0.85f, 0.85f, 1); scale.To = Vector3.One; scale.Duration = 0.2f; scale.Method = UITweenMethod.EaseOut; scale.Enabled = false;
        var alpha = box.AddComponent<UITweenAlpha>();
        alpha.From = 0; alpha.To = 1; alpha.Duration = 0.2f; alpha.Enabled = false;
        var boxWidget = box.AddComponent<UIWidget>();
        boxWidget.SetSize(BoxWidth, BoxHeight);
        boxWidget.Alpha = 0f; // hidden until a step's first line shows it
        UIBuild.Sprite(box, "Card", "frame_dark", BoxWidth, BoxHeight, 10, sliced: true);

        var portrait = UIBuild.Child(box, "Portrait", new Vector3(-BoxWidth / 2f + 84, 14, 0));
        var pScale = portrait.AddComponent<UITweenScale>();
        pScale.From = new Vector3(0.6f, 0.6f, 1); pScale.To = Vector3.One; pScale.Duration = 0.25f; pScale.Method = UITweenMethod.BounceOut; pScale.Enabled = false;
        var pAlpha = portrait.AddComponent<UITweenAlpha>();
        pAlpha.From = 0; pAlpha.To = 1; pAlpha.Duration = 0.25f; pAlpha.Enabled = false;
        var portraitWidget = portrait.AddComponent<UIWidget>();
        portraitWidget.SetSize(124, 124);
        portraitWidget.Alpha = 0f;
        UIBuild.Sprite(portrait, "Frame", "frame_slot", 124, 124, 12, sliced: true, color: UIBuild.Cream);
        UIBuild.Sprite(portrait, "Face", Portrait, 112, 112, 13, atlas: UIAtlas.Load(PortraitAtlas));
        manager.TutorialCommentTS = [scale, pScale];
        manager.TutorialCommentTA = [alpha, pAlpha];

        var line = UIBuild.Label(box, "RadioCommentLabel", "", 24, BoxWidth - 210, BoxHeight - 76, 14, UIBuild.Cream, new Vector3(84, 26, 0));
        line.Alignment = UILabelAlignment.Left;
        line.Pivot = UIPivot.Center;
        manager.RadioCommentLabel = line;
        var dots = UIBuild.Label(box, "RadioSetLabel", "", 30, 100, 30, 14, UIBuild.Amber, new Vector3(-BoxWidth / 2f + 84, -66, 0));
        manager.RadioSetLabel = dots;

        var next = UIBuild.Sprite(box, "NextButton", "btn_teal", 150, 54, 15, new Vector3(BoxWidth / 2f - 120, -BoxHeight / 2f + 36, 0), sliced: true);
        next.SceneObject.AddComponent<UIBoxCollider>();
        var button = next.SceneObject.AddComponent<UIButton>();
        button.HoverColor = Color.White;
        button.PressedColor = new Color(0.8f, 0.75f, 0.7f);
        button.SetClick(manager.ClickNext);
        var nextLabel = UIBuild.Label(next.SceneObject, "Label", UIBuild.Text("Common_Next"), 24, 130, 40, 16, UIBuild.Cream, outline: true);
        UIBuild.Font(line, dots, nextLabel);
        next.SceneObject.SetActive(false);
        manager.NextButtonObject = next.SceneObject;
        var nextArrow = UIBuild.Sprite(box, "NextArrow", "arrow_next", 26, 34, 15, new Vector3(BoxWidth / 2f - 26, -BoxHeight / 2f + 36, 0), atlas: lobby);
        nextArrow.SceneObject.SetActive(false);
        manager.NextArrowObject = nextArrow.SceneObject;

        // Over everything of the tutorial while a line is typed.
        var block = UIBuild.Blocker(root, "TouchBlockObject", 40);
        block.SceneObject.SetActive(false);
        manager.TouchBlockObject = block.SceneObject;
        return manager;
    }
}
