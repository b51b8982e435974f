/*
 * Turns a radius and an offset into one circle in the body's frame, built by CreateShapes or
 * edited in place by UpdateShapes. The applied fields keep the values last stored, so
 * GeometryFieldsChanged can spot an edit.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sandrift.Engine.Physics;

/// <summary>A circle of <see cref="radius"/> around the offset; the object's larger scale axis scales it.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    float appliedRadius;
    Vector2 appliedOffset;

    internal override bool GeometryFieldsChanged() => radius != appliedRadius || offset != appliedOffset;

    internal override void StoreGeometryFields()
    {
        appliedRadius = radius;
        appliedOffset = offset;
    }

    internal override void CreateShapes(in Affine2 map, List<Shape> into)
    {
        // The circle stays round under uneven scaling: with axis scales 2 and 3, a radius of 0.5
        // becomes 1.5. A negative radius counts as positive.
        float r = MathF.Abs(radius) * map.MaxAxisScale;
        if (r < 1e-4f)
        {
            Log.Warning($"[CircleCollider2D] {name}: radius {radius} is too small for a shape; the circle has none");
            return;
        }
        var c = map.Apply(offset);
        into.Add(new CircleShape(r, 1f) { Position = new AVector2(c.X, c.Y) });
    }

    internal override bool UpdateShapes(in Affine2 map)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle) return false;
        float r = MathF.Abs(radius) * map.MaxAxisScale;
        // Same limit as in CreateShapes, tested before any write so a refused update leaves the
        // circle untouched.
        if (r < 1e-4f) return false;
        var c = map.Apply(offset);
        circle.Position = new AVector2(c.X, c.Y);
        if (circle.Radius != r) circle.Radius = r;
        RefreshMassData(circle);
        return true;
    }
}
