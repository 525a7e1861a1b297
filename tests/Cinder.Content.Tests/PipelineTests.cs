/*
 * Tests the content pipeline end to end on tiny sources: a test writes SVG, JSON and sound recipes
 * into a TempContent folder, runs a builder or Program.Run over it, and then checks the return
 * value, the collected errors and the files written. Where the run-time side matters, a
 * HeadlessEngine is started and Resources.Root is pointed at the build output before anything is
 * loaded from it. Raster, Packer and Synth are also tested directly, without a folder. Builds
 * report problems through their return value and the Errors list, so the failure tests look for
 * the name of the culprit in a message.
 */
using Cinder.Content.Art;
using Cinder.Content.Skeletons;
using Cinder.Content.Sounds;
using Cinder.Engine;

namespace Cinder.Content.Tests;

/// <summary>A content folder of its own in the temp folder, with a build into it.</summary>
public sealed class TempContent : IDisposable
{
    /// <summary>
    /// Only the content folder is created here; Out and Cache are just paths until a build makes
    /// them. The GUID gives every instance a root of its own, so tests running side by side do not
    /// see each other's files.
    /// </summary>
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "cinder-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }
    public string Content => Path.Combine(Root, "content");
    public string Out => Path.Combine(Root, "out");
    public string Cache => Path.Combine(Root, "cache");
    /// <summary>
    /// Filled through the Error callback of the contexts handed out below. It is not cleared
    /// between builds, so a test that builds twice sees the messages of both.
    /// </summary>
    public List<string> Errors { get; } = new();

    /// <summary>
    /// Makes missing parent folders first, so a test can name a nested path at once. An existing
    /// file is overwritten, which the incremental test uses to change a picture.
    /// </summary>
    public void Write(string relative, string text)
    {
        var p = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    /// <summary>
    /// Makes a new context per call, but they share the folders and the Errors list. That lets one
    /// test run the art builder and then the skeleton builder on the same output. Info messages are
    /// dropped.
    /// </summary>
    public ContentContext Context() => new() { ContentDir = Content, OutDir = Out, CacheDir = Cache, Error = Errors.Add, Info = _ => { } };

    /// <summary>
    /// The margin is left transparent on all four sides: Rect(40, 30, margin: 5) draws a 30x20
    /// rectangle at (5, 5) in a 40x30 picture. This is what gives the trimming tests something to
    /// trim.
    /// </summary>
    public static string Rect(int w, int h, string fill = "#e2553f", int margin = 0) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}"><rect x="{margin}" y="{margin}" width="{w - 2 * margin}" height="{h - 2 * margin}" fill="{fill}"/></svg>""";

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // here only leaves the folder behind in the temp folder.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public class RasterAndPackTests
{
    /// <summary>
    /// The third case has no width or height, so its size must come from the viewBox. The others
    /// multiply the stated size by the scale: 40x30 at 2 gives 80x60, and 10x10 at 0.5 gives 5x5.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="40" height="30"><rect width="40" height="30" fill="red"/></svg>""", 1f, 40, 30)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="40" height="30"><rect width="40" height="30" fill="red"/></svg>""", 2f, 80, 60)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 16"><circle cx="8" cy="8" r="8"/></svg>""", 1f, 64, 16)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="red"/></svg>""", 0.5f, 5, 5)]
    public void SvgRasterisesToItsSizeTimesTheScale(string svg, float scale, int w, int h)
    {
        var p = Raster.Rasterise(svg, scale);
        Assert.Equal((w, h), (p.Width, p.Height));
        // Four bytes per pixel with no row padding, so 40x30 takes 4800 bytes.
        Assert.Equal(w * h * 4, p.Rgba.Length);
    }

    [Fact]
    public void RasterKeepsColourAndTransparency()
    {
        // The 5 pixel margin puts the red square on columns and rows 5 to 14, so (1, 1) lies
        // outside it and must have alpha 0.
        var p = Raster.Rasterise(TempContent.Rect(20, 20, "#ff0000", 5), 1);
        Assert.Equal(0, p.Alpha(1, 1));
        // Byte index of the pixel at (10, 10) in a page 20 wide: row 10 times 20 plus column 10 is
        // 210, times four bytes is 840.
        var i = (10 * 20 + 10) * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, p.Rgba[i..(i + 4)]);
        Assert.Equal((5, 5, 10, 10), Raster.OpaqueBounds(p));
    }

