using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The attack button: a press fires one extra shot once the tap interval has passed and makes the
/// attack hold the active one (unless heal is held); a release hands the hold back.
/// </summary>
public sealed class AttackButtonScript : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<UIButton>() is { } b) b.Pressed += OnPress;
    }

    public void OnPress(bool isDown)
    {
        var dm = DataManager.instance;
        if (isDown)
        {
            dm.m_bAttackButtonFlag = true;
            (dm.GM as GameMain)?.AttackTap();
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
    protected override void OnCreate()
    {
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
            (dm.GM as GameMain)?.HealTouchProcess();
            return;
        }
        dm.m_bHealButtonFlag = false;
        dm.m_eGameTouchState = dm.m_eGameTouchState == Cinder.Game.State.DefineEnum.GameTouchState.Heal && dm.m_bAttackButtonFlag
            ? DefineEnum.GameTouchState.Attack
            : DefineEnum.GameTouchState.None;
    }
}
