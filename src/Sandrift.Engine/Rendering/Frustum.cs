using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>The six planes of a view-projection matrix (OpenGL clip space), for culling boxes.</summary>
public struct Frustum
{
    Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        // Row-vector convention: clip = v * M, so each clip coordinate is v dotted with a column.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { p0 = cw + cx, p1 = cw - cx, p2 = cw + cy, p3 = cw - cy, p4 = cw + cz, p5 = cw - cz };
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    static bool Inside(Vector4 p, in Bounds b)
    {
        var c = b.center; var e = b.extents;
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0f;
    }
}
