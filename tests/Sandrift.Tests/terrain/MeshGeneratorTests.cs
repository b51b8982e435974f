/*
 * Checks the ground that MeshGenerator builds from a line of surface points: the columns and
 * triangles of DrawMesh, the separate fill and fade of a chasm's pit, and the edge collider. In
 * such a point Z is not a depth: above zero it marks the start of a chasm and gives its width.
 * DrawMesh leaves its results in lists on the generator, which the tests read straight after the
 * call. Chasm drawing also consults the shared keypoint window, so those tests lay matching
 * keypoints first. The last class drops physics bodies onto finished chunks.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;
using Loop = Sandrift.Engine.Engine;
using static Sandrift.Tests.Terrain.TerrainFixture;

namespace Sandrift.Tests.Terrain;

public class MeshGeneratorTests
{
    static TerrainFixture Fixture() => new(Zone(false, Hill("roll", 30f, -6f)));

    /// <summary>
    /// Builds level ground without chasms, both ends included. The slack of 0.001 keeps the last
    /// point when float steps overshoot slightly: Flat(0, 6, 2) gives x = 0, 2, 4 and 6.
    /// </summary>
    static List<Vector3> Flat(float from, float to, float step, float y = 10f)
    {
        var list = new List<Vector3>();
        for (float x = from; x <= to + 1e-3f; x += step) list.Add(new Vector3(x, y, 0f));
        return list;
    }

    [Fact]
    public void The_default_depth_curve_has_seven_entries_and_eight_vertices_a_column()
    {
        using var f = Fixture();
        var m = f.mesh;
        Assert.Equal(8, m.depthResTotal);
        Assert.Equal(7, m.depthCurvePoints.Length);
        Assert.Equal(0f, m.depthCurvePoints[0]);
        Assert.Equal(12f, m.depthCurvePoints[6], 4);
        // First half of a circular ease-in in two steps, second half in five.
        Assert.Equal(-12f * (MathF.Sqrt(1f - 0.0625f) - 1f), m.depthCurvePoints[1], 4);
        // This step is at half the radius, so 0.5² leaves 0.75 under the root and the depth is
        // about 1.608. The entry before it, at a quarter, is about 0.381.
        Assert.Equal(-12f * (MathF.Sqrt(0.75f) - 1f), m.depthCurvePoints[2], 4);
        m.DrawMesh(Flat(0f, 6f, 2f), new Mesh(), new Mesh(), null, 1f);
        // Four points make four columns of eight vertices.
        Assert.Equal(4 * 8, m.terrainVertices.Count);
        // Three gaps between columns, seven quads down each gap, two triangles of three indices
        // per quad: 126.
        Assert.Equal(3 * 7 * 6, m.triangles.Count);
    }

    [Fact]
    public void Chunks_not_drawn_yet_have_no_ground()
    {
        using var f = Fixture();
        var drawn = f.mesh.terrainColliders[f.mesh.currentTerrainIndex];
        Assert.True(drawn.enabled);
        Assert.All(f.mesh.terrainColliders.Where(c => c != drawn), c => Assert.False(c.enabled));
        // No stray ledge at the origin: the one drawn chunk holds a single point, so nothing is under x = 0.
        Assert.False(TerrainManager.GetTerrainBelowRay(new Vector3(0f, 50f, 0f), false, 0f).found);
    }

    [Fact]
    public void A_single_point_draws_no_triangles()
    {
        using var f = Fixture();
        // A lone column has no neighbour to form quads with.
        f.mesh.DrawMesh(new List<Vector3> { new(0f, 10f, 0f) }, new Mesh(), new Mesh(), null, 1f);
        Assert.Empty(f.mesh.triangles);
        Assert.Empty(f.mesh.trianglesFore);
    }

    [Fact]
    public void A_chasm_start_gets_no_quads_and_its_edge_columns_lie_flat()
    {
        using var f = Fixture();
        var window = Window;
        // Slot 0 survives the cut, so the ground before the chasm is slot 1 and the chasm is slot
        // 2.
        window.ClearAfterIndex(0);
        window.Add(new Keypoint { width = 20f, height = 0f, shape = HillShape.Linear });
        window.Add(new Keypoint { width = 10f, height = 0f, isChasm = true });
        window.Add(new Keypoint { width = 20f, height = 0f, shape = HillShape.Linear });
        var chasmStart = window.list[2].start;
        Assert.Equal(f.mesh.meshHeight, f.mesh.GetChasmDipOffset(50f, f.mesh.meshHeight, chasmStart), 3);
        // Ground, near rim and far rim; the middle point's Z of 10 is the chasm's width and
        // matches the keypoint above.
        var points = new List<Vector3> { new(chasmStart - 2f, 100f, 0f), new(chasmStart, 100f, 10f), new(chasmStart + 10f, 100f, 0f) };
        f.mesh.DrawMesh(points, new Mesh(), new Mesh(), null, 1f);
        int V = f.mesh.depthResTotal;
        // Only the quad strip left of the chasm: the pit is a mesh of its own.
        Assert.Equal((V - 1) * 6, f.mesh.triangles.Count);
        // Columns are stored one after another, so V + j walks the second one, the near rim. Its
        // vertices must all stay at depth 0: neither the depth curve nor the width held in the
        // point's Z may show there.
        for (int j = 0; j < V; j++) Assert.Equal(0f, f.mesh.terrainVertices[V + j].Z);
        Assert.All(f.mesh.terrainColors, c => Assert.Equal(Color.White, c));
        Assert.Equal(f.mesh.terrainVertices.Count, f.mesh.terrainColors.Count);
    }

    /// <summary>Draws a chunk of flat ground at 100 that ends at (or runs over) a chasm of the window 10 wide whose far rim lies <paramref name="drop"/> lower.</summary>
    static MeshGenerator DrawChasm(TerrainFixture f, float drop, bool farRimInChunk)
    {
        var window = Window;
        window.ClearAfterIndex(0);
        window.Add(new Keypoint { width = 20f, height = 0f, shape = HillShape.Linear });
        window.Add(new Keypoint { width = 10f, height = -drop, isChasm = true });
        window.Add(new Keypoint { width = 20f, height = 0f, shape = HillShape.Linear });
        // Positions are read back from the window because slot 0, left by the fixture, decides
        // where the new keypoints begin.
        float start = window.list[2].start, y = window.list[1].y;
        var points = new List<Vector3> { new(start - 2f, y, 0f), new(start, y, 10f) };
        // Without this point the chunk ends on the near rim, and the height of the far one has to
        // come from the window.
        if (farRimInChunk) points.Add(new Vector3(start + 10f, y - drop, 0f));
        f.mesh.DrawMesh(points, new Mesh(), new Mesh(), null, 1f);
        return f.mesh;
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0f, false)]
    [InlineData(30f, true)]
    [InlineData(30f, false)] // the far rim is only in the next chunk: the window knows it
    public void A_chasm_reads_as_a_deep_gap_clear_at_its_rims_and_dark_well_below_them(float drop, bool farRimInChunk)
    {
        using var f = Fixture();
        var m = DrawChasm(f, drop, farRimInChunk);
        // The lower rim is the reference. With rims at 100 and 70, a fade of 10 measured from the
        // near rim would be opaque from 90 down and stand as a block above the far rim.
        float near = Window.list[1].y, far = near - drop, low = MathF.Min(near, far);
        float x0 = Window.list[2].start, x1 = x0 + 10f;
        Assert.True(m.chasmPitFade >= 10f, "the fill starts well below the edges");

        // The fade: clear along the line from rim to rim, reaching full cover a fade's depth under the lower rim.
        var fade = m.pitFadeVertices;
        Assert.Equal(m.pitFadeVertices.Count, m.pitFadeColors.Count);
        Assert.NotEmpty(m.pitFadeTriangles);
        Assert.All(fade, p => Assert.Equal(m.chasmPitDepth, p.Z));
        Assert.True(m.chasmPitDepth > 0f, "the pit lies behind the walls");
        Assert.Equal((x0, x1), (fade.Min(p => p.X), fade.Max(p => p.X)));
        for (int i = 0; i < fade.Count; i++)
        {
            var p = fade[i];
            // The comparisons are exact, so the fade has to reuse the rim coordinates unchanged. A
            // vertex at any x but x0 is measured against the far rim.
            float rim = p.X == x0 ? near : far;
            if (p.Y == rim) Assert.Equal(0f, m.pitFadeColors[i].a);
            else
            {
                Assert.True(p.Y <= low - m.chasmPitFade + 1e-3f, $"the fade ends at {p.Y}, above {low - m.chasmPitFade}");
                Assert.Equal(1f, m.pitFadeColors[i].a);
            }
        }
        // The loop above would also pass if no vertex touched the far rim, so its presence is
        // asked for separately.
        Assert.Contains(fade, p => p.X == x1 && p.Y == far);

        // The fill: opaque only below the fade, darker further down, past the floor the rider falls onto.
        var fill = m.pitVertices;
        Assert.NotEmpty(m.pitTriangles);
        Assert.Equal(fill.Count, m.pitColors.Count);
        Assert.All(fill, p => Assert.Equal(m.chasmPitDepth, p.Z));
        Assert.True(fill.Max(p => p.Y) <= low - m.chasmPitFade + 1e-3f, $"fill from {fill.Max(p => p.Y)}: a block between the rims");
        Assert.True(fill.Min(p => p.Y) <= near - m.meshHeight, "down past the pit's floor");
        // Finds one vertex at the highest and one at the lowest level of the fill, whose colours
        // are then compared.
        int top = fill.FindIndex(p => p.Y == fill.Max(q => q.Y)), bottom = fill.FindIndex(p => p.Y == fill.Min(q => q.Y));
        Assert.True(Luma(m.pitColors[bottom]) < Luma(m.pitColors[top]), "fading dark with depth");
        Assert.All(m.pitColors, c => Assert.Equal(1f, c.a));
    }

    /// <summary>
    /// An unweighted channel sum without alpha, enough to rank two shades.
    /// </summary>
    static float Luma(Color c) => c.r + c.g + c.b;

    [Fact]
    public void Every_chasm_in_a_chunk_gets_its_pit_in_the_collider()
    {
        using var f = Fixture();
        var h = f.mesh.meshHeight;
        // Each chasm's width leads to the next point: 2 + 5 = 7 and 9 + 4 = 13.
        var points = new List<Vector3>
        {
            new(0f, 10f, 0f), new(2f, 10f, 5f),      // first chasm, 5 wide
            new(7f, 8f, 0f), new(9f, 8f, 4f),        // second chasm, 4 wide
            new(13f, 6f, 0f), new(15f, 6f, 0f),
        };
        var collider = new GameObject("C").AddComponent<EdgeCollider2D>();
        f.mesh.GenerateMeshCollider(collider, points);
        // Every chasm start adds two corners: straight down by h, then across by the width at that
        // depth. The next surface point closes the far wall, as in (2, 10), (2, 10 − h), (7, 10 −
        // h), (7, 8).
        var expected = new[]
        {
            new Vector2(0f, 10f), new Vector2(2f, 10f), new Vector2(2f, 10f - h), new Vector2(7f, 10f - h),
            new Vector2(7f, 8f), new Vector2(9f, 8f), new Vector2(9f, 8f - h), new Vector2(13f, 8f - h),
            new Vector2(13f, 6f), new Vector2(15f, 6f),
        };
        Assert.Equal(expected, collider.points);
    }

    [Fact]
    public void A_chasm_start_ending_a_chunk_hands_the_pit_far_corner_to_the_next_chunk()
    {
        using var f = Fixture();
        var points = new List<Vector3> { new(0f, 10f, 0f), new(2f, 10f, 0f), new(4f, 10f, 6f) };
        // The collider may be null: the corner is still worked out and kept in lastGeneratedVert.
        f.mesh.GenerateMeshCollider(null, points);
        // The start at x = 4 plus the width of 6 puts the corner at x = 10, on the pit's floor.
        Assert.Equal(new Vector3(10f, 10f - f.mesh.meshHeight, 0f), f.mesh.lastGeneratedVert);
    }

    [Fact]
    public void The_ring_rewrites_its_chunks_in_place()
    {
        using var f = Fixture();
        int start = f.mesh.currentTerrainIndex;
        var meshes = f.mesh.meshFilters.Select(m => m.mesh).ToArray();
        // As many draws as there are chunks, so the index goes once round the ring and ends where
        // it began.
        for (int i = 0; i < f.mesh.terrainObjectCount; i++) f.mesh.DrawMesh(Flat(i * 10f, i * 10f + 10f, 2f));
        Assert.Equal(start, f.mesh.currentTerrainIndex);
        // The same Mesh objects must sit in the same filters, refilled and not replaced.
        Assert.Equal(meshes, f.mesh.meshFilters.Select(m => m.mesh).ToArray());
        // The last strip runs over 10 units in steps of 2, which makes six columns of eight
        // vertices.
        Assert.Equal(6 * 8, f.mesh.currentMesh!.VertexCount);
    }
}

/// <summary>
/// Runs real physics frames against the generated colliders, so it covers the ground and the pit
/// floor as a falling body meets them.
/// </summary>
public class SolidTerrainTests
{
    [Fact]
    public void A_dropped_body_lands_on_the_chunks_and_another_falls_into_the_chasm_pit()
    {
        // The course starts at x = 0, so the chasm spans 30 to 42 and the body dropped at 36 is
        // over its middle, while the one at 10 has ground below.
        using var f = new TerrainFixture(new[] { Zone(false, Hill("flat", 20f, 0f, HillShape.Linear)) },
            m => m.titleScreenHills = new[]
            {
                new Keypoint { width = 30f, height = 0f, shape = HillShape.Linear },
                new Keypoint { width = 12f, height = 0f, isChasm = true },
                new Keypoint { width = 30f, height = 0f, shape = HillShape.Linear },
            });
        Body(10f, out var onGround);
        Body(36f, out var overChasm);
        // 150 frames of 0.02 make three simulated seconds for both bodies to fall and come to
        // rest.
        for (int i = 0; i < 150; i++) Loop.Frame(0.02f);
        // The position is the box's centre, so a resting body reads somewhat above the surface at
        // 100.
        Assert.InRange(onGround.Position.Y, 100.3f, 100.8f);
        Assert.InRange(overChasm.Position.Y, 100f - f.mesh.meshHeight, 100f - f.mesh.meshHeight + 1f);
    }

    /// <summary>
    /// Drops a box from height 110, ten above the surface. The transform is handed out so that the
    /// caller can read where the body ended up.
    /// </summary>
    static void Body(float x, out Transform t)
    {
        var go = new GameObject("Box");
        go.transform.Position = new Vector3(x, 110f, 0f);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>();
        t = go.transform;
    }
}
