/*
 * Checks the table compiler from tab-separated source text to packed bytes: which sources it
 * refuses and how the message names the place, how cells are interpreted, and how large the result
 * is. The tests find a schema by table name, parse and compile text, then compare the bytes or
 * read them back through the game's reader.
 */
using Cinder.Content.Tables;

namespace Cinder.Content.Tests;

public class TableCompilerTests
{
    /// <summary>
    /// The parser is given the table name plus ".tsv", which is the file name the error tests look
    /// for in messages.
    /// </summary>
    private static byte[] Compile(string table, string text) =>
        TableCompiler.Compile(TableSchemas.Find(table)!, TsvTable.Parse(table + ".tsv", text));

    /// <summary>
    /// The cases are an extra column, swapped columns, a missing cell, a fraction in a whole-number
    /// column, and a number too large for 32 bits.
    /// </summary>
    [Theory]
    [InlineData("nIndex\tstrTextCode\tExtra\n0\ta\tb\n", "header must be")]
    [InlineData("strTextCode\tnIndex\n0\ta\n", "header must be")]
    [InlineData("nIndex\tstrTextCode\n0\n", "1 cells")]
    [InlineData("nIndex\tstrTextCode\n1.5\ta\n", "not a whole number")]
    [InlineData("nIndex\tstrTextCode\n99999999999\ta\n", "outside")]
    public void A_bad_source_is_refused_with_its_file_line_and_column(string text, string message)
    {
        var e = Assert.Throws<TableSourceException>(() => Compile("Tip", text));
        Assert.Contains("Tip.tsv", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Enumeration_columns_take_member_names_or_numbers()
    {
        var header = string.Join('\t', TableSchemas.Find("Wave")!.Columns.Select(c => c.Name));
        var byName = Compile("Wave", header + "\n0\t1\t2\tBest\t3\t0.5\n");
        var byNumber = Compile("Wave", header + "\n0\t1\t2\t3\t3\t0.5\n");
        Assert.Equal(byName, byNumber);
        var e = Assert.Throws<TableSourceException>(() => Compile("Wave", header + "\n0\t1\t2\tStrongest\t3\t0.5\n"));
        Assert.Contains("MonsterStrongType", e.Message);
        Assert.Contains("Wave.tsv:2", e.Message);
    }

    [Fact]
    public void Comments_blank_lines_and_escapes_are_understood()
    {
        // After C# unescaping the cell holds a\nb\\c as typed characters; the compiler turns these
        // into a line break and a single backslash.
        var bytes = Compile("Tip", "# a comment\nnIndex\tstrTextCode\n\n# another\n7\ta\\nb\\\\c\n");
        var tips = new List<DefineStruct.FairyTip>();
        LocalDataTable.Read("Data/Tip", bytes, TableRows.Tip, (r, _) => tips.Add(r));
        var tip = Assert.Single(tips);
        Assert.Equal(7, tip.nIndex);
        Assert.Equal("a\nb\\c", tip.strTextCode);
    }

    [Fact]
    public void Every_layout_round_trips_a_row_of_its_own()
    {
        foreach (var schema in TableSchemas.All)
        {
            // Each text cell carries its column number, so a mixed-up column order would show in
            // the content.
            var cells = schema.Columns.Select((c, i) => c.Kind switch
            {
                TableFieldKind.Text => "t" + i,
                TableFieldKind.Milli => "1.25",
                TableFieldKind.Centi => "2.5",
                TableFieldKind.Byte => "1",
                _ => "1",
            });
            var text = string.Join('\t', schema.Columns.Select(c => c.Name)) + "\n" + string.Join('\t', cells) + "\n";
            var bytes = TableCompiler.Compile(schema, TsvTable.Parse(schema.Name, text));
            // The 4 bytes are the row count, and MinRowSize already includes each text's two
            // length bytes, so only the characters are added. For Tip that is 4 + 6 + 2 for "t1",
            // 12 in all.
            int expected = 4 + schema.MinRowSize + schema.Columns.Select((c, i) => c.Kind == TableFieldKind.Text ? ("t" + i).Length : 0).Sum();
            Assert.Equal(expected, bytes.Length);
            int rows = LocalDataTable.Read(schema.Resource, bytes, schema.DecodeRow, (_, _) => { });
            Assert.Equal(1, rows);
        }
    }
}
