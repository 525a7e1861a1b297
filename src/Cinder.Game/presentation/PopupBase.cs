using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace TQPopup;

/// <summary>
/// The base of every popup: its open and close animation (one of the eight kinds), the open
/// ceremony that lets the manager accept the next creation, the timed close that hands the popup
/// back to the manager, and the hooks through which each popup does its own work. It sits on the
/// root object of the popup's template.
/// </summary>
/// <remarks>
/// Every wait here counts the engine's fixed step once per rendered frame (not the frame's
/// duration, and not slowed by the game's time scale or pause), so a wait's real length follows
/// the frame rate. A wait ends at the first step whose timer is no longer below its target.
/// </remarks>
public class PopupBase : Component
{
    /// <summary>The count of requests in flight that keeps the touch block up after a close: set by the services at start-up.</summary>
    public static Func<INetworkActivity>? NetworkActivity { get; set; }

    public delegate void CloseDelegate();
    public delegate void OpenDelegate();

    public DefineEnum.PopupAnimationType ePopupAniType = Cinder.Game.State.DefineEnum.PopupAnimationType.UpDown;
    public DefineEnum.PopupType ePopupType;
    public UITweenPosition? m_TweenPosition;
    public UITweenRotation? m_TweenRotation;
    public UITweenScale? m_TweenScale;
    public UITweenAlpha? m_TweenAlpha;
    public UIPanel? m_Panel;
    public SceneObject? m_MeObject;
    public SceneObject? BackgroundObject;
    public UISprite? BackgroundSprite;
    public UITweenAlpha? m_BackTweenAlpha;
    public UIWidget? MainBackgroundSprite;
    public SceneObject[] ActiveObjects = Array.Empty<SceneObject>();
    public bool m_bShowInit;
    public bool m_bSettingComplete;
    public bool m_bDeletePossibleFlag;
    public bool m_bKeepCompleteFlag;
    public bool mUnique;
    public bool mSizeFixInit;

    /// <summary>Called when the back key closes the popup.</summary>
    public CloseDelegate? DeleteDelegate;

    /// <summary>Called when a scale opening has finished.</summary>
    public OpenDelegate? OpenAfterDelegate;

    // ----- hooks of the concrete popups (slot order) -----

    /// <summary>Every frame while the popup's object is active.</summary>
    public virtual void UpdatePopup() { }

    /// <summary>After every frame while the object is active, after the open check.</summary>
    public virtual void LateUpdatePopup() { }

    /// <summary>Once, when the object is made: bind the parts and pick the animation here.</summary>
    public virtual void InitializePopup() { }

    public virtual void EnablePopup() { }
    public virtual void DisablePopup() { }

    /// <summary>Once, on the first frame after the object was first active.</summary>
    public virtual void StartPopup() { }

    /// <summary>When the manager adds a popup it made itself (text popups, toasts).</summary>
    public virtual void CreateInit() { }

    // ----- engine calls -----

    protected override void OnCreate()
    {
        ePopupAniType = Cinder.Game.State.DefineEnum.PopupAnimationType.UpDown;
        InitializePopup();
        foreach (var o in ActiveObjects) o?.SetActive(false);
    }

    protected override void OnEnable() => EnablePopup();
    protected override void OnDisable() => DisablePopup();
    protected override void OnStart() => StartPopup();
    protected override void OnUpdate() => UpdatePopup();

    protected override void OnLateUpdate()
    {
        if (!m_bShowInit && m_bSettingComplete)
        {
            AnimationPlay(true);
            m_bShowInit = true;
            StartRoutine(OpenCeremony());
        }
        FadeNestedPanels();
        LateUpdatePopup();
    }

    private float _nestedAlpha = 1f;

    /// <summary>
    /// A panel inside the window (a scrolling list) draws on its own, so the window's fade does not
    /// reach it: it takes the window's alpha, and the lists come and go with the frame around them.
    /// </summary>
    private void FadeNestedPanels()
    {
        if (m_TweenAlpha?.GetComponent<UIWidget>() is not { } window) return;
        float alpha = window.Alpha;
        if (alpha.Equals(_nestedAlpha)) return;
        _nestedAlpha = alpha;
        foreach (var panel in window.SceneObject.GetComponentsInChildren<UIPanel>(true))
            if (OuterPanel(panel) == m_Panel) panel.Alpha = alpha;
    }

    // The panel a nested panel draws within (a panel inside another nested one takes that one's alpha already).
    private static UIPanel? OuterPanel(UIPanel panel)
    {
        for (var t = panel.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIPanel>() is { } p) return p;
        return null;
    }

