using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Backends.Raylib;
using Cinder.Engine.Scene;

namespace Cinder.Window.Tests;

/// <summary>
/// What the window's renderer leaves out or draws without blending (quads that change no pixel,
/// quads covered by a later opaque one, the parts of large quads and of plain ones that later opaque
/// ones cover, opaque quads, runs of one texture drawn together, the fragments a later opaque one
/// hides through the depth pre-pass) must
/// leave the picture exactly as drawing everything in order would.
/// </summary>
public class DrawSavingsWindowTests
{
    /// <summary>Layers of quads: soft and solid textures, rotations, clips, transparent and off-screen ones, opaque plates over them.</summary>
    private sealed class Layers : Renderable
    {
        public Texture Soft = null!, Solid = null!, Edged = null!;

        public override void Draw(in RenderContext context)
        {
            var r = context.Renderer;
            var rng = new Random(7);
            Color32 Tint(byte a) => new((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), a);
            // Under the plates: overlapping quads of both textures, some turned, some see-through.
            for (int i = 0; i < 300; i++)
            {
                var c = new Vector2(rng.Next(-40, 760), rng.Next(-40, 1320));
                float size = rng.Next(8, 160), turn = i % 3 == 0 ? (float)rng.NextDouble() : 0;
                var tex = i % 2 == 0 ? Soft : Solid;
                Quad(r, tex.Id, c, size, turn, Tint(i % 5 == 0 ? (byte)0 : i % 4 == 0 ? (byte)128 : (byte)255), 0.1f, 0.2f, 0.6f, 0.9f);
            }
            // An opaque plate over the lower half, drawn twice (the first is wholly covered), and an
            // opaque card on it whose texels next to its region are see-through (it must blend).
            r.DrawRect(new RectF(0, 0, 720, 640), new Color32(40, 30, 60, 255));
            r.DrawRect(new RectF(0, 0, 720, 640), new Color32(40, 30, 60, 255));
            Quad(r, Solid.Id, new Vector2(360, 320), 300, 0, Color32.White, 0, 0, 0.5f, 1);
            Quad(r, Solid.Id, new Vector2(520, 160), 240, 0, Color32.White, 41 / 64f, 0, 1, 1); // starts just past it
            Quad(r, Solid.Id, new Vector2(200, 500), 120, 0, Color32.White, 0, 0, 40 / 64f, 1); // ends by the see-through column
            // A clipped list over it: cards, labels of the other texture between them, some wholly outside the clip.
            r.PushScissor(new RectF(20.5f, 40.3f, 680, 560));
            for (int i = 0; i < 40; i++)
            {
                var c = new Vector2(60 + (i % 6) * 115, 20 + (i / 6) * 100);
                Quad(r, Solid.Id, c, 90, 0, Color32.White, 0.05f, 0.05f, 0.45f, 0.95f);
                Quad(r, Soft.Id, c + new Vector2(10, 5), 40, 0, Tint(255), 0, 0, 1, 1);
            }
            // Upright quads running past the clip: the see-through column shows in the first (it must
            // blend) and lies past the clip in the second (what shows of it is opaque).
            Quad(r, Solid.Id, new Vector2(650, 300), 200, 0, Color32.White, 0, 0, 1, 1);
            Quad(r, Solid.Id, new Vector2(700, 450), 160, 0, Color32.White, 0, 0, 1, 1);
            r.PopScissor();
            // Over the upper half: a full plate of the solid texture, then see-through quads on it.
            Quad(r, Solid.Id, new Vector2(360, 960), 640, 0, Color32.White, 0.05f, 0.05f, 0.45f, 0.95f);
            for (int i = 0; i < 60; i++)
                Quad(r, Soft.Id, new Vector2(rng.Next(0, 720), rng.Next(640, 1280)), rng.Next(10, 90), 0.3f * i, Tint(200), 0, 0, 1, 1);
            // Bars as over a crowd of monsters: a back, a trailing fill and the fill of one colour
            // each, at edges between pixels, the later bars over the earlier ones; the backs and
            // trails are drawn only around what covers them. Then see-through plain quads with small
            // opaque plates on them: each of their pixels left is still blended once.
            for (int i = 0; i < 24; i++)
            {
                var at = new Vector2(300.3f + (i % 6) * 37.7f, 880.6f + (i / 6) * 9.45f);
                float fill = 0.15f + 0.8f * (float)rng.NextDouble();
                r.DrawRect(new RectF(at.X, at.Y, 120.4f, 19.3f), new Color32(43, 29, 46, 255));
                r.DrawRect(new RectF(at.X + 4.1f, at.Y + 4.2f, 111.3f * MathF.Min(1, fill + 0.2f), 10.8f), new Color32(242, 182, 60, 255));
                r.DrawRect(new RectF(at.X + 4.1f, at.Y + 4.2f, 111.3f * fill, 10.8f), new Color32(226, 85, 63, 255));
            }
            for (int i = 0; i < 6; i++)
            {
                var at = new Vector2(40.6f + i * 110, 700.2f + (i % 2) * 13.5f);
                r.DrawRect(new RectF(at.X, at.Y, 100.5f, 60.7f), Tint(150));
                r.DrawRect(new RectF(at.X + 20.3f + i, at.Y + 10.6f, 40.2f, 24.5f + i), Tint(255));
                r.DrawRect(new RectF(at.X - 10.25f, at.Y + 40.5f, 30, 30), Tint(255));
            }
            // A large turned see-through quad, then opaque plates with edges between pixels over
            // parts of it: it is drawn only around them, and not a pixel changes at their edges.
            Quad(r, Soft.Id, new Vector2(380, 1000), 520, 0.4f, Tint(230), 0, 0, 1, 1);
            r.DrawRect(new RectF(100.25f, 900.75f, 400.5f, 150.4f), new Color32(20, 90, 70, 255));
            r.DrawRect(new RectF(-30, 1180.5f, 800, 200), new Color32(90, 20, 40, 255));
            // A pile as of skeleton parts: turned cards, opaque inside with soft edges, over one
            // another and over all the above, some clipped, a few not quite opaque; the ones drawn
            // later hide the middles of the earlier ones, never their edges' blend.
            r.PushScissor(new RectF(30.5f, 200.25f, 640, 900));
            for (int i = 0; i < 40; i++)
            {
                var c = new Vector2(rng.Next(0, 720), rng.Next(150, 1150));
                byte a = i % 7 == 3 ? (byte)254 : (byte)255;
                Quad(r, i % 5 == 4 ? Solid.Id : Edged.Id, c, rng.Next(40, 260), (float)rng.NextDouble() * 3, Tint(a), 0, 0, 1, 1);
            }
            r.PopScissor();
        }

