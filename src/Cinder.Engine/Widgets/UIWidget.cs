using System.Numerics;
using Cinder.Engine.Scene;

namespace Cinder.Engine.Widgets;

public enum UIPivot { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A rectangle of the widget toolkit: size, pivot, colour, alpha (multiplied into every widget below
/// it) and depth (the order inside its panel; larger is drawn later, on top). A plain widget draws
/// nothing; sprites and labels derive from it. Its <see cref="UIBoxCollider"/> follows its size
/// while <see cref="AutoResizeCollider"/> is set.
/// </summary>
public class UIWidget : Component
{
    private int _width = 100, _height = 100;
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Color _color = Color.White;

    internal float FinalAlpha = 1f;
    internal int CollectOrder;
    internal int DrawIndex = -1;
    internal UIPanel? DrawnBy;
    internal int GatheredWalk = -1;
    internal WidgetFill? KeptFill;
    // The last fill drew the kept triangles as they were (nothing they came from had changed).
    internal bool Replayed;
    // The widget-local to design matrix as last worked out, and what it was worked out from.
    internal Matrix3x2 KeptDesign;
    internal int KeptDesignWorld = -1, KeptDesignToolkit = -1;
    internal UIRoot? KeptDesignRoot;

    /// <summary>
    /// True when what <see cref="OnFill"/> writes depends only on the matrix, the colour and the
    /// state <see cref="FillStateUnchanged"/> compares, so that the toolkit may keep the triangles.
    /// </summary>
    private protected virtual bool KeepsFill => false;

    /// <summary>Whether the widget's own content is as at the last call (the state is recorded for the next).</summary>
    private protected virtual bool FillStateUnchanged() => false;

    /// <summary>Fills the widget, copying the kept triangles when nothing they came from changed.</summary>
    internal void Fill(UIGeometry g, Color color)
    {
        Replayed = false;
        if (!KeepsFill || !UIGeometry.KeepWidgetFills)
        {
            OnFill(g, color);
            return;
        }
        var kept = KeptFill ??= WidgetFill.Rent();
        // The state comparison runs first: it also records the state for the next frame.
        bool steady = FillStateUnchanged() && kept.Matrix == g.Matrix && kept.Color == color;
        if (steady && kept.Valid)
        {
            Replayed = true;
            g.Replay(kept);
            return;
        }
        kept.Matrix = g.Matrix;
        kept.Color = color;
        if (!steady)
        {
            // Changed since the last frame: filled without keeping, so that a widget changing
            // every frame pays nothing for the copy. One frame unchanged, and the fill is kept.
            kept.Valid = false;
            OnFill(g, color);
            return;
        }
        g.BeginCapture(kept);
        try
        {
            OnFill(g, color);
            kept.Valid = true;
        }
        finally { g.EndCapture(); }
    }

    /// <summary>
    /// Rises whenever a property of what is drawn changes (set to a different value): the size, the
    /// pivot, and the content properties of the widget kinds (their fill state and layout are known
    /// to be unchanged while it stands).
    /// </summary>
    private protected int Version;

    /// <summary>A property of what is drawn changed: <see cref="Version"/> rises and the panel is told (<see cref="MarkChanged"/>).</summary>
    private protected void Changed()
    {
        Version++;
        MarkChanged();
    }

    /// <summary>
    /// What this widget draws changed (its content, colour or size): the panel that drew it fills it
    /// again instead of drawing what it kept. Every setter of drawn state calls it (through
    /// <see cref="Changed"/>, but for the colour, which the kept fill compares itself).
    /// </summary>
    private void MarkChanged()
    {
        if (DrawnBy is { } panel) panel.WidgetChanged = true;
    }

    /// <summary>Types whose fill is exactly the toolkit's own (a type that fills itself is never kept).</summary>
    private protected static bool FillIsOwn(Type type, Type declaring) => Declares(type, nameof(OnFill), declaring);

    /// <summary>Whether a type's hook of that name is the one <paramref name="declaring"/> declares (it is not overridden below).</summary>
    private static bool Declares(Type type, string hook, Type declaring)
    {
        lock (OwnFill)
        {
            if (OwnFill.TryGetValue((type, hook, declaring), out bool own)) return own;
            var m = type.GetMethod(hook, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            own = m != null && m.DeclaringType == declaring;
            OwnFill[(type, hook, declaring)] = own;
            return own;
        }
    }

    private static readonly Dictionary<(Type, string, Type), bool> OwnFill = new();

    /// <summary>False for a widget whose type writes no triangles (a plain widget: a box for layout and touches).</summary>
    internal readonly bool Draws;

    /// <summary>False for a widget whose type does nothing before drawing (only labels and the like lay out then).</summary>
    internal readonly bool Prepares;

    public UIWidget()
    {
        Draws = !Declares(GetType(), nameof(OnFill), typeof(UIWidget));
        Prepares = !Declares(GetType(), nameof(OnPrepare), typeof(UIWidget));
    }

    public int Width
    {
        get => _width;
        set { int v = Math.Max(0, value); if (v == _width) return; _width = v; Changed(); OnSizeChanged(); }
    }

    public int Height
    {
        get => _height;
        set { int v = Math.Max(0, value); if (v == _height) return; _height = v; Changed(); OnSizeChanged(); }
    }

    public void SetSize(int width, int height) { Width = width; Height = height; }

    /// <summary>The pivot as a fraction of the size from the bottom-left corner (0.5, 0.5 is the centre).</summary>
    public Vector2 PivotOffset
    {
        get => _pivot;
        set { if (_pivot == value) return; _pivot = value; Changed(); OnSizeChanged(); }
    }

    public UIPivot Pivot
    {
        get
        {
            int col = _pivot.X < 0.25f ? 0 : _pivot.X > 0.75f ? 2 : 1;
            int row = _pivot.Y > 0.75f ? 0 : _pivot.Y < 0.25f ? 2 : 1;
            return (UIPivot)(row * 3 + col);
        }
        set
        {
            int i = (int)value;
            PivotOffset = new Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            // The drawn colour is compared as the kept fill compares it: a colour set again is no change.
            if (value != _color) MarkChanged();
            _color = value;
        }
    }

    /// <summary>This widget's own alpha; the drawn alpha also multiplies the widgets and panels above it.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The alpha as last drawn (own alpha times those of the widgets and panels above).</summary>
    public float DrawnAlpha => FinalAlpha;

    /// <summary>The order inside the panel (larger is drawn later); a new depth tells the panel.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            if (value == _depth) return;
            _depth = value;
            MarkChanged();
        }
    }

    private int _depth;

    /// <summary>The collider on this object keeps the widget's rectangle.</summary>
    public bool AutoResizeCollider { get; set; } = true;

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public RectF LocalRect => new(-_pivot.X * _width, -_pivot.Y * _height, _width, _height);

    /// <summary>The panel that draws this widget (the nearest above it).</summary>
    public UIPanel? Panel => GetComponentInParent<UIPanel>();

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right in toolkit space.</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var r = LocalRect;
            var root = UIRoot.Find(Transform);
            var corners = new[]
            {
                new Vector3(r.X, r.Y, 0), new Vector3(r.X, r.YMax, 0), new Vector3(r.XMax, r.YMax, 0), new Vector3(r.XMax, r.Y, 0),
            };
            var m = root != null ? root.LocalToToolkit(Transform) : Transform.WorldMatrix;
            for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
            return corners;
        }
    }

    /// <summary>Sets the size to the content's own size (a sprite's pixels, a label's printed text).</summary>
    public virtual void MakeNativeSize() { }

    /// <summary>Native size where the content has one, and a whole-pixel position.</summary>
    public virtual void MakePixelPerfect()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Round(s.X) == 0 ? s.X : MathF.Round(s.X), MathF.Round(s.Y) == 0 ? s.Y : MathF.Round(s.Y), 1);
    }

    /// <summary>Fits the collider on this object to the widget's rectangle.</summary>
    public void ResizeCollider()
    {
        var c = GetComponent<UIBoxCollider>();
        if (c == null) return;
        var r = LocalRect;
        c.Center = r.Center;
        c.Size = new Vector2(r.Width, r.Height);
    }

    protected virtual void OnSizeChanged()
    {
        if (AutoResizeCollider) ResizeCollider();
    }

    /// <summary>Writes the widget's triangles in local space; <paramref name="color"/> carries the drawn alpha.</summary>
    protected internal virtual void OnFill(UIGeometry geometry, Color color) { }

    /// <summary>Lays out again before drawing (labels) — called once per drawn frame.</summary>
    protected internal virtual void OnPrepare() { }

    protected internal override void OnCreate()
    {
        if (AutoResizeCollider) ResizeCollider();
    }

    protected internal override void OnEnable() => UISystem.Ensure();

    protected internal override void OnDestroy()
    {
        if (KeptFill is { } kept)
        {
            KeptFill = null;
            WidgetFill.Return(kept);
        }
    }
}

/// <summary>
/// The touch area of an object: a rectangle in local space. Touches go to the topmost collider
/// under the point by draw order. While the object's widget has <see cref="UIWidget.AutoResizeCollider"/>
/// set, the rectangle follows the widget.
/// </summary>
public sealed class UIBoxCollider : Component
{
    public Vector2 Center { get; set; }
    public Vector2 Size { get; set; }

    internal RectF Box
    {
        get
        {
            var w = GetComponent<UIWidget>();
            if (w != null && (w.AutoResizeCollider || Size == Vector2.Zero)) return w.LocalRect;
            return new RectF(Center.X - Size.X / 2, Center.Y - Size.Y / 2, Size.X, Size.Y);
        }
    }

    protected internal override void OnCreate()
    {
        var w = GetComponent<UIWidget>();
        if (w != null) w.ResizeCollider();
    }

    protected internal override void OnEnable() { UISystem.Ensure(); UISystem.Colliders.Add(this); }
    protected internal override void OnDisable() => UISystem.Colliders.Remove(this);
}
