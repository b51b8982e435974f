using System.Reflection;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace Sandrift.Engine.Physics;

/// <summary>
/// Owns the physics engine's world and keeps it in step with the scene: bodies and colliders
/// registered while enabled, poses read from transforms before each step and written back after it,
/// gravity applied per body (the engine has no gravity scale), and contacts handed to the tracker.
/// </summary>
internal static class PhysicsWorld
{
    static AetherWorld? world;
    static PhysicsSettings? settings;
    internal static readonly List<Rigidbody2D> bodies = new(1024);
    internal static readonly List<Collider2D> colliders = new(1024);
    static readonly List<Shape> shapeScratch = new(4);
    static SolverIterations iterations;

    /// <summary>Something was added, removed or reshaped since the last sync.</summary>
    internal static bool structureDirty;

    static bool simulating;

    /// <summary>Steps run since the world was created.</summary>
    internal static int stepCount;

    internal static AetherWorld World
    {
        get
        {
            if (world == null) Create();
            return world!;
        }
    }

    internal static PhysicsSettings Settings
    {
        get
        {
            if (settings == null)
            {
                settings = PhysicsSettings.LoadDefaultFile();
                Physics2D.gravity = settings.gravity;
            }
            return settings;
        }
        set
        {
            settings = value;
            Physics2D.gravity = value.gravity;
            AetherSettings.ContinuousPhysics = value.continuousPhysics;
            RefreshFilters();
        }
    }

    static void Create()
    {
        // Outlines reach the engine already convex and counter-clockwise; its own hull step would
        // reorder vertices and break editing shapes in place.
        AetherSettings.UseConvexHullPolygons = false;
        var s = Settings;
        AetherSettings.ContinuousPhysics = s.continuousPhysics;
        world = new AetherWorld(AVector2.Zero);
        world.ContactManager.PreSolve = ContactTracker.preSolve;
        world.ContactManager.ContactFilter = ContactTracker.contactFilter;
        PresizeBroadPhase(world.ContactManager.BroadPhase);
        FillContactPool(world.ContactManager, PooledContacts);
        PresizeSolver(world);
        iterations = new SolverIterations
        {
            VelocityIterations = s.velocityIterations,
            PositionIterations = s.positionIterations,
            TOIVelocityIterations = AetherSettings.TOIVelocityIterations,
            TOIPositionIterations = AetherSettings.TOIPositionIterations,
            AutoClearForces = true,
        };
    }

    /// <summary>Proxies a ride has in the broad phase at once, with room to spare (a few hundred measured).</summary>
    const int PresizedProxies = 2048;
    /// <summary>Proxies laid over one another when presizing, so the pair buffer grows too (about 1,000 pairs a step measured).</summary>
    const int PresizedCrowd = 72;

    static readonly BroadphaseDelegate ignorePair = (int a, int b) => { };

    /// <summary>
    /// The engine's broad phase doubles its node array, its move buffer and its pair buffer whenever
    /// one runs full, with no way to give it a capacity: during a ride that happened in the middle of
    /// riding (64 KB at once as items streamed in). Growing them once here, by adding proxies, pairing
    /// a crowd of them and removing them all, moves that to the world's creation.
    /// </summary>
    static void PresizeBroadPhase(IBroadPhase broadPhase)
    {
        var ids = new int[PresizedProxies];
        for (int i = 0; i < ids.Length; i++)
        {
            float x = i < PresizedCrowd ? 0f : i * 4f;
            var box = new AABB(new AVector2(x, -1e6f), new AVector2(x + 1f, -1e6f + 1f));
            ids[i] = broadPhase.AddProxy(ref box);
        }
        broadPhase.UpdatePairs(ignorePair);
        for (int i = 0; i < ids.Length; i++) broadPhase.RemoveProxy(ids[i]);
    }

    /// <summary>Contacts a ride has at once, with room to spare (a few dozen measured; each about 130 B).</summary>
    const int PooledContacts = 256;

