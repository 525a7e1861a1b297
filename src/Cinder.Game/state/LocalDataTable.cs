using System.Buffers.Binary;
using System.Text;
using Cinder.Engine;

namespace Cinder.Game.State;

/// <summary>How one field of a table row is stored.</summary>
public enum TableFieldKind
{
    /// <summary>Signed 32-bit integer.</summary>
    Int32,
    /// <summary>Signed 16-bit integer.</summary>
    Int16,
    /// <summary>Unsigned 8-bit integer.</summary>
    Byte,
    /// <summary>Int16 byte count, then that many bytes of UTF-8.</summary>
    Text,
    /// <summary>Int32 thousandths, read as a float.</summary>
    Milli,
    /// <summary>Int32 hundredths of a US dollar, read as a float.</summary>
    Centi,
    /// <summary>Int32 read and thrown away (a row number).</summary>
    Skip,
}

/// <summary>One column of a table: its name in the sources, how it is stored, and the enumeration its numbers name, if any.</summary>
public sealed record TableColumn(string Name, TableFieldKind Kind, Type? EnumType = null)
{
    public int FixedSize => Kind switch
    {
        TableFieldKind.Int16 => 2,
        TableFieldKind.Byte => 1,
        TableFieldKind.Text => 2,
        _ => 4,
    };
}

/// <summary>A table or row that does not fit its layout.</summary>
public sealed class TableFormatException(string message) : Exception(message);

/// <summary>
/// Reads the fields of one table row after another. The same row decoder runs in two ways: over
/// the bytes of a table, or in describing mode, where it reads nothing and lists the columns it asks
/// for. The content compiler writes tables from that list, so writer and reader share one layout.
/// </summary>
public sealed class TableCursor
{
    private readonly byte[] _data;
    private readonly List<TableColumn>? _columns;
    private int _column;

    private TableCursor(string table, byte[] data, List<TableColumn>? columns)
    {
        Table = table;
        _data = data;
        _columns = columns;
    }

    internal static TableCursor ForBytes(string table, byte[] data) => new(table, data, null);

    internal static TableCursor ForDescribing(string table) => new(table, [], new List<TableColumn>());

    public string Table { get; }
    public int Position { get; private set; }
    public int Row { get; internal set; }
    public int Length => _data.Length;
    internal IReadOnlyList<TableColumn> Columns => _columns ?? (IReadOnlyList<TableColumn>)Array.Empty<TableColumn>();
    private bool Describing => _columns != null;

    internal void BeginRow(int row)
    {
        Row = row;
        _column = 0;
    }

    public int Int(string name) => Describing ? Note(name, TableFieldKind.Int32) : BinaryPrimitives.ReadInt32LittleEndian(Take(name, 4));

    public short Int16(string name) => Describing ? (short)Note(name, TableFieldKind.Int16) : BinaryPrimitives.ReadInt16LittleEndian(Take(name, 2));

    public byte Byte(string name) => Describing ? (byte)Note(name, TableFieldKind.Byte) : Take(name, 1)[0];

    /// <summary>An Int32 that holds an enumeration's number; taken as it stands, without a range check.</summary>
    public T Enum<T>(string name) where T : struct, Enum =>
        Describing ? (T)(object)Note(name, TableFieldKind.Int32, typeof(T)) : (T)(object)BinaryPrimitives.ReadInt32LittleEndian(Take(name, 4));

    /// <summary>A Byte that holds an enumeration's number.</summary>
    public T ByteEnum<T>(string name) where T : struct, Enum =>
        Describing ? (T)(object)Note(name, TableFieldKind.Byte, typeof(T)) : (T)(object)(int)Take(name, 1)[0];

    public float Milli(string name) => Describing ? Note(name, TableFieldKind.Milli) : (float)(BinaryPrimitives.ReadInt32LittleEndian(Take(name, 4)) * 0.001);

    public float Centi(string name) => Describing ? Note(name, TableFieldKind.Centi) : (float)(BinaryPrimitives.ReadInt32LittleEndian(Take(name, 4)) / 100.0);

    public void Skip(string name)
    {
        if (Describing) Note(name, TableFieldKind.Skip);
        else Take(name, 4);
    }

    public string Text(string name)
    {
        if (Describing)
        {
            Note(name, TableFieldKind.Text);
            return "";
        }
        int length = BinaryPrimitives.ReadInt16LittleEndian(Take(name, 2));
        if (length < 0) throw Fault(name, $"has a negative text length {length}");
        if (length == 0) return "";
        var span = Take(name, length);
        return Encoding.UTF8.GetString(span);
    }

