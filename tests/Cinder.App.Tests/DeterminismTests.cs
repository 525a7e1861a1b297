/*
 * Replays runs from a seed and an input script and compares hashes of what they drew. A small
 * scene of random sparks serves the quick tests, once through Program.Run with one hash for the
 * whole run and once by stepping a headless engine with a hash per frame. The last class does the
 * same with the whole game and compares the stored preferences as well. Every check for equality
 * comes with one for difference, so a hash that ignored its input would not pass.
 */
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

    /// <summary>
    /// Fits the boot function that Program.Run takes: it registers the scene and returns the name
    /// to load first.
    /// </summary>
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
            // All sparks draw from the one shared random source, so the order of the calls is part
            // of the replay. A touch takes extra numbers for the place and velocity of five
            // sparks, which shifts every later draw.
            if (Rng.Range(0, 4) == 0) Spawn(new Vector2(Rng.Range(0f, 720f), Rng.Range(0f, 1280f)));
            if (Input.TouchDown)
                for (int i = 0; i < 5; i++) Spawn(Input.TouchPosition + Rng.InsideUnitCircle * 40);
        }

        private static void Spawn(Vector2 at)
        {
            // Position and velocity are set after the component is added. OnStart uses neither, so
            // it makes no difference whether it runs before or after these lines.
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

        /// <summary>
        /// Movement adds up frame times, so frames repeat only if both runs step by the same
        /// lengths of time.
        /// </summary>
        protected override void OnUpdate() => Position += Velocity * Time.DeltaTime;

        public override void Draw(in RenderContext context) =>
            context.Renderer.DrawRect(new RectF(Position.X, Position.Y, 6, 6), new Color32(255, 160, 40, 255));
    }
}

public class DeterminismTests
{
    /// <summary>
    /// One tap, one drag and another tap, all by frame 30, so both the 60-frame and the 90-frame
    /// test play the script to its end.
    /// </summary>
    private const string Script = "4 tap 200 300\n10 press 500 900\n14 move 520 880\n18 release 540 860\n30 tap 100 100\n";

    private static ulong? RunOnce(int seed, string script)
    {
        var file = Path.Combine(Path.GetTempPath(), $"cinder-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, script);
        try
        {
            // --draw-list is what makes a headless run draw and hash; without it DrawListHash
            // would be null and two runs would compare equal for nothing.
            var result = Program.Run(["--headless", "--draw-list", "--frames", "90", "--seed", seed.ToString(), "--input", file],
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
            // Each call builds and disposes its own engine. The seed is set before the scene loads
            // and all events are scheduled before the first step, so nothing from the previous
            // replay carries over into the draws.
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
        // Guards against a hash that does not see the scene: over 50 of the 60 must be distinct,
        // which leaves room for a few frames that look the same.
        Assert.True(a.Distinct().Count() > 50, "frames should differ from one another");
    }
}

/// <summary>The whole game, launched as the executable launches it, replayed from a seed and a script.</summary>
public class GameReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cinder-replay-" + Guid.NewGuid().ToString("N"));

    public GameReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Title start, taps through the opening story and the first tutorial lines, then the play button and the battle's pads.</summary>
    private static string Script(int startFrame = 400, int lastX = 540)
    {
        // With the defaults this gives 1 + 85 + 60 = 146 taps, the last on frame 3580, just inside
        // the 3600 frames of the run.
        var lines = new List<string> { $"{startFrame} tap 360 250" };
        for (int f = 700; f < 2400; f += 20) lines.Add($"{f} tap 360 700");
        for (int f = 2400; f < 3600; f += 40) { lines.Add($"{f} tap 610 480"); lines.Add($"{f + 20} tap {lastX} 300"); }
        return string.Join('\n', lines) + "\n";
    }

    private (ulong? Hash, string Save) Run(string name, int seed, string script)
    {
        // Each run has its own name and so its own data folder; a shared one would let the second
        // run start from the first one's save.
        var data = Path.Combine(_dir, name);
        var input = Path.Combine(_dir, name + ".txt");
        var settings = Path.Combine(_dir, name + ".settings.json");
        File.WriteAllText(input, script);
        // No time server outside this machine is asked: a host name no resolver takes.
        File.WriteAllText(settings, "{\"TimeServerHosts\": \"" + new string('x', 300) + ".invalid\"}");
        // The game view starts only on whole tables: the game's own build of them.
        var oldRoot = GameResources.UseTheGamesOwn();
        LaunchResult result;
        try
        {
            result = Program.Run(["--headless", "--draw-list", "--frames", "3600", "--seed", seed.ToString(), "--data-dir", data,
                "--settings", settings, "--input", input, "--offline"], null, TextWriter.Null, TextWriter.Null);
        }
        finally
        {
            Cinder.Engine.Resources.Root = oldRoot;
        }
        Assert.Equal(Program.ExitOk, result.ExitCode);
        // The raw text is returned, so the order of the keys and the writing of the numbers must
        // match too, not only the values.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        return (result.DrawListHash, prefs.RootElement.GetRawText());
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_save_and_draw_list_twice()
    {
        var a = Run("a", 7, Script());
        var b = Run("b", 7, Script());
        Assert.NotNull(a.Hash);
        Assert.Equal(a.Hash, b.Hash);
        Assert.Equal(a.Save, b.Save);
        // Two runs that never saved would also compare equal; this makes sure there is a save
        // record in what was compared.
        Assert.Contains("SaveData", a.Save);
        // The replay does see the taps: TOUCH TO START a little later plays differently.
        Assert.NotEqual(a.Hash, Run("c", 7, Script(startFrame: 430)).Hash);
    }
}
