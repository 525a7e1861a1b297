using Cinder.Engine;

namespace TQModel;

/// <summary>
/// Deals the four masks of a masked number. The generator is seeded with the whole seconds of real
/// time since start-up, so every number of one width made within the same second gets the same masks
/// in the same order; the last deal of each width is kept and copied instead of drawn again.
/// </summary>
internal static class SecMasks
{
    private sealed record Deal(int Seed, ulong[] Masks);

    private static Deal? _last32;
    private static Deal? _last64;

    public static void Deal32(uint[] parts)
    {
        var masks = Get(ref _last32, 32);
        for (int i = 0; i < SecValueInt32.PARTS_NUM; i++) parts[i] = (uint)masks[i];
    }

    public static void Deal64(ulong[] parts)
    {
        var masks = Get(ref _last64, 64);
        Array.Copy(masks, parts, SecValueInt64.PARTS_NUM);
    }

    private static ulong[] Get(ref Deal? cache, int bits)
    {
        int seed = (int)Time.RealtimeSinceStartup;
        var last = Volatile.Read(ref cache);
        if (last != null && last.Seed == seed) return last.Masks;
        var masks = Draw(seed, bits);
        Volatile.Write(ref cache, new Deal(seed, masks));
        return masks;
    }

    /// <summary>Mask i takes the (i+1)-th quarter of the distinct bit numbers the generator draws.</summary>
    internal static ulong[] Draw(int seed, int bits)
    {
        var rng = new Random(seed);
        var taken = new bool[bits];
        var masks = new ulong[4];
        for (int i = 0; i < 4; i++)
        {
            int quota = bits / 4;
            while (quota > 0)
            {
                int b = rng.Next() % bits;
                if (taken[b]) continue;
                taken[b] = true;
                masks[i] |= 1UL << b;
                quota--;
            }
        }
        return masks;
    }
}
