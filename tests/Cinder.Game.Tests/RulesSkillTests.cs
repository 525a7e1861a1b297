/*
 * Tests the hero-skill rules of the game state: when a skill opens, what its level rows yield and
 * how levels are paid for. Each test makes its own RulesWorld, fills the skill table with
 * AddSkills, and sets purchases, conditions or the frontier before SetSkillInitialize, because
 * that call derives the skill data the assertions read. Gold, stones and unlock flags set by hand
 * come after it. The test then acts through w.Dm and checks levels, currency and raised callbacks.
 */
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

public class RulesSkillTests
{
    /// <summary>
    /// The comparison is strict: with a condition of 10, a frontier of 10 leaves the skill closed
    /// and 11 opens it.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void A_progress_skill_opens_once_the_frontier_passes_its_condition(int frontier, bool open)
    {
        using var w = new RulesWorld();
        w.AddSkills(condition: 10);
        w.Dm.m_nLastPlayWave = frontier;
        w.Dm.SetSkillInitialize();
        Assert.Equal(open, w.Dm.GetSkillOpenFlag(SkillType.Mine));

        // A second CheckSkillUnlock is not silenced by the first: with the skills open, the two
        // calls raise the callback 2 * Max times in all, and closed skills raise nothing.
        int raised = 0;
        w.Dm.SkillButtonRefreshCallback += () => raised++;
        w.Dm.CheckSkillUnlock();
        w.Dm.CheckSkillUnlock();
        Assert.Equal(open ? 2 * (int)SkillType.Max : 0, raised);
    }

    /// <summary>
    /// An ability of 15 is stored as 0.15 for the two fraction skills and as 15 for SuperAttack.
    /// Level 3 answers 3 x 15 = 45, while level 4 answers -1 instead of an ability.
    /// </summary>
    [Fact]
    public void Abilities_are_fractions_for_area_attack_and_gold_up_only()
    {
        using var w = new RulesWorld();
        w.AddSkills(ability: 15f);
        w.Dm.SetSkillInitialize();
        Assert.Equal(0.15f, w.Dm.m_vHeroSkillData[(int)SkillType.GoldUp].fSkillAbility, 5);
        Assert.Equal(0.15f, w.Dm.m_vHeroSkillData[(int)SkillType.AreaOfEffectAttack].fSkillAbility, 5);
        Assert.Equal(15f, w.Dm.m_vHeroSkillData[(int)SkillType.SuperAttack].fSkillAbility);
        Assert.Equal(100, w.Dm.m_vHeroSkillData[0].nSkillUpCost);
        Assert.Equal(-1f, w.Dm.GetSkillAbilityNow(0, 4));
        Assert.Equal(45f, w.Dm.GetSkillAbilityNow(0, 3));
        Assert.Equal(1, w.Dm.GetSkillUpgradeInfoToLevel(0, 9).nSkillLevel); // falls back on the first row
    }

    [Fact]
    public void Levelling_answers_false_on_reaching_the_top_and_a_skill_at_its_top_is_not_levelled()
    {
        using var w = new RulesWorld();
        w.AddSkills(levels: 3);
        var dm = w.Dm;
        dm.SetSkillInitialize();
        dm.FairyTipTime[(int)FairyTipType.SkillLevelUp] = 50f;

        // The answer tells whether a further level remains, not whether this call levelled the
        // skill. The tip timer is zeroed only with a true answer, so it is put back to 50 before
        // the next call to show that it is then left alone.
        Assert.True(dm.SkillUpgrade(0, 1));
        Assert.Equal(0f, dm.FairyTipTime[(int)FairyTipType.SkillLevelUp]);
        dm.FairyTipTime[(int)FairyTipType.SkillLevelUp] = 50f;
        Assert.False(dm.SkillUpgrade(0, 2)); // second-to-top: levelled, no further level
        Assert.Equal(2, dm.m_vHeroSkillData[0].nSkillLevel);
        Assert.Equal(50f, dm.FairyTipTime[(int)FairyTipType.SkillLevelUp]);

        Assert.False(dm.SkillUpgrade(0, 3));
        Assert.Equal(2, dm.m_vHeroSkillData[0].nSkillLevel);
        Assert.Equal(300, dm.m_vHeroSkillData[0].nSkillUpCost); // still reads its own top row
        Assert.False(dm.SkillUpgrade(0, 7)); // no such row
    }

