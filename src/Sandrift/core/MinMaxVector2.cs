using System.Numerics;
using System.Text.Json.Serialization;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>A box between two corners, per axis.</summary>
[Serializable]
public struct MinMaxVector2
{
    public Vector2 min;
    public Vector2 max;

    public MinMaxVector2(Vector2 min, Vector2 max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>The extent max − min per axis.</summary>
    [JsonIgnore] public readonly Vector2 range => max - min;

    /// <summary>Independent draws per axis, x first, both ends included.</summary>
    [JsonIgnore]
    public readonly Vector2 random
    {
        get
        {
            float x = Rng.Range(min.X, max.X);
            float y = Rng.Range(min.Y, max.Y);
            return new Vector2(x, y);
        }
    }

    /// <summary>The point at t, not clamped.</summary>
    public readonly Vector2 Lerp(float t) => min + range * t;

    /// <summary>True when value lies inside the box on both axes, edges included.</summary>
    public readonly bool InRange(Vector2 value) =>
        min.X <= value.X && value.X <= max.X && min.Y <= value.Y && value.Y <= max.Y;
}
