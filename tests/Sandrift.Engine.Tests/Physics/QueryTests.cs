/*
 * Checks the ray, circle-cast and overlap queries of Physics2D against small scenes whose answers
 * can be worked out by hand. Most tests call Scene, which puts a trigger box and a solid box on
 * the x axis on different layers; others cast down onto the edge chain that Ground returns.
 * Queries are static and see whatever the current test has built, so each test builds its scene
 * first and then asks. Where a test moves an object or changes its offset, it runs Steps before
 * the next query.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    /// <summary>
    /// These are bit positions, not masks: queries take 1 &lt;&lt; LayerA (256) or 1 &lt;&lt;
    /// LayerB (2048).
    /// </summary>
    const int LayerA = 8, LayerB = 11;

    /// <summary>
    /// Near spans x 2.5 to 3.5 and Far 5.5 to 6.5, both with y from -0.5 to 0.5. The expected
    /// numbers in the tests come from these faces, so moving a box means working them out again.
    /// </summary>
    void Scene()
    {
        // A trigger on layer A at x = 3 and a solid on layer B at x = 6, both 1 wide.
        Box(Object("Near", new Vector2(3f, 0f), LayerA), Vector2.One, trigger: true);
        Box(Object("Far", new Vector2(6f, 0f), LayerB), Vector2.One);
    }

    [Theory]
    [InlineData(1 << LayerA, "Near", 2.5f)]
    [InlineData(1 << LayerB, "Far", 5.5f)]
    [InlineData((1 << LayerA) | (1 << LayerB), "Near", 2.5f)]
    public void Ray_reports_the_first_collider_on_its_mask_with_point_normal_and_fraction(int mask, string expected, float hitX)
    {
        Scene();
        // The direction has length 2, but the reach must stay 10 units. The face at x = 2.5 then
        // gives fraction 0.25 and distance 2.5, which holds only if the query normalises the
        // direction.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2f, 0f), 10f, mask);

        Assert.True(hit);
        Assert.Equal(expected, hit.collider!.name);
        Assert.Equal(hitX, hit.point.X, 4);
        Assert.Equal(new Vector2(-1f, 0f), hit.normal);
        Assert.Equal(hitX / 10f, hit.fraction, 4);
        Assert.Equal(hitX, hit.distance, 4);
    }

    [Fact]
    public void Ray_misses_beyond_its_distance_and_off_its_mask()
    {
        Scene();
        // A reach of 2 ends 0.5 short of Near's face. The second ray is long enough to cross both
        // boxes, but bit 3 matches neither layer.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f, Physics2D.AllLayers));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << 3));
    }

    [Theory]
    [InlineData(1f, 0f, -1f, 0f)]
    [InlineData(0f, -3f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 1f)]    // no direction: the point test, normal up
    public void Ray_starting_inside_a_shape_hits_it_at_fraction_zero(float dx, float dy, float nx, float ny)
    {
        Scene();
        // This point is inside Far but off its centre, so hit.point matches only if the origin
        // itself comes back. As no face is entered, the normal is the reversed unit direction: (0,
        // -3) gives (0, 1).
        var origin = new Vector2(6.2f, 0.1f);
        var hit = Physics2D.Raycast(origin, new Vector2(dx, dy), 5f, Physics2D.AllLayers);

        Assert.Equal("Far", hit.collider!.name);
        Assert.Equal(0f, hit.fraction);
        Assert.Equal(origin, hit.point);
        Assert.Equal(new Vector2(nx, ny), hit.normal);
    }

    [Fact]
    public void A_layer_changed_between_steps_is_the_one_queries_filter_on()
    {
        Scene();
        // This step runs while Far is still on LayerB. None follows the change below, so the
        // queries must read the new layer at once, and the old bit must stop matching.
        Steps(1);
        GameObject.Find("Far")!.layer = 3;
        var ray = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << 3);
        Assert.Equal("Far", ray.collider?.name);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1 << LayerB));
        Assert.Equal("Far", Physics2D.OverlapPoint(new Vector2(6f, 0f), 1 << 3)?.name);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        Scene();
        Ground();
        var hits = new RaycastHit2D[8];
        var found = new Collider2D[8];
        // Called directly and never turned into a delegate, so capturing the two buffers adds no
        // allocation per call.
        void Ask()
        {
            Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, Physics2D.AllLayers);
            Physics2D.Raycast(new Vector2(3f, 0f), Vector2.UnitX, 10f, Physics2D.AllLayers); // from inside
            Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, hits, 10f, Physics2D.AllLayers);
            Physics2D.CircleCast(new Vector2(1f, 3f), 0.3f, -Vector2.UnitY, 10f, Physics2D.AllLayers);
            Physics2D.OverlapCircleNonAlloc(new Vector2(3f, 0f), 1f, found, Physics2D.AllLayers);
            Physics2D.OverlapBoxNonAlloc(new Vector2(3f, 0f), Vector2.One, 30f, found, Physics2D.AllLayers);
            Physics2D.OverlapPoint(new Vector2(6f, 0f), Physics2D.AllLayers);
        }
        // This round is not measured: it lets compilation and first-use set-up finish before the
        // counter is read.
        Ask();
        // The counter covers this thread alone, so tests running in parallel cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Ask();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Zero_length_ray_is_a_point_test()
    {
        Scene();
        // (6, 0) is Far's centre, while (4.5, 0) below lies in the gap between 3.5 and 5.5. With
        // no length to travel, only what covers the origin can be hit.
        Assert.Equal("Far", Physics2D.Raycast(new Vector2(6f, 0f), Vector2.UnitY, 0f, Physics2D.AllLayers).collider!.name);
        Assert.False(Physics2D.Raycast(new Vector2(4.5f, 0f), Vector2.UnitX, 0f, Physics2D.AllLayers));
    }

    [Fact]
    public void RaycastNonAlloc_answers_hits_nearest_first_one_per_collider_and_capped_by_the_buffer()
    {
        Scene();
        var third = Object("Third", new Vector2(4.5f, 0f), LayerB);
        // The circle starts at x = 4.25. From the origin at x = 3 with a reach of 20, the
        // fractions are 0 for Near, 0.0625 for Third, 0.125 for Far and 0.25 for the star's tip at
        // x = 8.
        third.AddComponent<CircleCollider2D>().radius = 0.25f;
        // A polygon of several pieces still counts once.
        var poly = Object("Poly", new Vector2(9f, 0f), LayerB).AddComponent<PolygonCollider2D>();
        poly.points = Star(12, 1f, 0.5f);
        // Guards the test itself: with a single piece, the check for one hit per collider would
        // prove nothing.
        Assert.True(poly.PieceCount > 1);

        var all = new RaycastHit2D[10];
        int n = Physics2D.RaycastNonAlloc(new Vector2(3f, 0f), Vector2.UnitX, all, 20f, Physics2D.AllLayers);
        Assert.Equal(new[] { "Near", "Third", "Far", "Poly" }, all.Take(n).Select(h => h.collider!.name));
        Assert.Equal(0f, all[0].fraction); // the origin lies inside the trigger
        Assert.True(all[1].fraction < all[2].fraction && all[2].fraction < all[3].fraction);

        var two = new RaycastHit2D[2];
        // Four colliders lie on the ray, so a short buffer must keep the nearest two and not just
        // the first two met. The return value counts the entries written, not the hits there could
        // have been.
        Assert.Equal(2, Physics2D.RaycastNonAlloc(new Vector2(3f, 0f), Vector2.UnitX, two, 20f, Physics2D.AllLayers));
        Assert.Equal("Third", two[1].collider!.name);
        Assert.Equal(4, Physics2D.RaycastAll(new Vector2(3f, 0f), Vector2.UnitX, 20f, Physics2D.AllLayers).Length);
    }

    [Fact]
    public void Downward_ray_on_an_edge_chain_reports_the_surface()
    {
        Ground();
        // The surface at y = 0 is 10 units down a reach of 100, hence the fraction 0.1.
        var hit = Physics2D.Raycast(new Vector2(1.25f, 10f), -Vector2.UnitY, 100f, Physics2D.AllLayers);
        Assert.Equal(new Vector2(1.25f, 0f), hit.point);
        Assert.Equal(new Vector2(0f, 1f), hit.normal);
        Assert.Equal(0.1f, hit.fraction, 4);
    }

    [Fact]
    public void Edge_points_set_at_run_time_and_moved_objects_change_what_rays_see()
    {
        var ground = Ground(segments: 4);
        var down = -Vector2.UnitY;
        // Gives the surface height under x. The cast starts at y = 10, so the surface has to stay
        // below that.
        float HitY(float x) => Physics2D.Raycast(new Vector2(x, 10f), down, 100f, Physics2D.AllLayers).point.Y;

        ground.points = ground.points.Select(p => p + Vector2.UnitY).ToArray(); // same count: edited in place
        Assert.Equal(1f, HitY(2f), 4);

        ground.points = new[] { new Vector2(-10f, 0f), new Vector2(0f, 2f), new Vector2(10f, 0f) }; // rebuilt
        // x = 5 is halfway down the slope from (0, 2) to (10, 0), so the height is 1. No step is
        // run after either change of points.
        Assert.Equal(1f, HitY(5f), 4);

        // The move adds 3 to the height of 1, and the offset below adds -1 to that: 4, then 3.
        ground.transform.Position = new Vector3(0f, 3f, 0f);
        Steps(1);
        Assert.Equal(4f, HitY(5f), 4);

        ground.offset = new Vector2(0f, -1f);
        Steps(1);
        Assert.Equal(3f, HitY(5f), 4);
    }

    [Fact]
    public void Edge_of_coincident_points_has_no_shape_and_warns_once_however_often_it_is_set()
    {
        var edge = Ground(segments: 2);
        // The same bad points are set five times with a step after each, and the log must still
        // hold one warning at the end.
        for (int i = 0; i < 5; i++)
        {
            edge.points = new[] { new Vector2(1f, 0f), new Vector2(1f, 0f) };
            Steps(1);
        }
        Assert.False(Physics2D.Raycast(new Vector2(1f, 5f), -Vector2.UnitY, 10f, Physics2D.AllLayers));
        Assert.Equal(1, log.Count("needs two distinct points"));

        // Valid points must bring the shape back without a step in between, even after the
        // warning.
        edge.points = new[] { new Vector2(0f, 0f), new Vector2(2f, 0f) };
        Assert.True(Physics2D.Raycast(new Vector2(1f, 5f), -Vector2.UnitY, 10f, Physics2D.AllLayers));
    }

    [Theory]
    [InlineData(1f, 5f, 0f, -1f, "Ground", 1f, 0.5f, 1f, 0f, 0f, 1f)]     // down onto the chain
    [InlineData(0f, 2f, 1f, 0f, "Box", 4.5f, 2f, 5f, 2f, -1f, 0f)]         // sideways into the box's face
    [InlineData(4.8f, 2f, 1f, 0f, "Box", 4.8f, 2f, float.NaN, 0f, -1f, 0f)] // starts overlapping: fraction 0
    [InlineData(5.7f, 2.1f, 1f, 0f, "Box", 5.7f, 2.1f, 5.7f, 2.1f, -1f, 0f)] // centre inside: hit at the origin, as a ray
    [InlineData(5.7f, 2.1f, 0f, 0f, "Box", 5.7f, 2.1f, 5.7f, 2.1f, 0f, 1f)]  // ... and up without a direction
    [InlineData(0f, 5f, 1f, 0f, null, 0f, 0f, 0f, 0f, 0f, 0f)]             // passes above everything
    public void Circle_cast_stops_where_the_circle_first_touches(float ox, float oy, float dx, float dy, string? expected,
        float cx, float cy, float px, float py, float nx, float ny)
    {
        Ground(segments: 10);
        Box(Object("Box", new Vector2(5.5f, 2f)), Vector2.One);

        // The centre stops one radius from the surface: at y = 0.5 over the ground, and at x = 4.5
        // before the box face at x = 5. Both are 4.5 units of travel out of 10, a fraction of
        // 0.45.
        var hit = Physics2D.CircleCast(new Vector2(ox, oy), 0.5f, new Vector2(dx, dy), 10f, Physics2D.AllLayers);

        if (expected == null) { Assert.False(hit); return; }
        Assert.Equal(expected, hit.collider!.name);
        Assert.InRange(Vector2.Distance(new Vector2(cx, cy), hit.centroid), 0f, 0.03f);
        // NaN in px marks a case whose contact point is not checked. IsNaN is needed because NaN
        // never equals itself.
        if (!float.IsNaN(px)) Assert.InRange(Vector2.Distance(new Vector2(px, py), hit.point), 0f, 0.03f);
        Assert.InRange(Vector2.Distance(new Vector2(nx, ny), hit.normal), 0f, 0.01f);
        // Measured from the centroid that came back, so the fraction and the centroid must agree
        // with each other.
        Assert.Equal(Vector2.Distance(new Vector2(ox, oy), hit.centroid) / 10f, hit.fraction, 3);
    }

    [Fact]
    public void Overlap_queries_find_colliders_by_point_circle_and_box_on_their_mask()
    {
        Scene();
        Assert.Equal("Near", Physics2D.OverlapPoint(new Vector2(3.4f, 0.4f), Physics2D.AllLayers)!.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.6f, 0f), Physics2D.AllLayers));

        // Radius 0.7 reaches x = 5.6, just past Far's face at 5.5. Radius 0.3 covers 4.6 to 5.2
        // and stays in the gap.
        Assert.Equal("Far", Physics2D.OverlapCircle(new Vector2(4.9f, 0f), 0.7f, 1 << LayerB)!.name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(4.9f, 0f), 0.3f, Physics2D.AllLayers));

        var found = new Collider2D[4];
        // Sizes are full widths: 2.2 about x = 4.5 covers 3.4 to 5.6 and overlaps each box by 0.1,
        // while 1.8 covers 3.6 to 5.4 and touches neither.
        Assert.Equal(2, Physics2D.OverlapBoxNonAlloc(new Vector2(4.5f, 0f), new Vector2(2.2f, 0.2f), 0f, found, Physics2D.AllLayers));
        Assert.Null(Physics2D.OverlapBox(new Vector2(4.5f, 0f), new Vector2(1.8f, 0.2f), 0f, Physics2D.AllLayers));
        // Turned by 90°, the long thin box no longer reaches either side.
        Assert.Null(Physics2D.OverlapBox(new Vector2(4.5f, 0f), new Vector2(2.2f, 0.2f), 90f, Physics2D.AllLayers));
    }

    [Fact]
    public void Disabled_collider_and_unsimulated_body_are_not_found()
    {
        Scene();
        var far = GameObject.Find("Far")!;
        far.GetComponent<BoxCollider2D>()!.enabled = false;
        // The ray starts at x = 4, past Near's far face at 3.5, so Far is the only box it could
        // hit.
        Assert.False(Physics2D.Raycast(new Vector2(4f, 0f), Vector2.UnitX, 10f, Physics2D.AllLayers));

        // Enabled again first, so that the second miss can come only from the body's simulated
        // flag.
        far.GetComponent<BoxCollider2D>()!.enabled = true;
        Body(far, RigidbodyType2D.Kinematic).simulated = false;
        Assert.False(Physics2D.Raycast(new Vector2(4f, 0f), Vector2.UnitX, 10f, Physics2D.AllLayers));
    }

    /// <summary>
    /// Builds a star outline anticlockwise from +x, with tips on the outer radius and notches on
    /// the inner one. There are two vertices per tip, so they stand PI / points apart: 12 tips give
    /// 24 vertices, 15° from one to the next.
    /// </summary>
    internal static Vector2[] Star(int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return v;
    }
}
