/*
 * Moves a disabled rider past an EventTrigger at the origin and compares the notifications heard
 * with an expected string. Trigger builds and wakes the component, Ride sets one rider position
 * per frame, and Listener writes E, S or X for enter, stay and exit. The rider and the listener
 * are spawned anew in the constructor for each test, while the player's events are static and are
 * cleared before and after.
 */
using System.Numerics;
using System.Text;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Core;

public class EventTriggerTests : FlowFixture
{
    readonly Player rider;
    readonly Listener listener;

    public EventTriggerTests()
    {
        Player.ClearEvents();
        rider = Spawn<Player>("Rider");
        // Only its position matters here: the test moves it.
        rider.enabled = false;
        listener = Spawn<Listener>("Listener");
    }

    public override void Dispose()
    {
        Player.ClearEvents();
        base.Dispose();
    }

    /// <summary>A trigger at the origin, set up before it wakes.</summary>
    EventTrigger Trigger(EventTrigger.Type type, bool enter, bool stay, bool exit, int frequency = 1, params Component?[] notifiers)
    {
        var template = GameObject.CreateTemplate("Trigger");
        var t = template.AddComponent<EventTrigger>();
        t.detectionType = type;
        t.notifyOnEnter = enter;
        t.notifyOnStay = stay;
        t.notifyOnExit = exit;
        t.updateFrequency = frequency;
        // With no notifiers given, the shared listener is used, so a test that wants an empty or
        // odd list has to pass its entries explicitly.
        t.notifiers = notifiers.Length > 0 ? notifiers : new Component?[] { listener };
        return EngineObject.Instantiate(template).GetComponent<EventTrigger>()!;
    }

    /// <summary>
    /// Returns all that was heard since the test began, not just during this call, so expectations
    /// after a second ride include the first.
    /// </summary>
    string Ride(params float[] xs)
    {
        foreach (var x in xs)
        {
            rider.transform.Position = new Vector3(x, 0f, 0f);
            host.Step();
        }
        return listener.Heard.ToString().Trim();
    }

    // Out, in three frames, out, in, out.
    static readonly float[] TwoPasses = { 5f, 0f, 0.5f, 0f, 5f, 0f, 5f };

    /// <summary>
    /// Enter is re-armed only when exits are notified: with enter alone the second pass is silent,
    /// and with enter and stay it is heard as another S. Exit alone says nothing, because neither
    /// an enter nor a stay was told before it.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "E S S X E X")]
    [InlineData(true, false, true, "E X E X")]
    [InlineData(true, false, false, "E")]
    [InlineData(true, true, false, "E S S S")]
    [InlineData(false, true, false, "S S S S")]
    [InlineData(false, true, true, "S S S X S X")]
    [InlineData(false, false, true, "")]
    public void Two_passes_through_a_circle_tell_what_the_switches_ask(bool enter, bool stay, bool exit, string expected)
    {
        Trigger(EventTrigger.Type.Circle, enter, stay, exit);
        Assert.Equal(expected, Ride(TwoPasses));
    }

    [Fact]
    public void Rectangle_edges_are_outside()
    {
        var t = Trigger(EventTrigger.Type.Rect, true, false, true);
        // Half extents, read at each test, so setting them after the wake-up still counts. x = 2
        // lies on the edge and gives the X.
        t.rect = new Vector2(2f, 1f);
        Assert.Equal("E X E", Ride(1.9f, 2f, -1.9f));
    }

    [Fact]
    public void Once_past_an_x_mark_the_rider_stays_inside()
    {
        Trigger(EventTrigger.Type.DistanceX, true, true, true);
        // The mark is the trigger's own x of 0. The rider at 0 is not yet past it, 0.1 gives the
        // E, and no later position goes back behind it.
        Assert.Equal("E S S S", Ride(-1f, 0f, 0.1f, 40f, 80f, 200f));
    }

    /// <summary>
    /// A frequency of 0 behaves like 1 and tests in each of the 6 frames; 3 tests in every third,
    /// so 6 / 3 = 2. The rider stays inside and only stay is notified, so each test leaves exactly
    /// one S.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 6)]
    [InlineData(3, 2)]
    public void The_update_frequency_spaces_the_tests(int frequency, int tests)
    {
        Trigger(EventTrigger.Type.Circle, false, true, false, frequency);
        Assert.Equal(tests, Ride(0f, 0f, 0f, 0f, 0f, 0f).Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Disabling_while_inside_tells_nobody_and_the_next_enable_starts_fresh()
    {
        var t = Trigger(EventTrigger.Type.Circle, true, false, true);
        Ride(0f);
        t.enabled = false;
        Assert.False(t.enter || t.stay || t.active);
        // Leaves and re-enters while the trigger is off; neither move may be heard.
        Ride(5f, 0f);
        t.enabled = true;
        // The first E is from the ride before the disable. The second shows that the cleared flags
        // make the rider count as newly entered.
        Assert.Equal("E E", Ride(0f));
    }

    [Fact]
    public void Listeners_get_the_trigger_object_unless_told_not_to()
    {
        var t = Trigger(EventTrigger.Type.Circle, true, false, false);
        Ride(0f);
        Assert.Same(t.gameObject, listener.lastObject);

        var quiet = Trigger(EventTrigger.Type.Circle, true, false, false);
        quiet.sendObjectOnNotify = false;
        // Set to something other than null first, so the null at the end proves that a
        // notification arrived without an object.
        listener.lastObject = t.gameObject;
        // Keeps the first trigger from writing its own object into the shared listener.
        t.enabled = false;
        Ride(0f);
        Assert.Null(listener.lastObject);
    }

    [Fact]
    public void Empty_entries_warn_once_at_wake_up_and_objects_without_a_listener_at_each_notice()
    {
        var plain = new GameObject("No listener").transform;
        var t = Trigger(EventTrigger.Type.Circle, true, true, false, 1, listener, null, plain);

        // The null entry is dropped, which moves the object without a listener from index 2 to
        // index 1. Its later warnings therefore carry the same text as the one for the null.
        Assert.Equal(2, t.internalNotifiers.Count);
        Assert.Equal(1, log.Count("[RadialTrigger] Notifier 1 missing reference!"));
        Assert.Equal("E S", Ride(0f, 0f));
        // The slot of the object without a listener, once per notification.
        Assert.Equal(1 + 2, log.Count("[RadialTrigger] Notifier 1 missing reference!"));
    }

    [Fact]
    public void Without_a_rider_it_warns_once_and_finds_one_that_comes_later()
    {
        EngineObject.DestroyImmediate(rider.gameObject);
        Trigger(EventTrigger.Type.Circle, true, false, false);
        host.Run(3);
        // Three frames without a rider, but one warning: the search goes on silently.
        Assert.Equal(1, log.Count("[EventTrigger] No rider to test against"));

        var late = Spawn<Player>("Late rider");
        late.enabled = false;
        host.Step();
        Assert.Equal("E", listener.Heard.ToString().Trim());
    }

    public class Listener : ScriptBehaviour, ITriggerEvent
    {
        public readonly StringBuilder Heard = new();
        public GameObject? lastObject;

        public void OnTriggerEnterEvent(GameObject? obj) { Heard.Append("E "); lastObject = obj; }
        public void OnTriggerStayEvent(GameObject? obj) { Heard.Append("S "); lastObject = obj; }
        public void OnTriggerExitEvent(GameObject? obj) { Heard.Append("X "); lastObject = obj; }
    }
}
