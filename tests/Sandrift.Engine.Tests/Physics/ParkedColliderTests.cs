using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

/// <summary>
/// A static collider switched off and on again, as pooled items and course pieces are all through a
/// ride: it keeps its body and shapes while off, so coming back rebuilds (and allocates) nothing, yet
/// while off it meets nothing.
/// </summary>
public class ParkedColliderTests : PhysicsFixture
{
    static bool HitAt(float x) => Physics2D.Raycast(new Vector2(x, 5f), -Vector2.UnitY, 10f, Physics2D.AllLayers);

    [Fact]
    public void A_static_collider_switched_off_meets_nothing_and_comes_back_without_rebuilding_or_allocating()
    {
        var go = Object("Crate", new Vector2(0f, 0f));
        var box = Box(go, new Vector2(2f, 2f));
        var polygon = Object("Rock", new Vector2(6f, 0f)).AddComponent<PolygonCollider2D>();
        polygon.points = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1.2f, 0), new Vector2(1, 1), new Vector2(0, 1.5f), new Vector2(-1, 1), new Vector2(-1.2f, 0.5f), new Vector2(-1.3f, 0f), new Vector2(-1.2f, -0.5f) };
        Steps(1);
        Assert.True(HitAt(0f));
        Assert.True(HitAt(6f));
        var fixture = box.fixtures[0];

        for (int round = 0; round < 3; round++)
        {
            go.SetActive(false);
            polygon.gameObject.SetActive(false);
            Assert.False(HitAt(0f));
            Assert.False(HitAt(6f));
            Assert.False(box.OverlapPoint(Vector2.Zero));
            Assert.Equal(Vector3.Zero, box.bounds.extents);
            go.SetActive(true);
            polygon.gameObject.SetActive(true);
            // Moved while it was off: it is found where it now stands.
            go.transform.Position = new Vector3(round + 1, 0f, 0f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool hit = HitAt(round + 1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(hit);
            Assert.True(HitAt(6f));
            Assert.Equal(0L, bytes);
            Assert.Same(fixture, box.fixtures[0]);
            Assert.True(box.OverlapPoint(new Vector2(round + 1, 0f)));
        }
    }

    [Fact]
    public void A_collider_destroyed_while_off_or_on_leaves_no_body_behind_and_a_cleared_world_starts_afresh()
    {
        var off = Box(Object("Off", new Vector2(0f, 0f)), Vector2.One);
        var on = Box(Object("On", new Vector2(4f, 0f)), Vector2.One);
        Steps(1);
        int bodies = PhysicsWorld.World.BodyList.Count;
        off.gameObject.SetActive(false);
        Assert.Equal(bodies, PhysicsWorld.World.BodyList.Count); // kept, disabled
        EngineObject.DestroyImmediate(off.gameObject);
        EngineObject.DestroyImmediate(on.gameObject);
        Assert.Equal(bodies - 2, PhysicsWorld.World.BodyList.Count);

        // Kept across a cleared world, a body would belong to the old one: the collider makes a new one.
        var kept = Box(Object("Kept", new Vector2(0f, 0f)), Vector2.One);
        Steps(1);
        kept.gameObject.SetActive(false);
        PhysicsWorld.Reset();
        kept.gameObject.SetActive(true);
        Assert.True(HitAt(0f));
        Assert.Same(PhysicsWorld.World, kept.ownBody!.World);
    }
}

/// <summary>
/// A rigid body switched off with its object and on again, as pooled shards, crates and whirlwinds
/// are: it keeps its engine body and its colliders' fixtures while off, so coming back builds (and
/// allocates) nothing, while off it meets nothing, and what was set on it while off still holds.
/// </summary>
public class ParkedBodyTests : PhysicsFixture
{
    static bool HitAt(float x) => Physics2D.Raycast(new Vector2(x, 5f), -Vector2.UnitY, 10f, Physics2D.AllLayers);

