/*
 * Draws the built characters, monsters and backgrounds with a software backend and saves the
 * frames as PNG files for a person to look at. Each test works inside the callback of
 * BattleScene.WithSoftwareEngine: it sets up a scene, steps the engine some frames, and saves a
 * screenshot. The automatic checks on the character frames are loose triangle counts that only
 * show that something was drawn, so a wrong pose or colour is found by eye. The world test is
 * stricter, as it compares pixels where neighbouring pictures meet.
 */
using Cinder.Engine;

namespace Cinder.Content.Tests;

/// <summary>Frames of the first assets drawn without a window (written to the temp folder to be looked at).</summary>
public class PreviewTests
{
    /// <summary>
    /// The folder has no part that changes per run, so the pictures are found in the same place
    /// every time, and nothing here deletes them.
    /// </summary>
    public static string PreviewDir => Path.Combine(Path.GetTempPath(), "cinder-preview");

    [Fact]
    public void HeroAndZombieDrawOnTheWorld1Background()
    {
        BattleScene.WithSoftwareEngine(backend =>
        {
            var (hero, zombie) = BattleScene.Build();
            Assert.NotNull(hero.Skeleton);
            Assert.NotNull(zombie.Skeleton);
            // The animations move on only with the engine, so the frames stepped before a
            // screenshot choose the moment it shows: ten frames into the run here, then three into
            // the attack.
            EngineCore.Step(10);
            backend.SaveScreenshot(Path.Combine(PreviewDir, "battle-run.png"));
            hero.Play("attack", false);
            zombie.Play("attack", false);
            EngineCore.Step(3);
            backend.SaveScreenshot(Path.Combine(PreviewDir, "battle-attack.png"));
            // A textured rectangle takes two triangles, so this asks for more than ten of them:
            // enough to tell figures from a bare background.
            Assert.True(backend.Software.Triangles > 20);
        });
    }

    /// <summary>Puts an equipment picture on a hero slot the way the equipment visuals do (table size 1, no offset).</summary>
    internal static void Wear(Cinder.Engine.Skeletal.Skeleton hero, string slot, string region, float rotation)
    {
        // The atlas, the region and the slot must exist; a wrong name ends the calling test with a
        // null reference here rather than a picture that lacks a part.
        var atlas = Resources.Load<TextureAtlas>("Equipment/Equipment_Atlas")!;
        var r = atlas.FindRegion(region)!;
        var att = Cinder.Engine.Skeletal.RegionAttachment.FromRegion(r);
        // Uses the original size, not the trimmed one, so that gear whose transparent border was
        // cut off is still drawn at its true size and place. The skeleton's scale turns pixels
        // into its units.
        att.Width = r.OriginalWidth * hero.Data.Scale;
        att.Height = r.OriginalHeight * hero.Data.Scale;
        att.Rotation = rotation;
        // Has to follow the size and the rotation, because the corner offsets are worked out from
        // them; changes made after it would not show.
        att.UpdateOffset();
        hero.FindSlot(slot)!.Attachment = att;
    }

    [Fact]
    public void EquipmentAndSkinsDrawUpright()
    {
        BattleScene.WithSoftwareEngine(backend =>
        {
            var (hero, zombie) = BattleScene.Build();
            hero.SetSkin("seat3");
            var sk = hero.Skeleton!;
            // The rotation brings each picture upright in its bone's direction, so it differs by
            // slot: 90 for body, leg and arm, -90 for what sits on the head, 0 for the weapon. The
            // shield hangs on the gloves slot and the helmet on the glasses slot.
            Wear(sk, "hero/1/body", "body7", 90);
            Wear(sk, "hero/1/leg", "leg7", 90);
            Wear(sk, "hero/1/arml", "arml7", 90);
            Wear(sk, "hero/1/head", "head7", -90);
            Wear(sk, "hero/1/weapon", "weapon03", 0);
            Wear(sk, "hero/1/gloves", "shield02", 90);
            Wear(sk, "hero/1/glasses", "helmet04", -90);
            zombie.SetSkin("pale");
            // The scene brings one zombie only, so a second is made by hand to get the other skin
            // and a running pose into the same picture.
            var third = new Cinder.Engine.Scene.SceneObject("Monster2").AddComponent<Cinder.Engine.Skeletal.SkeletonAnimation>();
            third.Load("Monster/AssetAtlas/Zombie");
            third.SetSkin("rotten");
            third.Transform.Position = new System.Numerics.Vector3(6.3f, 8.0f, 0);
            third.Play("running", true);
            EngineCore.Step(8);
            backend.SaveScreenshot(Path.Combine(PreviewDir, "battle-equipment.png"));
            // The helmet's metal and the shield's colours are drawn above and beside the hero's body.
            Assert.True(backend.Software.Triangles > 40);
        });
    }

