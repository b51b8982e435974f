using System.Globalization;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Course;

/// <summary>
/// A mystery crate: one of several looks in one of two colour schemes, standing on the course,
/// floating in a pool or falling on a parachute. A touch by the rider in a permitted game state
/// bursts it: its look's pieces fly apart, a flare grows and fades, the crate is counted, and a
/// burst of rewards drawn by weight (unless fixed beforehand) is thrown out.
/// </summary>
public class MysteryContainer : IVortex
{
    /// <summary>What a draw may yield.</summary>
    public enum RewardType { Normal = 0, Rare = 1, Any = 2 }

    /// <summary>The alternative looks (child objects; one active at a time).</summary>
    public GameObject[] containerPrefabs = Array.Empty<GameObject>();
    /// <summary>Tint of the crate sprites per colour scheme.</summary>
    public Color[] containerColors = Array.Empty<Color>();
    /// <summary>Flare colour per colour scheme.</summary>
    public Color[] flareColors = Array.Empty<Color>();
    /// <summary>The painting of every crate sprite per colour scheme (0 the plain one, 1 the rare one).</summary>
    public MysteryContainerScheme[] schemes = Array.Empty<MysteryContainerScheme>();
    /// <summary>Every crate sprite under the crate, inactive ones included.</summary>
    public SpriteInstance[] meshRenderers = Array.Empty<SpriteInstance>();
    public MysteryContainerReward[] rewards = Array.Empty<MysteryContainerReward>();
    /// <summary>States in which a touch bursts the crate.</summary>
    public GameState[] permittedGameStates = Array.Empty<GameState>();
    /// <summary>The flare's colour: its sprite on the Items sheet, tinted.</summary>
    public SpriteInstance? flareColor;
    public Transform? flareTransform;
    /// <summary>Flare scale over the burst, 0..1.</summary>
    public Curve flareScaleAnimation = Curve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Flare alpha over the burst, 0..1.</summary>
    public Curve flareAlphaAnimation = Curve.Linear(0f, 1f, 1f, 0f);
    /// <summary>Seconds of the flare animation.</summary>
    public float flareAnimationTime = 1f;
    /// <summary>Played by the crate drop where a falling crate lands.</summary>
    public ParticleSystem? landingParticles;
    /// <summary>Snaps the crate onto the terrain.</summary>
    public PlantOnTerrain? plantScript;
    /// <summary>Counted per burst.</summary>
    public StatValue? incrementStat;
    /// <summary>Counted per burst more than 0.5 above the ground.</summary>
    public StatValue? incrementStatAirborne;

    [NonSerialized] public Smash?[] smashScripts = Array.Empty<Smash?>();
    [NonSerialized] public int activeContainerIndex;
    /// <summary>The reward of this burst.</summary>
    [NonSerialized] public MysteryContainerReward? reward;
    [NonSerialized] public List<MysteryContainerReward> normalRewards = new();
    [NonSerialized] public List<MysteryContainerReward> rareRewards = new();
    [NonSerialized] public List<MysteryContainerReward> allRewards = new();
    [NonSerialized] public Transform? thisTrans;
    [NonSerialized] public Rigidbody2D? thisRigidbody;
    /// <summary>The reward was fixed before the burst.</summary>
    [NonSerialized] public bool preAllocatedReward;
    /// <summary>Set by the crate drop while the crate falls.</summary>
    [NonSerialized] public bool isFalling;
    [NonSerialized] public float totalProbability;
    [NonSerialized] public float normalProbability;
    /// <summary>Burst since the last enable.</summary>
    [NonSerialized] public bool triggered;
    [NonSerialized] public bool storedOriginalValues;
    [NonSerialized] public bool originalPlantOnTerrain;
    [NonSerialized] public bool overridePlantOnTerrain;
    /// <summary>Held still at a pool's surface (the water has no buoyancy to float it).</summary>
    [NonSerialized] public bool floating;
    [NonSerialized] public int colorScheme;

    static readonly HashSet<string> warnedEmptyTable = new();

#pragma warning disable CA2255
    // Spawn-option targets, in declaration order (stored options address them by position).
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSpawnModifiers()
    {
        SpawnModifierTable.Register(typeof(MysteryContainer),
            SpawnModifierTable.Row("SetReward", "Set Reward Type In Container", SpawnModifier.Type.Prefab, "Container Reward", static (c, a) => ((MysteryContainer)c).SetReward(a[0].prefabValue)),
            SpawnModifierTable.Row(nameof(DisablePlantOnTerrain), "Disable Plant On Terrain", SpawnModifier.Type.Void, null, static (c, a) => ((MysteryContainer)c).DisablePlantOnTerrain()));
        Sandrift.Engine.Engine.WorldReset += warnedEmptyTable.Clear;
    }
#pragma warning restore CA2255

