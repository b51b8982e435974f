/*
 * Checks when a StatValueLabel writes its text and how it formats the number. Make builds the
 * component with two labels holding "authored", a text no statistic produces, so a label that was
 * not refreshed can be recognised. Values are put into the run or profile first and then shown by
 * enabling the component or, in OnUpdate mode, by running frames.
 */
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Type = Sandrift.Progress.StatValue.Type;
using Scope = Sandrift.Progress.StatValue.Scope;

namespace Sandrift.Tests.Progress;

public class StatValueLabelTests : ProgressFixture
{
    /// <summary>A label component with two labels, built inactive so its fields are set before it is enabled.</summary>
    (StatValueLabel shown, UILabel a, UILabel b) Make(Type type, Scope scope, Action<StatValueLabel>? setup = null)
    {
        var go = new GameObject("Stat");
        go.SetActive(false);
        var shown = go.AddComponent<StatValueLabel>();
        var a = new GameObject("A").AddComponent<UILabel>();
        var b = new GameObject("B").AddComponent<UILabel>();
        a.text = b.text = "authored";
        shown.stat = new StatValue(type, scope);
        shown.labels = new List<UILabel> { a, b };
        setup?.Invoke(shown);
        // Activation comes last because it enables the component. In the default mode that
        // refreshes the labels at once, so they already show the statistic when Make returns.
        go.SetActive(true);
        return (shown, a, b);
    }

    /// <summary>
    /// Worked cases: 3725 s is 1 h 2 min 5 s and shows as 02:05 without the hour; 250 s scaled by
    /// 0.5 is 125 s, also 02:05; 1001 scaled by 0.5 is 500.5 and is cut to 500.
    /// </summary>
    public static TheoryData<string, Type, Scope, int, bool, float, bool, string, string, string> Cases => new()
    {
        // case, kind, scope, stored value, isTime, scale, thousands, prefix, suffix, shown
        { "time within the hour: hours dropped", Type.Time, Scope.CurrentRun, 3725, true, 1f, true, "", "", "02:05" },
        { "time under a minute", Type.Time, Scope.CurrentRun, 59, true, 1f, true, "", "", "00:59" },
        { "all-time play time", Type.Time, Scope.AllTime, 600, true, 1f, true, "", "", "10:00" },
        { "run score grouped", Type.Score, Scope.CurrentRun, 1234567, false, 1f, true, "", "", "1,234,567" },
        { "profile coins in plain digits", Type.Coins, Scope.AllTime, 12345, false, 1f, false, "", "", "12345" },
        { "scale truncates toward zero", Type.Distance, Scope.CurrentRun, 1001, false, 0.5f, true, "", "", "500" },
        { "scaled time", Type.Time, Scope.CurrentRun, 250, true, 0.5f, true, "", "", "02:05" },
        { "plain affixes around the number", Type.Distance, Scope.AllTime, 1500, false, 1f, true, "x", " m", "x1,500 m" },
        { "a prefix the table lacks shows as written", Type.Jumps, Scope.CurrentRun, 3, false, 1f, true, "stat_jumps_prefix", "", "stat_jumps_prefix3" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Labels_show_the_statistic_formatted(string what, Type type, Scope scope, int value, bool isTime, float scale, bool thousands, string prefix, string suffix, string expected)
    {
        // Writes through a second reference of the same kind and scope, and does so before Make,
        // since the label takes its value when it is enabled.
        var writer = new StatValue(type, scope);
        if (scope == Scope.CurrentRun) writer.currentRunValue = value;
        else writer.profileValue = value;

        var (shown, a, b) = Make(type, scope, s =>
        {
            s.isTime = isTime;
            s.scale = scale;
            s.useThousandSeperator = thousands;
            s.prefix = prefix;
            s.suffix = suffix;
        });

        Assert.True(expected == shown.formattedValue, $"{what}: {shown.formattedValue}");
        Assert.Equal(expected, a.text);
        Assert.Equal(expected, b.text);
    }

    [Fact]
    public void On_enable_the_labels_refresh_only_when_enabled_and_only_after_a_change()
    {
        var (shown, a, _) = Make(Type.Jumps, Scope.CurrentRun);
        Assert.Equal("0", a.text);

        // Frames run both before and after the change, to show that time alone does not refresh a
        // label in this mode; switching the component off and on does.
        host.Run(3);
        stats.currentRun.timesJumped = 4;
        host.Run(3);
        Assert.Equal("0", a.text);

        shown.enabled = false;
        shown.enabled = true;
        Assert.Equal("4", a.text);

        // Unchanged on the next enable: the labels are left alone (a hand edit survives).
        a.text = "edited";
        shown.enabled = false;
        shown.enabled = true;
        Assert.Equal("edited", a.text);
    }

    [Fact]
    public void On_update_the_labels_refresh_every_interval_of_real_time_even_when_paused()
    {
        var (_, a, _) = Make(Type.Coins, Scope.AllTime, s =>
        {
            s.frequency = StatValueLabel.Frequency.OnUpdate;
            s.updateInterval = 0.5f;
        });
        // Enabling does not refresh an OnUpdate label; its first frame does (the timer starts at 0).
        Assert.Equal("authored", a.text);
        host.Run(1);
        Assert.Equal("0", a.text);

        // With game time stopped, a later refresh can come from real time alone. The finally block
        // restores the static scale for the tests that follow.
        Time.TimeScale = 0f;
        try
        {
            stats.statsProfile.coins = 2500;
            host.Run(20); // 0.4 s of 0.02 s frames: still inside the interval
            Assert.Equal("0", a.text);
            // 26 frames make 0.52 s, just past the interval of 0.5 s.
            host.Run(6);
            Assert.Equal("2,500", a.text);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void Without_a_statistics_manager_the_label_shows_zero()
    {
        // Destroyed immediately, so the manager is gone before the label is enabled. The label
        // must then write "0" and not keep its authored text.
        EngineObject.DestroyImmediate(stats.gameObject);
        var (_, a, _) = Make(Type.Distance, Scope.CurrentRun);
        Assert.Equal("0", a.text);
    }
}
