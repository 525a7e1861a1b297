/*
 * Pins what callers get from the small shared helpers: colour and text conversion, flat JSON, the
 * tick clock, curve maths, cache files and skeleton shortcuts. Several facts are asked of both
 * TQUtil and TQModel.Util, so those two entry points have to agree; the bare alias Util names a
 * different class, Cinder.Game.Foundation.Util. Tests that depend on time, quitting or delayed
 * callbacks build a HeadlessEngine first, move it on with Step or Run, and dispose it when the
 * test ends.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Tests.Support;
using TQModel;
using Util = Cinder.Game.Foundation.Util;

namespace Cinder.Game.Tests;

public class FoundationHelperTests
{
    /// <summary>
    /// Leading # and 0x are stripped, even together, and digits may be in either case. Eight digits
    /// carry alpha last, so 0xff800040 gives 255, 128, 0, 64; six digits leave alpha at 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("0xff800040", 255, 128, 0, 64)]
    [InlineData("614c43", 97, 76, 67, 255)]
    [InlineData("4d515a", 77, 81, 90, 255)]
    [InlineData("#0x777777", 119, 119, 119, 255)]
    public void Colour_text_parses(string text, int r, int g, int b, int a)
    {
        var c = TQUtil.hexToColor(text).ToColor32();
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
        Assert.Equal(TQUtil.hexToColor(text), TQModel.Util.hexToColor(text));
    }

    /// <summary>
    /// A wrong length (4 or 10 digits), a non-hex digit and empty text all fall back to white
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("FF80")]
    [InlineData("GG8000")]
    [InlineData("")]
    [InlineData("FF800040AA")]
    public void Malformed_colour_text_gives_white(string text)
    {
        Assert.Equal(Color.White, TQUtil.hexToColor(text));
    }

    [Fact]
    public void Colour_to_text_drops_alpha()
    {
        Assert.Equal("FF8000", TQUtil.colorToHex(Color.FromBytes(255, 128, 0, 10)));
        // Output is upper case without a prefix, so lower-case input does not come back letter for
        // letter.
        Assert.Equal("614C43", TQModel.Util.colorToHex(TQUtil.hexToColor("614c43")));
    }

    [Fact]
    public void Tick_count_follows_the_monotonic_clock_not_the_wall_clock()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.5);
        long t0 = TQUtil.GetTickCount();
        Time.UtcNowSource = () => DateTime.UtcNow.AddHours(-5); // the device clock jumps back
        // Two frames of 0.5 s make 1000 ms. The extra 2.5 real seconds added below count at once,
        // with no Step between, which gives 3500.
        e.Step(2);
        Assert.Equal(1000, TQUtil.GetTickCount() - t0);
        e.Backend.ExtraRealSeconds += 2.5;
        Assert.Equal(3500, TQModel.Util.GetTickCount() - t0);
    }

    [Fact]
    public void Quit_ends_the_application_the_engine_way()
    {
        using var e = new HeadlessEngine();
        Assert.False(Application.QuitRequested);
        TQUtil.Quit();
        Assert.True(Application.QuitRequested);
        int frames = 0;
        // The quit flag is set before Run starts, so the callback must not fire even once although
        // 100 is passed.
        EngineCore.Run(100, _ => frames++);
        Assert.Equal(0, frames);
    }

    [Fact]
    public void The_helper_singleton_is_named_after_its_full_type()
    {
        using var e = new HeadlessEngine();
        Assert.Equal("TQModel.TQUtil", TQUtil.Instance!.SceneObject.Name);
    }

    /// <summary>
    /// The rows fit a wave of period 1 that is 0 at whole numbers and 1 halfway: 2.25 is on the way
    /// up and 2.75 on the way down, so both give 0.5.
    /// </summary>
    [Theory]
    [InlineData(2.25f, 0.5f)]
    [InlineData(2.75f, 0.5f)]
    [InlineData(3.0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(-0.25f, 0.5f)]
    public void Triangle_wave(float t, float expected)
    {
        Assert.Equal(expected, TQUtil.RepeatValueCurrentTimeBase(t), 5);
    }

    [Fact]
    public void Flat_json_reads_every_value_under_its_last_name()
    {
        // Nesting is flattened: b and c sit inside o but are looked up directly. The boolean, the
        // null and the container itself get no entry.
        var map = TQUtil.parseJson("{\"a\":1,\"o\":{\"b\":\"x\",\"c\":2.5,\"t\":true},\"n\":null,\"big\":5000000000}")!;
        Assert.Equal(1, map["a"]);
        Assert.Equal("x", map["b"]);
        Assert.Equal(2.5, map["c"]);
        Assert.Equal(5000000000L, map["big"]);
        Assert.False(map.ContainsKey("t") || map.ContainsKey("n") || map.ContainsKey("o"));
        // The flat map has room for one a, so the same name at two depths fails the whole parse.
        Assert.Null(TQUtil.parseJson("{\"a\":1,\"o\":{\"a\":2}}")); // repeated name
        Assert.Null(TQModel.Util.parseJson("{\"a\":"));
    }

    [Fact]
    public void Text_shaping()
    {
        Assert.Equal("abc", TQUtil.StringCompress("abc", 3));
        Assert.Equal("ab...", TQUtil.StringCompress("abcd", 2));
        // The limit counts UTF-8 bytes and leaves out the dots: with 4, one syllable fits and a
        // second would need 6.
        Assert.Equal("\uD55C...", TQUtil.StringCompress("\uD55C\uAE00", 4)); // 3 bytes each
        Assert.Equal("\U0001F600...", TQUtil.StringCompress("\U0001F600\U0001F600", 5)); // never half a pair
        // Line breaks are counted, not lines, so three lines give 2.
        Assert.Equal(2, TQUtil.GetLineCount("a\nb\nc"));
        var count = TQUtil.GetCharLength("ab \uD55C\uAE00!");
        Assert.Equal((2, 4), (count.KR, count.OTHER));
        // fontSize 32: Latin adds 17, other letters 30; a break restarts at 30.
        Assert.Equal("abc\nde\nf", TQUtil.GetAutoNewLine("a\nbcdef", 50, 32));
        // A break follows the character whose running width reaches the limit. Here 30 + 30 = 60
        // breaks, then 30 + 30 breaks again, hence the trailing newline. Above, the input's own
        // newline is dropped: 17, 34, 51 passes 50 after c, then 30 + 17 + 17 = 64 after e.
        Assert.Equal("\uD55C\uAE00\n\uD55C\n", TQUtil.GetAutoNewLine("\uD55C\uAE00\uD55C", 60, 32));
    }

    [Fact]
    public void Shuffle_keeps_the_elements()
    {
        // A fixed seed makes the draws repeatable, so the final check cannot fail by a chance
        // return to the starting order.
        Rng.Seed(7);
        var list = Enumerable.Range(0, 20).ToList();
        TQUtil.ShuffleList(list);
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }

    [Fact]
    public void Phone_bridge_stand_ins_answer_on_the_main_thread()
    {
        using var e = new HeadlessEngine();
        string? called = null;
        // Starts non-null so that the null answer delivered during Step is visible.
        int? answer = 5;
        TQUtil.runOnUIThread("com.example.Helper", c => called = c);
        TQUtil.runOnUIThread<int?>("com.example.Helper", "query", v => answer = v);
        Assert.Null(called);
        e.Step();
        Assert.Equal("com.example.Helper", called);
        Assert.Null(answer);
        Assert.Equal(3, TQUtil.getJavaObject(3));
        Assert.False(Util.IsAppInstalled("com.example.other"));
    }

    [Fact]
    public void Curves_and_angles()
    {
        // At 0.5 the cubic weights are 1/8, 3/8, 3/8, 1/8, so x = 3/8 + 1/8 = 0.5 and y = 3/8 +
        // 3/8 = 0.75. The stored curve below must agree when its points are added in the same
        // order.
        var p = KPUtill.GetBezierPosition(Vector2.Zero, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), 0.5f);
        Assert.Equal(0.5f, p.X, 5);
        Assert.Equal(0.75f, p.Y, 5);

        var k = KPUtill.GetInstance();
        Assert.Same(k, KPUtill.GetInstance());
        int curve = k.BezierCreate(0);
        k.BezierPositionAdd(curve, Vector2.Zero);
        k.BezierPositionAdd(curve, new Vector2(0, 1));
        k.BezierPositionAdd(curve, new Vector2(1, 1));
        k.BezierPositionAdd(curve, new Vector2(1, 0));
        var q = k.BezierPositionGet(curve, 0.5f);
        Assert.Equal(p.X, q.X, 5);
        Assert.Equal(p.Y, q.Y, 5);
        // An unknown curve number gives the zero vector, not an exception.
        Assert.Equal(Vector2.Zero, k.BezierPositionGet(999, 0.5f));

        Assert.Equal(10L, KPUtill.Combination(5, 2));
        Assert.Equal(1f, KPUtill.Trigon_GetSinWithDegree(90), 5);
        Assert.Equal(-1f, KPUtill.Trigon_GetCosWithDegree(180), 5);
        // The angle is measured from the positive Y axis towards positive X, not from the X axis
        // as in usual maths.
        Assert.Equal(90f, KPUtill.GetGradientP2P(Vector2.Zero, new Vector2(1, 0)), 4);
        Assert.Equal(0f, KPUtill.GetGradientP2P(Vector2.Zero, new Vector2(0, 1)), 4);
    }

    [Fact]
    public void Cache_file_written_by_the_curve_helper()
    {
        using var e = new HeadlessEngine();
        KPUtill.SaveFileData("note.txt", "hello");
        Assert.True(KPUtill.ExistsFileData("note.txt"));
        Assert.Equal("hello", File.ReadAllText(Path.Combine(Application.TemporaryCachePath, "note.txt")));
        KPUtill.FileDelete("note.txt");
        Assert.False(KPUtill.ExistsFileData("note.txt"));
        KPUtill.SaveFileData("../escape.txt", "x");
        Assert.False(File.Exists(Path.Combine(Application.DataFolder, "escape.txt")));
    }
}

public class FoundationSkeletonShortcutTests
{
    private const string Json = """
    {
      "bones": [ { "id": "root" } ],
      "slots": [ { "id": "bikeseat1", "bone": "root", "show": "seat" } ],
      "skins": {
        "default": { "bikeseat1": { "seat": { "size": [30, 10] } } },
        "seat2": { "bikeseat1": { "seat": { "size": [60, 10] } } } },
      "animations": { "running": { "length": 0.5 }, "dead": { "length": 0.3 } }
    }
    """;

    [Fact]
    public void Play_and_skin_shortcuts_reach_the_component_and_skip_a_missing_one()
    {
        using var e = new HeadlessEngine();
        // Passing null must simply return; these two calls pass if nothing is thrown.
        Util.PlaySkeletonAnimation(null, "running", true, 2f);
        Util.SkeletonSkinChange(null, "seat2");

        var ani = new Cinder.Engine.Scene.SceneObject("hero").AddComponent<Cinder.Engine.Skeletal.SkeletonAnimation>();
        // The component needs its skeleton data before an animation or skin can be looked up by
        // name.
        ani.Initialize(Cinder.Engine.Skeletal.SkeletonJson.Read("hero", Json, null, null, new List<string>()));
        Util.PlaySkeletonAnimation(ani, "running", true, 1.5f);
        Assert.Equal("running", ani.AnimationName);
        Assert.Equal(1.5f, ani.TimeScale);
        Assert.True(ani.State!.GetCurrent(0)!.Loop);

        Util.SkeletonSkinChange(ani, "seat2");
        Assert.Equal("seat2", ani.Skeleton!.Skin!.Name);

        // The name is written to the slot definition in SkeletonData, which is what the next line
        // reads. The JSON has no attachment called seat_b, so the name is not checked against the
        // skins.
        KPUtill.SkeletonChangeWeapon(ani, "bikeseat1", "seat_b");
        Assert.Equal("seat_b", ani.SkeletonData!.FindSlot("bikeseat1")!.AttachmentName);
        KPUtill.SkeletonChangeSkin(ani, "no such slot", "x"); // logged, nothing changes
        KPUtill.SkeletonChangeSkin(null, "bikeseat1", "x");
    }
}
