// Generated layout shared by the four masked number types; keep them in step.
using System.Runtime.InteropServices;
using Cinder.Game.State;

namespace TQModel;

/// <summary>
/// A double-precision float that never stands in memory as one plain word: four disjoint
/// random masks of 16 bits split it into four parts, and each write goes into the next copy of a
/// small ring, so the place that holds the value moves with every write.
/// </summary>
public sealed class SecValueDouble
{
    public const int PARTS_NUM = 4;
    public const int VARS = 5;

    internal readonly ulong[] parts = new ulong[PARTS_NUM];
    internal SecVar<ulong>[] vars = null!;
    internal int var_idx;

    [StructLayout(LayoutKind.Explicit)]
    private struct unionValue
    {
        [FieldOffset(0)] public double dval;
        [FieldOffset(0)] public ulong ival;
    }

    /// <summary>Fresh masks, 5 copies, then one write: copy 1 is current and holds the value.</summary>
    public SecValueDouble(double value)
    {
        prepareParts();
        prepareVars();
        var_idx = 0;
        Value = value;
    }

    /// <summary>Fresh masks, 5 copies, nothing written: the object reads +0.0.</summary>
    public SecValueDouble()
    {
        prepareParts();
        prepareVars();
        var_idx = 0;
    }

    /// <summary>The masks of <paramref name="clone"/>, 5 copies, and its current parts in copy 1.</summary>
    public SecValueDouble(SecValueDouble clone)
    {
        Array.Copy(clone.parts, parts, PARTS_NUM);
        prepareVars();
        var_idx = 0;
        cheapCopy(clone);
    }

    public double Value
    {
        get => new unionValue { ival = SecRing.Read(vars, var_idx) }.dval;
        set => var_idx = SecRing.Write(parts, vars, var_idx, new unionValue { dval = value }.ival);
    }

    internal void prepareParts() => SecMasks.Deal64(parts);

    internal void prepareVars() => vars = SecRing.Make<ulong>(VARS);

    /// <summary>Copies the current parts of <paramref name="rhs"/> (which shares this object's masks) into the next copy.</summary>
    internal void cheapCopy(SecValueDouble rhs) => var_idx = SecRing.CopyInto(vars, var_idx, rhs.vars[rhs.var_idx].nums);

    public void Add(double value) => Value = unchecked(Value + value);
    public void Sub(double value) => Value = unchecked(Value - value);
    public void Mul(double value) => Value = unchecked(Value * value);
    public void Div(double value) => Value = unchecked(Value / value);

    /// <summary>Identity: two objects holding the same value are still different objects (== compares values).</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode()
    {
        ulong word = new unionValue { dval = Value }.ival;
        return unchecked(parts[0] * parts[1] * parts[2] * parts[3] * word).GetHashCode();
    }

    // Arithmetic: a masked left operand gives a copy of it holding the result, the right operand first
    // converted to the left one's plain type; a plain left operand gives a plain number.
    public static SecValueDouble operator +(SecValueDouble a, SecValueInt32 b) => Result(a, unchecked(a.Value + (double)b.Value));
    public static SecValueDouble operator +(SecValueDouble a, SecValueInt64 b) => Result(a, unchecked(a.Value + (double)b.Value));
    public static SecValueDouble operator +(SecValueDouble a, SecValueFloat b) => Result(a, unchecked(a.Value + (double)b.Value));
    public static SecValueDouble operator +(SecValueDouble a, SecValueDouble b) => Result(a, unchecked(a.Value + (double)b.Value));
    public static SecValueDouble operator +(SecValueDouble a, double b) => Result(a, unchecked(a.Value + b));
    public static double operator +(double a, SecValueDouble b) => unchecked(a + b.Value);
    public static SecValueDouble operator -(SecValueDouble a, SecValueInt32 b) => Result(a, unchecked(a.Value - (double)b.Value));
    public static SecValueDouble operator -(SecValueDouble a, SecValueInt64 b) => Result(a, unchecked(a.Value - (double)b.Value));
    public static SecValueDouble operator -(SecValueDouble a, SecValueFloat b) => Result(a, unchecked(a.Value - (double)b.Value));
    public static SecValueDouble operator -(SecValueDouble a, SecValueDouble b) => Result(a, unchecked(a.Value - (double)b.Value));
    public static SecValueDouble operator -(SecValueDouble a, double b) => Result(a, unchecked(a.Value - b));
    public static double operator -(double a, SecValueDouble b) => unchecked(a - b.Value);
    public static SecValueDouble operator *(SecValueDouble a, SecValueInt32 b) => Result(a, unchecked(a.Value * (double)b.Value));
    public static SecValueDouble operator *(SecValueDouble a, SecValueInt64 b) => Result(a, unchecked(a.Value * (double)b.Value));
    public static SecValueDouble operator *(SecValueDouble a, SecValueFloat b) => Result(a, unchecked(a.Value * (double)b.Value));
    public static SecValueDouble operator *(SecValueDouble a, SecValueDouble b) => Result(a, unchecked(a.Value * (double)b.Value));
    public static SecValueDouble operator *(SecValueDouble a, double b) => Result(a, unchecked(a.Value * b));
    public static double operator *(double a, SecValueDouble b) => unchecked(a * b.Value);
    public static SecValueDouble operator /(SecValueDouble a, SecValueInt32 b) => Result(a, unchecked(a.Value / (double)b.Value));
    public static SecValueDouble operator /(SecValueDouble a, SecValueInt64 b) => Result(a, unchecked(a.Value / (double)b.Value));
    public static SecValueDouble operator /(SecValueDouble a, SecValueFloat b) => Result(a, unchecked(a.Value / (double)b.Value));
    public static SecValueDouble operator /(SecValueDouble a, SecValueDouble b) => Result(a, unchecked(a.Value / (double)b.Value));
    public static SecValueDouble operator /(SecValueDouble a, double b) => Result(a, unchecked(a.Value / b));
    public static double operator /(double a, SecValueDouble b) => unchecked(a / b.Value);

