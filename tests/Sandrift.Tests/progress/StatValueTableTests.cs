/*
 * Tests the wiring of StatValue, which links a statistic's kind and scope to the values behind it.
 * Rows describes in short strings what a kind reads and what Add(1) raises; Sum turns a read
 * string into a number, and Snapshot records the stored values under the names those strings use.
 * The main test compares a read with Sum, then takes a snapshot on either side of an Add and
 * expects just the listed values to have changed. The constructor fills the fields with distinct
 * numbers first, without which a wrong source could give the right answer.
 */
using System.Reflection;
using Sandrift.Engine;
using Sandrift.Progress;
using Type = Sandrift.Progress.StatValue.Type;
using Scope = Sandrift.Progress.StatValue.Scope;

namespace Sandrift.Tests.Progress;

/// <summary>
/// Every kind in both scopes against one table: what the scope reads, and which stored values an
/// Add(1) raises. Each stored value starts distinct, so a kind wired to the wrong field shows.
/// </summary>
public class StatValueTableTests : ProgressFixture
{
    // A row: kind number, kind, run read, run Add(1) effect, all-time read, all-time Add(1) effect.
    // Reads are sums of sources ("" = reads 0); effects list the values that gain 1 ("" = none).
    public sealed record Row(int value, Type type, string runRead, string runAdd, string allRead, string allAdd)
    {
        /// <summary>
        /// Keeps the row short wherever it is printed; a record would otherwise list its members,
        /// here four long strings.
        /// </summary>
        public override string ToString() => type.ToString();
    }

    /// <summary>
    /// For kinds with one run field and one profile field: each scope reads its own, and Add raises
    /// both. Coins, for example, reads run.coinsCollected or profile.coins, and adding in either
    /// scope raises the pair.
    /// </summary>
    static Row Regular(int value, Type type, string run, string profile) =>
        new(value, type, "run." + run, "run." + run + " profile." + profile, "profile." + profile, "run." + run + " profile." + profile);

    // Add raises both scopes from one call, so a kind's effect is the same whichever scope the
    // reference holds; the table spells it per scope to keep each row readable.
    static Row Special(int value, Type type, string runRead, string allRead, string effect) =>
        new(value, type, runRead, effect, allRead, effect);

