/*
 * Checks the pooled and dropped objects of a battle: coins, materials, tickets, runes and the
 * monster pool, along with the ticket cap and the run speed. Tests that need pools start from
 * WorldWithPools, create drops through Dm, and step the engine until flights have landed and paid.
 * Payment happens on arrival, so money is checked after stepping, except where a pool or a missing
 * pool forces it at once. Drop intervals are tested by moving Dm.LocalTime or CreateTicketTime
 * instead of waiting.
 */
using System.Numerics;
using Cinder.Engine;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

public sealed class CombatPoolTests
{
    private static CombatWorld WorldWithPools()
    {
        var w = new CombatWorld();
        // Set before StorageInitialize so that the parent is in place while the pools are built.
        w.Dm.CoinParent = w.View.CharacterParent;
        Cinder.Game.Battle.BattleObjects.For(w.Dm).StorageInitialize();
        return w;
    }

    /// <summary>
    /// An active object is a coin that is still out; free pool entries are inactive, and empty
    /// slots are skipped.
    /// </summary>
    private static List<CoinObject> ActiveCoins(TQStorageObject<CoinObject> pool) =>
        pool.Storage.Where(c => c != null && c.SceneObject.ActiveSelf).Select(c => c!).ToList();

    /// <summary>
    /// Up to 199 gold there is one coin per started 50, so 51 gives two coins of 25.5. From 200 on
    /// the count is fixed at three, which is why 200 gold makes fewer coins than 199. No gold makes
    /// no coin.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 1, 1f)]
    [InlineData(50, 1, 50f)]
    [InlineData(51, 2, 25.5f)]
    [InlineData(199, 4, 49.75f)]
    [InlineData(200, 3, 66.666664f)]
    [InlineData(5000, 3, 1666.6666f)]
    public void A_field_coin_burst_splits_the_gold_evenly(int gold, int coins, float each)
    {
        using var w = WorldWithPools();
        w.Dm.CreateCoin(new Vector3(5, 6, 7), gold, 0, false);
        var active = ActiveCoins(w.Dm.vCoinStorage);
        Assert.Equal(coins, active.Count);
        Assert.All(active, c =>
        {
            Assert.Equal(each, c.m_fGold, 4);
            // The burst drops the height given as z: a drop at (5, 6, 7) starts at z 0.
            Assert.Equal(new Vector3(5, 6, 0), c.Transform.LocalPosition);
            Assert.Equal(0.18f, c.Transform.LocalScale.X);
        });
    }

    [Fact]
    public void Coins_still_out_are_paid_before_their_pool_reuses_them()
    {
        using var w = WorldWithPools();
        for (int i = 0; i < 27; i++) w.Dm.CreateCoin(Vector3.Zero, 200, 0, false); // 81 coins in a pool of 80
        // Each burst of 200 makes three coins of 66.67. The 81st coin needs an entry that is still
        // out, and that coin's gold is paid first, with its fraction cut off: 66.
        Assert.Equal(66, w.Dm.m_nGold); // the oldest coin was paid, not dropped
        Assert.Equal(80, ActiveCoins(w.Dm.vCoinStorage).Count);
        w.Step(75); // a hop of 0.3 s and a flight of 0.7 s, paid on the frame after
        // Every coin loses its fraction when paid, so the total is 81 x 66 = 5346 and not the 5400
        // that was dropped.
        Assert.Equal(81 * 66, w.Dm.m_nGold);
        Assert.Empty(ActiveCoins(w.Dm.vCoinStorage));
    }

    /// <summary>
    /// The steps are one coin per unit to 10, five from 11 to 999, seven from 1000 to 10000, and
    /// ten above. The rows sit on both sides of each border.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(11, 5)]
    [InlineData(999, 5)]
    [InlineData(1000, 7)]
    [InlineData(10000, 7)]
    [InlineData(10001, 10)]
    public void Hud_flights_use_one_coin_per_unit_up_to_ten_then_fixed_counts(int gold, int coins) =>
        Assert.Equal(coins, DataManager.HudCoinCount(gold));