    [Fact]
    public void NotAnSvgIsAFormatError()
    {
        // ThrowsAny accepts Exception and whatever derives from it, so this fixes that bad input
        // throws, not the type thrown.
        Assert.ThrowsAny<Exception>(() => Raster.Rasterise("this is not svg", 1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void PackedRegionsNeverOverlapAndStayOnThePage(int seed)
    {
        // A fixed seed repeats the same sizes on every run, so a failure can be reproduced. The
        // upper bound of Next is exclusive: widths run from 1 to 199 and heights from 1 to 119.
        var rng = new Random(seed);
        var sizes = Enumerable.Range(0, 60).Select(_ => (rng.Next(1, 200), rng.Next(1, 120))).ToList();
        var packed = Packer.Pack(sizes, ArtBuilder.Padding, ArtBuilder.Gutter);
        Assert.NotNull(packed);
        var (pw, ph, places) = packed.Value;
        Assert.True(int.IsPow2(pw) && int.IsPow2(ph));
        // Places carry the index of their size, so the lookup does not depend on the order in
        // which the packer placed them. Each rectangle is grown by one pixel per side for the
        // gutter: a 10x6 region at (5, 5) is checked as 12x8 at (4, 4). A wider gutter would need
        // the same change here.
        var rects = places.Select(p => (X: p.X - 1, Y: p.Y - 1, W: sizes[p.Index].Item1 + 2, H: sizes[p.Index].Item2 + 2)).ToArray();
        foreach (var r in rects) Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= pw && r.Y + r.H <= ph, $"{r} leaves the {pw}x{ph} page");
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // Two regions are apart when the gap on at least one axis is the padding or more;
                // the four terms are left, right, above and below. With a padding of 2, a grown
                // region ending at x 12 lets its neighbour start at 14 but not at 13.
                bool apart = a.X + a.W + ArtBuilder.Padding <= b.X || b.X + b.W + ArtBuilder.Padding <= a.X
                             || a.Y + a.H + ArtBuilder.Padding <= b.Y || b.Y + b.H + ArtBuilder.Padding <= a.Y;
                Assert.True(apart, $"regions {i} {a} and {j} {b} overlap or touch");
            }
    }

    [Fact]
    public void TooMuchForThePageIsRefused()
    {
        // The last argument limits the page, and a region 3000 wide cannot fit in 2048. The packer
        // answers null rather than throwing, so its callers have to check for it.
        Assert.Null(Packer.Pack(new[] { (3000, 10) }, 2, 1, 2048));
    }
}

public class AtlasBuildTests
{
    [Fact]
    public void BuiltAtlasLoadsWithTrimOffsetsExtrusionAndOrder()
    {
        using var t = new TempContent();
        // Each entry tests one rule: "order" names only zeta, so zeta must come first and the rest
        // after it; alpha gets a border; blue is alpha with one colour replaced and has no picture
        // file of its own.
        t.Write("art/icons/atlas.json", """
            { "output": "UI/Test", "order": ["zeta"], "regions": { "alpha": { "border": [4, 4, 4, 4] } },
              "variants": { "blue": { "from": "alpha", "colors": { "#e2553f": "#3fb6a8" } } } }
            """);
        t.Write("art/icons/alpha.svg", TempContent.Rect(40, 30, margin: 5));
        t.Write("art/icons/zeta.svg", TempContent.Rect(10, 10));
        Assert.True(new ArtBuilder().Build(t.Context()), string.Join("\n", t.Errors));

        using var e = new Cinder.Tests.Support.HeadlessEngine();
        // Resources.Root is static, so it has to point at this build's output before the first
        // load.
        Resources.Root = t.Out;
        var atlas = Resources.Load<TextureAtlas>("UI/Test");
        Assert.NotNull(atlas);
        Assert.Equal(new[] { "zeta", "alpha", "blue" }, atlas.Regions.Select(r => r.Name));
        var alpha = atlas.FindRegion("alpha")!;
        // The picture is 40x30 with 5 transparent pixels around it: the packed size is the trimmed
        // 30x20, while the original size and the offsets keep what is needed to draw it in place.
        // The margin is equal on every side, so the offsets are 5 whichever edge they are measured
        // from.
        Assert.Equal((30, 20, 40, 30, 5f, 5f), (alpha.Width, alpha.Height, alpha.OriginalWidth, alpha.OriginalHeight, alpha.OffsetX, alpha.OffsetY));
        Assert.Equal(new System.Numerics.Vector4(4, 4, 4, 4), alpha.Border);
        // A sprite path is the atlas path plus the region name. It must give the atlas's own
        // sprite object, not an equal copy.
        Assert.Same(alpha.Sprite, Resources.LoadSprite("UI/Test/alpha"));
        Assert.Equal(3, Resources.LoadAllSprites("UI/Test")!.Count);
        Assert.Null(Resources.LoadSprite("UI/Test/Alpha")); // exact, case-sensitive

        // The page holds the colours, and the edge pixels are extruded into the gutter.
        var png = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(t.Out, "UI/Test.png")), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Returns the four RGBA bytes of one page pixel; rows are stored top to bottom, so the
        // index is y times the page width plus x, times four.
        byte[] Px(int x, int y) => png.Data[((y * png.Width + x) * 4)..((y * png.Width + x) * 4 + 4)];
        var blue = atlas.FindRegion("blue")!;
        // Three pixels in from the corner is well inside the trimmed 30x20 rectangle, so the
        // sample is the plain fill, which must be the variant's replacement colour.
        Assert.Equal(new byte[] { 0x3f, 0xb6, 0xa8, 255 }, Px(blue.X + 3, blue.Y + 3));
        // The pixel diagonally outside the region must repeat its corner pixel. Without that,
        // filtering at the region's edge would mix in transparent page pixels.
        Assert.Equal(Px(alpha.X, alpha.Y), Px(alpha.X - 1, alpha.Y - 1));
    }