    protected override void Awake()
    {
        normalRewards.Clear();
        rareRewards.Clear();
        for (int i = 0; i < rewards.Length; i++)
        {
            var r = rewards[i];
            if (r == null) continue;
            (r.type == MysteryContainerReward.Type.Rare ? rareRewards : normalRewards).Add(r);
        }
        smashScripts = new Smash?[containerPrefabs.Length];
        for (int i = 0; i < containerPrefabs.Length; i++)
        {
            smashScripts[i] = containerPrefabs[i] ? containerPrefabs[i].GetComponent<Smash>() : null;
            // Looks wait switched off; their pieces are made now, with the crate, not at a look's first showing.
            smashScripts[i]?.Prepare();
        }
        allRewards = new List<MysteryContainerReward>(normalRewards.Count + rareRewards.Count);
        allRewards.AddRange(normalRewards);
        allRewards.AddRange(rareRewards);
        AllocateProbability();
        thisTrans = transform;
        thisRigidbody = GetComponent<Rigidbody2D>();
        flareUpdate ??= FlareUpdate;
    }

    // Made with the crate: a method group handed to the tween is a new delegate at every burst.
    Action<float>? flareUpdate;
    // The entry a spawn option fixes (one template, thrown once), made with the crate and refilled each
    // time: a new one at every lending of a crate with a fixed reward allocated mid-ride.
    [NonSerialized] readonly MysteryContainerReward fixedReward = new() { probability = 1f, count = new MinMaxInt(1, 1) };

    protected override void OnEnable()
    {
        if (!thisTrans) thisTrans = transform;
        var pos = thisTrans!.Position;
        if (WaterSource.IsInPoolBounds(pos.X))
        {
            if (plantScript) plantScript!.enabled = false;
            SetContainer(0);
            if (!isFalling)
            {
                thisTrans.Position = new Vector3(pos.X, WaterSource.GetPoolSurface(pos.X) - 1f, 0.1f);
                MakeDynamic(Vector3.Zero);
            }
        }
        else
        {
            if (isFalling) SetContainer(0);
            else SetContainer();
            if (plantScript) plantScript!.enabled = !overridePlantOnTerrain;
        }
        SetColor();
        triggered = false;
        if (flareTransform) flareTransform!.LocalScale = Vector3.One * flareScaleAnimation.Evaluate(0f);
    }

