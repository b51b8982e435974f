using System.Globalization;
using System.Numerics;
using System.Text;
using Sandrift.Engine.Assets;

namespace Sandrift.Engine.UI;

/// <summary>
/// Text in the UI. Set <see cref="text"/> (with markup when <see cref="supportEncoding"/>),
/// <see cref="font"/>, <see cref="fontSize"/> (UI units per em), <see cref="alignment"/> and
/// <see cref="overflowMethod"/>; the label lays itself out again only when one of those, its width
/// or its font's faces change. <see cref="printedSize"/> is the size the text takes. Colour runs
/// multiply the widget colour's alpha; <see cref="GetUrlAtPosition"/> answers the link under a point.
/// A glyph the atlas lacks draws nothing (logged once). Figures that change every frame go
/// through <see cref="SetNumber"/> or <see cref="SetText(ReadOnlySpan{char})"/>, which copy into a
/// reused buffer and make no string unless <see cref="text"/> is read.
/// </summary>
public class UILabel : UIWidget, ISerializedFieldsSync
{
    public UIFont? font;
    public int fontSize = 32;
    public UILabelAlignment alignment = UILabelAlignment.Left;
    public UILabelOverflow overflowMethod = UILabelOverflow.ResizeFreely;
    public bool supportEncoding = true;
    /// <summary>A copy of the text drawn under it in this colour (alpha scaled with the label's), so it reads on bright skies; clear draws none.</summary>
    public Color shadowColor = new(0f, 0f, 0f, 0f);
    /// <summary>Where the shadow copy sits from the text, UI units (y up).</summary>
    public Vector2 shadowOffset = new(3f, -3f);
    [SerializeField] string mText = "";

    [NonSerialized] public readonly LabelLayout layout = new();
    static readonly HashSet<(string, uint)> reportedMissing = new();
    string? laidText;
    // Text set from characters: the buffer holds it and mText is made from it when read.
    // Made with the label, with room for a score line or a trick name: a label first given
    // characters mid-ride (a pooled message, a HUD number) then allocates nothing.
    [NonSerialized] char[]? chars = new char[48];
    [NonSerialized] int charCount;
    [NonSerialized] bool charsPending;
    [NonSerialized] int textVersion, laidTextVersion = -1;
    UIFont? laidFont;
    int laidFontVersion = -1, laidSize, laidWidth, laidHeight, laidChange = -1;
    UILabelAlignment laidAlignment;
    UILabelOverflow laidOverflow;
    bool laidEncoding;

    public string text
    {
        get
        {
            FlushText();
            return mText;
        }
        set
        {
            value ??= "";
            if (charsPending)
            {
                bool same = value.AsSpan().SequenceEqual(TextSpan);
                charsPending = false;
                mText = value;
                if (same) { laidText = value; return; }
            }
            else if (value == mText) return;
            mText = value;
            textVersion++;
            MarkAsChanged();
        }
    }

    /// <summary>The text as the layout reads it, without making a string of it.</summary>
    public ReadOnlySpan<char> TextSpan => charsPending ? new ReadOnlySpan<char>(chars, 0, charCount) : mText.AsSpan();

