namespace Cinder.Content.Art;

/// <summary>
/// Shelf packing of rectangles into the smallest power-of-two page that holds them (up to the
/// limit): tallest first, left to right, a new shelf when a row is full. Each rectangle gets
/// <c>gutter</c> pixels on every side (for extruded edges) and <c>padding</c> between neighbours.
/// </summary>
public static class Packer
{
    public readonly record struct Placement(int Index, int X, int Y);

    public static (int Width, int Height, Placement[] Places)? Pack(IReadOnlyList<(int W, int H)> sizes, int padding, int gutter, int maxSize = 4096)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ToArray();
        long area = sizes.Sum(s => (long)(s.W + 2 * gutter + padding) * (s.H + 2 * gutter + padding));
        int maxW = sizes.Count == 0 ? 1 : sizes.Max(s => s.W + 2 * gutter + padding);
        (int Width, int Height, Placement[] Places)? best = null;
        for (int width = 64; width <= maxSize; width *= 2)
        {
            if (width < maxW) continue;
            if ((long)width * maxSize < area) continue;
            var places = new Placement[sizes.Count];
            int x = padding, y = padding, shelf = 0;
            bool fits = true;
            foreach (int i in order)
            {
                int w = sizes[i].W + 2 * gutter, h = sizes[i].H + 2 * gutter;
                if (x + w + padding > width) { x = padding; y += shelf + padding; shelf = 0; }
                if (x + w + padding > width) { fits = false; break; }
                places[i] = new Placement(i, x + gutter, y + gutter);
                x += w + padding;
                shelf = Math.Max(shelf, h);
            }
            if (!fits) continue;
            int used = y + shelf + padding;
            int height = 64;
            while (height < used) height *= 2;
            if (height > maxSize) continue;
            long pageArea = (long)width * height;
            if (best == null || pageArea < (long)best.Value.Width * best.Value.Height) best = (width, height, places);
        }
        return best;
    }
}
