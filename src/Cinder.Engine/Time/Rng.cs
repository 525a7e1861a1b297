using System.Numerics;

namespace Cinder.Engine;

/// <summary>The one random source of the game; seedable so that a run can be replayed.</summary>
public static class Rng
{
    private static Random _random = new(Environment.TickCount);

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // Draw from 2^24 + 1 evenly spaced points so that max itself can come up.
        int k = _random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static double NextDouble() => _random.NextDouble();
}
