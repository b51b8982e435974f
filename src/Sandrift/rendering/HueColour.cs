namespace Sandrift.Rendering;

/// <summary>The fixed colours the editing tools mark things with.</summary>
public static class HueColour
{
    public enum EditorColor { Lime = 0, Green = 1, Aqua = 2, Blue = 3, Navy = 4, Purple = 5, Pink = 6, Red = 7, Orange = 8, Yellow = 9 }

    /// <summary>An 8-bit colour as the tools store it.</summary>
    public readonly record struct Rgba8(byte r, byte g, byte b, byte a);

    public static readonly Rgba8[] hueColourValues =
    {
        new Rgba8(166, 254, 0, 1),
        new Rgba8(0, 254, 111, 1),
        new Rgba8(0, 201, 254, 1),
        new Rgba8(0, 122, 254, 1),
        new Rgba8(60, 0, 254, 1),
        new Rgba8(143, 0, 254, 1),
        new Rgba8(232, 0, 254, 1),
        new Rgba8(254, 9, 0, 1),
        new Rgba8(254, 161, 0, 1),
        new Rgba8(254, 224, 0, 1),
    };

    /// <summary>The tool colour of <paramref name="color"/>; white for a value outside the table.</summary>
    public static Rgba8 HueColourValue(EditorColor color)
    {
        int i = (int)color;
        return i >= 0 && i < hueColourValues.Length ? hueColourValues[i] : new Rgba8(255, 255, 255, 255);
    }
}
