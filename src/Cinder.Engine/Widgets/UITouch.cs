using System.Numerics;
using Cinder.Engine.Scene;

namespace Cinder.Engine.Widgets;

/// <summary>
/// Touch notices a component receives when its object (the one with the collider) is touched.
/// Every method has an empty default; implement those needed.
/// </summary>
public interface IUITouchHandler
{
    void OnTouchPress(bool pressed) { }
    void OnTouchClick() { }
    void OnTouchHover(bool over) { }
    void OnTouchDragStart() { }
    /// <summary>The touch moved by <paramref name="delta"/> (design units) while this object is held.</summary>
    void OnTouchDrag(Vector2 delta) { }
    void OnTouchDragEnd() { }
    /// <summary>A held touch moved onto this object (<paramref name="dragged"/> is the object pressed).</summary>
    void OnTouchDragOver(SceneObject? dragged) { }
    /// <summary>A held touch moved off this object.</summary>
    void OnTouchDragOut(SceneObject? dragged) { }
}

/// <summary>
/// Sends touches to widgets: a press goes to the topmost collider under the point by draw order
/// (panels by sorting order, render queue, depth; then widget depth), skipping colliders outside
/// their panels' clip regions. A full-screen collider therefore blocks everything below it. Drags
/// of a held object are also given to the scroll view above it.
/// </summary>
public static class UITouch
{
    /// <summary>Movement (design units) after which a held touch counts as a drag.</summary>
    public static float DragThreshold { get; set; } = 10f;
    /// <summary>Movement past which a release is no longer a click.</summary>
    public static float ClickThreshold { get; set; } = 40f;

    private static int _processedFrame = -1;
    private static SceneObject? _pressed, _over, _hover;
    private static UIScrollView? _scroll;
    private static Vector2 _pressPos, _lastPos;
    private static bool _dragging, _clickable;

    /// <summary>The touch position (design space) of the notice being sent.</summary>
    public static Vector2 CurrentPosition { get; private set; }
    /// <summary>The object being pressed, or null.</summary>
    public static SceneObject? Pressed => _pressed;
    /// <summary>The object of the last press or hover test (null when nothing is hit).</summary>
    public static SceneObject? LastHit { get; private set; }
    public static bool IsDragging => _dragging;

    internal static void Reset()
    {
        _processedFrame = -1;
        _pressed = _over = _hover = null;
        _scroll = null;
        _dragging = _clickable = false;
        LastHit = null;
        CurrentPosition = default;
    }

