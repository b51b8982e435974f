using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Sandrift.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the nearest <see cref="Rigidbody2D"/> at or above
/// its object; without one it is static. Its shape follows its own object's pose at every step.
/// Contacts go to the scripted components of the collider's object and of its body's object.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool isTrigger;
    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 offset;
    /// <summary>Friction and bounciness; none for the defaults (0.4, 0).</summary>
    public PhysicsMaterial2D? sharedMaterial;
    /// <summary>
    /// A trigger with an area force pushes every dynamic body inside it, once a step however many of
    /// its pieces the body overlaps, by the force below on the solid colliders the mask admits.
    /// </summary>
    public bool useAreaForce;
    /// <summary>World direction of the area force (normalised when applied).</summary>
    public Vector2 areaForceDirection = Vector2.UnitX;
    /// <summary>Newtons.</summary>
    public float areaForceMagnitude;
    /// <summary>Layers of the colliders whose bodies the area force pushes.</summary>
    public LayerMask areaForceMask = -1;

    internal List<Fixture> fixtures = new(1);
    internal Body? host;
    internal Rigidbody2D? attached;
    internal Body? ownBody;
    // Made with a pooled copy of a collider without a rigid body, outside any world: its first
    // enable in a ride adds it as the static body it would have made then.
    internal Body? spareBody;
    // Likewise its shapes' engine fixtures, made with the copy and not yet on any body: the first
    // enable only adds them, as a fixture made then would be added (same order, same proxies). A
    // collider switched off alone on a rigid body keeps its fixtures here the same way.
    internal List<Fixture> preparedFixtures = new(1);
    // The shape was edited (new points) since the waiting fixtures were made: they take it in place as they join.
    internal bool preparedStale;
    internal Affine2 preparedMap;
    internal Rigidbody2D? preparedFor;
    internal Affine2 appliedMap;
    internal bool geometryDirty = true;
    internal int appliedLayer = -1;
    internal bool appliedTrigger;
    internal float appliedFriction = float.NaN, appliedBounciness = float.NaN;
    internal int registryIndex = -1;

    /// <summary>The body this collider moves with, or none for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (registryIndex < 0) return FindBody();
            return attached;
        }
    }

    /// <summary>World-space box around the collider's shapes (empty when it has none).</summary>
    public Bounds bounds
    {
        get
        {
            PhysicsWorld.SyncIfDirty();
            bool any = false;
            if (Parked) return new Bounds(new Vector3(transform.Position.X, transform.Position.Y, 0f), Vector3.Zero);
            AABB total = default;
            for (int f = 0; f < fixtures.Count; f++)
            {
                var fx = fixtures[f];
                for (int child = 0; child < fx.ProxyCount; child++)
                {
                    PhysicsWorld.BoxOf(fx, child, out AABB box);
                    if (!any) { total = box; any = true; }
                    else total.Combine(ref box);
                }
            }
            if (!any) return new Bounds(new Vector3(transform.Position.X, transform.Position.Y, 0f), Vector3.Zero);
            var c = total.Center;
            var e = total.Extents;
            return new Bounds(new Vector3(c.X, c.Y, 0f), new Vector3(e.X * 2f, e.Y * 2f, 0f));
        }
    }

    /// <summary>True when the world point lies inside one of this collider's shapes.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        PhysicsWorld.SyncIfDirty();
        if (Parked) return false;
        var p = new AVector2(point.X, point.Y);
        for (int f = 0; f < fixtures.Count; f++)
            if (fixtures[f].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Switched off with its shapes kept on a disabled body, ready to come back.</summary>
    internal bool Parked => ownBody != null && !ownBody.Enabled;

    /// <summary>Alive, enabled and on an active object: the collider takes part in the world.</summary>
    internal bool IsLive => !destroyed && enabled && gameObject.ActiveInHierarchy;

    internal override void OnEngineMaterialize()
    {
        if (gameObject.ActiveInHierarchy || ownBody != null || registryIndex >= 0) return;
        var rb = FindBody();
        if (rb == null) spareBody ??= new Body();
        PhysicsWorld.PrepareFixtures(this, rb);
    }

    internal override void OnEngineEnable() => PhysicsWorld.AddCollider(this);
    internal override void OnEngineDisable() => PhysicsWorld.RemoveCollider(this, keep: true);
    internal override void OnEngineDestroy() => PhysicsWorld.RemoveCollider(this);

    /// <summary>The nearest live body at or above this object.</summary>
    internal Rigidbody2D? FindBody()
    {
        var t = transform;
        while (t != null)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.destroyed) return rb;
            t = t.Parent;
        }
        return null;
    }

    /// <summary>Marks the shape for a rebuild at the next sync (points, size or radius changed).</summary>
    protected void MarkGeometryDirty()
    {
        geometryDirty = true;
        if (preparedFixtures.Count > 0) preparedStale = true;
        PhysicsWorld.structureDirty = true;
    }

    /// <summary>True when a designer field that shapes the collider changed since it was last applied.</summary>
    internal abstract bool GeometryFieldsChanged();

    /// <summary>Remembers the shaping fields as applied.</summary>
    internal abstract void StoreGeometryFields();

    /// <summary>Builds the shapes in the body's frame, given the map from the object's local space into that frame.</summary>
    internal abstract void CreateShapes(in Affine2 map, List<Shape> into);

    /// <summary>Moves the existing shapes' vertices to a new map without new fixtures; false when the shapes no longer fit.</summary>
    internal abstract bool UpdateShapes(in Affine2 map);

    // ---- shape helpers shared by the colliders ----

    /// <summary>Writes a convex counter-clockwise outline into a polygon shape of the same vertex count.</summary>
    internal static bool WritePolygon(PolygonShape shape, ReadOnlySpan<Vector2> verts)
    {
        var v = shape.Vertices;
        var n = shape.Normals;
        if (v.Count != verts.Length || n.Count != verts.Length) return false;
        for (int i = 0; i < verts.Length; i++) v[i] = new AVector2(verts[i].X, verts[i].Y);
        for (int i = 0; i < verts.Length; i++)
        {
            var e = verts[(i + 1) % verts.Length] - verts[i];
            float len = e.Length();
            if (len < 1e-7f) return false;
            n[i] = new AVector2(e.Y / len, -e.X / len);
        }
        RefreshMassData(shape);
        return true;
    }

    /// <summary>Makes a shape recompute its area and centroid after an edit in place.</summary>
    internal static void RefreshMassData(Shape shape)
    {
        float d = shape.Density;
        shape.Density = d + 1f;
        shape.Density = d;
    }

    /// <summary>Maps an outline into the body frame, keeping it counter-clockwise when the map mirrors.</summary>
    internal static void MapOutline(in Affine2 map, ReadOnlySpan<Vector2> local, Span<Vector2> into)
    {
        bool flip = map.Mirrors;
        int n = local.Length;
        for (int i = 0; i < n; i++) into[flip ? n - 1 - i : i] = map.Apply(local[i]);
    }

    internal static Vertices ToVertices(ReadOnlySpan<Vector2> pts)
    {
        var v = new Vertices(pts.Length);
        for (int i = 0; i < pts.Length; i++) v.Add(new AVector2(pts[i].X, pts[i].Y));
        return v;
    }
}
