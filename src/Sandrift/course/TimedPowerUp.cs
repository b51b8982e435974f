using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rendering;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>
/// Base of the power-ups that run on a timer (magnet, invincibility, crate drop): its length grows
/// with the player's upgrade level, it counts down, publishes the share left for the HUD and lights
/// the rider with its colour while it runs.
/// </summary>
public class TimedPowerUp : ScriptBehaviour
{
    /// <summary>The name a collectable's power-up name must match.</summary>
    public string effectName = "Effect Name";
    /// <summary>Upgrade levels of the workshop (for designers; not read here).</summary>
    public int timerLevels = 5;
    /// <summary>Seconds at level 0.</summary>
    public float timerBaseLength = 8f;
    /// <summary>Seconds added per upgrade level.</summary>
    public float timerLevelIncrease = 4f;
    /// <summary>Length of the current run of the effect.</summary>
    public float timerLength = 10f;
    /// <summary>The effect is running.</summary>
    [NonSerialized] public bool isActive;
    /// <summary>Seconds left of the effect.</summary>
    [NonSerialized] public float timeRemaining;
    /// <summary>Share of the effect left, 0..1, for the HUD's bar.</summary>
    [NonSerialized] public float timerScale;
    public Color playerBaseColor = Color.White;
    /// <summary>The rider glow slot this effect claims.</summary>
    public int colorRequestPriority;
    [NonSerialized] public PlayerColor.ColorRequest? colorRequest;

    int timerLevel;
    bool warnedNoRing;

    /// <summary>The upgrade level; the effects read theirs from the profile.</summary>
    public virtual int currentTimerLevel
    {
        get => timerLevel;
        set => timerLevel = value;
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoadedHandler;
    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoadedHandler;

    void OnSceneLoadedHandler(Scene scene) => OnSceneLoaded();

    protected override void Start() => OnStart();

    /// <summary>The start hook: claims the glow slot.</summary>
    protected virtual void OnStart()
    {
        ClaimColor();
        FindSceneParts(false);
    }

    /// <summary>After a scene load: claims the glow slot again and goes idle (the bar keeps its last share).</summary>
    public virtual void OnSceneLoaded()
    {
        ClaimColor();
        isActive = false;
        timeRemaining = 0f;
        FindSceneParts(false);
    }

    /// <summary>Looks up what the effect uses of the scene (its ring, the rider); nothing in the base.</summary>
    protected virtual void FindSceneParts(bool warnMissing) { }

    /// <summary>
    /// Looks again when <paramref name="ringObject"/> was not found: start-up order decides whether
    /// the rider stood in the scene at the earlier look-ups, so only this one at first use says a ring is missing.
    /// </summary>
    protected void FindAgainIfMissing(GameObject? ringObject)
    {
        if (!ringObject) FindSceneParts(true);
    }

    void ClaimColor()
    {
        var glow = PlayerColor.Instance;
        colorRequest = glow ? glow!.MakeRequest(gameObject, colorRequestPriority) : null;
    }

    /// <summary>
    /// The effect's ring pulse, found by its object's name in the scene and switched off; a missing
    /// one is said once (with <paramref name="warn"/>), and the effect runs without it.
    /// </summary>
    protected Pulse? FindRing(string objectName, out GameObject? ringObject, bool warn)
    {
        var ring = PowerUpPulse.Find(objectName);
        ringObject = ring ? ring!.gameObject : null;
        if (ringObject) ringObject!.SetActive(false);
        else if (warn && !warnedNoRing)
        {
            warnedNoRing = true;
            Log.Warning($"[{GetType().Name}] No pulse object \"{objectName}\" in the scene; {effectName} runs without its ring", this);
        }
        return ring;
    }

    protected override void Update() => Step();

    /// <summary>The per-frame step: stops when the time has run out, else counts down.</summary>
    public virtual void Step()
    {
        if (!isActive) return;
        // An idle effect does not count: its share would go negative on the HUD.
        if (timeRemaining <= 0f)
        {
            StopTimer();
            return;
        }
        timeRemaining -= Time.DeltaTime;
        timerScale = timerLength > 0f ? timeRemaining / timerLength : 0f;
    }

    /// <summary>Starts the effect, or refills a running one.</summary>
    public virtual void StartTimer()
    {
        timerLength = timerBaseLength + timerLevelIncrease * currentTimerLevel;
        if (colorRequest != null)
        {
            colorRequest.color = playerBaseColor;
            colorRequest.scale = 1f;
        }
        else Log.Info("[TimedPowerUp] request null", this);
        isActive = true;
        timeRemaining = timerLength;
    }

    /// <summary>Ends a running effect; a game over stops every one.</summary>
    public virtual void StopTimer()
    {
        if (!isActive) return;
        if (colorRequest != null)
        {
            colorRequest.color = Color.Black;
            colorRequest.scale = 0f;
        }
        isActive = false;
        timeRemaining = 0f;
        timerScale = 0f;
    }
}
