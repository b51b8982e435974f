using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Immediate screen-space drawing for interfaces: rectangles of textures (or plain colour) in
/// pixels from the bottom left, each call for the current frame only. Quads and text share one
/// depth order in the overlay; a clip rectangle limits what a quad shows.
/// </summary>
public static class ScreenDraw
{
    internal static readonly List<ScreenQuad> pending = new(Overlay.ReservedQuads);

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

    /// <summary>As <see cref="Sprite(Rendering.Sprite, Vector4, Color, int, Vector4?)"/>, turned <paramref name="degrees"/> counter-clockwise about <paramref name="pivot"/> (pixels).</summary>
    public static void Sprite(Sprite sprite, Vector4 rect, Color color, float degrees, Vector2 pivot, int depth = 0, Vector4? clip = null)
    {
        int before = pending.Count;
        Sprite(sprite, rect, color, depth, clip);
        if (pending.Count == before) return;
        var q = pending[before];
        q.rotation = degrees;
        q.pivot = pivot;
        pending[before] = q;
    }

    /// <summary>
    /// Draws a sprite nine-sliced into a pixel rectangle: the corners keep their size (border in the
    /// sprite's texture pixels: left, bottom, right, top, times <paramref name="borderScale"/>), the
    /// edges stretch along one axis and the middle along both. A rectangle smaller than its borders
    /// shrinks them in proportion.
    /// </summary>
    public static void Sliced(Sprite sprite, Vector4 border, Vector4 rect, Color color, int depth = 0, Vector4? clip = null, float borderScale = 1f)
    {
        sprite.GetUVRect(out var uvMin, out var uvMax);
        var tex = sprite.texture;
        float tw = tex?.Width ?? 1, th = tex?.Height ?? 1;
        // Screen sizes of the borders, shrunk together when the rectangle cannot hold them.
        float l = border.X * borderScale, b = border.Y * borderScale, r = border.Z * borderScale, t = border.W * borderScale;
        float fx = l + r > rect.Z && l + r > 0 ? rect.Z / (l + r) : 1f;
        float fy = b + t > rect.W && b + t > 0 ? rect.W / (b + t) : 1f;
        l *= fx; r *= fx; b *= fy; t *= fy;
        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.X + rect.Z - r, rect.X + rect.Z };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + b, rect.Y + rect.W - t, rect.Y + rect.W };
        Span<float> us = stackalloc float[] { uvMin.X, uvMin.X + border.X / tw, uvMax.X - border.Z / tw, uvMax.X };
        Span<float> vs = stackalloc float[] { uvMin.Y, uvMin.Y + border.Y / th, uvMax.Y - border.W / th, uvMax.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0f || h <= 0f) continue;
                Quad(tex, new Vector4(xs[i], ys[j], w, h), color, depth, new Vector4(us[i], vs[j], us[i + 1], vs[j + 1]), clip);
            }
    }
}
