/*
 * Steps components that move, turn or sort objects through the fixture's host and compares the
 * resulting transforms with values worked out by hand. Make configures a template, instantiates it
 * and returns the live component; tests then change positions and step frames. The time scale, the
 * smoothed delta time and the wind strength are static, so the constructor sets the first two and
 * Dispose puts back the delta time and the wind.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Core;

public class MotionComponentTests : FlowFixture
{
    /// <summary>
    /// The length of one host step, which the expected distances and angles are multiplied by.
    /// </summary>
    const float Dt = 1f / 50f;

    public MotionComponentTests()
    {
        Time.TimeScale = 1f;
        // Set to the step length so that speeds derived from it agree with the host's frames: one
        // unit in a frame is 1 / 0.02 = 50 a second.
        TimeManager.smoothUnscaledDeltaTime = Dt;
    }

    public override void Dispose()
    {
        TimeManager.smoothUnscaledDeltaTime = 0.01f;
        LightingManager.currentWindStrength = 0f;
        base.Dispose();
    }

    /// <summary>
    /// The parent is passed to Instantiate, so it is already in place when the component wakes.
    /// </summary>
    static T Make<T>(string name, Action<T>? setUp = null, Transform? parent = null) where T : Component, new()
    {
        var template = GameObject.CreateTemplate(name);
        var c = template.AddComponent<T>();
        setUp?.Invoke(c);
        return EngineObject.Instantiate(template, parent).GetComponent<T>()!;
    }

    [Theory]
    // Drift 0.5 with the default ranges pulls at 4 + (0.5 - 0.1) / 0.9 × 6 ≈ 6.67 a second.
    [InlineData(0.5f, 0.5f + 0.5f * 6.6667f * Dt)]
    // Drift below the lower end is left alone.
    [InlineData(0.08f, 0.92f)]
    public void Smooth_motion_pulls_harder_the_further_it_has_drifted(float drift, float expectedX)
    {
        var truth = new GameObject("Truth").transform;
        var follower = Make<SmoothMotion>("Follower", s => s.trueTransform = truth);
        follower.transform.Position = new Vector3(-drift, 0f, 3f);
        // Stands in for the previous frame, so the step measures only the truth's own move and
        // carries the follower along by it.
        follower.thisPreviousPosition = new Vector2(-drift, 0f);

        // The truth moves one unit in a frame: the prediction lands at 1 - drift.
        truth.Position = new Vector3(1f, 0f, 0f);
        host.Step();

        // For a drift of 0.5 the prediction is 0.5 and the pull covers 6.667 × 0.02 = 0.133 of the
        // remaining 0.5, giving about 0.567. For 0.08 there is no pull and the prediction 0.92
        // stands.
        Assert.Equal(expectedX, follower.transform.Position.X, 3);
        // Depth belongs to the follower: the truth is at z = 0, yet 3 is kept.
        Assert.Equal(3f, follower.transform.Position.Z);
        Assert.Equal(new Vector2(1f / Dt, 0f), follower.lastKnownVelocity);
    }

    [Fact]
    public void Smooth_motion_waits_while_time_stands_still_and_goes_home_when_disabled()
    {
        var truth = new GameObject("Truth").transform;
        var parent = new GameObject("Parent").transform;
        var follower = Make<SmoothMotion>("Follower", s => s.trueTransform = truth, parent);
        follower.transform.LocalPosition = new Vector3(2f, 2f, 0f);
        Time.TimeScale = 0f;
        truth.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        // The truth has moved by 5, but with a time scale of 0 the follower must not react.
        Assert.Equal(new Vector3(2f, 2f, 0f), follower.transform.LocalPosition);

        follower.enabled = false;
        // Holds without another step, so the disable itself clears the local offset and leaves the
        // follower on its parent.
        Assert.Equal(Vector3.Zero, follower.transform.LocalPosition);
    }

    /// <summary>
    /// The curve's 0.8 is scaled by 1 - (fog - 0.002) / 0.012. Fog of 0.008 gives 0.5 × 0.8 = 0.4,
    /// 0.014 gives 0, and 0.026 gives -0.8, since the factor is not held at zero.
    /// </summary>
    [Theory]
    [InlineData(0.002f, 0.8f)]
    [InlineData(0.008f, 0.4f)]
    [InlineData(0.014f, 0f)]
    [InlineData(0.026f, -0.8f)]
    public void The_glow_centre_fades_with_the_fog_unclamped(float fog, float expectedAlpha)
    {
        var lighting = Spawn<LightingManager>("Lighting");
        lighting.currentScheme.fogDensity = fog;
        var glow = new GameObject("Glow").AddComponent<VertexColorGlobal>();
        // The first vertex is the centre and takes the faded alpha; the remaining three take the
        // outer colour unchanged.
        for (int i = 0; i < 4; i++) glow.vertexColors.Add(Color.Black);
        var mover = Make<AnimatePosition>("Mover", a =>
        {
            a.alpha = Curve.Constant(0f, 1f, 0.8f);
            a.centerColor = new Color(1f, 0.5f, 0.25f, 1f);
            a.outerColor = new Color(0f, 0f, 1f, 0.5f);
        });
        mover.vertexColor = glow;

        // Called directly, without a frame. The alpha curve is constant, so the time passed in
        // does not affect the result.
        mover.WriteGlowColors(0.3f);

        Assert.Equal(new Color(1f, 0.5f, 0.25f, expectedAlpha).ToString(), glow.vertexColors[0].ToString());
        Assert.Equal(Enumerable.Repeat(new Color(0f, 0f, 1f, 0.5f), 3), glow.vertexColors.Skip(1));
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void Animated_position_loops_along_its_curves_and_holds_without_a_duration(float duration, bool moves)
    {
        var mover = Make<AnimatePosition>("Mover", a =>
        {
            a.duration = duration;
            a.offsetY = Curve.Linear(0f, 0f, 1f, 10f);
        });
        // Set after the wake-up and still used as the base of the offset, so the component must
        // read its start position no earlier than the first step.
        mover.transform.LocalPosition = new Vector3(1f, 1f, 0f);
        host.Step();
        // Read after the first step and not assumed to be zero, so the test depends only on the
        // five steps that follow.
        float t0 = mover.currentTime;
        host.Run(5);

        // With a duration of 2 each step adds 0.02 / 2 = 0.01 of the loop, 0.05 in all, wrapping
        // at 1. A duration of zero or less leaves the time where it was.
        float expected = moves ? (t0 + 5 * Dt / duration) % 1f : t0;
        Assert.Equal(expected, mover.currentTime, 4);
        Assert.Equal(1f + 10f * mover.currentTime, mover.transform.LocalPosition.Y, 3);
        Assert.Equal(1f, mover.transform.LocalPosition.X);
    }

    /// <summary>
    /// -1.7 tells truncation from rounding down, which would give -2.
    /// </summary>
    [Theory]
    [InlineData(-1.7f, -1)]
    [InlineData(2.9f, 2)]
    [InlineData(0.4f, 0)]
    public void Sort_order_follows_the_keyed_float_truncated_toward_zero(float value, int expected)
    {
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        var animate = Make<AnimateSortOrder>("Sorter", a => a.orderInLayer = value);
        animate.spriteToAnimate = sprite;
        host.Step();
        Assert.Equal(expected, sprite.sortingOrder);
    }

    [Fact]
    public void A_pooled_copy_keeps_its_first_random_rotation_when_it_is_reused()
    {
        var pools = Spawn<PoolManager>("PoolManager");
        var template = GameObject.CreateTemplate("Bush");
        var set = template.AddComponent<SetRotationOnEnable>();
        set.randomRotation = true;
        // The range leaves out 0, so a first angle other than 0 proves that a random rotation was
        // applied.
        set.randomRotationRange = new MinMaxVector3(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 350f));
        var copy = pools.Spawn(template, Vector3.Zero, Quaternion.Identity, Vector3.One, true, false, null)!;
        host.Step();
        float first = copy.transform.EulerAngles.Z;
        Assert.NotEqual(0f, first);

        // An inactive copy is free for reuse, so the next Spawn returns this same object.
        copy.SetActive(false);
        Assert.Same(copy, pools.Spawn(template, Vector3.Zero, Quaternion.Identity, Vector3.One, true, false, null));
        host.Run(2);

        // The second Spawn asks for the identity rotation, yet the angle of the first use must
        // come back and no new one may be drawn.
        Assert.Equal(first, copy.transform.EulerAngles.Z, 4);
    }

    /// <summary>
    /// The local scale is the locked scale of 1 divided by the parent's: 1 / 2 = 0.5 and 1 / 4 =
    /// 0.25. An axis with a parent scale of 0 cannot be divided and keeps the template's 3.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 0.5f, 0.5f)]
    [InlineData(4f, 0f, 0.25f, 3f)]
    public void World_transform_lock_divides_out_the_parent_scale_keeping_a_zero_axis(float parentX, float parentY, float localX, float localY)
    {
        var parent = new GameObject("Anchor parent").transform;
        parent.LocalScale = new Vector3(parentX, parentY, 1f);
        var template = GameObject.CreateTemplate("Anchor");
        template.transform.LocalScale = new Vector3(3f, 3f, 1f);
        var lockComponent = template.AddComponent<WorldTransformLock>();
        lockComponent.position = new Vector3(7f, 8f, 0f);
        lockComponent.scale = Vector3.One;

        var locked = EngineObject.Instantiate(template, parent).GetComponent<WorldTransformLock>()!;

        Assert.Equal(new Vector3(localX, localY, 1f), locked.transform.LocalScale);
        // A parent flattened to nothing cannot place its child anywhere but on its own line.
        if (parentY == 0f) return;
        Assert.Equal(new Vector3(7f, 8f, 0f), locked.transform.Position);
        locked.transform.Position = Vector3.Zero;
        // Reapplies the lock on demand; no frame is stepped between the move and the check.
        locked.SetTransform();
        Assert.Equal(new Vector3(7f, 8f, 0f), locked.transform.Position);
    }

    [Fact]
    public void Follow_keeps_its_own_value_on_an_axis_it_does_not_follow()
    {
        var target = new GameObject("Target");
        target.transform.Position = new Vector3(5f, 6f, 7f);
        var follow = Make<Follow>("Follower", f => { f.target = target; f.followY = false; f.offset = new Vector3(1f, 1f, 1f); });
        follow.transform.Position = new Vector3(0f, -2f, 0f);
        host.Step();
        // x and z are the target plus the offset, 5 + 1 and 7 + 1. The y axis ignores the offset
        // as well as the target.
        Assert.Equal(new Vector3(6f, -2f, 8f), follow.transform.Position);
    }

    [Fact]
    public void Follow_runs_after_the_camera_in_the_late_update()
    {
        // A higher order runs later, so following a camera uses its position from the same frame.
        // An equal or lower order would let the follower trail by a frame.
        var order = (ExecutionOrderAttribute)Attribute.GetCustomAttribute(typeof(Follow), typeof(ExecutionOrderAttribute))!;
        Assert.True(order.Order > Sandrift.Rider.CameraScript.LateOrder);
    }

    [Fact]
    public void Rotations_match_spin_and_ease_back_to_their_origin_while_the_parent_turns()
    {
        var matcher = Make<Rotate>("Matcher", r => r.type = Rotate.Type.MatchRotation);
        matcher.transform.Rotation = Quat.Euler(0f, 0f, 33f);
        var spinner = Make<Rotate>("Spinner", r => r.speed = new Vector3(0f, 0f, 50f));
        host.Step();
        Assert.Equal(33f, matcher.transform.EulerAngles.Z, 3);
        // One step at 50 degrees a second turns it by 50 × 0.02 = 1 degree.
        Assert.Equal(50f * Dt, spinner.transform.EulerAngles.Z, 3);

        var parent = new GameObject("Body").transform;
        var target = new GameObject("Look target").transform;
        target.Rotation = Quat.Euler(0f, 0f, 90f);
        var head = Make<RotateTowards>("Head", r => r.target = target, parent);
        head.transform.LocalRotation = Quat.Euler(0f, 0f, 20f);
        // The rotation was set after the wake-up, so the component is enabled again to take 20
        // degrees as its origin. The last assertion relies on that.
        head.enabled = false;
        head.enabled = true;
        host.Run(100);
        // The turn eases towards the target, so it is checked to one decimal after 100 steps.
        Assert.Equal(90f, head.transform.EulerAngles.Z, 1);

        var group = Make<RotateTowardsParent>("Group", g => g.rotateTowards = new[] { head });
        // Sends each listed member back to its origin in place of its target.
        group.SetOrigin(true);
        for (int i = 0; i < 100; i++)
        {
            // The parent turns 3 degrees a step while the head eases back, so the head only ends
            // at 20 if it works in local space.
            parent.Rotation = Quat.Euler(0f, 0f, i * 3f);
            host.Step();
        }
        Assert.Equal(20f, head.transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Translate_keeps_its_direction_when_there_is_none_to_pick()
    {
        // Random choice is on, but no directions are supplied to choose from, so the configured
        // one must survive.
        var mover = Make<Translate>("Mover", t => { t.direction = new Vector3(2f, 0f, 0f); t.randomDirection = true; });
        host.Run(5);
        Assert.Equal(new Vector3(2f, 0f, 0f), mover.direction);
        // Five steps at 2 units a second: 5 × 2 × 0.02 = 0.2, the same as 10 × Dt.
        Assert.Equal(10f * Dt, mover.transform.Position.X, 4);
    }

    [Fact]
    public void Reset_local_position_puts_a_reused_object_back_where_its_template_had_it()
    {
        var template = GameObject.CreateTemplate("Part");
        template.transform.LocalPosition = new Vector3(1f, 2f, 0f);
        template.AddComponent<ResetLocalPosition>();
        var part = EngineObject.Instantiate(template);

        part.transform.LocalPosition = new Vector3(9f, 9f, 0f);
        part.SetActive(false);
        // The enable does the restoring, with no frame in between, so a reused object is never
        // drawn at its old place.
        part.SetActive(true);

        Assert.Equal(new Vector3(1f, 2f, 0f), part.transform.LocalPosition);
    }

    [Fact]
    public void An_evaluated_animator_stands_still_and_poses_the_base_layer_at_the_given_time()
    {
        var rig = new GameObject("Rig");
        var body = new GameObject("Body").transform;
        body.SetParent(rig.transform, false);
        var animator = rig.AddComponent<Animator>();
        animator.graph = new AnimationGraph
        {
            name = "Dial",
            clips = new[]
            {
                new AnimationClip
                {
                    // Raises Body from 0 to 4 over 2 s, so its height shows directly which moment
                    // of the clip is posed.
                    name = "Rise",
                    length = 2f,
                    curves = new[] { new ClipCurve { path = "Body", property = "localPosition.y", curve = Curve.Linear(0f, 0f, 2f, 4f) } },
                },
            },
            layers = new[] { new AnimationLayer { name = AnimationLayer.BaseLayerName, states = new[] { new AnimationState { name = "Rise", clip = "Rise" } } } },
        };
        var template = GameObject.CreateTemplate("Dial driver");
        template.AddComponent<EvaluateAnimator>().animator = animator;
        var driver = EngineObject.Instantiate(template).GetComponent<EvaluateAnimator>()!;
        // Checked before any step: waking the driver sets the animator's speed to 0, so the clip
        // cannot advance by itself.
        Assert.Equal((0, 0f), (driver.layerIndex, animator.speed));

        host.Run(10);
        Assert.Equal(0f, body.LocalPosition.Y, 4);

        driver.currentTime = 0.25f;
        host.Run(3);
        // The time is a fraction of the clip: 0.25 of 2 s is 0.5 s, where the curve stands at 1.
        // Three further frames do not move it on.
        Assert.Equal(1f, body.LocalPosition.Y, 3);
        Assert.Equal(0.25f, driver.previousTime);
    }

    /// <summary>
    /// The reach is 25 degrees times the wind, so a wind of 0.5 swings between 27.5 and 52.5 around
    /// the designed 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 25f)]
    [InlineData(0.5f, 12.5f)]
    public void The_sway_widens_with_the_wind_around_the_designed_rotation(float wind, float reach)
    {
        LightingManager.currentWindStrength = wind;
        var template = GameObject.CreateTemplate("Palm");
        template.transform.LocalRotation = Quat.Euler(0f, 0f, 40f);
        template.AddComponent<OscillatingMotion>().speed = 3f;
        var palm = EngineObject.Instantiate(template);
        float lowest = float.MaxValue, highest = float.MinValue;
        // 200 steps are 4 s, long enough at this speed to meet both ends of the swing. Frames may
        // fall just beside an extreme, hence the tolerance of 0.3.
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            float z = palm.transform.LocalEulerAngles.Z;
            lowest = MathF.Min(lowest, z);
            highest = MathF.Max(highest, z);
        }
        Assert.InRange(lowest, 40f - reach - 0.3f, 40f - reach + 0.3f);
        Assert.InRange(highest, 40f + reach - 0.3f, 40f + reach + 0.3f);
    }

    [Fact]
    public void Locked_axes_hold_the_start_position_while_the_parent_moves()
    {
        var parent = new GameObject("Cart").transform;
        var template = GameObject.CreateTemplate("Lantern");
        template.transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var lockPosition = template.AddComponent<LockPosition>();
        lockPosition.lockY = true;
        var lantern = EngineObject.Instantiate(template, parent);
        // Runs once while the parent is still at the origin, so the start position held is (1, 2,
        // 3).
        host.Step();
        parent.Position = new Vector3(10f, 10f, 0f);
        host.Step();
        // x follows the parent to 1 + 10 = 11, while the locked y stays at 2 and does not become
        // 12.
        Assert.Equal(new Vector3(11f, 2f, 3f), lantern.transform.Position);
    }
}

