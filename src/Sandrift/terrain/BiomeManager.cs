using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.UI;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Terrain;

/// <summary>
/// Lays the biomes' backdrop tiles end to end ahead of the camera, decides which biome comes next,
/// blends the biome weights across each transition, reports the entered biome to the profile, the
/// HUD and the run statistics, and answers the biome queries of the terrain and the items.
/// </summary>
public class BiomeManager : Singleton<BiomeManager>
{
    public const string TempleFadeTargetName = "TempleFadeTarget";
    public const string AlphaProperty = "_Alpha";
    static readonly string[] SoundParameters = { "Biome_Dunes", "Biome_Canyons", "Biome_Temples" };

    /// <summary>The biomes, ordered by <see cref="BiomeType"/>.</summary>
    public Biome[] biomes = Array.Empty<Biome>();
    /// <summary>Run time: the start biome, the newest inserted biome, the one before it and the one the player is in.</summary>
    public int startBiomeIndex, nextBiomeIndex, previousBiomeIndex, playerInBiomeIndex;
    /// <summary>Depth of the farthest backdrop layer.</summary>
    public float furthestBackgroundDepth = 3200f;
    /// <summary>Camera x after which the start scenes are hidden.</summary>
    public float startSceneDisableDistance = 100f;
    /// <summary>Run time: widest visible width at the farthest backdrop depth.</summary>
    public float maxVisibleBackground;
    public bool startScenesDisabled;
    /// <summary>Run time: point of the last weight query (NaN: the cache is stale).</summary>
    public float lastCheckedPoint = float.NaN;
    /// <summary>Run time: end of the newest biome.</summary>
    public float nextInsertPoint;
    /// <summary>Blending width in force; this designer value holds until the first change of biome.</summary>
    public float activeTransitionWidth = 2000f;
    /// <summary>Run time: an insertion has happened since the scene loaded.</summary>
    public bool registeredInitialBiome;
    /// <summary>The temple start piece that fades in towards the title marker.</summary>
    public Transform? templeFadeMesh;
    public Transform? titleTarget;
    /// <summary>Screen distance (pixels) over which the temple piece fades.</summary>
    public MinMaxFloat templeFadeDistanceRange = new(1f, 2f);
    /// <summary>Material whose "_Alpha" the temple fade sets.</summary>
    public Material? templeFadeMaterial;
    /// <summary>
    /// How closely the backdrops follow the camera up and down (1: fully). The course falls without
    /// end, so fixed backdrops would climb out of the sky; the manager's own object follows in y only,
    /// which keeps the biome extents and the camera aligned along x.
    /// </summary>
    public float backdropHeightFollow = 1f;

    /// <summary>Alpha of the title screen's panel, when the screen offers one; the title screen installs it.</summary>
    public static Func<float>? titlePanelAlpha;

    [NonSerialized] public BiomeWeight[] returnWeights = Array.Empty<BiomeWeight>();
    [NonSerialized] public Transform? cameraTransform;
    [NonSerialized] public Camera? mainCam;
    [NonSerialized] float baseHeight;

    /// <summary>The biome the player is in.</summary>
    public Biome? currentBiome => BiomeAt(playerInBiomeIndex);
    /// <summary>Data of the biome placed before the newest one.</summary>
    public BiomeData? previousBiome => DataAt(previousBiomeIndex);
    /// <summary>Data of the newest placed biome.</summary>
    public BiomeData? nextBiome => DataAt(nextBiomeIndex);

    protected override void Awake()
    {
        base.Awake();
        baseHeight = transform.LocalPosition.Y;
        var cam = Camera.main;
        mainCam = cam;
        cameraTransform = cam ? cam!.transform : null;
        returnWeights = new BiomeWeight[biomes.Length];
        for (int i = 0; i < biomes.Length; i++)
            returnWeights[i] = new BiomeWeight { biomeData = biomes[i] ? biomes[i].biomeData : null };
        maxVisibleBackground = BackdropView.GetMaxBoundsAtDepth(furthestBackgroundDepth).Size.X;
        for (int i = 0; i < biomes.Length; i++)
            if (biomes[i]) biomes[i].PrepareTiles();
        var target = GameObject.Find(TempleFadeTargetName);
        titleTarget = target ? target!.transform : titleTarget;
        GoalLevel.randomGoalWeightedBiomeIndex = GetRandomPermittedGoalWeightedBiomeIndex;
        GoalLevel.previousBiomeIndex = PreviousBiomeIndex;
    }

