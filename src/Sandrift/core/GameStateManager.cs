using System.Numerics;
using System.Runtime.CompilerServices;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Tweening;
using Sandrift.Course;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Core;

/// <summary>
/// The spine of the game: holds the current and previous game state as statics that every
/// subsystem polls (no event is raised on a change), decides whether a requested change is
/// allowed, redirects some requests, swaps the screens, posts the state's sounds and runs the
/// actions bound to entering a state. It also owns the sequences that span frames: the run start
/// with the intro dive, skipping the intro, returning to the title through a scene reload, and
/// jumping straight into a run.
/// </summary>
public partial class GameStateManager : Singleton<GameStateManager>
{
    const string Tag = "[GameStateManager]";

    /// <summary>Scene object whose timeline plays as the intro.</summary>
    public const string IntroSequenceName = "Intro Sequence";

    /// <summary>Panel of the title screen that a zen restart hides.</summary>
    public const string TitleGuiPath = "Start Scene/Title/Title GUI";

    /// <summary>Build index of the main scene, reloaded on every return to the title.</summary>
    public const int MainSceneIndex = 1;

    /// <summary>The states that may follow each state, indexed by state value (designer data).</summary>
    public StatePath[] permittedStatePaths = Array.Empty<StatePath>();

    /// <summary>Suppresses the intro start sound.</summary>
    public bool quickStart;

    /// <summary>The run start waits until <see cref="startupWait"/> seconds of game time have passed since launch.</summary>
    public bool useStartupWait;
    public float startupWait = 10f;

    /// <summary>Seconds over which the ambience fades in during the intro.</summary>
    public float introTime = 14f;

    /// <summary>Camera speed when it starts following the rider.</summary>
    public float introTrackingSpeed = 1f;

    /// <summary>Seconds of play between asset unloads.</summary>
    public float unloadUnusedAssetsInterval = 120f;

    /// <summary>The current state, read directly by every subsystem.</summary>
    public static GameState currentGameState;

    /// <summary>The state before the current one (rewritten by the history rule on a return).</summary>
    public static GameState previousGameState;

    /// <summary>History of previous states for nested navigation.</summary>
    public static readonly List<GameState> previousGameStateStack = new();

    /// <summary>Every screen that registered itself.</summary>
    public static readonly List<GuiScreen> guiScreens = new();

    /// <summary>Zen mode: the relaxed mode without scoring; kept across reloads.</summary>
    public bool zenModeActive;

    /// <summary>Debug switches: restart a normal or a zen run (consumed in the next frame).</summary>
    public bool testResetToNormal, testResetToZen;

    /// <summary>While set, state buttons are ignored.</summary>
    public bool blockState;

    /// <summary>The intro timeline, found when the intro starts.</summary>
    public ScriptedEventSequence? introSequence;

    /// <summary>The rider's intro dive is running; jump input is ignored meanwhile.</summary>
    public bool introPlaying;

    /// <summary>Counts down during play; assets are unloaded when it runs out.</summary>
    public float unloadUnusedAssetsTimer;

    /// <summary>The intro was skipped (once per process).</summary>
    public bool introSkipped;

    /// <summary>A return to the title is running.</summary>
    public bool isResetting;

    /// <summary>The main scene has been reloaded after the first intro.</summary>
    public bool levelLoaded;

    /// <summary>The intro has been started once.</summary>
    public bool introPlayed;

    /// <summary>"game_ambience_start" has been posted.</summary>
    public bool ambienceStarted;

    /// <summary>"game_intro_start" has been posted.</summary>
    public bool gameIntroStartAudioEvent;

    /// <summary>The manager's own time-scale slot, used to pause.</summary>
    public TimeRequest? timeRequest;

    /// <summary>Scene loads seen; a reset waits for the next one even before the intro has played.</summary>
    int sceneLoads;

    /// <summary>The states that may follow the current one; empty permits every state.</summary>
    public List<GameState> currentPermittedStates => PermittedStatesOf(currentGameState);

    /// <summary>The screen of the current state, or none.</summary>
    public GuiScreen? currentScreen => GetScreenForState(currentGameState);

    /// <summary>The screen of the previous state, or none.</summary>
    public GuiScreen? previousScreen => GetScreenForState(previousGameState);

    static readonly List<GameState> everyState = new();

