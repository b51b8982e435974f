/*
 * Covers item zones at three levels: how SetUpZone builds a zone's activeItems, how
 * BiomeData.GetNextZone takes turns between random and base zones, and how ItemZoneManager lays
 * those zones along the course. GetZoneForPoint is more than a lookup, since asking at or past the
 * insert point lays a further zone, so the order of queries in a test matters. Inside a biome
 * crossing the pair's transition zone answers instead, and an active tutorial step's zone goes
 * before both.
 */
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Terrain;

namespace Sandrift.Tests.Biomes;

/// <summary>How a zone's items are built, how zones alternate, and the ring of zones along the course.</summary>
public class ItemZoneTests : BiomeFixture
{
    static readonly Item Rock = new() { name = "Rock" }, Coin = new() { name = "Coin" }, Rail = new() { name = "Rail" }, Drift = new() { name = "Drift" };

    /// <summary>
    /// Equal minimum and maximum lengths take chance out of the zone's size, so the tests can state
    /// exact starts and ends.
    /// </summary>
    static ItemZone Zone(string name, ItemZone.Type type = ItemZone.Type.Master, float length = 100f, params Item[] items) =>
        new() { name = name, type = type, items = items, zoneLength = new MinMaxFloat(length, length) };

    [Fact]
    public void Master_modification_and_blend_zones_build_their_lists()
    {
        var master = Zone("Master", items: new[] { Rock, Coin, Rock });
        var modified = Zone("Modified", ItemZone.Type.Modification, items: new[] { Drift });
        // A zoneToModify replaces the zone's own items as the starting list: Rock, Coin, Rock
        // loses both Rocks and gains Rail. Without one, as in ownList, the zone's own items are
        // the start: Rock, Drift becomes Drift, Coin.
        modified.zoneToModify = master;
        modified.itemsToRemove = new[] { Rock };
        modified.itemsToAdd = new[] { Rail };
        var ownList = Zone("Own", ItemZone.Type.Modification, items: new[] { Rock, Drift });
        ownList.itemsToRemove = new[] { Rock };
        ownList.itemsToAdd = new[] { Coin };
        var blend = Zone("Blend", ItemZone.Type.Blend, items: new[] { Coin, Drift });
        // The blend keeps its own Coin and Drift first, then takes from the master what it does
        // not hold yet, which leaves one Rock.
        blend.zoneToBlend = master;

        foreach (var z in new[] { master, modified, ownList, blend }) z.SetUpZone();

        Assert.Equal(new[] { Rock, Coin, Rock }, master.activeItems);
        Assert.Equal(new[] { Coin, Rail }, modified.activeItems); // every copy of a removed item goes, the own list is ignored
        Assert.Equal(new[] { Drift, Coin }, ownList.activeItems);
        Assert.Equal(new[] { Coin, Drift, Rock }, blend.activeItems); // never an item twice through the blend
    }

    /// <summary>
    /// The list has to be rebuilt from the authored items at each call. Building on the previous
    /// result would add another Coin each time.
    /// </summary>
    [Fact]
    public void Setting_a_zone_up_again_gives_the_same_list_and_leaves_the_authored_one_alone()
    {
        var own = Zone("Own", ItemZone.Type.Modification, items: new[] { Rock, Drift });
        own.itemsToRemove = new[] { Rock };
        own.itemsToAdd = new[] { Coin };
        for (int i = 0; i < 3; i++) own.SetUpZone(); // every return to the title, or a zone shared by two biomes
        Assert.Equal(new[] { Drift, Coin }, own.activeItems);
        Assert.Equal(new[] { Rock, Drift }, own.items);
    }

    /// <summary>
    /// A needs B's list and B needs A's, so following the links without a cut would never end. That
    /// SetUpZone returns at all is part of the test.
    /// </summary>
    [Fact]
    public void Zones_that_build_on_each_other_in_a_loop_are_cut_with_an_error()
    {
        var a = Zone("A", ItemZone.Type.Modification, items: new[] { Rock });
        var b = Zone("B", ItemZone.Type.Modification, items: new[] { Coin });
        a.zoneToModify = b;
        b.zoneToModify = a;
        a.SetUpZone();
        Assert.True(log.Contains("in a loop", LogLevel.Error));
    }

    [Fact]
    public void A_biome_alternates_a_random_zone_and_its_base_zone_and_keeps_its_turn_across_runs()
    {
        var base_ = Zone("Base");
        var others = new[] { Zone("One"), Zone("Two") };
        var data = new BiomeData { name = "Dunes", itemZoneBase = base_, itemZones = others };
        Rng.InitState(2);
        var handed = new List<ItemZone?>();
        for (int i = 0; i < 6; i++) handed.Add(data.GetNextZone());
        // Even calls take the random turn and odd calls the base turn, so the pairs hold whichever
        // of the two random zones the seed picks.
        for (int i = 0; i < 6; i += 2)
        {
            Assert.Contains(handed[i]!, others);
            Assert.Same(base_, handed[i + 1]);
        }
        data.GetNextZone(); // a random zone, then the scene reloads: the data asset keeps the turn
        Assert.Same(base_, data.GetNextZone());
    }

