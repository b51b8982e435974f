/*
 * Turns a chain of points into rows of two vertices and writes them to the filter's mesh. Awake
 * runs Generate once and LateUpdate repeats it each frame. The first successful run sizes the
 * arrays from CountVertices and uploads UVs, triangles and colours; later runs upload the
 * vertices, and the colours only on request. BuildRows walks the chain and Row writes through one
 * shared index, so the count taken at the first build limits how many rows later frames can hold.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// A flat band through a chain of <see cref="SplineMeshPoint"/>s (banners, cloth), rebuilt after
/// every frame so moving the points bends it. In play its arrays are sized once and rewritten in
/// place; UVs and triangles go to the mesh once.
/// </summary>
public class SplineMesh : ScriptBehaviour
{
    public Color tint = Color.White;
    public bool updateColorEveryFrame;
    public float scaleMultiplier = 1f;
    public SplineMeshPoint[] points = Array.Empty<SplineMeshPoint>();
    public MeshFilter? mf;
    public Color gizmoColor = Color.White;
    public MinMaxVector2 uvBounds = new(Vector2.Zero, Vector2.One);
    public bool debugUvs;
    public Vector3[] staticVertices = Array.Empty<Vector3>();
    public Vector2[] staticUvs = Array.Empty<Vector2>();
    public Color[] staticColors = Array.Empty<Color>();
    public int[] staticTriangles = Array.Empty<int>();
    public bool init;
    [NonSerialized] Mesh? playMesh;
    [NonSerialized] bool warnedNoFilter;

    protected override void Awake()
    {
        mf ??= GetComponent<MeshFilter>();
        Generate();
    }

    protected override void LateUpdate() => Generate();

    /// <summary>The strip index list shared with the ribbon.</summary>
    public static int[] StripToIndex(int start, int length, bool flip) => CustomLineRenderer.StripToIndex(start, length, flip);

    /// <summary>Triangles (i, i+1, i+2) and (i+2, i+1, i+3) for every pair of vertices that has a following pair.</summary>
    public static int[] Triangulate(Vector3[] vertices)
    {
        // Integer division drops an odd last vertex: 6 or 7 vertices give 2 quads and 12 indices,
        // and fewer than 4 give none.
        int pairs = vertices.Length / 2 - 1;
        if (pairs <= 0) return Array.Empty<int>();
        var t = new int[pairs * 6];
        for (int p = 0, w = 0; p < pairs; p++)
        {
            int i = p * 2;
            t[w++] = i; t[w++] = i + 1; t[w++] = i + 2;
            t[w++] = i + 2; t[w++] = i + 1; t[w++] = i + 3;
        }
        return t;
    }

    /// <summary>Vertices of the band: 2 a point, plus 2 × resolution for every interpolating point but the last.</summary>
    public int CountVertices()
    {
        int n = 0;
        for (int j = 0; j < points.Length; j++)
        {
            n += 2;
            var p = points[j];
            // Has to reserve room for the rows BuildRows adds: three points with only the first
            // interpolating, at resolution 4, give 6 + 8 = 14 vertices. A missing point still
            // reserves its two.
            if (p && p.interpolate && j < points.Length - 1 && p.resolution > 0) n += 2 * p.resolution;
        }
        return n;
    }

    public void Generate()
    {
        if (points.Length < 2 || !mf)
        {
            if (!mf && !warnedNoFilter)
            {
                // Generate runs every frame, so the flag keeps the warning to one per component.
                warnedNoFilter = true;
                Log.Warning("[LineRendererOffset] No Mesh Renderer Found", this);
            }
            return;
        }
        bool first = !init;
        if (first)
        {
            int count = CountVertices();
            staticVertices = new Vector3[count];
            staticUvs = new Vector2[count];
            staticColors = new Color[count];
            staticTriangles = StripToIndex(0, count, false);
        }
        // On false nothing is uploaded and the mesh keeps its last shape; in a first build init
        // also stays false, so the next frame sizes the arrays again.
        if (!BuildRows(first || updateColorEveryFrame, first)) return;
        var mesh = playMesh ??= mf!.sharedMesh ?? new Mesh { name = name + " band" };
        mesh.MarkDynamic();
        mesh.SetVertices(staticVertices, staticVertices.Length);
        if (first)
        {
            mesh.SetUVs(0, staticUvs, staticUvs.Length);
            mesh.SetTriangles(staticTriangles, staticTriangles.Length);
            mesh.SetColors(staticColors, staticColors.Length);
            init = true;
        }
        else if (updateColorEveryFrame)
        {
            mesh.SetColors(staticColors, staticColors.Length);
        }
        // The points may have moved the vertices, and stale bounds could get the band culled while
        // in view.
        mesh.RecalculateBounds();
        mf!.sharedMesh = mesh;
    }

    // Writes every row into the static arrays; false when the chain no longer fits them.
    bool BuildRows(bool colours, bool uvs)
    {
        int n = points.Length;
        var local = transform;
        int w = 0;
        float a = 1f;
        for (int j = 0; j < n; j++)
        {
            var p = points[j];
            if (!p) continue;
            p.scaleMultiplier = scaleMultiplier;
            var r = p.right;
            var pos = p.position;
            float width = p.scaleWidth;
            var colour = tint * p.color;
            // Falls by 1/n a point: four points give 1, 0.75, 0.5 and 0.25, so it is still above 0
            // at the last.
            a = 1f - (float)j / n;
            if (!Row(ref w, local, pos, r, width, colour, a, colours, uvs)) return false;
            if (!p.interpolate || j == n - 1 || p.resolution <= 0) continue;
            var next = points[j + 1];
            if (!next) continue;
            // Set ahead of the next point's own turn, because its width is read in the loop below.
            next.scaleMultiplier = scaleMultiplier;
            var nextR = next.right;
            var nextPos = next.position;
            var nextColour = tint * next.color;
            float nextA = 1f - (float)(j + 1) / n;
            // Starts at 1 because the point's own row is already written; at k = resolution, t is
            // 1 and the row lands on the next point. The curve shapes only the width.
            for (int k = 1; k <= p.resolution; k++)
            {
                float t = (float)k / p.resolution;
                float rowWidth = Mathx.LerpUnclamped(width, next.scaleWidth, p.interpolateCurve.Evaluate(t));
                a = Mathx.Lerp(a, nextA, t);
                if (!Row(ref w, local, Vector3.Lerp(pos, nextPos, t), Vector3.Lerp(r, nextR, t), rowWidth,
                        Color.Lerp(colour, nextColour, t), a, colours, uvs)) return false;
            }
        }
        return true;
    }

    bool Row(ref int w, Transform local, Vector3 pos, Vector3 right, float width, Color colour, float a, bool colours, bool uvs)
    {
        // A row fills w and w + 1: with 14 slots, w = 12 still fits and w = 14 ends the build
        // before writing past the array.
        if (w + 1 >= staticVertices.Length) return false;
        float half = width / 2f;
        staticVertices[w] = local.InverseTransformPoint(pos - right * half);
        staticVertices[w + 1] = local.InverseTransformPoint(pos + right * half);
        if (colours) { staticColors[w] = colour; staticColors[w + 1] = colour; }
        if (uvs)
        {
            float v = Mathx.Lerp(uvBounds.min.Y, uvBounds.max.Y, a);
            staticUvs[w] = new Vector2(uvBounds.min.X, v);
            staticUvs[w + 1] = new Vector2(uvBounds.max.X, v);
        }
        w += 2;
        return true;
    }
}
