/*
 * Drives the hero's own state through the engine loop and checks what changes and when: poison,
 * the trailing HP bar, death and revival, stun, animations and run dust. Each test builds its own
 * HeroWorld, which leaves the hero at 1000 HP in MOVE with the game in PLAY, then sets states by
 * hand and steps frames of a sixtieth of a second, so frame counts stand for seconds. Tests that
 * need HP or animations left undisturbed switch to WAIT first. The world subscribes to static
 * engine events, so it has to be disposed before the next one is built.
 */
using System.Numerics;
using Cinder.Engine;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

public sealed class HeroActorTests
{
    /// <summary>
    /// A tick takes its share from the HP left, not from the maximum, and cuts the loss to a whole
    /// number: 6% of 940 is 56.4, so the second tick costs 56.
    /// </summary>
    [Fact]
    public void Poison_ticks_six_percent_five_times_and_a_second_poison_restarts_the_count()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT; // no heals in the lobby
        var s = w.Hero.Stat;
        w.Hero.SetHeroPoison();
        Assert.Equal(0.5f, w.Hero.TintGreen);
        Assert.Contains(EffectType.Poison, w.Effects.Played);
        w.Step(150); // 2.5 s: two ticks
        Assert.Equal(2, w.Hero.nPoisonTime);
        Assert.Equal(884, s.HP); // 1000 - 60 - 56
        w.Hero.SetHeroPoison(); // restarts: five more ticks from here
        Assert.Equal(0, w.Hero.nPoisonTime);
        w.Step(60 * 5 + 10);
        Assert.False(w.Hero.m_bPoisonFlag);
        Assert.Equal(1f, w.Hero.TintGreen);
        // The expected value repeats the truncation tick by tick, as one combined factor would
        // round differently: from 884 the losses are 53, 49, 46, 44 and 41, which leaves 651.
        long expected = 884;
        for (int i = 0; i < 5; i++) expected -= (long)(0.06f * expected);
        Assert.Equal(expected, s.HP);
    }

    [Fact]
    public void A_poison_tick_on_one_hit_point_leaves_it()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT;
        w.Hero.Stat.HP = 1;
        w.Hero.SetHeroPoison();
        // Long enough for all five ticks. Six percent of 1 is cut to 0, so poison can't take the
        // last hit point.
        w.Step(400);
        Assert.Equal(1, w.Hero.Stat.HP);
        Assert.Equal(CharacterState.MOVE, w.Hero.Stat.CharacterState);
    }

    [Fact]
    public void The_trailing_bar_shrinks_one_bar_a_second_to_the_new_fraction()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT; // no heals meanwhile
        var bar = w.Hero.BackupForegroundHpBar!.Transform;
        bar.LocalScale = Vector3.One;
        // The call starts the trailing bar, but the HP itself is lowered by hand on the next line.
        // The new fraction is 600 / 1000, so the bar has 0.4 of its width to lose, which is 24
        // frames at one width a second.
        w.Hero.HpDecreasing(1000, 400);
        w.Hero.Stat.HP = 600;
        w.Step();
        Assert.Equal(0.6f, w.Hero.ForegroundHpBar!.Transform.LocalScale.X, 3); // the current bar drops at once
        int frames = w.StepUntil(() => !w.Hero.bHpDecreasingFlag, 100);
        Assert.InRange(frames, 22, 26); // about 0.4 s
        Assert.Equal(0.6f, bar.LocalScale.X, 2);
    }

    [Fact]
    public void A_revival_fairy_revives_once_per_wave_then_the_hero_dies()
    {
        using var w = new HeroWorld();
        // HeroWorld sets this ability to 0, so without this line the first death would already be
        // final.
        w.Dm.FairyHealer(FairyAbilityType.Revival, 1f);
        w.Hero.Stat.HP = 0;
        w.Hero.Stat.CharacterState = CharacterState.DYING;
        w.Step(2);
        Assert.Equal(CharacterState.MOVE, w.Hero.Stat.CharacterState);
        Assert.True(w.Dm.m_bHeroRevivalFlag);
        Assert.True(w.Dm.mEmergencyFlag); // a short escape follows the revival
        Assert.Equal(w.Hero.Stat.HPMax, w.Hero.Stat.HP);

        // The revival flag is still set from the first death and the wave has not changed, so the
        // same fairy can't help again.
        w.Hero.Stat.HP = 0;
        w.Hero.Stat.CharacterState = CharacterState.DYING;
        w.Step(2);
        Assert.Equal(CharacterState.DIE, w.Hero.Stat.CharacterState);
        Assert.Contains("Sound_Dead", w.Sounds.Played);
    }

    [Fact]
    public void A_fallen_hero_is_offered_a_revival_that_holds_the_loss_until_its_countdown_ends()
    {
        using var w = new HeroWorld();
        w.Hero.Stat.HP = 0;
        w.Hero.Stat.CharacterState = CharacterState.DYING;
        w.Step();
        Assert.Equal(CharacterState.DIE, w.Hero.Stat.CharacterState);
        Assert.NotNull(HeroWorld.ShownChoice);
        // The game stays in PLAY while the choice is open; only the end of the death routine moves
        // it to LOSECEREMONY.
        int frames = w.StepUntil(() => w.Dm.m_eGameState == GameState.LOSECEREMONY, 1200);
        // The choice's 10 s, then the game-over sound and 1 s more.
        Assert.InRange(frames, 600 + 55, 600 + 130);
        Assert.Equal(GameResultType.LOSE, w.Dm.m_eGameResultType);
        Assert.Contains("Sound_GameOver", w.Sounds.Played);
        w.Step();
        Assert.Null(HeroWorld.ShownChoice); // the wave is lost: the choice goes
    }

    [Fact]
    public void An_advertisement_under_way_holds_the_loss_until_it_answers()
    {
        using var w = new HeroWorld();
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Skipped;
        // The ad answers after 8 s, so the 7 s stepped below end while it still shows and the 2 s
        // after that carry the test past its answer.
        TQAds.ScriptedDelay = 8f;
        w.Hero.Stat.HP = 0;
        w.Hero.Stat.CharacterState = CharacterState.DYING;
        w.Step();
        w.View.RevivalToAdWatchButtonClick();
        w.Step(60 * 7);
        Assert.Equal(GameState.PLAY, w.Dm.m_eGameState); // held while the ad shows
        Assert.Equal(10f, HeroWorld.ShownChoice!.SecondsLeft, 1); // the countdown stands still meanwhile
        w.Step(60 * 2);
        // The skipped ad revived nothing: the choice stays for another answer, its countdown runs on.
        Assert.NotNull(HeroWorld.ShownChoice);
        Assert.Equal(GameState.PLAY, w.Dm.m_eGameState);
        int frames = w.StepUntil(() => w.Dm.m_eGameState == GameState.LOSECEREMONY, 1200);
        // About one second of the countdown was already used in the steps above, so roughly 540 of
        // its 600 frames remain, plus the sound and the closing second.
        Assert.InRange(frames, 480 + 55, 540 + 130);
    }

    [Fact]
    public void Hit_points_run_out_outside_the_hit_rules_still_bring_the_hero_down()
    {
        using var w = new HeroWorld();
        // Only the HP is emptied and the state stays MOVE, so the hero's own update has to notice
        // it and start the death.
        w.Hero.Stat.HP = 0;
        w.Step(2);
        Assert.Equal(CharacterState.DIE, w.Hero.Stat.CharacterState);
    }

    [Fact]
    public void The_attack_event_spends_an_armed_head_shot_even_without_a_monster()
    {
        using var w = new HeroWorld();
        w.OpenSkill(SkillType.SuperAttack, 300f);
        w.Dm.m_vHeroSkillData[0].bSkillUseFlag = true;
        int fired = 0;
        // Counting the callback shows that the shot is announced exactly once, besides its flag
        // being cleared.
        w.Dm.SuperAttackSkillCallback += () => fired++;
        w.Hero.AttackFromEvent();
        Assert.False(w.Dm.m_vHeroSkillData[0].bSkillUseFlag);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_stun_ends_in_running_after_two_seconds_of_game_time_and_is_ignored_when_down()
    {
        using var w = new HeroWorld();
        w.Dm.GameSpeed = 1.2f;
        w.Hero.SetHeroStun();
        Assert.Equal(CharacterState.STUN, w.Hero.Stat.CharacterState);
        int frames = w.StepUntil(() => w.Hero.Stat.CharacterState != CharacterState.STUN, 300);
        Assert.InRange(frames, 98, 102); // 2 s / 1.2
        Assert.Equal(CharacterState.MOVE, w.Hero.Stat.CharacterState);
        // A stun that overwrote DIE would end in MOVE and bring a dead hero back to running.
        w.Hero.Stat.CharacterState = CharacterState.DIE;
        w.Hero.SetHeroStun();
        Assert.Equal(CharacterState.DIE, w.Hero.Stat.CharacterState);
    }

    [Fact]
    public void The_shot_animation_returns_to_running_and_resuming_sets_the_dead_animation_slow()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT; // no automatic shots restart the animation
        w.Hero.AttackAnimation();
        Assert.Equal("attack", w.Hero.AnimationObject!.AnimationName);
        w.Step(30);
        Assert.Equal("running", w.Hero.AnimationObject.AnimationName);
        // Started at speed 2, so the 0.2 read below can only have been set by the resume.
        Util.PlaySkeletonAnimation(w.Hero.AnimationObject, "dead", false, 2f);
        w.Hero.Pause(false);
        Assert.Equal(0.2f, w.Hero.AnimationObject.TimeScale);
    }

    [Fact]
    public void Run_dust_shows_every_four_tenths_in_play_only()
    {
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT;
        w.Step(60);
        Assert.DoesNotContain(EffectType.RunDust, w.Screen.Attached);
        w.Dm.m_eGameState = GameState.PLAY;
        w.Step(1);
        // A second in the lobby holds more than two intervals, yet one puff appears. The rest is
        // dropped: if it were kept, the next second would bring the total to five instead of three
        // or four.
        Assert.Single(w.Screen.Attached, EffectType.RunDust); // gathered in the lobby, shown at once
        w.Step(60);
        Assert.InRange(w.Screen.Attached.Count(e => e == EffectType.RunDust), 3, 4);
    }
}