    protected override void Awake()
    {
        base.Awake();
        ApplySettings(AssetDatabase.Load<GameStateSettings>(GameStateSettings.AssetPath));
        LoadTransitions(AssetDatabase.Load<GameStateTransitions>(GameStateTransitions.AssetPath));
        unloadUnusedAssetsTimer = unloadUnusedAssetsInterval;
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        var timeManager = TimeManager.Instance;
        if (timeManager) timeRequest = timeManager!.MakeRequest(gameObject);
        else Log.Warning($"{Tag} No time manager: the game cannot be paused", this);
        Init();
        var save = SaveManager.Instance;
        if (save && !save!.init) save.Init();
        AchievementManager.Instance?.AuthenticateIfConsented();
    }

    protected override void Update()
    {
        if (testResetToNormal || testResetToZen)
        {
            bool zen = testResetToZen;
            testResetToNormal = testResetToZen = false;
            StartCoroutine(SkipToGameplay(true, zen, 1f));
        }
        if (currentGameState == GameState.Gameplay)
        {
            unloadUnusedAssetsTimer -= Time.DeltaTime;
            if (unloadUnusedAssetsTimer <= 0f) UnloadUnusedAssets();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (currentGameState == GameState.Gameplay && !Application.IsEditor) ChangeGameState(GameState.Pause);
        }
        else
        {
            ReturnFromBackground();
        }
    }

    /// <summary>The application came back from the background (also run by the quick actions' debug switches).</summary>
    public void ReturnFromBackground()
    {
        GuiPauseMenu.Instance?.UpdateScoreList();
    }

    /// <summary>Clears a stale reset flag and sets the world's gravity; runs on the first frame and after every scene load.</summary>
    public void Init()
    {
        isResetting = false;
        Physics2D.gravity = new Vector2(0f, -25f);
    }

    void OnSceneLoaded(Scene scene)
    {
        if (!this) return;
        Init();
        if (introPlayed) levelLoaded = true;
        sceneLoads++;
        var gameOver = GuiGameOver.Instance;
        if (gameOver) gameOver!.usedContinuesThisRun = 0;
        unloadUnusedAssetsTimer = unloadUnusedAssetsInterval;
    }

    // ---- the state switch ----

    /// <summary>
    /// Requests a change to <paramref name="newGameState"/>. <paramref name="speed"/> is the screen
    /// transition's duration (-1: each screen's own, 0: at once); <paramref name="stackChange"/>
    /// pushes the old state onto the history instead of starting a new one.
    /// </summary>
    public void ChangeGameState(GameState newGameState, float speed = -1f, bool stackChange = false)
    {
        var oldState = currentGameState;
        if (newGameState == oldState)
        {
            Log.Warning($"{Tag} GameState '{newGameState}' is already active!", this);
            return;
        }
        var permitted = PermittedStatesOf(oldState);
        if (permitted.Count > 0 && !permitted.Contains(newGameState))
        {
            Log.Warning($"{Tag} Not permitted to transition from {oldState} to {newGameState}", this);
            return;
        }

        // Even a request dropped below lets the screen sleep again: only play keeps it awake.
        Application.SleepTimeout = newGameState == GameState.Gameplay ? Application.NeverSleep : Application.SystemSetting;

        var target = newGameState;
        if (target == GameState.LevelUp)
        {
            var goals = GoalManager.Instance;
            if (goals)
            {
                goals!.UpdateFailedAttempts();
                if (!goals.updateRequired) target = goals.showGoalSkip ? GameState.LevelUp : GameState.EndOfRun;
            }
        }

        bool redirected = false;
        if (target == GameState.Pause && oldState == GameState.Gameplay)
        {
            if (TutorialManager.tutorialActiveInsert)
            {
                PauseGame(true);
                target = GameState.TutorialMenu;
                redirected = true;
            }
            else if (zenModeActive)
            {
                target = GameState.PhotoMode;
                redirected = true;
            }
        }
        if (!redirected)
        {
            if (target == GameState.Debug) return;
            if (target == GameState.GameOver && (DebugManager.DisableGameOver || TutorialManager.tutorialActiveInsert || zenModeActive)) return;
        }
        if (target == oldState) return;

        var p0 = previousGameState;
        previousGameState = oldState;
        currentGameState = target;
        Log.Info(StateChangeLine(oldState, target), this);

        var gui = GUIManager.Instance;
        if (gui)
        {
            var hide = GetScreenForState(oldState);
            var show = GetScreenForState(target);
            // One object serving both states stays as it is: its hide's end would switch off the shown screen.
            bool same = hide && show && hide!.gameObject == show!.gameObject;
            if (hide && !same) gui!.ShowScreen(hide!, false, speed, hide!.screenDelay);
            if (show && !same) gui!.ShowScreen(show!, true, speed, show!.screenDelay);
        }

        SetMultiTouch(target == GameState.Gameplay || target == GameState.Pause || target == GameState.Menu || target == GameState.PhotoMode);

        if (oldState == GameState.Store) PostSound("game_workshop_exit");
        if (oldState == GameState.TutorialMenu || oldState == GameState.Menu) PostSound("game_menu_exit");
        if (oldState == GameState.Menu) SetMultiTouch(false);

        EnterState(target, oldState);

        if (stackChange)
        {
            previousGameStateStack.Insert(0, previousGameState);
        }
        else if (target != p0 || previousGameStateStack.Count < 2)
        {
            previousGameStateStack.Clear();
            previousGameStateStack.Add(previousGameState);
        }
        else
        {
            previousGameStateStack.RemoveAt(0);
            previousGameState = previousGameStateStack[0];
        }
    }

