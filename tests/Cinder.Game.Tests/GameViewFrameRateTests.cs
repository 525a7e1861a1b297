using Cinder.Engine;
using static DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The same play at different frame rates: the game's clocks, not the frames, pace the battle.</summary>
public class GameViewFrameRateTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(20)]
    public void A_wide_monster_that_touches_the_hero_in_the_right_half_strikes_and_its_death_clears_its_place_in_the_wave(int fps)
    {
        // Wave 27's scaled-up monsters reach the hero while their centre is still in the right half
        // of the screen. Such a monster used to be sent walking and touch again every frame, never
        // striking; killed in that loop it was turned back into an attacker, its death never ended
        // and the wave never cleared (at 60 frames a second the automatic player stopped at wave 27).
        using var w = new GameViewWorld(Saves.LaterPlay(27), frameSeconds: 1.0 / fps);
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 2 * fps));
        w.Dm.CH.HeroInvincibility = true;
        w.Dm.m_eGameState = GameState.INIT;
        // One that fights with its hands (a bomb carrier waits for its bomb instead).
        MonsterObject? Fighter() => w.Dm.MonsterManager.OfType<MonsterObject>().FirstOrDefault(x => x.BombSprite is not { ActiveSelf: true });
        Assert.True(w.StepUntil(() => Fighter() != null, 30 * fps), "the wave spawns a monster that fights");
        var m = Fighter()!;
        m.HalfSize = new DefineStruct.TQSize(80, m.HalfSize.height);
        Assert.True(w.StepUntil(() => m.isTrigger, 60 * fps), "the monster walks up to the hero");
        Assert.True(m.Transform.LocalPosition.X >= 0.5f * w.Dm.ScreenSize.X, "it touches the hero with its centre in the right half");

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
        m.isTrigger = false; // as a push back leaves it: free to touch the hero again
        m.DamageMonster(HeroAttackMethodType.Gun, m.Stat.HP + 1, false, false);
        Assert.True(w.StepUntil(() => w.Dm.m_nWaveinDieMonsterCount == dead + 1, 3 * fps), "the killed monster's death is counted for the wave");
        w.Step(fps);
        Assert.Equal(CharacterState.DIE, m.Stat.CharacterState);
        Assert.Equal("dead", m.AnimationObject?.AnimationName);
    }
}
