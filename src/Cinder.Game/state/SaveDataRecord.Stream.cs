using System.Buffers.Binary;
using System.Text;

namespace Cinder.Game.State;

/// <summary>A save record that cannot be read or applied; the message names the field and the cause.</summary>
public sealed class SaveRecordException(string message) : Exception(message);

/// <summary>
/// Writes the save record's field kinds, little-endian and back to back: Int32, Int64, Bool (one
/// byte, 1 or 0), Seconds (a float truncated to an Int32), Millis (a float times 1000 truncated to
/// an Int32), Date (the tick count as Int64) and Text (an Int32 byte count, then UTF-8).
/// </summary>
public sealed class SaveRecordWriter
{
    private byte[] _buffer;
    private int _length;

    public SaveRecordWriter(int capacity = 4096) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    /// <summary>The bytes written so far (valid until the next write or <see cref="Clear"/>).</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    /// <summary>Starts over in the same buffer (a writer kept for every save allocates only when a record outgrows it).</summary>
    public void Clear() => _length = 0;

    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void Int64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    public void Bool(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;

    /// <summary>Whole seconds, truncated toward zero (12.9 is written as 12).</summary>
    public void Seconds(float seconds) => Int32((int)seconds);

    /// <summary>Milliseconds, truncated toward zero (1.2345 s is written as 1234).</summary>
    public void Millis(float seconds) => Int32((int)(seconds * 1000f));

    /// <summary>The date's tick count as kept; the kind is not stored.</summary>
    public void Date(DateTime date) => Int64(date.Ticks);

    /// <summary>Byte count then UTF-8; empty or null text is the count 0 and no bytes.</summary>
    public void Text(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Int32(0);
            return;
        }
        int n = Encoding.UTF8.GetByteCount(text);
        Int32(n);
        Encoding.UTF8.GetBytes(text, Take(n));
    }

    private Span<byte> Take(int count)
    {
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }
}

/// <summary>
/// Reads the field kinds of <see cref="SaveRecordWriter"/>. Running past the end, a negative count
/// or a tick count outside the calendar throws <see cref="SaveRecordException"/> naming the field.
/// </summary>
public sealed class SaveRecordReader(byte[] data)
{
    private readonly byte[] _data = data;

    public int Position { get; private set; }
    public int Length => _data.Length;

    /// <summary>The number of the field being read (1 to 82), for messages.</summary>
    public int Field { get; set; }

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>Any non-zero byte is true.</summary>
    public bool Bool() => Take(1)[0] != 0;

    public float Seconds() => Int32();

    public float Millis() => Int32() * 0.001f;

    /// <summary>A date of unspecified kind with the stored tick count.</summary>
    public DateTime Date()
    {
        long ticks = Int64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw Fail($"holds the tick count {ticks}, outside the calendar");
        return new DateTime(ticks, DateTimeKind.Unspecified);
    }

    /// <summary>The text of a positive byte count; empty (nothing read) for 0 or a negative count.</summary>
    public string Text()
    {
        int n = Int32();
        if (n <= 0) return "";
        return Encoding.UTF8.GetString(Take(n));
    }

    /// <summary>An entry count; a negative one is a damaged record.</summary>
    public int Count()
    {
        int n = Int32();
        if (n < 0) throw Fail($"holds the negative count {n}");
        return n;
    }

    public SaveRecordException Fail(string what) => new($"save record field {Field} {what}");

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > _data.Length - Position)
            throw Fail($"is cut short (needs {count} bytes at byte {Position} of {_data.Length})");
        var span = new ReadOnlySpan<byte>(_data, Position, count);
        Position += count;
        return span;
    }
}
