/*
 * Follows game texts from tab-separated rows through the table compiler into bytes and back out to
 * a target that files them by language and key. The first tests compile small made-up rows and
 * check the byte layout, reading of damaged data and refusal of repeated keys. The later ones read
 * the real Text.tsv and check its content: matching marks across languages, glyphs in the fonts,
 * and texts for the keys gathered from code and tables. Those collect their findings and assert
 * once at the end, so one run reports them together.
 */
using System.Text;
using Cinder.Content.Tables;

namespace Cinder.Content.Tests;

public class TableTextTests
{
    /// <summary>
    /// Takes the place of the game's text store. A language and key delivered twice keep the later
    /// text, and a pair that was not delivered makes the dictionary lookup throw instead of passing
    /// as empty.
    /// </summary>
    private sealed class Recorder : ITextTableTarget
    {
        public readonly Dictionary<(DefineEnum.TQCountryCode, string), string> Texts = new();
        public int Resets, Loads;
        public void Reset() { Resets++; Texts.Clear(); }
        public void AddText(DefineEnum.TQCountryCode country, string key, string text) => Texts[(country, key)] = text;
        public void LoadText() => Loads++;
    }

    private static byte[] CompileText(string rows) =>
        TableCompiler.CompileText(TsvTable.Parse("Text.tsv", "key\tKR\tUS\tES\tJP\tFR\tTW\n" + rows));

