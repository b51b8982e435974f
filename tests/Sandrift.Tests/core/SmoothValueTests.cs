/*
 * Checks a ring-buffer average and how its smoothed value chases it. The target stays at zero
 * until the ring is full.
 */
using System.Numerics;
using Sandrift.Core;

namespace Sandrift.Tests.Core;

public class SmoothValueTests
{
    [Fact]
    public void FullRingSetsTheMeanAsTargetAndUpdateFollows()
    {
        var smooth = new SmoothValue(4, 2f);
        smooth.LogSample(new Vector2(1, 0));
        smooth.LogSample(new Vector2(2, 0));
        smooth.LogSample(new Vector2(3, 0));
        Assert.Equal(Vector2.Zero, smooth.targetValue);
        // The fourth sample fills the ring, giving (1+2+3+6)/4 = 3 and 4/4 = 1; the index wraps to
        // 0.
        smooth.LogSample(new Vector2(6, 4));
        Assert.Equal(new Vector2(3, 1), smooth.targetValue);
        Assert.Equal(0, smooth.currentSampleIndex);
        Assert.Equal(Vector2.Zero, smooth.currentValue);

        // Rate 2 times 0.25 covers half the distance; a huge step stops at the target.
        Assert.Equal(new Vector2(1.5f, 0.5f), smooth.Update(0.25f));
        Assert.Equal(new Vector2(3, 1), smooth.Update(10f));
    }

    [Fact]
    public void UnwrittenSlotsCountAsZero()
    {
        var smooth = new SmoothValue(4, 1f);
        smooth.LogSample(new Vector2(8, 4));
        Assert.Equal(new Vector2(2, 1), smooth.GetAverage());
    }
}
