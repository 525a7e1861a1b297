/*
 * Runs the rules over the built tables instead of hand-made rows, to catch data the rules cannot
 * climb to the end. Loaded swaps the fixture's rows for the real ones; each test then gives the
 * player plenty of gold, materials or counts and lets an automatic rule run. Most checks work as a
 * ledger: the amount before, less the price of each level reached, must equal the amount after.
 * The expected prices come from the tables or from LevelUpPrice, apart from the code that spends.
 */
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The rules over the project's own built tables (Resources/Data of the test output).</summary>
public class RulesRealTableTests
{
    /// <summary>
    /// The hand-made rows are cleared first because the stat rules read row zero, which must be a
    /// built one.
    /// </summary>
    private static RulesWorld Loaded()
    {
        var w = new RulesWorld();
        w.Dm.vHeroStat.Clear();
        w.Dm.vCharacterUpgradeData.Clear();
        w.Dm.DataAllReset();
        w.Dm.LocalDataRead();
        // Stops here with a clear failure if the tables were not found, before later checks fail
        // in less obvious ways.
        Assert.NotEmpty(w.Dm.vHeroStat);
        return w;
    }

    [Fact]
    public void Stat_prices_and_values_come_from_row_zero_of_the_hero_tables()
    {
        using var w = Loaded();
        var dm = w.Dm;
        // The built tables' first prices (attack 1,000, HP 800) and first HP (10,000), a level 5,000 more.
        Assert.Equal(1_000, dm.GetHeroStatToUpgradeCostData(HeroStatType.Att, 0));
        // Two levels ahead of level 1: 1,000 + 2 × 5,000.
        Assert.Equal(11_000, dm.GetHeroStatToUpgradeCostData(HeroStatType.Att, 2));
        Assert.Equal(1_000, dm.GetHeroStatToUpgradeCostData(HeroStatType.CtPower, 0));
        Assert.Equal(15_000, (long)dm.GetHeroStatToUpgradeData(HeroStatType.Hp));

        // The automatic upgrade's ledger: the gold before, less the price of every level it made, is the gold after.
        const long start = 2_000_000;
        // Small enough for the simple critical power formula in LevelUpPrice: spent on that stat
        // alone, it would pay for 20 level-ups, far from the next tier.
        dm.m_nGold = start;
        Assert.True(dm.HeroStatAutoUpgrade());
        long paid = 0, cheapest = long.MaxValue;
        foreach (var (stat, level) in new[] { (HeroStatType.Att, dm.m_nHeroAttLevel), (HeroStatType.SwordAtt, dm.m_nHeroSwordLevel),
                     (HeroStatType.Hp, dm.m_nHeroHpLevel), (HeroStatType.Def, dm.m_nHeroDefLevel),
                     (HeroStatType.CtPower, dm.m_nHeroCriticalLevel), (HeroStatType.Heal, dm.m_nHeroRecoveryLevel) })
        {
            // A stat at a given level has paid for the levels below it, and its own price is the
            // next one due. Attack at level 4 has paid 1,000 + 6,000 + 11,000 = 18,000 and would
            // next cost 16,000.
            for (int m = 1; m < level; m++) paid += LevelUpPrice(stat, m);
            cheapest = Math.Min(cheapest, LevelUpPrice(stat, level));
        }
        Assert.True(paid > 0, "nothing was bought");
        Assert.Equal(start - paid, dm.m_nGold);
        // Buying must not stop early: what is left may not cover even the lowest next price.
        Assert.True(dm.m_nGold < cheapest, $"{dm.m_nGold} gold is left, enough for a level of {cheapest}");
        Assert.False(dm.isUpgradePossible());
    }

