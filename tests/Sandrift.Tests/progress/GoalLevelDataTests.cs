/*
 * Checks the goal levels in the shipped GoalManager template against the rules of the game. The
 * constructor loads the template's levels and the text table; the tests read these and change
 * nothing. Goals() flattens the levels into index, slot and goal, and each broken rule goes
 * through Fault into one list that is asserted empty at the end, so a single run reports all
 * offenders. Tricks, What, Bound and LetterOf turn a goal into names and biome letters that can be
 * compared with the tables at the top and with the level's biome order.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Course;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.Progress;

/// <summary>The sixty shipped goal levels keep the rules a player relies on: every goal can be met from its level on, alone.</summary>
public class GoalLevelDataTests : StartupFixture
{
    // Level indexes (level number − 1) from which a thing is in the game for a new player.
    const int CanyonsFrom = 2, TemplesFrom = 5, CreatureFrom = 6, SandboardFrom = 8, CrateDropFrom = 11, WingsuitFrom = 14;
    /// <summary>
    /// Position of the crate drop in the collectable manager's timed power-ups. Reordering that
    /// list means changing this number too.
    /// </summary>
    const int CrateDropPowerup = 2;

    // The most a Run-frame value goal may ask of one run: what three minutes of good riding gives.
    static readonly Dictionary<StatValue.Type, int> ThreeMinutes = new()
    {
        [StatValue.Type.Distance] = 5000, [StatValue.Type.Coins] = 450, [StatValue.Type.Jumps] = 60,
        [StatValue.Type.Backflips] = 25, [StatValue.Type.Chasms] = 8, [StatValue.Type.Score] = 30000,
        [StatValue.Type.RockJumps] = 20, [StatValue.Type.RockSmashes] = 5, [StatValue.Type.CanyonsPassed] = 1,
        [StatValue.Type.TempleCityPassed] = 1, [StatValue.Type.RopesGrinded] = 10, [StatValue.Type.RopeDistanceGrinded] = 150,
        [StatValue.Type.VinesGrinded] = 5, [StatValue.Type.VinesDistanceGrinded] = 150, [StatValue.Type.RopebridgesGrinded] = 6,
        [StatValue.Type.RopebridgesDistanceGrinded] = 200, [StatValue.Type.RuinsGrinded] = 4, [StatValue.Type.RuinsDistanceGrinded] = 300,
        [StatValue.Type.WallridesUsed] = 4, [StatValue.Type.MetersWallrode] = 600, [StatValue.Type.BalloonBounces] = 5,
        [StatValue.Type.FirepitJumps] = 6, [StatValue.Type.SuperCoinsCollected] = 4, [StatValue.Type.Powerups] = 2,
        [StatValue.Type.MetersFlown] = 3000, [StatValue.Type.MetersFlownProximity] = 600, [StatValue.Type.WingsuitLoops] = 5,
        [StatValue.Type.WingsuitArchways] = 3, [StatValue.Type.LemursEscaped] = 3, [StatValue.Type.LemursEscapedWithSpeed] = 1,
        [StatValue.Type.MysteryContainersSmashed] = 8, [StatValue.Type.MysteryContainersSmashedWhileAirborne] = 3,
        [StatValue.Type.VortexesUsed] = 3, [StatValue.Type.VortexCoins] = 40, [StatValue.Type.WaterPoolsSkimmed] = 8,
    };

    /// <summary>
    /// These three groups are tied to a first level index. The creature group may appear from index
    /// 6, which is level 7.
    /// </summary>
    static readonly StatValue.Type[] CreatureStats = { StatValue.Type.LemursWoken, StatValue.Type.LemursEscaped, StatValue.Type.LemursEscapedWithSpeed };
    static readonly StatValue.Type[] WallStats = { StatValue.Type.WallridesUsed, StatValue.Type.MetersWallrode };
    static readonly StatValue.Type[] WingsuitStats = { StatValue.Type.MetersFlown, StatValue.Type.MetersFlownProximity, StatValue.Type.WingsuitLoops, StatValue.Type.WingsuitArchways };

    // Statistics and tricks met only in some biomes, and the biome letters that bring them.
    static readonly Dictionary<string, string> BiomeBound = new()
    {
        ["CanyonsPassed"] = "C", ["RopebridgesGrinded"] = "C", ["RopebridgesDistanceGrinded"] = "C", ["GrindRopeBridge"] = "C",
        ["TempleCityPassed"] = "T", ["VinesGrinded"] = "T", ["VinesDistanceGrinded"] = "T", ["GrindVine"] = "T",
        ["RuinsGrinded"] = "T", ["RuinsDistanceGrinded"] = "T", ["GrindRuins"] = "T", ["FirepitJumps"] = "T", ["GoalBackflipOverRock:Firepit"] = "T",
        ["WallridesUsed"] = "CT", ["MetersWallrode"] = "CT", ["Wallride"] = "CT",
    };

    /// <summary>
    /// States accepted in a condition on a value goal. Any state not listed here is reported, so a
    /// new one must be added before such a goal can use it.
    /// </summary>
    static readonly Player.PlayerState[] LastingStates = { Player.PlayerState.boarding, Player.PlayerState.grinding, Player.PlayerState.wallriding, Player.PlayerState.wingsuit };

    /// <summary>
    /// This is the template's own array, not a copy, so a test that wrote to it would change the
    /// levels for others.
    /// </summary>
    readonly GoalLevel[] levels;
    /// <summary>
    /// xUnit creates a new instance for each test method, so the list starts empty every time.
    /// </summary>
    readonly List<string> faults = new();

    public GoalLevelDataTests()
    {
        var template = AssetDatabase.Load<GameObject>("templates/managers/GoalManager")!;
        levels = template.GetComponent<GoalManager>()!.goalLevels;
        Localization.Load(LocalisationManager.MainTable);
    }

    public override void Dispose()
    {
        // The text table is static and would otherwise still be loaded for the tests that follow.
        Localization.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Indexes are zero-based, so index 7 is level 8. Empty slots are skipped silently, which is
    /// why the first test asserts separately that there are none.
    /// </summary>
    static IEnumerable<(int index, int slot, Goal goal)> Goals(GoalLevel[] levels)
    {
        for (int i = 0; i < levels.Length; i++)
            for (int s = 0; s < levels[i].goals.Length; s++)
                if (levels[i].goals[s] != null) yield return (i, s, levels[i].goals[s]!);
    }

    void Fault(Goal g, string what) => faults.Add($"{g.name}: {what}");

    [Fact]
    public void SixtyLevelsOfThreeOwnGoalsWithTheirKeysAndTexts()
    {
        Assert.Equal(60, levels.Length);
        // Loading the template must itself have been clean: a warning or error logged up to this
        // point fails the test before any goal is looked at.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        var seen = new HashSet<Goal>();
        var seenCustom = new HashSet<CustomGoal>();
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            // The stored index must equal the position in the array, since names, keys and unlock
            // rules are all worked out from the position.
            Assert.Equal(i, level.index);
            Assert.Equal(3, level.goals.Length);
            Assert.All(level.goals, g => Assert.NotNull(g));
        }
        foreach (var (i, s, g) in Goals(levels))
        {
            // Add returns false for a goal already in the set, so the second slot that uses the
            // same object is the one reported.
            if (!seen.Add(g)) Fault(g, "shared with another slot");
            if (g.customGoal != null && !seenCustom.Add(g.customGoal)) Fault(g, "custom asset shared");
            // The level has two digits here but none are padded in the text key: level 8, slot 1
            // needs a name like L08_1_Something and the key goal_8_1.
            if (!Regex.IsMatch(g.name, $"^L{i + 1:00}_{s + 1}_[A-Za-z0-9]+$")) Fault(g, "name does not follow L<level>_<slot>_<Name>");
            string key = $"goal_{i + 1}_{s + 1}";
            if (g.localisedFlag != key) Fault(g, $"key {g.localisedFlag}, wanted {key}");
            string en = Localization.Get(key, "English");
            if (en.Length == 0 || en.Length > 36) Fault(g, $"English text \"{en}\" missing or longer than 36");
            if (Localization.Get(key, "Arabic").Length == 0 || Localization.Get(key, "Hindi").Length == 0) Fault(g, "a translation is missing");
            if (g.difficulty < 1 || g.difficulty > 10) Fault(g, "difficulty outside 1..10");
            // The text names the target in the statistic's own units, grouped.
            if (g.type != Goal.Type.Custom && g.targetValue >= 2 && !en.Contains(g.targetValue.ToString("n0", CultureInfo.GetCultureInfo("en-US"))))
                Fault(g, $"text \"{en}\" does not name the target {g.targetValue}");
        }
        // 60 levels times 3 slots. The set holds distinct goals, so a shared one lowers the count
        // and this line fails before the fault list is shown.
        Assert.Equal(180, seen.Count);
        Assert.Empty(faults);
    }

    [Fact]
    public void EveryGoalCanCompleteByItselfFromItsLevelOn()
    {
        var lighting = AssetDatabase.Load<GameObject>("templates/world/Lighting")!.GetComponent<LightingManager>()!;
        var collectables = AssetDatabase.Load<GameObject>("templates/managers/CollectableManager")!.GetComponent<CollectableManager>()!;
        // A character condition stores a position in this array, so the order of the names matters
        // as much as the names themselves.
        var characters = new[] { "Teko", "Lirra", "Quarn", "Vesk", "Darnic", "Kivo" }
            .Select(n => AssetDatabase.Load<CharacterStats>("characters/" + n)!.unlockLevelRelease).ToArray();
        foreach (var (i, s, g) in Goals(levels))
        {
            string order = levels[i].biomeOrder;
            // The first checks reject kinds of goal outright, whatever their level. A custom goal
            // without its asset counts as one that cannot complete.
            if (g.type == Goal.Type.Manual) Fault(g, "manual goals complete as the level starts");
            if (g.type == Goal.Type.TrickPerformedAndValueReached) Fault(g, "its first reading counts from nothing");
            if (g.type == Goal.Type.Custom && (g.customGoal == null || g.customGoal is GoalBackflipOverElder || g.customGoal is GoalIceRockSmash))
                Fault(g, "custom goal that never completes by itself");
            // The purchase goal must sit exactly one level before the item counts as available:
            // index 7 is level 8, and goals that use the sandboard start at index 8.
            if (g.customGoal is GoalUnlockSandboard && i != SandboardFrom - 1) Fault(g, "the sandboard is bought at level 8");
            if (g.customGoal is GoalUnlockWingsuit && i != WingsuitFrom - 1) Fault(g, "the wingsuit is bought at level 14");

            var stat = g.stat.type;
            // The statistic is only meaningful for this type of goal, so the checks on it are
            // skipped for trick and custom goals.
            bool valueGoal = g.type == Goal.Type.ValueReached;
            if (valueGoal)
            {
                if (CreatureStats.Contains(stat) && i < CreatureFrom) Fault(g, "creature before it arrives");
                if (WallStats.Contains(stat) && i < SandboardFrom) Fault(g, "walls before the sandboard");
                if (WingsuitStats.Contains(stat) && i < WingsuitFrom) Fault(g, "wingsuit before it is bought");
                if ((stat is StatValue.Type.MysteryContainersSmashed or StatValue.Type.MysteryContainersSmashedWhileAirborne
                     || stat == StatValue.Type.Powerups && g.stat.powerupIndex == CrateDropPowerup) && i < CrateDropFrom) Fault(g, "crates before the crate drop");
                // The index must also exist in the list; both ends are tested because a negative
                // value would pass a test of the upper end alone.
                if (stat == StatValue.Type.Powerups && (g.stat.powerupIndex < 0 || g.stat.powerupIndex >= collectables.timedPowerUps.Length)) Fault(g, "power-up index outside the list");
                if (g.stat.scope != StatValue.Scope.CurrentRun) Fault(g, "totals count a run statistic over time, not the profile's");
                // Only a plain single-run goal is held to the table. One with a condition or a
                // time limit is exempt, since its target is not comparable with three minutes of
                // free riding.
                if (g.timeFrame == Goal.TimeFrame.Run && g.conditions.Length == 0 && g.timeLimit <= 0f)
                {
                    // A statistic without a figure is a fault, not a pass, so a new kind of goal
                    // forces an entry in the table. With 5000 for Distance, a target of 5000
                    // passes and 5001 fails.
                    if (!ThreeMinutes.TryGetValue(stat, out int most)) Fault(g, $"no three-minute figure for {stat}");
                    else if (g.targetValue > most) Fault(g, $"{g.targetValue} {stat} is more than three minutes of riding");
                }
            }
            // Runs for every type of goal; one whose trick group names no trick yields nothing
            // here.
            foreach (var t in Tricks(g))
            {
                if (t == "Wallride" && i < SandboardFrom) Fault(g, "walls before the sandboard");
                Bound(g, t, order);
            }
            if (valueGoal) Bound(g, stat.ToString(), order);
            // The custom goal has no statistic or trick to look up, so it is given a key of its
            // own in the biome table.
            if (g.customGoal is GoalBackflipOverRock rock && rock.type == GoalBackflipOverRock.Type.Firepit) Bound(g, "GoalBackflipOverRock:Firepit", order);

            foreach (var c in g.conditions)
            {
                // Condition types without a case are accepted as they are.
                switch (c.type)
                {
                    case Condition.Type.Weather:
                        if (c.weather < 0 || c.weather >= lighting.weatherSystems.Length) Fault(g, "weather index outside the list");
                        if (g.timeFrame != Goal.TimeFrame.AllTime) Fault(g, "weather comes and goes: only totals may ask for it");
                        break;
                    case Condition.Type.TimeOfDay:
                        if (g.timeFrame != Goal.TimeFrame.AllTime) Fault(g, "the clock turns slowly: only totals may ask for a time of day");
                        break;
                    case Condition.Type.Powerup:
                        if (c.powerupIndex < 0 || c.powerupIndex >= collectables.timedPowerUps.Length) Fault(g, "power-up index outside the list");
                        if (c.powerupIndex == CrateDropPowerup && i < CrateDropFrom) Fault(g, "crates before the crate drop");
                        break;
                    case Condition.Type.lemurChasing:
                    case Condition.Type.LemurDistance:
                        if (i < CreatureFrom) Fault(g, "creature before it arrives");
                        break;
                    case Condition.Type.Character:
                        // The range is tested first so that the lookup cannot go out of bounds.
                        // The array holds level numbers, hence i + 1: a character unlocked at
                        // level 10 is allowed from index 9.
                        if (c.character < 0 || c.character >= characters.Length || i + 1 < characters[c.character]) Fault(g, "character before its unlock");
                        break;
                    case Condition.Type.Biome:
                        string letter = c.biomeData == null ? "" : LetterOf(c.biomeData.name);
                        // Three things must agree: the biome has a known letter, the level's order
                        // contains it, and the goal lists the biome as required. The length is
                        // tested first, so a missing biome stops there.
                        if (letter.Length == 0 || !order.Contains(letter) || !g.requiredBiomes.Contains(c.biomeData)) Fault(g, "biome condition not brought by the order");
                        break;
                    case Condition.Type.PlayerState:
                        // One state outside the list is enough to fail, even when the others last.
                        // Trick and custom goals are not held to this.
                        if (valueGoal && c.playerStates.Any(p => !LastingStates.Contains(p))) Fault(g, "a value goal samples every half second: the state must last");
                        break;
                    case Condition.Type.WallJumpedAndAirborne:
                        if (i < SandboardFrom) Fault(g, "walls before the sandboard");
                        break;
                }
            }
            foreach (var b in g.requiredBiomes)
                if (!order.Contains(LetterOf(b.name))) Fault(g, $"needs {b.name}, which the order never brings");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void OrdersBringOnlyUnlockedBiomesAndEveryLevelAsksForThreeDifferentThings()
    {
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            string order = level.biomeOrder;
            Assert.Matches("^[DCTR-]+$", order);
            // The order may not open with "-", because that sign repeats the biome before it and
            // the first place has none before it.
            Assert.Contains(order[0], "DCTR");
            // The selection must have one entry per letter, in the same order, so a stale
            // selection that no longer matches the string is caught.
            Assert.Equal(order.Select(c => c.ToString()), level.biomeSelection.Select(b => b.id));
            // Index 2 is level 3, so the first two levels may not contain a canyon letter; temples
            // are barred from the first five.
            if (i < CanyonsFrom) Assert.DoesNotContain('C', order);
            if (i < TemplesFrom) Assert.DoesNotContain('T', order);
            var things = level.goals.Select(g => What(g!)).ToList();
            Assert.True(things.Distinct().Count() == 3, $"level {i + 1} asks twice for {string.Join(", ", things)}");
        }
    }

    /// <summary>
    /// The target is left out on purpose of comparison: 500 and 2000 metres of Distance both read
    /// as the same thing and clash. Power-ups with different indexes, or the same trick with a
    /// different chain demand, count as different.
    /// </summary>
    static string What(Goal g) => g.type switch
    {
        Goal.Type.ValueReached => g.stat.type + ":" + g.stat.powerupIndex,
        Goal.Type.TrickPerformed => "trick:" + string.Join("+", Tricks(g)) + ":" + g.minChainMultiplier + ":" + g.minChainScore,
        _ => g.customGoal?.GetType().Name ?? "none",
    };

    // A trick by its asset's file name ("GrindRope").
    static IEnumerable<string> Tricks(Goal g) => g.trickGroup.trickStack.Where(t => t.trick != null)
        .Select(t => Path.GetFileNameWithoutExtension(AssetDatabase.PathOf(t.trick!) ?? ""));

    void Bound(Goal g, string what, string order)
    {
        // Case is ignored because trick names come from file names. Names not in the table are
        // bound to no biome and pass.
        var key = BiomeBound.Keys.FirstOrDefault(k => string.Equals(k, what, StringComparison.OrdinalIgnoreCase));
        if (key == null) return;
        string letters = BiomeBound[key];
        // The same letter has to satisfy both halves. For "CT" with the order "DC", requiring
        // Canyons passes, but requiring only TempleCity fails because T is not in the order.
        bool ok = letters.Any(l => order.Contains(l) && g.requiredBiomes.Any(b => LetterOf(b.name) == l.ToString()));
        if (!ok) Fault(g, $"{what} needs {letters} in its required biomes and its level's order");
    }

    /// <summary>
    /// Random letters have no biome here, so an "R" in an order never counts as bringing a required
    /// biome.
    /// </summary>
    static string LetterOf(string biomeName) => biomeName switch { "Dunes" => "D", "Canyons" => "C", "TempleCity" => "T", _ => "" };
}
