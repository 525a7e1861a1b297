using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Window.Tests;

/// <summary>The game view in the real window: the lobby's world map, then a wave walking in under the HUD.</summary>
public class GameViewWindowTests
{
    [WindowFact]
    public void The_lobby_map_then_a_wave_of_monsters_walking_in_under_the_hud()
    {
        using var w = new WindowEngine();
        using var game = new GameViewSession(w, 12);
        var view = game.View;
        w.Step(40);
        var lobby = w.Shot("game-lobby.png");

        // The wave's kinds, places and hits come from the game's one random source: seeded, the wave
        // walks in the same on every run (unseeded, a wave of mostly scarecrows showed little green).
        Rng.Seed(12);
        WindowKit.Tap(w, Cinder.Tests.Support.ComponentLookup.Object("PlayStartButton"));
        var dm = DataManager.instance;
        Assert.True(w.StepUntil(() => dm.m_eGameState == DefineEnum.GameState.PLAY, 600), "the wave did not start");
        Assert.True(w.StepUntil(() => dm.MonsterManager.Any(m => m != null && m.Monstertransform.LocalPosition.X < 640), 1200), "no monster walked in");
        w.Step(30);
        var wave = w.Shot("game-wave.png");

        foreach (var p in new[] { lobby, wave })
        {
            Assert.True(p.DistinctColours() > 200, $"{p.Path} has only {p.DistinctColours()} colours");
            Assert.True(p.AllOpaque());
        }
        Assert.True(lobby.DifferenceFrom(wave) > 0.02, "the lobby and the wave look alike");
        // Zombie skin in the battle band, and the HUD's gold counter (amber) in the top bar.
        int zombie = 0;
        for (int y = 690; y < 1000; y += 2)
            for (int x = 250; x < 720; x += 2)
            {
                var c = wave.AtDesign(x, y);
                if (c.G > 150 && c.R < 170 && c.B < 130 && c.G > c.R) zombie++;
            }
        Assert.True(zombie > 100, $"only {zombie} zombie-green samples in the battle");
        int coin = 0;
        for (int y = 1232; y < 1268; y++)
            for (int x = 12; x < 48; x++)
                if (wave.AtDesign(x, y) is var c && c.R > 200 && c.G > 140 && c.B < 110) coin++;
        Assert.True(coin > 150, $"only {coin} coin pixels in the top bar");
    }
}
