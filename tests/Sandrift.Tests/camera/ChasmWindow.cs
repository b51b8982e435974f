using System.Numerics;
using Sandrift.Terrain;

namespace Sandrift.Tests.Framing;

/// <summary>Lays a keypoint window by hand: a flat run in, chasms where a test wants them.</summary>
public static class ChasmWindow
{
    /// <summary>A level keypoint ending at x, of the given width, at height y.</summary>
    public static Keypoint Level(float x, float width, float y = 0f) => new() { x = x, y = y, width = width, shape = HillShape.Linear };

    /// <summary>A chasm keypoint from start to end at height y.</summary>
    public static Keypoint Chasm(float start, float end, float y = 0f, bool slowmo = true) =>
        new() { x = end, y = y, width = end - start, isChasm = true, chasmActive = true, chasmUsesSlowmo = slowmo, shape = HillShape.Linear };

    /// <summary>Makes the given keypoints the terrain window.</summary>
    public static void Lay(params Keypoint[] keypoints)
    {
        var window = new KeypointGenerator(Vector2.Zero);
        for (int i = 0; i < keypoints.Length; i++) window.list[i] = keypoints[i];
        window.lastGeneratedIndex = keypoints.Length - 1;
        TerrainManager.keypoints = window;
        bool chasm = false;
        for (int i = 0; i < keypoints.Length; i++) chasm |= keypoints[i].isChasm;
        TerrainManager.keypointListContainsChasm = chasm;
    }

    public static void Clear()
    {
        TerrainManager.keypoints = null;
        TerrainManager.keypointListContainsChasm = false;
    }
}
