using Cinder.Engine.Backends.Raylib;

namespace Cinder.Engine.Tests;

public class OpacityMapTests
{
    /// <summary>32 x 16, opaque but for one see-through texel at (20, 9).</summary>
    private static OpacityMap Map()
    {
        var px = new byte[32 * 16 * 4];
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        px[(9 * 32 + 20) * 4 + 3] = 254;
        return OpacityMap.Build(32, 16, px)!;
    }

    [Theory]
    // Texel rectangles (x0, y0, x1, y1, in texels; rows from the top): opaque only when no texel
    // bilinear filtering may read, one texel around the region, is see-through.
    [InlineData(0, 0, 12, 16, true)]   // left of the 4 x 4 block holding (20, 9), a texel clear of it
    [InlineData(16, 0, 24, 7, true)]   // above it: the last row read is 7
    [InlineData(0, 0, 19, 16, true)]   // ends at texel 18: filtering reads up to 19
    [InlineData(0, 0, 20, 16, false)]  // ends at texel 19: filtering at its edge reads (20, 9)
    [InlineData(21, 10, 32, 16, false)] // right below it: likewise
    [InlineData(20, 9, 21, 10, false)] // the texel itself
    [InlineData(28, 0, 32, 16, true)]  // the right edge, clamped: nothing past the texture is read
    public void A_region_is_opaque_only_when_every_texel_filtering_can_read_is(int x0, int y0, int x1, int y1, bool opaque) =>
        Assert.Equal(opaque, Map().IsOpaque(x0 / 32f, y0 / 16f, x1 / 32f, y1 / 16f));

    [Fact]
    public void A_texture_with_no_opaque_block_has_no_map_and_a_reversed_or_NaN_region_is_not_opaque()
    {
        var px = new byte[8 * 8 * 4];
        for (int i = 3; i < px.Length; i += 16) px[i] = 255; // every fourth texel opaque: no 4 x 4 block is
        Assert.Null(OpacityMap.Build(8, 8, px));
        Assert.False(Map().IsOpaque(0.5f, 0, 0.1f, 1));
        Assert.False(Map().IsOpaque(float.NaN, 0, 0.1f, 1));
    }
}
