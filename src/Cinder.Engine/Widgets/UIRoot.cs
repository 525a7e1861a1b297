using System.Numerics;
using System.Runtime.InteropServices;
using Cinder.Engine.Scene;
using Cinder.Engine.Text;

namespace Cinder.Engine.Widgets;

/// <summary>
/// The top of a widget tree. Its local space is the toolkit space: design-space units with the
/// origin at the screen centre (design (360, 640) is toolkit (0, 0)), y up. It owns a camera for
/// the UI layer and is the one renderable that draws all its panels, in order of sorting order,
/// render queue and depth.
/// </summary>
public sealed class UIRoot : Renderable
{
    /// <summary>The layer the UI camera draws (other cameras should leave it out of their masks).</summary>
    public const int UILayer = 5;

    private static readonly Vector2 Centre = new(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f);
    private readonly List<UIPanel> _panels = new();
    private readonly UIGeometry _geometry = new();
    private Camera? _camera;
    private int _preparedFrame = -1;
    internal int Stamp;
    private Matrix4x4 _worldToToolkit = Matrix4x4.Identity;
    private int _toolkitVersion;

    /// <summary>Goes up whenever this root's world-to-toolkit matrix changes.</summary>
    internal int ToolkitVersion => _toolkitVersion;
    private int _toolkitWorld = -1;
    // What the panel list was gathered from: the top of this root's hierarchy, its tree version and
    // the toolkit's panel registrations (a panel enabled or disabled); while they stand, the same
    // panels (and the same panels above each) are found again.
    private Transform? _panelsTop;
    private int _panelsTree = -1, _panelsRegistered = -1;
    private static int _chainStamp;

    private static readonly Comparison<UIPanel> PanelOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = a.RenderQueue.CompareTo(b.RenderQueue);
        if (c != 0) return c;
        c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };

    /// <summary>Widgets keep their design matrix between frames while nothing it comes from changed (tests turn it off to compare).</summary>
    internal static bool KeepDesignMatrices = true;

    /// <summary>The panels in draw order as of the last preparation (tests, the touch dispatch).</summary>
    public IReadOnlyList<UIPanel> PanelsInOrder => _panels;

    /// <summary>The geometry of the last frame (batch and vertex counts).</summary>
    public UIGeometry Geometry => _geometry;

    public Camera? UICamera => _camera;

    /// <summary>Makes a root object with its camera, ready for panels.</summary>
    public static UIRoot Create(string name = "UI Root")
    {
        var o = new SceneObject(name);
        return o.AddComponent<UIRoot>();
    }

    /// <summary>
    /// A root on a layer of its own, whose camera draws that layer alone at <paramref name="cameraDepth"/>:
    /// actors under another root's layer are then never drawn a second time by this one's camera.
    /// </summary>
    public static UIRoot Create(string name, int layer, float cameraDepth)
    {
        var root = Create(name);
        root.SceneObject.Layer = layer;
        if (root._camera is { } c)
        {
            c.CullingMask = 1 << layer;
            c.Depth = cameraDepth;
        }
        return root;
    }

    /// <summary>The root above a transform, or the first root when it has none.</summary>
    public static UIRoot? Find(Transform? t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var r = p.SceneObject.GetComponent<UIRoot>();
            if (r != null) return r;
        }
        return UISystem.Roots.Count > 0 ? UISystem.Roots[0] : null;
    }

    public static Vector2 DesignToToolkit(Vector2 design) => design - Centre;
    public static Vector2 ToolkitToDesign(Vector2 toolkit) => toolkit + Centre;
    public static Vector3 DesignToToolkit(Vector3 design) => new(design.X - Centre.X, design.Y - Centre.Y, design.Z);
    public static Vector3 ToolkitToDesign(Vector3 toolkit) => new(toolkit.X + Centre.X, toolkit.Y + Centre.Y, toolkit.Z);

    /// <summary>A point in the pixels of the screen the game believes it has (origin bottom left) to toolkit space.</summary>
    public static Vector2 ScreenToToolkit(Vector2 screen) => DesignToToolkit(Screen.ScreenToDesign(screen));

    public static Vector2 ToolkitToScreen(Vector2 toolkit) => Screen.DesignToScreen(ToolkitToDesign(toolkit));

    /// <summary>A scene (world) position of an object under this root, in toolkit space.</summary>
    public Vector3 WorldToToolkit(Vector3 world) => Vector3.Transform(world, WorldToToolkitMatrix);

    public Vector3 ToolkitToWorld(Vector3 toolkit) => Vector3.Transform(toolkit, Transform.WorldMatrix);

    /// <summary>The matrix from an object's local space to toolkit space.</summary>
    public Matrix4x4 LocalToToolkit(Transform t) => Affine.Then(t.WorldMatrix, WorldToToolkitMatrix);

    // The inverse of this root's world matrix, kept while that matrix stands (its world version).
    private Matrix4x4 _inverse;
    private int _inverseWorld = -1;

    private Matrix4x4 WorldToToolkitMatrix
    {
        get
        {
            var world = Transform.WorldMatrix;
            if (Transform.WorldVersion != _inverseWorld)
            {
                Matrix4x4.Invert(world, out _inverse);
                _inverseWorld = Transform.WorldVersion;
            }
            return _inverse;
        }
    }

    protected internal override void OnCreate()
    {
        UISystem.RootsVersion++;
        SceneObject.Layer = UILayer;
        _camera = GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();
        _camera.CullingMask = 1 << UILayer;
        _camera.Depth = 100;
        SortingLayer = int.MaxValue / 2;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UISystem.RootsVersion++;
        UISystem.Ensure();
        if (!UISystem.Roots.Contains(this)) UISystem.Roots.Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        UISystem.RootsVersion++;
        UISystem.Roots.Remove(this);
    }

    protected internal override void OnDestroy() => UISystem.RootsVersion++;

    protected internal override void OnUpdate() => UITouch.Process();

    /// <summary>
    /// Orders the panels, gathers their widgets and numbers them in draw order. Runs at most once a
    /// frame unless <paramref name="force"/> (the touch dispatch needs the order of a fresh tree).
    /// </summary>
    public void Prepare(bool force = false)
    {
        if (!force && _preparedFrame == Time.FrameCount) return;
        _preparedFrame = Time.FrameCount;
        if (Transform.WorldVersion != _toolkitWorld)
        {
            // The inverse is worked out again only when this root's world matrix may have changed.
            var toToolkit = WorldToToolkitMatrix;
            _toolkitWorld = Transform.WorldVersion;
            if (toToolkit != _worldToToolkit)
            {
                _worldToToolkit = toToolkit;
                _toolkitVersion++;
            }
        }
        var top = Transform.Root;
        if (!UIPanel.KeepGathering || top != _panelsTop || top.TreeVersion != _panelsTree || UISystem.PanelsVersion != _panelsRegistered)
        {
            _panels.Clear();
            foreach (var p in UISystem.Panels)
                if (p.IsActiveAndEnabled && p.Transform.IsChildOf(Transform)) _panels.Add(p);
            int stamp = ++_chainStamp;
            foreach (var p in _panels) p.KeepParentChain(stamp);
            _panelsTop = top;
            _panelsTree = top.TreeVersion;
            _panelsRegistered = UISystem.PanelsVersion;
        }
        // The order keys may change without the tree: sorted again only when out of order.
        var panels = CollectionsMarshal.AsSpan(_panels);
        for (int i = 1; i < panels.Length; i++)
            if (PanelOrder(panels[i - 1], panels[i]) > 0) { _panels.Sort(PanelOrder); break; }
        Stamp++;
        int index = 0;
        foreach (var p in panels) index = p.Collect(index, Stamp);
    }

    /// <summary>
    /// A widget's local space to design space, as drawn this frame: kept on the widget while neither
    /// its transform (nor one above it) nor this root's own placement changed.
    /// </summary>
    internal Matrix3x2 DesignMatrix(UIWidget w)
    {
        var t = w.Transform;
        if (!KeepDesignMatrices) return LocalToDesign(t);
        if (w.KeptDesignRoot == this && w.KeptDesignWorld == t.WorldVersion && w.KeptDesignToolkit == _toolkitVersion) return w.KeptDesign;
        var m = LocalToDesign(t);
        w.KeptDesign = m;
        w.KeptDesignWorld = t.WorldVersion;
        w.KeptDesignToolkit = _toolkitVersion;
        w.KeptDesignRoot = this;
        return m;
    }

    /// <summary>Local space of a transform to design space, as drawn this frame.</summary>
    public Matrix3x2 LocalToDesign(Transform t)
    {
        return Affine.PlaneProduct(t.World, _worldToToolkit, Screen.DesignWidth / 2f, Screen.DesignHeight / 2f);
    }

    public override void Draw(in RenderContext context)
    {
        if (_camera != null && context.Camera != _camera) return;
        Prepare(true);
        var panels = CollectionsMarshal.AsSpan(_panels);
        foreach (var p in panels) p.PrepareWidgets();
        GlyphAtlas.Flush();
        var r = context.Renderer;
        _geometry.Begin(r);
        foreach (var p in panels) p.Draw(r, _geometry, this);
        _geometry.Flush();
    }
}