    /// <summary>
    /// The gold a stat's level-up from level <paramref name="m"/> costs, by the growth rules: the
    /// upgrade table's first price (attack 1,000, sword 2,000, HP 800, defence 1,200, heal 1,500) and
    /// 5,000 more a level; critical power 1,000 from level 1, 5,000 from level 2, 10,000 more a level
    /// after (the levels a few million gold reach).
    /// </summary>
    private static long LevelUpPrice(HeroStatType stat, long m) => stat switch
    {
        HeroStatType.Att => 1_000 + 5_000 * (m - 1),
        HeroStatType.SwordAtt => 2_000 + 5_000 * (m - 1),
        HeroStatType.Hp => 800 + 5_000 * (m - 1),
        HeroStatType.Def => 1_200 + 5_000 * (m - 1),
        HeroStatType.Heal => 1_500 + 5_000 * (m - 1),
        _ => m == 1 ? 1_000 : 5_000 + 10_000 * (m - 2),
    };

    [Fact]
    public void Automatic_skill_upgrade_stops_every_skill_at_its_top_and_pays_only_for_levels_made()
    {
        using var w = Loaded();
        var dm = w.Dm;
        dm.m_nLastPlayWave = 1201;
        dm.BuySkillType(SkillType.SafetyArea); // a stone-priced skill keeps the upgrade test true all along
        dm.SetSkillInitialize();
        // Must outlast the cost of all gold-priced levels, so that a skill stops because it
        // reached its top and not for lack of gold.
        const long start = 2_000_000_000_000;
        dm.m_nGold = start;
        dm.m_nMagicStone = 1_000_000_000;
        dm.SkillAutoUpgrade();

        long paid = 0;
        for (int i = 0; i < dm.m_vHeroSkillData.Count; i++)
        {
            var s = dm.m_vHeroSkillData[i];
            // nSkillLevel counts from 0 and the table's levels from 1, hence the + 1. The lower
            // bound of 1 on the cap covers a skill without level rows, which must stay at 0.
            Assert.InRange(s.nSkillLevel + 1, 1, Math.Max(1, dm.SkillUpgradeMax[i]));
            // Only unlocked, gold-priced skills that have level rows must reach the top; locked
            // and stone-priced ones may stay below it.
            if (s.nSkillUnlockType == 0 && s.bSkillUnlockStateFlag && dm.SkillUpgradeMax[i] > 0)
                Assert.Equal(dm.SkillUpgradeMax[i], s.nSkillLevel + 1);
            // Going up from table level n costs what row n asks, so a skill with nSkillLevel 2 has
            // paid rows 1 and 2.
            for (int level = 1; level <= s.nSkillLevel; level++)
                paid += dm.GetSkillUpgradeInfoToLevel(i, level).nSkillUpCost;
        }
        Assert.True(paid > 0);
        Assert.Equal(start - paid, dm.m_nGold);
        // The stones are plentiful but untouched, and the stone-priced skill stays at its first
        // level: the automatic upgrade spends gold alone.
        Assert.Equal(1_000_000_000, dm.m_nMagicStone);
        Assert.Equal(0, dm.m_vHeroSkillData[(int)SkillType.SafetyArea].nSkillLevel);
    }

    [Fact]
    public void Equipment_climbs_every_ladder_to_its_last_rung_and_no_further()
    {
        using var w = Loaded();
        var dm = w.Dm;
        // Items 0 to 3 are the materials of the four slots, matched by the slot's number.
        for (int i = 0; i < 4; i++) dm.SetDropItem(i, 1_000_000);
        // Repeated passes take the ladders to their ends; passes after that must neither climb nor
        // pay, or the material check below fails.
        for (int pass = 0; pass < 600; pass++) dm.EquipmentAutoUpgrade();
        for (var slot = EquipmentType.Weapon; slot < EquipmentType.MAX; slot++)
        {
            // The stored rung counts from 0, so the last one is the row count less 1.
            Assert.Equal(dm.GetEquipDataCount(slot) - 1, dm.m_vEquipStorage[slot]);
            // Each rung climbed paid the materials its row asks to leave it.
            long paid = dm.vEquipmentData.Where(r => r.nType == (int)slot && r.nTypeIndex < dm.m_vEquipStorage[slot]).Sum(r => (long)r.nMaterialNeedCount);
            // The last rung's own need is left out of the sum, because nothing lies above it to
            // pay for.
            Assert.Equal(1_000_000 - paid, dm.GetDroptItemCount((int)slot));
            Assert.True(dm.GetEquipAbility(slot) > 0);
        }
        Assert.False(dm.isEquipUpgradePossible());
    }

