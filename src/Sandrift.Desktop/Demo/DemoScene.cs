using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Desktop.Demo;

/// <summary>
/// The scene the game opens until the real start-up exists: dune ridges at several depths (the
/// parallax shows as the camera moves), a sun sprite and a rider sprite with a trail, a ribbon,
/// a particle spray, linear fog and text.
/// </summary>
public static class DemoScene
{
    /// <summary>Height of dune ridge <paramref name="layer"/> at x.</summary>
    public static float Dune(float x, int layer)
    {
        float k = 1f + layer * 0.6f;
        return MathF.Sin(x * 0.045f / k) * 4f * k + MathF.Sin(x * 0.13f / k + layer) * 1.3f * k - layer * 2f;
    }

    public static void Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.93f, 0.78f, 0.62f);
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 2600f;
        RenderSettings.ambientLight = Color.White;

        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camObj.transform.Position = new Vector3(0f, 7f, -26f);

        var sand = new Material("Sandrift/VertexColor");
        // Nearest ridge first: shape, depth, height of its middle line above the rider's dune, colours.
        Ridge("Dune 0", sand, 0, 0f, 0f, new Color(0.96f, 0.78f, 0.5f), new Color(0.78f, 0.55f, 0.32f));
        Ridge("Dune 1", sand, 1, 45f, 6f, new Color(0.9f, 0.68f, 0.45f), new Color(0.72f, 0.5f, 0.33f));
        Ridge("Dune 2", sand, 2, 140f, 18f, new Color(0.84f, 0.6f, 0.45f), new Color(0.66f, 0.46f, 0.36f));
        Ridge("Dune 3", sand, 3, 420f, 60f, new Color(0.8f, 0.55f, 0.5f), new Color(0.6f, 0.44f, 0.42f));
        Ridge("Mesa 4", sand, 5, 1300f, 130f, new Color(0.7f, 0.45f, 0.45f), new Color(0.5f, 0.38f, 0.4f));
        Ridge("Backdrop 5", sand, 8, 3200f, 330f, new Color(0.6f, 0.45f, 0.6f), new Color(0.45f, 0.38f, 0.5f));

        var sunTex = Disc(128, new Color(1f, 0.95f, 0.7f), new Color(1f, 0.75f, 0.3f));
        var sun = new GameObject("Sun");
        var sunRenderer = sun.AddComponent<SpriteRenderer>();
        sunRenderer.sprite = Sprite.Create(sunTex, new Vector4(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 4f);
        sunRenderer.sharedMaterial = new Material("Sandrift/Sprite");
        sun.transform.Position = new Vector3(40f, 70f, 300f);
        sun.transform.SetParent(camObj.transform, true);

        var riderTex = Board(64, 32);
        var rider = new GameObject("Rider");
        var riderSprite = rider.AddComponent<SpriteRenderer>();
        riderSprite.sprite = Sprite.Create(riderTex, new Vector4(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 32f);
        riderSprite.sortingOrder = 5;
        var trail = rider.AddComponent<TrailRenderer>();
        trail.time = 1.2f;
        trail.startWidth = 0.5f;
        trail.endWidth = 0f;
        trail.startColor = new Color(1f, 0.95f, 0.8f, 0.9f);
        trail.endColor = new Color(1f, 0.8f, 0.5f, 0f);

        var sprayObj = new GameObject("Sand Spray");
        sprayObj.transform.SetParent(rider.transform, false);
        sprayObj.transform.LocalPosition = new Vector3(-1f, -0.3f, 0f);
        sprayObj.transform.LocalRotation = Quat.Euler(0f, 0f, 60f);
        var spray = sprayObj.AddComponent<ParticleSystem>();
        spray.main.startLifetime = new MinMaxFloat(0.6f, 1.2f);
        spray.main.startSpeed = new MinMaxFloat(3f, 7f);
        spray.main.startSize = new MinMaxFloat(0.15f, 0.4f);
        spray.main.startColor = new MinMaxColor(new Color(1f, 0.85f, 0.55f, 0.9f), new Color(0.95f, 0.7f, 0.4f, 0.7f));
        spray.main.gravityModifier = 0.4f;
        spray.emission.rateOverTime = 60f;
        spray.shape.shapeType = ParticleShapeType.Cone;
        spray.shape.angle = 20f;
        spray.shape.radius = 0.2f;
        spray.sizeOverLifetimeEnd = 0.3f;
        spray.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        spray.randomSeed = 7;
        spray.sharedMaterial = new Material("Sandrift/Additive") { mainTexture = Disc(32, Color.White, Color.White) };

        var ribbonObj = new GameObject("Ribbon");
        ribbonObj.transform.SetParent(camObj.transform, false);
        ribbonObj.transform.LocalPosition = new Vector3(0f, -5f, 14f);
        var ribbon = ribbonObj.AddComponent<LineRenderer>();
        ribbon.useWorldSpace = false;
        ribbon.positionCount = 40;
        for (int i = 0; i < 40; i++) ribbon.SetPosition(i, new Vector3(-14f + i * 0.7f, MathF.Sin(i * 0.45f) * 1.2f, 0f));
        ribbon.startWidth = 0.7f;
        ribbon.endWidth = 0.15f;
        ribbon.startColor = new Color(0.2f, 0.6f, 0.9f, 0.95f);
        ribbon.endColor = new Color(0.9f, 0.3f, 0.5f, 0.6f);

        var titleObj = new GameObject("Title");
        var title = titleObj.AddComponent<TextRenderer>();
        title.text = "Sandrift";
        title.font = "bold";
        title.size = 52f;
        title.color = new Color(0.25f, 0.15f, 0.1f);
        var caption = titleObj.AddComponent<TextRenderer>();
        caption.text = "Demo scene: dune meshes at six depths, sprites, a trail, a ribbon, sand particles and fog.";
        caption.size = 22f;
        caption.wrapWidth = 520f;
        caption.color = new Color(0.3f, 0.2f, 0.15f);

        var motion = camObj.AddComponent<DemoMotion>();
        motion.cameraTransform = camObj.transform;
        motion.rider = rider.transform;
        motion.title = title;
        motion.caption = caption;
    }

    /// <summary>A camera and nothing else: the cost of an empty frame, for comparisons.</summary>
    public static void BuildEmpty()
    {
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camObj.transform.Position = new Vector3(0f, 7f, -26f);
    }

    /// <summary>A strip of hills from its ridge line down to well below it, lighter at the top.</summary>
    static void Ridge(string name, Material material, int layer, float z, float lift, Color top, Color bottom)
    {
        const int Columns = 320;
        float scale = 1f + z / 25f;
        float step = 1.5f * scale;
        var positions = new Vector3[Columns * 2];
        var colors = new Color[Columns * 2];
        var tris = new int[(Columns - 1) * 6];
        for (int i = 0; i < Columns; i++)
        {
            float x = (i - 40) * step;
            float y = lift + (Dune(x / scale, layer) + layer * 2f) * (layer == 0 ? 1f : scale * 0.35f);
            positions[i * 2] = new Vector3(x, y, z);
            positions[i * 2 + 1] = new Vector3(x, y - 30f * scale - 40f, z);
            colors[i * 2] = top;
            colors[i * 2 + 1] = bottom;
        }
        for (int i = 0, t = 0; i < Columns - 1; i++)
        {
            int a = i * 2;
            // Clockwise as the camera sees it: top left, top right, bottom left; then bottom left, top right, bottom right.
            tris[t++] = a; tris[t++] = a + 2; tris[t++] = a + 1;
            tris[t++] = a + 1; tris[t++] = a + 2; tris[t++] = a + 3;
        }
        var go = new GameObject(name);
        var filter = go.AddComponent<MeshFilter>();
        var mesh = new Mesh { name = name };
        mesh.SetVertices(positions, positions.Length);
        mesh.SetColors(colors, colors.Length);
        mesh.SetTriangles(tris, tris.Length);
        filter.sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    static Texture2D Disc(int size, Color inner, Color outer)
    {
        var t = new Texture2D(size, size) { name = "Sun" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                var c = Color.Lerp(inner, outer, d);
                c.a = Math.Clamp((1f - d) * 8f, 0f, 1f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    static Texture2D Board(int w, int h)
    {
        var t = new Texture2D(w, h) { name = "Board" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool inside = y > h * 0.3f && y < h * 0.7f && x > 2 && x < w - 3;
                bool stripe = ((x / 6) & 1) == 0;
                t.SetPixel(x, y, inside ? (stripe ? new Color(0.9f, 0.25f, 0.15f) : new Color(0.98f, 0.9f, 0.8f)) : Color.Clear);
            }
        // A head above the board so the sprite reads as a rider.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x - w * 0.5f, dy = y - h * 0.85f;
                if (dx * dx + dy * dy < 16f) t.SetPixel(x, y, new Color(0.2f, 0.2f, 0.3f));
            }
        t.Apply();
        return t;
    }
}
