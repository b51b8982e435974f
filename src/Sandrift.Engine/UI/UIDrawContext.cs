using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.UI;

/// <summary>
/// What a widget draws through while the UI is emitted: UI-space rectangles become screen-pixel
/// <see cref="ScreenDraw"/> calls at the widget's draw depth, clipped to its panels and faded by a
/// soft clip. One instance is reused every frame.
/// </summary>
public sealed class UIDrawContext
{
    internal UIRoot root = null!;
    /// <summary>The widget's place in the UI's draw order (ScreenDraw depth).</summary>
    public int depth;
    /// <summary>Clip in pixels (x, y, width, height), or <see cref="ScreenDraw.NoClip"/>.</summary>
    public Vector4 clip = ScreenDraw.NoClip;
    /// <summary>Alpha the widget's own colour is multiplied by (panel alpha times soft-clip fade).</summary>
    public float alpha = 1f;
    /// <summary>Quads emitted this frame (for benchmarks and tests).</summary>
    public int quadCount;

    /// <summary>UI units per pixel of the root drawing.</summary>
    public float UnitsPerPixel => root.PixelSizeAdjustment;

    /// <summary>A UI-space rectangle (min x, min y, max x, max y) as pixels (x, y, width, height).</summary>
    public Vector4 ToPixels(Vector4 ui)
    {
        var a = root.UIToScreen(new Vector3(ui.X, ui.Y, 0f));
        var b = root.UIToScreen(new Vector3(ui.Z, ui.W, 0f));
        return new Vector4(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    Color Tint(Color c) => new(c.r, c.g, c.b, c.a * alpha);

    public void Quad(Texture2D? texture, Vector4 uiRect, Color color, Vector4? uv = null)
    {
        quadCount++;
        ScreenDraw.Quad(texture, ToPixels(uiRect), Tint(color), depth, uv, clip);
    }

    public void Sprite(Sprite sprite, Vector4 uiRect, Color color)
    {
        quadCount++;
        ScreenDraw.Sprite(sprite, ToPixels(uiRect), Tint(color), depth, clip);
    }

    /// <summary>A sprite turned <paramref name="degrees"/> counter-clockwise about the UI point <paramref name="pivotUI"/>.</summary>
    public void Sprite(Sprite sprite, Vector4 uiRect, Color color, float degrees, Vector3 pivotUI)
    {
        quadCount++;
        var p = root.UIToScreen(pivotUI);
        ScreenDraw.Sprite(sprite, ToPixels(uiRect), Tint(color), degrees, new Vector2(p.X, p.Y), depth, clip);
    }

    /// <summary>
    /// A UI sheet drawn at one texel a UI unit has this many pixels per unit; a denser texture set
    /// (the UD sheets, 200) packs more texels into each unit.
    /// </summary>
    public const float UnitSheetPixelsPerUnit = 100f;

    /// <summary>
    /// A sprite nine-sliced into a UI rectangle. The border is in the sprite's texels, so it is turned
    /// into UI units by the sheet's density first: a UD sheet's border covers the same share of the
    /// widget as the HD one's, instead of twice as much (which swallowed a thin bar's middle).
    /// </summary>
    public void Sliced(Sprite sprite, Vector4 border, Vector4 uiRect, Color color)
    {
        quadCount += 9;
        float unitsPerTexel = UnitSheetPixelsPerUnit / sprite.pixelsPerUnit;
        ScreenDraw.Sliced(sprite, border, ToPixels(uiRect), Tint(color), depth, clip, unitsPerTexel / UnitsPerPixel);
    }
}
