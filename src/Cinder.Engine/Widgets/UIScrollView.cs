using System.Numerics;
using Cinder.Engine.Scene;

namespace Cinder.Engine.Widgets;

public enum UIScrollMovement { Horizontal, Vertical, Unrestricted }
public enum UIScrollDragEffect { None, Momentum, MomentumAndSpring }

/// <summary>Frame-rate independent easing used by springs and scrolling momentum.</summary>
public static class UIMath
{
    /// <summary>The fraction of the remaining distance a spring of <paramref name="strength"/> covers in <paramref name="deltaTime"/>.</summary>
    public static float SpringLerp(float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        if (deltaTime <= 0 || strength <= 0) return 0;
        return 1f - MathF.Exp(-strength * deltaTime);
    }

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        Vector3.Lerp(from, to, SpringLerp(strength, deltaTime));

    public static float SpringLerp(float from, float to, float strength, float deltaTime) =>
        from + (to - from) * SpringLerp(strength, deltaTime);

    /// <summary>
    /// Slows a velocity (units per second) by <paramref name="strength"/> over <paramref name="deltaTime"/>
    /// and gives the distance travelled meanwhile.
    /// </summary>
    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        if (deltaTime <= 0) return Vector3.Zero;
        if (strength <= 0) return velocity * deltaTime;
        float keep = MathF.Exp(-strength * deltaTime);
        var travelled = velocity * ((1f - keep) / strength);
        velocity *= keep;
        return travelled;
    }
}

/// <summary>
/// Moves a panel toward <see cref="Target"/> (its local position) with a spring of
/// <see cref="Strength"/>, shifting the clip offset back so the clip region stays in place.
/// </summary>
public sealed class UISpringPanel : Component
{
    public Vector3 Target { get; set; }
    public float Strength { get; set; } = 10f;
    public Action? OnFinished { get; set; }

    public static UISpringPanel? Current { get; private set; }

    /// <summary>Starts (or retargets) the spring of a panel object.</summary>
    public static UISpringPanel Begin(SceneObject panelObject, Vector3 target, float strength)
    {
        var s = panelObject.GetComponent<UISpringPanel>() ?? panelObject.AddComponent<UISpringPanel>();
        s.Target = target;
        s.Strength = strength;
        s.OnFinished = null;
        s.Enabled = true;
        return s;
    }

    protected internal override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        var before = Transform.LocalPosition;
        var after = UIMath.SpringLerp(before, Target, Strength, dt);
        bool done = (after - Target).LengthSquared() < 0.01f;
        if (done) after = Target;
        Move(after - before);
        if (!done) return;
        Enabled = false;
        var prev = Current;
        Current = this;
        try { OnFinished?.Invoke(); } finally { Current = prev; }
    }

    private void Move(Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        var sv = GetComponent<UIScrollView>();
        if (sv != null) { sv.MoveRelative(delta); return; }
        Transform.LocalPosition += delta;
        if (GetComponent<UIPanel>() is { } p) p.ClipOffset -= new Vector2(delta.X, delta.Y);
    }
}

/// <summary>
/// Scrolls the content of a clipping panel (on the same object) by touch: drags move it along
/// <see cref="Movement"/>, a release keeps its momentum, and it is held within its bounds (the
/// content's extent, or bounds set in code). Touches reach it through the widgets it contains,
/// so an empty scroll view takes no touch from what lies below.
/// </summary>
public sealed class UIScrollView : Component
{
    private Vector3 _velocity;
    private bool _pressed;
    private RectF? _customBounds;
    private Vector3 _pressPosition;
    private float _lastDragTime;

    public UIScrollMovement Movement { get; set; } = UIScrollMovement.Vertical;
    public UIScrollDragEffect DragEffect { get; set; } = UIScrollDragEffect.MomentumAndSpring;
    /// <summary>How quickly momentum dies away (per second).</summary>
    public float Dampen { get; set; } = 4f;
    /// <summary>Scale of the release velocity.</summary>
    public float MomentumAmount { get; set; } = 1f;
    public bool RestrictWithinPanel { get; set; } = true;
    public bool DisableDragIfFits { get; set; }
    /// <summary>Scrolling by touch is allowed.</summary>
    public bool ScrollEnabled { get; set; } = true;
    public float SpringStrength { get; set; } = 13f;

