/*
 * Loads a small sprite atlas from a temporary folder and checks its rectangles, UVs, grid frames
 * and error lines. The constructor writes the PNG and points the static AssetDatabase.Root at the
 * folder; Load then writes the JSON beside it, clears the database and loads the atlas through
 * Resources. Rectangles in the JSON count rows from the top of the image, while sprites and UVs
 * count from the bottom, and most expected numbers follow from that turn. Dispose undoes the
 * shared state and deletes the folder.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Atlas;

public sealed class SpriteAtlasTests : IDisposable
{
    // An 8x4 texture whose top-left 2x2 block is red and whose bottom-right pixel is blue, so a
    // flipped row order or a misplaced rectangle shows in the pixels as well as in the numbers.
    const int W = 8, H = 4;
    /// <summary>
    /// The unique name keeps test instances from sharing files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), $"sandrift-atlas-{Guid.NewGuid():N}");
    readonly LogCapture log = Log.Capture();

    public SpriteAtlasTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Atlases", "Test"));
        var rgba = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Row 0 is the top row here. Pixels are four bytes in the order red, green, blue,
                // alpha, so the offset is four times the pixel index.
                int o = (y * W + x) * 4;
                rgba[o + 3] = 255;
                if (x < 2 && y < 2) rgba[o] = 255;
                if (x == W - 1 && y == H - 1) rgba[o + 2] = 255;
            }
        File.WriteAllBytes(Path.Combine(folder, "Atlases", "Test", "TestAtlasHD.png"), PngCodec.Encode(rgba, W, H));
        AssetDatabase.Root = folder;
    }

    public void Dispose()
    {
        // The log capture and the database root are shared beyond this instance, so both are
        // released before the folder goes.
        log.Dispose();
        AssetDatabase.Root = null;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The extra text goes in right after "height", so it must end with its own comma.
    /// </summary>
    SpriteAtlas? Load(string sprites, string extra = "")
    {
        File.WriteAllText(Path.Combine(folder, "Atlases", "Test", "TestAtlasHD.json"),
            "{ // comments allowed\n \"name\": \"Test\", \"set\": \"HD\", \"texture\": \"TestAtlasHD.png\", \"width\": 8, \"height\": 4," + extra +
            " \"sprites\": [" + sprites + "] }");
        // Without this a second Load in the same test could be answered from the cache instead of
        // the file just written.
        AssetDatabase.Clear();
        return Resources.Load<SpriteAtlas>("Atlases/Test/TestAtlasHD");
    }

    const string Red = "{ \"name\": \"red\", \"rect\": [0, 0, 2, 2], \"pivot\": [0.5, 0], \"pixelsPerUnit\": 50, \"border\": [1, 0, 1, 0] }";
    /// <summary>
    /// Four frames in a 2 by 2 grid over the right half of the texture, so a cell is 2 by 2 pixels,
    /// or 0.25 by 0.5 in UV.
    /// </summary>
    const string Frames = "{ \"name\": \"spin\", \"rect\": [4, 0, 4, 4], \"columns\": 2, \"rows\": 2, \"frames\": 4 }";

    [Fact]
    public void SpriteRectangleTurnsToBottomLeftPixelsAndUVs()
    {
        var atlas = Load(Red)!;
        var e = atlas.GetEntry("red")!;
        var s = atlas.GetSprite("red")!;

        // Rows 0..1 from the top of a 4-row image are rows 2..3 from the bottom.
        Assert.Equal(new Vector4(0, 2, 2, 2), s.rect);
        s.GetUVRect(out var uvMin, out var uvMax);
        Assert.Equal(new Vector2(0, 0.5f), uvMin);
        Assert.Equal(new Vector2(0.25f, 1f), uvMax);
        // PixelToUV takes pixels from the top left, so pixel (0, 0) lands on the left edge and the
        // upper UV edge.
        Assert.Equal(SpriteAtlas.PixelToUV(0, 0, W, H), new Vector2(uvMin.X, uvMax.Y));
        // Samples the lower left and then the upper right pixel of the rectangle, (0, 2) and (1,
        // 3); both are red only if the rows were turned correctly.
        Assert.Equal(1f, s.texture!.GetPixel((int)s.rect.X, (int)s.rect.Y).r);
        Assert.Equal(1f, s.texture.GetPixel((int)(s.rect.X + s.rect.Z - 1), (int)(s.rect.Y + s.rect.W - 1)).r);
        // The pivot is a fraction in the file and pixels in the sprite: 0.5 of a width of 2 is 1.
        Assert.Equal(new Vector2(1, 0), s.pivot);
        Assert.Equal(50f, s.pixelsPerUnit);
        Assert.Equal(new Vector4(1, 0, 1, 0), e.border);
        Assert.True(e.IsSliced);
        Assert.Equal(new Vector2(0, 0.5f), e.lowerLeftUV);
        Assert.Equal(new Vector2(0.25f, 0.5f), e.uvDimensions);
    }

    [Fact]
    public void TextureIsSharedWithLoadsByResourcePathAndReleasedWithTheAtlas()
    {
        var atlas = Load(Red)!;
        var texture = atlas.texture!;
        // The PNG and the JSON share this path without extension, and the requested type decides
        // which is loaded.
        Assert.Same(texture, Resources.Load<Texture2D>("Atlases/Test/TestAtlasHD"));

        Resources.UnloadAsset(atlas);
        // The references are still not null; an engine object converts to false once it has been
        // destroyed.
        Assert.False(atlas);
        Assert.False(texture);
        Assert.NotSame(atlas, Resources.Load<SpriteAtlas>("Atlases/Test/TestAtlasHD"));
    }

    [Theory]
    [InlineData(0, 0.5f, 0.5f)]   // top-left cell
    [InlineData(1, 0.75f, 0.5f)]  // top-right
    [InlineData(2, 0.5f, 0f)]     // bottom-left: the grid's lower-left UV
    [InlineData(3, 0.75f, 0f)]
    [InlineData(-1, 0.75f, 0f)]   // wraps to the last frame
    [InlineData(4, 0.5f, 0.5f)]   // wraps to the first
    public void GridFramesCountFromTheTopRow(int frame, float u, float v)
    {
        var e = Load(Frames)!.GetEntry("spin")!;

        Assert.Equal(new Vector2(2, 2), e.FrameGrid);
        Assert.Equal(new Vector2(0.5f, 0f), e.lowerLeftUV);
        Assert.Equal(new Vector2(0.25f, 0.5f), e.uvDimensions);
        // Frame 1 is column 1 of the top row: u is 0.5 + 0.25 and v stays at 0.5, because the top
        // row is the upper half.
        Assert.Equal(new Vector2(u, v), e.FrameUV(frame));
        e.Frame(frame).GetUVRect(out var min, out _);
        Assert.Equal(new Vector2(u, v), min);
    }

    [Fact]
    public void LastFrameOfTheBottomRowHoldsTheBottomRightPixel()
    {
        var s = Load(Frames)!.GetEntry("spin")!.Frame(3);
        // Frame 3 is column 1 of the lower row, so x is 4 + 2 and y is 0. The blue pixel is at x
        // 7, one to the right of the rectangle's left edge.
        Assert.Equal(new Vector4(6, 0, 2, 2), s.rect);
        Assert.Equal(1f, s.texture!.GetPixel((int)s.rect.X + 1, (int)s.rect.Y).b);
    }

    /// <summary>
    /// The bad entry follows the good one, hence index 1 in the paths. The first row fails because
    /// 6 + 4 passes the width of 8.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"far\", \"rect\": [6, 0, 4, 4] }", "sprites[1].rect")]
    [InlineData("{ \"rect\": [0, 0, 2, 2] }", "sprites[1].name")]
    [InlineData("{ \"name\": \"bad\", \"rect\": [0, 0, \"2\", 2] }", "sprites[1].rect[2]")]
    [InlineData("{ \"name\": \"short\", \"rect\": [0, 0, 2] }", "sprites[1].rect")]
    [InlineData("{ \"name\": \"red\", \"rect\": [2, 2, 2, 2] }", "sprites[1].name \"red\" appears twice")]
    [InlineData("7", "sprites[1]: expected an object")]
    public void BadEntryIsSkippedWithALineNamingTheFileAndField(string bad, string field)
    {
        var atlas = Load(Red + ", " + bad)!;

        Assert.Equal(1, atlas.Count);
        // For the duplicate name this also shows that the first entry wins, since the second would
        // have given (2, 0, 2, 2).
        Assert.Equal(new Vector4(0, 2, 2, 2), atlas.GetSprite("red")!.rect);
        Assert.True(log.Contains("TestAtlasHD.json", LogLevel.Error));
        Assert.True(log.Contains(field, LogLevel.Error), string.Join("\n", log.Entries.Select(x => x.Message)));
    }

    [Fact]
    public void MissingTextureLeavesUntexturedSpritesAndUnreadableFileLoadsNothing()
    {
        // The file now has two "texture" keys, and the later one, naming a file that does not
        // exist, is the one used.
        var atlas = Load(Red.Replace("red", "plain"), " \"texture\": \"Gone.png\",");
        Assert.Null(atlas!.GetSprite("plain")!.texture);
        Assert.True(log.Contains("Gone.png", LogLevel.Error));

        // The text breaks off inside the array, so there is no whole document to take entries
        // from.
        File.WriteAllText(Path.Combine(folder, "Atlases", "Test", "TestAtlasHD.json"), "{ \"sprites\": [ ");
        AssetDatabase.Clear();
        Assert.Null(Resources.Load<SpriteAtlas>("Atlases/Test/TestAtlasHD"));
        Assert.True(log.Contains("cannot read", LogLevel.Error));
    }
}