    /// <summary>Sets the text from characters, copied into the label's own buffer; the same text changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan)) return;
        if (chars is null || chars.Length < value.Length) chars = new char[Math.Max(16, Math.Max(value.Length, (chars?.Length ?? 0) * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        charsPending = true;
        textVersion++;
        MarkAsChanged();
    }

    /// <summary>Sets the text from a builder's characters (see <see cref="SetText(ReadOnlySpan{char})"/>).</summary>
    public void SetText(StringBuilder value)
    {
        if (value.Length > 256)
        {
            text = value.ToString();
            return;
        }
        Span<char> buffer = stackalloc char[value.Length];
        value.CopyTo(0, buffer, value.Length);
        SetText(buffer);
    }

    /// <summary>
    /// Shows a whole number, e.g. <c>SetNumber(12345)</c> as "12,345" with the grouping of
    /// <paramref name="culture"/> ("n0" by default; the current culture when none is given), with
    /// an optional text before and after it; nothing is allocated.
    /// </summary>
    public void SetNumber(long value, IFormatProvider? culture = null, string format = "n0", ReadOnlySpan<char> prefix = default, ReadOnlySpan<char> suffix = default)
    {
        Span<char> buffer = stackalloc char[128];
        if (prefix.Length + suffix.Length > 64)
        {
            text = string.Concat(prefix, value.ToString(format, culture ?? CultureInfo.CurrentCulture), suffix);
            return;
        }
        prefix.CopyTo(buffer);
        int n = prefix.Length;
        if (!value.TryFormat(buffer.Slice(n, 64), out int written, format, culture ?? CultureInfo.CurrentCulture))
        {
            text = string.Concat(prefix, value.ToString(format, culture ?? CultureInfo.CurrentCulture), suffix);
            return;
        }
        n += written;
        suffix.CopyTo(buffer.Slice(n));
        n += suffix.Length;
        SetText(buffer.Slice(0, n));
    }

    /// <summary>Makes <see cref="mText"/> the shown text again (a copy or a save reads the field itself).</summary>
    void FlushText()
    {
        if (!charsPending) return;
        charsPending = false;
        bool laid = laidTextVersion == textVersion;
        mText = new string(chars!, 0, charCount);
        if (laid) laidText = mText;
    }

    void ISerializedFieldsSync.BeforeFieldsRead() => FlushText();

    /// <summary>The size the text takes, in UI units.</summary>
    public Vector2 printedSize
    {
        get
        {
            ProcessText();
            return new Vector2(layout.Width * fontSize, layout.Height * fontSize);
        }
    }

    /// <summary>Lays the text out now if anything it depends on changed.</summary>
    public void ProcessText()
    {
        var f = font?.Resolve();
        bool wraps = overflowMethod != UILabelOverflow.ResizeFreely;
        // MarkAsChanged() asks for a layout whatever else changed.
        if (laidChange == changeCount && laidTextVersion == textVersion && (charsPending || ReferenceEquals(laidText, mText)) && ReferenceEquals(laidFont, f) && laidFontVersion == UIFont.Version && laidSize == fontSize
            && laidAlignment == alignment && laidOverflow == overflowMethod && laidEncoding == supportEncoding
            && (!wraps || laidWidth == width) && (overflowMethod != UILabelOverflow.ClampContent || laidHeight == height)) return;
        laidText = charsPending ? null : mText;
        laidTextVersion = textVersion;
        laidFont = f;
        laidFontVersion = UIFont.Version;
        laidSize = fontSize;
        laidAlignment = alignment;
        laidOverflow = overflowMethod;
        laidEncoding = supportEncoding;
        laidChange = changeCount;
        // Glyphs outside colour markup take the widget's colour when drawn, so tinting a label
        // (a button's fade, a colour tween) never lays it out again.
        layout.ParseMarkup(TextSpan, LabelLayout.InheritColor, supportEncoding);
        if (f is null || fontSize <= 0)
        {
            layout.glyphs.Clear();
            layout.lineWidths.Clear();
            return;
        }
        float em = fontSize;
        int maxLines = 0;
        if (overflowMethod == UILabelOverflow.ClampContent)
        {
            var lh = f.faces.Count > 0 ? f.faces[0].lineHeight : 1.2f;
            maxLines = Math.Max(1, (int)MathF.Floor(height / (lh * em) + 1e-4f));
        }
        layout.Layout(f, wraps ? width / em : 0f, alignment, maxLines);
        var size = new Vector2(layout.Width * em, layout.Height * em);
        if (overflowMethod == UILabelOverflow.ResizeFreely) SetDimensionsQuiet((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
        else if (overflowMethod == UILabelOverflow.ResizeHeight) SetDimensionsQuiet(width, (int)MathF.Ceiling(size.Y));
        laidWidth = width;
        laidHeight = height;
    }

    void SetDimensionsQuiet(int w, int h)
    {
        width = Math.Max(2, w);
        height = Math.Max(2, h);
        if (autoResizeBoxCollider) ResizeCollider();
    }

    /// <summary>The pen origin of the block (top left of the first line) in UI space.</summary>
    Vector2 Origin(out float scale)
    {
        var r = WorldRect;
        scale = fontSize * transform.LossyScale.X;
        return new Vector2(r.X, r.W);
    }

    /// <summary>The link (the "[url=…]" target) under a UI-space point, or none. Only the text is returned; opening it is the caller's choice.</summary>
    public string? GetUrlAtPosition(Vector3 uiPoint)
    {
        ProcessText();
        if (layout.links.Count == 0) return null;
        var o = Origin(out float s);
        float asc = layout.ascent, desc = layout.lineHeight - layout.ascent;
        for (int i = 0; i < layout.glyphs.Count; i++)
        {
            var g = layout.glyphs[i];
            if (g.link < 0) continue;
            float x0 = o.X + g.x * s, x1 = x0 + g.advance * s;
            float baseline = o.Y + g.y * s;
            if (uiPoint.X >= x0 && uiPoint.X <= x1 && uiPoint.Y >= baseline - desc * s && uiPoint.Y <= baseline + asc * s)
                return layout.links[g.link];
        }
        return null;
    }

    /// <summary>The link under a screen point (for a click handler).</summary>
    public string? GetUrlAtScreenPoint(Vector2 pixels)
    {
        var root = UIRoot.Instance;
        return root is null ? null : GetUrlAtPosition(root.ScreenToUI(pixels));
    }

    internal protected override void OnFill(UIDrawContext ctx)
    {
        ProcessText();
        var f = laidFont;
        if (f is null) return;
        var o = Origin(out float s);
        if (shadowColor.a > 0f)
        {
            float k = transform.LossyScale.X;
            var shade = new Color(shadowColor.r, shadowColor.g, shadowColor.b, shadowColor.a * color.a);
            FillGlyphs(ctx, f, o + shadowOffset * k, s, shade);
        }
        FillGlyphs(ctx, f, o, s, null);
    }

    // A null tint draws each glyph in its own run colour; a tint draws every glyph in it (the shadow).
    void FillGlyphs(UIDrawContext ctx, UIFont f, Vector2 o, float s, Color? tint)
    {
        var glyphs = layout.glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if ((uint)g.face >= (uint)f.faces.Count) continue;
            var face = f.faces[g.face];
            if (!face.TryGetImage(g.glyphId, out var img))
            {
                if (tint is null && reportedMissing.Add((face.name, g.glyphId)))
                    Log.Warning($"[UILabel] {name}: face {face.name} has no picture of glyph {g.glyphId} (in \"{layout.plainText}\"); drawn as nothing");
                continue;
            }
            if (img.texture is null) continue;
            float px = o.X + g.x * s, py = o.Y + g.y * s;
            var rect = new Vector4(px + img.quad.X * s, py + img.quad.Y * s, px + img.quad.Z * s, py + img.quad.W * s);
            var c = g.color;
            var drawn = tint ?? (c.r < 0f ? color : new Color(c.r, c.g, c.b, c.a * color.a));
            ctx.Quad(img.texture, rect, drawn, img.uv);
        }
    }
}
