/*
 * Checks the geometry and lifetime of line and trail ribbons by stepping the headless host and
 * reading what the pipeline produced. Each test places a camera, adds a renderer and calls
 * host.Step; only then do the draw list of camera 0 and the recorded draw names reflect the scene.
 * The line tests compare vertices, colours, uvs and winding, while the trail tests move an object
 * between steps, because a trail collects its points as frames run.
 */
using System.Numerics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.Tests.Rendering;

public class RibbonTests : RenderFixture
{
    static Vector2 Screen2(Camera cam, Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }

    /// <summary>
    /// Twice the signed area of triangle abc, negative when the turn is clockwise with y up. For
    /// (0,0), (0,1), (1,1) it gives 0*1 - 1*1 = -1.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    [Fact]
    public void ALineRibbonHasTwoVerticesAPointAtHalfTheWidthAcross()
    {
        var cam = MakeCamera(new Vector3(2, 0, -10), orthographic: true);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0) });
        line.startWidth = 1f;
        line.endWidth = 0.5f;
        line.startColor = Color.White;
        line.endColor = Color.Black;
        host.Step();

        var list = RenderPipeline.GetList(0);
        var g = list.geometry;
        ref var item = ref list[0];
        // Three points make two segments of two triangles each: 2 * 2 * 3 = 12 indices.
        Assert.Equal(12, item.indexCount);
        // The width falls from 1 to 0.5, so the middle point is 0.75 wide and its vertices lie
        // 0.375 to either side. Each point gives its upper vertex first.
        var expected = new[]
        {
            new Vector3(0, 0.5f, 0), new Vector3(0, -0.5f, 0),
            new Vector3(2, 0.375f, 0), new Vector3(2, -0.375f, 0),
            new Vector3(4, 0.25f, 0), new Vector3(4, -0.25f, 0),
        };
        for (int i = 0; i < 6; i++)
        {
            Assert.True(Vector3.Distance(expected[i], g.positions[i]) < 1e-5f, $"vertex {i}: {g.positions[i]}");
        }
        // Vertex 2 is the upper one of the middle point, halfway along the line, hence the even
        // mix of white and black and a u of 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), g.colors[2]);
        Assert.Equal(new Vector2(0.5f, 1f), g.uvs[2]);
        // Every triangle is clockwise as the camera sees it (the game's front faces).
        for (int t = item.indexStart; t < item.indexStart + item.indexCount; t += 3)
        {
            var a = Screen2(cam, g.positions[g.indices[t]]);
            var b = Screen2(cam, g.positions[g.indices[t + 1]]);
            var c = Screen2(cam, g.positions[g.indices[t + 2]]);
            Assert.True(Cross(a, b, c) < 0f, $"triangle at {t} is counter-clockwise on screen");
        }
    }

    [Fact]
    public void ARibbonFacesTheCameraForAVerticalLineToo()
    {
        MakeCamera(new Vector3(0, 0, -10), orthographic: true);
        var line = new GameObject("Rope").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(0, 3, 0) });
        line.startWidth = line.endWidth = 2f;
        host.Step();
        var g = RenderPipeline.GetList(0).geometry;
        // The line runs along y and the view along z, so the width has to spread along x. The
        // absolute value leaves open which side comes first.
        Assert.Equal(2f, MathF.Abs(g.positions[0].X - g.positions[1].X), 4);
        Assert.Equal(0f, g.positions[0].Z, 4);
    }

    [Fact]
    public void ATrailKeepsTimedPointsAndForgetsThemWhenOldOrCleared()
    {
        MakeCamera(new Vector3(0, 0, -10));
        var go = new GameObject("Board");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        trail.widthMultiplier = 2f;
        trail.endWidth = 0.25f;
        // Each one-unit move exceeds the minimum distance of 0.1 and so adds a point. Ten frames
        // of 1/60 s last about 0.17 s, too short for a point to reach the 0.5 s limit.
        for (int i = 0; i < 10; i++)
        {
            go.transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(10, trail.positionCount);
        // Index 0 is the newest point, at the object's last position.
        Assert.Equal(new Vector3(9, 0, 0), trail.GetPosition(0));
        Assert.Equal(0.5f, trail.EndWidthScaled);
        host.Step(); // standing still adds nothing
        Assert.Equal(10, trail.positionCount);
        host.RunSeconds(0.6f);
        // Old points have aged out; a standing object keeps at most its own spot and draws nothing.
        Assert.True(trail.positionCount <= 1);
        Assert.DoesNotContain("Board", DrawOrder());

        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        // One point makes no segment, so two separate positions, each followed by a step, are
        // needed before the cleared trail draws again.
        go.transform.Position = new Vector3(2, 0, 0);
        host.Step();
        go.transform.Position = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(2, trail.positionCount);
        Assert.Contains("Board", DrawOrder());
    }

    [Fact]
    public void ATrailAddedAtRunTimeStartsDrawingOnceItHasMoved()
    {
        MakeCamera(new Vector3(0, 0, -10));
        var go = new GameObject("Late");
        host.Step();
        var trail = go.AddComponent<TrailRenderer>();
        // This step can give the trail only the spot where the object stands, which is not enough
        // for a ribbon.
        host.Step();
        Assert.DoesNotContain("Late", DrawOrder());
        go.transform.Position = new Vector3(1, 0, 0);
        host.Step();
        Assert.Contains("Late", DrawOrder());
        Assert.True(trail.isVisible);
    }
}
