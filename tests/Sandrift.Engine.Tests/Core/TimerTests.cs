/*
 * Checks the timers that call a script's methods by name: first delay, period, cancelling, time
 * scale and reuse. Each test starts timers on a script that counts its calls, then runs the host
 * in frames of 0.02 s and reads the counters. Timers fire in the frame where their scaled time has
 * passed, so delays are mostly checked a little before and a little after they are due.
 */
using Sandrift.Engine;

namespace Sandrift.Engine.Tests.Core;

public class TimerTests : EngineFixture
{
    sealed class Ticker : ScriptBehaviour
    {
        public int ticks, pings;
        void Tick() => ticks++;
        void Ping() => pings++;
    }

    Ticker NewTicker() => new GameObject("T").AddComponent<Ticker>();

    [Fact]
    public void Repeating_timer_fires_after_its_delay_then_every_period()
    {
        // Due at 0.1 s and then at 0.3 s: nothing by 0.08 s, one call by 0.12 s and two by 0.32 s.
        var t = NewTicker();
        t.InvokeRepeating("Tick", 0.1f, 0.2f);
        host.Run(4); // 0.08 s
        Assert.Equal(0, t.ticks);
        host.Run(2); // 0.12 s
        Assert.Equal(1, t.ticks);
        host.Run(10); // 0.32 s
        Assert.Equal(2, t.ticks);
        Assert.True(t.IsInvoking("Tick"));
    }

    [Fact]
    public void Timers_are_silent_at_time_scale_zero_even_with_no_delay()
    {
        var t = NewTicker();
        Time.TimeScale = 0f;
        t.InvokeRepeating("Tick", 0f, 0.05f);
        t.Invoke("Ping", 0f);
        host.Run(20);
        Assert.Equal(0, t.ticks);
        Assert.Equal(0, t.pings);
    }

    [Fact]
    public void A_period_shorter_than_a_frame_fires_at_most_once_a_frame()
    {
        var t = NewTicker();
        // Twenty periods fit in one frame, but missed ones are not made up for: five frames give
        // five calls.
        t.InvokeRepeating("Tick", 0f, 0.001f);
        host.Run(5);
        Assert.Equal(5, t.ticks);
    }

    [Fact]
    public void Cancel_by_name_leaves_the_other_timers()
    {
        var t = NewTicker();
        t.InvokeRepeating("Tick", 0f, 0.02f);
        t.InvokeRepeating("Ping", 0f, 0.02f);
        t.CancelInvoke("Tick");
        host.Run(3);
        Assert.Equal(0, t.ticks);
        Assert.Equal(3, t.pings);
        Assert.False(t.IsInvoking("Tick"));
        t.CancelInvoke();
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void Disabling_does_not_cancel_and_an_unknown_method_is_an_error()
    {
        var t = NewTicker();
        // Due in the second of the three frames, while the component is disabled.
        t.Invoke("Ping", 0.03f);
        t.enabled = false;
        host.Run(3);
        Assert.Equal(1, t.pings);
        t.Invoke("Missing", 0f);
        Assert.True(log.Contains("Missing", LogLevel.Error));
    }

    sealed class Relay : ScriptBehaviour
    {
        public int first, second;
        // Cancels the other timer and starts it again later: the one due now must not fire.
        void First()
        {
            first++;
            CancelInvoke("Second");
            Invoke("Second", 0.05f);
        }
        void Second() => second++;
    }

    [Fact]
    public void Timers_started_again_and_again_allocate_nothing_once_the_first_has_ended()
    {
        var t = NewTicker();
        // The first Ping is cancelled and the second fires in the same frame, so each round adds
        // one ping. Tick is always cancelled before its second is up.
        void Frame()
        {
            t.Invoke("Ping", 0f);
            t.Invoke("Tick", 1f);
            t.CancelInvoke();
            t.Invoke("Ping", 0f);
            t.Invoke("Tick", 1f);
            t.CancelInvoke("Tick");
            host.Run(1);
        }
        // The first round may create the timers that later rounds reuse, so it stays out of the
        // count. With the 20 measured rounds it makes 21 pings.
        Frame();
        Assert.Equal(0L, FrameAllocations.Sum(Frame, 20));
        Assert.Equal(21, t.pings);
        Assert.Equal(0, t.ticks);
    }

    [Fact]
    public void A_timer_cancelled_and_started_again_by_an_earlier_call_of_the_same_pass_waits_for_its_new_time()
    {
        var r = new GameObject("R").AddComponent<Relay>();
        // A spare ended timer, so the restart could be handed the one just cancelled.
        r.Invoke("Second", 5f);
        r.CancelInvoke();
        // First is started ahead of Second and runs first in the pass. At that point Second is due
        // as well, but it is cancelled and set to a later time before its turn.
        r.Invoke("First", 0f);
        r.Invoke("Second", 0f);
        host.Run(1);
        Assert.Equal((1, 0), (r.first, r.second));
        host.Run(4); // 0.08 s
        Assert.Equal((1, 1), (r.first, r.second));
    }
}