    /// <summary>
    /// The causes are a variant made from an unknown region, an order entry without a picture, and
    /// JSON cut off in the middle. The first two must name the unknown region; the last can only
    /// name the manifest itself.
    /// </summary>
    [Theory]
    [InlineData("""{ "output": "A", "variants": { "v": { "from": "nothing" } } }""", "nothing")]
    [InlineData("""{ "output": "A", "order": ["ghost"] }""", "ghost")]
    [InlineData("""{ "output": "A", """, "atlas.json")]
    public void DamagedManifestsAreReportedWithTheCause(string manifest, string named)
    {
        using var t = new TempContent();
        t.Write("art/x/atlas.json", manifest);
        // A valid picture, so that the manifest is the only reason for the build to fail.
        t.Write("art/x/pic.svg", TempContent.Rect(4, 4));
        Assert.False(new ArtBuilder().Build(t.Context()));
        Assert.Contains(t.Errors, m => m.Contains(named));
    }

    [Fact]
    public void ColourSwapsHappenAtOnce()
    {
        // Swapping one pair after the other would carry the first colour on through #bb0000 to
        // #cc0000 and give three equal colours. The upper-case #AA0000 also shows that matching
        // ignores case.
        var swapped = ArtBuilder.SwapColours("#AA0000 #bb0000 #cc0000", new[] { ("#aa0000", "#bb0000"), ("#bb0000", "#cc0000") });
        Assert.Equal("#bb0000 #cc0000 #cc0000", swapped);
    }

    [Fact]
    public void ABrokenPictureFailsNamingTheFile()
    {
        using var t = new TempContent();
        t.Write("art/x/atlas.json", """{ "output": "A" }""");
        // Markup cut off after the tag name. The builder has to turn the parse failure into a
        // reported error and a false result instead of letting the exception out.
        t.Write("art/x/broken.svg", "<svg");
        Assert.False(new ArtBuilder().Build(t.Context()));
        Assert.Contains(t.Errors, m => m.Contains("broken.svg"));
    }

