namespace Sandrift.Engine;

/// <summary>
/// Improved gradient noise (the published 2002 permutation, fade and gradients), in two
/// dimensions and scaled to 0..1. Whole-number lattice points answer 0.5.
/// </summary>
public static class PerlinNoise
{
    static readonly byte[] permutation =
    {
        151,160,137,91,90,15,131,13,201,95,96,53,194,233,7,225,140,36,103,30,69,142,8,99,37,240,21,10,23,
        190,6,148,247,120,234,75,0,26,197,62,94,252,219,203,117,35,11,32,57,177,33,88,237,149,56,87,174,20,
        125,136,171,168,68,175,74,165,71,134,139,48,27,166,77,146,158,231,83,111,229,122,60,211,133,230,220,
        105,92,41,55,46,245,40,244,102,143,54,65,25,63,161,1,216,80,73,209,76,132,187,208,89,18,169,200,196,
        135,130,116,188,159,86,164,100,109,198,173,186,3,64,52,217,226,250,124,123,5,202,38,147,118,126,255,
        82,85,212,207,206,59,227,47,16,58,17,182,189,28,42,223,183,170,213,119,248,152,2,44,154,163,70,221,
        153,101,155,167,43,172,9,129,22,39,253,19,98,108,110,79,113,224,232,178,185,112,104,218,246,97,228,
        251,34,242,193,238,210,144,12,191,179,162,241,81,51,145,235,249,14,239,107,49,192,214,31,181,199,
        106,157,184,84,204,176,115,121,50,45,127,4,150,254,138,236,205,93,222,114,67,29,24,72,243,141,128,
        195,78,66,215,61,156,180,
    };

    static int P(int i) => permutation[i & 255];

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Grad(int hash, float x, float y)
    {
        // The 3D gradient set taken at z = 0.
        int h = hash & 15;
        float u = h < 8 ? x : y;
        float v = h < 4 ? y : h == 12 || h == 14 ? x : 0f;
        return ((h & 1) == 0 ? u : -u) + ((h & 2) == 0 ? v : -v);
    }

    /// <summary>Raw noise at (x, y), about −1..1.</summary>
    public static float Signed(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)fx & 255, yi = (int)fy & 255;
        x -= fx;
        y -= fy;
        float u = Fade(x), v = Fade(y);
        int a = P(xi) + yi, b = P(xi + 1) + yi;
        int aa = P(a), ab = P(a + 1), ba = P(b), bb = P(b + 1);
        // z = 0 lattice only: the second permutation step indexes with z = 0.
        float x1 = Mathx.LerpUnclamped(Grad(P(aa), x, y), Grad(P(ba), x - 1f, y), u);
        float x2 = Mathx.LerpUnclamped(Grad(P(ab), x, y - 1f), Grad(P(bb), x - 1f, y - 1f), u);
        return Mathx.LerpUnclamped(x1, x2, v);
    }

    /// <summary>Noise at (x, y) scaled to 0..1.</summary>
    public static float Sample(float x, float y) => Mathx.Clamp01((Signed(x, y) + 1f) * 0.5f);
}
