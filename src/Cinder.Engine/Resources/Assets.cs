using System.Numerics;

namespace Cinder.Engine;

/// <summary>A texture: pixels uploaded to the renderer on first use.</summary>
public sealed class Texture
{
    private TextureId? _id;
    private byte[]? _pixels;
    private Func<byte[]>? _decode;

    public Texture(string name, int width, int height, byte[] rgba, bool smooth = true)
    {
        Name = name; Width = width; Height = height; _pixels = rgba; Smooth = smooth;
    }

    /// <summary>
    /// A texture whose pixels are decoded only when a renderer that reads them uploads it (an
    /// image whose decoding fails is uploaded blank, with a log line).
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> decode, bool smooth = true)
    {
        Name = name; Width = width; Height = height; _decode = decode; Smooth = smooth;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public bool Smooth { get; }

    /// <summary>The renderer's handle (the pixels are handed over and dropped on first use).</summary>
    public TextureId Id => _id ?? Upload();

    private TextureId Upload()
    {
        var renderer = EngineCore.Renderer;
        var pixels = _pixels;
        if (pixels == null && _decode != null && renderer.NeedsPixels) pixels = Decode();
        // A renderer that reads no pixels is given none (a blank page of a big atlas is 16 MB).
        var made = renderer.CreateTexture(Width, Height, pixels ?? (renderer.NeedsPixels ? new byte[Width * Height * 4] : []), Smooth);
        _id = made;
        _pixels = null;
        if (pixels != null) _decode = null; // handed over; an undecoded image stays for a renderer that reads it
        return made;
    }

    private byte[] Decode()
    {
        try
        {
            var rgba = _decode!();
            if (rgba.Length == Width * Height * 4) return rgba;
            Log.Error($"Texture {Name}: the image decodes to {rgba.Length} bytes, not {Width}x{Height}; drawn blank");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Texture {Name} could not be decoded ({e.Message}); drawn blank");
        }
        return new byte[Width * Height * 4];
    }

    /// <summary>Forgets the renderer's handle (a new back end uploads again; only while pixels remain).</summary>
    internal bool IsUploaded => _id.HasValue;
}

/// <summary>
/// A named region of a texture. <see cref="Rect"/> is in texture pixels from the top-left corner;
/// <see cref="Border"/> (left, bottom, right, top) drives nine-slicing; a trimmed region keeps its
/// original size and the offset of the kept pixels inside it (from the bottom left).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectF rect, Vector2? pivot = null, float pixelsPerUnit = 100f,
        Vector4 border = default, Vector2? originalSize = null, Vector2 offset = default)
    {
        Name = name; Texture = texture; Rect = rect; Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit; Border = border;
        OriginalSize = originalSize ?? new Vector2(rect.Width, rect.Height);
        Offset = offset;
        UV = (rect.X / texture.Width, rect.Y / texture.Height, rect.XMax / texture.Width, rect.YMax / texture.Height);
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }
    public Vector2 OriginalSize { get; }
    public Vector2 Offset { get; }

    public float Width => OriginalSize.X;
    public float Height => OriginalSize.Y;

    /// <summary>Texture coordinates of the region: u0, v0 (top), u1, v1 (bottom).</summary>
    public (float U0, float V0, float U1, float V1) UV { get; }
}
