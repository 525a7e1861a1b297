/*
 * Checks sound from the WAV file up to the mixed output. Wav builds small files in memory, sound
 * or deliberately broken, for the loading tests. The source tests play clips through AudioSource,
 * move time on with engine steps and read what reached the silent device from its recorded calls.
 * The mixer tests skip the engine's device and render a MixingAudioDevice directly, comparing
 * sample values. Engine, resource root, log and audio device are shared by the whole process, so
 * each test sets them up in the constructor and puts them back in Dispose or a finally block.
 */
using System.Buffers.Binary;
using Cinder.Engine;
using Cinder.Engine.Audio;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>Tiny WAV files made in the test.</summary>
internal static class Wav
{
    /// <summary>
    /// Samples are written as 16-bit values whatever the arguments say: bits, format and channels
    /// change only the header, which is how unsupported files are made. declaredDataBytes likewise
    /// changes only the stated length of the data chunk, not the bytes that follow it.
    /// </summary>
    public static byte[] Make(short[] interleaved, int channels, int rate, int bits = 16, int format = 1, bool withData = true, int? declaredDataBytes = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = interleaved.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd-sized chunk with its pad byte
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        if (withData)
        {
            w.Write("data"u8); w.Write(declaredDataBytes ?? dataBytes);
            foreach (var s in interleaved) w.Write(s);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Sample i holds i * 10, so a value tells where it was read from. Past index 3276 the product
    /// no longer fits a short and wraps: 3277 gives -32766.
    /// </summary>
    public static short[] Ramp(int count) => Enumerable.Range(0, count).Select(i => (short)(i * 10)).ToArray();
}

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly string _oldRoot = Resources.Root;
    private readonly string _root;
    private readonly List<string> _log = new();

    public AudioTests()
    {
        _root = Path.Combine(_engine.DataFolder, "res");
        Resources.Root = _root;
        Log.Written += OnLog;
    }

    private void OnLog(LogLevel level, string line) { lock (_log) _log.Add(line); }

    /// <summary>
    /// The log handler is removed first because the event is static and would keep this instance
    /// alive and listening. The engine goes last, since the resource root points into its data
    /// folder until it is restored.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= OnLog;
        Resources.Root = _oldRoot;
        _engine.Dispose();
    }

