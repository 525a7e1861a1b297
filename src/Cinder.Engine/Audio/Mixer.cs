namespace Cinder.Engine.Audio;

/// <summary>
/// Mixes the voices into interleaved stereo 16-bit samples at one output rate: each voice is
/// resampled (its clip's rate times its pitch, linear interpolation), scaled by its volume and
/// summed; the sum is clipped. Streamed clips are read a window at a time. No allocation per mix
/// once the windows have grown.
/// </summary>
public sealed class Mixer
{
    public const int WindowFrames = 4096;

    private readonly VoiceTable _voices;
    private readonly Dictionary<int, StreamWindow> _windows = new();
    private float[] _sum = Array.Empty<float>();

    private sealed class StreamWindow
    {
        public readonly short[] Samples = new short[WindowFrames * 2];
        public long Start = -1;
        public int Frames;
    }

    internal Mixer(VoiceTable voices, int outputRate)
    {
        _voices = voices;
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) and moves the voices on.</summary>
    public void Mix(Span<short> stereo)
    {
        int frames = stereo.Length / 2;
        if (_sum.Length < frames * 2) _sum = new float[frames * 2];
        var sum = _sum.AsSpan(0, frames * 2);
        sum.Clear();

        var list = _voices.Active;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var v = list[i];
            if (!MixVoice(v, sum, frames))
            {
                _windows.Remove(v.Handle);
                _voices.End(v);
            }
        }
        for (int i = 0; i < sum.Length; i++)
            stereo[i] = (short)Math.Clamp(sum[i], short.MinValue, short.MaxValue);
        if (stereo.Length > frames * 2) stereo[^1] = 0;
    }

    /// <summary>Forgets the read window of a voice that was stopped or moved.</summary>
    internal void Forget(int voice) => _windows.Remove(voice);

    private bool MixVoice(VoiceTable.Voice v, Span<float> sum, int frames)
    {
        var clip = v.Clip;
        long length = clip.FrameCount;
        if (length == 0) return false;
        double step = (double)clip.SampleRate / OutputRate * v.Pitch;
        float gain = v.Volume;
        int ch = clip.Channels;
        var memory = clip.Samples;
        StreamWindow? window = null;
        if (memory == null && !_windows.TryGetValue(v.Handle, out window))
            _windows[v.Handle] = window = new StreamWindow();

        for (int i = 0; i < frames; i++)
        {
            long a = (long)v.Frame;
            float frac = (float)(v.Frame - a);
            long b = a + 1;
            if (b >= length) b = v.Loop ? 0 : a;
            float l0, r0, l1, r1;
            if (memory != null)
            {
                l0 = memory[a * ch]; r0 = memory[a * ch + ch - 1];
                l1 = memory[b * ch]; r1 = memory[b * ch + ch - 1];
            }
            else
            {
                if (!Fetch(clip, window!, a, out l0, out r0) || !Fetch(clip, window!, b, out l1, out r1)) return false;
            }
            sum[i * 2] += (l0 + (l1 - l0) * frac) * gain;
            sum[i * 2 + 1] += (r0 + (r1 - r0) * frac) * gain;
            if (!VoiceTable.Advance(v, step)) return false;
        }
        return true;
    }

    private static bool Fetch(AudioClip clip, StreamWindow w, long frame, out float left, out float right)
    {
        if (frame < w.Start || frame >= w.Start + w.Frames)
        {
            w.Start = frame;
            w.Frames = clip.ReadFrames(frame, w.Samples.AsSpan(0, WindowFrames * clip.Channels));
            if (w.Frames == 0) { w.Start = -1; left = right = 0; return false; }
        }
        int at = (int)(frame - w.Start) * clip.Channels;
        left = w.Samples[at];
        right = w.Samples[at + clip.Channels - 1];
        return true;
    }
}
