/*
 * Maps a statistic kind and scope onto the field that stores it, so designer data can name a
 * statistic without knowing whether it lives in the run record, the player's profile, the score
 * manager or the goal manager. Reads go through currentValue, which picks the run or the profile
 * property by scope; each property then switches on the kind. Add and Set write both sides
 * whatever the scope says, and do nothing in zen mode or without a statistics manager. Change
 * detection rests on one remembered value per reference, shared by hasChanged, Difference and
 * PreCache.
 */
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Rendering;

namespace Sandrift.Progress;

/// <summary>
/// A reference to one statistic: a kind and a scope (this run or all time). Designer data holds
/// these; readers and counters go through them without knowing where each value is stored.
/// </summary>
[Serializable]
public class StatValue
{
    /// <summary>Which value <see cref="currentValue"/> reads.</summary>
    public enum Scope { CurrentRun = 0, AllTime = 1 }

    /// <summary>The statistic kinds; the numbers are stored in designer data.</summary>
    public enum Type
    {
        /// <summary>
        /// The default kind of a fresh reference. No switch has an arm for it, so it reads 0 in
        /// both scopes and writes to it vanish.
        /// </summary>
        None = 0,
        Distance = 1,
        /// <summary>
        /// The run side lives in the score manager rather than in the run record, so it reads 0 and
        /// drops writes when that manager is absent, even if the statistics manager exists. The
        /// all-time side is a profile field.
        /// </summary>
        Score = 2,
        Coins = 3,
        Llamas = 4,
        /// <summary>
        /// Exists for the current run only, in the score manager. The all-time side reads 0 and
        /// ignores writes.
        /// </summary>
        ChainMultiplier = 5,
        Chasms = 6,
        LemursWoken = 7,
        LemursEscaped = 8,
        LemursEscapedWithSpeed = 9,
        Backflips = 10,
        Jumps = 11,
        RockJumps = 12,
        RockSmashes = 13,
        RockCrashes = 14,
        RockBounces = 15,
        RocksHoveredOver = 16,
        FirepitJumps = 17,
        FirePitSmashes = 18,
        FirePitCrashes = 19,
        FirePitBounces = 20,
        FirePitsHoveredOver = 21,
        BuntingLinesGrinded = 22,
        RoofsGrinded = 23,
        IcePatchesSlid = 24,
        SuperCoinsCollected = 25,
        /// <summary>
        /// The run side is cast to int on reading, which cuts the fraction: a run time of 12.9
        /// reads as 12. The all-time side is the profile's total play time.
        /// </summary>
        Time = 26,
        DistanceDecended = 27,
        /// <summary>
        /// All-time only: the run side has no arm in either direction, so it reads 0 there and Add
        /// changes just the profile.
        /// </summary>
        ItemZones = 28,
        /// <summary>
        /// The run keeps one count per weather, picked by weatherIndex, while the profile keeps a
        /// single total. With run counts of 2 and 3, index 1 reads 3 for the run, and the index
        /// plays no part in the all-time value.
        /// </summary>
        Weather = 29,
        Days = 30,
        /// <summary>
        /// Split like Weather: the run side is one element picked by powerupIndex, the all-time
        /// side one total for all power-ups.
        /// </summary>
        Powerups = 31,
        /// <summary>
        /// The two scopes differ in meaning: the run side is the total of this run and can only be
        /// read here, the all-time side is the profile's best total.
        /// </summary>
        TotalScore = 32,
        BestChainScore = 33,
        BestChainMultiplier = 34,
        /// <summary>
        /// The run count is an ordinary writable field, but the all-time count is asked of the goal
        /// manager and cannot be written through this class. Add therefore moves only the run
        /// count.
        /// </summary>
        GoalsCompleted = 35,
        /// <summary>
        /// The run reading adds the birds of paradise to the run's own birdsSpooked field; the
        /// all-time reading is the single profile field. That difference is why Add treats this
        /// kind apart.
        /// </summary>
        BirdsSpooked = 36,
        /// <summary>
        /// A derived kind, as are the next four: rocks plus fire pits, summed on each read. With 4
        /// rocks and 3 fire pits jumped it reads 7. No setter has an arm for these, so they grow
        /// only when the rock or fire pit kinds are written.
        /// </summary>
        ObstacleJumps = 37,
        ObstacleSmashes = 38,
        ObstacleCrashes = 39,
        ObstacleBounces = 40,
        ObstaclesHoveredOver = 41,
        /// <summary>
        /// Derived and read-only: bunting lines plus roofs. Ropes, vines, ruins and rope bridges
        /// have their own kinds and are not in this sum.
        /// </summary>
        ObjectsGrinded = 42,
        /// <summary>
        /// Kept in the profile only; the run side reads 0 and drops writes.
        /// </summary>
        HighestBoostLevel = 43,
        /// <summary>
        /// Derived and read-only: the sum of the grinding distances on rope bridges, ruins, vines
        /// and ropes. Distances of 10, 0, 5 and 20 read as 35. To raise it, write one of those four
        /// kinds.
        /// </summary>
        MetersGrinded = 44,
        FlagsRipped = 45,
        MetersFlown = 46,
        MetersFlownProximity = 47,
        WingsuitLoops = 48,
        WingsuitArchways = 49,
        ChasmsFallenIn = 50,
        SnowboardsStuckInSnow = 51,
        LightningStrikes = 52,
        RampsJumped = 53,
        /// <summary>
        /// Counted apart from RocksHoveredOver, in a different field, and for the run only. The
        /// same holds for the fire pit kind below.
        /// </summary>
        RocksPassedOver = 54,
        FirePitsPassedOver = 55,
        /// <summary>
        /// Backed by one profile field in both scopes, so the run value and the all-time value are
        /// the same number and outlast the run. Pickaxes, Sandboard, CrateDrop and CrateDropLevel
        /// work the same way.
        /// </summary>
        Helmets = 56,
        Pickaxes = 57,
        /// <summary>
        /// Run only, with an ordinary run field; the all-time side reads 0 and ignores writes.
        /// </summary>
        RockSmashesWithIceBoost = 58,
        Sandboard = 59,
        CrateDrop = 60,
        CrateDropLevel = 61,
        InvincibilityTimerLevel = 62,
        MysteryContainersSmashed = 63,
        BalloonBounces = 64,
        VortexesUsed = 65,
        MetersWallrode = 66,
        WallridesUsed = 67,
        RopebridgesGrinded = 68,
        RuinsGrinded = 69,
        VinesGrinded = 70,
        RopebridgesBroken = 71,
        VinesBroken = 72,
        RopesBroken = 73,
        WaterfallsPassed = 74,
        WaterPoolsSkimmed = 75,
        CartsHoveredOver = 76,
        SandShipsJumped = 77,
        RopebridgesDistanceGrinded = 78,
        RuinsDistanceGrinded = 79,
        VinesDistanceGrinded = 80,
        RopeDistanceGrinded = 81,
        RopesGrinded = 82,
        PhotoTaken = 83,
        ShopPurchase = 84,
        VortexCoins = 85,
        BalloonsPassedOver = 86,
        BiomesPassed = 87,
        DunesPassed = 88,
        CanyonsPassed = 89,
        TempleCityPassed = 90,
        SandShipsGrinded = 91,
        SandShipsDistanceGrinded = 92,
        TempleStepsJumped = 93,
        /// <summary>
        /// Its run count also feeds the run reading of BirdsSpooked, so adding here raises both of
        /// those readings.
        /// </summary>
        BirdsOfParadiseSpooked = 94,
        /// <summary>
        /// A kind added to this enum needs arms in four places: the getter and setter of both
        /// currentRunValue and profileValue. The compiler will not point out a missing one, because
        /// the getters fall back to 0 and the setters simply leave the switch. A kind whose two
        /// scopes share a field also needs a case in Add.
        /// </summary>
        MysteryContainersSmashedWhileAirborne = 95,
    }