    [Fact]
    public void TwoFoldersWithOneOutputFailNamingBoth()
    {
        using var t = new TempContent();
        const string picture = """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><rect width="8" height="8" fill="red"/></svg>""";
        // Both folders are valid on their own, so the shared output is the only conflict. One
        // single message must hold the output and both folder names, as the maintainer has to know
        // which two to tell apart.
        foreach (var folder in new[] { "mine", "mines" })
        {
            t.Write($"art/{folder}/atlas.json", """{ "output": "Sprite/Mine" }""");
            t.Write($"art/{folder}/mine1.svg", picture);
        }
        Assert.False(new ArtBuilder().Build(t.Context()));
        Assert.Contains(t.Errors, m => m.Contains("Sprite/Mine") && m.Contains("mine") && m.Contains("mines"));
    }

    [Fact]
    public void DamagedAtlasFileAtRunTimeGivesNullAndALogLine()
    {
        using var e = new Cinder.Tests.Support.HeadlessEngine();
        var lines = new List<string>();
        // Subscribed before the load, as the line to be found is written during it.
        Log.Written += (_, m) => lines.Add(m);
        Resources.Root = e.DataFolder;
        // The JSON parses, but the three bytes of the page are no image, so the load gets as far
        // as the page before it fails. A damaged file must cost the game one asset, not an
        // exception.
        File.WriteAllText(Path.Combine(e.DataFolder, "Bad.atlas.json"), """{ "page": "Bad.png", "regions": [] }""");
        File.WriteAllBytes(Path.Combine(e.DataFolder, "Bad.png"), new byte[] { 1, 2, 3 });
        Assert.Null(Resources.Load<TextureAtlas>("Bad"));
        Assert.Contains(lines, l => l.Contains("Bad"));
    }
}

public class SkeletonCheckTests
{
    private const string Atlas = """{ "output": "Monster/AssetAtlas/Test" }""";

    /// <summary>
    /// The smallest skeleton with one bone, one slot and one attachment; the region and the
    /// animations are filled in by the caller. In a $$ string only doubled braces are filled in, so
    /// the single ones stay JSON. The default has just "walking", which is too little for the
    /// monster kind.
    /// </summary>
    private static string Skeleton(string region, string animations = """ "walking": { "length": 1 } """) => $$"""
        { "kind": "monster", "size": [100, 100],
          "bones": [ { "id": "root" } ],
          "slots": [ { "id": "body", "bone": "root", "show": "body" } ],
          "skins": { "default": { "body": { "body": { "region": "{{region}}" } } } },
          "animations": { {{animations}} } }
        """;

    [Fact]
    public void AMissingRegionFailsTheBuildNamingSkeletonAndRegion()
    {
        using var t = new TempContent();
        t.Write("art/test/atlas.json", Atlas);
        t.Write("art/test/body.svg", TempContent.Rect(10, 10));
        // The atlas has "body" but not "bdy". Only the skeleton builder runs and the output folder
        // is empty, so the regions must be known from the art sources rather than from a built
        // atlas.
        t.Write("skeletons/Monster/AssetAtlas/Test.json", Skeleton("bdy"));
        Assert.False(new SkeletonBuilder().Build(t.Context()));
        Assert.Contains(t.Errors, m => m.Contains("Monster/AssetAtlas/Test") && m.Contains("bdy") && m.Contains("lacks"));
        // A skeleton that fails its checks must not reach the output, where the game could load
        // it.
        Assert.False(File.Exists(Path.Combine(t.Out, "Monster/AssetAtlas/Test.skeleton.json")));
    }

