namespace Sandrift.Desktop.Backend;

/// <summary>Which mipmap level filtering samples, for drawing a texture from one level alone.</summary>
public static class MipLevels
{
    /// <summary>Levels a texture can be drawn from alone (a 4096-texel texture has 13).</summary>
    public const int Max = 14;

    /// <summary>
    /// The level that filtering between the nearest mipmaps samples at level of detail
    /// <paramref name="lod"/> on a texture of the given size: the full size up to half a step (and
    /// for a level that is not a number), then the level whose step is nearest, at most the last.
    /// </summary>
    public static int Nearest(float lod, int width, int height)
    {
        int last = 0;
        while (last + 1 < Max && ((width >> (last + 1)) > 0 || (height >> (last + 1)) > 0)) last++;
        if (!(lod > 0.5f)) return 0;
        return Math.Min(last, (int)MathF.Ceiling(MathF.Min(lod, Max) + 0.5f) - 1);
    }
}