    [Fact]
    public void Columns_map_to_their_languages_and_an_empty_text_does_not_shift_the_next()
    {
        using var f = new TableReaderTests.TableFixture();
        f.PutBytes("Text", CompileText("Hello\t안녕\tHi\tHola\tこんにちは\t\t你好\nTwo\tㄱ\tb\tc\td\te\t邊\\n界\n"));
        var rec = new Recorder();
        // TextTarget is static, so the finally block sets it back to null; a later read would
        // otherwise still deliver to this recorder.
        DataManager.TextTarget = rec;
        try
        {
            f.Dm.ReadTextData();
        }
        finally
        {
            DataManager.TextTarget = null;
        }
        Assert.Equal((1, 1), (rec.Resets, rec.Loads));
        Assert.Equal("안녕", rec.Texts[(DefineEnum.TQCountryCode.KR, "Hello")]);
        Assert.Equal("Hi", rec.Texts[(DefineEnum.TQCountryCode.US, "Hello")]);
        Assert.Equal("Hola", rec.Texts[(DefineEnum.TQCountryCode.ES, "Hello")]);
        Assert.Equal("こんにちは", rec.Texts[(DefineEnum.TQCountryCode.JP, "Hello")]);
        // The empty FR cell must still be delivered, as an empty string: were it left out, this
        // lookup would throw.
        Assert.Equal("", rec.Texts[(DefineEnum.TQCountryCode.FR, "Hello")]);
        Assert.Equal("你好", rec.Texts[(DefineEnum.TQCountryCode.TW, "Hello")]);
        // The source cell holds a backslash and the letter n; by the time the text reaches the
        // target, the pair has become a real line feed.
        Assert.Equal("邊\n界", rec.Texts[(DefineEnum.TQCountryCode.TW, "Two")]);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Byte_counts_count_bytes_not_characters()
    {
        var bytes = CompileText("k\t가\ta\ta\ta\ta\ta\n");
        // count, entry number, key (2+1), KR "가" is 3 bytes of UTF-8, then five one-byte texts.
        Assert.Equal(4 + 4 + 3 + (2 + 3) + 5 * 3, bytes.Length);
        // Offset 11 lies behind the count, the entry number and the three-byte key, so this is the
        // length prefix of the KR text: 3 bytes for one character.
        Assert.Equal(3, BitConverter.ToInt16(bytes, 4 + 4 + 3));
        var seen = new List<string>();
        Assert.Equal(1, TextDataTable.Read(bytes, (_, _, t) => seen.Add(t)));
        Assert.Equal("가", seen[0]);
    }

    [Fact]
    public void An_empty_or_damaged_text_table_gives_no_texts_and_no_crash()
    {
        Assert.Equal(0, TextDataTable.Read(new byte[4], (_, _, _) => throw new InvalidOperationException()));
        var whole = CompileText("a\t1\t2\t3\t4\t5\t6\nb\t1\t2\t3\t4\t5\t6\n");
        int texts = 0;
        // The last text takes 3 bytes, a 2-byte length and one character, so the cut removes
        // exactly that text. Row a delivers 6 texts and row b 5 before the data ends, and only the
        // complete row a is counted in the result.
        Assert.Equal(1, TextDataTable.Read(whole[..(whole.Length - 3)], (_, _, _) => texts++));
        Assert.Equal(6 + 5, texts);
        Assert.Equal(0, TextDataTable.Read(null, (_, _, _) => texts++));
    }

    [Fact]
    public void Repeated_keys_are_refused_by_the_compiler()
    {
        Assert.Throws<TableSourceException>(() => CompileText("a\t1\t2\t3\t4\t5\t6\na\t1\t2\t3\t4\t5\t6\n"));
    }

    [Fact]
    public void Every_language_of_a_text_has_the_same_placeholders_and_colour_tags()
    {
        var text = TsvTable.Parse("Text.tsv", File.ReadAllText(Path.Combine(TableGeneratorTests.TablesDir(), "Text.tsv")));
        var marks = new System.Text.RegularExpressions.Regex(@"\{\d+[^}]*\}|\[[0-9A-Fa-f]{6}\]|\[-\]");
        // Reduces a text to its marks, sorted because languages may place them in a different
        // order: "{0} [FF0000]x[-]" becomes "[-] [FF0000] {0}". A mark used twice is listed twice,
        // so the counts must agree too.
        string Shape(string s) => string.Join(" ", marks.Matches(s).Select(m => m.Value).Order(StringComparer.Ordinal));
        var wrong = new StringBuilder();
        foreach (var (_, cells) in text.Rows)
            for (int lang = 2; lang < cells.Length; lang++)
                if (Shape(cells[lang]) != Shape(cells[1]))
                    wrong.Append(cells[0]).Append(' ').Append(text.Header[lang]).Append(": ").Append(Shape(cells[lang])).Append(" against ").Append(Shape(cells[1])).Append('\n');
        Assert.True(wrong.Length == 0, "Texts whose languages disagree:\n" + wrong);
    }

    [Fact]
    public void Every_character_of_every_text_has_a_glyph_in_the_game_fonts()
    {
        if (!File.Exists(Cinder.Engine.Text.Fonts.StandardDefaultPath)) return; // the system font is installed by the run scripts
        using var e = new Cinder.Tests.Support.HeadlessEngine();
        var font = Cinder.Engine.Text.Fonts.Default;
        var text = TsvTable.Parse("Text.tsv", File.ReadAllText(Path.Combine(TableGeneratorTests.TablesDir(), "Text.tsv")));
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        // Walks runes, not chars, so that a character stored as a surrogate pair is looked up as
        // one code point. Code points up to U+0020, spaces and controls, need no glyph.
        foreach (var (_, cells) in text.Rows)
            for (int lang = 1; lang < cells.Length; lang++)
                foreach (var rune in cells[lang].EnumerateRunes())
                    if (rune.Value > ' ' && !font.Resolve(rune.Value).HasGlyph(rune.Value))
                        missing.Add($"U+{rune.Value:X4} '{rune}' in {cells[0]} ({text.Header[lang]})");
        Assert.True(missing.Count == 0, "Characters no font draws:\n" + string.Join("\n", missing.Take(40)));
    }

    /// <summary>The text columns of the tables that hold text keys.</summary>
    private static readonly Dictionary<string, string[]> KeyColumns = new()
    {
        ["Tip"] = ["strTextCode"],
        ["Equipment"] = ["strName"],
        ["Achievement"] = ["strName", "strText"],
        ["Title"] = ["strText"],
        ["Map_Change"] = ["strTitleText", "strText", "strQuestText"],
        ["Skill_Des"] = ["strSkillName", "strSkillText", "strSkillNextText", "strSkillUnlockText"],
        ["Item"] = ["strItemName", "strItemText"],
        ["Store"] = ["strTitle", "strComment"],
        ["Fairy"] = ["strName", "strSkillComment"],
        ["WorldBossMonster"] = ["strMonsterName", "strComment", "strMonsterMent", "strHeroMent"],
    };

    /// <summary>
    /// Finds calls whose first argument is a plain literal of letters, digits and underscores that
    /// begins with a letter: GetText("Quest_1") gives Quest_1. A variable or an interpolated string
    /// does not match, so such keys are checked only if TextKeys or a table column supplies them.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex LiteralLookup =
        new(@"\b(?:GetText|CreateTextPopup|CreateToast)\(\s*""([A-Za-z][A-Za-z0-9_]*)""");

    [Fact]
    public void Every_key_the_game_uses_has_a_text_in_all_six_languages()
    {
        // The source folder is found from this path, as src two levels above the tables, so moving
        // the tables folder breaks the scan below.
        var dir = TableGeneratorTests.TablesDir();
        var text = TsvTable.Parse("Text.tsv", File.ReadAllText(Path.Combine(dir, "Text.tsv")));
        var texts = text.Rows.ToDictionary(r => r.cells[0], r => r.cells);
        var used = new SortedSet<string>(TextKeys.All(), StringComparer.Ordinal);
        // Keys the game's code looks up by a literal name.
        var src = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(dir))!, "src");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
            foreach (System.Text.RegularExpressions.Match m in LiteralLookup.Matches(File.ReadAllText(file)))
                used.Add(m.Groups[1].Value);
        foreach (var (table, columns) in KeyColumns)
        {
            var source = TsvTable.Parse(table + ".tsv", File.ReadAllText(Path.Combine(dir, table + ".tsv")));
            foreach (var column in columns)
            {
                int c = Array.IndexOf(source.Header, column);
                Assert.True(c >= 0, $"{table} has no column {column}");
                // Key columns must be filled in each row: a blank cell is added as an empty key
                // and looked up like the others.
                foreach (var (_, cells) in source.Rows) used.Add(cells[c].Trim());
            }
        }
        var missing = new StringBuilder();
        foreach (var key in used)
        {
            if (!texts.TryGetValue(key, out var cells)) { missing.Append(key).Append(": no entry\n"); continue; }
            for (int lang = 1; lang < cells.Length; lang++)
                if (cells[lang].Trim().Length == 0) missing.Append(key).Append(": no ").Append(text.Header[lang]).Append('\n');
        }
        Assert.True(missing.Length == 0, "Texts missing:\n" + missing);
    }
}
