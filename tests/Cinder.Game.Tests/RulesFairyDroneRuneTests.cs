/*
 * Pins down the rules for fairies, mini drones and runes: buying, wearing, levelling, prices,
 * abilities and where runes may drop. AddFairies and AddRuneRows fill Dm's tables with values that
 * are easy to work out by hand, and they must run before the calls that look those rows up. The
 * tests then act through Dm and read its state, the hero's stats and skins, and the saves. Visual
 * effects are checked through w.View.Calls, a log of calls as text whose last entry is the most
 * recent one.
 */
using static Cinder.Game.State.DefineEnum;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

public class RulesFairyDroneRuneTests
{
    /// <summary>
    /// Gives each fairy level rows 0 to 3 with prices 0, 100, 200 and 300 and abilities 10 to 13,
    /// which the rules read as 0.10 to 0.13. Level rows are matched to a fairy by its position i,
    /// while skillType only sets which ability the fairy grants.
    /// </summary>
    private static void AddFairies(RulesWorld w, FairyType type, int count, int skillType = 1)
    {
        var list = type == FairyType.Healer ? w.Dm.vHealerFairyInfo : w.Dm.vAttackerFairyInfo;
        for (int i = 0; i < count; i++)
        {
            list.Add(new FairyInfo { nIndex = list.Count, nFairyType = type, nFairyIndex = i, nFairySkillType = skillType });
            w.Dm.vFairyLevelInfo.Add(new FairyLevelInfo { nFiaryType = type, nFiarySkillType = i });
            for (int level = 0; level <= 3; level++)
                w.Dm.vFairyLevelData.Add(new FairyLevelData { nFairyType = type, nFairySkillType = i, nFairyLevel = level, nFairyPrice = 100 * level, nFairyAbility = 10 + level });
        }
    }

