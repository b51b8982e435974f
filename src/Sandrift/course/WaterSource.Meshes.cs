using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Course;

// The pool surfaces: a unit body of water (x 0..1, y −1..0) that the pool transform scales to size.
public partial class WaterSource
{
    /// <summary>Colour at the surface band of a pool.</summary>
    public Color poolSurfaceColor = new(0.55f, 0.85f, 0.95f, 0.85f);
    /// <summary>Colour just under the surface band.</summary>
    public Color poolShallowColor = new(0.2f, 0.6f, 0.8f, 0.7f);
    /// <summary>Colour at the pool's floor.</summary>
    public Color poolDeepColor = new(0.05f, 0.22f, 0.42f, 0.85f);
    /// <summary>Colour of the foam where water pours in.</summary>
    public Color poolFoamColor = new(0.95f, 0.98f, 1f, 0.9f);
    /// <summary>Share of the depth the light surface band takes.</summary>
    public float poolSurfaceBand = 0.08f;
    /// <summary>Share of the width the inflow foam takes.</summary>
    public float poolFoamWidth = 0.12f;

    /// <summary>The template may bring its own shapes; any it leaves out are built from the colours above.</summary>
    void EnsurePoolMeshes()
    {
        waterPoolMeshLeft ??= BuildPoolMesh(0f, "WaterPoolLeft");
        waterPoolMeshRight ??= BuildPoolMesh(1f, "WaterPoolRight");
        waterPoolMeshNone ??= BuildPoolMesh(0.5f, "WaterPoolNone");
    }

    /// <summary>Columns of quads over rows surface, band, shallow, deep; the column at the foam x carries foam.</summary>
    Mesh BuildPoolMesh(float foamAt, string meshName)
    {
        float[] xs = foamAt switch
        {
            0f => new[] { 0f, poolFoamWidth, 2f * poolFoamWidth, 1f },
            1f => new[] { 0f, 1f - 2f * poolFoamWidth, 1f - poolFoamWidth, 1f },
            _ => new[] { 0f, 0.5f - poolFoamWidth, 0.5f, 0.5f + poolFoamWidth, 1f },
        };
        float[] ys = { 0f, -poolSurfaceBand, -0.3f, -1f };
        Color[] rowColours = { poolSurfaceColor, poolShallowColor, Color.Lerp(poolShallowColor, poolDeepColor, 0.4f), poolDeepColor };
        int cols = xs.Length, rows = ys.Length;
        var positions = new Vector3[cols * rows];
        var colours = new Color[cols * rows];
        var uvs = new Vector2[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int v = r * cols + c;
                positions[v] = new Vector3(xs[c], ys[r], 0f);
                uvs[v] = new Vector2(xs[c], 1f + ys[r]);
                var colour = rowColours[r];
                // Foam fades out with depth and towards the sides of its column.
                bool foamEdge = MathF.Abs(xs[c] - foamAt) < 1e-4f;
                if (foamEdge && r < 2) colour = poolFoamColor;
                colours[v] = colour;
            }
        var indices = new int[(cols - 1) * (rows - 1) * 6];
        int n = 0;
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < cols - 1; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                // Clockwise as the camera sees it, like the rest of the world's meshes.
                indices[n++] = a; indices[n++] = b; indices[n++] = e;
                indices[n++] = a; indices[n++] = e; indices[n++] = d;
            }
        var mesh = new Mesh { name = meshName };
        mesh.SetVertices(positions, positions.Length);
        mesh.SetColors(colours, colours.Length);
        mesh.SetUVs(0, uvs, uvs.Length);
        mesh.SetTriangles(indices, indices.Length);
        return mesh;
    }
}
