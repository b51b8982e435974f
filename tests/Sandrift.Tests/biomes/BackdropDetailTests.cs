using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Biomes;

/// <summary>A band's picture is seen at one level of detail all over; the camera about to draw it is told which.</summary>
public class BackdropDetailTests : StartupFixture
{
    readonly Camera cam;

    public BackdropDetailTests()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.Position = new Vector3(0f, 0f, -80f);
        cam = go.AddComponent<Camera>();
        cam.fieldOfView = 20f;
        cam.aspect = 16f / 9f;
    }

    /// <summary>Pixels a world unit at the plane z 400, 480 in front of the camera.</summary>
    float PixelsPerUnit => cam.pixelHeight * 0.5f / (480f * MathF.Tan(10f * MathF.PI / 180f));

    [Fact]
    public void The_level_is_the_log_of_the_largest_texel_step_between_neighbouring_pixels()
    {
        var piece = new GameObject("Picture");
        piece.transform.Position = new Vector3(30f, -12f, 400f);
        var detail = piece.AddComponent<BackdropDetail>();
        detail.texelsPerUnit = new Vector2(8f, 4f);
        float ppu = PixelsPerUnit;
        Assert.Equal(MathF.Log2(8f / ppu), detail.LevelFor(cam), 3);

        // Turned a quarter, across and up swap over: the largest step is the same.
        cam.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Assert.Equal(MathF.Log2(8f / ppu), detail.LevelFor(cam), 3);
        // Turned an eighth, each screen axis crosses both of the picture's: sqrt(8² + 4²) / √2 texels a pixel.
        cam.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Assert.Equal(MathF.Log2(MathF.Sqrt(40f) / ppu), detail.LevelFor(cam), 3);
        cam.transform.Rotation = Quaternion.Identity;

        // Twice as far away, a pixel spans twice the texels: one level up.
        cam.transform.Position = new Vector3(0f, 0f, -560f);
        Assert.Equal(MathF.Log2(8f / ppu) + 1f, detail.LevelFor(cam), 3);
    }

    [Fact]
    public void Every_picture_of_a_band_carries_its_texel_density_and_gets_its_level_before_the_camera_culls()
    {
        var tile = new GameObject("Tile");
        tile.SetActive(false);
        tile.transform.Position = new Vector3(0f, 5f, 0f);
        tile.AddComponent<BiomeTile>().width = 3000f;
        var builder = tile.AddComponent<BackdropBuilder>();
        builder.style = new BackdropStyle
        {
            name = "Test",
            layers = new[]
            {
                new BackdropLayer { depth = 400f, baseHeight = -9f, height = 24f, depthBelow = 78f, texture = "AssetPackages/{0}/Textures/BackdropDunesNear{0}" },
            },
        };
        builder.subTileCount = 3;
        tile.SetActive(true);

        var details = tile.GetComponentsInChildren<BackdropDetail>();
        Assert.Equal(3, details.Length);
        var texture = details[0].GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture!;
        foreach (var d in details)
        {
            // The density the texture is laid on with: texels between two vertices of the picture's mesh.
            var mesh = d.GetComponent<MeshFilter>()!.sharedMesh!;
            var p = mesh.Positions;
            var uv = mesh.UVs;
            // Vertices come in pairs a column edge, top then bottom; a column's strip may be empty.
            int j = 0;
            while (j + 1 < p.Length && MathF.Abs(p[j].Y - p[j + 1].Y) < 1e-3f) j += 2;
            Assert.True(j + 1 < p.Length, "a picture with no height");
            Assert.Equal(texture.Height * (uv[j].Y - uv[j + 1].Y) / (p[j].Y - p[j + 1].Y), d.texelsPerUnit.Y, 2);
            Assert.Equal(texture.Width * (uv[2].X - uv[0].X) / (p[2].X - p[0].X), d.texelsPerUnit.X, 2);
        }

        host.Step();
        // The tile shows only the pieces near the camera; those are told their level.
        Assert.Contains(details, d => d.IsActiveAndEnabled);
        foreach (var d in details)
        {
            if (!d.IsActiveAndEnabled) continue;
            var values = new MaterialPropertyBlock();
            d.GetComponent<MeshRenderer>()!.GetPropertyBlock(values);
            Assert.Equal(d.LevelFor(cam), values.GetFloat(Material.MipLevelProperty), 4);
        }
    }
}
