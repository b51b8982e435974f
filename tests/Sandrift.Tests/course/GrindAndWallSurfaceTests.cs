/*
 * Checks how grind pieces and wallride walls merge with neighbours, work out their extents, turn
 * ridden distance into score and stats, and behave when switched off and reused. The helpers Piece
 * and Wall switch a configured surface on, so creation order decides which one can become the
 * other's parent. Tests feed x positions straight to UpdateGrind or UpdateWallride and read the
 * outcome from the surface, the score and stats managers, and a trigger counter hooked to
 * ScoreManager. Those hooks are static, so Dispose has to undo them. Where the physics step
 * matters, host.Run advances the game.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Course;

public class GrindAndWallSurfaceTests : FlowFixture
{
    readonly ScoreManager score;
    readonly StatsManager stats;
    /// <summary>
    /// An increment is worth 1 point, so points in the open chain can be read as a count of
    /// increments; the trigger's 50 would stand out at once if it leaked into that chain.
    /// </summary>
    readonly ScoreEvent grind = new() { name = "Grind", id = "grind", type = ScoreEvent.Type.Trick, scoreValue = 50, scoreIncrementValue = 1 };
    int triggers;

    /// <summary>
    /// xUnit builds a new instance for each test case, so triggers starts at 0 and these managers
    /// are made afresh every time.
    /// </summary>
    public GrindAndWallSurfaceTests()
    {
        GameStateManager.currentGameState = GameState.Gameplay;
        score = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        ScoreManager.trickPerformed += CountTrigger;
        // On the board a trigger banks its points at once and leaves the chain to the increments.
        previousBoarding = ScoreManager.riderIsBoarding;
        ScoreManager.riderIsBoarding = static () => true;
    }

    /// <summary>
    /// The delegate found on ScoreManager before the constructor replaced it, kept so that Dispose
    /// can put it back for later tests.
    /// </summary>
    readonly Func<bool>? previousBoarding;

    public override void Dispose()
    {
        ScoreManager.trickPerformed -= CountTrigger;
        ScoreManager.riderIsBoarding = previousBoarding;
        base.Dispose();
    }

    void CountTrigger(ScoreEvent e) => triggers++;

    /// <summary>
    /// Works as a count only while riderIsBoarding returns true, which keeps trigger points out of
    /// currentTrickPoints, and while the increment value is 1.
    /// </summary>
    int Increments => score.currentTrickPoints;

    /// <summary>
    /// The object stays switched off until its position, id and flags are set, because merging
    /// happens as the surface is enabled and reads them then. It has no collider or mesh, so
    /// merging here rests on position and id.
    /// </summary>
    static GrindSurface Piece(float x, float y, int id = 0, bool autoDisable = false)
    {
        var go = new GameObject("Ledge");
        go.SetActive(false);
        go.transform.Position = new Vector3(x, y, 0f);
        var s = go.AddComponent<GrindSurface>();
        s.autoMerge = true;
        s.autoDisable = autoDisable;
        s.surfaceId = id;
        go.SetActive(true);
        return s;
    }

    /// <summary>
    /// The second piece looks for the first, not the other way round. An unmerged piece is its own
    /// parent, so parent can be read without a null check.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f, 0, true)]
    [InlineData(-10f, -4f, 0, true)]
    [InlineData(15f, 0f, 0, false)] // the box is strict
    [InlineData(0f, 5f, 0, false)]
    [InlineData(2f, 1f, 1, false)]  // another id
    public void Grind_pieces_merge_inside_a_strict_15_by_5_box_with_the_same_id(float dx, float dy, int id, bool merged)
    {
        var first = Piece(100f, 20f);
        var second = Piece(100f + dx, 20f + dy, id);
        Assert.Equal(merged, second.isChild);
        Assert.Same(merged ? first : second, second.parent);
    }

    [Fact]
    public void The_last_match_wins_and_a_child_joins_its_match_s_parent_growing_its_extent()
    {
        // a and b are 20 apart, outside the 15 limit, so they stay separate; the piece at x 10 is
        // within reach of both.
        var a = Piece(0f, 0f);
        var b = Piece(20f, 0f);
        var edge = new GameObject("Piece");
        edge.SetActive(false);
        edge.transform.Position = new Vector3(10f, 0f, 0f);
        var c = edge.AddComponent<GrindSurface>();
        c.autoMerge = true;
        c.getStartEndFromCollider = true;
        c.edgeCollider = edge.AddComponent<EdgeCollider2D>();
        // Points are local to the object at x 10: -2 and 4 become world x 8 and 14, at y 1, which
        // gives the length of 6.
        c.edgeCollider.SetPoints(new[] { new Vector2(-2f, 1f), new Vector2(4f, 1f) });
        edge.SetActive(true);

        Assert.Same(b, c.parent); // a and b both match; b came later
        Assert.Equal(new Vector3(8f, 1f, 0f), c.start);
        Assert.Equal(6f, c.length);
        Assert.Equal(new Vector3(14f, 1f, 0f), b.end);
        // b had no extent of its own, so its length is now just the child's 6, not the distance
        // from b's position to its new end.
        Assert.Equal(6f, b.length);
        Assert.False(a.isChild);
    }

    [Fact]
    public void Pieces_without_collider_data_take_their_mesh_bounds_else_keep_their_extent()
    {
        var go = new GameObject("Roof");
        go.SetActive(false);
        go.transform.Position = new Vector3(50f, 3f, 1f);
        var mesh = new Mesh();
        // Local x runs from -3 to 5, so at x 50 the extent is 47 to 55. Both ends sit at y 3, not
        // at the mesh's top of 5, and keep the object's z of 1.
        mesh.SetVertices(new[] { new Vector3(-3f, 0f, 0f), new Vector3(5f, 1f, 0f), new Vector3(0f, 2f, 0f) }, 3);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var s = go.AddComponent<GrindSurface>();
        s.autoMerge = true;
        go.SetActive(true);
        Assert.Equal(new Vector3(47f, 3f, 1f), s.start);
        Assert.Equal(new Vector3(55f, 3f, 1f), s.end);
        Assert.Equal(8f, s.length);

        var bare = Piece(500f, 0f);
        // With neither collider nor mesh the end stays at its zero default, even though the piece
        // stands at x 500.
        Assert.Equal(Vector3.Zero, bare.end);
    }

    [Theory]
    [InlineData(2f, new[] { 100f, 101f, 102f, 103f, 104f, 106f }, new[] { 0, 0, 1, 1, 2, 3 }, 6)]
    [InlineData(2f, new[] { 100f, 101f, 107f, 107f }, new[] { 0, 0, 1, 2 }, 4)]   // one increment a call: 107 after 101 gives 102's, next is 104
    [InlineData(2.5f, new[] { 100f, 102.5f, 105f }, new[] { 0, 1, 2 }, 4)]        // 2.5 adds 2 metres each
    public void A_grind_triggers_once_then_adds_one_increment_per_interval_at_most_once_a_call(float interval, float[] xs, int[] increments, int metres)
    {
        var s = Piece(0f, 0f);
        s.scoreEvent = grind;
        s.grindTrickUpdateInterval = interval;
        s.grindStat = new StatValue(StatValue.Type.RopesGrinded, StatValue.Scope.CurrentRun);
        s.grindDistanceStat = new StatValue(StatValue.Type.RopeDistanceGrinded, StatValue.Scope.CurrentRun);
        for (int i = 0; i < xs.Length; i++)
        {
            s.UpdateGrind(xs[i]);
            Assert.Equal(increments[i], Increments);
        }
        Assert.Equal(1, triggers);
        Assert.Equal(1, stats.currentRun.ropesGrinded);
        // Metres grow by the whole part of the interval at each increment: three increments at 2
        // give 6, and two at 2.5 give 4, not 5.
        Assert.Equal(metres, stats.currentRun.ropeDistanceGrinded);
    }

    /// <summary>
    /// The first update at 100 puts the next mark at 102. EndGrind leaves it there, so 102 scores;
    /// a mark restarted at 101 would have waited until 103.
    /// </summary>
    [Fact]
    public void After_EndGrind_a_return_scores_increments_from_the_old_mark_and_no_new_trigger_until_reused()
    {
        var s = Piece(0f, 0f);
        s.scoreEvent = grind;
        s.UpdateGrind(100f);
        s.EndGrind();
        Assert.False(s.isBeingGrinded);
        s.UpdateGrind(101f);
        s.UpdateGrind(102f);
        Assert.Equal(1, triggers);
        Assert.Equal(1, Increments);

        // Switching the piece off and on, as a pool does, is what allows a second trigger.
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        s.UpdateGrind(300f);
        Assert.Equal(2, triggers);
    }

    /// <summary>
    /// The child's own grind flag does not hold it on: once the parent is inactive the child
    /// follows, and it also leaves the list of active surfaces.
    /// </summary>
    [Fact]
    public void A_merged_child_switches_off_in_the_physics_step_after_its_parent()
    {
        var parent = Piece(0f, 0f, autoDisable: true);
        var child = Piece(5f, 0f, autoDisable: true);
        parent.isBeingGrinded = true; // no camera: only being ground keeps a parent on
        child.isBeingGrinded = true;
        host.Run(3);
        // Guards the later check: three frames with the parent on must not switch the child off by
        // themselves.
        Assert.True(child.gameObject.ActiveSelf);
        parent.gameObject.SetActive(false);
        host.Run(2);
        Assert.False(child.gameObject.ActiveSelf);
        Assert.DoesNotContain(child, GrindSurface.activeGrindSurfaces);
    }

    [Fact]
    public void A_reused_rail_surface_whose_point_has_its_span_counts_a_spawn()
    {
        var analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        RailBuilder.Enable(RailBuilder.Point(new Vector3(0f, 0f, 0f)));
        var b = RailBuilder.Enable(RailBuilder.Point(new Vector3(20f, 0f, 0f)));
        // b has been enabled once already and has its span from the point at x 0. Two enables but
        // a count of 1 shows that the first is not taken as a spawn.
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Assert.Equal(1, analytics.GetInteractionInfo(AnalyticsManager.InteractionAnalytic.Grindrail).spawned);
    }

    // Walls ----------------------------------------------------------------------------------

    static readonly Vector2[] Box = { new(-5f, -2f), new(5f, -2f), new(5f, 8f), new(-5f, 8f) };

    /// <summary>
    /// Like Piece, it sets everything up while switched off, so the wall wakes with its outline and
    /// flags in place. The z of 3 is there to tell a wall's depth apart from the 0 used in its
    /// extent. With the default Box a wall is 10 wide, from x - 5 to x + 5.
    /// </summary>
    static WallrideSurface Wall(float x, float y = 0f, Vector2[]? outline = null, bool autoDisable = false, string name = "Wall")
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Wallride") };
        go.SetActive(false);
        go.transform.Position = new Vector3(x, y, 3f);
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.isTrigger = true;
        poly.SetPath(0, outline ?? Box);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var w = go.AddComponent<WallrideSurface>();
        w.autoMerge = true;
        w.autoDisable = autoDisable;
        w.wallrideStat = new StatValue(StatValue.Type.WallridesUsed, StatValue.Scope.CurrentRun);
        w.wallrideDistanceStat = new StatValue(StatValue.Type.MetersWallrode, StatValue.Scope.CurrentRun);
        go.SetActive(true);
        return w;
    }

    [Theory]
    [InlineData(15f, 0f, true)]   // inclusive
    [InlineData(-15f, 0f, true)]
    [InlineData(15.5f, 0f, false)]
    [InlineData(3f, 40f, true)]   // y is not looked at
    public void Walls_merge_by_x_alone_up_to_15_inclusive(float dx, float dy, bool merged)
    {
        var first = Wall(100f);
        var second = Wall(100f + dx, dy);
        Assert.Equal(merged, second.isChild);
        Assert.Same(merged ? first : second, second.thisSurface);
        // Lengths are added, 10 + 10, whatever the overlap or gap: walls 15 apart span 25 and
        // walls 3 apart span 13, yet both give 20.
        if (merged) Assert.Equal(20f, first.length);
    }

    /// <summary>
    /// The start is the larger x. Both ends take the object's y of 0 rather than the outline's
    /// bottom at -2, and the wall's z survives in zDepth alone.
    /// </summary>
    [Fact]
    public void A_wall_s_extent_runs_from_its_right_edge_to_its_left_at_depth_0()
    {
        var w = Wall(40f);
        Assert.Equal(new Vector3(45f, 0f, 0f), w.start);
        Assert.Equal(new Vector3(35f, 0f, 0f), w.end);
        Assert.Equal(10f, w.length);
        Assert.Equal(3f, w.zDepth);
    }

    /// <summary>
    /// The interval is left at its default, which the expected counts show to be 2: entry at 50
    /// scores at 52 and 54. A grind piece keeps its old mark after a break, but a wall measures
    /// anew from where the rider comes back.
    /// </summary>
    [Fact]
    public void A_wall_ride_triggers_once_then_increments_every_interval_and_a_re_entry_restarts_the_interval()
    {
        var w = Wall(50f);
        w.wallrideScoreEvent = grind;
        float[] xs = { 50f, 51f, 52f, 53f, 54f };
        int[] expected = { 0, 0, 1, 1, 2 };
        for (int i = 0; i < xs.Length; i++)
        {
            w.UpdateWallride(xs[i]);
            Assert.Equal(expected[i], Increments);
        }
        w.EndWallride();
        // Had the old mark of 56 been kept, this call would already have scored.
        w.UpdateWallride(57f); // re-entry: no trigger, the next increment at 59
        w.UpdateWallride(58f);
        Assert.Equal(2, Increments);
        w.UpdateWallride(59f);
        Assert.Equal(3, Increments);
        Assert.Equal(1, triggers);
        Assert.Same(grind, w.scoreEvent);
        // Three increments of 2 metres; the gap from 54 to 57, when nobody was riding, adds
        // nothing.
        Assert.Equal(6, stats.currentRun.metersWallrode);
    }

    /// <summary>
    /// Each round enters, leaves and jumps twice on one wall. The second pass gets no bonus and
    /// counts no ride; switching the wall off and on clears both limits for the next round.
    /// </summary>
    [Fact]
    public void A_wall_counts_one_ride_and_grants_one_jump_bonus_per_activation()
    {
        var analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        var w = Wall(0f);
        var results = new List<bool>();
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 2; i++)
            {
                w.UpdateWallride(i * 10f);
                w.EndWallride();
                results.Add(w.WallrideJump());
            }
            w.gameObject.SetActive(false);
            w.gameObject.SetActive(true);
        }
        Assert.Equal(new[] { true, false, true, false }, results);
        Assert.Equal(2, stats.currentRun.wallridesUsed);
        var data = analytics.GetInteractionInfo(AnalyticsManager.InteractionAnalytic.Wallride);
        Assert.Equal(2, data.used);
        Assert.Equal(2, data.spawned); // the two re-enables; the first enable is not a reuse
    }

    /// <summary>
    /// The player's setting is read as a wall is enabled, so it has to be set before the second
    /// wall is made. That wall stands at x 100, too far off to merge with the first.
    /// </summary>
    [Fact]
    public void The_face_is_shown_only_with_the_sandboard()
    {
        var go = new GameObject("Player");
        var player = go.AddComponent<Player>();
        var without = Wall(0f);
        Assert.False(without.surfaceMeshRender!.enabled);
        player.sandboardOnByDefault = true;
        var with = Wall(100f);
        Assert.True(with.surfaceMeshRender!.enabled);
    }

    [Fact]
    public void A_concave_outline_gives_n_minus_2_triangles_covering_its_area()
    {
        // A comb: 12 points, concave at every tooth.
        var comb = new[]
        {
            new Vector2(0f, 0f), new Vector2(10f, 0f), new Vector2(10f, 6f), new Vector2(8f, 6f), new Vector2(8f, 2f), new Vector2(6f, 2f),
            new Vector2(6f, 6f), new Vector2(4f, 6f), new Vector2(4f, 2f), new Vector2(2f, 2f), new Vector2(2f, 6f), new Vector2(0f, 6f),
        };
        var w = Wall(0f, outline: comb);
        var mesh = w.surfaceMeshFilter!.sharedMesh!;
        var idx = mesh.Indices.ToArray();
        // Twelve points need ten triangles, so 30 indices, and the vertex count below shows that
        // no points were added to cut the shape.
        Assert.Equal((comb.Length - 2) * 3, idx.Length);
        Assert.Equal(comb.Length, mesh.VertexCount);
        var v = mesh.Positions.ToArray();
        float area = 0f;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]]; var b = v[idx[t + 1]]; var c = v[idx[t + 2]];
            // Twice the triangle's signed area, positive when its corners run counter-clockwise.
            // Checking the sign of each one keeps a flipped triangle from cancelling out in the
            // sum.
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross > 0f, "every triangle is wound the same way");
            area += cross * 0.5f;
        }
        // The full 10 by 6 block is 60; two notches, 2 wide and 4 deep, take away 16 and leave 44.
        Assert.Equal(10f * 6f - 2f * 2f * 4f, area, 3); // two notches
        // Before its first face the wall took its extent from the outline it was about to draw.
        Assert.Equal(0f, w.end.X);
        Assert.Equal(10f, w.start.X);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)] // a bow tie crosses itself
    public void An_outline_that_cannot_be_clipped_logs_an_error_naming_the_wall_and_leaves_no_face(int kind)
    {
        // Two points cannot form a triangle. In the bow tie the two halves wind in opposite
        // directions, so its signed area comes to 0.
        var outline = kind == 2
            ? new[] { new Vector2(0f, 0f), new Vector2(1f, 1f) }
            : new[] { new Vector2(0f, 0f), new Vector2(4f, 4f), new Vector2(4f, 0f), new Vector2(0f, 4f) };
        var w = Wall(0f, outline: outline, name: "Broken Wall");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Broken Wall"));
        // The mesh itself must still exist, just with no triangles in it.
        Assert.Equal(0, w.surfaceMeshFilter!.sharedMesh!.IndexCount);
        w.UpdateWallride(0f); // the wall itself still works
        Assert.True(w.isBeingWallrided);
    }

    /// <summary>
    /// The error must not stop the wall from working: a ride can begin with no outline, mesh or
    /// score event set.
    /// </summary>
    [Fact]
    public void A_wall_without_a_filter_or_collider_logs_the_error_and_still_scores()
    {
        var go = new GameObject("Bare");
        go.SetActive(false);
        var w = go.AddComponent<WallrideSurface>();
        go.SetActive(true);
        Assert.True(log.Contains("Mesh filter or polygon collider missing", LogLevel.Error));
        w.UpdateWallride(0f);
        Assert.True(w.isBeingWallrided);
    }

    [Fact]
    public void Pooled_walls_from_an_earlier_run_adopt_no_new_wall_and_destroyed_ones_leave_the_registry()
    {
        // A copy retired at x 10 in the last run, and a spare that never left x 0, both switched off in their pool.
        var retired = Wall(10f, autoDisable: true);
        // Both pooled walls lie within 15 of the fresh one at x 12, so distance alone would let it
        // adopt either.
        var spare = Wall(0f, autoDisable: true);
        retired.gameObject.SetActive(false);
        spare.gameObject.SetActive(false);
        var gone = Wall(5f, autoDisable: true);
        EngineObject.Destroy(gone.gameObject);
        // Gives the destroyed wall a frame to be removed before the registry is looked at.
        host.Run(1);

        // The next run starts again near the origin.
        var fresh = Wall(12f, autoDisable: true);
        fresh.isBeingWallrided = true; // no camera: only a ride keeps a free wall on
        host.Run(3);

        Assert.False(fresh.isChild);
        // A child of a switched-off parent would be expected to go off with it, so staying on
        // through three frames confirms that no pooled wall was adopted.
        Assert.True(fresh.gameObject.ActiveSelf);
        Assert.DoesNotContain(gone, WallrideSurface.activeWallrideSurfaces);
        // A switched-off wall stays in the registry, unlike a destroyed one, so merging has to
        // look at whether a candidate is active as well as at its distance.
        Assert.Contains(retired, WallrideSurface.activeWallrideSurfaces);

        // A wall switched on now still adopts its neighbour.
        var neighbour = Wall(20f, autoDisable: true);
        // At x 20 the retired wall at 10 is in reach too, but the active one at 12 is chosen.
        Assert.Same(fresh, neighbour.thisSurface);
    }
}
