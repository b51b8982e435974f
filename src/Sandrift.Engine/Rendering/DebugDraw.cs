using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>Debug lines, crosses and boxes in world space, shown over the scene while <see cref="Show"/> is on.</summary>
public static class DebugDraw
{
    internal static readonly List<DebugLine> pending = new();

    /// <summary>Shows the debug overlay (the desktop toggles it with a key).</summary>
    public static bool Show;

    /// <summary>A segment kept for <paramref name="duration"/> seconds of game time (0: this frame only).</summary>
    public static void Line(Vector3 a, Vector3 b, Color color, float duration = 0f)
    {
        if (!Show) return;
        pending.Add(new DebugLine { a = a, b = b, color = color, until = Time.GameTime + duration });
    }

    /// <summary>A segment from a point along a direction.</summary>
    public static void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f) => Line(origin, origin + direction, color, duration);

    /// <summary>A cross of three short segments centred on a point.</summary>
    public static void Cross(Vector3 centre, float size, Color color, float duration = 0f)
    {
        float h = size * 0.5f;
        Line(centre - new Vector3(h, 0, 0), centre + new Vector3(h, 0, 0), color, duration);
        Line(centre - new Vector3(0, h, 0), centre + new Vector3(0, h, 0), color, duration);
        Line(centre - new Vector3(0, 0, h), centre + new Vector3(0, 0, h), color, duration);
    }

    /// <summary>The outline of a box (its front and back rectangles and the edges between).</summary>
    public static void Box(Bounds b, Color color, float duration = 0f)
    {
        var mn = b.Min; var mx = b.Max;
        for (int k = 0; k < 2; k++)
        {
            float z = k == 0 ? mn.Z : mx.Z;
            Line(new(mn.X, mn.Y, z), new(mx.X, mn.Y, z), color, duration);
            Line(new(mx.X, mn.Y, z), new(mx.X, mx.Y, z), color, duration);
            Line(new(mx.X, mx.Y, z), new(mn.X, mx.Y, z), color, duration);
            Line(new(mn.X, mx.Y, z), new(mn.X, mn.Y, z), color, duration);
        }
        Line(new(mn.X, mn.Y, mn.Z), new(mn.X, mn.Y, mx.Z), color, duration);
        Line(new(mx.X, mn.Y, mn.Z), new(mx.X, mn.Y, mx.Z), color, duration);
        Line(new(mx.X, mx.Y, mn.Z), new(mx.X, mx.Y, mx.Z), color, duration);
        Line(new(mn.X, mx.Y, mn.Z), new(mn.X, mx.Y, mx.Z), color, duration);
    }

    /// <summary>A circle in the xy plane.</summary>
    public static void Circle(Vector3 centre, float radius, Color color, float duration = 0f, int segments = 24)
    {
        var prev = centre + new Vector3(radius, 0, 0);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            var p = centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            Line(prev, p, color, duration);
            prev = p;
        }
    }

    /// <summary>Moves this frame's lines into the overlay and drops the expired ones.</summary>
    internal static void Flush(List<DebugLine> into, float now)
    {
        int keep = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var l = pending[i];
            into.Add(l);
            if (l.until > now) pending[keep++] = l;
        }
        pending.RemoveRange(keep, pending.Count - keep);
    }
}
