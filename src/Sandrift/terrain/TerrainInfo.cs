using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;

namespace Sandrift.Terrain;

/// <summary>The answer of every terrain query: whether a surface was found, where, and which way it runs.</summary>
public struct TerrainInfo
{
    public bool found;
    /// <summary>The query point is at or above the surface.</summary>
    public bool above;
    /// <summary>The surface is terrain or a ramp, not a rail or another object.</summary>
    public bool isTerrain;
    public Keypoint keypoint;
    public GameObject? obj;
    public GrindSurface? surface;
    /// <summary>Signed distance of the query point above the surface.</summary>
    public float height;
    /// <summary>Surface angle in degrees: descents 0..90, rises 270..360.</summary>
    public float angle;
    public float x, y;
    public Vector3 origin;
    public float nx, ny;
    /// <summary>Along the surface: the normal turned clockwise by 90°, +x on flat ground.</summary>
    public float dx, dy;

    /// <summary>The all-zero record: nothing found.</summary>
    public static readonly TerrainInfo empty = default;

    public Vector2 position
    {
        readonly get => new(x, y);
        set { x = value.X; y = value.Y; }
    }

    public Vector2 normal
    {
        readonly get => new(nx, ny);
        set { nx = value.X; ny = value.Y; }
    }

    public Vector2 direction
    {
        readonly get => new(dx, dy);
        set { dx = value.X; dy = value.Y; }
    }

    /// <summary>A surface belonging to a grind rail.</summary>
    public readonly bool isRail => surface is not null && surface && surface.grindRail is not null;

    /// <summary>The surface point; on a rail the height is refreshed from the rail first.</summary>
    public Vector2 livePosition
    {
        get
        {
            if (isRail) y = surface!.grindRail!.GetHeightForPoint(x);
            return new Vector2(x, y);
        }
    }

    /// <summary>The live surface point raised along the normal by half the size's height.</summary>
    public Vector2 pivotPosition(Vector2 size) => livePosition + normal * (size.Y * 0.5f);
}
