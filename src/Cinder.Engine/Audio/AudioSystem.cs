using System.Runtime.CompilerServices;

namespace Cinder.Engine.Audio;

/// <summary>
/// The audio device of the run and the clip loader: "sound/effect/x" is the WAV file
/// &lt;Resources.Root&gt;/sound/effect/x.wav; clips under "sound/bgm/" (music) are streamed from
/// their files. Headless runs always use a <see cref="SilentAudioDevice"/>; a window run tries the
/// machine's audio and runs silent, saying so once, when there is none.
/// </summary>
public static class AudioSystem
{
    public const string MusicFolder = "sound/bgm/";
    private static bool _hardwareTried;

    /// <summary>The device voices play on (set by the host or the engine reset).</summary>
    public static IAudioDevice Device { get; set; } = new SilentAudioDevice();

    /// <summary>The recording device of a silent run; null while real audio plays.</summary>
    public static SilentAudioDevice? Recorder => Device as SilentAudioDevice;

    private static Func<IAudioDevice?>? _hardwareFactory = Backends.Raylib.RaylibAudioDevice.TryCreate;

    /// <summary>
    /// Makes the machine's audio device for window runs; gives null when there is none. It is tried
    /// once (a machine without sound is not asked again) until another factory is set.
    /// </summary>
    public static Func<IAudioDevice?>? HardwareFactory
    {
        get => _hardwareFactory;
        set { _hardwareFactory = value; _hardwareTried = false; }
    }

#pragma warning disable CA2255 // the engine's own start-up: the loader and reset hook must exist before any use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        Resources.RegisterLoader(LoadClip);
        EngineCore.ResetHooks += Reset;
        EngineCore.LateFrame += Update;
    }

    public static AudioClip? LoadClip(string path)
    {
        var file = Resources.ResolveFile(path, ".wav");
        if (file == null) return null;
        return path.StartsWith(MusicFolder, StringComparison.Ordinal)
            ? AudioClip.Streamed(path, file)
            : AudioClip.FromWav(path, File.ReadAllBytes(file));
    }

    private static void Update() => Device.Update(Time.UnscaledDeltaTime);

    private static void Reset()
    {
        EngineCore.LateFrame += Update;
        var backend = EngineCore.Backend;
        if (backend == null || backend.IsHeadless)
        {
            if (Device is not SilentAudioDevice) DisposeDevice();
            Device = new SilentAudioDevice();
            return;
        }
        Device.StopAll();
        if (Device is SilentAudioDevice && !_hardwareTried && _hardwareFactory != null)
        {
            _hardwareTried = true;
            IAudioDevice? hardware = null;
            try { hardware = _hardwareFactory(); }
            catch (Exception e) { Log.Warn($"Audio device failed to start: {e.Message}"); }
            if (hardware != null) Device = hardware;
        }
    }

    private static void DisposeDevice()
    {
        try { Device.Dispose(); }
        catch (Exception e) { Log.Warn($"Audio device dispose failed: {e.Message}"); }
        _hardwareTried = false;
    }
}
