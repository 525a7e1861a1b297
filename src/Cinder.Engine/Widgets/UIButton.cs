using System.Numerics;
using Cinder.Engine.Scene;

namespace Cinder.Engine.Widgets;

/// <summary>
/// A touchable widget with colours for its states (default, hover, pressed, disabled) applied to
/// its target widget, a normal sprite that can be swapped, and notices for press, click, drag,
/// drag-out and drag-over. Handlers are bound in code.
/// </summary>
public class UIButton : Component, IUITouchHandler
{
    private UIWidget? _target;
    private bool _enabledState = true;
    private bool _pressedNow, _hovered;
    private bool _defaultCaptured;
    private Color _default = Color.White;
    private string? _normalSprite;

    /// <summary>The button whose notice is being sent.</summary>
    public static UIButton? Current { get; private set; }

    /// <summary>The widget whose colour and sprite follow the state (this object's widget unless set).</summary>
    public UIWidget? Target
    {
        get => _target ??= GetComponent<UIWidget>();
        set { _target = value; _defaultCaptured = false; }
    }

    public Color DefaultColor
    {
        get { CaptureDefault(); return _default; }
        set { _default = value; _defaultCaptured = true; ApplyState(); }
    }

    public Color HoverColor { get; set; } = new(225 / 255f, 200 / 255f, 150 / 255f);
    public Color PressedColor { get; set; } = new(183 / 255f, 163 / 255f, 123 / 255f);
    public Color DisabledColor { get; set; } = Color.Gray;

    /// <summary>The sprite shown in the normal state (the target must be a sprite).</summary>
    public string? NormalSprite
    {
        get => _normalSprite ?? (Target as UISprite)?.SpriteName;
        set { _normalSprite = value; if (Target is UISprite s) s.SpriteName = value; }
    }

    /// <summary>Whether the button reacts; a disabled button shows the disabled colour.</summary>
    public bool IsEnabled
    {
        get => _enabledState;
        set
        {
            if (_enabledState == value) return;
            _enabledState = value;
            var col = GetComponent<UIBoxCollider>();
            if (col != null) col.Enabled = value;
            ApplyState();
        }
    }

    public bool IsPressed => _pressedNow;

    public List<Action> OnClick { get; } = new();
    public event Action<bool>? Pressed;
    public event Action<Vector2>? Dragged;
    public event Action<SceneObject?>? DraggedOut;
    public event Action<SceneObject?>? DraggedOver;
    public event Action<bool>? Hovered;

    /// <summary>Binds a click handler (several may be bound; they run in order).</summary>
    public void AddClick(Action handler) => OnClick.Add(handler);

    /// <summary>Replaces the click handlers with one.</summary>
    public void SetClick(Action handler) { OnClick.Clear(); OnClick.Add(handler); }

    private void CaptureDefault()
    {
        if (_defaultCaptured) return;
        var t = Target;
        if (t == null) return;
        _default = t.Color;
        _defaultCaptured = true;
    }

    private void ApplyState()
    {
        var t = Target;
        if (t == null) return;
        CaptureDefault();
        var c = !_enabledState ? DisabledColor : _pressedNow ? PressedColor : _hovered ? HoverColor : _default;
        t.Color = c.WithAlpha(t.Color.A);
    }

    protected internal override void OnCreate()
    {
        CaptureDefault();
        if (GetComponent<UIBoxCollider>() == null) SceneObject.AddComponent<UIBoxCollider>();
    }

    protected internal override void OnDisable()
    {
        _pressedNow = _hovered = false;
        if (_defaultCaptured && Target is { } t) t.Color = (_enabledState ? _default : DisabledColor).WithAlpha(t.Color.A);
    }

    void IUITouchHandler.OnTouchPress(bool pressed)
    {
        if (!_enabledState) return;
        _pressedNow = pressed;
        ApplyState();
        Current = this;
        try { Pressed?.Invoke(pressed); } finally { Current = null; }
    }

    void IUITouchHandler.OnTouchHover(bool over)
    {
        if (!_enabledState) return;
        _hovered = over;
        ApplyState();
        Hovered?.Invoke(over);
    }

    void IUITouchHandler.OnTouchDrag(Vector2 delta) { if (_enabledState) Dragged?.Invoke(delta); }

    void IUITouchHandler.OnTouchDragOut(SceneObject? dragged)
    {
        if (!_enabledState) return;
        if (dragged == SceneObject) { _pressedNow = false; ApplyState(); }
        DraggedOut?.Invoke(dragged);
    }

    void IUITouchHandler.OnTouchDragOver(SceneObject? dragged)
    {
        if (!_enabledState) return;
        if (dragged == SceneObject) { _pressedNow = true; ApplyState(); }
        DraggedOver?.Invoke(dragged);
    }

    void IUITouchHandler.OnTouchClick()
    {
        if (!_enabledState) return;
        Click();
    }

