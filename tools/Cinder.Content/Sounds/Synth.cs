/*
 * Synthesises sounds from JSON recipes and writes them as WAV files. SoundBuilder renders files in
 * parallel, which works because Synth keeps its working state in locals. Render reduces a recipe
 * to one flat list of voices, taken directly from "voices" or expanded from music tracks by Notes.
 * Add mixes each play of a voice into a shared buffer, shaped by Envelope, and Render then limits
 * the sum, which Wav encodes.
 */
using System.Globalization;
using System.Text.Json;

namespace Cinder.Content.Sounds;

/// <summary>
/// Renders a sound recipe (content/README.md, "Sound recipes"): voices with a waveform, a pitch
/// sweep, an envelope and a filter; or music, tracks of notes over a looped number of bars. The
/// result is mono samples in -1..1.
/// </summary>
public static class Synth
{
    /// <summary>
    /// Times are in seconds, pitches and cutoffs in hertz. Length runs until the release begins, so
    /// a voice sounds for Length plus Release. Repeat counts all plays, so 1 means played once, and
    /// a filter is skipped while its cutoff is zero.
    /// </summary>
    public sealed record Voice(string Wave, float Freq, float To, float Start, float Length, float Attack, float Decay, float Sustain,
        float Release, float Gain, float Duty, float VibratoRate, float VibratoDepth, float Lowpass, float LowpassTo, float Highpass,
        int Repeat, float Interval, bool ExpSweep);

    public static (float[] Samples, int Rate, bool Loop) Render(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        int rate = root.TryGetProperty("rate", out var r) ? r.GetInt32() : 22050;
        if (rate is < 8000 or > 48000) throw new FormatException($"rate {rate} is outside 8000..48000");
        float gain = Num(root, "gain", 0.8f);
        var voices = new List<Voice>();
        bool loop = false;
        float length;
        if (root.TryGetProperty("music", out var music))
        {
            loop = true;
            float bpm = Num(music, "bpm", 120);
            int bars = music.TryGetProperty("bars", out var b) ? b.GetInt32() : 4;
            int beatsPerBar = music.TryGetProperty("beatsPerBar", out var bb) ? bb.GetInt32() : 4;
            float beat = 60f / bpm;
            // Four bars of four beats at 120 bpm give a beat of 0.5 s and a length of 8 s, which
            // is 176400 samples at 22050 Hz.
            length = bars * beatsPerBar * beat;
            foreach (var track in music.GetProperty("tracks").EnumerateArray())
                voices.AddRange(Notes(track, beat, length));
        }
        else
        {
            length = Num(root, "length", 0.5f);
            foreach (var v in root.GetProperty("voices").EnumerateArray()) voices.Add(ReadVoice(v, 0, null, null));
            loop = root.TryGetProperty("loop", out var l) && l.GetBoolean();
        }
        if (length <= 0 || length > 120) throw new FormatException($"length {length} s is outside 0..120");
        int n = (int)(length * rate);
        // How far the last voice sounds past the end, release included; negative when all finish
        // earlier. In an 8 s loop, a voice starting at 7.5 with length 0.45 and release 0.2
        // overruns by 0.15 s and needs 3308 extra samples at 22050 Hz. Sounds that do not loop get
        // no extra room, and Add cuts them at the end.
        float tail = voices.Count == 0 ? 0 : voices.Max(v => v.Start + (v.Repeat - 1) * v.Interval + v.Length + v.Release) - length;
        int extra = loop ? Math.Max(0, (int)(tail * rate) + 1) : 0;
        var buf = new float[n + extra];
        foreach (var v in voices)
            for (int k = 0; k < v.Repeat; k++) Add(buf, rate, v, v.Start + k * v.Interval);
        // The modulo lets a tail longer than the whole loop wrap round more than once.
        if (loop)
            for (int i = n; i < buf.Length; i++) buf[i % n] += buf[i]; // the tail wraps into the start: a seamless loop
        var outp = new float[n];
        // Tanh keeps the result within -1..1 by bending loud peaks instead of cutting them flat: a
        // sum of 2 at gain 0.8 gives about 0.92. It runs after the wrap, so the tail and the start
        // are limited together.
        for (int i = 0; i < n; i++) outp[i] = MathF.Tanh(buf[i] * gain);
        if (!loop) Fade(outp, rate);
        return (outp, rate, loop);
    }

    /// <summary>
    /// Ramps the last 5 ms (110 samples at 22050 Hz) down to exactly zero, so a sound cut in
    /// mid-wave does not end in a click. Loops skip this because it would leave a dip at the seam.
    /// </summary>
    private static void Fade(float[] s, int rate)
    {
        int f = Math.Min(s.Length, rate / 200);
        for (int i = 0; i < f; i++) s[s.Length - 1 - i] *= i / (float)f;
    }

    private static float Num(JsonElement e, string name, float fallback) => e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;

