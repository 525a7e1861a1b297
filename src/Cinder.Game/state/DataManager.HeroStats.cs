using Cinder.Engine;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// Hero stat growth: a stat's value at a level, the gold price of the next levels, paid and free
// level-ups, applying every stat (with equipment and rune bonuses) to the hero, automatic buying and
// the counting questions of the growth and reward screens. Values are derived on demand, never cached.
public sealed partial class DataManager
{
    /// <summary>The six levelled stats, in the order the affordability tests and automatic buying use.</summary>
    private static readonly DefineEnum.HeroStatType[] LevelledStats =
    {
        DefineEnum.HeroStatType.Att, DefineEnum.HeroStatType.SwordAtt, DefineEnum.HeroStatType.Hp,
        DefineEnum.HeroStatType.Def, DefineEnum.HeroStatType.CtPower, DefineEnum.HeroStatType.Heal,
    };

    private HeroStat HeroBase => vHeroStat.Count > 0 ? vHeroStat[0] : default;

    private CharacterUpgradeGold HeroUpgradeBase => vCharacterUpgradeData.Count > 0 ? vCharacterUpgradeData[0] : default;

    /// <summary>The level of a levelled stat; 0 for the fixed ones.</summary>
    public int GetHeroStatLevel(DefineEnum.HeroStatType stat) => stat switch
    {
        DefineEnum.HeroStatType.Att => m_nHeroAttLevel,
        DefineEnum.HeroStatType.SwordAtt => m_nHeroSwordLevel,
        DefineEnum.HeroStatType.Hp => m_nHeroHpLevel,
        DefineEnum.HeroStatType.Def => m_nHeroDefLevel,
        DefineEnum.HeroStatType.CtPower => m_nHeroCriticalLevel,
        DefineEnum.HeroStatType.Heal => m_nHeroRecoveryLevel,
        _ => 0,
    };

    private void AddHeroStatLevel(DefineEnum.HeroStatType stat, int n)
    {
        switch (stat)
        {
            case DefineEnum.HeroStatType.Att: m_nHeroAttLevel += n; break;
            case DefineEnum.HeroStatType.SwordAtt: m_nHeroSwordLevel += n; break;
            case DefineEnum.HeroStatType.Hp: m_nHeroHpLevel += n; break;
            case DefineEnum.HeroStatType.Def: m_nHeroDefLevel += n; break;
            case DefineEnum.HeroStatType.CtPower: m_nHeroCriticalLevel += n; break;
            case DefineEnum.HeroStatType.Heal: m_nHeroRecoveryLevel += n; break;
        }
    }

    private static bool HasLevels(DefineEnum.HeroStatType stat) => Array.IndexOf(LevelledStats, stat) >= 0;

    /// <summary>
    /// A stat's value at level <paramref name="level"/>. The arithmetic is 64-bit so that very high
    /// levels cannot wrap a stat negative; CtPower is the exact float.
    /// </summary>
    private double HeroStatValueAt(DefineEnum.HeroStatType stat, int level)
    {
        var h = HeroBase;
        long steps = level - 1L;
        switch (stat)
        {
            case DefineEnum.HeroStatType.Att: return h.nAtt + (long)CH.HeroStatAttackAcc * steps;
            case DefineEnum.HeroStatType.SwordAtt:
                return StepBonusValue(h.nSwordEnergyAtt + (long)CH.HeroStatSwordAttackAcc * steps, level,
                    CH.FairyattackAccDamagePercent, CH.FairyAttackAccDamageCount);
            case DefineEnum.HeroStatType.Hp: return h.nHp + (long)CH.HeroStatHPAcc * steps;
            case DefineEnum.HeroStatType.Def: return h.nDef + (long)CH.HeroStatDefAcc * steps;
            case DefineEnum.HeroStatType.CtPower: return h.nCtPower + CH.HeroStatCriticalPowerAcc * (float)steps;
            case DefineEnum.HeroStatType.Heal:
                return StepBonusValue(h.nHeal + (long)CH.HeroStatHealAcc * steps, level, CH.FairyHealAccPercent, CH.FairyHealAccCount);
            default: return 0;
        }
    }

    /// <summary>⌈b + percent × ⌊level / count⌋ × b⌉ in single precision; a count of 0 gives no bonus.</summary>
    private static double StepBonusValue(long b, int level, float percent, int count)
    {
        float fb = b;
        float bonus = count == 0 ? 0f : percent * (level / count) * fb;
        return MathF.Ceiling(fb + bonus);
    }

