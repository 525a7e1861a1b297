using System.Collections;
using Cinder.Engine;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>A growth cell whose upgrade a held button repeats (the hero-stat and pet cells).</summary>
public interface IUpgradeButtonCell
{
    void UpgradeButtonClick();
}

/// <summary>A skill cell whose upgrade a held button repeats.</summary>
public interface ISkillUpgradeCell
{
    void SkillUpgrade();
}

/// <summary>
/// An upgrade button that repeats its cell's upgrade while a finger stays on it: once the hold has
/// lasted 0.5 s, one upgrade every interval. A single tap upgrades once through the click handler
/// the cell binds to the same button; this adds only the repeats. Sliding off the button does not
/// stop them; lifting the finger does.
/// </summary>
public abstract class HoldUpgradeButtonAnim : ButtonAnimationScript
{
    public const float HoldSeconds = 0.5f;

    /// <summary>A finger is down on the button.</summary>
    public bool PressUpgradeFlag;

    protected override bool ClickNeedsActiveObject => false;

    /// <summary>Seconds between repeats.</summary>
    protected abstract float Interval { get; }

    /// <summary>The clock's step for one frame.</summary>
    protected virtual float ClockStep => Time.FixedDeltaTime;

    /// <summary>Whether this press may repeat (read once, at the press).</summary>
    protected virtual bool MayRepeat => true;

    protected abstract void Upgrade();

    protected override void OnPress(bool down)
    {
        PressUpgradeFlag = down;
        if (Animation.Press(down)) StartRoutine(PressUpgrade());
    }

    public IEnumerator PressUpgrade()
    {
        float pressTime = 0f, pressDelayTime = 0f;
        if (!MayRepeat) yield break;
        while (PressUpgradeFlag)
        {
            float step = ClockStep;
            pressTime += step;
            if (pressTime >= HoldSeconds)
            {
                pressDelayTime += step;
                if (pressDelayTime >= Interval)
                {
                    pressDelayTime = 0f;
                    Upgrade();
                }
            }
            yield return null;
        }
    }
}

/// <summary>The hero-stat upgrade button: repeats every 0.1 s of fixed steps, once the frontier has reached wave 6.</summary>
public sealed class StatUpButtonAnim : HoldUpgradeButtonAnim
{
    public const int RepeatFromWave = 6;

    public IUpgradeButtonCell? parentObject;

    protected override float Interval => 0.1f;
    protected override bool MayRepeat => DataManager.instance.m_nLastPlayWave >= RepeatFromWave;
    protected override void Upgrade() => parentObject?.UpgradeButtonClick();
}

/// <summary>The skill upgrade button: repeats every 0.2 s of scaled frame time (so never while the game is paused).</summary>
public sealed class SkillUpButtonAnim : HoldUpgradeButtonAnim
{
    public ISkillUpgradeCell? parentObject;

    protected override float Interval => 0.2f;
    protected override float ClockStep => Time.DeltaTime;
    protected override void Upgrade() => parentObject?.SkillUpgrade();
}

/// <summary>The pet upgrade button: repeats every 0.1 s of fixed steps.</summary>
public sealed class PetStatupButtonAnim : HoldUpgradeButtonAnim
{
    public IUpgradeButtonCell? parentObject;

    protected override float Interval => 0.1f;
    protected override void Upgrade() => parentObject?.UpgradeButtonClick();
}
