/*
 * Drives an Animator over the rig from RigFixture and checks what comes out: the height of the
 * body, the listener's journal, the state info and the log. Most tests step the animator by hand
 * with Update(seconds), and Update(0f) applies a pose without passing time; a few let the host's
 * frame loop do the stepping. The unchanged Jump clip lifts the body 2 units in 0.5 s, so height
 * divided by 4 gives the seconds played. Tests that need other clips, layers or transitions edit a
 * fresh graph before handing it to Build.
 */
using System.Numerics;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Animation;

/// <summary>
/// Covers how states are chosen: triggers, conditions, exit times, events, enter and exit hooks,
/// and the reports for bad graphs and unknown parameters.
/// </summary>
public class AnimatorStateMachineTests : EngineFixture
{
    [Fact]
    public void A_trigger_switches_state_and_the_blend_takes_the_given_time()
    {
        var (animator, _, body) = RigFixture.Build();
        animator.Update(0f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        animator.SetTrigger("Jump");
        animator.Update(0.1f); // the transition is taken at the end of this step
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextStateInfo(0).IsName("Jump"));
        Assert.Equal(0f, animator.GetFloat("Jump")); // the trigger is used up

        // Idle holds the body at 0 and Jump has it at 0.4, so equal weights give 0.2.
        animator.Update(0.1f); // halfway through the 0.2 s blend; Jump itself is 0.1 s in (y 0.4)
        Assert.Equal(0.2f, body.LocalPosition.Y, 4);

        // The blend has now had its full 0.2 s. Jump's clock ran from the start of the blend, so
        // it stands at 0.2 s of 0.5 and the height is 0.8, with nothing of Idle left.
        animator.Update(0.1f);
        Assert.False(animator.IsInTransition(0));
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Jump"));
        Assert.True(info.IsName("Base Layer.Jump"));
        Assert.Equal(0.2f / 0.5f, info.normalizedTime, 4);
        Assert.Equal(0.8f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void An_animation_event_calls_the_method_by_name_at_its_key_time_once()
    {
        // The footfall sits at 0.25 s. The steps end at 0.2, 0.3 and 0.4 s: the first stops short
        // of it, the second crosses it, and the third shows that it does not fire again.
        var (animator, listener, _) = RigFixture.Build();
        animator.Play("Jump", 0, 0f);
        animator.Update(0.2f);
        Assert.DoesNotContain("Footfall 3", listener.journal);
        animator.Update(0.1f);
        animator.Update(0.1f);
        Assert.Single(listener.journal, "Footfall 3");
    }

    [Fact]
    public void Events_of_a_looping_state_fire_every_loop_and_an_event_at_the_entry_time_fires_on_entry()
    {
        var graph = RigFixture.Graph();
        // Idle lasts 1 s and loops. Its event at 0 fires on entry in the first step; the second
        // step runs from 0.5 to 2.5 s and crosses two loop starts, which makes three calls.
        graph.clips[0].events = new[] { new ClipEvent { time = 0f, function = "Blink" } };
        var (animator, listener, _) = RigFixture.Build(graph);
        animator.Update(0.5f);
        animator.Update(2f); // passes 1 and 2
        Assert.Equal(3, listener.journal.Count(e => e == "Blink"));
    }

    [Fact]
    public void The_exit_time_returns_to_idle_and_hooks_tell_every_enter_and_exit()
    {
        var (animator, listener, body) = RigFixture.Build();
        animator.Update(0f);
        animator.SetTrigger("Jump");
        // The first step only takes the trigger. Five more bring Jump to its end at 0.5 s, where
        // the exit time sends it back to Idle, and the rest leave some slack.
        for (int i = 0; i < 8; i++) animator.Update(0.1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, body.LocalPosition.Y, 4);
        // The order matters. In the blended change Jump is entered before Idle is left; in the
        // change back, which sets no duration, Jump is left before Idle is entered. The start in
        // Idle does not appear in the journal.
        Assert.Equal(new[] { "enter Jump", "exit Idle", "Footfall 3", "exit Jump", "enter Idle" }, listener.journal);
    }

    [Fact]
    public void Playing_a_state_mid_blend_enters_and_leaves_each_state_once()
    {
        var (animator, listener, _) = RigFixture.Build();
        animator.Update(0f);
        animator.SetTrigger("Jump");
        animator.Update(0.1f); // blending into Jump
        // Jump was already entered when the blend began, so playing it now must add no second
        // "enter Jump"; only the exit from Idle is still owed.
        animator.Play("Jump", 0, 0f);
        Assert.Equal(new[] { "enter Jump", "exit Idle" }, listener.journal);

        // No Update runs between these two calls, so the hooks must be called from within them.
        // Idle is entered and left again, while Jump, which was never left, gets neither an exit
        // nor a new enter.
        animator.CrossFade("Idle", 0.5f, 0);
        animator.Play("Jump", 0, 0f); // the blend back to Idle is abandoned
        Assert.Equal(new[] { "enter Jump", "exit Idle", "enter Idle", "exit Idle" }, listener.journal);
    }

    [Theory]
    // condition, parameter set, value, transition taken
    [InlineData(AnimationConditionMode.Greater, "Speed", 0.5f, 1f, true)]
    [InlineData(AnimationConditionMode.Greater, "Speed", 0.5f, 0.5f, false)]
    [InlineData(AnimationConditionMode.Less, "Speed", 0.5f, 0.2f, true)]
    [InlineData(AnimationConditionMode.IfNot, "Grounded", 0f, 0f, true)]
    [InlineData(AnimationConditionMode.IfNot, "Grounded", 0f, 1f, false)]
    [InlineData(AnimationConditionMode.If, "Grounded", 0f, 1f, true)]
    [InlineData(AnimationConditionMode.Equals, "Mode", 2f, 2f, true)]
    [InlineData(AnimationConditionMode.Equals, "Mode", 2f, 2.7f, true)] // ints truncate
    [InlineData(AnimationConditionMode.NotEqual, "Mode", 2f, 2f, false)]
    [InlineData(AnimationConditionMode.If, "Missing", 0f, 1f, false)]
    public void Transitions_test_bools_ints_and_floats(AnimationConditionMode mode, string parameter, float threshold, float value, bool taken)
    {
        // The fixture's own transitions are replaced, so the one condition under test alone
        // decides whether Jump is reached.
        var graph = RigFixture.Graph();
        graph.layers[0].transitions = new[]
        {
            new AnimationTransition
            {
                from = "Idle", to = "Jump",
                conditions = new[] { new AnimationCondition { parameter = parameter, mode = mode, threshold = threshold } },
            },
        };
        var (animator, _, _) = RigFixture.Build(graph);
        // Each parameter is set through the setter of its type. The cast turns 2.7 into 2 before
        // the animator sees it, and "Missing" goes through SetFloat although the graph does not
        // declare it. Grounded defaults to true, so its false cases depend on being set here.
        if (parameter == "Grounded") animator.SetBool(parameter, value != 0f);
        else if (parameter == "Mode") animator.SetInteger(parameter, (int)value);
        else animator.SetFloat(parameter, value);
        // The transition sets no duration, so one short step is enough to make Jump the current
        // state rather than the next one.
        animator.Update(0.05f);
        Assert.Equal(taken, animator.GetCurrentStateInfo(0).IsName("Jump"));
    }

    [Fact]
    public void A_broken_graph_is_reported_once_by_field_and_plays_what_it_can()
    {
        // Two names are broken: the clip of the Jump state and the target of the transition that
        // leaves it. The trigger transition into Jump stays intact.
        var graph = RigFixture.Graph();
        graph.layers[0].states[1].clip = "Leap";
        graph.layers[0].transitions[1].to = "Land";
        var (animator, _, _) = RigFixture.Build(graph);
        animator.Update(0f);
        // Binding a second time must not repeat the reports; the Assert.Single calls below would
        // fail on a duplicate.
        animator.Rebind();
        Assert.Single(log.Entries, e => e.Message.Contains("layers[0].states[1].clip: no clip named \"Leap\""));
        Assert.Single(log.Entries, e => e.Message.Contains("layers[0].transitions[1].to: no state named \"Land\""));
        animator.SetTrigger("Jump");
        // A transition is taken at the end of a step, so even after 0.5 s the blend has only begun
        // and Jump is still the next state. It can be entered although its clip was not found.
        animator.Update(0.5f);
        Assert.True(animator.GetNextStateInfo(0).IsName("Jump"));
    }

    [Fact]
    public void Parameters_by_hash_match_parameters_by_name_and_unknown_names_warn_once()
    {
        // A value written by hash must be readable by name, since both address the same parameter.
        // The second write to the unknown "Nope" must leave the log with a single entry.
        var (animator, _, _) = RigFixture.Build();
        int speed = Animator.NameToHash("Speed");
        animator.SetFloat(speed, 2.5f);
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.True(animator.GetBool("Grounded")); // its default
        animator.SetBool("Nope", true);
        animator.SetBool("Nope", true);
        Assert.Single(log.Entries, e => e.Message.Contains("'Nope'"));
    }
}

/// <summary>
/// Covers when time passes for an animator: by hand, in the frame loop, at speed zero, on scaled or
/// unscaled time, and across disabling.
/// </summary>
public class AnimatorPlaybackTests : EngineFixture
{
    [Fact]
    public void Play_at_speed_zero_poses_the_state_at_a_normalised_time()
    {
        // The normalised time 0.75 is 0.375 s into Jump, which gives a height of 1.5. That is
        // beyond the footfall at 0.25 s, so a jump in time that fired the events it skipped would
        // show up in the journal.
        var (animator, listener, body) = RigFixture.Build();
        animator.speed = 0f;
        animator.Play(Animator.NameToHash("Base Layer.Jump"), animator.GetLayerIndex("Base Layer"), 0.75f);
        animator.Update(0f);
        Assert.Equal(1.5f, body.LocalPosition.Y, 4);
        host.Run(5); // the frame loop keeps the pose
        Assert.Equal(1.5f, body.LocalPosition.Y, 4);
        Assert.Equal(0.75f, animator.GetCurrentStateInfo(0).normalizedTime, 4);
        Assert.DoesNotContain("Footfall 3", listener.journal); // posing passes no time
    }

    [Fact]
    public void A_cross_fade_of_no_time_then_update_zero_shows_the_new_state_at_once()
    {
        var (animator, _, body) = RigFixture.Build();
        animator.Play("Jump", 0, 0.5f);
        animator.Update(0f);
        Assert.Equal(1f, body.LocalPosition.Y, 4);
        // With a fade time of 0 no blend is started: Idle replaces Jump, and the zero-length
        // update writes its height of 0 over the 1 left by Jump.
        animator.CrossFade("Idle", 0f, 0, 0f);
        animator.Update(0f);
        Assert.Equal(0f, body.LocalPosition.Y, 4);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void The_frame_loop_plays_animators_on_scaled_time_before_the_late_updates()
    {
        // The reader samples the height in LateUpdate. Two frames of 0.1 s put Jump at 0.2 s and
        // the body at 0.8; if late updates ran before the animators, the last sample would still
        // be the 0.4 of the first frame.
        var (animator, _, body) = RigFixture.Build();
        var seen = new List<float>();
        var late = animator.gameObject.AddComponent<LateReader>();
        late.read = () => seen.Add(body.LocalPosition.Y);
        animator.Play("Jump", 0, 0f);
        host.FrameTime = 0.1f;
        host.Run(2);
        Assert.Equal(0.8f, body.LocalPosition.Y, 4);
        Assert.Equal(0.8f, seen[^1], 4);

        // At time scale 0 three frames change nothing. Unscaled time ignores the scale, so one
        // more frame takes Jump to 0.3 s and the body to 1.2.
        Time.TimeScale = 0f;
        host.Run(3);
        Assert.Equal(0.8f, body.LocalPosition.Y, 4);
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        host.Run(1);
        Assert.Equal(1.2f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void Reactivating_the_object_starts_from_the_defaults_but_toggling_the_component_keeps_the_state()
    {
        var (animator, _, _) = RigFixture.Build();
        animator.Play("Jump");
        animator.SetFloat("Speed", 3f);
        // Switching only the component off and on keeps the state that was playing.
        animator.enabled = false;
        animator.enabled = true;
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Jump"));

        // Deactivating the whole object drops both the state and the parameters: Idle is current
        // again and Speed reads 0 without any Update.
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, animator.GetFloat("Speed"));

        // With this flag set, the same deactivation leaves Jump playing.
        animator.keepStateOnDisable = true;
        animator.Play("Jump");
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Jump"));
    }
}

/// <summary>
/// Guards the per-frame path against garbage by comparing the thread's allocation counter before
/// and after 100 steps.
/// </summary>
public class AnimatorCostTests : EngineFixture
{
    [Fact]
    public void A_playing_and_blending_animator_allocates_nothing_per_frame()
    {
        var (animator, listener, _) = RigFixture.Build();
        // Events from both blended states, to a receiver that itself allocates nothing.
        animator.graph!.clips[0].events = new[] { new ClipEvent { time = 0.01f, function = "Tick" } };
        animator.graph!.clips[1].events = new[] { new ClipEvent { time = 0.25f, function = "Tick", floatParameter = 2f } };
        animator.Update(0f);
        animator.CrossFade("Jump", 10f, 0, 0f); // a long blend: both states sampled every frame
        for (int i = 0; i < 15; i++) animator.Update(0.02f); // warm up: each event fired once
        // The warm-up ran 0.3 s, past both first events, so one-time allocations lie outside the
        // measured span. Only the parameter write and the update run inside it, and the counter is
        // read again before any other assertion can allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            animator.SetFloat("Speed", i);
            animator.Update(0.02f);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Only 2.3 s of the 10 s blend have passed, which proves that both states were still being
        // sampled throughout the loop.
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(4, listener.ticks); // Idle at 0.01, 1.01 and 2.01 s; Jump at 0.25 s
    }
}

/// <summary>
/// Covers what clips can write to, how layers combine, and how reference tracks reach a binding
/// registered by name.
/// </summary>
public class AnimatorBindingTests : EngineFixture
{
    [Fact]
    public void Clips_drive_child_paths_active_flags_rotations_scales_and_component_floats()
    {
        var graph = RigFixture.Graph();
        graph.clips[1].curves = new[]
        {
            new ClipCurve { path = "Body/Arm", property = "localEulerAngles.z", curve = Curve.Linear(0f, 0f, 0.5f, 90f) },
            new ClipCurve { path = "Body", property = "localScale.x", curve = Curve.Constant(0f, 0.5f, 2f) },
            new ClipCurve { path = "Body/Hat", property = "active", curve = Curve.Constant(0f, 0.5f, 0f) },
            new ClipCurve { path = "", property = "RigListener.lean", curve = Curve.Linear(0f, 0f, 0.5f, 1f) },
            new ClipCurve { path = "Body/Nothing", property = "localPosition.x", curve = Curve.Constant(0f, 0.5f, 1f) },
        };
        var (animator, listener, body) = RigFixture.Build(graph);
        var arm = new GameObject("Arm").transform;
        arm.SetParent(body, false);
        var hat = new GameObject("Hat");
        hat.transform.SetParent(body, false);
        // Arm and Hat were added after Build, so the animator binds again to resolve their paths.
        // "Body/Nothing" has no object and must only give a warning.
        animator.Rebind();

        // Half of Jump is 0.25 s, so the linear curves stand at their middle: 45 degrees for the
        // arm and 0.5 for the lean. The constant 0 on "active" switches the hat off.
        animator.Play("Jump", 0, 0.5f);
        animator.Update(0f);
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 3);
        Assert.Equal(2f, body.LocalScale.X, 4);
        Assert.False(hat.ActiveSelf);
        Assert.Equal(0.5f, listener.lean, 4);
        Assert.True(log.Contains("'Body/Nothing'", LogLevel.Warning));

        // Back in Idle nothing animates them: they return to their values from before.
        animator.Play("Idle", 0, 0f);
        animator.Update(0f);
        Assert.Equal(0f, arm.LocalEulerAngles.Z, 3);
        Assert.Equal(1f, body.LocalScale.X, 4);
        Assert.True(hat.ActiveSelf);
        Assert.Equal(0f, listener.lean, 4);
    }

    [Fact]
    public void A_second_layer_lays_its_pose_over_the_base_by_its_weight()
    {
        var graph = RigFixture.Graph();
        graph.clips = graph.clips.Append(new AnimationClip
        {
            name = "Wave",
            length = 1f,
            curves = new[] { RigFixture.Y(Curve.Constant(0f, 1f, 4f)) },
        }).ToArray();
        graph.layers = graph.layers.Append(new AnimationLayer
        {
            name = "Arms",
            weight = 0.25f,
            states = new[] { new AnimationState { name = "Wave", clip = "Wave" } },
        }).ToArray();
        var (animator, _, body) = RigFixture.Build(graph);
        Assert.Equal(1, animator.GetLayerIndex("Arms"));
        animator.Play("Jump", 0, 0.5f); // base pose 1
        animator.Update(0f);
        // The upper layer holds 4 and covers a quarter of the way from the base pose: 1 + (4 - 1)
        // * 0.25 = 1.75. At weight 1 it replaces the base entirely.
        Assert.Equal(1.75f, body.LocalPosition.Y, 4);
        animator.SetLayerWeight(1, 1f);
        animator.Update(0f);
        Assert.Equal(4f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void Reference_tracks_switch_through_a_registered_binding()
    {
        var switched = new List<string>();
        // Registered before the rig is built, so that the track's property name is known when the
        // animator binds. The factory gets the object the path led to, whose name ends up in the
        // record.
        AnimationBindings.RegisterReference("testSprite", (go, property) => new RecordingReference(go.name, switched));
        var graph = RigFixture.Graph();
        graph.clips[1].references = new[]
        {
            new ClipReferenceTrack
            {
                path = "Body", property = "testSprite",
                keys = new[] { new ClipReferenceKey(0f, "crouch"), new ClipReferenceKey(0.3f, "stretch") },
            },
        };
        var (animator, _, _) = RigFixture.Build(graph);
        animator.Play("Jump", 0, 0f);
        // Four steps reach 0.4 s but only two writes are expected, so a binding is written when
        // the key changes and not on every frame.
        for (int i = 0; i < 4; i++) animator.Update(0.1f);
        Assert.Equal(new[] { "Body crouch", "Body stretch" }, switched);
    }

    sealed class RecordingReference(string owner, List<string> into) : AnimationReferenceBinding
    {
        public override void Write(string value) => into.Add($"{owner} {value}");
    }
}

/// <summary>
/// Runs a delegate in LateUpdate, so a test can see what other scripts would read at that point of
/// the frame; without a delegate it does nothing.
/// </summary>
public class LateReader : ScriptBehaviour
{
    public Action? read;
    protected override void LateUpdate() => read?.Invoke();
}
