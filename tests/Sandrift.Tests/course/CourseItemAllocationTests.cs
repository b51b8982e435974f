using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Rider;
using static Sandrift.Tests.Course.WaterRig;

namespace Sandrift.Tests.Course;

/// <summary>The moving course items, met for the first time inside the measured frames, allocate nothing.</summary>
public class CourseItemAllocationTests : VortexFixture
{
    /// <summary>Runs <paramref name="frames"/> frames, doing <paramref name="at"/>'s work before the frame it names; the bytes of all of them.</summary>
    static long Allocated(int frames, Action<int> at)
    {
        int f = 0;
        return FrameAllocations.Sum(() =>
        {
            at(f++);
            Frames(1);
        }, frames);
    }

    [Fact]
    public void Whirlwind_catches_orbits_throws_and_releases_allocate_nothing()
    {
        // Ground under the column for the throw's landing ray; a gap at point 3 throws what climbs to it.
        RiderFixture.Ground(new Vector2(-150f, Ground), new Vector2(250f, Ground));
        var v = Whirlwind(50f, points: 5, gap: 3, configure: w => w.coinsInVortexOnSpawn = new MinMaxInt(0, 1));
        Activate(v);
        // Coins far from the sweep box until they are put in it.
        var coins = new Collectable[5];
        for (int i = 0; i < coins.Length; i++)
        {
            // Copies of the template, as the pool makes them.
            var copy = EngineObject.Instantiate(coin, new Vector3(150f + 3f * i, Ground + 2f, 0f), Quaternion.Identity);
            coins[i] = copy.GetComponent<Collectable>()!;
        }
        Frames(5);
        // The physics world's first ray sets up the engine's own query room; the game casts rays every frame.
        Sandrift.Engine.Physics.Physics2D.Raycast(new Vector2(60f, Ground + 20f), -Vector2.UnitY, 100f, Sandrift.Terrain.TerrainRay.terrainMask);
        Vector3 Column(int i) => v.transform.Position + new Vector3(0.1f * i, 2f, 0f);

        long bytes = Allocated(260, f =>
        {
            // Three at once, then (once the first are thrown and back) two more; then the whirlwind
            // goes with two caught and comes back.
            if (f == 0) for (int i = 0; i < 3; i++) coins[i].transform.Position = Column(i);
            if (f == 150) for (int i = 3; i < 5; i++) coins[i].transform.Position = Column(i);
            if (f == 160) v.gameObject.SetActive(false);
            if (f == 162) v.gameObject.SetActive(true);
        });

        Assert.Equal(0L, bytes);
        Assert.All(coins, c => Assert.True(c.inVortex));
        Assert.All(coins, c => Assert.Null(c.GetComponent<VortexItem>()));
        Assert.Empty(v.items);
    }
}

/// <summary>Crates lent out again and again, each look shown for the first time inside the measured frames.</summary>
public class CrateAllocationTests : CrateFixture
{
    [Fact]
    public void A_crate_showing_a_look_for_the_first_time_copies_no_pieces()
    {
        var template = CrateTemplate();
        // Each look throws three pieces made from one template when it bursts (bodiless here: copying is what is measured).
        foreach (var look in template.containerPrefabs)
        {
            var pieces = GameObject.CreateTemplate("Pieces");
            pieces.transform.SetParent(look.transform, false);
            var piece = GameObject.CreateTemplate("Piece");
            piece.transform.SetParent(pieces.transform, false);
            look.GetComponent<Smash>()!.smashProjectiles = new[] { new Projectile { parent = pieces.transform, spawnPrefabs = true, prefab = piece, count = 3 } };
        }
        // As the pool makes a copy: it wakes showing one look, and waits switched off.
        var copy = EngineObject.Instantiate(template.gameObject, new Vector3(50f, Ground + 40f, 0f), Quaternion.Identity);
        copy.SetActive(false);
        var made = copy.GetComponent<MysteryContainer>()!;
        Frames(1);

        var shown = new HashSet<int>();
        long bytes = 0;
        for (int i = 0; i < 6; i++)
        {
            // Lent out (a look is drawn), then put back: the lending itself is measured.
            long lent = FrameAllocations.Measure(() => copy.SetActive(true));
            bytes += lent;
            shown.Add(made.activeContainerIndex);
            Frames(1);
            copy.SetActive(false);
            Frames(1);
        }

        Assert.Equal(0L, bytes);
        Assert.Equal(2, shown.Count);
        Assert.All(made.containerPrefabs, look => Assert.Equal(3, look.GetComponent<Smash>()!.smashProjectiles[0].instances.Length));
    }
}

/// <summary>A water source poured for the first time, and again when moved, inside the measured frames.</summary>
public class WaterAllocationTests : RiderFixture
{
    public override void Dispose()
    {
        TerrainManager.keypoints = null;
        TerrainManager.keypointListContainsChasm = false;
        base.Dispose();
    }

    // A plain loop: the counting helpers' queries would allocate inside the measured frames.
    static bool AnyOn(Component[] set)
    {
        for (int i = 0; i < set.Length; i++)
            if (set[i].gameObject.ActiveSelf) return true;
        return false;
    }

    [Fact]
    public void Pouring_streams_falls_pools_and_their_overflow_allocates_nothing()
    {
        Frames(1);
        // Down into a valley, up to a crest it spills over, down again to a chasm edge.
        WaterRig.Hills(new Vector2(0f, 100f), (20f, -10f, false), (20f, 5f, false), (20f, -10f, false), (20f, -5f, false),
            (3f, 0f, true), (60f, 0f, false));
        // Fish schools are left out (no pool is deep enough for them here): they are the flock's own to test.
        var w = WaterRig.Source(new Vector3(2f, 0f, 0f), live: true, configure: s =>
        {
            s.fadeDistance = 200f;
            s.minFishBoundsHeight = 1000f;
            // Each fall pours from a rock whose mesh is built as it wakes.
            s.waterfallLips = new Transform[s.waterfalls.Length];
            for (int i = 0; i < s.waterfalls.Length; i++)
            {
                var lip = new GameObject("Lip");
                lip.transform.SetParent(s.waterfalls[i].transform, false);
                lip.AddComponent<Sandrift.Rendering.SkyMesh>();
                lip.AddComponent<MeshRenderer>();
                s.waterfallLips[i] = lip.transform;
            }
            // And each, as the item's own, has a trigger line along its fall.
            foreach (var fall in s.waterfalls.Append(s.waterfallChasm!)) fall.gameObject.AddComponent<EdgeCollider2D>().isTrigger = true;
        });
        bool poured = false;
        int f = 0;
        long bytes = FrameAllocations.Sum(() =>
        {
            // Moved along: everything is taken back and poured again from the new spot.
            if (f++ == 10)
            {
                poured = AnyOn(w.waterStreams) && AnyOn(w.waterfalls) && AnyOn(w.waterPools);
                w.transform.Position = new Vector3(3f, 0f, 0f);
            }
            Frames(1);
        }, 20);

        Assert.Equal(0L, bytes);
        Assert.True(poured);
        Assert.True(On(w.waterStreams) > 1); // the overflow ran on past the crest
        Assert.True(On(w.waterPools) > 0);
    }
}
