using System.Numerics;

namespace Sandrift.Engine;

/// <summary>Ear clipping of a simple polygon into triangles, answering indices into the given corners.</summary>
public static class Triangulator
{
    /// <summary>
    /// Triangles (three indices each, counter-clockwise) covering the polygon whose corners are
    /// given in order, either winding; empty for fewer than three corners or a polygon it cannot
    /// clip (self-crossing).
    /// </summary>
    public static int[] Triangulate(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        if (n < 3) return Array.Empty<int>();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            area += Cross(p, points[(i + 1) % n]);
        }
        float scale = MathF.Max(1e-6f, MathF.Max(maxX - minX, maxY - minY));
        var order = new List<int>(n);
        // Clipping walks counter-clockwise; a clockwise outline is walked backwards.
        if (area >= 0f) for (int i = 0; i < n; i++) order.Add(i);
        else for (int i = n - 1; i >= 0; i--) order.Add(i);
        var result = new List<int>((n - 2) * 3);
        return Clip(points, order, 1e-9f * scale * scale, result) ? result.ToArray() : Array.Empty<int>();
    }

    /// <summary>
    /// Clips the counter-clockwise polygon <paramref name="order"/> (indices into
    /// <paramref name="points"/>, consumed) into <paramref name="triangles"/>; false when no ear is left.
    /// </summary>
    internal static bool Clip(IReadOnlyList<Vector2> points, List<int> order, float eps, List<int> triangles)
    {
        int guard = 0;
        while (order.Count > 3)
        {
            bool clipped = false;
            for (int k = 0; k < order.Count; k++)
            {
                int ia = order[(k + order.Count - 1) % order.Count], ib = order[k], ic = order[(k + 1) % order.Count];
                Vector2 a = points[ia], b = points[ib], c = points[ic];
                if (Cross(b - a, c - b) <= eps) continue;
                bool inside = false;
                for (int m = 0; m < order.Count && !inside; m++)
                {
                    int im = order[m];
                    if (im == ia || im == ib || im == ic) continue;
                    inside = InTriangle(points[im], a, b, c, eps);
                }
                if (inside) continue;
                triangles.Add(ia); triangles.Add(ib); triangles.Add(ic);
                order.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped || ++guard > 100000) return false;
        }
        if (order.Count == 3) { triangles.Add(order[0]); triangles.Add(order[1]); triangles.Add(order[2]); }
        return true;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float eps) =>
        Cross(b - a, p - a) >= -eps && Cross(c - b, p - b) >= -eps && Cross(a - c, p - c) >= -eps;
}
