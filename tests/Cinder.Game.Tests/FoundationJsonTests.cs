/*
 * Pins the rules of TQJson, then of the small containers PairSet, TrySafe and TQGoods. ParseJson
 * turns text into a tree whose members sit in Entries, and gives null where the text is malformed
 * or its top level is not an object. Conversion waits until a getter is called, so a member can
 * parse well and still make GetInt32 throw. ToString writes a tree back as text that ParseJson can
 * read again.
 */
using TQModel;

namespace Cinder.Game.Tests;

public class FoundationJsonTests
{
    [Fact]
    public void Reward_reply_reads_result_and_rewards()
    {
        var tree = TQJson.ParseJson("{\"result\":0,\"rewards\":30}")!;
        Assert.True(tree.HasKey("result"));
        Assert.Equal(0, tree.GetInt32("result"));
        Assert.Equal(30, tree.GetInt32("rewards"));
        Assert.Equal(2, tree.size);
    }

    /// <summary>
    /// These cover a repeated name, top levels that are not objects, blank text, text cut short, an
    /// unquoted name, a trailing comma and a number beyond the range of double. Each gives null for
    /// the whole document, never a partial tree.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("[1,2]")]
    [InlineData("[{\"a\":1}]")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":[1,2")]
    [InlineData("{\"a\":}")]
    [InlineData("{a:1}")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{\"a\":\"unterminated}")]
    [InlineData("{\"a\":1e400}")]
    public void Malformed_or_non_object_text_gives_null(string text)
    {
        Assert.Null(TQJson.ParseJson(text));
    }

    [Fact]
    public void Null_text_and_deep_nesting_give_null()
    {
        Assert.Null(TQJson.ParseJson(null));
        // The text is well formed, with 200 opening and 200 closing braces, so nesting depth alone
        // is what makes it fail.
        var deep = string.Concat(Enumerable.Repeat("{\"a\":", 200)) + "1" + new string('}', 200);
        Assert.Null(TQJson.ParseJson(deep));
    }

    [Fact]
    public void True_false_and_null_vanish()
    {
        // A member whose value is true, false or null is dropped while parsing, so it reads like a
        // missing one, for which GetInt32 gives -1.
        var t = TQJson.ParseJson("{\"a\":true}")!;
        Assert.Equal(0, t.size);
        Assert.False(t.HasKey("a"));
        Assert.Equal(-1, t.GetInt32("a"));

        // The dropped member does not claim its name, so the second a is no duplicate here, while
        // two numeric members of one name give null.
        var twice = TQJson.ParseJson("{\"a\":true,\"a\":2}")!;
        Assert.Equal(2, twice.GetInt32("a"));
        Assert.Equal(2, TQJson.ParseJson("{\"a\":null,\"b\":false,\"a\":2}")!.GetInt32("a"));
    }

    [Fact]
    public void Text_after_the_top_level_object_is_never_read()
    {
        // Parsing ends at the brace that closes the top-level object, so what follows cannot make
        // it fail.
        var t = TQJson.ParseJson("{\"a\":1} trailing garbage {{{")!;
        Assert.Equal(1, t.GetInt32("a"));
    }

    /// <summary>
    /// Doubles round to the nearest int with halves going to the even neighbour: 2.5 gives 2 but
    /// 3.5 gives 4. Rounding comes before the range check, so 2147483647.4 still fits. Strings are
    /// parsed as integers, with a sign and surrounding spaces allowed.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("1e3", 1000)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("\"42\"", 42)]
    [InlineData("\" -7 \"", -7)]
    [InlineData("2147483647.4", int.MaxValue)]
    public void GetInt32_converts(string member, int expected)
    {
        Assert.Equal(expected, TQJson.ParseJson("{\"v\":" + member + "}")!.GetInt32("v"));
    }

    /// <summary>
    /// The exception type tells the cause: a number out of int range, text that is no number, or an
    /// object or list that has no conversion.
    /// </summary>
    [Theory]
    [InlineData("2147483648", typeof(OverflowException))]
    [InlineData("18446744073709551615", typeof(OverflowException))]
    [InlineData("1e10", typeof(OverflowException))]
    [InlineData("\"abc\"", typeof(FormatException))]
    [InlineData("\"99999999999\"", typeof(OverflowException))]
    [InlineData("{\"x\":1}", typeof(InvalidCastException))]
    [InlineData("[1]", typeof(InvalidCastException))]
    public void GetInt32_raises_a_conversion_failure_that_TryGetInt32_absorbs(string member, Type error)
    {
        var t = TQJson.ParseJson("{\"v\":" + member + "}")!;
        Assert.Throws(error, () => t.GetInt32("v"));
        // On failure the out value is 0, not the -1 that GetInt32 gives for a missing name, so
        // callers must look at the returned bool.
        Assert.False(t.TryGetInt32("v", out var r));
        Assert.Equal(0, r);
        Assert.True(t.HasKey("v")); // unchanged
    }

    [Fact]
    public void Numbers_are_stored_in_the_narrowest_kind()
    {
        // Integers take the first of int, long and ulong that holds them. A fraction or an
        // exponent makes a double even when the value is whole, as with 1e3. An integer too large
        // for ulong is kept as int 0 rather than failing the parse.
        var t = TQJson.ParseJson("{\"i\":-5,\"l\":2147483648,\"u\":18446744073709551615,\"d\":1e3,\"f\":0.5,\"big\":99999999999999999999999}")!;
        Assert.IsType<int>(t.Entries["i"]);
        Assert.IsType<long>(t.Entries["l"]);
        Assert.IsType<ulong>(t.Entries["u"]);
        Assert.Equal(1000.0, Assert.IsType<double>(t.Entries["d"]));
        Assert.Equal(0, Assert.IsType<int>(t.Entries["big"]));
        Assert.Equal("2147483648", t.GetString("l"));
        Assert.Equal("18446744073709551615", t.GetString("u"));
        Assert.Equal("0.5", t.GetString("f"));
        Assert.Equal("-5", t.GetString("i"));
    }

    [Fact]
    public void Getters_give_their_defaults_by_kind()
    {
        var t = TQJson.ParseJson("{\"n\":\"42\",\"o\":{\"x\":1},\"s\":\"hi\",\"l\":[1,true,\"x\",null,{\"y\":2}]}")!;
        Assert.Equal(42, t.GetInt32("n"));
        Assert.Equal("42", t.GetString("n"));
        Assert.Equal("", t.GetString("missing"));

        Assert.Equal(1, t.GetJson("o")!.GetInt32("x"));
        // The getters differ on a missing name: GetJson gives an empty object and GetList gives
        // null. A member of the wrong kind gives null from both.
        Assert.Equal(0, t.GetJson("missing")!.size);
        Assert.Null(t.GetJson("s"));
        Assert.Null(t.GetList("o"));
        Assert.Null(t.GetList("missing"));
        Assert.Same(t.GetJson("o"), t.GetJson("o"));

        var list = t.GetList("l")!;
        // The true and the null are dropped from lists as well, so five elements become three and
        // later ones move to lower indexes.
        Assert.Equal(3, list.Count);
        Assert.Equal(1, list[0]);
        Assert.Equal("x", list[1]);
        Assert.Equal(2, Assert.IsType<TQJson>(list[2]).GetInt32("y"));
        // Asking for a container as a string gives its JSON text, written from the stored elements
        // and so without the dropped ones.
        Assert.Equal("[1,\"x\",{\"y\":2}]", t.GetString("l"));
        Assert.Equal("{\"x\":1}", t.GetString("o"));
    }

    [Fact]
    public void Writer_round_trips_a_tree()
    {
        // Each value strains the writer somewhere: escaped quotes, non-ASCII letters, the top of
        // long and ulong, a whole double, the smallest positive double, and empty containers.
        const string text = "{\"result\":0,\"name\":\"Dragon \\\"Ember\\\" \u00e9\u4e2d\",\"big\":9223372036854775807,"
            + "\"huge\":18446744073709551615,\"whole\":1000.0,\"frac\":-0.125,\"tiny\":5E-324,"
            + "\"nested\":{\"list\":[1,[2,3],{\"k\":\"v\"},\"\"],\"empty\":{}},\"arr\":[]}";
        var tree = TQJson.ParseJson(text)!;
        var written = tree.ToString();
        var again = TQJson.ParseJson(written)!;
        // The two written forms are compared with each other, not with the input, because number
        // formatting may differ from the source text.
        Assert.Equal(written, again.ToString());
        Assert.Equal("Dragon \"Ember\" \u00e9\u4e2d", again.GetString("name"));
        // The writer must mark 1000.0 as a double in its text; a bare 1000 would be read back as
        // an int.
        Assert.IsType<double>(again.Entries["whole"]);
        Assert.IsType<ulong>(again.Entries["huge"]);
        Assert.IsType<long>(again.Entries["big"]);
        Assert.Equal(5e-324, again.Entries["tiny"]);
        Assert.Equal(4, again.GetJson("nested")!.GetList("list")!.Count);
        Assert.Equal(0, again.GetJson("nested")!.GetJson("empty")!.size);
        Assert.Empty(again.GetList("arr")!);
    }
}

