/*
 * Checks which trigger and collision callbacks physics delivers, to whom, in what order and with
 * what data. Tests build objects through the fixture, attach a ContactLog to those that should
 * listen, advance the world with Steps and then read what was written. The journal holds one line
 * per callback, while the dictionaries keep the latest collision details and the impact and
 * resting velocities by object name. All of these are static, so the constructor empties them
 * before each test.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

public class ContactTests : PhysicsFixture
{
    public ContactTests()
    {
        // An entry left from an earlier test would upset the exact counts, and enterVelocity keeps
        // its first value per name, so an old "Box" would hide the new impact.
        ContactLog.journal.Clear();
        ContactLog.lastCollision.Clear();
        ContactLog.enterVelocity.Clear();
        ContactLog.stayVelocity.Clear();
    }

    /// <summary>
    /// Picks the entries received by one object, in order. The colon stops a name from matching a
    /// longer one that begins the same way.
    /// </summary>
    static List<string> For(string name) => ContactLog.journal.Where(e => e.StartsWith(name + ":")).ToList();

    /// <summary>A 2×2 trigger at the origin named Gate, static or kinematic.</summary>
    GameObject Gate(RigidbodyType2D? type)
    {
        var gate = Object("Gate", Vector2.Zero);
        Box(gate, new Vector2(2f, 2f), trigger: true);
        // A null type leaves the gate as a bare collider with no body.
        if (type is { } t) Body(gate, t);
        gate.AddComponent<ContactLog>();
        return gate;
    }

    // The rider's 0.5 box starts at x = −3 and moves 0.1 per step: it overlaps the gate for
    // steps 18 to 42 (centre between −1.25 and 1.25), 25 steps in all.
    static readonly string[] ThroughGate =
        new[] { "Gate:TriggerEnter:Rider" }.Concat(Enumerable.Repeat("Gate:TriggerStay:Rider", 24)).Append("Gate:TriggerExit:Rider").ToArray();

    [Theory]
    [InlineData(null)]                          // static trigger without a body
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(RigidbodyType2D.Kinematic)]     // kinematic trigger against a kinematic body
    public void Kinematic_body_crossing_a_trigger_enters_once_stays_every_step_and_exits_once(RigidbodyType2D? gateType)
    {
        Gate(gateType);
        var rider = Object("Rider", new Vector2(-3f, 0f));
        Box(rider, new Vector2(0.5f, 0.5f));
        var rb = Body(rider, RigidbodyType2D.Kinematic);
        rider.AddComponent<ContactLog>();
        rb.velocity = new Vector2(5f, 0f);

        Steps(60);

        Assert.Equal(ThroughGate, For("Gate"));
        Assert.Equal(1, ContactLog.Count("Rider:TriggerEnter:Gate"));
        Assert.Equal(24, ContactLog.Count("Rider:TriggerStay:Gate"));
        Assert.Equal(1, ContactLog.Count("Rider:TriggerExit:Gate"));
        // Sixty steps of 0.1 carry the rider from −3 to 3, so crossing the trigger did not slow
        // it.
        Assert.Equal(3f, rider.transform.Position.X, 3);
    }

    [Fact]
    public void Child_collider_reports_to_its_own_object_and_to_the_body_object_and_moving_it_raises_nothing()
    {
        Gate(null);
        var rider = Object("Rider", new Vector2(0f, 0f));
        // The body sits on Rider while the only collider is on its child Board, so a contact has
        // two receivers on this side. The gate is told of the collider, which is why its entry
        // names Board.
        Body(rider, RigidbodyType2D.Kinematic);
        rider.AddComponent<ContactLog>();
        var board = Object("Board", Vector2.Zero, parent: rider.transform);
        Box(board, new Vector2(0.5f, 0.2f));
        board.AddComponent<ContactLog>();

        Steps(2);
        // The board is shifted and turned but still overlaps the gate. Four steps must therefore
        // read as one enter and three stays, with no exit and enter pair from the changed shape.
        board.transform.LocalPosition = new Vector3(0.3f, -0.2f, 0f);
        board.transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        Steps(2);

        Assert.Equal(new[] { "Rider:TriggerEnter:Gate", "Rider:TriggerStay:Gate", "Rider:TriggerStay:Gate", "Rider:TriggerStay:Gate" }, For("Rider"));
        Assert.Equal(new[] { "Board:TriggerEnter:Gate", "Board:TriggerStay:Gate", "Board:TriggerStay:Gate", "Board:TriggerStay:Gate" }, For("Board"));
        Assert.Equal("Gate:TriggerEnter:Board", For("Gate")[0]);

        // Moving the child out of the gate ends the contact for both objects.
        board.transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Steps(1);
        Assert.Equal("Rider:TriggerExit:Gate", For("Rider")[^1]);
        Assert.Equal("Board:TriggerExit:Gate", For("Board")[^1]);
    }

    /// <summary>
    /// Nine steps across kinematic, dynamic and kinematic again must read as one unbroken contact:
    /// one enter and eight stays.
    /// </summary>
    [Fact]
    public void Switching_body_type_inside_a_trigger_raises_no_exit_and_no_enter()
    {
        Gate(null);
        var rider = Object("Rider", Vector2.Zero);
        Box(rider, new Vector2(0.5f, 0.5f));
        var rb = Body(rider, RigidbodyType2D.Kinematic);
        // Without this the rider would start to fall during its dynamic steps.
        rb.gravityScale = 0f;
        rider.AddComponent<ContactLog>();

        Steps(3);
        rb.bodyType = RigidbodyType2D.Dynamic;
        Steps(3);
        rb.isKinematic = true;
        Steps(3);

        var gate = For("Gate");
        Assert.Equal(new[] { "Gate:TriggerEnter:Rider" }.Concat(Enumerable.Repeat("Gate:TriggerStay:Rider", 8)), gate);
    }

    [Fact]
    public void Disabled_scripted_component_still_receives_contact_callbacks_but_inactive_object_does_not()
    {
        var gate = Gate(null);
        // The enter expected below shows that the enabled flag does not hold back contact
        // callbacks.
        gate.GetComponent<ContactLog>()!.enabled = false;
        var rider = Object("Rider", Vector2.Zero);
        Box(rider, new Vector2(0.5f, 0.5f));
        Body(rider, RigidbodyType2D.Kinematic);

        Steps(1);
        Assert.Equal(new[] { "Gate:TriggerEnter:Rider" }, For("Gate"));

        rider.SetActive(false);
        Steps(1);
        // The gate hears the exit; nothing is delivered to the inactive rider.
        Assert.Equal(new[] { "Gate:TriggerEnter:Rider", "Gate:TriggerExit:Rider" }, For("Gate"));
    }

    /// <summary>
    /// The rider starts fully inside the wall and overlaps Other as well, so contacts would show up
    /// if these pairs made any. It must also stay at x = 0, meaning the overlap is not pushed
    /// apart.
    /// </summary>
    [Fact]
    public void Solid_kinematic_body_gets_no_contact_with_static_or_kinematic_solids()
    {
        var wall = Object("Wall", Vector2.Zero);
        Box(wall, new Vector2(2f, 2f));
        wall.AddComponent<ContactLog>();
        var other = Object("Other", new Vector2(0.5f, 0f));
        Box(other, new Vector2(1f, 1f));
        Body(other, RigidbodyType2D.Kinematic);
        var rider = Object("Rider", Vector2.Zero);
        Box(rider, new Vector2(0.5f, 0.5f));
        Body(rider, RigidbodyType2D.Kinematic);
        rider.AddComponent<ContactLog>();

        Steps(3);

        Assert.Empty(ContactLog.journal);
        Assert.Equal(0f, rider.transform.Position.X, 5);
    }

    [Theory]
    [InlineData(null)]                          // a static chain
    [InlineData(RigidbodyType2D.Kinematic)]     // as the terrain chunks are built
    public void Dynamic_box_dropped_on_an_edge_chain_comes_to_rest_with_one_collision_enter_and_an_upward_normal(RigidbodyType2D? groundType)
    {
        var ground = Ground();
        if (groundType is { } t) Body(ground.gameObject, t);
        ground.gameObject.AddComponent<ContactLog>();
        var box = Object("Box", new Vector2(0.3f, 2f));
        Box(box, Vector2.One);
        var rb = Body(box, RigidbodyType2D.Dynamic);
        box.AddComponent<ContactLog>();

        Steps(150);

        // Half the height of the unit box above a surface at y = 0.
        Assert.Equal(0.5f, box.transform.Position.Y, 1);
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
        // One enter and no exit over 150 steps means the resting contact never flickers; a break
        // would add an exit and a second enter.
        Assert.Equal(1, ContactLog.Count("Box:CollisionEnter:Ground"));
        Assert.Equal(1, ContactLog.Count("Ground:CollisionEnter:Box"));
        Assert.Equal(0, ContactLog.Count("Box:CollisionExit:Ground"));
        Assert.True(ContactLog.Count("Box:CollisionStay:Ground") > 100);

        // Each side sees the normal pointing from the other towards itself, and the other side's parts.
        var seenByBox = ContactLog.lastCollision["Box"];
        // ContactLog updates this on enter and stay, so both records describe the box at rest and
        // not the moment of landing.
        var seenByGround = ContactLog.lastCollision["Ground"];
        Assert.True(seenByBox.contactCount > 0);
        Assert.Equal(1f, seenByBox.normal.Y, 2);
        Assert.Equal(-1f, seenByGround.normal.Y, 2);
        Assert.Same(ground, seenByBox.other);
        // A chain without a body must report a null rigidbody to the box, while the kinematic
        // ground must report one.
        Assert.Equal(groundType == null, seenByBox.otherBody == null);
        Assert.Same(ground, seenByGround.own);
        Assert.Same(rb, seenByGround.otherBody);
        Assert.Equal("Box", seenByGround.otherObject);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)] // a spinning box: the speed is the one at the contact point
    public void A_collision_reports_the_speed_of_the_impact_and_a_resting_contact_almost_none(float spin)
    {
        var ground = Ground();
        ground.gameObject.AddComponent<ContactLog>();
        var box = Object("Box", new Vector2(0.3f, 3f));
        Box(box, Vector2.One);
        var rb = Body(box, RigidbodyType2D.Dynamic);
        rb.velocity = new Vector2(0f, -20f);
        // The spin is given in radians per second and angularVelocity takes degrees, so 2 becomes
        // about 114.6.
        rb.angularVelocity = spin * 57.29578f;
        box.AddComponent<ContactLog>();

        Steps(150);

        // The hit comes at more than 20 m/s; the solver has stopped the box by the time the step ends.
        var seenByBox = ContactLog.enterVelocity["Box"];
        // The value is positive because the ground's motion is seen from the falling box. The
        // limit lies a little under 20 since the spin can change the speed at the touching corner:
        // at 0.707 from the centre, 2 rad/s makes up to about 1.4 m/s.
        Assert.True(seenByBox.Y > 19.5f, $"impact read as {seenByBox}");
        Assert.Equal(-seenByBox, ContactLog.enterVelocity["Ground"]);
        // This is the velocity from the last stay, when the box has settled.
        Assert.True(ContactLog.stayVelocity["Box"].Length() < 0.5f, $"resting read as {ContactLog.stayVelocity["Box"]}");
    }

    [Fact]
    public void Collision_lifts_off_with_one_exit_and_collision_reports_the_other_side()
    {
        Ground();
        var box = Object("Box", new Vector2(0f, 0.6f));
        Box(box, Vector2.One);
        var rb = Body(box, RigidbodyType2D.Dynamic);
        box.AddComponent<ContactLog>();
        Steps(20);
        // Confirms the box has landed before it is sent up; otherwise there would be no contact to
        // exit.
        Assert.Equal(1f, ContactLog.lastCollision["Box"].normal.Y, 2);

        // With gravity off the box keeps its 5 m/s and rises about one unit in ten steps, so it
        // cannot drop back and cause a second enter.
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(0f, 5f);
        Steps(10);

        Assert.Equal(1, ContactLog.Count("Box:CollisionEnter:Ground"));
        Assert.Equal(1, ContactLog.Count("Box:CollisionExit:Ground"));
        Assert.Equal("Box:CollisionExit:Ground", For("Box")[^1]);
    }

    [Theory]
    [InlineData("Player", "GrindRail", false)]
    [InlineData("Player", "Terrain", true)]
    public void Layer_matrix_decides_whether_a_body_lands_on_a_surface(string bodyLayer, string groundLayer, bool lands)
    {
        Ground(layer: LayerMask.NameToLayer(groundLayer));
        var box = Object("Box", new Vector2(0f, 1f), LayerMask.NameToLayer(bodyLayer));
        Box(box, Vector2.One);
        Body(box, RigidbodyType2D.Dynamic);

        Steps(50);

        // A box that lands rests with its centre near 0.5, while one that passes through has
        // fallen below zero after 50 steps.
        Assert.Equal(lands, box.transform.Position.Y > 0f);
    }
}
