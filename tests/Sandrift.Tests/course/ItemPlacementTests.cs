/*
 * Checks how an ItemManager turns terrain points into queued item records, and how
 * ItemPlacementRules picks a prefab and a spacing. The constructor of ItemPlacementTests builds
 * one manager with one item and one rule set; many tests then adjust the rules, send points
 * through Run and compare the x values left in itemsToSpawn. The manager remembers the previous
 * point and its spacing counters between calls, so the order of points matters. ItemCandidateTests
 * needs no ItemManager: it calls GetNextPrefab through Picks, or reads weights and spacings
 * directly. Both classes seed Rng, so their random draws repeat from run to run.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Storage;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Course;

/// <summary>Placement rules along the terrain, candidate choice, chasm items, crests and the difficulty.</summary>
public class ItemPlacementTests : FlowFixture
{
    readonly ItemManager items;
    /// <summary>
    /// One category fills all three exclusion lists of the manager, so the mask of a steep-descent
    /// zone can be compared with rock.index alone.
    /// </summary>
    readonly ItemExcludeType rock = new() { name = "Rock" };
    readonly ItemPlacementRules rules;
    readonly Item item;
    readonly List<Item> list;
    readonly ItemData data;

    public ItemPlacementTests()
    {
        Rng.InitState(7);
        // No biomes: the chance curve is read at 0, and a constant above 1 always passes.
        BiomeWeight.biomeManager = Spawn<BiomeManager>("BiomeManager");
        items = Spawn<ItemManager>("ItemManager");
        items.allItemExcludeTypes = new[] { rock };
        items.obstacleItemTypes = new[] { rock };
        items.peakExcludeTypes = new[] { rock };
        var template = GameObject.CreateTemplate("Coin");
        data = template.AddComponent<ItemData>();
        rules = new ItemPlacementRules
        {
            prefabs = new[] { new WeightedPrefab { prefab = template } },
            chasmClearance = 5f,
            biomeProbabilityCurve = Curve.Constant(0f, 1f, 2f),
        };
        // The item holds this same rules object, so a test can change a rule after SetUp and the
        // next point is judged by the new value.
        item = new Item { name = "Coins", placementRules = new[] { rules } };
        items.allItems = new[] { item };
        list = new List<Item> { item };
        // SetUp gives the categories their bits from allItemExcludeTypes, so that list has to be
        // filled before this call.
        items.SetUp();
    }

    public override void Dispose()
    {
        // These fields are static and outlive the fixture; left set, they would hand this test's
        // biome manager or terrain window to the next test.
        BiomeWeight.biomeManager = null;
        TerrainManager.keypoints = null;
        TerrainManager.keypointListContainsChasm = false;
        base.Dispose();
    }

    /// <summary>Runs the points through the rules and answers the x of every item queued.</summary>
    float[] Run(params Vector3[] points)
    {
        // Only the queue is emptied. The remembered point and the spacing counters stay in the
        // manager, so a second Run continues where the first one stopped.
        items.itemsToSpawn.Clear();
        foreach (var p in points) items.DetermineItemPlacement(p, list, false);
        return items.itemsToSpawn.Select(r => r.x).ToArray();
    }

    /// <summary>
    /// Points lie 2 apart at a constant height, so the slope between neighbours is 0 and only the
    /// rule under test decides. Flat(3) gives x = 10, 12, 14.
    /// </summary>
    static Vector3[] Flat(int n, float from = 10f) => Enumerable.Range(0, n).Select(i => new Vector3(from + 2f * i, 5f, 0f)).ToArray();

    [Theory]
    [InlineData(40f, true)]
    [InlineData(41f, false)]
    [InlineData(-40f, true)]
    [InlineData(-41f, false)]
    public void The_slope_passes_up_to_the_steepest_angle_down_or_up(float descent, bool placed)
    {
        // The slope is measured from previousVert, so it is set by hand and a single point is
        // enough. A positive descent puts that point lower: the step is 2 long, at the given angle
        // below the horizontal.
        items.previousVert = new Vector2(10f, 10f);
        float r = descent * MathF.PI / 180f;
        var p = new Vector3(10f + 2f * MathF.Cos(r), 10f - 2f * MathF.Sin(r), 0f);
        Assert.Equal(placed ? 1 : 0, Run(p).Length);
    }

    /// <summary>
    /// A descent of 45 degrees reads 45, while a climb of 45 reads 360 - 45 = 315, so code that
    /// compares these angles has to treat large values as climbs. Two equal points give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(1f, 1f)]
    public void The_slope_angle_reads_descents_as_is_and_climbs_from_360(float dx, float dy)
    {
        float a = ItemManager.SlopeAngle(Vector2.Zero, new Vector2(dx, dy));
        Assert.Equal(dx == 0f ? 0f : dy < 0f ? 45f : 315f, a, 3);
    }

    [Fact]
    public void A_point_inside_a_chasm_widened_by_the_clearance_fails()
    {
        // Each keypoint begins where the one before it ended: the first covers x 0 to 50, which
        // puts the chasm at 50 to 60.
        var window = new KeypointGenerator(new Vector2(0f, 0f));
        window.Add(new Keypoint { width = 50f, height = 0f, shape = HillShape.Linear });
        window.Add(new Keypoint { width = 10f, height = 0f, isChasm = true });
        TerrainManager.keypoints = window;
        TerrainManager.keypointListContainsChasm = true;
        // The chasm spans 50..60; with a clearance of 5 the points strictly between 45 and 65 fail.
        Assert.Equal(new[] { 44f, 66f }, Run(new Vector3(44f, 0f, 0f), new Vector3(46f, 0f, 0f), new Vector3(55f, 0f, 0f), new Vector3(64f, 0f, 0f), new Vector3(66f, 0f, 0f)));
    }

    [Fact]
    public void The_start_clearance_is_strict_and_the_time_range_inclusive()
    {
        rules.startClearance = 12f;
        // At a clearance of 12 the point at x = 12 is still refused; 14 is the first one beyond
        // it.
        Assert.Equal(new[] { 14f }, Run(new Vector3(12f, 5f, 0f), new Vector3(14f, 5f, 0f)));

        rules.startClearance = 0f;
        rules.useTimeRange = true;
        rules.timeRange = new MinMaxFloat(20f, 30f);
        var lighting = Spawn<LightingManager>("LightingManager");
        // SetUp runs again because the LightingManager did not exist yet when the constructor
        // called it.
        items.SetUp();
        var placed = new List<int>();
        // Both ends of the range 20 to 30 count as inside, and a tenth beyond either end fails.
        // Each pass sends the same point, so from the second pass on the step has no length and
        // its slope reads 0.
        foreach (float t in new[] { 19.9f, 20f, 30f, 30.1f })
        {
            lighting.currentTime = t;
            placed.Add(Run(new Vector3(50f, 5f, 0f)).Length);
        }
        Assert.Equal(new[] { 0, 1, 1, 0 }, placed);
    }

    [Fact]
    public void Negative_x_changes_nothing_not_even_the_remembered_point()
    {
        // Both values could have moved: the point differs from the remembered one, and its y of
        // -50 would be a new lowest point if it were not skipped for its negative x.
        items.previousVert = new Vector2(1f, 2f);
        Assert.Empty(Run(new Vector3(-2f, -50f, 0f)));
        Assert.Equal((new Vector2(1f, 2f), 0f), (items.previousVert, items.lowestItemPoint));
    }

    /// <summary>
    /// Three passing points are skipped after each placement: 10 is placed, 12, 14 and 16 are
    /// skipped, 18 is placed, and so on to 26.
    /// </summary>
    [Fact]
    public void A_spacing_of_three_places_on_every_fourth_passing_point()
    {
        rules.spacing = new MinRangeInt(false, 3, 0);
        Assert.Equal(new[] { 10f, 18f, 26f }, Run(Flat(10)));
    }

    /// <summary>
    /// A chain length of 2 counts the items that follow the first, so a run holds three: 10, 12,
    /// 14. Then the spacing of 3 skips 16, 18 and 20, and the next run starts at 22.
    /// </summary>
    [Fact]
    public void A_chain_of_two_with_no_chain_spacing_places_three_in_a_row_then_spaces()
    {
        rules.spacing = new MinRangeInt(false, 3, 0);
        rules.chainLength = new MinRangeInt(false, 2, 0);
        Assert.Equal(new[] { 10f, 12f, 14f, 22f, 24f, 26f }, Run(Flat(10)));
    }

    /// <summary>
    /// In both cases 10 and 12 are placed, then 14 and 16 fail on the slope with one chain item
    /// still owed. With the reset the chain is over, so 18, 20 and 22 serve as spacing and a full
    /// run starts at 24. Without it 18 takes the owed place, 20 to 24 are the spacing, and the next
    /// run starts at 26.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 10f, 12f, 24f, 26f, 28f })]
    [InlineData(false, new[] { 10f, 12f, 18f, 26f, 28f, 30f })]
    public void A_broken_chain_ends_or_resumes_at_the_next_passing_point(bool reset, float[] expected)
    {
        rules.spacing = new MinRangeInt(false, 3, 0);
        rules.chainLength = new MinRangeInt(false, 2, 0);
        rules.resetChainIfBroken = reset;
        var points = Flat(11).ToList();
        // A 60 degree bump at 14: the climb onto it and the drop after it fail.
        points[2] = new Vector3(14f, 5f + 3.46f, 0f);
        var got = Run(points.ToArray());
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// With a spacing of 1 every second point is due. In the first batch 10 is due but lies in the
    /// zone, 12 is spacing, and 14 is placed. The second batch opens with 16 as spacing left over
    /// from 14, so 18 is placed.
    /// </summary>
    [Fact]
    public void Counters_advance_when_the_queue_refuses_the_item_and_carry_across_batches()
    {
        data.excludeType = rock;
        items.SetUp();
        rules.spacing = new MinRangeInt(false, 1, 0);
        items.AddItemExcludeZone(rock.index, 0f, 13f);
        Assert.Equal(new[] { 14f }, Run(Flat(3)));
        Assert.Equal(new[] { 18f }, Run(Flat(2, 16f)));
    }

    /// <summary>
    /// The zone opens when a steep stretch ends, not when it starts, and runs 25 on from that
    /// point: 6 to 31, then 12 to 37. The climb at x = 8 opens nothing, and the second zone needs
    /// the new steep step to x = 10 first.
    /// </summary>
    [Fact]
    public void A_steep_descent_closes_obstacles_for_25_units_from_the_first_gentler_point_each_time()
    {
        items.previousVert = new Vector2(0f, -100f);
        items.DetermineItemPlacement(new Vector3(2f, -102f, 0f), list, false);   // 45 down
        items.DetermineItemPlacement(new Vector3(4f, -104f, 0f), list, false);
        items.DetermineItemPlacement(new Vector3(6f, -104.5f, 0f), list, false); // gentler
        items.DetermineItemPlacement(new Vector3(8f, -103f, 0f), list, false);   // a climb changes nothing
        items.DetermineItemPlacement(new Vector3(10f, -105f, 0f), list, false);  // steep again
        items.DetermineItemPlacement(new Vector3(12f, -105f, 0f), list, false);
        Assert.Equal(new[] { (6f, 31f), (12f, 37f) }, items.itemExcludeZones.Select(z => (z.start, z.end)));
        Assert.All(items.itemExcludeZones, z => Assert.Equal(rock.index, z.mask));
        Assert.Equal(-105f, items.lowestItemPoint);
    }

    /// <summary>
    /// A keypoint's x is its right end, so its crest lies at x - width, and the zone reaches 1 to
    /// each side. The first gives 40 - 40 = 0, so -1 to 1; the fourth gives 150 - 30 = 120, so 119
    /// to 121. The second rises and the third has another shape. The last would qualify, but index
    /// 4 is the exclusive end of the range.
    /// </summary>
    [Fact]
    public void Only_falling_sine_out_keypoints_in_the_range_get_a_crest_zone()
    {
        var ks = new[]
        {
            new Keypoint { x = 40f, width = 40f, height = -10f, shape = HillShape.SineOut },
            new Keypoint { x = 80f, width = 40f, height = 10f, shape = HillShape.SineOut },
            new Keypoint { x = 120f, width = 40f, height = -10f, shape = HillShape.SineIn },
            new Keypoint { x = 150f, width = 30f, height = -10f, shape = HillShape.SineOut },
            new Keypoint { x = 190f, width = 40f, height = -10f, shape = HillShape.SineOut },
        };
        items.AddExcludesToPeaks(ks, 0, 4);
        Assert.Equal(new[] { (-1f, 1f), (119f, 121f) }, items.itemExcludeZones.Select(z => (z.start, z.end)));
    }

    [Fact]
    public void A_chasm_gets_rims_sign_ramp_and_a_fog_band_scaled_to_its_width()
    {
        Spawn<PoolManager>("PoolManager");
        ItemData Make(string n) => GameObject.CreateTemplate(n).AddComponent<ItemData>();
        items.chasmLeft = Make("Left");
        items.chasmRight = Make("Right");
        items.warningSign = Make("Sign");
        items.warningSignWall = Make("Wall Sign");
        items.ramp = Make("Ramp");
        items.chasmFog = Make("Fog");
        // The collider goes on the template so that the pooled copy has one whose size can be
        // checked below.
        items.chasmFog.gameObject.AddComponent<BoxCollider2D>();
        // The keypoint's x and y mark the right rim. The left rim is at 130 - 30 = 100 and, as the
        // height is -6, 6 higher at y = 46. The sign stands 25 before the left rim, at 75, and the
        // Wall type selects warningSignWall.
        var k = new Keypoint
        {
            x = 130f, y = 40f, width = 30f, height = -6f, isChasm = true,
            chasmHasWarningSign = true, chasmType = Keypoint.ChasmType.Wall, chasmWarningSignDistance = 25f, chasmHasRamp = true,
        };

        items.PlaceChasmItems(k);

        var queued = items.itemsToSpawn.Select(r => (r.data!.name, r.position)).ToArray();
        Assert.Equal(new[]
        {
            ("Left", new Vector3(100f, 46f, 0f)), ("Right", new Vector3(130f, 40f, 0f)),
            ("Wall Sign", new Vector3(75f, 46f, 0f)), ("Ramp", new Vector3(100f, 46f, 0f)),
        }, queued);
        // These records ignore exclusion zones, so no zone can remove the rims or the sign of a
        // chasm.
        Assert.All(items.itemsToSpawn, r => Assert.True(r.dontExclude));
        // The fog bypasses the queue and comes straight from the pool, which is why a PoolManager
        // has to exist before PlaceChasmItems runs.
        var fog = Assert.Single(PoolManager.Instance!.visibleItems);
        Assert.Same(items.chasmFog.gameObject, PoolManager.Instance.GetExistingPool(items.chasmFog.gameObject)!.prefab);
        Assert.Equal(new Vector3(115f, 40f, 0f), fog.transform.Position);
        Assert.Equal(new Vector3(90f, 50f, 40f), fog.transform.LocalScale);
        var box = fog.GetComponent<BoxCollider2D>()!;
        // The fog is scaled to three times the chasm width, 3 x 30 = 90, so the box must shrink to
        // a third of a unit for its world width to match the 30 of the chasm.
        Assert.Equal(30f, box.size.X * fog.transform.LocalScale.X, 3);
        Assert.Equal(1f, box.size.Y);
    }

    [Fact]
    public void Missing_zones_warn_for_positive_x_only_and_a_rule_set_without_candidates_warns_once()
    {
        var zones = Spawn<ItemZoneManager>("ItemZoneManager");
        // Of -3, 0 and 4 only the last is above zero, so there is one warning and it names 4.
        items.ProcessItemPointList(new List<Vector3> { new(-3f, 0f, 0f), new(0f, 0f, 0f), new(4f, 0f, 0f) });
        Assert.Single(log.Entries, e => e.Message.StartsWith("[ItemManager] No ItemZone found for point: "));
        Assert.Contains(log.Entries, e => e.Message == "[ItemManager] No ItemZone found for point: 4");

        rules.prefabs = Array.Empty<WeightedPrefab>();
        // Three points meet the empty candidate list, yet the message is logged once.
        Run(Flat(3));
        Assert.Single(log.Entries, e => e.Message.Contains("has no prefabs"));
    }
}

/// <summary>The weighted choice of a look, its boosts and the obstacle spacing over the run.</summary>
public class ItemCandidateTests : FlowFixture
{
    readonly ItemPlacementRules rules = new();

    public ItemCandidateTests()
    {
        Rng.InitState(11);
        Prefs.OpenInMemory();
    }

    static WeightedPrefab Candidate(float weight, string pref = "") => new() { probabilityWeight = weight, probabilityModifierWeightPref = pref };

    /// <summary>
    /// Draws are made at once and in order. Each can change state, by spending a boost or becoming
    /// the prefab not to repeat, so two calls to Picks are not independent.
    /// </summary>
    int[] Picks(int n) => Enumerable.Range(0, n).Select(_ => Array.IndexOf(rules.prefabs, rules.GetNextPrefab())).ToArray();

    [Fact]
    public void Candidates_are_drawn_by_weight_and_a_zero_total_takes_the_first()
    {
        rules.prefabs = new[] { Candidate(1f), Candidate(3f), Candidate(0f) };
        var picks = Picks(2000);
        Assert.DoesNotContain(2, picks);
        // Weights of 1 and 3 give the second candidate three draws in four, about 1500 of 2000;
        // the bounds allow 150 either way.
        Assert.InRange(picks.Count(p => p == 1), 1350, 1650);

        rules.prefabs = new[] { Candidate(0f), Candidate(0f) };
        Assert.All(Picks(20), p => Assert.Equal(0, p));
        // Negative weights: a walk that may reach no candidate falls back to the first.
        rules.prefabs = new[] { Candidate(-1f), Candidate(-5f) };
        Assert.All(Picks(20), p => Assert.Equal(0, p));
    }

    /// <summary>
    /// The run has no coins yet, so the weight of 100 drops out and the candidate of weight 1 is
    /// drawn every time.
    /// </summary>
    [Fact]
    public void A_candidate_whose_statistic_is_zero_does_not_count()
    {
        var locked = Candidate(100f);
        locked.stat = new StatValue(StatValue.Type.Coins, StatValue.Scope.CurrentRun);
        rules.prefabs = new[] { locked, Candidate(1f) };
        Assert.All(Picks(50), p => Assert.Equal(1, p));
    }

    [Fact]
    public void No_repeats_redraws_but_a_single_candidate_still_comes_back()
    {
        rules.dontUseSamePrefabTwice = true;
        rules.prefabs = new[] { Candidate(1f), Candidate(1f) };
        var picks = Picks(40);
        for (int i = 1; i < picks.Length; i++) Assert.NotEqual(picks[i - 1], picks[i]);

        rules.prefabs = new[] { Candidate(1f) };
        Assert.All(Picks(3), p => Assert.Equal(0, p));
    }

    /// <summary>
    /// The boost is added to the candidate's own weight, 0 + 1000, and its key is deleted once that
    /// candidate is drawn. In sequential mode the order alone decides, so the candidate comes up
    /// twice and the stored 5 remains.
    /// </summary>
    [Fact]
    public void A_stored_boost_adds_to_the_weight_until_its_candidate_is_chosen_except_in_turn()
    {
        Prefs.SetFloat("Boost.Magnet", 1000f);
        var boosted = Candidate(0f, "Boost.Magnet");
        rules.prefabs = new[] { Candidate(1f), boosted };
        Assert.Equal(1000f, boosted.currentProbabilityWeight);
        Assert.Equal(1, Picks(1)[0]);
        Assert.False(Prefs.HasKey("Boost.Magnet"));

        Prefs.SetFloat("Boost.Magnet", 5f);
        rules.spawnPrefabsSequentially = true;
        Assert.Equal(new[] { 0, 1, 0, 1 }, Picks(4));
        Assert.Equal(5f, Prefs.GetFloat("Boost.Magnet"));
    }

    /// <summary>
    /// While the goal is active and not complete its 4 is added to the base weight of 1; completing
    /// it takes the 4 away again, although the goal is still marked active.
    /// </summary>
    [Fact]
    public void A_goal_modifier_counts_while_its_goal_is_active_and_open()
    {
        var goal = new Goal { active = true };
        var c = Candidate(1f);
        c.goalModifiers = new[] { new GoalModifier { goal = goal, probabilityWeight = 4f } };
        Assert.Equal(5f, c.currentProbabilityWeight);
        goal.complete = true;
        Assert.Equal(1f, c.currentProbabilityWeight);
    }

    /// <summary>
    /// Both numbers move from their start to their end value over a distance of 6000 and then stay
    /// there. Halfway, min lies between 25 and 12 at 18.5 and comes back as the whole number 18,
    /// while range is (10 + 6) / 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(0f, 25, 10)]
    [InlineData(3000f, 18, 8)]
    [InlineData(6000f, 12, 6)]
    [InlineData(9000f, 12, 6)]
    public void Obstacle_spacing_narrows_with_distance(float x, int min, int range)
    {
        var difficulty = Spawn<DifficultyManager>("DifficultyManager");
        var s = difficulty.SpacingAt(x);
        Assert.Equal((true, min, range), (s.useRange, s.min, s.range));
    }

    [Fact]
    public void A_distance_range_of_zero_is_already_at_the_end_and_the_rules_take_the_managers_spacing()
    {
        var difficulty = Spawn<DifficultyManager>("DifficultyManager");
        // With a range of 0 the end values hold at any position, so the expected 12 below does not
        // depend on where the run stands.
        difficulty.distanceRange = 0f;
        Assert.Equal(12, difficulty.SpacingAt(0f).min);
        rules.useObstacleSpacing = true;
        rules.spacing = new MinRangeInt(false, 99, 0);
        Assert.Equal(12, rules.useSpacing.min);
        EngineObject.DestroyImmediate(difficulty.gameObject);
        // Without a DifficultyManager the rules fall back to their own spacing, even though
        // useObstacleSpacing is still on.
        Assert.Equal(99, rules.useSpacing.min);
    }
}
