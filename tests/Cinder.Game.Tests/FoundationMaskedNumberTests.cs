/*
 * Pins the SecValue number types, which split a value's bits over four masks and keep the pieces
 * in a ring of copies. A write moves var_idx to the next copy and fills it; a read joins the
 * pieces of the current copy. The masks in parts are drawn from the word width and the whole
 * second of engine time, so tests that compare masks hold the clock with a HeadlessEngine. The
 * later tests cover how operators, comparisons and conversions treat mixed types.
 */
using System.Numerics;
using Cinder.Tests.Support;
using TQModel;

namespace Cinder.Game.Tests;

public class FoundationMaskedNumberTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(123456789)]
    public void Int32_round_trips(int value)
    {
        // The argument type picks the constructor: a float sets the ring length and leaves the
        // value at zero, whereas an int, as in the last line here, sets the value. Writing 5 for
        // 5f would change the meaning.
        var m = new SecValueInt32(5f);
        m.Value = value;
        Assert.Equal(value, m.Value);
        Assert.Equal(value, new SecValueInt32(value).Value);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    [InlineData(0x1234_5678_9ABC_DEF0L)]
    public void Int64_round_trips(long value)
    {
        // As with the 32-bit type, 5f is the number of copies in the ring and not a starting
        // value.
        var m = new SecValueInt64(5f);
        m.Value = value;
        Assert.Equal(value, m.Value);
        Assert.Equal(value, new SecValueInt64(value).Value);
    }

    /// <summary>
    /// Bits are compared because float equality treats +0 and -0 as equal and cannot tell one NaN
    /// payload from another.
    /// </summary>
    [Theory]
    [InlineData(0x0000_0000u)] // +0
    [InlineData(0x8000_0000u)] // -0
    [InlineData(0x7F80_0000u)] // +inf
    [InlineData(0xFF80_0000u)] // -inf
    [InlineData(0x0000_0001u)] // smallest subnormal
    [InlineData(0x7FC0_0000u)] // quiet NaN
    [InlineData(0x7FA5_5A01u)] // NaN with a payload
    [InlineData(0x7F7F_FFFFu)] // max
    [InlineData(0xFF7F_FFFFu)] // min
    public void Float_round_trips_bit_for_bit(uint bits)
    {
        float value = BitConverter.UInt32BitsToSingle(bits);
        var m = new SecValueFloat();
        m.Value = value;
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(m.Value));
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(new SecValueFloat(value).Value));
    }

    /// <summary>
    /// The same check at 64 bits. The pattern ending in DEAD_BEEF is a NaN with its quiet bit
    /// clear, which floating-point arithmetic on the way could alter, so the value has to travel as
    /// raw bits.
    /// </summary>
    [Theory]
    [InlineData(0x0000_0000_0000_0000ul)]
    [InlineData(0x8000_0000_0000_0000ul)]
    [InlineData(0x7FF0_0000_0000_0000ul)]
    [InlineData(0xFFF0_0000_0000_0000ul)]
    [InlineData(0x0000_0000_0000_0001ul)]
    [InlineData(0x7FF8_0000_0000_0000ul)]
    [InlineData(0x7FF4_0000_DEAD_BEEFul)]
    [InlineData(0x7FEF_FFFF_FFFF_FFFFul)]
    public void Double_round_trips_bit_for_bit(ulong bits)
    {
        double value = BitConverter.UInt64BitsToDouble(bits);
        var m = new SecValueDouble();
        m.Value = value;
        Assert.Equal(bits, BitConverter.DoubleToUInt64Bits(m.Value));
        Assert.Equal(bits, BitConverter.DoubleToUInt64Bits(new SecValueDouble(value).Value));
    }

    [Fact]
    public void Objects_made_without_a_value_read_zero_and_ring_moves_one_copy_per_write()
    {
        Assert.Equal(0, new SecValueInt32(5f).Value);
        Assert.Equal(0L, new SecValueInt64(5f).Value);
        Assert.Equal(0u, BitConverter.SingleToUInt32Bits(new SecValueFloat().Value));
        Assert.Equal(0ul, BitConverter.DoubleToUInt64Bits(new SecValueDouble().Value));
        Assert.Equal(0, new SecValueInt32(5f).var_idx);

        // The value constructor counts as a write, so the index starts at 1. Four more writes go
        // to copies 2, 3, 4 and then 0, which leaves 7 in copy 1 and the newest value, 3, in copy
        // 0.
        var m = new SecValueInt32(7);
        Assert.Equal(1, m.var_idx);
        for (int i = 0; i < 4; i++) m.Value = i;
        Assert.Equal(0, m.var_idx);
        Assert.Equal(3, m.Value);

        // The ring keeps the last VARS values, each masked in its own copy.
        var held = m.vars.Select(v => v.nums.Aggregate(0u, (a, b) => a | b)).ToArray();
        Assert.Equal(new uint[] { 3, 7, 0, 1, 2 }, held);

        // A fractional ring length is cut down, not rounded: 5.9 gives 5 copies.
        Assert.Equal(5, new SecValueInt32(5.9f).VARS);
        Assert.Equal(5, new SecValueInt32(5.9f).vars.Length);
        Assert.Equal(3, new SecValueInt64(3f).vars.Length);
    }

    [Fact]
    public void Masks_are_disjoint_quarters_covering_the_word_and_parts_stay_inside_them()
    {
        using var e = new HeadlessEngine();
        // The value -1 has every bit set, so each piece fills its mask and a stray bit outside it
        // would show. A value of 0 would pass that check whatever the masks were.
        var a = new SecValueInt32(-1);
        Assert.All(a.parts, p => Assert.Equal(8, BitOperations.PopCount(p)));
        Assert.Equal(uint.MaxValue, a.parts.Aggregate(0u, (x, y) => x | y));
        // Overlap has to be ruled out pair by pair. Together with 8 bits per mask and full
        // coverage, it means each bit of the word belongs to exactly one piece.
        for (int i = 0; i < 4; i++)
        for (int j = i + 1; j < 4; j++)
            Assert.Equal(0u, a.parts[i] & a.parts[j]);
        for (int i = 0; i < 4; i++) Assert.Equal(0u, a.vars[a.var_idx].nums[i] & ~a.parts[i]);

        var b = new SecValueDouble(-1.0);
        Assert.All(b.parts, p => Assert.Equal(16, BitOperations.PopCount(p)));
        Assert.Equal(ulong.MaxValue, b.parts.Aggregate(0ul, (x, y) => x | y));
        for (int i = 0; i < 4; i++)
        for (int j = i + 1; j < 4; j++)
            Assert.Equal(0ul, b.parts[i] & b.parts[j]);
    }

    [Fact]
    public void Numbers_of_one_width_made_in_the_same_second_share_masks()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.25);
        var i32 = new SecValueInt32(1);
        var f = new SecValueFloat(1f);
        var i64 = new SecValueInt64(1L);
        var d = new SecValueDouble(1.0);
        // Masks depend on the width and not on the number type, so int pairs with float and long
        // with double.
        Assert.Equal(i32.parts, f.parts);
        Assert.Equal(i64.parts, d.parts);

        e.Step(2); // 0.5 s: still the same whole second
        Assert.Equal(i32.parts, new SecValueInt32(2).parts);

        e.Step(4); // 1.5 s: a new seed
        var later = new SecValueInt32(3);
        // Six frames of 0.25 s make 1.5 s, so the seed is the whole second, 1, and the width is
        // 32.
        Assert.Equal(SecMasks.Draw(1, 32).Select(m => (uint)m), later.parts);
        Assert.NotEqual(i32.parts, later.parts);
    }

    [Fact]
    public void Copy_shares_masks_but_not_storage()
    {
        var src = new SecValueInt64(5f);
        src.Value = 42;
        src.Value = 43; // source's current copy is 2
        // The copy constructor takes over the masks and writes the current value once into a ring
        // of its own, so its index is 1 although the source stands at 2.
        var copy = new SecValueInt64(src);
        Assert.Equal(43L, copy.Value);
        Assert.Equal(src.parts, copy.parts);
        Assert.Equal(1, copy.var_idx);
        Assert.Equal(5, copy.VARS);
        // Writes are tried in both directions, since shared storage might show from one side and
        // not the other.
        copy.Value = 1;
        Assert.Equal(43L, src.Value);
        src.Value = 2;
        Assert.Equal(1L, copy.Value);

        var small = new SecValueInt32(2f);
        small.Value = 9;
        var bigger = new SecValueInt32(small);
        // The ring length is not copied: a source with 2 copies gives a new object with 5.
        Assert.Equal(5, bigger.vars.Length);
        Assert.Equal(9, bigger.Value);
    }

    [Fact]
    public void Arithmetic_converts_the_right_operand_to_the_left_type()
    {
        var ten = new SecValueInt32(10);
        // The right side becomes an int first, so 2.9 counts as 2 and the sum is 12. The result is
        // a new object that uses the left operand's masks.
        var r = ten + new SecValueFloat(2.9f);
        Assert.IsType<SecValueInt32>(r);
        Assert.Equal(12, r.Value);
        Assert.Equal(10, ten.Value);
        Assert.Equal(ten.parts, r.parts);
        Assert.NotSame(ten, r);

        Assert.Equal(3, (new SecValueInt32(7) / new SecValueDouble(2.5)).Value);
        // Converting 2^32 + 2 to int keeps the low 32 bits, which are 2, so this is 10 / 2.
        Assert.Equal(5, (ten / new SecValueInt64((1L << 32) + 2)).Value);
        Assert.Equal(3.5f, (new SecValueFloat(1.5f) + new SecValueInt32(2)).Value);
        // Integer overflow wraps round to the minimum instead of throwing.
        Assert.Equal(int.MinValue, (new SecValueInt32(int.MaxValue) + 1).Value);
        Assert.Equal(long.MinValue, (new SecValueInt64(long.MaxValue) + 1L).Value);
        Assert.Equal(-3, (new SecValueInt32(-7) / 2).Value);
        Assert.Equal(0.1f, (new SecValueFloat(0f) + new SecValueDouble(0.1)).Value);
        Assert.Equal(15, 5 * new SecValueInt32(3));
        Assert.Equal(2.5, 5.0 / new SecValueDouble(2.0));
        // Division by zero follows the left type: a float gives infinity, an int throws.
        Assert.True(float.IsPositiveInfinity((new SecValueFloat(1f) / 0f).Value));
        Assert.Throws<DivideByZeroException>(() => ten / 0);
    }

    [Fact]
    public void In_place_operations_change_the_object_and_move_the_ring()
    {
        var m = new SecValueInt32(10);
        int before = m.var_idx;
        m.Add(5);
        Assert.Equal(15, m.Value);
        // An in-place operation is one write, so it advances the ring by one. The object starts at
        // index 1 here, so there is no wrap to allow for.
        Assert.Equal(before + 1, m.var_idx);
        m.Sub(20); Assert.Equal(-5, m.Value);
        m.Mul(-3); Assert.Equal(15, m.Value);
        m.Div(4); Assert.Equal(3, m.Value);

        var d = new SecValueDouble(1.0);
        d.Div(4.0);
        Assert.Equal(0.25, d.Value);
    }

    [Fact]
    public void Comparisons_use_the_wider_type_and_equality_is_identity()
    {
        // Int against float is compared as float, where 2^24 + 1 rounds to 2^24 and the two are
        // equal. Against a double both values are exact, so the next line is false.
        Assert.True(new SecValueInt32((1 << 24) + 1) == new SecValueFloat(1 << 24));
        Assert.False(new SecValueInt32((1 << 24) + 1) == new SecValueDouble(1 << 24));
        Assert.True(new SecValueInt64(1L << 40) > new SecValueInt32(int.MaxValue));
        Assert.True(new SecValueInt32(-1) < new SecValueInt64(0L));
        Assert.True(new SecValueDouble(2.5) >= new SecValueInt32(2));
        Assert.True(new SecValueFloat(2f) <= new SecValueInt64(2L));

        var nan = new SecValueDouble(double.NaN);
        var nanCopy = nan;
        // Both names refer to one object, yet == compares values and NaN equals nothing, itself
        // included.
        Assert.False(nan == nanCopy);
        Assert.True(nan != new SecValueDouble(double.NaN));
        Assert.False(nan < new SecValueInt32(0) || nan > new SecValueInt32(0) || nan <= new SecValueInt32(0) || nan >= new SecValueInt32(0));

        var a = new SecValueInt32(4);
        var b = new SecValueInt32(4);
        Assert.True(a == b);
        // Equals compares identity while == compares values, so collections that rely on Equals
        // treat two objects of the same value as different.
        Assert.False(a.Equals(b));
        Assert.True(a.Equals(a));
        Assert.False(a == (SecValueInt32?)null);
        // Two nulls are equal even when their types differ, but null never equals a number, not
        // even zero as the next test shows.
        Assert.True((SecValueInt32?)null == (SecValueInt64?)null);
    }

    [Fact]
    public void Comparisons_with_a_plain_number_use_the_whole_value()
    {
        // The low 32 bits of this value are 5, so a comparison that narrowed to int first would
        // wrongly find it equal to 5.
        var big = new SecValueInt64((1L << 32) + 5);
        Assert.False(big == 5);
        Assert.True(big != 5);
        Assert.True(big > 5);
        Assert.True(big == (1L << 32) + 5);
        Assert.True((1L << 32) + 5 == big);
        // The plain int is widened to float; cutting 2.5 down to 2 instead would make the first
        // check fail.
        var f = new SecValueFloat(2.5f);
        Assert.False(f == 2);
        Assert.True(f > 2);
        Assert.True(2 < f);
        Assert.True(f <= 2.5f && f >= 2.5f);
        Assert.True(new SecValueInt32(3) == 3 && 3 == new SecValueInt32(3));
        Assert.False(new SecValueDouble(double.NaN) == double.NaN);
        Assert.True(new SecValueDouble(double.NaN) != double.NaN);
        Assert.False((SecValueInt32?)null == 0);
    }

    [Fact]
    public void Hash_code_follows_masks_and_value()
    {
        using var e = new HeadlessEngine();
        var a = new SecValueInt32(7);
        var b = new SecValueInt32(7); // same second: same masks
        // Masks take part in the hash, so equal values are sure to match here because both objects
        // were made in the same second. A write changes the hash, so an object used as a key in a
        // hashed collection must not be written to.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        b.Value = 8;
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void Conversions_follow_the_table()
    {
        // Floating-point to integer cuts towards zero, so -2.7 gives -2 and not -3.
        SecValueInt32 fromDouble = new SecValueDouble(-2.7);
        Assert.Equal(-2, fromDouble.Value);
        Assert.Equal(1, fromDouble.var_idx); // made by the value constructor
        // Long to int keeps the low 32 bits: 2^40 + 5 gives 5, and 0x1_0000_0003 further down
        // gives 3.
        SecValueInt32 low = new SecValueInt64((1L << 40) + 5);
        Assert.Equal(5, low.Value);
        // A float holds 24 significant bits, so 2^24 + 1 rounds to 16777216. Float to double loses
        // nothing, hence the comparison with the widened 0.1f.
        SecValueFloat f = new SecValueInt64((1L << 24) + 1);
        Assert.Equal(16777216f, f.Value);
        SecValueDouble exact = new SecValueFloat(0.1f);
        Assert.Equal((double)0.1f, exact.Value);

        var m = new SecValueInt32(-5);
        long l = m;
        double d = m;
        Assert.Equal(-5L, l);
        Assert.Equal(-5.0, d);
        int fromLong = new SecValueInt64(0x1_0000_0003L);
        Assert.Equal(3, fromLong);
        long truncated = new SecValueFloat(-9.99f);
        Assert.Equal(-9L, truncated);
        float rounded = new SecValueDouble(1.0 / 3.0);
        Assert.Equal(1f / 3f, rounded);
    }

    [Fact]
    public void Self_check_passes()
    {
        using var e = new HeadlessEngine();
        // Test gives no result to check, so this passes as long as it does not throw.
        SecValueTest.Test();
    }
}
