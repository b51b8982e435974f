using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

public static partial class Utilities
{
    /// <summary>A pan and zoom step of a two-finger gesture.</summary>
    public struct TranslateScale2D
    {
        public Vector2 translate;
        public float scale;
    }

    /// <summary>
    /// The pan and zoom between two finger pairs: A1, B1 the previous positions, A2, B2 the current
    /// ones. The pair's turn is taken out before the scale is measured; the scale is clamped.
    /// </summary>
    public static TranslateScale2D PinchTranslateScale(Vector2 A1, Vector2 B1, Vector2 A2, Vector2 B2, float scalemin, float scalemax)
    {
        Vector2 m1 = (A1 + B1) * 0.5f;
        Vector2 m2 = (A2 + B2) * 0.5f;
        float d2 = (B2 - A2).Length();
        Vector2 a1 = m2 + Mathx.Normalized(A1 - m1) * d2 * 0.5f;
        Vector2 b1 = m2 + Mathx.Normalized(B1 - m1) * d2 * 0.5f;
        float s = Mathx.Clamp((b1 - a1).Length() / (B1 - A1).Length(), scalemin, scalemax);
        Vector2 translate = scalemin < s && s < scalemax
            ? B1 - b1 / s
            : ((A1 - a1 / s) + (B1 - b1 / s)) * 0.5f;
        return new TranslateScale2D { translate = translate, scale = s };
    }
}
