/*
 * Tests the moving parts of creatures and props one component at a time: lagging parts, tails, the
 * pacer, joints, hinges, drag chains and animation blending. Most classes reset the static engine
 * world before and after each test, so no object leaks into the next; the lemur and pacer classes
 * leave that to a LemurFixture. A test places objects, steps the loop by fixed frames and compares
 * the result with a figure worked out by hand. Components that read their settings on waking are
 * added to an inactive object, which is switched on once it is configured.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Rider;
using Sandrift.Wildlife;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Wildlife;

/// <summary>The lagging body part's angle clamp and acceleration estimate.</summary>
public sealed class DelayedAttachmentTests : IDisposable
{
    public DelayedAttachmentTests()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
    }

    public void Dispose() => Loop.ResetWorld();

    /// <summary>
    /// The range may wrap through zero: 340 to 20 acts as −20 to 20, so 350 and 10 pass unchanged
    /// and 30 is cut to 20. With a range of 0 to 30, an angle of 300 counts as −60 and goes to 0,
    /// while 200 is still taken as 200 and goes to 30.
    /// </summary>
    [Theory]
    [InlineData(350f, 340f, 20f, 350f)]
    [InlineData(300f, 0f, 30f, 0f)]
    [InlineData(200f, 0f, 30f, 30f)]
    [InlineData(10f, 340f, 20f, 10f)]
    [InlineData(30f, 340f, 20f, 20f)]
    public void Angles_near_zero_clamp_across_it(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, DelayedAttachment.ClampAngle(angle, min, max), 3);
    }

    [Fact]
    public void The_acceleration_estimate_waits_for_its_samples_then_reads_the_formula()
    {
        var part = new GameObject("Part").AddComponent<DelayedAttachment>();
        const float dt = 0.02f, a = 7f;
        var answers = new List<bool>();
        Vector3 v = default;
        for (int i = 0; i < 8; i++)
        {
            Loop.Frame(dt);
            float t = Time.GameTime;
            // Feeds positions along x = ½·a·t², whose speed grows by a·dt = 0.14 each frame
            // wherever the clock starts. Eight samples are asked for, so the first seven calls
            // answer false.
            answers.Add(part.LinearAcceleration(out v, new Vector3(0.5f * a * t * t, 0f, 0f), 8));
        }

        // Eight samples give six velocity changes of 0.14. Their sum over 6 is 0.14, and dividing
        // by the span of 7 × 0.02 = 0.14 s gives 1, not the true acceleration of 7. Callers have
        // to allow for that scale.
        Assert.Equal(new[] { false, false, false, false, false, false, false, true }, answers);
        // The summed velocity change over (n − 2) and the whole span: a / (n − 1) for even steps.
        Assert.Equal(1f, v.X, 2);
        Assert.Equal(0f, v.Y, 3);
    }

    [Fact]
    public void Samples_at_one_time_give_no_estimate()
    {
        var part = new GameObject("Part").AddComponent<DelayedAttachment>();
        bool any = false;
        // No frame runs, so game time stands still and the samples span zero seconds. The method
        // must answer false instead of dividing by that span, even after more than the three
        // samples it needs.
        for (int i = 0; i < 10; i++) any |= part.LinearAcceleration(out _, new Vector3(i, 0f, 0f), 3);
        Assert.False(any);
    }
}

/// <summary>The tail line: trailing, curling, rebuilding, and the creature's alarm pose over it.</summary>
public sealed class AnimalTailTests : IDisposable
{
    readonly AnimalTail tail;
    readonly LineRenderer line;

    /// <summary>
    /// The line and its width are set while the object is inactive, because the tail takes its base
    /// width when it wakes. Length and resolution are set afterwards and are picked up by the next
    /// frame. A length of 1.2 over 6 points puts neighbours 0.2 apart.
    /// </summary>
    public AnimalTailTests()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        var go = new GameObject("Tail");
        go.SetActive(false);
        line = go.AddComponent<LineRenderer>();
        line.widthMultiplier = 0.25f;
        tail = go.AddComponent<AnimalTail>();
        tail.lineRenderer = line;
        go.SetActive(true);
        tail.length = 1.2f;
        tail.resolution = 6;
        // A quarter turn along the whole tail: held rigidly it hangs straight down from the root.
        tail.curveDirection = Curve.Constant(0f, 1f, 90f);
        tail.curlScale = 1f;
    }

    public void Dispose() => Loop.ResetWorld();

    /// <summary>
    /// The root moves 0.2 a frame, the same as the point spacing, so a fully soft tail ends up laid
    /// out flat behind it with point i at 0.2·i. With softness 0 the quarter turn holds and the
    /// points hang at the same distances below the root. Thirty frames are enough for six points to
    /// settle.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Softness_one_trails_behind_the_moving_root_and_zero_holds_the_curl(float softness)
    {
        tail.tailSoftness = softness;
        for (int i = 0; i < 30; i++)
        {
            tail.transform.Position += new Vector3(0.2f, 0f, 0f);
            Loop.Frame(0.02f);
        }

        var root = tail.transform.Position;
        for (int i = 1; i < 6; i++)
        {
            var p = line.GetPosition(i);
            var expected = softness == 1f ? root - new Vector3(0.2f * i, 0f, 0f) : root - new Vector3(0f, 0.2f * i, 0f);
            Assert.True(Vector3.Distance(expected, p) < 1e-3f, $"point {i}: {p} expected {expected}");
        }
    }

    [Fact]
    public void A_new_resolution_rebuilds_the_points_and_the_line()
    {
        Loop.Frame(0.02f);
        Assert.Equal(6, line.positionCount);

        tail.resolution = 9;
        Loop.Frame(0.02f);

        Assert.Equal(9, tail.points!.Length);
        Assert.Equal(9, line.positionCount);
    }

    /// <summary>
    /// The second call must scale the original 0.25, giving 0.125. If the calls built on each
    /// other, 2 and then 0.5 would lead back to 0.25.
    /// </summary>
    [Fact]
    public void Thickness_scales_from_the_width_at_wake_up()
    {
        tail.SetTailThickness(2f);
        tail.SetTailThickness(0.5f);
        Assert.Equal(0.125f, line.widthMultiplier, 3);
    }
}

/// <summary>The creature's tail alarm while the rider is close.</summary>
public sealed class LemurTailAlarmTests : IDisposable
{
    readonly LemurFixture f = new();
    readonly AnimalTail tail;

    /// <summary>
    /// The normal pose (curl 1, softness 0.5) differs from the alarm pose (curl 2, softness 0,
    /// turned 45 degrees) in each value, so the test can tell that the alarm has fully taken over.
    /// </summary>
    public LemurTailAlarmTests()
    {
        var go = new GameObject("Tail");
        go.transform.SetParent(f.movement.transform, false);
        tail = go.AddComponent<AnimalTail>();
        tail.lineRenderer = go.AddComponent<LineRenderer>();
        tail.curlScale = 1f;
        tail.tailSoftness = 0.5f;
        f.animation.lemurTail = tail;
        f.animation.tailAlertCurlScale = 2f;
        f.animation.tailAlertSoftness = 0f;
        f.animation.tailAlertRotation = 45f;
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_alarm_fades_in_over_a_second_while_the_rider_is_close_and_out_over_a_second_after()
    {
        f.Chase();
        // Hold the creature in the alert box without leaping: the leap waits on a timer.
        f.movement.waitForNextJumpTimer = 100f;
        int frames = 0;
        // The cap of 200 frames ends the loop if the alarm never reaches full strength, and the
        // range check below then fails instead of the test hanging.
        while (f.animation.tailAlertValue < 1f && frames < 200) { Loop.Frame(LemurFixture.Dt); frames++; }

        Assert.InRange(frames * LemurFixture.Dt, 0.98f, 1.04f);
        Assert.Equal(45f, tail.transform.LocalEulerAngles.Z, 1);
        Assert.Equal(2f, tail.curlScale, 2);
        Assert.Equal(0f, tail.tailSoftness, 2);

        // Leaving the chase state is enough to end the alarm, although the rider has not been
        // moved away.
        f.lemur.currentState = LemurState.Stopped;
        frames = 0;
        while (f.animation.tailAlertValue > 0f && frames < 200) { Loop.Frame(LemurFixture.Dt); frames++; }
        Assert.InRange(frames * LemurFixture.Dt, 0.98f, 1.04f);
    }
}

/// <summary>The pacer's aim ahead of the rider, with its hold-back while the rider flies high.</summary>
public sealed class NpcMovementTests : IDisposable
{
    readonly LemurFixture f = new();
    readonly NpcMovement pacer;

    public NpcMovementTests()
    {
        pacer = new GameObject("Pacer").AddComponent<NpcMovement>();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The two jumping cases above 5 m fit 24 × (height − 5) / 20: 25 m gives 24 and 6 m gives 1.2.
    /// Exactly 5 m is still outside that rule and gives 20. Grinding at 6 m skips the ramp and
    /// gives the full 24.
    /// </summary>
    [Theory]
    [InlineData(25f, false, 24f)]
    [InlineData(6f, false, 1.2f)]
    [InlineData(5f, false, 20f)]
    [InlineData(6f, true, 24f)]
    public void A_rider_high_above_the_ground_is_paced_further_ahead(float height, bool grinding, float target)
    {
        f.player.heightFromTerrain = height;
        f.player.currentPlayerState = grinding ? Player.PlayerState.grinding : Player.PlayerState.jumping;

        Assert.Equal(target, pacer.TargetDistance(f.player), 3);
    }

    /// <summary>
    /// The boost arrives through a static call on Player and takes effect without a frame being
    /// run. From a target of 20 the pacer falls back to 20 − 16 = 4.
    /// </summary>
    [Fact]
    public void A_boost_of_two_levels_drops_the_pacer_sixteen_metres_back_for_at_least_two_seconds()
    {
        pacer.targetDistance = 20f;
        Player.RaiseBoost(2);

        Assert.True(pacer.fallingBack);
        Assert.Equal(4f, pacer.fallbackTarget, 3);
        Assert.Equal(2f, pacer.fallbackTimer, 3);
    }

    [Fact]
    public void The_pacer_runs_the_ground_ahead_of_the_rider()
    {
        pacer.transform.Position = new Vector3(30f, 0.5f, 0f);
        pacer.ResetNPC();
        // The pacer steps on the time manager's smoothed clock.
        TimeManager.smoothUnscaledDeltaTime = LemurFixture.Dt;
        try
        {
            // The smoothed delta is static, so it goes back to 0.01 afterwards for later tests.
            // The gap is measured against the rider's own position and may be 3 m either side of
            // 20, while the height must stay at the 0.5 it started with.
            for (int i = 0; i < 300; i++) f.RideFrameAt(20f);
        }
        finally { TimeManager.smoothUnscaledDeltaTime = 0.01f; }

        Assert.InRange(pacer.transform.Position.X - Player.currentPosition.X, 17f, 23f);
        Assert.Equal(0.5f, pacer.transform.Position.Y, 2);
    }
}

/// <summary>The IK solver and the hinge force.</summary>
public sealed class IKAndHingeTests : IDisposable
{
    public IKAndHingeTests()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
    }

    public void Dispose() => Loop.ResetWorld();

    /// <summary>
    /// Builds a straight arm with its hand at x 2, which is also its full reach. The hand carries a
    /// joint as well, so a pose has three angles, and each joint is limited to 60 degrees either
    /// way.
    /// </summary>
    static (IK ik, Joint upper, Joint lower, Transform target) Arm(Vector3 targetAt)
    {
        // Bones of 1 m along x; the joints learn their offsets when they wake.
        var root = new GameObject("Arm");
        var upperGo = new GameObject("Upper");
        upperGo.transform.SetParent(root.transform, false);
        var lowerGo = new GameObject("Lower");
        lowerGo.transform.SetParent(upperGo.transform, false);
        lowerGo.transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var handGo = new GameObject("Hand");
        handGo.transform.SetParent(lowerGo.transform, false);
        handGo.transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var upper = upperGo.AddComponent<Joint>();
        var lower = lowerGo.AddComponent<Joint>();
        var hand = handGo.AddComponent<Joint>();
        foreach (var j in new[] { upper, lower, hand }) { j.minAngle = -60f; j.maxAngle = 60f; }
        var target = new GameObject("Target").transform;
        target.Position = targetAt;
        var ik = root.AddComponent<IK>();
        ik.joints = new[] { upper, lower, hand };
        ik.target = target;
        ik.distanceThreshold = 0.05f;
        return (ik, upper, lower, target);
    }

    [Fact]
    public void A_chain_within_its_threshold_of_the_target_does_not_move()
    {
        // The hand rests at (2, 0), 0.5 from the target. That is inside the threshold of 1 but
        // outside the 0.05 set by Arm, which is why the threshold is raised here.
        var (ik, upper, lower, _) = Arm(new Vector3(2f, 0.5f, 0f));
        ik.distanceThreshold = 1f;
        for (int i = 0; i < 20; i++) Loop.Frame(0.02f);
        Assert.Equal(0f, upper.target.Z, 3);
        Assert.Equal(0f, lower.target.Z, 3);
    }

    [Fact]
    public void A_chain_bends_towards_a_target_it_can_reach_within_its_limits()
    {
        // The target is about 1.70 from the shoulder. Reaching it exactly needs the elbow at 64
        // degrees, past the limit of 60, but at 60 the arm spans 1.73 and can come within 0.035,
        // inside the threshold. The check allows 0.2 because the solver moves in steps.
        var (ik, upper, _, target) = Arm(new Vector3(1.2f, 1.2f, 0f));
        // The slope is in metres per degree: a designer's rate turns it into whole degrees a frame.
        ik.learningRate = 100f;
        float before = Vector3.Distance(ik.ForwardKinematics(new float[3]), target.Position);
        for (int i = 0; i < 300; i++) Loop.Frame(0.02f);

        float after = Vector3.Distance(ik.ForwardKinematics(ik.storedAngles), target.Position);
        Assert.True(after < 0.2f && after < before, $"{before} -> {after}");
        Assert.InRange(upper.target.Z, 0f, 60f);
    }

    [Fact]
    public void A_hinge_carried_at_one_metre_a_second_is_pushed_with_a_hundred_newtons()
    {
        var parent = new GameObject("Carrier");
        // The carrier stands away from the origin on purpose: a first step measured from zero
        // would read 50 m in one frame and give an enormous force.
        parent.transform.Position = new Vector3(50f, 3f, 0f);
        var part = new GameObject("Flag");
        part.transform.SetParent(parent.transform, false);
        part.SetActive(false);
        var hinge = part.AddComponent<HingeParentForce>();
        part.SetActive(true);

        // The first step measures from where the parent stood at the first enable, not the origin.
        parent.transform.Position += new Vector3(0.02f, 0f, 0f);
        Loop.Frame(0.02f);
        // The checked values fit 100 × speed plus 200 × the change in speed. The first step goes
        // from 0 to 1 m/s and may reach 300, steady motion leaves 100, and stopping gives 0 − 200
        // = −200.
        Assert.InRange(hinge.lastForce.X, 100f, 100f + 200f * 1f + 0.1f);
        for (int i = 0; i < 4; i++)
        {
            parent.transform.Position += new Vector3(0.02f, 0f, 0f);
            Loop.Frame(0.02f);
        }
        Assert.Equal(100f, hinge.lastForce.X, 1);
        Assert.Equal(0f, hinge.lastForce.Y, 3);

        // Enabled again it steps at once: the parent stood still, so the force brakes the swing.
        part.SetActive(false);
        part.SetActive(true);
        Assert.Equal(-200f, hinge.lastForce.X, 1);
    }
}

/// <summary>The drag chain and the switch between animation and a free pose.</summary>
public sealed class DragChainAndDynamicRigTests : IDisposable
{
    public DragChainAndDynamicRigTests()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
    }

    public void Dispose() => Loop.ResetWorld();

    /// <summary>
    /// Link b sets a spacing of 0.5 while a keeps the default of 1, so they end 1 and 1.5 behind
    /// the head. Link b starts a full metre behind a, so the chain must also pull it in. Gravity is
    /// 0 for this part to keep the expected positions on a straight line.
    /// </summary>
    [Fact]
    public void Links_trail_behind_their_head_at_their_spacing_and_sag_with_gravity()
    {
        var head = new GameObject("Head");
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        a.Position = new Vector3(-1f, 0f, 0f);
        b.Position = new Vector3(-2f, 0f, 0f);
        head.SetActive(false);
        var chain = head.AddComponent<TransformDragChain>();
        chain.links = new[] { new TransformDragChain.Link { transform = a }, new TransformDragChain.Link { transform = b, spacing = 0.5f } };
        chain.gravityMultiplier = 0f;
        head.SetActive(true);

        for (int i = 0; i < 50; i++)
        {
            head.transform.Position += new Vector3(0.1f, 0f, 0f);
            Loop.Frame(0.02f);
        }
        var at = head.transform.Position;
        Assert.True(Vector3.Distance(at - new Vector3(1f, 0f, 0f), a.Position) < 1e-3f);
        Assert.True(Vector3.Distance(at - new Vector3(1.5f, 0f, 0f), b.Position) < 1e-3f);

        chain.gravityMultiplier = 8f;
        Loop.Frame(0.02f);
        // One frame of gravity is enough to pull a below the head's height, and b hangs lower
        // still because it follows a.
        Assert.True(a.Position.Y < 0f && b.Position.Y < a.Position.Y);
    }

    [Fact]
    public void A_free_rig_hands_back_to_its_animation_by_blending_over_the_blend_time()
    {
        var root = new GameObject("Rig");
        var part = new GameObject("Arm").transform;
        part.SetParent(root.transform, false);
        var animator = root.AddComponent<Animator>();
        var helper = root.AddComponent<DynamicAnimationHelper>();
        helper.blendTime = 0.5f;
        Loop.Frame(0.02f);

        // Setting the property acts at once, with no frame in between: true switches the animator
        // off, and false switches it on again and starts the blend.
        helper.isDynamic = true;
        Assert.False(animator.enabled);
        Assert.Equal(DynamicAnimationHelper.State.Dynamic, helper.currentState);
        part.LocalPosition = new Vector3(2f, 0f, 0f);

        helper.isDynamic = false;
        Assert.True(animator.enabled);
        Assert.Equal(DynamicAnimationHelper.State.Blending, helper.currentState);
        // The animation holds the arm at 0 (set again before each frame's blend): 0.12 s into the
        // 0.5 s blend it has come 24% of the way back from where it was left.
        for (int i = 0; i < 6; i++) { part.LocalPosition = Vector3.Zero; Loop.Frame(0.02f); }
        // Six frames of 0.02 s are 0.12 s, or 0.24 of the blend, so the arm is at 2 × 0.76 = 1.52.
        // The property still reads true while blending; it turns false only when the state reaches
        // Animated.
        Assert.Equal(2f * (1f - 0.24f), part.LocalPosition.X, 3);
        Assert.True(helper.isDynamic);
        // Twenty more frames bring the total to 0.52 s, just past the blend time of 0.5 s.
        for (int i = 0; i < 20; i++) Loop.Frame(0.02f);
        Assert.Equal(DynamicAnimationHelper.State.Animated, helper.currentState);
        Assert.False(helper.isDynamic);
    }
}
