/*
 * Turns an arbitrary outline into small counter-clockwise convex pieces. Split cleans the points
 * into its own list, orients them, and returns at once when they are already convex and few
 * enough. Otherwise the work moves to lists of indices into that list, which must not be reordered
 * or shortened until the pieces are turned back into coordinates. Triangles are joined pairwise
 * across shared edges, and when triangulation fails a fan over the hull takes their place.
 * Tolerances on areas and cross products are multiplied by the squared extent, so they follow the
 * outline's size.
 */
using System.Numerics;

namespace Sandrift.Engine.Physics;

/// <summary>
/// Splits a polygon outline into convex pieces of at most <see cref="MaxVertices"/> vertices,
/// wound counter-clockwise. The physics engine aborts the process on larger polygons, so every
/// outline goes through here: ear clipping into triangles, then greedy merging across the
/// diagonals while a piece stays convex and small enough.
/// </summary>
internal static class ConvexSplitter
{
    /// <summary>
    /// Must stay above 2: the hull fan in Split advances by this minus 2 and would not move forward
    /// otherwise.
    /// </summary>
    public const int MaxVertices = 8;

    /// <summary>The pieces of the outline, or none when it has no area. A self-crossing outline falls back to its convex hull.</summary>
    public static List<Vector2[]> Split(IReadOnlyList<Vector2> outline)
    {
        var result = new List<Vector2[]>();
        var pts = Clean(outline);
        if (pts.Count < 3) return result;
        // Every later test reads a positive cross product as a left turn, so a clockwise list is
        // turned round first. The list is Clean's own, so the caller's outline keeps its order.
        if (SignedArea(pts) < 0) pts.Reverse();
        float scale = Extent(pts);
        if (MathF.Abs(SignedArea(pts)) <= 1e-9f * scale * scale) return result;

        if (IsConvex(pts, scale) && pts.Count <= MaxVertices)
        {
            result.Add(pts.ToArray());
            return result;
        }

        var pieces = Triangulate(pts, scale);
        if (pieces == null)
        {
            Log.Warning("[PolygonCollider2D] Outline crosses itself; using its convex hull");
            var hull = ConvexHull(pts);
            pieces = new List<List<int>>();
            // A fan over the hull keeps each piece within the vertex limit.
            for (int start = 1; start < hull.Count - 1; start += MaxVertices - 2)
            {
                var piece = new List<int> { hull[0] };
                // Each piece is hull[0] plus up to seven neighbours, and the next starts on the
                // last one used so no gap is left. With 12 hull points, the first piece takes 0
                // and 1..7, the second 0 and 7..11.
                for (int k = start; k <= Math.Min(start + MaxVertices - 2, hull.Count - 1); k++) piece.Add(hull[k]);
                if (piece.Count >= 3) pieces.Add(piece);
            }
        }
        else Merge(pieces, pts, scale);

        foreach (var piece in pieces)
        {
            var verts = new List<Vector2>(piece.Count);
            foreach (int i in piece) verts.Add(pts[i]);
            // Merge limits only the vertices that bend, so a piece may still list more than
            // MaxVertices indices here. Dropping the straight ones with the same scale brings it
            // down to the count Merge accepted.
            RemoveCollinear(verts, scale);
            if (verts.Count >= 3 && SignedArea(verts) > 1e-9f * scale * scale) result.Add(verts.ToArray());
        }
        return result;
    }