    /// <summary>Handles this frame's touch events (once per frame; the UI roots call it).</summary>
    public static void Process()
    {
        if (_processedFrame == Time.FrameCount) return;
        _processedFrame = Time.FrameCount;
        var events = Input.Events;
        if (events.Count == 0) return;
        bool prepared = false;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind is not (InputEventKind.Press or InputEventKind.Move or InputEventKind.Release or InputEventKind.Scroll)) continue;
            if (!prepared) { foreach (var r in UISystem.Roots) r.Prepare(true); prepared = true; }
            CurrentPosition = e.DesignPoint;
            switch (e.Kind)
            {
                case InputEventKind.Press: OnPress(e.DesignPoint); break;
                case InputEventKind.Move: OnMove(e.DesignPoint); break;
                case InputEventKind.Release: OnRelease(e.DesignPoint); break;
                case InputEventKind.Scroll: OnWheel(e.DesignPoint, e.Wheel); break;
            }
        }
    }

    private static void OnPress(Vector2 p)
    {
        if (_pressed != null) OnRelease(_lastPos);
        SetHover(null);
        var hit = HitTest(p);
        LastHit = hit;
        _pressed = hit;
        _over = hit;
        _pressPos = _lastPos = p;
        _dragging = false;
        _clickable = true;
        _scroll = hit != null ? FindScrollView(hit) : null;
        if (hit == null) return;
        Send(hit, static (h, _) => h.OnTouchPress(true));
        _scroll?.Press(true);
    }

    private static void OnMove(Vector2 p)
    {
        var delta = p - _lastPos;
        _lastPos = p;
        if (_pressed == null)
        {
            if (!Input.TouchHeld) SetHover(HitTest(p));
            return;
        }
        if (Vector2.Distance(p, _pressPos) > ClickThreshold) _clickable = false;
        if (!_dragging && Vector2.Distance(p, _pressPos) > DragThreshold)
        {
            _dragging = true;
            delta = p - _pressPos; // the movement before the threshold counts too
            Send(_pressed, static (h, _) => h.OnTouchDragStart());
        }
        if (_dragging)
        {
            var pressed = _pressed;
            if (pressed == null) return;
            Send(pressed, static (h, d) => h.OnTouchDrag(d), delta);
            _scroll?.Drag(delta);
            var now = HitTest(p);
            if (now != _over)
            {
                var dragged = pressed;
                if (_over != null) SendObj(_over, static (h, o) => h.OnTouchDragOut(o), dragged);
                if (now != null) SendObj(now, static (h, o) => h.OnTouchDragOver(o), dragged);
                _over = now;
            }
        }
    }

    private static void OnRelease(Vector2 p)
    {
        if (p != _lastPos && _pressed != null) OnMove(p);
        var pressed = _pressed;
        _pressed = null;
        if (pressed == null) return;
        Send(pressed, static (h, _) => h.OnTouchPress(false));
        var scroll = _scroll;
        _scroll = null;
        if (_dragging) Send(pressed, static (h, _) => h.OnTouchDragEnd());
        scroll?.Press(false);
        bool moved = scroll != null && scroll.MovedSincePress;
        if (_clickable && !moved && !pressed.IsDestroyed && HitTest(p) == pressed)
            Send(pressed, static (h, _) => h.OnTouchClick());
        _dragging = false;
        _over = null;
    }

    private static void SetHover(SceneObject? o)
    {
        if (o == _hover) return;
        if (_hover != null) Send(_hover, static (h, _) => h.OnTouchHover(false));
        _hover = o;
        if (o != null) Send(o, static (h, _) => h.OnTouchHover(true));
    }

    /// <summary>Design units a list moves per wheel notch.</summary>
    public static float WheelStep { get; set; } = 120f;

    /// <summary>A wheel turn scrolls the list under the pointer (a list held by a touch keeps to the touch).</summary>
    private static void OnWheel(Vector2 p, Vector2 notches)
    {
        if (_pressed != null || notches == Vector2.Zero) return;
        var hit = HitTest(p);
        if (hit == null || (FindScrollView(hit) ?? FindScrollViewBeside(hit, p)) is not { } scroll) return;
        // Turning the wheel away from you shows what lies further down: the content moves up.
        scroll.Scroll(new Vector2(-notches.X, -notches.Y) * WheelStep);
    }

    /// <summary>
    /// A list shown at the point within the same screen as the object hit (its backdrop or a gap
    /// between its cells): the nearest ancestor below the UI root that holds one. A list on
    /// another screen (under a popup's blocker) is never found.
    /// </summary>
    private static UIScrollView? FindScrollViewBeside(SceneObject hit, Vector2 design)
    {
        var root = UIRoot.Find(hit.Transform);
        if (root == null) return null;
        for (var t = hit.Transform; t != null && t != root.Transform; t = t.Parent)
        {
            foreach (var s in t.SceneObject.GetComponentsInChildren<UIScrollView>())
            {
                if (!s.IsActiveAndEnabled || !s.SceneObject.ActiveInHierarchy) continue;
                var panel = s.GetComponent<UIPanel>();
                if (panel != null && panel.IsActiveAndEnabled && panel.IsVisible(design, root)) return s;
            }
        }
        return null;
    }

    private static UIScrollView? FindScrollView(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<UIScrollView>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>The topmost touchable object at a design-space point, or null.</summary>
    public static SceneObject? HitTest(Vector2 design)
    {
        SceneObject? best = null;
        long bestKey = long.MinValue;
        foreach (var c in UISystem.Colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var root = UIRoot.Find(c.Transform);
            if (root == null || !root.IsActiveAndEnabled) continue;
            var panel = c.GetComponentInParent<UIPanel>();
            if (panel == null || !panel.IsActiveAndEnabled) continue;
            long key = OrderKey(c, panel, root);
            if (key < bestKey) continue;
            var m = root.LocalToToolkit(c.Transform);
            if (!Matrix4x4.Invert(m, out var inv)) continue;
            var tk = UIRoot.DesignToToolkit(design);
            var local = Vector3.Transform(new Vector3(tk, 0), inv);
            if (!c.Box.Contains(new Vector2(local.X, local.Y))) continue;
            if (!panel.IsVisible(design, root)) continue;
            if (key == bestKey && best != null) continue;
            best = c.SceneObject;
            bestKey = key;
        }
        return best;
    }

    private static long OrderKey(UIBoxCollider c, UIPanel panel, UIRoot root)
    {
        // Drawn widgets carry their place in the draw order; a collider without a widget sits at
        // the bottom of its panel. Roots draw in the order of their cameras' depths (roots of one
        // depth in the order they were made), so a root drawn later takes the touch.
        var w = c.GetComponent<UIWidget>();
        int index = w != null && panel.Gathered(w, root) ? w.DrawIndex : panel.FirstDrawIndex;
        return (long)RootRank(root) << 32 | (uint)index;
    }

    private static int RootRank(UIRoot root)
    {
        var roots = UISystem.Roots;
        int me = roots.IndexOf(root), rank = 0;
        float depth = root.UICamera?.Depth ?? 0f;
        for (int i = 0; i < roots.Count; i++)
        {
            if (i == me) continue;
            float d = roots[i].UICamera?.Depth ?? 0f;
            if (d < depth || (d == depth && i < me)) rank++;
        }
        return rank;
    }

    private static void Send(SceneObject o, Action<IUITouchHandler, Vector2> call, Vector2 arg = default) => Send<Vector2>(o, call, arg);

    private static void SendObj(SceneObject o, Action<IUITouchHandler, SceneObject?> call, SceneObject? arg) => Send(o, call, arg);

    private static void Send<TArg>(SceneObject o, Action<IUITouchHandler, TArg> call, TArg arg)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IUITouchHandler h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, arg); }
            catch (Exception ex) when (EngineCore.CatchComponentErrors) { Log.Error($"Touch notice on \"{o.Name}\" threw: {ex}"); }
        }
    }
}
