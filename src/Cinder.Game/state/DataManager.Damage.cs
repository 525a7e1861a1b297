using System.Numerics;
using Cinder.Engine;
using Cinder.Game.Foundation;

namespace Cinder.Game.State;

// Damage rules: how much an attack deals, which monsters it reaches, and what a monster's hit does
// to the hero (dodge, defence, the first-waves lesson, the automatic escape). The monster's own side
// of a hit (its dodge and defence, death, drops, numbers) is the monster object's.
public sealed partial class DataManager
{
    /// <summary>Every live monster of the field; entries may be missing (destroyed) and are skipped.</summary>
    public List<IMonster?> MonsterManager = new();

    /// <summary>The monsters that have reached the hero; the first is the head of the attack list.</summary>
    public List<IMonster?> MonsterAttackList = new();

    /// <summary>The effect and floating-number service.</summary>
    public IBattleEffects? Effects;

    /// <summary>The sound service.</summary>
    public IBattleSounds? Sounds;

    /// <summary>The shared battle sprites.</summary>
    public IBattleSprites? BattleSprites;

    /// <summary>The game view's battle side (the game view implements it next to <see cref="IGameView"/>).</summary>
    internal IBattleView? BattleView => GM as IBattleView;

    internal IBattleHero? BattleHero => Hero as IBattleHero;

    // Snapshots of the monsters for walks that hit them (a hit may kill and remove a monster): one for
    // the walks over the field, one for the hit on a spawn number that such a walk makes.
    private readonly List<IMonster> _fieldWalk = new();
    private readonly List<IMonster> _spawnWalk = new();

    private List<IMonster> SnapshotMonsters() => Snapshot(_fieldWalk);

    private List<IMonster> Snapshot(List<IMonster> buffer)
    {
        buffer.Clear();
        foreach (var m in MonsterManager)
            if (m != null) buffer.Add(m);
        return buffer;
    }

    private static Vector3 PositionOf(Cinder.Engine.Scene.Transform? t) => t?.Position ?? Vector3.Zero;

    private Vector3 HeroPosition => PositionOf(BattleHero?.HeroTransform);

    private IMonster? HeadOfAttackList => MonsterAttackList.Count > 0 ? MonsterAttackList[0] : null;

    // ----- queries -----

    /// <summary>Some monster is attacking the hero or touches it.</summary>
    public bool GetAttackPossibleMonster()
    {
        foreach (var m in MonsterManager)
        {
            if (m == null) continue;
            var state = m.Stat.CharacterState;
            if (state == Cinder.Game.State.DefineEnum.CharacterState.ATTACK || state == DefineEnum.CharacterState.ATTACKING || m.isTrigger) return true;
        }
        return false;
    }

    /// <summary>Some monster is on screen.</summary>
    public bool isPossibleMonsterAttackInScreen()
    {
        var util = Util.instance;
        foreach (var m in MonsterManager)
            if (m != null && util.isObjectInScreen(m.MonsterRect)) return true;
        return false;
    }

    /// <summary>Enough monsters exist for the attack-all skills and one of them is on screen.</summary>
    public bool isPossibleAllMonsterAttackInScreen() => AllMonsterAttackPossible(shieldArea: false);

    /// <summary>As <see cref="isPossibleAllMonsterAttackInScreen"/>, within the shield's area.</summary>
    public bool isPossibleAllMonsterAttackInScreenFromShieldAttack() => AllMonsterAttackPossible(shieldArea: true);

    private bool AllMonsterAttackPossible(bool shieldArea)
    {
        if (MonsterManager.Count < CH.AutoSkillAllDamageMonsterCount) return false;
        var util = Util.instance;
        foreach (var m in MonsterManager)
        {
            if (m == null) continue;
            if (shieldArea ? util.isObjectInScreenForSkill(m.MonsterRect) : util.isObjectInScreen(m.MonsterRect)) return true;
        }
        return CH.AutoSkillAllDamageMonsterCount <= 0;
    }

    /// <summary>The head of the attack list would drop below 0 HP from this hit (exactly 0 is no one-punch).</summary>
    public bool AttackOnePunchMonster(float attackDamage)
    {
        var head = HeadOfAttackList;
        if (head == null) return false;
        foreach (var m in MonsterManager)
            if (m != null && m.UnitCreateNumber == head.UnitCreateNumber && (float)m.Stat.HP - attackDamage < 0f) return true;
        return false;
    }