    protected override void Start()
    {
        var goals = GoalManager.Instance;
        var level = goals && !goals!.goalsComplete ? goals.currentGoalLevel : null;
        if (level != null)
        {
            level.CleanUnusedBiomeSelections();
            level.GetStartBiomeStepValue();
        }
        startBiomeIndex = ChooseStartBiome();
        nextBiomeIndex = previousBiomeIndex = playerInBiomeIndex = startBiomeIndex;
        IncrementBiomeStat(startBiomeIndex, false);
        for (int i = 0; i < biomes.Length; i++)
        {
            var b = biomes[i];
            if (!b) continue;
            bool isStart = i == startBiomeIndex;
            b.gameObject.SetActive(isStart);
            b.biomeActive = isStart;
            b.playerReached = isStart;
            if (b.startScene) b.startScene!.SetActive(isStart);
            b.SetWeight(isStart ? 1f : 0f);
        }
        var first = BiomeAt(startBiomeIndex);
        if (first && first!.mainTile)
        {
            var t = first.mainTile!.transform;
            var local = t.LocalPosition;
            t.Position = new Vector3(0f, local.Y, local.Z);
            first.mainTile.gameObject.SetActive(true);
            first.mainTile.InitialiseSubTiles();
        }
        lastCheckedPoint = float.NaN;
        UpdateBiomeWeights();
    }

    protected override void Update()
    {
        ScaleTemplePiece();
        var audio = AudioManager.Instance;
        if (audio)
            for (int i = 0; i < SoundParameters.Length && i < biomes.Length; i++)
                audio!.SetParameter(SoundParameters[i], biomes[i] ? biomes[i].weight : 0f);

        var goals = GoalManager.Instance;
        var states = GameStateManager.Instance;
        bool zen = states && states!.zenModeActive;
        bool levelsRemain = goals && !goals!.goalsComplete;
        if (!zen && levelsRemain) goals!.currentGoalLevel?.CheckForSpentBiomeSelections();

        if (biomes.Length == 0 || !cameraTransform) return;
        float camX = cameraTransform!.LocalPosition.X;
        if (camX >= nextInsertPoint - maxVisibleBackground * 0.5f) InsertNextBiome();
        CheckPlayerReached(camX);
        RetirePreviousBiome(camX);
        UpdateBiomeWeights();

        if (!startScenesDisabled && cameraTransform.Position.X >= startSceneDisableDistance)
        {
            for (int i = 0; i < biomes.Length; i++)
                if (biomes[i] && biomes[i].startScene) biomes[i].startScene!.SetActive(false);
            startScenesDisabled = true;
        }
    }

