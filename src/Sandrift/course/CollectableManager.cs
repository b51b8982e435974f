using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>
/// Registers every collectable of the scene, spins all coins in step, lights the rider briefly
/// after each coin and starts timed power-ups by name.
/// </summary>
public class CollectableManager : Singleton<CollectableManager>
{
    /// <summary>The run's timed power-ups, in a fixed order: a statistic's <c>powerupIndex</c> numbers into this list.</summary>
    public TimedPowerUp[] timedPowerUps = Array.Empty<TimedPowerUp>();
    /// <summary>Degrees a second about each axis; the coins copy the turn.</summary>
    public Vector3 speed;
    public Color coinDoublerGlowColor = Color.White;
    /// <summary>Seconds the rider glows after a coin.</summary>
    public float coinDoublerGlowDuration = 0.2f;
    [NonSerialized] public float coinDoublerGlowTimer;
    [NonSerialized] public PlayerColor.ColorRequest? coinDoublerColorRequest;
    [NonSerialized] public Transform? thisTrans;

    /// <summary>Every collectable created since the scene loaded (pooled ones re-register after a clear).</summary>
    public static readonly List<CollectableItem> collectables = new();
    /// <summary>The collectables a coin magnet may pull.</summary>
    public static readonly List<CollectableItem> magnetisedCollectables = new();
    /// <summary>Counts the clears of both lists, so that a collectable knows when to register again.</summary>
    public static int registryGeneration;

    protected override void Awake()
    {
        base.Awake();
        thisTrans = transform;
    }

    protected override void OnEnable()
    {
        SceneManager.sceneUnloaded += OnSceneUnloaded;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        SceneManager.sceneUnloaded -= OnSceneUnloaded;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    protected override void Start() => ClaimGlow();

    public virtual void OnSceneUnloaded(Scene scene) => ClearRegistry();

    public virtual void OnSceneLoaded(Scene scene) => ClaimGlow();

    void ClaimGlow()
    {
        var glow = PlayerColor.Instance;
        coinDoublerColorRequest = glow ? glow!.MakeRequest(gameObject, PlayerColor.CoinDoublerSlot) : null;
    }

    /// <summary>Empties both registries; every live collectable registers again on its next enable.</summary>
    public static void ClearRegistry()
    {
        collectables.Clear();
        magnetisedCollectables.Clear();
        registryGeneration++;
    }

    public static void AddCollectable(GameObject obj)
    {
        var script = obj.GetComponent<Collectable>();
        if (script) collectables.Add(new CollectableItem(obj, obj.transform, script!));
    }

    public static void AddMagnetisedCollectable(GameObject obj)
    {
        var script = obj.GetComponent<Collectable>();
        if (script) magnetisedCollectables.Add(new CollectableItem(obj, obj.transform, script!));
    }

    /// <summary>The first timed power-up whose effect name is <paramref name="name"/>, or none.</summary>
    public TimedPowerUp? GetPowerUp(string name)
    {
        for (int i = 0; i < timedPowerUps.Length; i++)
        {
            var p = timedPowerUps[i];
            if (p && p.effectName == name) return p;
        }
        return null;
    }

    /// <summary>Starts (or refills) the named power-up, during a run only.</summary>
    public void BeginPowerUp(string name)
    {
        if (GameStateManager.currentGameState != GameState.Gameplay) return;
        var p = GetPowerUp(name);
        if (p) p!.StartTimer();
    }

    /// <summary>Lights the rider for the glow's duration.</summary>
    public void CoinDoublerGlow() => coinDoublerGlowTimer = coinDoublerGlowDuration;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        thisTrans!.Rotate(speed * dt);
        var request = coinDoublerColorRequest;
        if (request != null)
        {
            if (coinDoublerGlowTimer > 0f && request.scale == 0f)
            {
                request.color = coinDoublerGlowColor;
                request.scale = 1f;
            }
            else if (coinDoublerGlowTimer <= 0f && request.scale == 1f)
            {
                request.color = Color.Black;
                request.scale = 0f;
            }
        }
        if (coinDoublerGlowTimer > 0f) coinDoublerGlowTimer -= dt;
    }
}