    /// <summary>
    /// Consulted by currentValue alone, and so by the change detection built on it. Add and Set
    /// ignore it and write both scopes.
    /// </summary>
    public Scope scope;
    /// <summary>
    /// Selects the storage in each getter and setter. Changing it on a live reference leaves
    /// previousValue from the old kind behind, so call PreCache afterwards if differences matter.
    /// </summary>
    public Type type;
    /// <summary>Element of the run's per-weather counts used by the kind Weather.</summary>
    public int weatherIndex;
    /// <summary>Element of the run's per-power-up counts used by the kind Powerups.</summary>
    public int powerupIndex;
    /// <summary>The remembered value for change detection.</summary>
    [NonSerialized] public int previousValue = -1;
    // An index outside the run's arrays is said once per reference, not on every read.
    [NonSerialized] bool warnedIndex;

    /// <summary>
    /// Leaves kind None and scope CurrentRun, a reference that reads 0 until its fields are filled
    /// in.
    /// </summary>
    public StatValue() { }

    /// <summary>
    /// Leaves both indexes at 0, so a Weather or Powerups reference made this way means the first
    /// element until the caller sets weatherIndex or powerupIndex.
    /// </summary>
    public StatValue(Type type, Scope scope)
    {
        this.type = type;
        this.scope = scope;
    }

    /// <summary>The current-run value for scope CurrentRun, the profile value for AllTime, else 0.</summary>
    public int currentValue => scope switch
    {
        Scope.CurrentRun => currentRunValue,
        Scope.AllTime => profileValue,
        _ => 0,
    };

    /// <summary>True once after the value changed since the last reading; reading acknowledges the change.</summary>
    public bool hasChanged
    {
        // Reading has a side effect: it moves previousValue, which Difference uses too. Two
        // readers sharing one reference take changes from each other, so give each its own.
        // Evaluating the property in a debugger also uses up the change.
        get
        {
            // Read once into a local, so the value compared is the very value remembered.
            int v = currentValue;
            // A plain inequality, so a fall counts as a change as well as a rise. The starting
            // value of -1 makes the first reading true even for a statistic that stands at 0,
            // unless PreCache ran before.
            if (v == previousValue) return false;
            previousValue = v;
            return true;
        }
    }

    /// <summary>Growth since the last reading; remembers the current value.</summary>
    public int Difference
    {
        // Call PreCache before the first reading. Otherwise the base is the initial -1, and a
        // statistic standing at 7 reports 8 instead of 0.
        get
        {
            int v = currentValue;
            // Not clamped: if the statistic drops from 40 to 0, for example when run values start
            // over, the result is -40. Callers that want only growth must check the sign.
            int d = v - previousValue;
            // Moving the base makes successive readings add up to the total change: values 10, 12,
            // 15 after a PreCache at 10 give 0, 2, 3. It also makes the next hasChanged false
            // until the value moves again.
            previousValue = v;
            return d;
        }
    }

    /// <summary>Remembers the current value as the base of the next difference.</summary>
    public void PreCache() => previousValue = currentValue;

