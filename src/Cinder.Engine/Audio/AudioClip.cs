using System.Buffers.Binary;

namespace Cinder.Engine.Audio;

/// <summary>
/// A sound: 16-bit PCM, mono or stereo, from a WAV file. A clip is held in memory, or, when
/// streamed (music), read from its file as it plays.
/// </summary>
public sealed class AudioClip
{
    private readonly short[]? _samples;        // interleaved, in memory
    private readonly string? _file;            // streamed: the WAV file
    private readonly long _dataOffset;         // streamed: where the samples begin

    private AudioClip(string name, int channels, int sampleRate, long frames, short[]? samples, string? file, long dataOffset)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frames;
        _samples = samples;
        _file = file;
        _dataOffset = dataOffset;
    }

    /// <summary>The resource path it was loaded from ("sound/bgm/BGM_Title").</summary>
    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public long FrameCount { get; }
    public double Length => SampleRate > 0 ? (double)FrameCount / SampleRate : 0;
    public bool IsStreamed => _file != null;

    /// <summary>The interleaved samples of an in-memory clip; null for a streamed one.</summary>
    internal short[]? Samples => _samples;

    /// <summary>A clip from the bytes of a WAV file; throws <see cref="FormatException"/> when they are not 16-bit PCM.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        var h = WavHeader.Parse(wav, wav.Length);
        var data = wav.Slice((int)h.DataOffset, (int)h.DataBytes);
        var samples = new short[data.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        return new AudioClip(name, h.Channels, h.SampleRate, samples.Length / h.Channels, samples, null, 0);
    }

    /// <summary>A clip that reads its samples from the file while it plays (only the header is read now).</summary>
    public static AudioClip Streamed(string name, string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var head = new byte[(int)Math.Min(fs.Length, 64 * 1024)];
        fs.ReadExactly(head);
        var h = WavHeader.Parse(head, fs.Length);
        return new AudioClip(name, h.Channels, h.SampleRate, h.DataBytes / 2 / h.Channels, null, path, h.DataOffset);
    }

    /// <summary>A clip made from samples (tests and generated sounds).</summary>
    public static AudioClip FromSamples(string name, short[] interleaved, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        return new AudioClip(name, channels, sampleRate, interleaved.Length / channels, interleaved, null, 0);
    }

    /// <summary>
    /// Copies interleaved samples of frames from <paramref name="firstFrame"/> into <paramref name="dest"/>;
    /// gives the number of frames copied (fewer at the end of the clip, 0 when the file cannot be read).
    /// </summary>
    public int ReadFrames(long firstFrame, Span<short> dest)
    {
        if (firstFrame < 0 || firstFrame >= FrameCount) return 0;
        int frames = (int)Math.Min(dest.Length / Channels, FrameCount - firstFrame);
        int count = frames * Channels;
        if (_samples != null)
        {
            _samples.AsSpan((int)(firstFrame * Channels), count).CopyTo(dest);
            return frames;
        }
        try
        {
            using var fs = new FileStream(_file!, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            fs.Position = _dataOffset + firstFrame * Channels * 2;
            var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(dest[..count]);
            int got = fs.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (!BitConverter.IsLittleEndian)
                for (int i = 0; i < got / 2; i++) dest[i] = BinaryPrimitives.ReverseEndianness(dest[i]);
            return got / 2 / Channels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s{(IsStreamed ? ", streamed" : "")})";
}

/// <summary>The parts of a RIFF WAVE header the engine plays: 16-bit PCM, mono or stereo.</summary>
internal readonly record struct WavHeader(int Channels, int SampleRate, long DataOffset, long DataBytes)
{
    /// <param name="head">The file's first bytes (at least up to the data chunk's header).</param>
    /// <param name="fileLength">The whole file's length; a data chunk longer than the file is cut to it.</param>
    public static WavHeader Parse(ReadOnlySpan<byte> head, long fileLength)
    {
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException("not a RIFF WAVE file");
        int channels = 0, rate = 0;
        long pos = 12;
        while (pos + 8 <= head.Length)
        {
            var id = head.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(head[((int)pos + 4)..]);
            long body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > head.Length) throw new FormatException("short fmt chunk");
                var f = head.Slice((int)body, 16);
                int format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                bool pcm = format == 1 || (format == 0xFFFE && size >= 26 && body + 26 <= head.Length
                    && BinaryPrimitives.ReadUInt16LittleEndian(head[((int)body + 24)..]) == 1);
                if (!pcm) throw new FormatException($"WAV format {format} is not PCM");
                if (bits != 16) throw new FormatException($"{bits}-bit samples (16-bit expected)");
                if (channels is not (1 or 2)) throw new FormatException($"{channels} channels (mono or stereo expected)");
                if (rate is <= 0 or > 384000) throw new FormatException($"sample rate {rate}");
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new FormatException("data chunk before the fmt chunk");
                long bytes = Math.Min(size, Math.Max(0, fileLength - body));
                bytes -= bytes % (2 * channels); // whole frames only
                return new WavHeader(channels, rate, body, bytes);
            }
            pos = body + size + (size & 1);
        }
        throw new FormatException("no data chunk");
    }
}
