/*
 * Runs the program headless inside the test process and checks its exit code and loaded libraries,
 * then checks the fixed frame clock.
 */
namespace Cinder.Engine.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_of_the_executable_loads_no_native_window_library()
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = Program.Run(["--headless", "--frames", "30"], null, TextWriter.Null, TextWriter.Null);
        Assert.Equal(Program.ExitOk, result.ExitCode);
        // Linux lists here the files mapped into this process, so a library loaded by any earlier
        // test would show too.
        var maps = File.ReadAllText("/proc/self/maps");
        Assert.DoesNotContain("libraylib", maps);
        Assert.DoesNotContain("libGL", maps);
    }

    [Fact]
    public void Headless_frames_advance_the_clocks_by_a_fixed_sixtieth()
    {
        using var e = new Cinder.Tests.Support.HeadlessEngine();
        e.Step(600);
        Assert.Equal(600, Time.FrameCount);
        Assert.Equal(10.0, Time.UnscaledTime, 3);
        Assert.Equal(10.0, Time.RealtimeSinceStartup, 3);
        Assert.Equal(1f / 60f, Time.DeltaTime, 6);
    }
}