    /// <summary>Adds to the statistic in both scopes; nothing in zen mode.</summary>
    public void Add(int addValue)
    {
        // Tested before the manager check, so zen mode returns quietly and never triggers the
        // warning about a missing statistics manager. Direct assignments to currentRunValue or
        // profileValue skip this test.
        if (ScoreManager.ZenMode) return;
        // The property setters would drop the write silently without a manager; asking here first
        // is what gets it logged.
        if (!WritesReachStats()) return;
        // A read followed by a write through the property. For kinds whose all-time side has no
        // setter arm, such as GoalsCompleted or the obstacle sums, the result is discarded and
        // only the run part below can take effect.
        profileValue = profileValue + addValue;
        switch (type)
        {
            // With 2 helmets, Add(1) has already made the profile field 3. Going on to the default
            // case would read that 3 back through the run property and store 4.
            case Type.Helmets:
            case Type.Pickaxes:
            case Type.Sandboard:
            case Type.CrateDrop:
            case Type.CrateDropLevel:
                // Both scopes are the same profile field: it gains the value once.
                return;
            // The getter returns birdsSpooked plus birds of paradise, so the default
            // read-and-write would fold the second count into the first. With 3 and 2 the reading
            // is 5; Add(1) through the property would store 6 and then read 8. Adding to the field
            // itself stores 4 and reads 6.
            case Type.BirdsSpooked:
                var stats = StatsManager.Instance;
                if (stats) stats!.currentRun.birdsSpooked += addValue;
                return;
            default:
                // The usual path: with 100 coins in the profile and 7 in the run, Add(5) leaves
                // 105 and 12. A Weather or Powerups index out of range still raises the all-time
                // total, while the run side warns once and stays as it was.
                currentRunValue = currentRunValue + addValue;
                return;
        }
    }

    /// <summary>Writes the value in both scopes (all time first); nothing in zen mode.</summary>
    public void Set(int newValue)
    {
        // The same two gates as in Add, in the same order.
        if (ScoreManager.ZenMode) return;
        if (!WritesReachStats()) return;
        // This overwrites the all-time value too, so Set(0) clears the lifetime figure along with
        // the run's. To change a single scope, assign currentRunValue or profileValue directly.
        profileValue = newValue;
        // Kinds that share one profile field need no special case here, unlike in Add: storing the
        // same value twice leaves the same result.
        currentRunValue = newValue;
    }

