/*
 * Lets tests run the engine's drawing without a window: the back end hands out a fixed time step,
 * and the renderer rasterises triangles into a bitmap that can be sampled or written as a PNG.
 * BeginFrame clears the picture and the triangle count, and a texture must be created before
 * DrawTriangles can use its id. The engine's y axis points up while bitmap rows run down, so
 * drawing, clipping and pixel reading each flip y against the bitmap height. The back end owns its
 * renderer and disposes it.
 */
using System.Numerics;
using Cinder.Engine;
using SkiaSharp;

namespace Cinder.Content.Tests;

/// <summary>
/// Draws the engine's triangles into a 720 x 1280 picture with SkiaSharp, so tests can look at a
/// frame without a window. Textures are RGBA; vertex colours multiply them.
/// </summary>
public sealed class SoftwareRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// Images are owned here from creation until DestroyTexture or Dispose frees them.
    /// </summary>
    private readonly Dictionary<int, SKImage> _textures = new();
    /// <summary>
    /// Mirrors the canvas saves made by PushScissor; PopScissor uses only its depth.
    /// </summary>
    private readonly Stack<RectF> _scissors = new();
    private int _next = 1;

    public SoftwareRenderer(int width = 720, int height = 1280)
    {
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Canvas = new SKCanvas(Bitmap);
        // Texture 0 is one white pixel. Multiplying by white leaves the vertex colour as it is, so
        // plain coloured shapes take the same path as textured ones.
        using var white = new SKBitmap(1, 1);
        white.SetPixel(0, 0, SKColors.White);
        _textures[0] = SKImage.FromBitmap(white);
    }

    public SKBitmap Bitmap { get; }
    public SKCanvas Canvas { get; }
    public int Triangles { get; private set; }

    public TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        // Copies exactly width * height * 4 bytes, 16 for a 2 x 2 picture; a shorter span makes
        // the copy throw.
        System.Runtime.InteropServices.Marshal.Copy(rgba.ToArray(), 0, bmp.GetPixels(), width * height * 4);
        int id = _next++;
        _textures[id] = SKImage.FromBitmap(bmp);
        return new TextureId(id);
    }

    public void UpdateTexture(TextureId texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) { }

    public void DestroyTexture(TextureId texture)
    {
        if (_textures.Remove(texture.Value, out var img)) img.Dispose();
    }

    public void BeginFrame(Color clear)
    {
        Canvas.ResetMatrix();
        // Channels are scaled from 0-1 and truncated, so 0.5 becomes 127.
        Canvas.Clear(new SKColor((byte)(clear.R * 255), (byte)(clear.G * 255), (byte)(clear.B * 255), (byte)(clear.A * 255)));
        Triangles = 0;
    }

    public void DrawTriangles(TextureId texture, ReadOnlySpan<Vertex> vertices)
    {
        // An unknown id draws nothing and adds nothing to the count.
        if (!_textures.TryGetValue(texture.Value, out var img)) return;
        // Rounds down to whole triangles: 8 vertices give 6, and the last two are dropped.
        int n = vertices.Length / 3 * 3;
        var pos = new SKPoint[n];
        var tex = new SKPoint[n];
        var col = new SKColor[n];
        float h = Bitmap.Height;
        for (int i = 0; i < n; i++)
        {
            var v = vertices[i];
            pos[i] = new SKPoint(v.Position.X, h - v.Position.Y);
            // An image shader is addressed in pixels, so the 0-1 coordinates are scaled by the
            // image size. V is not flipped, unlike the position.
            tex[i] = new SKPoint(v.UV.X * img.Width, v.UV.Y * img.Height);
            col[i] = new SKColor(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        }
        using var shader = img.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        Canvas.DrawVertices(SKVertexMode.Triangles, pos, tex, col, SKBlendMode.Modulate, null, paint);
        Triangles += n / 3;
    }

    public void PushScissor(RectF rect)
    {
        _scissors.Push(rect);
        Canvas.Save();
        // The upper edge comes from YMax: in a picture 1280 high, y 100 to 300 becomes rows 980 to
        // 1180. Nested clips intersect.
        Canvas.ClipRect(new SKRect(rect.X, Bitmap.Height - rect.YMax, rect.XMax, Bitmap.Height - rect.Y));
    }

    public void PopScissor()
    {
        // A pop without a push is ignored, so the canvas is restored only for a save made here.
        if (_scissors.Count == 0) return;
        _scissors.Pop();
        Canvas.Restore();
    }

    public void EndFrame() => Canvas.Flush();

    /// <summary>
    /// The extra 1 turns an edge into a row index: at height 1280, designY 0 reads row 1279.
    /// </summary>
    public SKColor Pixel(int x, int designY) => Bitmap.GetPixel(x, Bitmap.Height - 1 - designY);

    public void Save(string path)
    {
        // The full path is taken first so that a bare file name still yields a folder.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var data = Bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) t.Dispose();
        Canvas.Dispose();
        Bitmap.Dispose();
    }
}

/// <summary>A back end that draws with <see cref="SoftwareRenderer"/> at a fixed frame length.</summary>
public sealed class SoftwareBackend(double frameSeconds = 1.0 / 60.0) : IBackend
{
    /// <summary>
    /// Advances only in BeginFrame, by the fixed step, so timing in a test does not depend on the
    /// machine's speed.
    /// </summary>
    private double _now;

    public SoftwareRenderer Software { get; } = new();
    public string Name => "software";
    public bool IsHeadless => true;
    public IRenderer Renderer => Software;
    public double RealtimeSeconds => _now;
    public bool CloseRequested => false;
    public bool Focused => true;

    public double BeginFrame(List<InputEvent> input) { _now += frameSeconds; return frameSeconds; }
    public void Present() { }
    public bool SaveScreenshot(string path) { Software.Save(path); return true; }
    public void Dispose() => Software.Dispose();
}
