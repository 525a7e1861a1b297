using System.Numerics;
using Cinder.Engine.Scene;

namespace Cinder.Engine.Widgets;

public enum UIClipping { None, Rect }

/// <summary>
/// Draws the widgets below it (down to the next panel) in order of widget depth. Panels are drawn
/// in order of <see cref="SortingOrder"/>, then <see cref="RenderQueue"/>, then <see cref="Depth"/>.
/// A clipping panel shows only what lies in its clip region: <see cref="BaseClipRegion"/> (centre
/// x, y and size in local units) moved by <see cref="ClipOffset"/>; a panel inside a clipping panel
/// is clipped by both. A scroll view moves the panel and shifts the clip offset back, so the region
/// stays where it is while the content moves.
/// </summary>
public sealed class UIPanel : Component
{
    public const int DefaultRenderQueue = 3000;

    private readonly List<UIWidget> _widgets = new();
    // The widgets in tree order as last gathered, with their depths: when a frame gathers the same,
    // the order drawn is the same and is not sorted again.
    private List<UIWidget> _gathered = new();
    // The walk before the last one's widgets and links (a subtree unchanged since is copied from them).
    private List<UIWidget> _walkedBefore = new();
    private List<int> _walkedBeforeParent = new();
    private readonly List<UIWidget> _lastGathered = new();
    private readonly List<int> _lastDepths = new();
    // For each gathered widget, the index of the nearest gathered widget above it (-1: none), whose
    // drawn alpha it multiplies; and the tree version the gathering was made at.
    private List<int> _gatheredParent = new();
    private int _gatheredVersion;
    private bool _gatheredValid;
    // The number of the last walk (the widgets it gathered carry it) and the alpha of this panel and
    // those above it that the gathered widgets' drawn alphas were worked out with.
    private int _walk;
    private float _gatheredAlpha = float.NaN;
    // The drawn widgets that lay themselves out before drawing (labels), in draw order; whether the
    // draw indices are as numbered the last time.
    private readonly List<UIWidget> _preparing = new();
    private bool _numbered;
    private static readonly Comparison<UIWidget> WidgetOrder = static (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.CollectOrder.CompareTo(b.CollectOrder);
    };

    /// <summary>
    /// A panel whose subtree did not change since the last frame (nothing added, removed, moved,
    /// switched on or off, enabled or disabled: see the transforms' tree version) keeps the widgets
    /// it gathered then instead of walking its objects again (on unless turned off; the frames drawn
    /// are the same either way).
    /// </summary>
    public static bool KeepGathering { get; set; } = true;

    /// <summary>
    /// A panel whose widgets all drew their kept triangles in the last frame, and below which
    /// nothing was changed since (no widget's content, colour, size, alpha or order, no transform
    /// moved, the panel in the same place with the same clip, the same fonts and glyph atlas), draws
    /// those kept triangles again without asking each widget (on unless turned off; the frames
    /// drawn are the same either way).
    /// </summary>
    public static bool KeepOutput { get; set; } = true;

    /// <summary>
    /// Checking mode: each widget a steady panel would draw from what it kept is asked all the same,
    /// and one found changed is an error (what a change left unreported would have drawn stale).
    /// On when the environment variable CINDER_CHECK_KEPT_OUTPUT is set.
    /// </summary>
    public static bool CheckKeptOutput { get; set; } = Environment.GetEnvironmentVariable("CINDER_CHECK_KEPT_OUTPUT") is { Length: > 0 };

    // Set by a widget drawn here when what it draws changes, and by the gathering when a widget
    // came, went, changed order or alpha; cleared by each draw.
    internal bool WidgetChanged = true;
    // What the last draw was made with: the moves below, the panel's own place, the root's, the
    // fonts, the glyph atlas and the clip.
    private int _drawnMoves = -1, _drawnToolkit = -1, _drawnFonts = -1, _drawnGlyphs = -1;
    private Matrix3x2 _drawnMatrix;
    private UIRoot? _drawnRoot;
    private RectF _drawnVisible;
    private bool _drawnCull;

    internal long Serial;
    internal int FirstDrawIndex;
    private int _stamp;

