using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;

namespace Cinder.Game.Flow;

/// <summary>
/// The widgets of a title screen, built in code at 720 x 1280 under a widget root of their own:
/// the dusk street, the title creature (idle, and joining on the tap), the title art, the
/// touch-to-start button that breathes once the player may go in, the warning line and the
/// loading bar with its runner. The title views fill in the art for the language and drive it.
/// </summary>
public sealed class TitleTemplate
{
    /// <summary>The title's sprite sheet.</summary>
    public const string Atlas = "Sprite/Title";
    public const string BackgroundSprite = "title_background";
    /// <summary>The title art the template carries (the Korean one) and the art of the other languages.</summary>
    public const string TemplateTitleSprite = "ui_title_1";
    public const string TitleArtSprite = "ui_title_2";
    public const string TemplateTouchSprite = "ui_title_3";
    public const string TouchArtSprite = "ui_title_3_en";
    public const string LoadingBarSprite = "loading_bar";
    public const string LoadingRunnerSprite = "loading_char";

    /// <summary>Design-space points of the title art and the touch art.</summary>
    public static readonly Vector3 TitlePoint = new(360, 1030, 0), TouchPoint = new(360, 250, 0);

    public const int LoadingBarWidth = 480;

    public UIRoot Root = null!;
    public UIWidget ScreenRect = null!;
    public SceneObject ScreenCheckObject = null!;
    public SceneObject ButtonSprite = null!;
    public SceneObject ButtonCollider = null!;
    public UISprite TitleSprite = null!;
    public UISprite TouchSprite = null!;
    public UILabel StartLabel = null!;
    public UILabel WarningMessageLabel = null!;
    public UILabel BackupStartButtonLabel = null!;
    public SceneObject LoadinSprite = null!;
    public UISprite LoadingBar = null!;
    public UISprite LoadingCharSprite = null!;
    public UITweenPosition LoadingSpriteTweenPos = null!;
    public UITweenScale ZombieMainIdle = null!;
    public UITweenScale ZombieMainJoin = null!;

    private static Vector3 D(Vector3 design) => UIRoot.DesignToToolkit(design);

