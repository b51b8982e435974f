namespace Sandrift.Engine.Tweening;

/// <summary>
/// The random-shake curve: smooth value noise at a fixed rate under an envelope that rises
/// quickly from 0 and dies away to exactly 0 at the end, so a finished shake leaves no offset.
/// </summary>
internal static class TweenShake
{
    /// <summary>Noise knots per second.</summary>
    const float Frequency = 18f;

    /// <summary>Offset as a share of the amplitude (−1..1) at pass position p of a shake lasting duration seconds.</summary>
    public static float Shape(float p, float duration, uint seed)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float rise = MathF.Min(1f, p * 8f);
        float fall = (1f - p) * (1f - p);
        float x = p * MathF.Max(duration, 0.05f) * Frequency;
        int i = (int)x;
        float f = x - i;
        f = f * f * (3f - 2f * f);
        float a = Knot(seed, i), b = Knot(seed, i + 1);
        return rise * fall * (a + (b - a) * f);
    }

    // A hashed knot value in −1..1: the shake needs no stored table and replays exactly for a seed.
    static float Knot(uint seed, int index)
    {
        uint h = seed ^ (uint)index * 0x9E3779B9u;
        h ^= h >> 16; h *= 0x7FEB352Du;
        h ^= h >> 15; h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
    }
}
