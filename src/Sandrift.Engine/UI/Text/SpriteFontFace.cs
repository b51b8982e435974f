using System.Globalization;
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.UI;

/// <summary>
/// A drawn face from an atlas: sprite "glyph_" + the code point in lowercase hex (four digits or
/// more, as the glyph sources are named: "glyph_004d" is M) per character, the rectangle's width its advance, the pivot's height its baseline, the cell height
/// one em. The glyph id is the code point and nothing is shaped: the Latin it draws needs none.
/// The atlas is a reference, so an HD↔UD swap changes the pictures, not the layout.
/// </summary>
public sealed class SpriteFontFace : UIFontFace
{
    public UIAtlas atlas;

    public SpriteFontFace(string faceName, UIAtlas glyphAtlas)
    {
        name = faceName;
        atlas = glyphAtlas;
        var sheet = atlas.Resolve();
        var probe = Entry('A') ?? (sheet is { Count: > 0 } ? sheet.Entries[0] : null);
        if (probe is not null)
        {
            descent = probe.pivot.Y;
            ascent = 1f - probe.pivot.Y;
            lineHeight = 1.1f;
        }
    }

    /// <summary>The sprite that draws <paramref name="codepoint"/> in a drawn face's atlas.</summary>
    // Sprite names are matched exactly: an uppercase "glyph_004D" would miss the atlas's M, and
    // every character with a hex letter in its code point would fall through to the next face.
    public static string GlyphSpriteName(int codepoint) => "glyph_" + codepoint.ToString("x4", CultureInfo.InvariantCulture);

    // The name is written into a stack buffer and looked up as characters: a label showing a new
    // number or a character this face lacks (tried before the next face) builds no string.
    AtlasSprite? Entry(int codepoint)
    {
        var sheet = atlas.Resolve();
        if (sheet is null) return null;
        Span<char> name = stackalloc char[16];
        "glyph_".AsSpan().CopyTo(name);
        if (!codepoint.TryFormat(name[6..], out int written, "x4", CultureInfo.InvariantCulture)) return null;
        return sheet.GetEntry(name[..(6 + written)]);
    }

    public override bool HasCharacter(int codepoint) => Entry(codepoint) is not null;

    public override void Shape(string text, int start, int length, bool rightToLeft, int faceIndex, List<ShapedGlyph> into) =>
        Shape(text.AsSpan(), start, length, rightToLeft, faceIndex, into);

    public override void Shape(ReadOnlySpan<char> text, int start, int length, bool rightToLeft, int faceIndex, List<ShapedGlyph> into)
    {
        int first = into.Count;
        for (int i = start; i < start + length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < start + length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); }
            if (rightToLeft && Mirrored(cp) is var m && m != cp && Entry(m) is not null) cp = m;
            var e = Entry(cp);
            float em = e is null ? 1f : Math.Max(1f, e.rect.W);
            into.Add(new ShapedGlyph { face = faceIndex, glyphId = (uint)cp, cluster = i, advance = e is null ? 0.5f : e.rect.Z / em });
            if (cp > 0xFFFF) i++;
        }
        if (rightToLeft) into.Reverse(first, into.Count - first);
    }

    public override bool TryGetImage(uint glyphId, out GlyphImage image)
    {
        image = default;
        var e = Entry((int)glyphId);
        if (e is null) return false;
        var sprite = e.Sprite;
        sprite.GetUVRect(out var a, out var b);
        float em = Math.Max(1f, e.rect.W);
        image.texture = sprite.texture;
        image.uv = new Vector4(a.X, a.Y, b.X, b.Y);
        image.quad = new Vector4(0f, -e.pivot.Y, e.rect.Z / em, 1f - e.pivot.Y);
        return true;
    }
}
