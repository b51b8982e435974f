/*
 * Pins down when the engine calls script hooks as objects are created, switched on and off and
 * destroyed, and also covers lookups, frame time, physics step counts and failing hooks, listeners
 * and modules. Many tests attach a Recorder, which adds "Name.Hook" entries to one static journal,
 * then advance the host by whole frames and compare the journal with the expected order. That
 * journal is shared, so it has to be emptied before entries are compared: the LifecycleTests
 * constructor does it, and ModuleSlotTests does it inside its test.
 */
using Sandrift.Engine;

namespace Sandrift.Engine.Tests.Core;

public class LifecycleTests : EngineFixture
{
    public LifecycleTests() => Recorder.journal.Clear();

    static List<string> J => Recorder.journal;

    [Fact]
    public void AddComponent_wakes_and_enables_inside_the_call_and_starts_before_any_update()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, J);

        host.Step();
        // 1/50 s frames: one physics step per frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, J);
    }

    [Fact]
    public void Object_created_during_an_update_gets_start_before_its_late_update_and_no_update_that_frame()
    {
        var spawner = new GameObject("S").AddComponent<Recorder>();
        host.Step();
        J.Clear();
        // The handler removes itself first, so a single B is made. B wakes inside S's update, but
        // the update pass under way does not take it in; it is started before the late updates and
        // joins them.
        spawner.onUpdate = _ =>
        {
            spawner.onUpdate = null;
            new GameObject("B").AddComponent<Recorder>();
        };
        host.Step();
        Assert.Equal(new[] { "S.FixedUpdate", "S.Update", "B.Awake", "B.OnEnable", "B.Start", "S.LateUpdate", "B.LateUpdate" }, J);
    }

    [Fact]
    public void Disable_and_enable_cycles_call_hooks_each_time_and_start_only_once()
    {
        var r = new GameObject("A").AddComponent<Recorder>();
        host.Step();
        r.enabled = false;
        host.Step();
        r.enabled = true;
        // Setting the value it already has must not call OnEnable again: the 2 expected below are
        // the call on adding the component and the one from the line before.
        r.enabled = true;
        host.Step();
        Assert.Equal(1, J.Count(e => e == "A.Start"));
        Assert.Equal(1, J.Count(e => e == "A.OnDisable"));
        Assert.Equal(2, J.Count(e => e == "A.OnEnable"));
        // Three frames ran and the middle one was spent disabled, which leaves two updates.
        Assert.Equal(2, J.Count(e => e == "A.Update")); // none while disabled
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_a_child_created_inactive_wakes_on_first_activation()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        // Switched off before the component is added, so Awake is held back until the first
        // activation instead of running inside AddComponent.
        child.SetActive(false);
        child.AddComponent<Recorder>();
        Assert.Empty(J);

        child.SetActive(true);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, J);

        // No frame has run since the child woke, so its Start is still pending. The child keeps
        // its own active flag, yet the step below must not start it, because activity depends on
        // the parents too.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal("C.OnDisable", J[^1]);
        host.Step();
        Assert.DoesNotContain("C.Start", J);
    }

    [Fact]
    public void Destroy_reads_as_none_at_once_but_runs_hooks_at_the_end_of_the_frame()
    {
        var r = new GameObject("A").AddComponent<Recorder>();
        host.Step();
        J.Clear();
        var go = r.gameObject;
        EngineObject.Destroy(go);
        // The C# reference is still there; the comparison and the conversion to bool report a
        // destroyed object as none. The component reads the same way because its object is going,
        // while the hooks wait for the end of the frame.
        Assert.True(go == null);
        Assert.False(go);
        Assert.True(r == null);
        Assert.Empty(J);
        Assert.Null(GameObject.Find("A"));

        host.Step();
        Assert.Equal(new[] { "A.OnDisable", "A.OnDestroy" }, J);
    }

    [Fact]
    public void Object_destroyed_in_its_own_wake_up_gets_no_further_callbacks()
    {
        var go = new GameObject("A");
        // The object is off while the component is added, which leaves time to set onAwake before
        // Awake runs.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.onAwake = self => EngineObject.Destroy(self.gameObject);
        go.SetActive(true);
        host.Run(3);
        // Destroyed during Awake, the script was never enabled, so neither OnEnable nor its
        // counterpart OnDisable appears. OnDestroy still comes, once for the three frames.
        Assert.Equal(new[] { "A.Awake", "A.OnDestroy" }, J);
    }

    [Fact]
    public void DestroyImmediate_runs_hooks_inside_the_call_and_detaches_from_the_parent()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        // No host step follows: the hooks and the removal from the parent's child list must be
        // complete when the call returns.
        EngineObject.DestroyImmediate(child);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable", "C.OnDisable", "C.OnDestroy" }, J);
        Assert.Equal(0, parent.transform.ChildCount);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        // The lookup skips the component as soon as it is marked, though it leaves the component
        // list only with the step below. The one component that remains is what a new object has
        // from the start.
        Assert.Null(go.GetComponent<Recorder>());
        host.Step();
        Assert.True(go);
        Assert.Equal(1, go.ComponentCount);
    }

    /// <summary>
    /// Lower values run earlier. A plain Recorder has no value given here and must land between
    /// -100 and 100.
    /// </summary>
    [ExecutionOrder(-100)] public class Early : Recorder { }
    [ExecutionOrder(100)] public class Late : Recorder { }

    [Fact]
    public void Execution_order_puts_early_types_first_and_late_types_last_whatever_the_creation_order()
    {
        // Created in the reverse of the expected order, so a pass that went by creation order
        // would fail.
        new GameObject("L").AddComponent<Late>();
        new GameObject("N").AddComponent<Recorder>();
        new GameObject("E").AddComponent<Early>();
        host.Step();
        var updates = J.Where(e => e.EndsWith(".Update")).ToArray();
        Assert.Equal(new[] { "E.Update", "N.Update", "L.Update" }, updates);
    }

    [Fact]
    public void Lookup_by_type_name_tag_and_path_sees_active_objects_unless_asked()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child") { tag = "Player" };
        child.transform.SetParent(root.transform);
        var r = child.AddComponent<Recorder>();
        Assert.Same(child, GameObject.Find("Root/Child"));
        Assert.Same(child, GameObject.FindWithTag("Player"));
        Assert.Same(r, EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(r, r.GetComponentInParent<Recorder>());
        // The child's own flag stays on, but with its root off it is inactive in the hierarchy,
        // and that is what the default lookups go by.
        root.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(r, EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void Single_and_plural_lookups_in_children_see_the_same_objects_under_an_inactive_parent()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        var r = child.AddComponent<Recorder>();
        root.SetActive(false); // the child stays active itself but is inactive in the hierarchy

        // The search starts at the child itself, whose own flag is on. It still finds nothing, so
        // both forms must test activity in the hierarchy and not just the object's own flag.
        Assert.Null(child.GetComponentInChildren<Recorder>());
        Assert.Empty(child.GetComponentsInChildren<Recorder>());
        Assert.Empty(root.GetComponentsInChildren<Recorder>());
        Assert.Same(r, child.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal(new[] { r }, child.GetComponentsInChildren<Recorder>(includeInactive: true));
    }

    /// <summary>
    /// The expected count is frame time times scale, divided by the 0.02 s physics step: 0.04 * 1 /
    /// 0.02 = 2, 0.04 * 0.5 / 0.02 = 1, and a scale of 0 gives no step.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 1f, 2)]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.04f, 0f, 0)]
    [InlineData(0.04f, 0.5f, 1)]
    public void Physics_steps_follow_the_scaled_frame_time(float frame, float scale, int steps)
    {
        new GameObject("A").AddComponent<Recorder>();
        Engine.Frame(0.02f); // let Start run
        J.Clear();
        Time.TimeScale = scale;
        Engine.Frame(frame);
        Assert.Equal(steps, J.Count(e => e == "A.FixedUpdate"));
        Assert.Equal(steps, Engine.LastFramePhysicsSteps);
    }

    [Fact]
    public void Frame_time_is_clamped_and_smoothed_and_smoothing_stops_at_time_scale_zero()
    {
        // A frame of 0.5 s is cut to 0.1 s for both the scaled and the unscaled delta, so one long
        // stall cannot cause a huge step. The real time clock still takes the full 0.5 s.
        Engine.Frame(0.5f);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.02f, Time.SmoothDeltaTime, 5); // 0 + (0.1 - 0) * 0.2
        Assert.Equal(0.5f, Time.RealtimeSinceStartup, 5);
        // Plain smoothing would give 0.02 + (0 - 0.02) * 0.2 = 0.016 here. At scale zero the
        // smoothed value must drop to 0 at once, while the unscaled delta goes on.
        Time.TimeScale = 0f;
        Engine.Frame(0.05f);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.SmoothDeltaTime);
        Assert.Equal(0.05f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_others_still_run()
    {
        var bad = new GameObject("Bad").AddComponent<Recorder>();
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("Good").AddComponent<Recorder>();
        // An exception that left the update pass would come out of this call and fail the test; it
        // has to be caught per hook and turned into an error entry in the log.
        host.Step();
        Assert.Contains("Good.Update", J);
        Assert.True(log.Contains("boom", LogLevel.Error));
    }

    sealed class QuitListener : ScriptBehaviour
    {
        public int quits, pauses;
        protected internal override void OnApplicationQuit() => quits++;
        protected internal override void OnApplicationPause(bool paused) => pauses++;
    }

    [Fact]
    public void A_failing_quit_or_pause_listener_is_logged_and_the_others_still_hear_it()
    {
        var script = new GameObject("S").AddComponent<QuitListener>();
        int heardQuit = 0, heardPause = 0;
        // The throwing handlers are added ahead of the counting ones. Invoking a multicast
        // delegate as a whole stops at the first exception, so the engine must call each handler
        // on its own for the counts to reach 1.
        Application.Quitting += () => throw new InvalidOperationException("boom");
        Application.Quitting += () => heardQuit++;
        Application.Paused += _ => throw new InvalidOperationException("boom");
        Application.Paused += _ => heardPause++;

        Application.SetPaused(true);
        Application.Quit();

        Assert.Equal((1, 1), (heardQuit, heardPause));
        Assert.Equal((1, 1), (script.quits, script.pauses));
        // One entry for the quit handler and one for the pause handler.
        Assert.Equal(2, log.Count("boom"));
    }

    sealed class Pooled : ScriptBehaviour
    {
        public int updates;
        protected override void Update() => updates++;
        protected override void LateUpdate() { }
    }

    [Fact]
    public void Objects_switched_on_and_off_every_frame_allocate_nothing()
    {
        // Pools switch items on and off all the time; the update lists must not reallocate for that.
        var items = new Pooled[8];
        for (int i = 0; i < items.Length; i++) items[i] = new GameObject("Item" + i).AddComponent<Pooled>();
        int frame = 0;
        // Switches one item per frame in turn, so each item changes state every eighth frame and
        // on average half of them are on.
        void Frame()
        {
            var item = items[frame++ % items.Length].gameObject;
            item.SetActive(!item.ActiveSelf);
            host.Step();
        }
        // Warm-up: 32 frames switch each item four times, so lists have grown to their full size
        // and one-time work is done before allocations are counted.
        for (int i = 0; i < 32; i++) Frame();

        Assert.Equal(0, FrameAllocations.Sum(Frame, 64));
        // Guards against a pool that never ran: item 1 is on for about half of the 96 frames, some
        // 48 updates.
        Assert.True(items[1].updates > 20);
    }

    [Fact]
    public void Destroying_one_object_at_once_leaves_another_pending_destruction_and_its_place_alone()
    {
        // Destroyed objects compare equal to each other (both read as none); removals must still pick the right one.
        Recorder.journal.Clear();
        var parent = new GameObject("P");
        var a = new GameObject("A");
        var b = new GameObject("B");
        a.transform.SetParent(parent.transform);
        b.transform.SetParent(parent.transform);
        a.AddComponent<Recorder>();
        b.AddComponent<Recorder>();
        var first = parent.AddComponent<Recorder>();
        var second = parent.AddComponent<Recorder>();

        // In each list the entry pending destruction stands before the one removed at once. A
        // removal that searched with == would see the two as equal and take out the earlier, wrong
        // one.
        EngineObject.Destroy(a);
        EngineObject.Destroy(first);
        EngineObject.DestroyImmediate(b);
        EngineObject.DestroyImmediate(second);

        Assert.Equal(1, parent.transform.ChildCount);
        Assert.Same(a.transform, parent.transform.GetChild(0));
        // The pending component keeps its place at index 1, after the component the object was
        // created with.
        Assert.Same(first, parent.Components[1]);
        host.Step();
        Assert.Contains("A.OnDestroy", Recorder.journal);
        // One entry came from the immediate destruction of the second component, the other from
        // the deferred one at the end of the frame.
        Assert.Equal(2, Recorder.journal.Count(e => e == "P.OnDestroy"));
        Assert.Equal(0, parent.transform.ChildCount);
        Assert.Equal(1, parent.ComponentCount);
    }

    [Fact]
    public void A_child_moved_out_of_a_parent_destroyed_this_frame_still_gets_its_disable_and_destroy()
    {
        // The child read as none from the parent's destroy on; moving it out must not leave it half gone.
        Recorder.journal.Clear();
        var parent = new GameObject("P");
        var child = new GameObject("X");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();

        EngineObject.Destroy(parent);
        // From here the parent's child list no longer leads to X, so finishing the destruction
        // cannot depend on walking that list at the end of the frame.
        child.transform.SetParent(null);
        host.Step();

        Assert.Contains("X.OnDisable", Recorder.journal);
        Assert.Contains("X.OnDestroy", Recorder.journal);
    }

    [Fact]
    public void Finding_by_path_allocates_nothing()
    {
        var root = new GameObject("Root");
        var rig = new GameObject("Rig");
        var head = new GameObject("Head");
        rig.transform.SetParent(root.transform);
        head.transform.SetParent(rig.transform);
        // These lookups check the result and also get first-call work out of the way before bytes
        // are counted.
        Assert.Same(head, GameObject.Find("Root/Rig/Head"));
        Assert.Same(head.transform, root.transform.Find("Rig/Head"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            GameObject.Find("Root/Rig/Head");
            // Matches the first two levels and fails at the last, so the failing search is held to
            // the same rule.
            GameObject.Find("Root/Rig/Missing");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Shows that == and Equals differ for destroyed objects. Two of them are equal by == because both
/// read as none, while Equals separates them and is true for null. List.Remove goes by Equals, so
/// it takes out b and leaves a, although a comes first.
/// </summary>
public class DestroyedIdentityTests : EngineFixture
{
    [Fact]
    public void Searches_find_the_object_itself_even_when_others_are_destroyed_too()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);
        Assert.True(a == b); // both read as none
        var registry = new List<GameObject> { a, b };
        registry.Remove(b);
        Assert.Same(a, Assert.Single(registry));
        Assert.True(a.Equals(null));
        Assert.False(a.Equals(b));
    }
}

public class ModuleSlotTests : EngineFixture
{
    [Fact]
    public void A_failing_module_is_logged_and_the_frame_goes_on()
    {
        Recorder.journal.Clear();
        // Render is static and outlives the test. The old value is kept and put back in the
        // finally block, or the throwing handler would run in the frames of later tests.
        var render = Engine.Render;
        try
        {
            Engine.Render += () => throw new InvalidOperationException("broken module");
            new GameObject("A").AddComponent<Recorder>();
            var doomed = new GameObject("Doomed");
            // Marked before the step, so its removal is due at the end of the same frame in which
            // the module fails. An index of -1 then shows that the frame got that far.
            EngineObject.Destroy(doomed);
            host.Step();
            Assert.True(log.Contains("broken module", LogLevel.Error));
            Assert.Contains("A.LateUpdate", Recorder.journal);
            Assert.Equal(-1, doomed.registryIndex); // deferred destruction still ran
        }
        finally { Engine.Render = render; }
    }
}
