using System.Numerics;

namespace Sandrift.Engine.Physics;

/// <summary>A 2D affine map: x axis to (a, b), y axis to (c, d), origin to (tx, ty).</summary>
internal struct Affine2
{
    public float a, b, c, d, tx, ty;

    public static Affine2 Identity => new() { a = 1f, d = 1f };

    /// <summary>The xy part of an object's local-to-world matrix (row-vector convention).</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new() { a = m.M11, b = m.M12, c = m.M21, d = m.M22, tx = m.M41, ty = m.M42 };

    public readonly Vector2 Apply(Vector2 p) => new(a * p.X + c * p.Y + tx, b * p.X + d * p.Y + ty);

    /// <summary>True when the map mirrors (turns counter-clockwise outlines clockwise).</summary>
    public readonly bool Mirrors => a * d - b * c < 0f;

    /// <summary>The larger of the two axis lengths: how much a circle's radius grows.</summary>
    public readonly float MaxAxisScale => MathF.Max(MathF.Sqrt(a * a + b * b), MathF.Sqrt(c * c + d * d));

    /// <summary>This map seen from a frame placed at <paramref name="origin"/> turned by <paramref name="angle"/> radians.</summary>
    public readonly Affine2 RelativeTo(Vector2 origin, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float px = tx - origin.X, py = ty - origin.Y;
        return new Affine2
        {
            a = cos * a + sin * b, b = -sin * a + cos * b,
            c = cos * c + sin * d, d = -sin * c + cos * d,
            tx = cos * px + sin * py, ty = -sin * px + cos * py,
        };
    }

    public readonly bool NearlyEquals(in Affine2 o)
    {
        const float eps = 1e-6f;
        return MathF.Abs(a - o.a) <= eps && MathF.Abs(b - o.b) <= eps && MathF.Abs(c - o.c) <= eps
            && MathF.Abs(d - o.d) <= eps && MathF.Abs(tx - o.tx) <= eps * MathF.Max(1f, MathF.Abs(tx))
            && MathF.Abs(ty - o.ty) <= eps * MathF.Max(1f, MathF.Abs(ty));
    }
}
