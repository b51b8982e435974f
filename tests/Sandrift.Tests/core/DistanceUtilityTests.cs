/*
 * Pins the edge cases of the stateless DistanceUtility checks. The circle, rectangle, square,
 * angle window and x mark all compare strictly, so a point exactly on a limit is outside. Most
 * theories add an offset to an anchor point and compare the result with the expected answer.
 */
using System.Numerics;
using Sandrift.Core;

namespace Sandrift.Tests.Core;

public class DistanceUtilityTests
{
    /// <summary>
    /// On the diagonal, 0.7 gives 0.49 + 0.49 = 0.98, inside the radius of 1, while 0.71 gives
    /// about 1.008 and falls outside.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(0.7f, 0.7f, true)]
    [InlineData(0.71f, 0.71f, false)]
    public void The_circle_excludes_its_rim(float x, float y, bool inside)
    {
        // An anchor away from the origin makes the test fail if only the second point were
        // measured.
        var a = new Vector2(5f, 5f);
        Assert.Equal(inside, DistanceUtility.InCircleRadius(1f, a, a + new Vector2(x, y)));
    }

    [Theory]
    [InlineData(1.99f, 0.99f, true, true)]
    [InlineData(2f, 0f, false, false)]
    [InlineData(0f, 1f, false, true)]
    [InlineData(-1.99f, -0.99f, true, true)]
    [InlineData(0f, -1f, false, true)]
    [InlineData(1.5f, 1.5f, false, true)]
    [InlineData(1f, 2f, false, false)]
    public void The_rectangle_and_the_square_exclude_their_edges(float x, float y, bool inRect, bool inSquare)
    {
        var a = new Vector2(-3f, 2f);
        var b = a + new Vector2(x, y);
        // The size holds half extents: x must stay within 2 and y within 1 on either side. So
        // (1.5, 1.5) fails here but passes the square of half side 2.
        Assert.Equal(inRect, DistanceUtility.InRectBounds(new Vector2(2f, 1f), a, b));
        Assert.Equal(inSquare, DistanceUtility.InSquareRadius(2f, a, b));
    }

    /// <summary>
    /// Down is 0, right 90, up 180 and left 270, so left is not reported as -90. Two equal points
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 270f)]
    [InlineData(1f, -1f, 45f)]
    [InlineData(0f, 1f, 180f)]
    [InlineData(0f, 0f, 0f)]
    public void Angles_run_from_straight_down_through_right(float x, float y, float expected)
    {
        var from = new Vector3(2f, 3f, 0f);
        Assert.Equal(expected, DistanceUtility.CalculateAngle(from, from + new Vector3(x, y, 0f)), 3);
    }

    [Fact]
    public void Near_straight_up_reads_nearly_180_from_either_side()
    {
        Assert.InRange(DistanceUtility.CalculateAngle(Vector3.Zero, new Vector3(0.01f, 1f, 0f)), 179f, 180f);
        Assert.InRange(DistanceUtility.CalculateAngle(Vector3.Zero, new Vector3(-0.01f, 1f, 0f)), 180f, 181f);
    }

    /// <summary>
    /// The offset (1, 0) lies at 90 degrees, so a minimum of 90 excludes it. (2, 0) has the same
    /// angle but is beyond the radius of 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 80f, 100f, true)]
    [InlineData(1f, 0f, 90f, 100f, false)]
    [InlineData(2f, 0f, 80f, 100f, false)]
    [InlineData(0f, -1f, -10f, 10f, true)]
    public void The_angle_window_is_strict_and_needs_the_circle(float x, float y, float min, float max, bool inside)
    {
        Assert.Equal(inside, DistanceUtility.InCircleRadiusWithAngleLimits(1.5f, min, max, Vector2.Zero, new Vector2(x, y)));
    }

    [Theory]
    [InlineData(4f, 4f, false)]
    [InlineData(4f, 4.001f, true)]
    [InlineData(4f, 3f, false)]
    public void Passing_a_mark_needs_the_rider_strictly_beyond_it(float mark, float rider, bool passed)
    {
        Assert.Equal(passed, DistanceUtility.PassedPositionX(mark, rider));
    }
}
