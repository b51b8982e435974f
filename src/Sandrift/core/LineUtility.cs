using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Core;

/// <summary>Builds meshes from lines.</summary>
public static class LineUtility
{
    /// <summary>
    /// A flat ribbon along the line's points, as wide as its start width across its object's right
    /// axis. A new mesh each call; the caller owns it.
    /// </summary>
    public static Mesh CreateLineMesh(LineRenderer line)
    {
        int n = line.positionCount;
        Vector3 half = line.transform.Right * (line.startWidth * 0.5f);
        var vertices = new List<Vector3>(n * 2);
        for (int i = 0; i < n; i++)
        {
            Vector3 p = line.GetPosition(i);
            vertices.Add(p - half);
            vertices.Add(p + half);
        }
        var triangles = new List<int>(Math.Max(0, 6 * (n - 1)));
        for (int j = 0; j < n - 1; j++)
        {
            int c = 2 * j;
            triangles.Add(c); triangles.Add(c + 3); triangles.Add(c + 1);
            triangles.Add(c); triangles.Add(c + 2); triangles.Add(c + 3);
        }
        var mesh = new Mesh { name = "Line Mesh" };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