    /// <summary>The stat's value at its current level (CtPower truncated; AttSpeed and AttCoolTime 0).</summary>
    public long GetHeroStatToLevel(DefineEnum.HeroStatType stat)
    {
        var h = HeroBase;
        return stat switch
        {
            DefineEnum.HeroStatType.CtPercent => h.nCtPercent,
            DefineEnum.HeroStatType.Dex => h.nDex,
            DefineEnum.HeroStatType.CtPower => (long)GetHeroStatToLevel(),
            _ when HasLevels(stat) => (long)HeroStatValueAt(stat, GetHeroStatLevel(stat)),
            _ => 0,
        };
    }

    /// <summary>The critical power at the current level, not truncated.</summary>
    public float GetHeroStatToLevel() => (float)HeroStatValueAt(DefineEnum.HeroStatType.CtPower, m_nHeroCriticalLevel);

    /// <summary>The value the stat will have after one more level (0 for the fixed stats).</summary>
    public float GetHeroStatToUpgradeData(DefineEnum.HeroStatType stat) =>
        HasLevels(stat) ? (float)HeroStatValueAt(stat, GetHeroStatLevel(stat) + 1) : 0f;

    /// <summary>AttSpeed, AttCoolTime and the sword attack's base value at its level; 0 for other stats.</summary>
    public float GetHeroAttTimeToLevel(DefineEnum.HeroStatType stat)
    {
        var h = HeroBase;
        return stat switch
        {
            DefineEnum.HeroStatType.AttSpeed => h.fAttSpeed,
            DefineEnum.HeroStatType.AttCoolTime => h.fCoolTime,
            DefineEnum.HeroStatType.SwordAtt => h.nSwordEnergyAtt + (long)CH.HeroStatSwordAttackAcc * (m_nHeroSwordLevel - 1L),
            _ => 0f,
        };
    }

    /// <summary>Gold price of the level-up that starts <paramref name="n"/> levels above the current one (0: the next).</summary>
    public long GetHeroStatToUpgradeCostData(DefineEnum.HeroStatType stat, long n)
    {
        if (!HasLevels(stat)) return 0;
        long m = GetHeroStatLevel(stat) + n;
        var c = HeroUpgradeBase;
        return stat switch
        {
            DefineEnum.HeroStatType.Att => c.nAttValue + (long)CH.HeroUpgradeAttackAcc * (m - 1),
            DefineEnum.HeroStatType.SwordAtt => c.nSwordValue + (long)CH.HeroUpgradeSwordAttackAcc * (m - 1),
            DefineEnum.HeroStatType.Hp => c.nHpValue + (long)CH.HeroUpgradeHpAcc * (m - 1),
            DefineEnum.HeroStatType.Def => c.nDefValue + (long)CH.HeroUpgradeDefAcc * (m - 1),
            DefineEnum.HeroStatType.Heal => c.nHealValue + (long)CH.HeroUpgradeHealAcc * (m - 1),
            _ => CriticalPowerPrice(m, c.nCtPowerValue),
        };
    }

    /// <summary>The critical-power price ladder: each tier continues where the previous one ends.</summary>
    private static long CriticalPowerPrice(long m, int baseValue)
    {
        if (m <= 0) return baseValue + 25L * (m - 1);
        if (m == 1) return 1_000;
        if (m == 2) return 5_000;
        if (m <= 101) return (m - 2) * 10_000 + 5_000;
        if (m <= 201) return (m - 101) * 40_000 + 995_000;
        if (m <= 301) return (m - 201) * 60_000 + 4_995_000;
        if (m <= 401) return (m - 301) * 80_000 + 10_995_000;
        if (m <= 501) return (m - 401) * 100_000 + 18_995_000;
        if (m <= 601) return (m - 501) * 120_000 + 28_995_000;
        if (m <= 701) return (m - 601) * 150_000 + 40_995_000;
        if (m <= 801) return (m - 701) * 300_000 + 55_995_000;
        if (m <= 901) return (m - 801) * 1_000_000 + 85_995_000;
        return (m - 901) * 5_000_000 + 185_995_000;
    }

