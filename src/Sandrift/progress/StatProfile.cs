namespace Sandrift.Progress;

/// <summary>
/// The player's lasting progress: coins, owned items and levels, new-item marks, bests, goal
/// progress, tutorial and consent flags and the lifetime counters. Integer fields only: the store
/// keeps each by its name, so a released name never changes. Flags are 1 for true, 0 for false.
/// Exactly one live record exists, held by the statistics manager and replaced whole.
/// </summary>
[Serializable]
public sealed class StatProfile
{
    /// <summary>Coin balance. Raised by collected coins and coin rewards, lowered by workshop purchases, continues bought with coins, biome purchases and goal skips.</summary>
    public int coins;
    /// <summary>1 when the wingsuit is owned; the rider may use the wingsuit only then.</summary>
    public int wingsuit;
    /// <summary>1 when the compass (choice of start biome) is owned; the title screen reads it.</summary>
    public int compass;
    /// <summary>Crate-drop item owned (statistic kind CrateDrop).</summary>
    public int crateDrop;
    /// <summary>1 when the sandboard is owned; course sequences that need it are allowed only then.</summary>
    public int sandboard;
    /// <summary>Helmets held (a workshop consumable).</summary>
    public int helmets;
    /// <summary>Pickaxes held (a workshop consumable).</summary>
    public int pickaxes;
    /// <summary>New-item mark of the workshop entry that names this field.</summary>
    public int wingsuit_IsNew = 1;
    /// <summary>New-item mark, as above.</summary>
    public int compass_IsNew = 1;
    /// <summary>New-item mark, as above.</summary>
    public int crateDrop_IsNew = 1;
    /// <summary>New-item mark, as above.</summary>
    public int sandboard_IsNew = 1;
    /// <summary>New-item mark, as above.</summary>
    public int helmet_IsNew = 1;
    /// <summary>New-item mark, as above.</summary>
    public int pickaxe_IsNew = 1;
    /// <summary>New-item mark, as above.</summary>
    public int magnetTimerLevel_IsNew = 1;
    /// <summary>New-item mark, as above.</summary>
    public int invincibilityTimerLevel_IsNew = 1;
    /// <summary>New-item mark, as above.</summary>
    public int wingsuitLevel_IsNew = 1;
    /// <summary>New-item mark, as above.</summary>
    public int crateDropLevel_IsNew = 1;
    /// <summary>Highest level of magnetTimerLevel.</summary>
    public int magnetTimerLevel_Max = 6;
    /// <summary>Highest level of invincibilityTimerLevel.</summary>
    public int invincibilityTimerLevel_Max = 6;
    /// <summary>Highest level of wingsuitLevel.</summary>
    public int wingsuitLevel_Max = 5;
    /// <summary>Highest level of crateDropLevel.</summary>
    public int crateDropLevel_Max = 4;
    /// <summary>Held and stored; changed by no game code (reachable by name only).</summary>
    public int workshopNewCount;
    /// <summary>As above.</summary>
    public int characterNewCount;
    /// <summary>As above.</summary>
    public int biomeNewCount;
    /// <summary>As above.</summary>
    public int biomesUnlocked;
    /// <summary>Highest biome index reached so far; reaching a biome beyond it shows that biome's title once and raises it.</summary>
    public int biomesSeenForFirstTime;
    /// <summary>Upgrade level of the coin-magnet power-up timer.</summary>
    public int magnetTimerLevel;
    /// <summary>Upgrade level of the invincibility power-up timer.</summary>
    public int invincibilityTimerLevel;
    /// <summary>Upgrade level of the wingsuit.</summary>
    public int wingsuitLevel;
    /// <summary>Upgrade level of the crate drop.</summary>
    public int crateDropLevel;
    /// <summary>Lifetime score total; changed only through the statistic kind Score.</summary>
    public int score;
    /// <summary>Best run total.</summary>
    public int bestTotalScore;
    /// <summary>Best banked chain score.</summary>
    public int bestChainScore;
    /// <summary>Best banked chain multiplier.</summary>
    public int bestChainMultiplier;
    /// <summary>Longest run in metres.</summary>
    public int bestDistance;
    /// <summary>Goal list choice: 1 once the player moved to the release list; 0 before, which selects the preview list only in a build that offers one and the release list otherwise.</summary>
    public int goalListType;
    /// <summary>Index of the current goal level.</summary>
    public int currentGoalLevel;
    /// <summary>Progress of the level's first goal: -1 complete and not yet shown, -2 complete and shown, otherwise the progress value, never below 0.</summary>
    public int goal1Progress;
    /// <summary>Same for the second goal.</summary>
    public int goal2Progress;
    /// <summary>Same for the third goal.</summary>
    public int goal3Progress;
    /// <summary>Consent to the platform game service: 1 given, -1 declined or signed out, 0 never asked.</summary>
    public int useGameCenter;
    /// <summary>1 when the basic tutorial is complete.</summary>
    public int tutorialComplete;
    /// <summary>1 when the wingsuit tutorial is complete.</summary>
    public int wingsuitTutorialComplete;
    /// <summary>1 when the sandboard tutorial is complete.</summary>
    public int sandboardTutorialComplete;
    /// <summary>Whole seconds of play summed over all runs; also the cloud copy's played time and its tie-breaker.</summary>
    public int totalPlayTime;
    /// <summary>Llamas collected.</summary>
    public int llamasSaved;
    /// <summary>Birds spooked.</summary>
    public int birdsSpooked;
    /// <summary>Chasms cleared.</summary>
    public int chasmsJumped;
    /// <summary>Metres travelled, summed at the end of each run.</summary>
    public int metersTravelled;
    /// <summary>Metres descended, summed at the end of each run.</summary>
    public int metersDecended;
    /// <summary>Flips landed.</summary>
    public int flipsLanded;
    /// <summary>Longest run of flips without a crash.</summary>
    public int mostFlipsWithoutCrashing;
    /// <summary>Most flips landed within one sampling interval of the run statistics.</summary>
    public int mostFlipsInOneJump;
    /// <summary>Highest boost level reached (statistic kind HighestBoostLevel).</summary>
    public int highestBoostLevel;
    /// <summary>Highest rider speed, whole units.</summary>
    public int highestSpeed;
    /// <summary>Greatest height above the terrain, whole units.</summary>
    public int highestJump;
    /// <summary>Furthest jump, written by the landing code.</summary>
    public int furthestJump;
    /// <summary>Crash landings.</summary>
    public int badLandings;
    /// <summary>Times the chasing creature woke.</summary>
    public int lemursWoken;
    /// <summary>Escapes from the chasing creature.</summary>
    public int lemursEscaped;
    /// <summary>Escapes made at speed.</summary>
    public int lemursEscapedWithSpeed;
    /// <summary>Jumps.</summary>
    public int timesJumped;
    /// <summary>Rocks jumped.</summary>
    public int rocksJumped;
    /// <summary>Rocks smashed.</summary>
    public int rocksSmashed;
    /// <summary>Rocks crashed into.</summary>
    public int rocksHit;
    /// <summary>Bounces off rocks.</summary>
    public int rocksBounced;
    /// <summary>Rocks hovered over.</summary>
    public int rocksHoveredOver;
    /// <summary>Fire pits jumped.</summary>
    public int firepitsJumped;
    /// <summary>Fire pits smashed.</summary>
    public int firepitsSmashed;
    /// <summary>Fire pits crashed into.</summary>
    public int firepitsHit;
    /// <summary>Bounces off fire pits.</summary>
    public int firepitsBounced;
    /// <summary>Fire pits hovered over.</summary>
    public int firepitsHoveredOver;
    /// <summary>Item zones passed (statistic kind ItemZones).</summary>
    public int zoneCount;
    /// <summary>Weathers experienced (the lighting manager counts them).</summary>
    public int weatherCount;
    /// <summary>Days passed on the day-night clock (the lighting manager counts them).</summary>
    public int dayCount;
    /// <summary>Timed power-ups collected.</summary>
    public int powerupsCollected;
    /// <summary>Super coins collected.</summary>
    public int superCoinsCollected;
    /// <summary>Ice patches slid over.</summary>
    public int icePatchesSlid;
    /// <summary>Bunting lines ground.</summary>
    public int buntingLinesGrinded;
    /// <summary>Roofs ground.</summary>
    public int roofsGrinded;
    /// <summary>Flags ripped.</summary>
    public int flagsRipped;
    /// <summary>Metres flown with the wingsuit.</summary>
    public int metersFlown;
    /// <summary>Metres flown close to the ground.</summary>
    public int metersFlownProximity;
    /// <summary>Wingsuit loops.</summary>
    public int wingsuitLoops;
    /// <summary>Archways flown through.</summary>
    public int wingsuitArchways;
    /// <summary>Chasms fallen into.</summary>
    public int chasmsFallenIn;
    /// <summary>Pieces of gear thrown in a crash that stuck in the ground.</summary>
    public int snowboardsStuckInSnow;
    /// <summary>Lightning strikes seen.</summary>
    public int lightningStrikes;
    /// <summary>Ramps jumped.</summary>
    public int rampsJumped;
    /// <summary>Chosen character, a Character.Type value.</summary>
    public int savedCharacter;
    /// <summary>1 once the title screen's character-choice popup was shown.</summary>
    public int shownCharacterSelectPopup;
    /// <summary>Stored eclipse phase day of the lighting clock; -1 means none stored.</summary>
    public int currentEclipseDay = -1;
    /// <summary>Index of the biome the rider last entered; the next run starts there when that biome is permitted.</summary>
    public int currentBiome;
    /// <summary>Mystery crates smashed.</summary>
    public int mysteryContainersSmashed;
    /// <summary>Balloon bounces.</summary>
    public int balloonsBounces;
    /// <summary>Whirlwinds used.</summary>
    public int vortexesUsed;
    /// <summary>Metres ridden on walls.</summary>
    public int metersWallrode;
    /// <summary>Walls ridden.</summary>
    public int wallridesUsed;
    /// <summary>Rope bridges ground.</summary>
    public int ropebridgesGrinded;
    /// <summary>Ruins ground.</summary>
    public int ruinsGrinded;
    /// <summary>Vines ground.</summary>
    public int vinesGrinded;
    /// <summary>Ropes ground.</summary>
    public int ropesGrinded;
    /// <summary>Rope bridges broken.</summary>
    public int ropebridgesBroken;
    /// <summary>Vines broken.</summary>
    public int vinesBroken;
    /// <summary>Ropes broken.</summary>
    public int ropesBroken;
    /// <summary>Waterfalls passed.</summary>
    public int waterfallsPassed;
    /// <summary>Water pools skimmed.</summary>
    public int waterPoolsSkimmed;
    /// <summary>Carts hovered over.</summary>
    public int cartsHoveredOver;
    /// <summary>Sand ships jumped.</summary>
    public int sandShipsJumped;
    /// <summary>Metres ground on rope bridges.</summary>
    public int ropebridgesDistanceGrinded;
    /// <summary>Metres ground on ruins.</summary>
    public int ruinsDistanceGrinded;
    /// <summary>Metres ground on vines.</summary>
    public int vinesDistanceGrinded;
    /// <summary>Metres ground on ropes.</summary>
    public int ropeDistanceGrinded;
    /// <summary>Photos taken in photo mode.</summary>
    public int photoCount;
    /// <summary>Workshop purchases.</summary>
    public int shopPurchases;
    /// <summary>Coins gathered by whirlwinds.</summary>
    public int vortexCoins;
    /// <summary>Balloons passed over.</summary>
    public int balloonsPassedOver;
    /// <summary>Biome transitions passed.</summary>
    public int biomesPassed;
    /// <summary>Dune biomes passed.</summary>
    public int dunesPassed;
    /// <summary>Canyon biomes passed.</summary>
    public int canyonsPassed;
    /// <summary>Temple biomes passed.</summary>
    public int templesPassed;
    /// <summary>Sand ships ground.</summary>
    public int sandShipsGrinded;
    /// <summary>Metres ground on sand ships.</summary>
    public int sandShipsDistanceGrinded;
    /// <summary>Temple steps jumped.</summary>
    public int templeStepsJumped;
    /// <summary>Birds of paradise spooked.</summary>
    public int birdsOfParadiseSpooked;
    /// <summary>Biome transitions left during which a bought start biome holds the course in that biome; set from the chosen biome's lock count when it is bought, lowered as transitions pass.</summary>
    public int biomeLock;
    /// <summary>Mystery crates smashed in the air.</summary>
    public int mysteryContainersSmashedWhileAirborne;
    /// <summary>Locally kept progress of one tracked achievement.</summary>
    public int achWindsweptProgress;
    /// <summary>Locally kept progress of a second tracked achievement.</summary>
    public int achLifeAquaticProgress;

    /// <summary>Metres ground on rope bridges, ruins, vines and ropes (sand ships not included).</summary>
    public int metersGrinded => ropebridgesDistanceGrinded + ruinsDistanceGrinded + vinesDistanceGrinded + ropeDistanceGrinded;

    /// <summary>Rock and fire-pit crashes, bad landings and chasm falls.</summary>
    public int crashCount => rocksHit + firepitsHit + badLandings + chasmsFallenIn;
}
