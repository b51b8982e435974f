using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Art;

/// <summary>Backdrop bands drawn from the sheets' silhouette textures, fitted to the band, and the generated outline as the fallback.</summary>
public sealed class BackdropTextureTests : StartupFixture
{
    const string DunesFar = "AssetPackages/{0}/Textures/BackdropDunesFar{0}";

    public BackdropTextureTests() => GraphicsManager.currentResolutionMode = GraphicsManager.ResolutionMode.HD;

    /// <summary>A 4 x 8 silhouette whose columns are opaque up to rows 2, 4, 6 and 3 from the bottom.</summary>
    static Texture2D Silhouette()
    {
        var tex = new Texture2D(4, 8);
        int[] tops = { 2, 4, 6, 3 };
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 8; y++)
                tex.SetPixel(x, y, y < tops[x] ? Color.White : Color.Clear);
        tex.Apply();
        return tex;
    }

    [Fact]
    public void A_textured_band_spans_the_outline_range_reaches_the_foot_and_repeats_whole_across_the_tile()
    {
        var tex = Silhouette();
        Assert.Equal((2f / 8f, 6f / 8f), BackdropBuilder.CrestRange(tex));

        var layer = new BackdropLayer { baseHeight = 10f, height = 40f, depthBelow = 100f };
        var mesh = BackdropBuilder.BuildTexturedBand(layer, tex, 1000f, -500f, 500f, 0f, 0);
        var p = mesh.Positions;
        var uv = mesh.UVs;
        // Crests from v 0.25 to 0.75 span heights 10 to 50: 80 world units a texture height.
        float YAt(float v) => 10f + (v - 0.25f) * 80f;
        Assert.Equal(YAt(uv[0].Y), p[0].Y, 3);
        Assert.True(p[0].Y >= 50f, "the highest crest is inside the strip");
        Assert.Equal(-90f, mesh.Bounds.Min.Y, 3); // down to the band's foot, the texture's foot row stretched
        Assert.Equal(uv[2].Y, uv[3].Y);
        // Texture 80 high and 40 wide against a 1000 wide tile: 25 whole repeats, edges on whole numbers.
        Assert.Equal(0f, uv[0].X, 3);
        Assert.Equal(25f, uv[4].X, 3);
    }

    GameObject Tile(BackdropStyle style, BackdropStyle? from = null)
    {
        var go = new GameObject(style.name + "Tile");
        go.SetActive(false);
        go.AddComponent<BiomeTile>().width = 1000f;
        var builder = go.AddComponent<BackdropBuilder>();
        builder.style = style;
        builder.fromStyle = from;
        builder.subTileCount = 2;
        go.SetActive(true);
        return go;
    }

    static BackdropStyle Style(string name, string texture) =>
        new() { name = name, layers = new[] { new BackdropLayer { depth = 500f, height = 100f, depthBelow = 50f, texture = texture } } };

    [Fact]
    public void Tiles_draw_the_sheets_texture_and_a_transition_fades_one_into_the_other()
    {
        var sheet = Resources.Load<Texture2D>(string.Format(DunesFar, "HD"))!;
        var tile = Tile(Style("Dunes", DunesFar));
        var renderers = tile.GetComponentsInChildren<MeshRenderer>();
        // Each piece: its plain gradient (vertex colours, opaque) and the rest of its picture (textured, blended).
        Assert.Equal(4, renderers.Length);
        var plain = Array.FindAll(renderers, r => r.sharedMaterial!.mainTexture == null);
        Assert.Equal(2, plain.Length);
        Assert.All(plain, r => Assert.Equal(BackdropBuilder.ShaderName, r.sharedMaterial!.shader.name));
        var picture = Array.FindAll(renderers, r => r.name.EndsWith(BackdropBuilder.PicturePart, StringComparison.Ordinal));
        Assert.Equal(2, picture.Length);
        Assert.All(picture, r => Assert.Same(sheet, r.sharedMaterial!.mainTexture));
        Assert.All(picture, r => Assert.Equal(BackdropBuilder.TexturedShaderName, r.sharedMaterial!.shader.name));
        Assert.Equal(WrapMode.Repeat, sheet.wrapMode);
        Assert.True(sheet.mipMaps);
        Assert.Equal(1000f, plain[0].bounds.Size.X + plain[1].bounds.Size.X, 2);

        var transition = Tile(Style("Canyons", "AssetPackages/{0}/Textures/BackdropCanyonFar{0}"), Style("Dunes", DunesFar));
        var pieces = transition.GetComponentsInChildren<MeshRenderer>();
        // A transition fades across its width, so its bands stay whole and blended.
        Assert.Equal(4, pieces.Length); // each piece and, under it, the style it leaves
        var leaving = Array.Find(pieces, r => r.name.EndsWith("_0_from", StringComparison.Ordinal))!;
        var arriving = Array.Find(pieces, r => r.name.EndsWith("_0", StringComparison.Ordinal))!;
        Assert.Same(sheet, leaving.sharedMaterial!.mainTexture);
        Assert.Equal(1f, leaving.GetComponent<MeshFilter>()!.sharedMesh!.Colors[0].a, 3);
        Assert.Equal(0f, arriving.GetComponent<MeshFilter>()!.sharedMesh!.Colors[0].a, 3);
    }

    /// <summary>
    /// 128 x 64: a vertical gradient up to an outline that rises from row 20 (left) to 40 (right),
    /// a darker rim in the three rows under it, antialiased (half alpha) in the row above it.
    /// </summary>
    static Texture2D Hill()
    {
        var tex = new Texture2D(128, 64);
        for (int x = 0; x < 128; x++)
        {
            int top = 20 + x * 20 / 127;
            for (int y = 0; y < 64; y++)
            {
                var shade = new Color(0.4f + y / 200f, 0.3f, 0.2f, 1f);
                var c = y < top - 3 ? shade : y < top ? new Color(0.2f, 0.1f, 0.1f, 1f) : y == top ? new Color(0.2f, 0.1f, 0.1f, 0.5f) : Color.Clear;
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    [Fact]
    public void A_split_band_textures_only_above_its_plain_gradient_and_its_parts_meet_without_a_gap()
    {
        var tex = Hill();
        var layer = new BackdropLayer { baseHeight = 0f, height = 100f, depthBelow = 50f };
        // One repeat of the picture across the tile, so tile x maps straight onto texel columns.
        var picture = BackdropBuilder.BuildTexturedBandSplit(layer, tex, 640f, -320f, 320f, 0f, out var plain);
        int h = tex.Height;
        var (vLow, vTop) = BackdropBuilder.CrestRange(tex);
        float perV = 100f / (vTop - vLow);
        float Row(float y) => (vLow + y / perV) * h;
        // The outline's row at the texel column under tile x (clamped to the picture).
        int Top(float x) => 20 + Math.Clamp((int)((x / 640f + 0.5f) * tex.Width), 0, 127) * 20 / 127;
        float clear = BackdropBuilder.ClearTexels;
        float edgeRow = MathF.Min(h - 0.5f, vTop * h + 2f); // the band's picture ends two texels over its highest crest

        var pp = plain.Positions.ToArray();
        var pc = plain.Colors.ToArray();
        var tp = picture.Positions.ToArray();
        var tuv = picture.UVs.ToArray();
        int boundaries = tp.Length / 2, rows = pp.Length / boundaries;
        for (int j = 0; j < boundaries; j++)
        {
            float x = tp[j * 2].X;
            // The plain gradient stops short of the rim, and the textured strip reaches past the last
            // texel that is not clear.
            Assert.True(Row(pp[j * rows + rows - 1].Y) <= Top(x) - 3 - clear + 0.01f, $"plain strip into the rim at x {x}");
            Assert.True(tuv[j * 2].Y * h >= Math.Min(Top(x) + 1 + clear, edgeRow) - 0.01f, $"picture strip short of the sky at x {x}");
            // The strips share their edges (plain top = picture foot), and the picture's v follows its height.
            Assert.Equal(pp[j * rows + rows - 1], tp[j * 2 + 1]);
            for (int k = 0; k < 2; k++) Assert.Equal(Row(tp[j * 2 + k].Y), tuv[j * 2 + k].Y * h, 2);
            // The plain strip's colours are the picture's gradient where it stands.
            for (int r = 1; r < rows; r++)
                Assert.Equal(0.4f + Math.Max(0f, Row(pp[j * rows + r].Y) - 0.5f) / 200f, pc[j * rows + r].r, 2);
        }
        Assert.Equal(-50f, plain.Bounds.Min.Y, 3); // down to the band's foot
    }

    [Fact]
    public void A_missing_texture_falls_back_to_the_generated_outline_and_says_so_once()
    {
        var missing = "AssetPackages/{0}/Textures/Gone" + Guid.NewGuid().ToString("N");
        Tile(Style("Dunes", missing));
        var tile = Tile(Style("Dunes", missing));
        var renderers = tile.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r => Assert.Null(r.sharedMaterial!.mainTexture));
        Assert.All(renderers, r => Assert.False(r.GetComponent<MeshFilter>()!.sharedMesh!.HasUVs));
        Assert.Equal(1, log.Count("layers[0].texture"));
        Assert.True(log.Contains("assets/backdrops/Dunes.json", LogLevel.Warning));
    }
}
