/*
 * Checks that headless time is counted in frames, not measured: 600 steps of 1/60 s make 10 s on
 * both clocks.
 */
namespace Cinder.Engine.Tests;

public class HeadlessClockTests
{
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
