/*
 * Times engine frames of a staged monster battle, first on the headless backend and then, if a
 * display is usable, in a Raylib window, and prints both rows as one table. Each row resets the
 * engine onto its backend before a new Battle is built, because the battle fills the shared
 * DataManager and creates its objects in the current scene. After that nothing calls the battle
 * directly: EngineCore.RunFrame updates the Director component, which shoots monsters, asks the
 * battle for replacements and keeps the hero's HP up.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder.Bench;

/// <summary>
/// A battle of 30 pooled monsters from the real template: they walk in on world1, hold and hit a
/// stand-in hero, are shot one at a time and come back as new spawns, so the field stays full.
/// <c>dotnet run -c Release --project bench/Cinder.Bench -- monster-frames [frames]</c>; the window
/// rows need a display (xvfb-run).
/// </summary>
public static class MonsterBattleScenario
{
    /// <summary>
    /// Sets the opening spawn count and the level the Director refills to; the pool holds twice as
    /// many objects, 60.
    /// </summary>
    public const int Monsters = 30;

    public static int Run(string[] args)
    {
        // A missing, non-numeric, zero or negative count falls back to 1200.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 1200;
        var rows = new List<BenchRow>();
        var headless = new HeadlessBackend();
        EngineCore.Reset(headless);
        var battle = new Battle();
        // Headless gets three times the frames, 3600 by default. The note is evaluated after the
        // timed loop, so its death count also covers the 120 warm-up frames.
        rows.Add(Measure.EngineFrames($"headless: {Monsters} monsters fighting, recorded", 120, frames * 3,
            () => $"{battle.Deaths} deaths, {headless.Recorder.LastFrameCommandCount} draw commands"));
        EngineCore.Reset();

        // Without a usable display the headless row is still printed and the exit code stays 0.
        if (RaylibBackend.DisplayProblem() is { } problem)
        {
            Console.WriteLine($"window rows skipped: {problem}");
        }
        else
        {
            var window = new RaylibBackend();
            EngineCore.Reset(window);
            Time.TargetFrameRate = 0;
            var shown = new Battle();
            rows.Add(Measure.EngineFrames($"window: {Monsters} monsters fighting", 60, frames,
                () => $"{shown.Deaths} deaths, {window.RaylibRenderer.BatchBreaksLastFrame} texture or primitive changes a frame"));
            EngineCore.Reset();
        }
        Measure.Print("Monster battle frames", rows);
        return 0;
    }

    private sealed class Battle
    {
        private readonly DataManager _dm = DataManager.instance;
        private readonly Transform _layer;
        private int _serial;
        public int Deaths => _dm.m_nWaveinDieMonsterCount;

        public Battle()
        {
            // A fixed seed starts both rows' battles from the same random sequence.
            Rng.Seed(7);
            var root = UIRoot.Create();
            var panel = new SceneObject("Background", root.Transform).AddComponent<UIPanel>();
            var picture = new SceneObject("Picture", panel.Transform).AddComponent<UISprite>();
            picture.Atlas = UIAtlas.Load("Background/world1");
            picture.SpriteName = "world1_3";
            picture.MakePixelPerfect();
            picture.Transform.LocalPosition = new Vector3(0, 640 - picture.Height / 2f, 0);
            _layer = new SceneObject("BattleLayer", root.Transform) { Layer = UIRoot.UILayer }.Transform;
            // Shifts the layer half the 720 screen width left, so layer X 0 to 720 spans -360 to
            // 360 under the root.
            _layer.LocalPosition = new Vector3(-360f, 40f, 0f);

            _dm.ScreenSize = new Vector2(720f, 1280f);
            _dm.GameSpeed = 1f;
            _dm.m_nNowWave = 5;
            _dm.m_nWaveInMaxMonsterCount = int.MaxValue;
            _dm.m_nWaveinDieMonsterCount = 0;
            _dm.HeroManager.Clear();
            _dm.HeroManager.Add(new StandInHero());
            MonsterTemplates.EnsureRegistered(replace: true);
            var template = Resources.LoadTemplate(DataManager.BattleTemplatePath.Monster)!;
            // The pool must be filled before the first Spawn. Its objects start inactive, since
            // the Director counts active ones as alive.
            _dm.MonsterPoolArray = Enumerable.Range(0, Monsters * 2).Select(_ =>
            {
                var o = SceneObject.Instantiate(template, _layer);
                o.SetActive(false);
                return new DefineStruct.MonsterPoolObject { mObject = o };
            }).ToArray();
            _dm.MonsterPoolIndex = 0;
            // Staggers the opening monsters from X 300 to 822, so they don't arrive together.
            for (int i = 0; i < Monsters; i++) Spawn(300f + i * 18f);
            new SceneObject("Director").AddComponent<Director>().Battle = this;
        }

        private static readonly string[] Kinds = ["Zombie", "FastZombie", "BigZombie", "ShieldZombie", "PoisonZombie", "GhostZombie"];

        /// <summary>
        /// Does nothing when the pool yields no object; the serial is not used up, and the Director
        /// tries again next frame. Without an x, the monster stays where its setup left it.
        /// </summary>
        public void Spawn(float? x = null)
        {
            var obj = _dm.GetMonsterObject();
            if (obj == null) return;
            obj.SetActive(true);
            obj.Transform.LocalScale = Vector3.One;
            var m = obj.GetComponent<MonsterObject>()!;
            // Incremented before use, so the first monster has serial 1 and takes Kinds[1],
            // FastZombie; serial 6 wraps round to Zombie.
            m.UnitCreateNumber = ++_serial;
            m.bBossMonsterFlag = false;
            m.CrazySetting();
            m.SetUpStat(new DefineStruct.MonsterStat
            {
                nIndex = _serial % 17, nAtt = 20, fAttSpeed = 1, fCoolTime = 1.2f, nHp = 300, nMove = 13.8f, nMoveAniSpeed = 1,
                nGoldMin = 1, nGoldMax = 2, fMonsterScale = 1, strTemplateName = Kinds[_serial % Kinds.Length],
                strTemplateSkinName = "default", strMissileTemplateName = "",
            });
            m.HeroRect = new Vector4(90f, 40f, 210f, 240f);
            if (x is { } at) m.Transform.LocalPosition = new Vector3(at, m.Transform.LocalPosition.Y, m.Transform.LocalPosition.Z);
            _dm.MonsterManager.Add(m);
        }

        /// <summary>Shoots the nearest monster every 0.05 s and keeps the field at 30.</summary>
        private sealed class Director : Component
        {
            public Battle Battle = null!;
            private float _clock;

            protected override void OnUpdate()
            {
                var dm = Battle._dm;
                _clock += Time.DeltaTime;
                // The clock restarts at zero and drops any overshoot, so there is at most one shot
                // a frame: with 0.02 s frames, shots come every 0.06 s.
                if (_clock >= 0.05f)
                {
                    _clock = 0f;
                    MonsterObject? target = null;
                    // Nearest means the smallest X below 500. The hit waits until the loop ends,
                    // so a death that changes the list can't disturb the enumeration.
                    foreach (var m in dm.MonsterManager)
                        if (m is MonsterObject mo && mo.Transform.LocalPosition.X < 500f && (target == null || mo.Transform.LocalPosition.X < target.Transform.LocalPosition.X))
                            target = mo;
                    target?.DamageMonster(DefineEnum.HeroAttackMethodType.Gun, 120, false, false);
                }
                int alive = 0;
                foreach (var e in dm.MonsterPoolArray)
                    if (e.mObject is { ActiveSelf: true }) alive++;
                // Adds at most one monster a frame, so three deaths together take three frames to
                // refill.
                if (alive < Monsters) Battle.Spawn();
                // Refilled every frame so that the monsters' hits don't wear the hero down over a
                // long run.
                dm.HeroManager[0].Stat.HP = 1_000_000_000;
            }
        }
    }

    private sealed class StandInHero : IHero
    {
        public TQStatus Stat { get; } = new() { HP = 1_000_000_000, HPMax = 1_000_000_000, CharacterState = DefineEnum.CharacterState.MOVE };
        public void ResetCondition() { }
        public void SetSeatSkin(string skinName) { }
    }
}
