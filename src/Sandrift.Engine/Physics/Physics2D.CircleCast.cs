using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace Sandrift.Engine.Physics;

public static partial class Physics2D
{
    // The engine has no shape cast. A circle cast marches the circle along the path in steps no
    // longer than its radius (so it cannot step over a thin edge), then halves the last step until
    // the first touch is found to within a thousandth of the radius.
    const int MaxCastSteps = 4096;

    static Fixture[] castCandidates = new Fixture[16];
    static int[] castChildren = new int[16];
    static int castCandidateCount;
    static AABB castBox;
    static readonly QueryReportFixtureDelegate castCandidateCallback = OnCastCandidate;
    static readonly CircleShape castCircle = new(0.5f, 1f);
    static Manifold castManifold;
    static readonly EdgeShape castEdge = new(AVector2.Zero, new AVector2(1f, 0f));

    /// <summary>
    /// The first collider on the mask that a circle of <paramref name="radius"/> meets moving from
    /// <paramref name="origin"/> along <paramref name="direction"/>; <c>centroid</c> is the circle's centre
    /// then, <c>point</c> where it touches. A circle that starts touching something hits it at fraction 0;
    /// one whose centre starts inside a shape hits it at the origin with the normal a ray would get.
    /// </summary>
    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hit = SweepCircle(origin, radius, direction, distance, layerMask);
        Array.Clear(castCandidates, 0, castCandidateCount);
        castCandidateCount = 0;
        return hit;
    }

    static RaycastHit2D SweepCircle(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask)
    {
        PhysicsWorld.SyncIfDirty();
        if (!(radius > 0f) || !float.IsFinite(radius) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        float length = ClampLength(distance);
        bool hasDirection = Normalise(ref direction) && length > 0f;
        if (!hasDirection) length = 0f;
        if (castCircle.Radius != radius) castCircle.Radius = radius;
        queryMask = layerMask;

        // Everything the swept circle could reach.
        var end = origin + direction * length;
        var box = new AABB(new AVector2(MathF.Min(origin.X, end.X) - radius, MathF.Min(origin.Y, end.Y) - radius),
                           new AVector2(MathF.Max(origin.X, end.X) + radius, MathF.Max(origin.Y, end.Y) + radius));
        castCandidateCount = 0;
        castBox = box;
        PhysicsWorld.World.QueryAABB(castCandidateCallback, ref box);
        if (castCandidateCount == 0) return default;

        // A shape around the centre is hit at the origin, exactly as a ray from inside one is.
        var centre = new AVector2(origin.X, origin.Y);
        for (int i = 0; i < castCandidateCount; i++)
        {
            var f = castCandidates[i];
            if (f.TestPoint(ref centre)) return InsideHit(PhysicsWorld.ColliderOf(f)!, origin, direction, hasDirection);
        }
        if (TouchAt(origin, out int first)) return CastHit(first, origin, radius, 0f, 0f, direction, hasDirection);
        if (!hasDirection) return default;

        float step = MathF.Max(radius, length / MaxCastSteps);
        float free = 0f;
        for (float t = MathF.Min(step, length); ; t = MathF.Min(t + step, length))
        {
            if (TouchAt(origin + direction * t, out int hitIndex))
            {
                float touching = t;
                for (int i = 0; i < 24 && touching - free > radius * 1e-3f; i++)
                {
                    float mid = 0.5f * (free + touching);
                    if (TouchAt(origin + direction * mid, out int midIndex)) { touching = mid; hitIndex = midIndex; }
                    else free = mid;
                }
                return CastHit(hitIndex, origin + direction * touching, radius, touching, touching / length, direction, true);
            }
            free = t;
            if (t >= length) return default;
        }
    }

    // The broad phase reports a fixture once per overlapping child box; each fixture is taken once,
    // with only those children whose boxes meet the swept box (a long chain has thousands).
    static bool OnCastCandidate(Fixture fixture)
    {
        if (!OnMask(fixture, out _)) return true;
        for (int i = 0; i < castCandidateCount; i++) if (ReferenceEquals(castCandidates[i], fixture)) return true;
        int children = fixture.Shape.ChildCount;
        for (int child = 0; child < children; child++)
        {
            if (children > 1)
            {
                PhysicsWorld.BoxOf(fixture, child, out AABB childBox);
                if (!AABB.TestOverlap(ref childBox, ref castBox)) continue;
            }
            if (castCandidateCount == castCandidates.Length)
            {
                Array.Resize(ref castCandidates, castCandidates.Length * 2);
                Array.Resize(ref castChildren, castChildren.Length * 2);
            }
            castCandidates[castCandidateCount] = fixture;
            castChildren[castCandidateCount++] = child;
        }
        return true;
    }

    // Whether the circle centred at p touches any candidate; the manifold of that touch
    // (surface first) is kept for the hit's normal.

    static bool TouchAt(Vector2 p, out int candidate)
    {
        var xfCircle = new ATransform(new AVector2(p.X, p.Y), 0f);
        for (int i = 0; i < castCandidateCount; i++)
        {
            var f = castCandidates[i];
            f.Body.GetTransform(out ATransform xf);
            if (!CircleTouches(f.Shape, castChildren[i], ref xf, ref xfCircle)) continue;
            candidate = i;
            return true;
        }
        candidate = -1;
        return false;
    }

    static bool CircleTouches(Shape shape, int child, ref ATransform xf, ref ATransform xfCircle)
    {
        castManifold.PointCount = 0;
        switch (shape)
        {
            case CircleShape c: AetherCollision.CollideCircles(ref castManifold, c, ref xf, castCircle, ref xfCircle); break;
            case PolygonShape poly: AetherCollision.CollidePolygonAndCircle(ref castManifold, poly, ref xf, castCircle, ref xfCircle); break;
            case EdgeShape edge: AetherCollision.CollideEdgeAndCircle(ref castManifold, edge, ref xf, castCircle, ref xfCircle); break;
            case ChainShape chain:
                castEdge.Set(chain.Vertices[child], chain.Vertices[child + 1]);
                AetherCollision.CollideEdgeAndCircle(ref castManifold, castEdge, ref xf, castCircle, ref xfCircle);
                break;
        }
        return castManifold.PointCount > 0;
    }

    static RaycastHit2D CastHit(int candidate, Vector2 centre, float radius, float distance, float fraction, Vector2 direction, bool hasDirection)
    {
        var f = castCandidates[candidate];
        f.Body.GetTransform(out ATransform xf);
        var xfCircle = new ATransform(new AVector2(centre.X, centre.Y), 0f);
        CircleTouches(f.Shape, castChildren[candidate], ref xf, ref xfCircle);
        var shape = f.Shape is ChainShape ? castEdge : f.Shape;
        ContactSolver.WorldManifold.Initialize(ref castManifold, ref xf, shape.Radius, ref xfCircle, radius, out AVector2 n, out _);
        var normal = new Vector2(n.X, n.Y);
        if (normal == Vector2.Zero || !float.IsFinite(normal.X)) normal = hasDirection ? -direction : Vector2.UnitY;
        var collider = PhysicsWorld.ColliderOf(f);
        return new RaycastHit2D
        {
            centroid = centre,
            point = centre - normal * radius,
            normal = normal,
            distance = distance,
            fraction = fraction,
            collider = collider,
        };
    }
}