    public int Depth { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>The render queue the panel's draw calls start at (3000 unless set).</summary>
    public int RenderQueue { get; set; } = DefaultRenderQueue;

    /// <summary>The same number as <see cref="RenderQueue"/>, under the name layering code uses.</summary>
    public int StartingRenderQueue { get => RenderQueue; set => RenderQueue = value; }

    public float Alpha { get; set; } = 1f;
    public UIClipping Clipping { get; set; }

    /// <summary>Clip region in local units: centre x, centre y, width, height.</summary>
    public Vector4 BaseClipRegion { get; set; } = new(0, 0, 300, 200);

    public Vector2 ClipOffset { get; set; }

    /// <summary>Widgets drawn by this panel in the last frame, in draw order.</summary>
    public IReadOnlyList<UIWidget> Widgets => _widgets;

    /// <summary>The clip region in local units (with the offset applied).</summary>
    public RectF LocalClipRect
    {
        get
        {
            var b = BaseClipRegion;
            return new RectF(b.X + ClipOffset.X - b.Z / 2, b.Y + ClipOffset.Y - b.W / 2, b.Z, b.W);
        }
    }

    /// <summary>The panel above this one, or null.</summary>
    public UIPanel? ParentPanel
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var panel = p.SceneObject.GetComponent<UIPanel>();
                if (panel != null && panel.IsActiveAndEnabled) return panel;
            }
            return null;
        }
    }

    /// <summary>The size of what the panel shows: the clip region, or the screen when it does not clip.</summary>
    public Vector2 ViewSize => Clipping == UIClipping.None
        ? new Vector2(Screen.DesignWidth, Screen.DesignHeight)
        : new Vector2(BaseClipRegion.Z, BaseClipRegion.W);

    protected internal override void OnCreate() => Serial = UISystem.NextPanelSerial();

    protected internal override void OnEnable()
    {
        UISystem.Ensure();
        if (!UISystem.Panels.Contains(this)) UISystem.Panels.Add(this);
        UISystem.PanelsVersion++;
    }

    protected internal override void OnDisable()
    {
        UISystem.Panels.Remove(this);
        UISystem.PanelsVersion++;
    }

    // The panel above this one as found when the drawing root last gathered its panels (it finds
    // the same while its hierarchy and the panel registrations stand).
    private UIPanel? _keptParent;
    private int _keptParentStamp;

    /// <summary>Records the panel above this one, and so on up, for the gathering numbered <paramref name="stamp"/>.</summary>
    internal void KeepParentChain(int stamp)
    {
        for (var p = this; p != null && p._keptParentStamp != stamp; p = p._keptParent)
        {
            p._keptParent = p.ParentPanel;
            p._keptParentStamp = stamp;
        }
    }

    /// <summary>The clip region in design space, or null when the panel does not clip.</summary>
    public RectF? DesignClipRect(UIRoot root)
    {
        if (Clipping == UIClipping.None) return null;
        var r = LocalClipRect;
        var m = root.LocalToDesign(Transform);
        var a = Affine.Apply(m, r.X, r.Y);
        var b = Affine.Apply(m, r.XMax, r.YMax);
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>True when a design-space point is inside the clip regions of this panel and those above it.</summary>
    public bool IsVisible(Vector2 design, UIRoot root)
    {
        for (var p = this; p != null; p = p.ParentPanel)
            if (p.DesignClipRect(root) is { } r && !r.Contains(design)) return false;
        return true;
    }

    /// <summary>Gathers the widgets below (not those of nested panels) and numbers them from <paramref name="index"/>.</summary>
    internal int Collect(int index, int stamp)
    {
        _stamp = stamp;
        float alpha = Alpha;
        for (var pp = _keptParent; pp != null; pp = pp._keptParent) alpha *= pp.Alpha;
        int version = Transform.TreeVersion;
        bool same;
        if (KeepGathering && _gatheredValid && version == _gatheredVersion)
        {
            // Nothing below was added, removed, moved, switched or enabled since the last walk: the
            // same widgets in the same order (the last gathered ones); only their alphas are worked
            // out again, and their depths compared. While no widget drawn here changed (a colour
            // or a depth set tells the panel) and the panels' alpha is the same, both stand as they are.
            same = _gathered.Count == _lastGathered.Count;
            bool standing = !WidgetChanged && alpha.Equals(_gatheredAlpha);
            if (!standing || CheckKeptOutput)
            {
                bool alphas = false;
                for (int i = 0; i < _gathered.Count; i++)
                {
                    var w = _gathered[i];
                    int up = _gatheredParent[i];
                    float a = (up < 0 ? alpha : _gathered[up].FinalAlpha) * w.Color.A;
                    if (!a.Equals(w.FinalAlpha)) alphas = true;
                    w.FinalAlpha = a;
                    if (same && w.Depth != _lastDepths[i]) same = false;
                }
                if (alphas) WidgetChanged = true;
                if (standing && (alphas || !same))
                    throw new InvalidOperationException($"A widget drawn by the panel {SceneObject.Name} changed its alpha or depth without telling the panel.");
            }
        }
        else
        {
            (_walkedBefore, _gathered) = (_gathered, _walkedBefore);
            (_walkedBeforeParent, _gatheredParent) = (_gatheredParent, _walkedBeforeParent);
            _gathered.Clear();
            _gatheredParent.Clear();
            _walk++;
            int order = 0;
            CollectFrom(Transform, alpha, -1, ref order);
            _gatheredVersion = version;
            _gatheredValid = true;
            same = SameAsLastGathered();
            WidgetChanged = true;
        }
        _gatheredAlpha = alpha;
        if (!same)
        {
            WidgetChanged = true;
            _widgets.Clear();
            _widgets.AddRange(_gathered);
            _widgets.Sort(WidgetOrder);
            _preparing.Clear();
            foreach (var w in _widgets) if (w.Prepares) _preparing.Add(w);
            _lastGathered.Clear();
            _lastGathered.AddRange(_gathered);
            _lastDepths.Clear();
            foreach (var w in _gathered) _lastDepths.Add(w.Depth);
            _numbered = false;
        }
        // The same widgets in the same order from the same first index keep their numbers.
        if (!_numbered || FirstDrawIndex != index)
        {
            FirstDrawIndex = index;
            foreach (var w in _widgets) w.DrawIndex = ++index;
            _numbered = true;
        }
        else index += _widgets.Count;
        return index + 1;
    }

    private bool SameAsLastGathered()
    {
        int n = _gathered.Count;
        if (n != _lastGathered.Count) return false;
        for (int i = 0; i < n; i++)
            if (_gathered[i] != _lastGathered[i] || _gathered[i].Depth != _lastDepths[i]) return false;
        return true;
    }

    /// <summary>The first widget and panel on an object, kept on it until its components change.</summary>
    private sealed class Parts
    {
        public UIWidget? Widget;
        public UIPanel? Panel;
        // The tree version of the object's transform at which a walk found nothing to gather in
        // its subtree (-1: none): while the version stands, the subtree holds the same objects,
        // switched and enabled as then, and the walk passes over it.
        public int EmptyAt = -1;
        // What the walk numbered Walk of the panel Panel gathered in the subtree, at the tree
        // version Version: the stretch of Count widgets from Start of its list.
        public UIPanel? Panel0;
        public int Walk = -1, Version, Start, Count;
    }

    private static Parts PartsOf(SceneObject o)
    {
        if (o.LookupStamp == o.ComponentStamp && o.Lookup is Parts kept) return kept;
        var parts = o.Lookup as Parts ?? new Parts();
        parts.Widget = o.GetComponent<UIWidget>();
        parts.EmptyAt = -1;
        parts.Walk = -1;
        parts.Panel = o.GetComponent<UIPanel>();
        o.Lookup = parts;
        o.LookupStamp = o.ComponentStamp;
        return parts;
    }

    private void CollectFrom(Transform t, float alpha, int up, ref int order)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var parts = PartsOf(o);
        bool below = t != Transform;
        if (below && (KeepGathering && parts.EmptyAt == t.TreeVersion || parts.Panel is { } nested && nested.IsActiveAndEnabled)) return;
        int before = _gathered.Count;
        if (below && KeepGathering && parts.Walk == _walk - 1 && parts.Panel0 == this && parts.Version == t.TreeVersion)
        {
            // Nothing in the subtree changed since the last walk: the same widgets in the same
            // order, copied from it with their links, drawn alphas and walk order worked out anew.
            CopyWalked(parts.Start, parts.Count, alpha, up, ref order);
            parts.Walk = _walk;
            parts.Start = before;
            return;
        }
        var w = parts.Widget;
        if (w != null && w.Enabled)
        {
            alpha *= w.Color.A;
            w.FinalAlpha = alpha;
            w.CollectOrder = order++;
            w.DrawnBy = this;
            w.GatheredWalk = _walk;
            _gatheredParent.Add(up);
            up = _gathered.Count;
            _gathered.Add(w);
        }
        // Switched-off children (most of a pool's) are passed over here, without a call each.
        foreach (var child in t.ChildSpan)
            if (child.SceneObject.ActiveSelf) CollectFrom(child, alpha, up, ref order);
        if (!below) return;
        if (_gathered.Count == before) parts.EmptyAt = t.TreeVersion;
        parts.Panel0 = this;
        parts.Walk = _walk;
        parts.Version = t.TreeVersion;
        parts.Start = before;
        parts.Count = _gathered.Count - before;
    }

    private void CopyWalked(int from, int count, float alpha, int up, ref int order)
    {
        int at = _gathered.Count;
        for (int i = 0; i < count; i++)
        {
            var w = _walkedBefore[from + i];
            int parent = _walkedBeforeParent[from + i];
            parent = parent < from ? up : parent - from + at;
            w.FinalAlpha = (parent < 0 ? alpha : _gathered[parent].FinalAlpha) * w.Color.A;
            w.CollectOrder = order++;
            w.GatheredWalk = _walk;
            _gatheredParent.Add(parent);
            _gathered.Add(w);
        }
    }

    /// <summary>Whether a widget is among those this panel gathered at the last preparation of <paramref name="root"/>.</summary>
    internal bool Gathered(UIWidget w, UIRoot root) => w.DrawnBy == this && _stamp == root.Stamp && w.GatheredWalk == _walk;

    internal void PrepareWidgets()
    {
        foreach (var w in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_preparing)) w.OnPrepare();
    }

    // What the last draw did with each widget it drew, in order: replayed its kept fill, or filled
    // it (null). A draw with nothing changed since does the same without visiting the widgets.
    private readonly List<(UIWidget Widget, WidgetFill? Fill)> _plan = new();

    internal void Draw(IRenderer r, UIGeometry g, UIRoot root)
    {
        if (_widgets.Count == 0) return;
        int pushed = 0;
        g.Visible = UIGeometry.Screen0;
        PushClips(this, r, g, root, ref pushed);
        bool steady = DrawsAsLastFrame(root, g.Visible);
        if (steady && !CheckKeptOutput)
        {
            var plan = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_plan);
            for (int i = 0; i < plan.Length; i++)
            {
                ref var step = ref plan[i];
                if (step.Fill != null) g.Replay(step.Fill);
                else
                {
                    var w = step.Widget;
                    FillWidget(w, g, root);
                    if (w.Replayed) step.Fill = w.KeptFill;
                }
            }
        }
        else
        {
            _plan.Clear();
            foreach (var w in _widgets)
            {
                if (!w.Draws || w.FinalAlpha <= 0.001f) continue;
                if (steady && w.Replayed && !CheckKeptOutput)
                {
                    g.Replay(w.KeptFill!);
                    _plan.Add((w, w.KeptFill));
                    continue;
                }
                bool kept = steady && w.Replayed;
                FillWidget(w, g, root);
                if (kept && !w.Replayed)
                    throw new InvalidOperationException($"The widget {w.SceneObject.Name} ({w.GetType().Name}) changed what it draws without telling its panel {SceneObject.Name}.");
                _plan.Add((w, w.Replayed ? w.KeptFill : null));
            }
        }
        if (pushed > 0)
        {
            g.Flush();
            for (int i = 0; i < pushed; i++) r.PopScissor();
        }
        g.Visible = UIGeometry.Screen0;
    }

    private static void FillWidget(UIWidget w, UIGeometry g, UIRoot root)
    {
        g.Matrix = root.DesignMatrix(w);
        var c = w.Color;
        w.Fill(g, new Color(c.R, c.G, c.B, w.FinalAlpha));
    }

    /// <summary>Whether nothing the widgets below draw from changed since the last draw (what it is made with is recorded for the next).</summary>
    private bool DrawsAsLastFrame(UIRoot root, RectF visible)
    {
        var m = root.LocalToDesign(Transform);
        int moves = Transform.MoveVersion, fonts = Text.Fonts.Version, glyphs = Text.GlyphAtlas.Generation;
        bool same = KeepOutput && UIGeometry.KeepWidgetFills && !WidgetChanged
            && moves == _drawnMoves && m == _drawnMatrix && root == _drawnRoot && root.ToolkitVersion == _drawnToolkit
            && fonts == _drawnFonts && glyphs == _drawnGlyphs && visible == _drawnVisible && UIGeometry.CullHiddenFills == _drawnCull;
        WidgetChanged = false;
        _drawnMoves = moves;
        _drawnMatrix = m;
        _drawnRoot = root;
        _drawnToolkit = root.ToolkitVersion;
        _drawnFonts = fonts;
        _drawnGlyphs = glyphs;
        _drawnVisible = visible;
        _drawnCull = UIGeometry.CullHiddenFills;
        return same;
    }

    private static void PushClips(UIPanel p, IRenderer r, UIGeometry g, UIRoot root, ref int pushed)
    {
        var parent = p._keptParent;
        if (parent != null) PushClips(parent, r, g, root, ref pushed);
        if (p.DesignClipRect(root) is { } rect)
        {
            if (pushed == 0) g.Flush();
            r.PushScissor(rect);
            g.Visible = g.Visible.Intersect(rect);
            pushed++;
        }
    }
}
