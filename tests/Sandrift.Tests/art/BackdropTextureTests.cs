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
        Assert.Equal(2, renderers.Length);
        Assert.All(renderers, r => Assert.Same(sheet, r.sharedMaterial!.mainTexture));
        Assert.Equal(WrapMode.Repeat, sheet.wrapMode);
        Assert.Equal(1000f, renderers[0].bounds.Size.X + renderers[1].bounds.Size.X, 2);

        var transition = Tile(Style("Canyons", "AssetPackages/{0}/Textures/BackdropCanyonFar{0}"), Style("Dunes", DunesFar));
        var pieces = transition.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(4, pieces.Length); // each piece and, under it, the style it leaves
        var leaving = Array.Find(pieces, r => r.name.EndsWith("_0_from", StringComparison.Ordinal))!;
        var arriving = Array.Find(pieces, r => r.name.EndsWith("_0", StringComparison.Ordinal))!;
        Assert.Same(sheet, leaving.sharedMaterial!.mainTexture);
        Assert.Equal(1f, leaving.GetComponent<MeshFilter>()!.sharedMesh!.Colors[0].a, 3);
        Assert.Equal(0f, arriving.GetComponent<MeshFilter>()!.sharedMesh!.Colors[0].a, 3);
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
