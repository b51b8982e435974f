using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Course;

/// <summary>
/// Builds, once on wake-up, the grid a bouncy obstacle's picture is drawn on so its deformer has
/// vertices to ripple: <see cref="columns"/> × <see cref="rows"/> cells over a sprite frame, laid out
/// around the object's origin (the deformer pushes each vertex out along its position), and hands the
/// mesh to the filter and, as its rest mesh, to the deformer. Sits before the deformer on the object,
/// so the rest mesh is there when the deformer first enables.
/// </summary>
public class DeformerGridMesh : ScriptBehaviour
{
    public int columns = 16;
    public int rows = 20;
    /// <summary>World size of the picture.</summary>
    public Vector2 size = new(1.6f, 2.4f);
    /// <summary>Where the picture's centre sits from the origin the ripple pushes away from.</summary>
    public Vector2 offset;
    /// <summary>The sprite frame on the sheet the material draws.</summary>
    public Vector2 lowerLeftUV;
    public Vector2 uvDimensions = Vector2.One;
    /// <summary>The filter that draws the grid; empty: the one on this object.</summary>
    public MeshFilter? filter;
    /// <summary>The deformer that ripples it; empty: the one on this object.</summary>
    public MeshDeformer? deformer;

    [NonSerialized] public Mesh? built;

    protected override void Awake()
    {
        if (filter == null) filter = GetComponent<MeshFilter>();
        if (deformer == null) deformer = GetComponent<MeshDeformer>();
        if (filter == null)
        {
            Log.Warning(string.Format("[DeformerGridMesh] {0} has no mesh filter to draw on; nothing is built", gameObject.name), this);
            return;
        }
        built = Build(columns, rows, size, offset, lowerLeftUV, uvDimensions);
        built.name = gameObject.name;
        filter.sharedMesh = built;
        if (deformer != null) deformer.originalMesh = built;
    }

    /// <summary>The grid: (columns + 1) × (rows + 1) vertices, row by row from the bottom; at least one cell each way.</summary>
    public static Mesh Build(int columns, int rows, Vector2 size, Vector2 offset, Vector2 lowerLeftUV, Vector2 uvDimensions)
    {
        int cx = Math.Max(1, columns), cy = Math.Max(1, rows);
        int w = cx + 1, n = w * (cy + 1);
        var v = new Vector3[n];
        var uv = new Vector2[n];
        for (int y = 0; y <= cy; y++)
        {
            float fy = y / (float)cy;
            for (int x = 0; x <= cx; x++)
            {
                float fx = x / (float)cx;
                int i = y * w + x;
                v[i] = new Vector3(offset.X + (fx - 0.5f) * size.X, offset.Y + (fy - 0.5f) * size.Y, 0f);
                uv[i] = lowerLeftUV + new Vector2(fx * uvDimensions.X, fy * uvDimensions.Y);
            }
        }
        var tris = new int[cx * cy * 6];
        for (int y = 0, t = 0; y < cy; y++)
            for (int x = 0; x < cx; x++, t += 6)
            {
                int a = y * w + x, b = a + 1, c = a + w, d = c + 1;
                tris[t] = a; tris[t + 1] = d; tris[t + 2] = b;
                tris[t + 3] = a; tris[t + 4] = c; tris[t + 5] = d;
            }
        var mesh = new Mesh();
        mesh.SetVertices(v, n);
        mesh.SetUVs(0, uv, n);
        mesh.SetTriangles(tris, tris.Length);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.MarkDynamic();
        return mesh;
    }
}