    [Fact]
    public void A_dynamic_body_switched_off_with_its_object_meets_nothing_and_comes_back_without_rebuilding_or_allocating()
    {
        var shard = Object("Shard", new Vector2(0f, 0f));
        var box = Box(shard, Vector2.One);
        var rb = Body(shard, RigidbodyType2D.Dynamic);
        rb.gravityScale = 0f;
        Steps(2);
        var fixture = box.fixtures[0];
        int bodies = PhysicsWorld.World.BodyList.Count;

        for (int round = 1; round <= 3; round++)
        {
            shard.SetActive(false);
            Assert.False(HitAt(shard.transform.Position.X));
            Assert.Equal(bodies, PhysicsWorld.World.BodyList.Count); // kept, disabled
            // Put back where the pool lends it out next, and pushed before it shows.
            shard.transform.Position = new Vector3(10f * round, 0f, 0f);
            rb.velocity = new Vector2(0f, 2f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            shard.SetActive(true);
            Steps(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(HitAt(10f * round));
            Assert.Same(fixture, box.fixtures[0]);
            Assert.Equal(2f, rb.velocity.Y, 3);
            Assert.True(rb.position.Y > 0f, "moves with the velocity given while it was off");
            Assert.Equal(0L, bytes);
        }

        // Destroyed while off, it leaves no body behind.
        shard.SetActive(false);
        EngineObject.DestroyImmediate(shard);
        Assert.Equal(bodies - 1, PhysicsWorld.World.BodyList.Count);
    }

    [Fact]
    public void A_body_that_fell_asleep_before_it_was_put_back_wakes_when_it_comes_back()
    {
        Object("Ground", Vector2.Zero).AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-50f, 0f), new Vector2(50f, 0f) };
        var crate = Object("Crate", new Vector2(0f, 0.5f));
        Box(crate, Vector2.One);
        var rb = Body(crate, RigidbodyType2D.Dynamic);
        for (int i = 0; i < 400 && rb.IsAwake(); i++) Steps(1);
        Assert.False(rb.IsAwake());

        crate.SetActive(false);
        crate.transform.Position = new Vector3(20f, 6f, 0f);
        crate.SetActive(true);
        Steps(20);
        Assert.True(crate.transform.Position.Y < 5f, $"falls from where it was lent out (y {crate.transform.Position.Y})");
    }

    [Fact]
    public void A_collider_destroyed_while_its_body_is_parked_does_not_come_back_with_it_and_a_cleared_world_starts_afresh()
    {
        var crate = Object("Crate", Vector2.Zero);
        var box = Box(crate, Vector2.One);
        var lid = Object("Lid", new Vector2(3f, 0f), parent: crate.transform);
        Box(lid, Vector2.One);
        var rb = Body(crate, RigidbodyType2D.Dynamic);
        rb.gravityScale = 0f;
        Steps(1);
        Assert.True(HitAt(3f));

        crate.SetActive(false);
        EngineObject.DestroyImmediate(lid);
        crate.SetActive(true);
        Steps(1);
        Assert.True(HitAt(0f));
        Assert.False(HitAt(3f));
        Assert.Single(rb.body!.FixtureList);

        // Parked across a cleared world, the body would belong to the old one: a new one is made.
        crate.SetActive(false);
        PhysicsWorld.Reset();
        crate.SetActive(true);
        Steps(1);
        Assert.True(HitAt(0f));
        Assert.Same(PhysicsWorld.World, rb.body!.World);
        Assert.Same(rb.body, box.fixtures[0].Body);
    }
}

/// <summary>The broad phase is grown when the world is made, not when a ride's items stream in.</summary>
public class BroadPhaseCapacityTests : PhysicsFixture
{
    [Fact]
    public void Two_thousand_proxies_and_a_crowd_of_pairs_fit_without_the_broad_phase_growing()
    {
        var broadPhase = PhysicsWorld.World.ContactManager.BroadPhase;
        var ids = new int[2000];
        var boxes = new nkast.Aether.Physics2D.Collision.AABB[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            float x = i < 64 ? 0f : i * 3f;
            boxes[i] = new nkast.Aether.Physics2D.Collision.AABB(new nkast.Aether.Physics2D.Common.Vector2(x, 0f), new nkast.Aether.Physics2D.Common.Vector2(x + 1f, 1f));
        }
        nkast.Aether.Physics2D.Collision.BroadphaseDelegate none = (a, b) => { };
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ids.Length; i++) ids[i] = broadPhase.AddProxy(ref boxes[i]);
        broadPhase.UpdatePairs(none);
        for (int i = 0; i < ids.Length; i++) broadPhase.RemoveProxy(ids[i]);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>Trigger pairs with a dynamic body come from the wrapper's own overlap pass, as those with a kinematic one do.</summary>
public class DynamicTriggerPassTests : PhysicsFixture
{
    [Fact]
    public void A_dynamic_box_drifting_through_a_static_trigger_is_in_it_every_step_without_allocating_and_leaves_it()
    {
        ContactLog.journal.Clear();
        var zone = Object("Zone", new Vector2(10f, 0f));
        Box(zone, new Vector2(20f, 4f), trigger: true);
        zone.AddComponent<ContactLog>();
        var crate = Object("Crate", new Vector2(0.5f, 0f));
        Box(crate, Vector2.One);
        var rb = Body(crate, RigidbodyType2D.Dynamic);
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(10f, 0f); // awake all the way: the engine tests only awake pairs
        Steps(10);
        Assert.Contains("Zone:TriggerEnter:Crate", ContactLog.journal);
        // The journal writes a line a callback; a counter does not.
        EngineObject.DestroyImmediate(zone.GetComponent<ContactLog>());
        var stays = zone.AddComponent<StayCounter>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(40);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(40, stays.count);
        zone.AddComponent<ContactLog>();
        ContactLog.journal.Clear();
        Steps(60);
        Assert.Contains("Zone:TriggerExit:Crate", ContactLog.journal);
    }
}

public class StayCounter : ScriptBehaviour
{
    public int count;
    protected internal override void OnTriggerStay2D(Collider2D other) => count++;
}