    [Fact]
    public void MissingAnimationsOfTheKindAreNamed()
    {
        using var t = new TempContent();
        t.Write("art/test/atlas.json", Atlas);
        t.Write("art/test/body.svg", TempContent.Rect(10, 10));
        t.Write("skeletons/Monster/AssetAtlas/Test.json", Skeleton("body"));
        Assert.False(new SkeletonBuilder().Build(t.Context()));
        // The names the monster kind asks for beyond the one given. Each needs its own message, so
        // that an author sees the whole list after one build.
        foreach (var a in new[] { "running", "attack", "attack1", "dead", "waiting" })
            Assert.Contains(t.Errors, m => m.Contains($"animation {a}"));
        Assert.DoesNotContain(t.Errors, m => m.Contains("animation walking"));
    }

    [Fact]
    public void ASoundSkeletonIsWrittenAndLoadsWithItsAtlas()
    {
        using var t = new TempContent();
        t.Write("art/test/atlas.json", Atlas);
        t.Write("art/test/body.svg", TempContent.Rect(10, 10));
        // Takes the names from the builder's own table, so an animation added to the kind is
        // included here without a change to the test.
        var anims = string.Join(",", SkeletonBuilder.Kinds["monster"].Animations.Select(a => $"\"{a}\": {{ \"length\": 0.5 }}"));
        t.Write("skeletons/Monster/AssetAtlas/Test.json", Skeleton("body", anims));
        // Unlike the two tests above, this one loads the result, and the skeleton's attachment
        // finds its region in the built atlas, so the art has to be built too.
        Assert.True(new ArtBuilder().Build(t.Context()));
        Assert.True(new SkeletonBuilder().Build(t.Context()), string.Join("\n", t.Errors));
        using var e = new Cinder.Tests.Support.HeadlessEngine();
        Resources.Root = t.Out;
        var data = Cinder.Engine.Skeletal.SkeletonData.Load("Monster/AssetAtlas/Test");
        Assert.NotNull(data);
        var sk = new Cinder.Engine.Skeletal.Skeleton(data);
        var att = Assert.IsType<Cinder.Engine.Skeletal.RegionAttachment>(sk.FindSlot("body")!.Attachment);
        Assert.Equal("body", att.Region!.Name);
        Assert.Equal(10, att.Width);
    }
}

public class SynthTests
{
    /// <summary>
    /// A4 is the reference at 440 Hz, an octave down halves it, and a semitone is a factor of
    /// 2^(1/12): C4 lies nine semitones below A4, which gives 261.63. The sharp and the flat test
    /// both accidentals. Values are compared to one decimal place.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Bb3", 233.08f)]
    public void NotesHaveTheirPitch(string note, float hz)
    {
        Assert.Equal(hz, Synth.Pitch(note), 1);
    }

    [Fact]
    public void MusicLoopsToItsBarLengthAndJoinsSmoothly()
    {
        // At 120 bpm a beat lasts half a second, so "A4:4" fills the two seconds of the bar. With
        // a gate of 1 the release of 0.5 s reaches past the end, yet the result must stay exactly
        // 16000 samples long.
        var (s, rate, loop) = Synth.Render("""{ "rate": 8000, "music": { "bpm": 120, "bars": 1, "tracks": [ { "wave": "sine", "notes": "A4:4", "release": 0.5, "gate": 1 } ] } }""");
        Assert.True(loop);
        Assert.Equal(2 * 8000, s.Length); // four beats at 120 bpm
        // The release tail wraps into the start: the loop point has no jump larger than a sine step.
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.2f);
    }

    [Fact]
    public void WavHeaderDescribes16BitMono()
    {
        // Three samples of two bytes make the 6 data bytes at offset 40, and the samples start at
        // 44. So 46 is the second sample and 48 the third. Full scale is 32767 in both directions;
        // -32768 is not used.
        var wav = Synth.Wav(new float[] { 0, 1, -1 }, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
    }

    /// <summary>
    /// In turn: an unknown wave, a length beyond the limit, a note name that does not exist, and a
    /// sample rate that is too low. Assert.Throws wants exactly FormatException, so an exception of
    /// another type leaking out of the parser fails the test.
    /// </summary>
    [Theory]
    [InlineData("""{ "length": 0.1, "voices": [ { "wave": "kazoo" } ] }""")]
    [InlineData("""{ "length": 500, "voices": [] }""")]
    [InlineData("""{ "music": { "tracks": [ { "notes": "H9" } ] } }""")]
    [InlineData("""{ "rate": 1, "length": 1, "voices": [] }""")]
    public void BadRecipesAreFormatErrors(string json)
    {
        Assert.Throws<FormatException>(() => Synth.Render(json));
    }

    [Fact]
    public void ABadRecipeFailsTheBuildNamingIt()
    {
        using var t = new TempContent();
        t.Write("sounds/effect/Broken.json", """{ "voices": [ { "wave": "kazoo" } ] }""");
        // The same kind of recipe through the builder: the exception becomes an error message with
        // the name of the recipe, and Build returns false.
        Assert.False(new SoundBuilder().Build(t.Context()));
        Assert.Contains(t.Errors, m => m.Contains("Broken"));
    }
}

