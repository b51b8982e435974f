using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Rendering;

namespace Sandrift.Core;

/// <summary>
/// Turns a build into a kiosk demo: installs a fixed, well-advanced profile that is never loaded
/// nor saved (other code checks for this manager's presence), makes the weather change faster,
/// rearranges the goal levels and adds a fade-out of its own banner panel to the intro. It is set
/// up once per process and lives as long as the application.
/// </summary>
public class DemoManager : Singleton<DemoManager>
{
    /// <summary>Name of the event added to the intro's timeline.</summary>
    public const string FadeOutEventName = "Demo Fade Out";

    /// <summary>The goal level the demo starts a player on, and the rotation that brings the designed first level there.</summary>
    public const int DemoGoalLevel = 28;

    /// <summary>Biome order of the demo's first goal levels: one of each, then a random one.</summary>
    public const string DemoBiomeOrder = "DCTR";

    /// <summary>Weather index the lighting remembers as the last spell (the sandstorm), so the next one differs.</summary>
    public const int DemoPreviousWeatherIndex = 2;

    const string Tag = "[DemoManager]";

    /// <summary>The demo has been set up in this process.</summary>
    public static bool demoInit;

    /// <summary>The demo's data; read from assets/settings/demo.json when unset.</summary>
    public DemoSettings? settings;

    /// <summary>The weather index waits for a lighting manager that did not exist yet at set-up.</summary>
    bool weatherIndexPending;

    /// <summary>This copy found the demo already set up and removes itself.</summary>
    bool duplicate;

    protected override void Awake()
    {
        if (demoInit)
        {
            // A copy in a reloaded scene: the first one lives on.
            duplicate = true;
            Destroy(gameObject);
            return;
        }
        base.Awake();
        _instance = this;
        DontDestroyOnLoad(gameObject);
        demoInit = true;
        SetUp();
    }

    protected override void OnEnable()
    {
        if (!duplicate) SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene) => SceneWasLoaded();

    /// <summary>A scene has loaded: the weather is sped up again, and a lighting manager that was missing at set-up takes the weather index.</summary>
    internal void SceneWasLoaded()
    {
        if (!this) return;
        SpeedUpWeather();
        if (!weatherIndexPending) return;
        var lighting = LightingManager.Instance;
        if (!lighting) return;
        lighting!.previousWeatherIndex = DemoPreviousWeatherIndex;
        weatherIndexPending = false;
    }

    /// <summary>Weather changes every 50 to 80 s, each blending over 30 s.</summary>
    public void SpeedUpWeather()
    {
        var lighting = LightingManager.Instance;
        if (!lighting) return;
        lighting!.weatherInterval = new MinRangeFloat(true, 50f, 30f);
        lighting.weatherLerpDuration = 30f;
    }

    void SetUp()
    {
        AppendFadeOut();

        var save = SaveManager.Instance;
        if (save) save!.autoSaveLoad = false;
        else Log.Warning($"{Tag} No save manager: nothing to keep from saving", this);

        var stats = StatsManager.Instance;
        if (stats)
        {
            stats!.statsProfile = NewDemoProfile();
            if (save) save!.PropigateChanges();
        }
        else Log.Warning($"{Tag} No statistics manager: the demo profile is not installed", this);

        var goals = GoalManager.Instance;
        if (!goals) return;
        var levels = goals!.goalLevels ?? Array.Empty<GoalLevel>();
        for (int i = 0; i < 4 && i < levels.Length; i++)
        {
            if (levels[i] == null) continue;
            levels[i].biomeOrder = DemoBiomeOrder;
            levels[i].GenerateBiomeSelection();
        }
        if (!RotateGoalLevels(levels)) return;
        SpeedUpWeather();
        var lighting = LightingManager.Instance;
        if (lighting) lighting!.previousWeatherIndex = DemoPreviousWeatherIndex;
        // The lighting lives in the scene, which wakes after the managers: it takes the index once loaded.
        else weatherIndexPending = true;
        Prefs.DeleteAll();
    }

    /// <summary>
    /// Rotates the levels right by 28 mod n, in place, so that index 28 holds the designed first level
    /// whenever there are more than 28. False (nothing moved) for fewer than 2 levels or when 28 mod n is 0.
    /// </summary>
    public static bool RotateGoalLevels(GoalLevel[] levels)
    {
        int n = levels.Length;
        if (n < 2) return false;
        int k = DemoGoalLevel % n;
        if (k == 0) return false;
        var copy = (GoalLevel[])levels.Clone();
        for (int i = 0; i < n; i++) levels[(i + k) % n] = copy[i];
        return true;
    }

    /// <summary>A new profile record with the demo's values (every other field at its default).</summary>
    public StatProfile NewDemoProfile()
    {
        var data = settings ?? AssetDatabase.Load<DemoSettings>(DemoSettings.AssetPath);
        if (data == null)
        {
            Log.Error($"{Tag} assets/{DemoSettings.AssetPath}.json is missing: the demo plays a new profile", this);
            return new StatProfile();
        }
        // A copy: the asset is shared by the process, the live record is the game's to change.
        var profile = new StatProfile();
        var fields = StatProfileField.All;
        for (int i = 0; i < fields.Length; i++)
            if (fields[i].isWritable) fields[i].Set(profile, fields[i].Get(data.profile));
        return profile;
    }

    // The banner on this object fades out a little into the intro, so the demo opens on its title card.
    void AppendFadeOut()
    {
        var holder = GameObject.Find(GameStateManager.IntroSequenceName);
        var timeline = holder ? holder!.GetComponent<ScriptedEventSequence>() : null;
        if (!timeline)
        {
            Log.Error($"{Tag} No timeline on \"{GameStateManager.IntroSequenceName}\" (it must come before the root manager in the scene): the banner does not fade", this);
            return;
        }
        var panel = GetComponent<UIPanel>();
        if (!panel) Log.Warning($"{Tag} No panel on the demo manager: the fade-out has nothing to fade", this);
        timeline!.AppendEvent(new ScriptedEvent
        {
            name = FadeOutEventName,
            type = ScriptedEvent.Type.GuiAlpha,
            initialiseOnStart = true,
            easeType = TweenEaseType.easeOutQuad,
            startTime = 4f,
            endTime = 5f,
            panel = panel,
            startValue = 1f,
            endValue = 0f,
        });
    }

    // The flag outlives any one manager; only a cleared world (tests) forgets the process's demo.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetDemoWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () => demoInit = false;
#pragma warning restore CA2255
}
