/*
 * Checks how the monster table is extended as the player reaches later waves, and how the boss,
 * wave-total and skeleton queries read their tables. Each test fills a fresh CombatWorld, usually
 * through WorldWithRows, sets the last wave or the boss stage on Dm, makes the call and compares
 * the tables or the result. The log event and the resource loader are static in the engine, so the
 * tests that hook them put them back in a finally block.
 */
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

public sealed class CombatMonsterGrowthTests
{
    /// <summary>170 authored rows: attack 1000 + 10 i, HP 5000 + 100 i, one drop each.</summary>
    private static CombatWorld WorldWithRows(int rows = 170, long baseAtt = 1000)
    {
        var w = new CombatWorld();
        // The list position equals nIndex, which the index checks rely on. With the defaults the
        // last authored row, 169, has attack 2690 and HP 21900. The caller owns the returned world
        // and disposes it.
        for (int i = 0; i < rows; i++) w.Dm.vMonsterStat.Add(CombatWorld.Row(i, baseAtt + 10 * i, 5000 + 100 * i));
        return w;
    }

    /// <summary>
    /// The table needs one block of 170 rows per started thousand waves: wave 1000 is covered by
    /// the authored block, 1001 needs a second, and 2500 needs three, which is 510 rows.
    /// </summary>
    [Theory]
    [InlineData(1000, 170)]
    [InlineData(1001, 340)]
    [InlineData(2500, 510)] // two blocks in one call
    public void Extension_adds_one_block_per_missing_thousand_waves(int frontier, int rows)
    {
        using var w = WorldWithRows();
        w.Dm.m_nLastPlayWave = frontier;
        w.Dm.NextLevelMonsterStatDataSetting();
        Assert.Equal(rows, w.Dm.vMonsterStat.Count);
        // The generated rows must carry on the numbering without a gap, so position and nIndex
        // agree over the whole table.
        for (int i = 0; i < rows; i++) Assert.Equal(i, w.Dm.vMonsterStat[i].nIndex);
        // A repeated call at the same wave must add nothing, since the rows needed are already
        // there.
        w.Dm.NextLevelMonsterStatDataSetting();
        Assert.Equal(rows, w.Dm.vMonsterStat.Count);
    }

    [Fact]
    public void The_first_generated_row_follows_the_cycle_rules()
    {
        using var w = WorldWithRows();
        w.Dm.m_nLastPlayWave = 1001;
        w.Dm.NextLevelMonsterStatDataSetting();
        var t = w.Dm.vMonsterStat;
        var r = t[170];
        Assert.Equal((1710, 4300), (r.nGoldMin, r.nGoldMax));
        // The expectation repeats the float product and the truncating cast on purpose: 21900 x
        // 1.05f lands just under 22995 and becomes 22994, so exact arithmetic would be off by one.
        Assert.Equal((long)((float)t[169].nHp * 1.05f), r.nHp);
        // A new block opens weaker than the last one closed: 2690 less 35 % of row 168's 2680, or
        // 938, leaves 1752.
        Assert.Equal(t[169].nAtt - (long)(0.35f * (float)t[168].nAtt), r.nAtt);
        Assert.Equal(0f, r.GoldRevisionValue);
        // k = 5: +5 %; k = 15: +15 %; others +2.5 %, each from the row before.
        Assert.Equal(t[174].nAtt + (long)(0.05f * (float)t[174].nAtt), t[175].nAtt);
        Assert.Equal(t[184].nAtt + (long)(0.15f * (float)t[184].nAtt), t[185].nAtt);
        Assert.Equal(t[170].nAtt + (long)(0.025f * (float)t[170].nAtt), t[171].nAtt);
        // A drop more on multiples of 4 (x = 172).
        Assert.Equal(t[171].nDropItemCount + 1, t[172].nDropItemCount);
        Assert.Equal(t[170].nDropItemCount, t[171].nDropItemCount);
    }

    [Fact]
    public void Generated_attack_and_hp_stay_64_bit_and_saturate_instead_of_wrapping()
    {
        // Three billion is already above int.MaxValue (2,147,483,647), so a step that narrowed the
        // attack to 32 bits would fail at once.
        using var w = WorldWithRows(baseAtt: 3_000_000_000L);
        // Needs 14 blocks, enough compounded growth to push the attack to the limit of a long.
        w.Dm.m_nLastPlayWave = 14_000;
        w.Dm.NextLevelMonsterStatDataSetting();
        var t = w.Dm.vMonsterStat;
        Assert.Equal(170 * 14, t.Count);
        // A wrapped value would turn up as negative or zero in some row, and the message names
        // that row.
        Assert.All(t, r => Assert.True(r.nAtt > 0 && r.nHp > 0, $"row {r.nIndex}: attack {r.nAtt}, HP {r.nHp}"));
        Assert.True(t[340].nAtt > int.MaxValue);
        // The peak must be exactly long.MaxValue, which shows that growth is held at the limit.
        Assert.Equal(long.MaxValue, t.Max(r => r.nAtt));
    }

    [Fact]
    public void A_second_block_made_in_one_call_keeps_growing()
    {
        using var w = WorldWithRows();
        w.Dm.m_nLastPlayWave = 2500;
        w.Dm.NextLevelMonsterStatDataSetting();
        var t = w.Dm.vMonsterStat;
        // Row 340 opens the third block and grows out of row 339, which the same call has just
        // made. It checks that the later block builds on the fresh rows and not on the authored
        // ones.
        Assert.True(t[340].nHp > t[339].nHp);
        Assert.Equal(340 * 10 + 10, t[340].nGoldMin);
    }

