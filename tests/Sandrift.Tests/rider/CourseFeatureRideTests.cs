/*
 * Takes the rider over course features frame by frame: rails, walls, pools, a waterfall and
 * whirlwinds. A typical test lays the ground, places the rider and starts it boarding, then either
 * plays input and waits for a state or writes positions, states and timers straight into the rider
 * to reach one exact case. Static events for tricks, boosts and wall rides fill lists that the
 * tests read back. Order matters: the ground is laid before the rider is placed, and hand-set
 * values go in after the ride-in, which would otherwise change them.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Terrain;
using Sandrift.Tests.Course;

namespace Sandrift.Tests.Rider;

/// <summary>The rider on rails: the grind boost, the rail kiss and the depth taken on above a rail.</summary>
public class GrindRideTests : RiderFixture
{
    readonly List<string> tricks = new();
    readonly List<int> boosts = new();

    public GrindRideTests()
    {
        ScoreManager.trickPerformed += Heard;
        Player.boostEvent += boosts.Add;
    }

    void Heard(ScoreEvent e) => tricks.Add(e.id);

    public override void Dispose()
    {
        // The trick event is static, so a handler left on it would keep this finished test's list
        // alive and filling.
        ScoreManager.trickPerformed -= Heard;
        base.Dispose();
    }

    static ScoreEvent Trick(string id) => new() { id = id, type = ScoreEvent.Type.Trick, scoreValue = 10 };

    /// <summary>
    /// Needs the board, so it may run only after Rider has built it. The ids given here are what
    /// Heard records and the tests count.
    /// </summary>
    void Scored()
    {
        board.grindBoostScoreEvent = Trick("grind_boost");
        board.kissTheRailScoreEvent = Trick("rail_kiss");
    }

    [Fact]
    public void A_grind_of_about_130_units_gives_two_grind_boosts_and_no_kiss()
    {
        Flat();
        var end = RailBuilder.Straight(new Vector2(0f, 1.6f), new Vector2(145f, 1.6f));
        Rider(-12f, 0f);
        Scored();
        JumpOntoRail();
        // Landing between 0 and 20 on a rail that ends at 145 leaves 125 to 145 units of grind,
        // which is where the two boosts come from.
        float landedAt = player.transform.Position.X;
        Assert.InRange(landedAt, 0f, 20f);
        Assert.Same(end.rails[0].surface, board.currentGrindSurface);
        // Drops whatever boosts came before or at the landing, so the list compared below holds
        // only those earned along the rail.
        boosts.Clear();
        Assert.True(FramesUntil(() => State != Player.PlayerState.grinding, 1500), "rides off the far end");
        Assert.Equal(new[] { 1, 1 }, boosts);
        // A kiss is scored in the air just after a rail, so a few more frames are needed before
        // its absence means anything.
        Frames(20);
        Assert.Equal(2, tricks.Count(t => t == "grind_boost"));
        Assert.DoesNotContain("rail_kiss", tricks);
    }

    /// <summary>
    /// The distances bracket the rule: 3 and 4 units still count as a short grind, 5 is too long,
    /// and 0 means there was no grind to kiss off from.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(4f, true)]
    [InlineData(5f, false)]
    [InlineData(0f, false)]
    public void The_first_air_step_with_no_rail_after_a_short_grind_kisses_the_rail_once(float ground, bool kiss)
    {
        Flat();
        Rider(0f, 0f);
        Scored();
        Boarding(15f);
        board.Jump(Vector3.UnitY * 10f, Player.PlayerState.jumping, SurfaceMaterial.NotSet);
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 5));
        // Written only once the rider is airborne, so the value stands in for a grind that never
        // took place. Three frames then leave room for a wrong second kiss to show up in the
        // count.
        board.grindDistance = ground;
        Frames(3);
        Assert.Equal(kiss ? 1 : 0, tricks.Count(t => t == "rail_kiss"));
        Assert.Equal(0f, board.grindDistance); // cleared after the check: no second kiss
    }

    [Fact]
    public void A_rider_above_a_rail_takes_on_its_depth_as_it_comes_down_and_at_once_on_it()
    {
        Flat();
        // The rail stands nearer the camera than the rider.
        RailBuilder.Enable(RailBuilder.Point(new Vector3(0f, 0.5f, -2f), name: "RailStart"));
        var end = RailBuilder.Enable(RailBuilder.Point(new Vector3(100f, 0.5f, -2f), name: "RailEnd"));
        end.rails[0].UpdateCollider();
        var surface = end.rails[0].surface!;
        Assert.Equal(-2f, surface.start.Z, 3);
        Rider(40f, 0f);
        Boarding(0f);
        board.Jump(Vector3.Zero, Player.PlayerState.jumping, SurfaceMaterial.NotSet);
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 5));
        // Held still in the air: the test places the rider.
        body.gravityScale = 0f;
        body.velocity = Vector2.Zero;
        player.transform.Position = new Vector3(40f, 12f, 0f);
        Frames(2);
        Assert.Same(surface, board.currentGrindSurface);
        // The height at which the rail is first picked up is the start of the blend: here the
        // rider still has its own depth of 0, and at height 0 it would have the rail's -2.
        float top = board.colliderBelow.height;
        Assert.True(top > 8f, $"high above the rail ({top})");
        Assert.Equal(0f, player.rotateTrans!.LocalPosition.Z, 3);

        // Comes down by half of the first height. With a top of 10 the rider would go from 12 to
        // 7, leaving h at 5, a ratio of 0.5 and a depth of -2 * (1 - 0.5) = -1.
        player.transform.Position = new Vector3(40f, 12f - top * 0.5f, 0f);
        Frames(1);
        float h = board.colliderBelow.height;
        Assert.InRange(h / top, 0.45f, 0.55f);
        Assert.Equal(-2f * (1f - h / top), player.rotateTrans.LocalPosition.Z, 3); // about halfway

        // The test lowers the rider no further, so it is the change to grinding that brings the
        // full depth within one frame.
        board.ChangePlayerState(Player.PlayerState.grinding); // kinematic on the rail
        Frames(1);
        Assert.Equal(-2f, player.rotateTrans.LocalPosition.Z, 3);
    }
}

/// <summary>Wall rides with the sandboard: the catch, the push, the cut-off, the wall jump and its grace time.</summary>
public class WallRideTests : RiderFixture
{
    readonly List<(WallrideSurface? wall, bool on)> wallEvents = new();
    readonly List<Vector3> releases = new();
    readonly List<string> tricks = new();
    readonly AnalyticsManager analytics;
    WallrideSurface wall = null!;

    public WallRideTests()
    {
        analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        Player.wallrideEvent += OnWall;
        Player.wallrideRelease += releases.Add;
        ScoreManager.trickPerformed += Heard;
    }

    void OnWall(WallrideSurface? w, bool on, float z) => wallEvents.Add((w, on));
    void Heard(ScoreEvent e) => tricks.Add(e.id);

    public override void Dispose()
    {
        ScoreManager.trickPerformed -= Heard;
        base.Dispose();
    }

    /// <summary>A wall from x0 to x1, from the ground to 20 up, behind the track.</summary>
    internal static WallrideSurface Wall(float x0, float x1)
    {
        // The layer must match the mask that RideOntoWall gives the player, or the wall is never
        // found.
        var go = new GameObject("Wall") { layer = LayerMask.NameToLayer("Wallride") };
        // Kept inactive while it is put together, so the surface first wakes with its collider
        // path and mesh parts already in place.
        go.SetActive(false);
        go.transform.Position = new Vector3(x0, 0f, 3f);
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.isTrigger = true;
        // The path is local to the object at x0, so the far edge is x1 - x0: a wall from 8 to 60
        // is 52 wide.
        poly.SetPath(0, new[] { new Vector2(0f, 0f), new Vector2(x1 - x0, 0f), new Vector2(x1 - x0, 20f), new Vector2(0f, 20f) });
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        go.AddComponent<WallrideSurface>();
        go.SetActive(true);
        return go.GetComponent<WallrideSurface>()!;
    }

    /// <summary>A sandboard rider jumping from x 0 with a wall ahead; the input is held again once it is over the wall.</summary>
    void RideOntoWall(float x0, float x1)
    {
        Flat();
        wall = Wall(x0, x1);
        Rider(0f, 0f);
        player.sandboardOnByDefault = true;
        player.wallrideLayerMask = LayerMask.GetMask("Wallride");
        board.wallrideJumpScoreEvent = new ScoreEvent { id = "wall_jump", type = ScoreEvent.Type.Trick, scoreValue = 10 };
        Boarding(15f);
        Frames(5);
        // A tap, pressed in this frame and released in the next, makes the ordinary jump that
        // carries the rider to the wall.
        input.MouseDown(input.Frame).MouseUp(input.Frame + 1);
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 10));
        // A press is of use only over the wall and after the time that blocks wall rides has run
        // out, so both are awaited before the input goes down again.
        Assert.True(FramesUntil(() => player.transform.Position.X > x0 + 1f && board.preventWallride <= 0f, 100));
        // The input stays down from here on. Tests that want the wall jump release it themselves.
        input.MouseDown(input.Frame);
        Assert.True(FramesUntil(() => State == Player.PlayerState.wallriding, 5), "catches the wall");
    }

    [Fact]
    public void Holding_on_over_a_wall_rides_it_and_letting_go_jumps_off_with_the_release_sparks()
    {
        RideOntoWall(8f, 60f);
        Assert.Same(wall, board.currentWallrideSurface);
        Assert.Equal((wall, true), wallEvents[^1]);
        Assert.Contains(audio.Calls, c => c.Kind == "SetSwitch" && c.Name == "gameplay_player_surface" && c.Value == "Rock");
        // Long enough to pass the 2 units that a release needs before it counts as a wall jump.
        Frames(15);
        Assert.Equal(Player.PlayerState.wallriding, State);
        Assert.True(board.internalWallrideDistance > 2f, $"rode {board.internalWallrideDistance}");
        // Taken just before the release, so that the gain of more than 3 can only be measured
        // against the speed on the wall.
        float vy = body.velocity.Y;

        input.MouseUp(input.Frame);
        Frames(3);
        Assert.True(player.hasWallJumpedAndIsAirborne);
        Assert.True(body.velocity.Y > vy + 3f, "pushed off the wall");
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_player_wall_jump"));
        Assert.Single(releases); // on the wall: the release sparks
        Assert.Equal(new[] { "wall_jump" }, tricks);
        Assert.Equal(1, analytics.GetPlayerInfo(AnalyticsManager.PlayerAnalytic.WallrideReleaseJump).val);
        // The jump ends the ride completely: the distance is zeroed and the wall moves from
        // current to previous.
        Assert.Equal(0f, board.internalWallrideDistance);
        Assert.Null(board.currentWallrideSurface);
        Assert.Same(wall, board.previousWallrideSurface);
    }

    [Fact]
    public void Sliding_off_the_end_of_a_wall_leaves_the_grace_time_for_a_late_jump()
    {
        // Only 8 units of wall, so the rider runs off its end with the input still held.
        RideOntoWall(8f, 16f);
        Assert.True(FramesUntil(() => State != Player.PlayerState.wallriding, 60), "slides off the end");
        // Sliding off reports no wall, whereas the states that cut a ride off report the wall that
        // was left.
        Assert.Equal((null, false), wallEvents[^1]);
        Assert.Equal(1, analytics.GetPlayerInfo(AnalyticsManager.PlayerAnalytic.WallrideReleaseRide).val);
        // The grace time counts down from the moment the wall is lost, so it is read before
        // another frame runs.
        Assert.InRange(board.allowWallrideJump, 0.1f, 0.15f);
        Assert.Null(board.currentWallrideSurface);
        // The wall is still remembered after it stops being the current one, which a late jump
        // happens alongside.
        Assert.Same(wall, board.lastKnownWallrideSurface);
        Frames(1); // the grace time runs
        input.MouseUp(input.Frame);
        Frames(3);
        Assert.True(player.hasWallJumpedAndIsAirborne, "the late release still jumps off the wall");
        Assert.Equal(new[] { "wall_jump" }, tricks);
    }

    // The release's outcome by where it comes: on the wall, early or late in the grace time, after it, or too soon on the wall.
    [Theory]
    [InlineData(true, -1f, 5f, true, true)]
    [InlineData(false, 0.10f, 5f, true, false)]
    [InlineData(false, 0.05f, 5f, true, true)]
    [InlineData(false, -0.01f, 5f, false, false)]
    [InlineData(true, -1f, 1.9f, false, false)]
    [InlineData(true, -1f, 2.1f, true, true)]
    public void A_release_jumps_off_a_wall_within_its_grace_time_after_more_than_2_units(bool onWall, float grace, float distance, bool jumps, bool sparks)
    {
        RideOntoWall(8f, 60f);
        // Changes the state alone, leaving the rest of the ride as it was, so the release is
        // judged by the grace time and not by being on the wall.
        if (!onWall) player.currentPlayerState = Player.PlayerState.jumping;
        // On the wall the grace time does not matter: -1 still jumps after 5 units. Off it, 0.10
        // jumps without sparks, 0.05 jumps with them and -0.01 is too late.
        board.allowWallrideJump = grace;
        // Overwrites the distance really ridden, to test both sides of the limit: 1.9 does not
        // jump and 2.1 does.
        board.internalWallrideDistance = distance;
        board.TouchUp();
        Assert.Equal(jumps, board.waitingToJump);
        Assert.Equal(jumps, player.hasWallJumpedAndIsAirborne);
        Assert.Equal(sparks ? 1 : 0, releases.Count);
        // A release clears the distance even when it gives no jump, so a later one cannot build on
        // an earlier ride.
        Assert.Equal(0f, board.internalWallrideDistance);
        // A jump uses the grace time up, so the same wall cannot give a second one.
        if (jumps) Assert.Equal(0f, board.allowWallrideJump);
    }

    [Fact]
    public void A_level_flip_keeps_the_wall_ride_and_a_tipped_one_ends_it()
    {
        RideOntoWall(8f, 60f);
        Frames(3);
        player.currentPlayerState = Player.PlayerState.flipping;
        Frames(1);
        Assert.Same(wall, board.currentWallrideSurface);

        // Tipped 100 degrees about z, past upright on its side, where the level flip above had no
        // tilt added by the test.
        player.rotateTrans!.Rotation = Quat.AngleAxis(100f, Vector3.UnitZ);
        // Set again so that this half does not depend on the state the frame before left behind.
        player.currentPlayerState = Player.PlayerState.flipping;
        Frames(2);
        Assert.Null(board.currentWallrideSurface);
        Assert.Contains((wall, false), wallEvents);
    }

    [Fact]
    public void Opening_the_wingsuit_on_a_wall_ends_the_wall_ride_s_effects()
    {
        RideOntoWall(8f, 60f);
        var suit = player.gameObject.AddComponent<MovementWingsuit>();
        // Disabled until its player is set and the event list is empty, so the switch-on below is
        // the only cause of the event under test.
        suit.enabled = false;
        suit.player = player;
        wallEvents.Clear();
        suit.enabled = true;
        Assert.Equal(new[] { ((WallrideSurface?)wall, false) }, wallEvents);
    }

    [Theory]
    [InlineData(Player.PlayerState.falling)]
    [InlineData(Player.PlayerState.resetting)]
    [InlineData(Player.PlayerState.wingsuit)]
    public void The_states_that_cut_a_wall_ride_off_end_it_with_the_wall_named(Player.PlayerState state)
    {
        RideOntoWall(8f, 60f);
        Frames(2);
        // The state is written directly, so the ride has to notice the change by itself in the
        // next frame.
        player.currentPlayerState = state;
        Frames(1);
        Assert.Null(board.currentWallrideSurface);
        Assert.Same(wall, board.previousWallrideSurface);
        Assert.Equal((wall, false), wallEvents[^1]);
        Assert.False(wall.isBeingWallrided);
    }
}

/// <summary>Water and whirlwinds: landing under a pool, floating on one, the buoyancy, the waterfall and the lift.</summary>
public class WaterAndWhirlwindRideTests : RiderFixture
{
    // Pool 6 deep over the ground at 4 water: level, downhill and uphill ground (game angles run clockwise from +x).
    [Theory]
    [InlineData(6f, 0f, true)]
    [InlineData(6f, 350f, true)]
    [InlineData(4f, 0f, true)]
    [InlineData(4f, 179f, true)]
    [InlineData(4f, 180f, false)]
    [InlineData(4f, 350f, false)]
    [InlineData(5f, 350f, false)]
    public void Under_a_deep_pool_the_board_lands_only_on_a_rising_bank_with_little_water_over_it(float water, float angle, bool prevented)
    {
        Flat();
        Rider(0f, 0f);
        // No frame runs in this test, so these hand-set values are exactly what
        // preventWaterLanding reads.
        player.currentWaterState = WaterState.BeneathPool;
        player.poolDepth = 6f;
        player.waterDepthBelowPlayer = water;
        // With 4 of water, angles 0 and 179 hold the board off while 180 and 350 let it land. On
        // the rising 350 bank, 5 of water still allows a landing and 6 does not.
        board.terrainBelow.angle = angle;
        Assert.Equal(prevented, board.preventWaterLanding);
        player.poolDepth = 4f; // a shallow pool never holds the board off
        Assert.False(board.preventWaterLanding);
        player.poolDepth = 6f;
        player.currentWaterState = WaterState.AbovePool;
        Assert.False(board.preventWaterLanding);
    }

    /// <summary>
    /// A pool is only a transform in the shared list: its position is the left end of the surface
    /// and its scale is width and depth, measured downwards. Pool(-20, 10, 60, 10) covers x from
    /// -20 to 40 and y from 0 to 10.
    /// </summary>
    static Transform Pool(float left, float surface, float width, float depth)
    {
        var go = new GameObject("Pool");
        go.transform.Position = new Vector3(left, surface, 0f);
        go.transform.LocalScale = new Vector3(width, depth, 1f);
        WaterSource.waterPoolsAll.Add(go.transform);
        return go.transform;
    }

    [Fact]
    public void A_board_on_a_pool_settles_onto_the_surface_along_the_buoyancy_curve_then_follows_it()
    {
        Flat();
        Rider(0f, 0f);
        Frames(1); // a frame time of 0.02 s for the direct calls below
        player.currentWaterState = WaterState.OnPool;
        player.waterSurface = 3f;
        player.speedScale = 0f; // settles in 0.5 s
        player.currentVelocity = new Vector3(10f, -5f, 0f);
        Player.currentPosition = new Vector3(0f, 2f, 0f);
        // The aim is the water surface at 3 plus the last argument, 1, which gives 4. The start is
        // 2 - 5 * 0.02 = 1.9, and one step of 0.02 s out of 0.5 s is 0.04 of the way, so y is
        // about 1.984.
        var first = board.GetNextPosition(Player.currentPosition, default, 0.2f, 1f);
        // Seeded from the rider: 0.02 s of its velocity, blended 0.04 of the way to the aim (0.2, 4).
        var expectedStart = new Vector3(0.2f, 1.9f, 0f);
        Assert.Equal(Vector3.Lerp(expectedStart, new Vector3(0.2f, 4f, 0f), 0.04f).Y, first.Y, 3);
        Assert.True(board.previouslyOnWaterPool);
        // At 0.04 a call the timer is full after 25 calls, so 31 in all take it past the end of
        // the curve, where the result is the aim itself.
        for (int i = 0; i < 30; i++) board.GetNextPosition(Player.currentPosition, default, 0.2f, 1f);
        Assert.True(board.waterBuoyancyTimer >= 1f);
        Assert.Equal(new Vector3(0.2f, 4f, 0f), board.GetNextPosition(Player.currentPosition, default, 0.2f, 1f));
    }

    [Fact]
    public void A_diver_beneath_a_pool_rises()
    {
        Flat();
        Pool(-20f, 10f, 60f, 10f);
        Rider(0f, 0f);
        Boarding(0f);
        // A jump with no push serves only to get the rider into the air state, from which the test
        // can place it.
        board.Jump(Vector3.Zero, Player.PlayerState.jumping, SurfaceMaterial.NotSet);
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 5));
        player.transform.Position = new Vector3(0f, 5f, 0f);
        // Starting from rest means that the upward speed found below comes from the water.
        body.velocity = Vector2.Zero;
        Frames(10);
        Assert.Equal(WaterState.BeneathPool, player.currentWaterState);
        Assert.True(body.velocity.Y > 1f, $"rising at {body.velocity.Y}");
    }

    // A basin 11 deep under a pool 9 deep, its far bank rising from x = 60 to the rim at 80. A diver who
    // comes in nearly still must not hang at the surface for good: the water carries it on to the bank.
    [Theory]
    [InlineData(1f, -3f)]
    [InlineData(0f, -12f)]
    [InlineData(5.8f, 0f)]
    public void A_slow_diver_in_a_deep_pool_is_carried_to_the_far_bank_and_rides_out(float vx, float vy)
    {
        Ground(new Vector2(-50f, 0f), new Vector2(0f, 0f), new Vector2(10f, -10f), new Vector2(60f, -10f), new Vector2(80f, 2f), new Vector2(400f, 2f));
        Pool(0f, -1f, 75f, 9f);
        Rider(-40f, 0f);
        var shipped = AssetDatabase.Load<GameObject>("templates/rider/Rider")!.GetComponent<MovementSnowboard>()!;
        // The buoyancy of the rider template replaces the fixture's, because whether a slow diver
        // gets stuck depends on the value the game really uses.
        board.waterBuoyancyForce = shipped.waterBuoyancyForce;
        Boarding(0f);
        board.Jump(Vector3.Zero, Player.PlayerState.jumping, SurfaceMaterial.NotSet);
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 5));
        // Two units under the surface at -1 and over the flat bottom, 40 units short of the far
        // bank.
        player.transform.Position = new Vector3(20f, -3f, 0f);
        body.velocity = new Vector2(vx, vy);

        // At 0.02 s a frame, 20 * 50 frames give the rider 20 seconds to get out.
        Assert.True(FramesUntil(() => State == Player.PlayerState.boarding, 20 * 50),
            $"still {State} at {player.transform.Position} moving {body.velocity}");
        Assert.Equal(0, Crashes);
        Assert.InRange(player.transform.Position.X, 60f, 90f);
        // Reaching the bank is not enough: two more seconds show that it rides on past the rim and
        // does not slip back under.
        Frames(100);
        Assert.True(player.transform.Position.X > 90f, $"rode out to {player.transform.Position.X}");
        Assert.NotEqual(WaterState.BeneathPool, player.currentWaterState);
    }

    [Fact]
    public void A_waterfall_splashes_the_rider_once_as_it_passes_in()
    {
        Flat();
        Rider(0f, 0f);
        var fall = new GameObject("Waterfall") { tag = "Water", layer = LayerMask.NameToLayer("Trigger") };
        var box = fall.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(2f, 30f);
        // The box spans x from 5 to 7, so waiting until the rider is past 8 takes it in and out
        // again, and a splash repeated on each frame inside would be counted.
        fall.transform.Position = new Vector3(6f, 5f, 0f);
        Boarding(15f);
        Assert.True(FramesUntil(() => player.transform.Position.X > 8f, 100));
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_player_waterfall_splash"));
    }

    /// <summary>A whirlwind at x with its lift zone tagged "Vortex" on a child, as the whirlwind template lays it.</summary>
    static (Vortex vortex, BoxCollider2D lift) Whirlwind(float x, float y, Vector3 playerLift)
    {
        var root = new GameObject("Whirlwind");
        root.transform.Position = new Vector3(x, y, 0f);
        var v = root.AddComponent<Vortex>();
        v.playerLift = playerLift;
        var liftGo = new GameObject("Lift") { tag = "Vortex", layer = LayerMask.NameToLayer("Trigger") };
        // False keeps the child's local position, so the lift zone sits at the whirlwind's own
        // place and not at the world origin.
        liftGo.transform.SetParent(root.transform, false);
        var box = liftGo.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(4f, 10f);
        // Raises the box by half its height, so the lift reaches from the root's y to 10 above it,
        // and 2 to either side.
        box.offset = new Vector2(0f, 5f);
        return (v, box);
    }

    /// <summary>
    /// Position and speed are written after the jump has taken effect, or its frames would move the
    /// rider away from the chosen place.
    /// </summary>
    void Airborne(float x, float y)
    {
        board.Jump(Vector3.Zero, Player.PlayerState.jumping, SurfaceMaterial.NotSet);
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 5));
        player.transform.Position = new Vector3(x, y, 0f);
        body.velocity = new Vector2(1f, 0f);
    }

    [Fact]
    public void A_whirlwind_lifts_a_rider_weightless_and_leaving_it_restores_the_characters_gravity_scale()
    {
        Flat();
        Rider(0f, 0f);
        // These stats are shared beyond this test, hence the finally that restores them. The local
        // also hides the inherited stats field.
        var stats = CharacterManager.CurrentStats;
        float before = stats.gravityScale;
        // Set before the whirlwind catches the rider, so that finding 1.3 again afterwards shows
        // the scale was read from the character.
        stats.gravityScale = 1.3f;
        try
        {
            var (vortex, _) = Whirlwind(30f, 0f, new Vector3(20f, 40f, 0f));
            Boarding(0f);
            // The lift covers x from 28 to 32, so 29 is inside it.
            Airborne(29f, 4f);
            Frames(2);
            Assert.Same(vortex.gameObject, player.currentVortex);
            Assert.Equal(0f, body.gravityScale);
            Assert.Equal(1, audio.Count("PostEvent", "gameplay_tornado_boost"));
            // Speed before a single frame of lift; that one frame must add more than 5 upwards and
            // something forwards.
            var v0 = body.velocity;
            Frames(1);
            Assert.True(body.velocity.Y > v0.Y + 5f && body.velocity.X > v0.X, "blends towards the lift");

            player.transform.Position = new Vector3(60f, 4f, 0f);
            Frames(2);
            Assert.Null(player.currentVortex);
            Assert.Equal(1.3f, body.gravityScale, 3);
            Assert.True(vortex.interacted, "the whirlwind counted its use");
        }
        finally { stats.gravityScale = before; }
    }

    [Fact]
    public void A_lift_switched_off_with_the_rider_inside_ends_it_and_a_second_whirlwind_left_does_not()
    {
        Flat();
        Rider(0f, 0f);
        // The two lifts overlap, 28 to 32 and 29 to 33, and the rider is put at 30, inside both.
        // Zero lift keeps it from being carried out by itself.
        var (first, lift) = Whirlwind(30f, 0f, new Vector3(0f, 0f, 0f));
        var (second, secondLift) = Whirlwind(31f, 0f, new Vector3(0f, 0f, 0f));
        Boarding(0f);
        Airborne(30f, 4f);
        Frames(2);
        Assert.Same(first.gameObject, player.currentVortex);

        secondLift.gameObject.SetActive(false); // the one the rider is not lifted by
        Frames(2);
        Assert.Same(first.gameObject, player.currentVortex);
        Assert.Equal(0f, body.gravityScale);

        // Nothing moves the rider out here, so losing the whirlwind must follow from the lift
        // being switched off around it.
        lift.gameObject.SetActive(false);
        Frames(2);
        Assert.Null(player.currentVortex);
        Assert.Equal(CharacterManager.CurrentStats.gravityScale, body.gravityScale);
    }

    [Fact]
    public void A_falling_rider_is_not_caught_by_a_whirlwind()
    {
        Flat();
        Rider(0f, 0f);
        Whirlwind(30f, 0f, new Vector3(20f, 40f, 0f));
        Boarding(0f);
        Airborne(20f, 4f);
        // Set while still at 20, outside the lift, so the rider is already falling when it enters.
        player.currentPlayerState = Player.PlayerState.falling;
        player.transform.Position = new Vector3(30f, 4f, 0f);
        Frames(2);
        Assert.Null(player.currentVortex);
    }
}