    /// <summary>
    /// The engine reuses a contact that ended for the next pair that meets, but makes a new one
    /// whenever its pool is empty: riders, pickups and course pieces meeting for the first time in
    /// a ride made them mid-step (1.3 KB a step). The pool has no public way in, so it is filled
    /// here through its own fields, once per world; which pooled contact a pair gets does not
    /// change the simulation. Should the library's insides differ, nothing is filled and it says so.
    /// </summary>
    static void FillContactPool(ContactManager manager, int count)
    {
        const BindingFlags inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var poolField = typeof(ContactManager).GetField("_contactPoolList", inside);
        var make = typeof(Contact).GetConstructor(inside, new[] { typeof(Fixture), typeof(int), typeof(Fixture), typeof(int) });
        var next = typeof(Contact).GetProperty("Next", inside);
        if (poolField?.GetValue(manager) is not Contact pool || make is null || next is null || !next.CanWrite)
        {
            Log.Info("[PhysicsWorld] The physics engine's contact pool could not be filled: contacts are made as pairs first meet");
            return;
        }
        var noPair = new object?[] { null, 0, null, 0 };
        try
        {
            // Pushed as the engine pushes an ended contact: onto the front of its list.
            for (int i = 0; i < count; i++)
            {
                var c = (Contact)make.Invoke(noPair)!;
                next.SetValue(c, next.GetValue(pool));
                next.SetValue(pool, c);
            }
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or MethodAccessException)
        {
            Log.Info($"[PhysicsWorld] The physics engine's contact pool could not be filled ({e.GetBaseException().Message}): contacts are made as pairs first meet");
        }
    }

    /// <summary>Bodies a ride's world holds at once, pooled ones parked in it included (about 750 measured).</summary>
    const int PresizedBodies = 2048;

