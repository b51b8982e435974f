/*
 * Tests the components and helpers that build geometry at run time: spline bands, regular
 * polygons, a triangulator, Bezier lines with handles, and sky quads. Most helpers and tests build
 * an object while it is inactive, fill in its fields and then activate it, because the mesh is
 * generated on waking from whatever the fields hold. The results are read from the shared mesh or
 * the line's points, and later edits are picked up by stepping the host.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class MeshBuilderTests : StartupFixture
{
    /// <summary>
    /// Builds a vertical band of points 2 units apart, each 2 wide. At most one point,
    /// interpolateAt, is marked for interpolation, and −1 marks none. The point array must be full
    /// before activation, since the band reads it on waking.
    /// </summary>
    SplineMesh Band(int count, int interpolateAt = -1, float offset = 0f)
    {
        var go = new GameObject("Band");
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        var band = go.AddComponent<SplineMesh>();
        band.points = new SplineMeshPoint[count];
        for (int i = 0; i < count; i++)
        {
            var p = new GameObject("P" + i).AddComponent<SplineMeshPoint>();
            p.transform.Position = new Vector3(0f, i * 2f, 0f);
            p.width = 2f;
            p.offset = offset;
            p.interpolate = i == interpolateAt;
            band.points[i] = p;
        }
        go.SetActive(true);
        return band;
    }

    /// <summary>
    /// Each row gives two vertices and each gap between rows two triangles, so 3 rows make 6 and 4.
    /// Interpolating from point 0 adds five rows: 8 rows make 16 vertices and 7 gaps make 14
    /// triangles. Marking the last point adds nothing, because no segment follows it.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 6, 4)]
    [InlineData(3, 0, 16, 14)]
    [InlineData(3, 2, 6, 4)]
    public void BandsCountTheirRows(int points, int interpolateAt, int vertices, int triangles)
    {
        var band = Band(points, interpolateAt);
        var mesh = band.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles * 3, mesh.IndexCount);
        Assert.True(band.init);
    }

    [Fact]
    public void AnOffsetPastHalfTheWidthSitsAtTheEdgeAndMovingAPointBendsTheBand()
    {
        // The width of 2 limits the offset to 1, so an offset of 5 moves the band's centre to x =
        // 1 and its edges to 0 and 2.
        var band = Band(2, offset: 5f);
        var mesh = band.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(new Vector3(0f, 0f, 0f), mesh.Positions[0]);
        Assert.Equal(new Vector3(2f, 0f, 0f), mesh.Positions[1]);
        var uvsBefore = mesh.ChannelVersion(Mesh.Channel.UVs);
        // Vertex 2 is the left one of the second row. With the offset at its limit that edge
        // passes through the point itself, so it must land exactly where the point is moved.
        band.points[1].transform.Position = new Vector3(3f, 2f, 0f);
        host.Step();
        Assert.Equal(new Vector3(3f, 2f, 0f), mesh.Positions[2]);
        Assert.Equal(uvsBefore, mesh.ChannelVersion(Mesh.Channel.UVs)); // UVs sent once
    }

    /// <summary>
    /// Fewer than 3 sides are raised to 3. Without a centre a polygon has as many vertices as sides
    /// and sides − 2 triangles, so 5 sides give 3. With a centre there is one vertex more and one
    /// triangle per side, so 6 sides give 7 and 6.
    /// </summary>
    [Theory]
    [InlineData(2, false, 3, 3, 1)]
    [InlineData(6, true, 6, 7, 6)]
    [InlineData(5, false, 5, 5, 3)]
    public void PolygonsHaveTheirCornersAndTriangles(int sides, bool centre, int storedSides, int vertices, int triangles)
    {
        var go = new GameObject("Poly");
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        var poly = go.AddComponent<PolyMeshGenerator>();
        poly.sides = sides;
        poly.addCenterVertex = centre;
        go.SetActive(true);
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(storedSides, poly.sides);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles * 3, mesh.IndexCount);
        Assert.Equal($"{storedSides} sided poly", mesh.name);
        if (centre)
        {
            var idx = mesh.Indices.ToArray();
            // Vertex 0 is the centre and the rim starts at 1. The last triangle has to return to
            // rim vertex 1, otherwise the fan would stay open by one slice.
            Assert.Equal(new[] { 0, 2, 1 }, idx[..3]);
            Assert.Equal(new[] { 0, 1, vertices - 1 }, idx[^3..]);
        }
    }

    [Fact]
    public void APolygonReappliesItsVertexColours()
    {
        var go = new GameObject("Glow");
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        var colour = go.AddComponent<VertexColorGlobal>();
        colour.globalColor = new Color(1f, 0.5f, 0f, 1f);
        // The colour component is added before the generator and both wake together, so this also
        // checks that the colours reach the mesh the generator builds, one for each of the 8
        // vertices.
        go.AddComponent<PolyMeshGenerator>().sides = 8;
        go.SetActive(true);
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(8, mesh.Colors.Length);
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(colour.globalColor, c));
    }

    /// <summary>
    /// The outline is a 4 × 4 square whose top edge is pulled down to (2, 1). Five corners give 5 −
    /// 2 = 3 triangles, hence 9 indices.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTriangulatorCoversEitherWindingOfAConcaveOutline(bool clockwise)
    {
        var outline = new List<Vector2> { new(0, 0), new(4, 0), new(4, 4), new(2, 1), new(0, 4) };
        if (clockwise) outline.Reverse();
        var tris = Triangulator.Triangulate(outline);
        Assert.Equal(9, tris.Length);
        float area = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Vector2 a = outline[tris[i]], b = outline[tris[i + 1]], c = outline[tris[i + 2]];
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // A positive cross product means a counter-clockwise triangle. It must hold for both
            // input windings, so the output's orientation doesn't depend on the outline's.
            Assert.True(cross > 0f);
            area += cross / 2f;
        }
        // The notch has a base of 4 and a depth of 3, so its area is 6. With each triangle
        // positive, a matching sum rules out both gaps and a filled notch.
        Assert.Equal(10f, area, 4); // 16 less the notch of 6
        // Two points enclose no area, and the result is an empty array rather than an exception.
        Assert.Empty(Triangulator.Triangulate(new[] { Vector2.Zero, Vector2.One }));
    }

    /// <summary>
    /// Creates a rope at x = 10 with seven control points on a straight line, which is two cubic
    /// segments sharing point 3. The ribbon flag picks which renderer receives the points. The
    /// fields are set before activation because the line samples the spline on waking.
    /// </summary>
    BezierLine Line(bool ribbon, out BezierSpline spline)
    {
        var go = new GameObject("Rope");
        go.SetActive(false);
        go.transform.Position = new Vector3(10f, 0f, 0f);
        spline = go.AddComponent<BezierSpline>();
        spline.points = Enumerable.Range(0, 7).Select(i => new Vector3(i, 0f, 0f)).ToArray();
        var line = go.AddComponent<BezierLine>();
        line.spline = spline;
        if (ribbon) line.customLineRenderer = go.AddComponent<CustomLineRenderer>();
        else line.lineRenderer = go.AddComponent<LineRenderer>();
        go.SetActive(true);
        return line;
    }

    /// <summary>
    /// The object's offset of 10 tells the two spaces apart: the line renderer is given world
    /// positions, the custom ribbon local ones. Sample i is taken at i / 6, so both ends of the
    /// spline are included.
    /// </summary>
    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 0f)]
    public void ASplineOfTwoSegmentsGivesSevenSamplesAtSixths(bool ribbon, float origin)
    {
        var line = Line(ribbon, out var spline);
        Assert.Equal(7, line.linePoints.Length);
        for (int i = 0; i < 7; i++)
            Assert.Equal(spline.GetLocalPoint(i / 6f).X + origin, line.linePoints[i].X, 4);
        if (ribbon) Assert.Equal(7, line.customLineRenderer!.PointCount);
        else Assert.Equal(7, line.lineRenderer!.positionCount);
    }

    [Fact]
    public void HandlesAreNamedByTemplateAndIndexAndCanDriveTheCurve()
    {
        var line = Line(false, out var spline);
        var handle = new GameObject("Knob");
        line.handlePrefab = handle;
        line.useAnimationHandles = true;
        // This unrelated child is there to be removed. The count of exactly 7 children after the
        // step shows that creating handles clears what was under the line.
        new GameObject("Old").transform.SetParent(line.transform, false);
        host.Step();
        Assert.Equal(7, line.transform.ChildCount);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "Knob_" + i), line.handles.Select(h => h.gameObject.name));
        Assert.Equal(new Vector3(3f, 0f, 0f), line.handles[3].LocalPosition);

        // Until this is set, handles are placed from the control points; afterwards the control
        // points are read from the handles. Only the last handle is moved, so sample 6, the end of
        // the curve, must follow it to y = 2.
        line.handlesDriveCurve = true;
        line.handles[6].LocalPosition = new Vector3(6f, 2f, 0f);
        host.Step();
        Assert.Equal(new Vector3(6f, 2f, 0f), spline.GetControlPoint(6));
        Assert.Equal(2f, line.linePoints[6].Y, 4);
    }
}

public class SkyMeshPreparationTests : StartupFixture
{
    /// <summary>
    /// The copy is made from an inactive template, so it hasn't woken when its mesh is inspected.
    /// The work must therefore be done at instantiation, which keeps the cost out of the frame in
    /// which the object first appears.
    /// </summary>
    [Fact]
    public void A_sky_object_made_inactive_builds_its_mesh_and_reads_its_sheet_then_not_again_when_it_first_wakes()
    {
        var template = new GameObject("Cloud");
        var sky = template.AddComponent<SkyMesh>();
        sky.atlas = "AssetPackages/HD/Textures/SkyHD";
        sky.sprite = "cloud_a";
        sky.size = new Vector2(4f, 2f);
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        var mesh = copy.GetComponent<MeshFilter>()!.sharedMesh;
        Assert.NotNull(mesh);
        Assert.Equal(4, mesh!.VertexCount);
        Assert.NotEqual(Vector2.Zero, mesh.UVs[0]); // the sprite's corner, not the whole texture's

        // Zero bytes shows that waking neither rebuilds the quad nor reads the sheet again; the
        // identity check on the mesh confirms it.
        long bytes = FrameAllocations.Measure(() => copy.SetActive(true));
        Assert.Equal(0, bytes);
        Assert.Same(mesh, copy.GetComponent<MeshFilter>()!.sharedMesh);
    }
}
