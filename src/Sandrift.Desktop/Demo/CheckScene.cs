using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Desktop.Demo;

/// <summary>
/// A fixed picture for checking the backend's conventions from a screenshot (the window test reads
/// it): an orthographic camera 10 units tall at 1280x720 (72 pixels a unit, the origin at the
/// centre), a red quad left of the origin, a blue quad right of it and higher, and a sprite below
/// whose texture is green in its bottom row and yellow in its top row. A mirrored image, an upside-down
/// texture or a missing face all show as wrong colours at known pixels. Top left, a white quad
/// carries a half-black shadow made of two overlapping quads in one mesh: the overlap must be no
/// darker than the rest of the shadow.
/// </summary>
public static class CheckScene
{
    public static void Build()
    {
        RenderSettings.fog = false;
        var camObj = new GameObject("Check Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.backgroundColor = Color.Black;
        camObj.transform.Position = new Vector3(0f, 0f, -10f);

        Quad("Red", new Vector2(-4f, -1f), new Vector2(-1f, 1f), Color.Red);
        Quad("Blue", new Vector2(1f, 1f), new Vector2(4f, 3f), Color.Blue);

        var tex = new Texture2D(2, 2) { name = "Check", filterMode = FilterMode.Point };
        tex.SetPixel(0, 0, Color.Green); tex.SetPixel(1, 0, Color.Green);
        tex.SetPixel(0, 1, Color.Yellow); tex.SetPixel(1, 1, Color.Yellow);
        tex.Apply();
        var sprite = new GameObject("Sprite");
        sprite.transform.Position = new Vector3(0f, -3f, 0f);
        sprite.AddComponent<SpriteRenderer>().sprite = Sprite.Create(tex, new Vector4(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1f);

        Quad("White", new Vector2(-8f, 2f), new Vector2(-5f, 4f), Color.White);
        var shadow = new Mesh { name = "Shadow" };
        shadow.SetVertices(new[]
        {
            new Vector3(-7.5f, 2.5f, -0.1f), new Vector3(-7.5f, 3.5f, -0.1f), new Vector3(-6f, 3.5f, -0.1f), new Vector3(-6f, 2.5f, -0.1f),
            new Vector3(-6.75f, 2.5f, -0.1f), new Vector3(-6.75f, 3.5f, -0.1f), new Vector3(-5.5f, 3.5f, -0.1f), new Vector3(-5.5f, 2.5f, -0.1f),
        }, 8);
        shadow.SetTriangles(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, 12);
        var shadowObj = new GameObject("Shadow");
        shadowObj.AddComponent<MeshFilter>().sharedMesh = shadow;
        var fill = new Material("Sandrift/ShadowFill");
        fill.SetColor("_FillColor", new Color(0f, 0f, 0f, 0.5f));
        shadowObj.AddComponent<MeshRenderer>().sharedMaterial = fill;
    }

    static void Quad(string name, Vector2 min, Vector2 max, Color color)
    {
        var mesh = new Mesh { name = name };
        // Clockwise as the camera sees it: bottom left, top left, top right, bottom right.
        mesh.SetVertices(new[] { new Vector3(min.X, min.Y, 0), new Vector3(min.X, max.Y, 0), new Vector3(max.X, max.Y, 0), new Vector3(max.X, min.Y, 0) }, 4);
        mesh.SetColors(new[] { color, color, color, color }, 4);
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 6);
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
    }
}
