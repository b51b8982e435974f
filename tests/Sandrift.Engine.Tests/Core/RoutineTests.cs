/*
 * Checks how coroutines are started, resumed, stopped and restarted by the script that hosts them.
 * Each test starts enumerators on a small runner or probe, advances the host by frames and reads
 * the marks or counts the routines left behind. A routine runs up to its first yield inside the
 * start call, so the first mark is there before any frame has passed. The last tests use a
 * hand-written enumerator that can be reset, to show when a finished handle is used again.
 */
using System.Collections;
using Sandrift.Engine;

namespace Sandrift.Engine.Tests.Core;

public class RoutineTests : EngineFixture
{
    sealed class Runner : ScriptBehaviour
    {
        public readonly List<string> marks = new();

        /// <summary>
        /// Also started through its name as a string, with the second argument of StartCoroutine
        /// arriving as the label, so the method name and that string must stay the same.
        /// </summary>
        public IEnumerator Named(string label)
        {
            while (true)
            {
                marks.Add(label);
                yield return null;
            }
        }

        public IEnumerator Counting()
        {
            while (true)
            {
                marks.Add("tick");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Leaves one mark before the wait and one after it. A null wait means the next frame.
    /// </summary>
    static IEnumerator Mark(List<string> marks, object? wait, string label)
    {
        marks.Add("begin");
        yield return wait;
        marks.Add(label);
    }

    Runner NewRunner() => new GameObject("R").AddComponent<Runner>();

    [Fact]
    public void A_routine_runs_to_its_first_yield_inside_the_call_and_resumes_next_frame()
    {
        var r = NewRunner();
        r.StartCoroutine(Mark(r.marks, null, "after"));
        Assert.Equal(new[] { "begin" }, r.marks);
        host.Step();
        Assert.Equal(new[] { "begin", "after" }, r.marks);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var r = NewRunner();
        // Both waits last five frames of 0.02 s. The ten frames at scale zero are enough for the
        // real-time one and add nothing to the scaled one, which then needs the six frames after
        // the scale is restored.
        r.StartCoroutine(Mark(r.marks, new WaitForSeconds(0.1f), "scaled"));
        r.StartCoroutine(Mark(r.marks, new WaitForSecondsRealtime(0.1f), "real"));
        Time.TimeScale = 0f;
        host.Run(10); // 0.2 s real
        Assert.Contains("real", r.marks);
        Assert.DoesNotContain("scaled", r.marks);
        Time.TimeScale = 1f;
        host.Run(6);
        Assert.Contains("scaled", r.marks);
    }

    [Fact]
    public void Wait_until_and_nested_routines_resume_in_order()
    {
        var r = NewRunner();
        bool gate = false;
        IEnumerator Outer()
        {
            yield return Mark(r.marks, null, "inner done");
            yield return new WaitUntil(() => gate);
            r.marks.Add("outer done");
        }
        r.StartCoroutine(Outer());
        // The inner routine ends in the first of these frames, and the outer one then stays at the
        // closed gate for the rest.
        host.Run(3);
        Assert.Equal(new[] { "begin", "inner done" }, r.marks);
        gate = true;
        host.Step();
        Assert.Equal("outer done", r.marks[^1]);
    }

    [Fact]
    public void Disabling_the_component_keeps_routines_and_deactivating_the_object_stops_them()
    {
        var r = NewRunner();
        r.StartCoroutine(r.Counting());
        r.enabled = false;
        host.Run(2);
        // One tick inside the start call and one for each of the two frames spent disabled. The
        // count stays at 3 later because switching the object on again does not bring stopped
        // routines back.
        Assert.Equal(3, r.marks.Count);
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        host.Run(2);
        Assert.Equal(3, r.marks.Count);
    }

    [Fact]
    public void Stop_by_name_stops_only_routines_started_by_name()
    {
        var r = NewRunner();
        r.StartCoroutine("Named", "named");
        r.StartCoroutine(r.Named("plain"));
        r.StopCoroutine("Named");
        host.Step();
        // Each routine marked once inside its start call. Only the plain one is left to mark again
        // in the frame, although both run the same method.
        Assert.Equal(new[] { "named", "plain", "plain" }, r.marks);
    }

    [Fact]
    public void Waiting_for_the_physics_step_resumes_after_the_fixed_updates_of_that_step()
    {
        var order = new List<string>();
        var probe = new GameObject("P").AddComponent<FixedProbe>();
        probe.order = order;
        // Gets the first frame over, so the list cleared next holds just the entries of the
        // measured frame.
        host.Step();
        order.Clear();
        IEnumerator AfterStep()
        {
            yield return new WaitForFixedUpdate();
            order.Add("resumed");
        }
        probe.StartCoroutine(AfterStep());
        host.Step();
        Assert.Equal(new[] { "fixed", "resumed", "update" }, order);
    }

    sealed class FixedProbe : ScriptBehaviour
    {
        public List<string> order = new();
        protected override void FixedUpdate() => order.Add("fixed");
        protected override void Update() => order.Add("update");
    }

    [Fact]
    public void Destroying_the_host_stops_its_routines()
    {
        var r = NewRunner();
        var marks = r.marks;
        r.StartCoroutine(r.Counting());
        EngineObject.Destroy(r.gameObject);
        host.Run(3);
        // The single tick is from the start call. The routine must stop with Destroy itself and
        // not at the end of the frame, or the first of the three frames would add another.
        Assert.Single(marks);
    }

    /// <summary>One wait on the physics step, then a count: reusable, as a take-off routine is.</summary>
    sealed class StepThenCount : IEnumerator
    {
        /// <summary>
        /// One shared wait object, so yielding it allocates nothing.
        /// </summary>
        static readonly WaitForFixedUpdate step = new();
        public int done;
        /// <summary>
        /// 0 is not started, 1 is waiting for the physics step, 2 is ended. Reset goes back to 0
        /// and leaves the count in done.
        /// </summary>
        int state;
        public object? Current => state == 1 ? step : null;
        public bool MoveNext()
        {
            if (state == 0) { state = 1; return true; }
            if (state == 1) { state = 2; done++; }
            return false;
        }
        public void Reset() => state = 0;
    }

    [Fact]
    public void Restarting_an_ended_routine_reuses_its_handle_without_allocating_and_a_running_one_gets_a_new_handle()
    {
        var r = NewRunner();
        var work = new StepThenCount();
        var handle = r.RestartCoroutine(null, work);
        host.Step();
        Assert.True(handle.IsDone);
        Assert.Equal(1, work.done);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Has to come before the restart, which runs the routine to its first yield: in state 2
        // MoveNext would return false straight away and nothing would wait.
        work.Reset();
        var again = r.RestartCoroutine(handle, work);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(handle, again);
        Assert.False(again.IsDone);
        Assert.Equal(1, work.done); // waits for the next physics step
        host.Step();
        Assert.Equal(2, work.done);
        host.Step();
        Assert.Equal(2, work.done); // listed once: it ran once

        var second = new StepThenCount();
        var running = r.RestartCoroutine(null, second);
        // The handle passed in is still running, so it cannot be taken over. The new routine gets
        // its own handle, and the older one still finishes, as its count shows.
        var other = r.RestartCoroutine(running, new StepThenCount());
        Assert.NotSame(running, other);
        host.Step();
        Assert.Equal(1, second.done);
        Assert.True(other.IsDone);
    }

    [Fact]
    public void A_routine_restarted_from_inside_a_pass_keeps_its_handle_and_waits_for_the_next_step()
    {
        var r = NewRunner();
        var inner = new StepThenCount();
        Coroutine? handle = null, restarted = null;
        IEnumerator Restarter()
        {
            // The restarter has to wait here first: handle is assigned only after this routine has
            // been started, and it is read on resuming.
            yield return new WaitForFixedUpdate();
            long before = GC.GetAllocatedBytesForCurrentThread();
            restarted = r.RestartCoroutine(handle, inner);
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        r.StartCoroutine(Restarter());
        // Listed after the restarter and stopped: the pass still holds it further on in its copy.
        handle = r.RestartCoroutine(null, new StepThenCount());
        // Stopping ends the handle, which makes it free for reuse when the restarter resumes in
        // the next physics step.
        r.StopCoroutine(handle);
        host.Step();
        Assert.Same(handle, restarted);
        Assert.Equal(0, inner.done); // not resumed by the pass that restarted it
        host.Step();
        Assert.Equal(1, inner.done);
        host.Step();
        Assert.Equal(1, inner.done);
    }
}
