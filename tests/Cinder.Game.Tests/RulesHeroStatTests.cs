/*
 * Checks the hero's stat rules on the small hand-made hero table: what a level costs, what value
 * it gives, how gold is spent by hand or automatically, and how the results reach the hero. Each
 * test builds its own world, sets levels, gold or equipment directly on the game state, calls one
 * rule and compares with numbers worked out from the fixture's row zero. Prices and values are
 * checked first by query, then through the purchases that use them, and last through the full
 * application with equipment and rune bonuses.
 */
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

public class RulesHeroStatTests
{
    /// <summary>
    /// The rows sit on both sides of the tier borders. After 1,000 and 5,000 the step is 10,000, so
    /// level 101 costs 5,000 + 99 × 10,000 = 995,000. From there it is 40,000, giving 1,035,000 +
    /// 99 × 40,000 = 4,995,000 at level 201, and the next step is 60,000. From 901 to 902 it is
    /// 5,000,000.
    /// </summary>
    [Theory]
    [InlineData(1, 1_000)]
    [InlineData(2, 5_000)]
    [InlineData(3, 15_000)]
    [InlineData(101, 995_000)]
    [InlineData(102, 1_035_000)]
    [InlineData(201, 4_995_000)]
    [InlineData(202, 5_055_000)]
    [InlineData(901, 185_995_000)]
    [InlineData(902, 190_995_000)]
    public void Critical_power_price_follows_its_tier_ladder(int level, long price)
    {
        using var w = new RulesWorld();
        w.Dm.m_nHeroCriticalLevel = level;
        Assert.Equal(price, w.Dm.GetHeroStatToUpgradeCostData(HeroStatType.CtPower, 0));
    }

    /// <summary>
    /// The second argument looks that many levels ahead of the current one: attack at level 1 with
    /// 2 ahead costs 2000 + 2 × 5000 = 12,000.
    /// </summary>
    [Fact]
    public void Stat_prices_step_by_5000_per_level_from_the_base_cost_and_fixed_stats_cost_nothing()
    {
        using var w = new RulesWorld();
        Assert.Equal(2000, w.Dm.GetHeroStatToUpgradeCostData(HeroStatType.Att, 0));
        Assert.Equal(12_000, w.Dm.GetHeroStatToUpgradeCostData(HeroStatType.Att, 2));
        w.Dm.m_nHeroHpLevel = 400_000; // far past 32 bits of price
        // Level 400,000 lies 399,999 steps above the base, so the price is 1,999,997,200; the long
        // literal keeps the expected product in 64-bit arithmetic.
        Assert.Equal(2200 + 5000L * 399_999, w.Dm.GetHeroStatToUpgradeCostData(HeroStatType.Hp, 0));
        Assert.Equal(0, w.Dm.GetHeroStatToUpgradeCostData(HeroStatType.Dex, 0));
    }

    [Fact]
    public void Values_grow_per_level_and_critical_power_truncates_in_the_integer_query()
    {
        using var w = new RulesWorld();
        var dm = w.Dm;
        dm.m_nHeroAttLevel = 3;
        dm.m_nHeroCriticalLevel = 3;
        // Level 3 is two steps of 1500 above the base of 100, while GetHeroStatToUpgradeData
        // answers for the level after it, three steps above.
        Assert.Equal(100 + 3000, dm.GetHeroStatToLevel(HeroStatType.Att));
        Assert.Equal(100 + 4500, dm.GetHeroStatToUpgradeData(HeroStatType.Att));
        Assert.Equal(1, dm.GetHeroStatToLevel(HeroStatType.CtPower)); // 1.7 truncated
        // The overload without an argument returns critical power as a float: 1.5 plus two steps
        // of 0.1.
        Assert.Equal(1.7f, dm.GetHeroStatToLevel(), 4);
        Assert.Equal(5, dm.GetHeroStatToLevel(HeroStatType.CtPercent));
        Assert.Equal(0f, dm.GetHeroStatToUpgradeData(HeroStatType.Dex));
        Assert.Equal(1f, dm.GetHeroAttTimeToLevel(HeroStatType.AttSpeed));
        Assert.Equal(0.5f, dm.GetHeroAttTimeToLevel(HeroStatType.AttCoolTime));
    }

