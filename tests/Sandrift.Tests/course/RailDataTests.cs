/*
 * Copies item templates out of the asset database and pins the wiring that the course code reads
 * from them: rail links, layers, stats, break settings and meshes. `Copy` loads a template by name
 * and instantiates it at a position, and the tests then look at the components found under the
 * copy. A span is read through its second point, which links back to the first and owns the rails
 * between them. Some tests go on to act on the copy, breaking a rail, switching a span off and on
 * or bouncing a balloon, and check the state that follows.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Course;

/// <summary>The shipped rail, ledge and wall templates, copied into an empty world.</summary>
public class RailDataTests : FlowFixture
{
    /// <summary>
    /// The load is asserted before the copy is made, so a missing or renamed asset fails here with
    /// a clear cause and not later in a component lookup.
    /// </summary>
    static GameObject Copy(string template, Vector3 at)
    {
        var t = AssetDatabase.Load<GameObject>("templates/items/" + template);
        Assert.NotNull(t);
        return EngineObject.Instantiate(t!, at, Quaternion.Identity);
    }

    /// <summary>
    /// The rails column counts the walkway as well as the hand ropes: the rope bridge's 3 are a
    /// walkway at index 0 and hand ropes at 1 and 2. With a count of 1 the hand-rope loop does not
    /// run.
    /// </summary>
    [Theory]
    [InlineData("Rope", GrindPoint.Type.Rope, 1, StatValue.Type.RopesGrinded)]
    [InlineData("RopeLong", GrindPoint.Type.Rope, 1, StatValue.Type.RopesGrinded)]
    [InlineData("Vine", GrindPoint.Type.Vine, 1, StatValue.Type.VinesGrinded)]
    [InlineData("Ropebridge", GrindPoint.Type.Ropebridge, 3, StatValue.Type.RopebridgesGrinded)]
    public void Each_span_template_strings_its_rails_between_its_own_two_posts(string template, GrindPoint.Type type, int rails, StatValue.Type stat)
    {
        var go = Copy(template, new Vector3(100f, 5f, 0f));
        var points = go.GetComponentsInChildren<GrindPoint>();
        Assert.Equal(2, points.Length);
        Assert.Same(points[0], points[1].connectedGrindPoint); // the left first in hierarchy order
        Assert.True(points[1].hasOutgoingRail);
        Assert.All(points, p => Assert.Equal(type, p.type));
        Assert.Equal(rails, points[1].rails.Length);
        var walkway = points[1].rails[0];
        Assert.True(walkway.hasCollision);
        Assert.InRange(walkway.thickness, 0.1f, 0.3f);
        Assert.NotNull(walkway.material);
        Assert.NotNull(walkway.surface!.scoreEvent);
        Assert.Equal(stat, walkway.grindStat.type);
        // Compares the rail's end with the point's own transform, so an end laid at the post's
        // foot would fail.
        Assert.True(walkway.end.Y > points[1].transform.Position.Y, "the rail hangs from the post top");
        for (int i = 1; i < rails; i++)
        {
            var hand = points[1].rails[i];
            Assert.False(hand.hasCollision);
            Assert.Null(hand.surface);
            // Sub-rail 0 is the walkway, the one with collision and a surface. Taking sag and wind
            // from it keeps the hand ropes moving with the part that is ridden.
            Assert.True(hand.mirrorSagFromSubRail && hand.mirrorWindFromSubRail);
            Assert.Equal(0, hand.mirrorSagFromSubRailIndex);
        }
        Assert.Same(go, points[0].parentObj);
    }

    [Theory]
    // template, breaks, on leaving only, the stat a collapse counts, hung objects strung
    [InlineData("Ropebridge", true, false, StatValue.Type.RopebridgesBroken, "RailPlank|RailCoin")]
    [InlineData("Vine", true, false, StatValue.Type.VinesBroken, "RailCoin")]
    [InlineData("RopeLong", true, true, StatValue.Type.RopesBroken, "RailCoin")]
    [InlineData("Rope", false, false, StatValue.Type.None, "RailPennant")]
    public void Bridges_vines_and_long_ropes_give_way_and_rails_carry_coins_or_bunting(string template, bool breaks, bool onLeaving, StatValue.Type stat, string hung)
    {
        // Made before the copy, so that a pool manager is already in the world when the rail
        // strings its objects.
        new GameObject("PoolManager").AddComponent<Sandrift.Core.PoolManager>();
        var go = Copy(template, new Vector3(100f, 5f, 0f));
        var point = go.GetComponentsInChildren<GrindPoint>()[1];
        var rail = point.rails[0];
        Assert.Equal(breaks, rail.breakable);
        Assert.Equal(stat, point.breakStat.type);
        Assert.NotEmpty(rail.railObjects);
        // The hung column is used twice: split at the bar, to demand at least one object of each
        // kind, and as a regex alternation, to allow no other kind. Names are matched by their
        // start, so "RailPennant" covers the numbered pennants.
        foreach (var kind in hung.Split('|'))
            Assert.Contains(rail.railObjects, o => o.gameObject.name.StartsWith(kind, StringComparison.Ordinal));
        Assert.All(rail.railObjects, o => Assert.Matches("^(" + hung + ")", o.gameObject.name));
        // The short rope stops here, since the break settings below are only required of rails
        // that can break.
        if (!breaks) return;
        Assert.Equal(onLeaving, rail.breakJumpRequired);
        Assert.InRange(rail.breakGrindTimeRequired, 1.5f, 3f);
        // The warning creak comes at 70% of the time to the break: a rail that gives way after 2 s
        // creaks at 1.4 s.
        Assert.Equal(rail.breakGrindTimeRequired * 0.7f, rail.tellSoundTimeRequired, 2);
        Assert.Equal("gameplay_rail_creak", rail.tellSound);
        Assert.Equal("gameplay_rail_snap", rail.breakSound);
        Assert.NotNull(rail.breakEffectTransform);
        // The effect has to start switched off, or the active check after the break would prove
        // nothing.
        Assert.False(rail.breakEffectTransform!.ActiveSelf);
        Assert.NotNull(rail.breakEffectPulse);
        Assert.Same(point.transform, rail.breakEffectTransform.transform.Parent);

        // `Break` takes a world x, hence the start added to half the length. Halfway along 17
        // points is ⌊0.5 × 17⌋ = 8, which puts the effect at point 7.
        rail.Break(rail.start.X + rail.railLength * 0.5f);
        Assert.All(point.rails, r => Assert.True(r.broken)); // the hand ropes go with the walkway
        Assert.True(rail.breakEffectTransform.ActiveSelf);
        Assert.Equal(rail.railPoints[7], rail.breakEffectTransform.transform.Position); // before the cut at point 8 of 17
    }

    [Fact]
    public void The_rail_coin_and_pennants_hang_on_rails_and_the_pennants_tear()
    {
        var coin = Copy("RailCoin", Vector3.Zero);
        Assert.NotNull(coin.GetComponent<GrindRailObject>());
        Assert.NotNull(coin.GetComponent<GrindRailObject>()!.collectableScript);
        for (int i = 0; i < 3; i++)
        {
            var pennant = Copy("RailPennant" + i, Vector3.Zero);
            var flag = pennant.GetComponent<Flag>()!;
            // The flag needs the hung object beside it, because tearing off clears that object's
            // attached state.
            Assert.Same(pennant.GetComponent<GrindRailObject>(), flag.railObject);
            Assert.Equal(StatValue.Type.FlagsRipped, flag.flagStat.type);
            Assert.True(flag.gravityCurve!.Evaluate(0f) < flag.gravityCurve.Evaluate(1f), "the fall builds up");
        }
    }

    [Theory]
    [InlineData("WallRock")]
    [InlineData("WallTemple")]
    public void Each_wall_template_has_a_trigger_outline_on_the_wall_layer_and_a_face(string template)
    {
        var go = Copy(template, new Vector3(0f, 0f, 0f));
        var wall = go.GetComponentInChildren<WallrideSurface>()!;
        Assert.NotNull(wall);
        Assert.Equal(LayerMask.NameToLayer("Wallride"), wall.gameObject.layer);
        Assert.True(wall.polyCollider!.isTrigger);
        Assert.True(wall.zDepth > 0f, "behind the track");
        var mesh = wall.surfaceMeshFilter!.sharedMesh!;
        // A simple polygon of n corners fills with n − 2 triangles of three indices each, so a
        // four-cornered outline needs 6. A face built from a different outline than the trigger's
        // would usually miss this count.
        Assert.Equal((wall.polyCollider.points.Length - 2) * 3, mesh.IndexCount);
        Assert.Equal(StatValue.Type.WallridesUsed, wall.wallrideStat!.type);
        Assert.Equal(StatValue.Type.MetersWallrode, wall.wallrideDistanceStat!.type);
        Assert.True(wall.length > 20f);
        // Setup problems are logged rather than thrown, so the log is checked for errors under the
        // wall's tag.
        Assert.False(log.Contains("[WallrideSurface]", LogLevel.Error));
    }

    [Fact]
    public void The_temple_wall_face_is_tiled_stone_laid_in_its_own_units()
    {
        var wall = Copy("WallTemple", new Vector3(40f, 3f, 0f)).GetComponentInChildren<WallrideSurface>()!;
        var mesh = wall.surfaceMeshFilter!.sharedMesh!;
        Assert.True(mesh.HasUVs, "the face carries texture coordinates");
        var vertices = mesh.Positions;
        var uvs = mesh.UVs;
        // Texture coordinates equal the vertex positions, so one unit of wall is one unit of UV
        // and the material's scale alone sets the tile size. They run past 1, which is why the
        // texture must repeat.
        for (int i = 0; i < vertices.Length; i++) Assert.Equal(new Vector2(vertices[i].X, vertices[i].Y), uvs[i]);
        var material = wall.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var stone = material.GetTexture("_MainTex");
        Assert.NotNull(stone);
        Assert.Equal(WrapMode.Repeat, stone!.wrapMode);
        // A tile spans a few units, so the 28-unit face shows several courses of blocks.
        var scale = material.GetTextureScale("_MainTex");
        // Scale times width is the number of tiles across the face: 4 tiles would be 7 units wide
        // each, 14 tiles 2 units.
        Assert.InRange(28f * scale.X, 4f, 14f);
    }

    [Fact]
    public void A_ruin_ledge_is_a_merging_grind_surface_on_the_rails_layer_that_is_not_terrain()
    {
        var first = Copy("RuinLedge", new Vector3(0f, 0f, 0f)).GetComponentInChildren<GrindSurface>()!;
        // Laid 10 units further on, after the first, so that it finds a ledge to join and takes it
        // as its parent. The length is then read from that parent.
        var second = Copy("RuinLedge", new Vector3(10f, 0f, 0f)).GetComponentInChildren<GrindSurface>()!;
        Assert.Equal(LayerMask.NameToLayer("GrindRail"), first.gameObject.layer);
        Assert.False(first.CompareTag("Terrain"));
        Assert.Null(first.grindRail);
        Assert.Same(first, second.parent);
        Assert.Equal(20f, first.length);
        Assert.Equal(StatValue.Type.RuinsGrinded, first.grindStat!.type);
    }

    [Theory]
    [InlineData("FloatingPlatforms", GrindPoint.Type.Rope)]
    [InlineData("SwingingPosts", GrindPoint.Type.Vine)]
    public void Moving_spans_carry_their_rail_ends_on_points_that_bob_and_return_to_their_rest(string template, GrindPoint.Type type)
    {
        var go = Copy(template, new Vector3(100f, 5f, 0f));
        var points = go.GetComponentsInChildren<GrindPoint>();
        Assert.Equal(2, points.Length);
        Assert.Same(points[0], points[1].connectedGrindPoint);
        Assert.All(points, p => Assert.Equal(type, p.type));
        Assert.All(points, p => Assert.Same(go, p.parentObj));
        var movers = go.GetComponentsInChildren<MovingGrindPoint>();
        Assert.Equal(2, movers.Length);
        for (int i = 0; i < 2; i++)
        {
            // Relies on points and movers coming back in the same hierarchy order, which holds as
            // each pair shares one object.
            Assert.Same(points[i], movers[i].grindPoint);
            Assert.Same(points[i].gameObject, movers[i].gameObject);
            Assert.Equal(1f, movers[i].offset);
            Assert.Equal(2f, movers[i].durationRange.min);
            Assert.Equal(5f, movers[i].durationRange.max);
        }
        // The rest is read before any frame has moved the post. The shift of 0.7 stands in for a
        // bob cut short; if switching on kept it, a reused span would start from the wrong height.
        var rest = movers[1].transform.LocalPosition;
        movers[1].transform.LocalPosition = rest + new Vector3(0f, 0.7f, 0f); // retired mid-bob
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(rest, movers[1].transform.LocalPosition);
    }

    [Fact]
    public void The_platform_balloon_has_a_grid_to_ripple_and_a_bounce_dips_its_platform()
    {
        var go = Copy("FloatingPlatforms", new Vector3(100f, 5f, 0f));
        var deformer = go.GetComponentInChildren<MeshDeformer>();
        Assert.NotNull(deformer);
        Assert.NotNull(deformer!.GetComponent<Obstacle>());
        Assert.True(deformer.GetComponent<Obstacle>()!.bounceable);
        Assert.InRange(deformer.originalVertices!.Length, 200, 500);
        Assert.Same(go.transform.Find("PlatformRight")!.GetComponent<MovingGrindPoint>(), deformer.movingGrindPoint);
        // Row 10, column 8 in rows of 17 vertices, which is index 178; column 8 is the middle of 0
        // to 16.
        const int Middle = 10 * 17 + 8; // the grid vertex nearest the balloon's centre
        var before = deformer.mf!.mesh.Positions[Middle];
        deformer.AddDeformingForce(deformer.transform.Position, 1250f);
        // The platform's dip is set within the call itself, before a frame runs, while the ripple
        // in the mesh needs the frames that follow.
        Assert.Equal(-2f, deformer.movingGrindPoint!.targetImpactDisplacement);
        host.Run(30);
        Assert.NotEqual(before, deformer.mf.mesh.Positions[Middle]);
    }
}
