/*
 * Checks which items a camera draws and in what order, from the comparer alone up to whole frames.
 * The comparer and sort tests fill DrawItem values by hand. The scene tests create objects through
 * the fixture, run a frame, and read names from DrawOrder or items from RenderPipeline.GetList(0),
 * the first camera's list. That list reflects the latest frame, so a changed setting shows only
 * after another one.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class DrawListTests : RenderFixture
{
    /// <summary>
    /// Keys left out are zero for both items of a pair, so only the keys a case names can decide
    /// it.
    /// </summary>
    static DrawItem Item(int queue, float depth, int order = 0, int layer = 0, int sequence = 0) =>
        new() { queue = queue, depth = depth, sortingOrder = order, sortingLayer = layer, sequence = sequence };

    /// <summary>
    /// Depth works in opposite directions: in queue 2000 the near item goes first, in 3000 the far
    /// one. The cases for higher keys often set the lower ones against them, as with depth 1 at
    /// order 0 drawing before depth 90 at order 1.
    /// </summary>
    public static TheoryData<string, DrawItem, DrawItem> Orders => new()
    {
        { "opaque near before far", Item(2000, 5), Item(2000, 50) },
        { "lower queue first even if farther", Item(2000, 900), Item(2450, 1) },
        { "all opaque before transparent", Item(2450, 900), Item(3000, 1) },
        { "transparent far before near", Item(3000, 50), Item(3000, 5) },
        { "sorting order beats depth", Item(3000, 1, order: 0), Item(3000, 90, order: 1) },
        { "sorting layer beats order", Item(3000, 1, order: 9, layer: 0), Item(3000, 1, order: 0, layer: 1) },
        { "queue beats sorting order", Item(3000, 1, order: 9), Item(3100, 1, order: 0) },
        { "equal keys keep submission order", Item(3000, 1, sequence: 0), Item(3000, 1, sequence: 1) },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void FirstDrawsBeforeSecond(string why, DrawItem first, DrawItem second)
    {
        Assert.True(DrawList.Compare(first, second) < 0, why);
        // Asked both ways round, since a comparer that answered -1 for any pair would pass the
        // first check.
        Assert.True(DrawList.Compare(second, first) > 0, why);
    }

    [Fact]
    public void ASceneSortsOpaqueFrontToBackThenTransparentByOrderAndDepth()
    {
        MakeCamera(new Vector3(0, 0, -10));
        MakeQuad("FarDune", new Vector3(0, 0, 60));
        MakeQuad("NearDune", new Vector3(0, 0, 2));
        MakeSprite("BackSprite", new Vector3(0, 0, 30));
        MakeSprite("FrontSprite", new Vector3(0, 0, 1));
        // The farthest of the three sprites, so by depth alone it would be drawn first; order 3
        // has to move it to the end.
        MakeSprite("OnTop", new Vector3(0, 0, 40), order: 3);
        host.Step();
        Assert.Equal(new[] { "NearDune", "FarDune", "BackSprite", "FrontSprite", "OnTop" }, DrawOrder());
    }

    [Fact]
    public void ALargeListSortsLikeTheComparer()
    {
        var list = new DrawList();
        var random = new RandomGenerator(3);
        for (int i = 0; i < 700; i++)
        {
            // The ref lets the keys be written straight into the list's own slot.
            ref var d = ref list.Add();
            d.queue = random.Range(0, 2) == 0 ? 2000 : 3000;
            d.depth = random.Range(0, 10);
            d.sortingOrder = random.Range(0, 3);
        }
        list.Sort();
        // 700 items share fewer than a hundred key combinations, so there are many ties. Strictly
        // below zero therefore needs Add to give each item a distinct sequence number.
        for (int i = 1; i < list.Count; i++) Assert.True(DrawList.Compare(list[i - 1], list[i]) < 0, $"items {i - 1} and {i}");
    }

    [Fact]
    public void DrawsWhollyBehindTheCamerasOccluderSkipTheRowsItHidesAndOnlyWhileItIsSet()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        MakeQuad("Near", new Vector3(0, 0, 5));
        // Turned edge-on and stretched, it reaches from in front of the occluder to behind it.
        var straddling = MakeQuad("Straddling", new Vector3(0, 0, 30)).transform;
        straddling.LocalScale = new Vector3(40, 1, 1);
        straddling.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        MakeQuad("Far", new Vector3(0, 0, 60));
        // Far lies wholly beyond the occluder and gets 120 as its clipBottom. The other two have
        // parts in front of it, where skipping rows would cut away visible pixels, so they keep 0.
        cam.SetOccluder(30f, 120f);
        host.Step();
        float Clip(string name)
        {
            var list = RenderPipeline.GetList(0);
            for (int i = 0; i < list.Count; i++) if (list[i].renderer!.name == name) return list[i].clipBottom;
            // Throwing keeps a quad that was culled from passing as one with a clip of 0.
            throw new InvalidOperationException(name + " was not drawn");
        }
        Assert.Equal(0f, Clip("Near"));
        Assert.Equal(0f, Clip("Straddling"));
        Assert.Equal(120f, Clip("Far"));

        cam.ClearOccluder();
        host.Step();
        Assert.Equal(0f, Clip("Far"));
    }

    [Fact]
    public void CullingDropsLayersOutsideTheMaskAndObjectsOutsideTheView()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // Shows every layer but 21. Shadow stands exactly where Seen does, so only its layer can
        // keep it out; Behind and FarLeft fail on position alone.
        cam.cullingMask = ~(1 << 21);
        MakeQuad("Seen", Vector3.Zero);
        MakeQuad("Shadow", Vector3.Zero).gameObject.layer = 21;
        MakeQuad("Behind", new Vector3(0, 0, -20));
        MakeQuad("FarLeft", new Vector3(-500, 0, 0));
        host.Step();
        Assert.Equal(new[] { "Seen" }, DrawOrder());
    }

    [Fact]
    public void A_draw_that_blends_by_a_clear_tint_is_left_out_and_only_that_one()
    {
        MakeCamera(new Vector3(0, 0, -10));
        Material Tinted(string shader, float alpha) => new(shader) { color = new Color(1f, 1f, 1f, alpha) };
        MakeQuad("ClearNightSky", new Vector3(0, 0, 50), Tinted("Sandrift/SkyTransparent", 0f));
        MakeQuad("FaintNightSky", new Vector3(0, 0, 40), Tinted("Sandrift/SkyTransparent", 0.2f));
        // Opaque draws ignore alpha; a glow's alpha is not its tint's alone.
        MakeQuad("ClearOpaque", new Vector3(0, 0, 5), Tinted("Sandrift/VertexColor", 0f));
        MakeQuad("ClearGlow", new Vector3(0, 0, 30), Tinted("Sandrift/SpriteGlow", 0f));
        var shown = MakeQuad("ClearButShownByItsBlock", new Vector3(0, 0, 20), Tinted("Sandrift/Sprite", 0f));
        // The block's colour overrides the material's, so the test for a clear tint must use the
        // block's alpha where there is one.
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.White);
        shown.SetPropertyBlock(block);
        var hidden = MakeQuad("ShownButClearedByItsBlock", new Vector3(0, 0, 10), Tinted("Sandrift/Sprite", 1f));
        // The block is changed after it was set on the other quad, which must still be drawn. So
        // SetPropertyBlock has to copy the values; with a shared block both quads would turn
        // clear.
        block.SetColor("_Color", new Color(1f, 1f, 1f, 0f));
        hidden.SetPropertyBlock(block);
        host.Step();
        // The opaque quad comes first, then the transparent ones from far to near: z = 40, 30 and
        // 20.
        Assert.Equal(new[] { "ClearOpaque", "FaintNightSky", "ClearGlow", "ClearButShownByItsBlock" }, DrawOrder());
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        MakeCamera(new Vector3(0, 0, -10));
        for (int i = 0; i < 50; i++) MakeSprite("S" + i, new Vector3(i % 10, i / 10, i));
        for (int i = 0; i < 10; i++) MakeQuad("M" + i, new Vector3(i, 0, 5));
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.positionCount = 8;
        for (int i = 0; i < 8; i++) line.SetPosition(i, new Vector3(i, i % 2, 0));
        var ps = new GameObject("Spray").AddComponent<ParticleSystem>();
        ps.main.maxParticles = 200;
        ps.emission.rateOverTime = 300f;
        // Recording is off so that the test's own bookkeeping is not counted as the renderer's.
        backend.Record = false;
        host.Step(); // gives the frame a delta time, so particles emit
        for (int i = 0; i < 120; i++) RenderPipeline.RenderFrame(); // warm up: buffers reach their size
        long before = GC.GetAllocatedBytesForCurrentThread();
        // RenderFrame is called without host.Step, so the count covers rendering and not the rest
        // of the loop.
        for (int i = 0; i < 60; i++) RenderPipeline.RenderFrame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // 50 sprites and 10 quads make 60, so the test cannot pass by drawing nothing.
        Assert.True(RenderPipeline.GetList(0).Count >= 60);
    }
}
