using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>
/// Owns the two records all counting goes into: the live profile, held for the whole process,
/// and the current-run record, rebuilt on every scene load and never saved. Samples the rider on
/// a repeating timer while a scored run is under way and banks the run into the profile at its end.
/// </summary>
public class StatsManager : Singleton<StatsManager>
{
    /// <summary>The record of the run in progress; one counter per profile counter the run moves, plus run-only values.</summary>
    [Serializable]
    public class CurrentRun
    {
        /// <summary>Game time of the run, advanced by the sampling interval on every sample.</summary>
        public float runTime;
        /// <summary>Metres along the course from the run start, set by every sample.</summary>
        public int metersTravelled;
        /// <summary>Metres below the course origin, set by every sample.</summary>
        public int metersDecended;
        /// <summary>Coins collected this run (lowered when the chasing creature takes coins).</summary>
        public int coinsCollected;
        public int llamasSaved;
        public int chasmsJumped;
        /// <summary>Held but written by no part of the game; the run score lives in the score manager.</summary>
        public int score;
        /// <summary>Best banked chain of the run.</summary>
        public int bestChainScore;
        /// <summary>Best banked multiplier of the run.</summary>
        public int bestChainMultiplier;
        /// <summary>Goals completed during the run.</summary>
        public int goalsCompleted;
        /// <summary>Per-zone counts; created with 4 zeroed elements and changed by no part of the game.</summary>
        public int[] zoneCount = new int[4];
        /// <summary>Per-weather counts, one element per weather system of the lighting manager.</summary>
        public int[] weatherCount = new int[9];
        /// <summary>Per-power-up collection counts, one element per timed power-up of the collectable manager.</summary>
        public int[] powerupsCollected = new int[3];
        /// <summary>Flips started this run, counted by the flip check; read by flip goals.</summary>
        public int timesFlipped;
        /// <summary>Rocks passed over (run only).</summary>
        public int rocksPassedOver;
        /// <summary>Fire pits passed over (run only).</summary>
        public int firepitsPassedOver;
        public int flipsLanded;
        /// <summary>Crash landings this run.</summary>
        public int badLandings;
        public int timesJumped;
        /// <summary>Greatest height above the terrain this run, set by the sampler.</summary>
        public int highestJump;
        /// <summary>Highest speed this run, set by the sampler.</summary>
        public int highestSpeed;
        public int rocksJumped;
        public int rocksSmashed;
        public int rocksHit;
        public int rocksBounced;
        public int rocksHoveredOver;
        /// <summary>Rocks smashed with the ice boost (run only).</summary>
        public int rockSmashesWithIceBoost;
        public int firepitsJumped;
        public int firepitsSmashed;
        public int firepitsHit;
        public int firepitsBounced;
        public int firepitsHoveredOver;
        public int buntingLinesGrinded;
        public int roofsGrinded;
        public int icePatchesSlid;
        public int lemursWoken;
        public int lemursEscaped;
        public int lemursEscapedWithSpeed;
        public int superCoinsCollected;
        public int birdsSpooked;
        /// <summary>Held but written by no part of the game.</summary>
        public int metersGrinded;
        public int flagsRipped;
        public int metersFlown;
        public int metersFlownProximity;
        public int wingsuitLoops;
        public int wingsuitArchways;
        public int chasmsFallenIn;
        public int snowboardsStuckInSnow;
        public int lightningStrikes;
        public int rampsJumped;
        public int mysteryContainersSmashed;
        public int balloonsBounces;
        public int vortexesUsed;
        public int metersWallrode;
        public int wallridesUsed;
        public int ropebridgesGrinded;
        public int ruinsGrinded;
        public int vinesGrinded;
        public int ropesGrinded;
        public int ropebridgesBroken;
        public int vinesBroken;
        public int ropesBroken;
        public int waterfallsPassed;
        public int waterPoolsSkimmed;
        public int cartsHoveredOver;
        public int sandShipsJumped;
        public int ropebridgesDistanceGrinded;
        public int ruinsDistanceGrinded;
        public int vinesDistanceGrinded;
        public int ropeDistanceGrinded;
        public int photoCount;
        public int shopPurchases;
        public int vortexCoins;
        public int balloonsPassedOver;
        public int dayCount;
        public int biomesPassed;
        public int dunesPassed;
        public int canyonsPassed;
        public int templesPassed;
        public int sandShipsGrinded;
        public int sandShipsDistanceGrinded;
        public int templeStepsJumped;
        public int birdsOfParadiseSpooked;
        /// <summary>Set by the end-of-run screen when the run's coins were doubled by a rewarded video.</summary>
        public bool didDoubleCoins;
        public int mysteryContainersSmashedWhileAirborne;

        /// <summary>The run total: metres, coins × 10, chasms × 1000, (biomes + goals) × 2000 and the trick score.</summary>
        public int totalScore
        {
            get
            {
                var score = ScoreManager.Instance;
                int trickScore = score ? score!.currentScore : 0;
                return metersTravelled + coinsCollected * 10 + chasmsJumped * 1000 + (biomesPassed + goalsCompleted) * 2000 + trickScore;
            }
        }
    }

    /// <summary>Name of the repeating sampler, started and stopped by name.</summary>
    public const string SamplerName = "UpdateCurrentRunStats";

    /// <summary>The run in progress.</summary>
    public CurrentRun currentRun = new();
    /// <summary>The run record last banked.</summary>
    CurrentRun? bankedRun;
    // Whether the banked run beat the best it was judged against; the best has moved since.
    bool bankedRunWasHighScore;
    /// <summary>The live profile; replaced whole on a load, a reset or by the demo mode.</summary>
    public StatProfile statsProfile = new();
    /// <summary>Seconds between samples.</summary>
    public float updateInterval = 0.2f;
    /// <summary>Flips landed since the last crash.</summary>
    public int flipsSinceLastCrash;