    /// <summary>The current ability of a skill; 0 for a skill without a record.</summary>
    public float GetSkillAbility(DefineEnum.SkillType type)
    {
        int i = (int)type;
        return (uint)i < (uint)m_vHeroSkillData.Count ? m_vHeroSkillData[i].fSkillAbility : 0f;
    }

    private bool SuperAttackArmed =>
        m_vHeroSkillData.Count > 0 && m_vHeroSkillData[(int)DefineEnum.SkillType.SuperAttack].bSkillUseFlag;

    /// <summary>
    /// A mini drone's attack at its level + <paramref name="level"/>: attack for the ten base drones,
    /// a percentage (100 at level 0) for the ten plus drones.
    /// </summary>
    public int GetMiniDroneAttValue(DefineEnum.MiniDroneType type, int level)
    {
        int t = (int)type;
        int n = level + (m_vDroneInfoList.TryGetValue(type, out var info) ? info.nDroneLevel : 0);
        if (t >= 0 && t < 10) return (int)(CommonHeader.DroneLevelIncreaseValue[t] * n);
        if (t >= 10 && t < 20) return (int)(CommonHeader.MiniDronePlusAttIncreaseValue[t - 10] * n) + 100;
        return 0;
    }

    // ----- hits on monsters -----

    /// <summary>The melee hit: lands on every monster that is the head of the attack list.</summary>
    public void AttackOneMonster(float attackDamage, bool isCritical, bool OneShotFlag)
    {
        var head = HeadOfAttackList;
        if (head == null) return;
        int number = head.UnitCreateNumber;
        foreach (var m in Snapshot(_spawnWalk))
            if (m.UnitCreateNumber == number) m.DamageMonster(attackDamage, isCritical, OneShotFlag, false);
    }

    /// <summary>The typed hit on <paramref name="mObject"/> (and any monster sharing its spawn number).</summary>
    public void AttackOneMonster(DefineEnum.HeroAttackMethodType eType, long attackDamage, IMonster? mObject, bool isCritical, bool BonusMissile)
    {
        if (mObject == null) return;
        int number = mObject.UnitCreateNumber;
        foreach (var m in Snapshot(_spawnWalk))
            if (m.UnitCreateNumber == number) m.DamageMonster(eType, attackDamage, isCritical, BonusMissile);
    }

    /// <summary>A sword-energy hit; it lands on the head of the attack list and shows as a critical.</summary>
    public void AttackMonster(IMonster? mObject)
    {
        var hero = Hero;
        if (hero == null) return;
        float e = hero.Stat.SwordEnergyAtt;
        bool oneShot = false;
        if (FairyAttacker(DefineEnum.FairyAbilityType.SwordCritical) != 0f && CH.FairyCriticalAttackChancePercent > Rng.Range(0, 100))
        {
            e *= CH.FairyCriticalAttackAddPercent;
            oneShot = true;
        }
        float r = GetRuneAbillityValue(DefineEnum.RuneType.Attack, 0);
        AttackOneMonster(e + e * r * 0.01f, mObject != null, oneShot);
    }

    /// <summary>A hit by a missile, a drone shot or a mine; <paramref name="MiniIndex"/> is the mini drone of a mini-drone hit.</summary>
    public void AttackToMonster(DefineEnum.HeroAttackMethodType eType, IMonster? mObject, int MiniIndex)
    {
        // A hit without a target reaches nothing; nothing (the armed super attack included) is spent on it.
        if (mObject == null) return;
        var hero = Hero;
        switch (eType)
        {
            case DefineEnum.HeroAttackMethodType.Gun:
            case DefineEnum.HeroAttackMethodType.DoubleAttack:
                if (hero != null) GunHit(eType, hero.Stat, mObject);
                break;
            case DefineEnum.HeroAttackMethodType.DroneAttack:
                if (hero != null) DroneHit(hero.Stat, mObject);
                break;
            case DefineEnum.HeroAttackMethodType.Mine:
            case DefineEnum.HeroAttackMethodType.Mine2:
            case DefineEnum.HeroAttackMethodType.Mine3:
                if (hero != null)
                    AttackOneMonster(eType, (long)((double)GetSkillAbility(DefineEnum.SkillType.Mine) * hero.Stat.BasicAtt * 0.01), mObject, false, false);
                break;
            case DefineEnum.HeroAttackMethodType.MiniDroneAttack:
                if (MiniIndex < 0 || MiniIndex >= 10) return;
                double b = GetMiniDroneAttValue((DefineEnum.MiniDroneType)MiniIndex, 0);
                double p = GetMiniDroneAttValue((DefineEnum.MiniDroneType)(MiniIndex + 10), 0);
                AttackOneMonster(eType, (long)(b * p * 0.01), mObject, false, true);
                break;
        }
    }

