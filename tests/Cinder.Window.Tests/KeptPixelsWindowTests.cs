using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;

namespace Cinder.Window.Tests;

/// <summary>
/// The window keeps the pixels no changed draw touches from the frame before and draws only the
/// rest again: whatever changes between two frames (a draw moved, recoloured, gone, swapped in
/// order, its texture's pixels replaced, its clip, the clear colour, changes all over the screen),
/// the kept frame must be the frame drawn from nothing, pixel for pixel.
/// </summary>
public class KeptPixelsWindowTests
{
    /// <summary>Static layers of see-through and solid quads, with a few parts the cases change.</summary>
    private sealed class Scene : Renderable
    {
        public TextureId Soft, Solid, Atlas;
        /// <summary>Texels written while the frame is drawn: 1, where nothing drew yet; 2, also under draws already made.</summary>
        public int Writes;
        public Vector2 Mover = new(200, 300), Plate = new(420, 640);
        public byte MiddleAlpha = 160;
        public float Fill = 0.8f;
        public bool Gone, Swapped, Scatter;
        public RectF Clip = new(40, 700, 300, 300);

        public override void Draw(in RenderContext context)
        {
            var r = context.Renderer;
            var rng = new Random(11);
            if (Writes > 0)
            {
                // As a glyph atlas: the upper half written and drawn from, then the lower half (each frame
                // draws its four quads again: their texels changed), then maybe the upper half again.
                r.UpdateTexture(Atlas, 0, 0, 64, 64, Ring(0));
                for (int i = 0; i < 3; i++) Quad(r, Atlas, new Vector2(120 + i * 140, 200), 100, 0, Color32.White, 0.49f);
                r.UpdateTexture(Atlas, 0, 64, 64, 64, Plain());
                Quad(r, Atlas, new Vector2(600, 200), 100, 0, Color32.White, 0.55f, 1);
                if (Writes > 1)
                {
                    // An opaque plate sent with the first part of the frame: what the later part draws over it still shows.
                    Quad(r, Solid, new Vector2(380, 240), 110, 0.3f, new Color32(200, 60, 60, 255));
                    r.UpdateTexture(Atlas, 0, 0, 64, 64, Ring(90));
                    Quad(r, Atlas, new Vector2(360, 260), 100, 0, Color32.White, 0.49f);
                }
            }
            Color32 Tint(byte a) => new((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), a);
            // The background: overlapping see-through quads, some turned, all over the screen.
            for (int i = 0; i < 160; i++)
                Quad(r, i % 2 == 0 ? Soft : Solid, new Vector2(rng.Next(0, 720), rng.Next(0, 1280)), rng.Next(20, 200), i % 3 == 0 ? 0.5f : 0, Tint(i % 4 == 0 ? (byte)255 : (byte)120));
            // An opaque turned plate in the middle of the stack, hiding what is under it.
            Quad(r, Solid, Plate, 170, 0.7f, new Color32(90, 140, 200, 255));
            // A quad in the middle of the stack whose alpha changes, one that goes, two that swap.
            Quad(r, Soft, new Vector2(500, 400), 220, 0, new Color32(40, 200, 90, MiddleAlpha));
            if (!Gone) Quad(r, Solid, new Vector2(560, 900), 180, 0.2f, new Color32(220, 90, 30, 200));
            var a = (new Vector2(300, 1100), new Color32(30, 60, 220, 170));
            var b = (new Vector2(340, 1130), new Color32(230, 220, 40, 170));
            if (Swapped) (a, b) = (b, a);
            Quad(r, Soft, a.Item1, 150, 0, a.Item2);
            Quad(r, Soft, b.Item1, 150, 0, b.Item2);
            // A clipped group.
            r.PushScissor(Clip);
            for (int i = 0; i < 12; i++) Quad(r, Solid, new Vector2(60 + i * 25, 720 + i * 22), 90, 0, new Color32(255, 255, 255, 230));
            r.PopScissor();
            // Small changes all over the screen: more places than are drawn again one by one.
            if (Scatter)
                for (int i = 0; i < 20; i++) Quad(r, Soft, new Vector2(30 + i * 33, 60 + i * 58), 24, 0, new Color32(255, 40, 200, 220));
            // Bars as over a crowd of monsters (a back, a trail, a fill, the later over the
            // earlier), whose fills change: the backs are drawn only around what covers them.
            for (int i = 0; i < 8; i++)
            {
                var at = new Vector2(380.3f + (i % 4) * 41.6f, 460.7f + (i / 4) * 8.35f);
                float fill = i == 5 ? Fill : 0.9f - i * 0.07f;
                r.DrawRect(new RectF(at.X, at.Y, 120.4f, 19.3f), new Color32(43, 29, 46, 255));
                r.DrawRect(new RectF(at.X + 4.1f, at.Y + 4.2f, 111.3f * MathF.Min(1, fill + 0.1f), 10.8f), new Color32(242, 182, 60, 255));
                r.DrawRect(new RectF(at.X + 4.1f, at.Y + 4.2f, 111.3f * fill, 10.8f), new Color32(226, 85, 63, 255));
            }
            // The mover, over the rest, then an opaque plate on top of part of the screen.
            Quad(r, Soft, Mover, 120, 0.3f, new Color32(255, 255, 255, 220));
            r.DrawRect(new RectF(0, 0, 720, 140), new Color32(30, 40, 50, 255));
        }