    [Theory]
    [InlineData(5, 5)] // five coins of 1, no remainder coin
    [InlineData(1000, 8)] // seven of 142 and an eighth of 6
    public void A_hud_flight_pays_the_whole_amount_coin_by_coin(int gold, int coins)
    {
        using var w = WorldWithPools();
        var source = new Cinder.Engine.Scene.SceneObject("cell");
        // A set, because the same coin is seen on many frames and the coins need not all be out at
        // the same time.
        var made = new HashSet<CoinObject>();
        var routine = w.Dm.CreateCoin(gold, source, DefineEnum.CoinGetType.Achievement);
        for (int f = 0; f < 120; f++)
        {
            // Looked at before each step, so a coin is noted while it is still active.
            foreach (var c in ActiveCoins(w.Dm.vHudCoinStorage)) made.Add(c);
            w.Step();
        }
        Assert.True(routine.IsDone);
        Assert.Equal(coins, made.Count);
        // 7 x 142 = 994, and the extra coin brings the missing 6, so nothing is lost to the
        // division.
        Assert.Equal(gold, w.Dm.m_nGold);
    }

    [Fact]
    public void Without_pools_a_hud_flight_pays_at_once()
    {
        // Made without WorldWithPools, so no coin storage exists and the source is null as well.
        // The full amount must still reach the balance named by the get type.
        using var w = new CombatWorld();
        w.Dm.CreateCoin(1000, null, DefineEnum.CoinGetType.MagicStone);
        w.Step(60);
        Assert.Equal(1000, w.Dm.m_nMagicStone);
    }

    [Fact]
    public void The_boss_shower_makes_21_bursts()
    {
        using var w = WorldWithPools();
        var routine = w.Dm.BossCreateCoin(Vector3.Zero, 30, 0);
        w.Step(200);
        Assert.True(routine.IsDone);
        Assert.Equal(21, w.Sounds.Played.Count(s => s == "Sound_GoldGet"));
        // 30 gold is below the 50 that one coin carries, so each burst is a single coin with no
        // fraction to lose, and the total comes out exact.
        Assert.Equal(21 * 30, w.Dm.m_nGold);
    }

    [Fact]
    public void Material_drops_keep_their_own_intervals_and_none_drop_in_a_boss_fight()
    {
        using var w = WorldWithPools();
        w.Dm.LocalTime = 100f;
        w.Dm.CreateItem(Vector3.Zero, 0, 0, 0, false);
        Assert.Empty(w.Dm.m_vItemObjectList); // 280 s have not passed since the start

        w.Dm.LocalTime = 300f;
        // The third argument picks the material. Materials 0 and 1 drop at the same moment because
        // each has an interval of its own.
        w.Dm.CreateItem(Vector3.Zero, 0, 0, 0, false);
        w.Dm.CreateItem(Vector3.Zero, 0, 1, 0, false); // armor at the same moment
        w.Dm.CreateItem(Vector3.Zero, 0, 4, 0, false); // no such material
        // 279 s after the last drop of material 0, one second short of the interval.
        w.Dm.LocalTime = 579f;
        w.Dm.CreateItem(Vector3.Zero, 0, 0, 0, false);
        Assert.Equal([0, 1], w.Dm.m_vItemObjectList.Select(i => i.ItemIndex));
        Assert.Equal(0.13f, w.Dm.m_vItemObjectList[0].Transform.LocalScale.X);

        w.Dm.LocalTime = 580f;
        // The interval is now exactly over, but the last argument marks a boss fight, so nothing
        // drops. The interval is not used up either: the next call at the same time succeeds.
        w.Dm.CreateItem(Vector3.Zero, 0, 0, 0, true);
        Assert.Equal(2, w.Dm.m_vItemObjectList.Count);
        w.Dm.CreateItem(Vector3.Zero, 0, 0, 0, false);
        Assert.Equal(3, w.Dm.m_vItemObjectList.Count);
    }

