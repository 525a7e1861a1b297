namespace Cinder.Engine;

/// <summary>
/// The engine's clocks. Frame time (scaled and unscaled) is set at the start of each frame; inside a
/// fixed step <see cref="DeltaTime"/> is the fixed step. Real time since start-up is monotonic and
/// ignores the time scale. Wall-clock now is injectable for tests.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled frame time (the fixed step while a fixed step runs).</summary>
    public static float DeltaTime => InFixedStep ? _fixedDeltaTime : (float)(UnscaledDeltaTimeD * _timeScale);
    public static float UnscaledDeltaTime => (float)UnscaledDeltaTimeD;
    internal static double UnscaledDeltaTimeD { get; set; }

    /// <summary>Length of a fixed step in scaled seconds (default 0.02).</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0 ? value : 0.02f;
    }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled time since start-up.</summary>
    public static float ScaledTime => (float)ScaledTimeD;
    internal static double ScaledTimeD { get; set; }
    public static float UnscaledTime => (float)UnscaledTimeD;
    internal static double UnscaledTimeD { get; set; }

    /// <summary>Monotonic real time since start-up, in seconds.</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupD;
    internal static double RealtimeSinceStartupD => EngineCore.Backend?.RealtimeSeconds ?? FallbackClock.Elapsed.TotalSeconds;
    private static readonly System.Diagnostics.Stopwatch FallbackClock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Frames begun since start-up (1 during the first frame).</summary>
    public static int FrameCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    /// <summary>The frame rate the window aims for (60 by default; 0 or less for unlimited).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Source of wall-clock time; tests replace it.</summary>
    public static Func<DateTime> UtcNowSource { get; set; } = static () => DateTime.UtcNow;
    public static TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;
    public static DateTime UtcNow => UtcNowSource();
    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(UtcNow, DateTimeKind.Utc), LocalZone);

    internal static void Reset()
    {
        _timeScale = 1f;
        _fixedDeltaTime = 0.02f;
        UnscaledDeltaTimeD = 0;
        ScaledTimeD = 0;
        UnscaledTimeD = 0;
        FrameCount = 0;
        InFixedStep = false;
        TargetFrameRate = 60;
        UtcNowSource = static () => DateTime.UtcNow;
        LocalZone = TimeZoneInfo.Local;
    }
}
