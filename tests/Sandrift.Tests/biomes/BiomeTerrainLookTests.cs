/*
 * Checks that the generated terrain textures mix the looks of two neighbouring biomes. The looks
 * are plain red and blue and are assigned while the biomes are built, so a pixel's red and blue
 * channels read directly as the two shares. At 6500 the dunes' own weight is already 0, yet red is
 * 0.5: the mix follows the newer biome's weight, and the older look fills the rest.
 */
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Tests.Biomes;

/// <summary>The terrain takes on the colours of the biome it runs through, blended across the transition.</summary>
public class BiomeTerrainLookTests : BiomeFixture
{
    /// <summary>
    /// A single colour for layers, crest and track, with grain at 0, lets one pixel stand for the
    /// whole blend.
    /// </summary>
    static TerrainLookData Look(string name, Color c) =>
        new() { name = name, layers = new[] { c }, crest = c, sharedTrack = c, foreground = c * 0.5f, grain = 0f };

    [Theory]
    [InlineData(0f, 1f, 0f)]      // the dunes
    [InlineData(6500f, 0.5f, 0.5f)] // half way up the canyons' ramp
    [InlineData(7500f, 0f, 1f)]   // the canyons
    public void The_generated_terrain_textures_follow_the_newest_biome_s_weight(float cameraX, float red, float blue)
    {
        var mesh = new GameObject("Mesh").AddComponent<MeshGenerator>();
        Build(b =>
        {
            b[0].biomeData!.terrainLook = Look("Red", new Color(1f, 0f, 0f, 1f));
            b[1].biomeData!.terrainLook = Look("Blue", new Color(0f, 0f, 1f, 1f));
        });
        manager.gameObject.AddComponent<BiomeTerrainLook>();
        InsertNext();
        CameraTo(3000f);
        CameraTo(cameraX);
        var track = ((Texture2D)mesh.materialShared!.mainTexture!).GetPixel(0, 0);
        Assert.Equal(red, track.r, 2);
        Assert.Equal(blue, track.b, 2);
        var stripes = (Texture2D)mesh.materialStripes!.mainTexture!;
        Assert.Equal(blue, stripes.GetPixel(0, 128).b, 2);
    }
}
