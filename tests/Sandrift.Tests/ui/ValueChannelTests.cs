/*
 * Plays a value animation over two coin labels and checks that they count up in turn, not
 * together. Both labels show the same all-time coin total, set once through a separate StatValue.
 * The animation is stepped by hand with Update, and the label texts are read after each step.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Tests.Progress;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

public class ValueChannelTests : ProgressFixture
{
    [Fact]
    public void StatisticsCountUpOneAfterAnotherWithTheAnimation()
    {
        var coins = new StatValue(StatValue.Type.Coins, StatValue.Scope.AllTime) { profileValue = 1000 };
        var shown = new List<(StatValueLabel, UILabel)>();
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("Stat " + i);
            // Kept inactive until stat, labels and format are set, so the component first becomes
            // active fully wired.
            go.SetActive(false);
            var s = go.AddComponent<StatValueLabel>();
            var label = new GameObject("Label " + i).AddComponent<UILabel>();
            s.stat = new StatValue(StatValue.Type.Coins, StatValue.Scope.AllTime);
            s.labels = new List<UILabel> { label };
            s.useThousandSeperator = false;
            go.SetActive(true);
            shown.Add((s, label));
        }
        var c = new GuiAnimationComponent
        {
            type = GuiAnimationComponent.Type.Value,
            transitionDuration = 0.5f,
            easeType = TweenEaseType.easeInQuad,
            labels = new StatValueLabel?[] { shown[0].Item1, shown[1].Item1 },
            preventUpdatesBefore = true,
        };

        // 0.25 of 0.5 seconds is half the time; easeInQuad squares it, 0.5 × 0.5 = 0.25, and 0.25
        // × 1000 shows 250.
        c.Update(0.25f);
        // The first is halfway (eased: 0.25 of the value), the second has not started and keeps its text.
        Assert.Equal("250", shown[0].Item2.text);
        Assert.Equal("1000", shown[1].Item2.text);
        // Two transitions of 0.5 seconds in a row last one second, so both labels are finished
        // here.
        c.Update(1f);
        Assert.Equal("1000", shown[0].Item2.text);
        Assert.Equal(1f, shown[1].Item1.scale);
        Assert.Equal(1000, coins.currentValue);
    }
}
