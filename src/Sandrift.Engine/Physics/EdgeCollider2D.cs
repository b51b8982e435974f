using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sandrift.Engine.Physics;

/// <summary>
/// An open chain of line segments through <see cref="points"/> (object-local). New points edit the
/// chain in place while they fit in its vertices (built with a quarter to spare, the spare ones laid
/// on the segments); more points rebuild it.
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
    // The chain's vertex count asked for ahead (Reserve): a collider redrawn with up to this many points edits it in place.
    int reservedVertices;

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

    /// <summary>
    /// Makes room for <paramref name="pointCapacity"/> points, and builds the chain with at least as
    /// many vertices where its segments allow, so a collider redrawn with a changing number of points
    /// up to that (the terrain's chunks) neither grows its arrays nor rebuilds its shape in play.
    /// A collider not in the world yet gets its chain made now with that many vertices (or more), to
    /// take its first points in place: a terrain chunk made switched off, or a pooled copy's chain,
    /// first drawn in a ride only joins the world.
    /// </summary>
    public void Reserve(int pointCapacity)
    {
        if (pointCapacity <= 0) return;
        if (pointData.Length < pointCapacity)
        {
            var grown = new Vector2[pointCapacity];
            Array.Copy(pointData, grown, Count);
            if (pointDataCount < 0) pointDataCount = pointData.Length;
            pointData = grown;
        }
        reservedVertices = Math.Max(reservedVertices, pointCapacity);
        if (reservedVertices < 2 || fixtures.Count > 0 || destroyed || gameObject.IsTemplate) return;
        // A chain already waiting for its first enable (a pooled copy's) but with fewer vertices is made again.
        if (preparedFixtures.Count == 1 && preparedFixtures[0].Shape is ChainShape waiting && waiting.Vertices.Count < reservedVertices)
            preparedFixtures.Clear();
        if (preparedFixtures.Count == 0) PhysicsWorld.PrepareReservedChain(this);
    }

    /// <summary>A chain of the reserved vertex count along a straight placeholder line, for its real points to be written into.</summary>
    internal void CreateReservedChain(in Affine2 map, List<Shape> into)
    {
        var verts = new nkast.Aether.Physics2D.Common.Vertices(reservedVertices);
        for (int i = 0; i < reservedVertices; i++) Put(map, verts, append: true, i, new Vector2(i, 0f));
        into.Add(new ChainShape(verts, false));
    }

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
        // Room to spare: a chain redrawn with a few more points later is edited in place, not rebuilt.
        int total = usableCount + usableCount / 4;
        if (reservedVertices > total && CanPad(usableCount, reservedVertices)) total = reservedVertices;
        else if (!CanPad(usableCount, total)) total = usableCount;
        var verts = new nkast.Aether.Physics2D.Common.Vertices(total);
        WriteChain(map, verts, append: true, total);
        into.Add(new ChainShape(verts, false));
    }

    internal override bool UpdateShapes(in Affine2 map)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not ChainShape chain) return false;
        int usable = CountUsable();
        int total = chain.Vertices.Count;
        if (usable < 2 || usable > total || !CanPad(usable, total)) return false;
        usableCount = usable;
        WriteChain(map, chain.Vertices, append: false, total);
        return true;
    }

    // Pieces shorter than this are not made by padding: the chain keeps to segments the solver handles well.
    const float MinPaddedSegment = 0.05f;

    // Extra vertices for segment s when `extra` are spread over the segments between `usable` points.
    static int ExtraFor(int s, int usable, int extra) => extra / (usable - 1) + (s < extra % (usable - 1) ? 1 : 0);

    /// <summary>Whether the chain through the usable points can be written with <paramref name="total"/> vertices.</summary>
    bool CanPad(int usable, int total) => total == usable || WalkChain(usable, total, default, null, false);

    /// <summary>
    /// Writes the chain through the usable points with <paramref name="total"/> vertices: a chain
    /// keeps its vertex count from one redraw to the next (the physics engine's chain cannot change
    /// it in place), so the points left over lie evenly on the segments, which leaves the line as it is.
    /// </summary>
    void WriteChain(in Affine2 map, nkast.Aether.Physics2D.Common.Vertices into, bool append, int total) =>
        WalkChain(usableCount, total, map, into, append);

    /// <summary>Walks the padded chain, writing it when <paramref name="into"/> is given; false when a padded piece would be too short.</summary>
    bool WalkChain(int usable, int total, in Affine2 map, nkast.Aether.Physics2D.Common.Vertices? into, bool append)
    {
        int extra = total - usable;
        int n = 0, written = 0;
        Vector2 last = default;
        for (int i = 0, count = Count; i < count; i++)
        {
            var p = pointData[i];
            if (!Usable(p, n, last)) continue;
            if (n > 0)
            {
                int e = ExtraFor(n - 1, usable, extra);
                if (into == null)
                {
                    if (e > 0 && Vector2.Distance(p, last) / (e + 1) < MinPaddedSegment) return false;
                }
                else
                {
                    for (int k = 1; k <= e; k++) Put(map, into, append, written++, Vector2.Lerp(last, p, k / (float)(e + 1)));
                }
            }
            last = p;
            if (into != null) Put(map, into, append, written++, p);
            n++;
        }
        return true;
    }

    void Put(in Affine2 map, nkast.Aether.Physics2D.Common.Vertices into, bool append, int at, Vector2 local)
    {
        var w = map.Apply(local + offset);
        if (append) into.Add(new AVector2(w.X, w.Y));
        else into[at] = new AVector2(w.X, w.Y);
    }
}
