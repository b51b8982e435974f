using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sandrift.Engine.Physics;

/// <summary>
/// An open chain of line segments through <see cref="points"/> (object-local). Setting points of the
/// same count edits the chain in place; another count rebuilds it.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SerializeField] Vector2[] pointData = { new(-0.5f, 0f), new(0.5f, 0f) };
    // The points in use at the start of pointData (-1: all of it). The terrain redraws its chunks
    // with a different count each time; keeping the larger array spares a new one per redraw.
    [SerializeField] int pointDataCount = -1;

    int Count => pointDataCount < 0 || pointDataCount > pointData.Length ? pointData.Length : pointDataCount;

    Vector2 appliedOffset;
    int usableCount = -1;
    bool warnedDegenerate;

    /// <summary>The chain's points (a copy; assign to change them).</summary>
    public Vector2[] points
    {
        get => pointData.AsSpan(0, Count).ToArray();
        set => SetPoints(value);
    }

    /// <summary>Number of points.</summary>
    public int pointCount => Count;

    /// <summary>Number of segments.</summary>
    public int edgeCount => Math.Max(0, Count - 1);

    /// <summary>Replaces the points from the caller's list without keeping it.</summary>
    public void SetPoints(IReadOnlyList<Vector2> newPoints)
    {
        int n = newPoints?.Count ?? 0;
        if (pointData.Length < n) pointData = new Vector2[Math.Max(n, pointData.Length * 3 / 2)];
        for (int i = 0; i < n; i++) pointData[i] = newPoints![i];
        pointDataCount = n;
        MarkGeometryDirty();
    }

    internal override bool GeometryFieldsChanged() => offset != appliedOffset;

    internal override void StoreGeometryFields() => appliedOffset = offset;

    // Consecutive points closer than this make a degenerate segment that the solver cannot handle.
    const float MinSegment = 1e-3f;

    int CountUsable()
    {
        int n = 0;
        Vector2 last = default;
        for (int i = 0, count = Count; i < count; i++)
        {
            var p = pointData[i];
            if (!Usable(p, n, last)) continue;
            last = p;
            n++;
        }
        return n;
    }

    // The one filter both the count and the writer apply: editing a chain in place relies on them agreeing.
    static bool Usable(Vector2 p, int usedSoFar, Vector2 last) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y)
        && (usedSoFar == 0 || Vector2.DistanceSquared(p, last) >= MinSegment * MinSegment);

    internal override void CreateShapes(in Affine2 map, List<Shape> into)
    {
        usableCount = CountUsable();
        if (usableCount < 2)
        {
            // Said once per run of bad points: rails rewrite their points every frame.
            if (Count > 0 && !warnedDegenerate)
                Log.Warning($"[EdgeCollider2D] {name}: needs two distinct points, has {usableCount}; the collider has no shape");
            warnedDegenerate = true;
            return;
        }
        warnedDegenerate = false;
        var verts = new nkast.Aether.Physics2D.Common.Vertices(usableCount);
        WriteChain(map, verts, append: true);
        into.Add(new ChainShape(verts, false));
    }

    internal override bool UpdateShapes(in Affine2 map)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not ChainShape chain) return false;
        if (CountUsable() != usableCount || chain.Vertices.Count != usableCount) return false;
        WriteChain(map, chain.Vertices, append: false);
        return true;
    }

    void WriteChain(in Affine2 map, nkast.Aether.Physics2D.Common.Vertices into, bool append)
    {
        int n = 0;
        Vector2 last = default;
        for (int i = 0, count = Count; i < count; i++)
        {
            var p = pointData[i];
            if (!Usable(p, n, last)) continue;
            last = p;
            var w = map.Apply(p + offset);
            if (append) into.Add(new AVector2(w.X, w.Y));
            else into[n] = new AVector2(w.X, w.Y);
            n++;
        }
    }
}
