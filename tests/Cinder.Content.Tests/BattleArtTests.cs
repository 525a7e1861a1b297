using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Content.Tests;

/// <summary>
/// The battle's sprites by the names the game asks for: projectiles, drones, mines, pickups, the
/// treasure box, skill buttons, the world map and boss effects.
/// </summary>
public class BattleArtTests
{
    private static IEnumerable<string> Numbered(string prefix, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(i => prefix + i);

    /// <summary>Every family: its atlas path and the sprite names the game looks up in it.</summary>
    public static readonly (string Atlas, string[] Names)[] Families =
    [
        ("Sprite/HeroMissile", Numbered("HeroMissile", 1, 10).ToArray()),
        ("Sprite/DroneMissile/DroneMissileAtlas", Numbered("missile", 0, 99).ToArray()),
        ("Sprite/Drone", [.. Numbered("helicopter", 1, 6), .. Numbered("minidrone", 1, 10)]),
        ("Sprite/Mine", ["mine1", "mine2", "mine3"]),
        ("Sprite/Treasure", ["treasure_box"]),
        ("Sprite/Battle", ["coin", "material1", "material2", "material3", "material4", "rune_s", "rune_c", "rune_e", "rune_a", "rune_h", "ticket"]),
        ("Effect/MonsterProjectiles", ["BoneArrow", "AcidSpit", "PoisonBall", "IceShard", "FireBall"]),
        ("UI/Common", ["ui_skillbutton_1", "ui_skillbutton_2", "ui_skillbutton_3", "ui_skillbutton_4", "ui_skillcover", "ui_skilllock"]),
        ("UI/Lobby", ["ui_robby_1", "ui_robby_2", "ui_robby_3", "ui_robby_10", "ui_robby_25", "ui_robby_18", "ui_robby_19",
            "select_ring", "select_ring_clear", "reward_dot", "boss_mark", "story_mark", "bubble", "arrow_next",
            "ui_robby_complete", "ui_robby_mission", "ui_robby_path", "ui_robby_map", .. Numbered("ui_reward_", 0, 16)]),
        ("Effect/BossEffect", ["BossEffect"]),
        ("Effect/BossEffect2", ["BossEffect2"]),
        ("Effect/MonsterEffects", ["ice", "fire", "bomb", "boss_crest"]),
    ];

    [Fact]
    public void EverySpriteTheBattleNamesIsBuiltUnderItsPath()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        foreach (var (atlas, names) in Families)
        {
            var ui = Resources.Load<UIAtlas>(atlas);
            Assert.True(ui != null, $"no atlas {atlas}");
            foreach (var name in names)
            {
                Assert.True(ui.GetSprite(name) != null, $"{atlas} lacks {name}");
                var sprite = Resources.LoadSprite(atlas + "/" + name);
                Assert.True(sprite is { Width: > 8, Height: > 8 }, $"{atlas}/{name} is missing or empty");
            }
        }
        // One-picture atlases answer by their own path, as a template's look does.
        Assert.NotNull(Resources.LoadSprite("Effect/BossEffect"));
        Assert.NotNull(Resources.LoadSprite("Effect/BossEffect2"));
    }

    [Fact]
    public void SheetsPickedByLevelHaveASpriteForEveryLevel()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        // Drone missiles are taken by index (level - 1) mod 100, in sheet order.
        var sheet = Resources.LoadAllSprites("Sprite/DroneMissile/DroneMissileAtlas")!;
        Assert.Equal(100, sheet.Count);
        for (int i = 0; i < sheet.Count; i++) Assert.Equal("missile" + i, sheet[i].Name);
        // Every tenth of the sheet is one shape in ten colours: neighbours in a block share a size.
        for (int block = 0; block < 10; block++)
            for (int k = 1; k < 10; k++)
                Assert.Equal(sheet[block * 10].OriginalSize, sheet[block * 10 + k].OriginalSize);
        // Hero missiles are taken by name, number ((level - 1) mod 100) / 10 + 1.
        foreach (int level in new[] { 1, 10, 11, 99, 100, 101, 555, 1000 })
        {
            int n = (level - 1) % 100 / 10 + 1;
            Assert.NotNull(Resources.LoadSprite("Sprite/HeroMissile/HeroMissile" + n));
        }
    }

    [Fact]
    public void NineSlicedButtonsOfTheMapHaveBorders()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        foreach (var name in new[] { "ui_robby_18", "ui_robby_19", "ui_robby_mission" })
            Assert.NotEqual(Vector4.Zero, Resources.LoadSprite("UI/Lobby/" + name)!.Border);
    }

    /// <summary>Lays every family out on the dusk colour (written to the preview folder to be looked at).</summary>
    [Fact]
    public void EveryFamilyDrawsOnTheDusk()
    {
        BattleScene.WithSoftwareEngine(backend =>
        {
            BattleScene.WorldCamera();
            RenderSystem.ClearColor = Color.FromBytes(0x3d, 0x2a, 0x5c);
            float x = 0.1f, y = 12.7f, row = 0;
            int drawn = 0;
            foreach (var (atlas, names) in Families)
            {
                foreach (var name in atlas.EndsWith("DroneMissileAtlas") ? names.Where((_, i) => i % 10 == 0 || i < 10) : names)
                {
                    var s = Resources.LoadSprite(atlas + "/" + name)!;
                    float scale = s.Width > 300 ? 0.5f : 1;
                    float w = s.Width * scale / 100f, h = s.Height * scale / 100f;
                    if (x + w > 7.1f) { x = 0.1f; y -= row + 0.08f; row = 0; }
                    var q = new Cinder.Engine.Scene.SceneObject(name).AddComponent<QuadSprite>();
                    q.Sprite = s;
                    q.PixelsPerUnit = 100 / scale;
                    q.Transform.Position = new Vector3(x + s.Pivot.X * w, y - h + s.Pivot.Y * h, 0);
                    x += w + 0.08f;
                    row = Math.Max(row, h);
                    drawn++;
                }
                x = 0.1f; y -= row + 0.16f; row = 0;
            }
            EngineCore.Step(1);
            backend.SaveScreenshot(Path.Combine(PreviewTests.PreviewDir, "battle-sprites.png"));
            Assert.True(backend.Software.Triangles >= drawn * 2);
        });
    }
}
