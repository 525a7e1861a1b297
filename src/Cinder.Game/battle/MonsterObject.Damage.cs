/*
 * Turns a blow into lost HP, feedback and possibly a death. Both DamageMonster overloads follow
 * one path: early exits, the miss roll, DefenceDamage, the HP subtraction, BossStageAccounting,
 * the effects and finally DeathTest. They share Stat, so order matters: HpDecreasing expects the
 * HP from before the blow, while BossStageAccounting and DeathTest read it afterwards. Shakes,
 * flashes and the trailing bar run as launched routines, so the numbers are settled before those
 * presentations finish.
 */
using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// A monster's side of a blow: its dodge and defence, the hit presentation, the boss-stage score and
// knock-back, the trailing HP bar, and at a killing blow the first steps of its death.
public sealed partial class MonsterObject
{
    /// <summary>The hero's direct hit (its attack animation's blow and its sword energy).</summary>
    public void DamageMonster(float fAttackDamage, bool isCritical, bool OnshotFlag, bool FairyCritical)
    {
        if (Stat.CharacterState == Cinder.Game.State.DefineEnum.CharacterState.SHOWCEREMONY) return;
        // Shown before the miss roll, so even a dodged blow reveals the bar.
        if (BackgroundHpBar != null && !BackgroundHpBar.ActiveSelf) BackgroundHpBar.SetActive(true);
        if (Dodges(Rng.Range(0, 101))) return;

        long damage = DefenceDamage(fAttackDamage, Stat.Def, wide: false);
        // Must precede the subtraction: HpDecreasing takes the damage off itself, and passing the
        // reduced HP would count the blow twice in the bar's target.
        HpDecreasing(Stat.HP, damage);
        Stat.HP -= damage;
        BossStageAccounting(damage);

        LaunchRoutine(DamageEffect());
        // Tested after the subtraction, so a killing direct hit does not shake the body; the other
        // overload tests before it, and there a killing blow still does.
        if (Stat.HP > 0 && RealMonsterTrans != null) LaunchRoutine(ObjectShake(RealMonsterTrans, 0.1f));

        var effects = DM.Effects;
        var at = Transform.Position;
        // The super attack replaces the critical presentation only in Single mode; in other modes
        // the same blow falls through to the critical branches below, although Dodges honours the
        // skill in every mode.
        if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Single && SkillInUse(DefineEnum.SkillType.SuperAttack))
        {
            effects?.PlayEffect(DefineEnum.EffectType.SkillSuperAttack, at);
            effects?.PlayNumber(DefineEnum.EffectType.DamageText, at, -damage);
            LaunchRoutine(DM.CameraShake(0.2f, 50f));
        }
        else if (!isCritical)
        {
            effects?.PlayNumber(DefineEnum.EffectType.DamageText, at, -damage);
        }
        else
        {
            // Critical hits have three levels: an ordinary one, a first strike with two particles,
            // and a first strike with OnshotFlag, which has three particles and one 0.2 shake
            // instead of the 0.12 and 0.2 pair.
            bool firstStrike = HeroFirstStrike;
            if (!firstStrike)
            {
                effects?.PlayNumber(DefineEnum.EffectType.HeroCriticalEffect, at, -damage);
                effects?.PlayEffect(DefineEnum.EffectType.CriticalParticle, at);
                LaunchRoutine(Shakes(0.12f, 0.2f));
            }
            else if (!OnshotFlag)
            {
                effects?.PlayNumber(DefineEnum.EffectType.HeroDashEffect, at, -damage);
                CriticalParticles(2);
                LaunchRoutine(Shakes(0.12f, 0.2f));
            }
            else
            {
                effects?.PlayNumber(DefineEnum.EffectType.HeroCrashEffect, at, -damage);
                CriticalParticles(3);
                LaunchRoutine(DM.CameraShake(0.2f, 50f));
            }
        }
        DeathTest();
    }

    /// <summary>Every other blow: missiles, drones, mines and the screen-wide attacks.</summary>
    public void DamageMonster(DefineEnum.HeroAttackMethodType eAttackMethod, long fAttDamage, bool isCritical, bool BonusMissile)
    {
        if (Stat.CharacterState == Cinder.Game.State.DefineEnum.CharacterState.SHOWCEREMONY) return;
        // A missing HeroStat counts as 0 HP, so without a living hero the blow is dropped before
        // any roll, damage or death test.
        if ((HeroStat?.HP ?? 0) <= 0) return;
        var method = eAttackMethod;
        // Kinds outside the range from Gun up to, but not including, Max deal no damage, yet a
        // monster whose HP is already spent still gets its death handled.
        if (method < DefineEnum.HeroAttackMethodType.Gun || method >= Cinder.Game.State.DefineEnum.HeroAttackMethodType.Max)
        {
            DeathTest();
            return;
        }
        // CanMiss is asked first, so kinds that cannot miss draw no random number here.
        if (CanMiss(method) && Dodges(Rng.Range(0, 101))) return;

        bool wide = method is DefineEnum.HeroAttackMethodType.Gun or DefineEnum.HeroAttackMethodType.DroneAttack
            or DefineEnum.HeroAttackMethodType.MiniDroneAttack;
        long damage = DefenceDamage(fAttDamage, Stat.Def, wide);
        // The fairy's bonus is a fraction of the damage left after defence, not of the raw attack:
        // 200 left with an ability of 0.25 adds 50, giving 250.
        if (method == Cinder.Game.State.DefineEnum.HeroAttackMethodType.DroneAttack)
            damage += TruncateToLong(damage * (double)DM.GetFairyAbility(DefineEnum.FairyType.Attaker, DefineEnum.FairyAbilityType.AddAttack10Percent));
        if (Stat.HP > 0 && RealMonsterTrans != null) LaunchRoutine(ObjectShake(RealMonsterTrans, 0.1f));
        HpDecreasing(Stat.HP, damage);
        LaunchRoutine(DamageEffect());
        Stat.HP -= damage;
        BossStageAccounting(damage);

        // Knock-back needs a boss stage, a Gun or DoubleAttack blow, a winning roll, at least 1 HP
        // left after the blow and bDamagingFlag clear. The roll is drawn only once the mode and
        // kind match.
        if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss
            && method is DefineEnum.HeroAttackMethodType.Gun or DefineEnum.HeroAttackMethodType.DoubleAttack
            && Rng.Range(0, 100) < CommonHeader.WorldBossNuckBackPercent && Stat.HP >= 1 && !bDamagingFlag)
        {
            LaunchRoutine(AttackNuckBackAnimation());
            NuckBack();
        }

        Present(method, damage, isCritical, BonusMissile);
        DeathTest();
    }

    private static bool CanMiss(DefineEnum.HeroAttackMethodType method) => method is DefineEnum.HeroAttackMethodType.Gun
        or DefineEnum.HeroAttackMethodType.DroneAttack or DefineEnum.HeroAttackMethodType.MiniDroneAttack
        or DefineEnum.HeroAttackMethodType.DoubleAttack;

    /// <summary>
    /// Damage is passed negated, as a loss. A bonus missile changes the number's style only when
    /// the blow is not critical, and a kind without a case shows nothing.
    /// </summary>
    private void Present(DefineEnum.HeroAttackMethodType method, long damage, bool isCritical, bool bonusMissile)
    {
        var effects = DM.Effects;
        var at = Transform.Position;
        switch (method)
        {
            case DefineEnum.HeroAttackMethodType.Gun:
            case DefineEnum.HeroAttackMethodType.DroneAttack:
            case DefineEnum.HeroAttackMethodType.MiniDroneAttack:
                if (isCritical)
                {
                    effects?.PlayNumber(DefineEnum.EffectType.MonsterFairyCriticalEffect, at, -damage);
                    if (method == Cinder.Game.State.DefineEnum.HeroAttackMethodType.Gun) LaunchRoutine(DM.CameraShake(0.1f, 10f));
                }
                else
                {
                    effects?.PlayNumber(bonusMissile ? DefineEnum.EffectType.BonusMissileEffect : DefineEnum.EffectType.MonsterFairyDamageText, at, -damage);
                }
                effects?.PlayEffect(DefineEnum.EffectType.BloodEffect, at);
                DM.Sounds?.PlaySound("MonsterHit");
                break;
            case DefineEnum.HeroAttackMethodType.Mine:
            case DefineEnum.HeroAttackMethodType.Mine2:
            case DefineEnum.HeroAttackMethodType.Mine3:
                effects?.PlayNumber(DefineEnum.EffectType.BonusMissileEffect, at, -damage);
                FireEffect?.SetActive(true);
                effects?.PlayEffect(DefineEnum.EffectType.BloodEffect, at);
                break;
            case DefineEnum.HeroAttackMethodType.All:
                effects?.PlayNumber(DefineEnum.EffectType.DamageText, at, -damage);
                effects?.PlayEffect(DefineEnum.EffectType.MonsterSkill_Heal, at);
                FireEffect?.SetActive(true);
                effects?.PlayEffect(DefineEnum.EffectType.BloodEffect, at);
                break;
            case DefineEnum.HeroAttackMethodType.Vaccine:
                effects?.PlayNumber(DefineEnum.EffectType.DamageText, at, -damage);
                effects?.PlayEffect(DefineEnum.EffectType.MonsterSkill_Heal, at);
                break;
            case DefineEnum.HeroAttackMethodType.ShieldAttack:
                effects?.PlayNumber(DefineEnum.EffectType.DamageText, at, -damage);
                break;
            case DefineEnum.HeroAttackMethodType.DoubleAttack:
                effects?.PlayNumber(DefineEnum.EffectType.HeroDoubleAttackEffect, at, -damage);
                effects?.PlayEffect(DefineEnum.EffectType.BloodEffect, at);
                break;
        }
    }

    /// <summary>
    /// The defence rule: the whole part of (attack - defence) when the attack exceeds the defence,
    /// otherwise 1. Narrow kinds are held within the 32-bit range.
    /// </summary>
    public static long DefenceDamage(double attack, float defence, bool wide)
    {
        float a = (float)attack;
        // Written as a negated test so that equal values, and a NaN on either side, also give 1.
        if (!(a > defence)) return 1;
        double gap = a - defence;
        return wide ? TruncateToLong(gap) : TruncateToInt(gap);
    }

    /// <summary>The miss roll: dodged when the evasion beats the roll, unless the hero's super attack is in use.</summary>
    private bool Dodges(int roll)
    {
        // The comparison is strict: an evasion of 30 dodges a roll of 29 but not one of 30, and an
        // evasion of 0 never dodges.
        if (!(Stat.Dex > roll) || SkillInUse(DefineEnum.SkillType.SuperAttack)) return false;
        DM.Effects?.PlayNumber(DefineEnum.EffectType.MonsterMissEffect, Transform.Position, 0);
        return true;
    }

    private void BossStageAccounting(long damage)
    {
        if (DM.eGameMode != Cinder.Game.State.DefineEnum.GameMode.Boss) return;
        // Relies on the caller having subtracted the damage. The published HP stops at 0, but the
        // score uses the whole blow: 500 damage against 300 HP at stage index 3 publishes 0 and
        // scores 1.5 rounded up, 2.
        long hp = Stat.HP;
        DM.BossStageNowHp = hp < 0 ? 0 : hp;
        DM.BossStageScore += BossScore(damage, DM.BossStageIndex);
    }

    /// <summary>The boss-stage score of a blow: the smallest whole number not below damage x 0.001 x the stage index.</summary>
    public static long BossScore(long damage, int stageIndex) => TruncateToLong(Math.Ceiling(damage * 0.001 * stageIndex));

    /// <summary>
    /// At a killing blow: the state before dying is kept, the kill is counted and an item may drop.
    /// A monster dies once a life; blows that land while it is already dying change no count.
    /// </summary>
    private void DeathTest()
    {
        if (Stat.HP > 0) return;
        if (DeathCounted || IsDyingOrDead) return;
        DeathCounted = true;
        var state = Stat.CharacterState;
        // Saved before DYING overwrites the state; a monster struck in mid-attack is remembered as
        // ATTACK rather than ATTACKING.
        BackupStat = state == Cinder.Game.State.DefineEnum.CharacterState.ATTACKING ? DefineEnum.CharacterState.ATTACK : state;
        Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.DYING;
        DM.UpAddAchievementCount(DefineEnum.AchievementConditionType.MonsterKill);
        int r = Rng.Range(0, 100);
        // Bosses count towards the achievement and the BossHunt mission, then leave before the
        // story kill and the item drop.
        if (bBossMonsterFlag)
        {
            DM.AddSpecialMissionValue(DefineEnum.SpecialMissionType.BossHunt, 1);
            return;
        }
        DM.CountStoryKill(sMonsterStat.nIndex);
        // A drop percentage of 25 succeeds on rolls 0 to 24, and 0 never drops.
        if (Stat.DropItemPercent > r)
            DM.CreateItem(Transform.LocalPosition, sMonsterStat.nIndex, sMonsterStat.nDropItemIndex, CreateGround, false);
    }

    /// <summary>Aims the trailing HP bar at the HP after a blow and starts it unless it runs.</summary>
    public void HpDecreasing(float fNowHp, float fDamage)
    {
        long hpMax = Stat.HPMax;
        // With 80 HP, 30 damage and a maximum of 200 the target is 0.25. An overkill gives a
        // negative target, and a maximum of 0 gives 0 instead of dividing.
        fHPDecreasingGapPercent = hpMax != 0 ? (fNowHp - fDamage) / hpMax : 0f;
        // A running bar routine is not started again; only its target field has changed.
        if (bHpDecreasingFlag) return;
        // In both callers Stat.HP still holds the value from before the blow, so a killing blow
        // can start the bar too.
        if (Stat.HP > 0 && SceneObject.ActiveInHierarchy) LaunchRoutine(HpDecreasingCo());
    }

    /// <summary>
    /// False when there is no hero or when the first one does not implement IHeroStrike.
    /// </summary>
    private bool HeroFirstStrike => DM.HeroManager.Count > 0 && DM.HeroManager[0] is IHeroStrike { FirstAttackFlag: true };

    private void CriticalParticles(int count)
    {
        var local = Transform.LocalPosition;
        var parent = Transform.Parent;
        for (int i = 0; i < count; i++)
        {
            // The scatter is added in the parent's space and then converted to world space, so the
            // 0.03 radius scales with the parent; without a parent, local and world positions are
            // the same.
            var p = local + Rng.InsideUnitSphere * 0.03f;
            DM.Effects?.PlayEffect(DefineEnum.EffectType.CriticalParticle, parent != null ? parent.TransformPoint(p) : p);
        }
    }

    private IEnumerator Shakes(float first, float second)
    {
        // Yielding the first shake makes the second follow it instead of overlapping.
        yield return DM.CameraShake(first, 50f);
        yield return DM.CameraShake(second, 50f);
    }

    // Operations nothing in the battle calls: rune drops and the fairy-bonus gold.

    public void CreateRune() { }

    public void FairyDamageBonusGold() { }

    public void EndInvinchible() => isInvinchible = false;
}