public class FoundationContainerTests
{
    private enum Product { A, B, C }

    /// <summary>
    /// A occurs twice, so the lookups show that insertion order decides: Find(A) stops at x, while
    /// z still leads back to A.
    /// </summary>
    private static PairSet<Product, string> Sample()
    {
        var set = new PairSet<Product, string>();
        set.Add(Product.A, "x");
        set.Add(Product.B, "y");
        set.Add(Product.A, "z");
        return set;
    }

    [Fact]
    public void Pair_set_finds_the_first_match_either_way()
    {
        var set = Sample();
        Assert.Equal("x", set.Find(Product.A));
        Assert.Equal(Product.A, set.Find("z"));
        Assert.Equal(Product.B, set.Find("y"));
        Assert.True(set.Contains("y"));
        Assert.False(set.Contains(Product.C));
        Assert.False(set.Contains("Y")); // case-sensitive
        // Find throws on a miss, with the missing item's text as the message; Contains is the way
        // to ask without an exception.
        var e = Assert.Throws<KeyNotFoundException>(() => set.Find(Product.C));
        Assert.Equal("C", e.Message);
        Assert.Equal("nope", Assert.Throws<KeyNotFoundException>(() => set.Find("nope")).Message);
        Assert.Equal(Product.B, set.Get(1).first);
        Assert.Equal("y", set.Get(1).second);
    }

