using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// Text in the UI. Set <see cref="text"/> (with markup when <see cref="supportEncoding"/>),
/// <see cref="font"/>, <see cref="fontSize"/> (UI units per em), <see cref="alignment"/> and
/// <see cref="overflowMethod"/>; the label lays itself out again only when one of those, its width
/// or its font's faces change. <see cref="printedSize"/> is the size the text takes. Colour runs
/// multiply the widget colour's alpha; <see cref="GetUrlAtPosition"/> answers the link under a point.
/// A glyph the atlas lacks draws nothing (logged once).
/// </summary>
public class UILabel : UIWidget
{
    public UIFont? font;
    public int fontSize = 32;
    public UILabelAlignment alignment = UILabelAlignment.Left;
    public UILabelOverflow overflowMethod = UILabelOverflow.ResizeFreely;
    public bool supportEncoding = true;
    [SerializeField] string mText = "";

    [NonSerialized] public readonly LabelLayout layout = new();
    static readonly HashSet<(string, uint)> reportedMissing = new();
    string? laidText;
    UIFont? laidFont;
    int laidFontVersion = -1, laidSize, laidWidth, laidHeight, laidChange = -1;
    UILabelAlignment laidAlignment;
    UILabelOverflow laidOverflow;
    bool laidEncoding;

    public string text
    {
        get => mText;
        set
        {
            value ??= "";
            if (value == mText) return;
            mText = value;
            MarkAsChanged();
        }
    }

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
        if (laidChange == changeCount && ReferenceEquals(laidText, mText) && ReferenceEquals(laidFont, f) && laidFontVersion == UIFont.Version && laidSize == fontSize
            && laidAlignment == alignment && laidOverflow == overflowMethod && laidEncoding == supportEncoding
            && (!wraps || laidWidth == width) && (overflowMethod != UILabelOverflow.ClampContent || laidHeight == height)) return;
        laidText = mText;
        laidFont = f;
        laidFontVersion = UIFont.Version;
        laidSize = fontSize;
        laidAlignment = alignment;
        laidOverflow = overflowMethod;
        laidEncoding = supportEncoding;
        laidChange = changeCount;
        // Glyphs outside colour markup take the widget's colour when drawn, so tinting a label
        // (a button's fade, a colour tween) never lays it out again.
        layout.ParseMarkup(mText, LabelLayout.InheritColor, supportEncoding);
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
        var glyphs = layout.glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if ((uint)g.face >= (uint)f.faces.Count) continue;
            var face = f.faces[g.face];
            if (!face.TryGetImage(g.glyphId, out var img))
            {
                if (reportedMissing.Add((face.name, g.glyphId)))
                    Log.Warning($"[UILabel] {name}: face {face.name} has no picture of glyph {g.glyphId} (in \"{layout.plainText}\"); drawn as nothing");
                continue;
            }
            if (img.texture is null) continue;
            float px = o.X + g.x * s, py = o.Y + g.y * s;
            var rect = new Vector4(px + img.quad.X * s, py + img.quad.Y * s, px + img.quad.Z * s, py + img.quad.W * s);
            var c = g.color;
            ctx.Quad(img.texture, rect, c.r < 0f ? color : new Color(c.r, c.g, c.b, c.a * color.a), img.uv);
        }
    }
}