    // Every change's log line, made once with the type: a crash's switch to the game over built
    // its line in the middle of the ride's last frame.
    const int StateCount = (int)GameState.BiomeSelect + 1;
    static readonly string[] stateChangeLines = StateChangeLines();

    static string[] StateChangeLines()
    {
        const int n = StateCount;
        var lines = new string[n * n];
        for (int from = 0; from < n; from++)
            for (int to = 0; to < n; to++)
                lines[from * n + to] = $"{Tag} {(GameState)from} -> {(GameState)to}";
        return lines;
    }

    static string StateChangeLine(GameState from, GameState to)
    {
        int f = (int)from, t = (int)to;
        // A number outside the named states (designer data) gets its line built as before.
        if ((uint)f >= (uint)StateCount || (uint)t >= (uint)StateCount) return $"{Tag} {from} -> {to}";
        return stateChangeLines[f * StateCount + t];
    }

    /// <summary>As <see cref="ChangeGameState(GameState, float, bool)"/> with the state passed untyped (UI event bindings).</summary>
    public void ChangeGameStateGeneric(object obj)
    {
        switch (obj)
        {
            case GameState state: ChangeGameState(state); break;
            case int value when Enum.IsDefined(typeof(GameState), value): ChangeGameState((GameState)value); break;
            case string name when Enum.TryParse<GameState>(name, out var parsed): ChangeGameState(parsed); break;
            default: Log.Warning($"{Tag} ChangeGameStateGeneric: {obj ?? "none"} is not a game state", this); break;
        }
    }

    /// <summary>Changes the state once <paramref name="delay"/> unscaled seconds have passed (at once for 0 or less).</summary>
    public System.Collections.IEnumerator ChangeGameStateAfterDelay(GameState newGameState, float delay)
    {
        float start = Time.UnscaledTime;
        while (Time.UnscaledTime - start < delay) yield return null;
        ChangeGameState(newGameState);
    }

    void EnterState(GameState state, GameState from)
    {
        switch (state)
        {
            case GameState.Intro:
                EnterIntro();
                break;
            case GameState.TitleScreen:
                ClearMusicStarted();
                Player.Instance?.SetUpConsumables(!zenModeActive, false);
                if (!ambienceStarted)
                {
                    ambienceStarted = true;
                    PostSound("game_ambience_start");
                }
                PostSound("game_homescreen_enter");
                SetAudioState("Home_Screen");
                break;
            case GameState.Store:
                PostSound("game_workshop_enter");
                SetAudioState("Workshop");
                break;
            case GameState.Gameplay:
                EnterGameplay(from);
                break;
            case GameState.Pause:
                PauseGame(true);
                AchievementManager.Instance?.UpdateAchievementProgress();
                SetAudioState("Paused");
                PostSound("game_pause");
                break;
            case GameState.TutorialMenu:
                SetAudioState("Paused");
                PostSound("game_pause");
                break;
            case GameState.GameOver:
                SetAudioState("Crashed");
                PostSound("gameplay_gameover");
                var recorder = RecordRun.Instance;
                if (recorder) recorder!.StopRecording();
                PauseGame(false);
                StopTimedPowerUps();
                break;
            case GameState.EndOfRun:
                PostSound("game_run_end");
                SetAudioState("Score_Screen");
                StatsManager.Instance?.EndOfRun();
                AchievementManager.Instance?.UpdateAchievementProgress();
                break;
            case GameState.Menu:
                PostSound("game_menu_enter");
                SetAudioState("Menu_Screen");
                SetMultiTouch(true);
                break;
            case GameState.PhotoMode:
                PauseGame(true);
                CameraScript.Instance?.ClearShake();
                SetAudioState("Photo_Mode");
                break;
        }
    }

