/*
 * Drives the rider's switch between snowboard and wingsuit and checks what each mode does to
 * state, physics, sound, score and run statistics. SuitRider builds on the fixture's rider,
 * Airborne puts it in the air, and Flying opens the suit; the tests start from one of these.
 * Switches take effect over frames, so most tests request one, run some frames and then look.
 * Others call a single check of the suit directly with chosen numbers. Scored tricks are gathered
 * in a list through the score manager's event, and Count reads it by id.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Progress;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

/// <summary>Opening and closing the wingsuit, the flight and its scoring, and the run's opening dive.</summary>
public class WingsuitTests : RiderFixture
{
    MovementWingsuit suit = null!;
    readonly List<ScoreEvent> performed = new();

    /// <summary>
    /// The event belongs to the class and outlives a test, while xUnit builds a new instance for
    /// each case, so every instance subscribes its own list and must unsubscribe it in Dispose.
    /// </summary>
    public WingsuitTests() => ScoreManager.trickPerformed += performed.Add;

    public override void Dispose()
    {
        // This creates a second delegate, but it equals the first because target and method are
        // the same, so the removal works. Without it, later tests would go on filling this list.
        ScoreManager.trickPerformed -= performed.Add;
        base.Dispose();
    }

    /// <summary>
    /// The increment of 5 is what the skimming test multiplies by its ticks to get the expected
    /// points.
    /// </summary>
    static ScoreEvent Trick(string id) => new() { id = id, type = ScoreEvent.Type.Trick, scoreValue = 10, scoreIncrementValue = 5 };

    /// <summary>The fixture's rider with the wingsuit movement (off) and the scarf.</summary>
    Player SuitRider(float x = 0f, float groundY = 0f, bool introDone = true)
    {
        Rider(x, groundY, introDone);
        suit = player.gameObject.AddComponent<MovementWingsuit>();
        // The suit starts disabled so that only the board moves the rider until a switch turns the
        // suit on.
        suit.enabled = false;
        player.wingsuit = suit;
        player.activateWingsuitScoreEvent = Trick("activate_wingsuit");
        var scarfs = new GameObject("Scarf Anchor").AddComponent<PlayerScarfs>();
        scarfs.player = board;
        return player;
    }

    /// <summary>The rider in the air at <paramref name="height"/>, flying forward on the board.</summary>
    void Airborne(float height)
    {
        // SuitRider must come first, because it creates the board and body that the next lines
        // set.
        SuitRider(0f, height);
        Frames(1);
        board.ChangePlayerState(Player.PlayerState.jumping);
        // Forward speed matters beyond the flight itself: ToggleWingsuit closes an open suit only
        // while the rider moves forward.
        body.velocity = new Vector2(10f, 0f);
        Frames(2);
    }

    /// <summary>The rider in the air at <paramref name="height"/> with the suit open.</summary>
    void Flying(float height)
    {
        Airborne(height);
        player.ToggleWingsuit();
        // In the air the switch completes a frame after the request, so two frames leave the suit
        // open for the caller.
        Frames(2);
    }

    int Count(string id) => performed.Count(e => e.id == id);

    [Fact]
    public void From_the_ground_the_rider_jumps_and_the_suit_opens_after_two_tenths()
    {
        SuitRider();
        Flat();
        Boarding(12f);
        Frames(5);
        // On the ground the request first makes the rider jump and leaves the board in charge; the
        // movement changes only when the wait of 0.2 s is over.
        player.ChangeMovement(Player.Movement.Wingsuiting);
        Frames(3);
        Assert.Equal(Player.PlayerState.jumping, State);
        Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
        Frames(5); // 0.16 s in all
        Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
        // Eleven frames since the request make 0.22 s, just past the wait.
        Frames(3);
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        Assert.Equal(Player.PlayerState.wingsuit, State);
        Assert.True(suit.enabled);
        Assert.False(board.enabled);
        Assert.False(body.isKinematic);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_player_wingsuit_activate"));
        Assert.Equal(1, Count("activate_wingsuit"));
    }

    [Fact]
    public void In_the_air_the_suit_opens_a_frame_later_and_closing_lands_in_jumping()
    {
        Airborne(20f);
        player.ChangeMovement(Player.Movement.Wingsuiting);
        Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
        Frames(1);
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        // Set by hand, so that the last assertion shows closing the suit clears it.
        player.wingsuitTrickLock = true;

        player.ChangeMovement(Player.Movement.Snowboarding); // at once
        Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
        Assert.Equal(Player.PlayerState.jumping, State);
        Assert.True(board.enabled);
        Assert.False(suit.enabled);
        Assert.False(player.wingsuitTrickLock);
    }

    /// <summary>
    /// Scoring is held back by two separate things, the session flag and the trick lock. The first
    /// half reopens the suit with the session still active; the second ends the session, so that
    /// only the lock can stop a second score.
    /// </summary>
    [Fact]
    public void Two_openings_in_one_flight_score_the_activation_once_and_the_trick_lock_scores_none()
    {
        Flying(40f);
        player.ToggleWingsuit(); // closes: moving forward
        Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
        player.ToggleWingsuit();
        Frames(2);
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        Assert.Equal(1, Count("activate_wingsuit"));

        player.wingsuitSessionActive = false; // as after touching the ground
        player.wingsuitTrickLock = true;
        player.ChangeMovement(Player.Movement.Snowboarding);
        // Closing the suit has just cleared the lock, so it is set again before the reopening that
        // it has to silence.
        player.wingsuitTrickLock = true;
        player.ChangeMovement(Player.Movement.Wingsuiting);
        Frames(2);
        Assert.Equal(1, Count("activate_wingsuit"));
    }

    [Fact]
    public void Closing_needs_forward_motion_and_nothing_toggles_at_time_scale_zero()
    {
        Flying(40f);
        // Backward motion, so the toggle must leave the suit open.
        player.currentVelocity = new Vector3(-3f, 0f, 0f);
        player.ToggleWingsuit();
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        Time.TimeScale = 0f;
        // Forward again, which would allow the closing; only the stopped clock is left to refuse
        // it.
        player.currentVelocity = new Vector3(3f, 0f, 0f);
        player.ToggleWingsuit();
        // Time scale is global, so it is restored before the assertion, and a failure there cannot
        // leave the clock stopped for other tests.
        Time.TimeScale = 1f;
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
    }

    [Fact]
    public void A_second_request_while_a_switch_waits_throws_nothing_more_and_a_crash_stops_the_switch()
    {
        SuitRider();
        Flat();
        Boarding(12f);
        Frames(5);
        player.ToggleWingsuit();
        Frames(2);
        player.ToggleWingsuit(); // within the 0.2 s: the waiting switch carries on alone
        // Fourteen frames since the first request are 0.28 s, past the wait. One activation sound
        // shows that the second toggle neither cancelled the switch nor started another.
        Frames(12);
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_player_wingsuit_activate"));

        player.ChangeMovement(Player.Movement.Snowboarding);
        Frames(40);
        Boarding(12f);
        Frames(3);
        player.ChangeMovement(Player.Movement.Wingsuiting);
        // Three frames are 0.06 s, so the crash comes while the switch is still waiting.
        Frames(3);
        board.Crash(Vector3.UnitY * 10f, false, false);
        // At 0.4 s this runs well past the moment the switch would have happened, so a switch that
        // survived the crash would show.
        Frames(20);
        Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
        Assert.Null(player.PendingMovement);
        Assert.NotEqual(Player.PlayerState.wingsuit, State);
    }

    /// <summary>
    /// Upside down begins strictly above 90°: 91° turns the rider without input and 90° does not.
    /// At 45° only the held input turns it.
    /// </summary>
    [Theory]
    // board angle, input held, pulls up
    [InlineData(180f, false, true)] // upside down: turns back even with the input released
    [InlineData(270f, false, true)]
    [InlineData(91f, false, true)]
    [InlineData(90f, false, false)]
    [InlineData(45f, false, false)]
    [InlineData(45f, true, true)]
    public void The_rider_pulls_up_while_held_or_flying_upside_down(float angle, bool held, bool turns)
    {
        SuitRider(0f, 40f);
        Frames(1);
        // Enabled directly and not through ChangeMovement, so that a single call of Touching is
        // the only thing that can turn the velocity.
        suit.enabled = true;
        body.velocity = new Vector2(10f, -2f);
        player.playerAngle = angle;
        player.speedScale = 1f;
        // The heading of the velocity (10, -2) is about -11°, and pulling up must make it larger.
        float before = MathF.Atan2(body.velocity.Y, body.velocity.X);
        suit.Touching(held);
        float after = MathF.Atan2(body.velocity.Y, body.velocity.X);
        if (turns)
        {
            Assert.True(after > before, "turned counter-clockwise");
            Assert.True(suit.currentRotateSpeed > 0f);
        }
        else
        {
            Assert.Equal(before, after, 5);
            Assert.Equal(0f, suit.currentRotateSpeed);
        }
    }

    /// <summary>
    /// Height and chain decide only the skimming part: at 4 it scores while a chain runs, at 6 it
    /// does not. The flown metres are counted in all three cases.
    /// </summary>
    [Theory]
    // height above the ground, chain running, skim score ticks, proximity metres, flown metres
    [InlineData(4f, false, 0, 0, 2)] // no chain: the distance only
    [InlineData(4f, true, 1, 2, 2)]
    [InlineData(6f, true, 0, 0, 2)]  // too high to skim
    public void Every_interval_the_flight_counts_its_metres_and_skimming_in_a_chain_scores(float height, bool chain, int ticks, int proximity, int flown)
    {
        SuitRider();
        Frames(1);
        suit.proximityScoreEvent = Trick("wingsuit_proximity");
        suit.distanceStat = new StatValue(StatValue.Type.MetersFlown, StatValue.Scope.CurrentRun);
        suit.proximityDistanceStat = new StatValue(StatValue.Type.MetersFlownProximity, StatValue.Scope.CurrentRun);
        suit.proximityCheckInterval = 2f;
        // A multiplier above 0 stands for a running chain.
        score.currentChainMultiplier = chain ? 1 : 0;
        int points = score.currentTrickPoints;

        // The first call is due and moves the next check to 10 + 2 = 12, so the call at 11 changes
        // nothing.
        suit.ProximityCheck(10f, height);
        suit.ProximityCheck(11f, height); // within the interval: nothing more

        Assert.Equal(ticks * 5, score.currentTrickPoints - points);
        Assert.Equal(proximity, stats.currentRun.metersFlownProximity);
        Assert.Equal(flown, stats.currentRun.metersFlown);
        Assert.Equal(12f, suit.nextProximityCheck);
    }

    /// <summary>
    /// A loop counts on the step from above 180 to below it, as 190 to 170, and counts again only
    /// after the angle has been under 90. In the third row 80 makes the second pair count; in the
    /// last row nothing does. The jump from 190 straight to 80 in the second row counts nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 190f, 170f, 80f }, 1)]
    [InlineData(new[] { 170f, 190f, 80f }, 0)] // the wrong way round
    [InlineData(new[] { 190f, 170f, 80f, 190f, 170f }, 2)]
    [InlineData(new[] { 190f, 170f, 190f, 170f }, 1)] // a loop is not finished before the angle comes round past 90
    public void Loops_count_as_the_angle_runs_down_through_180_and_back_round(float[] angles, int loops)
    {
        SuitRider();
        Frames(1);
        suit.wingsuitLoopScoreEvent = Trick("wingsuit_loop");
        suit.loopStat = new StatValue(StatValue.Type.WingsuitLoops, StatValue.Scope.CurrentRun);
        foreach (var a in angles) suit.LoopCheck(a);
        Assert.Equal(loops, Count("wingsuit_loop"));
        Assert.Equal(loops, stats.currentRun.wingsuitLoops);
    }

    /// <summary>
    /// Two trigger arches stand on either side of the start: the one at x = 6 is met with the suit
    /// open, the one at x = -6 only later, on the board.
    /// </summary>
    [Fact]
    public void An_archway_scores_once_and_only_while_the_suit_flies()
    {
        SuitRider(0f, 40f);
        Frames(1);
        suit.wingsuitArchScoreEvent = Trick("wingsuit_arch");
        suit.archwayStat = new StatValue(StatValue.Type.WingsuitArchways, StatValue.Scope.CurrentRun);
        var arch = new GameObject("Arch") { tag = "GrindArch" };
        arch.transform.Position = new Vector3(6f, 40f, 0f);
        var box = arch.AddComponent<BoxCollider2D>();
        // With a height of 30 around y = 40 the box spans 25 to 55, so the rider meets it even
        // after losing some height.
        box.size = new Vector2(1f, 30f);
        box.isTrigger = true;
        var second = new GameObject("Arch 2") { tag = "GrindArch" };
        second.transform.Position = new Vector3(-6f, 40f, 0f);
        var box2 = second.AddComponent<BoxCollider2D>();
        box2.size = new Vector2(1f, 30f);
        box2.isTrigger = true;

        // Already jumping, so the suit opens after a frame and is flying well before the arch.
        board.ChangePlayerState(Player.PlayerState.jumping);
        body.velocity = new Vector2(15f, 0f);
        player.ChangeMovement(Player.Movement.Wingsuiting);
        Frames(40);
        Assert.True(player.transform.Position.X > 8f, $"flew to {player.transform.Position.X}");
        Assert.Equal(1, Count("wingsuit_arch"));
        // Scoring switches the arch's collider off, which is what keeps it from scoring twice.
        Assert.False(box.enabled);
        Assert.Equal(1, stats.currentRun.wingsuitArchways);

        // Flying back through it, and through an arch met on the board: nothing.
        player.ChangeMovement(Player.Movement.Snowboarding);
        // From x = -10, 30 frames at speed 15 cover about 9 m, which takes the rider through the
        // arch at -6 on the board.
        player.transform.Position = new Vector3(-10f, 40f, 0f);
        body.velocity = new Vector2(15f, 0f);
        Frames(30);
        Assert.Equal(1, Count("wingsuit_arch"));
        Assert.True(box2.enabled);
    }

    /// <summary>
    /// Follows the intro from the title hills to the landing. The dive moves the rider with
    /// collider and physics off, hands it back to the board in the air, and pays the boost only
    /// when the board touches down.
    /// </summary>
    [Fact]
    public void The_dive_ends_on_the_board_near_its_end_owed_two_levels_at_level_0()
    {
        var states = States();
        SuitRider(0f, 0f, introDone: false);
        Slope(20f); // the first slope runs downhill from below the dive's end
        Frames(2);
        // Seated on the title hills, its first jump still to come, as a run starts.
        board.ChangePlayerState(Player.PlayerState.sitting);
        board.introJump = true;
        board.UpdateBoostValues(7, 0);
        var scarfs = PlayerScarfs.Instance!;
        // The coroutine runs up to its first wait inside this call, so the scarf, lock and intro
        // flags can be checked before a frame passes.
        player.StartCoroutine(player.IntroFlight());
        Assert.False(scarfs.autoLength);
        Assert.Equal(0.5f, scarfs.scarfLengthScale);
        Assert.True(player.wingsuitTrickLock);
        Assert.True(player.playingWingsuitIntro);

        Frames(20); // 0.4 s: diving
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);
        Assert.Equal(Player.PlayerState.wingsuit, State);
        Assert.Equal(SurfaceMaterial.Air, player.currentMaterial);
        // A kinematic body leaves the path to the dive's curves, as gravity and forces no longer
        // move it.
        Assert.True(body.isKinematic);
        Assert.True(player.transform.Position.Y > 5f);
        Assert.False(player.thisCollider!.enabled);

        Assert.True(FramesUntil(() => !player.playingWingsuitIntro, 200));
        var end = player.transform.Position;
        Assert.InRange(end.X, player.introEndPosition.X - 0.5f, player.introEndPosition.X + 1.5f);
        Assert.InRange(end.Y, player.introEndPosition.Y - 1f, player.introEndPosition.Y + 0.5f);
        Assert.Equal(Player.Movement.Snowboarding, player.currentMovement);
        // Still level 0 when the dive ends: the boost is only marked as owed here and becomes 2 on
        // landing.
        Assert.Equal(0, board.currentBoostLevel);
        Assert.True(board.giveBoostOnLand);
        Assert.False(body.isKinematic);
        Assert.True(player.thisCollider.enabled);
        Assert.Equal(0, Count("activate_wingsuit")); // the dive's opening scores nothing
        Assert.Equal(0, audio.Count("PostEvent", "gameplay_player_wingsuit_activate"));
        Assert.True(player.currentVelocity.X > 5f, $"left the dive at {player.currentVelocity}");

        Assert.True(FramesUntil(() => State == Player.PlayerState.boarding, 200), $"landed on the board: {State} at {player.transform.Position}");
        Assert.Equal(2, board.currentBoostLevel);
        // Landing ends the intro jump; until then the board takes no automatic take-off from a
        // crest.
        Assert.False(board.introJump);
    }

    [Fact]
    public void A_dive_curve_without_keys_runs_straight_with_a_warning()
    {
        States();
        SuitRider(0f, 0f, introDone: false);
        Slope(20f);
        Frames(2);
        // Only the y curve loses its keys; the x curve stays at its default.
        player.introCurveY = new Sandrift.Engine.Curves.Curve();
        player.StartCoroutine(player.IntroFlight());
        // Forty-three frames are 0.86 s, half of a 1.72 s dive.
        Frames(10 + 43); // the wait, then half the dive
        var p = player.transform.Position;
        Assert.Equal(-10f, p.X, 0); // the default x curve is straight too
        Assert.Equal(19f, p.Y, 0);  // half way down in a straight line
        Assert.Contains(log.Entries, e => e.Message.Contains("introCurveY has no keys"));
        Assert.True(FramesUntil(() => !player.playingWingsuitIntro, 200));
    }

    /// <summary>
    /// Keys come from whole groups of eight samples, each from the group's first. Twenty samples
    /// hold two groups, so samples 0 and 8 become keys, and sample 16 opens a group of only four
    /// and gives none.
    /// </summary>
    [Fact]
    public void Recorded_samples_become_keys_from_every_eighth()
    {
        SuitRider();
        var samples = new List<Vector3>();
        for (int i = 0; i < 20; i++) samples.Add(new Vector3(-20f + i, 35f - 2f * i, 0f));
        player.introStartPosition = new Vector3(-20f, 35f, 0f);
        player.introEndPosition = new Vector3(0f, 3f, 0f);

        player.RecordIntroCurves(samples, 0.02f, 1.72f);

        Assert.Equal(2, player.introCurveX.Length);
        Assert.Equal(0f, player.introCurveX[0].time);
        Assert.Equal(0.02f * 8f / 1.72f, player.introCurveX[1].time, 5);
        // Values are the share of the way from start to end: sample 8 is at x = -12, which is 8 of
        // 20, and at y = 19, which is 16 of 32.
        Assert.Equal(8f / 20f, player.introCurveX[1].value, 5);
        Assert.Equal(16f / 32f, player.introCurveY[1].value, 5);
        Assert.Equal(0f, player.introCurveY[0].value);

        var before = player.introCurveX;
        player.RecordIntroCurves(samples.GetRange(0, 7), 0.02f, 1.72f); // fewer than 8: no keys, curves kept
        // The very same curve object remains, so seven samples do not even replace it with an
        // empty one.
        Assert.Same(before, player.introCurveX);
    }

    /// <summary>
    /// ExitWingsuit is true only while the rig plays its way out of the wingsuit state: false in
    /// the suit, true on the first update after leaving, false once the deflate is over.
    /// </summary>
    [Fact]
    public void The_rig_marks_its_leaving_the_wingsuit_state_while_it_plays()
    {
        var rig = new GameObject("Rig");
        var animator = rig.AddComponent<Sandrift.Engine.Animation.Animator>();
        animator.graph = Sandrift.Engine.Assets.AssetDatabase.Load<Sandrift.Engine.Animation.AnimationGraph>("animation/RiderRig");
        rig.AddComponent<ExitWingsuitBehaviour>();
        animator.SetBool("Sitting", false);
        animator.SetBool("Wingsuit", true);
        for (int i = 0; i < 5; i++) animator.Update(0.05f);
        Assert.False(animator.GetBool("ExitWingsuit"));
        animator.SetBool("Wingsuit", false);
        animator.SetBool("Jumping", true);
        animator.Update(0.05f);
        Assert.True(animator.GetBool("ExitWingsuit"));
        // Ten updates make 0.5 s, twice the length of the deflate.
        for (int i = 0; i < 10; i++) animator.Update(0.05f); // the deflate lasts 0.25 s
        Assert.False(animator.GetBool("ExitWingsuit"));
    }

    [Theory]
    [InlineData(GameState.Gameplay, true, true)]
    [InlineData(GameState.Gameplay, false, false)] // only the press acts
    [InlineData(GameState.Pause, true, false)]
    public void The_wingsuit_button_toggles_on_a_press_during_a_run(GameState state, bool pressed, bool opens)
    {
        Airborne(40f);
        var button = new GameObject("Wingsuit Button").AddComponent<ToggleWingsuit>();
        GameStateManager.currentGameState = state;
        button.OnPress(pressed);
        // The state is global and goes back before the frames run, so only the press itself
        // happens under the tested state.
        GameStateManager.currentGameState = GameState.Gameplay;
        // An accepted press needs these frames before the movement changes; checking at once would
        // show the board in all three cases.
        Frames(2);
        Assert.Equal(opens, player.currentMovement == Player.Movement.Wingsuiting);
    }
}
