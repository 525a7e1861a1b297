using System.Numerics;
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

/// <summary>One copy of a masked number's ring: the value's word split by the four masks.</summary>
internal sealed class SecVar<W> where W : unmanaged, IBinaryInteger<W>
{
    public readonly W[] nums = new W[4];
}

/// <summary>
/// The ring of copies behind a masked number: each write lands in the next copy, split by the
/// masks; a read ORs the parts of the current copy back together.
/// </summary>
internal static class SecRing
{
    public static SecVar<W>[] Make<W>(int count) where W : unmanaged, IBinaryInteger<W>
    {
        var vars = new SecVar<W>[count];
        for (int i = 0; i < vars.Length; i++) vars[i] = new SecVar<W>();
        return vars;
    }

    public static W Read<W>(SecVar<W>[] vars, int current) where W : unmanaged, IBinaryInteger<W>
    {
        var n = vars[current].nums;
        return n[0] | n[1] | n[2] | n[3];
    }

    /// <summary>Writes the word into the copy after <paramref name="current"/> and gives that copy's index.</summary>
    public static int Write<W>(W[] parts, SecVar<W>[] vars, int current, W word) where W : unmanaged, IBinaryInteger<W>
    {
        int j = (current + 1) % vars.Length;
        var n = vars[j].nums;
        n[0] = word & parts[0];
        n[1] = word & parts[1];
        n[2] = word & parts[2];
        n[3] = word & parts[3];
        return j;
    }

    /// <summary>Copies parts made with the same masks into the copy after <paramref name="current"/>.</summary>
    public static int CopyInto<W>(SecVar<W>[] vars, int current, W[] sourceNums) where W : unmanaged, IBinaryInteger<W>
    {
        int j = (current + 1) % vars.Length;
        Array.Copy(sourceNums, vars[j].nums, 4);
        return j;
    }
}
