/*
 * Builds a regular polygon by turning one upward vector in equal steps, once for the corners and
 * once for their UVs. GenerateMesh does the whole job: it runs on Awake, and outside play mode
 * Update runs it again when hasChanged reports new values. The finished mesh goes to the filter,
 * and then any vertex colouring is applied anew.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>A regular polygon mesh with UVs, optionally a fan round a centre vertex (glows, discs).</summary>
public class PolyMeshGenerator : ScriptBehaviour
{
    public int sides = 4;
    /// <summary>Distance of the corners from the centre.</summary>
    public float size = 1f;
    /// <summary>Degrees the first corner turns from straight up.</summary>
    public float rotationOffset;
    public bool addCenterVertex;
    public Vector2 uvSize = Vector2.One;
    public Vector2 uvOffset = Vector2.Zero;
    public MeshFilter? thisMeshFilter;
    public Mesh? thisMesh;
    public VertexColorGlobal? vertexColour;
    public float previousState;

    /// <summary>A designer value changed since the last build.</summary>
    public bool hasChanged
    {
        // Reading it uses up the change: the new sum is stored, so a second read returns false
        // until a value moves again.
        get
        {
            float state = size + sides + rotationOffset + uvSize.X + uvSize.Y + uvOffset.X + uvOffset.Y;
            if (state == previousState) return false;
            previousState = state;
            return true;
        }
    }

    protected override void Awake()
    {
        vertexColour ??= GetComponent<VertexColorGlobal>();
        GenerateMesh();
    }

    /// <summary>
    /// In play mode the values are not watched, so code that changes them there has to call
    /// GenerateMesh itself.
    /// </summary>
    protected override void Update()
    {
        if (!Application.IsPlaying && hasChanged) GenerateMesh();
    }

    /// <summary>
    /// Puts a new mesh in thisMesh and the filter on each call, so a reference taken earlier still
    /// shows the old shape. Fewer than 3 sides are raised to 3 in the field itself.
    /// </summary>
    public void GenerateMesh()
    {
        thisMeshFilter ??= GetComponent<MeshFilter>();
        var mesh = new Mesh();
        if (sides < 3) sides = 3;
        int first = addCenterVertex ? 1 : 0;
        int m = sides + first;
        var vertices = new Vector3[m];
        var uvs = new Vector2[m];
        var centre = new Vector2(0.5f, 0.5f);
        if (addCenterVertex)
        {
            vertices[0] = Vector3.Zero;
            uvs[0] = centre + uvOffset;
        }
        for (int i = 0; i < sides; i++)
        {
            float angle = (360f / sides * i + rotationOffset) * Mathx.Deg2Rad;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            vertices[first + i] = Vector3.Transform(new Vector3(0f, size, 0f), turn);
            // UVs ignore size. With 4 sides, rotationOffset 45 and uvSize 1, each corner lies 0.7
            // * 0.707 = 0.495 from the centre on both axes, so the square spans 0.005 to 0.995 of
            // the texture.
            var uv = Vector3.Transform(new Vector3(0f, 0.7f, 0f), turn);
            uvs[first + i] = centre + new Vector2(uv.X, uv.Y) * uvSize + uvOffset;
        }
        int[] triangles;
        if (addCenterVertex)
        {
            triangles = new int[3 * sides];
            int w = 0;
            // Corners run counter-clockwise from index 1, so naming k before k - 1 makes each
            // triangle clockwise. Four sides give (0,2,1), (0,3,2), (0,4,3), and the line below
            // closes the ring with (0,1,4).
            for (int k = 2; k < m; k++) { triangles[w++] = 0; triangles[w++] = k; triangles[w++] = k - 1; }
            triangles[w++] = 0; triangles[w++] = 1; triangles[w] = m - 1;
        }
        else
        {
            var corners = new Vector2[sides];
            for (int i = 0; i < sides; i++) corners[i] = new Vector2(vertices[i].X, vertices[i].Y);
            triangles = Triangulator.Triangulate(corners);
        }
        mesh.SetVertices(vertices, m);
        mesh.SetTriangles(triangles, triangles.Length);
        mesh.SetUVs(0, uvs, m);
        mesh.RecalculateBounds();
        mesh.name = string.Format("{0} sided poly", sides);
        thisMesh = mesh;
        if (thisMeshFilter) thisMeshFilter!.sharedMesh = mesh;
        if (vertexColour)
        {
            // Both references still point at the previous mesh, so they are dropped before the
            // colours are applied again.
            vertexColour!.cachedSharedMesh = null;
            vertexColour.thisMesh = null;
            vertexColour.UpdateVertexColors();
        }
    }
}
