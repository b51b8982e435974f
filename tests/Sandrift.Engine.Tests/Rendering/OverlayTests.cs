using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class OverlayTests : RenderFixture
{
    sealed class Hud : ScriptBehaviour
    {
        protected override void LateUpdate()
        {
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
        hud.enabled = false;
        host.Step();
        Assert.Empty(backend.Quads);
        Assert.Empty(backend.Texts);
    }

    [Fact]
    public void DebugLinesShowOnlyWhileSwitchedOnAndExpire()
    {
        MakeCamera(new Vector3(0, 0, -10));
        DebugDraw.Show = false;
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red, 10f);
        host.Step();
        Assert.Equal(0, backend.DebugLineCount);
        try
        {
            DebugDraw.Show = true;
            DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red, 0.05f);
            DebugDraw.Cross(Vector3.Zero, 1f, Color.Green);
            host.Step();
            Assert.Equal(4, backend.DebugLineCount);
            host.Step();
            Assert.Equal(1, backend.DebugLineCount);
            host.RunSeconds(0.1f);
            Assert.Equal(0, backend.DebugLineCount);
        }
        finally { DebugDraw.Show = false; }
    }
}
