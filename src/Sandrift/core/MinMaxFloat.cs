using System.Globalization;
using System.Text.Json.Serialization;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>A real interval from <see cref="min"/> to <see cref="max"/>; designer data, not checked for order.</summary>
[Serializable]
public struct MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>The width max − min.</summary>
    [JsonIgnore] public readonly float range => max - min;

    /// <summary>The middle of the interval.</summary>
    [JsonIgnore] public readonly float mid => min + (max - min) * 0.5f;

    /// <summary>A draw from the global source in [min, max], both ends included.</summary>
    [JsonIgnore] public readonly float random => Rng.Range(min, max);

    /// <summary>The point at t, with t clamped to 0..1.</summary>
    public readonly float Lerp(float t) => min + (max - min) * Mathx.Clamp01(t);

    /// <summary>The point at t, t free to run outside 0..1.</summary>
    public readonly float LerpUnclamped(float t) => min + (max - min) * t;

    /// <summary>Where <paramref name="value"/> lies in the interval, as 0..1.</summary>
    public readonly float Scale(float value)
    {
        // A zero-width interval would divide by zero; treat it as a step at its one point.
        if (max == min) return value < min ? 0f : 1f;
        return Mathx.Clamp01((value - min) / (max - min));
    }

    /// <summary>True when min ≤ value ≤ max.</summary>
    public readonly bool InRange(float value) => min <= value && value <= max;

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} - {1}", min, max);
}
