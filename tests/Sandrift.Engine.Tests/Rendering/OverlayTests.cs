/*
 * Checks what is drawn over the scene: screen quads and texts, sliced panels and debug lines.
 * Small behaviours queue their drawing in LateUpdate, the host steps, and the tests read what the
 * recording backend received. Quads and texts last a single frame and must be queued again each
 * time, whereas debug lines can carry a duration.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class OverlayTests : RenderFixture
{
    sealed class Hud : ScriptBehaviour
    {
        protected override void LateUpdate()
        {
            // Expected order by x is 5, 0, 9: depth -1 comes first, then the two at depth 2 in the
            // order they were called. The quad of zero width is dropped.
            ScreenDraw.Quad(null, new Vector4(0, 0, 10, 10), Color.White, depth: 2);
            ScreenDraw.Quad(null, new Vector4(5, 0, 10, 10), Color.Red, depth: -1);
            ScreenDraw.Quad(null, new Vector4(9, 0, 10, 10), Color.Blue, depth: 2);
            ScreenDraw.Quad(null, new Vector4(9, 0, 0, 10), Color.Blue);
            ScreenText.Draw("top", new Vector2(0, 100), 10, Color.White, depth: 5);
            ScreenText.Draw("under", new Vector2(0, 100), 10, Color.White, depth: -3);
        }
    }

    [Fact]
    public void OverlayDrawsByDepthKeepingCallOrderAndLastsOneFrame()
    {
        var hud = new GameObject("Hud").AddComponent<Hud>();
        host.Step();
        Assert.Equal(new[] { 5f, 0f, 9f }, backend.Quads.Select(q => q.rect.X));
        Assert.Equal(new[] { "under", "top" }, backend.Texts);
        // A disabled behaviour queues nothing, so whatever is still drawn in the next step would
        // be left over from the last.
        hud.enabled = false;
        host.Step();
        Assert.Empty(backend.Quads);
        Assert.Empty(backend.Texts);
    }

    sealed class Crowd : ScriptBehaviour
    {
        public int count;
        protected override void LateUpdate()
        {
            // Depths cycle from 0 to 6, so neighbouring calls differ in depth and the quads do not
            // arrive already sorted.
            for (int i = 0; i < count; i++) ScreenDraw.Quad(null, new Vector4(i, 0, 1, 1), Color.White, depth: i % 7);
        }
    }

    [Fact]
    public void A_frame_with_more_screen_quads_than_any_before_grows_no_list_within_the_room_kept_for_them()
    {
        // Recording is off because the backend's own lists would otherwise grow and be counted as
        // allocation.
        backend.Record = false;
        var crowd = new GameObject("Crowd").AddComponent<Crowd>();
        crowd.count = 10;
        host.Run(3);
        crowd.count = 400; // a game-over screen over a busy HUD
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    sealed class Panel : ScriptBehaviour
    {
        public Sprite? sprite;
        public Vector4 rect;
        protected override void LateUpdate() => ScreenDraw.Sliced(sprite!, new Vector4(4, 4, 4, 4), rect, Color.White);
    }

    /// <summary>
    /// The sprite is 16 px with borders of 4. At width 100 all nine pieces show; at width 6 the
    /// borders of 4 + 4 do not fit, so two columns by three rows remain, which makes six.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 9, 4f)]   // roomy: corners keep their 4 px
    [InlineData(6f, 50f, 6, 3f)]     // narrower than both side borders: they shrink to 3 px each and the middle column vanishes
    public void ASlicedPanelKeepsItsCornersAndStretchesTheMiddle(float width, float height, int quads, float cornerWidth)
    {
        var tex = new Texture2D(16, 16);
        var panel = new GameObject("Panel").AddComponent<Panel>();
        panel.sprite = Sprite.Create(tex, new Vector4(0, 0, 16, 16), Vector2.Zero, 1f);
        panel.rect = new Vector4(10, 20, width, height);
        host.Step();
        Assert.Equal(quads, backend.Quads.Count);
        var corner = backend.Quads[0];
        Assert.Equal(new Vector4(10, 20, cornerWidth, 4f), corner.rect);
        // The corner samples 4 of 16 texels, a quarter, even where its width on screen has shrunk
        // to 3 px.
        Assert.Equal(new Vector4(0, 0, 0.25f, 0.25f), corner.uv);
    }

    [Fact]
    public void DebugLinesShowOnlyWhileSwitchedOnAndExpire()
    {
        MakeCamera(new Vector3(0, 0, -10));
        DebugDraw.Show = false;
        // Lasts ten seconds, yet is not kept while showing is off: it would raise the count of 4
        // below if it came back.
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red, 10f);
        host.Step();
        Assert.Equal(0, backend.DebugLineCount);
        // Show is static, so it has to be switched off again even when an assertion fails, or
        // debug lines would stay on for later tests.
        try
        {
            DebugDraw.Show = true;
            DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red, 0.05f);
            DebugDraw.Cross(Vector3.Zero, 1f, Color.Green);
            host.Step();
            // One line plus the three that make up the cross. The cross has no duration and is
            // gone a step later, while the line lives on for its 0.05 s.
            Assert.Equal(4, backend.DebugLineCount);
            host.Step();
            Assert.Equal(1, backend.DebugLineCount);
            host.RunSeconds(0.1f);
            Assert.Equal(0, backend.DebugLineCount);
        }
        finally { DebugDraw.Show = false; }
    }
}
