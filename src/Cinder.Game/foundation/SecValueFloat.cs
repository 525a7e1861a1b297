// Generated layout shared by the four masked number types; keep them in step.
using System.Runtime.InteropServices;
using Cinder.Game.State;

namespace TQModel;

/// <summary>
/// A single-precision float that never stands in memory as one plain word: four disjoint
/// random masks of 8 bits split it into four parts, and each write goes into the next copy of a
/// small ring, so the place that holds the value moves with every write.
/// </summary>
public sealed class SecValueFloat
{
    public const int PARTS_NUM = 4;
    public const int VARS = 5;

    internal readonly uint[] parts = new uint[PARTS_NUM];
    internal SecVar<uint>[] vars = null!;
    internal int var_idx;

    [StructLayout(LayoutKind.Explicit)]
    private struct unionValue
    {
        [FieldOffset(0)] public float fval;
        [FieldOffset(0)] public uint ival;
    }

    /// <summary>Fresh masks, 5 copies, then one write: copy 1 is current and holds the value.</summary>
    public SecValueFloat(float value)
    {
        prepareParts();
        prepareVars();
        var_idx = 0;
        Value = value;
    }

    /// <summary>Fresh masks, 5 copies, nothing written: the object reads +0.0.</summary>
    public SecValueFloat()
    {
        prepareParts();
        prepareVars();
        var_idx = 0;
    }

    /// <summary>The masks of <paramref name="clone"/>, 5 copies, and its current parts in copy 1.</summary>
    public SecValueFloat(SecValueFloat clone)
    {
        Array.Copy(clone.parts, parts, PARTS_NUM);
        prepareVars();
        var_idx = 0;
        cheapCopy(clone);
    }

    public float Value
    {
        get => new unionValue { ival = SecRing.Read(vars, var_idx) }.fval;
        set => var_idx = SecRing.Write(parts, vars, var_idx, new unionValue { fval = value }.ival);
    }

    internal void prepareParts() => SecMasks.Deal32(parts);

    internal void prepareVars() => vars = SecRing.Make<uint>(VARS);

    /// <summary>Copies the current parts of <paramref name="rhs"/> (which shares this object's masks) into the next copy.</summary>
    internal void cheapCopy(SecValueFloat rhs) => var_idx = SecRing.CopyInto(vars, var_idx, rhs.vars[rhs.var_idx].nums);

    public void Add(float value) => Value = unchecked(Value + value);
    public void Sub(float value) => Value = unchecked(Value - value);
    public void Mul(float value) => Value = unchecked(Value * value);
    public void Div(float value) => Value = unchecked(Value / value);

    /// <summary>Identity: two objects holding the same value are still different objects (== compares values).</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode()
    {
        uint word = new unionValue { fval = Value }.ival;
        return unchecked(parts[0] * parts[1] * parts[2] * parts[3] * word).GetHashCode();
    }

    // Arithmetic: a masked left operand gives a copy of it holding the result, the right operand first
    // converted to the left one's plain type; a plain left operand gives a plain number.
    public static SecValueFloat operator +(SecValueFloat a, SecValueInt32 b) => Result(a, unchecked(a.Value + (float)b.Value));
    public static SecValueFloat operator +(SecValueFloat a, SecValueInt64 b) => Result(a, unchecked(a.Value + (float)b.Value));
    public static SecValueFloat operator +(SecValueFloat a, SecValueFloat b) => Result(a, unchecked(a.Value + (float)b.Value));
    public static SecValueFloat operator +(SecValueFloat a, SecValueDouble b) => Result(a, unchecked(a.Value + (float)b.Value));
    public static SecValueFloat operator +(SecValueFloat a, float b) => Result(a, unchecked(a.Value + b));
    public static float operator +(float a, SecValueFloat b) => unchecked(a + b.Value);
    public static SecValueFloat operator -(SecValueFloat a, SecValueInt32 b) => Result(a, unchecked(a.Value - (float)b.Value));
    public static SecValueFloat operator -(SecValueFloat a, SecValueInt64 b) => Result(a, unchecked(a.Value - (float)b.Value));
    public static SecValueFloat operator -(SecValueFloat a, SecValueFloat b) => Result(a, unchecked(a.Value - (float)b.Value));
    public static SecValueFloat operator -(SecValueFloat a, SecValueDouble b) => Result(a, unchecked(a.Value - (float)b.Value));
    public static SecValueFloat operator -(SecValueFloat a, float b) => Result(a, unchecked(a.Value - b));
    public static float operator -(float a, SecValueFloat b) => unchecked(a - b.Value);
    public static SecValueFloat operator *(SecValueFloat a, SecValueInt32 b) => Result(a, unchecked(a.Value * (float)b.Value));
    public static SecValueFloat operator *(SecValueFloat a, SecValueInt64 b) => Result(a, unchecked(a.Value * (float)b.Value));
    public static SecValueFloat operator *(SecValueFloat a, SecValueFloat b) => Result(a, unchecked(a.Value * (float)b.Value));
    public static SecValueFloat operator *(SecValueFloat a, SecValueDouble b) => Result(a, unchecked(a.Value * (float)b.Value));
    public static SecValueFloat operator *(SecValueFloat a, float b) => Result(a, unchecked(a.Value * b));
    public static float operator *(float a, SecValueFloat b) => unchecked(a * b.Value);
    public static SecValueFloat operator /(SecValueFloat a, SecValueInt32 b) => Result(a, unchecked(a.Value / (float)b.Value));
    public static SecValueFloat operator /(SecValueFloat a, SecValueInt64 b) => Result(a, unchecked(a.Value / (float)b.Value));
    public static SecValueFloat operator /(SecValueFloat a, SecValueFloat b) => Result(a, unchecked(a.Value / (float)b.Value));
    public static SecValueFloat operator /(SecValueFloat a, SecValueDouble b) => Result(a, unchecked(a.Value / (float)b.Value));
    public static SecValueFloat operator /(SecValueFloat a, float b) => Result(a, unchecked(a.Value / b));
    public static float operator /(float a, SecValueFloat b) => unchecked(a / b.Value);

