/*
 * Keeps pixels in one flat array and does all sprite and sheet work on those bytes.
 * SourceArt.Render brings Skia's output in through FromPremultiplied. SheetBuilder then crops,
 * dilates, blits and pads the images, and SavePng hands the bytes back to Skia for encoding. The
 * pixel at (x, y) starts at byte (y * width + x) * 4, and every method relies on that layout.
 * Extrude and BleedColour skip target pixels outside the image, but Crop, Blit and WriteGlow do no
 * clipping, so their callers must pass rectangles that fit.
 */
using SkiaSharp;

namespace Sandrift.ArtTool;

/// <summary>Straight (not premultiplied) RGBA bytes, top row first, as PNG files store them.</summary>
public sealed class RgbaImage
{
    public readonly int width, height;
    public readonly byte[] data;

    public RgbaImage(int width, int height)
    {
        this.width = width;
        this.height = height;
        // A new array is all zero, so an image starts as transparent black and Blit only has to
        // write the sprites.
        data = new byte[width * height * 4];
    }

    public static RgbaImage FromPremultiplied(SKBitmap bitmap)
    {
        var img = new RgbaImage(bitmap.Width, bitmap.Height);
        var src = bitmap.GetPixelSpan();
        // One index serves both buffers, so the bitmap must hold four bytes a pixel in RGBA order
        // without padding between rows, as the Rgba8888 bitmap from Render does.
        for (int i = 0; i < img.data.Length; i += 4)
        {
            int a = src[i + 3];
            img.data[i + 3] = (byte)a;
            // Nothing can be recovered at alpha 0, and the division below would fail; the colour
            // stays black until DilateColour fills it.
            if (a == 0) continue;
            // Adding a / 2 rounds to nearest: a stored 64 at alpha 128 gives (16320 + 64) / 128 =
            // 128. A channel above its alpha would pass 255 and wrap in the cast, hence the Min.
            for (int c = 0; c < 3; c++) img.data[i + c] = (byte)Math.Min(255, (src[i + c] * 255 + a / 2) / a);
        }
        return img;
    }

    public int Alpha(int x, int y) => data[(y * width + x) * 4 + 3];