    [Fact]
    public void Affordability_takes_an_exact_price_and_ties_buy_the_earlier_stat()
    {
        using var w = new RulesWorld();
        var dm = w.Dm;
        // The row is copied out, changed and put back, so the edit reaches the table even for a
        // value type.
        var prices = dm.vCharacterUpgradeData[0];
        prices.nAttValue = 3000;
        prices.nHpValue = 1000;   // ties with critical power's first price of 1000
        dm.vCharacterUpgradeData[0] = prices;

        // One gold below the lowest price and then exactly that price pin the comparison as
        // inclusive.
        dm.m_nGold = 999;
        Assert.False(dm.isUpgradePossible());
        dm.m_nGold = 1000;
        Assert.True(dm.isUpgradePossible());
        Assert.Equal(HeroStatType.Hp, dm.GetUpgradePossibleLowCostStat());

        // HP and critical power both cost 1000; HP wins the tie, the gold falls to zero, and the
        // next call finds nothing to buy and returns false.
        Assert.True(dm.HeroStatAutoUpgrade());
        Assert.Equal(2, dm.m_nHeroHpLevel);
        Assert.Equal(1, dm.m_nHeroCriticalLevel);
        Assert.Equal(0, dm.m_nGold);
        Assert.False(dm.HeroStatAutoUpgrade());
    }

    [Fact]
    public void Automatic_buying_spends_down_to_the_cheapest_price_and_counts_each_upgrade()
    {
        using var w = new RulesWorld();
        var dm = w.Dm;
        dm.m_nLastPlayWave = 10; // past the counting gate
        dm.m_nGold = 100_000;
        Assert.True(dm.HeroStatAutoUpgrade());
        // Read after the buying, so this is the lowest price at the new levels; anything left over
        // must be below it.
        long cheapest = dm.GetHeroStatToUpgradeCostData(dm.GetUpgradePossibleLowCostStat(), 0);
        Assert.InRange(dm.m_nGold, 0, cheapest - 1);
        // Six stats started at level 1, so the sum less 6 is the number of levels bought.
        int levels = dm.m_nHeroAttLevel + dm.m_nHeroSwordLevel + dm.m_nHeroHpLevel + dm.m_nHeroDefLevel +
                     dm.m_nHeroCriticalLevel + dm.m_nHeroRecoveryLevel - 6;
        Assert.Equal(levels, dm.m_nCharacterUpgradeCount);
        Assert.Equal(dm.GetHeroStatToLevel(HeroStatType.Att), w.Hero.Stat.Att); // re-applied once at the end
    }

    [Fact]
    public void A_paid_level_up_the_gold_does_not_cover_changes_nothing()
    {
        using var w = new RulesWorld();
        // One gold short of the first attack price of 2000.
        w.Dm.m_nGold = 1999;
        w.Dm.CharacterStatLevelUp(HeroStatType.Att);
        Assert.Equal(1, w.Dm.m_nHeroAttLevel);
        Assert.Equal(1999, w.Dm.m_nGold);

        w.Dm.m_nGold = 2000;
        w.Dm.CharacterStatLevelUp(HeroStatType.Att);
        Assert.Equal(2, w.Dm.m_nHeroAttLevel);
        Assert.Equal(0, w.Dm.m_nGold);
        // The purchase also updates the hero at once: 100 + 1500.
        Assert.Equal(1600, w.Hero.Stat.Att);
    }

    /// <summary>
    /// Level 2 lifts the maximum from 1000 to 6000 in all three states. The gain of 5000 is added
    /// to current HP for the moving hero, 500 to 5500, while a dying or dead one stays at 500.
    /// </summary>
    [Theory]
    [InlineData(CharacterState.MOVE, 5500L)]
    [InlineData(CharacterState.DYING, 500L)]
    [InlineData(CharacterState.DIE, 500L)]
    public void An_HP_level_up_raises_the_maximum_and_heals_only_a_living_hero(CharacterState state, long hpAfter)
    {
        using var w = new RulesWorld();
        w.Dm.m_nGold = 1_000_000;
        w.Hero.Stat.HP = 500;
        w.Hero.Stat.HPMax = 1000;
        w.Hero.Stat.CharacterState = state;
        w.Dm.CharacterStatLevelUp(HeroStatType.Hp);
        Assert.Equal(6000, w.Hero.Stat.HPMax);
        Assert.Equal(hpAfter, w.Hero.Stat.HP);
    }