    private static SecValueDouble Result(SecValueDouble left, double value)
    {
        var r = new SecValueDouble(left);
        r.Value = value;
        return r;
    }

    // Comparisons in the wider of the two plain types (integers with floats as floats, anything with doubles as doubles).
    public static bool operator ==(SecValueDouble? a, SecValueInt32? b) => a is null || b is null ? ReferenceEquals(a, b) : (double)a.Value == (double)b.Value;
    public static bool operator !=(SecValueDouble? a, SecValueInt32? b) => !(a == b);
    public static bool operator <(SecValueDouble a, SecValueInt32 b) => (double)a.Value < (double)b.Value;
    public static bool operator >(SecValueDouble a, SecValueInt32 b) => (double)a.Value > (double)b.Value;
    public static bool operator <=(SecValueDouble a, SecValueInt32 b) => (double)a.Value <= (double)b.Value;
    public static bool operator >=(SecValueDouble a, SecValueInt32 b) => (double)a.Value >= (double)b.Value;
    public static bool operator ==(SecValueDouble? a, SecValueInt64? b) => a is null || b is null ? ReferenceEquals(a, b) : (double)a.Value == (double)b.Value;
    public static bool operator !=(SecValueDouble? a, SecValueInt64? b) => !(a == b);
    public static bool operator <(SecValueDouble a, SecValueInt64 b) => (double)a.Value < (double)b.Value;
    public static bool operator >(SecValueDouble a, SecValueInt64 b) => (double)a.Value > (double)b.Value;
    public static bool operator <=(SecValueDouble a, SecValueInt64 b) => (double)a.Value <= (double)b.Value;
    public static bool operator >=(SecValueDouble a, SecValueInt64 b) => (double)a.Value >= (double)b.Value;
    public static bool operator ==(SecValueDouble? a, SecValueFloat? b) => a is null || b is null ? ReferenceEquals(a, b) : (double)a.Value == (double)b.Value;
    public static bool operator !=(SecValueDouble? a, SecValueFloat? b) => !(a == b);
    public static bool operator <(SecValueDouble a, SecValueFloat b) => (double)a.Value < (double)b.Value;
    public static bool operator >(SecValueDouble a, SecValueFloat b) => (double)a.Value > (double)b.Value;
    public static bool operator <=(SecValueDouble a, SecValueFloat b) => (double)a.Value <= (double)b.Value;
    public static bool operator >=(SecValueDouble a, SecValueFloat b) => (double)a.Value >= (double)b.Value;
    public static bool operator ==(SecValueDouble? a, SecValueDouble? b) => a is null || b is null ? ReferenceEquals(a, b) : (double)a.Value == (double)b.Value;
    public static bool operator !=(SecValueDouble? a, SecValueDouble? b) => !(a == b);
    public static bool operator <(SecValueDouble a, SecValueDouble b) => (double)a.Value < (double)b.Value;
    public static bool operator >(SecValueDouble a, SecValueDouble b) => (double)a.Value > (double)b.Value;
    public static bool operator <=(SecValueDouble a, SecValueDouble b) => (double)a.Value <= (double)b.Value;
    public static bool operator >=(SecValueDouble a, SecValueDouble b) => (double)a.Value >= (double)b.Value;
    // Against the plain type itself: without these, C# would pick a 32-bit integer comparison through
    // the implicit conversions (cutting a 64-bit value to its low bits, truncating a float).
    public static bool operator ==(SecValueDouble? a, double b) => a is not null && a.Value == b;
    public static bool operator !=(SecValueDouble? a, double b) => !(a == b);
    public static bool operator ==(double a, SecValueDouble? b) => b == a;
    public static bool operator !=(double a, SecValueDouble? b) => !(b == a);
    public static bool operator <(SecValueDouble a, double b) => a.Value < b;
    public static bool operator <(double a, SecValueDouble b) => a < b.Value;
    public static bool operator >(SecValueDouble a, double b) => a.Value > b;
    public static bool operator >(double a, SecValueDouble b) => a > b.Value;
    public static bool operator <=(SecValueDouble a, double b) => a.Value <= b;
    public static bool operator <=(double a, SecValueDouble b) => a <= b.Value;
    public static bool operator >=(SecValueDouble a, double b) => a.Value >= b;
    public static bool operator >=(double a, SecValueDouble b) => a >= b.Value;

    // Conversions: to every plain type and to the other masked types (fresh masks).
    public static implicit operator int(SecValueDouble m) => unchecked((int)m.Value);
    public static implicit operator long(SecValueDouble m) => unchecked((long)m.Value);
    public static implicit operator float(SecValueDouble m) => unchecked((float)m.Value);
    public static implicit operator double(SecValueDouble m) => m.Value;
    public static implicit operator SecValueInt32(SecValueDouble m) => new(unchecked((int)m.Value));
    public static implicit operator SecValueInt64(SecValueDouble m) => new(unchecked((long)m.Value));
    public static implicit operator SecValueFloat(SecValueDouble m) => new(unchecked((float)m.Value));
}