    /// <summary>The kind's current-run value; 0 without a statistics manager. Kinds without a run write drop it.</summary>
    public int currentRunValue
    {
        get
        {
            var stats = StatsManager.Instance;
            // Reads stay silent without a manager; only Add and Set log its absence.
            if (!stats) return 0;
            // The run and profile are fetched on each read and never kept, so a reference follows
            // the manager if it replaces either object.
            var run = stats!.currentRun;
            var profile = stats.statsProfile;
            // May be absent without harm to the other kinds; only Score and ChainMultiplier look
            // at it, and each tests it in its own arm.
            var score = ScoreManager.Instance;
            // Three sorts of arm follow: plain run fields, sums computed on the spot, and the five
            // kinds that read the profile even though this is the run side. Anything unlisted
            // reads 0, including the all-time-only kinds.
            return type switch
            {
                    Type.Distance => run.metersTravelled,
                    Type.Coins => run.coinsCollected,
                    Type.Llamas => run.llamasSaved,
                    Type.Chasms => run.chasmsJumped,
                    Type.LemursWoken => run.lemursWoken,
                    Type.LemursEscaped => run.lemursEscaped,
                    Type.LemursEscapedWithSpeed => run.lemursEscapedWithSpeed,
                    Type.Backflips => run.flipsLanded,
                    Type.Jumps => run.timesJumped,
                    Type.RockJumps => run.rocksJumped,
                    Type.RockSmashes => run.rocksSmashed,
                    Type.RockCrashes => run.rocksHit,
                    Type.RockBounces => run.rocksBounced,
                    Type.RocksHoveredOver => run.rocksHoveredOver,
                    Type.FirepitJumps => run.firepitsJumped,
                    Type.FirePitSmashes => run.firepitsSmashed,
                    Type.FirePitCrashes => run.firepitsHit,
                    Type.FirePitBounces => run.firepitsBounced,
                    Type.FirePitsHoveredOver => run.firepitsHoveredOver,
                    Type.BuntingLinesGrinded => run.buntingLinesGrinded,
                    Type.RoofsGrinded => run.roofsGrinded,
                    Type.IcePatchesSlid => run.icePatchesSlid,
                    Type.SuperCoinsCollected => run.superCoinsCollected,
                    Type.DistanceDecended => run.metersDecended,
                    Type.Days => run.dayCount,
                    Type.BestChainScore => run.bestChainScore,
                    Type.BestChainMultiplier => run.bestChainMultiplier,
                    Type.FlagsRipped => run.flagsRipped,
                    Type.MetersFlown => run.metersFlown,
                    Type.MetersFlownProximity => run.metersFlownProximity,
                    Type.WingsuitLoops => run.wingsuitLoops,
                    Type.WingsuitArchways => run.wingsuitArchways,
                    Type.ChasmsFallenIn => run.chasmsFallenIn,
                    Type.SnowboardsStuckInSnow => run.snowboardsStuckInSnow,
                    Type.LightningStrikes => run.lightningStrikes,
                    Type.RampsJumped => run.rampsJumped,
                    Type.MysteryContainersSmashed => run.mysteryContainersSmashed,
                    Type.BalloonBounces => run.balloonsBounces,
                    Type.VortexesUsed => run.vortexesUsed,
                    Type.MetersWallrode => run.metersWallrode,
                    Type.WallridesUsed => run.wallridesUsed,
                    Type.RopebridgesGrinded => run.ropebridgesGrinded,
                    Type.RuinsGrinded => run.ruinsGrinded,
                    Type.VinesGrinded => run.vinesGrinded,
                    Type.RopebridgesBroken => run.ropebridgesBroken,
                    Type.VinesBroken => run.vinesBroken,
                    Type.RopesBroken => run.ropesBroken,
                    Type.WaterfallsPassed => run.waterfallsPassed,
                    Type.WaterPoolsSkimmed => run.waterPoolsSkimmed,
                    Type.CartsHoveredOver => run.cartsHoveredOver,
                    Type.SandShipsJumped => run.sandShipsJumped,
                    Type.RopebridgesDistanceGrinded => run.ropebridgesDistanceGrinded,
                    Type.RuinsDistanceGrinded => run.ruinsDistanceGrinded,
                    Type.VinesDistanceGrinded => run.vinesDistanceGrinded,
                    Type.RopeDistanceGrinded => run.ropeDistanceGrinded,
                    Type.RopesGrinded => run.ropesGrinded,
                    Type.PhotoTaken => run.photoCount,
                    Type.ShopPurchase => run.shopPurchases,
                    Type.VortexCoins => run.vortexCoins,
                    Type.BalloonsPassedOver => run.balloonsPassedOver,
                    Type.BiomesPassed => run.biomesPassed,
                    Type.DunesPassed => run.dunesPassed,
                    Type.CanyonsPassed => run.canyonsPassed,
                    Type.TempleCityPassed => run.templesPassed,
                    Type.SandShipsGrinded => run.sandShipsGrinded,
                    Type.SandShipsDistanceGrinded => run.sandShipsDistanceGrinded,
                    Type.TempleStepsJumped => run.templeStepsJumped,
                    Type.BirdsOfParadiseSpooked => run.birdsOfParadiseSpooked,
                    Type.MysteryContainersSmashedWhileAirborne => run.mysteryContainersSmashedWhileAirborne,
                Type.Score => score ? score!.currentScore : 0,
                Type.ChainMultiplier => score ? score!.currentChainMultiplier : 0,
                Type.Time => (int)run.runTime,
                Type.Weather => At(run.weatherCount, weatherIndex),
                Type.Powerups => At(run.powerupsCollected, powerupIndex),
                Type.TotalScore => run.totalScore,
                Type.GoalsCompleted => run.goalsCompleted,
                Type.BirdsSpooked => run.birdsSpooked + run.birdsOfParadiseSpooked,
                Type.ObstacleJumps => run.rocksJumped + run.firepitsJumped,
                Type.ObstacleSmashes => run.rocksSmashed + run.firepitsSmashed,
                Type.ObstacleCrashes => run.rocksHit + run.firepitsHit,
                Type.ObstacleBounces => run.rocksBounced + run.firepitsBounced,
                Type.ObstaclesHoveredOver => run.rocksHoveredOver + run.firepitsHoveredOver,
                Type.ObjectsGrinded => run.buntingLinesGrinded + run.roofsGrinded,
                Type.MetersGrinded => run.ropebridgesDistanceGrinded + run.ruinsDistanceGrinded + run.vinesDistanceGrinded + run.ropeDistanceGrinded,
                Type.RocksPassedOver => run.rocksPassedOver,
                Type.FirePitsPassedOver => run.firepitsPassedOver,
                Type.RockSmashesWithIceBoost => run.rockSmashesWithIceBoost,
                Type.Helmets => profile.helmets,
                Type.Pickaxes => profile.pickaxes,
                Type.Sandboard => profile.sandboard,
                Type.CrateDrop => profile.crateDrop,
                Type.CrateDropLevel => profile.crateDropLevel,
                _ => 0,
            };
        }
        // Has fewer arms than the getter: TotalScore and the summed kinds can be read but not
        // assigned, since a sum cannot be split back into its parts. Assigning one of them does
        // nothing and says nothing.
        set
        {
            var stats = StatsManager.Instance;
            if (!stats) return;
            // The assignments below go through these locals, which relies on the run and the
            // profile being reference types. Were either a struct, each write would land in a copy
            // and be lost.
            var run = stats!.currentRun;
            var profile = stats.statsProfile;
            var score = ScoreManager.Instance;
            switch (type)
            {
                case Type.Distance: run.metersTravelled = value; break;
                case Type.Coins: run.coinsCollected = value; break;
                case Type.Llamas: run.llamasSaved = value; break;
                case Type.Chasms: run.chasmsJumped = value; break;
                case Type.LemursWoken: run.lemursWoken = value; break;
                case Type.LemursEscaped: run.lemursEscaped = value; break;
                case Type.LemursEscapedWithSpeed: run.lemursEscapedWithSpeed = value; break;
                case Type.Backflips: run.flipsLanded = value; break;
                case Type.Jumps: run.timesJumped = value; break;
                case Type.RockJumps: run.rocksJumped = value; break;
                case Type.RockSmashes: run.rocksSmashed = value; break;
                case Type.RockCrashes: run.rocksHit = value; break;
                case Type.RockBounces: run.rocksBounced = value; break;
                case Type.RocksHoveredOver: run.rocksHoveredOver = value; break;
                case Type.FirepitJumps: run.firepitsJumped = value; break;
                case Type.FirePitSmashes: run.firepitsSmashed = value; break;
                case Type.FirePitCrashes: run.firepitsHit = value; break;
                case Type.FirePitBounces: run.firepitsBounced = value; break;
                case Type.FirePitsHoveredOver: run.firepitsHoveredOver = value; break;
                case Type.BuntingLinesGrinded: run.buntingLinesGrinded = value; break;
                case Type.RoofsGrinded: run.roofsGrinded = value; break;
                case Type.IcePatchesSlid: run.icePatchesSlid = value; break;
                case Type.SuperCoinsCollected: run.superCoinsCollected = value; break;
                case Type.DistanceDecended: run.metersDecended = value; break;
                case Type.Days: run.dayCount = value; break;
                case Type.BestChainScore: run.bestChainScore = value; break;
                case Type.BestChainMultiplier: run.bestChainMultiplier = value; break;
                case Type.FlagsRipped: run.flagsRipped = value; break;
                case Type.MetersFlown: run.metersFlown = value; break;
                case Type.MetersFlownProximity: run.metersFlownProximity = value; break;
                case Type.WingsuitLoops: run.wingsuitLoops = value; break;
                case Type.WingsuitArchways: run.wingsuitArchways = value; break;
                case Type.ChasmsFallenIn: run.chasmsFallenIn = value; break;
                case Type.SnowboardsStuckInSnow: run.snowboardsStuckInSnow = value; break;
                case Type.LightningStrikes: run.lightningStrikes = value; break;
                case Type.RampsJumped: run.rampsJumped = value; break;
                case Type.MysteryContainersSmashed: run.mysteryContainersSmashed = value; break;
                case Type.BalloonBounces: run.balloonsBounces = value; break;
                case Type.VortexesUsed: run.vortexesUsed = value; break;
                case Type.MetersWallrode: run.metersWallrode = value; break;
                case Type.WallridesUsed: run.wallridesUsed = value; break;
                case Type.RopebridgesGrinded: run.ropebridgesGrinded = value; break;
                case Type.RuinsGrinded: run.ruinsGrinded = value; break;
                case Type.VinesGrinded: run.vinesGrinded = value; break;
                case Type.RopebridgesBroken: run.ropebridgesBroken = value; break;
                case Type.VinesBroken: run.vinesBroken = value; break;
                case Type.RopesBroken: run.ropesBroken = value; break;
                case Type.WaterfallsPassed: run.waterfallsPassed = value; break;
                case Type.WaterPoolsSkimmed: run.waterPoolsSkimmed = value; break;
                case Type.CartsHoveredOver: run.cartsHoveredOver = value; break;
                case Type.SandShipsJumped: run.sandShipsJumped = value; break;
                case Type.RopebridgesDistanceGrinded: run.ropebridgesDistanceGrinded = value; break;
                case Type.RuinsDistanceGrinded: run.ruinsDistanceGrinded = value; break;
                case Type.VinesDistanceGrinded: run.vinesDistanceGrinded = value; break;
                case Type.RopeDistanceGrinded: run.ropeDistanceGrinded = value; break;
                case Type.RopesGrinded: run.ropesGrinded = value; break;
                case Type.PhotoTaken: run.photoCount = value; break;
                case Type.ShopPurchase: run.shopPurchases = value; break;
                case Type.VortexCoins: run.vortexCoins = value; break;
                case Type.BalloonsPassedOver: run.balloonsPassedOver = value; break;
                case Type.BiomesPassed: run.biomesPassed = value; break;
                case Type.DunesPassed: run.dunesPassed = value; break;
                case Type.CanyonsPassed: run.canyonsPassed = value; break;
                case Type.TempleCityPassed: run.templesPassed = value; break;
                case Type.SandShipsGrinded: run.sandShipsGrinded = value; break;
                case Type.SandShipsDistanceGrinded: run.sandShipsDistanceGrinded = value; break;
                case Type.TempleStepsJumped: run.templeStepsJumped = value; break;
                case Type.BirdsOfParadiseSpooked: run.birdsOfParadiseSpooked = value; break;
                case Type.MysteryContainersSmashedWhileAirborne: run.mysteryContainersSmashedWhileAirborne = value; break;
                // Only here and in the next case is the score manager needed; without it the value
                // is dropped and no warning appears.
                case Type.Score: if (score) score!.currentScore = value; break;
                case Type.ChainMultiplier: if (score) score!.currentChainMultiplier = value; break;
                case Type.Time: run.runTime = value; break;
                // Goes through the bounds check, so a wrong index set in designer data writes
                // nothing instead of throwing. Powerups does the same with its own index.
                case Type.Weather: SetAt(run.weatherCount, weatherIndex, value); break;
                case Type.Powerups: SetAt(run.powerupsCollected, powerupIndex, value); break;
                // The run's count is a field of its own, unlike the all-time count, which the goal
                // manager supplies.
                case Type.GoalsCompleted: run.goalsCompleted = value; break;
                // Writes the run's own part only. The birds of paradise are added again on
                // reading, so after storing 4 with 2 of those the value reads 6.
                case Type.BirdsSpooked: run.birdsSpooked = value; break;
                case Type.RocksPassedOver: run.rocksPassedOver = value; break;
                case Type.FirePitsPassedOver: run.firepitsPassedOver = value; break;
                case Type.RockSmashesWithIceBoost: run.rockSmashesWithIceBoost = value; break;
                // Despite the run scope, this case and the next four write the profile, so the
                // change persists beyond the run.
                case Type.Helmets: profile.helmets = value; break;
                case Type.Pickaxes: profile.pickaxes = value; break;
                case Type.Sandboard: profile.sandboard = value; break;
                case Type.CrateDrop: profile.crateDrop = value; break;
                case Type.CrateDropLevel: profile.crateDropLevel = value; break;
            }
        }
    }

