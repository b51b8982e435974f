using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// A camera-facing ribbon through a list of points: two vertices a point, a width and colour per
/// point and UVs that tile along it. Scarves, ropes and shadow strips are drawn as such ribbons.
/// The arrays are rewritten in place every frame and reallocated only when the point count changes.
/// </summary>
[ExecutionOrder(LateOrder)]
public class CustomLineRenderer : ScriptBehaviour
{
    /// <summary>After the owners have set the points (the rider's scarf runs at 530), before the sprite sheets upload.</summary>
    public const int LateOrder = 540;

    /// <summary>Most points a ribbon may have.</summary>
    public const int MaxPoints = 32767;

    /// <summary>The owner rebuilds the mesh itself, so the ribbon does not after every frame.</summary>
    public bool updatedExternally;
    /// <summary>U advance per point and the V of the second row; owners may write it every frame.</summary>
    public Vector2 uvScale = Vector2.One;

    readonly List<CustomLineVertex> m_Points = new();
    Vector3[] m_vertices = Array.Empty<Vector3>();
    Vector3[] m_normals = Array.Empty<Vector3>();
    Color[] m_colors = Array.Empty<Color>();
    Vector2[] m_UVs = Array.Empty<Vector2>();
    int[] m_triangles = Array.Empty<int>();
    Transform? thisCamera;
    Mesh? m_Mesh;

    /// <summary>The ribbon's own dynamic mesh, on the object's mesh filter.</summary>
    public Mesh? mesh => m_Mesh;

    protected override void Awake() => SetUp();

    // The ribbon draws through a mesh filter and renderer of its own object; an owner that adds only
    // the ribbon gets both and then sets the renderer's material.
    void SetUp()
    {
        if (m_Mesh) return;
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (GetComponent<MeshRenderer>() == null) gameObject.AddComponent<MeshRenderer>();
        m_Mesh = filter.mesh;
        m_Mesh.MarkDynamic();
    }

    protected override void OnDestroy()
    {
        if (m_Mesh) Destroy(m_Mesh);
    }

    /// <summary>Number of points.</summary>
    public int PointCount => m_Points.Count;

    protected override void LateUpdate()
    {
        if (!updatedExternally) UpdateMesh();
    }

    /// <summary>Sets the number of points (clamped to 0..32767), keeping the points below the new count.</summary>
    public void SetVertexCount(int aCount)
    {
        int n = Math.Clamp(aCount, 0, MaxPoints);
        if (m_Points.Count > n) m_Points.RemoveRange(n, m_Points.Count - n);
        while (m_Points.Count < n) m_Points.Add(new CustomLineVertex());
        m_vertices = new Vector3[2 * n];
        m_normals = new Vector3[2 * n];
        m_colors = new Color[2 * n];
        m_UVs = new Vector2[2 * n];
        WriteUVs();
        m_triangles = StripToIndex(0, 2 * n, false);
        SetUp();
        if (m_Mesh)
        {
            m_Mesh!.Clear();
            m_Mesh.SetVertices(m_vertices, m_vertices.Length);
            m_Mesh.SetTriangles(m_triangles, m_triangles.Length);
        }
    }

    /// <summary>Sets one point's position; an index outside the list is ignored.</summary>
    public void SetPosition(int aIndex, Vector3 aPosition)
    {
        if (aIndex >= 0 && aIndex < m_Points.Count) m_Points[aIndex].position = aPosition;
    }

    /// <summary>Sets every given position in order, then rebuilds at once.</summary>
    public void SetPositions(Vector3[] positions)
    {
        for (int i = 0; i < positions.Length; i++) SetPosition(i, positions[i]);
        UpdateMesh();
    }

    /// <summary>One point's position; zero outside the list.</summary>
    public Vector3 GetPosition(int aIndex) =>
        aIndex >= 0 && aIndex < m_Points.Count ? m_Points[aIndex].position : Vector3.Zero;

    public void SetWidth(int aIndex, float aWidth)
    {
        if (aIndex >= 0 && aIndex < m_Points.Count) m_Points[aIndex].width = aWidth;
    }

    /// <summary>One point's width; 0 outside the list.</summary>
    public float GetWidth(int aIndex) => aIndex >= 0 && aIndex < m_Points.Count ? m_Points[aIndex].width : 0f;

    public void SetColor(int aIndex, Color aColor)
    {
        if (aIndex >= 0 && aIndex < m_Points.Count) m_Points[aIndex].color = aColor;
    }

    /// <summary>One point's colour; clear outside the list.</summary>
    public Color GetColor(int aIndex) => aIndex >= 0 && aIndex < m_Points.Count ? m_Points[aIndex].color : Color.Clear;