    /// <summary>
    /// The strings are a small language: "+" joins the sources of a read, a space separates the
    /// values an Add raises, and the names are Snapshot's keys or the three special words in Sum.
    /// An unknown name in a read makes Sum throw. Some rows read more than they write:
    /// ObstacleJumps sums two fields and Add changes neither, while BirdsSpooked in the run sums
    /// two and raises the first. Helmets and similar rows use the profile in both scopes.
    /// TotalScore reads a computed run value but raises the profile's best.
    /// </summary>
    public static readonly Row[] Rows =
    {
        Regular(1, Type.Distance, "metersTravelled", "metersTravelled"),
        Regular(3, Type.Coins, "coinsCollected", "coins"),
        Regular(4, Type.Llamas, "llamasSaved", "llamasSaved"),
        Regular(6, Type.Chasms, "chasmsJumped", "chasmsJumped"),
        Regular(7, Type.LemursWoken, "lemursWoken", "lemursWoken"),
        Regular(8, Type.LemursEscaped, "lemursEscaped", "lemursEscaped"),
        Regular(9, Type.LemursEscapedWithSpeed, "lemursEscapedWithSpeed", "lemursEscapedWithSpeed"),
        Regular(10, Type.Backflips, "flipsLanded", "flipsLanded"),
        Regular(11, Type.Jumps, "timesJumped", "timesJumped"),
        Regular(12, Type.RockJumps, "rocksJumped", "rocksJumped"),
        Regular(13, Type.RockSmashes, "rocksSmashed", "rocksSmashed"),
        Regular(14, Type.RockCrashes, "rocksHit", "rocksHit"),
        Regular(15, Type.RockBounces, "rocksBounced", "rocksBounced"),
        Regular(16, Type.RocksHoveredOver, "rocksHoveredOver", "rocksHoveredOver"),
        Regular(17, Type.FirepitJumps, "firepitsJumped", "firepitsJumped"),
        Regular(18, Type.FirePitSmashes, "firepitsSmashed", "firepitsSmashed"),
        Regular(19, Type.FirePitCrashes, "firepitsHit", "firepitsHit"),
        Regular(20, Type.FirePitBounces, "firepitsBounced", "firepitsBounced"),
        Regular(21, Type.FirePitsHoveredOver, "firepitsHoveredOver", "firepitsHoveredOver"),
        Regular(22, Type.BuntingLinesGrinded, "buntingLinesGrinded", "buntingLinesGrinded"),
        Regular(23, Type.RoofsGrinded, "roofsGrinded", "roofsGrinded"),
        Regular(24, Type.IcePatchesSlid, "icePatchesSlid", "icePatchesSlid"),
        Regular(25, Type.SuperCoinsCollected, "superCoinsCollected", "superCoinsCollected"),
        Regular(27, Type.DistanceDecended, "metersDecended", "metersDecended"),
        Regular(30, Type.Days, "dayCount", "dayCount"),
        Regular(33, Type.BestChainScore, "bestChainScore", "bestChainScore"),
        Regular(34, Type.BestChainMultiplier, "bestChainMultiplier", "bestChainMultiplier"),
        Regular(45, Type.FlagsRipped, "flagsRipped", "flagsRipped"),
        Regular(46, Type.MetersFlown, "metersFlown", "metersFlown"),
        Regular(47, Type.MetersFlownProximity, "metersFlownProximity", "metersFlownProximity"),
        Regular(48, Type.WingsuitLoops, "wingsuitLoops", "wingsuitLoops"),
        Regular(49, Type.WingsuitArchways, "wingsuitArchways", "wingsuitArchways"),
        Regular(50, Type.ChasmsFallenIn, "chasmsFallenIn", "chasmsFallenIn"),
        Regular(51, Type.SnowboardsStuckInSnow, "snowboardsStuckInSnow", "snowboardsStuckInSnow"),
        Regular(52, Type.LightningStrikes, "lightningStrikes", "lightningStrikes"),
        Regular(53, Type.RampsJumped, "rampsJumped", "rampsJumped"),
        Regular(63, Type.MysteryContainersSmashed, "mysteryContainersSmashed", "mysteryContainersSmashed"),
        Regular(64, Type.BalloonBounces, "balloonsBounces", "balloonsBounces"),
        Regular(65, Type.VortexesUsed, "vortexesUsed", "vortexesUsed"),
        Regular(66, Type.MetersWallrode, "metersWallrode", "metersWallrode"),
        Regular(67, Type.WallridesUsed, "wallridesUsed", "wallridesUsed"),
        Regular(68, Type.RopebridgesGrinded, "ropebridgesGrinded", "ropebridgesGrinded"),
        Regular(69, Type.RuinsGrinded, "ruinsGrinded", "ruinsGrinded"),
        Regular(70, Type.VinesGrinded, "vinesGrinded", "vinesGrinded"),
        Regular(71, Type.RopebridgesBroken, "ropebridgesBroken", "ropebridgesBroken"),
        Regular(72, Type.VinesBroken, "vinesBroken", "vinesBroken"),
        Regular(73, Type.RopesBroken, "ropesBroken", "ropesBroken"),
        Regular(74, Type.WaterfallsPassed, "waterfallsPassed", "waterfallsPassed"),
        Regular(75, Type.WaterPoolsSkimmed, "waterPoolsSkimmed", "waterPoolsSkimmed"),
        Regular(76, Type.CartsHoveredOver, "cartsHoveredOver", "cartsHoveredOver"),
        Regular(77, Type.SandShipsJumped, "sandShipsJumped", "sandShipsJumped"),
        Regular(78, Type.RopebridgesDistanceGrinded, "ropebridgesDistanceGrinded", "ropebridgesDistanceGrinded"),
        Regular(79, Type.RuinsDistanceGrinded, "ruinsDistanceGrinded", "ruinsDistanceGrinded"),
        Regular(80, Type.VinesDistanceGrinded, "vinesDistanceGrinded", "vinesDistanceGrinded"),
        Regular(81, Type.RopeDistanceGrinded, "ropeDistanceGrinded", "ropeDistanceGrinded"),
        Regular(82, Type.RopesGrinded, "ropesGrinded", "ropesGrinded"),
        Regular(83, Type.PhotoTaken, "photoCount", "photoCount"),
        Regular(84, Type.ShopPurchase, "shopPurchases", "shopPurchases"),
        Regular(85, Type.VortexCoins, "vortexCoins", "vortexCoins"),
        Regular(86, Type.BalloonsPassedOver, "balloonsPassedOver", "balloonsPassedOver"),
        Regular(87, Type.BiomesPassed, "biomesPassed", "biomesPassed"),
        Regular(88, Type.DunesPassed, "dunesPassed", "dunesPassed"),
        Regular(89, Type.CanyonsPassed, "canyonsPassed", "canyonsPassed"),
        Regular(90, Type.TempleCityPassed, "templesPassed", "templesPassed"),
        Regular(91, Type.SandShipsGrinded, "sandShipsGrinded", "sandShipsGrinded"),
        Regular(92, Type.SandShipsDistanceGrinded, "sandShipsDistanceGrinded", "sandShipsDistanceGrinded"),
        Regular(93, Type.TempleStepsJumped, "templeStepsJumped", "templeStepsJumped"),
        Regular(94, Type.BirdsOfParadiseSpooked, "birdsOfParadiseSpooked", "birdsOfParadiseSpooked"),
        Regular(95, Type.MysteryContainersSmashedWhileAirborne, "mysteryContainersSmashedWhileAirborne", "mysteryContainersSmashedWhileAirborne"),
        Special(0, Type.None, "", "", ""),
        Special(2, Type.Score, "score.currentScore", "profile.score", "score.currentScore profile.score"),
        Special(5, Type.ChainMultiplier, "score.currentChainMultiplier", "", "score.currentChainMultiplier"),
        Special(26, Type.Time, "runTime", "profile.totalPlayTime", "runTime profile.totalPlayTime"),
        Special(28, Type.ItemZones, "", "profile.zoneCount", "profile.zoneCount"),
        Special(29, Type.Weather, "run.weatherCount[1]", "profile.weatherCount", "run.weatherCount[1] profile.weatherCount"),
        Special(31, Type.Powerups, "run.powerupsCollected[2]", "profile.powerupsCollected", "run.powerupsCollected[2] profile.powerupsCollected"),
        Special(32, Type.TotalScore, "totalScore", "profile.bestTotalScore", "profile.bestTotalScore"),
        Special(35, Type.GoalsCompleted, "run.goalsCompleted", "goals", "run.goalsCompleted"),
        Special(36, Type.BirdsSpooked, "run.birdsSpooked+run.birdsOfParadiseSpooked", "profile.birdsSpooked", "run.birdsSpooked profile.birdsSpooked"),
        Special(37, Type.ObstacleJumps, "run.rocksJumped+run.firepitsJumped", "profile.rocksJumped+profile.firepitsJumped", ""),
        Special(38, Type.ObstacleSmashes, "run.rocksSmashed+run.firepitsSmashed", "profile.rocksSmashed+profile.firepitsSmashed", ""),
        Special(39, Type.ObstacleCrashes, "run.rocksHit+run.firepitsHit", "profile.rocksHit+profile.firepitsHit", ""),
        Special(40, Type.ObstacleBounces, "run.rocksBounced+run.firepitsBounced", "profile.rocksBounced+profile.firepitsBounced", ""),
        Special(41, Type.ObstaclesHoveredOver, "run.rocksHoveredOver+run.firepitsHoveredOver", "profile.rocksHoveredOver+profile.firepitsHoveredOver", ""),
        Special(42, Type.ObjectsGrinded, "run.buntingLinesGrinded+run.roofsGrinded", "profile.buntingLinesGrinded+profile.roofsGrinded", ""),
        Special(43, Type.HighestBoostLevel, "", "profile.highestBoostLevel", "profile.highestBoostLevel"),
        Special(44, Type.MetersGrinded,
            "run.ropebridgesDistanceGrinded+run.ruinsDistanceGrinded+run.vinesDistanceGrinded+run.ropeDistanceGrinded",
            "profile.ropebridgesDistanceGrinded+profile.ruinsDistanceGrinded+profile.vinesDistanceGrinded+profile.ropeDistanceGrinded", ""),
        Special(54, Type.RocksPassedOver, "run.rocksPassedOver", "", "run.rocksPassedOver"),
        Special(55, Type.FirePitsPassedOver, "run.firepitsPassedOver", "", "run.firepitsPassedOver"),
        Special(56, Type.Helmets, "profile.helmets", "profile.helmets", "profile.helmets"),
        Special(57, Type.Pickaxes, "profile.pickaxes", "profile.pickaxes", "profile.pickaxes"),
        Special(58, Type.RockSmashesWithIceBoost, "run.rockSmashesWithIceBoost", "", "run.rockSmashesWithIceBoost"),
        Special(59, Type.Sandboard, "profile.sandboard", "profile.sandboard", "profile.sandboard"),
        Special(60, Type.CrateDrop, "profile.crateDrop", "profile.crateDrop", "profile.crateDrop"),
        Special(61, Type.CrateDropLevel, "profile.crateDropLevel", "profile.crateDropLevel", "profile.crateDropLevel"),
        Special(62, Type.InvincibilityTimerLevel, "", "", ""),
    };

