using System.Text;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Progress;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Rendering;

/// <summary>
/// The day clock (0 up to 100 a day), the moon and eclipse phases that turn with it, and the
/// scene's light: every time the clock moves the frame's light scheme is blended and applied to
/// sky, sun, moon, clouds, fog, ambient light, building lights and the shadow length.
/// </summary>
public partial class LightingManager : Singleton<LightingManager>
{
    public enum Hemisphere { Northern = 0, Southern = 1 }
    public enum TimeOfDay { Evening = 0, Dawn = 1, Day = 2, Dusk = 3 }

    /// <summary>Kept in the data; nothing reads it.</summary>
    [Serializable]
    public class BellEvent
    {
        public MinMaxFloat time;
        public int count;
        public bool complete;
    }

    /// <summary>Clock units in a day.</summary>
    public const float DayLength = 100f;
    /// <summary>One second of a 24-hour day in clock units.</summary>
    public const float secondLength = 0.0011574073f;
    public const string MissingComponentsMessage = "[LightingManager] One or more lighting components were missing.";

    public Hemisphere hemisphere = Hemisphere.Northern;
    public float dayLengthMax;
    /// <summary>The day clock, 0 up to 100; a new day begins at 25.</summary>
    public float currentTime = 25f;
    /// <summary>Clock rate in real-time multiples: at 200 a day lasts 432 s.</summary>
    public float clockSpeed = 200f;
    /// <summary>Period of the forced expensive pass, scaled by the clock speed.</summary>
    public float vertexUpdateInterval = 0.4f;
    public bool applyClockSpeedCurve;
    public Curve? clockSpeedCurve;
    public bool applySkyHorizonOffset = true;
    /// <summary>Local height of the sky rig over the day.</summary>
    public Curve? skyHorizonOffset;
    public Curve? globalLightPosition;
    public ScoreEvent? newDayScoreEvent;
    /// <summary>Run time: clock value at the last recalculation.</summary>
    public float previousTime;
    /// <summary>Run time: seconds since the last expensive pass.</summary>
    public float vertexUpdateTimer;

    /// <summary>Weather changes on its own timer.</summary>
    public bool autoWeather = true;
    /// <summary>Seconds a clear spell lasts.</summary>
    public MinRangeFloat weatherIntervalClear = new(true, 60f, 40f);
    /// <summary>Seconds a weather spell lasts.</summary>
    public MinRangeFloat weatherInterval = new(true, 60f, 40f);
    /// <summary>Strength a weather spell blends to.</summary>
    public MinRangeFloat weatherIntensity = new(true, 0.6f, 0.4f);
    /// <summary>Seconds for a weather strength to move by 1.</summary>
    public float weatherLerpDuration = 20f;
    /// <summary>The base day scheme, evaluated first in every blend.</summary>
    public LightingSchemeGradient? baseLighting;
    /// <summary>Wind strength of calm weather.</summary>
    public float baseWindStength = 0.1f;
    /// <summary>The weather systems, each with a strength 0..1.</summary>
    public WeatherSystem[] weatherSystems = Array.Empty<WeatherSystem>();
    /// <summary>Optional tint scheme blended by <see cref="tintStrength"/>.</summary>
    public LightingSchemeGradient? tintScheme;
    public float tintStrength;
    /// <summary>Schemes blended by their own blend value (look previews).</summary>
    public LightingSchemeGradient[] previewSchemes = Array.Empty<LightingSchemeGradient>();
    public Color shadowColor = Color.White;
    public Color shadowColorLighting = Color.White;
    public Curve? rainbowStrengthCurve;
    public Curve? dayScale;
    public int currentWeatherIndex = -1;
    public int previousWeatherIndex = -1;
    /// <summary>Strength the current weather blends to.</summary>
    public float currentWeatherStrength;
    /// <summary>A weather system is currently active.</summary>
    public bool weatherActive;
    /// <summary>Seconds until the next weather change.</summary>
    public float weatherTimer;
    /// <summary>The weather whose fade-out is still to be counted; -1 for none.</summary>
    public int addWeatherStat = -1;
    public float currentTotalWeatherStrength;
    public float previousTotalWeatherStrength;
    /// <summary>The last weather system used; the next spell takes the next active one after it.</summary>
    public int lastUsedWeatherIndex;