    [Fact]
    public void A_ticket_drop_on_wave_10_drops_nothing_but_restarts_the_interval()
    {
        using var w = WorldWithPools();
        w.Step(10);
        // Read once and compared exactly below, which works because no step runs in between.
        float now = Time.RealtimeSinceStartup;
        w.Dm.m_nLastPlayWave = 10;
        // Far enough back for a ticket to be due, so the wave is what stops it.
        w.Dm.CreateTicketTime = now - 150f;
        w.Dm.CreateTicket(Vector3.Zero, 1, 0, false);
        Assert.Empty(w.Dm.m_vTicketObjectList);
        Assert.Equal(now, w.Dm.CreateTicketTime);

        w.Dm.m_nLastPlayWave = 11;
        // Wave 11 would allow a ticket, but the attempt on wave 10 has just restarted the
        // interval.
        w.Dm.CreateTicket(Vector3.Zero, 1, 0, false);
        Assert.Empty(w.Dm.m_vTicketObjectList);
        // 100 s is enough for the next ticket.
        w.Dm.CreateTicketTime = now - 100f;
        w.Dm.CreateTicket(Vector3.Zero, 2, 0, false);
        Assert.Equal(2, w.Dm.m_vTicketObjectList.Single().Count);
    }

    [Fact]
    public void Pickups_are_collected_all_at_once_or_deleted_unpaid()
    {
        using var w = WorldWithPools();
        w.Rules.AddMaterials(0, 0, 0, 0);
        w.Dm.nTicketMaxCount = 10;
        w.Dm.CreateRune(Vector3.Zero, DefineEnum.RuneType.Heal, 3, 0, false);
        // Max is not a rune that can drop, so the list holds one rune afterwards and not two.
        w.Dm.CreateRune(Vector3.Zero, DefineEnum.RuneType.Max, 3, 0, false);
        // Puts the last ticket far in the past so that the interval cannot block this one.
        w.Dm.CreateTicketTime = -1000f;
        w.Dm.m_nLastPlayWave = 20;
        w.Dm.CreateTicket(Vector3.Zero, 2, 0, false);
        Assert.Single(w.Dm.m_vRuneObjectList);

        w.Dm.ItemFastGetAll(0.5f);
        w.Step(110); // 0.5 s, a hop of 0.3 s and a fast flight of at most 1 s
        Assert.Equal(3, w.Dm.m_vRuneInfoList[DefineEnum.RuneType.Heal].nRuneValue);
        // The ticket was made with a count of 2 and yet pays 1. It also shows that wave 20, unlike
        // wave 10, does drop tickets.
        Assert.Equal(1, w.Dm.BossTicket); // a ticket pickup always pays one ticket
        Assert.Empty(w.Dm.m_vRuneObjectList);
        Assert.Empty(w.Dm.m_vTicketObjectList);

        w.Dm.CreateRune(Vector3.Zero, DefineEnum.RuneType.Speed, 1, 0, false);
        var rune = w.Dm.m_vRuneObjectList[0];
        Cinder.Game.Battle.BattleObjects.For(w.Dm).ItemAllDelete();
        // One frame passes before the checks, so the deletion has taken effect and a payment made
        // by mistake would be visible.
        w.Step();
        Assert.True(rune.SceneObject.IsDestroyed);
        Assert.Equal(0, w.Dm.m_vRuneInfoList[DefineEnum.RuneType.Speed].nRuneValue);
    }

    private static void AddBossStages(DataManager dm, params int[] prices)
    {
        // Writes the stage and its price under the same index, which the cap rule needs in order
        // to match them.
        for (int i = 0; i < prices.Length; i++)
        {
            dm.vWorldBossStageData[i] = new WorldBossStageData();
            dm.vWorldBossMonsterInfo.Add(new WorldBossMonsterInfo { nIndex = i, nNeedTicketValue = prices[i] });
        }
    }

    [Fact]
    public void The_ticket_cap_is_twice_the_price_after_the_highest_cleared_stage()
    {
        using var w = new CombatWorld();
        AddBossStages(w.Dm, 1, 2, 3, 4, 5);
        w.Dm.BossMaxTicketRefesh();
        // With nothing cleared the first stage's price counts: 2 x 1. After stages 0 and 1 are
        // cleared, the price of stage 2 counts: 2 x 3 = 6.
        Assert.Equal(2, w.Dm.nTicketMaxCount);
        w.Dm.vWorldBossStageData[0].bStageClearFlag = true;
        w.Dm.vWorldBossStageData[1].bStageClearFlag = true;
        w.Dm.BossMaxTicketRefesh();
        Assert.Equal(6, w.Dm.nTicketMaxCount);
    }

