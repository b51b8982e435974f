/*
 * Tests two components that count a rider going past something: ItemJumpDetect, which uses a box
 * around an obstacle, and IncrementStatOnPass, which uses a line in x. The constructor builds a
 * rider and takes away its own control, so position and state stay as Put writes them. Each test
 * then steps frames so the component can look at the rider, in some cases raises landing verdicts
 * by hand, and reads the counts from the run stats.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Tests.Rider;

namespace Sandrift.Tests.Course;

public class PassDetectorTests : RiderFixture
{
    public PassDetectorTests()
    {
        Rider(0f, 0f);
        Frames(1);
        player.enabled = false;
        // The board would take off in the air: the tests set the rider's state themselves.
        EngineObject.DestroyImmediate(board);
    }

    /// <summary>
    /// Has no effect on the counts by itself: the detectors notice the new position and state in
    /// the next stepped frame.
    /// </summary>
    void Put(float x, float y, Player.PlayerState state)
    {
        player.transform.Position = new Vector3(x, y, 0f);
        player.currentPlayerState = state;
    }

    ItemJumpDetect Detector(ItemJumpDetect.Type type, bool overrideWithScore = false)
    {
        var go = new GameObject("Rock");
        go.SetActive(false);
        // The detector sits at (100, 0), so the tests give x as 100 plus an offset and y as it is.
        go.transform.Position = new Vector3(100f, 0f, 0f);
        var d = go.AddComponent<ItemJumpDetect>();
        d.statRewardType = type;
        d.jumpStat = new StatValue(StatValue.Type.RockJumps, StatValue.Scope.CurrentRun);
        d.passedOverStat = new StatValue(StatValue.Type.RocksPassedOver, StatValue.Scope.CurrentRun);
        d.overrideStatWithScoreEvent = overrideWithScore;
        go.SetActive(true);
        return d;
    }

    /// <summary>
    /// In x the box runs from half a width behind to one and a half widths ahead (-2.5 and 7.5 for
    /// width 5); in y it follows the same rule with height 20. The rows pair a value on an edge,
    /// which is out, with one 0.01 inside.
    /// </summary>
    [Theory]
    // rider x, y relative to the detector (width 5, height 20): the box is x − 2.5 .. x + 7.5, y − 10 .. y + 30
    [InlineData(7.5f, 5f, false)]
    [InlineData(7.49f, 5f, true)]
    [InlineData(-2.5f, 5f, false)]
    [InlineData(-2.49f, 5f, true)]
    [InlineData(0f, 30f, false)]
    [InlineData(0f, -9.99f, true)]
    public void The_jump_box_reaches_up_and_ahead_with_strict_edges(float dx, float dy, bool over)
    {
        var d = Detector(ItemJumpDetect.Type.Trigger);
        Put(100f + dx, dy, Player.PlayerState.jumping);
        Frames(1);
        Assert.Equal(over, d.triggered);
        // A trigger detector counts the jump and the pass in the same frame.
        Assert.Equal((over ? 1 : 0, over ? 1 : 0), (stats.currentRun.rocksJumped, stats.currentRun.rocksPassedOver));
    }

    [Theory]
    // type, landing verdict, jumps counted
    [InlineData(ItemJumpDetect.Type.Landing, true, 1)]
    [InlineData(ItemJumpDetect.Type.Landing, false, 0)]
    [InlineData(ItemJumpDetect.Type.Trigger, false, 1)]
    public void A_landing_detector_waits_for_a_clean_landing_and_a_trigger_detector_counts_at_once(ItemJumpDetect.Type type, bool clean, int jumps)
    {
        // The pass is counted when the airborne rider is in the box, whatever the landing; only
        // the jump of a Landing detector waits for the verdict.
        Detector(type);
        Put(101f, 3f, Player.PlayerState.flipping);
        Frames(1);
        Put(101f, 3f, Player.PlayerState.boarding);
        Frames(3);
        // The first verdict settles the jump. After a failed one the clean verdict that follows
        // must add nothing, and after a clean one it must not count a second jump.
        Player.RaiseLandingCheck(clean);
        Player.RaiseLandingCheck(true);
        Assert.Equal((jumps, 1), (stats.currentRun.rocksJumped, stats.currentRun.rocksPassedOver));
    }

    [Fact]
    public void A_pass_on_the_ground_is_not_counted_and_the_detector_counts_again_after_reuse()
    {
        var d = Detector(ItemJumpDetect.Type.Trigger);
        Put(101f, 0f, Player.PlayerState.boarding);
        Frames(2);
        // Checks the setup: had the frames changed the state, the zero below would prove nothing
        // about riding on the ground.
        Assert.Equal(Player.PlayerState.boarding, player.currentPlayerState);
        Assert.Equal(0, stats.currentRun.rocksPassedOver);
        Assert.False(d.triggered);
        Put(101f, 2f, Player.PlayerState.jumping);
        // Two frames in the box give one jump. The rider stays inside while the detector is
        // switched off and on, and the frame after that gives the second.
        Frames(2);
        d.gameObject.SetActive(false);
        d.gameObject.SetActive(true);
        Frames(1);
        Assert.Equal(2, stats.currentRun.rocksJumped);
    }

    [Fact]
    public void A_destroyed_landing_detector_stops_listening()
    {
        var d = Detector(ItemJumpDetect.Type.Landing);
        Put(101f, 3f, Player.PlayerState.jumping);
        // The frame in the box leaves the detector waiting for a verdict, so the one raised after
        // its destruction would count if it were still subscribed.
        Frames(1);
        EngineObject.DestroyImmediate(d.gameObject);
        Player.RaiseLandingCheck(true);
        Assert.Equal(0, stats.currentRun.rocksJumped);
    }

    /// <summary>
    /// An empty list sets no condition on the state. In the second row the rider is past the line
    /// from frame 0 but counts only at frame 2, when it jumps: a wrong state delays the count and
    /// does not use it up.
    /// </summary>
    [Theory]
    // required states, states the rider passes in frame by frame, the frame it counts (−1 never)
    [InlineData(new Player.PlayerState[0], new[] { Player.PlayerState.boarding }, 0)]
    [InlineData(new[] { Player.PlayerState.jumping }, new[] { Player.PlayerState.boarding, Player.PlayerState.boarding, Player.PlayerState.jumping }, 2)]
    [InlineData(new[] { Player.PlayerState.jumping }, new[] { Player.PlayerState.boarding, Player.PlayerState.grinding }, -1)]
    public void The_pass_counter_counts_once_past_its_x_in_a_required_state_trying_again_each_frame(Player.PlayerState[] required, Player.PlayerState[] passing, int countsAt)
    {
        var go = new GameObject("Balloon");
        // The object hangs at y = 5 while the rider passes at y = 0, so the count can't depend on
        // being above it.
        go.transform.Position = new Vector3(100f, 5f, 0f);
        var pass = go.AddComponent<IncrementStatOnPass>();
        pass.offset = 2f;
        pass.requiredStates = required.ToList();
        pass.stat = new StatValue(StatValue.Type.BalloonsPassedOver, StatValue.Scope.CurrentRun);

        Put(98f, 0f, Player.PlayerState.jumping);   // exactly at x − offset: not past yet
        Frames(1);
        Assert.False(pass.triggered);
        int counted = -1;
        for (int i = 0; i < passing.Length; i++)
        {
            // The line is at 100 - 2 = 98, so the first step, at 98.5, is already past it.
            Put(98.5f + i, 0f, passing[i]);
            Frames(1);
            if (counted < 0 && pass.triggered) counted = i;
        }
        // Extra frames past the line, so that a counter adding one each frame would show up in the
        // total.
        Frames(2);
        Assert.Equal(countsAt, counted);
        Assert.Equal(countsAt < 0 ? 0 : 1, stats.currentRun.balloonsPassedOver);
    }
}