    [Fact]
    public void Free_levels_cost_nothing()
    {
        using var w = new RulesWorld();
        // A level count as second argument skips payment: 20 levels are granted with no gold at
        // all, taking defence from level 1 to 21.
        w.Dm.CharacterStatLevelUp(HeroStatType.Def, 20);
        Assert.Equal(21, w.Dm.m_nHeroDefLevel);
        Assert.Equal(10 + 200 * 20, (long)w.Hero.Stat.Def);
        Assert.Equal(0, w.Dm.m_nGold);
    }

    /// <summary>
    /// The first two attack prices are 2000 and 7000, so 8999 still buys one level and 9000 buys
    /// two. Negative gold counts as none, and a stat without a price gives 0 for any of these sums.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(1L, 0L)]      // below the first price buys nothing
    [InlineData(1999L, 0L)]
    [InlineData(2000L, 1L)]
    [InlineData(2000L + 6999L, 1L)]
    [InlineData(2000L + 7000L, 2L)]
    [InlineData(-5L, 0L)]
    public void Level_count_for_a_sum_of_gold_counts_whole_paid_levels(long gold, long levels)
    {
        using var w = new RulesWorld();
        Assert.Equal(levels, w.Dm.GetHowManyStatUpgradeToGold(HeroStatType.Att, gold));
        Assert.Equal(0, w.Dm.GetHowManyStatUpgradeToGold(HeroStatType.Dex, gold));
    }

    [Fact]
    public void Package_price_sums_twenty_levels_of_each_stat()
    {
        using var w = new RulesWorld();
        // Attack from level 1: 20 prices 2000, 7000 … 97000.
        Assert.Equal(20 * 2000 + 5000L * 190, w.Dm.GetHowManyGoldStatUpgrade(HeroStatType.Att, 20));
        Assert.Equal(0, w.Dm.GetHowManyGoldStatUpgrade(HeroStatType.Att, 0));
        long sum = 0;
        // These are the six stats that have a price; the package costs exactly their sum, with no
        // discount.
        foreach (var s in new[] { HeroStatType.Att, HeroStatType.SwordAtt, HeroStatType.Hp, HeroStatType.Def, HeroStatType.CtPower, HeroStatType.Heal })
            sum += w.Dm.GetHowManyGoldStatUpgrade(s, 20);
        Assert.Equal(sum, w.Dm.GetPackageStatUpgradeCost());
    }

    [Fact]
    public void Applying_stats_adds_equipment_and_rune_bonuses_and_refills_HP_only_on_a_full_apply()
    {
        using var w = new RulesWorld();
        var dm = w.Dm;
        w.AddEquipLadder(EquipmentType.Weapon, 1, 1, ability: 50);   // +50 %
        w.AddEquipLadder(EquipmentType.Armor, 1, 1, ability: 50);    // +50 %
        w.AddEquipLadder(EquipmentType.Shield, 1, 1, ability: 100);  // +100 %
        w.AddEquipLadder(EquipmentType.Helmet, 1, 1, ability: 500);  // +0.5 critical power
        // Rune abilities are added as plain points, not percentages: critical chance 5 + 2 and
        // dexterity 3 + 4 both come to 7.
        dm.m_vRuneCriticalDataList[0] = new DefineStruct.RuneData { nCost = 1, fAbillity = 2f };
        dm.m_vRuneEscapeDataList[0] = new DefineStruct.RuneData { nCost = 1, fAbillity = 4f };

        w.Hero.Stat.HP = 10;
        // With true, current HP stays at 10 while the maximum grows to 1500, and the hero's
        // condition is not reset.
        dm.GameHeroDataInit(true);
        var s = w.Hero.Stat;
        Assert.Equal(10, s.HP);
        Assert.Equal(1500, s.HPMax);
        Assert.Equal(150, s.Att);
        Assert.Equal(100, s.BasicAtt);
        Assert.Equal(20f, s.Def);
        Assert.Equal(7f, s.CriticalPercent);
        Assert.Equal(7f, s.Dex);
        // Base 1.5 plus the helmet's 0.5 makes 2, which the hero holds divided by 100.
        Assert.Equal(0.02f, s.Critical, 5);
        Assert.Equal(0, w.Hero.Resets);

        // With false, HP is refilled to the new maximum and ResetCondition runs once.
        dm.GameHeroDataInit(false);
        Assert.Equal(1500, s.HP);
        Assert.Equal(1500, s.HPMax);
        Assert.Equal(1, w.Hero.Resets);
    }
}
