using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// Fills closed polylines into an 8-bit coverage bitmap with the non-zero winding rule, sampling
/// each pixel on a 4 × 4 grid for smooth edges. Used once per glyph when a face's atlas first needs it.
/// </summary>
internal static class GlyphRasterizer
{
    const int Samples = 4;

    /// <summary>Coverage (0..255), row 0 at the bottom; contours in pixel units relative to the bitmap's bottom-left.</summary>
    public static byte[] Fill(List<List<Vector2>> contours, int width, int height)
    {
        var coverage = new int[width * height];
        var crossings = new List<(float x, int dir)>();
        for (int sy = 0; sy < height * Samples; sy++)
        {
            float y = (sy + 0.5f) / Samples;
            crossings.Clear();
            foreach (var c in contours)
            {
                for (int i = 0; i < c.Count; i++)
                {
                    var a = c[i];
                    var b = c[(i + 1) % c.Count];
                    if (a.Y == b.Y) continue;
                    bool up = b.Y > a.Y;
                    float lo = up ? a.Y : b.Y, hi = up ? b.Y : a.Y;
                    if (y < lo || y >= hi) continue;
                    float x = a.X + (y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                    crossings.Add((x, up ? 1 : -1));
                }
            }
            if (crossings.Count == 0) continue;
            crossings.Sort((p, q) => p.x.CompareTo(q.x));
            int winding = 0;
            int row = sy / Samples;
            for (int i = 0; i < crossings.Count - 1; i++)
            {
                winding += crossings[i].dir;
                if (winding == 0) continue;
                // Samples between this crossing and the next are inside.
                int x0 = (int)MathF.Ceiling(crossings[i].x * Samples - 0.5f), x1 = (int)MathF.Floor(crossings[i + 1].x * Samples - 0.5f);
                x0 = Math.Max(x0, 0);
                x1 = Math.Min(x1, width * Samples - 1);
                for (int sx = x0; sx <= x1; sx++) coverage[row * width + sx / Samples]++;
            }
        }
        var result = new byte[width * height];
        for (int i = 0; i < result.Length; i++) result[i] = (byte)Math.Min(255, coverage[i] * 255 / (Samples * Samples));
        return result;
    }
}