    private void Put(string path, byte[] bytes)
    {
        var file = Path.Combine(_root, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Looked up on each use, because an engine reset replaces the device; a test that needs the
    /// earlier one must keep its own reference.
    /// </summary>
    private static SilentAudioDevice Recorder => AudioSystem.Recorder!;

    private AudioSource Source(AudioClip clip, string name = "player")
    {
        var o = new SceneObject(name);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void Clips_load_from_wav_files_by_resource_path()
    {
        Put("sound/effect/Sound_GoldGet", Wav.Make(Wav.Ramp(4000), 1, 8000));
        Put("sound/bgm/BGM_Title", Wav.Make(Wav.Ramp(8000), 2, 16000));

        var effect = Resources.Load<AudioClip>("sound/effect/Sound_GoldGet")!;
        Assert.Equal(("sound/effect/Sound_GoldGet", 1, 8000, 4000L, false), (effect.Name, effect.Channels, effect.SampleRate, effect.FrameCount, effect.IsStreamed));
        Assert.Equal(0.5, effect.Length, 6);

        var music = Resources.Load<AudioClip>("sound/bgm/BGM_Title")!;
        Assert.True(music.IsStreamed);
        Assert.Equal(4000L, music.FrameCount);
        var frames = new short[6];
        // Positions count frames, not samples. Six shorts hold 3 stereo frames, and frame 100
        // begins at sample 200, hence the Skip(200) below. Of the 4000 frames, one is left at 3999
        // and none at 4000.
        Assert.Equal(3, music.ReadFrames(100, frames));
        Assert.Equal(Wav.Ramp(8000).Skip(200).Take(6), frames);
        Assert.Equal(1, music.ReadFrames(3999, frames));
        Assert.Equal(0, music.ReadFrames(4000, frames));

        Assert.Same(effect, Resources.Load<AudioClip>("sound/effect/Sound_GoldGet"));
        Assert.Null(Resources.Load<AudioClip>("sound/effect/absent"));
    }

    /// <summary>
    /// Each entry is broken in one way only, so a failure points at one check of the loader. The
    /// cut header ends inside the fmt chunk's size field: 12 bytes of RIFF header, 12 of LIST chunk
    /// and 4 of "fmt " leave 2 of its 4 bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadWavs => new()
    {
        { "not riff", "hello world, not a sound"u8.ToArray() },
        { "8-bit", Wav.Make(new short[10], 1, 8000, bits: 8) },
        { "three channels", Wav.Make(new short[12], 3, 8000) },
        { "float format", Wav.Make(new short[10], 1, 8000, format: 3) },
        { "no data chunk", Wav.Make(new short[10], 1, 8000, withData: false) },
        { "cut header", Wav.Make(new short[10], 1, 8000)[..30] },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void A_bad_wav_gives_null_and_a_log_line(string what, byte[] bytes)
    {
        Put("sound/effect/bad", bytes);
        Assert.True(Resources.Load<AudioClip>("sound/effect/bad") == null, what);
        Assert.Contains(_log, l => l.Contains("sound/effect/bad"));
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_is_cut_to_whole_frames()
    {
        // Eleven samples are 22 bytes and a stereo frame takes 4, so 5 whole frames remain and the
        // last sample is dropped.
        var bytes = Wav.Make(Wav.Ramp(11), 2, 8000, declaredDataBytes: 100_000);
        var clip = AudioClip.FromWav("cut", bytes);
        Assert.Equal(5, clip.FrameCount);
    }

    [Fact]
    public void Source_calls_reach_the_device_with_the_clip_name()
    {
        var clip = AudioClip.FromSamples("sound/effect/Sound_Bike", new short[8000], 1, 8000); // 1 s
        var s = Source(clip);
        s.Time = 0.7f; // start offset, kept for every play
        s.Loop = false;
        s.Volume = 0.5f;
        s.Play();
        Assert.True(s.IsPlaying);
        s.Pitch = 1.4f;
        s.Volume = 0.25f;
        s.Time = 0.1f;
        s.Stop();
        Assert.False(s.IsPlaying);
        // A seek during play moves only the running voice. After Stop the source shows the offset
        // set before the first play again, and the next play starts there.
        Assert.Equal(0.7f, s.Time, 3);
        s.Play();

        var calls = Recorder.Calls.Select(c => (c.Kind, c.Clip, c.Value)).ToList();
        // Values set before Play cause no calls of their own: the volume travels with the Play
        // call and the offset follows as a Seek. The first play records no Pitch because it was
        // still at its default; the second one does, at 1.4.
        Assert.Equal(new (AudioCallKind, string, float)[]
        {
            (AudioCallKind.Play, "sound/effect/Sound_Bike", 0.5f),
            (AudioCallKind.Seek, "sound/effect/Sound_Bike", 0.7f),
            (AudioCallKind.Pitch, "sound/effect/Sound_Bike", 1.4f),
            (AudioCallKind.Volume, "sound/effect/Sound_Bike", 0.25f),
            (AudioCallKind.Seek, "sound/effect/Sound_Bike", 0.1f),
            (AudioCallKind.Stop, "sound/effect/Sound_Bike", 0f),
            (AudioCallKind.Play, "sound/effect/Sound_Bike", 0.25f),
            (AudioCallKind.Pitch, "sound/effect/Sound_Bike", 1.4f),
            (AudioCallKind.Seek, "sound/effect/Sound_Bike", 0.7f),
        }, calls);
    }

    /// <summary>
    /// The last frame number lies one past the expected end, so the voice is checked one frame
    /// before it and one after. At pitch 1, 0.5 s is 30 frames: still playing after 29, ended after
    /// 31. At pitch 2 it is 15, checked at 14 and 16.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5, 31, false)] // 0.5 s at 60 frames a second
    [InlineData(false, 2f, 0.5, 16, false)] // twice as fast
    [InlineData(true, 1f, 0.5, 300, true)]  // loops on
    public void Voices_keep_time_and_end_with_their_clip(bool loop, float pitch, double seconds, int frames, bool stillPlaying)
    {
        var clip = AudioClip.FromSamples("beep", new short[(int)(8000 * seconds)], 1, 8000);
        var s = Source(clip);
        s.Loop = loop;
        s.Pitch = pitch;
        s.Play();
        _engine.Step(frames - 2);
        Assert.True(s.IsPlaying);
        _engine.Step(2);
        Assert.Equal(stillPlaying, s.IsPlaying);
    }

    /// <summary>
    /// The clip lasts 1 s. Negative and NaN targets count as 0, and the expected position is
    /// compared only when the voice is still playing.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, true, 0.25f)]
    [InlineData(false, 5f, false, 0f)]   // past the end: the voice ends
    [InlineData(true, 5f, true, 0f)]     // a looping voice goes back to its start
    [InlineData(false, -3f, true, 0f)]
    [InlineData(false, float.NaN, true, 0f)]
    public void Seeking_a_playing_source(bool loop, float to, bool playing, float at)
    {
        var s = Source(AudioClip.FromSamples("seek", new short[8000], 1, 8000));
        s.Loop = loop;
        s.Play();
        s.Time = to;
        Assert.Equal(playing, s.IsPlaying);
        if (playing) Assert.Equal(at, s.Time, 3);
    }

    [Fact]
    public void Restarting_a_playing_source_cuts_the_old_voice()
    {
        var clip = AudioClip.FromSamples("shot", new short[8000], 1, 8000);
        var s = Source(clip);
        s.Play();
        _engine.Step(10);
        s.Play();
        Assert.Single(Recorder.PlayingClips);
        Assert.Equal(new[] { AudioCallKind.Play, AudioCallKind.Stop, AudioCallKind.Play }, Recorder.Calls.Select(c => c.Kind));
        Assert.Equal(0f, s.Time, 3);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it()
    {
        var clip = AudioClip.FromSamples("loop", new short[800], 1, 8000);
        var a = Source(clip, "a");
        var b = Source(clip, "b");
        // The clip lasts only 0.1 s; looping makes sure that a voice that falls silent was stopped
        // and did not just run out.
        a.Loop = b.Loop = true;
        a.Play();
        b.Play();
        Assert.Equal(2, Recorder.PlayingClips.Count());
        a.SceneObject.SetActive(false);
        SceneObject.Destroy(b.SceneObject);
        _engine.Step();
        Assert.Empty(Recorder.PlayingClips);
        a.Play(); // an inactive source does not play
        Assert.Empty(Recorder.PlayingClips);
    }

    [Fact]
    public void A_hundred_and_ten_players_play_at_once()
    {
        var clip = AudioClip.FromSamples("gun", new short[8000], 1, 8000);
        var owner = new SceneObject("SoundManager");
        // ToList creates the 110 players once. Left lazy, the query would add new components each
        // time it is enumerated, and the last check would look at players that were never started.
        var players = Enumerable.Range(0, 110).Select(_ => { var p = owner.AddComponent<AudioSource>(); p.Clip = clip; return p; }).ToList();
        foreach (var p in players) p.Play();
        _engine.Step();
        Assert.Equal(110, Recorder.PlayingClips.Count());
        Assert.All(players, p => Assert.True(p.IsPlaying));
    }

    [Fact]
    public void An_engine_reset_gives_a_fresh_silent_device()
    {
        var s = Source(AudioClip.FromSamples("x", new short[80], 1, 8000));
        s.Play();
        var before = Recorder;
        EngineCore.Reset();
        Assert.NotSame(before, AudioSystem.Recorder);
        Assert.Empty(AudioSystem.Recorder!.Calls);
    }

    /// <summary>A headless back end that claims to be a window, as the Raylib one does.</summary>
    private sealed class WindowLikeBackend : IBackend
    {
        /// <summary>
        /// Rendering, input and time come from a real headless back end, so no window is opened;
        /// the other members give fixed answers, of which IsHeadless being false lets the audio
        /// system ask for hardware.
        /// </summary>
        private readonly Backends.Headless.HeadlessBackend _inner = new();
        public string Name => "window-like";
        public bool IsHeadless => false;
        public IRenderer Renderer => _inner.Renderer;
        public double RealtimeSeconds => _inner.RealtimeSeconds;
        public double BeginFrame(List<InputEvent> input) => _inner.BeginFrame(input);
        public void Present() => _inner.Present();
        public bool CloseRequested => false;
        public bool Focused => true;
        public bool SaveScreenshot(string path) => false;
        public void Dispose() => _inner.Dispose();
    }

    /// <summary>
    /// A factory that returns null leaves the silent device in place, and the next window reset
    /// does not ask again, so made stays 1. After a headless reset and a new factory it is asked
    /// once more, and the mixer it returns is kept until the next headless reset.
    /// </summary>
    [Fact]
    public void A_window_run_uses_the_hardware_device_when_there_is_one_and_a_headless_reset_drops_it()
    {
        var factory = AudioSystem.HardwareFactory;
        try
        {
            int made = 0;
            AudioSystem.HardwareFactory = () => { made++; return null; };
            EngineCore.Reset(new WindowLikeBackend());
            Assert.IsType<SilentAudioDevice>(AudioSystem.Device);
            EngineCore.Reset(new WindowLikeBackend()); // a machine without sound is asked once
            Assert.Equal(1, made);

            EngineCore.Reset(); // headless
            var mixer = new MixingAudioDevice();
            AudioSystem.HardwareFactory = () => { made++; return mixer; };
            EngineCore.Reset(new WindowLikeBackend());
            Assert.Same(mixer, AudioSystem.Device);
            EngineCore.Reset(new WindowLikeBackend()); // kept, not made again
            Assert.Same(mixer, AudioSystem.Device);
            Assert.Equal(2, made);

            EngineCore.Reset();
            Assert.IsType<SilentAudioDevice>(AudioSystem.Device);
        }
        finally
        {
            // The factory is restored before the reset, so that the reset cannot pick up the
            // test's own factory.
            AudioSystem.HardwareFactory = factory;
            EngineCore.Reset(_engine.Backend);
        }
    }

    // ----- the software mixer -----

    [Fact]
    public void The_mixer_scales_sums_and_clips()
    {
        using var d = new MixingAudioDevice(8000);
        var mono = AudioClip.FromSamples("m", Enumerable.Repeat((short)1000, 100).ToArray(), 1, 8000);
        var stereo = AudioClip.FromSamples("s", Enumerable.Range(0, 200).Select(i => (short)(i % 2 == 0 ? 30000 : -30000)).ToArray(), 2, 8000);
        d.Play(mono, false, 0.5f, 1f, 0);
        var out1 = new short[8];
        d.Render(out1);
        Assert.All(out1, v => Assert.Equal(500, v));

        // Voices add up in stereo output: the mono clip gives 500 on both sides, so 30000 and
        // -30000 become 30500 and -29500. A second stereo voice brings the sums to 60500 and
        // -59500, which are held at the limits of a short instead of wrapping.
        d.Play(stereo, false, 1f, 1f, 0);
        d.Render(out1);
        Assert.Equal(new short[] { 30500, -29500 }, out1[..2]);
        d.Play(stereo, false, 1f, 1f, 0);
        d.Render(out1);
        Assert.Equal(new short[] { short.MaxValue, short.MinValue }, out1[..2]);
    }

    [Theory]
    [InlineData(1f, false, 100)]
    [InlineData(2f, false, 50)]
    [InlineData(0.5f, false, 200)]
    public void The_mixer_ends_a_voice_after_its_clip_at_its_pitch(float pitch, bool loop, int outputFrames)
    {
        using var d = new MixingAudioDevice(8000);
        var clip = AudioClip.FromSamples("c", new short[100], 1, 8000);
        int v = d.Play(clip, loop, 1f, pitch, 0);
        // Render takes two shorts per frame. The clip and the device share one rate, so 100 clip
        // frames last 100 / pitch output frames; the checks fall 2 frames before that end and 2
        // after it.
        d.Render(new short[(outputFrames - 2) * 2]);
        Assert.True(d.IsPlaying(v));
        d.Render(new short[4 * 2]);
        Assert.False(d.IsPlaying(v));
    }

    [Fact]
    public void The_mixer_plays_a_streamed_clip_like_the_same_clip_in_memory()
    {
        // 37 and 20000 share no factor, so the 20000 samples all differ and a read from a wrong
        // position shows up.
        var samples = Enumerable.Range(0, 2 * 10000).Select(i => (short)((i * 37) % 20000 - 10000)).ToArray();
        var path = Path.Combine(_engine.DataFolder, "music.wav");
        File.WriteAllBytes(path, Wav.Make(samples, 2, 11025));
        var streamed = AudioClip.Streamed("sound/bgm/m", path);
        var memory = AudioClip.FromSamples("m", samples, 2, 11025);

        short[] Run(AudioClip c)
        {
            using var d = new MixingAudioDevice(8000);
            int v = d.Play(c, true, 0.8f, 1.3f, 0.25);
            var all = new List<short>();
            var buf = new short[1000];
            // Twelve buffers are 6000 frames, 0.75 s of output or 0.975 s of clip at pitch 1.3.
            // Starting at 0.25 s, that runs past the clip's 0.907 s, so the loop point is compared
            // too; the seek to 0.9 s crosses it again.
            for (int i = 0; i < 12; i++) { d.Render(buf); all.AddRange(buf); }
            d.Seek(v, 0.9);
            d.Render(buf);
            all.AddRange(buf);
            return all.ToArray();
        }

        var a = Run(streamed);
        Assert.Equal(Run(memory), a);
        // Two silent runs would also be equal, so some sound is required.
        Assert.Contains(a, s => s != 0);
    }

    [Fact]
    public void Looping_wraps_to_the_clip_start()
    {
        using var d = new MixingAudioDevice(8000);
        var clip = AudioClip.FromSamples("l", new short[] { 100, 200, 300, 400 }, 1, 8000);
        d.Play(clip, true, 1f, 1f, 0);
        var buf = new short[12];
        // Twelve shorts are 6 stereo frames: the 4 clip frames, each on both sides, then the first
        // 2 again with no gap between.
        d.Render(buf);
        Assert.Equal(new short[] { 100, 100, 200, 200, 300, 300, 400, 400, 100, 100, 200, 200 }, buf);
    }
}