    [Fact]
    public void Tickets_respect_the_cap_except_for_coupons_and_are_never_overspent()
    {
        using var w = new CombatWorld();
        w.Dm.nTicketMaxCount = 4;
        w.Dm.AddTicket(3, false);
        // The label's colour code depends on the cap: one colour below it, the other at or above
        // it.
        Assert.Equal("[1B1F26]3[-]", w.View.TicketLabel.text);
        w.Dm.AddTicket(1, false);
        Assert.Equal("[FF0000]4[-]", w.View.TicketLabel.text);
        w.Dm.AddTicket(1, false); // a mission grant at the cap
        Assert.Equal((4, "[FF0000]4[-]"), (w.Dm.BossTicket, w.View.TicketLabel.text));
        w.Dm.AddTicket(1, true); // a coupon goes above
        Assert.Equal((5, "[FF0000]5[-]"), (w.Dm.BossTicket, w.View.TicketLabel.text));

        Assert.True(w.Dm.UseTicket(5));
        // Spending five tickets at once counts as one play, not five.
        Assert.Equal((0, "[1B1F26]0[-]", 1), (w.Dm.BossTicket, w.View.TicketLabel.text, w.Dm.BossStagePlayCount));
        Assert.False(w.Dm.UseTicket(1));
        // A refused spend must leave both the balance and the play count as they were.
        Assert.Equal((0, 1), (w.Dm.BossTicket, w.Dm.BossStagePlayCount));
    }

    [Fact]
    public void The_monster_pool_hands_out_its_entries_in_turn_and_passes_over_monsters_in_use()
    {
        using var w = new CombatWorld();
        // The pool builds its entries from this template, so it has to be registered first.
        CombatWorld.RegisterMonsterTemplate();
        w.Dm.MonsterPoolInitialize();
        var pool = w.Dm.MonsterPoolArray;
        Assert.Equal(300, pool.Length);
        // Handing out an entry does not activate it, so it still counts as free. The position
        // moves on by one each time and wraps round after 300.
        for (int i = 0; i < 300; i++) Assert.Same(pool[i].mObject, w.Dm.GetMonsterObject());
        Assert.Same(pool[0].mObject, w.Dm.GetMonsterObject()); // the 301st: entry 0, which is free

        pool[2].mObject!.SetActive(true); // entry 2 is fighting
        // Entry 0 was the last one handed out, so the turn goes to 1, then passes over the active
        // 2 to 3.
        Assert.Same(pool[1].mObject, w.Dm.GetMonsterObject());
        Assert.Same(pool[3].mObject, w.Dm.GetMonsterObject());

        foreach (var e in pool) e.mObject!.SetActive(true);
        // After a full round without a free entry the result is null; callers have to expect that.
        Assert.Null(w.Dm.GetMonsterObject());
        w.Dm.MonsterPoolClear();
        Assert.All(pool, e => Assert.False(e.mObject!.ActiveSelf));
        Assert.NotNull(w.Dm.GetMonsterObject());
    }

    /// <summary>
    /// Both speeds change evenly up to six held monsters, the background from 1 to 0.2 and the
    /// monsters from 1 to 3, with three as the midpoint. Above six they stay put.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(3, 0.6f, 2f)]
    [InlineData(6, 0.2f, 3f)]
    [InlineData(7, 0.2f, 3f)]
    [InlineData(20, 0.2f, 3f)]
    public void Held_monsters_slow_the_background_and_speed_the_monsters(int held, float background, float monsters)
    {
        using var w = new CombatWorld();
        w.Dm.HoldOnMonsterCount = held;
        Assert.Equal(background, w.Dm.GetHeroRunSpeed(), 4);
        Assert.Equal(monsters, w.Dm.GetHeroRunSpeedForMonster(), 4);
        w.Dm.mEmergencyFlag = true;
        // The emergency speed of 3 replaces the slowed one, however many monsters are held.
        Assert.Equal(3f, w.Dm.GetHeroRunSpeed());
        // Cleared first, so that the 0 below comes from the hero's death alone.
        w.Dm.mEmergencyFlag = false;
        w.Hero.Stat.HP = 0;
        Assert.Equal(0f, w.Dm.GetHeroRunSpeed());
    }
}
