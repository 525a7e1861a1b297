namespace Cinder.Engine.Audio;

/// <summary>
/// What plays sounds. A voice is one clip playing (a handle greater than 0); it ends by itself at
/// the end of a clip that does not loop. Main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Starts a clip; gives the voice's handle.</summary>
    int Play(AudioClip clip, bool loop, float volume, float pitch, double startSeconds);
    void Stop(int voice);
    void StopAll();
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    void Seek(int voice, double seconds);
    bool IsPlaying(int voice);
    /// <summary>The voice's playback position in seconds of its clip (0 when it has ended).</summary>
    double Position(int voice);
    /// <summary>Once per frame with the frame's real length.</summary>
    void Update(double realSeconds);
}

/// <summary>The state of the voices, shared by the devices.</summary>
internal sealed class VoiceTable
{
    internal sealed class Voice
    {
        public int Handle;
        public AudioClip Clip = null!;
        public bool Loop;
        public float Volume;
        public float Pitch;
        /// <summary>Position in frames of the clip.</summary>
        public double Frame;
        public bool Playing;
    }

    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _free = new();
    private int _nextHandle = 1;

    public List<Voice> Active => _voices;

    public int Start(AudioClip clip, bool loop, float volume, float pitch, double startSeconds)
    {
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Handle = _nextHandle++;
        if (_nextHandle == int.MaxValue) _nextHandle = 1;
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        v.Pitch = SanePitch(pitch);
        v.Frame = FrameAt(clip, startSeconds);
        v.Playing = clip.FrameCount > 0 && v.Frame < clip.FrameCount;
        if (!v.Playing) { _free.Push(v); return v.Handle; }
        _voices.Add(v);
        return v.Handle;
    }

    public Voice? Find(int handle)
    {
        foreach (var v in _voices) if (v.Handle == handle) return v;
        return null;
    }

    public void End(Voice v)
    {
        v.Playing = false;
        _voices.Remove(v);
        v.Clip = null!;
        _free.Push(v);
    }

    public void EndAll()
    {
        for (int i = _voices.Count - 1; i >= 0; i--) End(_voices[i]);
    }

    /// <summary>Moves a voice on by some frames of output time; false when it ended.</summary>
    public static bool Advance(Voice v, double frames)
    {
        v.Frame += frames;
        long length = v.Clip.FrameCount;
        if (v.Frame < length) return true;
        if (!v.Loop || length == 0) return false;
        v.Frame %= length;
        return true;
    }

    public static double FrameAt(AudioClip clip, double seconds) =>
        double.IsFinite(seconds) ? Math.Clamp(seconds, 0, clip.Length) * clip.SampleRate : 0;

    public static float SanePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 8f) : 1f;
}

public enum AudioCallKind { Play, Stop, StopAll, Volume, Pitch, Loop, Seek }

/// <summary>One call a device received.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, string Clip, int Voice, float Value, bool Loop, int Frame)
{
    public override string ToString() => Kind switch
    {
        AudioCallKind.Play => $"{Frame}: play {Clip} #{Voice} loop={Loop} at {Value}",
        AudioCallKind.StopAll => $"{Frame}: stop all",
        _ => $"{Frame}: {Kind.ToString().ToLowerInvariant()} {Clip} #{Voice} {Value}",
    };
}

/// <summary>
/// A device over the shared voice table: the voice operations, with every call noted to
/// <see cref="Noted"/>. Subclasses decide how voices move on (<see cref="Update"/>).
/// </summary>
public abstract class VoiceDevice : IAudioDevice
{
    private protected readonly VoiceTable Voices = new();

    public abstract string Name { get; }

    /// <summary>Each call the device receives, with the clip's name.</summary>
    protected virtual void Noted(AudioCallKind kind, string clip, int voice, float value, bool loop) { }

    /// <summary>A voice was stopped or moved by a call.</summary>
    private protected virtual void Moved(int voice) { }

    public int Play(AudioClip clip, bool loop, float volume, float pitch, double startSeconds)
    {
        int h = Voices.Start(clip, loop, volume, pitch, startSeconds);
        Noted(AudioCallKind.Play, clip.Name, h, volume, loop);
        if (pitch != 1f) Noted(AudioCallKind.Pitch, clip.Name, h, pitch, loop);
        if (startSeconds != 0) Noted(AudioCallKind.Seek, clip.Name, h, (float)startSeconds, loop);
        return h;
    }

    public void Stop(int voice)
    {
        if (Voices.Find(voice) is not { } v) return;
        Noted(AudioCallKind.Stop, v.Clip.Name, voice, 0, v.Loop);
        Voices.End(v);
        Moved(voice);
    }

