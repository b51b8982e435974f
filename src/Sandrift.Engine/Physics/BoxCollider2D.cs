/*
 * Turns a size and an offset into one four-cornered polygon in the body's frame. CreateShapes
 * builds it and UpdateShapes rewrites its vertices in place, both through Corners. The applied
 * fields hold the values last stored, which GeometryFieldsChanged compares.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Sandrift.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    Vector2 appliedSize, appliedOffset;

    internal override bool GeometryFieldsChanged() => size != appliedSize || offset != appliedOffset;

    internal override void StoreGeometryFields()
    {
        appliedSize = size;
        appliedOffset = offset;
    }

    void Corners(in Affine2 map, Span<Vector2> into)
    {
        // Absolute values keep the corners below counter-clockwise for a negative size: (-2, 1)
        // gives half extents (1, 0.5), the same as (2, 1).
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        Span<Vector2> local = stackalloc Vector2[4];
        local[0] = offset + new Vector2(-h.X, -h.Y);
        local[1] = offset + new Vector2(h.X, -h.Y);
        local[2] = offset + new Vector2(h.X, h.Y);
        local[3] = offset + new Vector2(-h.X, h.Y);
        MapOutline(map, local, into);
    }

    internal override void CreateShapes(in Affine2 map, List<Shape> into)
    {
        if (MathF.Abs(size.X) < 1e-4f || MathF.Abs(size.Y) < 1e-4f)
        {
            Log.Warning($"[BoxCollider2D] {name}: size {size} is too small for a shape; the box has none");
            return;
        }
        Span<Vector2> v = stackalloc Vector2[4];
        Corners(map, v);
        into.Add(new PolygonShape(ToVertices(v), 1f));
    }

    internal override bool UpdateShapes(in Affine2 map)
    {
        // A box skipped as too small has no fixture, so it is refused here.
        if (fixtures.Count != 1 || fixtures[0].Shape is not PolygonShape poly) return false;
        Span<Vector2> v = stackalloc Vector2[4];
        Corners(map, v);
        return WritePolygon(poly, v);
    }
}
