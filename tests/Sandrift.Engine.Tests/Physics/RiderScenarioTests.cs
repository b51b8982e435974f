using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

/// <summary>The rider's own pattern: kinematic on the ground, dynamic in the air, a collider on a turning child.</summary>
public class RiderScenarioTests : PhysicsFixture
{
    public RiderScenarioTests() => ContactLog.journal.Clear();

    [Fact]
    public void Jump_flight_and_landing_on_kinematic_terrain_raise_one_landing_collision_and_trigger_passes()
    {
        var terrain = Ground(-20f, 40f, 60, LayerMask.NameToLayer("Terrain"));
        terrain.gameObject.tag = "Terrain";
        Body(terrain.gameObject, RigidbodyType2D.Kinematic);
        var rock = Object("Rock", new Vector2(2f, 1.5f)); // at the top of the jump
        Box(rock, new Vector2(1f, 1f), trigger: true);

        var rider = Object("Rider", new Vector2(0f, 0.3f), LayerMask.NameToLayer("Player"));
        var rb = Body(rider, RigidbodyType2D.Kinematic);
        rider.AddComponent<ContactLog>();
        var rotate = Object("Rotate", new Vector2(0f, 0.3f), LayerMask.NameToLayer("Player"), rider.transform);
        Box(rotate, new Vector2(1f, 0.5f));

        Steps(5);
        Assert.Empty(ContactLog.journal); // kinematic on kinematic terrain: no contact

        // Jump: dynamic with an upward and forward velocity; the board turns in the air.
        rb.isKinematic = false;
        rb.velocity = new Vector2(6f, 8f);
        for (int i = 0; i < 100 && !ContactLog.journal.Contains("Rider:CollisionEnter:Ground"); i++)
        {
            rotate.transform.LocalEulerAngles = new Vector3(0f, 0f, -i * 2f);
            Steps(1);
        }
        rotate.transform.LocalEulerAngles = Vector3.Zero;

        Assert.Contains("Rider:CollisionEnter:Ground", ContactLog.journal);
        Assert.Equal(1, ContactLog.Count("Rider:TriggerEnter:Rock"));
        Assert.Equal(1, ContactLog.Count("Rider:TriggerExit:Rock"));
        Assert.InRange(rider.transform.Position.X, 3f, 6f);

        // Landing: back to kinematic; riding on raises no more collisions with the terrain.
        rb.isKinematic = true;
        rb.velocity = Vector2.Zero;
        Steps(1);
        int collisions = ContactLog.journal.Count(e => e.Contains(":Collision"));
        rider.transform.Position += new Vector3(1f, 0f, 0f);
        Steps(5);
        Assert.Equal(collisions, ContactLog.journal.Count(e => e.Contains(":Collision")));
        Assert.Equal(1, ContactLog.Count("Rider:CollisionEnter:Ground"));
    }
}
