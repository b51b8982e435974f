/*
 * Strings grind rails between points enabled one after another and checks the links, spans, curves
 * and colliders that result. Enabling order is the main input: a point links back to the latest
 * enabled point of its id, and the later point's rails hold the span, so asserts about a span read
 * the second point. At prepares a point, and RailBuilder.Enable then registers it, so offsets,
 * items or rails must be changed between the two. The rail list and the point indices are shared
 * registry state, and the asserted counts rely on both being empty when a test begins.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Course;

public class GrindRailTests : FlowFixture
{
    /// <summary>
    /// The limit is written before the point is enabled, because enabling is when the link is made
    /// and the span is measured against it.
    /// </summary>
    static GrindPoint At(float x, float y = 0f, int id = 0, float sag = 0f, float max = 60f)
    {
        var p = RailBuilder.Point(new Vector3(x, y, 0f), id, sag);
        p.maxConnectDistance = max;
        return p;
    }

    [Theory]
    [InlineData(0f, 40f, true)]     // A then B: B strings the span from A
    [InlineData(40f, 0f, false)]    // B then A: A links to B, the span runs backwards, nothing is built
    [InlineData(0f, 60f, true)]     // exactly the longest span
    [InlineData(0f, 60.001f, false)]
    [InlineData(5f, 5f, true)]      // a span of 0 is built
    public void A_point_links_to_the_earlier_point_and_builds_only_spans_from_0_to_the_longest(float first, float second, bool built)
    {
        // Both points have id 0 and a limit of 60, so the signed distance from first to second
        // decides alone: 40 - 0 is built, 0 - 40 = -40 is not, and 60.001 is just over.
        var a = RailBuilder.Enable(At(first));
        var b = RailBuilder.Enable(At(second));

        Assert.Same(a, b.connectedGrindPoint); // the link is kept either way
        Assert.Equal(built, b.hasOutgoingRail);
        Assert.Equal(built, a.hasIncomingRail);
        Assert.Equal(built, b.rails[0].active);
        Assert.Equal(built, b.rails[0].line!.enabled);
        Assert.Equal(built, b.rails[0].collider!.enabled);
        // The list counts built rails only, so a refused span must leave it empty even though the
        // link exists.
        Assert.Equal(built ? 1 : 0, GrindRail.allRails.Count);
        // The later point owns the span, so the earlier one gains an incoming rail and never an
        // outgoing one here.
        Assert.False(a.hasOutgoingRail);
    }

    [Fact]
    public void A_point_links_by_registry_order_not_by_x_and_only_to_its_own_id()
    {
        var a = RailBuilder.Enable(At(0f));
        var other = RailBuilder.Enable(At(20f, id: 7));
        var b = RailBuilder.Enable(At(50f));
        // The last enabled point of id 0 is B at 50, so this span would be 30 - 50 = -20.
        var c = RailBuilder.Enable(At(30f));

        Assert.Same(a, b.connectedGrindPoint);
        Assert.Same(b, c.connectedGrindPoint); // B is nearer in the registry, though A is nearer in x
        Assert.False(c.hasOutgoingRail);       // and B lies to the right: nothing built
        Assert.Null(other.connectedGrindPoint);
        // Indices run over all ids together: the point of id 7 takes index 1 although it stands
        // outside this chain.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { a.pointIndex, other.pointIndex, b.pointIndex, c.pointIndex });

        // Removing index 0 moves the later points down by one, so an index is no lasting handle on
        // a point.
        a.gameObject.SetActive(false);
        Assert.Equal(new[] { 0, 1, 2 }, new[] { other.pointIndex, b.pointIndex, c.pointIndex });
    }

    [Fact]
    public void Disabling_the_earlier_point_clears_the_link_but_the_rail_keeps_its_stored_start()
    {
        var a = RailBuilder.Enable(At(0f, 2f));
        // Must be set before B is enabled, since the start is stored at that moment: 2 + 1 = 3.
        a.rails[0].endOffset = 1f; // the start copies the linked rail's end offset
        var b = RailBuilder.Enable(At(40f, 2f));
        var before = b.rails[0].start;
        Assert.Equal(3f, before.Y, 4);

        a.gameObject.SetActive(false);
        // Two frames give the per-frame code a chance to alter the rail, whose start must come
        // through unchanged.
        host.Run(2);

        Assert.Null(b.connectedGrindPoint);
        Assert.True(b.hasOutgoingRail);
        Assert.True(b.rails[0].active);
        Assert.Equal(before, b.rails[0].start);
        // The point's own start leaves out the rail's end offset, so it reads 2 where the rail's
        // start reads 3.
        Assert.Equal(new Vector3(0f, 2f, 0f), b.start);
    }

    [Fact]
    public void A_flat_span_with_sag_6_hangs_its_middle_point_3_below_the_chord()
    {
        // The numbers fit a quadratic curve whose control point hangs the full sag below the
        // chord, at 4: the middle is 0.25 * 10 + 0.5 * 4 + 0.25 * 10 = 7, half the sag down.
        RailBuilder.Enable(At(0f, 10f, sag: 6f));
        var b = RailBuilder.Enable(At(40f, 10f, sag: 6f));
        var rail = b.rails[0];

        // 17 points make 16 equal steps, so index 8 is the exact middle at x = 20.
        Assert.Equal(17, rail.railPoints.Length);
        Assert.Equal(new Vector3(20f, 7f, 0f), rail.railPoints[8]);
        Assert.Equal(new Vector3(0f, 10f, 0f), rail.railPoints[0]);
        Assert.Equal(new Vector3(40f, 10f, 0f), rail.railPoints[16]);
        Assert.Equal(7f, rail.GetHeightForPoint(20f), 4);
    }

    [Theory]
    [InlineData(0f, 2f)]    // the start
    [InlineData(-5f, 2f)]   // before the start: the start's height
    [InlineData(40f, 10f)]  // the end
    [InlineData(55f, 10f)]  // past the end: the end's height
    [InlineData(20f, 6f)]
    public void The_height_along_a_sloped_rail_is_the_drawn_curve_clamped_to_its_ends(float x, float y)
    {
        // Without sag the curve is the chord itself, so x = 20 gives 2 + (10 - 2) / 2 = 6.
        RailBuilder.Enable(At(0f, 2f));
        var b = RailBuilder.Enable(At(40f, 10f));
        Assert.Equal(y, b.rails[0].GetHeightForPoint(x), 4);
    }

    [Fact]
    public void A_span_of_0_answers_heights_and_curve_points_without_dividing_by_0()
    {
        // Both points share one place, so a share of the way computed as distance over length
        // would be 0 / 0, and the NaN would fail the comparison.
        RailBuilder.Enable(At(5f, 1f));
        var b = RailBuilder.Enable(At(5f, 1f));
        Assert.Equal(1f, b.rails[0].GetHeightForPoint(5f), 4);
        Assert.Equal(new Vector3(1f, 2f, 3f), GrindRail.DrawBezierCurve(new Vector3(1f, 2f, 3f), Vector3.Zero, Vector3.One, 0, 1, false));
    }

    [Fact]
    public void The_collider_lies_on_the_top_edge_in_local_space_and_refreshes_only_near_the_point()
    {
        var a = RailBuilder.Point(new Vector3(0f, 4f, 0f), thickness: 0.2f);
        RailBuilder.Enable(a);
        var b = RailBuilder.Enable(RailBuilder.Point(new Vector3(40f, 4f, 0f), thickness: 0.2f));
        var rail = b.rails[0];
        // The rail covers x 0 to 40. A reach of 10 around 200 begins at 190 and misses it, while
        // around 50 it begins at 40 and just touches the end.
        GrindRail.UpdateCollidersNearPoint(200f, 10f); // too far: nothing laid
        Assert.True(rail.colliderUpdateRequired);
        GrindRail.UpdateCollidersNearPoint(50f, 10f);  // inclusive reach of the end
        Assert.False(rail.colliderUpdateRequired);
        var pts = rail.collider!.points;
        // Collider points are relative to B, which stands at x = 40, so the start lies at 0 - 40 =
        // -40. The height is half the thickness, 0.2 / 2 = 0.1.
        Assert.Equal(new Vector2(-40f, 0.1f), pts[0]);
        Assert.Equal(new Vector2(0f, 0.1f), pts[^1]);
    }

    [Fact]
    public void The_hanging_item_shows_at_a_chains_ends_and_hides_at_its_middle_points()
    {
        var points = new GrindPoint[3];
        for (int i = 0; i < 3; i++)
        {
            points[i] = At(i * 20f);
            var item = new GameObject("Lantern");
            item.transform.SetParent(points[i].transform, false);
            points[i].hangingItem = item;
            // Hidden beforehand, so an item found showing was switched on by its point.
            item.SetActive(false);
        }
        // The middle point is a chain's end until the third is enabled, so linking the third has
        // to hide an item already on show.
        foreach (var p in points) RailBuilder.Enable(p);

        Assert.Equal(new[] { true, false, true }, Array.ConvertAll(points, p => p.hangingItem!.ActiveSelf));
    }

    [Fact]
    public void A_rail_without_a_counterpart_on_the_linked_point_is_left_out_with_one_warning()
    {
        RailBuilder.Enable(At(0f));
        var b = At(30f);
        // B gets one rail more than A has, which leaves index 1 with nothing to start from.
        b.rails = new[] { new GrindRail { affectedByWind = false }, new GrindRail { affectedByWind = false } };
        RailBuilder.Enable(b);
        // The second enabling meets the same mismatch again, yet the log must still hold a single
        // warning.
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);

        Assert.True(b.rails[0].active);
        Assert.False(b.rails[1].active);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[GrindPoint]"));
    }

    [Fact]
    public void A_changed_id_joins_another_chain_and_is_put_back_on_disable()
    {
        RailBuilder.Enable(At(0f, id: 5));
        var b = At(20f, id: 1);
        // The id is changed before enabling, since that is when the chain is chosen.
        b.ChangeID(5);
        RailBuilder.Enable(b);
        Assert.True(b.hasOutgoingRail);
        b.gameObject.SetActive(false);
        Assert.Equal(1, b.railConnectionId);
    }

    [Fact]
    public void Re_enabling_a_point_makes_its_rail_objects_once()
    {
        RailBuilder.Enable(At(0f));
        var b = RailBuilder.Enable(At(20f));
        // Enabling runs twice here; making the objects again would leave six children instead of
        // three.
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Assert.Equal(3, b.transform.ChildCount);
        Assert.Equal(new[] { "Rail", "RailLeft", "RailRight" }, new[] { b.transform.GetChild(0).gameObject.name, b.transform.GetChild(1).gameObject.name, b.transform.GetChild(2).gameObject.name });
        Assert.Equal(LayerMask.NameToLayer("GrindRail"), b.rails[0].collider!.gameObject.layer);
        Assert.False(b.rails[0].surface!.autoMerge);
        Assert.False(b.rails[0].surface!.autoDisable);
    }

    [Fact]
    public void The_terrain_rays_find_a_real_rail_above_the_ground_and_read_its_live_height()
    {
        var ground = new GameObject("Ground") { tag = "Terrain", layer = LayerMask.NameToLayer("Terrain") };
        ground.AddComponent<EdgeCollider2D>().SetPoints(new[] { new Vector2(-50f, 0f), new Vector2(100f, 0f) });
        // The builder hands back the end point, which is the one whose rails carry the span.
        var end = RailBuilder.Straight(new Vector2(0f, 3f), new Vector2(40f, 3f), sag: 2f);
        host.Run(1);

        var hits = TerrainRay.CastAll(new Vector2(20f, 10f), -Vector2.UnitY, 0f, 50f, TerrainRay.terrainAndGrindMask, false);
        Assert.True(TerrainRay.RailsFound(hits));
        var rail = TerrainRay.GetRailBelow(hits, 0.5f);
        Assert.True(rail.isRail);
        Assert.Same(end.rails[0].surface, rail.surface);
        Assert.Equal(2f, rail.livePosition.Y, 2); // sag 2 hangs the middle 1 below the chord at 3
        Assert.True(TerrainRay.GetTrueTerrain(hits).isTerrain);

        // From under the rail the same rail is the one above, and a later cast finds it again as the same rail.
        var fromBelow = TerrainRay.CastAll(new Vector2(20f, 1f), -Vector2.UnitY, 10f, 50f, TerrainRay.terrainAndGrindMask, false);
        var above = TerrainRay.GetRailAbove(fromBelow, 0.5f);
        Assert.Same(end.rails[0].surface, above.surface);
        // The height is measured from the cast's origin: 1 - 2 = -1, negative because the rail is
        // overhead.
        Assert.Equal(-1f, above.height, 2);
        Assert.False(TerrainRay.GetRailBelow(fromBelow, 0.5f).found);
        Assert.Same(end.rails[0].surface, TerrainRay.FindMatch(fromBelow, rail).surface);
    }
}