    /// <summary>
    /// A given freq marks a note of a track: pitch, start and length then come from the caller,
    /// "start" and "to" are ignored, and the sweep ends at freq times "bend", so 440 with a bend of
    /// 0.5 falls to 220. With null, the voice's own properties decide.
    /// </summary>
    private static Voice ReadVoice(JsonElement v, float start, float? freq, float? len, JsonElement? defaults = null)
    {
        float N(string name, float fb) => v.TryGetProperty(name, out var x) ? x.GetSingle() : fb;
        float f = freq ?? N("freq", 440);
        float vibRate = 0, vibDepth = 0;
        if (v.TryGetProperty("vibrato", out var vib)) { vibRate = vib[0].GetSingle(); vibDepth = vib[1].GetSingle(); }
        int repeat = 1; float interval = 0;
        // The pair is count and interval; a count below 1 still plays once.
        if (v.TryGetProperty("repeat", out var rep)) { repeat = Math.Clamp(rep[0].GetInt32(), 1, 256); interval = rep[1].GetSingle(); }
        string wave = v.TryGetProperty("wave", out var w) ? w.GetString()! : "sine";
        if (wave is not ("sine" or "square" or "saw" or "triangle" or "noise")) throw new FormatException($"unknown wave {wave}");
        float lp = N("lowpass", 0);
        return new Voice(wave, f, freq.HasValue ? f * N("bend", 1) : N("to", f), start + (freq.HasValue ? 0 : N("start", 0)),
            len ?? N("length", 0.2f), N("attack", 0.005f), N("decay", 0.1f), N("sustain", 0.6f), N("release", 0.05f), N("gain", 0.5f),
            N("duty", 0.5f), vibRate, vibDepth, lp, N("lowpassTo", lp), N("highpass", 0), repeat, interval,
            v.TryGetProperty("sweep", out var sw) && sw.GetString() == "exp");
    }

    /// <summary>
    /// Expands a track's text into voices, repeating the pattern until the loop is full. "A4+C5:2"
    /// is two notes together for two beats, "-" is a rest, "x" plays the track's own "freq", "|" is
    /// ignored, and a missing length means one beat.
    /// </summary>
    private static IEnumerable<Voice> Notes(JsonElement track, float beat, float loopLength)
    {
        string notes = track.GetProperty("notes").GetString() ?? "";
        float gate = Num(track, "gate", 0.9f);
        var tokens = notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToList();
        if (tokens.Count == 0) yield break;
        float t = 0;
        int guard = 0;
        // The tolerance absorbs rounding in the summed beats; without it an extra note could start
        // right at the loop's end. The guard bounds the passes in case the steps are too small to
        // move t.
        while (t < loopLength - 1e-4f && guard++ < 10000)
        {
            foreach (var tok in tokens)
            {
                if (t >= loopLength - 1e-4f) break;
                var parts = tok.Split(':');
                float beats = parts.Length > 1 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
                if (beats <= 0) throw new FormatException($"note {tok} has no length");
                if (parts[0] != "-")
                    foreach (var p in parts[0].Split('+'))
                        yield return ReadVoice(track, t, p == "x" ? Num(track, "freq", 440) : Pitch(p), beats * beat * gate);
                // The gate shortens the sound but not the step: at 120 bpm with gate 0.9, "C4:0.5"
                // sounds for 0.225 s and the next note starts after 0.25 s.
                t += beats * beat;
            }
        }
    }

    /// <summary>"A4" = 440 Hz; sharps "#", flats "b".</summary>
    public static float Pitch(string note)
    {
        int[] steps = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C
        if (note.Length < 2) throw new FormatException($"bad note {note}");
        int letter = char.ToUpperInvariant(note[0]) - 'A';
        if (letter is < 0 or > 6) throw new FormatException($"bad note {note}");
        int semis = steps[letter], i = 1;
        if (note[i] == '#') { semis++; i++; } else if (note[i] == 'b') { semis--; i++; }
        if (!int.TryParse(note[i..], out int octave)) throw new FormatException($"bad note {note}");
        // A4 gives 5 * 12 + 9 = 69, the reference for 440 Hz, and each 12 steps double the pitch.
        // An accidental may leave the octave: Cb4 gives 59, the same as B3.
        int midi = (octave + 1) * 12 + semis;
        return 440f * MathF.Pow(2, (midi - 69) / 12f);
    }

