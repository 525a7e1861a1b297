/*
 * Tests effects by building a small scene inside a fresh HeadlessEngine, stepping a chosen number
 * of frames and reading counts, positions or the recorder's draw commands. Expected values come
 * from frame arithmetic: n steps are n/60 s, so step counts are picked to land just before or
 * after an event. The random generator and the time scale are static, so a test that depends on
 * them seeds the one and puts the other back to 1. Drawing checks need a camera in the scene, and
 * vertex positions are read in design pixels.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Effects;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>Particle systems, sprite-frame animators and their controllers, stepped headless at 60 frames a second.</summary>
public class EffectsTests
{
    /// <summary>
    /// The sprite covers its whole texture, which takes four bytes a pixel; the pixels stay zero
    /// because the tests look at vertices, names and counts instead.
    /// </summary>
    private static Sprite Frame(string name, int w = 32, int h = 32) =>
        new(name, new Texture(name, w, h, new byte[w * h * 4]), new RectF(0, 0, w, h));

    /// <summary>
    /// The object is switched off before the component is added, so the settings from the callback
    /// are in place when activation starts the system. Added to an active object, it would start
    /// before its bursts and lifetimes were set.
    /// </summary>
    private static ParticleSystem System(Action<ParticleSystem> set, bool active = true)
    {
        var o = new SceneObject("Particles");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        set(ps);
        if (active) o.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_plays_when_shown_ages_out_and_a_stopped_system_lets_its_particles_finish()
    {
        using var e = new HeadlessEngine();
        Rng.Seed(1);
        var ps = System(p => { p.Bursts.Add(new ParticleBurst(0, 12)); p.StartLifetime = new FloatRange(0.5f, 0.5f); p.Duration = 1f; });
        Assert.True(ps.IsPlaying);
        // The burst at time 0 comes out on activation itself, before any step.
        Assert.Equal(12, ps.ParticleCount);
        // The lifetime of 0.5 s is 30 frames: at 29 steps all twelve still live, at 31 none does.
        // Staying one frame clear of the limit keeps rounding out of the result.
        e.Step(29);
        Assert.Equal(12, ps.ParticleCount);
        e.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying); // still within its duration
        // This makes 62 frames, past the duration of 60, with no particle left: both are needed
        // before the system stops being alive.
        e.Step(31);
        Assert.False(ps.IsAlive);

        // stop keeps the live ones, stop with clear drops them, a play starts the bursts again
        ps.Play();
        Assert.Equal(12, ps.ParticleCount);
        ps.Stop();
        e.Step(10);
        Assert.Equal(12, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        // Stop was called twice but counts once: neither the call on a system already stopped nor
        // running out of duration adds to StopCount.
        Assert.Equal((3, 1), (ps.PlayCount, ps.StopCount)); // shown, then played twice
    }

    [Fact]
    public void A_rate_emits_evenly_over_the_duration_and_a_looping_system_goes_on()
    {
        using var e = new HeadlessEngine();
        var once = System(p => { p.RateOverTime = 30; p.Duration = 1f; p.StartLifetime = new FloatRange(5, 5); });
        var loop = System(p => { p.RateOverTime = 30; p.Duration = 1f; p.Looping = true; p.StartLifetime = new FloatRange(0.2f, 0.2f); p.Bursts.Add(new(0.5f, 4)); });
        e.Step(30);
        // Half a second at 30 a second gives 15, with one either way for rounding; the 5 s
        // lifetime keeps all of them alive to be counted.
        Assert.InRange(once.ParticleCount, 14, 16);
        e.Step(60);
        Assert.InRange(once.EmittedTotal, 29, 31);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        // Emissions are counted here, not live particles, since those die after 0.2 s. The bursts
        // fall at 0.5 s and, in the second pass, at 1.5 s, which is the last frame stepped.
        Assert.InRange(loop.EmittedTotal, 44 + 8, 46 + 8); // 1.5 s at 30 a second and two bursts
    }

    [Fact]
    public void Particles_move_in_their_cone_fall_with_gravity_and_respect_the_cap()
    {
        using var e = new HeadlessEngine();
        Rng.Seed(5);
        var ps = System(p =>
        {
            p.Bursts.Add(new ParticleBurst(0, 50));
            p.MaxParticles = 20;
            p.StartSpeed = new FloatRange(100, 100);
            p.Direction = 0; p.Spread = 20; // rightwards within 10 degrees
            p.Gravity = new Vector2(0, -1000);
            p.StartLifetime = new FloatRange(1, 1);
        });
        // The cap of 20 cuts the burst of 50.
        Assert.Equal(20, ps.ParticleCount);
        e.Step(12);
        foreach (var p in ps.Particles)
        {
            // 12 frames are 0.2 s, so speed 100 covers 20 units, or 19.7 along x at the cone's 10
            // degree edge.
            Assert.InRange(p.Position.X, 15, 21);
            // The steepest upward start adds only about 3.5 (100 x sin 10° x 0.2) to a fall of
            // about 20, so even that particle ends below -15.
            Assert.True(p.Position.Y < -15, $"y {p.Position.Y}"); // about 1000 x 0.2² / 2 down
        }
        // the engine's time scale 0 freezes them
        var before = ps.Particles[0].Position;
        Time.TimeScale = 0;
        e.Step(5);
        Assert.Equal(before, ps.Particles[0].Position);
        // The scale is static, so it is set back before anything else runs.
        Time.TimeScale = 1;
        // a hidden system forgets its particles
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_draw_the_same_particles()
    {
        // Each run has its own engine and seeds it before the system exists, so both draw the same
        // random numbers from the same point.
        ulong Run()
        {
            using var e = new HeadlessEngine();
            Rng.Seed(42);
            new SceneObject("Camera").AddComponent<Camera>();
            System(p => { p.RateOverTime = 40; p.Spread = 360; p.StartSize = new FloatRange(0.05f, 0.1f); p.Sprite = Frame("dot"); p.AngularVelocity = new FloatRange(-90, 90); });
            e.Step(20);
            // 20 frames at 40 a second emit about 13 particles of 6 vertices each. Requiring ten
            // quads keeps the hash comparison from passing on two empty frames.
            Assert.Contains(e.Recorder.Commands, c => c.Kind == DrawCommandKind.Triangles && c.VertexCount >= 6 * 10);
            return e.Recorder.Hash();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void An_animator_plays_its_frames_holds_the_last_and_restarts_on_a_new_controller()
    {
        using var e = new HeadlessEngine();
        new SceneObject("Camera").AddComponent<Camera>();
        var frames = new[] { Frame("a"), Frame("b"), Frame("c") };
        var once = new AnimationController("once", frames, frameRate: 10);
        var looped = new AnimationController("looped", frames, frameRate: 10, loop: true);
        var o = new SceneObject("Hit");
        var a = o.AddComponent<SpriteAnimator>();
        a.Controller = once;
        // Setting the controller shows its first frame at once, without a step.
        Assert.Equal("a", a.CurrentFrame!.Name);
        // At 10 frames a second each frame lasts 0.1 s, so 0.117 s is inside the second one.
        e.Step(7); // 0.117 s
        Assert.Equal("b", a.CurrentFrame!.Name);
        e.Step(60);
        Assert.Equal("c", a.CurrentFrame!.Name);
        Assert.False(a.IsPlaying);

        a.Controller = looped;
        Assert.Equal(0, a.FrameIndex);
        // One pass takes 0.3 s, which leaves 0.117 s of the second pass: frame 1 again.
        e.Step(25); // 0.417 s: the second pass's frame 1
        Assert.Equal("b", a.CurrentFrame!.Name);
        Assert.True(a.IsPlaying);
        Assert.Equal(2, a.ControllerChanges);
        Assert.Contains(e.Recorder.Commands, c => c.Kind == DrawCommandKind.Triangles && c.VertexCount == 6);

        // showing it again starts from the first frame
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(0, a.FrameIndex);
        a.Controller = null;
        Assert.Null(a.CurrentFrame);
    }

    [Fact]
    public void Controllers_are_found_by_path_and_a_missing_one_is_null()
    {
        using var e = new HeadlessEngine();
        int built = 0;
        AnimationController.Register("Test/Hit_1", () => { built++; return new AnimationController("Test/Hit_1", [Frame("x")]); });
        var c = AnimationController.Load("Test/Hit_1");
        // Both loads share one instance, so the factory counted by built has run once.
        Assert.Same(c, AnimationController.Load("Test/Hit_1"));
        Assert.Equal(1, built);
        Assert.Null(AnimationController.Load("Test/Hit_2"));
        Assert.True(AnimationController.IsRegistered("Test/Hit_1"));
        Assert.Equal(0.1f / 1.2f, c!.Length, 4); // one frame at 12 a second
    }

    [Fact]
    public void A_sprite_renderer_draws_its_sprite_at_its_size_in_design_space()
    {
        using var e = new HeadlessEngine();
        new SceneObject("Camera").AddComponent<Camera>();
        var o = new SceneObject("Grenade");
        o.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Frame("g", 64, 32);
        r.Size = new Vector2(0.1f, 0.05f);
        e.Step();
        var draw = Assert.Single(e.Recorder.Commands, c => c.Kind == DrawCommandKind.Triangles);
        var xs = Enumerable.Range(draw.VertexStart, draw.VertexCount).Select(i => e.Recorder.Vertices[i].Position.X).ToList();
        // x = 0 lies at 360 and one world unit is 640 pixels. The sprite, centred on 0.5 and 0.1
        // wide, spans 0.45 to 0.55, that is 648 to 712; Size decides this, not the 64 pixel frame.
        Assert.Equal(360 + 0.45f * 640, xs.Min(), 2);
        Assert.Equal(360 + 0.55f * 640, xs.Max(), 2);
        // With alpha 0 the sprite is left out of the draw list altogether.
        r.Color = new Color(1, 1, 1, 0);
        e.Step();
        Assert.DoesNotContain(e.Recorder.Commands, c => c.Kind == DrawCommandKind.Triangles);
    }

    [Fact]
    public void Under_a_UI_root_an_effect_is_drawn_once_in_toolkit_units_by_the_root_camera()
    {
        using var e = new HeadlessEngine();
        new SceneObject("Camera").AddComponent<Camera>();
        var root = Widgets.UIRoot.Create();
        var o = new SceneObject("Flash", root.Transform) { Layer = Widgets.UIRoot.UILayer };
        o.Transform.LocalPosition = new Vector3(100, 0, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Frame("f");
        r.Size = new Vector2(10, 10);
        e.Step();
        // Two cameras are present, so Single also proves that the plain one does not draw the
        // sprite a second time. Matching on the texture keeps other draws out of the count.
        var draw = Assert.Single(e.Recorder.Commands, c => c.Kind == DrawCommandKind.Triangles && c.Texture == r.Sprite.Texture.Id);
        var xs = Enumerable.Range(draw.VertexStart, draw.VertexCount).Select(i => e.Recorder.Vertices[i].Position.X).ToList();
        // One toolkit unit is one design pixel here: 360 + 100 is the centre, with 5 to each side.
        Assert.Equal(455, xs.Min(), 2);
        Assert.Equal(465, xs.Max(), 2);
    }
}
