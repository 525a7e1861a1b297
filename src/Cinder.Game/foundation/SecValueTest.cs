/*
 * Runs write, arithmetic, operator, conversion and comparison checks on the four masked types,
 * then converts between them. Test is the entry point and calls one private method per type; these
 * share no state, since each builds its own objects. Every expectation goes through Check, whose
 * exception ends the whole run, so a normal return means that all checks held.
 */
namespace TQModel;

/// <summary>Self-check of the masked number types; throws a plain error at the first mismatch.</summary>
public static class SecValueTest
{
    public static void Test()
    {
        // The per-type checks come first, so a fault inside one type is reported under its own
        // label before the cross-type conversions rely on it.
        TestInt32();
        TestInt64();
        TestFloat();
        TestDouble();

        // Conversions between masked types.
        SecValueInt32 i32 = new SecValueInt64(1L << 40 | 7);
        // 2^40 + 7 does not fit in 32 bits; the conversion keeps the low 32 bits, which are 7.
        Check(i32.Value == 7, "Int64 to Int32");
        SecValueInt64 i64 = new SecValueFloat(-3.75f);
        // The cast truncates toward zero: -3.75 gives -3, where rounding down would give -4.
        Check(i64.Value == -3, "Float to Int64");
        SecValueFloat f = new SecValueDouble(0.1);
        Check(f.Value == 0.1f, "Double to Float");
        SecValueDouble d = new SecValueInt32(int.MinValue);
        Check(d.Value == int.MinValue, "Int32 to Double");
    }

    private static void TestInt32()
    {
        // The float argument selects the copy-count constructor: five copies and no value written
        // yet. An int 5 would store the value 5 instead.
        var v = new SecValueInt32(5f);
        // 99 writes into five copies go round the ring many times, so reads are also checked after
        // the index wraps.
        for (int n = 10; n < 1000; n += 10) { v.Value = n; Check(v.Value == n, $"Int32 write {n}"); }
        v.Value = 10;
        v.Add(5); Check(v.Value == 15, "Int32 Add");
        v.Sub(3); Check(v.Value == 12, "Int32 Sub");
        v.Mul(2); Check(v.Value == 24, "Int32 Mul");
        // Integer division drops the remainder: 24 / 5 is 4.
        v.Div(5); Check(v.Value == 4, "Int32 Div");
        v.Value = 10;
        var two = new SecValueInt32(2);
        // Each operator returns a new object, so v still holds 10 for every term and for the
        // checks below.
        Check((v + two).Value == 12 && (v - two).Value == 8 && (v * two).Value == 20 && (v / two).Value == 5, "Int32 operators");
        // The masked float is cast to int before the addition, so 2.9 counts as 2 and the sum is
        // 12.
        Check((v + 3).Value == 13 && 3 - v == -7 && (v + new SecValueFloat(2.9f)).Value == 12, "Int32 mixed operators");
        int i = v; long l = v; float fl = v; double db = v;
        Check(i == 10 && l == 10 && fl == 10f && db == 10.0, "Int32 conversions");
        // Equality here compares values, although the two objects were dealt their masks
        // separately; Equals would compare identity.
        Check(v == new SecValueInt32(10) && v != two && two < v && v > two && v <= new SecValueInt64(10) && v >= new SecValueDouble(9.5), "Int32 comparisons");
    }

    private static void TestInt64()
    {
        var v = new SecValueInt64(5f);
        for (long n = 10; n < 1000; n += 10) { v.Value = n; Check(v.Value == n, $"Int64 write {n}"); }
        v.Value = 10;
        v.Add(5); Check(v.Value == 15, "Int64 Add");
        v.Sub(3); Check(v.Value == 12, "Int64 Sub");
        v.Mul(2); Check(v.Value == 24, "Int64 Mul");
        v.Div(5); Check(v.Value == 4, "Int64 Div");
        v.Value = 10;
        var two = new SecValueInt64(2L);
        Check((v + two).Value == 12 && (v - two).Value == 8 && (v * two).Value == 20 && (v / two).Value == 5, "Int64 operators");
        Check((v + 3L).Value == 13 && 3L - v == -7 && (v * new SecValueInt32(3)).Value == 30, "Int64 mixed operators");
        int i = v; long l = v; float fl = v; double db = v;
        Check(i == 10 && l == 10 && fl == 10f && db == 10.0, "Int64 conversions");
        Check(v == new SecValueInt32(10) && v != two && two < v && v > two && v <= new SecValueFloat(10f) && v >= new SecValueDouble(9.5), "Int64 comparisons");
    }

    private static void TestFloat()
    {
        // A float argument would be taken as the value here, as in the two constructor below, so
        // the loop starts from the parameterless constructor.
        var v = new SecValueFloat();
        for (int n = 10; n < 1000; n += 10) { v.Value = n; Check(v.Value == n, $"Float write {n}"); }
        v.Value = 10f;
        v.Add(5f); Check(v.Value == 15f, "Float Add");
        v.Sub(3f); Check(v.Value == 12f, "Float Sub");
        v.Mul(2f); Check(v.Value == 24f, "Float Mul");
        // Exact equality works because 24 and 5 are exact floats and the quotient rounds to the
        // same float as the literal 4.8f.
        v.Div(5f); Check(v.Value == 4.8f, "Float Div");
        v.Value = 10f;
        var two = new SecValueFloat(2f);
        Check((v + two).Value == 12f && (v - two).Value == 8f && (v * two).Value == 20f && (v / two).Value == 5f, "Float operators");
        Check((v + 0.5f).Value == 10.5f && 1f - v == -9f && (v + new SecValueInt32(2)).Value == 12f, "Float mixed operators");
        int i = v; long l = v; float fl = v; double db = v;
        Check(i == 10 && l == 10 && fl == 10f && db == 10.0, "Float conversions");
        Check(v == new SecValueInt32(10) && v != two && two < v && v > two && v <= new SecValueInt64(10L) && v >= new SecValueDouble(9.5), "Float comparisons");
    }

    private static void TestDouble()
    {
        var v = new SecValueDouble();
        for (int n = 10; n < 1000; n += 10) { v.Value = n; Check(v.Value == n, $"Double write {n}"); }
        v.Value = 10.0;
        v.Add(5.0); Check(v.Value == 15.0, "Double Add");
        v.Sub(3.0); Check(v.Value == 12.0, "Double Sub");
        v.Mul(2.0); Check(v.Value == 24.0, "Double Mul");
        v.Div(5.0); Check(v.Value == 4.8, "Double Div");
        v.Value = 10.0;
        var two = new SecValueDouble(2.0);
        Check((v + two).Value == 12.0 && (v - two).Value == 8.0 && (v * two).Value == 20.0 && (v / two).Value == 5.0, "Double operators");
        // The Int64 divisor is converted to double first, so 10 / 4 gives 2.5 and not 2.
        Check((v + 0.25).Value == 10.25 && 1.0 - v == -9.0 && (v / new SecValueInt64(4L)).Value == 2.5, "Double mixed operators");
        int i = v; long l = v; float fl = v; double db = v;
        Check(i == 10 && l == 10 && fl == 10f && db == 10.0, "Double conversions");
        Check(v == new SecValueInt32(10) && v != two && two < v && v > two && v <= new SecValueInt64(10L) && v >= new SecValueFloat(9.5f), "Double comparisons");
    }

    private static void Check(bool ok, string what)
    {
        // The label is the only clue to which check failed, so keep each one distinct.
        if (!ok) throw new Exception("Masked number self-check failed: " + what);
    }
}
