using Cinder.Engine.Scene;

namespace Cinder.Game.State;

/// <summary>
/// What the battle rules (damage, pools, projectiles, buffs, timed routines) ask of the game view,
/// beyond <see cref="IGameView"/>. The game view implements both; the rules reach this one through
/// <c>DataManager.GM</c>.
/// </summary>
public interface IBattleView
{
    /// <summary>Parent of every projectile.</summary>
    Transform? MissilePool { get; }

    /// <summary>Parent of the field coins.</summary>
    Transform? CharacterParent { get; }

    /// <summary>Parent of the pooled monsters.</summary>
    Transform? MonsterPoolParent { get; }

    /// <summary>The HUD layer of flying coins.</summary>
    Transform? HudCoinParent { get; }

    /// <summary>The camera's transform (shaken by the camera shake).</summary>
    Transform? camTransform { get; }

    /// <summary>Where the vaccine and shield effects play.</summary>
    Transform? SpecialAbilityPos { get; }

    /// <summary>The healer fairy's and the attacker fairy's objects (they leave when the hero dies).</summary>
    Transform? HealerFairy { get; }

    Transform? AttackerFairy { get; }

    /// <summary>Shown while an emergency escape runs.</summary>
    SceneObject? EmergencyEffect { get; }

    /// <summary>Sword hits do not reach monsters.</summary>
    bool SwordNoToMonsterFlag { get; set; }

    /// <summary>The hero died from full HP in one hit.</summary>
    bool OnepunchDieFlag { get; set; }

    /// <summary>The boss-ticket counter of the HUD.</summary>
    ITextLabel? BossStageTicketLabel { get; }

    /// <summary>The escape-ticket counter of the escape button.</summary>
    ITextLabel? EmergencyMoneyCountLabel { get; }

    /// <summary>The timer label of buff button <paramref name="buff"/>; null once it no longer exists.</summary>
    ITextLabel? BuffButtonTimeLabel(int buff);

    /// <summary>Shows or hides the extension prompt of a buff.</summary>
    void SetBuffAddPopup(int buff, bool visible);

    /// <summary>Sets the depth of a buff's prompt and of its text.</summary>
    void SetBuffAddPopupDepth(int buff, int popupDepth, int labelDepth);

    /// <summary>Writes the prompt text of a buff.</summary>
    void SetBuffAddPopupText(int buff, string text);

    /// <summary>The speed buff: <c>GameSpeed</c> and <c>GameSpeedBackup</c> to 1.8 when on, else 1.2.</summary>
    void AccSpeedBuff(bool flag);

    /// <summary>The escape button: spends a ticket and starts the escape when one may start.</summary>
    void EmergencyEscape();
}

/// <summary>The hero as the battle rules see it, beyond <see cref="IHero"/>.</summary>
public interface IBattleHero
{
    /// <summary>The hero's transform.</summary>
    Transform HeroTransform { get; }

    /// <summary>The muzzle.</summary>
    Transform GunPos { get; }

    /// <summary>Aims the delayed HP bar at (now − damage) / HPMax; it does not change HP.</summary>
    void HpDecreasing(long fNowHp, long fDamage);

    /// <summary>Pausing does nothing; resuming restores the current animation's speed.</summary>
    void Pause(bool flag);
}
