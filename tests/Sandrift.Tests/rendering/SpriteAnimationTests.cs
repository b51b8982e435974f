/*
 * Covers four pieces of sprite behaviour: frame animation on a sprite sheet, the shadow projection
 * of a quad's corners, tweens on a sprite instance and material override blocks. The animation and
 * shadow tests share a small sheet and step or transform it directly, which makes the timing
 * exact. The tween and override tests build an inactive object, configure its components and then
 * activate it; where time matters, they let the host run frames.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Startup;
using Quad = Sandrift.Rendering.Sprite;

namespace Sandrift.Tests.Rendering;

/// <summary>Frame animation, the shadow placement of a quad, sprite tweens and override blocks.</summary>
public class SpriteAnimationTests : StartupFixture
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no quads or running animations carry
    /// over.
    /// </summary>
    readonly SpriteController sheet;

    public SpriteAnimationTests()
    {
        host.Run(1);
        sheet = SpriteSheetTests.NewSheet(4);
    }

    Quad Add(GameObject? client = null) =>
        sheet.AddSprite(client ?? new GameObject("C"), 1f, 1f, Vector2.Zero, new Vector2(0.1f, 0.1f), Vector3.Zero, false, 0f);

    // Frame k of three sits at u = k / 10, so the shown frame reads back from the UVs.
    static UVAnimation Three(int loopCycles, bool reverse, float framerate = 10f) => new()
    {
        frames = new[] { new Vector2(0f, 0f), new Vector2(0.1f, 0f), new Vector2(0.2f, 0f) },
        loopCycles = loopCycles,
        loopReverse = reverse,
        framerate = framerate,
    };

    /// <summary>
    /// Rounds rather than truncates, because a U of 0.1 or 0.2 is not exact in floating point.
    /// </summary>
    int Shown(Quad q) => (int)MathF.Round(sheet.UVs[q.uv2].X * 10f);

    /// <summary>
    /// PlayAnim already takes the first step, so each sequence opens with 1 and not 0. A loop count
    /// of 0 plays one pass, 1 adds a second and -1 repeats without end. With reverse, a pass runs
    /// forward and back: 1 2 1 0, then once more for the extra cycle.
    /// </summary>
    [Theory]
    [InlineData(0, false, "1 2 end")]
    [InlineData(-1, false, "1 2 0 1 2 0 1")]
    [InlineData(1, true, "1 2 1 0 1 2 1 0 end")]
    [InlineData(1, false, "1 2 0 1 2 end")]
    public void Three_frames_step_one_frame_time_at_a_time(int loopCycles, bool reverse, string expected)
    {
        var q = Add();
        int ends = 0;
        q.animCompleteDelegate = () => ends++;
        q.PlayAnim(Three(loopCycles, reverse));
        var seen = new List<string> { Shown(q).ToString() };
        int want = expected.Split(' ').Length;
        // The expected length bounds the loop, since the endless row would never leave the playing
        // list by itself.
        while (seen.Count < want)
        {
            if (!sheet.playingAnimations.Contains(q)) { seen.Add("end"); break; }
            sheet.StepAnimations(0.1f);
            // Leaving the playing list is what counts as the end; the frame shown at that moment
            // is not recorded.
            seen.Add(sheet.playingAnimations.Contains(q) ? Shown(q).ToString() : "end");
        }
        Assert.Equal(expected, string.Join(' ', seen));
        // A finite animation reports completion exactly once, an endless one not at all.
        Assert.Equal(expected.EndsWith("end") ? 1 : 0, ends);
    }

    [Fact]
    public void Frames_advance_by_whole_frame_times_and_a_zero_rate_never_advances()
    {
        var q = Add();
        q.PlayAnim(Three(-1, false));
        Assert.Equal(1, Shown(q));
        sheet.StepAnimations(0.25f); // 2.5 frame times: two frames, the half dropped
        // Two steps on from frame 1 wrap through 2 to 0.
        Assert.Equal(0, Shown(q));
        sheet.StepAnimations(0.05f);
        // Had the dropped half been carried over, these 0.05 seconds would have completed a frame
        // time and shown frame 1.
        Assert.Equal(0, Shown(q));

        var still = Add();
        still.PlayAnim(Three(-1, false, framerate: 0f));
        for (int i = 0; i < 5; i++) sheet.StepAnimations(0.1f);
        // With a zero rate even the start step leaves frame 0 in place, yet the quad remains
        // listed as playing.
        Assert.Equal(0, Shown(still));
        Assert.Contains(still, sheet.playingAnimations);
    }

    [Fact]
    public void An_animation_that_ends_in_its_start_step_leaves_at_once_with_one_completion()
    {
        var q = Add();
        int ends = 0;
        q.animCompleteDelegate = () => ends++;
        // A single frame leaves nothing to advance to, so the completion falls inside PlayAnim.
        // The delegate therefore has to be set beforehand.
        q.PlayAnim(new UVAnimation { frames = new[] { new Vector2(0.2f, 0f) }, framerate = 10f });
        Assert.DoesNotContain(q, sheet.playingAnimations);
        // One more step shows that the finished quad is not completed a second time.
        sheet.StepAnimations(0.1f);
        Assert.Equal(1, ends);
        // A released quad stops animating.
        var r = Add();
        r.PlayAnim(Three(-1, false));
        sheet.RemoveSprite(r);
        Assert.DoesNotContain(r, sheet.playingAnimations);
        Assert.Null(r.curAnim);
    }

    [Fact]
    public void A_steady_animation_step_allocates_nothing()
    {
        var q = Add();
        q.PlayAnim(Three(-1, true));
        // Taken before measuring, so that one-time costs of a first step stay out of the count.
        sheet.StepAnimations(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) sheet.StepAnimations(0.1f);
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // equality.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    // Ground 0, shadow length 1, direction 0.5, curve depth 10, slope 0.1.
    [Theory]
    [InlineData(2f, 1f, 0f, 1f, 0f, 1.5f, -0.1501f, -1f)]
    [InlineData(2f, 0f, 1f, 1f, 0f, 2f, 0.1f, 1f)]     // on the terrain line: own depth, lifted by z·s
    [InlineData(2f, 1f, 0f, 0f, 0f, 1.5f, -0.1501f, -1f)] // a zero direction runs along +x
    [InlineData(0f, 12f, 0f, 1f, 0f, -6f, -10f, -12f)]  // deeper than the curve: held at −c
    [InlineData(0f, 1f, 0f, 1f, 1f, -0.5f, -0.6501f, -1f)] // up a 45° slope: a = 1 at x = 0
    public void The_shadow_placement_drops_a_corner_onto_the_terrain(float px, float py, float pz, float dx, float dy, float x, float y, float z)
    {
        // A zero-size quad at the point: all four corners are the point itself.
        var client = new GameObject("Shadowed");
        client.transform.Position = new Vector3(px, py, pz);
        var q = sheet.AddSprite(client, 0f, 0f, Vector2.Zero, Vector2.One, Vector3.Zero, false, 0f);
        var below = new TerrainInfo { x = 0f, y = 0f, dx = dx, dy = dy };
        sheet.Transform(q, below, 1f, 0.5f, 10f, 0.1f);
        var v = sheet.vertices[q.mv1];
        // In the first row the point is 1 above flat ground: x = 2 - 1 · 0.5 = 1.5 and z = -1,
        // while y = -0.1501 equals -(10 - √99) - 0.1. The last row adds the slope, where the
        // ground at x = -0.5 lies 0.5 lower: -0.5 - 0.1501 = -0.6501.
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(z, v.Z, 3);
        Assert.True(sheet.vertsChanged);
    }

    /// <summary>
    /// Two keys over the normalised time 0 to 1: Line(1, 3) reads 2 at 0.5, as the middle row
    /// expects.
    /// </summary>
    static Curve Line(float from, float to) => new(new CurveKey(0f, from), new CurveKey(1f, to));

    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 2f, 1f)]
    [InlineData(1f, 0f, 3f, 2f)]
    public void A_sprite_tween_applies_alpha_scale_and_position_curves(float t, float alpha, float scale, float y)
    {
        var go = new GameObject("Tweened");
        // Kept inactive while it is put together, so that the components are enabled only once
        // their curves are set.
        go.SetActive(false);
        go.transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var si = go.AddComponent<SpriteInstance>();
        si.planeSize = Vector2.One;
        var tween = go.AddComponent<SpriteTween>();
        tween.alpha = Line(1f, 0f);
        tween.scale = Line(1f, 3f);
        tween.position = Line(0f, 1f);
        tween.positionOffset = new Vector3(0f, 2f, 0f);
        go.SetActive(true);
        si.Init();
        tween.AnimationUpdate(t);
        Assert.Equal(alpha, si.colorTint.a, 4);
        Assert.Equal(new Vector3(scale, scale, scale), go.transform.LocalScale);
        // The curve scales the offset, and the result is added to the starting position: at t =
        // 0.5, y = 0 + 2 · 0.5 = 1 while x stays at 1.
        Assert.Equal(new Vector3(1f, y, 0f), go.transform.LocalPosition);
    }

    [Fact]
    public void A_tween_on_enable_restarts_on_game_time_and_stands_still_while_paused()
    {
        var go = new GameObject("Tweened");
        go.SetActive(false);
        var si = go.AddComponent<SpriteInstance>();
        si.planeSize = Vector2.One;
        var tween = go.AddComponent<SpriteTweenOnEnable>();
        tween.time = 1f;
        tween.scale = Line(0f, 1f);
        go.SetActive(true);
        si.Init();
        host.RunSeconds(0.5f);
        // Half of the one-second tween gives a scale near 0.5; the range leaves room for frame
        // granularity.
        Assert.InRange(go.transform.LocalScale.X, 0.4f, 0.6f);
        Time.TimeScale = 0f;
        host.RunSeconds(0.5f);
        // The host still runs frames here, but game time stands still, so the scale must not move
        // on.
        Assert.InRange(go.transform.LocalScale.X, 0.4f, 0.6f);
        Time.TimeScale = 1f;
        go.SetActive(false);
        // Switching off and on restarts the tween: after one frame the scale is near 0 again
        // instead of continuing from the middle.
        go.SetActive(true);
        host.Run(1);
        Assert.InRange(go.transform.LocalScale.X, 0f, 0.1f);
    }

    [Fact]
    public void The_override_block_writes_the_flagged_values_and_keeps_the_rest()
    {
        var go = new GameObject("Lit");
        go.SetActive(false);
        var mr = go.AddComponent<MeshRenderer>();
        var given = new MaterialPropertyBlock();
        given.SetFloat("_Other", 7f);
        given.SetFloat("_Glow", 1f);
        // The renderer holds this block before the component first runs, so the component has
        // existing values to preserve.
        mr.SetPropertyBlock(given);
        var u = go.AddComponent<UpdateMaterialPropertyBlock>();
        u.updateColour = true;
        u.colourName = "_Tint";
        u.colourValue = Color.Red;
        u.floatName = "_Glow";
        u.floatValue = 3f; // not flagged
        u.updateVector = true;
        u.vectorName = "_Wind";
        u.vectorValue = new Vector3(1f, 2f, 3f);
        go.SetActive(true);
        host.Run(2);
        var read = new MaterialPropertyBlock();
        mr.GetPropertyBlock(read);
        Assert.Equal(7f, read.GetFloat("_Other"));
        // The glow keeps the given 1, because a value without its update flag is not written even
        // when name and value are filled in.
        Assert.Equal(1f, read.GetFloat("_Glow"));
        Assert.Equal(Color.Red, read.GetColor("_Tint"));
        // Shader vectors have four components; the missing w is filled with 0.
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), read.GetVector("_Wind"));
    }
}