    private int Note(string name, TableFieldKind kind, Type? enumType = null)
    {
        _columns!.Add(new TableColumn(name, kind, enumType));
        return 0;
    }

    private ReadOnlySpan<byte> Take(string name, int count)
    {
        if (Position + count > _data.Length)
            throw Fault(name, $"is cut short (needs {count} bytes at byte {Position} of {_data.Length})");
        var span = new ReadOnlySpan<byte>(_data, Position, count);
        Position += count;
        _column++;
        return span;
    }

    private TableFormatException Fault(string column, string what) =>
        new($"Table {Table}: row {Row} column {column} {what}");

    /// <summary>Reads the row count.</summary>
    internal int ReadCount()
    {
        if (_data.Length < 4) throw new TableFormatException($"Table {Table}: {_data.Length} bytes, too short for its row count");
        int n = BinaryPrimitives.ReadInt32LittleEndian(_data);
        Position = 4;
        if (n < 0) throw new TableFormatException($"Table {Table}: negative row count {n}");
        return n;
    }
}

/// <summary>The layout of one static table, as its reader asks for the fields.</summary>
public sealed class TableSchema(string resource, IReadOnlyList<TableColumn> columns, Func<TableCursor, object> decodeRow)
{
    /// <summary>The table's row decoder, its row boxed (for tools and checks that treat every table alike).</summary>
    public Func<TableCursor, object> DecodeRow { get; } = decodeRow;
    /// <summary>The resource path, "Data/Hero".</summary>
    public string Resource { get; } = resource;
    public IReadOnlyList<TableColumn> Columns { get; } = columns;
    /// <summary>The file name of the table's source and the last part of its resource path.</summary>
    public string Name => Resource[(Resource.LastIndexOf('/') + 1)..];
    /// <summary>Bytes of a row when no column is a text; otherwise the row's least size.</summary>
    public int MinRowSize => Columns.Sum(c => c.FixedSize);
}

/// <summary>
/// The static tables' binary format: a little-endian Int32 row count, then the rows back to back
/// with no padding. Reading never throws: a missing, short or damaged table keeps the rows read
/// before the fault and logs one line naming the table and row.
/// </summary>
public static class LocalDataTable
{
    /// <summary>The layout of a table, found by running its row decoder in describing mode.</summary>
    public static TableSchema Describe<T>(string resource, Func<TableCursor, T> decode)
    {
        var cursor = TableCursor.ForDescribing(resource);
        decode(cursor);
        return new TableSchema(resource, cursor.Columns.ToArray(), c => decode(c)!);
    }

    /// <summary>Loads the resource and hands each decoded row, with its row number, to <paramref name="add"/>. Returns the rows read.</summary>
    public static int Load<T>(string resource, Func<TableCursor, T> decode, Action<T, int> add) =>
        Read(resource, LoadResource(resource), decode, add);

    /// <summary>The bytes of a table resource; null (and no line of its own) when it is absent.</summary>
    public static byte[]? LoadResource(string resource) =>
        Resources.ResolveFile(resource, ".bytes") == null ? null : Resources.LoadBytes(resource);

    /// <summary>The tables found missing or damaged since <see cref="ClearFaults"/>, one line each.</summary>
    public static IReadOnlyList<string> Faults => FaultList;

    private static readonly List<string> FaultList = new();

    public static void ClearFaults()
    {
        FaultList.Clear();
        RowsRead = 0;
    }

    /// <summary>Rows read since <see cref="ClearFaults"/>, over every table.</summary>
    public static int RowsRead { get; private set; }

    public static int Read<T>(string resource, byte[]? bytes, Func<TableCursor, T> decode, Action<T, int> add)
    {
        if (bytes == null)
        {
            Log.Error($"Table {resource} is missing; it stays empty");
            FaultList.Add($"{resource} is missing");
            return 0;
        }
        var cursor = TableCursor.ForBytes(resource, bytes);
        int count = 0, rows = 0;
        try
        {
            count = cursor.ReadCount();
            for (int i = 0; i < count; i++)
            {
                cursor.BeginRow(i);
                var row = decode(cursor);
                add(row, i);
                rows++;
                RowsRead++;
            }
            if (cursor.Position != bytes.Length)
                Log.Warn($"Table {resource}: {bytes.Length - cursor.Position} bytes follow its {count} rows; they are ignored");
            LoadBreakdown.Mark(resource);
        }
        catch (TableFormatException e)
        {
            Log.Error($"{e.Message}; {rows} of {count} rows kept");
            FaultList.Add(e.Message);
        }
        return rows;
    }
}