public class IncrementalBuildTests
{
    [Fact]
    public void UnchangedSourcesAreNotRebuiltAndChangesAndRemovalsAre()
    {
        using var t = new TempContent();
        t.Write("art/a/atlas.json", """{ "output": "A" }""");
        t.Write("art/a/pic.svg", TempContent.Rect(8, 8));
        t.Write("art/b/atlas.json", """{ "output": "B" }""");
        t.Write("art/b/pic.svg", TempContent.Rect(8, 8));
        // Run returns an exit code, 0 for success. The "only" list holds builder names and keeps
        // the run to these three.
        Assert.Equal(0, Program.Run(t.Content, t.Out, t.Cache, only: "art,skeletons,sounds"));
        var png = Path.Combine(t.Out, "A.png");
        var first = File.GetLastWriteTimeUtc(png);
        // Set back an hour so that a rewrite shows: a file written again within the clock's
        // resolution could otherwise carry the same time as before.
        File.SetLastWriteTimeUtc(png, first.AddHours(-1));
        var stamp = File.ReadAllText(Path.Combine(t.Out, Program.StampFile));

        Assert.Equal(0, Program.Run(t.Content, t.Out, t.Cache, only: "art,skeletons,sounds"));
        Assert.Equal(first.AddHours(-1), File.GetLastWriteTimeUtc(png)); // nothing copied again
        Assert.Equal(stamp, File.ReadAllText(Path.Combine(t.Out, Program.StampFile)));

        // One change and one removal in a single run: picture A grows from 8 to 16 wide, which
        // must show as "ow":16 in its atlas file, and folder b goes, which must take the already
        // built B.png out of the output.
        t.Write("art/a/pic.svg", TempContent.Rect(16, 8));
        Directory.Delete(Path.Combine(t.Content, "art/b"), true);
        Assert.Equal(0, Program.Run(t.Content, t.Out, t.Cache, only: "art,skeletons,sounds"));
        Assert.NotEqual(stamp, File.ReadAllText(Path.Combine(t.Out, Program.StampFile)));
        Assert.Contains("\"ow\":16", File.ReadAllText(Path.Combine(t.Out, "A.atlas.json")));
        Assert.False(File.Exists(Path.Combine(t.Out, "B.png")));
    }

    [Fact]
    public void AFailedBuildReportsFailureAndLeavesNoStamp()
    {
        using var t = new TempContent();
        t.Write("art/a/atlas.json", """{ "output": "A" }""");
        t.Write("art/a/pic.svg", "<svg");
        Assert.Equal(1, Program.Run(t.Content, t.Out, t.Cache, only: "art,skeletons,sounds"));
        Assert.False(File.Exists(Path.Combine(t.Cache, Program.StampFile)));
        Assert.Equal(1, Program.Run(t.Content, t.Out, t.Cache, only: "art,skeletons,sounds")); // and fails again, not "up to date"
    }

    [Fact]
    public void EveryBuilderIsFound()
    {
        // Checks that the three are among the builders found, not that they are the only ones, so
        // a new builder does not break the test. These are the names the "only" list uses.
        var names = Program.FindBuilders().Select(b => b.Name).ToList();
        Assert.Contains("art", names);
        Assert.Contains("skeletons", names);
        Assert.Contains("sounds", names);
    }
}
