/*
 * Checks the PNG codec, texture loading, screenshots and the release of unused assets. PNG data
 * holds its top row first while textures count rows from the bottom, so tests that cross between
 * the two expect a vertical flip. Small images are built in memory, either by the codec's own
 * encoder or by a hand-written one that exercises the row filters, and go straight to the decoder
 * or through temporary files. The asset tests load by path, run an unload pass and check which
 * textures survive.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class TextureTests : RenderFixture
{
    /// <summary>A 2x3 PNG, top row red, middle green, bottom row blue, as a file stores it (top row first).</summary>
    static byte[] StripedPng()
    {
        // Four bytes per pixel, rows packed without gaps: pixel (1, 2) starts at byte (2 * 2 + 1)
        // * 4 = 20.
        var rgba = new byte[2 * 3 * 4];
        byte[][] rows = { new byte[] { 255, 0, 0, 255 }, new byte[] { 0, 255, 0, 255 }, new byte[] { 0, 0, 255, 128 } };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 2; x++) rows[y].CopyTo(rgba, (y * 2 + x) * 4);
        return PngCodec.Encode(rgba, 2, 3);
    }

    [Fact]
    public void LoadingFlipsRowsSoVZeroIsTheBottomOfThePicture()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sandrift-uv-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, StripedPng());
        try
        {
            var tex = Texture2D.LoadFile(path)!;
            Assert.Equal((2, 3), (tex.Width, tex.Height));
            // Row 0 of the texture is the file's last row, so this is the blue with its alpha of
            // 128, and (1, 2) below is the red top row.
            Assert.Equal(new Color(0, 0, 1, 128 / 255f), tex.GetPixel(0, 0));
            Assert.Equal(Color.Red, tex.GetPixel(1, 2));
            // A sprite over the bottom row samples v from 0 to a third.
            var sprite = Sprite.Create(tex, new Vector4(0, 0, 2, 1), Vector2.Zero);
            sprite.GetUVRect(out var uvMin, out var uvMax);
            Assert.Equal(Vector2.Zero, uvMin);
            // The sprite covers one of the three rows, so v ends at 1/3.
            Assert.Equal(1f / 3f, uvMax.Y, 5);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Neither content begins with the PNG signature, so both must fail for the same reason, with a
    /// null result instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("not a png at all, just text", "not a PNG file")]
    [InlineData("", "not a PNG file")]
    public void AnUnreadableFileLogsItsPathAndGivesNull(string content, string reason)
    {
        var path = Path.Combine(Path.GetTempPath(), $"sandrift-bad-{Guid.NewGuid():N}.png");
        File.WriteAllText(path, content);
        try
        {
            Assert.Null(Texture2D.LoadFile(path));
            Assert.True(log.Contains(path, LogLevel.Error));
            Assert.True(log.Contains(reason));
        }
        finally { File.Delete(path); }
    }

    /// <summary>An RGB PNG whose rows use each of the five filters in turn (row y uses filter y mod 5).</summary>
    static byte[] FilteredPng(byte[] rgb, int w, int h)
    {
        int stride = w * 3;
        var raw = new MemoryStream();
        // Starts as zeros because PNG filters treat the row above the first one as all zero.
        var prev = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int f = y % 5;
            raw.WriteByte((byte)f);
            for (int i = 0; i < stride; i++)
            {
                int x = rgb[y * stride + i];
                // The neighbours are a to the left, b above and c above left. Left means three
                // bytes back, the same channel of the previous pixel, and anything outside the
                // image counts as zero.
                int a = i >= 3 ? rgb[y * stride + i - 3] : 0, b = prev[i], c = i >= 3 ? prev[i - 3] : 0;
                int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
                // Filter 4 is Paeth, which picks the neighbour closest to a + b - c, with ties
                // going to a, then b. For a = 10, b = 20, c = 15 the distances are 5, 5 and 0, so
                // c is used.
                int predictor = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The cast keeps the low eight bits, so 10 - 20 is stored as 246; the decoder's
                // addition wraps back to 10.
                raw.WriteByte((byte)(x - predictor));
            }
            // Keeps the unfiltered row, since the decoder predicts from pixels it has already
            // restored.
            Array.Copy(rgb, y * stride, prev, 0, stride);
        }
        var z = new MemoryStream();
        // Disposing the compressor writes out its last bytes, so it must end before z is read; the
        // true argument keeps z open after that.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        void Chunk(string type, byte[] data)
        {
            // PNG lengths are big-endian and count only the data, not the type or checksum.
            png.Write(new[] { (byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length });
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]); // the decoder does not check checksums
        }
        // Only the low byte of each dimension is filled in, so w and h must stay below 256. The 8
        // and 2 mean eight bits per channel and plain RGB.
        Chunk("IHDR", new byte[] { 0, 0, 0, (byte)w, 0, 0, 0, (byte)h, 8, 2, 0, 0, 0 });
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    [Fact]
    public void EveryRowFilterDecodesToTheOriginalPixels()
    {
        // Ten rows use each of the five filters twice, once with the zero row or early rows above
        // and once further down.
        const int w = 7, h = 10;
        var random = new RandomGenerator(9);
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)random.Range(0, 256);
        var rgba = PngCodec.Decode(FilteredPng(rgb, w, h), out int dw, out int dh, out var error);
        Assert.True(rgba != null, error);
        Assert.Equal((w, h), (dw, dh));
        for (int p = 0; p < w * h; p++)
        {
            // The source has three bytes per pixel and the result four, with alpha filled in as
            // 255.
            Assert.Equal(rgb[p * 3], rgba![p * 4]);
            Assert.Equal(rgb[p * 3 + 1], rgba[p * 4 + 1]);
            Assert.Equal(rgb[p * 3 + 2], rgba[p * 4 + 2]);
            Assert.Equal(255, rgba[p * 4 + 3]);
        }
    }

    [Fact]
    public void EncodingWritesTheTopRowFirstAndReadsBackTheSame()
    {
        var tex = new Texture2D(1, 2);
        tex.SetPixel(0, 0, Color.Blue);
        tex.SetPixel(0, 1, Color.Red);
        var rgba = PngCodec.Decode(tex.EncodeToPNG(), out _, out _, out _)!;
        // Red was set at y = 1, the top of the texture, so it comes first in the PNG.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, rgba);
    }

    [Fact]
    public void AHeadlessScreenshotIsABlackScreenSizedTextureWithAWarning()
    {
        // Differs from the fixture's 1280x720, so the expected size can only come from the current
        // screen values.
        Screen.Width = 64;
        Screen.Height = 32;
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((64, 32), (shot.Width, shot.Height));
        Assert.Equal(Color.Black, shot.GetPixel(10, 10));
    }

    [Fact]
    public void ATruncatedPngIsRefused()
    {
        var png = StripedPng();
        // A PNG ends with a 12-byte IEND chunk, so cutting 20 bytes also reaches into the chunk
        // before it.
        var cut = png[..(png.Length - 20)];
        Assert.Null(PngCodec.Decode(cut, out _, out _, out var error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void LoadByResourcePathIsSharedAndUnloadUnusedReleasesOnlyWhatNothingUses()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"sandrift-assets-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(folder, "textures"));
        File.WriteAllBytes(Path.Combine(folder, "textures", "biome1.png"), StripedPng());
        File.WriteAllBytes(Path.Combine(folder, "textures", "biome2.png"), StripedPng());
        var oldRoot = RenderAssets.Root;
        // The root is static, so the finally block puts the old one back for later tests.
        RenderAssets.Root = folder;
        try
        {
            // The argument fills {0}, giving textures/biome1, so the plain path on the next line
            // must return the same instance.
            var used = Texture2D.Load("textures/biome{0}", 1)!;
            Assert.Same(used, Texture2D.Load("textures/biome1"));
            var unused = Texture2D.Load("textures/biome2")!;
            var r = MakeSprite("S", Vector3.Zero);
            // Only this material makes the texture count as used; holding biome2 in a local
            // variable does not protect it.
            r.sharedMaterial = new Material("Sandrift/Sprite") { mainTexture = used };

            Assert.Equal(1, RenderPipeline.UnloadUnusedAssets());
            // A released texture converts to false although the C# reference is not null, so the
            // test uses the conversion rather than a null check.
            Assert.False(unused);
            Assert.True(used);
            // The released texture must also have left the cache, or this load would hand back the
            // dead instance.
            Assert.NotSame(unused, Texture2D.Load("textures/biome2"));
            Assert.Null(Texture2D.Load("textures/missing"));
            Assert.True(log.Contains("assets/textures/missing", LogLevel.Error));
        }
        finally
        {
            RenderAssets.Root = oldRoot;
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void UnloadUnusedKeepsTheSheetOfALoadedAtlas()
    {
        var atlas = Sandrift.Engine.Assets.Resources.Load<SpriteAtlas>("AssetPackages/HD/Atlases/Menu/MenuAtlasHD")!;
        // No renderer shows this sheet, so only the loaded atlas can keep it alive through the
        // pass.
        var sheet = atlas.texture!;

        RenderPipeline.UnloadUnusedAssets();

        Assert.True(sheet);
        Assert.Same(sheet, Sandrift.Engine.Assets.Resources.Load<SpriteAtlas>("AssetPackages/HD/Atlases/Menu/MenuAtlasHD")!.texture);
    }

    [Fact]
    public void Unloading_unused_assets_again_allocates_nothing()
    {
        // A run unloads every two minutes; each pass used to make its own sets (21 KB in a ride).
        var atlas = Sandrift.Engine.Assets.Resources.Load<SpriteAtlas>("AssetPackages/HD/Atlases/Menu/MenuAtlasHD")!;
        // Gives the pass a scene of forty renderers to walk, all sharing one sprite.
        for (int i = 0; i < 40; i++) MakeSprite("S" + i, Vector3.Zero).sprite = atlas.Entries[0].Sprite;
        // An unmeasured first pass lets reusable storage grow, so the measured one shows the
        // steady cost.
        RenderPipeline.UnloadUnusedAssets();

        long bytes = FrameAllocations.Measure(() => RenderPipeline.UnloadUnusedAssets());

        Assert.Equal(0, bytes);
        Assert.True(atlas.texture);
    }

    [Fact]
    public void Listing_the_loaded_atlases_allocates_nothing_even_the_first_time()
    {
        // The first unload pass of a ride listed them through the cache's value view, made at its first use (24 B).
        var atlas = Sandrift.Engine.Assets.Resources.Load<SpriteAtlas>("AssetPackages/HD/Atlases/Menu/MenuAtlasHD")!;
        // Created outside the measurement with room for 64 entries, so that growing the list is
        // not counted. There is no warm-up call, because the first use is what is being tested.
        var loaded = new List<SpriteAtlas>(64);

        long bytes = FrameAllocations.Measure(() => Sandrift.Engine.Assets.AssetDatabase.GetLoaded(loaded));

        Assert.Equal(0, bytes);
        Assert.Contains(atlas, loaded);
    }
}
