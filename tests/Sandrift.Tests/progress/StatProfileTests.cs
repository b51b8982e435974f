/*
 * Guards the player's record, StatProfile, and StatProfileField, the table through which its
 * values are read and written by name. The tests compare the table with a written-out field list
 * and with reflection, check a new profile's starting values, and tell stored fields from unstored
 * ones and from values derived by summing. They work on plain objects without the engine fixture
 * and share nothing but the constant list.
 */
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class StatProfileTests
{
    // The record's fields in their stored order: the store keys and the cloud blob follow it, so a
    // moved or renamed field breaks players' saves.
    static readonly string[] FieldOrder =
    {
        "coins", "wingsuit", "compass", "crateDrop", "sandboard", "helmets", "pickaxes", "wingsuit_IsNew",
        "compass_IsNew", "crateDrop_IsNew", "sandboard_IsNew", "helmet_IsNew", "pickaxe_IsNew",
        "magnetTimerLevel_IsNew", "invincibilityTimerLevel_IsNew", "wingsuitLevel_IsNew", "crateDropLevel_IsNew",
        "magnetTimerLevel_Max", "invincibilityTimerLevel_Max", "wingsuitLevel_Max", "crateDropLevel_Max",
        "workshopNewCount", "characterNewCount", "biomeNewCount", "biomesUnlocked", "biomesSeenForFirstTime",
        "magnetTimerLevel", "invincibilityTimerLevel", "wingsuitLevel", "crateDropLevel", "score", "bestTotalScore",
        "bestChainScore", "bestChainMultiplier", "bestDistance", "goalListType", "currentGoalLevel", "goal1Progress",
        "goal2Progress", "goal3Progress", "useGameCenter", "tutorialComplete", "wingsuitTutorialComplete",
        "sandboardTutorialComplete", "totalPlayTime", "llamasSaved", "birdsSpooked", "chasmsJumped",
        "metersTravelled", "metersDecended", "flipsLanded", "mostFlipsWithoutCrashing", "mostFlipsInOneJump",
        "highestBoostLevel", "highestSpeed", "highestJump", "furthestJump", "badLandings", "lemursWoken",
        "lemursEscaped", "lemursEscapedWithSpeed", "timesJumped", "rocksJumped", "rocksSmashed", "rocksHit",
        "rocksBounced", "rocksHoveredOver", "firepitsJumped", "firepitsSmashed", "firepitsHit", "firepitsBounced",
        "firepitsHoveredOver", "zoneCount", "weatherCount", "dayCount", "powerupsCollected", "superCoinsCollected",
        "icePatchesSlid", "buntingLinesGrinded", "roofsGrinded", "flagsRipped", "metersFlown",
        "metersFlownProximity", "wingsuitLoops", "wingsuitArchways", "chasmsFallenIn", "snowboardsStuckInSnow",
        "lightningStrikes", "rampsJumped", "savedCharacter", "shownCharacterSelectPopup", "currentEclipseDay",
        "currentBiome", "mysteryContainersSmashed", "balloonsBounces", "vortexesUsed", "metersWallrode",
        "wallridesUsed", "ropebridgesGrinded", "ruinsGrinded", "vinesGrinded", "ropesGrinded", "ropebridgesBroken",
        "vinesBroken", "ropesBroken", "waterfallsPassed", "waterPoolsSkimmed", "cartsHoveredOver", "sandShipsJumped",
        "ropebridgesDistanceGrinded", "ruinsDistanceGrinded", "vinesDistanceGrinded", "ropeDistanceGrinded",
        "photoCount", "shopPurchases", "vortexCoins", "balloonsPassedOver", "biomesPassed", "dunesPassed",
        "canyonsPassed", "templesPassed", "sandShipsGrinded", "sandShipsDistanceGrinded", "templeStepsJumped",
        "birdsOfParadiseSpooked", "biomeLock", "mysteryContainersSmashedWhileAirborne", "achWindsweptProgress",
        "achLifeAquaticProgress"
    };

    /// <summary>
    /// Two checks work together: the names must match the list in order, and reflection must find
    /// as many public fields as the list has. A field added to the class but not to the table fails
    /// the second.
    /// </summary>
    [Fact]
    public void TheTableHoldsThe129FieldsInDeclarationOrder()
    {
        var names = new string[StatProfileField.All.Length];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = StatProfileField.All[i].name;
            // A field's index must equal its place in the table.
            Assert.Equal(i, StatProfileField.All[i].index);
        }
        Assert.Equal(FieldOrder, names);
        Assert.Equal(FieldOrder.Length, typeof(StatProfile).GetFields().Length);
    }

    [Fact]
    public void ANewProfileHasItsDefaultsAndEverythingElseAtZero()
    {
        var p = new StatProfile();
        // Holds the exceptions alone; a name missing here is expected to be 0, or 1 if it ends in
        // _IsNew.
        var expected = new Dictionary<string, int>
        {
            ["magnetTimerLevel_Max"] = 6, ["invincibilityTimerLevel_Max"] = 6, ["wingsuitLevel_Max"] = 5, ["crateDropLevel_Max"] = 4,
            ["currentEclipseDay"] = -1,
        };
        int marks = 0;
        foreach (var f in StatProfileField.All)
        {
            bool mark = f.name.EndsWith("_IsNew", StringComparison.Ordinal);
            if (mark) marks++;
            Assert.True(f.Get(p) == (mark ? 1 : expected.GetValueOrDefault(f.name)), f.name);
        }
        // Six items and four upgrade levels carry the mark. The count fails if a mark is added or
        // loses its suffix.
        Assert.Equal(10, marks);
    }

    [Fact]
    public void DerivedSumsCountTheRightFields()
    {
        // The numbers make a wrong term visible. Both sums are 1 + 2 + 3 + 4 = 10; counting the
        // sand ships would give 110, and counting the bounces would add 50 or 60.
        var p = new StatProfile
        {
            ropebridgesDistanceGrinded = 1, ruinsDistanceGrinded = 2, vinesDistanceGrinded = 3, ropeDistanceGrinded = 4,
            sandShipsDistanceGrinded = 100,
            rocksHit = 1, firepitsHit = 2, badLandings = 3, chasmsFallenIn = 4, rocksBounced = 50, firepitsBounced = 60,
        };
        Assert.Equal(10, p.metersGrinded);
        Assert.Equal(10, p.crashCount);
    }

    [Fact]
    public void LookupByNameFindsFieldsAndDerivedValues()
    {
        var p = new StatProfile { rocksHit = 2, badLandings = 1 };

        // Set and Get go through to the profile's own field, so the value is checked from both
        // sides.
        var coins = StatProfileField.Find("coins")!;
        coins.Set(p, 120);
        Assert.Equal(120, p.coins);
        Assert.Equal(120, coins.Get(p));
        Assert.True(coins.isStored);

        // Derived from 2 rock hits and 1 bad landing. Find knows such values while FindField is
        // limited to real fields, and a write is ignored without an exception.
        var crashes = StatProfileField.Find("crashCount")!;
        Assert.Equal(3, crashes.Get(p));
        Assert.False(crashes.isWritable);
        crashes.Set(p, 99);               // a derived value cannot be written
        Assert.Equal(3, p.crashCount);
        Assert.Null(StatProfileField.FindField("crashCount"));

        // The level caps are in the table and can be found, yet are not marked as stored.
        Assert.False(StatProfileField.Find("wingsuitLevel_Max")!.isStored);
        // Names are matched with their case, and an empty or null name gives null instead of
        // throwing.
        Assert.Null(StatProfileField.Find("Coins"));
        Assert.Null(StatProfileField.Find(""));
        Assert.Null(StatProfileField.Find(null));
    }
}
