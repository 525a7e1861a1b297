using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Game.Presentation;

/// <summary>
/// The tactile answer every tappable control gives: while a finger is down the control shrinks to
/// 93 % within 0.05 s; when the tap completes it swells to 105 % within 0.08 s and settles back to
/// 100 % within 0.05 s. Its times count the engine's fixed step once per frame, so it keeps its
/// pace while the game is paused. One instance serves one control; the control forwards the
/// toolkit's press, click, drag-out and drag-over notices.
/// </summary>
public sealed class PressScaleAnimation
{
    public enum eButtonState { None = 0, Press = 1, DragOut = 2, DragOver = 3, Click = 4, Max = 5 }
    public enum eFade { None = 0, FadeIn = 1, FadeOut = 2 }

    public const float PressedScale = 0.93f;
    public const float PressSeconds = 0.05f;
    public const float SwellScale = 1.05f;
    public const float SwellSeconds = 0.08f;
    public const float SettleSeconds = 0.05f;

    /// <summary>Seconds of hold after which a repeating button repeats its click, and the repeat interval.</summary>
    public const float RepeatAfterSeconds = 1.0f;
    public const float RepeatIntervalSeconds = 0.1f;

    private readonly Component _host;

    public eButtonState eState;
    public eFade eFadeState;
    public bool ButtonProcessFlag;
    public Transform? buttonTransform;
    public float m_fAnimationTime;
    public float m_fBackupButtonSize;
    public int Count;

    /// <summary>While held past a second the click repeats (see <see cref="RepeatClick"/>).</summary>
    public bool CountsHold;

    /// <summary>Runs the bound click handlers again while held; null means the hold only writes the log line.</summary>
    public Action? RepeatClick;

    /// <summary>A hold past a second writes "OnPress" at every step.</summary>
    public bool LogHold;

    public PressScaleAnimation(Component host) => _host = host;

    /// <summary>Finger down (true) or up (false) on the control. Returns true when a finger down started the press animation.</summary>
    public bool Press(bool down)
    {
        buttonTransform ??= _host.Transform;
        if (down)
        {
            if (eState != eButtonState.None) return false;
            ButtonProcessFlag = true;
            m_fAnimationTime = 0f;
            eState = eButtonState.Press;
            StartProcess();
            return true;
        }
        SetScale(1f);
        m_fAnimationTime = 0f;
        ButtonProcessFlag = false;
        eState = eButtonState.None;
        eFadeState = eFade.None;
        return false;
    }

    /// <summary>A completed tap: the swell and settle, in the routine still running or in a new one.</summary>
    public void Click(bool onlyWhenActive)
    {
        buttonTransform ??= _host.Transform;
        eState = eButtonState.Click;
        eFadeState = eFade.FadeIn;
        m_fAnimationTime = 0f;
        m_fBackupButtonSize = buttonTransform.LocalScale.X;
        if (ButtonProcessFlag || Count != 0)
        {
            ButtonProcessFlag = true;
            return;
        }
        if (onlyWhenActive && !_host.SceneObject.ActiveInHierarchy) return;
        ButtonProcessFlag = true;
        StartProcess();
    }

    public void DragOut()
    {
        buttonTransform ??= _host.Transform;
        m_fAnimationTime = 0f;
        eState = eButtonState.DragOut;
        SetScale(1f);
    }

    public void DragOver()
    {
        if (eState != eButtonState.DragOut) return;
        eState = eButtonState.Press;
        m_fAnimationTime = 0f;
    }

    /// <summary>
    /// The control's object was deactivated: its routine has ended, so the animation starts again
    /// from rest. (Left as it was, the control would count a routine that no longer runs and never
    /// animate or repeat again.)
    /// </summary>
    public void Halt()
    {
        Count = 0;
        ButtonProcessFlag = false;
        eState = eButtonState.None;
        eFadeState = eFade.None;
        m_fAnimationTime = 0f;
        if (buttonTransform != null) SetScale(1f);
    }

    private bool _ran;

    private void StartProcess()
    {
        // A control hidden by its own click (a closing dialog's button) has nothing left to animate.
        if (!_host.SceneObject.ActiveInHierarchy) return;
        Count++;
        _ran = false;
        _host.StartRoutine(ButtonProcess());
        if (!_ran) Count--; // refused: the object is not active, nothing runs
    }

    // The scale written keeps z at 1: a flat z would leave the control's matrix without an inverse,
    // and touches are found through that inverse.
    private void SetScale(float s)
    {
        if (buttonTransform != null) buttonTransform.LocalScale = new Vector3(s, s, 1f);
    }

    public IEnumerator ButtonProcess()
    {
        _ran = true;
        float fSizePercent, fSize, fClickTime = 0f;
        while (true)
        {
            if (!ButtonProcessFlag)
            {
                Count--;
                SetScale(1f);
                eFadeState = eFade.None;
                m_fAnimationTime = 0f;
                eState = eButtonState.None;
                yield break;
            }
            float step = Time.FixedDeltaTime;
            m_fAnimationTime += step;
            float t = m_fAnimationTime;
            switch (eState)
            {
                case eButtonState.Click when eFadeState == eFade.FadeIn:
                    fSizePercent = MathF.Min(t / SwellSeconds, 1f);
                    fSize = m_fBackupButtonSize + (SwellScale - m_fBackupButtonSize) * fSizePercent;
                    SetScale(fSize);
                    if (t >= SwellSeconds)
                    {
                        SetScale(SwellScale);
                        eFadeState = eFade.FadeOut;
                        m_fAnimationTime = 0f;
                    }
                    break;
                case eButtonState.Click when eFadeState == eFade.FadeOut:
                    fSizePercent = MathF.Min(t / SettleSeconds, 1f);
                    fSize = SwellScale - (SwellScale - 1f) * fSizePercent;
                    SetScale(fSize);
                    if (t >= SettleSeconds)
                    {
                        SetScale(1f);
                        eFadeState = eFade.None;
                        m_fAnimationTime = 0f;
                        ButtonProcessFlag = false;
                        eState = eButtonState.None;
                    }
                    break;
                case eButtonState.Press:
                    if (CountsHold) fClickTime += step;
                    fSizePercent = MathF.Min(t / PressSeconds, 1f);
                    fSize = 1f - (1f - PressedScale) * fSizePercent;
                    SetScale(fSize);
                    if (t >= PressSeconds) SetScale(PressedScale);
                    if (CountsHold && t >= RepeatAfterSeconds)
                    {
                        if (fClickTime >= RepeatIntervalSeconds && RepeatClick != null)
                        {
                            RepeatClick();
                            fClickTime = 0f;
                        }
                        if (LogHold) Log.Info("OnPress");
                    }
                    break;
            }
            yield return null;
        }
    }
}
