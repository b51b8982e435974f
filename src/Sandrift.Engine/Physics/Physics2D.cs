using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace Sandrift.Engine.Physics;

/// <summary>
/// World settings and queries. Casts and overlap tests see triggers too (masks keep them apart).
/// A shape that contains a ray's origin is hit at the origin: fraction 0, normal opposite to the
/// ray, or up for a ray of no direction or length (which is the point test). Queries allocate nothing.
/// </summary>
public static partial class Physics2D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    // Rays longer than this are cut to it: "infinite" casts still need two end points.
    const float MaxRayLength = 100000f;

    /// <summary>World gravity in m/s², read at every step.</summary>
    public static Vector2 gravity = new(0f, -25f);

    /// <summary>Steps run since the world was created (for tests and tools).</summary>
    public static int StepCount => PhysicsWorld.stepCount;

    /// <summary>The world settings in force (gravity, iterations, layer collision matrix).</summary>
    public static PhysicsSettings Settings
    {
        get => PhysicsWorld.Settings;
        set => PhysicsWorld.Settings = value;
    }

    /// <summary>Runs one step of the given length now, contact callbacks included (the frame loop does this).</summary>
    public static void Simulate(float step) => PhysicsWorld.Simulate(step);

    /// <summary>Brings the physics world up to date with moved transforms and changed colliders now.</summary>
    public static void SyncTransforms() => PhysicsWorld.Sync();

    /// <summary>Makes the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        Settings.SetCollides(layer1, layer2, !ignore);
        PhysicsWorld.RefreshFilters();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !Settings.Collides(layer1, layer2);

    // ---- ray casts ----

    static readonly RayCastReportFixtureDelegate nearestCallback = OnNearestHit;
    static readonly RayCastReportFixtureDelegate allCallback = OnAnyHit;
    static readonly QueryReportFixtureDelegate pointCallback = OnPointCandidate;
    static readonly QueryReportFixtureDelegate shapeCallback = OnShapeCandidate;
    static int queryMask;
    static RaycastHit2D nearest;
    static float rayLength;
    static AVector2 queryPoint;
    static RaycastHit2D[] hitScratch = new RaycastHit2D[32];
    static int hitCount;
    static Collider2D[]? overlapInto;
    static int overlapCount;
    static int overlapCap;
    static Shape? queryShape;
    static ATransform queryTransform;
    static AABB queryBox;
    static readonly CircleShape probeCircle = new(0.5f, 1f);
    static PolygonShape? probeBox;

    /// <summary>The first collider along the ray on the mask, or a false hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfDirty();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        float length = ClampLength(distance);
        bool hasDirection = Normalise(ref direction) && length > 0f;
        // A shape around the origin wins over everything along the ray.
        var inside = FirstContaining(origin, layerMask);
        if (inside != null) return InsideHit(inside, origin, direction, hasDirection);
        if (!hasDirection) return default;

        nearest = default;
        queryMask = layerMask;
        rayLength = length;
        var end = origin + direction * length;
        PhysicsWorld.World.RayCast(nearestCallback, new AVector2(origin.X, origin.Y), new AVector2(end.X, end.Y));
        var hit = nearest;
        nearest = default;
        return hit;
    }

    /// <summary>Every collider along the ray on the mask, nearest first, one hit each (allocates the answer).</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        int n = CastAll(origin, direction, distance, layerMask);
        var result = new RaycastHit2D[n];
        Array.Copy(hitScratch, result, n);
        return result;
    }

    /// <summary>Like <see cref="RaycastAll"/> into the caller's buffer: answers how many hits were written (at most its length).</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        int n = CastAll(origin, direction, distance, layerMask);
        int written = Math.Min(n, results.Length);
        Array.Copy(hitScratch, results, written);
        return written;
    }

    static int CastAll(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        PhysicsWorld.SyncIfDirty();
        hitCount = 0;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return 0;
        float length = ClampLength(distance);
        bool hasDirection = Normalise(ref direction) && length > 0f;
        queryMask = layerMask;
        rayLength = length;

        // Shapes around the origin first, each at fraction 0.
        queryPoint = new AVector2(origin.X, origin.Y);
        queryBox = new AABB(queryPoint, queryPoint);
        overlapInto = null;
        overlapCount = 0;
        collectInside = true;
        insideNormal = hasDirection ? -direction : Vector2.UnitY;
        PhysicsWorld.World.QueryAABB(pointCallback, ref queryBox);
        collectInside = false;

        if (hasDirection)
        {
            var end = origin + direction * length;
            PhysicsWorld.World.RayCast(allCallback, new AVector2(origin.X, origin.Y), new AVector2(end.X, end.Y));
        }
        // Insertion sort keeps equal fractions in the order found and allocates nothing.
        for (int i = 1; i < hitCount; i++)
        {
            var h = hitScratch[i];
            int j = i - 1;
            while (j >= 0 && hitScratch[j].fraction > h.fraction) { hitScratch[j + 1] = hitScratch[j]; j--; }
            hitScratch[j + 1] = h;
        }
        return hitCount;
    }

    static bool collectInside;
    static Vector2 insideNormal;

    static float ClampLength(float distance)
    {
        if (float.IsNaN(distance) || distance <= 0f) return 0f;
        return MathF.Min(distance, MaxRayLength);
    }

    static bool Normalise(ref Vector2 d)
    {
        float len = d.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) { d = Vector2.Zero; return false; }
        d /= len;
        return true;
    }

    static RaycastHit2D InsideHit(Collider2D c, Vector2 origin, Vector2 direction, bool hasDirection) => new()
    {
        point = origin,
        centroid = origin,
        normal = hasDirection ? -direction : Vector2.UnitY,
        distance = 0f,
        fraction = 0f,
        collider = c,
    };

    static bool OnMask(Fixture f, out Collider2D? c)
    {
        c = PhysicsWorld.ColliderOf(f);
        if (c == null) return false;
        // The object's layer as it is now: a layer changed since the last step must filter at once.
        int layer = c.gameObject.layer;
        return (uint)layer <= 31 && (queryMask & (1 << layer)) != 0;
    }

    static float OnNearestHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!OnMask(fixture, out var c)) return -1f;
        nearest = HitAt(c!, point, normal, fraction);
        return fraction;
    }

    static float OnAnyHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!OnMask(fixture, out var c)) return -1f;
        AddHit(HitAt(c!, point, normal, fraction));
        return 1f;
    }

    static RaycastHit2D HitAt(Collider2D c, AVector2 point, AVector2 normal, float fraction) => new()
    {
        point = new Vector2(point.X, point.Y),
        centroid = new Vector2(point.X, point.Y),
        normal = new Vector2(normal.X, normal.Y),
        fraction = fraction,
        distance = fraction * rayLength,
        collider = c,
    };

    // One hit per collider: a collider of several pieces (or a chain crossed twice) keeps its nearest.
    static void AddHit(in RaycastHit2D hit)
    {
        for (int i = 0; i < hitCount; i++)
        {
            if (!ReferenceEquals(hitScratch[i].collider, hit.collider)) continue;
            if (hit.fraction < hitScratch[i].fraction) hitScratch[i] = hit;
            return;
        }
        if (hitCount == hitScratch.Length) Array.Resize(ref hitScratch, hitScratch.Length * 2);
        hitScratch[hitCount++] = hit;
    }

    // ---- point and shape overlaps ----

    static Collider2D? pointFound;

    static Collider2D? FirstContaining(Vector2 point, int layerMask)
    {
        queryMask = layerMask;
        queryPoint = new AVector2(point.X, point.Y);
        queryBox = new AABB(queryPoint, queryPoint);
        pointFound = null;
        collectInside = false;
        overlapInto = null;
        PhysicsWorld.World.QueryAABB(pointCallback, ref queryBox);
        var found = pointFound;
        pointFound = null;
        return found;
    }

    static bool OnPointCandidate(Fixture fixture)
    {
        if (!OnMask(fixture, out var c)) return true;
        if (!fixture.TestPoint(ref queryPoint)) return true;
        if (collectInside)
        {
            AddHit(new RaycastHit2D
            {
                point = new Vector2(queryPoint.X, queryPoint.Y),
                centroid = new Vector2(queryPoint.X, queryPoint.Y),
                normal = insideNormal,
                collider = c,
            });
            return true;
        }
        if (overlapInto != null) return Collect(c!);
        pointFound = c;
        return false;
    }

    /// <summary>A collider on the mask that contains the point, or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfDirty();
        return FirstContaining(point, layerMask);
    }

    /// <summary>A collider on the mask that overlaps the circle, or none.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        int n = OverlapCircleNonAlloc(point, radius, firstOnly, layerMask);
        return n > 0 ? firstOnly[0] : null;
    }

    /// <summary>The colliders on the mask overlapping the circle, into the caller's buffer; answers how many.</summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfDirty();
        if (!(radius > 0f) || !float.IsFinite(radius)) return 0;
        if (probeCircle.Radius != radius) probeCircle.Radius = radius;
        queryShape = probeCircle;
        queryTransform = new ATransform(new AVector2(point.X, point.Y), 0f);
        queryBox = new AABB(new AVector2(point.X - radius, point.Y - radius), new AVector2(point.X + radius, point.Y + radius));
        return RunShapeQuery(results, layerMask);
    }

    /// <summary>A collider on the mask that overlaps the box (size, turned by angle degrees), or none.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        int n = OverlapBoxNonAlloc(point, size, angle, firstOnly, layerMask);
        return n > 0 ? firstOnly[0] : null;
    }

    /// <summary>The colliders on the mask overlapping the box, into the caller's buffer; answers how many.</summary>
    public static int OverlapBoxNonAlloc(Vector2 point, Vector2 size, float angle, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        PhysicsWorld.SyncIfDirty();
        float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
        if (!(hx > 0f) || !(hy > 0f) || !float.IsFinite(hx) || !float.IsFinite(hy)) return 0;
        probeBox ??= new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(0.5f, 0.5f), 1f);
        // The corners change with the size; the normals of an axis-aligned box never do.
        var v = probeBox.Vertices;
        v[0] = new AVector2(-hx, -hy); v[1] = new AVector2(hx, -hy); v[2] = new AVector2(hx, hy); v[3] = new AVector2(-hx, hy);
        float rad = angle * Mathx.Deg2Rad;
        queryShape = probeBox;
        queryTransform = new ATransform(new AVector2(point.X, point.Y), rad);
        float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
        float ex = hx * c + hy * s, ey = hx * s + hy * c;
        queryBox = new AABB(new AVector2(point.X - ex, point.Y - ey), new AVector2(point.X + ex, point.Y + ey));
        return RunShapeQuery(results, layerMask);
    }

    static readonly Collider2D[] firstOnly = new Collider2D[1];

    static int RunShapeQuery(Collider2D[] results, int layerMask)
    {
        queryMask = layerMask;
        overlapInto = results;
        overlapCount = 0;
        overlapCap = results.Length;
        if (overlapCap > 0) PhysicsWorld.World.QueryAABB(shapeCallback, ref queryBox);
        overlapInto = null;
        queryShape = null;
        return overlapCount;
    }

    static bool OnShapeCandidate(Fixture fixture)
    {
        if (!OnMask(fixture, out var c)) return true;
        for (int i = 0; i < overlapCount; i++) if (ReferenceEquals(overlapInto![i], c)) return true;
        fixture.Body.GetTransform(out ATransform xf);
        for (int child = 0; child < fixture.ProxyCount; child++)
        {
            PhysicsWorld.BoxOf(fixture, child, out AABB box);
            if (!AABB.TestOverlap(ref box, ref queryBox)) continue;
            if (ShapeOverlap.Test(queryShape!, 0, fixture.Shape, child, ref queryTransform, ref xf))
                return Collect(c!);
        }
        return true;
    }

    static bool Collect(Collider2D c)
    {
        for (int i = 0; i < overlapCount; i++) if (ReferenceEquals(overlapInto![i], c)) return true;
        overlapInto![overlapCount++] = c;
        return overlapCount < overlapCap;
    }
}
