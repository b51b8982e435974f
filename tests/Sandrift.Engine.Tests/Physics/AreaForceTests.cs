using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

public class AreaForceTests : PhysicsFixture
{
    // An L-shaped trigger: two convex pieces, both under the body's box at the corner.
    static PolygonCollider2D Tunnel(Vector2 direction, float magnitude, int mask = -1)
    {
        var go = Object("Tunnel", Vector2.Zero);
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.isTrigger = true;
        poly.SetPath(0, new[] { new Vector2(0f, 0f), new Vector2(4f, 0f), new Vector2(4f, 1f), new Vector2(1f, 1f), new Vector2(1f, 4f), new Vector2(0f, 4f) });
        poly.useAreaForce = true;
        poly.areaForceDirection = direction;
        poly.areaForceMagnitude = magnitude;
        poly.areaForceMask = mask;
        return poly;
    }

    static Rigidbody2D Crate(Vector2 at, RigidbodyType2D type, int layer = 0)
    {
        var go = Object("Crate", at, layer);
        Box(go, new Vector2(0.6f, 0.6f));
        var rb = Body(go, type);
        rb.gravityScale = 0f;
        rb.mass = 2f;
        return rb;
    }

    [Theory]
    // body type, layer, mask, expected x velocity after one step (F / m × dt, once)
    [InlineData(RigidbodyType2D.Dynamic, 0, -1, 10f * 0.02f / 2f)]
    [InlineData(RigidbodyType2D.Dynamic, 8, 1, 0f)]
    [InlineData(RigidbodyType2D.Kinematic, 0, -1, 0f)]
    public void One_force_a_step_on_each_dynamic_body_inside_however_many_pieces_it_overlaps(RigidbodyType2D type, int layer, int mask, float expected)
    {
        var tunnel = Tunnel(new Vector2(3f, 0f), 10f, mask);
        Assert.Equal(2, tunnel.PieceCount);
        var crate = Crate(new Vector2(0.9f, 0.9f), type, layer);
        host.Run(1);
        Assert.Equal(expected, crate.velocity.X, 4);
        Assert.Equal(0f, crate.velocity.Y, 4);
    }

    [Fact]
    public void A_body_outside_or_a_tunnel_switched_off_is_not_pushed()
    {
        var tunnel = Tunnel(Vector2.UnitX, 10f);
        var outside = Crate(new Vector2(3f, 3f), RigidbodyType2D.Dynamic);
        var inside = Crate(new Vector2(0.5f, 2f), RigidbodyType2D.Dynamic);
        host.Run(1);
        Assert.Equal(0f, outside.velocity.X, 5);
        Assert.True(inside.velocity.X > 0f);
        tunnel.useAreaForce = false;
        float v = inside.velocity.X;
        host.Run(1);
        Assert.Equal(v, inside.velocity.X, 5);
    }

    [Fact]
    public void A_tunnel_first_holding_two_bodies_allocates_nothing()
    {
        // It tells the bodies it has pushed apart by reference: a list search made the runtime's
        // comparer for bodies at the first band to hold two (88 B mid-step, once a process).
        var tunnel = Tunnel(Vector2.UnitX, 10f);
        tunnel.useAreaForce = false;
        var a = Crate(new Vector2(0.5f, 2f), RigidbodyType2D.Dynamic);
        var b = Crate(new Vector2(2.5f, 0.5f), RigidbodyType2D.Dynamic);
        host.Run(1);

        var perFrame = FrameAllocations.PerFrame(() => { tunnel.useAreaForce = true; host.Step(); }, 3);

        Assert.All(perFrame, bytes => Assert.Equal(0, bytes));
        Assert.True(a.velocity.X > 0f && b.velocity.X > 0f);
    }
}
