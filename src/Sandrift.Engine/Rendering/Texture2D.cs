namespace Sandrift.Engine.Rendering;

/// <summary>
/// A 2D image as RGBA bytes with row 0 at the bottom, so that UV v = 0 samples the bottom of the
/// picture (files store the top row first: loading flips them). Loaded from PNG by resource path
/// (cached, so every caller of one path shares one texture) or made from generated pixels; the
/// backend uploads it again whenever <see cref="Version"/> moves.
/// </summary>
public class Texture2D : EngineObject
{
    byte[] pixels;

    public FilterMode filterMode = FilterMode.Bilinear;
    public WrapMode wrapMode = WrapMode.Clamp;
    /// <summary>
    /// Sample from a chain of smaller copies where the texture is drawn smaller than its pixels, so
    /// outlines drawn far smaller than the picture stay smooth instead of breaking into steps.
    /// </summary>
    public bool mipMaps;

    public int Width { get; protected set; }
    public int Height { get; protected set; }
    /// <summary>The path under assets/ it was loaded from, or empty for generated textures.</summary>
    public string ResourcePath => Assets.AssetDatabase.PathOf(this) ?? "";
    public int Version { get; private set; }

    /// <summary>A texture whose pixels live only on the GPU (render targets): no CPU copy beyond one texel.</summary>
    protected Texture2D(int width, int height, bool gpuOnly)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        pixels = new byte[4];
        name = "RenderTexture";
    }

    public Texture2D(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        pixels = new byte[Width * Height * 4];
        name = "Texture2D";
    }

    /// <summary>RGBA bytes, bottom row first.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>False for GPU-only textures (render targets), whose pixels cannot be read or written here.</summary>
    public bool IsReadable => pixels.Length == Width * Height * 4;

    public Color GetPixel(int x, int y)
    {
        if (!IsReadable) return Color.Black;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int o = (y * Width + x) * 4;
        return new Color(pixels[o] / 255f, pixels[o + 1] / 255f, pixels[o + 2] / 255f, pixels[o + 3] / 255f);
    }

    /// <summary>Sets one texel (x from the left, y from the bottom); call <see cref="Apply"/> to upload.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || !IsReadable) return;
        uint v = c.ToRgba32();
        int o = (y * Width + x) * 4;
        pixels[o] = (byte)v; pixels[o + 1] = (byte)(v >> 8); pixels[o + 2] = (byte)(v >> 16); pixels[o + 3] = (byte)(v >> 24);
    }

    /// <summary>Replaces every texel from RGBA bytes, bottom row first.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != pixels.Length)
        {
            Log.Error($"[Texture2D] {name}: SetPixels got {rgba.Length} bytes for {Width}x{Height}; ignored");
            return;
        }
        rgba.CopyTo(pixels);
    }

    /// <summary>Marks the pixels changed so the backend uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>Gives the texture a new size; its pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        pixels = new byte[Width * Height * 4];
        Version++;
    }

    /// <summary>The picture as a PNG file's bytes (top row first, as files store it).</summary>
    public byte[] EncodeToPNG()
    {
        if (!IsReadable)
        {
            Log.Error($"[Texture2D] {name}: a GPU-only texture cannot be encoded; capture it with a camera into the screen instead");
            return PngCodec.Encode(new byte[Width * Height * 4], Width, Height);
        }
        var top = new byte[pixels.Length];
        FlipRows(pixels, top, Width, Height);
        return PngCodec.Encode(top, Width, Height);
    }

    /// <summary>
    /// The texture at a resource path under assets/ ("textures/sand" or "textures/sand.png"), loaded
    /// once and shared through the asset database; null with a log line when it is missing or unreadable.
    /// </summary>
    public static Texture2D? Load(string resourcePath) => Assets.AssetDatabase.Load<Texture2D>(resourcePath);

    /// <summary>Loads by a path built from a format ("textures/biome{0}") and its arguments.</summary>
    public static Texture2D? Load(string format, params object[] args) =>
        Load(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>Reads a PNG file into a new texture (not cached); null with a log line on failure.</summary>
    public static Texture2D? LoadFile(string file)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Texture2D] Cannot read {file}: {e.Message}");
            return null;
        }
        var tex = FromPng(data, Path.GetFileNameWithoutExtension(file), out string error);
        if (tex == null) Log.Error($"[Texture2D] {file}: {error}");
        return tex;
    }

    /// <summary>Decodes PNG bytes into a new texture (not cached); null with <paramref name="error"/> set when they are not a PNG it can read.</summary>
    public static Texture2D? FromPng(byte[] data, string name, out string error)
    {
        var rgba = PngCodec.Decode(data, out int w, out int h, out error);
        if (rgba == null) return null;
        var tex = new Texture2D(w, h) { name = name };
        FlipRows(rgba, tex.pixels, w, h);
        tex.Apply();
        return tex;
    }

    /// <summary>Copies rows top-first into bottom-first order (also used for screenshots going the other way).</summary>
    public static void FlipRows(ReadOnlySpan<byte> source, Span<byte> target, int width, int height)
    {
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            source.Slice(y * stride, stride).CopyTo(target.Slice((height - 1 - y) * stride, stride));
    }

    /// <summary>Releases a texture: it leaves the asset cache and reads as none; the backend frees its copy.</summary>
    public static void Unload(Texture2D? texture)
    {
        if (texture is null) return;
        Assets.AssetDatabase.Unload(texture);
        texture.destroyed = true;
    }

    /// <summary>Textures loaded by path and still loaded, into the caller's list.</summary>
    public static void GetLoaded(List<Texture2D> into) => Assets.AssetDatabase.GetLoaded(into);

    /// <summary>The asset database's hook: reads the file, and marks the texture gone on unload.</summary>
    internal static void RegisterLoader() =>
        Assets.AssetDatabase.RegisterLoader<Texture2D>(LoadFile, t => t.destroyed = true, ".png");
}