    /// <summary>The kind's all-time value; 0 without a statistics manager. Kinds without an all-time write drop it.</summary>
    public int profileValue
    {
        get
        {
            var stats = StatsManager.Instance;
            // As on the run side, a missing manager reads as 0 without a warning.
            if (!stats) return 0;
            var profile = stats!.statsProfile;
            // The score manager is not consulted here: the all-time score is a profile field.
            // ChainMultiplier, RocksPassedOver, FirePitsPassedOver and RockSmashesWithIceBoost
            // have no all-time storage and end in the default 0.
            return type switch
            {
                    Type.Distance => profile.metersTravelled,
                    Type.Coins => profile.coins,
                    Type.Llamas => profile.llamasSaved,
                    Type.Chasms => profile.chasmsJumped,
                    Type.LemursWoken => profile.lemursWoken,
                    Type.LemursEscaped => profile.lemursEscaped,
                    Type.LemursEscapedWithSpeed => profile.lemursEscapedWithSpeed,
                    Type.Backflips => profile.flipsLanded,
                    Type.Jumps => profile.timesJumped,
                    Type.RockJumps => profile.rocksJumped,
                    Type.RockSmashes => profile.rocksSmashed,
                    Type.RockCrashes => profile.rocksHit,
                    Type.RockBounces => profile.rocksBounced,
                    Type.RocksHoveredOver => profile.rocksHoveredOver,
                    Type.FirepitJumps => profile.firepitsJumped,
                    Type.FirePitSmashes => profile.firepitsSmashed,
                    Type.FirePitCrashes => profile.firepitsHit,
                    Type.FirePitBounces => profile.firepitsBounced,
                    Type.FirePitsHoveredOver => profile.firepitsHoveredOver,
                    Type.BuntingLinesGrinded => profile.buntingLinesGrinded,
                    Type.RoofsGrinded => profile.roofsGrinded,
                    Type.IcePatchesSlid => profile.icePatchesSlid,
                    Type.SuperCoinsCollected => profile.superCoinsCollected,
                    Type.DistanceDecended => profile.metersDecended,
                    Type.Days => profile.dayCount,
                    Type.BestChainScore => profile.bestChainScore,
                    Type.BestChainMultiplier => profile.bestChainMultiplier,
                    Type.FlagsRipped => profile.flagsRipped,
                    Type.MetersFlown => profile.metersFlown,
                    Type.MetersFlownProximity => profile.metersFlownProximity,
                    Type.WingsuitLoops => profile.wingsuitLoops,
                    Type.WingsuitArchways => profile.wingsuitArchways,
                    Type.ChasmsFallenIn => profile.chasmsFallenIn,
                    Type.SnowboardsStuckInSnow => profile.snowboardsStuckInSnow,
                    Type.LightningStrikes => profile.lightningStrikes,
                    Type.RampsJumped => profile.rampsJumped,
                    Type.MysteryContainersSmashed => profile.mysteryContainersSmashed,
                    Type.BalloonBounces => profile.balloonsBounces,
                    Type.VortexesUsed => profile.vortexesUsed,
                    Type.MetersWallrode => profile.metersWallrode,
                    Type.WallridesUsed => profile.wallridesUsed,
                    Type.RopebridgesGrinded => profile.ropebridgesGrinded,
                    Type.RuinsGrinded => profile.ruinsGrinded,
                    Type.VinesGrinded => profile.vinesGrinded,
                    Type.RopebridgesBroken => profile.ropebridgesBroken,
                    Type.VinesBroken => profile.vinesBroken,
                    Type.RopesBroken => profile.ropesBroken,
                    Type.WaterfallsPassed => profile.waterfallsPassed,
                    Type.WaterPoolsSkimmed => profile.waterPoolsSkimmed,
                    Type.CartsHoveredOver => profile.cartsHoveredOver,
                    Type.SandShipsJumped => profile.sandShipsJumped,
                    Type.RopebridgesDistanceGrinded => profile.ropebridgesDistanceGrinded,
                    Type.RuinsDistanceGrinded => profile.ruinsDistanceGrinded,
                    Type.VinesDistanceGrinded => profile.vinesDistanceGrinded,
                    Type.RopeDistanceGrinded => profile.ropeDistanceGrinded,
                    Type.RopesGrinded => profile.ropesGrinded,
                    Type.PhotoTaken => profile.photoCount,
                    Type.ShopPurchase => profile.shopPurchases,
                    Type.VortexCoins => profile.vortexCoins,
                    Type.BalloonsPassedOver => profile.balloonsPassedOver,
                    Type.BiomesPassed => profile.biomesPassed,
                    Type.DunesPassed => profile.dunesPassed,
                    Type.CanyonsPassed => profile.canyonsPassed,
                    Type.TempleCityPassed => profile.templesPassed,
                    Type.SandShipsGrinded => profile.sandShipsGrinded,
                    Type.SandShipsDistanceGrinded => profile.sandShipsDistanceGrinded,
                    Type.TempleStepsJumped => profile.templeStepsJumped,
                    Type.BirdsOfParadiseSpooked => profile.birdsOfParadiseSpooked,
                    Type.MysteryContainersSmashedWhileAirborne => profile.mysteryContainersSmashedWhileAirborne,
                Type.Score => profile.score,
                Type.Time => profile.totalPlayTime,
                Type.ItemZones => profile.zoneCount,
                Type.Weather => profile.weatherCount,
                Type.Powerups => profile.powerupsCollected,
                Type.TotalScore => profile.bestTotalScore,
                Type.GoalsCompleted => GoalsCompletedAllTime(),
                Type.BirdsSpooked => profile.birdsSpooked,
                Type.ObstacleJumps => profile.rocksJumped + profile.firepitsJumped,
                Type.ObstacleSmashes => profile.rocksSmashed + profile.firepitsSmashed,
                Type.ObstacleCrashes => profile.rocksHit + profile.firepitsHit,
                Type.ObstacleBounces => profile.rocksBounced + profile.firepitsBounced,
                Type.ObstaclesHoveredOver => profile.rocksHoveredOver + profile.firepitsHoveredOver,
                Type.ObjectsGrinded => profile.buntingLinesGrinded + profile.roofsGrinded,
                Type.HighestBoostLevel => profile.highestBoostLevel,
                Type.MetersGrinded => profile.ropebridgesDistanceGrinded + profile.ruinsDistanceGrinded + profile.vinesDistanceGrinded + profile.ropeDistanceGrinded,
                Type.Helmets => profile.helmets,
                Type.Pickaxes => profile.pickaxes,
                Type.Sandboard => profile.sandboard,
                Type.CrateDrop => profile.crateDrop,
                Type.CrateDropLevel => profile.crateDropLevel,
                _ => 0,
            };
        }
        // GoalsCompleted and the summed kinds have no case, so assigning them changes nothing.
        // There is no zen mode test and no log either; those belong to Add and Set.
        set
        {
            var stats = StatsManager.Instance;
            if (!stats) return;
            var profile = stats!.statsProfile;
            switch (type)
            {
                case Type.Distance: profile.metersTravelled = value; break;
                case Type.Coins: profile.coins = value; break;
                case Type.Llamas: profile.llamasSaved = value; break;
                case Type.Chasms: profile.chasmsJumped = value; break;
                case Type.LemursWoken: profile.lemursWoken = value; break;
                case Type.LemursEscaped: profile.lemursEscaped = value; break;
                case Type.LemursEscapedWithSpeed: profile.lemursEscapedWithSpeed = value; break;
                case Type.Backflips: profile.flipsLanded = value; break;
                case Type.Jumps: profile.timesJumped = value; break;
                case Type.RockJumps: profile.rocksJumped = value; break;
                case Type.RockSmashes: profile.rocksSmashed = value; break;
                case Type.RockCrashes: profile.rocksHit = value; break;
                case Type.RockBounces: profile.rocksBounced = value; break;
                case Type.RocksHoveredOver: profile.rocksHoveredOver = value; break;
                case Type.FirepitJumps: profile.firepitsJumped = value; break;
                case Type.FirePitSmashes: profile.firepitsSmashed = value; break;
                case Type.FirePitCrashes: profile.firepitsHit = value; break;
                case Type.FirePitBounces: profile.firepitsBounced = value; break;
                case Type.FirePitsHoveredOver: profile.firepitsHoveredOver = value; break;
                case Type.BuntingLinesGrinded: profile.buntingLinesGrinded = value; break;
                case Type.RoofsGrinded: profile.roofsGrinded = value; break;
                case Type.IcePatchesSlid: profile.icePatchesSlid = value; break;
                case Type.SuperCoinsCollected: profile.superCoinsCollected = value; break;
                case Type.DistanceDecended: profile.metersDecended = value; break;
                case Type.Days: profile.dayCount = value; break;
                // Stored exactly as given. No comparison with the old best happens here or for the
                // other best and highest values, so the caller must decide whether the new figure
                // is better before assigning it.
                case Type.BestChainScore: profile.bestChainScore = value; break;
                case Type.BestChainMultiplier: profile.bestChainMultiplier = value; break;
                case Type.FlagsRipped: profile.flagsRipped = value; break;
                case Type.MetersFlown: profile.metersFlown = value; break;
                case Type.MetersFlownProximity: profile.metersFlownProximity = value; break;
                case Type.WingsuitLoops: profile.wingsuitLoops = value; break;
                case Type.WingsuitArchways: profile.wingsuitArchways = value; break;
                case Type.ChasmsFallenIn: profile.chasmsFallenIn = value; break;
                case Type.SnowboardsStuckInSnow: profile.snowboardsStuckInSnow = value; break;
                case Type.LightningStrikes: profile.lightningStrikes = value; break;
                case Type.RampsJumped: profile.rampsJumped = value; break;
                case Type.MysteryContainersSmashed: profile.mysteryContainersSmashed = value; break;
                case Type.BalloonBounces: profile.balloonsBounces = value; break;
                case Type.VortexesUsed: profile.vortexesUsed = value; break;
                case Type.MetersWallrode: profile.metersWallrode = value; break;
                case Type.WallridesUsed: profile.wallridesUsed = value; break;
                case Type.RopebridgesGrinded: profile.ropebridgesGrinded = value; break;
                case Type.RuinsGrinded: profile.ruinsGrinded = value; break;
                case Type.VinesGrinded: profile.vinesGrinded = value; break;
                case Type.RopebridgesBroken: profile.ropebridgesBroken = value; break;
                case Type.VinesBroken: profile.vinesBroken = value; break;
                case Type.RopesBroken: profile.ropesBroken = value; break;
                case Type.WaterfallsPassed: profile.waterfallsPassed = value; break;
                case Type.WaterPoolsSkimmed: profile.waterPoolsSkimmed = value; break;
                case Type.CartsHoveredOver: profile.cartsHoveredOver = value; break;
                case Type.SandShipsJumped: profile.sandShipsJumped = value; break;
                case Type.RopebridgesDistanceGrinded: profile.ropebridgesDistanceGrinded = value; break;
                case Type.RuinsDistanceGrinded: profile.ruinsDistanceGrinded = value; break;
                case Type.VinesDistanceGrinded: profile.vinesDistanceGrinded = value; break;
                case Type.RopeDistanceGrinded: profile.ropeDistanceGrinded = value; break;
                case Type.RopesGrinded: profile.ropesGrinded = value; break;
                case Type.PhotoTaken: profile.photoCount = value; break;
                case Type.ShopPurchase: profile.shopPurchases = value; break;
                case Type.VortexCoins: profile.vortexCoins = value; break;
                case Type.BalloonsPassedOver: profile.balloonsPassedOver = value; break;
                case Type.BiomesPassed: profile.biomesPassed = value; break;
                case Type.DunesPassed: profile.dunesPassed = value; break;
                case Type.CanyonsPassed: profile.canyonsPassed = value; break;
                case Type.TempleCityPassed: profile.templesPassed = value; break;
                case Type.SandShipsGrinded: profile.sandShipsGrinded = value; break;
                case Type.SandShipsDistanceGrinded: profile.sandShipsDistanceGrinded = value; break;
                case Type.TempleStepsJumped: profile.templeStepsJumped = value; break;
                case Type.BirdsOfParadiseSpooked: profile.birdsOfParadiseSpooked = value; break;
                case Type.MysteryContainersSmashedWhileAirborne: profile.mysteryContainersSmashedWhileAirborne = value; break;
                case Type.Score: profile.score = value; break;
                case Type.Time: profile.totalPlayTime = value; break;
                case Type.ItemZones: profile.zoneCount = value; break;
                // One total for all weathers, so weatherIndex is neither used nor checked on this
                // side, and a reference with a bad index still writes here.
                case Type.Weather: profile.weatherCount = value; break;
                case Type.Powerups: profile.powerupsCollected = value; break;
                // Replaces the best total without comparing. Only this all-time side of the kind
                // can be assigned.
                case Type.TotalScore: profile.bestTotalScore = value; break;
                case Type.BirdsSpooked: profile.birdsSpooked = value; break;
                case Type.HighestBoostLevel: profile.highestBoostLevel = value; break;
                // The same field the run side writes, as with the four cases below, so either
                // property changes both readings.
                case Type.Helmets: profile.helmets = value; break;
                case Type.Pickaxes: profile.pickaxes = value; break;
                case Type.Sandboard: profile.sandboard = value; break;
                case Type.CrateDrop: profile.crateDrop = value; break;
                case Type.CrateDropLevel: profile.crateDropLevel = value; break;
            }
        }
    }

