using System.Diagnostics;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;

namespace Cinder.Bench;

/// <summary>A walking zombie that the hero's side shoots; every tenth hit it drops coins and starts again at the right.</summary>
internal sealed class BenchTarget : Component, IMonster
{
    public TQStatus Stat { get; } = new();
    public int UnitCreateNumber { get; set; }
    public bool isTrigger => false;
    private int _hits;

    public Vector4 MonsterRect
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector4(p.X + 280, p.Y + 640, p.X + 440, p.Y + 860);
        }
    }

    public Transform Monstertransform => Transform;
    public void DamageMonster(float fAttackDamage, bool isCritical, bool OnshotFlag, bool FairyCritical) => Hit();
    public void DamageMonster(DefineEnum.HeroAttackMethodType eAttackMethod, long fAttDamage, bool isCritical, bool BonusMissile) => Hit();
    public void Freeze() { }
    public void Emergency(float time) { }
    public void Pause(bool flag) { }
    public void SetUpStat(DefineStruct.MonsterStat stat) { }

    private void Hit()
    {
        if (++_hits < 2) return;
        _hits = 0;
        var p = Transform.LocalPosition;
        DataManager.instance.CreateCoin(new Vector3((p.X) / 640f, (p.Y + 100) / 640f, 0), 200, 0, false);
        Transform.LocalPosition = new Vector3(330, p.Y, p.Z);
    }

    protected override void OnUpdate()
    {
        var p = Transform.LocalPosition;
        float x = p.X - 40f * Time.DeltaTime;
        Transform.LocalPosition = new Vector3(x < -100 ? 330 : x, p.Y, p.Z);
    }
}

/// <summary>
/// A bare stand-in of the hero's side, built without the game view (no HUD, no pages, stand-in
/// targets): the quick loop for the launchers' bytes. The busy battle the goals speak of is
/// <see cref="BusyBattle"/> (<c>busy</c>, and the <c>goals</c> table).
/// What it builds: the scrolling strip, the hero firing and healing, 30 walking
/// zombies, the attacker fairy and ten mini drones firing, and the coins they drop flying to the
/// counter (about 80 in the air). Headless it reports the time of one simulated hour and the
/// gen-2 collections of ten simulated minutes; in the window, the frame time split into update and
/// draw. <c>hero-battle [headless|window] [frames]</c>.
/// </summary>
public static class HeroBattleScenario
{
    private static readonly DateTime Epoch = new(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);

    public static int Run(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "headless";
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 600;
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        return mode == "window" ? Window(frames) : Headless();
    }

