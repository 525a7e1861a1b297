using System.Numerics;
using System.Runtime.InteropServices;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Cinder.Bench;

public static class Suites
{
    /// <summary>The TTF both sides draw their labels with: the game's own font (every script of the labels).</summary>
    private static string LabelFontPath => Fonts.StandardDefaultPath;

    /// <summary>Headless frames: routines, and the drawing scene recorded instead of drawn.</summary>
    public static List<BenchRow> Headless(int frames)
    {
        var rows = new List<BenchRow>();
        EngineCore.Reset(new HeadlessBackend());
        BenchScenes.BuildRoutines(1000);
        rows.Add(Measure.EngineFrames("headless: 1,000 objects, one routine each", 120, frames));

        EngineCore.Reset(new HeadlessBackend());
        BenchScenes.BuildSpinners(1000);
        rows.Add(Measure.EngineFrames("headless: 1,000 objects, one per-frame call each", 120, frames));

        var backend = new HeadlessBackend();
        EngineCore.Reset(backend);
        BenchScenes.BuildQuads();
        BenchScenes.BuildLabels(font: LabelFont());
        rows.Add(Measure.EngineFrames("headless: 2,000 quads + 200 labels, recorded", 60, frames / 4,
            () => $"{backend.Recorder.LastFrameCommandCount} draw commands"));
        EngineCore.Reset();
        return rows;
    }

    /// <summary>The window under a display: the engine against raw Raylib calls drawing the same quads into the same target.</summary>
    public static List<BenchRow> Window(int frames)
    {
        if (RaylibBackend.DisplayProblem() is { } problem)
        {
            Console.WriteLine($"window suite skipped: {problem} Run it under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return [];
        }
        var backend = new RaylibBackend();
        EngineCore.Reset(backend);
        Time.TargetFrameRate = 0;
        // The cost of drawing the same scene both ways: every engine frame drawn whole (the raw
        // frames draw into the same target, and a still scene would otherwise be kept, not drawn).
        RaylibRenderer.KeepUnchanged = false;
        try
        {
            BenchScenes.BuildQuads();
            BenchScenes.BuildLabels(font: LabelFont());
            var labels = Cinder.Engine.Scene.SceneObject.Find("UI Root")!;
            using var raw = new RawScene(backend);
            int warm = 20;
            return Measure.Interleaved(5,
                () => { labels.SetActive(false); return Measure.EngineFrames("window, engine: 2,000 quads", warm, frames, () => Batches(backend)); },
                () => Measure.Frames("window, raw Raylib: 2,000 quads", warm, frames, () => raw.Frame(false)),
                () => { labels.SetActive(true); return Measure.EngineFrames("window, engine: 2,000 quads + 200 labels", warm, frames, () => Batches(backend)); },
                () => Measure.Frames("window, raw Raylib: 2,000 quads + 200 texts", warm, frames, () => raw.Frame(true),
                    () => raw.HasFont ? $"the same {BenchScenes.LabelFontSize} px TTF labels ({Path.GetFileName(LabelFontPath)})" : "built-in bitmap font: the TTF is missing"));
        }
        finally
        {
            EngineCore.Reset();
            RaylibRenderer.KeepUnchanged = true;
        }
    }

    /// <summary>The engine's time per frame over raw Raylib's: the quads alone, and with the labels.</summary>
    public static (double Quads, double Text) RawRatios(int frames)
    {
        var rows = Window(frames);
        BenchRow Find(string name) => rows.First(r => r.Case == name);
        if (rows.Count == 0) return (double.NaN, double.NaN);
        return (Find("window, engine: 2,000 quads").MsPerFrame / Find("window, raw Raylib: 2,000 quads").MsPerFrame,
            Find("window, engine: 2,000 quads + 200 labels").MsPerFrame / Find("window, raw Raylib: 2,000 quads + 200 texts").MsPerFrame);
    }

    private static string Batches(RaylibBackend b) => $"{b.RaylibRenderer.BatchBreaksLastFrame} texture or primitive changes a frame";

    private static Cinder.Engine.Text.Font? LabelFont() => File.Exists(LabelFontPath) ? Fonts.Load(LabelFontPath) : null;

    /// <summary>The benchmark quads drawn straight through Raylib into the engine's 720 x 1280 target, shown as the engine shows it.</summary>
    private sealed unsafe class RawScene : IDisposable
    {
        private readonly RaylibBackend _backend;
        private readonly RenderTexture2D _target;
        private readonly Texture2D _texture;
        private readonly (Vector2 Center, float Rotation, Color32 Tint)[] _quads = BenchScenes.Layout();
        private readonly nint[] _texts;
        private readonly Raylib_cs.Font _font;
        public bool HasFont { get; }

        public RawScene(RaylibBackend backend)
        {
            _backend = backend;
            // The engine's own target (colour only), shown the engine's way.
            _target = backend.Target;
            var px = BenchScenes.RingPixels();
            uint id;
            fixed (byte* p = px) id = Rlgl.LoadTexture(p, BenchScenes.QuadSize, BenchScenes.QuadSize, PixelFormat.UncompressedR8G8B8A8, 1);
            _texture = new Texture2D { Id = id, Width = BenchScenes.QuadSize, Height = BenchScenes.QuadSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
            // The engine's labels: the same strings, TTF and size, rasterised once with every glyph they use.
            _texts = new nint[BenchScenes.LabelCount];
            for (int i = 0; i < _texts.Length; i++) _texts[i] = Marshal.StringToCoTaskMemUTF8(BenchScenes.LabelTexts[i % BenchScenes.LabelTexts.Length]);
            var codepoints = string.Concat(BenchScenes.LabelTexts).EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
            if (File.Exists(LabelFontPath))
            {
                _font = RL.LoadFontEx(LabelFontPath, BenchScenes.LabelFontSize, codepoints, codepoints.Length);
                RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                HasFont = _font.Texture.Id != 0;
            }
            if (!HasFont) _font = RL.GetFontDefault();
        }

        public void Frame(bool texts)
        {
            RL.BeginTextureMode(_target);
            RL.ClearBackground(new RlColor(13, 13, 26, 255));
            var src = new Rectangle(0, 0, BenchScenes.QuadSize, BenchScenes.QuadSize);
            var origin = new Vector2(BenchScenes.QuadSize / 2f, BenchScenes.QuadSize / 2f);
            foreach (var (c, rot, t) in _quads)
                RL.DrawTexturePro(_texture, src, new Rectangle(c.X, Screen.DesignHeight - c.Y, BenchScenes.QuadSize, BenchScenes.QuadSize),
                    origin, rot * 180 / MathF.PI, new RlColor(t.R, t.G, t.B, t.A));
            if (texts)
            {
                for (int i = 0; i < _texts.Length; i++)
                    RL.DrawTextEx(_font, (sbyte*)_texts[i], new Vector2(10 + (i % 4) * 178, 10 + (i / 4) * 25), BenchScenes.LabelFontSize, 0, RlColor.White);
            }
            RL.EndTextureMode();
            // Shown as the engine shows its frames, so that only the drawing of the quads and labels differs.
            _backend.Present();
        }

        public void Dispose()
        {
            foreach (var t in _texts) Marshal.FreeCoTaskMem(t);
            if (HasFont) RL.UnloadFont(_font);
            RL.UnloadTexture(_texture);
        }
    }
}