    /// <summary>
    /// The solver sizes its island and its body stack to the world's body count, growing them as a
    /// ride brings bodies in (5.9 KB in one step of the window's ride). The island takes its room
    /// through its own reset; the stack and the body list have no way in but their fields. The type tables the contact
    /// and overlap code build on first use are made now too, and the chain shape's shared edge, which its ray test
    /// makes at first use (88 B at the first ray in a process to reach a chain).
    /// </summary>
    static void PresizeSolver(AetherWorld w)
    {
        w.Island.Reset(PresizedBodies, PooledContacts * 4, 32, w.ContactManager);
        var stack = typeof(AetherWorld).GetField("_stack", BindingFlags.Instance | BindingFlags.NonPublic);
        if (stack?.FieldType == typeof(Body[]) && stack.GetValue(w) is Body[] { Length: < PresizedBodies }) stack.SetValue(w, new Body[PresizedBodies]);
        // The world's list of bodies, likewise only through its field.
        var list = typeof(BodyCollection).GetField("_list", BindingFlags.Instance | BindingFlags.NonPublic);
        if (list?.GetValue(w.BodyList) is List<Body> bodyList && bodyList.Capacity < PresizedBodies) bodyList.Capacity = PresizedBodies;
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Contact).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ShapeOverlap).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ChainShape).TypeHandle);
    }

    /// <summary>Forgets every body, collider and contact (the scene was cleared).</summary>
    internal static void Reset()
    {
        world = null;
        for (int i = 0; i < bodies.Count; i++) { bodies[i].body = null; bodies[i].registryIndex = -1; }
        for (int i = 0; i < colliders.Count; i++) ForgetCollider(colliders[i]);
        bodies.Clear();
        colliders.Clear();
        ContactTracker.Reset();
        structureDirty = false;
        simulating = false;
        stepCount = 0;
        Physics2D.gravity = Settings.gravity;
    }

    // ---- registration ----

    internal static void AddBody(Rigidbody2D rb)
    {
        if (rb.registryIndex >= 0) return;
        rb.CreateBody(World);
        rb.registryIndex = bodies.Count;
        bodies.Add(rb);
        structureDirty = true;
    }

    /// <summary>
    /// Takes a body out of the simulation. One switched off with its object (<paramref name="keep"/>,
    /// and the object is inactive: a pooled copy put back) keeps its engine body, disabled, with the
    /// fixtures of its colliders, which go off with it; switching the object on again rebuilds
    /// nothing. A body switched off alone, or destroyed, gives them up.
    /// </summary>
    internal static void RemoveBody(Rigidbody2D rb, bool keep = false)
    {
        if (rb.registryIndex < 0)
        {
            if (!keep) ReleaseParkedBody(rb);
            return;
        }
        rb.CaptureVelocity();
        var body = rb.body;
        bool park = keep && body != null && world != null && body.World == world && !rb.gameObject.ActiveInHierarchy;
        if (park)
        {
            body!.Enabled = false;
            rb.parkedBody = body;
        }
        else
        {
            for (int i = 0; i < colliders.Count; i++)
                if (body != null && ReferenceEquals(colliders[i].host, body)) DetachFixtures(colliders[i]);
            if (body != null && world != null) world.Remove(body);
        }
        rb.body = null;
        int index = rb.registryIndex;
        int last = bodies.Count - 1;
        bodies[index] = bodies[last];
        bodies[index].registryIndex = index;
        bodies.RemoveAt(last);
        rb.registryIndex = -1;
        structureDirty = true;
    }

    internal static void AddCollider(Collider2D c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        c.geometryDirty = true;
        structureDirty = true;
    }

    /// <summary>
    /// Takes a collider out of the world. A static collider switched off (pooled items, course
    /// pieces) keeps its own body and fixtures, disabled, so switching it on again rebuilds
    /// nothing; one destroyed gives them up (<paramref name="keep"/> false).
    /// </summary>
    internal static void RemoveCollider(Collider2D c, bool keep = false)
    {
        if (c.registryIndex < 0)
        {
            if (!keep) ReleaseParked(c);
            return;
        }
        if (keep && c.ownBody != null && ReferenceEquals(c.host, c.ownBody) && world != null && c.ownBody.World == world)
        {
            // Without proxies it meets nothing: no contacts, no ray or overlap hits.
            c.ownBody.Enabled = false;
        }
        else if (keep && c.host != null && c.attached != null && !c.attached.gameObject.ActiveInHierarchy
            && world != null && c.host.World == world && (ReferenceEquals(c.attached.body, c.host) || ReferenceEquals(c.attached.parkedBody, c.host)))
        {
            // Off with its rigid body's object: the fixtures stay on that body, which is parked with them.
        }
        else if (keep && c.attached != null && c.host != null && world != null && c.host.World == world
            && ReferenceEquals(c.attached.body, c.host) && c.fixtures.Count > 0 && c.preparedFixtures.Count == 0)
        {
            // Off alone on a body that stays: its fixtures come off the body but are kept, to be added
            // again as they are when it is switched on (shapes follow any move in place).
            var host = c.host;
            for (int i = 0; i < c.fixtures.Count; i++) host.Remove(c.fixtures[i]);
            c.preparedFor = c.attached;
            c.preparedMap = c.appliedMap;
            c.preparedStale = c.geometryDirty;
            (c.preparedFixtures, c.fixtures) = (c.fixtures, c.preparedFixtures);
            c.attached.massDirty = true;
            c.host = null;
            c.attached = null;
            c.geometryDirty = true;
            RemoveOwnBody(c);
        }
        else
        {
            DetachFixtures(c);
            RemoveOwnBody(c);
        }
        int index = c.registryIndex;
        int last = colliders.Count - 1;
        colliders[index] = colliders[last];
        colliders[index].registryIndex = index;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
        structureDirty = true;
    }

    /// <summary>Gives up the disabled body a switched-off rigid body kept (its colliders rebuild on their next use).</summary>
    static void ReleaseParkedBody(Rigidbody2D rb)
    {
        var parked = rb.parkedBody;
        rb.parkedBody = null;
        if (parked != null && world != null && parked.World == world) world.Remove(parked);
    }

    /// <summary>Gives up the disabled body and fixtures a switched-off collider kept.</summary>
    static void ReleaseParked(Collider2D c)
    {
        if (c.host != null && !ReferenceEquals(c.host, c.ownBody))
        {
            // Fixtures left on a parked rigid body: they must not come back with it.
            DetachFixtures(c);
            return;
        }
        if (c.ownBody == null) return;
        c.fixtures.Clear();
        c.host = null;
        c.attached = null;
        c.geometryDirty = true;
        RemoveOwnBody(c);
    }

    static void ForgetCollider(Collider2D c)
    {
        c.fixtures.Clear();
        c.host = null;
        c.attached = null;
        c.ownBody = null;
        c.registryIndex = -1;
        c.geometryDirty = true;
    }

    static void DetachFixtures(Collider2D c)
    {
        var host = c.host;
        if (host != null && world != null && host.World == world)
            for (int i = 0; i < c.fixtures.Count; i++) host.Remove(c.fixtures[i]);
        c.fixtures.Clear();
        if (c.attached != null) c.attached.massDirty = true;
        c.host = null;
        c.attached = null;
        c.geometryDirty = true;
    }

    static void RemoveOwnBody(Collider2D c)
    {
        if (c.ownBody == null) return;
        if (world != null && c.ownBody.World == world) world.Remove(c.ownBody);
        c.ownBody = null;
    }

    // ---- stepping ----

    /// <summary>One step: sync in, gravity, the engine's step, poses out, contacts and their callbacks.</summary>
    internal static void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        if (simulating)
        {
            Log.Error("[Physics2D] A step was asked for from inside a step's contact callbacks; skipped");
            return;
        }
        var w = World;
        Sync();
        ApplyGravity();
        ApplyAreaForces();
        ContactTracker.BeginStep();
        long probe = AllocationProbe.Begin();
        w.Step(dt, ref iterations);
        AllocationProbe.End(typeof(PhysicsWorld), "solver step", probe);
        WriteBack();
        stepCount++;
        simulating = true;
        try { ContactTracker.Update(); }
        finally { simulating = false; }
    }

    /// <summary>Brings the engine's world up to date with the scene when something structural changed.</summary>
    internal static void SyncIfDirty()
    {
        if (structureDirty) Sync();
    }

    /// <summary>Reads body poses and collider shapes, layers and materials from the scene.</summary>
    internal static void Sync()
    {
        structureDirty = false;
        for (int i = 0; i < bodies.Count; i++) SyncBodyIn(bodies[i]);
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyMass();
    }

    internal static BodyFrame FrameOf(Transform t)
    {
        var m = t.LocalToWorldMatrix;
        return new BodyFrame
        {
            origin = new Vector2(m.M41, m.M42),
            angle = m.M11 == 0f && m.M12 == 0f ? 0f : MathF.Atan2(m.M12, m.M11),
        };
    }

    static bool Moved(Vector2 a, float angleA, Vector2 b, float angleB)
    {
        const float eps = 1e-5f;
        if (MathF.Abs(a.X - b.X) > eps * MathF.Max(1f, MathF.Abs(a.X))) return true;
        if (MathF.Abs(a.Y - b.Y) > eps * MathF.Max(1f, MathF.Abs(a.Y))) return true;
        float d = MathF.IEEERemainder(angleA - angleB, 2f * MathF.PI);
        return MathF.Abs(d) > 1e-6f;
    }

    static void SyncBodyIn(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body == null) return;
        rb.Reconcile();
        var frame = FrameOf(rb.transform);
        if (!Moved(frame.origin, frame.angle, rb.syncedPosition, rb.syncedAngle)) return;
        body.SetTransform(new AVector2(frame.origin.X, frame.origin.Y), frame.angle);
        body.Awake = true;
        rb.syncedPosition = frame.origin;
        rb.syncedAngle = frame.angle;
    }

    static void SyncCollider(Collider2D c)
    {
        if (!c.IsLive)
        {
            DetachFixtures(c);
            return;
        }
        var rb = c.FindBody();
        if (rb != null && rb.body == null)
        {
            // The body is not in the world yet (enabled later this frame); attach then.
            DetachFixtures(c);
            return;
        }
        var objectMap = Affine2.FromMatrix(c.transform.LocalToWorldMatrix);
        Body target;
        Vector2 frameOrigin;
        float frameAngle;
        if (rb != null)
        {
            RemoveOwnBody(c);
            target = rb.body!;
            frameOrigin = rb.syncedPosition;
            frameAngle = rb.syncedAngle;
        }
        else
        {
            frameOrigin = new Vector2(objectMap.tx, objectMap.ty);
            frameAngle = objectMap.a == 0f && objectMap.b == 0f ? 0f : MathF.Atan2(objectMap.b, objectMap.a);
            if (c.ownBody != null && c.ownBody.World != World)
            {
                // Kept from a world that has since been cleared.
                c.ownBody = null;
                c.host = null;
                c.fixtures.Clear();
                c.geometryDirty = true;
            }
            if (c.ownBody == null)
            {
                // As the world's own CreateBody does, with the body made in advance where there is one.
                var own = c.spareBody ?? new Body();
                c.spareBody = null;
                own.Position = new AVector2(frameOrigin.X, frameOrigin.Y);
                own.Rotation = frameAngle;
                own.BodyType = BodyType.Static;
                World.Add(own);
                c.ownBody = own;
            }
            else
            {
                if (!c.ownBody.Enabled) c.ownBody.Enabled = true;
                var p = c.ownBody.Position;
                if (Moved(frameOrigin, frameAngle, new Vector2(p.X, p.Y), c.ownBody.Rotation))
                    c.ownBody.SetTransform(new AVector2(frameOrigin.X, frameOrigin.Y), frameAngle);
            }
            target = c.ownBody;
        }

        var map = objectMap.RelativeTo(frameOrigin, frameAngle);
        bool newHost = !ReferenceEquals(target, c.host);
        if (newHost)
        {
            DetachFixtures(c);
            c.host = target;
            c.attached = rb;
        }
        if (newHost || c.geometryDirty || c.GeometryFieldsChanged() || !map.NearlyEquals(c.appliedMap))
        {
            bool edited = !newHost && c.fixtures.Count > 0 && c.UpdateShapes(map);
            if (!edited && newHost && AddPreparedFixtures(c, target, rb, map)) edited = true;
            if (!edited) RebuildFixtures(c, target, map);
            c.appliedMap = map;
            c.StoreGeometryFields();
            c.geometryDirty = false;
            // The broad phase keeps boxes per fixture: refresh them for the edited shapes now,
            // so queries before the next step see the new geometry.
            target.SetTransform(target.Position, target.Rotation);
            if (target.BodyType != BodyType.Static) target.Awake = true;
            if (rb != null) rb.massDirty = true;
        }
        ApplyFilter(c);
    }

    /// <summary>
    /// Makes a pooled copy's fixtures while it waits inactive, in the frame of the body it will join
    /// (its own static one, or its rigid body's): built then, they only need adding at the first enable.
    /// </summary>
    internal static void PrepareFixtures(Collider2D c, Rigidbody2D? rb) => PrepareFixtures(c, rb, reservedChain: false);

    /// <summary>
    /// Makes a chain's fixture ahead with the vertex count reserved for it, before its points are
    /// known (a terrain chunk made switched off at load): the points drawn before its first enable
    /// are written into it in place as it joins, so that enable only adds it.
    /// </summary>
    internal static void PrepareReservedChain(EdgeCollider2D c)
    {
        var rb = c.FindBody();
        // Without a rigid body it joins as its own static body: made now too, as a pooled copy's is.
        if (rb == null && c.ownBody == null && !c.IsLive) c.spareBody ??= new Body();
        PrepareFixtures(c, rb, reservedChain: true);
    }

    static void PrepareFixtures(Collider2D c, Rigidbody2D? rb, bool reservedChain)
    {
        if (c.preparedFixtures.Count > 0) return;
        var objectMap = Affine2.FromMatrix(c.transform.LocalToWorldMatrix);
        Vector2 origin;
        float angle;
        if (rb != null)
        {
            var frame = FrameOf(rb.transform);
            origin = frame.origin;
            angle = frame.angle;
        }
        else
        {
            origin = new Vector2(objectMap.tx, objectMap.ty);
            angle = objectMap.a == 0f && objectMap.b == 0f ? 0f : MathF.Atan2(objectMap.b, objectMap.a);
        }
        var map = objectMap.RelativeTo(origin, angle);
        shapeScratch.Clear();
        if (reservedChain) ((EdgeCollider2D)c).CreateReservedChain(map, shapeScratch);
        else c.CreateShapes(map, shapeScratch);
        if (shapeScratch.Count == 0) return;
        var list = c.preparedFixtures;
        for (int i = 0; i < shapeScratch.Count; i++) list.Add(new Fixture(shapeScratch[i]) { Tag = c });
        shapeScratch.Clear();
        c.preparedMap = map;
        c.preparedFor = rb;
        c.preparedStale = reservedChain;
        c.StoreGeometryFields();
    }

    /// <summary>Adds the fixtures made with the copy, when they still fit the collider's body and shape.</summary>
    static bool AddPreparedFixtures(Collider2D c, Body host, Rigidbody2D? rb, in Affine2 map)
    {
        var prepared = c.preparedFixtures;
        if (prepared.Count == 0) return false;
        bool fits = ReferenceEquals(c.preparedFor, rb) && !c.GeometryFieldsChanged();
        c.preparedFor = null;
        if (!fits)
        {
            prepared.Clear();
            c.preparedStale = false;
            return false;
        }
        // The lists trade places: nothing is copied or grown.
        var spare = c.fixtures;
        spare.Clear();
        c.fixtures = prepared;
        c.preparedFixtures = spare;
        for (int i = 0; i < prepared.Count; i++) host.Add(prepared[i]);
        c.appliedLayer = -1;
        c.appliedFriction = float.NaN;
        c.appliedBounciness = float.NaN;
        c.appliedTrigger = !c.isTrigger;
        // Moved or redrawn since it was made: the shapes follow in place, as an edit would.
        bool stale = c.preparedStale;
        c.preparedStale = false;
        if ((stale || !map.NearlyEquals(c.preparedMap)) && !c.UpdateShapes(map)) RebuildFixtures(c, host, map);
        return true;
    }

    static void RebuildFixtures(Collider2D c, Body host, in Affine2 map)
    {
        for (int i = 0; i < c.fixtures.Count; i++) host.Remove(c.fixtures[i]);
        c.fixtures.Clear();
        shapeScratch.Clear();
        c.CreateShapes(map, shapeScratch);
        for (int i = 0; i < shapeScratch.Count; i++)
        {
            var f = host.CreateFixture(shapeScratch[i]);
            f.Tag = c;
            c.fixtures.Add(f);
        }
        shapeScratch.Clear();
        c.appliedLayer = -1;
        c.appliedFriction = float.NaN;
        c.appliedBounciness = float.NaN;
        c.appliedTrigger = !c.isTrigger;
    }

    static void ApplyFilter(Collider2D c)
    {
        int layer = c.gameObject.layer;
        if ((uint)layer > 31) layer = 0;
        if (layer != c.appliedLayer)
        {
            var s = Settings;
            var category = (Category)(int)(1u << layer);
            var collides = (Category)(int)s.collisionMasks[layer];
            for (int i = 0; i < c.fixtures.Count; i++)
            {
                c.fixtures[i].CollisionCategories = category;
                c.fixtures[i].CollidesWith = collides;
            }
            c.appliedLayer = layer;
        }
        if (c.isTrigger != c.appliedTrigger)
        {
            for (int i = 0; i < c.fixtures.Count; i++) c.fixtures[i].IsSensor = c.isTrigger;
            c.appliedTrigger = c.isTrigger;
        }
        float friction = c.sharedMaterial?.friction ?? 0.4f;
        float bounciness = c.sharedMaterial?.bounciness ?? 0f;
        if (friction != c.appliedFriction || bounciness != c.appliedBounciness)
        {
            for (int i = 0; i < c.fixtures.Count; i++)
            {
                c.fixtures[i].Friction = friction;
                c.fixtures[i].Restitution = bounciness;
            }
            c.appliedFriction = friction;
            c.appliedBounciness = bounciness;
        }
    }

    internal static void RefreshFilters()
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].appliedLayer = -1;
        structureDirty = true;
    }

    static void ApplyGravity()
    {
        var g = Physics2D.gravity;
        if (g == Vector2.Zero) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body;
            if (body == null || rb.AppliedType != RigidbodyType2D.Dynamic || !body.Enabled || !body.Awake) continue;
            float scale = rb.gravityScale;
            if (scale == 0f) continue;
            var f = new AVector2(g.X * scale * body.Mass, g.Y * scale * body.Mass);
            body.ApplyForce(ref f);
        }
    }

    // Area-force query state, in fields so the query callback is one cached delegate.
    static readonly QueryReportFixtureDelegate areaCallback = OnAreaCandidate;
    static readonly List<Body> areaBodies = new(8);
    static Collider2D? areaSelf;
    static Fixture? areaFixture;
    static int areaChild;
    static AABB areaBox;

    static void ApplyAreaForces()
    {
        var w = world!;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.useAreaForce || !c.appliedTrigger || c.fixtures.Count == 0 || c.host == null || !c.host.Enabled) continue;
            var dir = c.areaForceDirection;
            float len = dir.Length();
            if (!(len > 0f) || c.areaForceMagnitude == 0f || float.IsNaN(c.areaForceMagnitude)) continue;
            areaSelf = c;
            areaBodies.Clear();
            for (int f = 0; f < c.fixtures.Count; f++)
            {
                areaFixture = c.fixtures[f];
                for (int child = 0; child < areaFixture.ProxyCount; child++)
                {
                    areaChild = child;
                    BoxOf(areaFixture, child, out areaBox);
                    w.QueryAABB(areaCallback, ref areaBox);
                }
            }
            var force = new AVector2(dir.X / len * c.areaForceMagnitude, dir.Y / len * c.areaForceMagnitude);
            for (int b = 0; b < areaBodies.Count; b++)
            {
                areaBodies[b].ApplyForce(ref force);
                areaBodies[b].Awake = true;
            }
            areaBodies.Clear();
        }
        areaSelf = null;
        areaFixture = null;
    }

    static bool OnAreaCandidate(Fixture other)
    {
        var self = areaSelf!;
        var body = other.Body;
        if (body.BodyType != BodyType.Dynamic || !body.Enabled || other.IsSensor) return true;
        if (ReferenceEquals(body, areaFixture!.Body) || Holds(areaBodies, body)) return true;
        var o = ColliderOf(other);
        if (o == null || o.attached == null || !self.areaForceMask.Contains(o.appliedLayer)) return true;
        areaFixture.Body.GetTransform(out ATransform xfSelf);
        body.GetTransform(out ATransform xfOther);
        for (int child = 0; child < other.ProxyCount; child++)
        {
            BoxOf(other, child, out AABB box);
            if (!AABB.TestOverlap(ref box, ref areaBox)) continue;
            if (ShapeOverlap.Test(areaFixture.Shape, areaChild, other.Shape, child, ref xfSelf, ref xfOther))
            {
                areaBodies.Add(body);
                break;
            }
        }
        return true;
    }

    /// <summary>
    /// By reference, as bodies are told apart: a list's own search made the runtime's default
    /// comparer for bodies at its first use, mid-step (88 B when a band first held two bodies).
    /// </summary>
    static bool Holds(List<Body> list, Body body)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], body)) return true;
        return false;
    }

    static void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body;
            if (body == null || rb.AppliedType == RigidbodyType2D.Static || !body.Enabled) continue;
            var p = body.Position;
            var pos = new Vector2(p.X, p.Y);
            float angle = body.Rotation;
            if (!Moved(pos, angle, rb.syncedPosition, rb.syncedAngle)) continue;
            var t = rb.transform;
            var old = t.Position;
            if (pos != rb.syncedPosition) t.Position = new Vector3(pos.X, pos.Y, old.Z);
            float turn = angle - rb.syncedAngle;
            if (MathF.Abs(MathF.IEEERemainder(turn, 2f * MathF.PI)) > 1e-7f)
                t.Rotation = Quaternion.Concatenate(t.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn));
            var frame = FrameOf(t);
            rb.syncedPosition = frame.origin;
            rb.syncedAngle = frame.angle;
        }
    }

    /// <summary>
    /// A fixture child's box at its body's current pose. The fixtures' own cached boxes lag behind
    /// kinematic motion, so every test here computes the box fresh.
    /// </summary>
    internal static void BoxOf(Fixture f, int child, out AABB box)
    {
        f.Body.GetTransform(out ATransform xf);
        f.Shape.ComputeAABB(out box, ref xf, child);
    }

    /// <summary>The collider a fixture belongs to, when it is still live.</summary>
    internal static Collider2D? ColliderOf(Fixture f) => f.Tag is Collider2D c && c.registryIndex >= 0 ? c : null;

    /// <summary>The body type a collider acts with: its body's, or static without one.</summary>
    internal static RigidbodyType2D TypeOf(Collider2D c) => c.attached?.AppliedType ?? RigidbodyType2D.Static;
}
