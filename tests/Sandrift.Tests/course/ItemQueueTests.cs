/*
 * Checks the life of a record in the ItemManager's spawn queue, from AddToSpawnList to the
 * PoolManager's readyToSpawn list. Exclusion zones and zen mode can refuse a record on entry, a
 * later zone or CleanUpOrphans can remove it while it waits, and SpawnItemsBehindPoint hands it
 * over. The constructor sets up three categories, of which only rock excludes others. Tests that
 * need a terrain window put a KeypointGenerator into the static TerrainManager.keypoints and clear
 * it at the end; its start point serves as the end of the window.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Course;

/// <summary>The spawn queue: exclusion zones, the orphan rule, the zen drop and the hand-over.</summary>
public class ItemQueueTests : FlowFixture
{
    readonly ItemManager items;
    readonly ItemExcludeType rock = new() { name = "Rock" };
    readonly ItemExcludeType coin = new() { name = "Coin" };
    readonly ItemExcludeType sign = new() { name = "Sign" };

    public ItemQueueTests()
    {
        items = Spawn<ItemManager>("ItemManager");
        // Rock shuts out itself and coin for 30 before and after its extent. Coin and sign exclude
        // nothing, so their masks stay 0.
        rock.typesToExclude = new ItemExcludeType?[] { rock, coin };
        rock.distanceBefore = rock.distanceAfter = 30f;
        items.allItemExcludeTypes = new[] { rock, coin, sign };
        items.zenModeForbiddenItemTypes = new[] { rock };
        items.SetUp();
    }

    /// <summary>
    /// By default the extent is 1 to each side of the item's x, from a size of 2 and a centre of 0,
    /// and no company is required. A null type gives an item without a category.
    /// </summary>
    static ItemData Data(ItemExcludeType? type, float size = 2f, float center = 0f, int orphans = 0)
    {
        var template = GameObject.CreateTemplate(type?.name ?? "Plain");
        var d = template.AddComponent<ItemData>();
        d.excludeType = type;
        d.excludeSize = size;
        d.excludeCenter = center;
        d.minimumOrphanCount = orphans;
        return d;
    }

    /// <summary>
    /// The bits are 1, 2 and 4 by position in allItemExcludeTypes. Rock's mask joins its own bit
    /// with coin's, 1 + 2 = 3, and the zen mask holds rock's bit alone.
    /// </summary>
    [Fact]
    public void Categories_get_their_bits_in_list_order_and_masks_from_their_lists()
    {
        Assert.Equal((1, 2, 4), (rock.index, coin.index, sign.index));
        Assert.Equal(3, rock.mask);
        Assert.Equal(0, coin.mask);
        Assert.Equal(1, items.zenModeForbiddenMask);
        Assert.Equal(20f, items.itemLookAheadOffset);
    }

    [Theory]
    // Extent [x - 1, x + 1] against the zone [10, 20]: touching either end is refused.
    [InlineData(9f, false)]
    [InlineData(21f, false)]
    [InlineData(8.99f, true)]
    [InlineData(21.01f, true)]
    [InlineData(15f, false)]
    public void A_zone_refuses_an_extent_that_overlaps_it_ends_included(float x, bool queued)
    {
        // At x = 9 the extent ends exactly at 10 and is refused; at 8.99 it ends at 9.99 and
        // passes. The far end works the same way with 21 and 21.01.
        items.AddItemExcludeZone(coin.index, 10f, 20f);
        items.AddToSpawnList(Data(coin), new Vector3(x, 0f, 0f), true, false, null, 0f);
        Assert.Equal(queued ? 1 : 0, items.itemsToSpawn.Count);
        // Other categories pass, as do items placed without respecting zones.
        items.AddToSpawnList(Data(sign), new Vector3(15f, 0f, 0f), true, false, null, 0f);
        items.AddToSpawnList(Data(coin), new Vector3(15f, 0f, 0f), false, false, null, 0f);
        Assert.Equal(queued ? 3 : 2, items.itemsToSpawn.Count);
    }

    /// <summary>
    /// The coin at 10 goes. The one at 12 stays because its third argument, false, makes it ignore
    /// zones; 40 is outside the zone, and 11 is a sign. A record that ignores zones is also marked
    /// notOrphan from the start, so the orphan rule leaves it alone.
    /// </summary>
    [Fact]
    public void A_new_zone_removes_queued_records_of_its_categories_but_not_those_that_ignore_zones()
    {
        var c = Data(coin);
        items.AddToSpawnList(c, new Vector3(10f, 0f, 0f), true, false, null, 0f);
        items.AddToSpawnList(c, new Vector3(12f, 0f, 0f), false, false, null, 0f);
        items.AddToSpawnList(c, new Vector3(40f, 0f, 0f), true, false, null, 0f);
        items.AddToSpawnList(Data(sign), new Vector3(11f, 0f, 0f), true, false, null, 0f);

        items.AddItemExcludeZone(coin.index, 5f, 20f);

        Assert.Equal(new[] { 12f, 40f, 11f }, items.itemsToSpawn.Select(r => r.x));
        Assert.True(items.itemsToSpawn[0].dontExclude && items.itemsToSpawn[0].notOrphan);
    }

    /// <summary>
    /// The fourth argument lets an item add its category's zone. The rock at 100 passes false and
    /// adds none, otherwise the one at 120 would be refused. The rock at 120 clears the coin at 95
    /// and the rock at 100, and has to be queued after its own zone is applied, or that zone would
    /// remove it too.
    /// </summary>
    [Fact]
    public void An_item_whose_category_excludes_itself_clears_earlier_ones_but_is_queued()
    {
        var r = Data(rock);
        items.AddToSpawnList(Data(coin), new Vector3(95f, 0f, 0f), true, true, null, 0f);
        items.AddToSpawnList(r, new Vector3(100f, 0f, 0f), true, false, null, 0f);
        items.AddToSpawnList(r, new Vector3(120f, 0f, 0f), true, true, null, 0f);

        var left = Assert.Single(items.itemsToSpawn);
        Assert.Equal(120f, left.x);
        // Its zone now refuses the next rock that respects zones.
        items.AddToSpawnList(r, new Vector3(140f, 0f, 0f), true, true, null, 0f);
        Assert.Single(items.itemsToSpawn);
        // The zone of the last rock: its extent [119, 121] widened by 30 each way.
        var zone = items.itemExcludeZones[^1];
        // The refused rock at 140 left no zone, so the last one still belongs to 120: 119 - 30 =
        // 89 and 121 + 30 = 151.
        Assert.Equal((3, 89f, 151f), (zone.mask, zone.start, zone.end));
    }

    [Fact]
    public void In_zen_mode_a_forbidden_category_is_dropped_even_when_zones_are_ignored()
    {
        var flow = Spawn<GameStateManager>("GameStateManager");
        flow.zenModeActive = true;
        // SetUp runs again because the GameStateManager did not exist when the constructor called
        // it.
        items.SetUp();
        items.AddToSpawnList(Data(rock), new Vector3(10f, 0f, 0f), false, false, null, 0f);
        items.AddToSpawnList(Data(coin), new Vector3(10f, 0f, 0f), false, false, null, 0f);
        Assert.Same(coin, Assert.Single(items.itemsToSpawn).data!.excludeType);
    }

    [Fact]
    public void Zones_behind_a_point_are_dropped_and_the_front_insert_goes_first()
    {
        items.AddItemExcludeZone(1, 0f, 10f);
        items.AddItemExcludeZone(1, 5f, 30f);
        // A zone is judged by its end: the one ending at 10 lies behind 20 and goes, while 5 to 30
        // stays although it starts behind the point.
        items.RemoveItemExcludeZonesBehindPoint(20f);
        Assert.Equal(30f, Assert.Single(items.itemExcludeZones).end);

        var template = GameObject.CreateTemplate("Bare");
        items.AddToSpawnList(template, new Vector3(1f, 0f, 0f), 0f);
        // Despite its name, AddToSpawnListEnd puts the record at the front of the list;
        // AddToSpawnList appends.
        items.AddToSpawnListEnd(new ItemToSpawn(template, new Vector3(2f, 0f, 0f)));
        Assert.Equal(new[] { 2f, 1f }, items.itemsToSpawn.Select(r => r.x));
    }

    /// <summary>
    /// An unmarked item too close to the window's end at 300 is spared, since terrain still to come
    /// may bring it neighbours. At 200 no more are expected and the verdict is final.
    /// </summary>
    [Theory]
    // Two neighbours within 2 x itemSpacing: marked and kept for good.
    [InlineData(2, 200f, true, true)]
    // One neighbour, near the window's end: kept, still unmarked.
    [InlineData(1, 290f, true, false)]
    // One neighbour, settled well behind the end: removed.
    [InlineData(1, 200f, false, false)]
    public void The_orphan_rule_keeps_an_item_with_enough_company(int neighbours, float x, bool kept, bool marked)
    {
        TerrainManager.keypoints = new KeypointGenerator(new Vector2(300f, 0f));
        // Only this record asks for company, two others of its category. The loners ask for none,
        // so the rule cannot remove them and the count stays as the test set it.
        var c = Data(coin, orphans: 2);
        var loner = Data(coin);
        items.AddToSpawnList(c, new Vector3(x, 0f, 0f), true, false, null, 0f);
        for (int i = 0; i < neighbours; i++) items.AddToSpawnList(loner, new Vector3(x + 2f + 2f * i, 0f, 0f), true, false, null, 0f);
        // A neighbour of another category and one out of reach do not count.
        items.AddToSpawnList(Data(sign), new Vector3(x - 1f, 0f, 0f), true, false, null, 0f);
        // The neighbours at x + 2 and x + 4 are within reach, while 4.5 is just beyond it.
        items.AddToSpawnList(loner, new Vector3(x - 4.5f, 0f, 0f), true, false, null, 0f);

        items.CleanUpOrphans();

        var record = items.itemsToSpawn.FindIndex(r => r.data == c);
        Assert.Equal(kept, record >= 0);
        if (kept) Assert.Equal(marked, items.itemsToSpawn[record].notOrphan);
        TerrainManager.keypoints = null;
    }

    /// <summary>
    /// The wide item reaches 6 back from its x: half its size, 5, plus 1 for the centre shifted by
    /// -1; the spawnAheadOffset of 3 does not add to that. So 105.9 gives 99.9 and is handed over,
    /// while 106 gives exactly 100 and waits. A bare prefab has no reach and is compared by x
    /// alone, also strictly. The window ends far off at 1000, so its buffer plays no part.
    /// </summary>
    [Fact]
    public void The_hand_over_takes_each_record_once_its_reach_passes_the_point()
    {
        TerrainManager.keypoints = new KeypointGenerator(new Vector2(1000f, 0f));
        var pools = Spawn<PoolManager>("PoolManager");
        var wide = Data(rock, size: 10f, center: -1f);
        wide.spawnAheadOffset = 3f;
        var bare = GameObject.CreateTemplate("Bare");
        items.AddToSpawnList(wide, new Vector3(105.9f, 0f, 0f), false, false, null, 0f); // reach 6
        items.AddToSpawnList(wide, new Vector3(106f, 0f, 0f), false, false, null, 0f);
        items.AddToSpawnList(bare, new Vector3(99.9f, 0f, 0f), 0f);
        items.AddToSpawnList(bare, new Vector3(100f, 0f, 0f), 0f);

        items.SpawnItemsBehindPoint(100f);

        Assert.Equal(new[] { 105.9f, 99.9f }, pools.readyToSpawn.Select(r => r.x));
        Assert.Same(wide.gameObject, pools.readyToSpawn[0].prefab);
        Assert.Same(wide, pools.readyToSpawn[0].data);
        Assert.Equal(new[] { 106f, 100f }, items.itemsToSpawn.Select(r => r.x));
        TerrainManager.keypoints = null;
    }

    /// <summary>
    /// Both records lie behind the point at 95, but the window ends at 100 and the buffer moves the
    /// limit back to somewhere between 70 and 85, so only the first goes. In an inserted tutorial
    /// the buffer is dropped and both go.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_hand_over_waits_a_buffer_before_the_window_end_except_in_an_inserted_tutorial(bool tutorial, int handed)
    {
        TerrainManager.keypoints = new KeypointGenerator(new Vector2(100f, 0f));
        TutorialManager.tutorialActiveInsert = tutorial;
        var pools = Spawn<PoolManager>("PoolManager");
        var bare = GameObject.CreateTemplate("Bare");
        items.AddToSpawnList(bare, new Vector3(70f, 0f, 0f), 0f);
        items.AddToSpawnList(bare, new Vector3(85f, 0f, 0f), 0f);
        items.SpawnItemsBehindPoint(95f);
        Assert.Equal(handed, pools.readyToSpawn.Count);
        TerrainManager.keypoints = null;
    }

    /// <summary>
    /// The last argument of AddToSpawnList is the soften value, here 3. It counts only for z below
    /// -5 on an item with useForegroundOffset: at -5 the y stays 10, at -6 it becomes 10 - 3 = 7.
    /// </summary>
    [Theory]
    [InlineData(-5f, 10f)]
    [InlineData(-6f, 7f)]
    public void A_deep_foreground_item_is_lowered_by_its_soften_value(float z, float y)
    {
        TerrainManager.keypoints = new KeypointGenerator(new Vector2(1000f, 0f));
        var pools = Spawn<PoolManager>("PoolManager");
        var prop = Data(null, 0f);
        prop.useForegroundOffset = true;
        items.AddToSpawnList(prop, new Vector3(10f, 10f, z), false, false, null, 3f);
        items.SpawnItemsBehindPoint(100f);
        Assert.Equal(y, Assert.Single(pools.readyToSpawn).y);
        TerrainManager.keypoints = null;
    }

    /// <summary>
    /// The 33rd category gets the same bit as the first, because an int has 32 bits and a C# shift
    /// count wraps around at 32. Zones could then not tell the two apart; SetUp logs an error and
    /// carries on instead of throwing.
    /// </summary>
    [Fact]
    public void More_categories_than_bits_is_an_error_at_set_up()
    {
        items.allItemExcludeTypes = Enumerable.Range(0, 33).Select(i => new ItemExcludeType { name = "C" + i }).ToArray();
        items.SetUp();
        Assert.True(log.Contains("33 item categories share 32 bits", LogLevel.Error));
        Assert.Equal(items.allItemExcludeTypes[0].index, items.allItemExcludeTypes[32].index);
    }
}
