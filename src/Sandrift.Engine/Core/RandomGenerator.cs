using System.Numerics;

namespace Sandrift.Engine;

/// <summary>
/// A small seedable generator (xorshift128). Real picks include both ends, integer picks exclude
/// the top, and reversed ranges pick between the two ends just the same.
/// </summary>
public sealed class RandomGenerator
{
    RandomState state;

    public RandomGenerator(int seed = 0) => InitState(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void InitState(int seed)
    {
        // Spread the seed over the four words with a multiplicative step so that nearby seeds differ everywhere.
        uint s = (uint)seed;
        state.s0 = s;
        state.s1 = s = s * 1812433253u + 1u;
        state.s2 = s = s * 1812433253u + 1u;
        state.s3 = s * 1812433253u + 1u;
        if ((state.s0 | state.s1 | state.s2 | state.s3) == 0) state.s3 = 1;
    }

    public RandomState State
    {
        get => state;
        set => state = value;
    }

    /// <summary>Next raw 32-bit value.</summary>
    public uint NextUInt()
    {
        uint t = state.s0 ^ (state.s0 << 11);
        state.s0 = state.s1;
        state.s1 = state.s2;
        state.s2 = state.s3;
        state.s3 = state.s3 ^ (state.s3 >> 19) ^ t ^ (t >> 8);
        return state.s3;
    }

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A real number between <paramref name="min"/> and <paramref name="max"/>, both included; reversed ends allowed.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max) (max excluded); when max &lt; min, in (max, min]; min when they are equal.</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (max > min) return min + (int)(NextUInt() % (uint)(max - min));
        return min - (int)(NextUInt() % (uint)(min - max));
    }

    /// <summary>A point inside (or on) the unit circle, uniformly spread.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Value * MathF.PI * 2f;
            float radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A point inside (or on) the unit sphere; draws x, then y, then z.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Range(-1f, 1f), y = Range(-1f, 1f), z = Range(-1f, 1f);
                var v = new Vector3(x, y, z);
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