    [Fact]
    public void A_table_shorter_than_one_block_is_left_alone()
    {
        using var w = WorldWithRows(rows: 40);
        var logged = new List<string>();
        Action<Cinder.Engine.LogLevel, string> listen = (_, text) => logged.Add(text);
        Cinder.Engine.Log.Written += listen;
        // Wave 1500 calls for a second block, but 40 rows are fewer than the 170 it would be built
        // from.
        w.Dm.m_nLastPlayWave = 1500;
        try { w.Dm.NextLevelMonsterStatDataSetting(); }
        finally { Cinder.Engine.Log.Written -= listen; }
        Assert.Equal(40, w.Dm.vMonsterStat.Count);
        Assert.Contains(logged, l => l.Contains("fewer than one block"));
    }

    /// <summary>
    /// The stage's place within its ten, counted from 1, times 50: stage 12 is the second of its
    /// ten, so wave 100, and stage 20 is the tenth, so wave 500.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(9, 450)]
    [InlineData(10, 500)]
    [InlineData(11, 50)]
    [InlineData(12, 100)]
    [InlineData(20, 500)] // not wave 0
    [InlineData(21, 50)]
    public void Boss_stages_take_the_waves_of_their_ten(int stage, int wave)
    {
        Assert.Equal(wave, DataManager.BossStageWave(stage));
        using var w = WorldWithRows(rows: 8);
        w.Dm.vWaveData.Add(new WaveData { nWave = wave, nMonsterIndex = 3 });
        w.Dm.vWaveData.Add(new WaveData { nWave = wave, nMonsterIndex = 5 }); // the last row of the wave wins
        // A row of the neighbouring wave, placed last, so that a lookup that ignored the wave
        // number would return 7.
        w.Dm.vWaveData.Add(new WaveData { nWave = wave + 1, nMonsterIndex = 7 });
        w.Dm.BossStageIndex = stage;
        Assert.Equal(5, w.Dm.GetBossMonsterBasicStat().nIndex);
    }

    [Fact]
    public void Boss_records_and_wave_totals()
    {
        using var w = WorldWithRows(rows: 4);
        w.Dm.vWorldBossMonsterInfo.Add(new WorldBossMonsterInfo { nIndex = 0, nNeedTicketValue = 2 });
        w.Dm.vWorldBossMonsterInfo.Add(new WorldBossMonsterInfo { nIndex = 1, nNeedTicketValue = 3 });
        w.Dm.BossStageIndex = 2;
        // Stages count from 1 and records from 0, so stage 2 reads record 1.
        Assert.Equal(1, w.Dm.GetBossMonsterStat().nIndex);
        w.Dm.BossStageIndex = 3; // no such stage: an empty record and a log line
        Assert.Equal(0, w.Dm.GetBossMonsterStat().nNeedTicketValue);

        w.Dm.m_nLastPlayWave = 7;
        w.Dm.vWaveData.Add(new WaveData { nWave = 7, nMonsterIndex = 1 });
        w.Dm.vWaveData.Add(new WaveData { nWave = 7, nMonsterIndex = 1 });
        w.Dm.vWaveData.Add(new WaveData { nWave = 7, nMonsterIndex = 3 });
        w.Dm.vWaveData.Add(new WaveData { nWave = 8, nMonsterIndex = 2 });
        // Row gives monster i a top gold of 10 + i, so two of monster 1 and one of monster 3 make
        // 35. The wave 8 row must stay out.
        Assert.Equal(11 + 11 + 13, w.Dm.GetLastWaveTotalGold());
        w.Dm.vGameWaveData.AddRange(w.Dm.vWaveData.Take(3));
        // This count comes from vGameWaveData, which holds the three rows copied in the line
        // above, and not from vWaveData.
        Assert.Equal(3, w.Dm.GetWaveMaxMonsterCount());
    }

    [Fact]
    public void Cached_monster_skeletons_are_read_ahead_once_and_missing_ones_skipped()
    {
        using var w = WorldWithRows(rows: 1);
        Assert.Equal(0, w.Dm.UseMonsterSkeletonDataLoad()); // no cache yet

        var reads = new List<string>();
        try
        {
            Cinder.Engine.Resources.RegisterLoader(path =>
            {
                reads.Add(path);
                // Null plays the part of a file that cannot be loaded.
                return path.EndsWith("Missing", StringComparison.Ordinal) ? null : new Cinder.Engine.Skeletal.SkeletonData(path);
            });
            w.Dm.CachedMonsterSkeletonPaths = () => ["Monster/AssetAtlas/Zombie", "Monster/AssetAtlas/Missing", "", "Monster/AssetAtlas/BatDevil"];
            Assert.Equal(2, w.Dm.UseMonsterSkeletonDataLoad());
            Assert.Equal(2, w.Dm.UseMonsterSkeletonDataLoad()); // read from the cache the second time
            // The first pass reads three paths and skips the empty one. The second reads just the
            // missing one again, because a failed load leaves nothing in the cache.
            Assert.Equal(["Monster/AssetAtlas/Zombie", "Monster/AssetAtlas/Missing", "Monster/AssetAtlas/BatDevil", "Monster/AssetAtlas/Missing"], reads);
        }
        finally
        {
            Cinder.Engine.Resources.RegisterLoader(Cinder.Engine.Skeletal.SkeletonJson.Load); // the engine's own reader again
        }
    }
}