    /// <summary>Builds the screen under <paramref name="owner"/>; <paramref name="onTap"/> is the start button's tap.</summary>
    public static TitleTemplate Build(SceneObject owner, Action onTap)
    {
        var t = new TitleTemplate();
        var rootObject = new SceneObject("TitleRoot", owner.Transform);
        t.Root = rootObject.AddComponent<UIRoot>();
        var atlas = UIAtlas.Load(Atlas);
        var ui = UIBuild.Child(rootObject, "TitlePanel");
        UIBuild.Panel(ui, 0, 3000);

        var screen = UIBuild.Child(ui, "ScreenRect");
        t.ScreenRect = screen.AddComponent<UIWidget>();
        screen.AddComponent<ScreenFitRect>();

        Picture(ui, "Background", atlas, BackgroundSprite, Screen.DesignWidth, Screen.DesignHeight, 0, Vector3.Zero);

        // The creature on the street: breathing while idle, arms up when the player starts.
        var idle = Picture(ui, "ZombieMainIdle", atlas, "title_zombie_idle", 288, 360, 2, D(new Vector3(372, 580, 0)));
        idle.PivotOffset = new Vector2(0.5f, 0f);
        idle.Transform.LocalPosition = D(new Vector3(372, 400, 0));
        t.ZombieMainIdle = idle.SceneObject.AddComponent<UITweenScale>();
        t.ZombieMainIdle.From = Vector3.One;
        t.ZombieMainIdle.To = new Vector3(1.03f, 0.97f, 1);
        t.ZombieMainIdle.Duration = 0.9f;
        t.ZombieMainIdle.Style = UITweenStyle.PingPong;
        t.ZombieMainIdle.Method = UITweenMethod.EaseInOut;

        var join = Picture(ui, "ZombieMainJoin", atlas, "title_zombie_join", 288, 360, 2, Vector3.Zero);
        join.PivotOffset = new Vector2(0.5f, 0f);
        join.Transform.LocalPosition = D(new Vector3(360, 400, 0));
        t.ZombieMainJoin = join.SceneObject.AddComponent<UITweenScale>();
        t.ZombieMainJoin.From = new Vector3(0.8f, 1.2f, 1);
        t.ZombieMainJoin.To = Vector3.One;
        t.ZombieMainJoin.Duration = 0.25f;
        t.ZombieMainJoin.Method = UITweenMethod.BounceOut;
        join.SceneObject.SetActive(false);

        t.TitleSprite = Picture(ui, "TitleSprite", atlas, TemplateTitleSprite, 0, 0, 4, D(TitlePoint));
        t.TitleSprite.MakePixelPerfect();

        t.WarningMessageLabel = UIBuild.Label(ui, "WarningMessageLabel", "", 24, 640, 64, 6, UIBuild.Cream,
            D(new Vector3(360, 84, 0)), outline: true);
        t.BackupStartButtonLabel = UIBuild.Label(ui, "BackupStartButtonLabel", "", 26, 300, 48, 6, UIBuild.Cream, D(new Vector3(360, 30, 0)));
        t.BackupStartButtonLabel.SceneObject.SetActive(false);

        // The start button: the touch art with its caption, hidden until the player may go in.
        t.ButtonSprite = UIBuild.Child(ui, "ButtonSprite", D(TouchPoint));
        t.TouchSprite = Picture(t.ButtonSprite, "TouchSprite", atlas, TemplateTouchSprite, 0, 0, 8, Vector3.Zero);
        t.TouchSprite.MakePixelPerfect();
        t.StartLabel = UIBuild.Label(t.ButtonSprite, "StartLabel", "", 34, 300, 60, 9, UIBuild.Cream, new Vector3(26, 4, 0), outline: true);
        t.ButtonSprite.SetActive(false);

        t.ButtonCollider = UIBuild.Child(ui, "ButtonCollider", D(TouchPoint));
        var area = t.ButtonCollider.AddComponent<UIWidget>();
        area.SetSize(480, 140);
        area.Depth = 10;
        t.ButtonCollider.AddComponent<UIBoxCollider>();
        var button = t.ButtonCollider.AddComponent<UIButton>();
        button.OnClick.Add(onTap);
        t.ButtonCollider.SetActive(false);

        // The loading bar with the runner that sets off from its left end.
        t.LoadinSprite = UIBuild.Child(ui, "LoadinSprite", D(TouchPoint));
        t.LoadingBar = Picture(t.LoadinSprite, "Bar", atlas, LoadingBarSprite, LoadingBarWidth, 36, 8, Vector3.Zero);
        t.LoadingBar.Type = UISpriteType.Sliced;
        t.LoadingCharSprite = Picture(t.LoadinSprite, "LoadingCharSprite", atlas, LoadingRunnerSprite, 64, 64, 9, Vector3.Zero);
        t.LoadingSpriteTweenPos = t.LoadingCharSprite.SceneObject.AddComponent<UITweenPosition>();
        t.LoadingSpriteTweenPos.To = new Vector3(LoadingBarWidth / 2f - 32, 0, 0);
        t.LoadingSpriteTweenPos.Duration = 3f;
        t.LoadingSpriteTweenPos.Enabled = false;
        t.LoadinSprite.SetActive(false);

        // A cover over the first frames, until the screen rectangle has its real width.
        t.ScreenCheckObject = UIBuild.Sprite(ui, "ScreenCheckObject", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 20,
            color: UIBuild.Ink).SceneObject;
        return t;
    }

    private static UISprite Picture(SceneObject parent, string name, UIAtlas? atlas, string sprite, int width, int height, int depth, Vector3 position)
    {
        var o = UIBuild.Child(parent, name, position);
        var s = o.AddComponent<UISprite>();
        s.Atlas = atlas;
        s.SpriteName = sprite;
        s.Type = UISpriteType.Simple;
        if (width > 0) s.SetSize(width, height);
        s.Depth = depth;
        return s;
    }

    /// <summary>Gives a sprite its sheet size times <paramref name="factor"/>, truncated to whole units.</summary>
    public static void ScaleSize(UIWidget w, float factor)
    {
        w.SetSize((int)(w.Width * factor), (int)(w.Height * factor));
    }
}

/// <summary>Keeps its widget the size of the screen in UI units (the design height, the width by the screen's shape); it gets its size in its first frame.</summary>
public sealed class ScreenFitRect : Component
{
    protected override void OnUpdate()
    {
        if (GetComponent<UIWidget>() is not { } w) return;
        int width = Screen.Height > 0 ? (int)((long)Screen.DesignHeight * Screen.Width / Screen.Height) : Screen.DesignWidth;
        if (w.Width != width || w.Height != Screen.DesignHeight) w.SetSize(width, Screen.DesignHeight);
    }
}
