namespace Sandrift.Engine.Tweening;

/// <summary>
/// The easing curves, as pure functions of (start, end, position). The position is not clamped,
/// so callers that run past 1 get the curve's own continuation.
/// </summary>
public static class Easing
{
    /// <summary>Overshoot of the back curves.</summary>
    public const float BackOvershoot = 1f;

    /// <summary>Amplitude of the elastic curves, in value units.</summary>
    public const float ElasticAmplitude = 1f;

    /// <summary>Period of the elastic curves, as a share of the whole tween.</summary>
    public const float ElasticPeriod = 0.3f;

    const float HalfPi = MathF.PI * 0.5f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>The value of <paramref name="type"/> between start and end at position t (0..1).</summary>
    public static float Evaluate(EaseType type, float start, float end, float t)
    {
        float c = end - start;
        switch (type)
        {
            case EaseType.Linear: return start + c * t;

            case EaseType.QuadIn: return start + c * t * t;
            case EaseType.QuadOut: return start - c * t * (t - 2f);
            case EaseType.QuadInOut:
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * t * t;
                t -= 1f;
                return start - c * 0.5f * (t * (t - 2f) - 1f);

            case EaseType.CubicIn: return start + c * t * t * t;
            case EaseType.CubicOut: t -= 1f; return start + c * (t * t * t + 1f);
            case EaseType.CubicInOut:
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * t * t * t;
                t -= 2f;
                return start + c * 0.5f * (t * t * t + 2f);

            case EaseType.QuartIn: return start + c * t * t * t * t;
            case EaseType.QuartOut: t -= 1f; return start - c * (t * t * t * t - 1f);
            case EaseType.QuartInOut:
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * t * t * t * t;
                t -= 2f;
                return start - c * 0.5f * (t * t * t * t - 2f);

            case EaseType.QuintIn: return start + c * t * t * t * t * t;
            case EaseType.QuintOut: t -= 1f; return start + c * (t * t * t * t * t + 1f);
            case EaseType.QuintInOut:
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * t * t * t * t * t;
                t -= 2f;
                return start + c * 0.5f * (t * t * t * t * t + 2f);

            case EaseType.SineIn: return start + c - c * MathF.Cos(t * HalfPi);
            case EaseType.SineOut: return start + c * MathF.Sin(t * HalfPi);
            case EaseType.SineInOut: return start - c * 0.5f * (MathF.Cos(MathF.PI * t) - 1f);

            // The exponential curves never reach their far end on their own; pin the ends so a
            // finished tween lands exactly.
            case EaseType.ExpoIn: return t == 0f ? start : start + c * MathF.Pow(2f, 10f * (t - 1f));
            case EaseType.ExpoOut: return t == 1f ? end : start + c * (1f - MathF.Pow(2f, -10f * t));
            case EaseType.ExpoInOut:
                if (t == 0f) return start;
                if (t == 1f) return end;
                t *= 2f;
                if (t < 1f) return start + c * 0.5f * MathF.Pow(2f, 10f * (t - 1f));
                return start + c * 0.5f * (2f - MathF.Pow(2f, -10f * (t - 1f)));

            case EaseType.CircIn: return start - c * (MathF.Sqrt(1f - t * t) - 1f);
            case EaseType.CircOut: t -= 1f; return start + c * MathF.Sqrt(1f - t * t);
            case EaseType.CircInOut:
                t *= 2f;
                if (t < 1f) return start - c * 0.5f * (MathF.Sqrt(1f - t * t) - 1f);
                t -= 2f;
                return start + c * 0.5f * (MathF.Sqrt(1f - t * t) + 1f);

            case EaseType.BounceIn: return start + c - BounceOut(c, 1f - t);
            case EaseType.BounceOut: return start + BounceOut(c, t);
            case EaseType.BounceInOut:
                if (t < 0.5f) return start + (c - BounceOut(c, 1f - t * 2f)) * 0.5f;
                return start + BounceOut(c, t * 2f - 1f) * 0.5f + c * 0.5f;

            case EaseType.BackIn:
                {
                    const float s = BackOvershoot;
                    return start + c * t * t * ((s + 1f) * t - s);
                }
            case EaseType.BackOut:
                {
                    const float s = BackOvershoot;
                    t -= 1f;
                    return start + c * (t * t * ((s + 1f) * t + s) + 1f);
                }
            case EaseType.BackInOut:
                {
                    const float s = BackOvershoot * 1.525f;
                    t *= 2f;
                    if (t < 1f) return start + c * 0.5f * (t * t * ((s + 1f) * t - s));
                    t -= 2f;
                    return start + c * 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
                }

            case EaseType.ElasticIn:
                {
                    if (t == 0f || c == 0f) return start;
                    if (t == 1f) return end;
                    ElasticShape(c, out float a, out float phase);
                    t -= 1f;
                    return start - a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - phase) * TwoPi / ElasticPeriod);
                }
            case EaseType.ElasticOut:
                {
                    if (t == 0f || c == 0f) return start;
                    if (t == 1f) return end;
                    ElasticShape(c, out float a, out float phase);
                    return end + a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - phase) * TwoPi / ElasticPeriod);
                }
            case EaseType.ElasticInOut:
                {
                    if (t == 0f || c == 0f) return start;
                    if (t == 1f) return end;
                    ElasticShape(c, out float a, out float phase);
                    t = t * 2f - 1f;
                    float swing = a * MathF.Sin((t - phase) * TwoPi / ElasticPeriod);
                    if (t < 0f) return start - 0.5f * MathF.Pow(2f, 10f * t) * swing;
                    return end + 0.5f * MathF.Pow(2f, -10f * t) * swing;
                }

            case EaseType.Spring:
                {
                    float u = 1f - t;
                    float k = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(u, 2.2f) + t) * (1f + 1.2f * u);
                    return start + c * k;
                }
        }
        return start + c * t;
    }

    // Bounce as a change from 0: four parabolas of shrinking height.
    static float BounceOut(float c, float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return c * k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return c * (k * t * t + 0.75f); }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return c * (k * t * t + 0.9375f); }
        t -= 2.625f / 2.75f;
        return c * (k * t * t + 0.984375f);
    }

    // An amplitude smaller than the change would not reach the end, so the change is used instead;
    // otherwise the phase shifts so that the curve still starts at the start value.
    // A change of 0 makes the amplitude swing around a value that should stay put, so callers
    // leave early for it.
    static void ElasticShape(float c, out float amplitude, out float phase)
    {
        amplitude = ElasticAmplitude;
        if (amplitude < MathF.Abs(c))
        {
            amplitude = c;
            phase = ElasticPeriod / 4f;
        }
        else
        {
            phase = ElasticPeriod / TwoPi * MathF.Asin(c / amplitude);
        }
    }
}