    /// <summary>Moon phases, eclipses and the eclipse glow are on.</summary>
    public bool moonPhasesEnabled;
    /// <summary>Clock time at which the eclipse cycle's day boundary falls.</summary>
    public float eclipseTime = 63f;
    /// <summary>Day within the eclipse cycle, as stored in the profile.</summary>
    public int currentEclipseDay;
    /// <summary>Moon phase 0..1, one turn per <see cref="daysPerLunarPhase"/> days.</summary>
    public float lunarPhase;
    /// <summary>Partial-eclipse phase 0..1, one turn per daysPerLunarPhase × lunarPhasesPerEclipse days.</summary>
    public float partialExclipsePhase;
    /// <summary>Total-eclipse phase 0..1, one turn per <see cref="totalEclipseDays"/> days.</summary>
    public float totalEclipsePhase;
    public int daysPerLunarPhase = 5;
    public int lunarPhasesPerEclipse = 12;
    public int partialExclipsesPerTotalEclipse = 2;
    public Curve? moonYearCurve;
    public Curve? totalEclipseOffsetCurve;
    public MinMaxFloat moonDistanceRange = new(0f, 1200f);
    public Curve? moonRotationCurve;
    public Curve? moonScaleCurve;
    public float eclipsePhaseOffset = -800f;
    public float totalEclipseOffset = 100f;
    public MinMaxFloat eclipseRange = new(200f, -120f);
    public Curve? eclipseLightingStrengthCurve;
    public Curve? eclipseLightingTimeCurve;
    public LightingSchemeGradient? eclipseLighting;
    public MinMaxFloat eclipseGlowDistanceRange;
    public MinMaxVector3 eclipseGlowScaleRange;
    public Curve? eclipseGlowCurve;
    public Transform? eclipseGlowPivot;
    public Transform? eclipseGlowTransform;
    public VertexColorGlobal? eclipseGlowColour;
    /// <summary>Run time: the current eclipse strength.</summary>
    public float eclipseStrength;
    public Curve? meteorFrequencyCurve;
    public ParticleSystem? shootingStarParticles;
    /// <summary>Run time: the strongest lightning flash blended this recalculation.</summary>
    public float currentLightningStrikeScale;
    /// <summary>Not read: each weather has its own strike duration and wait.</summary>
    public float lightningStrikeMultiplier = 1f;
    public float lightningStrikeDuration = 1.5f;
    public MinRangeFloat lightningStrikeWaitDuration = new(true, 2f, 10f);
    /// <summary>Easing of a strike's 0..1 brightness over its duration.</summary>
    public Curve? lightningStrikeCurve;
    /// <summary>Holds the bolt; switched on during a strike.</summary>
    public GameObject? lightningObject;
    public LightningBolt? lightningScript;
    /// <summary>A landed trick worth this much calls a strike in every storm.</summary>
    public int lightningStrikeMinTrickScore = 5000;
    /// <summary>Seconds until storms may strike again, shared by every weather.</summary>
    public float lightningStrikeWaitTimer;

    public string bellSound = "BellRing";
    public float bellVolume = 0.1f;
    public float bellDelay = 2f;
    public BellEvent[] bellEvents = Array.Empty<BellEvent>();

    /// <summary>Run time: the frame's blended scheme (the base asset's cached scheme).</summary>
    [NonSerialized] public LightScheme currentScheme = new();
    public Color previousAmbientColor = Color.White;
    public Color previousSkyColor = Color.White;
    public Color previousFogColor = Color.White;
    public Color previousLightColor = Color.White;
    /// <summary>Run time: the new-day event has fired for this day.</summary>
    public bool newDay = true;
    /// <summary>Run time: the building lights are on.</summary>
    public bool lightsOn;
    /// <summary>Ambience volume 0..1.</summary>
    public float ambientVolume = 1f;