    [Fact]
    public void Every_achievement_step_can_be_claimed_to_the_end_of_its_line_and_the_title_stays_on_the_last_row()
    {
        using var w = Loaded();
        var dm = w.Dm;
        dm.m_nLastPlayWave = 1201;
        // Half of the int maximum is 1,073,741,823, high enough to claim long lines while leaving
        // room for a claim to add to a counter without overflow.
        dm.m_nMonsterKillCount = dm.m_nCharacterUpgradeCount = dm.m_nSkillUseCount = dm.m_nSkillUpgradeCount = int.MaxValue / 2;
        dm.m_nTreasureBoxGetCount = dm.m_nTouchHealCount = dm.m_nGetItemCount = dm.m_nGetRuneCount = int.MaxValue / 2;
        dm.m_nEquipmentUpgradeCount = dm.m_nBuyAccMagicStone = dm.m_nWatchAdCount = int.MaxValue / 2;
        // One call has to work through the claimable steps of all lines, since the next check
        // expects none to remain.
        dm.GetCompleteAchievement(null, false);

        Assert.False(dm.isCompleteAchievement());
        Assert.True(dm.m_nGold > 0);
        int advances = 0;
        foreach (var (kind, step) in dm.m_vAchievementData)
        {
            // Finished, or waiting on a live count below its target (the clears and the waves).
            Assert.True(step.bCompleteFlag || dm.GetAchievementNowCount(kind) < step.nRewardConditionCountMax, kind.ToString());
            // Progress along a line is its current order less the lowest order among its rows:
            // from 1 to 4 makes three advances.
            advances += step.nOrder - dm.vAchievementInfo.Where(r => r.nIndex == step.nIndex).Min(r => r.nOrder);
        }
        Assert.Equal(advances, dm.m_nAchievementCompleteCount);

        var last = dm.vAchievementTitleInfo[^1];
        // Set to exactly the last row's requirement, so the title lookup must include the boundary
        // and must not run past the end.
        dm.m_nAchievementCompleteCount = last.nNeedAchievementCount;
        Assert.Equal(last.strText, dm.GetAchievementTitle().strText);
    }

    [Fact]
    public void The_play_time_ladder_runs_through_every_rung_once()
    {
        using var w = Loaded();
        var dm = w.Dm;
        dm.PlayRewardInitialize();
        int rungs = dm.m_vPlayRewardData.Count;
        Assert.True(rungs > 0);
        // One claim per rung; the save and view counts below would differ if a claim were skipped
        // or handled twice.
        for (int i = 0; i < rungs; i++) dm.GetPlayReward();
        Assert.True(dm.PlayRewardAllCompleteFlag);
        Assert.All(dm.m_vPlayRewardData, r => Assert.True(r.bRewardCompleteFlag));
        Assert.Equal(rungs, w.Saves);
        Assert.Equal(rungs, w.View.Calls.Count(c => c == "PlayRewardNextProcess"));
    }

    [Fact]
    public void Chapters_for_the_whole_map_come_from_the_hundred_templates_and_tips_name_texts()
    {
        using var w = Loaded();
        var dm = w.Dm;
        dm.m_nLastPlayWave = 1201;
        dm.Storyinitialize();
        // Wave 1201 opens chapters 0 to 120.
        Assert.Equal(121, dm.m_vStoryData.Count);
        // Past the hundred templates the numbering starts over with a higher target: chapter 120
        // uses template 20 and doubles its count.
        Assert.Equal(dm.vStoryInfo[20].nWantedMaxCount * 2, dm.m_vStoryData[120].nWantedMaxCount);

        // Thirty calls go round the fifteen tip kinds twice. The text lookup returns an unmapped
        // key as it stands, so the prefix checked is that of the table's own keys.
        for (int i = 0; i < 30; i++) Assert.StartsWith("FairyTip", dm.GetFairyTipText());
    }
}
