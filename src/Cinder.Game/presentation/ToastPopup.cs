using System.Numerics;
using Cinder.Engine;
using TQPopup;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// A short message that drops in, rises slowly and fades out by itself after a second. It is one
/// of the manager's pool of 20 and goes back to the pool by deactivating its own object.
/// </summary>
public sealed class ToastPopup : PopupBase
{
    /// <summary>The backdrop's alpha while the toast is fully shown.</summary>
    public const float ShownAlpha = 0.733f;
    public const float RiseSpeed = 40f;
    public const float DropDistance = 100f;
    public const float HoldSeconds = 1f;
    public const float FadeSeconds = 0.3f;

    public TQLabel? TextLabel;
    /// <summary>Shown at its start position instead of dropping first.</summary>
    public bool BottomFlag;
    /// <summary>Seconds of life counted so far (fixed steps, one per frame).</summary>
    public float DeleteTime;

    public override void InitializePopup()
    {
        BindDefaultParts();
        BackgroundSprite = BackgroundObject?.GetComponent<Cinder.Engine.Widgets.UISprite>();
        m_TweenAlpha = BackgroundObject?.GetComponent<Cinder.Engine.Widgets.UITweenAlpha>() ?? m_TweenAlpha;
        SetAppearAnimationType(DefineEnum.PopupAnimationType.Toast);
    }

    public void Init(string text, bool bottomFlag)
    {
        TextLabel?.ForceText(text ?? "");
        BottomFlag = bottomFlag;
        if (!bottomFlag)
        {
            if (BackgroundSprite != null) BackgroundSprite.Alpha = 0f;
            if (TextLabel != null) TextLabel.GetUILabel().Alpha = 0f;
        }
        DeleteTime = 0f;
    }

    public override void UpdatePopup()
    {
        float step = Time.FixedDeltaTime;
        DeleteTime += step;
        if (!BottomFlag)
        {
            Transform.LocalPosition -= new Vector3(0, DropDistance, 0);
            BottomFlag = true;
            SetBackAlpha(ShownAlpha);
            if (TextLabel != null) TextLabel.GetUILabel().Alpha = 1f;
        }
        Transform.LocalPosition += new Vector3(0, RiseSpeed * step, 0);
        float back = BackgroundSprite?.Alpha ?? ShownAlpha;
        if (TextLabel != null) TextLabel.GetUILabel().Alpha = back / ShownAlpha;
        if (DeleteTime < HoldSeconds) return;
        float t = (DeleteTime - HoldSeconds) / FadeSeconds;
        SetBackAlpha(ShownAlpha * (1f - t));
        if (t >= 1f)
        {
            SetBackAlpha(0f);
            if (TextLabel != null) TextLabel.GetUILabel().Alpha = 0f;
            SceneObject.SetActive(false);
        }
    }

    private void SetBackAlpha(float a)
    {
        if (BackgroundSprite != null) BackgroundSprite.Alpha = a;
    }
}