    /// <summary>The sky rig, turned with the clock.</summary>
    public Transform? skyRotate;
    /// <summary>The sun light; its height sets the shadow length.</summary>
    public Transform? globalLightTrans;
    public Transform? sunTrans;
    public Transform? moonTrans;
    public Transform? moonRotateTrans;
    /// <summary>Run time: the main camera.</summary>
    public Transform? camTrans;
    /// <summary>The lighting rig; its height offsets the stars and the height fog.</summary>
    public Transform? thisTrans;
    public VertexColorGlobal? skyPlaneScript;
    public VertexColorGlobal? sunShapeScript;
    public VertexColorGlobal? sunFlareScript;
    public VertexColorGlobal? sunGlowScript;
    public VertexColorGlobal? sunHaloScript;
    public VertexColorGlobal? moonShapeScript;
    public VertexColorGlobal? moonDarkSideShapeScript;
    public VertexColorGlobal? moonFlareScript;
    public Light? globalLight;
    public Material? flareMaterial;
    public Material? starMaterial;
    public Material? nightSkyMaterial;
    public Material[] windMaterials = Array.Empty<Material>();
    /// <summary>Run time: the main camera.</summary>
    public Camera? mainCam;
    public List<VertexColorGlobal> cloudScripts = new();
    /// <summary>Lit-window objects, filled by the building lights.</summary>
    public List<GameObject> buildingLightObjects = new();
    public VertexColorGlobal[] buildingLightFlares = Array.Empty<VertexColorGlobal>();
    public VertexColorGlobal[] buildingLightMeshes = Array.Empty<VertexColorGlobal>();
    public Material[] buildingMaterials = Array.Empty<Material>();
    public Material[] shadowMaterials = Array.Empty<Material>();
    public ParticleSystem? starParticles;
    /// <summary>Component that keeps the backdrop with the camera; enabled when a run starts.</summary>
    public Follow? backgroundFollow;
    [NonSerialized] StringBuilder? time24hourSB;
    public float windPosition;
    public float weatherIndexRainCached;
    public float weatherIndexSandstormCached;

    /// <summary>The clock, moon and weather kept across reloads of the main scene.</summary>
    public static LightingState? lightingState;
    /// <summary>Wind strength blended by lighting and weather (0 = calm).</summary>
    public static float currentWindStrength;
    /// <summary>Global factor on the wind.</summary>
    public static float windMultiplier = 1f;
    public static TimeOfDay timeOfDay;
    /// <summary>The eclipse phase was read from the profile in this process.</summary>
    public static bool eclipsePhaseSet;

    /// <summary>The clock as a fraction of the day.</summary>
    public float linearTime => currentTime / DayLength;
    /// <summary>The sky rig's angle: noon puts the sun straight above the pivot.</summary>
    public float currentTimeDeg => currentTime / DayLength * 360f + 180f;
    /// <summary>Days in one whole eclipse cycle.</summary>
    public int totalEclipseDays => daysPerLunarPhase * lunarPhasesPerEclipse * partialExclipsesPerTotalEclipse;
    /// <summary>The clock as 12-hour text ("06:00 am"), written into one reused builder; a new text only when the minute changes.</summary>
    public string time24hour
    {
        get
        {
            int minute = (int)MathF.Floor(currentTime / DayLength * 1440f);
            if (time24hourText == null || minute != time24hourMinute)
            {
                time24hourMinute = minute;
                time24hourText = Utilities.FormatTime(currentTime, ref time24hourSB, DayLength).ToString();
            }
            return time24hourText;
        }
    }
    [NonSerialized] string? time24hourText;
    [NonSerialized] int time24hourMinute;

    // The clock, weather and eclipse day outlive a scene on purpose, but not a cleared world: a kept eclipse
    // day skips the draw a first start makes, so every later course in the process would shift.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetStatics;
#pragma warning restore CA2255

