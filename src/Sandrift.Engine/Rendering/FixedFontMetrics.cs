namespace Sandrift.Engine.Rendering;

/// <summary>Metrics without a font file: every character half the size wide. For headless runs and tests.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public float MeasureWidth(string font, ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
    public float LineHeight(string font, float size) => size * 1.2f;
}
