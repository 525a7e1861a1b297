using Cinder.Engine.Scene;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>What the hero controller reads of the battle around it.</summary>
public interface IHeroControllerHost
{
    /// <summary>A monster stands on the screen (a shot aims at it rather than at the road).</summary>
    bool ScreenInMonster { get; }
}

/// <summary>What the battle around it (and the tests) ask of the hero controller.</summary>
public interface IHeroController : IBattlePads
{
    /// <summary>The hero it fires and heals for, if there is one.</summary>
    HeroObject? Hero { get; }

    /// <summary>Game time gathered towards the next heal; the view's fixed step advances it.</summary>
    float TouchHealTime { get; set; }

    /// <summary>One automatic shot attempt.</summary>
    void AttackTouchProcess();

    /// <summary>The amount one heal adds now.</summary>
    long HealAmount();
}

/// <summary>
/// The hero controller: the hero's shot and heal attempts, from the pads' taps and holds and from
/// the automatic fixed-step tries, each gated by its own interval. It sits on the game view's
/// object; the view calls its fixed-step tries from its own fixed step, in the old order.
/// </summary>
public sealed class HeroControllerPart : Component, IHeroController
{
    private IHeroControllerHost View = null!;

    private static DataManager DM => DataManager.instance;

    public float TouchHealTime { get; set; }

    public static HeroControllerPart Build(SceneObject host, IHeroControllerHost view)
    {
        var part = host.AddComponent<HeroControllerPart>();
        part.View = view;
        return part;
    }

    /// <summary>The hero component of the view's hero.</summary>
    public static HeroObject? HeroScript => DM.HeroManager.Count > 0 ? DM.HeroManager[0] as HeroObject : null;

    public HeroObject? Hero => HeroScript;

    /// <summary>A hero dying or dead: it neither fires nor heals.</summary>
    internal static bool Down(DefineEnum.CharacterState s) => s == DefineEnum.CharacterState.DYING || s == DefineEnum.CharacterState.DIE;

    /// <summary>One automatic shot attempt (every fixed step, and every frame of a held button in a boss stage).</summary>
    public void AttackTouchProcess()
    {
        var hero = HeroScript;
        if (hero == null) return;
        float tick = DM.CH.AutoAttackPossibleTickTime;
        if (DM.GameSpeed < 1f || DM.m_eGameState != DefineEnum.GameState.PLAY || hero.Stat.HP <= 0
            || Down(hero.Stat.CharacterState) || DM.mTouchAttackTime < tick) return;
        DM.mTouchAttackTime = DM.mTouchAttackTime - tick > tick ? 0f : DM.mTouchAttackTime - tick;
        Shoot(hero, View.ScreenInMonster);
    }

    /// <summary>A tap on the attack button: one shot once the shorter tap interval has passed.</summary>
    public void AttackTap()
    {
        var hero = HeroScript;
        if (hero == null) return;
        float tick = DM.CH.TouchAttackPossibleTickTime;
        if (DM.GameSpeed < 1f || DM.m_eGameState != DefineEnum.GameState.PLAY || hero.Stat.HP <= 0
            || Down(hero.Stat.CharacterState) || DM.mTouchAttackTime < tick) return;
        DM.mTouchAttackTime = DM.mTouchAttackTime - tick > 0.1f ? 0f : DM.mTouchAttackTime - tick;
        Shoot(hero, DM.isPossibleMonsterAttackInScreen());
    }

    private static void Shoot(HeroObject hero, bool atMonster)
    {
        hero.AttackAnimation();
        if (atMonster) BattleObjects.For(DM).CreateHeroMissile();
        else BattleObjects.For(DM).CreateHeroMissileToLand();
        DM.AddSpecialMissionValue(DefineEnum.SpecialMissionType.TouchAttack, 1);
    }

    /// <summary>The amount one heal adds: the heal stat (x1.5 with the auto-heal buff), the healer fairy's bonus and the heal rune.</summary>
    public long HealAmount() => HealFor();

    private static long HealFor()
    {
        float heal = DM.GetHeroStatToLevel(DefineEnum.HeroStatType.Heal);
        if (DM.m_vStoreBuffData[(int)DefineEnum.StoreBuffType.AutoHeal]?.bUseFlag == true) heal *= 1.5f;
        float bonus = MathF.Round(heal * DM.GetFairyAbility(DefineEnum.FairyType.Healer, DefineEnum.FairyAbilityType.AddHeal10Percent), MidpointRounding.ToEven);
        float rune = DM.GetRuneAbillityValue(DefineEnum.RuneType.Heal, 0);
        return (long)((heal + bonus) + (heal + bonus) * rune * 0.01f);
    }

    /// <summary>One heal attempt: a hurt, living hero in play is healed once 0.105 s have gathered.</summary>
    public void HealTouchProcess()
    {
        var hero = HeroScript;
        if (hero == null) return;
        var s = hero.Stat;
        float tick = DM.CH.AutoHealPossibleTickTime;
        // A hero whose HP has run out is not healed back (it is going down, whatever its state says yet).
        if (DM.m_eGameState != DefineEnum.GameState.PLAY || s.HP <= 0 || s.HP >= s.HPMax || Down(s.CharacterState) || TouchHealTime < tick) return;
        DM.AddSpecialMissionValue(DefineEnum.SpecialMissionType.TouchHeal, 1);
        long amount = HealFor();
        TouchHealTime = TouchHealTime - tick > 0.1f ? 0f : TouchHealTime - tick;
        s.HP += amount;
        if (DM.mEmergencyItemUseFlag && (float)s.HP / s.HPMax >= 0.2f) DM.mEmergencyItemUseFlag = false;
        if (s.HP > s.HPMax) s.HP = s.HPMax;
        else DM.UpAddAchievementCount(DefineEnum.AchievementConditionType.TouchHeal);
        DM.Effects?.PlayEffect(DefineEnum.EffectType.HealEffect, hero.Transform.Position);
    }
}
