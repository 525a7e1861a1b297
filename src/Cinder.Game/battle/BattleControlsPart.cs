using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;
using Cinder.Game.Presentation;
using static Cinder.Game.Presentation.UIBuild;

namespace Cinder.Game.Battle;

/// <summary>What the battle controls ask of the game view: the escape button's press, and what a skill button reads.</summary>
public interface IBattleControlsHost : ISkillButtonHost
{
    void EmergencyEscape();
}

/// <summary>
/// The battle controls under the growth tabs, seen while the tabs are slid away: the heal and
/// attack pads (worked by the hero controller), the touch hints over them, the emergency-escape
/// button with its ticket count and lock, and the four active-skill buttons.
/// </summary>
public sealed class BattleControlsPart : Component
{
    private ViewStyle K = null!;

    public SceneObject?[] LeftTouchObject = new SceneObject?[2], RightTouchObject = new SceneObject?[2];
    public TextLabel?[] LeftTouchLabel = new TextLabel?[2], RightTouchLabel = new TextLabel?[2];
    public TextLabel? EmergencyEscapeLabel, EmergencyMoneyCountLabel;
    public SceneObject? EmergencyEscapeLock;
    public readonly List<SkillButton> SkillButtonObject = new();

    /// <summary>Builds the controls' panel under <paramref name="root"/>, as a part on <paramref name="host"/>.</summary>
    public static BattleControlsPart Build(SceneObject host, ViewStyle kit, Transform root, IBattleControlsHost view, IBattlePads pads)
    {
        var part = host.AddComponent<BattleControlsPart>();
        part.K = kit;
        part.BuildControls(root, view, pads);
        return part;
    }

    private void BuildControls(Transform root, IBattleControlsHost view, IBattlePads pads)
    {
        var controls = ChildPanel("BattleControls", root, 15);
        var ct = controls.Transform;
        Block(K, "Ground", ct, D(360, 340), 720, 680, Hex("3a2a45"), 0);
        // The zones act on press and release (their scripts), not on click: a held zone keeps the hold.
        var heal = ViewButton(K, "HealZone", ct, D(180, 330), 340, 560, "frame_dark", static () => { }, 1);
        heal.SceneObject.AddComponent<HealButtonScript>().Pads = pads;
        heal.GetComponent<UISprite>()!.Color = TealBright.WithAlpha(0.5f);
        ViewSprite(K, "HealIcon", heal.Transform, new Vector3(0, 40, 0), 96, 96, "icon_heart", null, 3);
        Caption(K, "BackHealButtonLabel", heal.Transform, new Vector3(0, -40, 0), 34, 300, 50, Cream, 3);
        var attack = ViewButton(K, "AttackZone", ct, D(540, 330), 340, 560, "frame_dark", static () => { }, 1);
        attack.SceneObject.AddComponent<AttackButtonScript>().Pads = pads;
        attack.GetComponent<UISprite>()!.Color = EmberBright.WithAlpha(0.5f);
        ViewSprite(K, "AttackIcon", attack.Transform, new Vector3(0, 40, 0), 96, 96, "icon_sword", null, 3);
        Caption(K, "BackAttackButtonLabel", attack.Transform, new Vector3(0, -40, 0), 34, 300, 50, Cream, 3);
        for (int i = 0; i < 2; i++)
        {
            LeftTouchObject[i] = Child(ct, "LeftTouch" + i, D(180, 530 - i * 360));
            LeftTouchLabel[i] = ViewLabel("Hint", LeftTouchObject[i]!.Transform, Vector3.Zero, "", 24, 300, 60, Amber, 6);
            RightTouchObject[i] = Child(ct, "RightTouch" + i, D(540, 530 - i * 360));
            RightTouchLabel[i] = ViewLabel("Hint", RightTouchObject[i]!.Transform, Vector3.Zero, "", 24, 300, 60, Amber, 6);
        }
        var escape = ViewButton(K, "EmergencyEscape", ct, D(360, 640), 150, 56, "btn_gold", view.EmergencyEscape, 4);
        EmergencyEscapeLabel = ViewLabel("EmergencyEscapeLabel", escape.Transform, new Vector3(-14, 0, 0), "", 18, 100, 40, Ink, 5, UILabelAlignment.Center, false);
        EmergencyMoneyCountLabel = ViewLabel("EmergencyMoneyCountLabel", escape.Transform, new Vector3(52, 0, 0), "x0", 20, 40, 40, Ink, 5, UILabelAlignment.Center, false);
        EmergencyEscapeLock = Block(K, "Lock", escape.Transform, Vector3.Zero, 150, 56, Ink.WithAlpha(0.6f), 6).SceneObject;
        // The four active-skill buttons, two on each side of the escape button.
        float[] skillX = [70, 175, 545, 650];
        for (int i = 0; i < skillX.Length; i++)
        {
            var skill = SkillButton.Create(ct, i, D(skillX[i], 640), view);
            skill.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            SkillButtonObject.Add(skill);
        }
    }

    /// <summary>Shows the pair of touch hints over the heal pad (<paramref name="left"/>) and over the attack pad (<paramref name="right"/>).</summary>
    public void ShowTouchHints(bool left, bool right)
    {
        foreach (var o in LeftTouchObject) o?.SetActive(left);
        foreach (var o in RightTouchObject) o?.SetActive(right);
    }

    /// <summary>Writes both hints over the attack pad.</summary>
    public void SetRightTouchHints(string text)
    {
        foreach (var l in RightTouchLabel) if (l != null) l.text = text;
    }

    /// <summary>The escape button's caption, its ticket count and its lock.</summary>
    public void SetEscapeButton(string label, int tickets, bool locked)
    {
        if (EmergencyEscapeLabel != null) EmergencyEscapeLabel.text = label;
        SetEscapeTickets(tickets);
        EmergencyEscapeLock?.SetActive(locked);
    }

    /// <summary>The escape button's ticket count ("x3").</summary>
    public void SetEscapeTickets(int tickets)
    {
        if (EmergencyMoneyCountLabel != null) EmergencyMoneyCountLabel.text = "x" + tickets;
    }

    /// <summary>The escape button opens with its ticket count (the tutorial's escape step).</summary>
    public void UnlockEscape(int tickets)
    {
        SetEscapeTickets(tickets);
        EmergencyEscapeLock?.SetActive(false);
    }

    /// <summary>Sets up every active-skill button the skill table has an entry for.</summary>
    public void SkillButtonInitialize()
    {
        var dm = DataManager.instance;
        for (int i = 0; i < SkillButtonObject.Count; i++)
        {
            if (i >= dm.m_vHeroSkillData.Count) continue;
            var b = SkillButtonObject[i];
            if (b == null) continue;
            if (b.SkillNameLabel != null && i < dm.vHeroSkillInfo.Count)
                b.SkillNameLabel.text = dm.Texts?.GetText(dm.vHeroSkillInfo[i].strSkillName) ?? dm.vHeroSkillInfo[i].strSkillName;
            b.m_nSkillIndex = i;
            b.SceneObject.SetActive(true);
            b.SkillButtonLockCheck();
            b.SkillReset();
        }
    }
}