    void EnterIntro()
    {
        var holder = GameObject.Find(IntroSequenceName);
        introSequence = holder ? holder!.GetComponent<ScriptedEventSequence>() : null;
        Tween.Value(this, 0f, 1f, introTime, UpdateAmbientVolume).SetEase(EaseType.Linear).SetClock(TweenClock.Manual);
        if (!introSequence)
        {
            // Without a timeline nothing would ever end the intro.
            Log.Warning($"{Tag} No scripted timeline on \"{IntroSequenceName}\": going straight to the title", this);
            ChangeGameState(GameState.TitleScreen);
            return;
        }
        introSequence!.Play();
        introSequence.AddEndCallback(OnIntroEnded);
    }

    void OnIntroEnded() => ChangeGameState(GameState.TitleScreen);

    void EnterGameplay(GameState from)
    {
        // A press begun on a menu must not carry into the run as a half-made UI touch.
        UICamera.ClearActiveTouches();
        var lighting = LightingManager.Instance;
        if (lighting && lighting!.backgroundFollow) lighting.backgroundFollow!.enabled = true;
        switch (from)
        {
            case GameState.TitleScreen:
                RunStart();
                break;
            case GameState.Pause:
            case GameState.PhotoMode:
            case GameState.RecordMenu:
            case GameState.TutorialMenu:
                var hud = GuiGameplay.Instance;
                if (hud) hud!.BeginCountdown(0f, false);
                else PauseGame(false); // no HUD to count down: resume at once
                PostSound("game_resume");
                break;
            case GameState.GameOver:
                ClearMusicStarted();
                break;
        }
        SetAudioState(zenModeActive ? "OnRun_Zen" : "OnRun_Standard");
    }

    void RunStart()
    {
        var recorder = RecordRun.Instance;
        if (recorder) recorder!.StartRecording();
        var player = Player.Instance;
        var terrain = TerrainManager.Instance;
        if (TutorialManager.tutorialPrimedInsert) player?.SetUpConsumables(false, false);
        else terrain?.InsertKeypoints(terrain.startingHills, false);
        terrain?.UpdateSuggestedSequences();
        if (TutorialManager.tutorialPrimedAny) TutorialManager.Instance?.StartPrimedTutorial();
        var automated = AutomatedTerrain.Instance;
        if (automated) automated!.pause = false;
        var waypoints = WaypointManager.Instance;
        if (zenModeActive) waypoints?.ClearAllWaypoints();
        else waypoints?.CreateBestDistanceWaypoint();
        StartCoroutine(nameof(PlayerStart));
        var stats = StatsManager.Instance;
        if (player && stats) player!.wingsuitAvailable = stats!.statsProfile.wingsuit == 1;
        var scarfs = PlayerScarfs.Instance;
        if (scarfs && scarfs!.coinDoublerScarf) scarfs.coinDoublerScarf!.SetActive(true);
        if (zenModeActive)
        {
            PostSound("game_run_begin_zen");
        }
        else
        {
            stats?.BeginLoggingStats();
            PostSound(TutorialManager.tutorialActiveInsert ? "game_run_begin_tutorial" : "game_run_begin");
        }
        var hud = GuiGameplay.Instance;
        if (hud && hud!.countdownTimer) hud.countdownTimer!.text = "";
    }

    // ---- pause, screens, assets ----

    /// <summary>Stops (true) or resumes (false) the game through the manager's time slot, with the recorder and the HUD.</summary>
    public void PauseGame(bool pause)
    {
        var recorder = RecordRun.Instance;
        if (pause)
        {
            if (recorder) recorder!.PauseRecording();
            GuiGameplay.Instance?.CancelCountdown();
            UnloadUnusedAssets();
            if (timeRequest != null) timeRequest.scale = 0f;
        }
        else
        {
            if (recorder) recorder!.ResumeRecording();
            if (timeRequest != null) timeRequest.scale = 1f;
        }
    }

