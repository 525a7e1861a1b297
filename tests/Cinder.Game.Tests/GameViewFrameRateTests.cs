using Cinder.Engine;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The same play at different frame rates: the game's clocks, not the frames, pace the battle.</summary>
public class GameViewFrameRateTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(20)]
    public void A_wide_monster_walks_on_until_its_centre_is_in_the_left_half_then_strikes_and_its_death_clears_its_place_in_the_wave(int fps)
    {
        // Wave 27's scaled-up monsters reach the hero while their centre is still in the right half
        // of the screen. Such a monster used to be sent walking and touch again every frame, never
        // striking; killed in that loop it was turned back into an attacker, its death never ended
        // and the wave never cleared (at 60 frames a second the automatic player stopped at wave 27).
        // It walks on while it touches the hero from the right half and fights once its centre is
        // past the middle.
        using var w = new GameViewWorld(Saves.LaterPlay(27), frameSeconds: 1.0 / fps);
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 2 * fps));
        w.Dm.CH.HeroInvincibility = true;
        w.Dm.m_eGameState = GameState.INIT;
        // One that walks and fights with its hands (a bomb carrier waits for its bomb instead; a
        // monster that drops from the sky or comes up from the ground walks once it has landed).
        MonsterObject? Fighter() => w.Dm.MonsterManager.OfType<MonsterObject>().FirstOrDefault(x => x.BombSprite is not { ActiveSelf: true }
            && x.Stat.CharacterState == CharacterState.MOVE);
        Assert.True(w.StepUntil(() => Fighter() != null, 30 * fps), "the wave spawns a monster that fights");
        var m = Fighter()!;
        m.HalfSize = new DefineStruct.TQSize(80, m.HalfSize.height);
        long hp0 = m.Stat.HP, hpMax0 = m.Stat.HPMax;
        m.Stat.HPMax = m.Stat.HP = 1_000_000_000_000; // lives through the hero's shots until the test kills it
        float half = 0.5f * w.Dm.ScreenSize.X;
        bool touchedFromRight = false;
        bool walkedOn = true;
        float lastX = m.Transform.LocalPosition.X;
        Assert.True(w.StepUntil(() =>
        {
            float x = m.Transform.LocalPosition.X;
            if (!m.isTrigger && x >= half && Util.Overlap(m.MonsterRect, m.HeroRect))
            {
                touchedFromRight = true;
                if (m.Stat.CharacterState != CharacterState.MOVE) walkedOn = false;
            }
            lastX = x;
            return m.isTrigger;
        }, 60 * fps), "the monster walks up to the hero");
        Assert.True(touchedFromRight, "the wide monster touches the hero while its centre is in the right half");
        Assert.True(walkedOn, "touching the hero from the right half, it walks on");
        Assert.True(m.Transform.LocalPosition.X < half, $"it starts fighting with its centre in the left half (x {m.Transform.LocalPosition.X:F0}, half {half:F0})");

        float longest = 0;
        for (int i = 0; i < 2 * fps; i++)
        {
            w.Step();
            var cur = m.AnimationObject?.State?.GetCurrent(0);
            if (cur?.Name == "attack") longest = Math.Max(longest, cur.TrackTime);
        }
        Assert.True(longest > 0.3f, $"the attack plays on (its longest run {longest:F2} s) rather than restarting every frame");
        Assert.True(m.Stat.CharacterState is CharacterState.ATTACK or CharacterState.ATTACKING, $"the monster fights: {m.Stat.CharacterState}");

        int dead = w.Dm.m_nWaveinDieMonsterCount;
        m.Stat.HPMax = hpMax0;
        m.Stat.HP = hp0;
        m.isTrigger = false; // as a push back leaves it: free to touch the hero again
        // Shots can miss: strike until one lands.
        Assert.True(w.StepUntil(() =>
        {
            if (m.Stat.HP > 0) m.DamageMonster(HeroAttackMethodType.Gun, m.Stat.HP + 1, false, false);
            return w.Dm.m_nWaveinDieMonsterCount == dead + 1;
        }, 3 * fps), $"the killed monster's death is counted for the wave: {m.Stat.CharacterState} hp {m.Stat.HP} dead {w.Dm.m_nWaveinDieMonsterCount} was {dead}");
        w.Step(fps);
        Assert.True(CharacterState.DIE == m.Stat.CharacterState, $"{m.Stat.CharacterState} {m.AnimationObject?.AnimationName} {m.Stat.HP}");
        Assert.Equal("dead", m.AnimationObject?.AnimationName);
    }

    private static (int wave, int shots) AutomaticPlay(int fps, int minutes)
    {
        using var w = new GameViewWorld(Saves.LaterPlay(1), frameSeconds: 1.0 / fps);
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 2 * fps));
        w.View.AutoAchievementCheck();
        Assert.True(w.Dm.CH.AiSystemFlag);
        w.Step(minutes * 60 * fps);
        return (w.Dm.m_nLastPlayWave, w.Dm.vHeroMissileStorage.Storage.Sum(x => x?.Launches ?? 0));
    }

    [Fact]
    public void The_automatic_player_progresses_alike_at_30_and_60_frames_a_second()
    {
        // Six minutes of the same play from the first wave: the waves cleared and the shots fired
        // follow the game's clocks. The clear ceremony once waited a fixed number of frames, so at
        // 30 frames a second every pause between waves lasted twice as long as at 60.
        var at60 = AutomaticPlay(60, 6);
        var at30 = AutomaticPlay(30, 6);
        Assert.True(at60.wave >= 12, $"the automatic player clears waves (wave {at60.wave} after six minutes)");
        Assert.True(Math.Abs(at60.wave - at30.wave) <= 1, $"waves reached: {at60.wave} at 60 frames a second, {at30.wave} at 30");
        Assert.True(Math.Abs(at60.shots - at30.shots) <= at60.shots / 20, $"shots fired: {at60.shots} at 60 frames a second, {at30.shots} at 30");
    }
}
