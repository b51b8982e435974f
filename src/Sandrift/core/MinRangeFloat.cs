using System.Globalization;
using System.Text.Json.Serialization;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>A fixed value <see cref="min"/>, or the interval min .. min + range when <see cref="useRange"/> is set.</summary>
[Serializable]
public struct MinRangeFloat
{
    public bool useRange;
    public float min;
    public float range;

    public MinRangeFloat(float min, float range) : this(true, min, range) { }

    public MinRangeFloat(bool useRange, float min, float range)
    {
        this.useRange = useRange;
        this.min = min;
        this.range = range;
    }

    /// <summary>min without a range, otherwise a draw in [min, min + range], both ends included.</summary>
    [JsonIgnore] public readonly float random => useRange ? Rng.Range(min, min + range) : min;

    /// <summary>The point at t (clamped to 0..1) from min to min + range.</summary>
    public readonly float Lerp(float t) => min + range * Mathx.Clamp01(t);

    /// <summary>Prints min and the range (not the upper end).</summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} - {1}", min, range);
}
