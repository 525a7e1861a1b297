using Cinder.Engine.Scene;

namespace Cinder.Game.Tests;

/// <summary>
/// Every boss row against the hero it is made for: a player at the reference wave of the stage
/// (wave 10 for stage 1, 50 (n - 1) after), with the model's stat levels for that wave (attack
/// A(w), HP 0.7 A, defence 0.4 A), enters the game from the logo, opens the stage from the lobby
/// with its tickets and fights it by holding the attack pad (and the heal pad when hurt), headless
/// on the real game.
/// </summary>
public class BossBalanceTests
{
    public static int ReferenceWave(int stage) => stage == 1 ? 10 : 50 * (stage - 1);

    public static double ModelAttackLevel(int wave) => 1 + 2.2 * Math.Pow(wave, 0.72);

    public static Action<DataManager> PlayerAt(int stage) => Player.RecordAt(ReferenceWave(stage), dm =>
    {
        double a = ModelAttackLevel(ReferenceWave(stage));
        dm.m_nHeroAttLevel = (int)Math.Round(a);
        dm.m_nHeroHpLevel = (int)Math.Round(0.7 * a);
        dm.m_nHeroDefLevel = (int)Math.Round(0.4 * a);
        dm.BossTicket = 10;
        // A player who has cleared the stages before this one (and is past the one-time reset of the boss records).
        dm.mBossResetFlag = true;
        for (int k = 0; k < stage - 1; k++) dm.vWorldBossStageData[k].bStageClearFlag = true;
    });

    public static bool Trace;

    public sealed record Fight(bool Won, double Seconds, long Score, long MaxHp, double LowestHpShare);

    /// <summary>
    /// From the lobby: the Boss button, the stage's Fight, then the attack pad held down, moving to
    /// the heal pad while the hero is below half its HP and back once it is over four fifths; until
    /// the stage ends, at most 5 minutes.
    /// </summary>
    public static Fight PlayStage(Player p, int stage)
    {
        Assert.True(p.StepUntil(() => p.State == DefineEnum.GameState.WAIT, 3000), "the lobby did not come up");
        var boss = p.Game!.LockObjects[6]!.GetComponent<Cinder.Engine.Widgets.UIWidget>()!;
        p.WaitUntilTouchable(boss);
        p.Tap(boss);
        Assert.True(p.StepUntil(() => SceneObject.FindObjectsOfType<BossStageCellObject>().Any(c => c.mStageIndex == stage), 120), $"stage {stage} is not listed");
        p.Step(30);
        var cell = SceneObject.FindObjectsOfType<BossStageCellObject>().Single(c => c.mStageIndex == stage);
        var fight = cell.OpenParent!.Transform.Find("EnterButton")!.SceneObject.GetComponent<Cinder.Engine.Widgets.UIWidget>()!;
        p.WaitUntilTouchable(fight);
        p.Tap(fight);
        Assert.True(p.StepUntil(() => p.State == DefineEnum.GameState.PLAY, 600), "the boss stage did not start");
        var attack = Cinder.Tests.Support.HeadlessEngine.DesignCentre(p.AttackZone);
        var heal = Cinder.Tests.Support.HeadlessEngine.DesignCentre(p.HealZone);
        double start = p.Engine.Backend.RealtimeSeconds, lowest = 1;
        bool healing = false;
        p.Engine.Backend.Press(attack);
        int frames = 0;
        while (frames++ < 60 * 300 && p.State == DefineEnum.GameState.PLAY)
        {
            p.Step();
            if (p.Dm.HeroManager.Count == 0 || p.Dm.HeroManager[0].Stat is not { HPMax: > 0 } s) continue;
            double share = Math.Max(0, (double)s.HP / s.HPMax);
            lowest = Math.Min(lowest, share);
            if (!healing && share < 0.5 || healing && share > 0.8)
            {
                p.Engine.Backend.Release(healing ? heal : attack);
                p.Step();
                healing = !healing;
                p.Engine.Backend.Press(healing ? heal : attack);
            }
        }
        p.Engine.Backend.Release(healing ? heal : attack);
        p.StepUntil(() => p.State is DefineEnum.GameState.NONE, 600);
        return new Fight(p.Dm.BossClearFlag, p.Engine.Backend.RealtimeSeconds - start, p.Dm.BossStageScore, p.Dm.BossStageMaxHp, lowest);
    }

    [Theory]
    [InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5), InlineData(6), InlineData(7)]
    [InlineData(8), InlineData(9), InlineData(10), InlineData(11), InlineData(12), InlineData(13)]
    public void A_player_at_the_stage_s_reference_wave_beats_its_boss_at_the_first_try(int stage)
    {
        using var p = new Player(PlayerAt(stage));
        p.EnterGame();
        var fight = PlayStage(p, stage);
        Console.WriteLine($"stage {stage}: won {fight.Won} in {fight.Seconds:F1} s, score {fight.Score:N0}/{fight.MaxHp:N0}, lowest HP {fight.LowestHpShare:P0}");
        Assert.True(fight.Won, $"stage {stage}: lost after {fight.Seconds:F1} s with {fight.Score:N0} of {fight.MaxHp:N0}");
        Assert.True(fight.Seconds is > 15 and < 120, $"stage {stage}: {fight.Seconds:F1} s");
        // The score counts a point per thousand damage for each stage number: a whole boss is worth its HP x stage / 1000.
        Assert.True(fight.Score >= fight.MaxHp * stage / 1000 && fight.Score <= fight.MaxHp * stage / 1000 + fight.MaxHp / 1000,
            $"stage {stage}: the score of a whole boss is {fight.Score:N0}, not its HP x stage / 1000 = {fight.MaxHp * stage / 1000:N0}");
    }
}
