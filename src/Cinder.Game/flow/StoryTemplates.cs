using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;

namespace Cinder.Game.Flow;

/// <summary>
/// The story's templates, built from widgets: the scenario viewer (a full-screen window over an ink
/// backdrop, the picture panel, a caption strip and the Next button), the chapter cell (portrait in
/// a dark frame, title, description, quest bar, bonus and the move button on a cream card), the
/// story tab's list and the story pages.
/// </summary>
public static class StoryTemplates
{
    public const string CellPath = "Story/StoryCell";
    public const string PortraitAtlas = "UI/Story";
    public const int PictureWidth = 720, PictureHeight = 1360;

    /// <summary>The picture's centre height in the viewer's panel: it spans -80 to 1280, so a window at 560 shows its foot and one at 640 its head.</summary>
    public const int PictureCenterY = 600;

    public const int CellWidth = 680, CellHeight = 180;

    /// <summary>The caption strip's height in the viewer's window, over the pictures' sky.</summary>
    public const int CaptionY = 430;

    private static readonly Color Shade = Color.FromBytes(0xe3, 0xce, 0xb0);
    private static readonly Color Amber = Color.FromBytes(0xf2, 0xb6, 0x3c);

    /// <summary>Registers the templates not registered yet; <paramref name="replace"/> puts these over any others of the same paths.</summary>
    public static void EnsureRegistered(bool replace = false)
    {
        Register(PopupManager.PopupFolder + nameof(StoryPopup), BuildViewer, replace);
        Register(CellPath, BuildCell, replace);
        foreach (var name in StoryPages.Names) Register(StoryPages.PagePath + name, o => BuildPage(o, name), replace);
    }

