// Generated layout shared by the four masked number types; keep them in step.
using System.Runtime.InteropServices;
using Cinder.Game.State;

namespace TQModel;

/// <summary>
/// A signed 32-bit integer that never stands in memory as one plain word: four disjoint
/// random masks of 8 bits split it into four parts, and each write goes into the next copy of a
/// small ring, so the place that holds the value moves with every write.
/// </summary>
public sealed class SecValueInt32
{
    public const int PARTS_NUM = 4;
    /// <summary>Copies in the ring (5 unless the copy-count constructor set another count).</summary>
    public readonly int VARS = 5;

    internal readonly uint[] parts = new uint[PARTS_NUM];
    internal SecVar<uint>[] vars = null!;
    internal int var_idx;

    [StructLayout(LayoutKind.Explicit)]
    private struct unionValue
    {
        [FieldOffset(0)] public int sval;
        [FieldOffset(0)] public uint uval;
    }

    /// <summary>Fresh masks, 5 copies, then one write: copy 1 is current and holds the value.</summary>
    public SecValueInt32(int value)
    {
        prepareParts();
        prepareVars();
        var_idx = 0;
        Value = value;
    }

    /// <summary>
    /// Fresh masks and <paramref name="fVal"/> copies (truncated toward zero, at least 1), nothing written:
    /// the object reads 0. An integer argument selects the value constructor instead.
    /// </summary>
    public SecValueInt32(float fVal)
    {
        // A count below 1 would leave no copy to write into.
        VARS = Math.Max(1, (int)fVal);
        prepareParts();
        prepareVars();
        var_idx = 0;
    }

    /// <summary>The masks of <paramref name="clone"/>, 5 copies, and its current parts in copy 1.</summary>
    public SecValueInt32(SecValueInt32 clone)
    {
        Array.Copy(clone.parts, parts, PARTS_NUM);
        prepareVars();
        var_idx = 0;
        cheapCopy(clone);
    }

    public int Value
    {
        get => new unionValue { uval = SecRing.Read(vars, var_idx) }.sval;
        set => var_idx = SecRing.Write(parts, vars, var_idx, new unionValue { sval = value }.uval);
    }

    internal void prepareParts() => SecMasks.Deal32(parts);

    internal void prepareVars() => vars = SecRing.Make<uint>(VARS);

    /// <summary>Copies the current parts of <paramref name="rhs"/> (which shares this object's masks) into the next copy.</summary>
    internal void cheapCopy(SecValueInt32 rhs) => var_idx = SecRing.CopyInto(vars, var_idx, rhs.vars[rhs.var_idx].nums);

    public void Add(int value) => Value = unchecked(Value + value);
    public void Sub(int value) => Value = unchecked(Value - value);
    public void Mul(int value) => Value = unchecked(Value * value);
    public void Div(int value) => Value = unchecked(Value / value);

    /// <summary>Identity: two objects holding the same value are still different objects (== compares values).</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode()
    {
        uint word = new unionValue { sval = Value }.uval;
        return unchecked(parts[0] * parts[1] * parts[2] * parts[3] * word).GetHashCode();
    }

    // Arithmetic: a masked left operand gives a copy of it holding the result, the right operand first
    // converted to the left one's plain type; a plain left operand gives a plain number.
    public static SecValueInt32 operator +(SecValueInt32 a, SecValueInt32 b) => Result(a, unchecked(a.Value + (int)b.Value));
    public static SecValueInt32 operator +(SecValueInt32 a, SecValueInt64 b) => Result(a, unchecked(a.Value + (int)b.Value));
    public static SecValueInt32 operator +(SecValueInt32 a, SecValueFloat b) => Result(a, unchecked(a.Value + (int)b.Value));
    public static SecValueInt32 operator +(SecValueInt32 a, SecValueDouble b) => Result(a, unchecked(a.Value + (int)b.Value));
    public static SecValueInt32 operator +(SecValueInt32 a, int b) => Result(a, unchecked(a.Value + b));
    public static int operator +(int a, SecValueInt32 b) => unchecked(a + b.Value);
    public static SecValueInt32 operator -(SecValueInt32 a, SecValueInt32 b) => Result(a, unchecked(a.Value - (int)b.Value));
    public static SecValueInt32 operator -(SecValueInt32 a, SecValueInt64 b) => Result(a, unchecked(a.Value - (int)b.Value));
    public static SecValueInt32 operator -(SecValueInt32 a, SecValueFloat b) => Result(a, unchecked(a.Value - (int)b.Value));
    public static SecValueInt32 operator -(SecValueInt32 a, SecValueDouble b) => Result(a, unchecked(a.Value - (int)b.Value));
    public static SecValueInt32 operator -(SecValueInt32 a, int b) => Result(a, unchecked(a.Value - b));
    public static int operator -(int a, SecValueInt32 b) => unchecked(a - b.Value);
    public static SecValueInt32 operator *(SecValueInt32 a, SecValueInt32 b) => Result(a, unchecked(a.Value * (int)b.Value));
    public static SecValueInt32 operator *(SecValueInt32 a, SecValueInt64 b) => Result(a, unchecked(a.Value * (int)b.Value));
    public static SecValueInt32 operator *(SecValueInt32 a, SecValueFloat b) => Result(a, unchecked(a.Value * (int)b.Value));
    public static SecValueInt32 operator *(SecValueInt32 a, SecValueDouble b) => Result(a, unchecked(a.Value * (int)b.Value));
    public static SecValueInt32 operator *(SecValueInt32 a, int b) => Result(a, unchecked(a.Value * b));
    public static int operator *(int a, SecValueInt32 b) => unchecked(a * b.Value);
    public static SecValueInt32 operator /(SecValueInt32 a, SecValueInt32 b) => Result(a, unchecked(a.Value / (int)b.Value));
    public static SecValueInt32 operator /(SecValueInt32 a, SecValueInt64 b) => Result(a, unchecked(a.Value / (int)b.Value));
    public static SecValueInt32 operator /(SecValueInt32 a, SecValueFloat b) => Result(a, unchecked(a.Value / (int)b.Value));
    public static SecValueInt32 operator /(SecValueInt32 a, SecValueDouble b) => Result(a, unchecked(a.Value / (int)b.Value));
    public static SecValueInt32 operator /(SecValueInt32 a, int b) => Result(a, unchecked(a.Value / b));
    public static int operator /(int a, SecValueInt32 b) => unchecked(a / b.Value);