    static List<Vector2> Clean(IReadOnlyList<Vector2> outline)
    {
        var pts = new List<Vector2>(outline.Count);
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            // One NaN or infinite coordinate would spread into the extent and from there into
            // every tolerance.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (pts.Count > 0 && Vector2.DistanceSquared(pts[^1], p) < 1e-10f) continue;
            pts.Add(p);
        }
        while (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-10f) pts.RemoveAt(pts.Count - 1);
        RemoveCollinear(pts, Extent(pts));
        return pts;
    }

    static void RemoveCollinear(List<Vector2> pts, float scale)
    {
        // A cross product grows with the square of length, hence the squared scale: an extent of
        // 10 gives a tolerance of 1e-5.
        float eps = 1e-7f * scale * scale;
        bool removed = true;
        while (removed && pts.Count > 3)
        {
            removed = false;
            for (int i = 0; i < pts.Count && pts.Count > 3; i++)
            {
                var a = pts[(i + pts.Count - 1) % pts.Count];
                var b = pts[i];
                var c = pts[(i + 1) % pts.Count];
                // The dot product keeps a point where the line doubles back on itself: its cross
                // product is also near zero, but it is an end, not a point along a straight run.
                if (MathF.Abs(Cross(b - a, c - b)) <= eps && Vector2.Dot(b - a, c - b) >= 0f)
                {
                    pts.RemoveAt(i);
                    removed = true;
                    // Steps back so the point that moved into this slot is tested too. The outer
                    // loop runs again because a removal also changes the neighbours of points
                    // already passed.
                    i--;
                }
            }
        }
    }

    static List<List<int>>? Triangulate(List<Vector2> pts, float scale)
    {
        var idx = new List<int>(pts.Count);
        for (int i = 0; i < pts.Count; i++) idx.Add(i);
        var flat = new List<int>();
        if (!Triangulator.Clip(pts, idx, 1e-9f * scale * scale, flat)) return null;
        var tris = new List<List<int>>(flat.Count / 3);
        for (int i = 0; i + 2 < flat.Count; i += 3) tris.Add(new List<int> { flat[i], flat[i + 1], flat[i + 2] });
        return tris;
    }

    static void Merge(List<List<int>> polys, List<Vector2> pts, float scale)
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            // Maps each directed edge to its piece. Counter-clockwise neighbours run along their
            // shared edge in opposite directions, so looking up b→a finds the piece across a→b,
            // and an outline edge finds none. Removing a piece shifts the indices, so the map is
            // rebuilt after each merge.
            var owner = new Dictionary<long, int>();
            for (int p = 0; p < polys.Count; p++)
            {
                var poly = polys[p];
                for (int k = 0; k < poly.Count; k++) owner[Key(poly[k], poly[(k + 1) % poly.Count])] = p;
            }
            var dead = new bool[polys.Count];
            for (int p = 0; p < polys.Count; p++)
            {
                if (dead[p]) continue;
                var poly = polys[p];
                for (int k = 0; k < poly.Count; k++)
                {
                    int a = poly[k], b = poly[(k + 1) % poly.Count];
                    if (!owner.TryGetValue(Key(b, a), out int q) || q == p || dead[q]) continue;
                    var combined = Join(poly, polys[q], a, b);
                    if (combined == null) continue;
                    var verts = new List<Vector2>(combined.Count);
                    foreach (int i in combined) verts.Add(pts[i]);
                    if (!IsConvex(verts, scale)) continue;
                    int useful = CountNonCollinear(verts, scale);
                    if (useful > MaxVertices) continue;
                    polys[p] = combined;
                    dead[q] = true;
                    merged = true;
                    break;
                }
                if (merged) break;
            }
            if (merged)
            {
                for (int p = polys.Count - 1; p >= 0; p--) if (dead[p]) polys.RemoveAt(p);
            }
        }
    }

    // Joins two loops that share the directed edge a→b (in p) and b→a (in q).
    static List<int>? Join(List<int> p, List<int> q, int a, int b)
    {
        // Example: p = 0,1,2 and q = 0,2,3 share a = 2, b = 0. Walking p from b gives 0,1,2, then
        // q adds 3, for 0,1,2,3.
        int ia = p.IndexOf(a), jb = q.IndexOf(b);
        if (ia < 0 || jb < 0) return null;
        var r = new List<int>(p.Count + q.Count - 2);
        // Walk p from b round to a, then q from a (after b) round to just before b.
        for (int k = 1; k <= p.Count; k++) r.Add(p[(ia + k) % p.Count]);
        // r now ends with a; q runs b → a → ... → back to b: add the vertices after a.
        int qa = q.IndexOf(a);
        for (int k = 1; k < q.Count - 1; k++) r.Add(q[(qa + k) % q.Count]);
        return r;
    }

    static int CountNonCollinear(List<Vector2> verts, float scale)
    {
        var copy = new List<Vector2>(verts);
        RemoveCollinear(copy, scale);
        return copy.Count;
    }

    static bool IsConvex(List<Vector2> pts, float scale)
    {
        // Slightly negative, so rounding on a nearly straight corner does not count as a right
        // turn.
        float eps = -1e-7f * scale * scale;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var c = pts[(i + 2) % pts.Count];
            if (Cross(b - a, c - b) < eps) return false;
        }
        return true;
    }

    static List<int> ConvexHull(List<Vector2> pts)
    {
        var order = new List<int>(pts.Count);
        for (int i = 0; i < pts.Count; i++) order.Add(i);
        order.Sort((i, j) => pts[i].X != pts[j].X ? pts[i].X.CompareTo(pts[j].X) : pts[i].Y.CompareTo(pts[j].Y));
        var hull = new List<int>();
        for (int pass = 0; pass < 2; pass++)
        {
            // The second pass may not pop below this mark, which protects the chain built by the
            // first.
            int start = hull.Count;
            for (int n = 0; n < order.Count; n++)
            {
                int i = order[pass == 0 ? n : order.Count - 1 - n];
                while (hull.Count >= start + 2 && Cross(pts[hull[^1]] - pts[hull[^2]], pts[i] - pts[hull[^1]]) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(i);
            }
            // The last point of each pass is the first of the other, so it is dropped here to
            // appear once.
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    /// <summary>
    /// The cast to uint keeps b in the low half, so direction matters: 1→2 and 2→1 give different
    /// keys.
    /// </summary>
    static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal static float SignedArea(List<Vector2> pts)
    {
        float area = 0f;
        for (int i = 0; i < pts.Count; i++) area += Cross(pts[i], pts[(i + 1) % pts.Count]);
        return area * 0.5f;
    }

    static float Extent(List<Vector2> pts)
    {
        if (pts.Count == 0) return 1f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // The lower bound keeps the tolerances above zero when the points nearly coincide.
        return MathF.Max(MathF.Max(maxX - minX, maxY - minY), 1e-3f);
    }
}