    private static void Build()
    {
        Time.UtcNowSource = () => Epoch.AddSeconds(Time.RealtimeSinceStartup);
        RenderSystem.ClearColor = Color.FromBytes(0x2b, 0x1d, 0x2e);
        var root = UIRoot.Create();
        var dm = DataManager.instance;
        dm.ScreenSize = new Vector2(720, 1280);
        // A returning player past the tutorial: no welcome and no tutorial step over the battle.
        dm.m_bFirstPlayFlag = false;
        dm.m_nTutorialProgress = 16;
        Util.instance.GameScreenRect = new Vector4(0, 0, 720, 1280);
        for (int i = 0; i < (int)DefineEnum.SkillType.Max; i++) dm.m_vHeroSkillData.Add(new DefineStruct.HeroSkillData { nIndex = i });
        for (var d = DefineEnum.MiniDroneType.MiniDrone1; d < DefineEnum.MiniDroneType.MiniDroneMax; d++)
            dm.m_vDroneInfoList[d] = new DefineStruct.DronelInfo { eDroneType = d, bDroneUnlockFlag = true, nDroneLevel = 1 + (int)d * 20 };

        var battle = new SceneObject("Battle", root.Transform).AddComponent<UIPanel>();
        var stripObject = new SceneObject("Background", battle.Transform);
        stripObject.Transform.LocalPosition = new Vector3(-360, 340, 0);
        var strip = stripObject.AddComponent<BackgroundManager>();
        var atlas = UIAtlas.Load("Background/world1");
        for (int i = 0; i < 2; i++)
        {
            var panel = new SceneObject("Panel" + i, stripObject.Transform);
            var sprite = panel.AddComponent<UISprite>();
            sprite.Atlas = atlas;
            sprite.Pivot = UIPivot.Left;
            sprite.SetSize(720, 600);
            strip.BackgroundTransform[i] = panel.Transform;
            strip.BackgroundObjectRenderer[i] = sprite;
        }

        var viewObject = new SceneObject("GameView", battle.Transform);
        var view = viewObject.AddComponent<GameMain>();
        // The view's own pools and actors' parent, brought to the view's origin.
        foreach (var t in new[] { view.MissilePool!, view.CharacterParent!, view.MonsterPoolParent! })
        {
            t.SetParent(viewObject.Transform, false);
            t.LocalPosition = Vector3.Zero;
        }
        if (view.LandShootPos is { } land) land.LocalPosition = Vector3.Zero; // shots with nothing to aim at land at the layer's origin
        var coins = new SceneObject("Coins", viewObject.Transform);
        coins.Transform.LocalScale = new Vector3(640f, 640f, 1f); // world units inside the battle layer
        dm.CoinParent = coins.Transform;
        view.AttackerFairy!.SetParent(viewObject.Transform, false);
        view.AttackerFairy.LocalPosition = new Vector3(-260, 300, 0);
        for (int i = 0; i < view.MiniDroneObjects.Length; i++)
        {
            var drone = view.MiniDroneObjects[i]!;
            drone.Transform.SetParent(viewObject.Transform, false);
            drone.Transform.LocalPosition = new Vector3(-320 + i * 22, 380 - (i % 3) * 30, 0);
        }
        strip.InitBackground();
        strip.ChangeBackground(1);

        dm.GameSpeed = 1.2f;
        var heroSide = view.GetComponent<IHeroBattle>()!;
        var controller = view.GetComponent<IHeroController>()!;
        // The view sets itself up on its first frames (its own hero, pools and wave) and ends its
        // loading in the lobby. Then its own loops stop (they would run the wave table), the scene
        // is put in (the hero, the pools, the targets) and drives the hero's side itself: the shot
        // and heal attempts every fixed step, the drones and the fairy every frame.
        bool armed = false;
        void Arm()
        {
            if (armed || !view.LoadingCompleteFlag) return;
            armed = Armed = true;
            view.Enabled = false;
            // The battle shows as in a wave: the lobby goes and the growth tabs slide away.
            view.LobbyParent?.SetActive(false);
            view.LobbyBackground?.SetActive(false);
            view.ClickHideTab();
            HeroTemplates.EnsureRegistered();
            // The hero's own skeleton, sorted over the widgets as the zombies are: the game view's
            // template under this path draws it as a widget of the view's battle panel, which the
            // view's background covers once the actors' parent is brought out here.
            var hero = HeroTemplates.NewHero(view.CharacterParent);
            hero.Transform.LocalPosition = new Vector3(-190, 60, 0);
            dm.HeroManager.Clear();
            dm.HeroManager.Add(hero);
            Cinder.Game.Battle.BattleObjects.For(dm).StorageInitialize();

            for (int i = 0; i < 30; i++)
            {
                var o = new SceneObject("Zombie" + i, view.MonsterPoolParent) { Layer = UIRoot.UILayer };
                o.Transform.LocalPosition = new Vector3(-60 + (i % 10) * 40, 40 + (i / 10) * 18, 0);
                var skeleton = o.AddComponent<SkeletonAnimation>();
                skeleton.UnitsPerPixel = 0.7f;
                skeleton.SortingLayer = HeroTemplates.SkeletonSortingLayer;
                skeleton.Load("Monster/AssetAtlas/Zombie");
                skeleton.Play("walking", true, 0.9f + (i % 5) * 0.05f);
                var target = o.AddComponent<BenchTarget>();
                target.UnitCreateNumber = i + 1;
                target.Stat.HP = target.Stat.HPMax = 1_000_000;
                dm.MonsterManager.Add(target);
            }

            var s = hero.Stat;
            s.HP = s.HPMax = 1_000_000;
            s.Att = s.BasicAtt = 100;
            s.AttSpeed = 1f;
            dm.GameSpeed = 1.2f;
            dm.m_eGameState = DefineEnum.GameState.PLAY;
            hero.AnimationPlayRun();
            view.GetComponent<IWaveDirector>()!.ScreenInMonster = true;
        }
        EngineCore.FixedStepped += () =>
        {
            Arm();
            if (!armed) return;
            float tick = Time.FixedDeltaTime * dm.GameSpeed;
            dm.mTouchAttackTime += tick;
            controller.TouchHealTime += tick;
            view.AttackTouchProcess();
            view.HealTouchProcess();
        };
        EngineCore.LateFrame += () =>
        {
            if (!armed) return;
            long before = GC.GetAllocatedBytesForCurrentThread();
            float plus = Time.DeltaTime * dm.GameSpeed;
            view.MiniDroneUpdate(plus);
            heroSide.AttackerFairyUpdate(plus);
            DroneBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        };
    }

    private static int Shots(DataManager dm) => dm.vHeroMissileStorage.Storage.Sum(m => m?.Launches ?? 0);

    /// <summary>Bytes the drones' and the fairy's firing allocated (the launchers' share of a frame).</summary>
    internal static long DroneBytes;

    /// <summary>The scene is in and driven (the view's loading is over).</summary>
    private static bool Armed;

    /// <summary>Frames until the scene is in, then <paramref name="settle"/> more.</summary>
    private static void WarmUp(int settle)
    {
        for (int i = 0; i < 3000 && !Armed; i++) EngineCore.RunFrame();
        if (!Armed) throw new InvalidOperationException("the game view never finished its loading");
        EngineCore.Step(settle);
    }

    private static int CoinsInAir() => DataManager.instance.vCoinStorage.Storage.Count(c => c != null && c.SceneObject.ActiveSelf);

