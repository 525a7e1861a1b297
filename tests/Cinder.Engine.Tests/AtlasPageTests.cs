using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

/// <summary>An atlas page is decoded only for a renderer that reads pixels, and still decoded should one upload it later.</summary>
public class AtlasPageTests
{
    private const string Json = """{"page":"p.png","regions":[{"name":"a","x":0,"y":0,"w":4,"h":2}]}""";

    /// <summary>A 4 x 2 RGBA page: the left half opaque, the right half clear. Chunk checksums are left zero (the decoder does not read them).</summary>
    private static byte[] Page(bool damagedPixels = false)
    {
        const int w = 4, h = 2;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(0); // no row filter
            for (int x = 0; x < w; x++) raw.Write([200, 100, 50, (byte)(x < 2 ? 255 : 0)]);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var idat = damagedPixels ? Enumerable.Repeat((byte)0xA5, 24).ToArray() : packed.ToArray();
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write([0, 0, 0, 0]);
    }

    private static readonly Vector2 Opaque = new(0.1f, 0.5f), Clear = new(0.9f, 0.5f);

    [Theory]
    [InlineData(true)]  // pixels wanted from the start: decoded at once
    [InlineData(false)] // a headless run: only the size is read; pixels wanted later, before the upload
    public void The_page_has_its_size_and_its_pixels_wherever_they_are_read(bool keepAlphaFirst)
    {
        using var e = new HeadlessEngine();
        e.Recorder.KeepAlpha = keepAlphaFirst;
        var png = Page();
        var atlas = TextureAtlas.Read("t", Json, _ => png);
        Assert.Equal((4, 2), (atlas.Texture.Width, atlas.Texture.Height));
        Assert.Equal("a", atlas.Regions.Single().Name);
        e.Recorder.KeepAlpha = true;
        var id = atlas.Texture.Id;
        Assert.Equal((byte)255, e.Recorder.AlphaAt(id, Opaque));
        Assert.Equal((byte)0, e.Recorder.AlphaAt(id, Clear));
    }

    [Fact]
    public void Pixels_that_cannot_be_decoded_fail_the_read_or_upload_blank_with_one_line()
    {
        var png = Page(damagedPixels: true);
        using (var e = new HeadlessEngine())
        {
            e.Recorder.KeepAlpha = true; // read now: the atlas is reported damaged, as before
            Assert.ThrowsAny<Exception>(() => TextureAtlas.Read("t", Json, _ => png));
        }
        using (var e = new HeadlessEngine())
        {
            var lines = new List<string>();
            Action<LogLevel, string> h = (_, l) => lines.Add(l);
            Log.Written += h;
            try
            {
                var atlas = TextureAtlas.Read("t", Json, _ => png); // the header is whole: read
                var unread = atlas.Texture.Id; // nothing reads pixels: none decoded, nothing to say
                Assert.Empty(lines);
                var again = TextureAtlas.Read("t", Json, _ => png);
                e.Recorder.KeepAlpha = true;
                var id = again.Texture.Id;
                Assert.Equal((byte)0, e.Recorder.AlphaAt(id, Opaque)); // blank
                Assert.Single(lines, l => l.Contains("could not be decoded"));
            }
            finally { Log.Written -= h; }
        }
    }
}
