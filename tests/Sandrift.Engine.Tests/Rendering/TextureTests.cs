using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class TextureTests : RenderFixture
{
    /// <summary>A 2x3 PNG, top row red, middle green, bottom row blue, as a file stores it (top row first).</summary>
    static byte[] StripedPng()
    {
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
            Assert.Equal(new Color(0, 0, 1, 128 / 255f), tex.GetPixel(0, 0));
            Assert.Equal(Color.Red, tex.GetPixel(1, 2));
            // A sprite over the bottom row samples v from 0 to a third.
            var sprite = Sprite.Create(tex, new Vector4(0, 0, 2, 1), Vector2.Zero);
            sprite.GetUVRect(out var uvMin, out var uvMax);
            Assert.Equal(Vector2.Zero, uvMin);
            Assert.Equal(1f / 3f, uvMax.Y, 5);
        }
        finally { File.Delete(path); }
    }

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

    [Fact]
    public void ATruncatedPngIsRefused()
    {
        var png = StripedPng();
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
        RenderAssets.Root = folder;
        try
        {
            var used = Texture2D.Load("textures/biome{0}", 1)!;
            Assert.Same(used, Texture2D.Load("textures/biome1"));
            var unused = Texture2D.Load("textures/biome2")!;
            var r = MakeSprite("S", Vector3.Zero);
            r.sharedMaterial = new Material("Sandrift/Sprite") { mainTexture = used };

            Assert.Equal(1, RenderPipeline.UnloadUnusedAssets());
            Assert.False(unused);
            Assert.True(used);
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
}
