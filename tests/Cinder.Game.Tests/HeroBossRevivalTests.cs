/*
 * Checks the boss stage from loading to its result, and the ways a fallen hero can be revived or
 * escape. The view's own loops are off, so in Boss mode HeroWorld calls BossUpdate on each late
 * frame, and that call moves the game state on step by step; the boss tests set a state and watch
 * the next ones. The revival tests start from a hero already in DIE with the choice open, press a
 * button on the view and check the price, the state and the popups. FakeScreen records popups,
 * music and indicator changes instead of showing them.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Game.Presentation;
using static Cinder.Game.State.DefineEnum;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

public sealed class HeroBossStageTests
{
    /// <summary>
    /// Builds a world with one boss stage. The wave row and monster row supply what the boss row
    /// lacks, such as gold and drops, while the boss row supplies attack, HP, scale and template.
    /// Boss mode is set last, because from then on each stepped frame runs the boss update.
    /// </summary>
    private static HeroWorld BossWorld(long att = 1000, long hp = 3000, float scale = 1.5f)
    {
        var w = new HeroWorld();
        CombatWorld.RegisterMonsterTemplate();
        w.Dm.CH.MonsterPoolMaxCount = 4;
        w.Dm.MonsterPoolInitialize();
        w.Dm.vMonsterStat.Add(CombatWorld.Row(0, 50, 500));
        w.Dm.vWaveData.Add(new WaveData { nWave = 50, nMonsterIndex = 0 });
        w.Dm.vWorldBossMonsterInfo.Add(new WorldBossMonsterInfo
        {
            nIndex = 0, nAtt = att, nHp = hp, fMonsterScale = scale, strMonsterName = "", strTemplateName = "boss",
            strTemplateSkinName = "", strMissileTemplateName = "", strComment = "", strMonsterMent = "", strHeroMent = "",
        });
        w.Dm.BossStageIndex = 1;
        w.Dm.eGameMode = GameMode.Boss;
        return w;
    }

    [Fact]
    public void The_boss_road_runs_from_the_closing_curtain_to_the_result_popup()
    {
        using var w = BossWorld();
        w.View.LoadingPageStart();
        Assert.Equal(GameState.LoadingFadeIn, w.Dm.m_eGameState);
        // The door sound and the change to INIT fall in the same frame, so the state can be read
        // right after the wait.
        int door = w.StepUntil(() => w.Sounds.Played.Contains("Sound_BossDoor"), 300);
        int expected = (int)((w.View.LoadingTweenPos[0]!.Duration + 1f) * 60); // the curtain's closing and 1 s more
        Assert.InRange(door, expected - 1, expected + 2);
        Assert.Equal(GameState.INIT, w.Dm.m_eGameState);
        // INIT lasts a single step, in which the boss is created, its HP is copied to the stage's
        // gauge values and the music starts. The fade-out then gives way to PLAY one step later.
        w.Step();
        Assert.Equal(GameState.LoadingFadeOut, w.Dm.m_eGameState);
        Assert.Single(w.Dm.MonsterManager);
        Assert.Equal(3000, w.Dm.BossStageNowHp);
        Assert.Equal(w.Dm.MonsterManager[0]!.Stat.HPMax, w.Dm.BossStageMaxHp); // the boss's own maximum
        Assert.Contains("GamePlayBGM", w.Screen.Music);
        w.Step();
        Assert.Equal(GameState.PLAY, w.Dm.m_eGameState);
        Assert.True(w.Dm.m_bHideFlag);

        // The win is set by hand, so no fight is needed. WINCEREMONY is left after one step, which
        // keeps the clear from being handled twice, and the ceremony then ends in NONE with the
        // popup open.
        w.Dm.m_eGameState = GameState.WINCEREMONY; // the boss died
        w.Step();
        Assert.Equal(GameState.WINCEREMONING, w.Dm.m_eGameState);
        Assert.True(w.Dm.BossClearFlag);
        w.StepUntil(() => w.Dm.m_eGameState == GameState.NONE, 300);
        Assert.Equal([PopupType.BossResultPopup], w.Screen.Popups);
        Assert.Equal(1, w.Screen.BossResults);
    }

    [Fact]
    public void A_hero_lost_in_a_boss_stage_goes_straight_to_the_result()
    {
        using var w = BossWorld();
        w.Dm.m_eGameState = GameState.LOSECEREMONY;
        // Two steps are enough, as a loss has no ceremony to wait for, unlike a win.
        w.Step();
        w.Step();
        Assert.Equal(GameState.NONE, w.Dm.m_eGameState);
        Assert.Single(w.Screen.Popups);
        // FakeScreen never closes a popup, so BossResultPopup still counts as active when the
        // result comes round again.
        w.Dm.m_eGameState = GameState.Result; // a repeated result opens no second popup
        w.Step();
        Assert.Single(w.Screen.Popups);
    }

    [Fact]
    public void The_boss_takes_its_stage_row_and_the_attack_skill_lowers_it()
    {
        using var w = BossWorld(att: 1000, scale: 1.5f);
        // The ability is a percentage: 1000 less 20% gives 800. The HP of 3000 is left alone.
        w.OpenSkill(SkillType.WorldBossZombieAttDecrease, 20f);
        w.View.BossModeMonsterCreate();
        var boss = (PooledMonster)w.Dm.MonsterManager.Single()!;
        Assert.Equal(800, boss.Row.nAtt);
        Assert.Equal(3000, boss.Row.nHp);
        Assert.Equal("boss", boss.Row.strTemplateName);
        Assert.Equal(10 + 0, boss.Row.nGoldMax); // drops and gold of the wave's monster
        Assert.Equal(1.5f * Util.instance.FixedRatio, boss.Transform.LocalScale.X, 4);
        Assert.Equal(1, w.Dm.m_nWaveInMaxMonsterCount);
    }

    /// <summary>
    /// One third of 400 is 133.3, which gives 133 whole units. A maximum of 0 gives an empty gauge
    /// instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 400, 133)]
    [InlineData(3, 3, 400, 400)]
    [InlineData(0, 3, 400, 0)]
    [InlineData(5, 0, 400, 0)]
    public void The_boss_gauge_is_the_hp_fraction_of_its_width(long now, long max, int full, int width) =>
        Assert.Equal(width, BossStagePart.BossGaugeWidth(now, max, full));

    [Fact]
    public void A_stage_without_its_boss_row_goes_back_to_the_waves_instead_of_fighting_nothing()
    {
        using var w = BossWorld();
        w.Dm.BossStageIndex = 7;
        // Entering INIT directly skips the curtain. Stage 7 has no row, so no boss is created, and
        // a game left in Boss mode would have nothing to defeat; falling back to Single lets the
        // waves carry on.
        w.Dm.m_eGameState = GameState.INIT;
        w.View.GetComponent<IWaveDirector>()!.loadingTime = -10f;
        w.Step();
        Assert.Equal(GameMode.Single, w.Dm.eGameMode);
        Assert.Empty(w.Dm.MonsterManager);
    }

    [Fact]
    public void The_warning_banner_waits_half_a_second_over_the_speed_and_only_one_runs()
    {
        using var w = BossWorld();
        // Single mode keeps HeroWorld from running the boss update, so only the banner routine
        // changes the pause.
        w.Dm.eGameMode = GameMode.Single;
        w.Dm.GameSpeed = 2f;
        w.View.StartRoutine(w.View.BossSpriteReset());
        w.View.StartRoutine(w.View.BossSpriteReset()); // ends at once
        int paused = w.StepUntil(() => w.Dm.m_bGamePause, 100);
        Assert.InRange(paused, 14, 17); // 0.25 s
        // The pause lasts 60 frames although the game speed is 2, while the wait before it was
        // halved to 15 frames.
        int resumed = w.StepUntil(() => !w.Dm.m_bGamePause, 200);
        Assert.InRange(resumed, 59, 62); // paused for 1 s of real time
        w.StepUntil(() => !w.View.BossSpriteFlag, 100);
        Assert.False(w.View.BossSpriteFlag);
    }
}

/// <summary>
/// The buttons act only on a hero in DIE, so most tests here begin with Fallen.
/// </summary>
public sealed class HeroRevivalTests
{
    /// <summary>
    /// Setting DYING with no HP and stepping once brings the hero to DIE, with no revival fairy to
    /// step in. The caller owns the returned world and must dispose it.
    /// </summary>
    private static HeroWorld Fallen()
    {
        var w = new HeroWorld();
        w.Hero.Stat.HP = 0;
        w.Hero.Stat.CharacterState = CharacterState.DYING;
        w.Step();
        Assert.Equal(CharacterState.DIE, w.Hero.Stat.CharacterState);
        return w;
    }

    /// <summary>
    /// The price is all or nothing: with 4 stones none are taken and the store popup opens, with 5
    /// the count drops to 0 and the HP is filled to its maximum.
    /// </summary>
    [Theory]
    [InlineData(4, false, 4)]
    [InlineData(5, true, 0)]
    public void A_stone_revival_costs_five_stones_or_opens_the_store(int stones, bool revived, int left)
    {
        using var w = Fallen();
        w.Dm.m_nMagicStone = stones;
        w.View.RevivalToMagicStoneButtonClick();
        Assert.Equal(left, w.Dm.m_nMagicStone);
        Assert.Equal(revived, w.Hero.Stat.HP == w.Hero.Stat.HPMax);
        Assert.Equal(revived ? [] : [PopupType.GotoStorePopup], w.Screen.Popups);
    }

    [Fact]
    public void A_revival_stops_the_death_routine_so_the_wave_goes_on()
    {
        using var w = Fallen();
        w.Dm.m_nMagicStone = 5;
        w.Step(30); // the death routine is under way
        Assert.NotNull(HeroWorld.ShownChoice);
        w.View.RevivalToMagicStoneButtonClick();
        Assert.Equal(GameState.PLAY, w.Dm.m_eGameState);
        // These 4 s are shorter than the 10 s countdown, so the routine and the choice are also
        // checked directly below.
        w.Step(60 * 4);
        Assert.Equal(GameState.PLAY, w.Dm.m_eGameState); // no loss two seconds later
        Assert.False(w.Hero.DeathRoutineRunning);
        Assert.Null(HeroWorld.ShownChoice);
    }

    [Fact]
    public void Revival_buttons_do_nothing_for_a_living_hero()
    {
        using var w = new HeroWorld();
        w.Dm.m_nMagicStone = 9;
        // HP below the maximum makes an unwanted revival visible, and 9 stones would be enough to
        // pay for one.
        w.Hero.Stat.HP = 400;
        w.View.RevivalToMagicStoneButtonClick();
        w.View.FreeRevival();
        w.View.RevivalToAdWatchButtonClick();
        Assert.Equal(9, w.Dm.m_nMagicStone);
        Assert.Equal(0, w.Dm.m_nFreeRevivalCount);
        Assert.Equal(400, w.Hero.Stat.HP);
        Assert.Equal(0, TQAds.instance.Shown);
    }

    [Fact]
    public void The_free_revival_works_once()
    {
        using var w = Fallen();
        w.View.FreeRevival();
        Assert.Equal(1, w.Dm.m_nFreeRevivalCount);
        Assert.Equal(CharacterState.ATTACK, w.Hero.Stat.CharacterState);
        // The second fall takes the same road to DIE, so the refusal comes from the used count and
        // not from the hero's state.
        w.Hero.Stat.HP = 0;
        w.Hero.Stat.CharacterState = CharacterState.DYING;
        w.Step();
        w.View.FreeRevival();
        Assert.Equal(CharacterState.DIE, w.Hero.Stat.CharacterState);
    }

    /// <summary>
    /// A finished ad counts only if it ran for at least five seconds, so 3 s is refused like a
    /// skipped or failed one. Each refusal shows ADImpossible once.
    /// </summary>
    [Theory]
    [InlineData(TQAds.TQRewardAdResultType.Finished, 3f, false)] // too quick: the ad guard
    [InlineData(TQAds.TQRewardAdResultType.Finished, 6f, true)]
    [InlineData(TQAds.TQRewardAdResultType.Skipped, 6f, false)]
    [InlineData(TQAds.TQRewardAdResultType.Failed, 6f, false)]
    public void An_ad_revival_needs_a_finished_ad_of_five_seconds(TQAds.TQRewardAdResultType result, float after, bool revived)
    {
        using var w = Fallen();
        TQAds.ScriptedResult = result;
        TQAds.ScriptedDelay = after;
        w.View.RevivalToAdWatchButtonClick();
        Assert.True(w.Dm.mTouchBlockFlag);
        // Three extra frames let the answer arrive and be handled. Touch block and indicator must
        // be released whatever the result, or the screen would stay locked.
        w.Step((int)(after * 60) + 3);
        Assert.False(w.Dm.mTouchBlockFlag);
        Assert.Equal(revived, w.Hero.Stat.CharacterState == CharacterState.ATTACK);
        Assert.Equal(revived ? 0 : 1, w.Screen.TextPopups.Count(t => t == "ADImpossible"));
        Assert.Equal([true, false], w.Screen.Indicator);
        if (!revived)
        {
            // Declining ends the wait at once: the limit of 300 frames is half the countdown, so
            // running it out would return -1 and fail.
            w.HeroSide.DeclineRevival();
            Assert.True(w.StepUntil(() => w.Dm.m_eGameState == GameState.LOSECEREMONY, 300) > 0);
        }
    }

    [Fact]
    public void Escapes_spend_the_wave_allowance_first_then_the_tickets()
    {
        using var w = new HeroWorld();
        var (label, count, cover) = w.EscapeButton();
        w.OpenSkill(SkillType.EmergencyNormal, 1f);
        w.Dm.EmergencyEscapePlusTicket = 2;
        w.Dm.EmergencyEscapeTicket = 3;
        // Spends one of the two plus tickets, so the button still shows the plus caption with x1.
        w.View.EmergencyEscape();
        Assert.Equal((w.Text("SkillEmergencyEscapePlusText"), "x1"), (label.text, count.text));
        w.View.EmergencyEscape(); // the escape still runs: ignored
        Assert.Equal(1, w.Dm.EmergencyEscapePlusTicket);
        // One second lets the running escape end; until then another press costs nothing. The next
        // press takes the last plus ticket, and the button changes to the ordinary tickets, still
        // at 3.
        w.Step(60);
        w.View.EmergencyEscape();
        Assert.Equal((0, 3), (w.Dm.EmergencyEscapePlusTicket, w.Dm.EmergencyEscapeTicket));
        Assert.Equal((w.Text("SkillEmergencyEscapeText"), "x3"), (label.text, count.text));
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void Without_the_skill_the_last_ticket_shows_the_lock()
    {
        using var w = new HeroWorld();
        var (_, count, cover) = w.EscapeButton();
        // Hidden first, so the lock seen at the end must have been shown by the escape itself. The
        // last ticket still buys a full escape.
        cover.SetActive(false);
        w.Dm.EmergencyEscapeTicket = 1;
        w.View.EmergencyEscape();
        Assert.Equal(0, w.Dm.EmergencyEscapeTicket);
        Assert.Equal("x0", count.text);
        Assert.True(cover.ActiveSelf);
        Assert.True(w.Dm.mEmergencyFlag);
    }
}
