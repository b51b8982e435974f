using System.Numerics;

namespace Sandrift.Engine.Curves;

/// <summary>
/// A chain of cubic Bézier segments with control points in the object's local space: 3k + 1
/// points for k segments, each segment's end the next one's start. A parameter 0..1 is spread
/// evenly over the segments; point and direction answers are in world space.
/// </summary>
public sealed class BezierSpline : Component
{
    /// <summary>Control points in local space.</summary>
    public Vector3[] points =
    {
        new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f),
    };

    /// <summary>Number of cubic segments (0 with fewer than four control points).</summary>
    public int CurveCount => points == null || points.Length < 4 ? 0 : (points.Length - 1) / 3;

    public int ControlPointCount => points?.Length ?? 0;

    public Vector3 GetControlPoint(int index) => points[index];

    public void SetControlPoint(int index, Vector3 point) => points[index] = point;

    /// <summary>The world position at t in 0..1 (clamped).</summary>
    public Vector3 GetPoint(float t) => transform.TransformPoint(GetLocalPoint(t));

    /// <summary>The local position at t in 0..1 (clamped). Without a full segment: the first control point, or the origin.</summary>
    public Vector3 GetLocalPoint(float t)
    {
        if (CurveCount == 0) return points is { Length: > 0 } ? points[0] : Vector3.Zero;
        int i = Segment(ref t);
        return CubicBezier.GetPoint(points[i], points[i + 1], points[i + 2], points[i + 3], t);
    }

    /// <summary>The world-space derivative with respect to the whole spline's parameter at t.</summary>
    public Vector3 GetVelocity(float t)
    {
        int n = CurveCount;
        if (n == 0) return Vector3.Zero;
        int i = Segment(ref t);
        var local = CubicBezier.GetFirstDerivative(points[i], points[i + 1], points[i + 2], points[i + 3], t) * n;
        return transform.TransformVector(local);
    }

    /// <summary>The world-space unit direction of travel at t (zero where the spline does not move).</summary>
    public Vector3 GetDirection(float t) => Mathx.Normalized(GetVelocity(t));

    /// <summary>The unit direction of travel at t in the spline's own space (zero where it does not move).</summary>
    public Vector3 GetLocalDirection(float t)
    {
        int n = CurveCount;
        if (n == 0) return Vector3.Zero;
        int i = Segment(ref t);
        return Mathx.Normalized(CubicBezier.GetFirstDerivative(points[i], points[i + 1], points[i + 2], points[i + 3], t));
    }

    /// <summary>Appends one straight segment continuing from the last point, one unit per control point along x.</summary>
    public void AddCurve()
    {
        var last = points is { Length: > 0 } ? points[^1] : Vector3.Zero;
        int n = points?.Length ?? 0;
        var grown = new Vector3[n == 0 ? 4 : n + 3];
        if (n > 0) Array.Copy(points!, grown, n);
        int start = n == 0 ? 1 : n;
        if (n == 0) grown[0] = last;
        for (int k = start, step = 1; k < grown.Length; k++, step++) grown[k] = last + new Vector3(step, 0f, 0f);
        points = grown;
    }

    // Picks the segment for a whole-spline parameter and turns t into the parameter within it.
    int Segment(ref float t)
    {
        int n = CurveCount;
        // NaN (a progress of 0 / 0) would pick no segment at all; it reads as the start.
        t = float.IsNaN(t) ? 0f : Mathx.Clamp01(t) * n;
        int i = (int)t;
        if (i >= n) i = n - 1;
        t -= i;
        return i * 3;
    }
}
