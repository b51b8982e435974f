using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Core;

// Debug drawing. Nothing in the game's rules depends on it; it shows only while the engine's debug
// overlay is switched on. Screen rectangles use GUI pixels: origin top left, y down.
public static partial class Utilities
{
    static Texture2D? _quadTexture;
    static Color _quadColor;
    static Texture2D? _coloredLineTexture;
    static Color _coloredLineColor;

    /// <summary>An X of two world lines through <paramref name="centre"/>, reaching <paramref name="size"/> along each axis.</summary>
    public static void DrawCross(Vector3 centre, float size, Color colour)
    {
        Vector3 up = Vector3.UnitY * size;
        Vector3 right = Vector3.UnitX * size;
        DebugDraw.Line(centre - up - right, centre + up + right, colour);
        DebugDraw.Line(centre - up + right, centre + up - right, colour);
    }

    /// <summary>A box over a screen rectangle (x, y, width, height in GUI pixels).</summary>
    public static void DrawQuad(Vector4 rectangle, Color colour)
    {
        _quadTexture = CachedPixel(_quadTexture, ref _quadColor, colour);
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(rectangle.X, rectangle.Y);
        corners[1] = new Vector2(rectangle.X + rectangle.Z, rectangle.Y);
        corners[2] = new Vector2(rectangle.X + rectangle.Z, rectangle.Y + rectangle.W);
        corners[3] = new Vector2(rectangle.X, rectangle.Y + rectangle.W);
        DrawGuiOutline(corners, _quadTexture.GetPixel(0, 0));
    }

    /// <summary>A screen line one pixel thick.</summary>
    public static void DrawLine(Vector2 start, Vector2 end, Color colour) => DrawLine(start, end, colour, 1f);

    /// <summary>A screen line of the given thickness in pixels.</summary>
    public static void DrawLine(Vector2 start, Vector2 end, Color colour, float thickness)
    {
        _coloredLineTexture = CachedPixel(_coloredLineTexture, ref _coloredLineColor, colour);
        DrawLineStretched(start, end, _coloredLineTexture, thickness);
    }

    /// <summary>A screen line with the texture stretched along it.</summary>
    public static void DrawLineStretched(Vector2 start, Vector2 end, Texture2D texture, float thickness)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        GuiLineCorners(start, end, thickness, corners);
        DrawGuiOutline(corners, texture.GetPixel(0, 0));
    }

    /// <summary>A screen line one pixel thick with the texture tiled along it.</summary>
    public static void DrawLine(Vector2 start, Vector2 end, Texture2D texture) => DrawLine(start, end, texture, 1f);

    /// <summary>A screen line with the texture tiled along it in texture-sized cells.</summary>
    public static void DrawLine(Vector2 start, Vector2 end, Texture2D texture, float thickness)
    {
        // The overlay draws outlines only, so tiling and stretching look the same there.
        DrawLineStretched(start, end, texture, thickness);
    }

    /// <summary>A world line about <paramref name="width"/> wide, drawn as parallel lines facing the camera.</summary>
    public static void DrawGizmoLineWithWidth(Vector3 p1, Vector3 p2, float width)
    {
        int n = (int)MathF.Ceiling(width * 10f);
        if (n <= 1)
        {
            DebugDraw.Line(p1, p2, Color.White);
            return;
        }
        Camera? camera = Camera.main;
        if (camera == null)
        {
            Log.Warning("[Utilities] Camera.current is null");
            return;
        }
        Vector3 side = Vector3.Cross(Mathx.Normalized(p2 - p1), Mathx.Normalized(camera.transform.Position - p1));
        for (int i = 0; i < n; i++)
        {
            Vector3 offset = side * width * ((float)i / (n - 1) - 0.5f);
            DebugDraw.Line(p1 + offset, p2 + offset, Color.White);
        }
    }

    /// <summary>
    /// The corners of a GUI line rectangle: (start.x, start.y − floor(thickness / 2), length,
    /// thickness) turned about start by the line's angle. Thickness below 2 counts as 1.
    /// </summary>
    internal static void GuiLineCorners(Vector2 start, Vector2 end, float thickness, Span<Vector2> corners)
    {
        float dx = end.X - start.X;
        float dy = end.Y - start.Y;
        float angle = MathF.Atan(dy / dx) * Mathx.Rad2Deg;
        if (dx < 0f) angle += 180f;
        if (thickness < 2f) thickness = 1f;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        float top = start.Y - MathF.Floor(thickness / 2f);
        corners[0] = new Vector2(start.X, top);
        corners[1] = new Vector2(start.X + length, top);
        corners[2] = new Vector2(start.X + length, top + thickness);
        corners[3] = new Vector2(start.X, top + thickness);
        if (float.IsNaN(angle)) return;
        // y runs down, so a positive angle turns clockwise on screen.
        float c = MathF.Cos(angle * Mathx.Deg2Rad), s = MathF.Sin(angle * Mathx.Deg2Rad);
        for (int i = 0; i < 4; i++)
        {
            Vector2 d = corners[i] - start;
            corners[i] = start + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
    }

    // One texel per cached colour: rewritten and re-applied only when the colour changes.
    static Texture2D CachedPixel(Texture2D? texture, ref Color cached, Color colour)
    {
        if (texture == null)
        {
            texture = new Texture2D(1, 1) { wrapMode = WrapMode.Repeat, name = "Debug Pixel" };
            texture.SetPixel(0, 0, colour);
            texture.Apply();
            cached = colour;
        }
        else if (cached != colour)
        {
            texture.SetPixel(0, 0, colour);
            texture.Apply();
            cached = colour;
        }
        return texture;
    }

    // GUI pixels to a world outline just beyond the main camera's near plane.
    static void DrawGuiOutline(ReadOnlySpan<Vector2> corners, Color colour)
    {
        if (!DebugDraw.Show) return;
        Camera? camera = Camera.main;
        if (camera == null) return;
        float depth = camera.nearClipPlane + 0.01f;
        Span<Vector3> world = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
            world[i] = camera.ScreenToWorldPoint(new Vector3(corners[i].X, Screen.Height - corners[i].Y, depth));
        for (int i = 0; i < 4; i++) DebugDraw.Line(world[i], world[(i + 1) % 4], colour);
    }

    internal static Texture2D? QuadTexture => _quadTexture;
    internal static Texture2D? LineTexture => _coloredLineTexture;
}
