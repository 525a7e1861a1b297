using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>What the attack and heal pads ask of the battle: one tapped shot, one heal attempt.</summary>
public interface IBattlePads
{
    /// <summary>A tap on the attack pad: one shot once the tap interval has passed.</summary>
    void AttackTap();

    /// <summary>One heal attempt.</summary>
    void HealTouchProcess();
}

/// <summary>
/// The attack button: a press fires one extra shot once the tap interval has passed and makes the
/// attack hold the active one (unless heal is held); a release hands the hold back.
/// </summary>
public sealed class AttackButtonScript : Component
{
    /// <summary>Set by the pad's builder; a pad made on the battle's own object finds it there.</summary>
    public IBattlePads? Pads;

    protected override void OnCreate()
    {
        Pads ??= GetComponentInParent<IBattlePads>();
        if (GetComponent<UIButton>() is { } b) b.Pressed += OnPress;
    }

    public void OnPress(bool isDown)
    {
        var dm = DataManager.instance;
        if (isDown)
        {
            dm.m_bAttackButtonFlag = true;
            Pads?.AttackTap();
            if (!dm.m_bHealButtonFlag) dm.m_eGameTouchState = Cinder.Game.State.DefineEnum.GameTouchState.Attack;
            return;
        }
        dm.m_bAttackButtonFlag = false;
        dm.m_eGameTouchState = dm.m_eGameTouchState == Cinder.Game.State.DefineEnum.GameTouchState.Attack && dm.m_bHealButtonFlag
            ? DefineEnum.GameTouchState.Heal
            : DefineEnum.GameTouchState.None;
    }
}

/// <summary>The heal button: a press (attack not held) makes the heal hold active and tries one heal.</summary>
public sealed class HealButtonScript : Component
{
    /// <summary>Set by the pad's builder; a pad made on the battle's own object finds it there.</summary>
    public IBattlePads? Pads;

    protected override void OnCreate()
    {
        Pads ??= GetComponentInParent<IBattlePads>();
        if (GetComponent<UIButton>() is { } b) b.Pressed += OnPress;
    }

    public void OnPress(bool isDown)
    {
        var dm = DataManager.instance;
        if (isDown)
        {
            dm.m_bHealButtonFlag = true;
            if (dm.m_bAttackButtonFlag) return;
            dm.m_eGameTouchState = Cinder.Game.State.DefineEnum.GameTouchState.Heal;
            Pads?.HealTouchProcess();
            return;
        }
        dm.m_bHealButtonFlag = false;
        dm.m_eGameTouchState = dm.m_eGameTouchState == Cinder.Game.State.DefineEnum.GameTouchState.Heal && dm.m_bAttackButtonFlag
            ? DefineEnum.GameTouchState.Attack
            : DefineEnum.GameTouchState.None;
    }
}
