/*
 * Checks how objects fit themselves to generated ground: plants that settle on the surface, chasm
 * walls that grow plants at their anchors, and props whose mesh bends along a slope. Each object
 * is switched off, configured and only then switched on, because its components must not wake with
 * default settings. Plants and props are checked after one engine frame, walls directly after
 * being switched on. The terrain comes from the fixture's title-screen hills, so heights can be
 * worked out by hand.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Terrain;
using static Sandrift.Tests.Terrain.TerrainFixture;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Terrain;

public class TerrainFittingTests
{
    /// <summary>
    /// Level ground at height 100 with a chasm from x = 20 to x = 30.
    /// </summary>
    static TerrainFixture Flat() => new(new[] { Zone(false, Hill("flat", 20f, 0f, HillShape.Linear)) },
        m => m.titleScreenHills = new[]
        {
            new Keypoint { width = 20f, height = 0f, shape = HillShape.Linear },
            new Keypoint { width = 10f, height = 0f, isChasm = true },
            new Keypoint { width = 20f, height = 0f, shape = HillShape.Linear },
        });

    static PlantOnTerrain NewPlant(float x, bool disableInChasm = false, PlantOnTerrain.Type type = PlantOnTerrain.Type.Keypoint)
    {
        var go = new GameObject("Plant");
        go.SetActive(false);
        var plant = go.AddComponent<PlantOnTerrain>();
        plant.type = type;
        plant.heightFromTerrain = 0.5f;
        plant.disableInChasm = disableInChasm;
        // Well below the surface and at depth 3, so a plant that was never moved, or lost its
        // depth, shows in the result.
        go.transform.Position = new Vector3(x, 50f, 3f);
        go.SetActive(true);
        return plant;
    }

    [Theory]
    [InlineData(false, 0f)] // the surface lies at depth 0
    [InlineData(true, 3f)]
    public void A_plant_sits_on_the_surface_and_one_over_a_chasm_is_planted_then_hidden(bool preserveDepth, float z)
    {
        using var f = Flat();
        // A static flag, set by hand so that the chasm check does not depend on what earlier
        // generation left in it.
        TerrainManager.keypointListContainsChasm = true;
        var ground = NewPlant(10f);
        ground.preserveDepth = preserveDepth;
        var overChasm = NewPlant(25f, disableInChasm: true);
        Loop.Frame(0.02f);
        Assert.True(ground.planted);
        // Surface height 100 plus the plant's heightFromTerrain of 0.5. With preserveDepth the
        // starting z of 3 is kept.
        Assert.Equal(new Vector3(10f, 100.5f, z), ground.transform.Position);
        // Being planted and being hidden are separate results: a plant over a chasm still counts
        // as planted before it is switched off.
        Assert.True(overChasm.planted);
        Assert.False(overChasm.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_ray_plant_ahead_of_the_drawn_mesh_waits_until_the_mesh_reaches_it()
    {
        using var f = Flat();
        var plant = NewPlant(500f, type: PlantOnTerrain.Type.Raycast);
        Loop.Frame(0.02f);
        // The ray finds no mesh at x = 500. The plant has to stay active, since a plant hidden now
        // could not try again once the ground is drawn.
        Assert.False(plant.planted);
        Assert.True(plant.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_wall_with_three_plant_anchors_and_a_minimum_of_one_gets_one_or_two_plants()
    {
        using var f = Flat();
        var template = GameObject.CreateTemplate("Fern");
        var counts = new HashSet<int>();
        // Forty seeds give each allowed count a chance to turn up, and the set compared below must
        // hold both of them.
        for (int seed = 0; seed < 40; seed++)
        {
            Rng.InitState(seed);
            var go = new GameObject("Wall");
            go.SetActive(false);
            var wall = go.AddComponent<Wall>();
            wall.isChasmWall = true;
            wall.minPlants = 1;
            wall.plants = new[] { template };
            wall.plantPositions = new[] { new Orientation(), new Orientation { position = Vector3.UnitY }, new Orientation { position = 2 * Vector3.UnitY } };
            go.SetActive(true);
            // Read without stepping a frame: the wall grows its plants while it is being switched
            // on.
            counts.Add(wall.generatedPlants.Count);
            Assert.Equal(wall.generatedPlants.Count, go.transform.ChildCount);
            go.SetActive(false);
            // Switching the wall off must detach its plants within the same call.
            Assert.Equal(0, go.transform.ChildCount);
        }
        // The minimum can be reached but the number of anchors cannot: three anchors never give
        // three plants.
        Assert.Equal(new HashSet<int> { 1, 2 }, counts);
    }
}

/// <summary>
/// Follows a prop from its reference mesh to the bent copy, with loose vertices and a rigid group
/// side by side.
/// </summary>
public class WarpToTerrainTests
{
    [Fact]
    public void A_flat_mesh_bends_along_the_curve_and_a_vertex_group_moves_rigidly()
    {
        using var f = new TerrainFixture(new[] { Zone(false, Hill("flat", 20f, 0f, HillShape.Linear)) },
            m => m.titleScreenHills = new[] { new Keypoint { width = 40f, height = -20f, shape = HillShape.Linear } });
        var reference = new Sandrift.Engine.Rendering.Mesh();
        // Vertices 0 and 1 are the base; 2 and 3 form the group centred on (0, 1, 0).
        reference.SetVertices(new[] { new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f) }, 4);
        var go = new GameObject("Prop");
        go.SetActive(false);
        go.transform.Position = new Vector3(10f, 0f, 0f);
        go.AddComponent<Sandrift.Engine.Rendering.MeshFilter>();
        var warp = go.AddComponent<WarpToTerrain>();
        warp.referenceMesh = reference;
        warp.useVertexGroups = true;
        warp.vertexGroups = new[] { new WarpToTerrain.VertexGroup { center = new Vector3(0f, 1f, 0f), vertices = new List<int> { 2, 3 } } };
        go.SetActive(true);
        Loop.Frame(0.02f);
        // The slope falls 0.5 per unit: the object stands on it and its base vertices follow it.
        Assert.Equal(95f, go.transform.Position.Y, 3);
        var v = warp.modifiedVertices;
        // The vertex at x = −2 lies over world x = 8, where the ground is at 96, one above the
        // object's 95. Its partner at x = 12 is over 94, hence −1.
        Assert.Equal(1f, v[0].Y, 3);
        Assert.Equal(-1f, v[1].Y, 3);
        // The group keeps its shape: both top vertices lifted by the height at its centre (0).
        Assert.Equal(1f, v[2].Y, 3);
        // Bent one by one, the top vertices would come out at 1.5 and 0.5.
        Assert.Equal(1f, v[3].Y, 3);
        // The reference is only read; the filter has to show a mesh of its own, or other props
        // using the same reference would bend too.
        Assert.NotSame(reference, go.GetComponent<Sandrift.Engine.Rendering.MeshFilter>()!.sharedMesh);
    }
}
