using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Sandrift.ArtTool;

/// <summary>
/// One vector source file with the layout hints written on its root element:
/// data-frames / data-columns (a grid of equal cells, read from the top row, left to right),
/// data-pivot (x y in source units, y down as in the file), data-border (nine-slice l b r t in source units),
/// data-trim ("false" keeps the whole view box), data-bleed ("extrude" repeats the edge pixels into the padding).
/// </summary>
public sealed class SourceArt : IDisposable
{
    public string id = "";          // path under art-src without extension, '/' separated
    public string name = "";        // file name without extension: the sprite's name
    public float width, height;     // view box size in source units
    public int frames = 1, columns = 1;
    public int Rows => (frames + columns - 1) / columns;
    public float CellWidth => width / columns;
    public float CellHeight => height / Rows;
    public float pivotX, pivotY;    // source units, y down
    public bool hasPivot;
    public float[]? border;         // l, b, r, t in source units
    public bool trim = true;
    public bool extrude;
    public SKPicture picture = null!;
    SKSvg svg = null!;

    public static SourceArt Load(string artRoot, string file)
    {
        var rel = Path.GetRelativePath(artRoot, file).Replace('\\', '/');
        XElement root;
        try { root = XDocument.Load(file).Root ?? throw new InvalidDataException($"{rel}: no root element"); }
        catch (System.Xml.XmlException e) { throw new InvalidDataException($"{rel}: not well-formed SVG: {e.Message}"); }
        var art = new SourceArt { id = rel[..^4], name = Path.GetFileNameWithoutExtension(file) };
        var viewBox = Floats(rel, "viewBox", (string?)root.Attribute("viewBox"), 4);
        art.width = viewBox[2];
        art.height = viewBox[3];
        art.frames = Int(rel, "data-frames", (string?)root.Attribute("data-frames"), 1);
        art.columns = Int(rel, "data-columns", (string?)root.Attribute("data-columns"), art.frames);
        if (art.frames < 1 || art.columns < 1 || art.columns > art.frames)
            throw new InvalidDataException($"{rel}: data-frames {art.frames} and data-columns {art.columns} do not make a grid");
        var pivot = (string?)root.Attribute("data-pivot");
        if (pivot != null)
        {
            var p = Floats(rel, "data-pivot", pivot, 2);
            art.pivotX = p[0]; art.pivotY = p[1]; art.hasPivot = true;
        }
        else { art.pivotX = art.CellWidth / 2; art.pivotY = art.CellHeight / 2; }
        var border = (string?)root.Attribute("data-border");
        if (border != null) art.border = Floats(rel, "data-border", border, 4);
        art.trim = (string?)root.Attribute("data-trim") != "false" && art.frames == 1 && art.border == null;
        art.extrude = (string?)root.Attribute("data-bleed") == "extrude";
        art.svg = new SKSvg();
        art.picture = art.svg.Load(file) ?? throw new InvalidDataException($"{rel}: the SVG did not load");
        return art;
    }

    static float[] Floats(string file, string attr, string? text, int count)
    {
        if (text == null) throw new InvalidDataException($"{file}: {attr} is missing");
        var parts = text.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) throw new InvalidDataException($"{file}: {attr} needs {count} numbers, has \"{text}\"");
        var r = new float[count];
        for (int i = 0; i < count; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out r[i]))
                throw new InvalidDataException($"{file}: {attr}: \"{parts[i]}\" is not a number");
        return r;
    }

    static int Int(string file, string attr, string? text, int fallback)
    {
        if (text == null) return fallback;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new InvalidDataException($"{file}: {attr}: \"{text}\" is not a whole number");
        return v;
    }

    /// <summary>Draws the view box region (x, y, w, h in source units) into a new image at the given scale.</summary>
    public RgbaImage Render(float x, float y, float w, float h, float scale)
        => Render(x, y, Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)), scale);

    /// <summary>The same into an image of a given pixel size (another set's layout scaled up).</summary>
    public RgbaImage Render(float x, float y, int pw, int ph, float scale)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The picture's own origin is the view box's; Svg.Skia maps the view box onto the width/height attributes.
            var cull = picture.CullRect;
            float sx = cull.Width > 0 ? width / cull.Width : 1f, sy = cull.Height > 0 ? height / cull.Height : 1f;
            canvas.Scale(scale, scale);
            canvas.Translate(-x, -y);
            canvas.Scale(sx, sy);
            canvas.DrawPicture(picture);
        }
        return RgbaImage.FromPremultiplied(bitmap);
    }

    public void Dispose() => svg?.Dispose();
}
