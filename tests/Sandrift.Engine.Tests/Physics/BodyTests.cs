/*
 * Checks how a Rigidbody2D keeps and applies velocity, mass, forces, gravity, rotation and
 * transform changes. Each test takes a unit box from FreeBox, changes it, advances the world with
 * Steps and compares against values worked out by hand. A step lasts 0.02 s, so the expected
 * distances and speeds follow from the number of steps. Gravity is off on a fresh box, which
 * leaves the test's own changes as the cause of its motion.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

public class BodyTests : PhysicsFixture
{
    Rigidbody2D FreeBox(RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var go = Object("Box", Vector2.Zero);
        Box(go, Vector2.One);
        var rb = Body(go, type);
        rb.gravityScale = 0f;
        return rb;
    }

    /// <summary>
    /// The velocity must survive the switch itself, before any step runs. One step before and one
    /// after then give 3 × 0.02 × 2 = 0.12 in x and 1 × 0.02 × 2 = 0.04 in y.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic)]
    public void Switching_body_type_keeps_the_velocity_and_the_body_keeps_moving_with_it(RigidbodyType2D from, RigidbodyType2D to)
    {
        var rb = FreeBox(from);
        rb.velocity = new Vector2(3f, 1f);
        Steps(1);

        rb.bodyType = to;
        Assert.Equal(new Vector2(3f, 1f), rb.velocity);
        Steps(1);

        Assert.Equal(0.12f, rb.transform.Position.X, 4);
        Assert.Equal(0.04f, rb.transform.Position.Y, 4);
    }

    [Fact]
    public void Mass_stays_as_set_through_fixture_and_type_changes()
    {
        var rb = FreeBox();
        // One more fixture on a child: the engine would count density × area twice.
        var child = Object("Extra", new Vector2(0f, 1f), parent: rb.transform);
        child.AddComponent<CircleCollider2D>().radius = 1f;
        Steps(1);

        // An impulse of 1 N·s on 1 kg gives 1 m/s.
        rb.AddForce(new Vector2(1f, 0f), ForceMode2D.Impulse);
        Assert.Equal(1f, rb.velocity.X, 4);

        // Going to kinematic and back must not recompute the mass from the two shapes; the same
        // impulse has to give 1 m/s again.
        rb.isKinematic = true;
        rb.isKinematic = false;
        rb.velocity = Vector2.Zero;
        rb.AddForce(new Vector2(1f, 0f), ForceMode2D.Impulse);
        Assert.Equal(1f, rb.velocity.X, 4);
        Assert.Equal(1f, rb.mass);

        rb.mass = 4f;
        rb.velocity = Vector2.Zero;
        // 2 N·s on 4 kg gives 0.5 m/s, so the new mass is used by the simulation and not just
        // stored.
        rb.AddForce(new Vector2(2f, 0f), ForceMode2D.Impulse);
        Assert.Equal(0.5f, rb.velocity.X, 4);
    }

    /// <summary>
    /// Ten steps last 0.2 s, so the expected speed is scale × gravity × 0.2: 2 × −25 × 0.2 = −10.
    /// </summary>
    [Theory]
    [InlineData(1f, -25f, -5f)]
    [InlineData(0f, -25f, 0f)]
    [InlineData(2f, -25f, -10f)]
    [InlineData(1f, -10f, -2f)]
    public void Gravity_scale_multiplies_the_writable_world_gravity(float scale, float gravityY, float expectedVy)
    {
        Physics2D.gravity = new Vector2(0f, gravityY);
        var rb = FreeBox();
        rb.gravityScale = scale;
        rb.mass = 3f; // gravity accelerates every mass alike

        Steps(10);

        Assert.Equal(expectedVy, rb.velocity.Y, 3);
    }

    [Fact]
    public void Force_and_torque_act_over_the_step_and_angular_velocity_reads_in_degrees()
    {
        var rb = FreeBox();
        rb.AddForce(new Vector2(50f, 0f));
        Steps(1);
        Assert.Equal(1f, rb.velocity.X, 3); // 50 N on 1 kg for 0.02 s

        rb.angularVelocity = 90f;
        Assert.Equal(90f, rb.angularVelocity, 3);
        // Drag would slow the spin and leave the box short of 90 degrees after the 50 steps, which
        // make up one second.
        rb.angularDrag = 0f;
        Steps(50);
        Assert.Equal(90f, rb.transform.EulerAngles.Z, 0);
        Assert.Equal(90f, rb.rotation, 0);
    }

    /// <summary>
    /// The written position becomes the new starting point and the velocity carries on from it,
    /// adding 1 × 0.02 to x. The z of 3 lies outside the 2D simulation and must come through
    /// unchanged.
    /// </summary>
    [Fact]
    public void Transform_moved_by_the_game_teleports_the_body_and_simulated_off_freezes_it()
    {
        var rb = FreeBox();
        rb.velocity = new Vector2(1f, 0f);
        rb.transform.Position = new Vector3(10f, 5f, 3f);
        Steps(1);
        Assert.Equal(new Vector3(10.02f, 5f, 3f), rb.transform.Position);

        rb.simulated = false;
        Steps(5);
        Assert.Equal(10.02f, rb.transform.Position.X, 4);

        rb.simulated = true;
        Steps(1);
        // One more 0.02 shows that the velocity was kept while simulation was off, and that the
        // five idle steps were not caught up.
        Assert.Equal(10.04f, rb.transform.Position.X, 4);
    }

    [Fact]
    public void Static_body_reads_zero_velocity_and_ignores_forces()
    {
        var rb = FreeBox(RigidbodyType2D.Static);
        rb.velocity = new Vector2(4f, 0f);
        rb.AddForce(new Vector2(100f, 0f), ForceMode2D.Impulse);
        Steps(3);
        Assert.Equal(Vector2.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.transform.Position);
    }

    /// <summary>
    /// Both bad values leave the earlier ones in place: mass stays 1 and velocity zero, with a
    /// warning in the log in place of an exception.
    /// </summary>
    [Fact]
    public void Invalid_mass_and_velocity_are_logged_and_ignored()
    {
        var rb = FreeBox();
        rb.mass = 0f;
        rb.velocity = new Vector2(float.NaN, 0f);
        Steps(1);
        Assert.Equal(1f, rb.mass);
        Assert.Equal(Vector2.Zero, rb.velocity);
        Assert.True(log.Contains("[Rigidbody2D]", LogLevel.Warning));
    }
}