    /// <summary>Runs the click handlers as a touch would.</summary>
    public void Click()
    {
        var prev = Current;
        Current = this;
        try
        {
            OnClicked();
            // A handler may rebind the list; run the ones bound when the click came.
            int n = OnClick.Count;
            Action[] handlers = n == 0 ? Array.Empty<Action>() : OnClick.ToArray();
            foreach (var h in handlers)
            {
                try { h(); }
                catch (Exception e) when (EngineCore.CatchComponentErrors) { Log.Error($"Click handler on \"{Name}\" threw: {e}"); }
            }
            OnClickHandled();
        }
        finally { Current = prev; }
    }

    /// <summary>Called first on a click (toggles change their state here).</summary>
    protected virtual void OnClicked() { }

    /// <summary>Called after the click handlers have run (buttons that animate a tap start here).</summary>
    protected virtual void OnClickHandled() { }
}

/// <summary>
/// A button with an on/off state shown by its checkmark widget. Toggles sharing a non-zero
/// <see cref="Group"/> act as radio buttons (one on at a time).
/// </summary>
public class UIToggle : UIButton
{
    private static readonly List<UIToggle> All = new();
    private bool _value;

    public UIWidget? Checkmark { get; set; }
    public int Group { get; set; }
    /// <summary>In a group, whether touching the active toggle may turn it off.</summary>
    public bool OptionCanBeNone { get; set; }

    public event Action<bool>? Changed;

    public bool Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Sets the state, sending the change notice only when <paramref name="notify"/>.</summary>
    public void Set(bool value, bool notify = true)
    {
        if (_value == value) { ShowState(); return; }
        _value = value;
        if (value && Group != 0)
            foreach (var t in All.ToArray())
                if (t != this && t.Group == Group && t._value) t.Set(false, notify);
        ShowState();
        if (notify) Changed?.Invoke(value);
    }

    private void ShowState()
    {
        if (Checkmark != null) Checkmark.Alpha = _value ? 1f : 0f;
    }

    protected override void OnClicked()
    {
        if (Group != 0 && _value && !OptionCanBeNone) return;
        Set(!_value, true);
    }

    protected internal override void OnEnable() { All.Add(this); ShowState(); }
    protected internal override void OnDisable() { base.OnDisable(); All.Remove(this); }

    static UIToggle() { EngineCore.ResetHooks += All.Clear; }
}

/// <summary>
/// A value from 0 to 1 shown by a foreground widget (a filled sprite's amount, or else its width)
/// and an optional thumb; touching or dragging along the slider's widget sets it.
/// </summary>
public class UISlider : Component, IUITouchHandler
{
    private float _value = 1f;
    private int _fullSize = -1;

    public UIWidget? Foreground { get; set; }
    public Transform? Thumb { get; set; }
    public bool Vertical { get; set; }
    /// <summary>Number of distinct values (0 or 1: continuous).</summary>
    public int NumberOfSteps { get; set; }

    public event Action<float>? Changed;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void Set(float value, bool notify = true)
    {
        float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        bool changed = MathF.Abs(v - _value) > 1e-6f;
        _value = v;
        Show();
        if (changed && notify) Changed?.Invoke(v);
    }

    private void Show()
    {
        var fg = Foreground;
        if (fg is UISprite { Type: UISpriteType.Filled } fs) fs.FillAmount = _value;
        else if (fg != null)
        {
            if (_fullSize < 0) _fullSize = Vertical ? fg.Height : fg.Width;
            if (Vertical) fg.Height = (int)MathF.Round(_fullSize * _value);
            else fg.Width = (int)MathF.Round(_fullSize * _value);
        }
        if (Thumb != null && GetComponent<UIWidget>() is { } bg)
        {
            var r = bg.LocalRect;
            var p = Thumb.LocalPosition;
            Thumb.LocalPosition = Vertical ? new Vector3(p.X, r.Y + r.Height * _value, p.Z) : new Vector3(r.X + r.Width * _value, p.Y, p.Z);
        }
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<UIBoxCollider>() == null) SceneObject.AddComponent<UIBoxCollider>();
    }

    protected internal override void OnEnable() => Show();

    private void SetFromTouch()
    {
        var w = GetComponent<UIWidget>();
        var root = UIRoot.Find(Transform);
        if (w == null || root == null) return;
        if (!Matrix4x4.Invert(root.LocalToToolkit(Transform), out var inv)) return;
        var local = Vector3.Transform(new Vector3(UIRoot.DesignToToolkit(UITouch.CurrentPosition), 0), inv);
        var r = w.LocalRect;
        Set(Vertical ? (local.Y - r.Y) / MathF.Max(1, r.Height) : (local.X - r.X) / MathF.Max(1, r.Width), true);
    }

    void IUITouchHandler.OnTouchPress(bool pressed) { if (pressed) SetFromTouch(); }
    void IUITouchHandler.OnTouchDrag(Vector2 delta) => SetFromTouch();
}
