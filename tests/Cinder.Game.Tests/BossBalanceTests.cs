using Cinder.Engine.Scene;

namespace Cinder.Game.Tests;

/// <summary>
/// Every boss row against the hero it is made for: a player at the reference wave of the stage
/// (wave 10 for stage 1, 50 (n - 1) after), with the model's stat levels for that wave (attack
/// A(w), HP 0.7 A, defence 0.4 A), enters the stage with its tickets and fights with the hero's own
/// fire, its drones and its heals, headless on the real tables.
/// </summary>
public class BossBalanceTests
{
    public static int ReferenceWave(int stage) => stage == 1 ? 10 : 50 * (stage - 1);

    public static double ModelAttackLevel(int wave) => 1 + 2.2 * Math.Pow(wave, 0.72);

    public static Action<DataManager> PlayerAt(int stage) => Saves.LaterPlay(ReferenceWave(stage), more: dm =>
    {
        double a = ModelAttackLevel(ReferenceWave(stage));
        dm.m_nHeroAttLevel = (int)Math.Round(a);
        dm.m_nHeroHpLevel = (int)Math.Round(0.7 * a);
        dm.m_nHeroDefLevel = (int)Math.Round(0.4 * a);
        dm.BossTicket = 10;
        for (int k = 0; k < stage - 1; k++) dm.vWorldBossStageData[k].bStageClearFlag = true;
    });

    public static bool Trace;

    public sealed record Fight(bool Won, double Seconds, long Score, long MaxHp, double LowestHpShare);

    /// <summary>Enters boss stage <paramref name="stage"/> from the lobby and steps until its result, at most 5 minutes.</summary>
    public static Fight PlayStage(GameViewWorld w, int stage, Action? eachFrame = null)
    {
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.WAIT, 3000), "the lobby did not come up");
        w.Dm.BossStageIndex = stage;
        w.Dm.GoBossWave(0);
        Assert.True(w.StepUntil(() => w.State == DefineEnum.GameState.PLAY, 600), "the boss stage did not start");
        double start = w.RealNow, lowest = 1;
        int frames = 0;
        while (frames++ < 60 * 300 && w.State == DefineEnum.GameState.PLAY)
        {
            eachFrame?.Invoke();
            w.Step();
            if (Trace && frames % 30 == 0 && w.Dm.MonsterManager.Count > 0 && w.Dm.HeroManager.Count > 0)
            {
                var b = (Component)w.Dm.MonsterManager[0]!;
                var h = w.Dm.HeroManager[0].Stat;
                Console.WriteLine($"  t {frames / 60.0:F1} boss x {b.Transform.LocalPosition.X:F0} state {w.Dm.MonsterManager[0]!.Stat.CharacterState} hp {w.Dm.BossStageNowHp:N0} hero {h.HP:N0}/{h.HPMax:N0} att {h.Att:N0}");
            }
            if (w.Dm.HeroManager.Count > 0 && w.Dm.HeroManager[0].Stat is { HPMax: > 0 } s)
                lowest = Math.Min(lowest, Math.Max(0, (double)s.HP / s.HPMax));
        }
        w.StepUntil(() => w.State is DefineEnum.GameState.NONE, 600);
        return new Fight(w.Dm.BossClearFlag, w.RealNow - start, w.Dm.BossStageScore, w.Dm.BossStageMaxHp, lowest);
    }

    [Theory]
    [InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5), InlineData(6), InlineData(7)]
    [InlineData(8), InlineData(9), InlineData(10), InlineData(11), InlineData(12), InlineData(13)]
    public void A_player_at_the_stage_s_reference_wave_beats_its_boss_in_under_two_minutes(int stage)
    {
        using var w = new GameViewWorld(PlayerAt(stage));
        var fight = PlayStage(w, stage);
        Console.WriteLine($"stage {stage}: won {fight.Won} in {fight.Seconds:F1} s, score {fight.Score:N0}/{fight.MaxHp:N0}, lowest HP {fight.LowestHpShare:P0}");
        Assert.True(fight.Won, $"stage {stage}: lost after {fight.Seconds:F1} s with {fight.Score:N0} of {fight.MaxHp:N0}");
        Assert.True(fight.Seconds is > 15 and < 120, $"stage {stage}: {fight.Seconds:F1} s");
        // The score counts a point per thousand damage for each stage number: a whole boss is worth its HP x stage / 1000.
        Assert.InRange(fight.Score, fight.MaxHp * stage / 1000, fight.MaxHp * stage / 1000 + fight.MaxHp / 1000);
    }
}
