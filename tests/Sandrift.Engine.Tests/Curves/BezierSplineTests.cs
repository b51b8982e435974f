/*
 * Checks a cubic Bezier spline component: how many curves its points make, and the point and unit
 * direction it answers for a parameter from 0 to 1. Each test builds its own spline on a new
 * GameObject through Spline or Arch, then compares the answers with values worked out by hand.
 */
using System.Numerics;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Curves;

public class BezierSplineTests : EngineFixture
{
    static BezierSpline Spline(params Vector3[] points)
    {
        var spline = new GameObject("Spline").AddComponent<BezierSpline>();
        spline.points = points;
        return spline;
    }

    // One arch: up from the origin, over, and down to (1, 0).
    static BezierSpline Arch() => Spline(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0));

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.75f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, -1f)]
    [InlineData(2f, 1f, 0f, 0f, -1f)] // clamped
    [InlineData(float.NaN, 0f, 0f, 0f, 1f)] // a parameter from 0 / 0 reads as the start
    public void Point_and_direction_of_one_curve(float t, float x, float y, float dx, float dy)
    {
        // At t = 0.5 the four points weigh 1/8, 3/8, 3/8 and 1/8, so x = 3/8 + 1/8 = 0.5 and y =
        // 3/8 + 3/8 = 0.75.
        var s = Arch();
        Assert.Equal(1, s.CurveCount);
        Assert.True(Mathx.Approximately(new Vector3(x, y, 0f), s.GetPoint(t)), $"point {s.GetPoint(t)}");
        Assert.True(Mathx.Approximately(new Vector3(dx, dy, 0f), s.GetDirection(t)), $"direction {s.GetDirection(t)}");
    }

    [Fact]
    public void The_parameter_is_spread_evenly_over_the_curves_and_answers_in_world_space()
    {
        // Two straight curves of different lengths: 0..3 and 3..9 along x.
        var s = Spline(new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(5, 0, 0), new(7, 0, 0), new(9, 0, 0));
        // Neighbouring curves share an end point, so 7 points make (7 - 1) / 3 = 2 curves. Each
        // takes half of the parameter whatever its length: 0.5 is the joint at x = 3, not the 4.5
        // that half the distance would give.
        Assert.Equal(2, s.CurveCount);
        Assert.Equal(3f, s.GetPoint(0.5f).X, 4);
        Assert.Equal(6f, s.GetPoint(0.75f).X, 4);

        s.transform.Position = new Vector3(10, 0, 0);
        s.transform.LocalRotation = Quat.Euler(0, 0, 90);
        s.transform.LocalScale = new Vector3(2, 2, 2);
        // The local point (3, 0, 0) is scaled to 6, turned onto y and then moved by 10 along x.
        // The direction turns too, but keeps length 1 despite the scale of 2.
        Assert.True(Mathx.Approximately(new Vector3(10, 6, 0), s.GetPoint(0.5f)), $"point {s.GetPoint(0.5f)}");
        Assert.True(Mathx.Approximately(Vector3.UnitY, s.GetDirection(0.5f)), $"direction {s.GetDirection(0.5f)}");
    }

    [Fact]
    public void Fewer_than_four_points_make_no_curve_and_answer_the_first_point()
    {
        var s = Spline(new(2, 3, 0), new(4, 4, 0));
        Assert.Equal(0, s.CurveCount);
        Assert.Equal(new Vector3(2, 3, 0), s.GetPoint(0.5f));
        Assert.Equal(Vector3.Zero, s.GetDirection(0.5f));
    }
}
