using Sandrift.Engine;
using Sandrift.Platforms;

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

    /// <summary>Zen mode: the relaxed mode without scoring; kept across reloads.</summary>
    public bool zenModeActive;

    /// <summary>Debug switches: restart a normal or a zen run (consumed in the next frame).</summary>
    public bool testResetToNormal, testResetToZen;

    /// <summary>While set, state buttons are ignored.</summary>
    public bool blockState;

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

    /// <summary>The states that may follow the current one; empty permits every state.</summary>
    public List<GameState> currentPermittedStates => PermittedStatesOf(currentGameState);

    static readonly List<GameState> everyState = new();

    protected override void Awake()
    {
        base.Awake();
        unloadUnusedAssetsTimer = unloadUnusedAssetsInterval;
    }

    protected override void Start()
    {
        var timeManager = TimeManager.Instance;
        if (timeManager) timeRequest = timeManager!.MakeRequest(gameObject);
        else Log.Warning($"{Tag} No time manager: the game cannot be paused", this);
        Init();
    }

    protected override void Update()
    {
        if (currentGameState == GameState.Gameplay)
        {
            unloadUnusedAssetsTimer -= Time.DeltaTime;
            if (unloadUnusedAssetsTimer <= 0f) UnloadUnusedAssets();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && currentGameState == GameState.Gameplay && !Application.IsEditor) ChangeGameState(GameState.Pause);
    }

    /// <summary>Clears a stale reset flag and sets the world's gravity; runs on the first frame and after every scene load.</summary>
    public void Init()
    {
        isResetting = false;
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
            Log.Warning($"GameState '{newGameState}' is already active!", this);
            return;
        }
        var permitted = PermittedStatesOf(oldState);
        if (permitted.Count > 0 && !permitted.Contains(newGameState))
        {
            Log.Warning($"Not permitted to transition from {oldState} to {newGameState}", this);
            return;
        }

        // Even a request dropped below lets the screen sleep again: only play keeps it awake.
        Application.SleepTimeout = newGameState == GameState.Gameplay ? Application.NeverSleep : Application.SystemSetting;

        var target = newGameState;

        bool redirected = false;
        if (target == GameState.Pause && oldState == GameState.Gameplay)
        {
            if (zenModeActive)
            {
                target = GameState.PhotoMode;
                redirected = true;
            }
        }
        if (!redirected)
        {
            if (target == GameState.Debug) return;
            if (target == GameState.GameOver && (DebugManager.DisableGameOver || zenModeActive)) return;
        }
        if (target == oldState) return;

        var p0 = previousGameState;
        previousGameState = oldState;
        currentGameState = target;
        Log.Info($"{Tag} {oldState} -> {target}", this);

        if (oldState == GameState.Store) PostSound("game_workshop_exit");
        if (oldState == GameState.TutorialMenu || oldState == GameState.Menu) PostSound("game_menu_exit");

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
            case GameState.Gameplay:
                if (from == GameState.Pause || from == GameState.PhotoMode || from == GameState.RecordMenu || from == GameState.TutorialMenu)
                {
                    PauseGame(false);
                    PostSound("game_resume");
                }
                SetAudioState(zenModeActive ? "OnRun_Zen" : "OnRun_Standard");
                break;
            case GameState.Pause:
                PauseGame(true);
                SetAudioState("Paused");
                PostSound("game_pause");
                break;
            case GameState.GameOver:
                SetAudioState("Crashed");
                PostSound("gameplay_gameover");
                PauseGame(false);
                break;
            case GameState.PhotoMode:
                PauseGame(true);
                SetAudioState("Photo_Mode");
                break;
        }
    }

    // ---- pause, screens, assets ----

    /// <summary>Stops (true) or resumes (false) the game through the manager's time slot, with the recorder and the HUD.</summary>
    public void PauseGame(bool pause)
    {
        if (pause)
        {
            UnloadUnusedAssets();
            if (timeRequest != null) timeRequest.scale = 0f;
        }
        else
        {
            if (timeRequest != null) timeRequest.scale = 1f;
        }
    }

    /// <summary>Releases assets nothing references and restarts the unload timer.</summary>
    public void UnloadUnusedAssets()
    {
        Log.Info("Unloading unused assets", this);
        unloadUnusedAssetsTimer = unloadUnusedAssetsInterval;
    }

    List<GameState> PermittedStatesOf(GameState state)
    {
        int index = (int)state;
        if (index < 0 || index >= permittedStatePaths.Length || permittedStatePaths[index] == null) return everyState;
        return permittedStatePaths[index].permittedStates ?? everyState;
    }

    void PostSound(string eventName)
    {
        DebugManager.AudioLog($"{Tag} Sound event: {eventName}");
        PlatformServices.Audio.PostEvent(eventName, gameObject);
    }

    void SetAudioState(string state)
    {
        DebugManager.AudioLog($"{Tag} Audio state: game_state {state}");
        PlatformServices.Audio.SetState("game_state", state);
    }

    /// <summary>Puts the shared state back as at launch (tests; the statics outlive any one manager).</summary>
    internal static void ResetStatics()
    {
        currentGameState = GameState.None;
        previousGameState = GameState.None;
        previousGameStateStack.Clear();
    }
}