    protected override void LateUpdate()
    {
        if (!cameraTransform || backdropHeightFollow == 0f) return;
        var p = transform.LocalPosition;
        float y = baseHeight + cameraTransform!.Position.Y * backdropHeightFollow;
        if (p.Y != y) transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>
    /// How far above the camera a backdrop object's origin stays while the backdrops follow the camera
    /// fully; null when they do not, since then no fixed height keeps it in view.
    /// </summary>
    public float? BackdropHeightAboveCamera(Transform backdrop)
    {
        if (backdropHeightFollow != 1f) return null;
        return backdrop.Position.Y - transform.Position.Y + baseHeight;
    }

    protected override void OnDisable()
    {
        if (templeFadeMaterial != null) templeFadeMaterial.SetFloat(AlphaProperty, 1f);
    }

    /// <summary>The shared weight list filled for x; read it before the next query.</summary>
    public BiomeWeight[] GetBiomeWeightsForPoint(float point)
    {
        var list = returnWeights;
        if (point == lastCheckedPoint || list.Length == 0) return list;
        for (int i = 0; i < list.Length; i++) list[i].weight = 0f;
        float w = activeTransitionWidth;
        for (int i = 0; i < biomes.Length && i < list.Length; i++)
        {
            var b = biomes[i];
            if (!b || !b.biomeActive) continue;
            if (WeightAt(b, point, w, out float weight)) list[i].weight = weight;
        }
        lastCheckedPoint = point;
        return list;
    }

    /// <summary>The first active biome covering x (each biome reaching half a transition beyond its ends); none if none does.</summary>
    public Biome? GetBiomeForPoint(float point)
    {
        float half = activeTransitionWidth * 0.5f;
        for (int i = 0; i < biomes.Length; i++)
        {
            var b = biomes[i];
            if (b && b.biomeActive && b.start - half < point && point <= b.end + half) return b;
        }
        return null;
    }

    /// <summary>How far the terrain foreground is lowered at x: the weighted offsets of the biomes, never above 0.</summary>
    public float GetBiomeHeightOffset(float point)
    {
        if (!Application.IsPlaying) return 0f;
        var weights = GetBiomeWeightsForPoint(point);
        float offset = 0f;
        for (int i = 0; i < biomes.Length && i < weights.Length; i++)
            if (biomes[i]) offset = MathF.Min(offset, biomes[i].terrainForegroundHeightOffset * weights[i].weight);
        return offset;
    }

    /// <summary>Whether x lies between the end of the previous biome and the start of the newest one.</summary>
    public bool IsPointInTransition(float point)
    {
        var prev = BiomeAt(previousBiomeIndex);
        var next = BiomeAt(nextBiomeIndex);
        return prev && next && point > prev!.end && point < next!.start;
    }

    /// <summary>A permitted biome, those the current level's incomplete goals name weighing 2 and the others 1; with none or three or more named, the next permitted one in turn.</summary>
    public int GetRandomPermittedGoalWeightedBiomeIndex()
    {
        var goals = GoalManager.Instance;
        var level = goals && !goals!.goalsComplete ? goals.currentGoalLevel : null;
        var required = level != null ? level.GetRequiredBiomes() : null;
        int count = required?.Count ?? 0;
        if (count == 0 || count >= 3) return NextPermittedAfter(previousBiomeIndex);
        float sum = 0f;
        for (int i = 0; i < biomes.Length; i++)
            if (biomes[i] && biomes[i].IsPermitted()) sum += required!.Contains(biomes[i].biomeData!) ? 2f : 1f;
        float r = Rng.Range(0f, sum);
        float running = 0f;
        for (int i = 0; i < biomes.Length; i++)
        {
            if (!biomes[i] || !biomes[i].IsPermitted()) continue;
            running += required!.Contains(biomes[i].biomeData!) ? 2f : 1f;
            if (r <= running) return i;
        }
        return previousBiomeIndex;
    }

    /// <summary>The next biome and the goal level's selection that chose it (none outside the level's order).</summary>
    public int GetNextBiomeIndex(out BiomeSelection? biomeSelection)
    {
        biomeSelection = null;
        var states = GameStateManager.Instance;
        if (states && states!.zenModeActive) return GetRandomPermittedBiomeIndex();
        if (TutorialManager.tutorialPrimedInsert) return previousBiomeIndex;
        var goals = GoalManager.Instance;
        var level = goals && !goals!.goalsComplete ? goals.currentGoalLevel : null;
        if (level == null) return GetRandomPermittedGoalWeightedBiomeIndex();
        return level.GetSequencedBiomeIndex(out biomeSelection);
    }

    /// <summary>The next permitted biome after the previous one, in turn.</summary>
    public int GetRandomPermittedBiomeIndex() => NextPermittedAfter(previousBiomeIndex);

    /// <summary>Places the next biome's tiles after the previous biome's end and moves the extents.</summary>
    public void InsertBiome(int nextIndex, int prevIndex, BiomeSelection? biomeSelection)
    {
        var next = BiomeAt(nextIndex);
        var prev = BiomeAt(prevIndex);
        if (!next || !prev)
        {
            Log.Error($"[BiomeManager] No biome at index {(next ? prevIndex : nextIndex)}; nothing inserted");
            return;
        }
        if (nextIndex == prevIndex)
        {
            var tile = next!.GetNextMainTile();
            float w = Width(tile);
            if (tile) Place(tile!, next.end + w * 0.5f, tile!.transform.LocalPosition);
            if (biomeSelection != null)
            {
                biomeSelection.spent = false;
                biomeSelection.distance = next.end;
            }
            next.end += w;
        }
        else
        {
            activeTransitionWidth = next!.transitionWidth;
            next.gameObject.SetActive(true);
            var x = next.GetTransitionTile(prev);
            float wx = Width(x);
            for (int i = 0; i < next.transitionTiles.Length; i++)
            {
                var t = next.transitionTiles[i]?.tile;
                if (t && t != x) t!.gameObject.SetActive(false);
            }
            // Without a transition tile the main tile joins straight on, so the course never shows a hole.
            if (x) Place(x!, prev!.end + wx * 0.5f, x!.transform.LocalPosition);
            var main = registeredInitialBiome ? next.GetNextMainTile() : next.mainTile;
            float wm = Width(next.mainTile);
            var mainLocal = next.mainTile ? next.mainTile!.transform.LocalPosition : Vector3.Zero;
            if (main) Place(main!, prev!.end + wx + wm * 0.5f, mainLocal);
            if (biomeSelection != null)
            {
                biomeSelection.spent = false;
                biomeSelection.distance = prev!.end + wx * 0.5f;
            }
            next.start = prev!.end + wx;
            next.end = prev.end + wx + wm;
            next.transitionSwitchPoint = prev.end + wx * 0.5f;
            next.playerReached = false;
        }
        next.biomeActive = true;
        nextInsertPoint = next.end;
        lastCheckedPoint = float.NaN;
    }

    /// <summary>Sets each active biome's weight at the camera; inactive ones keep theirs.</summary>
    public void UpdateBiomeWeights()
    {
        if (!cameraTransform) return;
        float x = cameraTransform!.LocalPosition.X;
        float w = activeTransitionWidth;
        for (int i = 0; i < biomes.Length; i++)
        {
            var b = biomes[i];
            if (b && b.biomeActive && WeightAt(b, x, w, out float weight)) b.SetWeight(weight);
        }
    }

    /// <summary>Fades the temple start piece in as it nears the title marker on screen (temple starts only).</summary>
    public void ScaleTemplePiece()
    {
        if (startBiomeIndex != (int)BiomeType.TempleCity || !titleTarget || !templeFadeMesh || !mainCam || templeFadeMaterial == null) return;
        var a3 = mainCam!.WorldToScreenPoint(templeFadeMesh!.Position);
        var b3 = mainCam.WorldToScreenPoint(titleTarget!.Position);
        float d = Vector2.Distance(new Vector2(a3.X, a3.Y), new Vector2(b3.X, b3.Y));
        float a = templeFadeDistanceRange.Scale(d);
        if (titlePanelAlpha != null) a = Mathx.Clamp01(a + 1f - titlePanelAlpha());
        templeFadeMaterial.SetFloat(AlphaProperty, a);
    }

    /// <summary>Counts the biome in the run (and with <paramref name="includeStatProfile"/> in the profile too).</summary>
    public void IncrementBiomeStat(int biomeIndex, bool includeStatProfile)
    {
        var stats = StatsManager.Instance;
        if (!stats) return;
        var run = stats!.currentRun;
        run.biomesPassed++;
        switch (biomeIndex)
        {
            case 0: run.dunesPassed++; break;
            case 1: run.canyonsPassed++; break;
            case 2: run.templesPassed++; break;
        }
        if (!includeStatProfile) return;
        var profile = stats.statsProfile;
        profile.biomesPassed++;
        switch (biomeIndex)
        {
            case 0: profile.dunesPassed++; break;
            case 1: profile.canyonsPassed++; break;
            case 2: profile.templesPassed++; break;
        }
    }

    /// <summary>Rebuilds the world to start in the bought biome; nothing when the player is already there.</summary>
    public void ResetToBiome(BiomeData selectedBiome)
    {
        int index = playerInBiomeIndex;
        for (int i = biomes.Length - 1; i >= 0; i--)
            if (biomes[i] && biomes[i].biomeData == selectedBiome) { index = i; break; }
        if (index == playerInBiomeIndex) return;
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile.currentBiome = index;
        var states = GameStateManager.Instance;
        if (!states) return;
        var lighting = LightingManager.Instance;
        float time = (lighting ? lighting!.currentTime : 0f) + 50f;
        // The state machine survives the reload; this manager does not, so the routine runs there.
        states!.StartCoroutine(states.ResetToTitle(0.5f, GameState.TitleScreen, false, time, false, false));
    }

    void InsertNextBiome()
    {
        previousBiomeIndex = nextBiomeIndex;
        var stats = StatsManager.Instance;
        var profile = stats ? stats!.statsProfile : null;
        var goals = GoalManager.Instance;
        int next;
        BiomeSelection? selection = null;
        if (profile != null && profile.biomeLock >= 1)
        {
            if (registeredInitialBiome) profile.biomeLock -= 1;
            next = previousBiomeIndex;
        }
        else if (!goals || goals!.goalsComplete) next = GetRandomPermittedGoalWeightedBiomeIndex();
        else next = GetNextBiomeIndex(out selection);
        if (!BiomeAt(next))
        {
            Log.Warning($"[BiomeManager] Biome index {next} is not in the biome list; the course stays in {BiomeName(previousBiomeIndex)}");
            next = previousBiomeIndex;
        }
        nextBiomeIndex = next;
        InsertBiome(next, previousBiomeIndex, selection);
        registeredInitialBiome = true;
    }

    void CheckPlayerReached(float camX)
    {
        var newest = BiomeAt(nextBiomeIndex);
        if (!newest || newest!.playerReached || camX < newest.transitionSwitchPoint) return;
        newest.playerReached = true;
        var stats = StatsManager.Instance;
        var profile = stats ? stats!.statsProfile : null;
        if (profile != null && nextBiomeIndex > profile.biomesSeenForFirstTime)
        {
            var hud = GuiGameplay.Instance;
            if (hud) hud!.ShowBiomeTitle(newest);
            profile.biomesSeenForFirstTime = nextBiomeIndex;
        }
        var sequence = newest.biomeData != null ? newest.biomeData.transitionSequence : null;
        if (sequence != null)
        {
            var terrain = TerrainManager.Instance;
            if (terrain) terrain!.InsertCustomSequence(sequence);
        }
        if (profile != null) profile.currentBiome = nextBiomeIndex;
        playerInBiomeIndex = nextBiomeIndex;
        IncrementBiomeStat(nextBiomeIndex, true);
    }

    void RetirePreviousBiome(float camX)
    {
        var prev = BiomeAt(previousBiomeIndex);
        if (!prev) return;
        if (prev!.biomeActive && camX >= prev.end + activeTransitionWidth)
        {
            prev.biomeActive = false;
            // The ramp ends at 0 here; a camera that jumped past its last frames must not leave a stale share behind.
            prev.SetWeight(0f);
            lastCheckedPoint = float.NaN;
        }
        if (prev.gameObject.ActiveSelf && camX >= prev.end + maxVisibleBackground * 0.5f) prev.gameObject.SetActive(false);
    }

    int ChooseStartBiome()
    {
        int stored = 0;
        var stats = StatsManager.Instance;
        if (stats) stored = stats!.statsProfile.currentBiome;
        if (biomes.Length == 0) return 0;
        if (stored < 0 || stored >= biomes.Length || !biomes[stored])
        {
            Log.Warning($"[BiomeManager] Stored biome {stored} is not in the biome list; starting from {BiomeName(0)}");
            stored = 0;
        }
        int index = stored;
        if (!biomes[index].biomePermitted)
        {
            for (int i = biomes.Length - 1; i >= 0; i--)
                if (biomes[i] && biomes[i].IsPermitted()) { index = i; break; }
        }
        if (!biomes[index].biomePermitted) Log.Error("[BiomeManager] No permitted biomes found. At least one needs to be permitted!");
        return index;
    }

    /// <summary>Cyclic search; with no permitted biome at all it falls back to the start biome rather than searching for ever.</summary>
    int NextPermittedAfter(int index)
    {
        int n = biomes.Length;
        if (n == 0) return 0;
        for (int k = 1; k <= n; k++)
        {
            int i = ((index + k) % n + n) % n;
            if (biomes[i] && biomes[i].IsPermitted()) return i;
        }
        Log.Warning($"[BiomeManager] No permitted biome; staying with the start biome {BiomeName(startBiomeIndex)}");
        return startBiomeIndex;
    }

    int PreviousBiomeIndex() => previousBiomeIndex;

    Biome? BiomeAt(int index) => index >= 0 && index < biomes.Length && biomes[index] ? biomes[index] : null;

    BiomeData? DataAt(int index)
    {
        var b = BiomeAt(index);
        return b ? b!.biomeData : null;
    }

    string BiomeName(int index)
    {
        var b = BiomeAt(index);
        return b ? b!.name : $"#{index}";
    }

    static float Width(BiomeTile? tile) => tile ? tile!.width : 0f;

    static void Place(BiomeTile tile, float x, Vector3 local)
    {
        tile.transform.LocalPosition = new Vector3(x, local.Y, local.Z);
        tile.InitialiseSubTiles();
        tile.gameObject.SetActive(true);
    }

    static bool WeightAt(Biome b, float x, float w, out float weight)
    {
        if (b.start - w < x && x <= b.end)
        {
            weight = w > 0f ? Mathx.Clamp01((x - (b.start - w)) / w) : 1f;
            return true;
        }
        if (b.end < x && x <= b.end + w)
        {
            weight = w > 0f ? Mathx.Clamp01(1f - (x - b.end) / w) : 0f;
            return true;
        }
        weight = 0f;
        return false;
    }
}