    /// <summary>The usual binding: the own object, the first tween of each kind, the own panel and the child "BackgroundPanel".</summary>
    protected void BindDefaultParts()
    {
        m_MeObject = SceneObject;
        m_TweenPosition = UITween.FindInChildren<UITweenPosition>(SceneObject);
        m_TweenRotation = UITween.FindInChildren<UITweenRotation>(SceneObject);
        m_TweenScale = UITween.FindInChildren<UITweenScale>(SceneObject);
        m_TweenAlpha = UITween.FindInChildren<UITweenAlpha>(SceneObject);
        m_Panel = GetComponent<UIPanel>();
        BackgroundObject = Transform.Find("BackgroundPanel")?.SceneObject;
    }

    /// <summary>
    /// The usual binding of a popup built with a backdrop and a "Window": the default parts, the
    /// backdrop's fade, the window's own fade, and how the popup comes on screen.
    /// </summary>
    protected void BindWindowParts(DefineEnum.PopupAnimationType type)
    {
        BindDefaultParts();
        m_BackTweenAlpha = BackgroundObject?.GetComponent<UITweenAlpha>();
        m_TweenAlpha = Transform.Find("Window")?.SceneObject.GetComponent<UITweenAlpha>() ?? m_TweenAlpha;
        SetAppearAnimationType(type);
    }

    public void SetAppearAnimationType(DefineEnum.PopupAnimationType type) => ePopupAniType = type;

    /// <summary>Places the root and sets the tweens for the animation kind; the window shows its start state.</summary>
    public void PopupAnimationTypeSetting()
    {
        switch (ePopupAniType)
        {
            case DefineEnum.PopupAnimationType.UpDown:
                Transform.LocalPosition = new Vector3(0, 800, 0);
                SetPosition(new Vector3(0, -800, 0), 0.3f);
                break;
            case DefineEnum.PopupAnimationType.Scale1:
                Transform.LocalPosition = Vector3.Zero;
                SetScaleAndAlpha(0.9f, 0.22f);
                break;
            case DefineEnum.PopupAnimationType.Scale2:
                Transform.LocalPosition = Vector3.Zero;
                SetScaleAndAlpha(0.8f, 0.3f);
                break;
            case DefineEnum.PopupAnimationType.Left:
                Transform.LocalPosition = new Vector3(720, 0, 0);
                SetPosition(new Vector3(-720, 0, 0), 0.3f);
                break;
            case DefineEnum.PopupAnimationType.Right:
                break;
            case DefineEnum.PopupAnimationType.DownUp:
                Transform.LocalPosition = new Vector3(0, -800, 0);
                SetPosition(new Vector3(0, 800, 0), null);
                break;
            case DefineEnum.PopupAnimationType.Toast:
                Transform.LocalPosition = Vector3.Zero;
                SetAlpha(m_TweenAlpha, 0f, 0.733f, 0.3f);
                break;
            case DefineEnum.PopupAnimationType.BossToast:
                Transform.LocalPosition = Vector3.Zero;
                SetAlpha(m_TweenAlpha, 0f, 1f, 0.3f);
                break;
        }
    }

    private void SetPosition(Vector3 to, float? duration)
    {
        var t = m_TweenPosition;
        if (t == null) return;
        t.From = Vector3.Zero;
        t.To = to;
        if (duration is { } d) t.Duration = d;
        if (!t.Enabled) t.Sample(0);
    }

    private void SetScaleAndAlpha(float from, float duration)
    {
        if (m_TweenScale is { } s)
        {
            s.From = new Vector3(from, from, from);
            s.To = Vector3.One;
            s.Duration = duration;
            if (!s.Enabled) s.Sample(0);
        }
        SetAlpha(m_TweenAlpha, 0f, 1f, duration);
        SetAlpha(m_BackTweenAlpha, 0f, 0.5f, duration);
    }

    private static void SetAlpha(UITweenAlpha? t, float from, float to, float duration)
    {
        if (t == null) return;
        t.From = from;
        t.To = to;
        t.Duration = duration;
        if (!t.Enabled) t.Sample(0);
    }

    /// <summary>Plays the animation forward (open) or backward (close); a scale close starts from the fully open state.</summary>
    public void AnimationPlay(bool forward)
    {
        switch (ePopupAniType)
        {
            case DefineEnum.PopupAnimationType.UpDown:
            case DefineEnum.PopupAnimationType.Left:
            case DefineEnum.PopupAnimationType.DownUp:
                m_TweenPosition?.Play(forward);
                break;
            case DefineEnum.PopupAnimationType.Scale1:
            case DefineEnum.PopupAnimationType.Scale2:
                PlayTween(m_TweenScale, forward);
                PlayTween(m_TweenAlpha, forward);
                PlayTween(m_BackTweenAlpha, forward);
                break;
            case DefineEnum.PopupAnimationType.Toast:
            case DefineEnum.PopupAnimationType.BossToast:
                m_TweenAlpha?.Play(forward);
                break;
        }
    }

