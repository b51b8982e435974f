using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Terrain;

namespace Sandrift.Tests.Biomes;

/// <summary>Blend weights across a transition: a ramp up before the start, 1 inside, a ramp down after the end.</summary>
public class BiomeWeightTests : BiomeFixture
{
    // The start biome covers −2500..2500 with a transition width of 2000.
    [Theory]
    [InlineData(-4600f, 0f)]
    [InlineData(-4500f, 0f)]
    [InlineData(-3500f, 0.5f)]
    [InlineData(-2500f, 1f)]
    [InlineData(0f, 1f)] // the very first query at 0 must not be answered from an empty cache
    [InlineData(2500f, 1f)]
    [InlineData(3000f, 0.75f)]
    [InlineData(4500f, 0f)]
    [InlineData(5000f, 0f)]
    public void A_point_weighs_by_its_place_in_the_transition_windows(float x, float expected)
    {
        Build();
        var weights = manager.GetBiomeWeightsForPoint(x);
        Assert.Equal(expected, weights[0].weight, 4);
        Assert.Equal(0f, weights[1].weight);
        Assert.Same(biomes[0].biomeData, weights[0].biomeData);
    }

    [Theory]
    [InlineData(-3500f, 0.5f)]
    [InlineData(-3000f, 0.75f)]
    public void The_camera_weight_ramps_in_before_the_start(float cameraX, float expected)
    {
        Build();
        CameraTo(cameraX);
        Assert.Equal(expected, biomes[0].weight, 4);
        Assert.Equal(expected, biomes[0].biomeData!.weight, 4);
    }

    [Theory]
    [InlineData(3500f, 0.5f, 0f)]
    [InlineData(5000f, 0f, 0f)] // past the dunes' blend: retired, whatever the last frame saw
    [InlineData(6500f, 0f, 0.5f)]
    [InlineData(7500f, 0f, 1f)]
    [InlineData(10000f, 0f, 1f)]
    public void The_camera_weight_crosses_from_one_biome_to_the_next(float x, float dunes, float canyons)
    {
        Build();
        InsertNext(); // canyons: transition tile 2500..7500, biome 7500..12500
        CameraTo(3000f);
        CameraTo(x);
        Assert.Equal(dunes, biomes[0].weight, 4);
        Assert.Equal(canyons, biomes[1].weight, 4);
    }

    [Fact]
    public void Weight_queries_see_an_insertion_and_a_retired_biome_at_a_repeated_point()
    {
        Build();
        Assert.Equal(0f, manager.GetBiomeWeightsForPoint(6000f)[1].weight);
        manager.InsertBiome(1, 0, null);
        Assert.Equal(0.25f, manager.GetBiomeWeightsForPoint(6000f)[1].weight, 4);

        Assert.Equal(1f, manager.GetBiomeWeightsForPoint(0f)[0].weight);
        CameraTo(4500f); // the dunes leave the blend
        Assert.False(biomes[0].biomeActive);
        Assert.Equal(0f, manager.GetBiomeWeightsForPoint(0f)[0].weight);
    }

    [Fact]
    public void The_foreground_offset_is_weighted_and_never_above_zero()
    {
        Build(b =>
        {
            b[0].terrainForegroundHeightOffset = 3f; // a designer slip: raising is not allowed
            b[1].terrainForegroundHeightOffset = -4f;
        });
        manager.InsertBiome(1, 0, null);
        Assert.Equal(0f, manager.GetBiomeHeightOffset(0f));
        Assert.Equal(-1f, manager.GetBiomeHeightOffset(6000f), 4);
        Assert.Equal(-4f, manager.GetBiomeHeightOffset(9000f), 4);
    }

    [Fact]
    public void The_chance_test_weighs_the_wanted_biomes_at_the_point_through_the_curve()
    {
        Build();
        manager.InsertBiome(1, 0, null);
        var wantCanyons = new[] { new BiomeWeight { biomeData = biomes[1].biomeData, weight = 1f } };
        var always = Curve.Linear(0f, 0f, 1f, 2f); // s = 0.5 gives 1: every draw passes
        Rng.InitState(1);
        Assert.False(BiomeWeight.GetChanceForPoint(0f, wantCanyons, always)); // no canyons at 0
        for (int i = 0; i < 20; i++) Assert.True(BiomeWeight.GetChanceForPoint(7500f, wantCanyons, always));
        Assert.Equal(0.25f, BiomeWeight.GetWeightForBiome(manager.GetBiomeWeightsForPoint(6000f), biomes[1].biomeData!), 4);
        Assert.True(BiomeWeight.ContainsBiome(wantCanyons, biomes[1]));
        Assert.False(BiomeWeight.ContainsBiome(wantCanyons, biomes[0]));
    }
}