    /// <summary>
    /// Gives each row once per scope, 192 cases from 96 rows.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        foreach (var row in Rows)
        {
            yield return new object[] { row, Scope.CurrentRun };
            yield return new object[] { row, Scope.AllTime };
        }
    }

    readonly GoalManager goals;

    public StatValueTableTests()
    {
        // The run's completed goals are counted by this manager, so the GoalsCompleted row needs
        // one in the scene; its 12 appears again in Sum.
        goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        goals.currentLevel = 4; // no levels listed: 3 × 4 completed goals
        var run = stats.currentRun;
        // The lists are just long enough for the indexes the main test uses, 1 for weather and 2
        // for power-ups, and their entries differ so that a wrong index shows.
        run.weatherCount = new[] { 3, 9 };
        run.powerupsCollected = new[] { 2, 6, 8 };
        // The fraction is deliberate input: reading must cut it to 12, and adding 1 must store 13,
        // not 13.7.
        run.runTime = 12.7f;
        // n is raised before it is stored, so run fields get 1007, 1014 and so on, and profile
        // fields 5011, 5022 and so on. The order in which reflection lists the fields does not
        // matter, because expected values are read back from the same fields.
        int n = 1000;
        foreach (var f in IntFields(run.GetType())) f.SetValue(run, n += 7);
        n = 5000;
        foreach (var f in IntFields(stats.statsProfile.GetType())) f.SetValue(stats.statsProfile, n += 11);
        score.currentScore = 300;
        score.currentChainMultiplier = 4;
    }

    [Fact]
    public void TheTableCoversEveryKindOnceWithItsNumber()
    {
        Assert.Equal(96, Rows.Length);
        // Sorted, the numbers must be exactly 0 to 95, which rules out gaps and duplicates. The
        // loop then ties each number to its enum member, so renumbering a kind fails here.
        Assert.Equal(Enumerable.Range(0, 96), Rows.Select(r => r.value).OrderBy(v => v));
        foreach (var row in Rows) Assert.Equal(row.value, (int)row.type);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachKindReadsItsSourceAndAddRaisesItsStores(Row row, Scope scope)
    {
        // Both indexes are set for all kinds to keep one path through the test; they choose
        // run.weatherCount[1] and run.powerupsCollected[2] in the table.
        var stat = new StatValue(row.type, scope) { weatherIndex = 1, powerupIndex = 2 };
        string read = scope == Scope.CurrentRun ? row.runRead : row.allRead;
        // The read is checked before Add, while the stores still hold the constructor's values.
        Assert.Equal(Sum(read), stat.currentValue);

        // The snapshots cover far more than the row names, so an Add that also touches some other
        // tracked value fails as well.
        var before = Snapshot();
        stat.Add(1);
        var after = Snapshot();
        var changed = after.Where(kv => before[kv.Key] != kv.Value).Select(kv => kv.Key).OrderBy(k => k).ToArray();
        string effect = scope == Scope.CurrentRun ? row.runAdd : row.allAdd;
        // Both sides are sorted since neither the dictionary nor the table promises an order. An
        // empty effect becomes an empty array, which demands that nothing changed.
        var expected = effect.Split(' ', StringSplitOptions.RemoveEmptyEntries).OrderBy(k => k).ToArray();
        Assert.Equal(expected, changed);
        foreach (var key in expected)
            Assert.Equal(key == "runTime" ? 13.0 : before[key] + 1, after[key]); // the run time comes back as whole seconds + 1
    }

    [Fact]
    public void AnIndexOutsideTheRunsListsReadsZeroDropsTheWriteAndSaysSoOnce()
    {
        // The list has two entries, so index 5 is past its end. The read and the Add both run into
        // it, yet one log entry is expected: the second attempt must stay quiet.
        var weather = new StatValue(Type.Weather, Scope.CurrentRun) { weatherIndex = 5 };
        Assert.Equal(0, weather.currentValue);
        weather.Add(1);
        Assert.Equal(new[] { 3, 9 }, stats.currentRun.weatherCount);
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("weatherIndex 5")));

        // A negative index is handled like one past the end: the read gives 0 and leaves one entry
        // in the log.
        var powerups = new StatValue(Type.Powerups, Scope.CurrentRun) { powerupIndex = -1 };
        Assert.Equal(0, powerups.currentValue);
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("powerupIndex -1")));
    }

    [Fact]
    public void AKindOutsideTheListReadsZeroAndWritesNothing()
    {
        // 96 is the first number after the last kind, 95; the cast makes it without an error.
        // Reads must give 0 in both scopes, and Add and Set must leave the snapshot equal, entry
        // by entry.
        var stray = new StatValue((Type)96, Scope.CurrentRun);
        var before = Snapshot();
        stray.Add(5);
        stray.Set(7);
        Assert.Equal(0, stray.currentValue);
        Assert.Equal(0, new StatValue((Type)96, Scope.AllTime).currentValue);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// Works out the expected read from the live objects, so it has to be called before the value
    /// under test is changed. Three words need their own case: the run time is cut to whole
    /// seconds, the total score is computed and has no snapshot entry, and goals is the
    /// constructor's 3 × 4. An empty string has no parts and gives 0.
    /// </summary>
    int Sum(string sources)
    {
        int total = 0;
        foreach (var s in sources.Split('+', StringSplitOptions.RemoveEmptyEntries))
            total += s switch
            {
                "runTime" => (int)stats.currentRun.runTime,
                "totalScore" => stats.currentRun.totalScore,
                "goals" => 12,
                _ => (int)Snapshot()[s],
            };
        return total;
    }

    // Every stored value a kind may touch, by name.
    Dictionary<string, double> Snapshot()
    {
        // Values are doubles so that the fractional run time fits beside the integers, which a
        // double holds exactly. The prefixes "run." and "profile." keep fields apart that have the
        // same name in both, such as rocksHit.
        var values = new Dictionary<string, double>();
        var run = stats.currentRun;
        foreach (var f in IntFields(run.GetType())) values["run." + f.Name] = (int)f.GetValue(run)!;
        foreach (var f in IntFields(stats.statsProfile.GetType())) values["profile." + f.Name] = (int)f.GetValue(stats.statsProfile)!;
        for (int i = 0; i < run.weatherCount.Length; i++) values[$"run.weatherCount[{i}]"] = run.weatherCount[i];
        for (int i = 0; i < run.powerupsCollected.Length; i++) values[$"run.powerupsCollected[{i}]"] = run.powerupsCollected[i];
        // No row names an entry of the run's zone list, nor currentTrickPoints below. They are
        // recorded so that a write to them would turn up as an unexpected change.
        for (int i = 0; i < run.zoneCount.Length; i++) values[$"run.zoneCount[{i}]"] = run.zoneCount[i];
        values["runTime"] = run.runTime;
        values["score.currentScore"] = score.currentScore;
        values["score.currentChainMultiplier"] = score.currentChainMultiplier;
        values["score.currentTrickPoints"] = score.currentTrickPoints;
        return values;
    }

    /// <summary>
    /// Picks public instance fields declared exactly as int. Lists and the fractional run time fall
    /// outside, so Snapshot adds them by hand, while a new int field is filled and watched without
    /// further work. System.Type is written in full because Type here is the alias for the kind
    /// enum.
    /// </summary>
    static IEnumerable<FieldInfo> IntFields(System.Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(int));
}
