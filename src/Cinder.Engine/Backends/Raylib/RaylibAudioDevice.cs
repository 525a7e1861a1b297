using Cinder.Engine.Audio;
using Raylib_cs;

namespace Cinder.Engine.Backends.Raylib;

/// <summary>
/// The machine's audio through Raylib: one stereo 16-bit stream fed by the software mixer of
/// <see cref="MixingAudioDevice"/>, topped up once per frame.
/// </summary>
public sealed class RaylibAudioDevice : MixingAudioDevice
{
    private const int BufferFrames = 4096; // about 93 ms: enough for frames as slow as 20 a second
    private static bool _reportedSilent;

    private readonly short[] _buffer = new short[BufferFrames * 2];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice(AudioStream stream) : base(DefaultRate)
    {
        _stream = stream;
        _open = true;
    }

    public override string Name => "raylib";

    /// <summary>
    /// Starts Raylib's audio and gives a device, or null when the machine has no audio device (logged
    /// once per process: "no audio device: running silent").
    /// </summary>
    public static RaylibAudioDevice? TryCreate()
    {
        if (!MayHaveAudio())
        {
            ReportSilent();
            return null;
        }
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                ReportSilent();
                return null;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib_cs.Raylib.LoadAudioStream(DefaultRate, 16, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                ReportSilent();
                return null;
            }
            Raylib_cs.Raylib.PlayAudioStream(stream);
            Log.Info("Audio device ready");
            return new RaylibAudioDevice(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ReportSilent();
            return null;
        }
    }

    /// <summary>
    /// False on a Linux machine with neither sound cards nor a sound server to talk to, where trying
    /// would only fill the console with the sound library's complaints.
    /// </summary>
    private static bool MayHaveAudio()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private static void ReportSilent()
    {
        if (_reportedSilent) return;
        _reportedSilent = true;
        Log.Warn("no audio device: running silent");
    }

    public override unsafe void Update(double realSeconds)
    {
        if (!_open) return;
        // Each processed buffer is refilled with the next mixed samples.
        for (int guard = 0; guard < 4 && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            Render(_buffer);
            fixed (short* p = _buffer) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (!_open) return;
        _open = false;
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
