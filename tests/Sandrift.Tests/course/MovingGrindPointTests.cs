/*
 * Tests platforms that loop, rise once, stand still or dip under an impact, including their reuse
 * after being switched off. Platform returns an inactive object, a test applies SetOffset or
 * MoveToPosition, then switches the root on and steps frames. ViewRight moves the camera's item
 * view, which decides when a looping point starts unless moveWhenHidden is set. The smoothed delta
 * time is static, so the constructor fixes it and Dispose puts it back.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Flow;
using EngineCamera = Sandrift.Engine.Rendering.Camera;

namespace Sandrift.Tests.Course;

/// <summary>Moving grind points on a steady 0.02 s smoothed clock, with a camera whose item view the tests place.</summary>
public class MovingGrindPointTests : FlowFixture
{
    readonly CameraScript cam;
    const float Dt = 0.02f;

    public MovingGrindPointTests()
    {
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        // Far behind: an unlinked grind point switches its template off once the camera passes it.
        camObject.transform.Position = new Vector3(-1000f, 0f, -80f);
        camObject.AddComponent<EngineCamera>().aspect = 16f / 9f;
        // The camera script stays disabled, and the tests write its item bounds by hand through
        // ViewRight.
        cam = camObject.AddComponent<CameraScript>();
        cam.enabled = false;
        ViewRight(-1000f);
        TimeManager.smoothUnscaledDeltaTime = Dt;
        // A looping point draws its duration at random, and the fixed seed makes a run repeatable.
        Rng.InitState(11);
    }

    public override void Dispose()
    {
        TimeManager.smoothUnscaledDeltaTime = 0.01f; // as at launch
        base.Dispose();
    }

    /// <summary>
    /// The view is 60 wide and centred 30 left of its right edge, so ViewRight(41) covers x from
    /// −19 to 41.
    /// </summary>
    void ViewRight(float right) => cam.cameraBoundsItems = new Bounds(new Vector3(right - 30f, 0f, 0f), new Vector3(60f, 20f, 0f));

    /// <summary>A platform template with a post below its root carrying the moving point and a grind point.</summary>
    static MovingGrindPoint Platform(Vector3 at, Action<MovingGrindPoint>? settings = null)
    {
        var root = new GameObject("Platform");
        // The root starts off so that settings and one-shot moves are in place before the point is
        // first enabled. Tests switch on the root, which is the post's parent.
        root.SetActive(false);
        root.transform.Position = at;
        var post = new GameObject("Post");
        post.transform.SetParent(root.transform, false);
        post.transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var moving = post.AddComponent<MovingGrindPoint>();
        var point = post.AddComponent<GrindPoint>();
        point.rails = new[] { new GrindRail { affectedByWind = false } };
        moving.grindPoint = point;
        settings?.Invoke(moving);
        return moving;
    }

    /// <summary>
    /// Rounding protects the frame count from float error: 1.2 / 0.02 may fall just under 60, and a
    /// plain cast would then lose a frame.
    /// </summary>
    void Run(float seconds) => host.Run((int)MathF.Round(seconds / Dt));

    [Fact]
    public void A_looping_point_waits_for_the_camera_then_starts_at_phase_0_8_and_loops_with_a_duration_from_2_to_5()
    {
        var moving = Platform(new Vector3(100f, 0f, 0f));
        moving.gameObject.transform.Parent!.gameObject.SetActive(true);
        var rest = moving.transform.Position;
        Run(1f);
        Assert.False(moving.moving);
        Assert.Equal(0.8f, moving.currentTime);
        Assert.Equal(rest, moving.transform.Position);
        Assert.InRange(moving.duration, 2f, 5f);

        ViewRight(39f); // 100 is 61 past the right edge: still waiting
        Run(0.1f);
        Assert.False(moving.moving);
        // The point at x 100 is now 59 past the edge, where 61 was still too far, so the start
        // distance lies between the two.
        ViewRight(41f);
        host.Run(1);
        Assert.True(moving.moving);
        // One frame adds its share of the loop to the phase: 0.01 for a duration of 2, 0.004 for
        // 5.
        Assert.Equal(0.8f + Dt / moving.duration, moving.currentTime, 4);

        float seen = 0f;
        // 300 frames last 6 seconds, longer than the longest duration of 5, so the point passes
        // the curve's top at least once.
        for (int i = 0; i < 300; i++) { host.Run(1); seen = MathF.Max(seen, moving.transform.Position.Y - rest.Y); }
        Assert.InRange(moving.currentTime, 0f, 1f);
        Assert.InRange(seen, 0.95f, 1f); // offset 1 at the curve's top
    }

    [Fact]
    public void Move_to_position_3_2_rises_for_a_second_and_holds_with_its_grind_point_off_until_disabled()
    {
        var moving = Platform(Vector3.Zero, m => m.moveWhenHidden = true);
        // The arguments are height 3, duration 2 and no grinding, which is why the grind point
        // reads as disabled after the enable.
        moving.MoveToPosition(3f, 2f, false);
        var root = moving.transform.Parent!.gameObject;
        root.SetActive(true);
        Assert.False(moving.grindPoint!.enabled);
        float restY = moving.transform.Position.Y;

        Run(1.2f);
        float held = moving.transform.Position.Y;
        Assert.InRange(held - restY, 2.95f, 3.001f); // the top of the default curve, times 3
        // The first run ends 0.2 s after the top. A looping point would sink during this further
        // second, while a single move must hold its height exactly.
        Run(1f);
        Assert.Equal(held, moving.transform.Position.Y);
        Assert.True(moving.moveOnce);

        root.SetActive(false);
        Assert.True(moving.grindPoint.enabled);
        Assert.False(moving.moveOnce);
        // Disabling drops the one-shot values 3 and 2, so a pooled platform does not carry them
        // into its next use.
        Assert.Equal(1f, moving.offset);
        Assert.Equal(1f, moving.duration);
        // Switched on while inactive: no enable ran; the point registers when its object next comes on.
        Assert.DoesNotContain(moving.grindPoint, GrindPoint.activeGrindPoints);
        root.SetActive(true);
        Assert.Contains(moving.grindPoint, GrindPoint.activeGrindPoints);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 0)]
    public void Set_offset_posts_the_still_sound_once_an_enable_only_when_made_still(float newOffset, int posts)
    {
        var moving = Platform(Vector3.Zero, m => { m.moveWhenHidden = true; m.audioString = "platform_still"; });
        var root = moving.transform.Parent!.gameObject;
        for (int enable = 1; enable <= 2; enable++)
        {
            // The offset is set again before each enable, while the platform is off. The grind
            // point goes off at once for either offset and comes back when the platform is
            // disabled.
            moving.SetOffset(newOffset);
            Assert.False(moving.grindPoint!.enabled);
            root.SetActive(true);
            Run(1f);
            // The expected count grows with the enables: offset 0 gives 1 and then 2, offset 1
            // stays at 0. Running a second first shows that the sound does not repeat each frame.
            Assert.Equal(posts * enable, audio.Count("PostEvent", "platform_still"));
            root.SetActive(false);
            Assert.True(moving.grindPoint.enabled);
        }
    }

    [Fact]
    public void A_dip_returns_in_two_seconds_and_the_point_follows_it_smoothly()
    {
        // Offset 0 removes the looping motion, so any change in height comes from the dip.
        var moving = Platform(Vector3.Zero, m => { m.moveWhenHidden = true; m.offset = 0f; });
        moving.transform.Parent!.gameObject.SetActive(true);
        Run(0.1f);
        float restY = moving.transform.Position.Y;
        moving.Displace(-2f);
        float lowest = 0f, previous = 0f, biggestStep = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.Run(1);
            float d = moving.transform.Position.Y - restY;
            biggestStep = MathF.Max(biggestStep, MathF.Abs(d - previous));
            previous = d;
            lowest = MathF.Min(lowest, d);
        }
        Assert.Equal(0f, moving.targetImpactDisplacement, 4); // back in 2 s (100 frames)
        Assert.InRange(lowest, -1.8f, -1.2f); // the smoothing never reaches the full −2
        // An unsmoothed dip would drop by 2 in a single frame, ten times this limit.
        Assert.True(biggestStep < 0.2f, "no jump");
        // The target is back at rest, but the smoothed height still trails it and needs this time
        // to settle.
        Run(2f);
        Assert.Equal(restY, moving.transform.Position.Y, 2);
    }

    [Fact]
    public void A_pooled_point_retired_mid_rise_keeps_its_rest_height_over_three_reuses()
    {
        var moving = Platform(new Vector3(5f, 1f, 0f), m => m.moveWhenHidden = true);
        var root = moving.transform.Parent!.gameObject;
        for (int use = 0; use < 3; use++)
        {
            moving.MoveToPosition(3f, 2f, true);
            root.SetActive(true);
            // Read straight after enabling, before a frame runs. If the rest height were taken
            // from the lifted position, it would climb with every reuse.
            Assert.Equal(new Vector3(0f, 2f, 0f), moving.transform.LocalPosition);
            Run(0.6f);
            Assert.True(moving.transform.LocalPosition.Y > 3f, "lifted");
            root.SetActive(false);
        }
        // This last enable has no MoveToPosition before it, so the rest height must also survive a
        // return to plain looping.
        root.SetActive(true);
        Assert.Equal(new Vector3(0f, 2f, 0f), moving.transform.LocalPosition);
    }

    [Fact]
    public void Its_spawn_options_are_the_offset_then_the_one_shot_move()
    {
        var rows = SpawnModifierTable.For(typeof(MovingGrindPoint))!;
        // The row order is part of the check, as are the texts and parameter kinds below.
        Assert.Equal(new[] { "SetOffset", "MoveToPosition" }, rows.Select(r => r.method));
        Assert.Equal("Define movement offset of the MovingGrindPoint", rows[0].description);
        Assert.Equal(new[] { "Offset" }, rows[0].parameterDescriptions);
        Assert.Equal("Moves only once to desired height", rows[1].description);
        Assert.Equal(new[] { "Offset", "Duration", "Use Grind Point" }, rows[1].parameterDescriptions);
        Assert.Equal(new[] { SpawnModifier.Type.Float, SpawnModifier.Type.Float, SpawnModifier.Type.Bool }, rows[1].kinds);
    }
}
