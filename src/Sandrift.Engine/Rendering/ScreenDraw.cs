using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Immediate screen-space drawing for interfaces: rectangles of textures (or plain colour) in
/// pixels from the bottom left, each call for the current frame only. Quads and text share one
/// depth order in the overlay; a clip rectangle limits what a quad shows.
/// </summary>
public static class ScreenDraw
{
    internal static readonly List<ScreenQuad> pending = new();

    /// <summary>No clipping.</summary>
    public static readonly Vector4 NoClip = new(0f, 0f, -1f, -1f);

    /// <summary>Draws a texture rectangle (the whole texture unless <paramref name="uv"/> is given).</summary>
    public static void Quad(Texture2D? texture, Vector4 rect, Color color, int depth = 0, Vector4? uv = null, Vector4? clip = null, BlendMode blend = BlendMode.Alpha)
    {
        if (rect.Z == 0f || rect.W == 0f || color.a <= 0f) return;
        pending.Add(new ScreenQuad
        {
            texture = texture,
            rect = rect,
            uv = uv ?? new Vector4(0f, 0f, 1f, 1f),
            color = color,
            depth = depth,
            clip = clip ?? NoClip,
            blend = blend,
        });
    }

    /// <summary>Draws a sprite's rectangle of its texture into a pixel rectangle.</summary>
    public static void Sprite(Sprite sprite, Vector4 rect, Color color, int depth = 0, Vector4? clip = null)
    {
        sprite.GetUVRect(out var a, out var b);
        Quad(sprite.texture, rect, color, depth, new Vector4(a.X, a.Y, b.X, b.Y), clip);
    }
}