    public UISlider? HorizontalScrollBar { get; set; }
    public UISlider? VerticalScrollBar { get; set; }

    public event Action? DragStarted;
    public event Action? DragFinished;
    public event Action? StoppedMoving;

    public UIPanel Panel => GetComponent<UIPanel>() ?? SceneObject.AddComponent<UIPanel>();
    public Vector3 Velocity => _velocity;
    public bool IsDragging => _pressed;

    /// <summary>The content moved between the last press and now (a release then is no click).</summary>
    public bool MovedSincePress => (Transform.LocalPosition - _pressPosition).Length() > UITouch.DragThreshold;

    /// <summary>The content's extent in the panel's local space (bounds set in code win).</summary>
    public RectF Bounds => _customBounds ?? ContentBounds();

    /// <summary>Sets the bounds in code (null goes back to measuring the content) and restricts at once.</summary>
    public void SetBounds(RectF? bounds)
    {
        _customBounds = bounds;
        RestrictWithinBounds(true);
        UpdateScrollbars();
    }

    private RectF ContentBounds()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Matrix4x4.Invert(Transform.WorldMatrix, out var toPanel);
        Accumulate(Transform, ref toPanel, ref x0, ref y0, ref x1, ref y1);
        if (x0 > x1) { var p = Panel.LocalClipRect; return new RectF(p.Center.X, p.Center.Y, 0, 0); }
        return RectF.FromMinMax(x0, y0, x1, y1);
    }

    private void Accumulate(Transform t, ref Matrix4x4 toPanel, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        foreach (var c in t.Children)
        {
            if (!c.SceneObject.ActiveSelf) continue;
            if (c.SceneObject.GetComponent<UIWidget>() is { Enabled: true } w)
            {
                var r = w.LocalRect;
                var m = c.WorldMatrix * toPanel;
                var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
                var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
                x0 = MathF.Min(x0, MathF.Min(a.X, b.X)); x1 = MathF.Max(x1, MathF.Max(a.X, b.X));
                y0 = MathF.Min(y0, MathF.Min(a.Y, b.Y)); y1 = MathF.Max(y1, MathF.Max(a.Y, b.Y));
            }
            Accumulate(c, ref toPanel, ref x0, ref y0, ref x1, ref y1);
        }
    }

    private bool CanMoveX => Movement != UIScrollMovement.Vertical;
    private bool CanMoveY => Movement != UIScrollMovement.Horizontal;

    /// <summary>Whether the content is larger than the view along a movable axis.</summary>
    public bool ShouldMove
    {
        get
        {
            var b = Bounds; var clip = Panel.LocalClipRect;
            return (CanMoveX && b.Width > clip.Width + 0.5f) || (CanMoveY && b.Height > clip.Height + 0.5f);
        }
    }

    /// <summary>Moves the content (and shifts the clip back so the view stays put).</summary>
    public void MoveRelative(Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        Transform.LocalPosition += delta;
        var p = Panel;
        p.ClipOffset -= new Vector2(delta.X, delta.Y);
        UpdateScrollbars();
    }

    /// <summary>Moves the content so that the panel's local position is <paramref name="position"/>.</summary>
    public void MoveAbsolute(Vector3 position) => MoveRelative(position - Transform.LocalPosition);

    /// <summary>The offset that would bring the content back within the view.</summary>
    public Vector3 ConstrainOffset()
    {
        var b = Bounds;
        var clip = Panel.LocalClipRect;
        float dx = CanMoveX ? Constrain(b.X, b.XMax, clip.X, clip.XMax, true) : 0;
        float dy = CanMoveY ? Constrain(b.Y, b.YMax, clip.Y, clip.YMax, false) : 0;
        // The clip moves by -offset when the content moves by +offset, so the content must move by -d.
        return new Vector3(-dx, -dy, 0);
    }

    // How far the clip must move so that the content covers it (or, when smaller, starts at the
    // top or left edge).
    private static float Constrain(float min, float max, float clipMin, float clipMax, bool horizontal)
    {
        if (max - min <= clipMax - clipMin) return horizontal ? min - clipMin : max - clipMax;
        if (clipMin < min) return min - clipMin;
        if (clipMax > max) return max - clipMax;
        return 0;
    }

    /// <summary>Brings the content back within the view, at once or with the spring.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var d = ConstrainOffset();
        if (d.LengthSquared() < 0.0001f) return false;
        if (instant || DragEffect != UIScrollDragEffect.MomentumAndSpring)
        {
            MoveRelative(d);
            _velocity = Vector3.Zero;
        }
        else UISpringPanel.Begin(SceneObject, Transform.LocalPosition + d, SpringStrength);
        return true;
    }

    /// <summary>Puts the content back at its start (top for vertical lists, left for horizontal ones).</summary>
    public void ResetPosition()
    {
        _velocity = Vector3.Zero;
        if (GetComponent<UISpringPanel>() is { } s) s.Enabled = false;
        var b = Bounds;
        var clip = Panel.LocalClipRect;
        float dx = CanMoveX ? b.X - clip.X : 0;
        float dy = CanMoveY ? b.YMax - clip.YMax : 0;
        MoveRelative(new Vector3(-dx, -dy, 0));
        if (RestrictWithinPanel) RestrictWithinBounds(true);
    }

    /// <summary>Called by the touch dispatch when a touch on the content starts or ends.</summary>
    public void Press(bool pressed)
    {
        if (!ScrollEnabled || !IsActiveAndEnabled) return;
        if (pressed)
        {
            _pressed = true;
            _velocity = Vector3.Zero;
            _pressPosition = Transform.LocalPosition;
            if (GetComponent<UISpringPanel>() is { } s) s.Enabled = false;
            DragStarted?.Invoke();
            return;
        }
        if (!_pressed) return;
        _pressed = false;
        if (DragEffect == UIScrollDragEffect.None || Time.RealtimeSinceStartup - _lastDragTime > 0.1f) _velocity = Vector3.Zero;
        if (RestrictWithinPanel && RestrictWithinBounds(DragEffect == UIScrollDragEffect.None)) _velocity = Vector3.Zero;
        DragFinished?.Invoke();
    }

    /// <summary>Called by the touch dispatch with the touch's movement while held.</summary>
    public void Drag(Vector2 delta)
    {
        if (!ScrollEnabled || !_pressed || !IsActiveAndEnabled) return;
        if (DisableDragIfFits && !ShouldMove) return;
        var d = new Vector3(CanMoveX ? delta.X : 0, CanMoveY ? delta.Y : 0, 0);
        // Past the bounds the content follows the finger at half speed.
        if (RestrictWithinPanel && ConstrainOffset().LengthSquared() > 0.01f) d *= 0.5f;
        MoveRelative(d);
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1f / 240f);
        var v = d / dt * MomentumAmount;
        _velocity = Vector3.Lerp(_velocity, v, 0.67f);
        _lastDragTime = Time.RealtimeSinceStartup;
    }

    /// <summary>
    /// Moves the content by <paramref name="delta"/> (a mouse wheel's turn), kept within the view:
    /// nothing happens while the content fits or the list cannot scroll.
    /// </summary>
    public void Scroll(Vector2 delta)
    {
        if (!ScrollEnabled || !IsActiveAndEnabled || _pressed || !ShouldMove) return;
        if (GetComponent<UISpringPanel>() is { } s) s.Enabled = false;
        _velocity = Vector3.Zero;
        MoveRelative(new Vector3(CanMoveX ? delta.X : 0, CanMoveY ? delta.Y : 0, 0));
        if (RestrictWithinPanel) RestrictWithinBounds(true);
        StoppedMoving?.Invoke();
    }

    /// <summary>Sets the scroll position from 0..1 along each axis (0: start).</summary>
    public void SetDragAmount(float x, float y)
    {
        var b = Bounds; var clip = Panel.LocalClipRect;
        float tx = CanMoveX ? b.X + (b.Width - clip.Width) * Math.Clamp(x, 0, 1) - clip.X : 0;
        float ty = CanMoveY ? b.YMax - (b.Height - clip.Height) * Math.Clamp(y, 0, 1) - clip.YMax : 0;
        MoveRelative(new Vector3(-tx, -ty, 0));
    }

    public void UpdateScrollbars()
    {
        if (HorizontalScrollBar == null && VerticalScrollBar == null) return;
        var b = Bounds; var clip = Panel.LocalClipRect;
        if (HorizontalScrollBar != null && b.Width > clip.Width)
            HorizontalScrollBar.Set((clip.X - b.X) / (b.Width - clip.Width), false);
        if (VerticalScrollBar != null && b.Height > clip.Height)
            VerticalScrollBar.Set((b.YMax - clip.YMax) / (b.Height - clip.Height), false);
    }

    protected internal override void OnLateUpdate()
    {
        if (_pressed || _velocity == Vector3.Zero) return;
        var moved = UIMath.SpringDampen(ref _velocity, Dampen, Time.UnscaledDeltaTime);
        MoveRelative(moved);
        if (RestrictWithinPanel && ConstrainOffset().LengthSquared() > 0.01f)
        {
            // Crossing an edge ends the momentum; the spring (or a clamp) brings the content back.
            _velocity = Vector3.Zero;
            RestrictWithinBounds(DragEffect != UIScrollDragEffect.MomentumAndSpring);
        }
        if (_velocity.Length() < 1f)
        {
            _velocity = Vector3.Zero;
            StoppedMoving?.Invoke();
        }
    }
}