    private static void Register(string path, Action<SceneObject> build, bool replace)
    {
        if (replace || !Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    private static string T(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    // ----- the viewer -----

    internal static void BuildViewer(SceneObject root)
    {
        UIBuild.Panel(root, PopupManager.RegisteredSortingOrder, PopupManager.BaseRenderQueue);
        var back = UIBuild.Sprite(root, "BackgroundPanel", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 0, color: UIBuild.Ink.WithAlpha(0f));
        back.SceneObject.AddComponent<UIBoxCollider>();
        back.SceneObject.AddComponent<UITweenAlpha>().Enabled = false;
        var window = UIBuild.Child(root, "Window");
        window.AddComponent<UIWidget>().SetSize(Screen.DesignWidth, Screen.DesignHeight);
        window.AddComponent<UITweenScale>().Enabled = false;
        window.AddComponent<UITweenAlpha>().Enabled = false;
        // The ink behind the picture swallows every touch of the game below.
        var ink = UIBuild.Sprite(window, "Ink", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 1, color: UIBuild.Ink);
        ink.SceneObject.AddComponent<UIBoxCollider>();

        var panelObject = UIBuild.Child(window, "StoryPanel");
        var panel = panelObject.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, StoryPopup.StartHeight, Screen.DesignWidth, 1280);
        var picture = UIBuild.Sprite(panelObject, "StorySprite", null, PictureWidth, PictureHeight, 1, new Vector3(0, PictureCenterY, 0));
        picture.SceneObject.SetActive(false);

        var overlayObject = UIBuild.Child(window, "Overlay");
        var overlay = overlayObject.AddComponent<UIPanel>();
        // The pictures keep their people on the ground at the foot of the window and open sky above:
        // the caption is read over the sky, so it never hides who the page is about.
        var strip = UIBuild.Sprite(overlayObject, "CaptionStrip", null, Screen.DesignWidth, 150, 1, new Vector3(0, CaptionY, 0), color: UIBuild.Ink.WithAlpha(0.72f));
        var caption = UIBuild.Label(strip.SceneObject, "Caption", "", 30, 640, 130, 2, UIBuild.Cream, outline: true);
        caption.Overflow = UILabelOverflow.ShrinkContent;
        var next = UIBuild.Sprite(overlayObject, "NextButton", "btn_red", 240, 84, 3, new Vector3(0, -570, 0), sliced: true);
        next.SceneObject.AddComponent<UIBoxCollider>();
        var button = next.SceneObject.AddComponent<TQButton>();
        var label = UIBuild.Label(next.SceneObject, "NextLabel", "", 34, 200, 60, 4, UIBuild.Cream, outline: true);
        next.SceneObject.SetActive(false);

        var popup = root.AddComponent<StoryPopup>();
        popup.StoryPanel = panel;
        popup.OverlayPanel = overlay;
        popup.StorySprite = picture;
        popup.CaptionLabel = caption;
        popup.NextButton = next.SceneObject;
        popup.NextLabel = label;
        button.AddClick(popup.NextStory);
    }

    // ----- the chapter cell -----

    private static void BuildCell(SceneObject o)
    {
        o.Name = "StoryCell";
        o.AddComponent<UIWidget>().SetSize(CellWidth, CellHeight);
        // The card takes the touches on it, so a drag anywhere on a chapter scrolls the list.
        UIBuild.Sprite(o, "Card", "frame_slot", CellWidth - 8, CellHeight - 10, 2, Vector3.Zero, sliced: true, color: Shade).SceneObject.AddComponent<UIBoxCollider>();

        var frame = UIBuild.Sprite(o, "PortraitFrame", "frame_dark", 150, 150, 3, new Vector3(-250, 0, 0), sliced: true);
        var portrait = UIBuild.Sprite(frame.SceneObject, "Portrait", null, 150, 150, 4);
        portrait.Atlas = Resources.Load<UIAtlas>(PortraitAtlas);
        portrait.SceneObject.AddComponent<UIBoxCollider>();
        var portraitButton = portrait.SceneObject.AddComponent<TQButton>();
        var progressBack = UIBuild.Sprite(frame.SceneObject, "ProgressBack", null, 64, 30, 5, new Vector3(-46, -58, 0), color: UIBuild.Ink.WithAlpha(0.8f));
        var progress = UIBuild.Label(progressBack.SceneObject, "ProgressLabel", "", 20, 60, 28, 6, UIBuild.Cream, Vector3.Zero, UILabelAlignment.Center);
        var done = UIBuild.Sprite(frame.SceneObject, "CompleteSprite", "icon_star", 52, 52, 6, new Vector3(52, 52, 0));

        var name = UIBuild.Label(o, "NameLabel", "", 30, 330, 40, 4, UIBuild.Ink, new Vector3(-5, 62, 0), align: UILabelAlignment.Left);
        var text = UIBuild.Label(o, "TextLabel", "", 19, 330, 56, 4, UIBuild.Ink, new Vector3(-5, 22, 0), align: UILabelAlignment.Left);
        text.Overflow = UILabelOverflow.ShrinkContent;
        var per = UIBuild.Label(o, "ConditionPerLabel", "", 18, 330, 24, 4, StoreUIMuted, new Vector3(-5, -16, 0), align: UILabelAlignment.Left);
        per.Text = T("Story_Quest");
        var barBack = UIBuild.Sprite(o, "ConditionBack", "bar_back", 330, 28, 4, new Vector3(-5, -40, 0), sliced: true);
        var bar = UIBuild.Sprite(barBack.SceneObject, "ConditionBar", "bar_fill_gold", 322, 20, 5, Vector3.Zero);
        bar.Type = UISpriteType.Filled;
        bar.FillDirection = UIFillDirection.Horizontal;
        var count = UIBuild.Label(barBack.SceneObject, "ConditionCountLabel", "", 18, 320, 24, 6, StoryCellObject.ProgressColor, Vector3.Zero,
            UILabelAlignment.Center, outline: true);
        var reward = UIBuild.Label(o, "RewardCommentLabel", "", 20, 330, 26, 4, StoreUIMuted, new Vector3(-5, -66, 0), align: UILabelAlignment.Left);

        var move = UIBuild.Sprite(o, "MoveButton", "btn_teal", 150, 76, 4, new Vector3(250, 16, 0), sliced: true);
        move.SceneObject.AddComponent<UIBoxCollider>();
        var moveButton = move.SceneObject.AddComponent<TQButton>();
        var moveLabel = UIBuild.Label(move.SceneObject, "MoveButtonLabel", "", 26, 130, 50, 5, UIBuild.Cream, new Vector3(0, 2, 0), UILabelAlignment.Center, outline: true);
        var explain = UIBuild.Label(o, "ExplainLabel", "", 20, 160, 30, 4, UIBuild.Ink, new Vector3(250, -46, 0), UILabelAlignment.Center);

        var cell = o.AddComponent<StoryCellObject>();
        cell.NameLabel = name;
        cell.TextLabel = text;
        cell.MoveButton = moveButton;
        cell.MoveButtonLabel = moveLabel;
        cell.StorySprite = portrait;
        cell.StoryBackgroundSprite = frame;
        cell.ConditionCountLabel = count;
        cell.ConditionPerLabel = per;
        cell.RewardCommentLabel = reward;
        cell.ExplainLabel = explain;
        cell.ConditionBar = bar;
        cell.ProgressLabel = progress;
        cell.StorySpirteButton = portraitButton;
        cell.CompleteSprite = done.SceneObject;
        moveButton.AddClick(cell.GoWave);
        portraitButton.AddClick(cell.ShowStory);
    }

    private static readonly Color StoreUIMuted = Color.FromBytes(0x5a, 0x48, 0x5c);

    /// <summary>Fills the story tab's page: a clipped, vertically scrolling list of chapter cells and its tab script.</summary>
    public static StoryTabScript BuildTab(SceneObject page, int listWidth, int listHeight, Vector3 listCentre)
    {
        EnsureRegistered();
        var scroll = UIBuild.Child(page, "StoryScroll", listCentre);
        var panel = scroll.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, listWidth, listHeight);
        // The list is drawn just above the panel that carries the page.
        var host = scroll.Transform.Parent?.SceneObject.GetComponentInParent<UIPanel>();
        panel.SortingOrder = host?.SortingOrder ?? 0;
        panel.RenderQueue = host?.RenderQueue ?? UIPanel.DefaultRenderQueue;
        panel.Depth = (host?.Depth ?? 0) + 1;
        var view = scroll.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Vertical;
        view.DisableDragIfFits = true;
        var gridObject = UIBuild.Child(scroll, "StoryGrid", new Vector3(0, listHeight / 2f, 0));
        // The grid checks its scroll view when it is made, so it is made inactive and wired first.
        gridObject.SetActive(false);
        var grid = gridObject.AddComponent<UIReuseGrid>();
        grid.m_ReuseScrollView = view;
        grid.m_cellWidth = CellWidth;
        grid.m_cellHeight = CellHeight + 10;
        gridObject.SetActive(true);
        grid.InitData(() => SceneObject.Instantiate(Resources.LoadTemplate(CellPath)!));
        // Behind the cards, the list's whole area takes the drags too (between two cards, below the last).
        var area = UIBuild.Child(page, "StoryListTouch", listCentre);
        var areaWidget = area.AddComponent<UIWidget>();
        areaWidget.SetSize(listWidth, listHeight);
        areaWidget.Depth = 13;
        area.AddComponent<UIBoxCollider>();
        area.AddComponent<ScrollDragArea>().Target = view;
        var tab = page.AddComponent<StoryTabScript>();
        tab.ScrollGrid = grid;
        tab.ListTop = listHeight / 2f;
        return tab;
    }

    // ----- the story pages -----

    private static void BuildPage(SceneObject o, string name)
    {
        o.Name = name;
        o.AddComponent<UIWidget>().SetSize(PictureWidth, 1280);
        var labels = StoryPages.LabelNamesOf(name);
        var page = StoryPages.Create(o, name);
        int n = labels.Count;
        const float gap = 84f;
        UIBuild.Sprite(o, "Shade", null, PictureWidth - 60, (int)(gap * n + 80), 1, color: UIBuild.Ink.WithAlpha(0.78f));
        for (int i = 0; i < n; i++)
        {
            float y = (n - 1) / 2f * gap - i * gap;
            var l = UIBuild.Label(o, labels[i], "", 30, 620, 76, 2, UIBuild.Cream, new Vector3(0, y, 0), outline: true);
            page.Bind(labels[i], l);
        }
    }
}

/// <summary>A touch area outside a scroll view whose drags move that scroll view, as a drag on its content does.</summary>
public sealed class ScrollDragArea : Component, IUITouchHandler
{
    public UIScrollView? Target;

    public void OnTouchPress(bool pressed) => Target?.Press(pressed);
    public void OnTouchDrag(Vector2 delta) => Target?.Drag(delta);
}
