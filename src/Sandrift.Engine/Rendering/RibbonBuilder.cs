using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Builds a camera-facing ribbon through a polyline: two vertices a point, offset across the line
/// in the plane facing the camera, wound clockwise as the camera sees them. Shared by the line and
/// trail renderers.
/// </summary>
public static class RibbonBuilder
{
    /// <summary>
    /// Appends the ribbon to <paramref name="g"/>. <paramref name="t"/> gives each point's place along
    /// the line (0..1), used for the width and colour interpolation. Returns the number of indices added.
    /// </summary>
    public static int Build(GeometryBuffer g, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> t,
        float startWidth, float endWidth, Color startColor, Color endColor,
        Vector3 cameraPosition, Vector3 cameraForward, bool orthographic, LineTextureMode mode,
        Curves.Curve? widthCurve = null, float widthScale = 1f, Curves.Gradient? colorGradient = null)
    {
        int n = points.Length;
        if (n < 2) return 0;
        int v0 = g.Reserve(n * 2, (n - 1) * 6);
        int i0 = g.indexCount;
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            Vector3 tangent = i == 0 ? points[1] - points[0]
                : i == n - 1 ? points[n - 1] - points[n - 2]
                : points[i + 1] - points[i - 1];
            var view = orthographic ? cameraForward : p - cameraPosition;
            var side = Vector3.Cross(view, tangent);
            float len = side.Length();
            side = len > 1e-9f ? side / len : Vector3.UnitY;
            // A width curve (scaled by the multiplier) and a gradient replace the two-end values when set.
            float width = widthCurve is { Length: > 0 } ? widthCurve.Evaluate(t[i]) * widthScale : startWidth + (endWidth - startWidth) * t[i];
            var color = colorGradient is { colorKeys.Length: > 0 } ? colorGradient.Evaluate(t[i]) : Color.LerpUnclamped(startColor, endColor, t[i]);
            if (i > 0) along += Vector3.Distance(points[i], points[i - 1]);
            float u = mode == LineTextureMode.Stretch ? t[i] : (width > 1e-6f ? along / width : 0f);
            g.AddVertex(p + side * (width * 0.5f), color, new Vector2(u, 1f));
            g.AddVertex(p - side * (width * 0.5f), color, new Vector2(u, 0f));
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = v0 + i * 2;
            // Upper edge a, a+2 and lower edge a+1, a+3: clockwise on screen for a line running right.
            g.AddTriangle(a, a + 2, a + 1);
            g.AddTriangle(a + 1, a + 2, a + 3);
        }
        return g.indexCount - i0;
    }

    /// <summary>Fills <paramref name="t"/> with each point's share of the total length (index share when the length is 0).</summary>
    public static void ParametriseByLength(ReadOnlySpan<Vector3> points, Span<float> t)
    {
        int n = points.Length;
        if (n == 0) return;
        float total = 0f;
        t[0] = 0f;
        for (int i = 1; i < n; i++) { total += Vector3.Distance(points[i], points[i - 1]); t[i] = total; }
        for (int i = 0; i < n; i++) t[i] = total > 1e-9f ? t[i] / total : (n > 1 ? i / (float)(n - 1) : 0f);
    }
}
