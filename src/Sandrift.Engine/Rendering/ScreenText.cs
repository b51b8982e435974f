using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Immediate screen text: a call draws for the current frame only. Positions are pixels from the
/// bottom left of the window; the anchor is the top of the text block.
/// </summary>
public static class ScreenText
{
    /// <summary>The font used when none is named: assets/fonts/ loads it as "default".</summary>
    public const string DefaultFont = "default";

    internal static readonly List<TextCommand> pending = new(Overlay.ReservedTexts);

    /// <summary>Metrics used for layout when no backend is attached.</summary>
    internal static readonly IFontMetrics fallbackMetrics = new FixedFontMetrics();

    public static IFontMetrics Metrics => RenderPipeline.Backend?.Fonts ?? fallbackMetrics;

    /// <summary>Lays out and queues text for this frame; returns the number of lines.</summary>
    public static int Draw(string text, Vector2 anchor, float size, Color color,
        TextAlignment alignment = TextAlignment.Left, float wrapWidth = 0f, string font = DefaultFont, int depth = 0) =>
        TextLayout.Layout(pending, Metrics, text, font, size, anchor, alignment, wrapWidth, color, depth);

    /// <summary>Width in pixels of one line of text.</summary>
    public static float Measure(string text, float size, string font = DefaultFont) => Metrics.MeasureWidth(font, text, size);
}