    /// <summary>
    /// Pays for and performs one level-up. Callers compare the price with the gold first; a call
    /// that the gold does not cover changes nothing (logged), so no level is ever sold short.
    /// </summary>
    public int CharacterStatLevelUp(DefineEnum.HeroStatType stat)
    {
        long price = GetHeroStatToUpgradeCostData(stat, 0);
        if (m_nGold < price)
        {
            Log.Warn($"Stat level-up of {stat} refused: it costs {price} gold and {m_nGold} is held");
            return 0;
        }
        UseGold(price);
        AddSpecialMissionValue(DefineEnum.SpecialMissionType.CharUpgrade, 1);
        ApplyStatLevels(stat, 1, restyleMissiles: true);
        return 0;
    }

    /// <summary>Adds <paramref name="n"/> levels without payment (package grants).</summary>
    public void CharacterStatLevelUp(DefineEnum.HeroStatType stat, int n) => ApplyStatLevels(stat, n, restyleMissiles: false);

    /// <summary>Raises a levelled stat and writes its new value into the hero's record.</summary>
    private void ApplyStatLevels(DefineEnum.HeroStatType stat, int n, bool restyleMissiles)
    {
        if (!HasLevels(stat)) return;
        long oldValue = GetHeroStatToLevel(stat);
        AddHeroStatLevel(stat, n);
        long newValue = GetHeroStatToLevel(stat);
        var s = Hero?.Stat;
        switch (stat)
        {
            case DefineEnum.HeroStatType.Att:
                if (s != null) s.Att = newValue;
                FairyTipTimeReset(DefineEnum.FairyTipType.AttackLevelUp);
                if (restyleMissiles) HeroAttackMissileSpriteChange();
                break;
            case DefineEnum.HeroStatType.SwordAtt:
                if (s != null) s.SwordEnergyAtt = newValue;
                if (restyleMissiles) DroneMissileSpriteChange();
                FairyTipTimeReset(DefineEnum.FairyTipType.FairyAttackerLevelUp);
                break;
            case DefineEnum.HeroStatType.Hp:
                if (s != null)
                {
                    // A dying hero gains the room but not the health.
                    if (s.CharacterState != Cinder.Game.State.DefineEnum.CharacterState.DYING && s.CharacterState != DefineEnum.CharacterState.DIE)
                        s.HP += newValue - oldValue;
                    s.HPMax = newValue;
                }
                FairyTipTimeReset(DefineEnum.FairyTipType.HpLevelUp);
                break;
            case DefineEnum.HeroStatType.Def:
                if (s != null) s.Def = newValue;
                FairyTipTimeReset(DefineEnum.FairyTipType.DefLevelUp);
                break;
            case DefineEnum.HeroStatType.CtPower:
                if (s != null) s.Critical = newValue * 0.01f;
                FairyTipTimeReset(DefineEnum.FairyTipType.DexLevelUp);
                break;
            case DefineEnum.HeroStatType.Heal:
                if (s != null) s.Recovery = newValue;
                FairyTipTimeReset(DefineEnum.FairyTipType.FairyHealerLevelUp);
                break;
        }
    }

    /// <summary>
    /// Writes every stat into the hero's record with the equipment and rune bonuses. With
    /// <paramref name="refresh"/> false (entering a wave, revival) HP is refilled to the maximum.
    /// </summary>
    public void GameHeroDataInit(bool refresh)
    {
        var hero = Hero;
        if (hero == null) return;
        var s = hero.Stat;
        var h = HeroBase;

        long att = GetHeroStatToLevel(DefineEnum.HeroStatType.Att);
        s.Att = att;
        s.BasicAtt = att;
        s.SwordEnergyAtt = GetHeroStatToLevel(DefineEnum.HeroStatType.SwordAtt);
        s.CoolTime = h.fCoolTime;
        s.AttSpeed = h.fAttSpeed;

        long hpValue = GetHeroStatToLevel(DefineEnum.HeroStatType.Hp);
        if (!refresh)
        {
            s.HP = hpValue;
            s.HPMax = s.HP;
        }

        s.Def = GetHeroStatToLevel(DefineEnum.HeroStatType.Def);
        s.CriticalPercent = h.nCtPercent + GetRuneAbillityValue(DefineEnum.RuneType.Critical, 0);
        s.Dex = h.nDex + GetRuneAbillityValue(DefineEnum.RuneType.Escape, 0);
        s.Recovery = GetHeroStatToLevel(DefineEnum.HeroStatType.Heal);

        s.Att += GetEquipBonus(DefineEnum.EquipmentType.Weapon, s.Att);

        if (!refresh)
        {
            s.HP += GetEquipBonus(DefineEnum.EquipmentType.Armor, s.HP);
            s.HPMax = s.HP;
        }
        else
        {
            s.HPMax = hpValue + GetEquipBonus(DefineEnum.EquipmentType.Armor, hpValue);
        }

        s.Def += s.Def * GetEquipAbility(DefineEnum.EquipmentType.Shield);
        s.Critical = (GetHeroStatToLevel() + GetEquipAbility(DefineEnum.EquipmentType.Helmet)) * 0.01f;

        if (!refresh) hero.ResetCondition();
    }

