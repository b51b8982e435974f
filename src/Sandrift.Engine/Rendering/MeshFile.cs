using System.Numerics;
using System.Text.Json;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Reads a mesh asset (JSON): {"positions": [x, y, z, x, y, z, ...], "colors": [r, g, b, a, ...] (bytes 0..255,
/// optional), "indices": [i, j, k, ...]}. The art tools write these from their shape lists. Any fault
/// (a missing or mistyped list, a colour count that does not match, an index outside the vertices, a
/// count not a whole number of triangles) is one error naming the file and the field, and gives no mesh.
/// </summary>
public static class MeshFile
{
    public static Mesh? Load(string file)
    {
        // Unreadable or malformed JSON is reported by the shared reader, naming the file.
        using var doc = Assets.AssetJson.ParseFile(file, file);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return Fail(file, "$", "expected an object");
        if (!TryNumbers(root, "positions", out var p)) return Fail(file, "positions", "expected an array of numbers");
        if (p.Length % 3 != 0 || p.Length == 0) return Fail(file, "positions", "expected x, y, z for at least one vertex");
        int vertices = p.Length / 3;
        if (!TryNumbers(root, "indices", out var idx)) return Fail(file, "indices", "expected an array of numbers");
        if (idx.Length % 3 != 0) return Fail(file, "indices", "expected whole triangles (a multiple of 3)");
        var tris = new int[idx.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            double v = idx[i];
            if (v != Math.Floor(v) || v < 0 || v >= vertices) return Fail(file, $"indices[{i}]", $"expected a vertex index 0..{vertices - 1}, got {v}");
            tris[i] = (int)v;
        }
        Color[]? colors = null;
        if (root.TryGetProperty("colors", out _))
        {
            if (!TryNumbers(root, "colors", out var c)) return Fail(file, "colors", "expected an array of numbers");
            if (c.Length != vertices * 4) return Fail(file, "colors", $"expected r, g, b, a for each of {vertices} vertices, got {c.Length} numbers");
            colors = new Color[vertices];
            for (int i = 0; i < c.Length; i++)
            {
                double v = c[i];
                if (v != Math.Floor(v) || v < 0 || v > 255) return Fail(file, $"colors[{i}]", $"expected a byte 0..255, got {v}");
            }
            for (int i = 0; i < vertices; i++)
                colors[i] = new Color((float)(c[i * 4] / 255), (float)(c[i * 4 + 1] / 255), (float)(c[i * 4 + 2] / 255), (float)(c[i * 4 + 3] / 255));
        }
        var pos = new Vector3[vertices];
        for (int i = 0; i < vertices; i++) pos[i] = new Vector3((float)p[i * 3], (float)p[i * 3 + 1], (float)p[i * 3 + 2]);
        var mesh = new Mesh { name = Path.GetFileNameWithoutExtension(file) };
        mesh.SetVertices(pos, vertices);
        if (colors != null) mesh.SetColors(colors, vertices);
        mesh.SetTriangles(tris, tris.Length);
        return mesh;
    }

    static Mesh? Fail(string file, string field, string problem)
    {
        Log.Error($"[Mesh] {file}: \"{field}\" {problem}; mesh not loaded");
        return null;
    }

    static bool TryNumbers(JsonElement root, string name, out double[] values)
    {
        values = Array.Empty<double>();
        if (!root.TryGetProperty(name, out var a) || a.ValueKind != JsonValueKind.Array) return false;
        values = new double[a.GetArrayLength()];
        int i = 0;
        foreach (var e in a.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            values[i++] = e.GetDouble();
        }
        return true;
    }
}
