/*
 * Loads the authored butterfly group and plant templates and checks that they work together:
 * perches within reach, wing colours and wing beats. Place puts a template at a fixed spot with
 * its terrain placement switched off, and Flap reads a wing's angle from the model. Perches
 * register with the static ButterflyPerchManager, so the manager must exist before a plant is
 * placed, and its statics are cleared before and after each test.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Startup;
using Sandrift.Wildlife;
using TimeOfDay = Sandrift.Rendering.LightingManager.TimeOfDay;

namespace Sandrift.Tests.Wildlife;

/// <summary>The butterflies as authored: the group and butterfly templates and the plants they land on.</summary>
public class ButterflyContentTests : StartupFixture
{
    public ButterflyContentTests()
    {
        // Cleared before the new manager is made, so that perches left by another test cannot
        // enter the count of nine or a group's list.
        ButterflyPerchManager.ResetStatics();
        new GameObject("ButterflyPerchManager").AddComponent<ButterflyPerchManager>();
    }

    /// <summary>
    /// The statics outlive the test's scene, so they are reset here before the base class takes the
    /// rest down.
    /// </summary>
    public override void Dispose()
    {
        ButterflyPerchManager.ResetStatics();
        base.Dispose();
    }

    static GameObject Place(string template, Vector3 at)
    {
        var obj = EngineObject.Instantiate(AssetDatabase.Load<GameObject>(template)!, at, Quaternion.Identity);
        var plant = obj.GetComponent<PlantOnTerrain>();
        if (plant) plant!.enabled = false; // no terrain here: stand where placed
        return obj;
    }

    // The angle of a wing about the body axis, in (−180, 180].
    static float Flap(Butterfly b, string wing) => Mathx.DeltaAngle(0f, b.transform.Find("Model/" + wing)!.LocalEulerAngles.Y);

    [Fact]
    public void A_flower_patch_group_reaches_perches_of_both_plants_beside_it()
    {
        // As the patch rule lays it out: bush, group, agave on item points 2 m apart, the group at its lowest offset.
        var bush = Place("templates/dressing/PlantFlowerBush", new Vector3(-2f, 0f, 3f));
        var agave = Place("templates/dressing/PlantAgave", new Vector3(2f, 0f, 3f));
        var reeds = Place("templates/dressing/PlantReeds", new Vector3(40f, 0f, 3f));
        Assert.Equal(9, ButterflyPerchManager.Instance!.perches.Count);
        var g = Place("templates/wildlife/ButterflyGroup", new Vector3(0f, 2.2f, 3f)).GetComponent<ButterflyGroup>()!;

        // Each plant's root is about 2.97 m from the group (2 aside, 2.2 down), while the drawn
        // radius may be as small as 2.6. The perches' own offsets from the root must therefore
        // bring them into reach, or this test would fail on some draws.
        Assert.InRange(g.selectedRadius, 2.6f, 3.6f);
        Assert.Contains(g.localPerchList, p => p.transform.Parent == bush.transform);
        Assert.Contains(g.localPerchList, p => p.transform.Parent == agave.transform);
        Assert.DoesNotContain(g.localPerchList, p => p.transform.Parent == reeds.transform);
        Assert.Empty(log.Entries.Where(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Each_butterfly_paints_one_wing_mesh_in_a_colour_of_the_group_and_shares_it_between_its_wings()
    {
        var g = Place("templates/wildlife/ButterflyGroup", Vector3.Zero).GetComponent<ButterflyGroup>()!;
        var palette = new[] { "#FF8A1E", "#FFC83A", "#F45FA8", "#3CCFE6" }.Select(h => { Color.TryParseHex(h, out var c); return c; }).ToArray();
        Assert.Equal(10, g.butterflies.Length); // twice the largest count of four, made once
        var meshes = new HashSet<Mesh>();
        foreach (var b in g.butterflies)
        {
            Assert.Equal(2, b.mfs.Length);
            var mesh = b.mfs[0].sharedMesh!;
            // Both wings show the same mesh, so one recolouring serves the pair, while the set
            // check below makes sure no two butterflies share it.
            Assert.Same(mesh, b.mfs[1].sharedMesh);
            Assert.True(meshes.Add(mesh), "a butterfly's wing mesh is its own");
            Assert.Contains(palette, c => c == b.data.color);
            Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(b.data.color, c));
            Assert.Equal(4, b.data.behaviours.Select(x => x.time).Distinct().Count()); // every time of day
        }
        // The template's own mesh keeps its code colours.
        var source = AssetDatabase.Load<Mesh>("meshes/wildlife/butterfly_wing")!;
        // Painting must work on a butterfly's own copy; writing to the loaded asset would tint it
        // for whoever uses it next.
        Assert.All(source.Colors.ToArray(), c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void Flying_wings_beat_seventy_degrees_either_way_in_mirror_and_a_resting_pair_stays_raised()
    {
        LightingManager.timeOfDay = TimeOfDay.Day;
        var g = Place("templates/wildlife/ButterflyGroup", Vector3.Zero).GetComponent<ButterflyGroup>()!;
        var b = g.butterflies[0];
        float low = 0f, high = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            float left = Flap(b, "WingLeft");
            // The wings turn in opposite directions by the same angle, so the left wing alone is
            // tracked for the range.
            Assert.Equal(-left, Flap(b, "WingRight"), 2);
            Assert.InRange(left, -70.01f, 70.01f);
            low = MathF.Min(low, left);
            high = MathF.Max(high, left);
        }
        // The limit is 50 and not 70 because the angle is sampled once a frame and may miss the
        // peak of the beat.
        Assert.True(low < -50f && high > 50f, $"a full beat, got {low} to {high}");

        var perch = Place("templates/dressing/PlantFlowerBush", new Vector3(1f, 0f, 0f)).GetComponentInChildren<ButterflyPerch>()!;
        // The target is given by hand before the state change, which skips the timed search;
        // Landing needs a perch to fly to.
        b.perchTarget = perch;
        b.ChangeState(Butterfly.State.Landing);
        // The cap of 500 steps stops a butterfly that never lands from hanging the test; the
        // assertion after the loop then reports it.
        for (int i = 0; i < 500 && b.currentState != Butterfly.State.Idle; i++) host.Step();
        Assert.Equal(Butterfly.State.Idle, b.currentState);
        // Gives the wings time to move from the flying beat to the resting pose before they are
        // measured.
        for (int i = 0; i < 30; i++) host.Step();
        Assert.True(Flap(b, "WingLeft") < -60f, "wings held up over the back at rest");
        Assert.True(Flap(b, "WingRight") > 60f);
    }
}