    protected override void OnDisable()
    {
        if (storedOriginalValues)
        {
            storedOriginalValues = false;
            overridePlantOnTerrain = false;
            if (plantScript) plantScript!.enabled = originalPlantOnTerrain;
        }
        if (activeContainerIndex < smashScripts.Length && smashScripts[activeContainerIndex]) smashScripts[activeContainerIndex]!.Reset();
        preAllocatedReward = false;
        isFalling = false;
        floating = false;
        Tween.Cancel(gameObject);
        if (thisRigidbody) thisRigidbody!.isKinematic = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other == null || triggered || !other.CompareTag("Player") || !InPermittedState()) return;
        triggered = true;
        Collect();
    }

    bool InPermittedState()
    {
        var state = GameStateManager.currentGameState;
        for (int i = 0; i < permittedGameStates.Length; i++)
            if (permittedGameStates[i] == state) return true;
        return false;
    }

    /// <summary>Remembers, once until the next disable, whether the crate snapped onto the terrain.</summary>
    public void StoreOriginalValues()
    {
        if (storedOriginalValues) return;
        storedOriginalValues = true;
        originalPlantOnTerrain = plantScript && plantScript!.enabled;
    }

    /// <summary>Fixes the reward of the next burst.</summary>
    public void SetReward(MysteryContainerReward chosen)
    {
        reward = chosen;
        preAllocatedReward = true;
    }

    /// <summary>Draws the reward now from <paramref name="rewardType"/> and fixes it (the crate drop).</summary>
    public void SetReward(RewardType rewardType)
    {
        reward = GetReward(rewardType);
        preAllocatedReward = true;
    }

    /// <summary>Spawn-option target: exactly one <paramref name="go"/> is thrown out; no template leaves the table in charge.</summary>
    public void SetReward(GameObject? go)
    {
        if (!go)
        {
            Log.Error($"[MysteryContainer] {name}: the fixed reward names no template; the crate keeps its table", this);
            return;
        }
        StoreOriginalValues();
        fixedReward.reward = go;
        reward = fixedReward;
        preAllocatedReward = true;
    }

    /// <summary>Spawn-option target: the crate does not snap onto the terrain.</summary>
    public void DisablePlantOnTerrain()
    {
        StoreOriginalValues();
        overridePlantOnTerrain = true;
        if (plantScript) plantScript!.enabled = false;
    }

    /// <summary>Cumulative weights over <see cref="allRewards"/>: normal rewards take [0, normal], rare ones (normal, total].</summary>
    public void AllocateProbability()
    {
        float sum = 0f;
        normalProbability = 0f;
        for (int i = 0; i < allRewards.Count; i++)
        {
            sum += allRewards[i].probability;
            allRewards[i].allocatedProbability = sum;
            if (allRewards[i].type == MysteryContainerReward.Type.Normal) normalProbability = sum;
        }
        totalProbability = sum;
    }

    /// <summary>A reward drawn by weight from <paramref name="rewardType"/>; none with an empty table.</summary>
    public MysteryContainerReward? GetReward(RewardType rewardType)
    {
        float r = rewardType switch
        {
            RewardType.Normal => Rng.Range(0f, normalProbability),
            RewardType.Rare => Rng.Range(normalProbability, totalProbability),
            _ => Rng.Range(0f, totalProbability),
        };
        return PickReward(r);
    }

    /// <summary>The first entry whose cumulative weight reaches <paramref name="r"/>, else the first entry; none with an empty table.</summary>
    public MysteryContainerReward? PickReward(float r)
    {
        if (allRewards.Count == 0) return null;
        for (int i = 0; i < allRewards.Count; i++)
            if (allRewards[i].allocatedProbability >= r) return allRewards[i];
        return allRewards[0];
    }

    /// <summary>
    /// Would make the body dynamic with <paramref name="startVelocity"/> so the crate floats; the
    /// water pushes nothing up, so the crate is held still where it is, kinematic, instead of sinking.
    /// </summary>
    public void MakeDynamic(Vector3 startVelocity)
    {
        floating = true;
        if (!thisRigidbody) return;
        thisRigidbody!.isKinematic = true;
        thisRigidbody.velocity = Vector2.Zero;
    }

    /// <summary>Shows look <paramref name="index"/> only.</summary>
    public void SetContainer(int index)
    {
        activeContainerIndex = index;
        for (int i = 0; i < containerPrefabs.Length; i++)
            if (containerPrefabs[i]) containerPrefabs[i].SetActive(i == index);
    }

    /// <summary>Shows a random look.</summary>
    public void SetContainer() => SetContainer(Rng.Range(0, containerPrefabs.Length));

    /// <summary>Colour scheme 1 while falling, else 0.</summary>
    public void SetColor() => SetColor(isFalling ? 1 : 0);

    /// <summary>Every crate sprite takes its painting and tint of <paramref name="index"/>, and the flare its colour.</summary>
    public void SetColor(int index)
    {
        colorScheme = index;
        var scheme = index < schemes.Length ? schemes[index] : null;
        var tint = index < containerColors.Length ? containerColors[index] : Color.White;
        for (int i = 0; i < meshRenderers.Length; i++)
        {
            var sprite = meshRenderers[i];
            if (!sprite) continue;
            if (scheme != null && i < scheme.lowerLeftUV.Length && sprite.lowerLeftUV != scheme.lowerLeftUV[i])
            {
                sprite.lowerLeftUV = scheme.lowerLeftUV[i];
                sprite.previousFrame = -1;
                sprite.SetFrame(sprite.currentFrame, Vector2.Zero);
            }
            sprite.SetColor(tint);
        }
        if (flareColor && index < flareColors.Length) flareColor!.SetColor(flareColors[index].WithAlpha(flareColor.colorTint.a));
    }

    /// <summary>The flare at <paramref name="value"/> (0..1) of its animation.</summary>
    public void FlareUpdate(float value)
    {
        if (flareTransform) flareTransform!.LocalScale = Vector3.One * flareScaleAnimation.Evaluate(value);
        if (flareColor) flareColor!.SetAlpha(flareAlphaAnimation.Evaluate(value));
    }

    /// <summary>The burst: counts, pieces, flare, sound and the reward thrown out. The crate stays where it is.</summary>
    public void Collect()
    {
        ItemRewards.AddStat(incrementStat);
        var pos = thisTrans ? thisTrans!.Position : transform.Position;
        var below = TerrainManager.GetTerrainBelow(pos);
        if (below.height > 0.5f)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[MysteryContainer] Crate was airborne: {0:0.00}", below.height), this);
            ItemRewards.AddStat(incrementStatAirborne);
        }

        if (activeContainerIndex < smashScripts.Length && smashScripts[activeContainerIndex])
        {
            var rider = Player.Instance;
            var direction = Vector2.One;
            if (rider)
            {
                var t = rider!.transform;
                var d = t.Right + t.Up;
                direction = new Vector2(d.X, d.Y);
            }
            smashScripts[activeContainerIndex]!.Play(direction);
        }

        Tween.Value(gameObject, 0f, 1f, flareAnimationTime, flareUpdate ??= FlareUpdate);

        if (!preAllocatedReward) reward = GetReward(RewardType.Any);

        DebugManager.AudioLog("[MysteryContainer] Post event: gameplay_mystery_container");
        PlatformServices.Audio.PostEvent("gameplay_mystery_container", gameObject);

        if (reward == null)
        {
            if (warnedEmptyTable.Add(TemplateName(name)))
                Log.Error($"[MysteryContainer] {name} has no rewards; it bursts empty", this);
            return;
        }
        Collectable.SpawnExplosion(reward.reward, reward.count.random, pos, 2f, 30f);
    }

    // Pooled copies are named after their pool with a running number.
    static string TemplateName(string copyName)
    {
        int u = copyName.LastIndexOf('_');
        return u > 0 && int.TryParse(copyName.AsSpan(u + 1), out _) ? copyName[..u] : copyName;
    }
}