    [Theory]
    [InlineData("stun", "dead", 0.35f)]
    [InlineData("dead", "dead", 1.5f)]
    [InlineData("attack1", "attack1", 0.25f)]
    [InlineData("running", "waiting", 0.5f)]
    public void EveryPoseDraws(string heroAnimation, string zombieAnimation, float seconds)
    {
        BattleScene.WithSoftwareEngine(backend =>
        {
            var (hero, zombie) = BattleScene.Build();
            // The hero's animation loops, except for "dead", which has to stay on its last pose
            // instead of rising again. The zombie's plays once.
            hero.Play(heroAnimation, heroAnimation != "dead");
            zombie.Play(zombieAnimation, false);
            // Seconds to frames at 60 per second: 1.5 gives 90. The cast drops a part of a frame.
            EngineCore.Step((int)(seconds * 60));
            // The file is named after the two animations, so a new case needs a pair of its own or
            // it replaces another case's picture.
            backend.SaveScreenshot(Path.Combine(PreviewDir, $"pose-{heroAnimation}-{zombieAnimation}.png"));
            Assert.True(backend.Software.Triangles > 20);
        });
    }

    [Fact]
    public void EveryMonsterDraws()
    {
        BattleScene.WithSoftwareEngine(backend =>
        {
            BattleScene.WorldCamera();
            RenderSystem.ClearColor = Color.FromBytes(0x4a, 0x3a, 0x4a);
            // The list comes from the skeleton sources, so a new monster is drawn without a change
            // here. It is sorted to keep the places in the picture the same from run to run.
            var names = Directory.GetFiles(Path.Combine(BuiltContent.ContentDir, "skeletons", "Monster", "AssetAtlas"), "*.json")
                .Select(Path.GetFileNameWithoutExtension).Where(n => !n!.StartsWith("Boss")).Order().ToList(); // the bosses have their own sheets
            for (int i = 0; i < names.Count; i++)
            {
                var m = new Cinder.Engine.Scene.SceneObject(names[i]!).AddComponent<Cinder.Engine.Skeletal.SkeletonAnimation>();
                Assert.True(m.Load("Monster/AssetAtlas/" + names[i]), names[i]);
                m.UnitsPerPixel = 0.007f;
                // Four to a row, with rows going up: index 5 is column 1 of row 1 and stands at x
                // 2.7, y 3.5.
                m.Transform.Position = new System.Numerics.Vector3(0.9f + (i % 4) * 1.8f, 0.4f + (i / 4) * 3.1f, 0);
                m.Play("walking", true);
            }
            EngineCore.Step(12);
            backend.SaveScreenshot(Path.Combine(PreviewDir, "monsters.png"));
            // An average of more than six triangles per monster over the whole frame; it does not
            // show which one is missing.
            Assert.True(backend.Software.Triangles > names.Count * 6);
        });
    }

    [Fact]
    public void EveryWorldHasFourPicturesThatJoin()
    {
        BattleScene.WithSoftwareEngine(backend =>
        {
            BattleScene.WorldCamera();
            for (int world = 1; world <= 10; world++)
            {
                var pictures = Resources.LoadAllSprites("Background/world" + world);
                Assert.True(pictures is { Count: >= 4 }, $"world{world}");
                // Each picture's right edge meets the next one's left edge (the strip runs 1, 2, 3, 0).
                var png = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(Resources.ResolveFile("Background/world" + world + ".png")!), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                var atlas = Resources.Load<TextureAtlas>("Background/world" + world)!;
                for (int k = 0; k < 4; k++)
                {
                    var a = atlas.Regions[k];
                    // The remainder closes the ring: after picture 3 comes picture 0, so the strip
                    // can repeat without end.
                    var b = atlas.Regions[(k + 1) % 4];
                    // Every seventh row is enough to find a seam that does not match.
                    for (int y = 0; y < a.Height; y += 7)
                    {
                        // Byte positions in the page of the last pixel of one picture's row and
                        // the first pixel of the same row in the next picture. The regions may lie
                        // anywhere on the page, hence the X and Y of each.
                        int ia = ((a.Y + y) * png.Width + a.X + a.Width - 1) * 4, ib = ((b.Y + y) * png.Width + b.X) * 4;
                        // Adds the differences in red and green and allows up to 23 in total, so
                        // slight shading passes and a visible step does not.
                        Assert.True(Math.Abs(png.Data[ia] - png.Data[ib]) + Math.Abs(png.Data[ia + 1] - png.Data[ib + 1]) < 24,
                            $"world{world} pictures {k} and {(k + 1) % 4} differ at the seam, row {y}");
                    }
                }
                if (world is 2 or 4 or 6 or 10)
                {
                    var q = new Cinder.Engine.Scene.SceneObject("bg" + world).AddComponent<QuadSprite>();
                    q.Sprite = pictures[1];
                    // A picture 720 pixels wide becomes 3.6 units at this value, which is the
                    // column distance below, so the pictures stand side by side.
                    q.PixelsPerUnit = 200;
                    int slot = world switch { 2 => 0, 4 => 1, 6 => 2, _ => 3 };
                    // Slots fill a grid of two columns from the bottom: world 6 has slot 2, which
                    // is column 0 of row 1, at x 1.8 and y 4.8.
                    q.Transform.Position = new System.Numerics.Vector3(1.8f + (slot % 2) * 3.6f, 1.6f + (slot / 2) * 3.2f, 0);
                }
            }
            EngineCore.Step(1);
            backend.SaveScreenshot(Path.Combine(PreviewDir, "worlds.png"));
        });
    }
}