    [Fact]
    public void A_skill_is_upgradable_with_stones_whatever_the_gold_but_with_gold_only_for_the_first_four()
    {
        using var w = new RulesWorld();
        w.AddSkills(condition: 100);
        var dm = w.Dm;
        dm.SetSkillInitialize();
        // The condition of 100 keeps the skills closed, so only flags set by hand count. Index 5
        // cannot use the million gold but can use 100 stones; index 2 can use gold with the stones
        // back at 0.
        dm.m_vHeroSkillData[5].bSkillUnlockStateFlag = true;
        dm.m_nGold = 1_000_000;
        Assert.False(dm.isSkillUpgradePossible());
        dm.m_nMagicStone = 100;
        Assert.True(dm.isSkillUpgradePossible());
        dm.m_nMagicStone = 0;
        dm.m_vHeroSkillData[2].bSkillUnlockStateFlag = true;
        Assert.True(dm.isSkillUpgradePossible());
    }

    [Fact]
    public void Automatic_upgrade_pays_gold_only_for_levels_made_and_stops_at_the_top()
    {
        using var w = new RulesWorld();
        w.AddSkills(condition: 100, levels: 3, cost: 100);
        var dm = w.Dm;
        w.SetSkillCondition(SkillType.AttackSpeedUp, 0);
        w.MakeStoneSkill(SkillType.SafetyArea);
        dm.BuySkillType(SkillType.SafetyArea);
        dm.SetSkillInitialize();
        dm.m_nGold = 10_000;
        dm.m_nMagicStone = 1_000; // the stone-priced skill keeps the upgrade test true

        dm.SkillAutoUpgrade();
        Assert.Equal(2, dm.m_vHeroSkillData[1].nSkillLevel); // its top
        // Level 1 costs 100 and level 2 costs 200, so 9,700 is left.
        Assert.Equal(10_000 - 100 - 200, dm.m_nGold);
        Assert.Equal(0, dm.m_vHeroSkillData[(int)SkillType.SafetyArea].nSkillLevel);
        Assert.Equal(1_000, dm.m_nMagicStone);
        Assert.Equal(2, w.Lists.Count(k => k == ListViewType.SkillUnlockCheck));

        // The gold skill is at its top while the stones still keep the upgrade test true, so the
        // loop must end because no level was made, and without charging.
        dm.SkillAutoUpgrade();
        Assert.Equal(10_000 - 300, dm.m_nGold);
    }

    [Fact]
    public void Automatic_upgrade_picks_the_cheapest_skill_the_gold_covers_with_ties_to_the_lower_index()
    {
        using var w = new RulesWorld();
        w.AddSkills(condition: 100, levels: 5, cost: 100);
        var dm = w.Dm;
        w.SetSkillCondition(SkillType.SuperAttack, 0);
        w.SetSkillCondition(SkillType.AreaOfEffectFreeze, 0);
        dm.SetSkillInitialize();
        // 150 covers one cost of 100 but not two. Index 0 wins the tie with index 3, and the 50
        // left buys nothing more.
        dm.m_nGold = 150;
        dm.SkillAutoUpgrade();
        Assert.Equal(1, dm.m_vHeroSkillData[0].nSkillLevel);
        Assert.Equal(0, dm.m_vHeroSkillData[3].nSkillLevel);
        Assert.Equal(50, dm.m_nGold);
    }

    [Fact]
    public void Bought_skills_keep_their_flag_through_a_refresh()
    {
        using var w = new RulesWorld();
        w.AddSkills(condition: 100);
        w.MakeStoneSkill(SkillType.DoubleAttack);
        w.Dm.BuySkillType(SkillType.DoubleAttack);
        w.Dm.SetSkillInitialize();
        Assert.True(w.Dm.GetBuySkillType(SkillType.DoubleAttack));
        Assert.False(w.Dm.GetSkillOpenFlag(SkillType.Mine));
        // A skill type outside the table answers closed rather than throwing.
        Assert.False(w.Dm.GetSkillOpenFlag((SkillType)99));
    }
}
