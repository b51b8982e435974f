using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace Sandrift.Engine.Physics;

/// <summary>
/// The set of touching collider pairs, rebuilt after every step, and the enter / stay / exit
/// callbacks raised from its difference with the step before. Pairs come from the engine's own
/// contacts (pairs with a dynamic body) and from an overlap pass over trigger pairs where one side
/// is kinematic and the other static or kinematic, which the engine never reports. A pair the
/// engine dropped only because its contact was rebuilt (a body type switch, a reshaped collider)
/// is kept while the shapes still overlap, so such changes raise nothing.
/// </summary>
internal static class ContactTracker
{
    enum Phase { Enter, Stay, Exit }

    static List<ContactPair> current = new(64), previous = new(64);
    static Dictionary<long, int> currentIndex = new(64), previousIndex = new(64);
    static readonly List<Vector2> points = new(64);
    static readonly Collision2D collisionA = new(), collisionB = new();

    // Relative velocity at each touching contact as the step found it, before the solver resolved it:
    // an impact's speed, not the rest that follows it. Filled by the engine's pre-solve stage.
    static readonly Dictionary<Contact, Vector2> preSolveVelocity = new(64);
    internal static readonly PreSolveDelegate preSolve = OnPreSolve;
    // Trigger pairs are found by the overlap pass below, never by the engine: its own overlap test
    // for a sensor contact builds two distance proxies every step, for every pair that touches.
    internal static readonly CollisionFilterDelegate contactFilter = (a, b) => !a.IsSensor && !b.IsSensor;

    // Overlap-pass query state (kept in fields so the query callback is one cached delegate).
    static readonly QueryReportFixtureDelegate overlapCallback = OnOverlapCandidate;
    static Collider2D? querySelf;
    static Fixture? queryFixture;
    static int queryChild;
    static AABB queryBox;
    static RigidbodyType2D querySelfType;

    /// <summary>Pairs touching after the last step (for tests).</summary>
    internal static int Count => current.Count;

    internal static void Reset()
    {
        current.Clear();
        previous.Clear();
        currentIndex.Clear();
        previousIndex.Clear();
        points.Clear();
        preSolveVelocity.Clear();
    }

    /// <summary>Before each step: forget the last step's pre-solve velocities.</summary>
    internal static void BeginStep() => preSolveVelocity.Clear();

