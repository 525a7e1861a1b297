using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Content.Tests;

/// <summary>The world bosses of the boss table: each its own skeleton, bigger than the ordinary monsters, standing on the road in every pose.</summary>
public class BossArtTests
{
    public static List<string> Bosses() =>
        BattleScene.TableColumns("WorldBossMonster", "strTemplateName").Select(r => r[0]).Distinct().ToList();

    /// <summary>The box around every picture a skeleton shows now, in skeleton pixels.</summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) Bounds(Skeleton sk, bool withShadow = false)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var slot in sk.Slots)
        {
            if (slot.Attachment is not RegionAttachment att || slot.Color.A <= 0.01f) continue;
            if (!withShadow && slot.Data.Name == "shadow") continue;
            foreach (var c in att.Corners)
            {
                var p = slot.Bone.LocalToWorld(c);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        return (x0, y0, x1, y1);
    }

    private static SkeletonAnimation Spawn(string name)
    {
        var anim = new SceneObject(name).AddComponent<SkeletonAnimation>();
        Assert.True(anim.Load("Monster/AssetAtlas/" + name), name);
        Assert.True(anim.SetSkin("default"), name);
        return anim;
    }

    [Fact]
    public void EveryBossStandsOnTheRoadInsideItsSizeAndOutgrowsTheOrdinaryMonsters()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        var zombie = Spawn("Zombie");
        zombie.Skeleton!.UpdateWorldTransform();
        var z = Bounds(zombie.Skeleton);
        var sizes = new List<(string, float, float)>();
        var problems = new List<string>();
        foreach (var name in Bosses())
        {
            var anim = Spawn(name);
            var sk = anim.Skeleton!;
            sk.UpdateWorldTransform();
            var b = Bounds(sk);
            float w = b.MaxX - b.MinX, h = b.MaxY - b.MinY, dw = anim.SkeletonData!.Width, dh = anim.SkeletonData.Height;
            // Feet on the road line, body about the origin, the declared size close to what is drawn
            // (the battle places the boss's HP bar and touch box by it).
            // (a ghost may hover over its shadow)
            if (b.MinY is < -12 or > 30) problems.Add($"{name}: feet at {b.MinY:0}");
            if (MathF.Abs(b.MinX + b.MaxX) / 2 > w * 0.25f) problems.Add($"{name}: off centre ({b.MinX:0} .. {b.MaxX:0})");
            if (h < dh * 0.8f || h > dh * 1.1f || w < dw * 0.7f || w > dw * 1.15f) problems.Add($"{name}: draws {w:0} x {h:0}, declares {dw} x {dh}");
            if (h < (z.MaxY - z.MinY) * 1.15f || w * h < (z.MaxX - z.MinX) * (z.MaxY - z.MinY) * 1.5f)
                problems.Add($"{name} ({w:0} x {h:0}) is not much bigger than a zombie");
            sizes.Add((name, w, h));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Distinct silhouettes: no two bosses draw the same box.
        foreach (var a in sizes)
            Assert.DoesNotContain(sizes, b => b.Item1 != a.Item1 && MathF.Abs(b.Item2 - a.Item2) < 3 && MathF.Abs(b.Item3 - a.Item3) < 3);
    }

    [Fact]
    public void EveryBossPlaysEveryAnimationToItsEndAndFallsOnTheRoad()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        var problems = new List<string>();
        foreach (var name in Bosses())
            foreach (var a in Skeletons.SkeletonBuilder.Kinds["monster"].Animations)
            {
                var anim = Spawn(name);
                anim.Skeleton!.UpdateWorldTransform();
                var standing = Bounds(anim.Skeleton);
                float headUp = anim.Skeleton.FindSlot("head")!.Bone.WorldY;
                var done = new List<string>();
                anim.State!.Complete += t => done.Add(t.Name);
                Assert.NotNull(anim.Play(a, false));
                float lowest = 0;
                for (int i = 0; i < 240 && !done.Contains(a); i++)
                {
                    e.Step(1);
                    lowest = MathF.Min(lowest, Bounds(anim.Skeleton).MinY);
                }
                if (lowest < -24) problems.Add($"{name} sinks under the road in {a} ({lowest:0})");
                if (!done.Contains(a)) problems.Add($"{name} never ends {a}");
                if (a != "dead") continue;
                // The boss dies at time scale 1; its last pose lies on the ground...
                float headDown = anim.Skeleton.FindSlot("head")!.Bone.WorldY;
                if (headDown > headUp * 0.7f) problems.Add($"{name} is still standing when dead (head at {headDown:0}, {headUp:0} standing)");
                // ...and a boss brought back (revival, the pool) stands up again in its next animation.
                var fresh = Spawn(name);
                anim.Play("running", true);
                fresh.Play("running", true);
                e.Step(30);
                var (up, ahead) = (Bounds(anim.Skeleton), Bounds(fresh.Skeleton!));
                if (MathF.Abs(up.MaxY - ahead.MaxY) > 2 || MathF.Abs(up.MinY - ahead.MinY) > 2)
                    problems.Add($"{name} keeps its fall after dying ({up.MinY:0} .. {up.MaxY:0}, fresh {ahead.MinY:0} .. {ahead.MaxY:0})");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("walking", 0.3f)]
    [InlineData("running", 0.45f)]
    [InlineData("waiting", 0.9f)]
    [InlineData("attack", 0.2f)]
    [InlineData("attack1", 0.45f)]
    [InlineData("dead", 1.6f)]
    public void EveryBossDrawsInEveryPose(string animation, float seconds)
    {
        BattleScene.WithSoftwareEngine(backend =>
        {
            BattleScene.WorldCamera();
            RenderSystem.ClearColor = Color.FromBytes(0x4a, 0x3a, 0x4a);
            var names = Bosses();
            for (int i = 0; i < names.Count; i++)
            {
                var m = Spawn(names[i]);
                m.UnitsPerPixel = 0.0048f;
                m.Transform.Position = new System.Numerics.Vector3(0.9f + (i % 4) * 1.8f, 0.3f + (i / 4) * 3.15f, 0);
                m.Play(animation, animation != "dead");
            }
            EngineCore.Step((int)(seconds * 60));
            backend.SaveScreenshot(Path.Combine(PreviewTests.PreviewDir, $"bosses-{animation}.png"));
            Assert.True(backend.Software.Triangles > names.Count * 8);
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(12)]
    public void BossFacesTheHeroAtItsTableScale(int row)
    {
        BattleScene.WithSoftwareEngine(backend =>
        {
            var name = Bosses()[row];
            var scale = float.Parse(BattleScene.TableColumns("WorldBossMonster", "fMonsterScale").ElementAt(row)[0], System.Globalization.CultureInfo.InvariantCulture);
            // Drawn at the battle's own sizes: the hero at 0.8 and the monsters' bodies at
            // BodyUnitsPerPixel design pixels per skeleton pixel times the boss lane's 1.7 x 0.88,
            // the boss times its row's scale.
            var (hero, zombie) = BattleScene.Build();
            hero.UnitsPerPixel = 0.008f;
            float body = 0.01f * MonsterTemplates.BodyUnitsPerPixel * 1.7f * 0.88f;
            zombie.UnitsPerPixel = body;
            zombie.Transform.Position = new System.Numerics.Vector3(3.5f, 8.0f, 0);
            var boss = Spawn(name);
            boss.UnitsPerPixel = body;
            boss.Transform.Position = new System.Numerics.Vector3(5.4f, 8.0f, 0);
            boss.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
            boss.Play("running", true);
            EngineCore.Step(20);
            backend.SaveScreenshot(Path.Combine(PreviewTests.PreviewDir, $"boss-stage-{name}.png"));
            Assert.True(backend.Software.Triangles > 20);
        });
    }

    public static TheoryData<string> BossNames() => new(Bosses());

    /// <summary>One boss large, in its six poses (walking, running, waiting above; attack, attack1, dead below).</summary>
    [Theory]
    [MemberData(nameof(BossNames))]
    public void EachBossPoseSheet(string name)
    {
        BattleScene.WithSoftwareEngine(backend =>
        {
            BattleScene.WorldCamera();
            RenderSystem.ClearColor = Color.FromBytes(0x4a, 0x3a, 0x4a);
            var poses = new (string Animation, float Seconds)[] { ("walking", 0.3f), ("running", 0.5f), ("waiting", 0.9f), ("attack", 0.2f), ("attack1", 0.45f), ("dead", 1.5f) };
            var monsters = new List<(SkeletonAnimation, string, float)>();
            for (int i = 0; i < poses.Length; i++)
            {
                var m = Spawn(name);
                m.UnitsPerPixel = 0.0075f;
                m.Transform.Position = new System.Numerics.Vector3(1.2f + (i % 3) * 2.4f, 4.2f + (1 - i / 3) * 3.6f, 0);
                m.Play(poses[i].Animation, poses[i].Animation != "dead");
                monsters.Add((m, poses[i].Animation, poses[i].Seconds));
            }
            // Each pose is shown at its own moment: the later poses keep running after the earlier have stopped.
            for (int frame = 0; frame <= 90; frame++)
            {
                foreach (var (m, _, s) in monsters) m.TimeScale = frame < s * 60 ? 1 : 0;
                EngineCore.Step(1);
            }
            backend.SaveScreenshot(Path.Combine(PreviewTests.PreviewDir, $"boss-{name}.png"));
            Assert.True(backend.Software.Triangles > 6 * 8);
        });
    }

    /// <summary>
    /// Every boss of the table set up through the battle's own monster template, as the boss stage
    /// makes it (its row's scale, then the set-up on the boss lane): it wears its skeleton, walks
    /// with "running" and shows its boss bar; on screen it stands at least one and a half zombies
    /// tall, and with the bar on top of it stays inside the 600 px battle. "boss-battle.png" shows
    /// a few of them over the road at their battle size.
    /// </summary>
    [Fact]
    public void EveryBossStandsInTheBattleThroughTheMonsterTemplate()
    {
        BattleScene.WithSoftwareEngine(backend =>
        {
            RenderSystem.ClearColor = Color.FromBytes(0x2b, 0x1d, 0x2e);
            var root = UIRoot.Create();
            var layer = new SceneObject("BattleLayer", root.Transform) { Layer = UIRoot.UILayer };
            layer.Transform.LocalPosition = new System.Numerics.Vector3(-360f, -380f, 0f);
            var dm = DataManager.instance;
            dm.ScreenSize = new System.Numerics.Vector2(720f, 1280f);
            dm.GameSpeed = 1f;
            dm.m_nNowWave = 1;
            var mode = dm.eGameMode;
            dm.eGameMode = DefineEnum.GameMode.Boss;
            float skydown = CommonHeader.SkydownMonsterPercent;
            CommonHeader.SkydownMonsterPercent = 0f;
            MonsterTemplates.EnsureRegistered(replace: true);
            var template = Resources.LoadTemplate(DataManager.BattleTemplatePath.Monster)!;
            MonsterObject Spawn(string model, float scale, bool boss, float x, float y)
            {
                var obj = SceneObject.Instantiate(template, layer.Transform);
                var m = obj.GetComponent<MonsterObject>()!;
                obj.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
                m.bBossMonsterFlag = boss;
                m.SetUpStat(new DefineStruct.MonsterStat
                {
                    nIndex = 1, eType = DefineEnum.MonsterType.Normal, nAtt = 10, fAttSpeed = 0.8f, fCoolTime = 2, nHp = 1000, nMove = 0,
                    nMoveAniSpeed = 0.8f, nGoldMin = 1, nGoldMax = 2, fMonsterScale = scale, strTemplateName = model,
                    strTemplateSkinName = "default", strMissileTemplateName = "",
                });
                obj.Transform.LocalPosition = new System.Numerics.Vector3(x, y, obj.Transform.LocalPosition.Z);
                return m;
            }
            try
            {
                var rows = BattleScene.TableColumns("WorldBossMonster", "strTemplateName", "fMonsterScale")
                    .Select(r => (Name: r[0], Scale: float.Parse(r[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
                // Design pixels a skeleton pixel of the monster's body covers on screen.
                static float Height(MonsterObject m)
                {
                    var body = m.SceneObject.GetComponentInChildren<SkeletonAnimation>()!;
                    return body.SkeletonData!.Height * body.UnitsPerPixel * body.Transform.LossyScale.Y;
                }
                var zombie = Spawn("Zombie", 1f, false, 60f, 0f);
                float zombieHeight = Height(zombie);
                var problems = new List<string>();
                var shown = new[] { 0, 6, 12 };
                for (int i = 0; i < rows.Count; i++)
                {
                    var m = Spawn(rows[i].Name, rows[i].Scale, true, 230f + Math.Max(0, Array.IndexOf(shown, i)) * 215f, 0f);
                    var anim = m.SceneObject.GetComponentInChildren<SkeletonAnimation>();
                    if (anim?.SkeletonData == null) { problems.Add($"{rows[i].Name}: no skeleton through the template"); continue; }
                    if (anim.State?.GetCurrent(0)?.Animation.Name != "running") problems.Add($"{rows[i].Name} does not walk with running");
                    if (m.BossHPObject is not { ActiveSelf: true }) problems.Add($"{rows[i].Name} shows no boss bar");
                    float h = Height(m);
                    if (h < zombieHeight * 1.5f || h > 440) problems.Add($"{rows[i].Name} is {h:0} px tall in the battle (a zombie {zombieHeight:0})");
                    if (!shown.Contains(i)) m.SceneObject.SetActive(false);
                }
                EngineCore.Step(20);
                backend.SaveScreenshot(Path.Combine(PreviewTests.PreviewDir, "boss-battle.png"));
                Assert.True(problems.Count == 0, string.Join("\n", problems));
            }
            finally
            {
                CommonHeader.SkydownMonsterPercent = skydown;
                dm.eGameMode = mode;
            }
        });
    }
}
