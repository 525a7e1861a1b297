using SkiaSharp;
using Svg.Skia;

namespace Cinder.Content.Art;

/// <summary>An RGBA picture in memory (rows from the top, straight alpha).</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public uint this[int x, int y] => BitConverter.ToUInt32(Rgba, (y * Width + x) * 4);
    public byte Alpha(int x, int y) => Rgba[(y * Width + x) * 4 + 3];
}

/// <summary>SVG text to pixels through Svg.Skia, and pixels to PNG.</summary>
public static class Raster
{
    /// <summary>
    /// Rasterises SVG text at a scale of its own size (width/height, else the view box). Throws
    /// <see cref="FormatException"/> when the text is not a drawable SVG.
    /// </summary>
    public static Picture Rasterise(string svgText, float scale)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new FormatException("not a drawable SVG");
        var bounds = picture.CullRect;
        int w = Math.Max(1, (int)MathF.Ceiling(bounds.Width * scale - 0.01f));
        int h = Math.Max(1, (int)MathF.Ceiling(bounds.Height * scale - 0.01f));
        if (w > 4096 || h > 4096) throw new FormatException($"picture of {w} x {h} is too large");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        return new Picture(w, h, bitmap.Bytes);
    }

    public static byte[] EncodePng(Picture p)
    {
        var info = new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(p.Rgba, 0, bitmap.GetPixels(), p.Rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The smallest rectangle holding every pixel with alpha above zero; null when all are clear.</summary>
    public static (int X, int Y, int W, int H)? OpaqueBounds(Picture p)
    {
        int x0 = p.Width, y0 = p.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
                if (p.Alpha(x, y) != 0)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    if (y > y1) y1 = y;
                }
        return x1 < 0 ? null : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}
