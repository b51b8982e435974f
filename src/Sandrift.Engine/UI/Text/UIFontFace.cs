namespace Sandrift.Engine.UI;

/// <summary>
/// One face of a font: it says which characters it has, turns a run of text into glyphs (shaped
/// or not) and tells where each glyph's picture lies in its atlas. Measures are in em units.
/// </summary>
public abstract class UIFontFace
{
    public string name = "";
    /// <summary>Above and below the baseline (both positive), and the distance between baselines.</summary>
    public float ascent = 0.8f, descent = 0.2f, lineHeight = 1.2f;

    public abstract bool HasCharacter(int codepoint);

    /// <summary>Appends the glyphs of text[start..start+length] (clusters index into the whole text), in visual order for right-to-left runs.</summary>
    public abstract void Shape(string text, int start, int length, bool rightToLeft, int faceIndex, List<ShapedGlyph> into);

    /// <summary>
    /// The same from characters in a buffer (a label's reused text). Faces that can read the
    /// buffer itself override this; the fallback makes a string of it.
    /// </summary>
    public virtual void Shape(ReadOnlySpan<char> text, int start, int length, bool rightToLeft, int faceIndex, List<ShapedGlyph> into) =>
        Shape(text.ToString(), start, length, rightToLeft, faceIndex, into);

    /// <summary>The picture of a glyph; false when the atlas lacks it (it then draws nothing).</summary>
    public abstract bool TryGetImage(uint glyphId, out GlyphImage image);

    /// <summary>
    /// The character drawn for <paramref name="codepoint"/> in right-to-left text: a bracket or
    /// another paired sign turns into its mirror image ("(" shows as ")"), anything else is itself.
    /// Shaped faces get this from their shaper; a face that draws characters as they are uses it.
    /// </summary>
    public static int Mirrored(int codepoint) => codepoint switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB',
        '\u2039' => '\u203A', '\u203A' => '\u2039',
        '\u2264' => '\u2265', '\u2265' => '\u2264',
        _ => codepoint,
    };
}
