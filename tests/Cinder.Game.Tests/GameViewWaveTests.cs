/*
 * Steps the state machine of a normal wave frame by frame, from the lobby (WAIT) through INIT and
 * PLAY to the win or loss ceremony and back, and checks the spawner that fills the wave. Tests
 * move the machine by writing w.Dm.m_eGameState or pressing a button handler, then step frames
 * until the expected state comes. INIT sets up the rows in vGameWaveData, so tests that need rows
 * of their own replace them after that frame. Durations are measured with RealNow or counted in
 * frames, and the limits given to StepUntil are only ceilings that stop a stuck machine.
 */
using Cinder.Engine;
using static Cinder.Game.State.DefineEnum;
using static Cinder.Game.State.DefineStruct;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>The normal-wave state machine stepped headless, and the spawner's rules.</summary>
public class GameViewWaveTests
{
    /// <summary>
    /// Returns a loaded world resting in WAIT. The fps value sets the length of a stepped frame, so
    /// a count of frames stands for a different time at 30 than at 60.
    /// </summary>
    private static GameViewWorld Lobby(int lastWave = 8, Action<DataManager>? more = null, int fps = 60)
    {
        var w = new GameViewWorld(Saves.LaterPlay(lastWave, more: more), frameSeconds: 1.0 / fps);
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 20));
        Assert.Equal(GameState.WAIT, w.State);
        return w;
    }

    [Fact]
    public void Automatic_next_counts_5_to_0_with_a_sound_each_and_starts_the_wave_at_5_s()
    {
        using var w = Lobby();
        // Taken beforehand, since loading may already have played this sound; the countdown then
        // adds six, one for each number from 5 to 0.
        int counts = w.Sounds.Count("Count");
        w.View.NextWaveButtonProcess();
        double start = w.RealNow;
        Assert.True(w.StepUntil(() => w.State != GameState.WAIT, 400));
        Assert.Equal([5, 4, 3, 2, 1, 0], w.View.GetComponent<IWaveDirector>()!.CountdownShown);
        Assert.Equal(counts + 6, w.Sounds.Count("Count"));
        Assert.InRange(w.RealNow - start, 4.95, 5.1);
        // Leaving WAIT leads to INIT first, and PLAY follows only on the next frame, when the wave
        // has been set up.
        Assert.Equal(GameState.INIT, w.State);
        w.Step(1);
        Assert.Equal(GameState.PLAY, w.State);
    }

    [Fact]
    public void A_growth_tab_button_cancels_the_automatic_next_wave()
    {
        using var w = Lobby();
        w.View.NextWaveButtonProcess();
        // Cancels one second into the countdown. The 400 frames after it outlast the remaining
        // four seconds, so a countdown still running would have started the wave.
        w.Step(60);
        w.View.ClickCharacterStatButton();
        w.Step(400);
        Assert.Equal(GameState.WAIT, w.State);
        Assert.False(w.Dm.AutoNextFlag);
    }

    [Fact]
    public void The_play_button_drops_the_shutter_and_the_wave_starts_one_second_later()
    {
        using var w = Lobby();
        w.View.ClickPlayStart();
        Assert.Equal(GameState.SingleLoadingFadeIn, w.State);
        w.Step(1);
        Assert.Equal(GameState.SingleLoading, w.State);
        Assert.Contains("GarageDoor", w.Music.Played);
        // Read after the frame that drops the shutter, so that the press itself is not counted in
        // the second.
        double dropped = w.RealNow;
        Assert.True(w.StepUntil(() => w.State != GameState.SingleLoading, 200));
        Assert.InRange(w.RealNow - dropped, 0.99, 1.05);
        w.Step(1);
        Assert.Equal(GameState.PLAY, w.State);
        Assert.False(w.View.LobbyParent!.ActiveSelf);
        Assert.Contains("GamePlayBGM", w.Music.Played);
        Assert.Equal(w.Dm.m_nSelectWave, w.Dm.m_nNowWave);
        Assert.Equal(w.Dm.m_nNowWave + "Wave", ComponentLookup.Named<TextLabel>("StageNavigatorLabel").text);
        Assert.True(w.Dm.m_bHideFlag); // the growth tab slides away for the wave
    }

    [Fact]
    public void A_selected_wave_beyond_the_frontier_leaves_the_current_wave()
    {
        using var w = Lobby(8);
        // 6 differs both from the frontier of 8 and from the selected 9, so a selection that was
        // accepted or cut to the frontier would show.
        w.Dm.m_nNowWave = 6;
        w.Dm.m_nSelectWave = 9;
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(1);
        Assert.Equal(6, w.Dm.m_nNowWave);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void A_clear_runs_the_ceremony_on_fixed_steps_then_returns_to_the_lobby_by_the_shutter(int fps)
    {
        using var w = Lobby(8, fps: fps);
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(2);
        Assert.Equal(GameState.PLAY, w.State);
        // Stage data is indexed from 0, hence the wave number minus one.
        int clears = w.Dm.GetWorldMapStageInfo(w.Dm.m_nNowWave - 1)!.nStageClearCount;
        // The wave's last monster dies.
        w.Dm.m_nWaveinDieMonsterCount = w.Dm.m_nWaveInMaxMonsterCount - 1;
        // The count stands one short of the total and this call adds the last death itself, which
        // is what tips the wave into its win.
        w.Dm.GameClearCheck();
        Assert.Equal(GameState.WINCEREMONY, w.State);
        w.Step(1);
        Assert.Equal(GameState.WINCEREMONING, w.State);
        Assert.Contains("Sound_Clear", w.Sounds.Played);
        Assert.Equal(clears + 1, w.Dm.GetWorldMapStageInfo(w.Dm.m_nNowWave - 1)!.nStageClearCount);

        // 2.5 s on the fixed-step clock before the shutter drops, whatever the frame rate.
        w.Music.Played.Clear();
        // 2.5 s are 150 frames at 60 and 75 at 30. One frame less must be silent, and the two
        // frames after it must bring the shutter.
        w.Step(fps * 5 / 2 - 1);
        Assert.DoesNotContain("GarageDoor", w.Music.Played);
        w.Step(2);
        Assert.Contains("GarageDoor", w.Music.Played);
        Assert.True(w.StepUntil(() => w.State == GameState.WAIT, 200));
        Assert.True(w.View.LobbyParent!.ActiveSelf);
        Assert.Contains("LobbyBGM", w.Music.Played);
        Assert.False(w.Dm.m_bHideFlag);
    }

    [Fact]
    public void A_loss_counts_a_failure_and_returns_to_the_lobby_after_its_four_real_time_waits()
    {
        using var w = Lobby(8);
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(2);
        int failed = w.Dm.GetWorldMapStageInfo(w.Dm.m_nNowWave - 1)!.nStageFailedCount;
        // The loss is entered by hand, result first, because the ceremony starts on the next
        // frame.
        w.Dm.m_eGameResultType = GameResultType.LOSE;
        w.Dm.m_eGameState = GameState.LOSECEREMONY;
        double start = w.RealNow;
        w.Step(1);
        Assert.Equal(GameState.LOSEEREMONING, w.State);
        Assert.Equal(failed + 1, w.Dm.GetWorldMapStageInfo(w.Dm.m_nNowWave - 1)!.nStageFailedCount);
        Assert.True(w.StepUntil(() => w.State == GameState.WAIT, 600));
        // A wait ends on the first frame past its length, so four of them may add up to four
        // frames, about 0.07 s, to the 4.2 s.
        Assert.InRange(w.RealNow - start, 4.2, 4.4); // 2 + 0.8 + 0.4 + 1 s, each "more than"
        Assert.Equal(SpotPointState.End, w.View.eSpotPointState);
    }

    [Fact]
    public void Leaving_a_lost_battle_at_once_stops_the_death_horde_and_leaves_no_monster_behind()
    {
        using var w = Lobby(8);
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(2);
        w.Dm.HeroDieMonsterCreate();
        w.Step(10); // the first runners are in
        Assert.NotEmpty(w.Dm.MonsterManager);
        // Marks the game as being in boss mode, so that the next call is a real change back to the
        // single mode.
        w.Dm.eGameMode = GameMode.Boss;
        w.Dm.StartGameMode(GameMode.Single); // the way back from a boss stage given up
        Assert.True(w.StepUntil(() => w.State == GameState.WAIT, 600));
        // Five more seconds in the lobby would reveal a horde routine that was still running and
        // sending in late monsters.
        w.Step(300);
        Assert.Empty(w.Dm.MonsterManager);
        // The scene is searched as well as the manager's list, as a monster dropped from the list
        // could still stand active on the field.
        Assert.DoesNotContain(Cinder.Engine.Scene.SceneObject.FindObjectsOfType<MonsterObject>(), m => m.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_hero_at_zero_hp_loses_the_wave_and_the_next_wave_starts_at_full_hp()
    {
        using var w = Lobby(8);
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(2);
        w.View.Hero!.Stat.HP = 0;
        // The revival choice waits its 10 s for an answer, then the wave is lost.
        Assert.True(w.StepUntil(() => w.State == GameState.LOSEEREMONING, 400 + 600));
        Assert.Equal(GameResultType.LOSE, w.Dm.m_eGameResultType);
        Assert.True(w.StepUntil(() => w.State == GameState.WAIT, 600));
        // Starts the next wave directly; its set-up frame is what has to refill the hero, who came
        // out of the loss with no HP.
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(1);
        Assert.Equal(w.View.Hero.Stat.HPMax, w.View.Hero.Stat.HP);
    }

    [Fact]
    public void Restart_and_an_empty_wave_go_back_to_the_lobby_instead_of_standing_still()
    {
        using var w = Lobby(8);
        w.View.ReTryButtonProcess();
        w.Step(2);
        Assert.Equal(GameState.WAIT, w.State);

        w.Dm.m_eGameState = GameState.INIT;
        w.Step(1);
        // Cleared after the set-up frame, so the wave is already in PLAY with nothing left to
        // spawn and has to find its own way back.
        w.Dm.vGameWaveData.Clear();
        w.Step(2);
        Assert.Equal(GameState.WAIT, w.State);
    }

    [Fact]
    public void The_curtain_return_comes_on_the_first_frame_past_its_duration_plus_one_second()
    {
        using var w = Lobby(8);
        // The duration is read from the curtain's tween instead of being written here, so the test
        // follows a change to it.
        float d = w.View.LoadingTweenPos[0]!.Duration;
        w.View.LoadingPageStart();
        double start = w.RealNow;
        Assert.Equal(GameState.LoadingFadeIn, w.State);
        Assert.True(w.StepUntil(() => w.State != GameState.LoadingFadeIn, 400));
        // The window is a single frame wide. The extra 1e-6 absorbs the rounding of the summed
        // frame times.
        Assert.InRange(w.RealNow - start, d + 1, d + 1 + 1.0 / 60 + 1e-6);
        w.Step(1);
        Assert.Equal(GameState.WAIT, w.State);
        Assert.Contains("Sound_BossDoor", w.Sounds.Played);
    }

    [Fact]
    public void The_lobby_light_steps_through_its_five_waits()
    {
        using var w = Lobby(8);
        var light = ComponentLookup.Object("LobbyLight");
        // On, off, on, off: the limits shrink from 700 to 60, 20 and 10 frames, so a flash that
        // lingers too long fails at its own step.
        Assert.True(w.StepUntil(() => light.ActiveSelf, 700));
        Assert.True(w.StepUntil(() => !light.ActiveSelf, 60));
        Assert.True(w.StepUntil(() => light.ActiveSelf, 20));
        Assert.True(w.StepUntil(() => !light.ActiveSelf, 10));
    }

    [Fact]
    public void Rows_fire_in_order_once_the_wave_clock_passes_their_time_and_every_monster_walks_in()
    {
        using var w = Lobby(8);
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(1);
        var rows = w.Dm.vGameWaveData;
        Assert.NotEmpty(rows);
        // A row can make several monsters, as given by the stat of its monster, so the wave's
        // total is a sum over the rows and not their number.
        int total = rows.Sum(r => w.Dm.vMonsterStat[r.nMonsterIndex].nCreateMonsterCount);
        Assert.Equal(total, w.Dm.m_nWaveInMaxMonsterCount);
        // Stops as well when the wave ends early, since the rows left over would then never fire.
        Assert.True(w.StepUntil(() => w.View.nMonsterCreateCount == rows.Count || w.State != GameState.PLAY, 6000));
        Assert.True(w.Dm.m_nMonsterCreatedIndex > 0);
        // Entries of the manager can be null, so the first real one is taken.
        var first = (MonsterObject)w.Dm.MonsterManager.First(m => m != null)!;
        Assert.True(first.Transform.LocalPosition.X < w.Dm.ScreenSize.X + 100);
    }

    [Fact]
    public void A_row_at_time_zero_fires_only_after_the_wave_clock_has_moved()
    {
        using var w = Lobby(8);
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(1);
        w.Dm.vGameWaveData.Clear();
        w.Dm.vGameWaveData.Add(new WaveData { nWave = 8, nMonsterIndex = 0, fCreateTime = 0, nMonsterLevel = 1 });
        // The comparison is strict: at clock 0 a row due at 0 waits, and at 0.01 it fires.
        w.Dm.m_fWaveStartTime = 0;
        w.View.MonsterCreateProcess();
        Assert.Equal(0, w.View.nMonsterCreateCount);
        w.Dm.m_fWaveStartTime = 0.01f;
        w.View.MonsterCreateProcess();
        Assert.Equal(1, w.View.nMonsterCreateCount);
        Assert.Equal(w.Dm.vMonsterStat[0].nCreateMonsterCount, w.Dm.m_nMonsterCreatedIndex);
    }

    [Fact]
    public void Grade_and_level_scale_a_row_as_the_spawner_makes_it()
    {
        using var w = Lobby(8);
        var stat = new MonsterStat { nAtt = 10, nHp = 10, fMonsterScale = 1, AttRevisionValue = 10, HpRevisionValue = 10, GoldRevisionValue = 10, nGoldMin = 100, nGoldMax = 200, strTemplateName = "Zombie" };
        var best = WaveDirectorPart.ScaleForRow(new WaveData { eStrongType = MonsterStrongType.Best, nMonsterLevel = 1 }, stat, w.Dm.CH, w.Dm, out float scale, out int level);
        // The grade multiplies on top of the level: 132 is 12 times the 11 that a Normal row of
        // level 1 gives from the same attack of 10.
        Assert.Equal(132, best.nAtt);
        Assert.Equal(2200, best.nHp);
        Assert.Equal(1.4f, scale, 4);
        Assert.Equal(1, level);

        var skill = w.Dm.m_vHeroSkillData[(int)SkillType.ZombieLvDecrease];
        skill.bSkillUnlockStateFlag = true;
        // The skill takes 5 levels off a row of level 3, which would give -2; the level is held at
        // 1.
        skill.fSkillAbility = 5;
        var row = new WaveData { eStrongType = MonsterStrongType.Normal, nMonsterLevel = 3 };
        var small = WaveDirectorPart.ScaleForRow(row, stat, w.Dm.CH, w.Dm, out _, out level);
        Assert.Equal(1, level);
        Assert.Equal(11, small.nAtt);    // grows with level 1
        // Gold is scaled from the row's own level, 100 * 1.3 = 130, so the skill weakens monsters
        // without cutting what they pay.
        Assert.Equal(130, small.nGoldMin); // grows with level 3
        // The with-copy changes only the template name and leaves stat as it was. This monster is
        // not touched by the skill, so it keeps level 3 and an attack of 13.
        var big = WaveDirectorPart.ScaleForRow(row, stat with { strTemplateName = "BigZombie" }, w.Dm.CH, w.Dm, out _, out level);
        Assert.Equal(3, level);
        Assert.Equal(13, big.nAtt);
    }

    [Fact]
    public void Boss_graded_spawns_start_one_warning_banner_each()
    {
        using var w = Lobby(8);
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(1);
        w.Dm.vGameWaveData.Clear();
        w.Dm.vGameWaveData.Add(new WaveData { nWave = 8, nMonsterIndex = 0, eStrongType = MonsterStrongType.Good, fCreateTime = 0, nMonsterLevel = 1 });
        w.Step(2);
        int made = w.Dm.vMonsterStat[0].nCreateMonsterCount;
        // Banners are counted by monster and not by row: a single row that makes several monsters
        // asks for as many banners.
        Assert.Equal(made, w.View.GetComponent<IWaveDirector>()!.BossBannerRequests);
        Assert.All(w.Dm.MonsterManager, m => Assert.True(((MonsterObject)m!).bBossMonsterFlag));
    }

    [Fact]
    public void Huge_values_are_held_at_the_ends_of_the_integer_range()
    {
        // Values past the range stop at its end instead of wrapping to a negative number, which
        // would turn huge HP into none. NaN becomes 0, and fractions are cut towards zero, so -7.9
        // gives -7.
        Assert.Equal(long.MaxValue, WaveDirectorPart.FloatToLong(1e30f));
        Assert.Equal(int.MaxValue, WaveDirectorPart.FloatToInt(3e9f));
        Assert.Equal(0, WaveDirectorPart.FloatToInt(float.NaN));
        Assert.Equal(-7, WaveDirectorPart.FloatToInt(-7.9f));
    }

    [Fact]
    public void The_treasure_roll_comes_at_the_third_spawn_once_600_s_have_passed()
    {
        using var w = Lobby(8);
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(1);
        w.Dm.vGameWaveData.Clear();
        // The rows are due at 0, 1 and 2 s and the clock is set to 5, so one call finds them all
        // due and goes on past the first row.
        for (int i = 0; i < 3; i++)
            w.Dm.vGameWaveData.Add(new WaveData { nWave = 8, nMonsterIndex = 1, fCreateTime = i, nMonsterLevel = 1 });
        w.Dm.CreateTreasureTime = 700;
        w.Dm.m_fWaveStartTime = 5;
        w.View.MonsterCreateProcess();
        // Row 1 makes two monsters, so the second row starts with exactly two made and rolls.
        Assert.Equal(2, w.Dm.vMonsterStat[1].nCreateMonsterCount);
        // A timer that falls from 700 to under 1 shows that the roll took place, whatever its
        // outcome was.
        Assert.True(w.Dm.CreateTreasureTime < 1);
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 0)]
    public void Reaching_wave_11_opens_the_boss_lock_and_gives_10_tickets_only_on_a_lobby_return(bool first, int tickets)
    {
        using var w = Lobby(10);
        var lockObj = w.View.WaveLimitLockObject[6]!;
        Assert.True(lockObj.ActiveSelf);
        w.Dm.BossTicket = 0;
        // The cap is set far above 10, so that it cannot cut the gift and hide a wrong amount.
        w.Dm.nTicketMaxCount = 100;
        int before = w.Dm.BossTicket;
        w.Dm.m_nLastPlayWave = 11;
        // With first set, the lock opens without a gift; otherwise loading a save that is already
        // past the wave would pay out again.
        w.View.WaveLimitProcess(first);
        Assert.False(lockObj.ActiveSelf);
        Assert.Equal(before + tickets, w.Dm.BossTicket);
    }

    [Fact]
    public void Outside_KR_the_coupon_shortcut_stays_hidden_once_wave_3_is_reached()
    {
        using var w = Lobby(3, dm => dm.m_eCountryCode = TQCountryCode.US);
        Assert.False(w.View.WaveLimitLockObject[1]!.ActiveSelf);
        Assert.True(w.View.WaveLimitLockObject[0]!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_wave_set_up_turns_on_the_fairies_automatic_heal_and_attack_that_their_abilities_hold(bool heal, bool attack)
    {
        // The four rows cover each mix of the two abilities, so heal and attack are shown to be
        // switched independently.
        using var w = Lobby(8);
        var v = w.View;
        // Both off to begin with, then the abilities the fairies will hold at the set-up.
        w.Dm.FairyHealer(FairyAbilityType.AutoHeal, 0f);
        w.Dm.FairyAttacker(FairyAbilityType.AutoAttack, 0f);
        v.AutoHealBuff(false);
        v.AutoAttackBuff(false);
        w.Dm.FairyHealer(FairyAbilityType.AutoHeal, heal ? 1f : 0f);
        w.Dm.FairyAttacker(FairyAbilityType.AutoAttack, attack ? 1f : 0f);
        // The abilities were given after both switches went off and nothing has applied them
        // since, so only this set-up frame can turn them on. They were zeroed first because a held
        // ability refuses to be switched off.
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(1);
        Assert.Equal(GameState.PLAY, w.State);
        Assert.Equal(heal, v.AutoHealFlag);
        Assert.Equal(heal ? 0.1f : 0f, v.AutoHealTime);
        Assert.Equal(attack, v.AutoAttackFlag);
        Assert.Equal(attack ? 0.01f : 0f, v.AutoAttackTime);
    }

    [Fact]
    public void The_automatic_player_turns_on_the_next_wave_and_skills_and_switches_the_fairies_by_hp()
    {
        using var w = Lobby(8);
        w.View.AutoAchievementCheck();
        Assert.True(w.Dm.CH.AiSystemFlag);
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(1);
        // At half HP the automatic player favours healing, so the heal goes on and the attack off
        // within one frame.
        w.View.Hero!.Stat.HP = w.View.Hero.Stat.HPMax / 2;
        w.Step(1);
        Assert.True(w.Dm.AutoNextFlag);
        Assert.True(w.Dm.AutoSkillCheckFlag);
        Assert.True(w.View.AutoHealFlag);
        Assert.False(w.View.AutoAttackFlag);
    }
}

/// <summary>Jumps to a chosen wave from the game state, seen from the game view.</summary>
public class GameViewJumpTests
{
    /// <summary>
    /// 5000 lies past the map's 1200 stages, 1200 is its last stage, and 37 is an ordinary wave.
    /// </summary>
    [Theory]
    [InlineData(5000)]
    [InlineData(1200)]
    [InlineData(37)]
    public void A_jump_anywhere_comes_back_to_the_lobby_and_a_wave_past_the_map_neither_crashes_nor_stands_still(int asked)
    {
        using var w = new GameViewWorld(Saves.LaterPlay(1200));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 20));
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(2);
        w.Dm.GoGameWave(asked);
        Assert.Equal(GameResultType.TELEPORT, w.Dm.m_eGameResultType);
        w.Step(2);
        Assert.Equal(GameState.WAIT, w.State);
        // Clears the result of the jump, then starts whichever wave the jump left as the current
        // one, so the test need not know how a number like 5000 is handled.
        w.Dm.SetGameResult(GameResultType.NONE);
        w.Dm.m_nSelectWave = w.Dm.m_nNowWave;
        w.Dm.m_eGameState = GameState.INIT;
        w.Step(2);
        // The wave is fought when the table has it, and ends in the lobby when it does not.
        Assert.True(w.StepUntil(() => w.State is GameState.PLAY or GameState.WAIT, 10));
        w.Dm.m_eGameResultType = GameResultType.LOSE;
        // Writing the ceremony state moves the machine out of WAIT if it was there, so the last
        // check has to see a real return to the lobby.
        w.Dm.m_eGameState = GameState.LOSECEREMONY;
        Assert.True(w.StepUntil(() => w.State == GameState.WAIT, 600));
    }
}