    /// <summary>The weather system numbered <see cref="weatherIndex"/> of the lighting manager; none without one or outside its list.</summary>
    public WeatherSystem? weather
    {
        // Depends on weatherIndex alone and ignores the kind, so it also works on a reference that
        // is not of kind Weather.
        get
        {
            var lighting = LightingManager.Instance;
            // No lighting manager is treated as an ordinary situation: the caller gets null and no
            // warning is spent.
            if (!lighting) return null;
            var systems = lighting!.weatherSystems;
            // Both ends are checked because the index comes from data: with 3 systems, 0 to 2 are
            // valid and -1 or 3 give null. This list is bounded separately from the run's weather
            // counts, so one index can be valid for one and not for the other.
            if (weatherIndex >= 0 && weatherIndex < systems.Length) return systems[weatherIndex];
            WarnIndex("weatherIndex", weatherIndex);
            return null;
        }
    }

    /// <summary>The timed power-up numbered <see cref="powerupIndex"/> of the collectable manager; none without one or outside its list.</summary>
    public TimedPowerUp? powerup
    {
        // The counterpart of weather for power-ups: callers must handle null, which means either
        // no collectable manager or an index outside its list.
        get
        {
            var collectables = CollectableManager.Instance;
            if (!collectables) return null;
            var powerUps = collectables!.timedPowerUps;
            if (powerupIndex >= 0 && powerupIndex < powerUps.Length) return powerUps[powerupIndex];
            // Uses the same once-only flag as the weather index, so only the first bad index on
            // this reference is logged.
            WarnIndex("powerupIndex", powerupIndex);
            return null;
        }
    }

