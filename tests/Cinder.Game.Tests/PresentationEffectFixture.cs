using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// A headless engine with the two effect layers a game view provides (the number panel of the UI and
/// the world effect layer, whose local units are design pixels), a world camera, and the effect
/// service built over them. Frames are 1/60 s; the fixed step is 0.02 s.
/// </summary>
public sealed class EffectWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new();
    public readonly EffectManager Fx;
    public readonly UIRoot Root;
    public readonly Transform Panel;
    public readonly Transform Layer;

    public EffectWorld(float screenWidth = 720)
    {
        Rng.Seed(11);
        new SceneObject("Camera").AddComponent<Camera>();
        Root = UIRoot.Create();
        var panel = new SceneObject("DamageEffectPanel", Root.Transform);
        panel.AddComponent<UIPanel>().Depth = 50;
        Panel = panel.Transform;
        var layer = new SceneObject("ParticleParent");
        layer.Transform.LocalScale = new Vector3(1f / 640f, 1f / 640f, 1);
        Layer = layer.Transform;
        DataManager.instance.ScreenSize = new Vector2(screenWidth, 1280);
        Fx = EffectManager.instance;
        Fx.EffectInitialize();
    }

    public DataManager Dm => DataManager.instance;

    /// <summary>An object on the effect layer at a local position (a monster or the hero).</summary>
    public Transform Actor(string name, Vector3 local)
    {
        var o = new SceneObject(name, Layer);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    /// <summary>An object where the game view keeps its battle actors: under a UI root, in design units about the screen centre.</summary>
    public Transform ScreenActor(string name, Vector3 local)
    {
        var o = new SceneObject(name, Root.Transform);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    /// <summary>A game view whose special-ability anchor stands on the effect layer at <paramref name="local"/>.</summary>
    public FakeBattleView Thrower(Vector3 local)
    {
        var view = new FakeBattleView(new FakeGameView());
        view.SpecialAbilityPos!.SetParent(Layer, false);
        view.SpecialAbilityPos.LocalPosition = local;
        return view;
    }

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Steps until <paramref name="seconds"/> of frames have passed.</summary>
    public void Run(float seconds) => Engine.Step((int)MathF.Round(seconds * 60f));

    public void Dispose() => Engine.Dispose();
}
