using Sandrift.Terrain;

namespace Sandrift.Core;

public static partial class Utilities
{
    const float Pi = 3.1415927f;
    const float HalfPi = 1.5707964f;

    /// <summary>
    /// The hill-shape curve that starts at b and changes by c over duration d, at time t. Times
    /// outside 0..d are not clamped: the circular shapes give NaN there and the others extrapolate.
    /// </summary>
    public static float EaseCurve(HillShape type, float b, float c, float t, float d)
    {
        float p = t / d;
        float f = t / (d * 0.5f);
        switch (type)
        {
            case HillShape.SineInOut: return -c / 2f * (MathF.Cos(Pi * t / d) - 1f) + b;
            case HillShape.SineIn: return c - c * MathF.Cos(p * HalfPi) + b;
            case HillShape.SineOut: return c * MathF.Sin(p * HalfPi) + b;
            case HillShape.CircInOut:
                return f < 1f ? -c / 2f * (MathF.Sqrt(1f - f * f) - 1f) + b : c / 2f * (MathF.Sqrt(1f - (f - 2f) * (f - 2f)) + 1f) + b;
            case HillShape.CircIn: return -c * (MathF.Sqrt(1f - p * p) - 1f) + b;
            case HillShape.CircOut: return c * MathF.Sqrt(1f - (p - 1f) * (p - 1f)) + b;
            case HillShape.ExpoInOut:
                if (t == 0f) return b;
                if (t == d) return b + c;
                return f < 1f ? c / 2f * MathF.Pow(2f, 10f * (f - 1f)) + b : c / 2f * (2f - MathF.Pow(2f, -10f * (f - 1f))) + b;
            case HillShape.ExpoIn: return t == 0f ? b : c * MathF.Pow(2f, 10f * (p - 1f)) + b;
            case HillShape.ExpoOut: return t == d ? b + c : c * (1f - MathF.Pow(2f, -10f * t / d)) + b;
            case HillShape.SineOutBack:
                return t < d / 2f ? c * MathF.Sin(2f * t / d * HalfPi) + b : c * MathF.Sin(2f * (d - t) / d * HalfPi) + b;
            case HillShape.Linear: return c * t / d + b;
            default: return b;
        }
    }
}