    private void GunHit(DefineEnum.HeroAttackMethodType eType, TQStatus stat, IMonster mObject)
    {
        bool super = eGameMode == Cinder.Game.State.DefineEnum.GameMode.Single && SuperAttackArmed;
        long a = super ? (long)((double)stat.BasicAtt * GetSkillAbility(DefineEnum.SkillType.SuperAttack) * 0.01) : stat.Att;
        if (eType == Cinder.Game.State.DefineEnum.HeroAttackMethodType.DoubleAttack) a = SaturatingDouble(a);
        if (m_vStoreBuffData[(int)DefineEnum.StoreBuffType.AutoSword]?.bUseFlag == true) a = (long)(a * 1.5);
        bool critical = stat.CriticalPercent > Rng.Range(0, 100);
        if (critical) a = (long)((double)a * stat.Critical);
        if (super)
        {
            Effects?.PlayEffect(DefineEnum.EffectType.HeadShotEffect, PositionOf(mObject.Monstertransform));
            m_vHeroSkillData[(int)DefineEnum.SkillType.SuperAttack].bSkillUseFlag = false;
            RaiseSuperAttackSkill();
        }
        AddSpecialMissionValue(DefineEnum.SpecialMissionType.HeroAttack, 1);
        AttackOneMonster(eType, a, mObject, critical, false);
    }

    private static long SaturatingDouble(long a) => a > long.MaxValue / 2 ? long.MaxValue : a < long.MinValue / 2 ? long.MinValue : a * 2;

    private void DroneHit(TQStatus stat, IMonster mObject)
    {
        long a = (long)stat.SwordEnergyAtt;
        bool critical = false;
        if (FairyAttacker(DefineEnum.FairyAbilityType.SwordCritical) != 0f && CH.FairyCriticalAttackChancePercent > Rng.Range(0, 100))
        {
            a = (long)(a * (double)CH.FairyCriticalAttackAddPercent);
            critical = true;
        }
        double r = GetRuneAbillityValue(DefineEnum.RuneType.Attack, 0);
        a = (long)(a * r * 0.01 + a);
        AttackOneMonster(DefineEnum.HeroAttackMethodType.DroneAttack, a, mObject, critical, true);
    }

    /// <summary>The area-attack skill: its ability (a plain factor) times the base attack on every monster on screen.</summary>
    public void AttackAllMonsterInScreen() =>
        AttackAllInScreen(DefineEnum.HeroAttackMethodType.All, GetSkillAbility(DefineEnum.SkillType.AreaOfEffectAttack), shieldArea: false);

    /// <summary>The vaccine cloud: its ability in percent of the base attack on every monster on screen.</summary>
    public void AttackAllMonsterInScreenFromVaccine() =>
        AttackAllInScreen(DefineEnum.HeroAttackMethodType.Vaccine, GetSkillAbility(DefineEnum.SkillType.Vaccine) * 0.01, shieldArea: false);

    /// <summary>The shield strike: its ability in percent of the base attack on every monster in the shield's area.</summary>
    public void AttackAllMonsterInScreenFromShieldAttack() =>
        AttackAllInScreen(DefineEnum.HeroAttackMethodType.ShieldAttack, GetSkillAbility(DefineEnum.SkillType.ShieldArea) * 0.01, shieldArea: true);

    private void AttackAllInScreen(DefineEnum.HeroAttackMethodType method, double factor, bool shieldArea)
    {
        var hero = Hero;
        if (hero == null) return;
        long amount = (long)(factor * hero.Stat.BasicAtt);
        var util = Util.instance;
        foreach (var m in SnapshotMonsters())
        {
            bool inArea = shieldArea ? util.isObjectInScreenForSkill(m.MonsterRect) : util.isObjectInScreenForAll(m.MonsterRect);
            if (inArea) AttackOneMonster(method, amount, m, false, false);
        }
    }

    /// <summary>Fires the super-attack skill's one subscription.</summary>
    public void SuperSkillAttack() => RaiseSuperAttackSkill();

