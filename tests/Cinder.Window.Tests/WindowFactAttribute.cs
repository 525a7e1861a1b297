using Cinder.Engine.Backends.Raylib;

namespace Cinder.Window.Tests;

/// <summary>A test that opens the real window; skipped, saying why, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (RaylibBackend.DisplayProblem() is { } problem)
            Skip = $"{problem} Window tests run under a display, e.g. xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test (scripts/test does this).";
    }
}