    /// <summary>
    /// Static, so one flag serves all references, whereas warnedIndex belongs to a single one.
    /// ResetWarnings clears this flag only.
    /// </summary>
    static bool warnedNoStats;

    // Writes expect a statistics manager; a scene without one (a tool or test scene) drops them,
    // saying so once for the whole process.
    static bool WritesReachStats()
    {
        // Looked up again on each write, so writes start to count as soon as a manager exists,
        // even after the warning was given.
        if (StatsManager.Instance) return true;
        if (!warnedNoStats)
        {
            warnedNoStats = true;
            Log.Warning("[StatValue] No statistics manager: statistic writes are dropped");
        }
        // Makes Add and Set stop before either scope is touched, so a write is never half done for
        // lack of a manager.
        return false;
    }

    /// <summary>Forgets the once-only warnings (tests).</summary>
    internal static void ResetWarnings() => warnedNoStats = false;

    /// <summary>
    /// The flag is set on the first bad index and not cleared in this class. Correcting the index
    /// to another wrong value on the same reference therefore logs nothing new.
    /// </summary>
    void WarnIndex(string field, int index)
    {
        if (warnedIndex) return;
        warnedIndex = true;
        Log.Warning($"[StatValue] {field} {index} of {type} lies outside the run's list: it reads 0 and writes nothing");
    }

