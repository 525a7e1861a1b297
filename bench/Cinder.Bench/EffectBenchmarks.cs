using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using E = Cinder.Game.State.DefineEnum.EffectType;

namespace Cinder.Bench;

/// <summary>
/// The effect service at battle rate, headless: one round of the pooled hits and numbers a shot
/// causes (the monster's number, the gun hit, blood, the fairy's number), and a whole frame of a
/// busy battle with six such rounds, their particles simulated and the frame recorded.
/// </summary>
[MemoryDiagnoser]
public class EffectBenchmarks
{
    private EffectManager _fx = null!;
    private Transform _monster = null!;
    private long _n;

    [GlobalSetup]
    public void Setup()
    {
        EngineCore.Reset(new HeadlessBackend(1.0 / 60.0));
        Rng.Seed(1);
        new SceneObject("Camera").AddComponent<Camera>();
        var root = UIRoot.Create();
        new SceneObject("DamageEffectPanel", root.Transform).AddComponent<UIPanel>();
        var layer = new SceneObject("ParticleParent");
        layer.Transform.LocalScale = new Vector3(1f / 640f, 1f / 640f, 1);
        _monster = new SceneObject("Monster", layer.Transform).Transform;
        _monster.LocalPosition = new Vector3(100, 60, 0);
        DataManager.instance.ScreenSize = new Vector2(720, 1280);
        _fx = EffectManager.instance;
        _fx.EffectInitialize();
        _ = Util.instance;
        for (int i = 0; i < 120; i++) { Round(); EngineCore.RunFrame(); }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineCore.Reset();

    private void Round()
    {
        _n++;
        _fx.HudEffect(E.DamageText, _monster, -_n, false);
        _fx.PlayEffect(E.GunMissileEffect, _monster, _monster);
        _fx.PlayEffect(E.BloodEffect, _monster, _monster);
        _fx.HudEffect(E.MonsterFairyDamageText, _monster, -_n, false);
    }

    [Benchmark(Description = "one shot's pooled hit, blood and two numbers")]
    public void PooledRound() => Round();

    [Benchmark(Description = "a busy battle frame: six shots, particles, recorded drawing")]
    public void BusyFrame()
    {
        for (int i = 0; i < 6; i++) Round();
        EngineCore.RunFrame();
    }
}
