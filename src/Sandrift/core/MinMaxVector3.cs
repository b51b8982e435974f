using System.Numerics;
using System.Text.Json.Serialization;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>A box between two corners, per axis.</summary>
[Serializable]
public struct MinMaxVector3
{
    public Vector3 min;
    public Vector3 max;

    public MinMaxVector3(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>The extent max − min per axis.</summary>
    [JsonIgnore] public readonly Vector3 range => max - min;

    /// <summary>Independent draws per axis, x then y then z, both ends included.</summary>
    [JsonIgnore]
    public readonly Vector3 random
    {
        get
        {
            float x = Rng.Range(min.X, max.X);
            float y = Rng.Range(min.Y, max.Y);
            float z = Rng.Range(min.Z, max.Z);
            return new Vector3(x, y, z);
        }
    }

    /// <summary>One draw along the straight segment between the corners (all axes move together).</summary>
    [JsonIgnore] public readonly Vector3 uniformRandom => Vector3.Lerp(min, max, Mathx.Clamp01(Rng.Range(0f, 1f)));

    /// <summary>The point at t, not clamped.</summary>
    public readonly Vector3 Lerp(float t) => min + range * t;
}