    [Fact]
    public void Clone_is_independent()
    {
        var set = Sample();
        var clone = set.Clone();
        Assert.Equal(3, clone.size);
        Assert.Equal(Enumerable.Range(0, 3).Select(set.Get), Enumerable.Range(0, 3).Select(clone.Get));
        clone.Add(Product.C, "w");
        Assert.Equal(4, clone.size);
        Assert.Equal(3, set.size);
        Assert.False(set.Contains(Product.C));
    }

    /// <summary>
    /// Five is the total number of runs, not of repeats: four failures still succeed on run 5, and
    /// a fifth failure gives false without letting the exception out.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(2, 3, true)]
    [InlineData(4, 5, true)]
    [InlineData(5, 5, false)]
    [InlineData(int.MaxValue, 5, false)]
    public void TrySafe_retries_at_once_up_to_five_times(int failures, int expectedRuns, bool expected)
    {
        int runs = 0;
        bool ok = TrySafe.Try(() =>
        {
            // Counted before the throw, so failed runs are included.
            runs++;
            if (runs <= failures) throw new InvalidOperationException("attempt " + runs);
        });
        Assert.Equal(expected, ok);
        Assert.Equal(expectedRuns, runs);
    }

    [Fact]
    public void Goods_record_counters_are_independent_and_reset()
    {
        var g = new TQGoods();
        Assert.Equal((0L, 0L, 0L), (g.Value, g.Get, g.Used));
        // Three different numbers, so a property that wrote to another's storage would show up.
        g.Value = 5;
        g.Get = 7;
        g.Used = 2;
        Assert.Equal((5L, 7L, 2L), (g.Value, g.Get, g.Used));
        g.Reset();
        Assert.Equal((0L, 0L, 0L), (g.Value, g.Get, g.Used));
    }
}