    private static SecValueInt32 Result(SecValueInt32 left, int value)
    {
        var r = new SecValueInt32(left);
        r.Value = value;
        return r;
    }

    // Comparisons in the wider of the two plain types (integers with floats as floats, anything with doubles as doubles).
    public static bool operator ==(SecValueInt32? a, SecValueInt32? b) => a is null || b is null ? ReferenceEquals(a, b) : (int)a.Value == (int)b.Value;
    public static bool operator !=(SecValueInt32? a, SecValueInt32? b) => !(a == b);
    public static bool operator <(SecValueInt32 a, SecValueInt32 b) => (int)a.Value < (int)b.Value;
    public static bool operator >(SecValueInt32 a, SecValueInt32 b) => (int)a.Value > (int)b.Value;
    public static bool operator <=(SecValueInt32 a, SecValueInt32 b) => (int)a.Value <= (int)b.Value;
    public static bool operator >=(SecValueInt32 a, SecValueInt32 b) => (int)a.Value >= (int)b.Value;
    public static bool operator ==(SecValueInt32? a, SecValueInt64? b) => a is null || b is null ? ReferenceEquals(a, b) : (long)a.Value == (long)b.Value;
    public static bool operator !=(SecValueInt32? a, SecValueInt64? b) => !(a == b);
    public static bool operator <(SecValueInt32 a, SecValueInt64 b) => (long)a.Value < (long)b.Value;
    public static bool operator >(SecValueInt32 a, SecValueInt64 b) => (long)a.Value > (long)b.Value;
    public static bool operator <=(SecValueInt32 a, SecValueInt64 b) => (long)a.Value <= (long)b.Value;
    public static bool operator >=(SecValueInt32 a, SecValueInt64 b) => (long)a.Value >= (long)b.Value;
    public static bool operator ==(SecValueInt32? a, SecValueFloat? b) => a is null || b is null ? ReferenceEquals(a, b) : (float)a.Value == (float)b.Value;
    public static bool operator !=(SecValueInt32? a, SecValueFloat? b) => !(a == b);
    public static bool operator <(SecValueInt32 a, SecValueFloat b) => (float)a.Value < (float)b.Value;
    public static bool operator >(SecValueInt32 a, SecValueFloat b) => (float)a.Value > (float)b.Value;
    public static bool operator <=(SecValueInt32 a, SecValueFloat b) => (float)a.Value <= (float)b.Value;
    public static bool operator >=(SecValueInt32 a, SecValueFloat b) => (float)a.Value >= (float)b.Value;
    public static bool operator ==(SecValueInt32? a, SecValueDouble? b) => a is null || b is null ? ReferenceEquals(a, b) : (double)a.Value == (double)b.Value;
    public static bool operator !=(SecValueInt32? a, SecValueDouble? b) => !(a == b);
    public static bool operator <(SecValueInt32 a, SecValueDouble b) => (double)a.Value < (double)b.Value;
    public static bool operator >(SecValueInt32 a, SecValueDouble b) => (double)a.Value > (double)b.Value;
    public static bool operator <=(SecValueInt32 a, SecValueDouble b) => (double)a.Value <= (double)b.Value;
    public static bool operator >=(SecValueInt32 a, SecValueDouble b) => (double)a.Value >= (double)b.Value;
    // Against the plain type itself: without these, C# would pick a 32-bit integer comparison through
    // the implicit conversions (cutting a 64-bit value to its low bits, truncating a float).
    public static bool operator ==(SecValueInt32? a, int b) => a is not null && a.Value == b;
    public static bool operator !=(SecValueInt32? a, int b) => !(a == b);
    public static bool operator ==(int a, SecValueInt32? b) => b == a;
    public static bool operator !=(int a, SecValueInt32? b) => !(b == a);
    public static bool operator <(SecValueInt32 a, int b) => a.Value < b;
    public static bool operator <(int a, SecValueInt32 b) => a < b.Value;
    public static bool operator >(SecValueInt32 a, int b) => a.Value > b;
    public static bool operator >(int a, SecValueInt32 b) => a > b.Value;
    public static bool operator <=(SecValueInt32 a, int b) => a.Value <= b;
    public static bool operator <=(int a, SecValueInt32 b) => a <= b.Value;
    public static bool operator >=(SecValueInt32 a, int b) => a.Value >= b;
    public static bool operator >=(int a, SecValueInt32 b) => a >= b.Value;

    // Conversions: to every plain type and to the other masked types (fresh masks).
    public static implicit operator int(SecValueInt32 m) => m.Value;
    public static implicit operator long(SecValueInt32 m) => unchecked((long)m.Value);
    public static implicit operator float(SecValueInt32 m) => unchecked((float)m.Value);
    public static implicit operator double(SecValueInt32 m) => unchecked((double)m.Value);
    public static implicit operator SecValueInt64(SecValueInt32 m) => new(unchecked((long)m.Value));
    public static implicit operator SecValueFloat(SecValueInt32 m) => new(unchecked((float)m.Value));
    public static implicit operator SecValueDouble(SecValueInt32 m) => new(unchecked((double)m.Value));
}
