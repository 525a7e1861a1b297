/*
 * Turns parsed tab-separated sources into binary tables: an Int32 row count, then the cells of
 * each row back to back in column order, with no names or separators. Compile takes the layout
 * from a schema and lets WriteCell choose the encoding by column kind, while CompileText writes
 * one fixed layout of row number, key and translations. Both compare the header first, because
 * from then on a cell is matched to its column by position alone. A rejected source surfaces as
 * TableSourceException, and the output grows in memory, so a failed compile returns no bytes.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Cinder.Content.Tables;

/// <summary>
/// Compiles table sources into the game's binary table formats. The layout of each static table
/// comes from the game's own row decoders (<see cref="TableSchemas"/>), so the header of a source
/// must name exactly the columns the game reads, in the same order.
/// </summary>
public static class TableCompiler
{
    public static byte[] Compile(TableSchema schema, TsvTable source)
    {
        // The comparison is exact in order, count and letter case; swapped columns would otherwise
        // compile into well-formed but misread bytes.
        var expected = schema.Columns.Select(c => c.Name).ToArray();
        if (!expected.SequenceEqual(source.Header))
            throw new TableSourceException(
                $"{source.File}: header must be [{string.Join(' ', expected)}] but is [{string.Join(' ', source.Header)}]");
        var output = new MemoryStream();
        WriteInt32(output, source.Rows.Count);
        for (int r = 0; r < source.Rows.Count; r++)
        {
            var (line, cells) = source.Rows[r];
            // TsvTable.Parse gives every row as many cells as the header, and the header has just
            // been matched to the schema, so the index fits both.
            for (int c = 0; c < cells.Length; c++)
            {
                var column = schema.Columns[c];
                // WriteCell knows only the cell, so its message gains the file, line and column
                // here. The row index goes along for Skip columns.
                try { WriteCell(output, column, cells[c].Trim(), r); }
                catch (TableSourceException e) { throw new TableSourceException($"{source.File}:{line}: column {column.Name}: {e.Message}"); }
            }
        }
        return output.ToArray();
    }

    private static void WriteCell(Stream output, TableColumn column, string cell, int rowNumber)
    {
        switch (column.Kind)
        {
            case TableFieldKind.Int32:
                // Integer checks the range before the cast, so the narrowing here and in the cases
                // below cannot drop bits.
                WriteInt32(output, (int)Integer(cell, column, int.MinValue, int.MaxValue));
                break;
            case TableFieldKind.Int16:
                WriteInt16(output, (short)Integer(cell, column, short.MinValue, short.MaxValue));
                break;
            case TableFieldKind.Byte:
                output.WriteByte((byte)Integer(cell, column, 0, 255));
                break;
            case TableFieldKind.Skip:
                // An empty cell still takes four bytes, which keeps the following columns in
                // place; it gets the zero-based row index, so the third data row stores 2.
                WriteInt32(output, cell.Length == 0 ? rowNumber : (int)Integer(cell, column, int.MinValue, int.MaxValue));
                break;
            case TableFieldKind.Milli:
                // Stored as whole thousandths: "1.5" becomes 1500, where a Centi column would
                // store 150.
                WriteInt32(output, Scaled(cell, 1000));
                break;
            case TableFieldKind.Centi:
                WriteInt32(output, Scaled(cell, 100));
                break;
            case TableFieldKind.Text:
                // Unescaping comes after the caller's trim, so a line break written as \n at the
                // end of a cell survives.
                WriteText(output, TsvTable.Unescape(cell));
                break;
        }
    }

    /// <summary>A whole number, or for an enumeration column the name of one of its members.</summary>
    private static long Integer(string cell, TableColumn column, long min, long max)
    {
        long value;
        // Numbers are tried first, so an enumeration column also takes a number that no member
        // has. Member names must match in letter case.
        if (long.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) value = n;
        else if (column.EnumType != null && Enum.TryParse(column.EnumType, cell, false, out var e)) value = Convert.ToInt64(e, CultureInfo.InvariantCulture);
        else if (column.EnumType != null)
            throw new TableSourceException($"'{cell}' is neither a number nor a member of {column.EnumType.Name}");
        else throw new TableSourceException($"'{cell}' is not a whole number");
        // Applies to enumeration values too: a member worth 256 is refused in a Byte column.
        if (value < min || value > max) throw new TableSourceException($"{value} is outside {min}..{max}");
        return value;
    }

    private static int Scaled(string cell, int scale)
    {
        // The point is the decimal sign whatever the machine's culture; exponents and thousands
        // separators are refused.
        if (!decimal.TryParse(cell, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d))
            throw new TableSourceException($"'{cell}' is not a number");
        // Halves move away from zero, so at scale 1000 "0.0005" gives 1 and "-0.0005" gives -1,
        // where the default rounding would give 0 for both.
        var scaled = Math.Round(d * scale, MidpointRounding.AwayFromZero);
        if (scaled < int.MinValue || scaled > int.MaxValue) throw new TableSourceException($"{cell} is too large");
        return (int)scaled;
    }

    public static void WriteText(Stream output, string text)
    {
        // The length prefix counts UTF-8 bytes, not characters: "é" is stored as length 2 and two
        // bytes. An empty text is just a zero length.
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > short.MaxValue) throw new TableSourceException($"a text of {bytes.Length} bytes is longer than {short.MaxValue}");
        WriteInt16(output, (short)bytes.Length);
        output.Write(bytes);
    }

    public static void WriteInt32(Stream output, int value)
    {
        // Little-endian on every machine: 1000 is written as E8 03 00 00.
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        output.Write(b);
    }

    private static void WriteInt16(Stream output, short value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, value);
        output.Write(b);
    }

    /// <summary>The header of the text table's source.</summary>
    public static readonly string[] TextHeader = ["key", .. TextDataTable.ColumnOrder.Select(c => c.ToString())];

    /// <summary>Compiles the text source (key, then KR, US, ES, JP, FR, TW) into the text table format.</summary>
    public static byte[] CompileText(TsvTable source)
    {
        if (!TextHeader.SequenceEqual(source.Header))
            throw new TableSourceException($"{source.File}: header must be [{string.Join(' ', TextHeader)}]");
        // Ordinal comparison keeps keys that differ only in letter case apart.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var output = new MemoryStream();
        WriteInt32(output, source.Rows.Count);
        for (int r = 0; r < source.Rows.Count; r++)
        {
            var (line, cells) = source.Rows[r];
            var key = cells[0].Trim();
            if (key.Length == 0) throw new TableSourceException($"{source.File}:{line}: empty key");
            if (!seen.Add(key)) throw new TableSourceException($"{source.File}:{line}: key {key} appears twice");
            WriteInt32(output, r);
            WriteText(output, key);
            // Unlike the key, translations are not trimmed, so spaces around them reach the game's
            // table.
            for (int c = 1; c < cells.Length; c++) WriteText(output, TsvTable.Unescape(cells[c]));
        }
        return output.ToArray();
    }
}
