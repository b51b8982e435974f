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
        t.Invoke("Ping", 0.03f);
        t.enabled = false;
        host.Run(3);
        Assert.Equal(1, t.pings);
        t.Invoke("Missing", 0f);
        Assert.True(log.Contains("Missing", LogLevel.Error));
    }
}
