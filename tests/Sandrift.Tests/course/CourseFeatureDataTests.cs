/*
 * Loads shipped assets by path and checks the wiring that the code relies on: components,
 * references between objects, tags, curves and placement in zones and sequences. Some templates
 * are read directly, while others are copied into the scene so that their enable and build steps
 * run. A failure here may therefore come from edited data as well as from changed code.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Course;

/// <summary>The shipped whirlwind, wind tunnel, sand drift and ice templates and where they are placed.</summary>
public class CourseFeatureDataTests : FlowFixture
{
    static GameObject Copy(string template, Vector3 at)
    {
        // The null check makes a wrong path or a broken template fail here, before the copy is
        // made.
        var t = AssetDatabase.Load<GameObject>("templates/items/" + template);
        Assert.NotNull(t);
        return EngineObject.Instantiate(t!, at, Quaternion.Identity);
    }

    [Fact]
    public void The_whirlwind_template_has_its_column_lift_zone_sweep_pulse_and_coins()
    {
        var go = Copy("Whirlwind", new Vector3(10f, 0f, 0f));
        var v = go.GetComponent<Vortex>()!;
        Assert.Equal(RigidbodyType2D.Kinematic, go.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.Equal(6, v.points.Count);
        // Each point's index must equal its place in the list, and the points must climb, so
        // reordering them in the template breaks the column.
        Assert.Equal(Enumerable.Range(0, 6), v.points.Select(p => p.index));
        Assert.All(v.points, p => Assert.Same(v, p.vortex));
        Assert.True(v.points.Zip(v.points.Skip(1)).All(p => p.Second.position.Y > p.First.position.Y), "the column rises");
        Assert.NotNull(v.rotator);
        Assert.NotNull(v.coinPrefab!.GetComponent<Collectable>());
        Assert.False(string.IsNullOrEmpty(v.trickID));
        Assert.NotNull(v.vortexScoreEvent);
        Assert.Equal(StatValue.Type.VortexesUsed, v.incrementStat!.type);
        Assert.Equal((new Vector3(0f, 3f, 0f), new Vector3(1.5f, 2f, 0f)), (v.coinPlacementOffset, v.coinPlacementBounds));
        Assert.False(v.pulseTransform!.gameObject.ActiveSelf);
        Assert.Equal(3f, v.pulseSizeCurve.Evaluate(1f), 3);
        Assert.NotNull(v.vortexTrail.material);
        // Single throws when no collider or more than one carries the tag, so the template must
        // have exactly one lift zone. Its direct parent must hold the Vortex.
        var lift = go.GetComponentsInChildren<Collider2D>().Single(c => c.CompareTag("Vortex"));
        Assert.True(lift.isTrigger);
        Assert.Same(v, lift.transform.Parent!.GetComponent<Vortex>());
        var sweep = go.GetComponentInChildren<VortexTrigger>()!;
        Assert.Same(v, sweep.vortex);
        Assert.True(sweep.GetComponent<Collider2D>()!.isTrigger);
        // No scene here has sprite sheets: only the template's own reading and wiring are judged.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error || e.Message.StartsWith("[Vortex"));
    }

    [Fact]
    public void The_static_option_reaches_the_whirlwind_through_its_dispatcher_and_is_undone_on_disable()
    {
        var pools = new GameObject("PoolManager").AddComponent<Sandrift.Core.PoolManager>();
        var template = AssetDatabase.Load<GameObject>("templates/items/Whirlwind")!;
        // The third argument names the action that is sent to the spawned object; it has to match
        // what the whirlwind's dispatcher answers to.
        var option = new SpawnModifierOption(1, "Static Vortex", "SetStatic", new[] { SpawnModifier.Type.Void }, null);
        var go = pools.Spawn(template, new Vector3(10f, 0f, 0f), Quaternion.Identity, Vector3.One, true, false, option)!;
        var v = go.GetComponent<Vortex>()!;
        // The option narrows both sides to within 0.1 of the centre, so the whirlwind hardly
        // sweeps.
        Assert.Equal((-0.1f, 0f, 0f, 0.1f), (v.left.min, v.left.max, v.right.min, v.right.max));
        // Disabling has to restore the template's ranges, because the pool can lend the same copy
        // out again without the option.
        go.SetActive(false);
        Assert.Equal((-5f, -3f, 3f, 5f), (v.left.min, v.left.max, v.right.min, v.right.max));
    }

    [Fact]
    public void The_wind_tunnel_builds_a_band_six_wide_that_pushes_the_rider_up_and_along()
    {
        var go = Copy("WindTunnel", new Vector3(100f, 20f, 0f));
        var tunnel = go.GetComponent<WindTunnel>()!;
        Assert.Equal(6f, tunnel.meshThickness);
        Assert.True(tunnel.lineRenderer!.positionCount > 8);
        var poly = tunnel.polyCollider!;
        Assert.True(poly.isTrigger && poly.useAreaForce);
        // The mask is a bit set, so the Player layer's number becomes a single bit and the force
        // acts on no other layer.
        Assert.Equal(1 << LayerMask.NameToLayer("Player"), poly.areaForceMask.value);
        Assert.True(poly.areaForceDirection.X > 0f && poly.areaForceDirection.Y > 0f);
        // The curve's midpoint must fall inside the generated polygon, which shows that the
        // collider follows the spline.
        var mid = tunnel.spline!.GetPoint(0.5f);
        Assert.True(poly.OverlapPoint(new Vector2(mid.X, mid.Y)));
        // The texture has to repeat, since a clamped one would smear its edge wherever the
        // coordinates pass 1.
        Assert.Equal(WrapMode.Repeat, tunnel.windTunnelMaterial!.mainTexture!.wrapMode);
    }

    [Fact]
    public void Drifts_have_profiles_and_columns_and_lean_on_rocks_a_sign_and_the_ruins_posts()
    {
        var drift = AssetDatabase.Load<GameObject>("templates/items/SandDrift")!.GetComponent<SandDrift>()!;
        Assert.Equal(3, drift.driftCurves.Length);
        Assert.True(drift.resolution >= 4);
        foreach (var name in new[] { "RockSmall", "RockMedium", "RockLarge", "Boulder", "SignRocks", "RuinLedge" })
        {
            // Passing true includes children that are switched off in the template.
            var requests = AssetDatabase.Load<GameObject>("templates/items/" + name)!.GetComponentsInChildren<SandDriftRequest>(true);
            Assert.NotEmpty(requests);
            // Compares references, so each request must point to the very template object loaded
            // above and not to a copy of it.
            Assert.All(requests, r => Assert.Same(drift.gameObject, r.drift));
        }
    }

    [Fact]
    public void Whirlwinds_are_placed_in_every_biomes_base_zone_and_the_tunnel_in_a_dunes_gap()
    {
        foreach (var zone in new[] { "DunesBase", "CanyonsBase", "TempleBase" })
            Assert.Contains(AssetDatabase.Load<ItemZone>("itemzones/" + zone)!.items, i => i != null && i.name == "Whirlwind");
        var sequence = AssetDatabase.Load<CustomSequence>("terrain/sequences/dunes/DuneWindTunnel")!;
        // The gap the tunnel spans is the sequence's second keypoint; moving it in the data breaks
        // this check.
        Assert.True(sequence.keypoints[1].isChasm);
        Assert.Contains(AssetDatabase.Load<BiomeData>("biomes/Dunes")!.customSequences, s => s == sequence);
    }

    [Fact]
    public void The_ice_patch_counts_itself_through_its_mesh()
    {
        // The count is static, so it is zeroed first to make the numbers below independent of
        // earlier patches.
        IceZone.count = 0;
        var go = Copy("IcePatch", new Vector3(30f, 0f, 0f));
        Assert.Equal(1, IceZone.count);
        // The copy stands at 30 and its left edge is 4 units before that, hence 26.
        Assert.Equal(26f, IceZone.current.min, 3);
        // Switching the patch off must take it out of the count again, or the ice would seem to
        // remain.
        go.SetActive(false);
        Assert.Equal(0, IceZone.count);
    }
}