/// <summary>The toolkit's per-frame work and registries, cleared with the engine.</summary>
internal static class UISystem
{
    private static bool _installed;
    public static readonly List<UIRoot> Roots = new();
    /// <summary>Rises whenever a root is made, enabled, disabled or destroyed (renderables keep the root above them against it).</summary>
    public static int RootsVersion;
    public static readonly List<UIPanel> Panels = new();
    /// <summary>Rises whenever a panel is enabled or disabled (roots keep their panel lists against it).</summary>
    public static int PanelsVersion;
    public static readonly List<UIBoxCollider> Colliders = new();
    public static readonly List<UITween> Tweens = new();
    private static UITween[] _tweenScratch = new UITween[64];
    private static long _panelSerial;

    static UISystem()
    {
        EngineCore.ResetHooks += Reset;
    }

    public static long NextPanelSerial() => ++_panelSerial;

    public static void Ensure()
    {
        if (_installed) return;
        _installed = true;
        EngineCore.LateFrame += LateFrame;
    }

    private static void LateFrame()
    {
        int n = Tweens.Count;
        if (n == 0) return;
        if (_tweenScratch.Length < n) _tweenScratch = new UITween[n * 2];
        Tweens.CopyTo(_tweenScratch);
        for (int i = 0; i < n; i++)
        {
            var t = _tweenScratch[i];
            _tweenScratch[i] = null!;
            if (t.IsActiveAndEnabled) t.SafeStep();
        }
    }

    private static void Reset()
    {
        _installed = false;
        Roots.Clear();
        Panels.Clear();
        PanelsVersion++;
        Colliders.Clear();
        Tweens.Clear();
        _panelSerial = 0;
        UITouch.Reset();
    }
}
