using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Platforms;

namespace Sandrift.Core;

/// <summary>
/// The only writer of the engine's time scale. Everything that wants the game slower, faster or
/// stopped holds a <see cref="TimeRequest"/> slot; after every other late update the slots are
/// combined into one scale, and the physics step is scaled with it. The manager also smooths the
/// unscaled frame time that gameplay, menus and tweens run on.
/// </summary>
[ExecutionOrder(LateOrder)]
public class TimeManager : Singleton<TimeManager>
{
    /// <summary>Runs after every other component, so the scale it writes is the frame's last word.</summary>
    public const int LateOrder = 1_000_000;

    /// <summary>The request table; its length comes from the time settings.</summary>
    public TimeRequest[] timeRequests = Array.Empty<TimeRequest>();

    /// <summary>While set, the smoothed frame time is frozen (the window is in the background, or the scene is reloading).</summary>
    public bool deltaSamplingIsPaused;

    /// <summary>False: the raw unscaled frame time is used unsmoothed.</summary>
    public bool useSmoothUnscaledDeltaTime = true;

    /// <summary>Weight of the newest frame in the smoothing.</summary>
    public float f = 0.2f;

    /// <summary>Longest frame the smoothing accepts, seconds.</summary>
    public float maxSampledFrameTime = 0.1f;

    /// <summary>The smoothed unscaled frame time, seconds: the clock of menus and of anything that runs while paused.</summary>
    public static float smoothUnscaledDeltaTime = 0.01f;

    /// <summary>The engine's physics step when the manager was created; scaled by the time scale each frame.</summary>
    public float defaultFixedDeltaTime;

    /// <summary>Game time since launch / 20: a slow clock for shaders and the wind sway.</summary>
    public static float _GameTime;

    /// <summary>The frame time of gameplay code: the smoothed unscaled frame time times the time scale.</summary>
    public static float smoothDeltaTime => smoothUnscaledDeltaTime * Time.TimeScale;

    /// <summary>The combined scale the last late update wrote.</summary>
    public float CurrentTimeScale { get; private set; } = 1f;

    float postedGameSpeed = float.NaN;

    protected override void Awake()
    {
        base.Awake();
        ApplySettings(AssetDatabase.Load<TimeSettings>(TimeSettings.AssetPath));
        UpdateShaderTime();
        RealTime.useManualDelta = true;
        deltaSamplingIsPaused = false;
        smoothUnscaledDeltaTime = 0.01f;
        defaultFixedDeltaTime = Time.FixedDeltaTime;
    }

    protected override void Update()
    {
        if (!useSmoothUnscaledDeltaTime)
            smoothUnscaledDeltaTime = Time.UnscaledDeltaTime;
        else if (!deltaSamplingIsPaused)
            smoothUnscaledDeltaTime = f * Mathx.Clamp(Time.UnscaledDeltaTime, 0f, maxSampledFrameTime) + (1f - f) * smoothUnscaledDeltaTime;
        Tween.ManualDeltaTime = smoothUnscaledDeltaTime;
        RealTime.manualDelta = smoothUnscaledDeltaTime;
        UpdateShaderTime();
    }

    protected override void LateUpdate()
    {
        float target = GetTargetTimeScale();
        CurrentTimeScale = target;
        Time.TimeScale = target;
        // A step of 0 would stall the physics clock; a paused game keeps a valid one.
        Time.FixedDeltaTime = target > 0f ? target * defaultFixedDeltaTime : defaultFixedDeltaTime;
        // The middleware keeps a parameter's value, so it only hears of changes.
        if (target != postedGameSpeed)
        {
            postedGameSpeed = target;
            PlatformServices.Audio.SetParameter("GameSpeed", target, null);
        }
    }

    protected override void OnApplicationPause(bool paused) => deltaSamplingIsPaused = paused;

    /// <summary>
    /// The slot owned by <paramref name="obj"/>, else the first free slot, which <paramref name="obj"/>
    /// now owns; none, with a warning, when every slot is taken.
    /// </summary>
    public TimeRequest? MakeRequest(EngineObject? obj)
    {
        if (!obj)
        {
            Log.Warning("[TimeManager] A time scale request needs an owner", this);
            return null;
        }
        for (int i = 0; i < timeRequests.Length; i++)
            if (timeRequests[i].obj == obj) return timeRequests[i];
        for (int i = 0; i < timeRequests.Length; i++)
        {
            var request = timeRequests[i];
            if (request.inUse) continue;
            request.Clear();
            request.obj = obj;
            return request;
        }
        Log.Warning("[TimeManager] Too many time scale requests, increase array size", this);
        return null;
    }

    /// <summary>
    /// Combines the slots in table order: the slowest wins, except that a speed-up (above 1)
    /// replaces whatever came before it, so the last speed-up in the table wins even over a pause.
    /// Released slots that have finished easing are freed on the way.
    /// </summary>
    public float GetTargetTimeScale()
    {
        float result = 1f;
        float step = Time.UnscaledDeltaTime;
        for (int i = 0; i < timeRequests.Length; i++)
        {
            var request = timeRequests[i];
            if (!request.inUse)
            {
                request.Clear();
                continue;
            }
            if (request.useLerp && request.lerpSpeed > 0f)
                request.scale = Mathx.Clamp01(Mathx.Lerp(request.scale, request.lerpTarget, step * request.lerpSpeed));
            if (request.scale > 1f) result = request.scale;
            else if (result <= 1f) result = MathF.Min(result, request.scale);
        }
        return result;
    }

    /// <summary>Publishes the slow game clock to shaders.</summary>
    public static void UpdateShaderTime()
    {
        _GameTime = Time.GameTime / 20f;
        Shader.SetGlobalFloat("_GameTime", _GameTime);
    }

    /// <summary>
    /// A new scene starts at full speed: every slot's scale and target go back to 1. Owners and
    /// easing flags stay, so a manager that claimed its slot once keeps it across reloads.
    /// </summary>
    public void OnSceneLoaded()
    {
        for (int i = 0; i < timeRequests.Length; i++)
        {
            timeRequests[i].scale = 1f;
            timeRequests[i].lerpTarget = 1f;
        }
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene)
    {
        if (this) OnSceneLoaded();
    }

    void ApplySettings(TimeSettings? settings)
    {
        const string file = "assets/settings/time.json";
        int slots = 20;
        if (settings != null)
        {
            useSmoothUnscaledDeltaTime = settings.useSmoothUnscaledDeltaTime;
            slots = settings.requestSlots;
            if (slots < 1)
            {
                Log.Error($"[TimeManager] {file} requestSlots: expected at least 1, got {slots}; using 20", this);
                slots = 20;
            }
            f = settings.f;
            if (!(f > 0f && f <= 1f))
            {
                Log.Error($"[TimeManager] {file} f: expected a weight in (0, 1], got {settings.f}; using 0.2", this);
                f = 0.2f;
            }
            maxSampledFrameTime = settings.maxSampledFrameTime;
            if (!(maxSampledFrameTime > 0f))
            {
                Log.Error($"[TimeManager] {file} maxSampledFrameTime: expected seconds above 0, got {settings.maxSampledFrameTime}; using 0.1", this);
                maxSampledFrameTime = 0.1f;
            }
        }
        timeRequests = new TimeRequest[slots];
        for (int i = 0; i < slots; i++) timeRequests[i] = new TimeRequest();
    }
}
