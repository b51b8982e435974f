namespace Sandrift.ArtTool;

/// <summary>
/// Places rectangles in rows ("shelves"), tallest first, in the smallest power-of-two sheet that holds
/// them. The sheets are small and built offline, so a simple packer that is easy to reason about wins.
/// </summary>
public static class ShelfPacker
{
    /// <summary>Positions (top left) for each size in the returned sheet size; null when even the largest sheet is too small.</summary>
    public static (int width, int height, (int x, int y)[] places)? Pack(IReadOnlyList<(int w, int h)> sizes, int maxSize)
    {
        long area = 0;
        int widest = 1, tallest = 1;
        foreach (var (w, h) in sizes) { area += (long)w * h; widest = Math.Max(widest, w); tallest = Math.Max(tallest, h); }
        for (int edge = 64; edge <= maxSize; edge *= 2)
        {
            // A wide sheet of half height is tried before the square of the same width.
            foreach (var (bw, bh) in new[] { (edge, edge / 2), (edge, edge) })
            {
                if ((long)bw * bh < area || bw < widest || bh < tallest) continue;
                var places = TryPack(sizes, bw, bh);
                if (places != null) return (bw, bh, places);
            }
        }
        return null;
    }

    static (int x, int y)[]? TryPack(IReadOnlyList<(int w, int h)> sizes, int binW, int binH)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => sizes[b].h != sizes[a].h ? sizes[b].h.CompareTo(sizes[a].h) : sizes[b].w.CompareTo(sizes[a].w));
        var places = new (int x, int y)[sizes.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > binW) { x = 0; y += shelf; shelf = 0; }
            if (y + h > binH || w > binW) return null;
            places[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return places;
    }
}