    /// <summary>Puts the process-wide values back as a fresh process has them (tests).</summary>
    public static void ResetStatics()
    {
        lightingState = null;
        currentWindStrength = 0f;
        windMultiplier = 1f;
        timeOfDay = TimeOfDay.Evening;
        eclipsePhaseSet = false;
        debugClockTaken = false;
    }

    static TimeOfDay TimeOfDayAt(float time) =>
        time < 25f ? TimeOfDay.Evening : time < 50f ? TimeOfDay.Dawn : time < 75f ? TimeOfDay.Day : TimeOfDay.Dusk;

    protected override void Awake()
    {
        currentWeatherIndex = 1;
        previousWeatherIndex = 1;
        endStrike = EndStrike;
        ValidateData();
        Init();
        if (skyRotate) skyRotate!.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, hemisphere == Hemisphere.Northern ? -currentTimeDeg : currentTimeDeg);
        if (eclipseGlowColour)
        {
            eclipseGlowColour!.GetMesh();
            var colours = eclipseGlowColour.vertexColors;
            for (int i = 0; i < colours.Count; i++) colours[i] = Color.Clear;
            if (eclipseGlowColour.thisMesh != null) eclipseGlowColour.thisMesh.SetColors(colours);
        }
    }

    /// <summary>Registers the manager, takes the camera, restores the kept state and lights the scene once.</summary>
    public void Init()
    {
        for (int i = 0; i < weatherSystems.Length; i++)
            if (weatherSystems[i] != null) weatherSystems[i].lightningStrikeScale = 0f;
        Instance = this;
        mainCam = Camera.main;
        camTrans = mainCam ? mainCam!.transform : null;
        timeOfDay = TimeOfDayAt(currentTime);
        LoadState();
        CalculateLighting(true);
    }

    void LoadState()
    {
        var s = lightingState;
        if (Application.IsPlaying && s != null && s.init)
        {
            currentTime = s.currentTime;
            clockSpeed = s.clockSpeed;
            // The first system is the clear sky, whose strength follows from the others.
            for (int i = 1; i < weatherSystems.Length && i < s.weatherStrengths.Length; i++)
                if (weatherSystems[i] != null) weatherSystems[i].strength = s.weatherStrengths[i];
            weatherTimer = s.weatherTimer;
            currentWeatherIndex = s.currentWeatherIndex;
            previousWeatherIndex = s.previousWeatherIndex;
            currentWeatherStrength = s.currentWeatherStrength;
            autoWeather = s.autoWeather;
            lunarPhase = s.lunarPhase;
            partialExclipsePhase = s.partialExclipsePhase;
            totalEclipsePhase = s.totalEclipsePhase;
            weatherActive = s.weatherActive;
            lastUsedWeatherIndex = s.lastUsedWeatherIndex;
            return;
        }
        weatherTimer = weatherInterval.random;
        lightingState = new LightingState();
    }

    void SaveState()
    {
        var s = lightingState ??= new LightingState();
        s.currentTime = currentTime;
        s.clockSpeed = clockSpeed;
        s.weatherStrengths = new float[weatherSystems.Length];
        for (int i = 1; i < weatherSystems.Length; i++)
            s.weatherStrengths[i] = weatherSystems[i] != null ? weatherSystems[i].strength : 0f;
        s.weatherTimer = weatherTimer;
        s.currentWeatherIndex = currentWeatherIndex;
        s.previousWeatherIndex = previousWeatherIndex;
        s.lastUsedWeatherIndex = lastUsedWeatherIndex;
        s.currentWeatherStrength = currentWeatherStrength;
        s.autoWeather = autoWeather;
        s.weatherActive = weatherActive;
        s.lunarPhase = lunarPhase;
        s.partialExclipsePhase = partialExclipsePhase;
        s.totalEclipsePhase = totalEclipsePhase;
        s.init = true;
    }

    protected override void Start()
    {
        ScoreManager.trickLanded -= OnTrickLanded;
        ScoreManager.trickLanded += OnTrickLanded;
        ExpensivePass();
        for (int i = 0; i < weatherSystems.Length; i++)
            if (weatherSystems[i] != null) weatherSystems[i].lightningStrikeScale = 0f;
    }

    protected override void OnDestroy()
    {
        // The event outlives the scene: leave it, or a dead manager would strike on the next trick.
        ScoreManager.trickLanded -= OnTrickLanded;
        SaveState();
        SaveEclipsePhase();
    }

    // The debug switches' clock is taken once per process, after the profile has set the eclipse day
    // and after the intro: its daybreak sets the clock every frame and restarts it at the usual
    // speed when it ends, so a switch taken earlier never showed.
    static bool debugClockTaken;

    static bool PastTheIntro => GameStateManager.currentGameState is not (GameState.None or GameState.Intro);

    void TakeDebugClock()
    {
        debugClockTaken = true;
        var debug = DebugManager.Instance;
        if (!debug) return;
        // Forward through the day, as the game flow moves the clock, so the moon and eclipse phases follow.
        if (debug!.startClock >= 0f) AddTime(GameStateManager.ClockAdvance(Math.Min(debug.startClock, DayLength), currentTime));
        if (debug.clockSpeed >= 0f) clockSpeed = debug.clockSpeed;
    }

    protected override void Update()
    {
        if (!Application.IsPlaying) return;
        if (!debugClockTaken && PastTheIntro) TakeDebugClock();
        timeOfDay = TimeOfDayAt(currentTime);
        if (autoWeather) UpdateWeather(Time.DeltaTime);
        float rate = clockSpeed * secondLength;
        if (applyClockSpeedCurve && clockSpeedCurve != null) rate *= clockSpeedCurve.Evaluate(currentTime / DayLength);
        AddTime(rate * Time.DeltaTime);
        var audio = AudioManager.Instance;
        if (audio) audio!.SetParameter("TimeOfDay", currentTime);
        if (currentTime != previousTime)
        {
            CalculateLighting(false);
            previousTime = currentTime;
        }
        SendWeatherParameters();
        UpdateLightningTiming(Time.DeltaTime);
        CheckNewDay();
    }

    void CheckNewDay()
    {
        if (GameStateManager.currentGameState != GameState.Gameplay) return;
        if (currentTime >= 25f && !newDay)
        {
            newDay = true;
            var stats = StatsManager.Instance;
            if (stats)
            {
                stats!.currentRun.dayCount++;
                stats.statsProfile.dayCount++;
            }
            var score = ScoreManager.Instance;
            if (score) score!.TriggerScoreEvent(newDayScoreEvent, false);
        }
        else if (currentTime < 25f && newDay)
        {
            newDay = false;
        }
    }

    /// <summary>Advances the clock and the moon and eclipse phases; each wraps once (exactly 100 stays).</summary>
    public void AddTime(float timeToAdd)
    {
        currentTime += timeToAdd;
        float d = timeToAdd / DayLength / Math.Max(1, daysPerLunarPhase);
        int perEclipse = Math.Max(1, lunarPhasesPerEclipse);
        lunarPhase += d;
        partialExclipsePhase += d / perEclipse;
        totalEclipsePhase += d / perEclipse / Math.Max(1, partialExclipsesPerTotalEclipse);

        currentTime = WrapOnce(currentTime, DayLength);
        lunarPhase = WrapOnce(lunarPhase, 1f);
        partialExclipsePhase = WrapOnce(partialExclipsePhase, 1f);
        totalEclipsePhase = WrapOnce(totalEclipsePhase, 1f);
    }

    static float WrapOnce(float value, float period)
    {
        if (value > period) return value - period;
        if (value < 0f) return value + period;
        return value;
    }

    /// <summary>Writes the day of the eclipse cycle into the profile before it is stored.</summary>
    public virtual void SaveEclipsePhase()
    {
        currentEclipseDay = (int)(totalEclipsePhase * totalEclipseDays);
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile.currentEclipseDay = currentEclipseDay;
    }

    /// <summary>
    /// Sets the moon and eclipse phases from the profile's stored day, once per process; a day of −1
    /// draws one. The phases land on the day's exact values when the clock reaches the eclipse time.
    /// </summary>
    public virtual void LoadEclipsePhase()
    {
        if (eclipsePhaseSet || !Application.IsPlaying) return;
        var stats = StatsManager.Instance;
        int day = stats ? stats!.statsProfile.currentEclipseDay : -1;
        int total = Math.Max(1, totalEclipseDays);
        if (day == -1) day = Rng.Range(0, total);
        // A stored day outside the cycle is folded in by each phase's own period; a negative one too.
        day = ((day % total) + total) % total;
        float d = Math.Max(1, daysPerLunarPhase);
        float dl = d * Math.Max(1, lunarPhasesPerEclipse);
        float dle = dl * Math.Max(1, partialExclipsesPerTotalEclipse);
        float k = (eclipseTime - 25f) / DayLength;
        currentTime = 25f;
        lunarPhase = day % d / d - k / d;
        partialExclipsePhase = day % dl / dl - k / dl;
        totalEclipsePhase = day % dle / dle - k / dle;
        currentEclipseDay = day;
        eclipsePhaseSet = true;
    }

    /// <summary>Tweens the clock to <paramref name="newTime"/> the shorter way round the day, in-out cubic on the manual clock.</summary>
    public TweenHandle AnimateToTime(float newTime, float duration)
    {
        float target = NearestTarget(currentTime, newTime);
        return Tween.Value(this, currentTime, target, duration, v =>
            {
                currentTime = v > DayLength ? v - DayLength : v < 0f ? v + DayLength : v;
                CalculateLighting(true);
            })
            .SetEase(EaseType.CubicInOut)
            .SetClock(TweenClock.Manual);
    }

    /// <summary>Of newTime − 100, newTime and newTime + 100 the one nearest the current time; ties keep newTime.</summary>
    public static float NearestTarget(float current, float newTime)
    {
        float best = newTime;
        float bestDistance = MathF.Abs(newTime - current);
        float below = newTime - DayLength, above = newTime + DayLength;
        if (MathF.Abs(below - current) < bestDistance) { best = below; bestDistance = MathF.Abs(below - current); }
        if (MathF.Abs(above - current) < bestDistance) best = above;
        return best;
    }

    /// <summary>Sets the ambience volume (0..1).</summary>
    public void UpdateAmbientVolume(float value)
    {
        ambientVolume = Mathx.Clamp01(value);
    }

    /// <summary>Ends the current weather spell, or starts the next active weather system; with <paramref name="setImmediate"/> the strengths jump.</summary>
    public void ChangeWeather(bool setImmediate)
    {
        float target;
        if (weatherActive)
        {
            weatherTimer = weatherIntervalClear.random;
            weatherActive = false;
            previousWeatherIndex = currentWeatherIndex;
            addWeatherStat = currentWeatherIndex;
            currentWeatherIndex = -1;
            target = 0f;
        }
        else
        {
            weatherTimer = weatherInterval.random;
            int n = weatherSystems.Length;
            int next = -1;
            // The next system round the list that is switched on.
            for (int step = 1; step <= n; step++)
            {
                int candidate = ((lastUsedWeatherIndex + step) % n + n) % n;
                if (weatherSystems[candidate] != null && weatherSystems[candidate].isActive)
                {
                    next = candidate;
                    break;
                }
            }
            if (next >= 0) lastUsedWeatherIndex = next;
            currentWeatherIndex = next;
            weatherActive = next >= 0;
            target = next >= 0 ? weatherIntensity.random : 0f;
        }
        currentWeatherStrength = target;
        if (!setImmediate) return;
        for (int i = 0; i < weatherSystems.Length; i++)
            if (weatherSystems[i] != null) weatherSystems[i].strength = i == currentWeatherIndex ? target : 0f;
    }
}
