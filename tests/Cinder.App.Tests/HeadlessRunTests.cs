/*
 * Runs the entry point headless in this process, then searches the Linux memory map, which lists
 * the loaded libraries, for the window and graphics ones.
 */
namespace Cinder.App.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_of_the_executable_loads_no_native_window_library()
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = Program.Run(["--headless", "--frames", "30"], null, TextWriter.Null, TextWriter.Null);
        Assert.Equal(Program.ExitOk, result.ExitCode);
        var maps = File.ReadAllText("/proc/self/maps");
        Assert.DoesNotContain("libraylib", maps);
        Assert.DoesNotContain("libGL", maps);
    }
}
