using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;

/// <summary>
/// The game's button: the toolkit button with the press-and-tap scale animation, colours that
/// never tint, and, when <see cref="PressClickFlag"/> is set, a click that repeats every 0.1 s once
/// the button has been held for a second.
/// </summary>
public class TQButton : UIButton
{
    private bool _repeating;

    public TQButton() => Animation = new PressScaleAnimation(this) { CountsHold = true, LogHold = true };

    public PressScaleAnimation Animation { get; }

    /// <summary>While held past a second the click repeats (authored per button).</summary>
    public bool PressClickFlag;

    protected override void OnCreate()
    {
        Animation.buttonTransform = Transform;
        if (GetComponent<UIWidget>() == null) SceneObject.AddComponent<UISprite>().SpriteName = "";
        if (GetComponent<UIBoxCollider>() == null) SceneObject.AddComponent<UIBoxCollider>();
        base.OnCreate();
        DefaultColor = Color.White.WithAlpha(Target?.Color.A ?? 1f);
        HoverColor = Color.White;
        PressedColor = Color.White;
        Pressed += OnPressNotice;
        DraggedOut += _ => Animation.DragOut();
        DraggedOver += _ => Animation.DragOver();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Animation.Halt();
    }

    private void OnPressNotice(bool down)
    {
        Animation.buttonTransform ??= Transform;
        Animation.RepeatClick = PressClickFlag ? RunHandlersAgain : null;
        Animation.Press(down);
    }

    private void RunHandlersAgain()
    {
        _repeating = true;
        try { Click(); }
        finally { _repeating = false; }
    }

    protected override void OnClickHandled()
    {
        if (_repeating || !Enabled) return;
        Animation.Click(onlyWhenActive: false);
    }
}

namespace TQViewController
{
    /// <summary>The view controllers' button: the scale animation without repeat or log line; its collider follows its widget.</summary>
    public class TQButton : UIButton
    {
        public TQButton() => Animation = new PressScaleAnimation(this);

        public PressScaleAnimation Animation { get; }

        protected override void OnCreate()
        {
            Animation.buttonTransform = Transform;
            var widget = GetComponent<UIWidget>();
            if (widget == null)
            {
                var sprite = SceneObject.AddComponent<UISprite>();
                sprite.SpriteName = ""; // a touch area that draws nothing
                widget = sprite;
            }
            if (GetComponent<UIBoxCollider>() == null) SceneObject.AddComponent<UIBoxCollider>();
            widget.AutoResizeCollider = true;
            widget.ResizeCollider();
            base.OnCreate();
            Pressed += down => { Animation.buttonTransform ??= Transform; Animation.Press(down); };
            DraggedOut += _ => Animation.DragOut();
            DraggedOver += _ => Animation.DragOver();
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            Animation.Halt();
        }

        protected override void OnClickHandled()
        {
            if (Enabled) Animation.Click(onlyWhenActive: false);
        }
    }
}

/// <summary>The scale animation as a plain component on any touchable object.</summary>
public class ButtonAnimationScript : Component, IUITouchHandler
{
    public ButtonAnimationScript() => Animation = new PressScaleAnimation(this);

    public PressScaleAnimation Animation { get; }

    /// <summary>Whether a tap starts the animation only while the object is active.</summary>
    protected virtual bool ClickNeedsActiveObject => true;

    protected override void OnStart() => Animation.buttonTransform = Transform;

    protected override void OnDisable() => Animation.Halt();

    void IUITouchHandler.OnTouchPress(bool pressed) => OnPress(pressed);
    void IUITouchHandler.OnTouchClick() => Animation.Click(ClickNeedsActiveObject);
    void IUITouchHandler.OnTouchDragOut(SceneObject? dragged) => Animation.DragOut();
    void IUITouchHandler.OnTouchDragOver(SceneObject? dragged) => Animation.DragOver();

    protected virtual void OnPress(bool down) => Animation.Press(down);
}
