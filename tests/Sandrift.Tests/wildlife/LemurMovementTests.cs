/*
 * Tests how the creature moves: the speed that keeps its gap to the rider, the companion run with
 * Kivo, the leap at the rider's back, and ground following with its jumps. Some tests call one
 * calculation directly, such as GetSpeedDiff or GetNextDestination, and others step the engine and
 * watch the result. A leap takes two steps: a request sets preventJump and waitingForJump, and the
 * next FootfallEvent lets the jump begin. Tests that time a flight therefore call JumpToPlayer and
 * FootfallEvent in that order before the first frame.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.Rider;
using Sandrift.Wildlife;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Wildlife;

/// <summary>How the creature keeps its gap: catch-up by the gap error, escape when too close, fall-backs, the rider at rest.</summary>
public sealed class LemurSpeedTests : IDisposable
{
    readonly LemurFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A gap 0.5 m too wide gives no push and 5.5 m gives 4, or 16 when the creature is out of view
    /// to the left. A gap 0.5 m too small gives -15, which makes it drop back.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0f)]
    [InlineData(5.5f, true, 4f)]
    [InlineData(5.5f, false, 16f)]
    [InlineData(-0.5f, true, -15f)]
    public void The_catch_up_rises_over_the_approach_range_and_quadruples_left_of_the_view(float gapError, bool onScreen, float expected)
    {
        f.CreatureAt(10f);
        // Moving the view to start at 12 leaves the creature at x 10 just left of it, with the gap
        // unchanged.
        f.View(onScreen ? 0f : 12f);

        float diff = f.movement.GetSpeedDiff(f.movement.targetPlayerDistance + gapError);

        Assert.Equal(expected, diff, 3);
    }

    /// <summary>
    /// Level 2 adds 2 times 4 m to the current distance of 1 m, giving 9. A creature not yet seen
    /// ignores the boost and its target stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, 9f)]
    [InlineData(false, 0f)]
    public void A_boost_pushes_a_creature_seen_once_back_by_four_metres_a_level_for_at_least_a_second(bool seen, float target)
    {
        f.Chase();
        f.lemur.seenOnce = seen;
        f.movement.distanceFromPlayer = 1f;

        Player.RaiseBoost(2);

        Assert.Equal(seen, f.movement.fallingBack);
        Assert.Equal(target, f.movement.fallbackTarget, 3);
        if (!seen) return;
        Assert.Equal(-15f, f.movement.GetSpeedDiff(1f), 3);
        // Past the target before the second is up: no push, but the fall-back holds.
        Assert.Equal(0f, f.movement.GetSpeedDiff(10f), 3);
        Assert.True(f.movement.fallingBack);
        // No frame runs here, so the second is counted inside GetSpeedDiff itself: each call adds
        // one frame's time. Calling it more than once a frame would shorten the fall-back.
        for (int i = 0; i < 60; i++) f.movement.GetSpeedDiff(5f);
        // Both conditions now hold, a second gone and 10 m beyond the target of 9, so this call
        // ends the fall-back.
        f.movement.GetSpeedDiff(10f);
        Assert.False(f.movement.fallingBack);
    }

    [Fact]
    public void Leaving_the_riders_back_drops_the_creature_four_metres_behind_and_landing_on_it_sets_its_speed()
    {
        f.movement.distanceFromPlayer = 0.5f;
        f.lemur.ChangeState(LemurState.Attached, false);
        Assert.Equal(f.movement.minimumSpeed, f.movement.currentSpeed);
        Assert.False(f.movement.fallingBack);

        // The second argument is the state being left. Calling the movement directly skips the
        // state machine; the target is the distance of 0.5 plus 4.
        f.movement.ChangeState(LemurState.Hanging, LemurState.Attached);

        Assert.True(f.movement.fallingBack);
        Assert.Equal(4.5f, f.movement.fallbackTarget, 3);
    }

    /// <summary>
    /// The speed closes on its aim at 6 times the difference per second. From 20 the aim is 24, so
    /// it gains 24 m/s per second; from 30 the aim is the rider's 10, so it loses 120.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f + (24f - 20f) * 6f * LemurFixture.Dt)]
    [InlineData(30f, 30f + (10f - 30f) * 6f * LemurFixture.Dt)]
    public void With_the_rider_sitting_a_slow_creature_aims_at_24_and_a_fast_one_at_the_riders_speed(float speed, float after)
    {
        f.player.currentPlayerState = Player.PlayerState.sitting;
        f.RiderAt(20f, 1f, 10f);
        f.CreatureAt(19f);
        f.Chase();
        f.movement.currentSpeed = speed;

        Loop.Frame(LemurFixture.Dt);

        Assert.Equal(after, f.movement.currentSpeed, 2);
    }

    [Fact]
    public void At_time_scale_zero_nothing_moves_and_the_distances_hold()
    {
        f.RiderAt(30f, 1f, 20f);
        f.CreatureAt(19f);
        f.Chase();
        f.movement.currentSpeed = 20f;
        Loop.Frame(LemurFixture.Dt);
        var at = f.movement.transform.Position;
        float distance = f.movement.distanceFromPlayer, speed = f.movement.currentSpeed;
        // The rider jumps 10 m ahead after the values are stored, so a distance recomputed while
        // time stands still would differ.
        f.RiderAt(40f, 1f, 20f);

        Time.TimeScale = 0f;
        try
        {
            // The time scale is static, so it is restored even if a frame throws.
            for (int i = 0; i < 10; i++) Loop.Frame(LemurFixture.Dt);
        }
        finally { Time.TimeScale = 1f; }

        Assert.Equal(at, f.movement.transform.Position);
        Assert.Equal(distance, f.movement.distanceFromPlayer);
        Assert.Equal(speed, f.movement.currentSpeed);
    }

    [Fact]
    public void A_creature_picked_from_the_pool_again_finds_the_new_rider_and_camera()
    {
        var oldRider = f.player;
        // Deactivating stands for the return to the pool. The old rider and camera are then
        // destroyed, so references kept from the first use would be dead.
        f.movement.gameObject.SetActive(false);
        EngineObject.DestroyImmediate(oldRider.gameObject);
        EngineObject.DestroyImmediate(f.camera.gameObject);
        var camera = new GameObject("New camera").AddComponent<CameraScript>();
        camera.enabled = false;
        var rider = f.Rider(50f, 0f);
        rider.enabled = false;

        // Becoming active again is what makes the movement look up its rider and camera; no frame
        // is needed before the check.
        f.movement.gameObject.SetActive(true);

        Assert.True(f.movement.playerTrans == rider.transform);
        Assert.True(f.movement.camScript == camera);
    }
}

/// <summary>With Kivo the creature is a companion running ahead.</summary>
public sealed class LemurCompanionTests : IDisposable
{
    readonly LemurFixture kivo = new(Character.Type.Kivo);

    public void Dispose() => kivo.Dispose();

    [Fact]
    public void With_Kivo_the_creature_runs_about_ten_metres_ahead_and_never_leaps()
    {
        // The creature starts 1 m behind at the rider's speed, so it has to overtake before it can
        // settle.
        kivo.RiderAt(20f, 1f, 20f);
        kivo.CreatureAt(19f);
        kivo.Chase();
        kivo.movement.currentSpeed = 20f;

        for (int i = 0; i < 400; i++) kivo.RideFrame();

        // The distance is positive behind the rider and negative ahead, so this means 8.5 to 11.5
        // m in front.
        Assert.InRange(kivo.movement.distanceFromPlayer, -11.5f, -8.5f);
        Assert.Equal(LemurState.Chasing, kivo.lemur.currentState);
        Assert.False(kivo.movement.preventJump);
    }
}

/// <summary>The leap at the rider's back: the time in range it needs, the wait after a leap, and the arc at a rider far below.</summary>
public sealed class LemurLeapTests : IDisposable
{
    readonly LemurFixture f = new();

    public LemurLeapTests()
    {
        // The rider stands still 1 m ahead: the creature holds its gap, inside the leap box.
        f.RiderAt(20f, 1f, 0f);
        f.CreatureAt(19f);
        f.Chase();
    }

    public void Dispose() => f.Dispose();

    void Seconds(float s)
    {
        // Rounding keeps a quotient just under a whole number from losing a frame, which matters
        // for times close to the leap's delay.
        for (int i = 0; i < (int)MathF.Round(s / LemurFixture.Dt); i++) Loop.Frame(LemurFixture.Dt);
    }

    /// <summary>
    /// Set as soon as a leap is requested, while the creature still waits for a footfall, so these
    /// tests need no jump to start.
    /// </summary>
    bool Leapt => f.movement.preventJump;

    /// <summary>
    /// The two times bracket the delay. After the request the wait timer is above 0.5, since it has
    /// just been started again.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.7f, true)]
    public void The_creature_leaps_only_after_the_rungs_delay_in_range(float seconds, bool leapt)
    {
        Seconds(seconds);

        Assert.Equal(leapt, Leapt);
        Assert.Equal(leapt, f.movement.waitingForJump);
        Assert.Equal(leapt, f.movement.waitForNextJumpTimer > 0.5f);
    }

    [Fact]
    public void A_break_in_range_restarts_the_delay()
    {
        Seconds(0.5f);
        // 30 puts the rider about 11 m ahead and out of the leap box for one frame.
        f.RiderAt(30f, 1f, 0f);
        Loop.Frame(LemurFixture.Dt);
        f.RiderAt(20f, 1f, 0f);

        // Without a restart, the two halves would add up to a full second and the creature would
        // have leapt by now.
        Seconds(0.5f);
        Assert.False(Leapt);
        Seconds(0.2f);
        Assert.True(Leapt);
    }

    [Fact]
    public void No_leap_within_a_second_of_the_last_one()
    {
        // Set by hand as if a leap had just happened. After 0.9 s the wait still runs; 1.7 s
        // leaves room for the 1 s wait and then the full delay in range.
        f.movement.waitForNextJumpTimer = 1f;

        Seconds(0.9f);
        Assert.False(Leapt);
        Seconds(0.8f);
        Assert.True(Leapt);
    }

    [Fact]
    public void A_rider_far_below_is_leapt_at_on_the_high_slow_arc_and_caught()
    {
        // Creature on a ledge 6 m above the rider, 12 m behind.
        RiderFixture.Ground(new Vector2(0f, 6f), new Vector2(10f, 6f));
        f.CreatureAt(8f, 6f);
        f.RiderAt(20f, 0.5f, 12f);
        f.movement.currentSpeed = 20f;
        var start = f.movement.transform.Position;
        // Aims half the creature's height above the rider. The rider's 12 m/s does not move it, as
        // this test does not call RideFrame, so the end point stays valid.
        var end = Player.currentPosition + new Vector3(0f, f.movement.thisSize.Y * 0.5f, 0f);

        f.movement.JumpToPlayer();
        f.movement.FootfallEvent();
        Loop.Frame(LemurFixture.Dt);
        Assert.Equal(LemurState.Jumping, f.lemur.currentState);

        // 12 m at 20 m/s, / 1.1 / 0.3: about 1.82 s, inside the 1 to 3 s bounds.
        float expected = 12f / 20f / 1.1f / 0.3f;
        var u = Vector3.Normalize(end - start);
        // The apex lies 5 m off the middle of the line, at right angles to it. The curve passes
        // halfway to it, 2.5 m off the line, at half time.
        var apex = (start + end) * 0.5f + new Vector3(-u.Y, u.X, 0f) * 5f;
        var half = 0.25f * start + 0.5f * apex + 0.25f * end;
        // The frame that started the jump has already run, so the time flown starts at one step.
        float flown = LemurFixture.Dt, closest = float.MaxValue;
        while (f.lemur.currentState == LemurState.Jumping && flown < 4f)
        {
            Loop.Frame(LemurFixture.Dt);
            flown += LemurFixture.Dt;
            // Picks the frame nearest half time. If none matched, closest would keep its huge
            // start value and fail the range check.
            if (MathF.Abs(flown - expected * 0.5f) < LemurFixture.Dt * 0.5f)
                closest = Vector3.Distance(f.movement.transform.Position, half);
        }

        Assert.InRange(flown, expected - 0.05f, expected + 0.05f);
        Assert.InRange(closest, 0f, 0.4f);
        Assert.Equal(LemurState.Attached, f.lemur.currentState);
        Assert.False(f.movement.preventJump);
    }

    /// <summary>
    /// At 20 m/s, 1 m takes 0.05 s and 100 m takes 5 s, or about 4.5 s after the division by 1.1,
    /// so the cases fall on either side of the limits.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(100f, 3f)]
    public void A_jumps_duration_keeps_within_one_and_three_seconds(float ahead, float duration)
    {
        f.RiderAt(19f + ahead, 0.5f, 20f);
        f.movement.currentSpeed = 20f;
        f.movement.JumpToPlayer();
        f.movement.FootfallEvent();

        float flown = 0f;
        Loop.Frame(LemurFixture.Dt);
        // The limit of 5 s lies above the longest allowed jump, so a flight that does not end
        // fails the check instead of hanging the test.
        while (f.lemur.currentState == LemurState.Jumping && flown < 5f)
        {
            Loop.Frame(LemurFixture.Dt);
            flown += LemurFixture.Dt;
        }

        Assert.InRange(flown, duration - 0.05f, duration + 0.05f);
    }
}

/// <summary>Ground following: the arc, the halt at a chasm, the level run over a drop, and a jump that would go backwards.</summary>
public sealed class LemurGroundTests : IDisposable
{
    readonly LemurFixture f = new(withGround: false);

    public void Dispose()
    {
        // The window is static and set by the chasm test; left in place, it would give later tests
        // a chasm that is not in their ground.
        TerrainManager.keypoints = null;
        f.Dispose();
    }

    /// <summary>
    /// Without the normal the apex stands 5 m above the start, so half way y is 0.5 * 5 - 0.25 * 2
    /// = 2. With it, the apex leaves the midpoint (5, -1) along the line's normal (0.196, 0.981),
    /// and the curve covers half of those 5 m.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 0f)]
    [InlineData(1f, false, 10f, -2f)]
    [InlineData(0.5f, false, 5f, 2f)]
    [InlineData(0.5f, true, 5f + 2.5f * 0.19612f, -1f + 2.5f * 0.98058f)]
    public void The_arc_runs_from_start_to_end_over_its_apex(float value, bool apexNormal, float x, float y)
    {
        var start = new Vector3(0f, 0f, 0f);
        var end = new Vector3(10f, -2f, 0f);

        var p = f.movement.GetPointOnJumpCurve(start, end, 5f, apexNormal, value, Vector3.UnitX, Vector3.UnitX, false);

        // At 0.5 the quadratic point is a quarter start, half apex, a quarter end.
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Fact]
    public void Softened_the_arc_still_starts_and_ends_at_its_ends_and_leans_towards_the_take_off()
    {
        var start = Vector3.Zero;
        var end = new Vector3(10f, 0f, 0f);
        Assert.Equal(start, f.movement.GetPointOnJumpCurve(start, end, 4f, false, 0f, Vector3.UnitX, Vector3.UnitX, true));
        Assert.Equal(end, f.movement.GetPointOnJumpCurve(start, end, 4f, false, 1f, Vector3.UnitX, Vector3.UnitX, true));
        // Unsoftened, y at 0.1 is 2 * 0.1 * 0.9 * 4 = 0.72. The take-off direction is level, so
        // the softened curve must lie lower here.
        var raw = f.movement.GetPointOnJumpCurve(start, end, 4f, false, 0.1f, Vector3.UnitX, Vector3.UnitX, false);
        var soft = f.movement.GetPointOnJumpCurve(start, end, 4f, false, 0.1f, Vector3.UnitX, Vector3.UnitX, true);
        Assert.True(soft.Y < raw.Y);
    }

    [Fact]
    public void Over_a_chasm_keypoint_the_creature_halts()
    {
        RiderFixture.Ground(new Vector2(-50f, 0f), new Vector2(20f, 0f));
        var window = new KeypointGenerator(Vector2.Zero);
        // A keypoint's x is its right end: this one covers -50 to 20 and the chasm 20 to 50,
        // matching where the ground stops.
        window.list[0] = new Keypoint { x = 20f, width = 70f, y = -1f, height = 0f };
        window.list[1] = new Keypoint { x = 50f, width = 30f, y = -1f, height = 0f, isChasm = true };
        window.lastGeneratedIndex = 1;
        TerrainManager.keypoints = window;
        f.CreatureAt(19.5f);
        // At 20 m/s a step is 2 m, so from 19.5 the next destination would lie at 21.5, over the
        // chasm.
        f.movement.currentSpeed = 20f;
        var at = f.movement.transform.Position;

        var next = f.movement.GetNextDestination();

        // Halting means both a speed of 0 and a destination equal to the present position; either
        // alone would let the creature creep on.
        Assert.Equal(0f, f.movement.currentSpeed);
        Assert.Equal(at, next);
    }

    [Fact]
    public void With_no_ground_within_five_metres_the_creature_warns_and_runs_level()
    {
        // The ground lies 10 m down, beyond the reach of the search, so the step of 1 m at 10 m/s
        // keeps the height of 0.5.
        RiderFixture.Ground(new Vector2(-50f, -10f), new Vector2(100f, -10f));
        f.CreatureAt(10f);
        f.movement.currentSpeed = 10f;

        var next = f.movement.GetNextDestination();

        Assert.Equal(new Vector3(11f, 0.5f, 0f), next);
        Assert.True(f.log.Contains("[LemurMovement] Lemur Failsafe, Move Along!", LogLevel.Warning));
    }

    /// <summary>
    /// At 78 degrees and 60 m/s a 6 m step drops about 28 m, so the search for ground must reach
    /// deeper as the step grows, or the failsafe would send the creature off level.
    /// </summary>
    [Theory]
    [InlineData(45f, 10f)]
    [InlineData(60f, 44f)] // a chasing creature's step at speed drops 7.6 m down such a slope
    [InlineData(78f, 60f)]
    public void Down_a_steep_slope_at_speed_it_follows_the_ground(float degrees, float speed)
    {
        float k = MathF.Tan(degrees * MathF.PI / 180f);
        // The slope passes through the origin, where the creature stands, so the ground one step
        // ahead lies at minus the step times the slope.
        RiderFixture.Ground(new Vector2(-50f, 50f * k), new Vector2(200f, -200f * k));
        f.CreatureAt(0f);
        f.movement.currentSpeed = speed;
        float step = speed * f.movement.terrainCheckInterval;

        var next = f.movement.GetNextDestination();

        Assert.InRange(next.Y, -step * k, -step * k + 1.5f); // on the ground ahead, half its height up
        Assert.False(f.log.Contains("Lemur Failsafe", LogLevel.Warning));
    }

    [Fact]
    public void On_the_same_ground_it_runs_on_and_a_rail_ahead_is_hopped_onto()
    {
        f.ground = RiderFixture.Flat();
        f.CreatureAt(10f);
        f.movement.currentSpeed = 15f;
        // The first call notes the surface and the second compares with it, so unchanged ground
        // must not count as something to hop onto.
        f.movement.CheckForJumpSurfaces();
        f.movement.CheckForJumpSurfaces();
        Assert.False(f.movement.preventJump);

        // A rail 2 m up starting ahead: a different surface, so a hop waits for the next footfall.
        LemurFixture.Rail(new Vector2(20f, 2f), new Vector2(40f, 2f));
        f.movement.CheckForJumpSurfaces();
        Assert.True(f.movement.preventJump && f.movement.waitingForJump);

    }

    [Fact]
    public void A_surface_change_not_ahead_of_the_feet_is_an_error_and_no_jump()
    {
        f.ground = RiderFixture.Flat();
        f.CreatureAt(10f);
        // With no speed the check looks no distance ahead, so the surface it finds is right at the
        // creature's own x.
        f.movement.currentSpeed = 0f;
        f.movement.CheckForJumpSurfaces();

        // Standing still under a rail: the surface "ahead" lies at the feet.
        LemurFixture.Rail(new Vector2(5f, 1.5f), new Vector2(15f, 1.5f));
        f.movement.CheckForJumpSurfaces();

        // The rail does count as a new surface, but a jump without forward distance is refused: an
        // error is logged and the creature stays free to jump later.
        Assert.False(f.movement.preventJump);
        Assert.True(f.log.Contains("[LemurMovement] Wanted to jump backwards", LogLevel.Error));
    }
}
