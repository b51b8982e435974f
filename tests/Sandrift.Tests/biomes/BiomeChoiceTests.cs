/*
 * Checks the order in which BiomeManager picks biomes, using the three-biome manager that
 * BiomeFixture builds. Most tests set the profile, goals or permissions first, because Build wakes
 * the manager and runs a frame in which the start biome is chosen. Insertions then moves the
 * camera from one insert point to the next and collects the chosen indices: 0 dunes, 1 canyons, 2
 * temples. The draw tests instead call the weighted choice directly, without laying any tiles.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Terrain;

namespace Sandrift.Tests.Biomes;

/// <summary>Which biome starts the run and which comes next: locks, the goal level's order, zen mode, the cycle and the weighted draw.</summary>
public class BiomeChoiceTests : BiomeFixture
{
    /// <summary>
    /// Each step carries on from the course laid so far, so a second call continues the same run
    /// rather than starting over.
    /// </summary>
    int[] Insertions(int count)
    {
        var order = new int[count];
        for (int i = 0; i < count; i++) order[i] = InsertNext();
        return order;
    }

    [Fact]
    public void A_bought_start_holds_for_the_first_insertion_and_its_locks_then_chooses_normally()
    {
        Profile.biomeLock = 2;
        Build();
        // The first insertion and the two locks give three repeats of biome 0; the fourth
        // insertion moves on to the next in turn.
        Assert.Equal(new[] { 0, 0, 0, 1 }, Insertions(4));
        Assert.Equal(0, Profile.biomeLock);
        // Repeats lay the two copies of the main tile in turn: copy, original, copy.
        Assert.NotSame(biomes[0].mainTiles[0], biomes[0].mainTiles[1]);
        Assert.Equal(10000f, biomes[0].mainTiles[0]!.transform.Position.X);
        Assert.Equal(15000f, biomes[0].mainTiles[1]!.transform.Position.X);
        // The start tile ends at 2500 and three repeats of 5000 follow, which makes 17500.
        Assert.Equal(17500f, biomes[0].end);
    }

    [Fact]
    public void The_goal_level_order_picks_letters_in_turn_and_records_where_each_was_placed()
    {
        var level = LevelRequiring("CT-D");  // "-" holds the previous biome from there on
        GoalsWith(level);
        Build();
        // C gives 1 and T gives 2; the hold then repeats 2, so the D behind it is not reached.
        Assert.Equal(new[] { 1, 2, 2, 2 }, Insertions(4));
        Assert.Equal(5000f, level.biomeSelection[0].distance); // the middle of the transition tile
        Assert.False(level.biomeSelection[0].spent);
    }

    [Fact]
    public void Zen_mode_cycles_over_the_permitted_biomes_whatever_the_level_says()
    {
        GoalsWith(LevelRequiring("TTTT"));
        new GameObject("GameStateManager").AddComponent<GameStateManager>().zenModeActive = true;
        Build();
        // The level's order would give 2 every time, so this cycle shows that it is ignored.
        Assert.Equal(new[] { 1, 2, 0, 1 }, Insertions(4));
    }

    [Fact]
    public void Without_goal_levels_the_biomes_follow_in_cyclic_order_skipping_forbidden_ones()
    {
        GoalsWith();
        Build(b => b[1].biomePermitted = false);
        Assert.Equal(new[] { 2, 0, 2 }, Insertions(3));
    }

    [Fact]
    public void A_primed_tutorial_keeps_the_current_biome()
    {
        GoalsWith(LevelRequiring("CCC"));
        // This flag is static; the fixture's Dispose clears it for the next test.
        TutorialManager.tutorialPrimedInsert = true;
        Build();
        Assert.Equal(new[] { 0, 0 }, Insertions(2));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 2, 0)]
    [InlineData(3, 1, 2)]
    public void With_none_or_every_biome_required_the_draw_is_the_next_in_turn(int requiredCount, int previous, int expected)
    {
        Build();
        var required = new List<BiomeData>();
        for (int i = 0; i < requiredCount; i++) required.Add(biomes[i].biomeData!);
        GoalsWith(LevelRequiring("R", required.ToArray()));
        manager.previousBiomeIndex = previous;
        // Repeated draws must agree: with equal weights nothing is left to chance, and drawing
        // does not advance the previous index.
        for (int i = 0; i < 5; i++) Assert.Equal(expected, manager.GetRandomPermittedGoalWeightedBiomeIndex());
    }

    [Fact]
    public void An_R_letter_weighs_the_required_biome_double_and_leaves_out_forbidden_ones()
    {
        Build(b => b[2].biomePermitted = false);
        var level = LevelRequiring("R", biomes[1].biomeData!);
        GoalsWith(level);
        // A fixed seed makes the counts below repeatable.
        Rng.InitState(3);
        var counts = new int[3];
        for (int i = 0; i < 3000; i++) counts[manager.GetRandomPermittedGoalWeightedBiomeIndex()]++;
        Assert.Equal(0, counts[2]);
        // Biome 0 weighs 1 and biome 1 weighs 2, so about 2000 of the 3000 draws should fall on
        // biome 1.
        Assert.InRange(counts[1], 1850, 2150); // 2 of 3

        int drawn = level.GetSequencedBiomeIndex(out var selection);
        // The selection keeps the index that was drawn, so the random result can be read back
        // later.
        Assert.Equal(drawn, selection!.recordedBiomeIndex);
    }

    [Fact]
    public void The_run_starts_in_the_stored_biome_or_the_highest_permitted_one()
    {
        Profile.currentBiome = 1;
        Build();
        Assert.Equal(1, manager.startBiomeIndex);
        Assert.True(biomes[1].gameObject.ActiveSelf && biomes[1].biomeActive && biomes[1].playerReached);
        Assert.False(biomes[0].gameObject.ActiveSelf);
        Assert.Equal(0f, biomes[1].mainTile!.transform.Position.X);
        Assert.Equal(1, stats.currentRun.canyonsPassed);
        Assert.Equal(0, Profile.canyonsPassed); // the start counts for the run only
    }

    [Fact]
    public void A_forbidden_stored_biome_gives_way_to_the_highest_permitted_one()
    {
        Profile.currentBiome = 1;
        Build(b => b[1].biomePermitted = false);
        Assert.Equal(2, manager.startBiomeIndex);
    }

    [Fact]
    public void A_stored_biome_outside_the_list_starts_in_the_first_biome_with_a_warning()
    {
        Profile.currentBiome = 7;
        Build();
        Assert.Equal(0, manager.startBiomeIndex);
        Assert.True(log.Contains("Stored biome 7", LogLevel.Warning));
    }

    [Fact]
    public void With_no_permitted_biome_the_course_stays_in_the_start_biome_instead_of_searching_for_ever()
    {
        GoalsWith();
        // The permissions are cleared before the manager wakes, so the error is already logged
        // when Build returns, while the warning is checked after the insertions.
        Build(b => { foreach (var biome in b) biome.biomePermitted = false; });
        Assert.True(log.Contains("No permitted biomes found. At least one needs to be permitted!", LogLevel.Error));
        Assert.Equal(new[] { 0, 0 }, Insertions(2));
        Assert.True(log.Contains("No permitted biome", LogLevel.Warning));
    }
}
