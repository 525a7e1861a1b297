using System.Numerics;
using Cinder.Engine.Backends.Raylib;

namespace Cinder.Window.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(450, 800, 0, 0, 0.625f)]      // the default window: exact 9:16
    [InlineData(1000, 800, 275, 0, 0.625f)]   // too wide: bars left and right
    [InlineData(450, 1000, 0, 100, 0.625f)]   // too tall: bars above and below
    [InlineData(1440, 2560, 0, 0, 2f)]
    public void The_picture_fits_centred_with_bars_on_the_long_side(int w, int h, float x, float y, float scale)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(x, box.X, 3);
        Assert.Equal(y, box.Y, 3);
        Assert.Equal(scale, box.Scale, 5);
        Assert.True(box.Width <= w + 0.01f && box.Height <= h + 0.01f);
    }

    [Fact]
    public void Window_points_map_to_design_space_with_y_up_and_back()
    {
        var box = Letterbox.Fit(1000, 800); // picture at x 275..725, full height
        Assert.Equal(new Vector2(0, 1280), box.WindowToDesign(new Vector2(275, 0)));    // top-left corner
        Assert.Equal(new Vector2(720, 0), box.WindowToDesign(new Vector2(725, 800)));   // bottom-right corner
        Assert.Equal(new Vector2(360, 640), box.WindowToDesign(new Vector2(500, 400)));
        var p = new Vector2(123, 456);
        var back = box.WindowToDesign(box.DesignToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);

        // A point on a bar lies outside design space; dragged there, a touch is held at the edge.
        var onBar = box.WindowToDesign(new Vector2(100, 400));
        Assert.False(Letterbox.InsideDesign(onBar));
        Assert.Equal(new Vector2(0, 640), Letterbox.ClampToDesign(onBar));
    }

    [Fact]
    public void A_minimised_window_maps_nothing()
    {
        var box = Letterbox.Fit(0, 0);
        Assert.Equal(0, box.Scale);
        Assert.Equal(Vector2.Zero, box.WindowToDesign(new Vector2(10, 10)));
    }
}
