using Cinder.Engine.Scene;

namespace Cinder.Engine.Audio;

/// <summary>
/// A player of one clip on a scene object: loop, volume, pitch and playback position apply at once
/// to the voice that is playing. A position set while stopped is where every following
/// <see cref="Play"/> starts, until it is set again. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioDevice? _device;
    private int _voice;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _startTime;

    /// <summary>The clip; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
            _startTime = 0;
        }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (Live is { } d) d.SetLoop(_voice, value); }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (Live is { } d) d.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Playback speed (1 is normal; 2 an octave up).</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = float.IsFinite(value) ? value : 1f; if (Live is { } d) d.SetPitch(_voice, _pitch); }
    }

    /// <summary>The playback position in seconds; while stopped, the position the next play starts from.</summary>
    public float Time
    {
        get => Live is { } d ? (float)d.Position(_voice) : (float)_startTime;
        set
        {
            double t = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (Live is { } d) d.Seek(_voice, t);
            else _startTime = _clip != null ? Math.Min(t, _clip.Length) : t;
        }
    }

    public bool IsPlaying => Live != null;

    /// <summary>Starts the clip from the start position (a playing voice is cut off and restarted).</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        Stop();
        _device = AudioSystem.Device;
        _voice = _device.Play(_clip, _loop, _volume, _pitch, _startTime);
    }

    public void Stop()
    {
        if (Live is { } d) d.Stop(_voice);
        _voice = 0;
        _device = null;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>The device while this source's voice plays on it.</summary>
    private IAudioDevice? Live =>
        _voice != 0 && _device != null && ReferenceEquals(_device, AudioSystem.Device) && _device.IsPlaying(_voice) ? _device : null;
}