    /// <summary>Freezes every monster on screen; nothing holds the hero back afterwards.</summary>
    public void FreezeAllMonsterInScreen()
    {
        var util = Util.instance;
        foreach (var m in SnapshotMonsters())
            if (util.isObjectInScreen(m.MonsterRect)) m.Freeze();
        HoldOnMonsterCount = 0;
    }

    // ----- hits on the hero -----

    /// <summary>A monster's melee or bomb hit on the hero.</summary>
    public void AttackHeroToMonster(long attackDamage, IMonster? MObject, bool CriticalFlag)
    {
        if (CH.HeroInvincibility || mEmergencyFlag || Tutorial?.TutorialFlag == true) return;
        var hero = Hero;
        if (hero == null) return;
        var stat = hero.Stat;
        if (HeroDodges(stat)) return;
        AddSpecialMissionValue(DefineEnum.SpecialMissionType.HeroDamage, 1);

        long d = (long)stat.Def;
        long damage = attackDamage > d ? attackDamage - d : 10;
        long hp = stat.HP, hpMax = stat.HPMax;
        if (hp == hpMax && damage >= hp && BattleView is { } view) view.OnepunchDieFlag = true;

        int frontier = m_nLastPlayWave;
        if (frontier <= 4 && frontier == m_nNowWave && HpFraction(hp - (double)damage, hpMax) < 0.5 && !mBossGiveUp)
        {
            (Tutorial as ITutorialSteps)?.startTutorial(3);
            return;
        }

        BattleHero?.HpDecreasing(hp, damage);
        if (TryAutomaticEscape(hp, hp - (double)damage, hpMax)) return;

        stat.HP = hp - damage;
        Effects?.PlayNumber(CriticalFlag ? DefineEnum.EffectType.MonsterCriticalEffect : DefineEnum.EffectType.HeroDamageText, HeroPosition, damage);
        MarkDyingAtZero(stat);
    }

    /// <summary>A monster missile reaching the hero (a running tutorial does not stop it).</summary>
    public void AttackHeroToMonsterMissile(float attackDamage)
    {
        if (CH.HeroInvincibility || mEmergencyFlag) return;
        var hero = Hero;
        if (hero == null) return;
        var stat = hero.Stat;
        if (HeroDodges(stat)) return;
        AddSpecialMissionValue(DefineEnum.SpecialMissionType.HeroDamage, 1);

        float def = stat.Def;
        float damage = def < attackDamage ? attackDamage - def : 10f;
        long applied = (long)damage;
        long hp = stat.HP;
        BattleHero?.HpDecreasing(hp, applied);
        if (TryAutomaticEscape(hp, (float)hp - damage, stat.HPMax)) return;

        stat.HP = hp - applied;
        Effects?.PlayNumber(DefineEnum.EffectType.HeroDamageText, HeroPosition, (int)damage);
        MarkDyingAtZero(stat);
    }

    private static double HpFraction(double hpAfter, long hpMax) => hpAfter / hpMax;

    /// <summary>The dodge roll, 0 to 100 with both ends: a Dex of 100 dodges every roll but 100.</summary>
    private bool HeroDodges(TQStatus stat)
    {
        if (!(stat.Dex > Rng.Range(0, 101))) return false;
        Effects?.PlayEffect(DefineEnum.EffectType.HeroMissEffect, HeroPosition);
        return true;
    }

    /// <summary>With the automatic-escape skill and a ticket at hand, a hit that would leave under 20 % starts the escape instead.</summary>
    private bool TryAutomaticEscape(long hp, double hpAfter, long hpMax)
    {
        if (!GetBuySkillType(DefineEnum.SkillType.AutoEmergency) || hp < 0 || !(HpFraction(hpAfter, hpMax) < 0.2)) return false;
        if (EmergencyEscapeTicket <= 0 && EmergencyEscapePlusTicket <= 0) return false;
        if (mEmergencyItemUseFlag) return false;
        BattleView?.EmergencyEscape();
        mEmergencyItemUseFlag = true;
        return true;
    }

    private static void MarkDyingAtZero(TQStatus stat)
    {
        if (stat.HP <= 0 && stat.CharacterState != Cinder.Game.State.DefineEnum.CharacterState.DIE && stat.CharacterState != DefineEnum.CharacterState.DYING)
            stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.DYING;
    }
}
