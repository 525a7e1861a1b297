using Cinder.Engine;
using Cinder.Engine.Widgets;

namespace Cinder.Window.Tests.Gallery;

public class GallerySmokeTests
{
    [WindowFact]
    public void The_gallery_draws_every_widget_kind_and_animates()
    {
        using var w = new WindowEngine();
        var g = new GalleryScene();
        w.Step(10);
        var shot = w.Shot("gallery.png");
        Assert.True(shot.DistinctColours() > 200, $"only {shot.DistinctColours()} colours");
        Assert.True(shot.AllOpaque());
        var bg = GalleryScene.Backdrop.ToColor32();
        Assert.Equal(bg, shot.AtDesign(5, 5)); // outside the frame

        // text in every script left bright strokes in its box
        foreach (var label in new[] { g.Title, g.Korean, g.Japanese })
        {
            var box = GalleryScene.DesignBox(label);
            Assert.True(shot.CountBright(box) > 100, $"'{label.Text}' drew {shot.CountBright(box)} bright pixels in {box}");
        }
        // the tagged label has red glyphs
        var tagBox = GalleryScene.DesignBox(g.Tagged);
        Assert.True(CountReddish(shot, tagBox) > 20, "no red glyphs in the tagged label");

        // the scroll view clips its cells: between the clip's lower edge (design y 140) and the list's
        // backing (y 130) only the backing shows, though the fourth row of cells reaches further down
        Assert.Equal(shot.AtDesign(57, 300), shot.AtDesign(360, 136));
        Assert.NotEqual(shot.AtDesign(57, 300), shot.AtDesign(360, 150));

        w.Step(20);
        var later = w.Shot("gallery-later.png");
        Assert.True(shot.DifferenceFrom(later) > 0.001, "the tweens did not move anything");
    }

    private static int CountReddish(Picture p, RectF box)
    {
        int n = 0;
        for (int y = (int)box.Y; y < (int)box.YMax; y++)
        for (int x = (int)box.X; x < (int)box.XMax; x++)
        {
            var c = p.AtDesign(x, y);
            if (c.R > 180 && c.G < 120 && c.B < 120) n++;
        }
        return n;
    }
}
