using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// A chasm's pit, drawn between its walls behind them: clear along the line from rim to rim (the
/// scenery shows through the top of the gap), fading in to a dark fill a fade's depth under the
/// lower rim, and darker still by the floor the rider falls onto and below it, so the gap reads as
/// deep. Only the fade blends; the fill below it is opaque.
/// </summary>
public partial class MeshGenerator
{
    /// <summary>Chasms a chunk's pit meshes have room for from the start.</summary>
    const int ReservedPitsPerChunk = 4;

    void ReservePits()
    {
        int fills = ReservedPitsPerChunk * 6, fades = ReservedPitsPerChunk * 4;
        pitVertices.Capacity = Math.Max(pitVertices.Capacity, fills);
        pitColors.Capacity = Math.Max(pitColors.Capacity, fills);
        pitTriangles.Capacity = Math.Max(pitTriangles.Capacity, ReservedPitsPerChunk * 12);
        pitFadeVertices.Capacity = Math.Max(pitFadeVertices.Capacity, fades);
        pitFadeColors.Capacity = Math.Max(pitFadeColors.Capacity, fades);
        pitFadeTriangles.Capacity = Math.Max(pitFadeTriangles.Capacity, ReservedPitsPerChunk * 6);
    }

    MeshFilter AddPitMesh(GameObject chunk, string name, Material? material)
    {
        var pit = new GameObject(name) { layer = chunk.layer };
        pit.transform.SetParent(transform, false);
        var filter = pit.AddComponent<MeshFilter>();
        filter.mesh.MarkDynamic();
        filter.mesh.Reserve(ReservedPitsPerChunk * 6, ReservedPitsPerChunk * 12);
        pit.AddComponent<MeshRenderer>().sharedMaterial = material;
        return filter;
    }

    void ClearPits()
    {
        pitVertices.Clear();
        pitColors.Clear();
        pitTriangles.Clear();
        pitFadeVertices.Clear();
        pitFadeColors.Clear();
        pitFadeTriangles.Clear();
    }

    /// <summary>The far rim's height of the chasm that starts at point i: the next point when it is the far rim, else the window's chasm keypoint, else the near rim.</summary>
    float FarRim(List<Vector3> points, int i)
    {
        var p = points[i];
        float x1 = p.X + p.Z;
        if (i + 1 < points.Count && MathF.Abs(points[i + 1].X - x1) < 0.01f) return points[i + 1].Y;
        // A chunk often ends at a chasm's start, its far rim the next chunk's first point.
        var window = TerrainManager.keypoints;
        if (window != null)
        {
            var list = window.list;
            for (int k = 0; k < window.Length; k++)
                if (list[k].isChasm && MathF.Abs(list[k].start - p.X) < 0.01f) return list[k].y;
        }
        return p.Y;
    }

    /// <summary>The pit of the chasm that starts at point i, into the chunk's pit lists.</summary>
    void AddChasmPit(List<Vector3> points, int i)
    {
        var p = points[i];
        float x0 = p.X, x1 = p.X + p.Z, z = chasmPitDepth;
        float near = p.Y, far = FarRim(points, i), low = MathF.Min(near, far);
        float fadeEnd = low - MathF.Max(0f, chasmPitFade);
        // Dark by the floor the rider falls onto (a wall's height under the near rim) and on below
        // it, out of the view's reach.
        float floor = MathF.Min(near - meshHeight, fadeEnd - 1f), bottom = floor - 2f * meshHeight;
        var clear = new Color(chasmPitTop.r, chasmPitTop.g, chasmPitTop.b, 0f);

        int a = pitFadeVertices.Count;
        pitFadeVertices.Add(new Vector3(x0, near, z)); pitFadeColors.Add(clear);
        pitFadeVertices.Add(new Vector3(x0, fadeEnd, z)); pitFadeColors.Add(chasmPitTop);
        pitFadeVertices.Add(new Vector3(x1, far, z)); pitFadeColors.Add(clear);
        pitFadeVertices.Add(new Vector3(x1, fadeEnd, z)); pitFadeColors.Add(chasmPitTop);
        AddQuad(pitFadeTriangles, a, a + 1, a + 2, a + 3);

        a = pitVertices.Count;
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? x0 : x1;
            pitVertices.Add(new Vector3(x, fadeEnd, z)); pitColors.Add(chasmPitTop);
            pitVertices.Add(new Vector3(x, floor, z)); pitColors.Add(chasmPitBottom);
            pitVertices.Add(new Vector3(x, bottom, z)); pitColors.Add(chasmPitBottom);
        }
        for (int r = 0; r < 2; r++) AddQuad(pitTriangles, a + r, a + r + 1, a + 3 + r, a + 4 + r);
    }

    /// <summary>Clockwise as the camera sees it, like the rest of the chunk.</summary>
    static void AddQuad(List<int> into, int tl, int bl, int tr, int br)
    {
        into.Add(tl); into.Add(tr); into.Add(bl);
        into.Add(tr); into.Add(br); into.Add(bl);
    }

    void UploadPits(int chunk)
    {
        if ((uint)chunk < (uint)meshFiltersPit.Length) Upload(meshFiltersPit[chunk].mesh, pitVertices, pitColors, pitTriangles);
        if ((uint)chunk < (uint)meshFiltersPitFade.Length) Upload(meshFiltersPitFade[chunk].mesh, pitFadeVertices, pitFadeColors, pitFadeTriangles);
    }

    static void Upload(Mesh mesh, List<Vector3> vertices, List<Color> colors, List<int> indices)
    {
        mesh.Clear();
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(indices);
    }
}
