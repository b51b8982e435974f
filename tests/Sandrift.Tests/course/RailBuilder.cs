using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;

namespace Sandrift.Tests.Course;

/// <summary>Grind points with one rail each, laid straight into a test world.</summary>
public static class RailBuilder
{
    /// <summary>A point at the position with one rail, inactive until <see cref="Enable"/>.</summary>
    public static GrindPoint Point(Vector3 position, int id = 0, float sag = 0f, bool wind = false, float thickness = 0f, string name = "Point")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.Position = position;
        var point = go.AddComponent<GrindPoint>();
        point.railConnectionId = id;
        point.maxConnectDistance = 200f;
        point.rails = new[] { new GrindRail { lineSag = sag, affectedByWind = wind, thickness = thickness } };
        return point;
    }

    public static GrindPoint Enable(GrindPoint point)
    {
        point.gameObject.SetActive(true);
        return point;
    }

    /// <summary>A straight rail from one point to the other with its collider laid; returns the later point.</summary>
    public static GrindPoint Straight(Vector2 from, Vector2 to, float sag = 0f)
    {
        Enable(Point(new Vector3(from, 0f), sag: sag, name: "RailStart"));
        var end = Enable(Point(new Vector3(to, 0f), sag: sag, name: "RailEnd"));
        end.rails[0].UpdateCollider();
        return end;
    }
}
