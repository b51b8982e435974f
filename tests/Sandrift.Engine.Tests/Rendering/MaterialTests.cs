/*
 * Checks the rules of materials: when a renderer gets a private copy, where the render queue comes
 * from, how texture transforms and keywords are stored, and what stands in for a missing material
 * or shader. Most tests work on Material objects directly; the batching test steps a frame and
 * compares the materials in the render list.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class MaterialTests : RenderFixture
{
    [Fact]
    public void RendererMaterialIsAPrivateCopyMadeOnce()
    {
        var shared = new Material("Sandrift/Sprite");
        shared.SetFloat("_GlowScale", 1f);
        var a = MakeSprite("A", Vector3.Zero);
        var b = MakeSprite("B", Vector3.Zero);
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read of material makes the copy and puts it in the renderer's sharedMaterial
        // too, so later edits reach neither the shared material nor sprite B.
        var own = a.material!;
        own.SetFloat("_GlowScale", 3f);

        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(1f, shared.GetFloat("_GlowScale"));
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void RenderersWithoutAMaterialShareOneStandInSoTheyBatch()
    {
        MakeCamera(new Vector3(0, 0, -10));
        MakeSprite("A", Vector3.Zero);
        MakeSprite("B", Vector3.One);
        host.Step();
        var list = RenderPipeline.GetList(0);
        Assert.Equal(2, list.Count);
        // Being the same instance, not merely equal, is what the two entries need to batch.
        Assert.Same(list[0].material, list[1].material);
        Assert.Equal("Sandrift/Sprite", list[0].material.shader.name);
    }

    [Fact]
    public void QueueComesFromTheShaderUnlessSetAndDecidesTransparency()
    {
        var opaque = new Material("Sandrift/VertexColor");
        var sprite = new Material("Sandrift/Sprite");
        Assert.Equal(RenderQueue.Geometry, opaque.renderQueue);
        Assert.False(opaque.IsTransparent);
        Assert.True(sprite.IsTransparent);
        opaque.renderQueue = 3100;
        Assert.True(opaque.IsTransparent);
        // Minus one clears the override, so the queue is taken from the shader again.
        opaque.renderQueue = -1;
        Assert.Equal(RenderQueue.Geometry, opaque.renderQueue);
    }

    [Fact]
    public void TextureScaleAndOffsetAreKeptPerTextureAndCopied()
    {
        var m = new Material("Sandrift/Sprite");
        m.mainTextureScale = new Vector2(2f, 3f);
        m.mainTextureOffset = new Vector2(0.25f, 0.5f);
        var copy = new Material(m);
        // Packed as scale in x and y, offset in z and w. A texture with no entry of its own reads
        // as scale one.
        Assert.Equal(new Vector4(2f, 3f, 0.25f, 0.5f), copy.properties.GetTextureST("_MainTex"));
        Assert.Equal(Vector2.One, copy.GetTextureScale("_GlowTex"));
    }

    [Fact]
    public void KeywordsAreSeenOnTheMaterialOrGlobally()
    {
        var m = new Material("Sandrift/Sprite");
        Assert.False(m.IsKeywordEnabled("FANCY_ON"));
        Shader.EnableKeyword("FANCY_ON");
        Assert.True(m.IsKeywordEnabled("FANCY_ON"));
        // Switched off globally first, so the last check can pass only through the material's own
        // keyword.
        Shader.DisableKeyword("FANCY_ON");
        m.EnableKeyword("FANCY_ON");
        Assert.True(m.IsKeywordEnabled("FANCY_ON"));
    }

    [Fact]
    public void AnUnknownShaderDrawsAsTheStandInWithAWarning()
    {
        var m = new Material("Nope/Missing");
        Assert.Equal("Nope/Missing", m.shader.name);
        Assert.Equal(RenderQueue.Geometry, m.renderQueue);
        Assert.True(log.Contains("Unknown shader \"Nope/Missing\"", LogLevel.Warning));
    }
}