    /// <summary>The smallest rectangle holding every pixel with some alpha; empty images give a 1x1 box.</summary>
    public (int x, int y, int w, int h) OpaqueBounds()
    {
        // The minimums start past the last pixel and the maximums before the first, so the first
        // visible pixel sets all four. A maxX still at -1 means that none was found.
        int minX = width, minY = height, maxX = -1, maxY = -1;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (Alpha(x, y) > 0)
                {
                    if (x < minX) minX = x;
                    if (x > maxX) maxX = x;
                    if (y < minY) minY = y;
                    if (y > maxY) maxY = y;
                }
        if (maxX < 0) return (0, 0, 1, 1);
        // The maximums are inclusive: columns 3 to 7 make a width of 5.
        return (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>True when a pixel of the outermost ring has some alpha.</summary>
    public bool TouchesEdge()
    {
        for (int x = 0; x < width; x++)
            if (Alpha(x, 0) > 0 || Alpha(x, height - 1) > 0) return true;
        for (int y = 0; y < height; y++)
            if (Alpha(0, y) > 0 || Alpha(width - 1, y) > 0) return true;
        return false;
    }

    public RgbaImage Crop(int x0, int y0, int w, int h)
    {
        // Rows are copied one by one because they lie a full image width apart in the source. A
        // region past the right edge would pick up the start of the next row.
        var r = new RgbaImage(w, h);
        for (int y = 0; y < h; y++)
            Array.Copy(data, ((y0 + y) * width + x0) * 4, r.data, y * w * 4, w * 4);
        return r;
    }

    /// <summary>Copies the whole image to (x, y) of this one.</summary>
    public void Blit(RgbaImage src, int x, int y)
    {
        // Bytes are replaced, not blended, so the colour hidden under transparent pixels travels
        // along with the sprite.
        for (int row = 0; row < src.height; row++)
            Array.Copy(src.data, row * src.width * 4, data, ((y + row) * width + x) * 4, src.width * 4);
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their visible neighbours (alpha stays 0), so that
    /// filtering at a silhouette's edge blends towards its own colour instead of black.
    /// </summary>
    public void DilateColour(int passes)
    {
        // Marks pixels whose colour may be spread: the visible ones at first, then those filled by
        // earlier passes.
        var known = new bool[width * height];
        for (int i = 0; i < known.Length; i++) known[i] = data[i * 4 + 3] > 0;
        var next = new List<(int index, byte r, byte g, byte b)>();
        for (int pass = 0; pass < passes; pass++)
        {
            // Finds are collected and written only after the scan, so a pass reads nothing but
            // earlier results and grows the colour by exactly one pixel. Writing at once would
            // smear it along the scan direction.
            next.Clear();
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            // As uint a negative coordinate becomes huge, so one comparison covers
                            // both sides.
                            if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) continue;
                            int j = ny * width + nx;
                            if (!known[j]) continue;
                            r += data[j * 4]; g += data[j * 4 + 1]; b += data[j * 4 + 2]; n++;
                        }
                    if (n > 0) next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            // Either all pixels are filled or the image had no visible pixel to start from;
            // further passes would change nothing.
            if (next.Count == 0) break;
            foreach (var (i, r, g, b) in next)
            {
                data[i * 4] = r; data[i * 4 + 1] = g; data[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }

    /// <summary>Repeats the edge pixels of the rectangle outwards by <paramref name="pad"/> (tiles, panels).</summary>
    public void Extrude(int x0, int y0, int w, int h, int pad)
    {
        for (int y = y0 - pad; y < y0 + h + pad; y++)
            for (int x = x0 - pad; x < x0 + w + pad; x++)
            {
                if ((uint)x >= (uint)width || (uint)y >= (uint)height) continue;
                if (x >= x0 && x < x0 + w && y >= y0 && y < y0 + h) continue;
                // Clamping finds the nearest pixel of the rectangle: with x0 = 10 and w = 4,
                // column 8 reads 10 and column 15 reads 13. Corners repeat the corner pixel. Clamp
                // throws if w or h is 0.
                int sx = Math.Clamp(x, x0, x0 + w - 1), sy = Math.Clamp(y, y0, y0 + h - 1);
                Array.Copy(data, (sy * width + sx) * 4, data, (y * width + x) * 4, 4);
            }
    }

    /// <summary>Colour of the rectangle's pixels copied into its transparent padding ring (alpha 0).</summary>
    public void BleedColour(int x0, int y0, int w, int h, int pad)
    {
        for (int y = y0 - pad; y < y0 + h + pad; y++)
            for (int x = x0 - pad; x < x0 + w + pad; x++)
            {
                if ((uint)x >= (uint)width || (uint)y >= (uint)height) continue;
                if (x >= x0 && x < x0 + w && y >= y0 && y < y0 + h) continue;
                int sx = Math.Clamp(x, x0, x0 + w - 1), sy = Math.Clamp(y, y0, y0 + h - 1);
                // Only three bytes are copied, unlike in Extrude, and the alpha is then cleared,
                // so the ring affects filtering without being visible.
                Array.Copy(data, (sy * width + sx) * 4, data, (y * width + x) * 4, 3);
                data[(y * width + x) * 4 + 3] = 0;
            }
    }

    /// <summary>A white mask whose alpha is this rectangle's alpha grown and softened by the radius (pixels).</summary>
    public void WriteGlow(RgbaImage target, int x0, int y0, int w, int h, int radius)
    {
        // The rectangle's alpha is copied out first, so neighbouring sprites on the sheet cannot
        // leak into the halo and the halo ends at the rectangle's border.
        var a = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) a[y * w + x] = data[((y0 + y) * width + x0 + x) * 4 + 3] / 255f;
        // Grow first so the halo reaches past the silhouette, then two box blurs approximate a soft falloff.
        a = Grow(a, w, h, Math.Max(1, radius / 2));
        // Each step reaches half the radius, so radius 6 spreads 3 + 3 + 3 = 9 pixels. That is the
        // 1.5 times glowRadius that Rasterise leaves as margin; change the two together.
        a = BoxBlur(a, w, h, Math.Max(1, radius / 2));
        a = BoxBlur(a, w, h, Math.Max(1, radius / 2));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = ((y0 + y) * target.width + x0 + x) * 4;
                target.data[o] = target.data[o + 1] = target.data[o + 2] = 255;
                target.data[o + 3] = (byte)Math.Clamp((int)(a[y * w + x] * 255f + 0.5f), 0, 255);
            }
    }

    /// <summary>
    /// Takes the largest alpha within a disc of radius r. With r = 1 the diagonals fall out (1 + 1
    /// &gt; 1), leaving the pixel and its four direct neighbours.
    /// </summary>
    static float[] Grow(float[] a, int w, int h, int r)
    {
        var o = new float[a.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float m = 0;
                for (int dy = -r; dy <= r; dy++)
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx < (uint)w && (uint)ny < (uint)h && dx * dx + dy * dy <= r * r) m = Math.Max(m, a[ny * w + nx]);
                    }
                o[y * w + x] = m;
            }
        return o;
    }

    /// <summary>
    /// Averages along rows into t, then along columns into o, which equals a square blur at far
    /// less cost. Dividing by the n samples inside the area keeps borders from fading; n is at
    /// least 1 because d = 0 always counts.
    /// </summary>
    static float[] BoxBlur(float[] a, int w, int h, int r)
    {
        var t = new float[a.Length];
        var o = new float[a.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float s = 0; int n = 0;
                for (int d = -r; d <= r; d++) { int nx = x + d; if ((uint)nx < (uint)w) { s += a[y * w + nx]; n++; } }
                t[y * w + x] = s / n;
            }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float s = 0; int n = 0;
                for (int d = -r; d <= r; d++) { int ny = y + d; if ((uint)ny < (uint)h) { s += t[ny * w + x]; n++; } }
                o[y * w + x] = s / n;
            }
        return o;
    }

    public void SavePng(string file)
    {
        // The path needs a folder part; an existing folder is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Unpremul tells Skia that the bytes are straight, which lets the colour under alpha 0
        // reach the file.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(data, 0, bitmap.GetPixels(), data.Length);
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        png.SaveTo(stream);
    }
}