    /// <summary>
    /// Taken from the goal manager because this class has no profile field for it; without that
    /// manager the count reads 0.
    /// </summary>
    static int GoalsCompletedAllTime()
    {
        var goals = GoalManager.Instance;
        return goals ? goals!.completedGoalCount : 0;
    }

    // An index outside the run's arrays is a designer slip; it reads 0 and writes nothing rather than failing the caller.
    int At(int[] values, int index)
    {
        // Expects a non-null array. The lower bound matters as much as the upper, since a negative
        // index would throw as well.
        if (index >= 0 && index < values.Length) return values[index];
        // Only the Weather and Powerups kinds reach this helper and SetAt, so any kind other than
        // Weather means the power-up index is the one to name in the log.
        WarnIndex(type == Type.Weather ? "weatherIndex" : "powerupIndex", index);
        return 0;
    }

    /// <summary>
    /// The writing twin of At, with the same range and the same warning. It changes the passed
    /// array in place, so the caller has nothing to store back.
    /// </summary>
    void SetAt(int[] values, int index, int value)
    {
        // During Add with a bad index, At has already warned on the read, so the warning from this
        // write is suppressed and the log gets one line, not two.
        if (index >= 0 && index < values.Length) values[index] = value;
        else WarnIndex(type == Type.Weather ? "weatherIndex" : "powerupIndex", index);
    }
}
