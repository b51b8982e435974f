using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Desktop.Demo;

/// <summary>Builds one strip of dunes on wake-up: a vertex-coloured mesh from its ridge line down, lighter at the top.</summary>
public sealed class DemoRidge : ScriptBehaviour
{
    /// <summary>Which hill shape (0 is the one the rider rides).</summary>
    public int shape;
    /// <summary>Distance from the rider's plane; farther ridges are larger, so they read as far away.</summary>
    public float depth;
    /// <summary>Height of the ridge's middle line above the rider's dune.</summary>
    public float lift;
    public Color topColor = Color.White, bottomColor = Color.Gray;
    public Material? material;

    const int Columns = 320;

    protected override void Awake()
    {
        float scale = 1f + depth / 25f;
        float step = 1.5f * scale;
        var positions = new Vector3[Columns * 2];
        var colors = new Color[Columns * 2];
        var tris = new int[(Columns - 1) * 6];
        for (int i = 0; i < Columns; i++)
        {
            float x = (i - 40) * step;
            float y = lift + (DemoScene.Dune(x / scale, shape) + shape * 2f) * (shape == 0 ? 1f : scale * 0.35f);
            positions[i * 2] = new Vector3(x, y, depth);
            positions[i * 2 + 1] = new Vector3(x, y - 30f * scale - 40f, depth);
            colors[i * 2] = topColor;
            colors[i * 2 + 1] = bottomColor;
        }
        for (int i = 0, t = 0; i < Columns - 1; i++)
        {
            int a = i * 2;
            // Clockwise as the camera sees it: top left, top right, bottom left; then bottom left, top right, bottom right.
            tris[t++] = a; tris[t++] = a + 2; tris[t++] = a + 1;
            tris[t++] = a + 1; tris[t++] = a + 2; tris[t++] = a + 3;
        }
        var mesh = new Mesh { name = name };
        mesh.SetVertices(positions, positions.Length);
        mesh.SetColors(colors, colors.Length);
        mesh.SetTriangles(tris, tris.Length);
        var filter = GetComponent<MeshFilter>();
        if (!filter) filter = gameObject.AddComponent<MeshFilter>();
        filter!.sharedMesh = mesh;
        var renderer = GetComponent<MeshRenderer>();
        if (!renderer) renderer = gameObject.AddComponent<MeshRenderer>();
        if (material) renderer!.sharedMaterial = material;
    }
}
