namespace Sandrift.Engine.Rendering;

/// <summary>Text measurement, supplied by the backend that owns the fonts.</summary>
public interface IFontMetrics
{
    /// <summary>Width in pixels of a run of text at a pixel size.</summary>
    float MeasureWidth(string font, ReadOnlySpan<char> text, float size);
    /// <summary>Distance between baselines at a pixel size.</summary>
    float LineHeight(string font, float size);
}
