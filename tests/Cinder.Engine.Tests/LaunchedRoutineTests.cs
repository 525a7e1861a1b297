using System.Collections;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>
/// Routines started without a handle reuse their wrappers once they end: a reused wrapper runs
/// its new routine from the start on its own clock, stopping by enumerator or by component still
/// works, and routines started with a handle never share a wrapper.
/// </summary>
public class LaunchedRoutineTests
{
    private sealed class Host : Component { }

    private static IEnumerator Count(List<string> log, string name, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
    }

    private static IEnumerator Wait(List<string> log, string name, float seconds)
    {
        yield return new WaitSeconds(seconds);
        log.Add(name);
    }

    [Fact]
    public void LaunchedRoutinesRunStopAndReuseTheirWrappersSafely()
    {
        using var e = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var log = new List<string>();
        e.Step();

        // A handle kept from an ordinary start is never handed to a launched routine.
        var kept = host.StartRoutine(Count(log, "k", 1));
        host.LaunchRoutine(Count(log, "a", 2));
        e.Step(3);
        Assert.True(kept.IsDone);
        Assert.Equal(["k0", "a0", "a1"], log);

        // The ended wrapper runs the next launch from its first step, with its own wait.
        log.Clear();
        host.LaunchRoutine(Wait(log, "w", 0.1f));
        host.LaunchRoutine(Count(log, "b", 2));
        Assert.Equal(["b0"], log);
        e.Step(3);
        Assert.Equal(["b0", "b1"], log);
        e.Step(4); // 7 frames of 1/60 s passed 0.1 s
        Assert.Equal(["b0", "b1", "w"], log);
        Assert.True(kept.IsDone);

        // Stopped by its enumerator, and with all the component's routines.
        log.Clear();
        var body = Count(log, "s", 10);
        host.LaunchRoutine(body);
        host.LaunchRoutine(Count(log, "t", 10));
        host.StopRoutine(body);
        e.Step();
        Assert.Equal(["s0", "t0", "t1"], log);
        host.StopAllRoutines();
        e.Step(2);
        Assert.Equal(["s0", "t0", "t1"], log);

        // An inactive owner starts nothing.
        host.SceneObject.SetActive(false);
        host.LaunchRoutine(Count(log, "x", 1));
        Assert.Equal(3, log.Count);
        Assert.Equal(0, SceneWorld.Current.Routines.Count);
    }
}
