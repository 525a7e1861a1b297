/*
 * Exercises two ways the game state is put back: DataAllReset followed by ReadDataFile, which
 * leads to a new game or a loaded record, and GameResetDataInit, which prepares the next wave or
 * boss stage. Tests build a SaveGame fixture, spoil or fill its state D, call the reset and then
 * compare fields. DataAllReset closes saving until ReadDataFile has run, so the order of these two
 * calls matters. GameResetDataInit branches on eGameMode: Single gathers the rows of the current
 * wave, Boss clears the score, and another value leaves NotSaveFlag as it was.
 */
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

public class SaveResetTests
{
    [Fact]
    public void After_the_reset_and_the_tables_with_no_record_the_player_starts_a_new_game()
    {
        using var g = new SaveGame(load: false);
        var d = g.D;
        // Fills the state with other values first, so that a field the reset forgets shows up
        // below instead of passing on its initial value.
        SaveTables.Scramble(d);
        d.DataAllReset();
        d.ReadDataFile(false, null);

        Assert.Equal((1, 1, 1), (d.m_nNowWave, d.m_nLastPlayWave, d.m_nTotalLevel));
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 },
            new[] { d.m_nHeroAttLevel, d.m_nHeroSwordLevel, d.m_nHeroHpLevel, d.m_nHeroDefLevel, d.m_nHeroCriticalLevel, d.m_nHeroRecoveryLevel });
        Assert.Equal((0L, 0, 0), (d.m_nGold, d.m_nMagicStone, d.m_nMagicPowder));
        Assert.Equal(5, d.m_vRuneInfoList.Count);
        Assert.All(d.m_vRuneInfoList.Values, r => Assert.Equal((0, 0), (r.nRuneLevel, r.nRuneValue)));
        Assert.Equal(20, d.m_vDroneInfoList.Count);
        // The dictionary key must equal the drone's own type, so an entry rebuilt under the wrong
        // key fails here too.
        foreach (var (k, drone) in d.m_vDroneInfoList)
            Assert.Equal((k, false, 0), (drone.eDroneType, drone.bDroneUnlockFlag, drone.nDroneLevel));
        Assert.All(d.m_vEquipStorage.Values, level => Assert.Equal(0, level));
        Assert.All(d.m_vStoreBuffData, b => Assert.Equal((0f, false), (b.fTime, b.bUseFlag)));
        Assert.Empty(d.m_vStageInfoList);
        Assert.Empty(d.m_vBuyList);
        Assert.Equal(10000, d.m_nBuyEquipCost);
        // Left alone by the reset: kept from creation or from the running game.
        Assert.False(d.m_bFirstPlayFlag);
        Assert.True(d.mReviewFlag);
    }

    [Fact]
    public void The_reset_blocks_saving_until_the_record_is_read_and_empties_popups_lists_and_events()
    {
        // This fixture has already loaded, so a save would go through here; only the reset can be
        // what stops it.
        using var g = new SaveGame();
        int popups = 0, lists = 0, waves = 0;
        g.D.PopupStackResetRequested += () => popups++;
        g.D.ListsClearRequested += () => lists++;
        g.D.WaveButtonCallback += () => waves++;

        g.D.DataAllReset();
        g.D.SaveDataFile();

        Assert.Equal((1, 1), (popups, lists));
        Assert.False(g.D.LoadDataFileCompleteFlag);
        Assert.Equal("", g.StoredText);
        // The popup and list subscribers were called once by the reset, but the wave subscriber is
        // gone afterwards, so raising its event leaves the count at 0.
        g.D.RaiseWaveButton();
        Assert.Equal(0, waves);
    }

    [Fact]
    public void A_normal_wave_gathers_its_rows_gold_and_monsters()
    {
        using var g = new SaveGame();
        var d = g.D;
        d.vMonsterStat.Clear();
        d.vMonsterStat.Add(new MonsterStat { nGoldMin = 10, nGoldMax = 20, nCreateMonsterCount = 5 });
        d.vMonsterStat.Add(new MonsterStat { nGoldMin = 50, nGoldMax = 80, nCreateMonsterCount = 1 });
        // The row of wave 6 is a decoy: it must stay out of the three rows gathered for wave 7.
        d.vWaveData.Add(new WaveData { nWave = 6, nMonsterIndex = 0 });
        d.vWaveData.Add(new WaveData { nWave = 7, nMonsterIndex = 0 });
        d.vWaveData.Add(new WaveData { nWave = 7, nMonsterIndex = 0 });
        d.vWaveData.Add(new WaveData { nWave = 7, nMonsterIndex = 1 });
        d.m_nNowWave = 7;
        d.NotSaveFlag = true;
        d.eGameMode = DefineEnum.GameMode.Single;

        d.GameResetDataInit();

        Assert.Equal(3, d.vGameWaveData.Count);
        // Monster 0 comes twice and monster 1 once: 10 + 10 + 50 = 70 gold at least, 20 + 20 + 80
        // = 120 at most, and 5 + 5 + 1 = 11 monsters.
        Assert.Equal((70, 120, 11), (d.m_nWaveInMinGoldCount, d.m_nWaveInMaxGoldCount, d.m_nWaveInMaxMonsterCount));
        Assert.False(d.NotSaveFlag);
        Assert.Equal(3, d.PosionUseMagicGold);
        Assert.Equal(new[] { -0.2f, -0.1f, 0.3f, 0.4f, 0.5f }, d.MonsterZlayer);

        // Wave 8 has no rows, so the list and totals must go back to nothing; totals that were
        // only added to would still show 70, 120 and 11.
        d.m_nNowWave = 8;
        d.GameResetDataInit();
        Assert.Empty(d.vGameWaveData);
        Assert.Equal((0, 0, 0), (d.m_nWaveInMinGoldCount, d.m_nWaveInMaxGoldCount, d.m_nWaveInMaxMonsterCount));
    }

    [Fact]
    public void A_wave_row_naming_a_missing_monster_is_logged_not_thrown()
    {
        using var g = new SaveGame();
        g.D.vWaveData.Add(new WaveData { nWave = 1, nMonsterIndex = 500 });
        g.D.GameResetDataInit();
        // The row stays in the wave although its monster is unknown; only the log tells of the
        // gap.
        Assert.Single(g.D.vGameWaveData);
        Assert.Contains(g.LogLines, l => l.Contains("monster 500"));
    }

    [Theory]
    [InlineData(1000, 1)]
    [InlineData(1001, 2)]
    public void A_boss_stage_clears_its_score_and_keeps_the_wave_totals(int wave, int level)
    {
        using var g = new SaveGame();
        var d = g.D;
        d.eGameMode = DefineEnum.GameMode.Boss;
        d.m_nNowWave = wave;
        d.BossStageScore = 900;
        // A row that a rebuild for wave 1000 or 1001 would drop; finding it afterwards shows that
        // boss mode leaves the gathered list alone.
        d.vGameWaveData.Add(new WaveData { nWave = 3 });
        d.NotSaveFlag = true;

        d.GameResetDataInit();

        Assert.Equal(0, d.BossStageScore);
        Assert.Single(d.vGameWaveData);
        Assert.False(d.NotSaveFlag);
        // The level follows from the wave number: 1000 gives 1 and 1001 gives 2.
        Assert.Equal(level, d.m_nTotalLevel);
    }

    private sealed class StandingHero : IHero
    {
        /// <summary>
        /// Starts hurt and in state NONE, so both a refill to 500 and the change to MOVE can be
        /// seen.
        /// </summary>
        public TQStatus Stat { get; } = new() { HPMax = 500, HP = 120, CharacterState = DefineEnum.CharacterState.NONE };
        public void ResetCondition() { }
        public void SetSeatSkin(string skinName) { }
    }

    [Theory]
    [InlineData(DefineEnum.GameMode.Boss, 500L)]
    [InlineData(DefineEnum.GameMode.Single, 120L)]
    public void The_hero_runs_again_and_only_a_boss_stage_restores_its_hp(DefineEnum.GameMode mode, long hp)
    {
        using var g = new SaveGame();
        var hero = new StandingHero();
        g.D.HeroManager.Add(hero);
        g.D.eGameMode = mode;
        g.D.GameResetDataInit();
        Assert.Equal(hp, hero.Stat.HP);
        Assert.Equal(DefineEnum.CharacterState.MOVE, hero.Stat.CharacterState);
    }

    [Fact]
    public void Another_game_mode_changes_nothing()
    {
        using var g = new SaveGame();
        // A number cast to the enum to stand for a mode that is neither Single nor Boss.
        // NotSaveFlag is the witness, because both of those modes clear it.
        g.D.eGameMode = (DefineEnum.GameMode)7;
        g.D.NotSaveFlag = true;
        g.D.GameResetDataInit();
        Assert.True(g.D.NotSaveFlag);
    }
}