    public void StopAll()
    {
        Noted(AudioCallKind.StopAll, "", 0, 0, false);
        foreach (var v in Voices.Active) Moved(v.Handle);
        Voices.EndAll();
    }

    public void SetVolume(int voice, float volume)
    {
        if (Voices.Find(voice) is not { } v) return;
        v.Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        Noted(AudioCallKind.Volume, v.Clip.Name, voice, volume, v.Loop);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Voices.Find(voice) is not { } v) return;
        v.Pitch = VoiceTable.SanePitch(pitch);
        Noted(AudioCallKind.Pitch, v.Clip.Name, voice, pitch, v.Loop);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Voices.Find(voice) is not { } v) return;
        v.Loop = loop;
        Noted(AudioCallKind.Loop, v.Clip.Name, voice, loop ? 1 : 0, loop);
    }

    public void Seek(int voice, double seconds)
    {
        if (Voices.Find(voice) is not { } v) return;
        v.Frame = VoiceTable.FrameAt(v.Clip, seconds);
        Noted(AudioCallKind.Seek, v.Clip.Name, voice, (float)seconds, v.Loop);
        Moved(voice);
        if (v.Frame < v.Clip.FrameCount) return;
        if (v.Loop) v.Frame = 0; // the end of a looping clip is its start
        else Voices.End(v);
    }

    public bool IsPlaying(int voice) => Voices.Find(voice) != null;

    public double Position(int voice) => Voices.Find(voice) is { } v ? v.Frame / v.Clip.SampleRate : 0;

    /// <summary>The volume a playing voice has now (0 when it is not playing).</summary>
    public float VolumeOf(int voice) => Voices.Find(voice)?.Volume ?? 0f;

    /// <summary>The pitch a playing voice has now (0 when it is not playing).</summary>
    public float PitchOf(int voice) => Voices.Find(voice)?.Pitch ?? 0f;

    /// <summary>Names of the clips playing now, one per voice.</summary>
    public IEnumerable<string> PlayingClips => Voices.Active.Select(v => v.Clip.Name);

    public abstract void Update(double realSeconds);

    public virtual void Dispose() => Voices.EndAll();
}

/// <summary>
/// The device of headless runs and of machines without sound: voices keep time (they end when
/// their clip does) and every call is recorded, with the clip's name, so tests can assert on them.
/// </summary>
public sealed class SilentAudioDevice : VoiceDevice
{
    private readonly List<AudioCall> _calls = new();

    public override string Name => "silent";

    /// <summary>Every call since the device was made or <see cref="ClearCalls"/>, oldest first.</summary>
    public IReadOnlyList<AudioCall> Calls => _calls;

    /// <summary>
    /// Keep at most this many calls (the oldest go first); 0 for no limit. A few minutes of a busy
    /// battle's sounds: a longer record kept a headless run's list growing for many minutes, by
    /// copies of several megabytes on the large-object heap.
    /// </summary>
    public int MaxCalls { get; set; } = 20_000;

    public void ClearCalls() => _calls.Clear();

    public override void Update(double realSeconds)
    {
        if (realSeconds <= 0) return;
        var list = Voices.Active;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var v = list[i];
            if (!VoiceTable.Advance(v, realSeconds * v.Clip.SampleRate * v.Pitch)) Voices.End(v);
        }
    }

    protected override void Noted(AudioCallKind kind, string clip, int voice, float value, bool loop)
    {
        if (MaxCalls > 0 && _calls.Count >= MaxCalls) _calls.RemoveRange(0, Math.Max(1, MaxCalls / 10));
        // Past the first thousand calls the record takes its whole room at once: one array for the
        // rest of the run rather than a copy at every doubling.
        else if (MaxCalls > 0 && _calls.Count == _calls.Capacity && _calls.Count >= 1024) _calls.Capacity = MaxCalls;
        _calls.Add(new AudioCall(kind, clip, voice, value, loop, Time.FrameCount));
    }
}

/// <summary>A device that mixes its voices in software; a back end pulls the samples with <see cref="Render"/>.</summary>
public class MixingAudioDevice : VoiceDevice
{
    public const int DefaultRate = 44100;
    private readonly Mixer _mixer;

    public MixingAudioDevice(int outputRate = DefaultRate) => _mixer = new Mixer(Voices, outputRate);

    public override string Name => "mixer";
    public int OutputRate => _mixer.OutputRate;

    /// <summary>Mixes the next samples (interleaved stereo) and moves the voices on by their length.</summary>
    public void Render(Span<short> stereo) => _mixer.Mix(stereo);

    /// <summary>Voices move as they are rendered; a back end renders in its update.</summary>
    public override void Update(double realSeconds) { }

    private protected override void Moved(int voice) => _mixer.Forget(voice);
}
