using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;

namespace Cinder.Window.Tests;

/// <summary>The first assets in the real window: the hero runs and shoots beside a zombie on world1.</summary>
public class SkeletonWindowTests
{
    /// <summary>The battle look: two background panels in the UI, the hero and a zombie drawn above them.</summary>
    internal static (SkeletonAnimation Hero, SkeletonAnimation Zombie) BuildBattle()
    {
        RenderSystem.ClearColor = Color.FromBytes(0x2b, 0x1d, 0x2e);
        var root = UIRoot.Create();
        var panel = new SceneObject("Background", root.Transform).AddComponent<UIPanel>();
        var atlas = UIAtlas.Load("Background/world1");
        Assert.NotNull(atlas);
        Assert.True(atlas.Sprites.Count >= 4);
        var picture = new SceneObject("Picture", panel.Transform).AddComponent<UISprite>();
        picture.Atlas = atlas;
        picture.SpriteName = "world1_3";
        picture.MakePixelPerfect();
        picture.Transform.LocalPosition = new Vector3(0, 640 - picture.Height / 2f, 0);

        SkeletonAnimation Actor(string name, string path, float x, string animation, float y = 160)
        {
            var o = new SceneObject(name, root.Transform) { Layer = UIRoot.UILayer };
            o.Transform.LocalPosition = new Vector3(x, y, 0);
            var a = o.AddComponent<SkeletonAnimation>();
            a.UnitsPerPixel = 1; // toolkit units are design pixels
            a.SortingLayer = root.SortingLayer + 1;
            Assert.True(a.Load(path), path);
            a.Play(animation, true);
            return a;
        }
        Actor("HealerFairy", "Fairy/HealerFairy", -290, "running", 330);
        return (Actor("Hero", "Hero/Hero01", -170, "running"), Actor("Monster", "Monster/AssetAtlas/Zombie", 100, "walking"));
    }

    [WindowFact]
    public void Hero_runs_and_attacks_beside_a_zombie_on_the_world1_background()
    {
        using var w = new WindowEngine();
        var (hero, zombie) = BuildBattle();
        int shots = 0, attacks = 0;
        hero.State!.Event += (_, e) => { if (e.Int is 2 or 3) shots++; };
        hero.State.Complete += t => { if (t.Name == "attack") { attacks++; hero.Play("running", true); } };
        w.Step(20);
        var running = w.Shot("battle-running.png");
        hero.Play("attack", false);
        zombie.Play("attack", false);
        w.Step(3);
        var attacking = w.Shot("battle-attack.png");
        // The window runs as fast as the GL goes, so frames are short: run the rest of the 0.3 s
        // attack and its mix back to running by the clock, not by a frame count.
        StepFor(w, 0.7f);

        Assert.Equal(2, shots);
        Assert.Equal(1, attacks);
        Assert.Equal("running", hero.AnimationName);
        foreach (var p in new[] { running, attacking })
        {
            Assert.True(p.DistinctColours() > 200, $"{p.Path} has only {p.DistinctColours()} colours");
            Assert.True(p.AllOpaque());
        }
        Assert.True(running.DifferenceFrom(attacking) > 0.002, "the attack changed nothing on screen");
        // The hero's jacket (ember red) and the zombie's skin (green) are on screen where they stand.
        Assert.True(Count(running, new RectF(100, 820, 220, 330), c => c.R > 200 && c.G < 110 && c.B < 90) > 300, "no hero jacket on screen");
        Assert.True(Count(running, new RectF(380, 800, 200, 350), c => c.G > 160 && c.R < 170 && c.B < 130) > 300, "no zombie on screen");
        // The sky of world1 fills the top of the screen.
        var sky = running.AtDesign(360, 1200);
        Assert.True(sky.B > sky.G, $"sky is {sky}");
    }

    /// <summary>Runs frames until the game clock has moved on by at least the given seconds.</summary>
    internal static void StepFor(WindowEngine w, float seconds)
    {
        float end = Time.ScaledTime + seconds;
        for (int frames = 0; Time.ScaledTime < end && frames < 100_000; frames++) w.Step();
    }

    private static int Count(Picture p, RectF design, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = (int)design.Y; y < (int)design.YMax; y++)
            for (int x = (int)design.X; x < (int)design.XMax; x++)
                if (match(p.AtDesign(x, y))) n++;
        return n;
    }
}
