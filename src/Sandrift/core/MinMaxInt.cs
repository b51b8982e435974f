using System.Globalization;
using System.Text.Json.Serialization;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>An integer interval; draws exclude <see cref="max"/>.</summary>
[Serializable]
public struct MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>The width max − min, as a real.</summary>
    [JsonIgnore] public readonly float range => max - min;

    /// <summary>A draw from the global source from min up to but excluding max.</summary>
    [JsonIgnore] public readonly int random => Rng.Range(min, max);

    /// <summary>The point at t (clamped to 0..1), truncated toward zero.</summary>
    public readonly int Lerp(float t) => (int)(min + (max - min) * Mathx.Clamp01(t));

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} - {1}", min, max);
}
