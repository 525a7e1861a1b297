/*
 * Drives a short-lived toast that reports a mission reward. Show loads the template, places an
 * instance under the popup layer and passes the mission to RewardSetting, which writes the icon
 * and texts. From then on UpdatePopup moves the toast by its own clock, DeleteTime, and the
 * background's alpha leads the fade: the labels and the icon copy it in proportion. Once the fade
 * is over the object destroys itself, so callers need not close it.
 */
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// The special-mission reward toast: the reward icon, its amount and a title; it rises for one
/// unit of its clock, fades out over 0.3 and removes itself.
/// </summary>
public sealed class MissionRewardPopup : TQPopup.PopupBase
{
    public const string TemplatePath = "Popup/MissionRewardPopup";
    /// <summary>
    /// Background alpha at full strength. Dividing the background's alpha by it gives the alpha of
    /// the labels and icon, so 0.733 there means 1 on them.
    /// </summary>
    public const float FullAlpha = 0.733f;
    public const float HoldTime = 1f;
    public const float FadeTime = 0.3f;
    public const float RiseSpeed = 40f;

    public UILabel? TextLabel, TitleLabel;
    public UIWidget? RewardSpriteRectObject;
    public UISprite? RewardSprite;
    public float DeleteTime;

    public override void InitializePopup()
    {
        BindDefaultParts();
        SetAppearAnimationType(DefineEnum.PopupAnimationType.Toast);
        Setup();
    }

    /// <summary>Binds the background and gives the labels their fonts.</summary>
    public void Setup()
    {
        BackgroundSprite = BackgroundObject?.GetComponent<UISprite>();
        UIBuild.Font(TextLabel);
        UIBuild.Font(TitleLabel);
    }

    public void RewardSetting(DefineStruct.SpecialMissionInfo vSMI)
    {
        // When RewardIcon gives no name the sprite keeps its picture, while the texts below are
        // still written.
        if (RewardSprite != null && SpecialMissionPanel.RewardIcon(vSMI.eMissionRewardType, popup: true) is { } icon)
        {
            RewardSprite.SpriteName = icon;
            if (vSMI.eMissionRewardType == Cinder.Game.State.DefineEnum.SpecialMissionRewardType.BuffAutoSkill) EquipNextSpriteSetting();
        }
        if (TextLabel != null)
            TextLabel.Text = vSMI.nMissionRewardValue.ToString(CultureInfo.InvariantCulture) + " " + UIBuild.Text("MissionRewardGetText");
        if (TitleLabel != null)
            TitleLabel.Text = UIBuild.Text("SpecialMissionTitle") + " " + UIBuild.Text("SpecialMissionRewardTitle");
    }

    public void EquipNextSpriteSetting()
    {
        if (RewardSprite != null) UIBuild.FitToWidth(RewardSprite, RewardSpriteRectObject?.Width ?? 0, 0.6f);
    }

    public override void StartPopup() => EquipNextSpriteSetting();

    public override void UpdatePopup()
    {
        float s = Time.FixedDeltaTime;
        DeleteTime += s;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y + RiseSpeed * s, p.Z);
        // This is the alpha the previous update left, so the labels and icon trail the background
        // by one update during the fade.
        float back = BackgroundSprite?.Alpha ?? 0f;
        if (TextLabel != null) TextLabel.Alpha = back / FullAlpha;
        if (RewardSprite != null) RewardSprite.Alpha = back / FullAlpha;
        if (TitleLabel != null) TitleLabel.Alpha = TextLabel?.Alpha ?? 0f;
        if (DeleteTime < HoldTime) return;
        // Runs from 0 at the end of the hold to 1 at the end of the fade: a DeleteTime of 1.15
        // gives 0.5 and a background alpha of about 0.367.
        float t = (DeleteTime - HoldTime) / FadeTime;
        if (BackgroundSprite != null) BackgroundSprite.Alpha = FullAlpha - t * FullAlpha;
        if (t < 1f) return;
        // The last step can carry t past 1, which makes the computed alpha negative, so the parts
        // are set to exactly 0 before the object goes.
        foreach (var w in new UIWidget?[] { BackgroundSprite, TextLabel, TitleLabel, RewardSprite })
            if (w != null) w.Alpha = 0f;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Shows the toast for a mission under <paramref name="parent"/> (the popup layer when null).</summary>
    public static MissionRewardPopup? Show(DefineStruct.SpecialMissionInfo mission, Transform? parent = null)
    {
        GrowthTemplates.EnsureRegistered();
        var template = Resources.LoadTemplate(TemplatePath);
        if (template == null) return null;
        parent ??= TQPopup.PopupManager.instance.PopupParent?.Transform;
        var o = SceneObject.Instantiate(template, parent);
        o.Transform.LocalPosition = new Vector3(0, 120, 0);
        var toast = o.GetComponent<MissionRewardPopup>();
        toast?.RewardSetting(mission);
        return toast;
    }
}