    /// <summary>
    /// Adds one play of a voice to what the buffer already holds and drops samples past its end.
    /// </summary>
    private static void Add(float[] buf, int rate, Voice v, float start)
    {
        int s0 = (int)(start * rate);
        float total = v.Length + v.Release;
        int count = (int)(total * rate);
        double phase = 0;
        float lpState = 0, hpPrev = 0, hpOut = 0;
        // Seeding from the start time and pitch makes a recipe render the same on each run, while
        // repeats at different times get different noise.
        uint noise = 0x9E3779B9u ^ (uint)(start * 1000 + v.Freq);
        float held = 0;
        for (int i = 0; i < count; i++)
        {
            int idx = s0 + i;
            if (idx < 0) continue;
            if (idx >= buf.Length) break;
            float t = i / (float)rate;
            // Progress of the pitch and filter sweeps: it reaches 1 at Length and stays there
            // during the release.
            float p = v.Length > 0 ? Math.Min(t / v.Length, 1) : 1;
            // The exponential sweep moves by equal ratios: from 880 to 220 it is at 440 halfway,
            // where the linear one is at 550.
            float f = v.ExpSweep ? v.Freq * MathF.Pow(v.To / v.Freq, p) : v.Freq + (v.To - v.Freq) * p;
            if (v.VibratoDepth > 0) f *= 1 + v.VibratoDepth * MathF.Sin(2 * MathF.PI * v.VibratoRate * t);
            // Phase is counted in cycles and accumulated, so a changing pitch bends the wave
            // without jumps.
            phase += f / rate;
            float ph = (float)(phase - Math.Floor(phase));
            float x;
            switch (v.Wave)
            {
                case "square": x = ph < v.Duty ? 1 : -1; break;
                case "saw": x = 2 * ph - 1; break;
                case "triangle": x = 4 * MathF.Abs(ph - 0.5f) - 1; break;
                // The first sample always draws a value. Taking the whole cycles off phase makes
                // the next draw wait for a full cycle: at 2205 Hz and a rate of 22050 a value is
                // held for about ten samples.
                case "noise":
                    // Sample-and-hold noise: the pitch sets how often a new value is drawn.
                    if (phase >= 1 || i == 0) { noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5; held = noise / (float)uint.MaxValue * 2 - 1; phase -= Math.Floor(phase); }
                    x = held; break;
                default: x = MathF.Sin(2 * MathF.PI * ph); break;
            }
            float cutoff = v.Lowpass + (v.LowpassTo - v.Lowpass) * p;
            if (cutoff > 0)
            {
                // One-pole low-pass, with the factor worked out per sample because the cutoff may
                // sweep. At 1000 Hz and a rate of 22050 it is about 0.25, so the state moves a
                // quarter of the way towards the input each time.
                float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / rate);
                lpState += a * (x - lpState);
                x = lpState;
            }
            if (v.Highpass > 0)
            {
                // Passes changes in the input and lets a constant level decay to zero. It works on
                // the output of the low-pass when both are on.
                float a = 1 / (1 + 2 * MathF.PI * v.Highpass / rate);
                hpOut = a * (hpOut + x - hpPrev);
                hpPrev = x;
                x = hpOut;
            }
            buf[idx] += x * Envelope(v, t) * v.Gain;
        }
    }

    private static float Envelope(Voice v, float t)
    {
        float level;
        // A zero attack or decay fails its comparison, so neither division sees a zero.
        if (t < v.Attack) level = t / v.Attack;
        else if (t < v.Attack + v.Decay) level = 1 - (1 - v.Sustain) * (t - v.Attack) / v.Decay;
        else level = v.Sustain;
        if (t > v.Length)
        {
            // The level reached when the release begins, which may still be in the attack or
            // decay. With no attack, decay 0.1, sustain 0.6 and length 0.05 it is 0.8, so the
            // release falls from there without a jump.
            float atGate = v.Length < v.Attack ? v.Length / v.Attack
                : v.Length < v.Attack + v.Decay ? 1 - (1 - v.Sustain) * (v.Length - v.Attack) / v.Decay : v.Sustain;
            level = v.Release > 0 ? atGate * Math.Max(0, 1 - (t - v.Length) / v.Release) : 0;
        }
        return level;
    }

    /// <summary>16-bit PCM mono WAV.</summary>
    public static byte[] Wav(float[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int data = samples.Length * 2;
        // The u8 literals write raw bytes, where a string would get a length prefix. The size
        // field leaves out its own 8 bytes: the header is 44 bytes long, hence 36 plus the data.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        // Clamped before the cast, because an out-of-range value would wrap to the opposite sign.
        foreach (var s in samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}

/// <summary>Renders content/sounds/**.json to "sound/&lt;same path&gt;.wav".</summary>
public sealed class SoundBuilder : IContentBuilder
{
    public string Name => "sounds";

    public bool Build(ContentContext context)
    {
        var dir = Path.Combine(context.ContentDir, "sounds");
        if (!Directory.Exists(dir)) return true;
        bool ok = true;
        var files = Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).ToList();
        // Threads only ever set ok to false, so their order does not matter, and it is read after
        // all have finished.
        Parallel.ForEach(files, file =>
        {
            var rel = Path.ChangeExtension(Path.GetRelativePath(dir, file), ".wav");
            try
            {
                var (samples, rate, _) = Synth.Render(File.ReadAllText(file));
                var target = Path.Combine(context.OutDir, "sound", rel);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, Synth.Wav(samples, rate));
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
            {
                // The caught types are what malformed recipes raise, such as KeyNotFoundException
                // for missing "voices" or IndexOutOfRangeException for a one-element "vibrato".
                // Other exceptions leave the loop and fail the whole builder in Program.Run.
                context.Error($"sound {rel}: {e.Message}");
                ok = false;
            }
        });
        return ok;
    }
}
