using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.App.Tests;

/// <summary>A scene that leans on everything a replay must reproduce: the random source, routines, spawning, destruction and touches.</summary>
internal static class SparkScene
{
    public const string Name = "Sparks";

    public static string Register()
    {
        Scenes.Register(Name, () =>
        {
            new SceneObject("Camera").AddComponent<Camera>();
            new SceneObject("Emitter").AddComponent<Emitter>();
        });
        return Name;
    }

    private sealed class Emitter : Component
    {
        protected override void OnUpdate()
        {
            if (Rng.Range(0, 4) == 0) Spawn(new Vector2(Rng.Range(0f, 720f), Rng.Range(0f, 1280f)));
            if (Input.TouchDown)
                for (int i = 0; i < 5; i++) Spawn(Input.TouchPosition + Rng.InsideUnitCircle * 40);
        }

        private static void Spawn(Vector2 at)
        {
            var spark = new SceneObject("Spark").AddComponent<Spark>();
            spark.Position = at;
            spark.Velocity = Rng.InsideUnitCircle * 200;
        }
    }

    private sealed class Spark : Renderable
    {
        public Vector2 Position;
        public Vector2 Velocity;

        protected override void OnStart() => StartRoutine(Live());

        private IEnumerator Live()
        {
            yield return new WaitSeconds(Rng.Range(0.1f, 0.8f));
            SceneObject.Destroy(SceneObject);
        }

        protected override void OnUpdate() => Position += Velocity * Time.DeltaTime;

        public override void Draw(in RenderContext context) =>
            context.Renderer.DrawRect(new RectF(Position.X, Position.Y, 6, 6), new Color32(255, 160, 40, 255));
    }
}

public class DeterminismTests
{
    private const string Script = "4 tap 200 300\n10 press 500 900\n14 move 520 880\n18 release 540 860\n30 tap 100 100\n";

    private static ulong? RunOnce(int seed, string script)
    {
        var file = Path.Combine(Path.GetTempPath(), $"cinder-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        try
        {
            var result = Program.Run(["--headless", "--frames", "90", "--seed", seed.ToString(), "--input", file],
                SparkScene.Register, TextWriter.Null, TextWriter.Null);
            Assert.Equal(Program.ExitOk, result.ExitCode);
            return result.DrawListHash;
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_same_seed_and_input_script_draw_the_same_frames_twice()
    {
        var first = RunOnce(11, Script);
        Assert.NotNull(first);
        Assert.Equal(first, RunOnce(11, Script));

        // The hash does see the seed and the touches.
        Assert.NotEqual(first, RunOnce(12, Script));
        Assert.NotEqual(first, RunOnce(11, Script.Replace("30 tap 100 100", "30 tap 101 100")));
    }

    [Fact]
    public void A_headless_engine_replays_frame_by_frame()
    {
        ulong[] Hashes()
        {
            using var e = new HeadlessEngine();
            Rng.Seed(5);
            Scenes.Load(SparkScene.Register());
            foreach (var s in InputScript.Parse(Script)) e.Backend.Schedule(s.Frame, s.Event);
            var hashes = new ulong[60];
            for (int i = 0; i < hashes.Length; i++) { e.Step(); hashes[i] = e.Recorder.LastFrameHash; }
            return hashes;
        }

        var a = Hashes();
        Assert.Equal(a, Hashes());
        Assert.True(a.Distinct().Count() > 50, "frames should differ from one another");
    }
}