        private static void Quad(IRenderer r, TextureId tex, Vector2 c, float size, float turn, Color32 tint, float v1 = 1, float v0 = 0)
        {
            float h = size / 2, cs = MathF.Cos(turn) * h, sn = MathF.Sin(turn) * h;
            var ax = new Vector2(cs, sn);
            var ay = new Vector2(-sn, cs);
            r.DrawQuad(tex, c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay, 0, v0, 1, v1, tint);
        }
    }

    private static byte[] Ring(int shift)
    {
        var px = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                float d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 31.5f;
                px[i] = (byte)(250 - shift); px[i + 1] = (byte)(y * 4); px[i + 2] = (byte)(x * 4 + shift);
                px[i + 3] = (byte)(255 * Math.Clamp(1 - MathF.Abs(d - 0.6f) * 2, 0, 1));
            }
        return px;
    }

    private static byte[] Plain()
    {
        var px = new byte[64 * 64 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i % 256); px[i + 1] = 160; px[i + 2] = 90; px[i + 3] = 255; }
        return px;
    }

    /// <summary>The frame as the window drew it, against the same frame drawn again from nothing, every layer in full.</summary>
    private static void AssertAsFromNothing(WindowEngine w, string name)
    {
        var kept = w.Shot(name + "-kept.png");
        RaylibRenderer.KeepUnchanged = false;
        RaylibRenderer.DepthOrder = false;
        try { RenderSystem.Render(w.Backend.Renderer); }
        finally { RaylibRenderer.KeepUnchanged = true; RaylibRenderer.DepthOrder = true; }
        var whole = w.Shot(name + "-whole.png");
        Assert.True(kept.DifferenceFrom(whole) == 0, $"{name}: the kept frame differs from the frame drawn from nothing in {kept.DifferenceFrom(whole):P3} of its pixels");
    }

    [WindowFact]
    public void Whatever_changes_between_frames_the_kept_frame_is_the_frame_drawn_from_nothing()
    {
        using var w = new WindowEngine(new RaylibWindowOptions { Width = 720, Height = 1280 });
        new SceneObject("Camera").AddComponent<Camera>();
        var r = w.Backend.Renderer;
        var scene = new SceneObject("Scene").AddComponent<Scene>();
        scene.Soft = r.CreateTexture(64, 64, Ring(0));
        scene.Solid = r.CreateTexture(64, 64, Plain());
        scene.Atlas = r.CreateTexture(64, 128, new byte[64 * 128 * 4]);
        const int Whole = 720 * 1280;
        // Each case changes the scene from where the last left it: what it changes, and the most of
        // the target it may draw again (the whole target where nothing can be kept).
        var cases = new (string Name, Action Change, int MostRedrawn, int LeastRedrawn)[]
        {
            ("nothing changes", () => { }, 0, 0),
            ("the mover moves", () => scene.Mover += new Vector2(37.3f, 11.6f), 60_000, 1),
            ("the opaque plate moves over the stack", () => scene.Plate += new Vector2(-23.6f, 17.2f), 90_000, 1),
            ("a quad under others changes alpha", () => scene.MiddleAlpha = 90, 60_000, 1),
            ("a quad goes", () => scene.Gone = true, 60_000, 1),
            ("two overlapping quads swap order", () => scene.Swapped = true, 60_000, 1),
            ("a bar's fill shrinks over the bars behind it", () => scene.Fill = 0.3f, 60_000, 1),
            ("the bar's fill grows again", () => scene.Fill = 0.95f, 60_000, 1),
            ("the clip narrows", () => scene.Clip = new RectF(40, 700, 200, 300), 120_000, 1),
            ("a texture's pixels are replaced", () => r.UpdateTexture(scene.Soft, 0, 0, 64, 64, Ring(90)), Whole, 1),
            ("changes all over the screen", () => scene.Scatter = true, Whole, 1),
            ("texels nothing drew yet are written mid-frame", () => scene.Writes = 1, 60_000, 1),
            ("the same texels are written again", () => { }, 45_000, 1),
            ("texels already drawn from are written mid-frame", () => scene.Writes = 2, Whole, Whole),
            ("texels nothing drew yet are written mid-frame again", () => scene.Writes = 1, Whole, Whole),
            ("the same texels are written once more", () => { }, 45_000, 1),
            ("the atlas is drawn no more", () => scene.Writes = 0, 45_000, 1),
            ("the clear colour changes", () => RenderSystem.ClearColor = new Color(0.2f, 0.1f, 0.3f), Whole, Whole),
            ("nothing changes again", () => { }, 0, 0),
        };
        try
        {
            w.Step(2);
            foreach (var (name, change, most, least) in cases)
            {
                change();
                w.Step(1);
                int redrawn = w.Backend.RaylibRenderer.LastFrame.Redrawn;
                AssertAsFromNothing(w, name.Replace(' ', '-'));
                Assert.True(redrawn <= most && redrawn >= least, $"{name}: {redrawn} pixels drawn again, expected {least} to {most}");
            }
        }
        finally { RenderSystem.ClearColor = Color.Black; }
    }

    [WindowFact]
    public void A_bought_level_shows_on_the_kept_growth_page_as_on_one_drawn_from_nothing()
    {
        using var w = new WindowEngine();
        using var game = new GameViewSession(w, 12, d => d.m_nGold = 1_000_000);
        var view = game.View;
        w.Step(40);
        WindowKit.Tap(w, view.TabButtons[1]!);
        w.Step(40);
        var cell = view.Part<GrowthTabsPart>().Growth!.CharacterTab!.CellObjectList.Skip(1).Select(o => o.GetComponent<CharacterCellObject>()!)
            .First(c => c.StatType == DefineEnum.HeroStatType.Att);
        // The page stands still: most of the screen is kept from the frame before.
        w.Step(1);
        Assert.True(w.Backend.RaylibRenderer.LastFrame.Redrawn < 720 * 1280 * 3 / 4, $"{w.Backend.RaylibRenderer.LastFrame.Redrawn} pixels drawn again on a still page");
        var before = w.Shot("hero-tab.png");
        var row = WindowKit.Box(cell.LevelLabel!);
        int level = DataManager.instance.m_nHeroAttLevel;

        // The player's tap on the row's buy button (a press, a release the frame after), and every
        // frame from the press on as kept against the same frame drawn from nothing.
        var button = cell.UpgradeButton!.GetComponent<UIWidget>()!;
        Assert.Equal(button.SceneObject, UITouch.HitTest(HeadlessEngine.DesignCentre(button)));
        var at = HeadlessEngine.DesignCentre(button);
        int next = (int)w.Backend.Frames + 1;
        w.Backend.Schedule(next, new InputEvent(InputEventKind.Press, at));
        w.Backend.Schedule(next + 1, new InputEvent(InputEventKind.Release, at));
        int keptFrames = 0;
        for (int i = 0; i < 8; i++)
        {
            w.Step(1);
            if (w.Backend.RaylibRenderer.LastFrame.Redrawn < 720 * 1280) keptFrames++;
            AssertAsFromNothing(w, $"bought-{i}");
        }
        Assert.True(keptFrames >= 4, $"only {keptFrames} of 8 frames kept pixels from the frame before");
        Assert.Equal(level + 1, DataManager.instance.m_nHeroAttLevel);
        var after = w.Shot("hero-tab-bought.png");
        int changed = 0;
        for (int y = (int)row.Y; y < (int)row.YMax; y++)
            for (int x = (int)row.X; x < (int)row.XMax; x++)
                if (!before.AtDesign(x, y).Equals(after.AtDesign(x, y))) changed++;
        Assert.True(changed > 20, $"the attack row's level looks the same after the purchase ({changed} pixels changed)");
    }
}
