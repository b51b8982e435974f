/*
 * Checks what item patterns put into the item manager's queue and where the shipped data lets
 * items stand. ItemPatternTests builds patterns in code, and their Insert adds requests to
 * itemsToSpawn, or makes copies at once when asked to. ItemSceneTests loads the main scene, feeds
 * hill stretches to the terrain and inspects the requests and exclude zones that follow. The queue
 * is shared and grows with each insertion, so a test that goes on to a second case or lap clears
 * it first. Tests that depend on random draws seed Rng beforehand.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Course;

/// <summary>Item patterns: chains, grids, prefab options, preset categories and their guards.</summary>
public class ItemPatternTests : FlowFixture
{
    readonly ItemManager items;
    readonly ItemData coin;

    public ItemPatternTests()
    {
        // The manager has to exist before a pattern is inserted, since the requests go into its
        // queue.
        items = Spawn<ItemManager>("ItemManager");
        coin = GameObject.CreateTemplate("Coin").AddComponent<ItemData>();
    }

    /// <summary>
    /// Positions come in queue order, so the first and last entries are a chain's two ends.
    /// </summary>
    Vector3[] Queued() => items.itemsToSpawn.Select(r => r.position).ToArray();

    [Theory]
    [InlineData(true, new[] { 0f, 2f, 4f, 6f, 8f })]
    [InlineData(false, new[] { 0f, 1.6f, 3.2f, 4.8f, 6.4f })]
    public void A_chain_of_five_over_eight_by_minus_four(bool useLast, float[] xs)
    {
        // Ending on the last point divides the distance by count - 1, so the step is 8 / 4 = 2.
        // Otherwise it is 8 / 5 = 1.6 and the chain stops one step short, at 6.4.
        var p = new ItemPattern { type = ItemPattern.Type.Chain, data = coin, count = 5, distance = new Vector3(8f, -4f, 0f), shape = HillShape.Linear, useLastChainPoint = useLast, position = new Vector3(1f, 2f, 0f) };
        p.Insert(new Vector3(100f, 50f, 7f), false, null);
        var got = Queued();
        // The base is the insertion point plus the pattern's own position: 100 + 1 = 101 across
        // and 50 + 2 = 52 up.
        Assert.Equal(xs.Select(x => 101f + x), got.Select(v => v.X), new ApproxComparer());
        Assert.Equal(52f, got[0].Y);
        // The last item drops the full 4 to 48, or four fifths of it to 48.8.
        Assert.Equal(useLast ? 48f : 52f - 4f * 4f / 5f, got[^1].Y, 4);
        Assert.All(got, v => Assert.Equal(7f, v.Z));
    }

    [Fact]
    public void A_chain_follows_its_eased_shape()
    {
        var p = new ItemPattern { type = ItemPattern.Type.Chain, data = coin, count = 3, distance = new Vector3(8f, 6f, 0f), shape = HillShape.SineOut };
        p.Insert(Vector3.Zero, false, null);
        // The middle of three items is halfway, where the eased share is sin(pi / 4), about 0.707.
        // That gives about 4.24 instead of the 3 of a straight line.
        Assert.Equal(6f * MathF.Sin(MathF.PI / 4f), Queued()[1].Y, 4);
    }

    [Fact]
    public void A_chain_of_one_that_should_end_on_its_last_point_places_one_item_at_its_base()
    {
        // The step would be a division by count - 1 = 0, so the pattern warns and puts its single
        // item at 10 + 1 = 11.
        var p = new ItemPattern { type = ItemPattern.Type.Chain, data = coin, count = 1, distance = new Vector3(8f, -4f, 0f), position = new Vector3(1f, 1f, 0f) };
        p.Insert(new Vector3(10f, 10f, 0f), false, null);
        Assert.Equal(new Vector3(11f, 11f, 0f), Assert.Single(Queued()));
        Assert.True(log.Contains("has no length", LogLevel.Warning));
    }

    /// <summary>
    /// Builds a matrix from the number of filled cells in each row, so rows may differ in length.
    /// SetFilled counts rows from 0 but columns from 1, which is why the inner loop starts at 1.
    /// </summary>
    static BoolMatrix Matrix(params int[] cells)
    {
        var m = new BoolMatrix { rows = cells.Length, columns = cells };
        for (int r = 0; r < cells.Length; r++)
            for (int c = 1; c <= cells[r]; c++) m.SetFilled(r, c, true);
        return m;
    }

    [Theory]
    [InlineData(new[] { 3 }, new[] { -2f, 0f, 2f }, new[] { 0f, 0f, 0f })]
    [InlineData(new[] { 2 }, new[] { -1f, 1f }, new[] { 0f, 0f })]
    [InlineData(new[] { 1, 1, 1 }, new[] { 0f, 0f, 0f }, new[] { 2f, 0f, -2f })]
    public void Grid_rows_are_centred_on_the_anchor(int[] rows, float[] xs, float[] ys)
    {
        // A cell's offset is its index less half of (n - 1), times the spacing. Three cells give
        // -2, 0 and 2, and two give -1 and 1. Rows run downwards, so the first of three is at +2.
        var p = new ItemPattern { type = ItemPattern.Type.Grid, data = coin, spacing = 2f, matrix = Matrix(rows) };
        p.Insert(new Vector3(50f, 20f, 9f), false, null);
        var got = Queued();
        Assert.Equal(xs.Select(x => 50f + x), got.Select(v => v.X));
        Assert.Equal(ys.Select(y => 20f + y), got.Select(v => v.Y));
        // A grid is placed at z = 0 whatever the anchor's z, here 9, whereas a chain keeps the z
        // it is given.
        Assert.All(got, v => Assert.Equal(0f, v.Z));
    }

    [Fact]
    public void Empty_cells_are_skipped_and_a_grid_longer_than_its_rows_is_clipped_with_a_warning()
    {
        // Two rows of three hold six cells, and emptying one leaves the five that are expected.
        var m = Matrix(3, 3);
        m.SetFilled(0, 2, false);
        // The row count now claims more rows than there are column entries, so reading the third
        // would run past the end of the array.
        m.rows = 3;
        var p = new ItemPattern { type = ItemPattern.Type.Grid, data = coin, spacing = 2f, matrix = m };
        p.Insert(Vector3.Zero, false, null);
        Assert.Equal(5, Queued().Length);
        Assert.True(log.Contains("it is clipped to 2", LogLevel.Warning));
    }

    [Fact]
    public void Patterns_pass_their_flags_and_options_and_a_bare_template_keeps_only_an_option_with_kinds()
    {
        var rock = new ItemExcludeType { name = "Rock" };
        items.allItemExcludeTypes = new[] { rock };
        // Set-up comes before the zone is added, because the zone needs the index of a type the
        // manager already knows.
        items.SetUp();
        items.AddItemExcludeZone(rock.index, -10f, 10f);
        var rockData = GameObject.CreateTemplate("Rock").AddComponent<ItemData>();
        rockData.excludeType = rock;
        var option = new SpawnModifierOption { method = "SetStatic" };
        // Both patterns sit at x = 0, inside the zone from -10 to 10. Only the one marked as
        // excluded is held back by it, and the other is queued regardless.
        new ItemPattern { data = rockData, isExcluded = true }.Insert(Vector3.Zero, false, null);
        Assert.Empty(items.itemsToSpawn);
        new ItemPattern { data = rockData, sequenceEventOption = option }.Insert(Vector3.Zero, false, null);
        Assert.Same(option, Assert.Single(items.itemsToSpawn).sequenceEventOption);

        items.itemsToSpawn.Clear();
        var template = GameObject.CreateTemplate("Whirlwind");
        var withKinds = new SpawnModifierOption { method = "SetStatic", parameterTypes = new[] { SpawnModifier.Type.Void } };
        // This template carries no item data. The option without parameter types is dropped to
        // null, while the one that lists a type is passed on as the same object.
        new ItemPattern { itemType = ItemPattern.ItemType.Prefab, prefab = template, sequenceEventOption = option }.Insert(Vector3.Zero, false, null);
        new ItemPattern { itemType = ItemPattern.ItemType.Prefab, prefab = template, sequenceEventOption = withKinds }.Insert(Vector3.Zero, false, null);
        Assert.Equal(new[] { null, withKinds }, items.itemsToSpawn.Select(r => r.sequenceEventOption));
        Assert.All(items.itemsToSpawn, r => Assert.Same(template, r.prefab));
    }

    [Fact]
    public void Missing_items_warn_and_insert_nothing()
    {
        new ItemPattern { itemType = ItemPattern.ItemType.Data }.Insert(Vector3.Zero, false, null);
        new ItemPattern { itemType = ItemPattern.ItemType.Prefab }.Insert(Vector3.Zero, false, null);
        Assert.Empty(items.itemsToSpawn);
        Assert.True(log.Contains("No Data Specified", LogLevel.Warning));
        Assert.True(log.Contains("No Prefab Specified", LogLevel.Warning));
    }

    [Fact]
    public void A_preset_category_draws_anew_at_each_insertion_and_an_empty_one_falls_back()
    {
        // A fixed seed makes the thirty draws below repeat on every run.
        Rng.InitState(3);
        ItemPatternPreset Preset(float x) => new() { patterns = new[] { new ItemPattern { data = coin, position = new Vector3(x, 0f, 0f) } } };
        var category = new ItemPatternPresetCategory { name = "Arcs", presets = new[] { Preset(1f), Preset(2f), Preset(3f) } };
        var slot = new ItemPatternEmbed { type = ItemPatternEmbed.Type.PresetCategory, patternPresetCategory = category, offset = new Vector3(0f, 5f, 0f) };
        // Drawing once and keeping the result would queue a single x thirty times; seeing 1, 2 and
        // 3 shows a new draw for each insertion.
        for (int i = 0; i < 30; i++) slot.Insert(Vector3.Zero, false, null);
        Assert.Equal(new[] { 1f, 2f, 3f }, Queued().Select(v => v.X).Distinct().OrderBy(x => x));
        // The presets lie at y = 0, so the 5 comes from the slot's offset.
        Assert.All(Queued(), v => Assert.Equal(5f, v.Y));

        items.itemsToSpawn.Clear();
        // With nothing to draw from, the slot warns and uses its own patterns, whose item at x = 9
        // cannot be mistaken for a preset's.
        category.presets = Array.Empty<ItemPatternPreset>();
        slot.patterns = new[] { new ItemPattern { data = coin, position = new Vector3(9f, 0f, 0f) } };
        slot.Insert(Vector3.Zero, false, null);
        Assert.Equal(9f, Assert.Single(Queued()).X);
        Assert.True(log.Contains("has no presets", LogLevel.Warning));
    }

    [Fact]
    public void Immediate_copies_go_under_the_parent_with_the_data_offset_and_no_pool()
    {
        // The range is zero, so the offset is a fixed 1 upwards and the expected position needs no
        // seed.
        coin.position = new MinRangeVector3(false, new Vector3(0f, 1f, 0f), Vector3.Zero);
        var parent = new GameObject("Preview").transform;
        new ItemPattern { type = ItemPattern.Type.Chain, data = coin, count = 2, distance = new Vector3(4f, 0f, 0f) }.Insert(new Vector3(10f, 0f, 0f), true, parent);
        Assert.Equal(2, parent.ChildCount);
        // Two items over a distance of 4 stand at 10 and 14, and the data's offset raises them to
        // y = 1.
        Assert.Equal(new Vector3(14f, 1f, 0f), parent.GetChild(1).Position);
        Assert.Empty(items.itemsToSpawn);
    }

    [Fact]
    public void A_clone_copies_values_and_shares_references()
    {
        var p = new ItemPattern { data = coin, count = 4, matrix = Matrix(2) };
        var c = p.Clone();
        c.count = 9;
        Assert.Equal(4, p.count);
        // The clone shares the matrix, so changing a cell through one pattern changes it for the
        // other, unlike the count.
        Assert.Same(p.matrix, c.matrix);
        Assert.Same(coin, c.GetItemData());
    }

    sealed class ApproxComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash, which a hash of
        /// the float could not promise. One constant for all keeps that rule.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}

/// <summary>The item manager as the main scene sets it up from the shipped data.</summary>
public class ItemSceneTests : FlowFixture
{
    [Fact]
    public void The_shipped_data_sets_up_the_masks_keeps_the_title_hills_empty_and_reaches_the_title()
    {
        SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        var items = ItemManager.Instance!;
        Assert.Equal((2f, 2f, 40f), (items.itemSpacing, ItemManager.maxItemWidth, ItemManager.maxItemDepth));
        // A type's index serves as bits in an int mask, which limits how many categories can be
        // told apart.
        Assert.True(items.allItemExcludeTypes.Length <= ItemManager.MaxCategories);
        Assert.NotEqual(0, items.obstacleMask);
        // The masks must overlap, or the rule that guards peaks would not hold back a single
        // obstacle.
        Assert.NotEqual(0, items.peakExcludeMask & items.obstacleMask);
        Assert.True(items.itemLookAheadOffset >= items.bufferDistance);
        Assert.All(items.allItems, i => Assert.All(i.placementRules, r => Assert.All(r.prefabs, w => Assert.NotNull(w.data))));
        // Every item a biome's zones can hand out is set up too: one left out was placed as a bare
        // template, past every exclusion (a crate stood on the title hills).
        foreach (var biome in BiomeManager.Instance!.biomes)
            foreach (var zone in biome.biomeData!.itemZones.Append(biome.biomeData.itemZoneBase))
            {
                if (zone == null) continue;
                // The zone's set-up has to run before its active items are read below.
                zone.SetUpZone();
                foreach (var item in zone.activeItems) Assert.True(items.allItems.Contains(item), $"{item.name} of zone {zone.name} is not in the item manager's list");
            }
        Assert.False(log.Contains("not in the boost table"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[SpriteInstance]"));
        // Every sequence of every biome pool has its mask filled from its categories.
        var terrain = TerrainManager.Instance!;
        Assert.Same(terrain, items.terrainManager);
        foreach (var biome in BiomeManager.Instance!.biomes)
            foreach (var s in biome.biomeData!.customSequences)
                Assert.Contains(s, terrain.allCustomSequences);

        // The title zone covers the title hills for every category, and nothing was queued there.
        float start = terrain.keypointOrigin.X, end = start + terrain.titleScreenHills.Sum(k => k.width);
        // The zone has to match the title hills exactly at both ends, and its mask must equal the
        // indices of all categories combined.
        Assert.Contains(items.itemExcludeZones, z => z.start == start && z.end == end && z.mask == items.allItemExcludeTypes.Aggregate(0, (m, t) => m | t.index));
        // Requests marked dontExclude are exempt from the zones, so they may stand on the title
        // hills.
        Assert.DoesNotContain(items.itemsToSpawn, r => r.x >= start && r.x <= end && !r.dontExclude);
    }

    [Fact]
    public void The_fog_band_trigger_is_a_chasm_box_50_deep_whose_top_is_10_below_the_lower_rim()
    {
        SceneManager.LoadScene("main");
        host.Run(3);
        var items = ItemManager.Instance!;
        // The lower rim is the keypoint's y of -20, which puts the top of the box at -30.
        var k = new Keypoint { x = 530f, y = -20f, width = 30f, height = -6f, isChasm = true };
        var fog = items.SpawnChasmFog(k)!;
        Assert.Equal("Chasm", fog.tag);
        var box = fog.GetComponent<BoxCollider2D>()!;
        Assert.True(box.isTrigger);
        var s = fog.transform.LocalScale;
        // The collider's offset and size are in local units, so they are scaled before being added
        // to the world position.
        float top = fog.transform.Position.Y + (box.offset.Y + box.size.Y / 2f) * s.Y;
        Assert.Equal(-20f - 10f, top, 3);
        Assert.Equal(50f, box.size.Y * s.Y, 3);
        Assert.Equal(30f, box.size.X * s.X, 3);
        var band = fog.GetComponentInChildren<Sandrift.Rendering.SpriteInstance>()!;
        // The drawn band is narrower than the trigger by the inset, so the two widths are checked
        // apart.
        Assert.Equal(30f - ItemManager.ChasmFogBandInset, band.planeSize.X * s.X, 3);
    }

    [Fact]
    public void The_drawn_fog_band_stays_inside_the_chasm_pit_from_every_framing()
    {
        // The band hangs behind the pit; seen from off to one side, a band set well behind it showed past
        // the far rim over the falling ground (the wipe-out framing, the rider just past the gap).
        SceneManager.LoadScene("main");
        host.Run(3);
        var items = ItemManager.Instance!;
        var k = new Keypoint { x = 530f, y = -20f, width = 30f, height = -6f, isChasm = true };
        var fog = items.SpawnChasmFog(k)!;
        var band = fog.GetComponentInChildren<Sandrift.Rendering.SpriteInstance>()!;
        var t = band.transform;
        var size = band.planeSize;
        // The corners start as those of a unit square, grow to the plane's size and go through the
        // transform, so the band's own position, rotation and scale are all taken in.
        var corners = new[] { new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) }
            .Select(c => t.TransformPoint(new Vector3(c.X * size.X, c.Y * size.Y, 0f))).ToArray();
        float pit = EngineObject.FindObjectOfType<MeshGenerator>()!.chasmPitDepth;
        // The camera looks from negative z, so a greater z is farther away and the band has to lie
        // behind the pit.
        Assert.True(corners[0].Z > pit, $"band at z {corners[0].Z} in front of the pit at {pit}");
        // Wide enough to fill the gap behind the pit's fade.
        Assert.True(corners[1].X - corners[0].X >= k.width - 2f, $"band {corners[1].X - corners[0].X} wide for a gap of {k.width}");

        var cam = Camera.main!;
        var (s, e) = (k.startPoint, k.endPoint);
        float lower = MathF.Min(s.Y, e.Y);
        // Failures are gathered over all framings before the assert, so its message can give their
        // number and the first three.
        var failures = new List<string>();
        // Close, gameplay and fully pulled back, level with the rims and well above, from before the gap to well past it;
        // a corner off the screen is not seen past a rim.
        foreach (float z in new[] { -60f, -81f, -121f })
            foreach (float fov in new[] { 18f, 29f })
                for (float x = s.X - 40f; x <= e.X + 40f; x += 5f)
                    foreach (float up in new[] { 0f, 15f, 40f })
                    {
                        // Only position and field of view change, so the camera keeps the rotation
                        // it had from the scene.
                        cam.transform.Position = new Vector3(x, lower + up, z);
                        cam.fieldOfView = fov;
                        foreach (var c in corners)
                        {
                            // The pit's walls at the corner's height, and its top at the lower rim, at the pit's depth.
                            float left = cam.WorldToScreenPoint(new Vector3(s.X, c.Y, pit)).X;
                            float right = cam.WorldToScreenPoint(new Vector3(e.X, c.Y, pit)).X;
                            float rim = cam.WorldToScreenPoint(new Vector3(c.X, lower, pit)).Y;
                            // Band and pit lie at different depths and shift differently in
                            // perspective, so they can be compared only once both are projected to
                            // the screen.
                            var p = cam.WorldToScreenPoint(c);
                            // The sideways test counts only for corners within the screen's width.
                            // The hundredth of a pixel absorbs rounding.
                            bool across = p.X >= 0f && p.X <= cam.pixelWidth && (p.X < left - 0.01f || p.X > right + 0.01f);
                            // The height test has no such screen limit: a corner above the
                            // projected rim fails wherever it falls sideways.
                            if (across || p.Y > rim + 0.01f)
                                failures.Add($"camera ({x}, +{up}, {z}) fov {fov}: corner at {p.X:F1},{p.Y:F1} outside {left:F1}..{right:F1} under {rim:F1}");
                        }
                    }
        Assert.True(failures.Count == 0, $"{failures.Count} corners outside the pit (band {string.Join(" ", corners)}, rims {s} {e}, pit {pit}), e.g. {string.Join("; ", failures.Take(3))}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_zen_mode_the_shipped_items_leave_out_every_forbidden_category(bool zen)
    {
        SceneManager.LoadScene("main");
        host.Run(3);
        Rng.InitState(5);
        var items = ItemManager.Instance!;
        // The mode is set before the stretches are inserted, since that is when items are chosen
        // and queued.
        GameStateManager.Instance!.zenModeActive = zen;
        var terrain = TerrainManager.Instance!;
        var stretch = new[]
        {
            new Keypoint { width = 60f, height = -12f, shape = HillShape.SineInOut },
            new Keypoint { width = 50f, height = -6f, shape = HillShape.Linear },
            new Keypoint { width = 70f, height = -16f, shape = HillShape.SineInOut },
        };
        int forbidden = 0, queued = 0;
        // One lap queues too few items to judge by, so the counts are summed over twenty.
        for (int i = 0; i < 20; i++)
        {
            RideToWindowEnd();
            terrain.InsertKeypoints(stretch, true);
            foreach (var r in items.itemsToSpawn)
            {
                queued++;
                // A request for a bare prefab has no data, and some data has no category; neither
                // can be forbidden.
                var type = r.data?.excludeType;
                if (type != null && (type.index & items.zenModeForbiddenMask) > 0) forbidden++;
            }
            // Emptied after each lap, or the next would count the same requests again.
            items.itemsToSpawn.Clear();
        }
        // Guards the zen case, where a course with no items at all would also show no forbidden
        // ones.
        Assert.True(queued > 100, $"only {queued} items over the stretch");
        if (zen) Assert.Equal(0, forbidden);
        else Assert.True(forbidden > 0, "obstacles stand on the course outside zen mode");
    }

    [Fact]
    public void Shipped_obstacles_keep_off_crests_the_foot_of_steep_drops_and_chasms()
    {
        SceneManager.LoadScene("main");
        host.Run(3);
        Rng.InitState(9);
        var items = ItemManager.Instance!;
        var terrain = TerrainManager.Instance!;
        var stretch = new[]
        {
            new Keypoint { width = 60f, height = -4f, shape = HillShape.Linear },
            new Keypoint { width = 40f, height = -10f, shape = HillShape.SineOut },   // its start is a crest
            new Keypoint { width = 30f, height = -26f, shape = HillShape.ExpoIn },    // a steep drop...
            new Keypoint { width = 60f, height = -8f, shape = HillShape.CircOut },    // ...easing off
            new Keypoint { width = 16f, height = -6f, isChasm = true },
            new Keypoint { width = 80f, height = -6f, shape = HillShape.Linear },
        };
        int obstacles = 0;
        for (int lap = 0; lap < 30; lap++)
        {
            RideToWindowEnd();
            // The terrain's frame keeps this flag during a run; the title screen does not run it.
            TerrainManager.keypointListContainsChasm = true;
            terrain.InsertKeypoints(stretch, true);
            // Read after the insertion, so the new hills carry their final places in the window.
            var window = TerrainManager.keypoints!;
            var ks = Enumerable.Range(0, window.Length).Select(i => window[i]).ToArray();
            // A falling SineOut hill starts level and steepens, or follows on from a climb, so its
            // start is treated as the crest to keep clear.
            var crests = ks.Where(k => k.shape == HillShape.SineOut && k.height < 0f).Select(k => k.start).ToArray();
            var chasms = ks.Where(k => k.isChasm).ToArray();
            foreach (var r in items.itemsToSpawn)
            {
                var d = r.data;
                // Only obstacles are held to these rules, so coins and other categories are passed
                // over.
                if (d?.excludeType == null || (d.excludeType.index & items.obstacleMask) == 0) continue;
                obstacles++;
                // The item's own extents are used, since a wide obstacle may reach a place that
                // its centre is clear of.
                float left = ItemManager.ExtentLeft(d, r.x), right = ItemManager.ExtentRight(d, r.x);
                // Two ranges overlap when each begins before the other ends; here the crest is
                // widened by 1 on both sides.
                Assert.DoesNotContain(crests, c => right >= c - 1f && left <= c + 1f);
                // The chasm margin is measured from the item's centre, 25 beyond either rim, and
                // not from its extents.
                Assert.DoesNotContain(chasms, c => r.x > c.start - 25f && r.x < c.end + 25f);
                // The zones at the foot of steep drops are told from other zones by their length,
                // which equals hillObstaclePreventDistance exactly.
                Assert.DoesNotContain(items.itemExcludeZones, z => (z.mask & d.excludeType.index) > 0 && right >= z.start && left <= z.end && z.end - z.start == items.hillObstaclePreventDistance);
            }
            items.itemsToSpawn.Clear();
        }
        Assert.True(obstacles > 5, $"only {obstacles} obstacles to check");
        // At least one such zone must exist, otherwise the check inside the loop would pass
        // without having tested anything.
        Assert.Contains(items.itemExcludeZones, z => z.mask == items.obstacleMask && z.end - z.start == items.hillObstaclePreventDistance);
    }

    // The window holds 50 keypoints: the rider is put at its end so that each insertion drops the
    // keypoints behind it, as riding does.
    static void RideToWindowEnd()
    {
        var window = TerrainManager.keypoints!;
        // One unit short of the last keypoint's x keeps the rider inside the window while nearly
        // all of it lies behind.
        Player.currentPosition = new Vector3(window[window.Length - 1].x - 1f, 0f, 0f);
    }
}
