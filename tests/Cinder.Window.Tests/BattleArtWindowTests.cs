using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Window.Tests;

/// <summary>The battle's sprites in the real window: companions, projectiles, pickups, skill buttons and the world map.</summary>
public class BattleArtWindowTests
{
    private static UISprite Put(Transform parent, string atlas, string name, float x, float y, int depth = 5)
    {
        var ui = UIAtlas.Load(atlas);
        Assert.True(ui != null, atlas);
        var s = new SceneObject(name, parent).AddComponent<UISprite>();
        s.Atlas = ui;
        s.SpriteName = name;
        Assert.True(s.Sprite != null, $"{atlas} lacks {name}");
        s.MakePixelPerfect();
        s.Depth = depth;
        s.Transform.LocalPosition = new Vector3(x, y, 0);
        return s;
    }

    [WindowFact]
    public void Companions_projectiles_pickups_skill_buttons_and_the_world_map_draw()
    {
        using var w = new WindowEngine();
        var (hero, _) = SkeletonWindowTests.BuildBattle();
        var root = UIRoot.Find(hero.Transform);
        Assert.NotNull(root);
        var panel = new SceneObject("Sprites", root.Transform).AddComponent<UIPanel>();
        panel.Depth = 10;
        var t = panel.Transform;

        // The battle band (design y 680 to 1280): the attacker helicopter, mini drones, shots in flight, pickups.
        Put(t, "Sprite/Drone", "helicopter1", -40, 430);
        Put(t, "Sprite/Drone", "minidrone1", -300, 500);
        Put(t, "Sprite/Drone", "minidrone7", -200, 520);
        Put(t, "Sprite/HeroMissile", "HeroMissile3", 10, 270);
        Put(t, "Sprite/HeroMissile", "HeroMissile8", 60, 330);
        Put(t, "Sprite/DroneMissile/DroneMissileAtlas", "missile42", 80, 410);
        Put(t, "Effect/MonsterProjectiles", "BoneArrow", 230, 300);
        Put(t, "Effect/MonsterProjectiles", "FireBall", 250, 240);
        Put(t, "Sprite/Mine", "mine2", 10, 110);
        Put(t, "Sprite/Treasure", "treasure_box", 250, 480);
        float x = -330;
        foreach (var pickup in new[] { "coin", "material1", "material2", "material3", "material4", "rune_s", "rune_a", "ticket" })
            Put(t, "Sprite/Battle", pickup, x += 48, 60);

        // The skill buttons, the second cooling down and the fourth locked.
        UISprite? cover = null;
        for (int i = 1; i <= 4; i++)
        {
            float bx = -270 + (i - 1) * 180;
            Put(t, "UI/Common", "ui_skillbutton_" + i, bx, -90);
            if (i == 2)
            {
                cover = Put(t, "UI/Common", "ui_skillcover", bx, -90, 6);
                cover.Type = UISpriteType.Filled;
                cover.FillDirection = UIFillDirection.Radial360;
                cover.FillAmount = 0.6f;
            }
            if (i == 4) Put(t, "UI/Common", "ui_skilllock", bx, -90, 6);
        }

        // The world map tinted for world 2, a row of nodes and the two goal buttons.
        var map = Put(t, "UI/Lobby", "ui_robby_map", 0, -330, 4);
        map.Color = Color.FromBytes(0x4f, 0x5e, 0x84);
        string[] nodes = ["ui_robby_1", "ui_robby_2", "ui_robby_3", "ui_robby_25", "ui_robby_10"];
        for (int i = 0; i < nodes.Length; i++)
        {
            Put(t, "UI/Lobby", nodes[i], -260 + i * 130, -330);
            if (nodes[i] == "ui_robby_25") Put(t, "UI/Lobby", "select_ring", -260 + i * 130, -334, 6);
        }
        Put(t, "UI/Lobby", "boss_mark", -260 + 4 * 130 + 30, -296, 7);
        foreach (var (name, bx) in new[] { ("ui_robby_18", -130f), ("ui_robby_19", 130f) })
        {
            var b = Put(t, "UI/Lobby", name, bx, -560);
            b.Type = UISpriteType.Sliced;
            b.SetSize(220, 70);
        }

        w.Step(3);
        var shot = w.Shot("battle-sprites.png");
        Assert.True(shot.DistinctColours() > 300);
        Assert.True(shot.AllOpaque());
        // Ember red of the helicopter above the road, teal of the second button under its cover,
        // gold of the first node, the tinted map (bluish) around the nodes.
        Assert.True(shot.Count(new RectF(260, 1030, 140, 90), c => c.R > 200 && c.G < 110 && c.B < 90) > 400, "no helicopter");
        Assert.True(shot.Count(new RectF(225, 500, 90, 90), c => c.G > 150 && c.R < 100) > 300, "no drone button");
        Assert.True(shot.Count(new RectF(60, 270, 80, 80), c => c.R > 230 && c.G > 190 && c.B < 180) > 800, "no gold node");
        var tint = shot.AtDesign(360, 400);
        Assert.True(tint.B > tint.R, $"map background is {tint}");
    }
}
