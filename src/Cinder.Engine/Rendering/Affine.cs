using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cinder.Engine;

/// <summary>
/// The plane's affine arithmetic the drawing does per vertex and per object, written out: the
/// library's matrix products and point transforms are calls into another assembly wherever this
/// code runs ahead of time (and fused multiply-adds where the processor has them), so the frame's
/// hot paths use these plain products instead, which are the same in every form of the code.
/// Every transform of the engine is a 2D placement (scale, z rotation, position): its 4 x 4 matrix
/// has the plane's 2 x 2 part, the z scale and the translation, and nothing else.
/// </summary>
public static class Affine
{
    /// <summary>The point (x, y) through <paramref name="m"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Apply(in Matrix3x2 m, float x, float y)
    {
        Vector2 p = default;
        p.X = x * m.M11 + y * m.M21 + m.M31;
        p.Y = x * m.M12 + y * m.M22 + m.M32;
        return p;
    }

    /// <summary>The point through <paramref name="m"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Apply(in Matrix3x2 m, Vector2 p) => Apply(m, p.X, p.Y);

    /// <summary><paramref name="a"/> then <paramref name="b"/> (the product a * b).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix3x2 Multiply(in Matrix3x2 a, in Matrix3x2 b)
    {
        Matrix3x2 m = default;
        m.M11 = a.M11 * b.M11 + a.M12 * b.M21;
        m.M12 = a.M11 * b.M12 + a.M12 * b.M22;
        m.M21 = a.M21 * b.M11 + a.M22 * b.M21;
        m.M22 = a.M21 * b.M12 + a.M22 * b.M22;
        m.M31 = a.M31 * b.M11 + a.M32 * b.M21 + b.M31;
        m.M32 = a.M31 * b.M12 + a.M32 * b.M22 + b.M32;
        return m;
    }

    /// <summary>A uniform scale by <paramref name="k"/> then <paramref name="m"/>.</summary>
    public static Matrix3x2 Scaled(float k, in Matrix3x2 m)
    {
        var r = m;
        r.M11 = k * m.M11;
        r.M12 = k * m.M12;
        r.M21 = k * m.M21;
        r.M22 = k * m.M22;
        return r;
    }

    /// <summary>The plane part of a placement's 4 x 4 matrix.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix3x2 Plane(in Matrix4x4 a)
    {
        Matrix3x2 m = default;
        m.M11 = a.M11; m.M12 = a.M12;
        m.M21 = a.M21; m.M22 = a.M22;
        m.M31 = a.M41; m.M32 = a.M42;
        return m;
    }

    /// <summary>The plane part of placement <paramref name="a"/> then <paramref name="b"/>, moved by (dx, dy).</summary>
    public static Matrix3x2 PlaneProduct(in Matrix4x4 a, in Matrix4x4 b, float dx = 0, float dy = 0)
    {
        var m = Multiply(Plane(a), Plane(b));
        m.M31 += dx;
        m.M32 += dy;
        return m;
    }

    /// <summary>Placement <paramref name="a"/> then placement <paramref name="b"/>, as 4 x 4 matrices.</summary>
    public static Matrix4x4 Then(in Matrix4x4 a, in Matrix4x4 b)
    {
        Matrix4x4 m = default;
        m.M44 = 1;
        m.M11 = a.M11 * b.M11 + a.M12 * b.M21;
        m.M12 = a.M11 * b.M12 + a.M12 * b.M22;
        m.M21 = a.M21 * b.M11 + a.M22 * b.M21;
        m.M22 = a.M21 * b.M12 + a.M22 * b.M22;
        m.M33 = a.M33 * b.M33;
        m.M41 = a.M41 * b.M11 + a.M42 * b.M21 + b.M41;
        m.M42 = a.M41 * b.M12 + a.M42 * b.M22 + b.M42;
        m.M43 = a.M43 * b.M33 + b.M43;
        return m;
    }

    /// <summary>The placement that scales, turns by <paramref name="degrees"/> about z, then moves.</summary>
    public static Matrix4x4 Placement(Vector3 position, Vector3 scale, float degrees)
    {
        // No rotation (the common case) needs no sine: cos 0 and sin 0 are 1 and 0 exactly.
        float c = 1, s = 0;
        if (degrees != 0)
        {
            float r = degrees * (MathF.PI / 180f);
            c = MathF.Cos(r);
            s = MathF.Sin(r);
        }
        Matrix4x4 m = default;
        m.M44 = 1;
        m.M11 = scale.X * c;
        m.M12 = scale.X * s;
        m.M21 = -scale.Y * s;
        m.M22 = scale.Y * c;
        m.M33 = scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }
}
