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
/// One of the two battle pads, attack and heal. A pad's press holds it; the pressed pad becomes the
/// active touch unless the other pad is already held; a release hands the active touch to the other
/// pad if it is still held, else to none.
/// </summary>
public abstract class BattlePadScript : Component
{
    /// <summary>Set by the pad's builder; a pad made on the battle's own object finds it there.</summary>
    public IBattlePads? Pads;

    /// <summary>The touch state this pad makes active.</summary>
    protected abstract DefineEnum.GameTouchState Own { get; }

    /// <summary>The touch state of the other pad.</summary>
    protected abstract DefineEnum.GameTouchState Other { get; }

    /// <summary>Marks this pad held or released in the game state.</summary>
    protected abstract void SetHeld(DataManager dm, bool held);

    /// <summary>The other pad is held.</summary>
    protected abstract bool OtherHeld(DataManager dm);

    /// <summary>What a press does beyond the hold; <paramref name="otherHeld"/> tells whether the other pad kept the touch.</summary>
    protected abstract void Pressed(bool otherHeld);

    protected override void OnCreate()
    {
        Pads ??= GetComponentInParent<IBattlePads>();
        if (GetComponent<UIButton>() is { } b) b.Pressed += OnPress;
    }

    public void OnPress(bool isDown)
    {
        var dm = DataManager.instance;
        SetHeld(dm, isDown);
        bool otherHeld = OtherHeld(dm);
        if (isDown)
        {
            if (!otherHeld) dm.m_eGameTouchState = Own;
            Pressed(otherHeld);
            return;
        }
        dm.m_eGameTouchState = dm.m_eGameTouchState == Own && otherHeld ? Other : DefineEnum.GameTouchState.None;
    }
}

/// <summary>The attack pad: every press fires one extra shot once the tap interval has passed.</summary>
public sealed class AttackButtonScript : BattlePadScript
{
    protected override DefineEnum.GameTouchState Own => DefineEnum.GameTouchState.Attack;
    protected override DefineEnum.GameTouchState Other => DefineEnum.GameTouchState.Heal;
    protected override void SetHeld(DataManager dm, bool held) => dm.m_bAttackButtonFlag = held;
    protected override bool OtherHeld(DataManager dm) => dm.m_bHealButtonFlag;
    protected override void Pressed(bool otherHeld) => Pads?.AttackTap();
}

/// <summary>The heal pad: a press while attack is not held tries one heal.</summary>
public sealed class HealButtonScript : BattlePadScript
{
    protected override DefineEnum.GameTouchState Own => DefineEnum.GameTouchState.Heal;
    protected override DefineEnum.GameTouchState Other => DefineEnum.GameTouchState.Attack;
    protected override void SetHeld(DataManager dm, bool held) => dm.m_bHealButtonFlag = held;
    protected override bool OtherHeld(DataManager dm) => dm.m_bAttackButtonFlag;

    protected override void Pressed(bool otherHeld)
    {
        if (!otherHeld) Pads?.HealTouchProcess();
    }
}