        private static void Quad(IRenderer r, TextureId tex, Vector2 c, float size, float turn, Color32 tint, float u0, float v0, float u1, float v1)
        {
            float h = size / 2, cs = MathF.Cos(turn) * h, sn = MathF.Sin(turn) * h;
            var ax = new Vector2(cs, sn);
            var ay = new Vector2(-sn, cs);
            r.DrawQuad(tex, c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay, u0, v0, u1, v1, tint);
        }
    }

    /// <summary>
    /// 64 x 64: a soft ring (every alpha), a solid texture whose right half is opaque but for a
    /// see-through column at x 40, and a card opaque inside whose edges fade out over 8 texels.
    /// </summary>
    private static (Texture Soft, Texture Solid, Texture Edged) Textures()
    {
        var soft = new byte[64 * 64 * 4];
        var solid = new byte[64 * 64 * 4];
        var edged = new byte[64 * 64 * 4];
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int i = (y * 64 + x) * 4;
                float d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 31.5f;
                soft[i] = 250; soft[i + 1] = (byte)(y * 4); soft[i + 2] = (byte)(x * 4);
                soft[i + 3] = (byte)(255 * Math.Clamp(1 - MathF.Abs(d - 0.6f) * 2, 0, 1));
                solid[i] = (byte)(x * 4); solid[i + 1] = 180; solid[i + 2] = (byte)(255 - y * 4);
                solid[i + 3] = x == 40 ? (byte)0 : (byte)255;
                int edge = Math.Min(Math.Min(x, 63 - x), Math.Min(y, 63 - y));
                edged[i] = (byte)(255 - x * 3); edged[i + 1] = (byte)(y * 3); edged[i + 2] = 120;
                edged[i + 3] = (byte)Math.Min(255, edge * 32);
            }
        return (new Texture("soft", 64, 64, soft), new Texture("solid", 64, 64, solid), new Texture("edged", 64, 64, edged));
    }

    private static void All(bool on)
    {
        RaylibRenderer.SkipUnseen = on;
        RaylibRenderer.BlendOffOpaque = on;
        RaylibRenderer.OccludeCovered = on;
        RaylibRenderer.CutCovered = on;
        RaylibRenderer.SortByTexture = on;
        RaylibRenderer.DepthOrder = on;
    }

    [WindowFact]
    public void The_picture_is_the_same_pixel_for_pixel_with_the_savings_as_without()
    {
        using var w = new WindowEngine(new RaylibWindowOptions { Width = 720, Height = 1280 });
        new SceneObject("Camera").AddComponent<Camera>();
        var (soft, solid, edged) = Textures();
        var layers = new SceneObject("Layers").AddComponent<Layers>();
        layers.Soft = soft;
        layers.Solid = solid;
        layers.Edged = edged;
        // Each frame drawn whole: here the savings within one frame are compared.
        RaylibRenderer.KeepUnchanged = false;
        w.Backend.RaylibRenderer.CountPixels = true;
        try
        {
            All(false);
            w.Step(2);
            var plain = w.Shot("plain.png");
            var before = w.Backend.RaylibRenderer.LastFrame;
            All(true);
            w.Step(2);
            var saved = w.Shot("saved.png");
            var after = w.Backend.RaylibRenderer.LastFrame;
            // Every saving but the depth pre-pass: the same picture, more fragments written.
            RaylibRenderer.DepthOrder = false;
            w.Step(2);
            var flat = w.Shot("flat.png");
            var noDepth = w.Backend.RaylibRenderer.LastFrame;

            Assert.Equal(0.0, plain.DifferenceFrom(saved));
            Assert.Equal(0.0, plain.DifferenceFrom(flat));
            Assert.True(plain.AllOpaque() && saved.AllOpaque());
            // The savings did happen: quads were left out, covered ones too, opaque ones were drawn
            // without blending, and fewer runs went to the GPU.
            Assert.Equal(0, before.Skipped + before.Occluded + before.Cut + before.Split + before.BlendSwitches);
            Assert.True(after.Skipped > 0, $"{after.Skipped} unseen quads left out");
            Assert.True(after.Occluded > 0, $"{after.Occluded} covered quads left out");
            Assert.True(after.Cut > 0, $"{after.Cut} quads drawn only around what covers them");
            Assert.True(after.Split >= 24, $"{after.Split} plain quads drawn as the quads around what covers them");
            Assert.True(after.Pixels < before.Pixels, $"{after.Pixels:F0} pixels covered with the savings, {before.Pixels:F0} without");
            Assert.True(after.BlendSwitches > 0, $"{after.BlendSwitches} changes to opaque drawing");
            Assert.True(after.DrawCalls < before.DrawCalls, $"{after.DrawCalls} draw calls with the savings, {before.DrawCalls} without");
            // The opaque layers went into the depth buffer first and the GL wrote fewer fragments:
            // what later opaque texels hide was not drawn.
            Assert.True(after.WrittenCounted && noDepth.WrittenCounted, "the GL did not count the fragments written");
            Assert.Equal(0, noDepth.DepthItems);
            Assert.True(after.DepthItems > 40, $"{after.DepthItems} items drawn first into the depth buffer");
            Assert.True(after.Written < noDepth.Written * 0.9, $"{after.Written} fragments written with the depth pre-pass, {noDepth.Written} without");
            Assert.True(noDepth.Written > 0.8 * noDepth.Pixels, $"{noDepth.Written} fragments counted without the pre-pass, over {noDepth.Pixels:F0} pixels covered");
        }
        finally
        {
            All(true);
            RaylibRenderer.KeepUnchanged = true;
            w.Backend.RaylibRenderer.CountPixels = false;
        }
    }

    [WindowFact]
    public void A_window_of_the_design_size_shows_the_frame_pixel_for_pixel()
    {
        using var w = new WindowEngine(new RaylibWindowOptions { Width = 720, Height = 1280 });
        new SceneObject("Camera").AddComponent<Camera>();
        var (soft, solid, edged) = Textures();
        var layers = new SceneObject("Layers").AddComponent<Layers>();
        layers.Soft = soft;
        layers.Solid = solid;
        layers.Edged = edged;
        w.Step(1);
        var shown = Path.Combine(w.Folder, "window.png");
        w.Backend.CaptureWindowTo = shown;
        w.Step(1);
        var frame = w.Shot("frame.png");
        Assert.True(File.Exists(shown), "the window's pixels were not captured");
        Assert.True(w.Backend.PresentedAsBlock, "a window of the design's size was not given the frame as a block copy");
        var window = Picture.Read(shown);
        Assert.Equal(0.0, frame.DifferenceFrom(window));
    }
}
