using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

/// <summary>An empty world with a recording backend, a 1280x720 screen and helpers that build small scenes.</summary>
public abstract class RenderFixture : IDisposable
{
    protected readonly HeadlessHost host = new(1f / 60f);
    protected readonly LogCapture log;
    protected readonly RecordingBackend backend = new();

    protected RenderFixture()
    {
        Log.ConsoleEnabled = false;
        Engine.ResetWorld();
        Screen.Width = 1280;
        Screen.Height = 720;
        RenderPipeline.Backend = backend;
        log = Log.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        RenderPipeline.Backend = null;
        Engine.ResetWorld();
    }

    /// <summary>A camera at <paramref name="position"/> looking along +z, tagged as the main camera.</summary>
    protected static Camera MakeCamera(Vector3 position, bool orthographic = false, string tag = "MainCamera")
    {
        var go = new GameObject("Camera") { tag = tag };
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        go.transform.Position = position;
        return cam;
    }

    /// <summary>A unit quad mesh (clockwise as the camera sees it) on its own object.</summary>
    protected static MeshRenderer MakeQuad(string name, Vector3 position, Material? material = null)
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        var mesh = new Mesh { name = name };
        mesh.SetVertices(new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) }, 4);
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 6);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material ?? new Material("Sandrift/VertexColor");
        return r;
    }

    protected static SpriteRenderer MakeSprite(string name, Vector3 position, int order = 0)
    {
        var go = new GameObject(name);
        go.transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(new Texture2D(4, 4), new Vector4(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f);
        r.sortingOrder = order;
        return r;
    }

    /// <summary>Names of the last frame's draws for one camera, in draw order.</summary>
    protected List<string> DrawOrder(int camera = 0)
    {
        var names = new List<string>();
        foreach (var e in backend.Entries) if (e.Camera == camera) names.Add(e.Renderer);
        return names;
    }
}