    /// <summary>Blends the widths linearly from start to end; <paramref name="pinchEnds"/> zeroes both ends of a ribbon of more than 2 points.</summary>
    public void SetWidths(float aStartWidth, float aEndWidth, bool pinchEnds)
    {
        int n = m_Points.Count;
        for (int i = 0; i < n; i++)
            m_Points[i].width = aStartWidth + (aEndWidth - aStartWidth) * Fraction(i, n);
        if (pinchEnds && n > 2)
        {
            m_Points[0].width = 0f;
            m_Points[n - 1].width = 0f;
        }
    }

    /// <summary>Blends the colours linearly from start to end.</summary>
    public void SetColor(Color aStart, Color aEnd)
    {
        int n = m_Points.Count;
        for (int i = 0; i < n; i++) m_Points[i].color = Color.Lerp(aStart, aEnd, Fraction(i, n));
    }

    /// <summary>The vertex array (two a point), rewritten in place.</summary>
    public Vector3[] GetVertices() => m_vertices;

    /// <summary>The strip's triangle list.</summary>
    public int[] GetTriangles() => m_triangles;

    /// <summary>The vertex colours, two a point.</summary>
    public Color[] GetColors() => m_colors;

    /// <summary>The UVs, two a point.</summary>
    public Vector2[] GetUVs() => m_UVs;

    /// <summary>Rebuilds vertex positions, normals, colours and UVs from the points, facing the main camera.</summary>
    public void UpdateMesh()
    {
        int n = m_Points.Count;
        if (n == 0) return;
        var cameraLocal = CameraInLocalSpace();
        var previousSide = Vector3.Zero;
        for (int i = 0; i < n - 1; i++)
        {
            var p = m_Points[i];
            var next = m_Points[i + 1];
            var toward = SafeNormalize(cameraLocal - p.position);
            var side = SafeNormalize(Vector3.Cross(next.position - p.position, toward));
            var edge = SafeNormalize(previousSide + side);
            var half = edge * (p.width / 2f);
            m_vertices[2 * i] = p.position - half;
            m_vertices[2 * i + 1] = p.position + half;
            m_normals[2 * i] = m_normals[2 * i + 1] = toward;
            m_colors[2 * i] = m_colors[2 * i + 1] = p.color;
            if (i == n - 2)
            {
                var lastHalf = side * (next.width / 2f);
                m_vertices[2 * i + 2] = next.position - lastHalf;
                m_vertices[2 * i + 3] = next.position + lastHalf;
                m_normals[2 * i + 2] = m_normals[2 * i + 3] = toward;
                m_colors[2 * i + 2] = m_colors[2 * i + 3] = next.color;
            }
            previousSide = side;
        }
        if (n == 1)
        {
            m_vertices[0] = m_vertices[1] = m_Points[0].position;
            m_colors[0] = m_colors[1] = m_Points[0].color;
        }
        WriteUVs();
        if (m_Mesh)
        {
            m_Mesh!.SetVertices(m_vertices, m_vertices.Length);
            m_Mesh.SetNormals(m_normals, m_normals.Length);
            m_Mesh.SetColors(m_colors, m_colors.Length);
            m_Mesh.SetUVs(0, m_UVs, m_UVs.Length);
            m_Mesh.SetTriangles(m_triangles, m_triangles.Length);
            m_Mesh.RecalculateBounds();
        }
    }

    /// <summary>Strip triangles over <paramref name="length"/> vertices from <paramref name="start"/>, alternating winding; empty below 3 vertices.</summary>
    public static int[] StripToIndex(int start, int length, bool flip)
    {
        if (length < 3) return Array.Empty<int>();
        var result = new int[3 * (length - 2)];
        int w = 0;
        for (int k = 2; k < length; k++)
        {
            int a = start + k;
            if (flip)
            {
                result[w++] = a - 1;
                result[w++] = a - 2;
            }
            else
            {
                result[w++] = a - 2;
                result[w++] = a - 1;
            }
            result[w++] = a;
            flip = !flip;
        }
        return result;
    }

    void WriteUVs()
    {
        for (int i = 0; 2 * i + 1 < m_UVs.Length; i++)
        {
            m_UVs[2 * i] = new Vector2(i * uvScale.X, 0f);
            m_UVs[2 * i + 1] = new Vector2(i * uvScale.X, uvScale.Y);
        }
    }

    Vector3 CameraInLocalSpace()
    {
        // Without a tagged camera, assume the game's standard view from negative z.
        if (!thisCamera)
        {
            var cam = GameObject.FindWithTag("MainCamera");
            thisCamera = cam ? cam!.transform : null;
        }
        var world = thisCamera ? thisCamera!.Position : transform.Position - new Vector3(0, 0, 1000f);
        return transform.InverseTransformPoint(world);
    }

    static float Fraction(int i, int n) => n > 1 ? (float)i / (n - 1) : 0f;

    static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Zero;
    }
}