    /// <summary>
    /// Skin numbers are not simply index + 1: fairy 1 takes skins numbered 3 and fairy 2 takes
    /// those numbered 2, while 0 and 4 follow the plain pattern.
    /// </summary>
    [Theory]
    [InlineData(0, "bike1", "seat1")]
    [InlineData(1, "bike3", "seat3")]
    [InlineData(2, "bike2", "seat2")]
    [InlineData(4, "bike5", "seat5")]
    public void Wearing_a_healer_fairy_sets_matching_bike_and_seat_skins(int index, string bike, string seat)
    {
        using var w = new RulesWorld();
        AddFairies(w, FairyType.Healer, 6);
        w.Dm.FairyChange(FairyType.Healer, index);
        Assert.Contains($"Skin({bike})", w.View.Calls);
        Assert.Equal(seat, w.Hero.Skins[^1]);
        Assert.Equal(FairyState.Use, w.Dm.vHealerFairyInfo[index].ePurchaseState);
        Assert.Contains(ListViewType.FairyHealer, w.Lists);
        Assert.Equal(1, w.Saves);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Only_the_sixth_fairy_shows_the_background_effect(int index, bool shown)
    {
        using var w = new RulesWorld();
        AddFairies(w, FairyType.Attaker, 6);
        // Wearing another fairy first gives the next change something to take off; it must fall
        // back to Open, so that one fairy at most is in use.
        w.Dm.FairyChange(FairyType.Attaker, 2);
        w.Dm.FairyChange(FairyType.Attaker, index);
        Assert.Equal($"Effect(Attaker,{shown})", w.View.Calls[^1]);
        Assert.Contains($"Sprite(helicopter{index + 1})", w.View.Calls);
        Assert.Equal(FairyState.Open, w.Dm.vAttackerFairyInfo[2].ePurchaseState); // no longer worn
        Assert.Single(w.Dm.vAttackerFairyInfo, f => f.ePurchaseState == FairyState.Use);
    }

    [Fact]
    public void Owned_fairies_all_add_their_abilities_worn_or_not()
    {
        using var w = new RulesWorld();
        AddFairies(w, FairyType.Healer, 3);
        var dm = w.Dm;
        // Moves the third fairy to the auto-heal ability, while the first two keep skill type 1
        // and add up with each other.
        dm.vHealerFairyInfo[2].nFairySkillType = 3;
        dm.FairyBuy(FairyType.Healer, 0);
        dm.FairyBuy(FairyType.Healer, 1);
        dm.LevelupFairy(FairyType.Healer, 1);
        // Fairy 0 at level 0 gives 0.10 and fairy 1 at level 1 gives 0.11. Neither has been put
        // on, so owning them is enough.
        Assert.Equal(0.10f + 0.11f, dm.GetFairyAbility(FairyType.Healer, FairyAbilityType.AddHeal10Percent), 5);
        Assert.Equal(0f, dm.GetFairyAbility(FairyType.Healer, FairyAbilityType.AutoHeal));
        Assert.DoesNotContain("AutoHealBuff(True)", w.View.Calls);

        dm.FairyBuy(FairyType.Healer, 2);
        // Auto-heal works as a switch and reports 1 once owned, not the 0.10 of its level row.
        Assert.Equal(1f, dm.GetFairyAbility(FairyType.Healer, FairyAbilityType.AutoHeal));
        Assert.Contains("AutoHealBuff(True)", w.View.Calls);
        Assert.Equal(0f, dm.GetFairyAbility(FairyType.Attaker, FairyAbilityType.AddAttack10Percent));
        Assert.Equal(0f, dm.GetFairyAbility(FairyType.Max, FairyAbilityType.AutoHeal));
    }

    [Fact]
    public void Fairy_levels_climb_to_the_top_row_with_prices_from_the_next_row()
    {
        using var w = new RulesWorld();
        AddFairies(w, FairyType.Attaker, 2);
        var dm = w.Dm;
        // At level 0 the price comes from row 1, which is 100, and not from the current row, which
        // is 0.
        Assert.Equal(100, dm.GetFairyUpgradePrice(FairyType.Attaker, 1));
        Assert.True(dm.GetFairyPossibleUpgrade(FairyType.Attaker, 1));
        dm.MaxLevelUpFairy(FairyType.Attaker, 1);
        Assert.Equal(3, dm.GetFairyNowLevel(FairyType.Attaker, 1));
        Assert.False(dm.GetFairyPossibleUpgrade(FairyType.Attaker, 1));
        // Row 3 is the top, so there is no next row to take a price from and the result is 0.
        Assert.Equal(0, dm.GetFairyUpgradePrice(FairyType.Attaker, 1));
        // The last argument is added to the current level: 3 + 0 reads 13 / 100, while 3 + 1 is
        // past the table and gives 0.
        Assert.Equal(0.13f, dm.GetFairyLevelAbility(FairyType.Attaker, 1, 0), 5);
        Assert.Equal(0f, dm.GetFairyLevelAbility(FairyType.Attaker, 1, 1));
        Assert.Equal(0, dm.GetFairyNowLevel(FairyType.Attaker, 7));
    }

    [Fact]
    public void Fairy_packages_are_offered_while_both_fairies_are_for_sale()
    {
        using var w = new RulesWorld();
        AddFairies(w, FairyType.Attaker, 5);
        AddFairies(w, FairyType.Healer, 5);
        Assert.True(w.Dm.GetFairyPackageBuyPossible());
        Assert.True(w.Dm.GetFairyPackage2BuyPossible());
        // One of the first package's fairies is now owned, which withdraws that offer; the second
        // package does not depend on this fairy.
        w.Dm.FairyBuy(FairyType.Healer, 1);
        Assert.False(w.Dm.GetFairyPackageBuyPossible());
        Assert.True(w.Dm.GetFairyPackage2BuyPossible());
    }

    [Fact]
    public void Drone_prices_open_then_step_per_level_and_plus_drones_cost_stones()
    {
        using var w = new RulesWorld();
        var dm = w.Dm;
        // While the drone is locked, the price is the one for opening it.
        Assert.Equal(50_000, dm.GetMiniDroneLevelUpCost(MiniDroneType.MiniDrone4, 0));
        dm.BuyMiniDrone(MiniDroneType.MiniDrone4);
        Assert.True(dm.GetMiniDroneUnlockFlag(MiniDroneType.MiniDrone4));
        Assert.Contains("ShowMiniDrone(3)", w.View.Calls);
        // Once open, the drone is at level 1 and a step costs 5,300 times the level reached with
        // the second argument: 5,300 × 1 for 0 and 5,300 × 3 = 15,900 for 2.
        Assert.Equal(5_300, dm.GetMiniDroneLevelUpCost(MiniDroneType.MiniDrone4, 0));
        Assert.Equal(15_900, dm.GetMiniDroneLevelUpCost(MiniDroneType.MiniDrone4, 2));
        Assert.Equal(20, dm.GetMiniDroneLevelUpCost(MiniDroneType.MiniDronePlus4, 0));
        dm.BuyMiniDrone(MiniDroneType.MiniDronePlus4);
        Assert.DoesNotContain("ShowMiniDrone(13)", w.View.Calls);
        dm.SetMiniDroneLevelUp(MiniDroneType.MiniDrone4);
        Assert.Equal(2, dm.m_vDroneInfoList[MiniDroneType.MiniDrone4].nDroneLevel);
    }

    [Fact]
    public void Drone_upgrade_test_covers_drones_one_to_nine_only()
    {
        using var w = new RulesWorld();
        var dm = w.Dm;
        // Opens the drones numbered 0 to 8, so that what is tested is their next level and not
        // their opening price.
        for (int d = 0; d <= 8; d++) dm.BuyMiniDrone((MiniDroneType)d);
        // Having exactly the price is enough; one gold less fails for all nine.
        dm.m_nGold = 5_000;
        Assert.True(dm.isUpgradePossibleDrone());
        dm.m_nGold = 4_999;
        Assert.False(dm.isUpgradePossibleDrone()); // drone 10 still locked at 1,000,000 and not tested
    }

    /// <summary>
    /// Row l of Critical costs 10 × (l + 1) and gives l × 1.5. The Speed abilities start at 100,
    /// far from any Critical value, so a fallback to the Speed table is easy to recognise.
    /// </summary>
    private static void AddRuneRows(RulesWorld w, int rows)
    {
        for (int l = 0; l < rows; l++)
        {
            w.Dm.m_vRuneCriticalDataList[l] = new RuneData { nCost = 10 * (l + 1), fAbillity = l * 1.5f };
            w.Dm.m_vRuneSpeedDataList[l] = new RuneData { nCost = 1, fAbillity = 100 + l };
        }
    }

    [Fact]
    public void Rune_level_up_pays_the_current_rows_cost_and_the_last_row_completes_the_rune()
    {
        using var w = new RulesWorld();
        AddRuneRows(w, 10);
        var dm = w.Dm;
        // Nearly dead on purpose, so that the later check can tell a refill from a mere change of
        // stats.
        w.Hero.Stat.HP = 1;
        dm.AddRune(RuneType.Critical, 25);
        Assert.True(dm.isPossibleRuneLevelup(RuneType.Critical));
        dm.RuneLevelup(RuneType.Critical);
        var info = dm.m_vRuneInfoList[RuneType.Critical];
        // Row 0 costs 10, so 25 - 10 = 15 are left. Row 1 then asks for 20, which is why the next
        // attempt changes nothing.
        Assert.Equal((1, 15), (info.nRuneLevel, info.nRuneValue));
        Assert.Equal(1000, w.Hero.Stat.HP); // stats re-applied with a refill
        Assert.Equal(5 + 1.5f, w.Hero.Stat.CriticalPercent);
        Assert.Equal(1, w.Saves);
        Assert.False(dm.isPossibleRuneLevelup(RuneType.Critical)); // 15 < 20
        dm.RuneLevelup(RuneType.Critical);
        Assert.Equal(1, info.nRuneLevel);

        // Level 9 is the last of the ten rows. The large supply rules out cost as the reason for
        // refusing another level.
        info.nRuneLevel = 9;
        info.nRuneValue = 1_000;
        Assert.True(dm.isCompleteRuneLevelUp(RuneType.Critical));
        Assert.False(dm.isPossibleRuneLevelup(RuneType.Critical));
        Assert.Equal(13.5f, dm.GetRuneAbillityValue(RuneType.Critical, 0));
        Assert.Equal(100f, dm.GetRuneAbillityValue(RuneType.Critical, 1)); // past the table: Speed row 0
        Assert.Equal(100f, dm.GetRuneData((RuneType)7, 0).fAbillity);
    }

    /// <summary>
    /// With the frontier at 23 the block is 21 to 30. Wave 20 closes the block before it, and waves
    /// 24 to 30 count although they lie past the frontier.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(23, true)]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void Runes_drop_only_on_the_block_of_ten_that_holds_the_frontier(int wave, bool drops)
    {
        using var w = new RulesWorld();
        w.Dm.m_nLastPlayWave = 23;
        w.Dm.m_nNowWave = wave;
        Assert.Equal(drops, w.Dm.isCreatePossibleRune());
    }
}
