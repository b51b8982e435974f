/*
 * Follows one component through being taken off an object and added to another. Recorder's journal
 * shows which hooks ran and under which object's name, while Ticker counts the passes of a
 * coroutine. Removal has two stages: the component reads as gone at once, but it is disabled and
 * leaves the object's list only when the frame ends or when it is added elsewhere. Most tests
 * therefore step the host between setup and check, and clear the journal to drop the setup's
 * hooks.
 */
using System.Collections;
using Sandrift.Engine;

namespace Sandrift.Engine.Tests.Core;

/// <summary>A component taken off one object and put on another: made once, never destroyed.</summary>
public class ComponentReuseTests : EngineFixture
{
    public ComponentReuseTests() => Recorder.journal.Clear();

    static List<string> J => Recorder.journal;

    sealed class Ticker : ScriptBehaviour
    {
        public int steps;
        public IEnumerator Tick()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_removed_component_reads_as_none_leaves_at_the_end_of_the_frame_disabled_and_is_never_destroyed()
    {
        var a = new GameObject("A");
        var r = a.AddComponent<Recorder>();
        host.Step();
        J.Clear();

        Assert.True(a.RemoveComponent(r));
        // The engine's own truth test gives false, though the C# reference still works and is
        // passed on below.
        Assert.False(r);
        Assert.Null(a.GetComponent<Recorder>());
        // The transform and the recorder make two; after the step only the transform is left.
        Assert.Equal(2, a.ComponentCount); // still listed until the frame ends
        host.Step();

        Assert.Equal(1, a.ComponentCount);
        // There is no Update entry, so a removed component no longer runs in its last frame, and
        // no OnDestroy.
        Assert.Equal(new[] { "A.OnDisable" }, J);
        Assert.False(a.RemoveComponent(r)); // not on it any more
    }

    [Fact]
    public void A_removed_component_added_to_another_object_is_enabled_there_without_waking_again_and_keeps_its_start()
    {
        var a = new GameObject("A");
        var r = a.AddComponent<Recorder>();
        host.Step();
        a.RemoveComponent(r);
        var b = new GameObject("B");
        J.Clear();

        // In the same frame: the take-off is finished first.
        Assert.True(b.AddComponent(r));
        Assert.True(r);
        Assert.Same(b, r.gameObject);
        Assert.Same(r, b.GetComponent<Recorder>());
        Assert.Null(a.GetComponent<Recorder>());
        Assert.True(r.GetInstanceID() > b.GetInstanceID()); // orders as a component made now
        host.Step();

        // Awake and Start are absent because both already ran on A. The tag uses the object's name
        // at the moment of the hook, so "A.OnDisable" shows the component was disabled before it
        // moved.
        Assert.Equal(new[] { "A.OnDisable", "B.OnEnable", "B.FixedUpdate", "B.Update", "B.LateUpdate" }, J);
        Assert.Equal(1, a.ComponentCount);
        Assert.DoesNotContain("B.OnDestroy", J);
    }

    [Fact]
    public void A_component_made_with_new_is_woken_when_added_and_one_on_an_object_cannot_be_added_elsewhere()
    {
        var r = new Recorder();
        var a = new GameObject("A");
        Assert.True(a.AddComponent(r));
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, J);

        var b = new GameObject("B");
        Assert.False(b.AddComponent(r));
        Assert.Null(b.GetComponent<Recorder>());
        Assert.Same(a, r.gameObject);
        // A transform already belongs to its own object, so it is refused like any component in
        // use.
        Assert.False(b.AddComponent(a.transform));
    }

    [Fact]
    public void Taking_a_component_off_stops_its_routines_and_a_routine_restarted_on_its_next_object_runs()
    {
        var a = new GameObject("A");
        var t = a.AddComponent<Ticker>();
        var handle = t.StartCoroutine(t.Tick());
        host.Step();
        a.RemoveComponent(t);
        host.Step();
        // Taken after the frame that completes the removal; one more frame must not change it.
        int steps = t.steps;
        host.Step();
        Assert.Equal(steps, t.steps);
        Assert.True(handle.IsDone);

        var b = new GameObject("B");
        b.AddComponent(t);
        t.RestartCoroutine(handle, t.Tick());
        host.Step();
        // Each pass up to the yield adds one, so the restart and a single frame together must give
        // two passes.
        Assert.Equal(steps + 2, t.steps);
    }

    [Fact]
    public void Removing_a_component_from_an_object_destroyed_that_frame_leaves_it_fit_to_add_again()
    {
        var a = new GameObject("A");
        var r = a.AddComponent<Recorder>();
        host.Step();
        a.RemoveComponent(r);
        // Removal and destruction are both pending in this frame, and destroying the object must
        // not take the removed component with it.
        EngineObject.Destroy(a);
        host.Step();

        var b = new GameObject("B");
        J.Clear();
        Assert.True(b.AddComponent(r));
        Assert.Same(r, b.GetComponent<Recorder>());
        host.Step();
        Assert.Contains("B.Update", J);
    }
}
