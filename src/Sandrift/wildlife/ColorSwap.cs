using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>One code colour of a colour-coded mesh and the colour a palette paints it. Both are read as bytes ("#RRGGBBAA").</summary>
[Serializable]
public sealed class ColorSwap
{
    /// <summary>Designer label.</summary>
    public string description = "";
    /// <summary>The code colour in the mesh.</summary>
    public Color from = Color.White;
    /// <summary>The colour, alpha included, that replaces it.</summary>
    public Color to = Color.White;

    /// <summary>A channel as the byte the mesh files hold.</summary>
    public static int Byte(float channel) => (int)MathF.Round(Mathx.Clamp01(channel) * 255f);

    /// <summary>True when <paramref name="c"/> lies within ±<paramref name="wander"/> of <see cref="from"/> on red, green and blue (inclusive); alpha is not compared.</summary>
    public bool Matches(Color c, int wander) =>
        Near(Byte(c.r), Byte(from.r), wander) && Near(Byte(c.g), Byte(from.g), wander) && Near(Byte(c.b), Byte(from.b), wander);

    static bool Near(int value, int code, int wander) => value >= code - wander && value <= code + wander;
}
