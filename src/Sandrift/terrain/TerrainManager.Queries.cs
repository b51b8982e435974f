using System.Numerics;
using Sandrift.Core;

namespace Sandrift.Terrain;

// Curve queries: cheap, exact answers read straight from the keypoint window.
public partial class TerrainManager
{
    /// <summary>The first window index whose keypoint has start &lt; position ≤ end; −1 when none.</summary>
    public static int InKeypoint(float position)
    {
        var window = keypoints;
        if (window == null) return -1;
        var list = window.list;
        for (int i = 0; i < window.Length; i++)
            if (list[i].x - list[i].width < position && position <= list[i].x) return i;
        return -1;
    }

    public static bool InKeypoint(float position, Keypoint keypoint) => keypoint.start < position && position <= keypoint.end;

    /// <summary>As the keypoint form, for a window slot read without checks.</summary>
    public static bool InKeypoint(float position, int index) => InKeypoint(position, keypoints!.list[index]);

    /// <summary>True when some chasm keypoint of the window spans the position, widened by the clearance on each side.</summary>
    public static bool InChasm(float position, float clearance)
    {
        if (!keypointListContainsChasm) return false;
        var window = keypoints;
        if (window == null) return false;
        var list = window.list;
        for (int i = 0; i < window.Length; i++)
        {
            if (!list[i].isChasm) continue;
            if (list[i].start - clearance < position && position < list[i].end + clearance) return true;
        }
        return false;
    }

    /// <summary>Some keypoint of the window is a chasm.</summary>
    public static bool ChasmsAhead()
    {
        var window = keypoints;
        if (window == null) return false;
        for (int i = 0; i < window.Length; i++) if (window.list[i].isChasm) return true;
        return false;
    }

    /// <summary>The first keypoint whose end lies beyond the position; an empty keypoint (width 0) when none.</summary>
    public static Keypoint GetKeypoint(float position)
    {
        var window = keypoints;
        if (window == null) return default;
        var list = window.list;
        for (int i = 0; i < window.Length; i++) if (list[i].x > position) return list[i];
        return default;
    }

    /// <summary>The surface height at x along the covering keypoint's curve; 0 when no keypoint covers it.</summary>
    public static float GetTerrainHeight(float position) => GetTerrainHeightWithKeypoint(position, out _);

    public static float GetTerrainHeightWithKeypoint(float position, out Keypoint key)
    {
        key = GetKeypoint(position);
        if (key.width == 0f) return 0f;
        // A point outside the keypoint found (before the window's first one: the board's base sits a
        // little behind the rider, whose keypoint the window starts at) reads the nearest end: the
        // circular shapes have no value past their ends (a square root of a negative number), and a
        // NaN height would spread to the camera and stop the terrain.
        float along = Math.Clamp(position - key.start, 0f, key.width);
        return Utilities.EaseCurve(key.shape, key.y - key.height, key.height, along, key.width);
    }

    /// <summary>The terrain surface under the point by the curve. A height of exactly 0 reads as no terrain.</summary>
    public static TerrainInfo GetTerrainBelow(Vector3 point)
    {
        var info = new TerrainInfo { x = point.X };
        info.y = GetTerrainHeightWithKeypoint(point.X, out var k);
        if (info.y == 0f) return info;
        info.found = true;
        info.isTerrain = true;
        info.keypoint = k;
        info.height = point.Y - info.y;
        info.above = info.height >= 0f;
        var behind = new Vector2(point.X - 0.1f, GetTerrainHeight(point.X - 0.1f));
        var direction = Vector2.Normalize(new Vector2(info.x, info.y) - behind);
        info.direction = direction;
        info.normal = new Vector2(-direction.Y, direction.X);
        info.angle = Utilities.GetAngleFromVector(new Vector3(direction, 0f));
        return info;
    }
}
