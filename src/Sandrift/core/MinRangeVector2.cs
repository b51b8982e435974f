using System.Numerics;
using System.Text.Json.Serialization;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>A fixed point <see cref="min"/>, or the box min .. min + range per axis when <see cref="useRange"/> is set.</summary>
[Serializable]
public struct MinRangeVector2
{
    public bool useRange;
    public Vector2 min;
    public Vector2 range;

    public MinRangeVector2(Vector2 min, Vector2 range) : this(true, min, range) { }

    public MinRangeVector2(bool useRange, Vector2 min, Vector2 range)
    {
        this.useRange = useRange;
        this.min = min;
        this.range = range;
    }

    /// <summary>min without a range, otherwise one draw per axis, x first, both ends included.</summary>
    [JsonIgnore]
    public readonly Vector2 random
    {
        get
        {
            if (!useRange) return min;
            float x = Rng.Range(min.X, min.X + range.X);
            float y = Rng.Range(min.Y, min.Y + range.Y);
            return new Vector2(x, y);
        }
    }

    /// <summary>Per axis, the point at t.X for x and t.Y for y, each clamped to 0..1.</summary>
    public readonly Vector2 lerp(Vector2 t) =>
        new(min.X + range.X * Mathx.Clamp01(t.X), min.Y + range.Y * Mathx.Clamp01(t.Y));
}