    private static SecValueFloat Result(SecValueFloat left, float value)
    {
        var r = new SecValueFloat(left);
        r.Value = value;
        return r;
    }

    // Comparisons in the wider of the two plain types (integers with floats as floats, anything with doubles as doubles).
    public static bool operator ==(SecValueFloat? a, SecValueInt32? b) => a is null || b is null ? ReferenceEquals(a, b) : (float)a.Value == (float)b.Value;
    public static bool operator !=(SecValueFloat? a, SecValueInt32? b) => !(a == b);
    public static bool operator <(SecValueFloat a, SecValueInt32 b) => (float)a.Value < (float)b.Value;
    public static bool operator >(SecValueFloat a, SecValueInt32 b) => (float)a.Value > (float)b.Value;
    public static bool operator <=(SecValueFloat a, SecValueInt32 b) => (float)a.Value <= (float)b.Value;
    public static bool operator >=(SecValueFloat a, SecValueInt32 b) => (float)a.Value >= (float)b.Value;
    public static bool operator ==(SecValueFloat? a, SecValueInt64? b) => a is null || b is null ? ReferenceEquals(a, b) : (float)a.Value == (float)b.Value;
    public static bool operator !=(SecValueFloat? a, SecValueInt64? b) => !(a == b);
    public static bool operator <(SecValueFloat a, SecValueInt64 b) => (float)a.Value < (float)b.Value;
    public static bool operator >(SecValueFloat a, SecValueInt64 b) => (float)a.Value > (float)b.Value;
    public static bool operator <=(SecValueFloat a, SecValueInt64 b) => (float)a.Value <= (float)b.Value;
    public static bool operator >=(SecValueFloat a, SecValueInt64 b) => (float)a.Value >= (float)b.Value;
    public static bool operator ==(SecValueFloat? a, SecValueFloat? b) => a is null || b is null ? ReferenceEquals(a, b) : (float)a.Value == (float)b.Value;
    public static bool operator !=(SecValueFloat? a, SecValueFloat? b) => !(a == b);
    public static bool operator <(SecValueFloat a, SecValueFloat b) => (float)a.Value < (float)b.Value;
    public static bool operator >(SecValueFloat a, SecValueFloat b) => (float)a.Value > (float)b.Value;
    public static bool operator <=(SecValueFloat a, SecValueFloat b) => (float)a.Value <= (float)b.Value;
    public static bool operator >=(SecValueFloat a, SecValueFloat b) => (float)a.Value >= (float)b.Value;
    public static bool operator ==(SecValueFloat? a, SecValueDouble? b) => a is null || b is null ? ReferenceEquals(a, b) : (double)a.Value == (double)b.Value;
    public static bool operator !=(SecValueFloat? a, SecValueDouble? b) => !(a == b);
    public static bool operator <(SecValueFloat a, SecValueDouble b) => (double)a.Value < (double)b.Value;
    public static bool operator >(SecValueFloat a, SecValueDouble b) => (double)a.Value > (double)b.Value;
    public static bool operator <=(SecValueFloat a, SecValueDouble b) => (double)a.Value <= (double)b.Value;
    public static bool operator >=(SecValueFloat a, SecValueDouble b) => (double)a.Value >= (double)b.Value;
    // Against the plain type itself: without these, C# would pick a 32-bit integer comparison through
    // the implicit conversions (cutting a 64-bit value to its low bits, truncating a float).
    public static bool operator ==(SecValueFloat? a, float b) => a is not null && a.Value == b;
    public static bool operator !=(SecValueFloat? a, float b) => !(a == b);
    public static bool operator ==(float a, SecValueFloat? b) => b == a;
    public static bool operator !=(float a, SecValueFloat? b) => !(b == a);
    public static bool operator <(SecValueFloat a, float b) => a.Value < b;
    public static bool operator <(float a, SecValueFloat b) => a < b.Value;
    public static bool operator >(SecValueFloat a, float b) => a.Value > b;
    public static bool operator >(float a, SecValueFloat b) => a > b.Value;
    public static bool operator <=(SecValueFloat a, float b) => a.Value <= b;
    public static bool operator <=(float a, SecValueFloat b) => a <= b.Value;
    public static bool operator >=(SecValueFloat a, float b) => a.Value >= b;
    public static bool operator >=(float a, SecValueFloat b) => a >= b.Value;

    // Conversions: to every plain type and to the other masked types (fresh masks).
    public static implicit operator int(SecValueFloat m) => unchecked((int)m.Value);
    public static implicit operator long(SecValueFloat m) => unchecked((long)m.Value);
    public static implicit operator float(SecValueFloat m) => m.Value;
    public static implicit operator double(SecValueFloat m) => unchecked((double)m.Value);
    public static implicit operator SecValueInt32(SecValueFloat m) => new(unchecked((int)m.Value));
    public static implicit operator SecValueInt64(SecValueFloat m) => new(unchecked((long)m.Value));
    public static implicit operator SecValueDouble(SecValueFloat m) => new(unchecked((double)m.Value));
}
