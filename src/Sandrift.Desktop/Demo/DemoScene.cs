using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Desktop.Demo;

/// <summary>
/// The demo scene (assets/scenes/demo.json): dune ridges at several depths (the parallax shows as
/// the camera moves), a sun sprite and a rider sprite with a trail, a ribbon, a particle spray,
/// linear fog and text. This class keeps what the scene's components compute: the hill shape and
/// the painted textures.
/// </summary>
public static class DemoScene
{
    /// <summary>Height of dune ridge <paramref name="layer"/> at x.</summary>
    public static float Dune(float x, int layer)
    {
        float k = 1f + layer * 0.6f;
        return MathF.Sin(x * 0.045f / k) * 4f * k + MathF.Sin(x * 0.13f / k + layer) * 1.3f * k - layer * 2f;
    }

    /// <summary>Opens the demo scene (assets/scenes/demo.json); it takes effect at the end of the frame.</summary>
    public static void Build() => Sandrift.Engine.Assets.SceneManager.LoadScene("scenes/demo");

    /// <summary>A camera and nothing else: the cost of an empty frame, for comparisons.</summary>
    public static void BuildEmpty()
    {
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camObj.transform.Position = new Vector3(0f, 7f, -26f);
    }

    /// <summary>A round, soft-edged picture from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim.</summary>
    public static Texture2D Disc(int size, Color inner, Color outer)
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

    /// <summary>A striped board with a rider's head above it.</summary>
    public static Texture2D Board(int w, int h)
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
