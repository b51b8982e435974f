using System.Numerics;
using System.Text.Json.Serialization;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>A fixed point <see cref="min"/>, or the box min .. min + range per axis when <see cref="useRange"/> is set.</summary>
[Serializable]
public struct MinRangeVector3
{
    public bool useRange;
    public Vector3 min;
    public Vector3 range;

    public MinRangeVector3(Vector3 min, Vector3 range) : this(true, min, range) { }

    public MinRangeVector3(bool useRange, Vector3 min, Vector3 range)
    {
        this.useRange = useRange;
        this.min = min;
        this.range = range;
    }

    /// <summary>min without a range, otherwise one draw per axis, x then y then z, both ends included.</summary>
    [JsonIgnore]
    public readonly Vector3 random
    {
        get
        {
            if (!useRange) return min;
            float x = Rng.Range(min.X, min.X + range.X);
            float y = Rng.Range(min.Y, min.Y + range.Y);
            float z = Rng.Range(min.Z, min.Z + range.Z);
            return new Vector3(x, y, z);
        }
    }

    /// <summary>The point at t (clamped to 0..1) from min to min + range, all axes together.</summary>
    public readonly Vector3 Lerp(float t) => min + range * Mathx.Clamp01(t);
}
