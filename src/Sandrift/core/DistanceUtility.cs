using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// The 2D proximity tests things along the course run against the rider (a the thing, b the rider).
/// Every bound is strict: a rider exactly on an edge is outside.
/// </summary>
public static class DistanceUtility
{
    static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>b lies inside the square of half-size <paramref name="radius"/> around a.</summary>
    public static bool InSquareRadius(float radius, Vector2 a, Vector2 b) =>
        a.X - radius < b.X && b.X < a.X + radius && a.Y - radius < b.Y && b.Y < a.Y + radius;

    /// <summary>b lies inside the circle of <paramref name="radius"/> around a.</summary>
    public static bool InCircleRadius(float radius, Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < radius * radius;

    /// <summary>b lies inside the rectangle of half-extents <paramref name="bounds"/> around a.</summary>
    public static bool InRectBounds(Vector2 bounds, Vector2 a, Vector2 b) =>
        a.X - bounds.X < b.X && b.X < a.X + bounds.X && a.Y - bounds.Y < b.Y && b.Y < a.Y + bounds.Y;

    /// <summary>Inside the circle and seen from a at an angle strictly between the limits; the angle is worked out only inside.</summary>
    public static bool InCircleRadiusWithAngleLimits(float radius, float minAngle, float maxAngle, Vector2 a, Vector2 b)
    {
        if (!InCircleRadius(radius, a, b)) return false;
        float angle = CalculateAngle(new Vector3(a, 0f), new Vector3(b, 0f));
        return minAngle < angle && angle < maxAngle;
    }

    /// <summary>
    /// Degrees 0..360 of the z turn that brings straight down onto the direction from
    /// <paramref name="from"/> to <paramref name="to"/>: down 0, right 90, up 180, left 270. Straight up,
    /// where no turn is shortest, reads 180; no direction at all reads 0.
    /// </summary>
    public static float CalculateAngle(Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-12f) return 0f;
        return Quat.ToEuler(Quat.FromToRotation(Down, d)).Z;
    }

    /// <summary>The rider's x <paramref name="b"/> is past the mark <paramref name="a"/>.</summary>
    public static bool PassedPositionX(float a, float b) => a < b;
}
