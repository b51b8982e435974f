/*
 * Checks three things that act on the course through static state or components: the sway of
 * vertices in wind, the wind tunnel band built along a spline, and the count and extent of ice
 * zones. The constructor puts the rider at x 100 and pins the clock, and Dispose puts the statics
 * back, because they outlive a test instance. Tunnel cases go through one helper, which assembles
 * the object while inactive and then switches it on, so the band is built from finished settings.
 * Tests that need time to pass step frames by hand.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Flow;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Tests.Course;

public class WindAndIceTests : FlowFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so every case starts from these
    /// values whatever ran before it.
    /// </summary>
    public WindAndIceTests()
    {
        IceZone.count = 0;
        Player.currentPosition = new Vector3(100f, 0f, 0f);
        TimeManager._GameTime = 0.37f;
    }

    public override void Dispose()
    {
        IceZone.count = 0;
        LightingManager.currentWindStrength = 0f;
        Player.currentPosition = Vector3.Zero;
        TimeManager._GameTime = 0f;
        base.Dispose();
    }

    [Theory]
    // wind, red, alpha, x behind the rider, moves in x, moves in y
    [InlineData(0f, 1f, 0f, 15f, false, false)]
    [InlineData(0f, 0f, 1f, 15f, true, false)]
    [InlineData(3f, 0f, 0f, 15f, false, false)]
    [InlineData(3f, 1f, 0f, 40f, true, true)]
    [InlineData(0f, 0f, 1f, 30f, false, false)]
    public void Sway_moves_a_vertex_only_by_the_channels_and_wind_it_has(float wind, float red, float alpha, float behind, bool movesX, bool movesY)
    {
        LightingManager.currentWindStrength = wind;
        // The rider stands at x 100, so 15 behind means a vertex at x 85. Z is given a value other
        // than zero so that the exact comparison below would catch any change to it.
        var input = new Vector3(100f - behind, 3.3f, 7f);
        var output = WindUtility.GetWindStrengthAtWorldPos(input, new Color(red, 0f, 0f, alpha));
        // Shifts up to 1e-4 count as standing still, so a drag that has faded to almost nothing
        // passes as no movement.
        Assert.Equal(movesX, MathF.Abs(output.X - input.X) > 1e-4f);
        Assert.Equal(movesY, MathF.Abs(output.Y - input.Y) > 1e-4f);
        Assert.Equal(input.Z, output.Z);
    }

    [Theory]
    // x behind the rider, drag in x with no wind
    [InlineData(25f, 0f)]
    [InlineData(15f, 0.6f)]
    [InlineData(5f, 0.000956f)]
    [InlineData(-10f, 0.000956f)]
    public void The_riders_drag_peaks_fifteen_behind_and_keeps_a_trace_from_five_behind(float behind, float drag)
    {
        var input = new Vector3(100f - behind, 0f, 0f);
        var output = WindUtility.GetWindStrengthAtWorldPos(input, new Color(0f, 0f, 0f, 1f));
        // Both sides are rounded to four decimals, so the trace 0.000956 is compared as 0.0010 and
        // a drag of zero would still fail. A negative distance is ahead of the rider: -10 gives x
        // 110.
        Assert.Equal(drag, output.X - input.X, 4);
    }

    /// <summary>
    /// Everything is attached and set before SetActive(true), since enabling is what builds the
    /// band; a field set afterwards would miss that build.
    /// </summary>
    static WindTunnel Tunnel(int curves, float resolution, bool line = true, Vector3? at = null, bool noCurves = false)
    {
        var go = new GameObject("Tunnel");
        go.SetActive(false);
        go.transform.Position = at ?? new Vector3(10f, 5f, 0f);
        var spline = go.AddComponent<BezierSpline>();
        // A new spline already holds one curve, so the loop starts at 1 and adds only the rest.
        for (int i = 1; i < curves; i++) spline.AddCurve();
        // A single point is too few to form a curve, which gives the empty case.
        if (noCurves) spline.points = new[] { Vector3.Zero };
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.isTrigger = true;
        var tunnel = go.AddComponent<WindTunnel>();
        tunnel.spline = spline;
        tunnel.polyCollider = poly;
        tunnel.meshThickness = 2f;
        tunnel.meshResolution = resolution;
        if (line) tunnel.lineRenderer = go.AddComponent<LineRenderer>();
        go.SetActive(true);
        return tunnel;
    }

    [Theory]
    [InlineData(1, 4f, 5)]
    [InlineData(3, 4f, 13)]
    [InlineData(2, 8f, 17)]
    public void A_band_samples_each_curve_at_its_resolution_plus_the_end_and_outlines_both_sides(int curves, float resolution, int linePoints)
    {
        var tunnel = Tunnel(curves, resolution);
        // Three curves at resolution 4 give 3 * 4 + 1 = 13 line points, and the outline holds 26,
        // one for each side of each sample.
        Assert.Equal(linePoints, tunnel.lineRenderer!.positionCount);
        Assert.Equal(2 * linePoints, tunnel.outline.Count);
        Assert.Equal((2f, 2f), (tunnel.lineRenderer.startWidth, tunnel.lineRenderer.endWidth));
        var mid = tunnel.spline!.GetPoint(0.5f);
        // A thickness of 2 reaches 1 to either side of the spline, so 0.9 above the middle is
        // inside and 1.1 is outside.
        Assert.True(tunnel.polyCollider!.OverlapPoint(new Vector2(mid.X, mid.Y + 0.9f)));
        Assert.False(tunnel.polyCollider.OverlapPoint(new Vector2(mid.X, mid.Y + 1.1f)));
    }

    [Fact]
    public void A_band_placed_again_elsewhere_moves_its_collider_with_it_without_allocating()
    {
        var tunnel = Tunnel(2, 8f);
        var go = tunnel.gameObject;
        host.Run(2);
        // Placed again further on, as its pool does (the first placement warms every path).
        void Place(float x)
        {
            go.SetActive(false);
            go.transform.Position = new Vector3(x, 5f, 0f);
            go.SetActive(true);
        }
        // This run takes the one-time allocations of placing again, so the measured run below
        // counts only the repeated cost.
        Place(40f);
        host.Run(2);
        long bytes = FrameAllocations.Sum(() =>
        {
            Place(900f);
            host.Run(1);
        }, 1);
        var mid = tunnel.spline!.GetPoint(0.5f);
        // GetPoint answers in world space, so this shows the spline followed the object before the
        // collider is tested against it.
        Assert.True(mid.X > 900f);
        Assert.True(tunnel.polyCollider!.OverlapPoint(new Vector2(mid.X, mid.Y + 0.9f)));
        Assert.False(tunnel.polyCollider.OverlapPoint(new Vector2(mid.X, mid.Y + 1.1f)));
        Assert.Equal(0L, bytes);
    }

    [Theory]
    [InlineData(false, 1, 4f, false)]
    [InlineData(true, 1, 0f, true)]
    [InlineData(true, 0, 4f, true)]
    public void A_tunnel_without_a_line_a_resolution_or_curves_builds_nothing(bool line, int curves, float resolution, bool warns)
    {
        // Zero curves is passed on as noCurves, because the helper's loop cannot go below the one
        // curve a spline starts with.
        var tunnel = Tunnel(1, resolution, line, noCurves: curves == 0);
        Assert.Empty(tunnel.outline);
        Assert.Equal(Vector2.Zero, tunnel.polyCollider!.offset);
        Assert.Equal(warns, log.Entries.Any(e => e.Message.StartsWith("[WindTunnel]")));
    }

    [Fact]
    public void The_nearest_point_and_the_wind_along_the_band()
    {
        // At the origin the spline's local and world coordinates agree. X 4 is the joint of two
        // equal curves, hence 0.5, and a point before the start is held at 0.
        var tunnel = Tunnel(2, 4f, at: Vector3.Zero);
        // The default spline runs along +x from 1 to 4, the added curve on to 7.
        Assert.Equal(0.5f, tunnel.GetNearestPoint(new Vector3(4f, 0.5f, 0f)), 3);
        Assert.Equal(0f, tunnel.GetNearestPoint(new Vector3(-5f, 0f, 0f)));
        Assert.Equal(new Vector2(5f, 0f), tunnel.GetWindDirection(new Vector3(2f, 1f, 0f)));
    }

    [Fact]
    public void A_band_switches_itself_off_once_the_camera_has_passed_its_right_end_so_its_pool_copy_comes_back()
    {
        var tunnel = Tunnel(2, 4f, at: new Vector3(10f, 5f, 0f)); // the band runs from x 11 to 17
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<CameraScript>();
        void CameraAt(float x)
        {
            camera.transform.Position = new Vector3(x, 0f, -60f);
            // The tracked transform moves with the camera so that the two agree while the frames
            // run.
            camera.trackingTrans!.Position = camera.transform.Position;
            host.Run(2);
        }

        // The view's left edge is the camera's x less the extent, so it lies at 16 here, one short
        // of the band's end at 17, and at 18 in the second step.
        CameraAt(17f + camera.cameraBoundsItems.extents.X - 1f); // its right end still in view
        Assert.True(tunnel.gameObject.ActiveSelf);
        Assert.Equal(17f, tunnel.rightEnd, 3);

        CameraAt(17f + camera.cameraBoundsItems.extents.X + 1f);
        Assert.False(tunnel.gameObject.ActiveSelf); // was left on for good: its pool grew at every band
    }

    [Fact]
    public void The_texture_offset_scrolls_and_wraps_into_zero_to_one()
    {
        var tunnel = Tunnel(1, 4f);
        tunnel.windTunnelMaterial = new Material("Sandrift/Sprite") { mainTextureOffset = new Vector2(0.95f, 0.05f) };
        tunnel.offsetSpeed = new Vector2(5f, -5f);
        // In 0.02 seconds a speed of 5 moves the offset by 0.1: x goes from 0.95 to 1.05 and wraps
        // to 0.05, y goes from 0.05 to -0.05 and wraps to 0.95.
        Sandrift.Engine.Engine.Frame(0.02f);
        var o = tunnel.windTunnelMaterial.mainTextureOffset;
        Assert.Equal(0.05f, o.X, 3);
        Assert.Equal(0.95f, o.Y, 3);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Ice_counts_only_with_a_mesh_and_every_disable_lowers_the_count(bool withMesh, int counted)
    {
        var go = new GameObject("Ice");
        go.SetActive(false);
        go.transform.Position = new Vector3(20f, 0f, 0f);
        if (withMesh)
        {
            var mesh = new Mesh();
            mesh.SetVertices(new[] { new Vector3(-3f, 0f, 0f), new Vector3(5f, 1f, 0f) }, 2);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
        }
        go.AddComponent<IceZone>();
        go.SetActive(true);
        Assert.Equal(counted, IceZone.count);
        // The mesh spans x -3 to 5 around an object at x 20, which gives 17 to 25 in the world.
        if (withMesh) Assert.Equal(new MinMaxFloat(17f, 25f), IceZone.current);
        go.SetActive(false);
        // The drop does not depend on the mesh: 1 becomes 0, and 0 becomes -1 until Dispose resets
        // the static.
        Assert.Equal(counted - 1, IceZone.count);
    }
}