    [Fact]
    public void A_biome_without_random_zones_hands_out_none_in_their_turn_with_a_warning()
    {
        var base_ = Zone("Base");
        var data = new BiomeData { name = "Bare", itemZoneBase = base_ };
        // The empty turn still counts as taken, so the following call hands out the base zone.
        Assert.Null(data.GetNextZone());
        Assert.True(log.Contains("itemZones: empty", LogLevel.Warning));
        Assert.Same(base_, data.GetNextZone());
    }

    /// <summary>
    /// The zones are copied to locals because a lambda cannot capture an out parameter. The
    /// transition pair is listed as canyons then dunes, the reverse of the course, so the tests
    /// also show that a pair matches in either order.
    /// </summary>
    ItemZoneManager Ring(out ItemZone base_, out ItemZone other, out ItemZone transition)
    {
        var b = base_ = Zone("DunesBase", length: 100f);
        var o = other = Zone("DunesOther", length: 50f);
        var t = transition = Zone("Crossing");
        Build(bs =>
        {
            bs[0].biomeData!.itemZoneBase = b;
            bs[0].biomeData!.itemZones = new[] { o };
        });
        var zones = new GameObject("ItemZones").AddComponent<ItemZoneManager>();
        zones.transitionZones = new[] { new ItemZoneManager.TransitionZone { biomes = new[] { biomes[1].biomeData!, biomes[0].biomeData! }, itemZone = t } };
        Sandrift.Engine.Engine.Frame(0.02f);
        return zones;
    }

    [Fact]
    public void The_ring_lays_zones_end_to_end_from_the_rider_s_biome()
    {
        // The queries trace the ring step by step: base 0 to 100, other 100 to 150, base 150 to
        // 250. The query at 1000 lays only the other zone, 250 to 300, and so returns null with
        // the insert point at 300. Reordering these lines would change the results.
        var zones = Ring(out var base_, out var other, out _);
        Assert.Same(base_, zones.activeItemZones[0]);
        Assert.Equal((0f, 100f), (base_.start, base_.end));
        Assert.Same(base_, zones.GetZoneForPoint(50f));
        Assert.Same(other, zones.GetZoneForPoint(100f)); // at the insert point the next zone is laid
        Assert.Equal((100f, 150f), (other.start, other.end));
        Assert.Same(base_, zones.GetZoneForPoint(150f)); // the base zone moves to its new stretch
        Assert.Equal((150f, 250f), (base_.start, base_.end));
        Assert.Null(zones.GetZoneForPoint(50f)); // left behind
        Assert.Null(zones.GetZoneForPoint(1000f)); // far ahead: one zone laid, still no cover
        Assert.Equal(300f, zones.nextInsertPoint);
    }

    [Fact]
    public void Past_a_biome_change_the_next_zone_starts_where_the_crossing_ends_so_every_point_has_one()
    {
        var zones = Ring(out _, out _, out var transition);
        biomes[1].biomeData!.itemZoneBase = Zone("CanyonsBase", length: 100f);
        InsertNext(); // dunes then canyons: the transition lies between 2500 and 7500
        float firstStart = float.NaN;
        // Steps of 2 stay far below the shortest zone length of 50, so laying one zone per query
        // is enough to keep up with x.
        for (float x = 2f; x < 8000f; x += 2f)
        {
            var zone = zones.GetZoneForPoint(x);
            if (x > 2500f && x < 7500f)
            {
                Assert.Same(transition, zone);
                continue;
            }
            Assert.True(zone != null && zone.start <= x && x < zone.end, $"no zone laid over {x}");
            if (x >= 7500f && float.IsNaN(firstStart)) firstStart = zone!.start;
        }
        // The last point asked for inside the crossing is 7498, and the first canyons zone has to
        // start about there. A start from before the crossing would fall below 7490.
        Assert.InRange(firstStart, 7490f, 7500f); // laid from the crossing's last point, not from before it
    }

    [Fact]
    public void Inside_a_biome_change_the_pair_s_transition_zone_applies_and_a_tutorial_step_overrides_all()
    {
        var zones = Ring(out _, out _, out var transition);
        InsertNext(); // dunes then canyons: the transition lies between 2500 and 7500
        Assert.Same(transition, zones.GetZoneForPoint(5000f));
        Assert.Same(transition, zones.GetTransitionZone());

        var lesson = Zone("Lesson");
        var tutorials = new GameObject("Tutorials").AddComponent<TutorialManager>();
        var step = new TutorialStep { itemZoneOverride = lesson };
        tutorials.tutorials = new[] { new Tutorial { active = true, steps = { step } } };
        // The override applies as soon as the tutorial is active, with no frame run in between,
        // and the same query returns to the transition zone once the step's zone is null.
        Assert.Same(lesson, zones.GetZoneForPoint(5000f));
        step.itemZoneOverride = null; // a step without its own zone leaves the course's
        Assert.Same(transition, zones.GetZoneForPoint(5000f));
    }
}
