using System.Numerics;
using Sandrift.Core;

namespace Sandrift.Terrain;

/// <summary>
/// Builds the terrain chunks. The meshes and colliders come with the visible terrain; until then
/// drawing only advances <see cref="lastGeneratedVert"/>, which is what the terrain's extension reads.
/// </summary>
public class MeshGenerator : Singleton<MeshGenerator>
{
    public int terrainObjectCount = 5;
    /// <summary>Width of one terrain segment, set by the graphics level.</summary>
    public int terrainSegmentWidth = 2;
    /// <summary>The last point drawn; the next chunk starts from it.</summary>
    public Vector3 lastGeneratedVert;

    /// <summary>Draws a chunk through the given points (the first is the previous chunk's end).</summary>
    public void DrawMesh(List<Vector3> terrainPoints)
    {
        if (terrainPoints.Count > 0) lastGeneratedVert = terrainPoints[^1];
    }

    /// <summary>Draws the window's keypoints start..end at once.</summary>
    public void DrawMesh(int startIndex, int endIndex)
    {
        var tm = TerrainManager.Instance;
        if (tm == null || TerrainManager.keypoints == null) return;
        DrawMesh(tm.CalculateTerrainPoints(TerrainManager.keypoints.list, startIndex, endIndex, true, true, false, 0f));
    }
}
