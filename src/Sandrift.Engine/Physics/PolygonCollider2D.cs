using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Sandrift.Engine.Physics;

/// <summary>
/// Any simple outline, split into convex pieces of at most eight vertices (one shape each).
/// Set the outline through <see cref="points"/> or <see cref="SetPath"/>.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] Vector2[] outline = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    List<Vector2[]>? pieces;
    Vector2 appliedOffset;
    readonly Vector2[] scratch = new Vector2[ConvexSplitter.MaxVertices];

    /// <summary>The outline in the object's local space (a copy; assign to change it).</summary>
    public Vector2[] points
    {
        get => (Vector2[])outline.Clone();
        set => SetPath(0, value);
    }

    /// <summary>Convex pieces the outline was split into (for tests and debugging).</summary>
    public int PieceCount => Pieces().Count;

    /// <summary>Replaces the outline. Only one path is kept: other indices are logged and ignored.</summary>
    public void SetPath(int index, IReadOnlyList<Vector2> path)
    {
        if (index != 0)
        {
            Log.Warning($"[PolygonCollider2D] {name}: only path 0 is kept; path {index} ignored");
            return;
        }
        int n = path?.Count ?? 0;
        if (n == outline.Length)
        {
            // The same outline again (a pooled band placed anew) keeps its pieces: splitting is costly.
            bool same = true;
            for (int i = 0; i < n && same; i++) same = path![i] == outline[i];
            if (same) return;
            for (int i = 0; i < n; i++) outline[i] = path![i];
        }
        else
        {
            var copy = new Vector2[n];
            for (int i = 0; i < n; i++) copy[i] = path![i];
            outline = copy;
        }
        pieces = null;
        MarkGeometryDirty();
    }

    List<Vector2[]> Pieces()
    {
        if (pieces != null) return pieces;
        pieces = ConvexSplitter.Split(outline);
        if (pieces.Count == 0 && outline.Length > 0)
            Log.Warning($"[PolygonCollider2D] {name}: the outline of {outline.Length} points has no area; the collider has no shape");
        return pieces;
    }

    internal override bool GeometryFieldsChanged() => offset != appliedOffset;

    internal override void StoreGeometryFields() => appliedOffset = offset;

    void MapPiece(in Affine2 map, Vector2[] piece, Span<Vector2> into)
    {
        Span<Vector2> local = stackalloc Vector2[piece.Length];
        for (int i = 0; i < piece.Length; i++) local[i] = piece[i] + offset;
        MapOutline(map, local, into);
    }

    internal override void CreateShapes(in Affine2 map, List<Shape> into)
    {
        var list = Pieces();
        for (int p = 0; p < list.Count; p++)
        {
            var span = scratch.AsSpan(0, list[p].Length);
            MapPiece(map, list[p], span);
            into.Add(new PolygonShape(ToVertices(span), 1f));
        }
    }

    internal override bool UpdateShapes(in Affine2 map)
    {
        var list = Pieces();
        if (fixtures.Count != list.Count) return false;
        for (int p = 0; p < list.Count; p++)
        {
            if (fixtures[p].Shape is not PolygonShape poly) return false;
            var span = scratch.AsSpan(0, list[p].Length);
            MapPiece(map, list[p], span);
            if (!WritePolygon(poly, span)) return false;
        }
        return true;
    }
}