    private static void PlayTween(UITween? t, bool forward)
    {
        if (t == null) return;
        t.Play(forward);
        if (!forward) t.ResetToBeginning();
    }

    /// <summary>Seconds the close takes: the position tween's, the scale tween's plus 0.1, the alpha tween's, or 0.</summary>
    public float AnimationPlayTime() => ePopupAniType switch
    {
        DefineEnum.PopupAnimationType.UpDown or DefineEnum.PopupAnimationType.Left or DefineEnum.PopupAnimationType.DownUp
            => m_TweenPosition?.Duration ?? 0f,
        DefineEnum.PopupAnimationType.Scale1 or DefineEnum.PopupAnimationType.Scale2 => (m_TweenScale?.Duration ?? 0f) + 0.1f,
        DefineEnum.PopupAnimationType.Toast or DefineEnum.PopupAnimationType.BossToast => m_TweenAlpha?.Duration ?? 0f,
        _ => 0f,
    };

    private float OpenTime() => ePopupAniType switch
    {
        DefineEnum.PopupAnimationType.UpDown or DefineEnum.PopupAnimationType.Left or DefineEnum.PopupAnimationType.DownUp
            => m_TweenPosition?.Duration ?? 0f,
        DefineEnum.PopupAnimationType.Scale1 or DefineEnum.PopupAnimationType.Scale2 => m_TweenScale?.Duration ?? 0f,
        DefineEnum.PopupAnimationType.Toast or DefineEnum.PopupAnimationType.BossToast => m_TweenAlpha?.Duration ?? 0f,
        _ => 0f,
    };

    /// <summary>A wait counted in fixed steps, one per frame; the target is read again at every step.</summary>
    private static IEnumerator FixedStepWait(Func<float> target)
    {
        float timer = 0f;
        while (timer < target())
        {
            timer += Time.FixedDeltaTime;
            yield return null;
        }
    }

    public IEnumerator OpenCeremony()
    {
        yield return FixedStepWait(OpenTime);
        if (ePopupAniType is DefineEnum.PopupAnimationType.Scale1 or DefineEnum.PopupAnimationType.Scale2)
            OpenAfterDelegate?.Invoke();
        PopupManager.instance.PopupUseTouchImpossible = false;
    }

    /// <summary>The ordinary close: the back-button sound, the close animation, then the hand-back.</summary>
    public void ClosePopup()
    {
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.BackButon);
        AnimationPlay(false);
        StartRoutine(DeletePossible());
    }

    /// <summary>The close by the back key: the popup's own back handler, no sound.</summary>
    public void AndroidBackKeyPopup()
    {
        DeleteDelegate?.Invoke();
        AnimationPlay(false);
        StartRoutine(DeletePossible());
    }

    public IEnumerator DeletePossible()
    {
        var manager = PopupManager.instance;
        manager.DeleteBackgroundAnimation();
        yield return FixedStepWait(AnimationPlayTime);
        m_bDeletePossibleFlag = true;
        m_bSettingComplete = false;
        m_bShowInit = false;
        manager.DeletePopup(this);
        manager.TouchBlockingObject?.SetActive(false);
        var network = NetworkActivity?.Invoke();
        if (network == null || network.NetworkCount <= 0)
        {
            if (network != null) network.NetworkCount = 0;
            DataManager.instance.TouchBlock(false, false);
        }
    }

    /// <summary>The manager's push (keep) or replace (delete): the close animation, then a flag the manager watches.</summary>
    public void KeepAndDeletePopup(bool isDelete)
    {
        AnimationPlay(false);
        StartRoutine(isDelete ? DeleteAfterPopup() : KeepAfterPopup());
    }

    public IEnumerator DeleteAfterPopup()
    {
        yield return FixedStepWait(AnimationPlayTime);
        m_bDeletePossibleFlag = true;
    }

    public IEnumerator KeepAfterPopup()
    {
        yield return FixedStepWait(AnimationPlayTime);
        m_bKeepCompleteFlag = true;
    }

    public void CreateInitialize() => CreateInit();
}

/// <summary>A sample popup: the usual binding and the <c>Scale2</c> animation; nothing opens it.</summary>
public sealed class ExamplePopup : PopupBase
{
    public override void InitializePopup()
    {
        BindDefaultParts();
        SetAppearAnimationType(DefineEnum.PopupAnimationType.Scale2);
    }
}