/// <summary>
/// Centres the scroll view above it on the child of this object nearest to the view's centre when a
/// drag ends (or on a given child), and reports the child.
/// </summary>
public sealed class UICenterOnChild : Component
{
    private UIScrollView? _view;

    public float SpringStrength { get; set; } = 8f;
    public Action<SceneObject>? OnCenter { get; set; }
    public Action? OnFinished { get; set; }
    public SceneObject? CenteredObject { get; private set; }

    private UIScrollView? View => _view ??= GetComponentInParent<UIScrollView>();

    protected internal override void OnEnable()
    {
        if (View != null) View.DragFinished += Recenter;
    }

    protected internal override void OnDisable()
    {
        if (_view != null) _view.DragFinished -= Recenter;
    }

    /// <summary>Centres on the active child nearest to the view's centre.</summary>
    public void Recenter()
    {
        var view = View;
        if (view == null) return;
        var panelT = view.Transform;
        var centre = view.Panel.LocalClipRect.Center;
        Matrix4x4.Invert(panelT.WorldMatrix, out var toPanel);
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var c in Transform.Children)
        {
            if (!c.SceneObject.ActiveSelf) continue;
            var p = Vector3.Transform(c.Position, toPanel);
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Y), centre);
            if (d < bestD) { bestD = d; best = c; }
        }
        if (best != null) CenterOn(best);
    }

    /// <summary>Springs the view so that <paramref name="target"/> sits at its centre, and reports it.</summary>
    public void CenterOn(Transform target)
    {
        var view = View;
        if (view == null) return;
        var panelT = view.Transform;
        Matrix4x4.Invert(panelT.WorldMatrix, out var toPanel);
        var p = Vector3.Transform(target.Position, toPanel);
        var centre = view.Panel.LocalClipRect.Center;
        var offset = new Vector3(p.X - centre.X, p.Y - centre.Y, 0);
        if (view.Movement == UIScrollMovement.Horizontal) offset.Y = 0;
        else if (view.Movement == UIScrollMovement.Vertical) offset.X = 0;
        CenteredObject = target.SceneObject;
        var spring = UISpringPanel.Begin(view.SceneObject, panelT.LocalPosition - offset, SpringStrength);
        spring.OnFinished = OnFinished;
        OnCenter?.Invoke(target.SceneObject);
    }
}
