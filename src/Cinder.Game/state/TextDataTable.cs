using System.Buffers.Binary;
using System.Text;
using Cinder.Engine;

namespace Cinder.Game.State;

/// <summary>Where the text table's entries go: the text manager's three operations.</summary>
public interface ITextTableTarget
{
    /// <summary>Empties the text map of every language.</summary>
    void Reset();
    void AddText(DefineEnum.TQCountryCode country, string key, string text);
    /// <summary>Makes one language's texts the current ones.</summary>
    void LoadText();
}

/// <summary>
/// The text table's binary format: Int32 entry count, then per entry an Int32 entry number (thrown
/// away), the key and six texts, each an Int16 byte count and UTF-8 bytes, in the column order
/// KR, US, ES, JP, FR, TW. A damaged table keeps the entries read before the fault and logs one line.
/// </summary>
public static class TextDataTable
{
    public const string Resource = "Data/Text";

    /// <summary>The languages of the six text columns, in file order.</summary>
    public static readonly DefineEnum.TQCountryCode[] ColumnOrder =
    {
        DefineEnum.TQCountryCode.KR,
        DefineEnum.TQCountryCode.US,
        DefineEnum.TQCountryCode.ES,
        DefineEnum.TQCountryCode.JP,
        DefineEnum.TQCountryCode.FR,
        DefineEnum.TQCountryCode.TW,
    };

    // The column names for messages, made once (not an enumeration's name per text read).
    private static readonly string[] ColumnNames = NamesOfColumns();

    private static string[] NamesOfColumns()
    {
        var names = new string[ColumnOrder.Length];
        for (int i = 0; i < names.Length; i++) names[i] = ColumnOrder[i].ToString();
        return names;
    }

    /// <summary>Reads every entry and hands each text to <paramref name="add"/> at once; returns the entries read whole.</summary>
    public static int Read(byte[]? bytes, Action<DefineEnum.TQCountryCode, string, string> add)
    {
        if (bytes == null)
        {
            Log.Error($"Text table {Resource} is missing; no texts loaded");
            return 0;
        }
        int pos = 0, entries = 0, count = 0;
        try
        {
            count = ReadInt32(bytes, ref pos, 0, "entry count");
            if (count < 0) throw new TableFormatException($"Text table {Resource}: negative entry count {count}");
            for (int i = 0; i < count; i++)
            {
                ReadInt32(bytes, ref pos, i, "entry number");
                string key = ReadText(bytes, ref pos, i, "key");
                for (int col = 0; col < ColumnOrder.Length; col++)
                {
                    string text = ReadText(bytes, ref pos, i, ColumnNames[col]);
                    add(ColumnOrder[col], key, text);
                }
                entries++;
            }
            if (pos != bytes.Length)
                Log.Warn($"Text table {Resource}: {bytes.Length - pos} bytes follow its {count} entries; they are ignored");
        }
        catch (TableFormatException e)
        {
            Log.Error($"{e.Message}; {entries} of {count} entries kept");
        }
        return entries;
    }

    private static int ReadInt32(byte[] b, ref int pos, int entry, string what)
    {
        if (pos + 4 > b.Length) throw Short(entry, what, pos, b.Length);
        int v = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos));
        pos += 4;
        return v;
    }

    private static string ReadText(byte[] b, ref int pos, int entry, string what)
    {
        if (pos + 2 > b.Length) throw Short(entry, what, pos, b.Length);
        int length = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos));
        pos += 2;
        if (length < 0) throw new TableFormatException($"Text table {Resource}: entry {entry} {what} has a negative length {length}");
        if (pos + length > b.Length) throw Short(entry, what, pos, b.Length);
        string s = length == 0 ? "" : Encoding.UTF8.GetString(b, pos, length);
        pos += length;
        return s;
    }

    private static TableFormatException Short(int entry, string what, int pos, int length) =>
        new($"Text table {Resource}: entry {entry} {what} is cut short at byte {pos} of {length}");
}