    static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        // The continuous-collision pass updates contacts again after the solver; keep the first reading.
        if (preSolveVelocity.ContainsKey(contact)) return;
        int n = contact.Manifold.PointCount;
        if (n <= 0) return;
        contact.GetWorldManifold(out _, out var worldPoints);
        var p = worldPoints[0];
        for (int k = 1; k < n; k++) p += worldPoints[k];
        p /= n;
        var v = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(p) - contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(p);
        // Stored as fixture B's velocity minus fixture A's.
        preSolveVelocity[contact] = new Vector2(v.X, v.Y);
    }

    internal static void Update()
    {
        (previous, current) = (current, previous);
        (previousIndex, currentIndex) = (currentIndex, previousIndex);
        current.Clear();
        currentIndex.Clear();
        points.Clear();
        GatherEngineContacts();
        OverlapPass();
        KeepRebuiltPairs();
        Dispatch();
    }

    static long KeyOf(Collider2D x, Collider2D y)
    {
        int i = x.instanceId, j = y.instanceId;
        return i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
    }

    static int AddPair(Collider2D x, Collider2D y, bool trigger)
    {
        long key = KeyOf(x, y);
        if (currentIndex.TryGetValue(key, out int index)) return index;
        bool xFirst = x.instanceId < y.instanceId;
        var a = xFirst ? x : y;
        var b = xFirst ? y : x;
        index = current.Count;
        current.Add(new ContactPair
        {
            key = key, a = a, b = b, bodyA = a.attached, bodyB = b.attached, trigger = trigger,
            pointStart = points.Count,
        });
        currentIndex[key] = index;
        return index;
    }

    static void GatherEngineContacts()
    {
        var head = PhysicsWorld.World.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            var ca = PhysicsWorld.ColliderOf(fa);
            var cb = PhysicsWorld.ColliderOf(fb);
            if (ca == null || cb == null || ReferenceEquals(ca, cb)) continue;
            bool trigger = fa.IsSensor || fb.IsSensor;
            int index = AddPair(ca, cb, trigger);
            if (trigger) continue;
            var pair = current[index];
            int n = c.Manifold.PointCount;
            if (n <= 0) continue;
            c.GetWorldManifold(out AVector2 normal, out var worldPoints);
            // The engine's normal points from fixture A to fixture B; store it from a to b.
            var nrm = new Vector2(normal.X, normal.Y);
            if (!ReferenceEquals(ca, pair.a)) nrm = -nrm;
            // A collider made of several fixtures adds its points to the same pair: keep them together.
            if (pair.pointCount == 0) pair.pointStart = points.Count;
            else if (pair.pointStart + pair.pointCount != points.Count) continue;
            for (int k = 0; k < n && pair.pointCount < Collision2D.MaxContacts; k++)
            {
                points.Add(new Vector2(worldPoints[k].X, worldPoints[k].Y));
                pair.pointCount++;
            }
            if (pair.normal == Vector2.Zero) pair.normal = nrm;
            if (!pair.hasImpactVelocity && preSolveVelocity.TryGetValue(c, out var v))
            {
                pair.impactVelocity = ReferenceEquals(ca, pair.a) ? v : -v;
                pair.hasImpactVelocity = true;
            }
            current[index] = pair;
        }
    }

    // ---- own overlap pass for every trigger pair ----

    static void OverlapPass()
    {
        var world = PhysicsWorld.World;
        var list = PhysicsWorld.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.appliedTrigger || s.fixtures.Count == 0 || s.host == null || !s.host.Enabled) continue;
            var type = PhysicsWorld.TypeOf(s);
            querySelf = s;
            querySelfType = type;
            for (int f = 0; f < s.fixtures.Count; f++)
            {
                var fx = s.fixtures[f];
                queryFixture = fx;
                for (int child = 0; child < fx.ProxyCount; child++)
                {
                    queryChild = child;
                    PhysicsWorld.BoxOf(fx, child, out queryBox);
                    world.QueryAABB(overlapCallback, ref queryBox);
                }
            }
        }
        querySelf = null;
        queryFixture = null;
    }

    static bool OnOverlapCandidate(Fixture other)
    {
        var self = querySelf!;
        var selfFixture = queryFixture!;
        if (ReferenceEquals(other.Body, selfFixture.Body)) return true;
        var o = PhysicsWorld.ColliderOf(other);
        if (o == null || ReferenceEquals(o, self)) return true;
        var otherType = PhysicsWorld.TypeOf(o);
        if (querySelfType == RigidbodyType2D.Static && otherType == RigidbodyType2D.Static) return true;
        if (!PhysicsWorld.Settings.Collides(self.appliedLayer, o.appliedLayer)) return true;
        if (currentIndex.ContainsKey(KeyOf(self, o))) return true;
        self.host!.GetTransform(out ATransform xfSelf);
        other.Body.GetTransform(out ATransform xfOther);
        for (int child = 0; child < other.ProxyCount; child++)
        {
            PhysicsWorld.BoxOf(other, child, out AABB box);
            if (!AABB.TestOverlap(ref box, ref queryBox)) continue;
            if (ShapeOverlap.Test(selfFixture.Shape, queryChild, other.Shape, child, ref xfSelf, ref xfOther))
            {
                AddPair(self, o, trigger: true);
                break;
            }
        }
        return true;
    }

    // ---- pairs the engine lost for structural reasons ----

    static void KeepRebuiltPairs()
    {
        for (int i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (currentIndex.ContainsKey(p.key)) continue;
            if (!Eligible(p.a, p.b, p.trigger) || !Overlapping(p.a, p.b)) continue;
            AddPair(p.a, p.b, p.trigger);
        }
    }

    static bool Eligible(Collider2D a, Collider2D b, bool trigger)
    {
        if (a.registryIndex < 0 || b.registryIndex < 0 || !a.IsLive || !b.IsLive) return false;
        if (a.fixtures.Count == 0 || b.fixtures.Count == 0 || a.host == null || b.host == null) return false;
        if (ReferenceEquals(a.host, b.host) || !a.host.Enabled || !b.host.Enabled) return false;
        if ((a.isTrigger || b.isTrigger) != trigger) return false;
        if (!PhysicsWorld.Settings.Collides(a.appliedLayer, b.appliedLayer)) return false;
        var ta = PhysicsWorld.TypeOf(a);
        var tb = PhysicsWorld.TypeOf(b);
        if (ta == RigidbodyType2D.Dynamic || tb == RigidbodyType2D.Dynamic) return true;
        return trigger && (ta != RigidbodyType2D.Static || tb != RigidbodyType2D.Static);
    }

    /// <summary>True when some shape of one collider overlaps some shape of the other.</summary>
    internal static bool Overlapping(Collider2D a, Collider2D b)
    {
        a.host!.GetTransform(out ATransform xfA);
        b.host!.GetTransform(out ATransform xfB);
        for (int i = 0; i < a.fixtures.Count; i++)
        {
            var fa = a.fixtures[i];
            for (int ca = 0; ca < fa.ProxyCount; ca++)
            {
                PhysicsWorld.BoxOf(fa, ca, out AABB boxA);
                for (int j = 0; j < b.fixtures.Count; j++)
                {
                    var fb = b.fixtures[j];
                    for (int cb = 0; cb < fb.ProxyCount; cb++)
                    {
                        PhysicsWorld.BoxOf(fb, cb, out AABB boxB);
                        if (!AABB.TestOverlap(ref boxA, ref boxB)) continue;
                        if (ShapeOverlap.Test(fa.Shape, ca, fb.Shape, cb, ref xfA, ref xfB)) return true;
                    }
                }
            }
        }
        return false;
    }

    // ---- callbacks ----

    static void Dispatch()
    {
        // Callbacks may add, remove or reshape colliders; the pair lists stay untouched until the next step.
        for (int i = 0; i < current.Count; i++)
        {
            var p = current[i];
            bool had = previousIndex.TryGetValue(p.key, out int j) && previous[j].trigger == p.trigger;
            Deliver(p, had ? Phase.Stay : Phase.Enter, withPoints: true);
        }
        for (int j = 0; j < previous.Count; j++)
        {
            var p = previous[j];
            if (currentIndex.TryGetValue(p.key, out int i) && current[i].trigger == p.trigger) continue;
            Deliver(p, Phase.Exit, withPoints: false);
        }
    }

    static void Deliver(in ContactPair p, Phase phase, bool withPoints)
    {
        if (p.trigger)
        {
            DeliverTrigger(p.a, p.bodyA, p.b, phase);
            DeliverTrigger(p.b, p.bodyB, p.a, phase);
            return;
        }
        Fill(collisionA, p, sideA: true, withPoints);
        Fill(collisionB, p, sideA: false, withPoints);
        DeliverCollision(p.a, p.bodyA, collisionA, phase);
        DeliverCollision(p.b, p.bodyB, collisionB, phase);
    }

    static void Fill(Collision2D col, in ContactPair p, bool sideA, bool withPoints)
    {
        var self = sideA ? p.a : p.b;
        var other = sideA ? p.b : p.a;
        col.collider = other;
        col.otherCollider = self;
        col.rigidbody = sideA ? p.bodyB : p.bodyA;
        col.otherRigidbody = sideA ? p.bodyA : p.bodyB;
        if (withPoints && p.hasImpactVelocity)
        {
            // Stored as b's velocity minus a's at the contact.
            col.relativeVelocity = sideA ? p.impactVelocity : -p.impactVelocity;
        }
        else
        {
            // Pairs the solver never saw (kept across a rebuild) and exits: the bodies' velocities now.
            var vOther = col.rigidbody is { } ro && ro ? ro.velocity : Vector2.Zero;
            var vSelf = col.otherRigidbody is { } rs && rs ? rs.velocity : Vector2.Zero;
            col.relativeVelocity = vOther - vSelf;
        }
        // The stored normal points from a to b; each side sees it pointing from the other towards itself.
        var normal = sideA ? -p.normal : p.normal;
        int n = withPoints ? Math.Min(p.pointCount, Collision2D.MaxContacts) : 0;
        for (int k = 0; k < n; k++)
            col.contacts[k] = new ContactPoint2D { point = points[p.pointStart + k], normal = normal };
        col.contactCount = n;
    }

    static void DeliverTrigger(Collider2D self, Rigidbody2D? body, Collider2D other, Phase phase)
    {
        var go = self.gameObject;
        DeliverTriggerTo(go, other, phase);
        if (body is { } b && !ReferenceEquals(b.gameObject, go)) DeliverTriggerTo(b.gameObject, other, phase);
    }

    static void DeliverCollision(Collider2D self, Rigidbody2D? body, Collision2D collision, Phase phase)
    {
        var go = self.gameObject;
        DeliverCollisionTo(go, collision, phase);
        if (body is { } b && !ReferenceEquals(b.gameObject, go)) DeliverCollisionTo(b.gameObject, collision, phase);
    }

    static readonly string[] TriggerPhaseNames = { "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D" };
    static readonly string[] CollisionPhaseNames = { "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D" };

    static void DeliverTriggerTo(GameObject go, Collider2D other, Phase phase)
    {
        if (go.destroyed || !go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ScriptBehaviour s || s.destroyed) continue;
            long probe = AllocationProbe.Begin();
            try
            {
                switch (phase)
                {
                    case Phase.Enter: s.OnTriggerEnter2D(other); break;
                    case Phase.Stay: s.OnTriggerStay2D(other); break;
                    default: s.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"[{s.GetType().Name}] OnTrigger{phase}2D failed: {e}", s);
            }
            AllocationProbe.End(s.GetType(), TriggerPhaseNames[(int)phase], probe);
        }
    }

    static void DeliverCollisionTo(GameObject go, Collision2D collision, Phase phase)
    {
        if (go.destroyed || !go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ScriptBehaviour s || s.destroyed) continue;
            long probe = AllocationProbe.Begin();
            try
            {
                switch (phase)
                {
                    case Phase.Enter: s.OnCollisionEnter2D(collision); break;
                    case Phase.Stay: s.OnCollisionStay2D(collision); break;
                    default: s.OnCollisionExit2D(collision); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"[{s.GetType().Name}] OnCollision{phase}2D failed: {e}", s);
            }
            AllocationProbe.End(s.GetType(), CollisionPhaseNames[(int)phase], probe);
        }
    }
}
