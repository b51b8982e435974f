/*
 * Checks the drawing helpers by their numbers, with no picture compared: field-of-view
 * conversions, the line ribbon mesh, particle emission setters, on-screen line corners and gizmo
 * lines. The helpers work on engine-wide state, so the world is reset before and after each test,
 * and tests that change the screen size or the debug switch put them back.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Tests.Core;

public class RenderHelpersTests : IDisposable
{
    public RenderHelpersTests() => Engine.Engine.ResetWorld();
    public void Dispose()
    {
        DebugDraw.Show = false;
        Engine.Engine.ResetWorld();
    }

    /// <summary>
    /// At 90 degrees the half height equals the distance, so 5 away the view is 10 high and, at 2
    /// to 1, 20 wide. The horizontal angle is 2 × atan(2), about 126.9 degrees, not twice 90. The
    /// last check goes the other way, from height 10 at distance 5 back to 90.
    /// </summary>
    [Fact]
    public void FieldOfViewConversions()
    {
        var camera = new GameObject("Cam").AddComponent<Camera>();
        camera.fieldOfView = 90f;
        camera.aspect = 2f;
        Assert.Equal(2f * MathF.Atan(2f) * 180f / MathF.PI, Utilities.GetHorizontalFOV(camera), 3);

        int w = Screen.Width, h = Screen.Height;
        try
        {
            Screen.Width = 1600; Screen.Height = 800;
            Vector2 size = Utilities.ScreenSizeWorld(camera, 5f);
            Assert.Equal(10f, size.Y, 3);
            Assert.Equal(20f, size.X, 3);
        }
        finally { Screen.Width = w; Screen.Height = h; }

        Assert.Equal(90f, Utilities.WorldHeightToFOV(camera, 5f, 10f), 3);
    }

    [Fact]
    public void LineMeshIsARibbonAcrossTheObjectsRightAxis()
    {
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.transform.Rotation = Quat.Euler(0f, 0f, 90f); // right axis now points up
        line.startWidth = 2f;
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(6, 1, 0) });

        Mesh mesh = LineUtility.CreateLineMesh(line);
        Vector3[] v = mesh.GetVerticesCopy();
        Assert.Equal(6, v.Length);
        // Each point gives two vertices, half the width of 2 to either side along the object's
        // right axis, the negative side first. The line's own direction plays no part: the last
        // point (6, 1) becomes (6, 0) and (6, 2) although its segment slopes.
        Assert.True(Mathx.Approximately(new Vector3(0, -1, 0), v[0]));
        Assert.True(Mathx.Approximately(new Vector3(0, 1, 0), v[1]));
        Assert.True(Mathx.Approximately(new Vector3(6, 0, 0), v[4]));
        Assert.True(Mathx.Approximately(new Vector3(6, 2, 0), v[5]));
        // Two triangles per segment; the second segment repeats the first with every index raised
        // by 2.
        Assert.Equal(new[] { 0, 3, 1, 0, 2, 3, 2, 5, 3, 2, 4, 5 }, mesh.GetTrianglesCopy());
        Assert.True(mesh.HasNormals);
        // Each call builds a new mesh and does not reuse the last.
        Assert.NotSame(mesh, LineUtility.CreateLineMesh(line));
    }

    [Fact]
    public void EmissionSetterTouchesOnlyTheChosenRate()
    {
        var ps = new GameObject("Dust").AddComponent<ParticleSystem>();
        ps.emission.rateOverTime = 10f;
        ps.emission.rateOverDistance = 3f;

        ps.SetEmissionRate(25f, ParticleEmissionRateType.OverDistance);
        Assert.Equal(10f, ps.emission.rateOverTime.max);
        Assert.Equal(25f, ps.emission.rateOverDistance.constant);
        Assert.Equal(25f, ps.emission.rateOverDistance.min);

        ps.SetEmissionRate(40f, ParticleEmissionRateType.OverTime);
        Assert.Equal(40f, ps.emission.rateOverTime.constant);
        Assert.Equal(25f, ps.emission.rateOverDistance.max);

        // A value outside the enum leaves both rates alone and does not throw.
        ps.SetEmissionRate(99f, (ParticleEmissionRateType)7);
        Assert.Equal(40f, ps.emission.rateOverTime.max);
        Assert.Equal(25f, ps.emission.rateOverDistance.max);

        ps.SetSpeedModifier(0.5f);
        Assert.Equal(0.5f, ps.main.startSpeedMultiplier);
    }

    /// <summary>
    /// The rectangle is laid out rightwards from the start and then turned about it. The upward
    /// shift is 2 for thickness 4 but 0 for thickness 1, so the last row starts exactly at (10,
    /// 10); its far corner, (10, 1) from the start, turns to (-1, 10) and lands on (9, 20).
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 20f, 10f, 4f, 10f, 8f, 20f, 12f)]  // rightward: rect (10, 8, 10, 4)
    [InlineData(10f, 10f, 0f, 10f, 4f, 10f, 12f, 0f, 8f)]    // leftward: turned half round about the start
    [InlineData(10f, 10f, 10f, 20f, 1f, 10f, 10f, 9f, 20f)]  // downward on screen: thin line, a quarter turn
    public void GuiLineRectangleTurnsAboutItsStart(float sx, float sy, float ex, float ey, float thickness,
        float c0x, float c0y, float c2x, float c2y)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Utilities.GuiLineCorners(new(sx, sy), new(ex, ey), thickness, corners);
        Assert.Equal(c0x, corners[0].X, 3);
        Assert.Equal(c0y, corners[0].Y, 3);
        Assert.Equal(c2x, corners[2].X, 3);
        Assert.Equal(c2y, corners[2].Y, 3);
    }

    [Fact]
    public void LineTextureIsRewrittenOnlyWhenTheColourChanges()
    {
        Utilities.DrawLine(Vector2.Zero, new Vector2(5, 5), Color.Red);
        Texture2D texture = Utilities.LineTexture!;
        Assert.Equal(WrapMode.Repeat, texture.wrapMode);
        int version = texture.Version;
        // A new end point and width with the same colour must not write to the texture again.
        Utilities.DrawLine(Vector2.Zero, new Vector2(9, 5), Color.Red, 3f);
        Assert.Equal(version, texture.Version);
        Utilities.DrawLine(Vector2.Zero, new Vector2(9, 5), Color.Blue);
        Assert.Same(texture, Utilities.LineTexture);
        Assert.True(texture.Version > version);
        Assert.Equal(Color.Blue, texture.GetPixel(0, 0));
    }

    [Fact]
    public void WideGizmoLineNeedsACamera()
    {
        DebugDraw.Show = true;
        using var log = Log.Capture();
        Utilities.DrawGizmoLineWithWidth(Vector3.Zero, Vector3.UnitX, 0.5f);
        Assert.True(log.Contains("Camera.current is null"));
        // Cleared so the first line's message cannot be taken for the second's. At width 0.05 the
        // line is drawn without asking for a camera.
        log.Clear();
        Utilities.DrawGizmoLineWithWidth(Vector3.Zero, Vector3.UnitX, 0.05f);
        Assert.False(log.Contains("Camera.current is null"));
    }
}
