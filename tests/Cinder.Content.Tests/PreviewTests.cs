using Cinder.Engine;

namespace Cinder.Content.Tests;

/// <summary>Frames of the first assets drawn without a window (written to the temp folder to be looked at).</summary>
public class PreviewTests
{
    public static string PreviewDir => Path.Combine(Path.GetTempPath(), "cinder-preview");

    [Fact]
    public void HeroAndZombieDrawOnTheWorld1Background()
    {
        BuiltContent.Use();
        var backend = new SoftwareBackend();
        EngineCore.Reset(backend);
        BuiltContent.Use();
        try
        {
            var (hero, zombie) = BattleScene.Build();
            Assert.NotNull(hero.Skeleton);
            Assert.NotNull(zombie.Skeleton);
            EngineCore.Step(10);
            backend.SaveScreenshot(Path.Combine(PreviewDir, "battle-run.png"));
            hero.Play("attack", false);
            zombie.Play("attack", false);
            EngineCore.Step(3);
            backend.SaveScreenshot(Path.Combine(PreviewDir, "battle-attack.png"));
            Assert.True(backend.Software.Triangles > 20);
        }
        finally { EngineCore.Reset(); }
    }
}