    bool loggingStats;
    int previousFlips;
    /// <summary>The rider, cached by <see cref="Init"/>.</summary>
    public Player? playerScript;
    /// <summary>The rider's transform, cached by <see cref="Init"/>.</summary>
    public Transform? playerTrans;

    /// <summary>The sampling timer is running.</summary>
    public bool isLoggingStats => loggingStats;

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;
    protected override void Start() => Init();

    void OnSceneLoaded(Scene scene) => Init();

    /// <summary>Caches the rider, starts a fresh run record sized to the weather list, prepares the goals and stops logging.</summary>
    public void Init()
    {
        playerScript = Player.Instance;
        playerTrans = playerScript ? playerScript!.transform : null;
        currentRun = new CurrentRun();
        // Without a lighting manager the record keeps its 9 weather slots, without a collectable
        // manager its 3 per-power-up slots.
        var lighting = LightingManager.Instance;
        if (lighting) currentRun.weatherCount = new int[lighting!.weatherSystems.Length];
        var collectables = Sandrift.Course.CollectableManager.Instance;
        if (collectables) currentRun.powerupsCollected = new int[collectables!.timedPowerUps.Length];
        var goals = GoalManager.Instance;
        if (goals) goals!.Init();
        previousFlips = 0;
        StopLoggingStats();
    }

    /// <summary>Once per run: starts the repeating sampler.</summary>
    public void BeginLoggingStats()
    {
        if (loggingStats) return;
        InvokeRepeating(SamplerName, updateInterval, updateInterval);
        loggingStats = true;
    }

    /// <summary>Stops the sampler.</summary>
    public void StopLoggingStats()
    {
        loggingStats = false;
        CancelInvoke(SamplerName);
    }

    /// <summary>One sample of the rider while riding: run time, distance, descent, speed and height records and the flip records.</summary>
    public void UpdateCurrentRunStats()
    {
        // The sampler keeps going after a crash (a continue resumes the same run), but the wiped-out
        // card, the level-up and end screens and a visit to the workshop are no riding.
        if (GameStateManager.currentGameState != GameState.Gameplay) return;
        var run = currentRun;
        var profile = statsProfile;
        run.runTime += updateInterval;
        var terrain = TerrainManager.Instance;
        int start = terrain ? (int)terrain!.gameStart : 0;
        var position = playerTrans ? playerTrans!.Position : Player.currentPosition;
        run.metersTravelled = Math.Max(0, (int)position.X - start);
        run.metersDecended = -(int)position.Y;
        if (playerScript)
        {
            int s = (int)playerScript!.currentMagnitude;
            if (profile.highestSpeed < s) profile.highestSpeed = s;
            if (run.highestSpeed < s) run.highestSpeed = s;
            int h = (int)playerScript.heightFromTerrain;
            if (profile.highestJump < h) profile.highestJump = h;
            if (run.highestJump < h) run.highestJump = h;
        }
        int d = run.flipsLanded - previousFlips;
        if (profile.mostFlipsInOneJump < d) profile.mostFlipsInOneJump = d;
        previousFlips = run.flipsLanded;
        if (profile.mostFlipsWithoutCrashing < flipsSinceLastCrash) profile.mostFlipsWithoutCrashing = flipsSinceLastCrash;
    }

    /// <summary>Banks the run into the profile (metres, play time, best distance, best score) and saves, once a run; nothing in zen mode.</summary>
    public void EndOfRun()
    {
        if (ScoreManager.ZenMode) return;
        var run = currentRun;
        // Coming back to the end of the run from the workshop enters the state again: the run is
        // banked once, or its distance, play time and analytics would count twice.
        if (ReferenceEquals(bankedRun, run))
        {
            // Showing the card again switches all its parts on: the ribbon keeps the verdict given at banking, quietly.
            var card = GuiEndOfRun.Instance;
            if (card && card!.newHighScoreAnim) card.newHighScoreAnim!.gameObject.SetActive(bankedRunWasHighScore);
            return;
        }
        bankedRun = run;
        var profile = statsProfile;
        profile.metersTravelled += run.metersTravelled;
        profile.metersDecended += run.metersDecended;
        var analytics = AnalyticsManager.Instance;
        if (analytics) analytics!.PostEvent(AnalyticsManager.PlayerAnalytic.RunDuration, AnalyticsManager.PlayerInfo.Type.TotalCount, (int)run.runTime);
        profile.totalPlayTime += (int)run.runTime;
        int score = run.totalScore;
        if (analytics) analytics!.PostEvent(AnalyticsManager.PlayerAnalytic.RunScore, AnalyticsManager.PlayerInfo.Type.TotalCount, score);
        run.score = score;
        var scoring = ScoreManager.Instance;
        if (scoring) scoring!.finalScore = score;
        if (profile.bestDistance < run.metersTravelled) profile.bestDistance = run.metersTravelled;
        bool isHighScore = score > profile.bestTotalScore;
        bankedRunWasHighScore = isHighScore;
        var endOfRun = GuiEndOfRun.Instance;
        if (endOfRun) endOfRun!.ShowHighScoreBadge(isHighScore);
        var social = SocialManager.Instance;
        if (social) social!.isHighScore = isHighScore;
        if (isHighScore) profile.bestTotalScore = score;
        var boards = LeaderboardManager.Instance;
        if (boards) boards!.ReportBestScores(score, run.metersTravelled, run.bestChainScore);
        var save = SaveManager.Instance;
        if (save && save!.autoSaveLoad) save.SaveProfile(true);
        if (analytics) analytics!.SubmitEndOfRunData();
    }
}