    /// <summary>Releases assets nothing references and restarts the unload timer.</summary>
    public void UnloadUnusedAssets()
    {
        Log.Info($"{Tag} Unloading unused assets", this);
        Resources.UnloadUnusedAssets();
        unloadUnusedAssetsTimer = unloadUnusedAssetsInterval;
    }

    /// <summary>The first registered screen bound to <paramref name="state"/>, or none; <see cref="GameState.None"/> marks a screen bound to no state (the black fade), so it has none.</summary>
    public static GuiScreen? GetScreenForState(GameState state)
    {
        if (state == GameState.None) return null;
        for (int i = 0; i < guiScreens.Count; i++)
        {
            var screen = guiScreens[i];
            if (screen && screen!.associatedState == state) return screen;
        }
        return null;
    }

    /// <summary>Adds a screen to the registry unless it is there already; every screen calls it at creation.</summary>
    public static void RegisterScreen(GuiScreen guiScreen)
    {
        if (guiScreen && !guiScreens.Contains(guiScreen)) guiScreens.Add(guiScreen);
    }

    List<GameState> PermittedStatesOf(GameState state)
    {
        int index = (int)state;
        if (index < 0 || index >= permittedStatePaths.Length || permittedStatePaths[index] == null) return everyState;
        return permittedStatePaths[index].permittedStates ?? everyState;
    }

    void SetMultiTouch(bool allow)
    {
        var gui = GUIManager.Instance;
        if (gui && gui!.uiCamScript) gui.uiCamScript!.allowMultiTouch = allow;
    }

    void PostSound(string eventName)
    {
        // Joined only when audio debugging is on: a state change (a crash into the game over) builds no text.
        DebugManager.AudioLog(Tag + " Sound event: ", eventName);
        PlatformServices.Audio.PostEvent(eventName, gameObject);
    }

    void SetAudioState(string state)
    {
        DebugManager.AudioLog(Tag + " Audio state: game_state ", state);
        PlatformServices.Audio.SetState("game_state", state);
    }

    // Room for every timed power-up at once: the first game over would grow it (56 B).
    static readonly List<TimedPowerUp> powerUps = new(16);

    static void StopTimedPowerUps()
    {
        FindObjectsOfType(powerUps);
        for (int i = 0; i < powerUps.Count; i++) powerUps[i].StopTimer();
        powerUps.Clear();
    }

    static void ClearMusicStarted()
    {
        var audio = AudioManager.Instance;
        if (audio) audio!.musicStarted = false;
    }

    static void UpdateAmbientVolume(float value)
    {
        var lighting = LightingManager.Instance;
        if (lighting) lighting!.UpdateAmbientVolume(value);
    }

    void ApplySettings(GameStateSettings? settings)
    {
        if (settings == null) return;
        quickStart = settings.quickStart;
        useStartupWait = settings.useStartupWait;
        startupWait = settings.startupWait;
        introTime = settings.introTime;
        introTrackingSpeed = settings.introTrackingSpeed;
        unloadUnusedAssetsInterval = settings.unloadUnusedAssetsInterval;
        if (!(unloadUnusedAssetsInterval > 0f))
        {
            Log.Error($"{Tag} assets/settings/game-state.json unloadUnusedAssetsInterval: expected seconds above 0, got {settings.unloadUnusedAssetsInterval}; using 120", this);
            unloadUnusedAssetsInterval = 120f;
        }
        if (!(introTime >= 0f))
        {
            Log.Error($"{Tag} assets/settings/game-state.json introTime: expected seconds of 0 or more, got {settings.introTime}; using 14", this);
            introTime = 14f;
        }
    }

    /// <summary>Takes the permitted-transition table; without one every change is permitted.</summary>
    public void LoadTransitions(GameStateTransitions? transitions)
    {
        permittedStatePaths = transitions != null ? transitions.BuildTable() : Array.Empty<StatePath>();
    }

    // The screens live in the UI folder and register with the state machine through this hook,
    // installed before any object can wake.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallHooks()
    {
        GuiScreen.registerScreen = RegisterScreen;
    }

    // The state outlives any one manager; a cleared world starts its next scene as at launch, not in
    // whatever state the last one ended.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void ForgetStateWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetStatics;

    /// <summary>Puts the shared state back as at launch (tests; the statics outlive any one manager).</summary>
    internal static void ResetStatics()
    {
        currentGameState = GameState.None;
        previousGameState = GameState.None;
        previousGameStateStack.Clear();
        guiScreens.Clear();
    }
}
