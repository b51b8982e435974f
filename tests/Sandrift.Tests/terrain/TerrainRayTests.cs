/*
 * Checks the ray side of terrain queries: the filters that choose one record from a list of hits,
 * and the casts that produce such records from colliders. The filter tests build their lists by
 * hand and need only a reset world. The cast tests place colliders in a TerrainFixture and run one
 * frame before casting. One of them also compares the ray with the curve calculation, so the two
 * ways of finding the ground are held to the same answer.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Terrain;
using static Sandrift.Tests.Terrain.TerrainFixture;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Terrain;

/// <summary>
/// Works on hand-built hit lists, with no colliders or rays involved.
/// </summary>
public class TerrainRayFilterTests
{
    // Records top to bottom, as a downward ray returns them: name, isTerrain, height of the query point above it.
    static FixedArray<TerrainInfo> Hits(params (string name, bool terrain, float height)[] records)
    {
        // Height is measured from the surface up to the query point, so a negative value means the
        // surface is overhead, and above follows from its sign.
        var a = new FixedArray<TerrainInfo>(10);
        foreach (var (name, terrain, height) in records)
            a.Add(new TerrainInfo { found = true, isTerrain = terrain, height = height, above = height >= 0f, obj = new GameObject(name) });
        return a;
    }

    public static TheoryData<string, string> Cases => new()
    {
        // filter, expected record name ("" = none)
        { "TrueTerrain", "ground" },
        { "RailBelow", "low rail" },
        { "RailAbove", "high rail" },
        { "SurfaceBelow", "low rail" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Filters_pick_the_expected_record(string filter, string expected)
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        var hits = Hits(("high rail", false, -3f), ("mid rail", false, -0.5f), ("low rail", false, 1f), ("ground", true, 4f));
        // The mid rail is 0.5 overhead. That is outside the 0.2 passed to the two filters that
        // look below and short of the 1 passed to GetRailAbove, so none of them picks it. The
        // ground at 4 loses to the low rail at 1 unless true terrain is asked for.
        var found = filter switch
        {
            "TrueTerrain" => TerrainRay.GetTrueTerrain(hits),
            "RailBelow" => TerrainRay.GetRailBelow(hits, 0.2f),
            "RailAbove" => TerrainRay.GetRailAbove(hits, 1f),
            _ => TerrainRay.GetSurfaceBelow(hits, 0.2f),
        };
        Assert.Equal(expected, found.found ? found.obj!.name : "");
        Assert.True(TerrainRay.RailsFound(hits));
        // Only records that aren't terrain count as rails, so a list holding just the ground
        // reports none.
        Assert.False(TerrainRay.RailsFound(Hits(("ground", true, 4f))));
        Loop.ResetWorld();
    }

    [Fact]
    public void A_rail_is_reported_collided_only_on_the_call_after_the_rider_drops_below_it()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        // One rail is used for all four calls while At builds a new list each time, so whatever is
        // remembered between calls can't live in the list.
        var rail = new GameObject("Rail").AddComponent<GrindSurface>();
        FixedArray<TerrainInfo> At(float height)
        {
            var a = new FixedArray<TerrainInfo>(10);
            a.Add(new TerrainInfo { found = true, height = height, above = height >= 0f, surface = rail, obj = rail.gameObject });
            return a;
        }
        Assert.False(TerrainRay.GetCollidedRail(At(1f)).found);
        Assert.False(TerrainRay.GetCollidedRail(At(0.5f)).found);
        // The height goes from 0.5 to -0.1 between two calls, and that change of side is what is
        // reported. At -0.2 the rider was already below, so nothing is found.
        Assert.True(TerrainRay.GetCollidedRail(At(-0.1f)).found);
        Assert.False(TerrainRay.GetCollidedRail(At(-0.2f)).found);
        Loop.ResetWorld();
    }
}

public class TerrainRayCastTests
{
    [Fact]
    public void Curve_and_ray_agree_on_seeded_terrain_away_from_chasms()
    {
        // Smooth shapes only: near the vertical end of a circular ease the sampled collider's chords
        // stray from the curve by more than the tolerance.
        using var f = new TerrainFixture(Zone(false, Hill("roll", 30f, -6f, HillShape.SineInOut, 20f), Hill("slide", 24f, -10f, HillShape.Linear, 10f), Hill("ease", 30f, -8f, HillShape.SineOut, 10f)));
        Rng.InitState(21);
        var window = Window;
        // Drops what was generated before the seed was set, then reading index 12 builds the hills
        // again from seeded draws.
        window.ClearAfterIndex(0);
        _ = window[12];
        // Lay the curve out as an edge collider tagged like a terrain chunk.
        var points = new List<Vector2>();
        // The collider is a chain of straight chords 0.25 apart, so it only approximates the
        // curve; this is why heights are compared to one decimal and angles within 3 degrees.
        for (float x = window[1].start; x <= window[12].end; x += 0.25f) points.Add(new Vector2(x, TerrainManager.GetTerrainHeight(x)));
        var chunk = new GameObject("Chunk") { tag = "Terrain", layer = LayerMask.NameToLayer("Terrain") };
        chunk.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        chunk.AddComponent<EdgeCollider2D>().SetPoints(points);
        // The casts come after a frame has run with the new collider in the world.
        Loop.Frame(0.02f);
        // Leaves out the hills at both ends, so no ray falls near the edge of the collider. The
        // step of 7.3 keeps most samples off the 0.25 grid, where chord and curve differ.
        for (float x = window[2].start; x < window[11].end; x += 7.3f)
        {
            var curve = TerrainManager.GetTerrainBelow(new Vector3(x, 200f, 0f));
            var ray = TerrainManager.GetTerrainBelowRay(new Vector3(x, curve.y + 3f, 0f), false, 1f);
            Assert.True(curve.found && ray.found, $"x = {x}");
            Assert.Equal(curve.y, ray.y, 1);
            Assert.Equal(3f, ray.height, 1);
            Assert.True(ray.isTerrain && ray.above);
            // DeltaAngle gives the shortest turn between two angles, so 359 and -1 count as equal.
            Assert.True(MathF.Abs(Mathx.DeltaAngle(curve.angle, ray.angle)) < 3f, $"angles {curve.angle} and {ray.angle} at {x}");
        }
    }

    [Theory]
    [InlineData("Terrain")] // a terrain piece may carry a grind surface too
    [InlineData("Untagged")]
    public void The_ray_below_names_the_grind_surface_of_whatever_it_hits(string tag)
    {
        using var f = new TerrainFixture(Zone(false, Hill("roll", 30f, -6f)));
        var slab = new GameObject("Slab") { tag = tag, layer = LayerMask.NameToLayer("Terrain") };
        slab.AddComponent<BoxCollider2D>().size = new Vector2(4f, 0.5f);
        slab.transform.Position = new Vector3(500f, 0f, 0f);
        var surface = slab.AddComponent<Sandrift.Course.GrindSurface>();
        Loop.Frame(0.02f);
        var below = TerrainManager.GetTerrainBelowRay(new Vector3(500f, 5f, 0f), false, 0f);
        Assert.True(below.found);
        // The tag decides whether the hit is terrain, but the grind surface has to be reported in
        // both cases.
        Assert.Equal(tag == "Terrain", below.isTerrain);
        Assert.Same(surface, below.surface);
    }

    [Fact]
    public void CastSingle_ignores_vertical_faces()
    {
        using var f = new TerrainFixture(Zone(false, Hill("roll", 30f, -6f)));
        var wall = new GameObject("Wall") { tag = "Terrain", layer = LayerMask.NameToLayer("Terrain") };
        wall.AddComponent<BoxCollider2D>().size = new Vector2(2f, 10f);
        wall.transform.Position = new Vector3(10f, 0f, 0f);
        Loop.Frame(0.02f);
        // The wall spans x 9 to 11, so this ray meets its left face after 9 units, well within its
        // length of 20. Nothing is found because that face is vertical.
        var side = TerrainRay.CastSingle(new Vector2(0f, 0f), Vector2.UnitX, 0f, 20f, TerrainRay.terrainMask, false);
        Assert.False(side.found);
        var top = TerrainRay.CastSingle(new Vector2(10f, 20f), -Vector2.UnitY, 1f, 40f, TerrainRay.terrainMask, false);
        Assert.True(top.found);
        // The box is 10 high and centred on 0, which puts its top at 5 and leaves 20 - 5 = 15 to
        // the start of the ray.
        Assert.Equal(5f, top.y, 2);
        Assert.Equal(15f, top.height, 2);
        Assert.Equal(0f, top.angle, 2);
    }
}

public class TerrainRayOverflowTests
{
    [Fact]
    public void More_hits_than_records_warn_and_keep_the_nearest()
    {
        using var f = new TerrainFixture(Zone(false, Hill("roll", 30f, -6f)));
        // Slabs sit 2 apart from y = 0 down to -22. The ray starts at 5 and is 40 long, so it
        // reaches -35 and crosses all 12, two more than the records can hold.
        for (int i = 0; i < 12; i++)
        {
            var slab = new GameObject("Slab" + i) { tag = "Terrain", layer = LayerMask.NameToLayer("Terrain") };
            slab.AddComponent<BoxCollider2D>().size = new Vector2(4f, 0.5f);
            slab.transform.Position = new Vector3(0f, -i * 2f, 0f);
        }
        Loop.Frame(0.02f);
        var hits = TerrainRay.CastAll(new Vector2(0f, 5f), -Vector2.UnitY, 0f, 40f, TerrainRay.terrainMask, false);
        Assert.Equal(TerrainRay.SURFACE_HIT_ARRAY_SIZE, hits.Length);
        Assert.True(f.log.Contains("[TerrainRay] Hit count higher than array size of 10. Consider increasing.", LogLevel.Warning));
        // The first record is the top of the highest slab, half its 0.5 thickness above 0, so the
        // overflow costs the far hits and not the near ones.
        Assert.Equal(0.25f, hits.list[0].y, 2);
    }
}
