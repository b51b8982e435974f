using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Course;

/// <summary>The spring's falls and spray as its template dresses them: soft mist, a flowing textured ribbon.</summary>
public sealed class WaterfallLookTests : StartupFixture
{
    static WaterSource Template() => Resources.Load<GameObject>("templates/items/WaterSource")!.GetComponent<WaterSource>()!;

    [Fact]
    public void Spray_and_bubbles_are_drawn_with_a_soft_textured_puff_not_bare_squares()
    {
        var source = Template();
        Assert.NotEmpty(source.sprayParticles);
        Assert.NotEmpty(source.bubbleParticles);
        foreach (var spray in source.sprayParticles.Concat(source.bubbleParticles))
        {
            var ps = spray.GetComponent<ParticleSystem>()!;
            var tex = ps.sharedMaterial?.mainTexture as Texture2D;
            Assert.NotNull(tex);
            // A soft puff: clear at its corner, solid at its heart.
            Assert.True(tex!.GetPixel(0, 0).a < 0.05f, $"{spray.name}: corner alpha {tex.GetPixel(0, 0).a}");
            Assert.True(tex.GetPixel(tex.Width / 2, tex.Height / 2).a > 0.5f, $"{spray.name}: the puff has no body");
        }
    }

    [Fact]
    public void Falls_tile_a_repeating_texture_that_the_source_scrolls_downwards()
    {
        var source = Template();
        var falls = new List<LineRenderer>(source.waterfalls) { source.waterfallChasm! };
        foreach (var fall in falls)
        {
            Assert.Equal(LineTextureMode.Tile, fall.textureMode);
            Assert.Same(source.waterfallMaterial, fall.sharedMaterial);
        }
        // Each ordinary fall carries the rock it pours from, drawn with a picture of its own.
        Assert.Equal(source.waterfalls.Length, source.waterfallLips.Length);
        for (int i = 0; i < source.waterfalls.Length; i++)
        {
            Assert.Same(source.waterfalls[i].transform, source.waterfallLips[i].Parent);
            Assert.NotNull(source.waterfallLips[i].GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
        }
        var material = source.waterfallMaterial!;
        var tex = (Texture2D)material.mainTexture!;
        Assert.Equal(WrapMode.Repeat, tex.wrapMode);

        // The line's u runs from the top of the fall down; a falling offset carries the streaks downwards.
        WaterSource.ScrollWaterfall(material, source.waterfallScrollSpeed, 10f);
        float a = material.mainTextureOffset.X;
        WaterSource.ScrollWaterfall(material, source.waterfallScrollSpeed, 10.05f);
        float b = material.mainTextureOffset.X;
        Assert.True(source.waterfallScrollSpeed > 0f);
        Assert.True(b < a && a - b < 0.5f, $"offset {a} then {b}");
        // Many hours in, the offset stays small, so the texture keeps its precision.
        WaterSource.ScrollWaterfall(material, source.waterfallScrollSpeed, 86400f * 3f);
        Assert.InRange(material.mainTextureOffset.X, -1f, 0f);
    }
}