    private static int Headless()
    {
        var backend = new HeadlessBackend();
        EngineCore.Reset(backend);
        Build();
        WarmUp(450);
        int hourFrames = 60 * 60 * 60;
        int tenMinutes = 60 * 60 * 10;
        GC.Collect();
        int gen2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int peakCoins = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < hourFrames; i++)
        {
            EngineCore.RunFrame();
            if (i == tenMinutes)
            {
                gen2 = GC.CollectionCount(2) - gen2;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
            if (i % 600 == 0) peakCoins = Math.Max(peakCoins, CoinsInAir());
        }
        sw.Stop();
        var dm = DataManager.instance;
        Console.WriteLine("| busy hero battle, headless | value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| one simulated hour ({hourFrames} frames) | {sw.Elapsed.TotalSeconds:0.0} s (goal: at most 20 s) |");
        Console.WriteLine($"| mean frame | {sw.Elapsed.TotalMilliseconds / hourFrames:0.000} ms |");
        Console.WriteLine($"| bytes allocated per frame, first 10 min | {bytes / (double)tenMinutes:0.0} (goal: under 1024) |");
        Console.WriteLine($"| gen-2 collections in 10 simulated minutes | {gen2} (goal: none) |");
        Console.WriteLine($"| of which the drone and fairy launches, per frame | {DroneBytes / (double)(hourFrames + 600):0.0} |");
        Console.WriteLine($"| coins in the air (peak of samples) | {peakCoins} |");
        Console.WriteLine($"| gold paid | {dm.m_nGold:N0} |");
        int fairyShots = dm.vBonusMissileStorage.Storage.Sum(m => m?.Launches ?? 0), droneShots = dm.vMiniDroneMissileStorage.Storage.Sum(m => m?.Launches ?? 0);
        Console.WriteLine($"| shots: hero, fairy, mini drones | {Shots(dm):N0}, {fairyShots:N0}, {droneShots:N0} |");
        if (Shots(dm) == 0 || fairyShots == 0 || droneShots == 0)
        {
            Console.Error.WriteLine("the scene did not hold a shooting hero: the figures above measure an idle battle");
            EngineCore.Reset();
            return 1;
        }
        if (Environment.GetEnvironmentVariable("CINDER_BENCH_ALLOC") is { Length: > 0 })
        {
            var hero = (HeroObject)dm.HeroManager[0];
            var view = (GameMain)dm.GM!;
            long Bytes(Action a)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 1000; i++) a();
                return (GC.GetAllocatedBytesForCurrentThread() - b0) / 1000;
            }
            var coin = dm.vCoinStorage.GetStorageObject()!;
            Console.WriteLine($"| bytes per coin: toggle {Bytes(() => { coin.SceneObject.SetActive(false); coin.SceneObject.SetActive(true); })}, reparent {Bytes(() => coin.Transform.SetParent(dm.CoinParent, false))}, init {Bytes(() => coin.Init(DefineEnum.CoinGetType.None, false))} |");
            Console.WriteLine($"| bytes per call: AddGold {Bytes(() => dm.AddGold(1))}, CreateCoin {Bytes(() => dm.CreateCoin(Vector3.Zero, 200, 0, false))}, AttackAnimation {Bytes(hero.AttackAnimation)}, AnimationPlayRun {Bytes(hero.AnimationPlayRun)}, CreateHeroMissile {Bytes(Cinder.Game.Battle.BattleObjects.For(dm).CreateHeroMissile)}, CreateBonusMissile {Bytes(() => Cinder.Game.Battle.BattleObjects.For(dm).CreateBonusMissile(Vector3.Zero))}, HealTouch {Bytes(() => { view.GetComponent<IHeroController>()!.TouchHealTime = 1; hero.Stat.HP = 1; view.HealTouchProcess(); })} |");
        }
        EngineCore.Reset();
        return 0;
    }

    private static int Window(int frames)
    {
        if (RaylibBackend.DisplayProblem() is { } problem) { Console.Error.WriteLine(problem + " (run under xvfb-run)"); return 1; }
        var backend = new RaylibBackend(new RaylibWindowOptions { Width = 720, Height = 1280 });
        EngineCore.Reset(backend);
        Time.TargetFrameRate = 0;
        Build();
        WarmUp(60);
        var sw = new Stopwatch();
        double updateMs = 0, drawMs = 0;
        double mark = 0;
        EngineCore.BeforeRender += () => mark = sw.Elapsed.TotalMilliseconds;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            EngineCore.RunFrame();
            double total = sw.Elapsed.TotalMilliseconds;
            times[i] = total;
            updateMs += mark;
            drawMs += total - mark;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (Environment.GetEnvironmentVariable("CINDER_BENCH_SHOT") is { Length: > 0 } shot) backend.SaveScreenshot(shot);
        Array.Sort(times);
        Console.WriteLine("| busy hero battle, window 720x1280 | frames | mean ms | p95 ms | update ms | draw ms | bytes/frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        Console.WriteLine($"| Raylib under Xvfb | {frames} | {times.Average():0.00} | {times[(int)(frames * 0.95)]:0.00} | {updateMs / frames:0.00} | {drawMs / frames:0.00} | {allocated / frames} |");
        EngineCore.Reset();
        return 0;
    }
}
