using System.Numerics;

namespace Sandrift.Engine.Physics;

/// <summary>
/// Ear clipping of a simple polygon outline into triangles over the outline's own points, in their
/// order: the same clipping the polygon collider uses for its convex pieces, for meshes drawn from
/// an authored outline.
/// </summary>
public static class Triangulator
{
    /// <summary>
    /// Writes the triangles (three indices into <paramref name="outline"/> each, counter-clockwise)
    /// into <paramref name="triangles"/>. False, with nothing written, for fewer than three points,
    /// non-finite or repeated points, no area, or an outline that crosses itself.
    /// </summary>
    public static bool Triangulate(IReadOnlyList<Vector2> outline, List<int> triangles)
    {
        triangles.Clear();
        int n = outline?.Count ?? 0;
        if (n < 3) return false;
        var pts = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var p = outline![i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
            pts.Add(p);
        }
        float scale = ConvexSplitter.Extent(pts);
        float area = ConvexSplitter.SignedArea(pts);
        if (MathF.Abs(area) <= 1e-9f * scale * scale) return false;
        if (CrossesItself(pts, scale)) return false;
        bool reversed = area < 0f;
        if (reversed) pts.Reverse();
        var tris = ConvexSplitter.Triangulate(pts, scale);
        if (tris == null) return false;
        foreach (var tri in tris)
            for (int k = 0; k < 3; k++) triangles.Add(reversed ? n - 1 - tri[k] : tri[k]);
        return true;
    }

    // Repeated points count as a crossing: the clipping cannot place an ear between them.
    static bool CrossesItself(List<Vector2> pts, float scale)
    {
        int n = pts.Count;
        float eps = 1e-10f * scale * scale;
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                if (Vector2.DistanceSquared(pts[i], pts[j]) <= eps) return true;
                bool adjacent = j == i + 1 || (i == 0 && j == n - 1);
                if (adjacent) continue;
                if (SegmentsTouch(pts[i], pts[(i + 1) % n], pts[j], pts[(j + 1) % n])) return true;
            }
        }
        return false;
    }

    static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = ConvexSplitter.Cross(b - a, c - a), d2 = ConvexSplitter.Cross(b - a, d - a);
        float d3 = ConvexSplitter.Cross(d - c, a - c), d4 = ConvexSplitter.Cross(d - c, b - c);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }
}