    /// <summary>Whether the gold held pays the next level of any levelled stat.</summary>
    public bool isUpgradePossible()
    {
        long gold = m_nGold;
        foreach (var stat in LevelledStats)
            if (gold >= GetHeroStatToUpgradeCostData(stat, 0)) return true;
        return false;
    }

    /// <summary>The stat with the lowest next price; ties go to the earlier stat.</summary>
    public DefineEnum.HeroStatType GetUpgradePossibleLowCostStat()
    {
        var best = LevelledStats[0];
        long bestPrice = GetHeroStatToUpgradeCostData(best, 0);
        for (int i = 1; i < LevelledStats.Length; i++)
        {
            long price = GetHeroStatToUpgradeCostData(LevelledStats[i], 0);
            if (price < bestPrice)
            {
                best = LevelledStats[i];
                bestPrice = price;
            }
        }
        return best;
    }

    /// <summary>What one automatic upgrade bought: the levels of each levelled stat, and the gold it paid.</summary>
    public readonly record struct StatLevelsBought(IReadOnlyList<(DefineEnum.HeroStatType Stat, int Levels)> Levels, long Gold);

    /// <summary>Buys the cheapest stat level again and again while any is affordable; false when none was.</summary>
    public bool HeroStatAutoUpgrade() => HeroStatAutoUpgrade(out _);

    /// <inheritdoc cref="HeroStatAutoUpgrade()"/>
    /// <param name="bought">the levels bought per stat (in the buying order of the stats, those bought only) and the gold paid</param>
    public bool HeroStatAutoUpgrade(out StatLevelsBought bought)
    {
        bought = new StatLevelsBought(Array.Empty<(DefineEnum.HeroStatType, int)>(), 0);
        if (!isUpgradePossible()) return false;
        var levels = new int[LevelledStats.Length];
        long gold = m_nGold;
        while (isUpgradePossible())
        {
            var stat = GetUpgradePossibleLowCostStat();
            CharacterStatLevelUp(stat);
            levels[Array.IndexOf(LevelledStats, stat)]++;
            UpAddAchievementCount(DefineEnum.AchievementConditionType.CharacterUpgrade);
        }
        GameHeroDataInit(true);
        var list = new List<(DefineEnum.HeroStatType, int)>();
        for (int i = 0; i < levels.Length; i++)
            if (levels[i] > 0) list.Add((LevelledStats[i], levels[i]));
        bought = new StatLevelsBought(list, gold - m_nGold);
        return true;
    }

    /// <summary>
    /// How many whole level-ups of the stat <paramref name="gold"/> pays for, one after the other.
    /// Gold below the first price buys none.
    /// </summary>
    public long GetHowManyStatUpgradeToGold(DefineEnum.HeroStatType stat, long gold)
    {
        if (!HasLevels(stat) || gold <= 0) return 0;
        long k = 0;
        long remaining = gold;
        while (true)
        {
            long price = GetHeroStatToUpgradeCostData(stat, k);
            // A free level counts once; a price that does not grow would otherwise never end the count.
            if (price < 0 || remaining < price || (price == 0 && k > 0)) break;
            remaining -= price;
            k++;
        }
        return k;
    }

    /// <summary>The summed price of <paramref name="n"/> level-ups of the stat, as the package offers count it.</summary>
    public long GetHowManyGoldStatUpgrade(DefineEnum.HeroStatType stat, long n)
    {
        long a = HasLevels(stat) ? GetHeroStatLevel(stat) - 1 : 0;
        long sum = 0;
        for (long i = 0; i < n; i++) sum += GetHeroStatToUpgradeCostData(stat, a + i);
        return sum;
    }

    /// <summary>The price of 20 levels of each of the six levelled stats.</summary>
    public long GetPackageStatUpgradeCost()
    {
        long sum = 0;
        foreach (var stat in LevelledStats) sum += GetHowManyGoldStatUpgrade(stat, 20);
        return sum;
    }
}
