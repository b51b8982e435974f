/*
 * Runs the game-state manager over real scene loads, with assets from a temporary folder instead
 * of the shipped main scene. The constructor writes that folder and points AssetDatabase at it,
 * and Dispose takes both away again. Tests that need a running game call Boot first, which creates
 * the managers and a placeholder screen for five of the states, then loads the main scene.
 * Managers and screens are kept across loads, so they live through a reset while the objects of
 * main.json are built anew. Screens are checked through AssertShown, which also moves time
 * forward.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rendering;
using Sandrift.UI;

namespace Sandrift.Tests.Flow;

/// <summary>
/// The whole loop of a session, headless: intro, title, a run with a pause, game over, end of run
/// and the reload back to the title, with placeholder screens bound to the states.
/// </summary>
public class GameFlowTests : FlowFixture
{
    /// <summary>
    /// The test runner builds a new instance for each test, so each gets a folder of its own.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("sandrift-flow-").FullName;
    /// <summary>
    /// Filled by Boot and read by AssertShown; before Boot it is empty and no screen would be
    /// checked.
    /// </summary>
    readonly Dictionary<GameState, GuiScreen> screens = new();
    /// <summary>
    /// Null until Boot has run, as is the lighting below.
    /// </summary>
    GameStateManager manager = null!;
    LightingManager lighting = null!;

    public GameFlowTests()
    {
        // The designer's own settings, with a one-object main scene whose intro lasts a second.
        var settings = Path.Combine(AssetDatabase.Root, "settings");
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        foreach (var file in Directory.GetFiles(settings, "*.json"))
            File.Copy(file, Path.Combine(root, "settings", Path.GetFileName(file)));
        // Placeholder screens draw no sprites: no UI sheets to switch, whatever an earlier test applied.
        Write("settings/atlas-switcher.json", """{ "atlases": [], "fonts": [], "platformAtlases": [] }""");
        // The order matters: Boot loads by GameStateManager.MainSceneIndex, so main has to stand
        // at that index in this list.
        Write("scenes/build.json", """{ "scenes": ["scenes/splash", "scenes/main"] }""");
        Write("scenes/splash.json", """{ "roots": [] }""");
        // The sequence gives the intro its length of 1 second. The title panel starts at alpha 1,
        // which the restart test relies on to see whether a zen run hid it.
        Write("scenes/main.json", """
            {
              "roots": [
                { "name": "Intro Sequence", "components": [ { "type": "ScriptedEventSequence", "totalEventDuration": 1 } ] },
                { "name": "Start Scene", "children": [ { "name": "Title", "children": [
                  { "name": "Title GUI", "components": [ { "type": "Sandrift.Engine.UI.UIPanel", "alpha": 1 } ] } ] } ] }
              ]
            }
            """);
        // Comes after the copy above, which took its source folder from the root in force until
        // now.
        AssetDatabase.Root = root;
        GUIManager.screensSpawned = false;
    }

    /// <summary>
    /// The world is torn down first, while its assets can still be found. Root is static, so it is
    /// cleared before the folder goes and later tests don't look in a deleted place. An IOException
    /// on deletion is ignored, so a file still in use does not fail the test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        GUIManager.screensSpawned = false;
        AssetDatabase.Root = null;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Makes the parent folder when needed and overwrites an existing file, which is how the atlas
    /// settings replace the copy made just before.
    /// </summary>
    void Write(string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    void Boot()
    {
        host.Step(); // the loop is running before anything wakes
        var managers = new GameObject("Managers");
        Add<TimeManager>(managers, "TimeManager");
        manager = Add<GameStateManager>(managers, "GameStateManager");
        Add<GUIManager>(managers, "GUIManager");
        Add<AudioManager>(managers, "AudioManager");
        var lightingObject = new GameObject("LightingManager");
        lightingObject.transform.SetParent(managers.transform);
        // The clock stands still so the tests read only the moves the game flow makes.
        lighting = Sandrift.Tests.Rendering.LightingRig.Build<LightingManager>(l => l.clockSpeed = 0f, lightingObject);
        // Marked before the load below; otherwise loading the scene would destroy the managers
        // just made. The UI root is treated the same way.
        EngineObject.DontDestroyOnLoad(managers);
        var ui = new GameObject("UI");
        foreach (var state in new[] { GameState.TitleScreen, GameState.Gameplay, GameState.Pause, GameState.GameOver, GameState.EndOfRun })
        {
            var screen = new GameObject("Gui " + state);
            screen.transform.SetParent(ui.transform);
            var gui = screen.AddComponent<GuiScreen>();
            gui.associatedState = state;
            // Quick fades: each state's screen has settled two frames after the change.
            gui.screenTransition = new GuiScreenTransition { useDefaultTransitionSpeed = false, animationDuration = 0.01f };
            screens[state] = gui;
        }
        EngineObject.DontDestroyOnLoad(ui);
        SceneManager.LoadScene(GameStateManager.MainSceneIndex);
        // Two frames let the loaded scene's objects come up before a test touches them.
        host.Run(2);
    }

    /// <summary>
    /// Puts each manager on a child of its own and sets the parent before adding the component, so
    /// the component wakes already in place under the root.
    /// </summary>
    static T Add<T>(GameObject parent, string name) where T : Component, new()
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform);
        return child.AddComponent<T>();
    }

    GameState Current => GameStateManager.currentGameState;

    void AssertShown(GameState state)
    {
        // Two frames at 1/50 second make 0.04 seconds, longer than the 0.01 second fades. Because
        // of this a call also advances any timer the test is watching.
        host.Run(2);
        Assert.Equal(state, Current);
        foreach (var (s, screen) in screens)
            Assert.True(screen.gameObject.ActiveSelf == (s == state), $"screen of {s} should be {(s == state ? "shown" : "hidden")} in {state}");
    }

    [Fact]
    public void Session_runs_from_intro_through_a_run_and_back_to_the_title()
    {
        Boot();
        Assert.NotNull(manager.timeRequest);
        // Kept to compare with the object of the same name after the reload.
        var introTimeline = GameObject.Find("Intro Sequence");

        manager.PoolsLoaded();
        Assert.Equal(GameState.Intro, Current);
        Assert.Equal(1, audio.Count("PostEvent", "game_intro_start"));
        // Half a second longer than the intro of 1 second, so the title must have been reached
        // without a request.
        host.RunSeconds(1.5f);
        AssertShown(GameState.TitleScreen);
        Assert.Equal(1, audio.Count("PostEvent", "game_ambience_start"));

        manager.ChangeGameState(GameState.Gameplay);
        AssertShown(GameState.Gameplay);
        Assert.Equal(Application.NeverSleep, Application.SleepTimeout);
        Assert.True(manager.introPlaying);
        host.RunSeconds(2.5f);
        Assert.False(manager.introPlaying);

        manager.ChangeGameState(GameState.Pause);
        host.Step();
        AssertShown(GameState.Pause);
        Assert.Equal(0f, Time.TimeScale);
        manager.ChangeGameState(GameState.Gameplay);
        host.Step();
        AssertShown(GameState.Gameplay);
        Assert.Equal(1f, Time.TimeScale);

        // The window losing focus during the run pauses it.
        Application.SetPaused(true);
        host.Step();
        AssertShown(GameState.Pause);
        Application.SetPaused(false);
        manager.ChangeGameState(GameState.Gameplay);

        manager.ChangeGameState(GameState.GameOver);
        AssertShown(GameState.GameOver);
        manager.ChangeGameState(GameState.EndOfRun);
        AssertShown(GameState.EndOfRun);

        manager.StartCoroutine(manager.ResetToTitle(0.5f, GameState.TitleScreen, false, 0f, false, false));
        // Already true with no frame in between, since the routine runs up to its first wait
        // inside StartCoroutine.
        Assert.True(manager.isResetting);
        host.RunSeconds(1f);
        Assert.False(manager.isResetting);
        AssertShown(GameState.TitleScreen);
        // The reset starts the history afresh: the title is entered from None, not from EndOfRun,
        // and the log line "None -> TitleScreen" below confirms it.
        Assert.Equal(GameState.None, GameStateManager.previousGameState);
        Assert.True(manager.levelLoaded);
        Assert.False(GameObject.Find("Intro Sequence") == introTimeline); // the scene was rebuilt
        Assert.Equal(1f, Time.TimeScale);

        // The intro plays once per process: the reloaded scene's pools go straight on.
        manager.PoolsLoaded();
        Assert.Equal(GameState.TitleScreen, Current);

        foreach (var change in new[] { "None -> Intro", "Intro -> TitleScreen", "TitleScreen -> Gameplay", "Gameplay -> Pause",
                     "Pause -> Gameplay", "Gameplay -> GameOver", "GameOver -> EndOfRun", "None -> TitleScreen" })
            Assert.True(log.Contains("[GameStateManager] " + change), "missing log line for " + change);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(60f, 30f, 70f)]   // earlier than now: on through the end of the day
    [InlineData(30f, 60f, 30f)]
    [InlineData(25f, 25f, 0f)]
    [InlineData(99f, 1f, 2f)]
    public void Clock_only_ever_runs_forward_to_the_requested_time(float now, float timeOfDay, float expected)
    {
        // The row gives the present time first, but the method takes the wanted time first. A day
        // is 100 long: from 60 to 30 the clock runs 40 to the end of the day and 30 more, 70 in
        // all; from 99 to 1 it runs 2.
        Assert.Equal(expected, GameStateManager.ClockAdvance(timeOfDay, now), 4);
    }

    [Fact]
    public void Reset_moves_the_clock_clears_the_weather_and_goes_on_to_the_next_state()
    {
        Boot();
        var weather = new WeatherSystem { strength = 0.7f };
        lighting.weatherSystems = new[] { weather };
        lighting.currentTime = 60f;
        // Written straight to the statics, so no end-of-run actions run and the audio count below
        // sees only what the reset does.
        GameStateManager.currentGameState = GameState.EndOfRun;
        GameStateManager.previousGameState = GameState.GameOver;

        manager.StartCoroutine(manager.ResetToTitle(0.2f, GameState.Gameplay, true, 30f, true, false));
        // A second reset while one runs ends at once.
        manager.StartCoroutine(manager.ResetToTitle(0.2f, GameState.Store, false, 0f, false, false));
        // Long enough for the 0.2 second reset to finish. Had the second request been taken, Store
        // would show up as the final state.
        host.RunSeconds(1f);

        Assert.False(manager.isResetting);
        // Exact to three decimals because Boot stopped the clock: only the reset can have moved it
        // from 60 to 30.
        Assert.Equal(30f, lighting.currentTime, 3);
        Assert.Equal(0f, weather.strength);
        Assert.Equal(GameState.Gameplay, Current);
        // The reset passes through the title even when a run comes next.
        Assert.Equal(GameState.TitleScreen, GameStateManager.previousGameState);
        Assert.True(manager.zenModeActive);
        Assert.Equal(1, audio.Count("PostEvent", "game_run_begin_zen"));
        Assert.False(GUIManager.Instance!.transitionsInProgress);
    }

    [Fact]
    public void Scene_load_reinitialises_the_manager_and_marks_the_reload_once_the_intro_has_played()
    {
        Boot();
        // Boot has loaded the scene once, but introPlayed is still false, so the load does not
        // count as a reload.
        Assert.False(manager.levelLoaded); // first load, before any intro
        // From here to the gravity line, values are set that the next load must put right, apart
        // from introPlayed, which makes that load count as a reload.
        manager.isResetting = true;
        manager.introPlayed = true;
        manager.unloadUnusedAssetsTimer = 3f;
        var gameOver = new GameObject("Gui GameOver").AddComponent<GuiGameOver>();
        // The game-over screen has to outlive the load, or its continue count could not be read
        // afterwards.
        EngineObject.DontDestroyOnLoad(gameOver);
        gameOver.usedContinuesThisRun = 2;
        Sandrift.Engine.Physics.Physics2D.gravity = System.Numerics.Vector2.Zero;

        SceneManager.LoadScene(GameStateManager.MainSceneIndex);
        host.Step();

        Assert.True(manager.levelLoaded);
        Assert.Equal(0, gameOver.usedContinuesThisRun);
        Assert.False(manager.isResetting);
        Assert.Equal(manager.unloadUnusedAssetsInterval, manager.unloadUnusedAssetsTimer);
        Assert.Equal(new System.Numerics.Vector2(0f, -25f), Sandrift.Engine.Physics.Physics2D.gravity);
    }

    [Fact]
    public void Reset_during_the_run_start_releases_the_buttons_it_held()
    {
        Boot();
        manager.useStartupWait = true;
        // Far longer than the test runs, so the start of the run is still waiting when the reset
        // arrives and the wait cannot release the buttons by itself.
        manager.startupWait = 100f;
        GameStateManager.currentGameState = GameState.TitleScreen;
        manager.ChangeGameState(GameState.Gameplay);
        host.RunSeconds(0.5f);
        // Confirms the buttons are held at this point; without it the last checks could pass with
        // nothing to release.
        Assert.True(manager.blockState);

        manager.StartCoroutine(manager.ResetToTitle(0.1f, GameState.TitleScreen, false, 0f, false, false));
        host.RunSeconds(1f);

        Assert.Equal(GameState.TitleScreen, Current);
        Assert.False(manager.blockState);
        Assert.False(manager.introPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_skips_the_title_into_a_run_and_a_zen_run_hides_the_title_panel(bool zen)
    {
        Boot();
        GameStateManager.currentGameState = GameState.GameOver;

        manager.StartCoroutine(manager.SkipToGameplay(true, zen, 1f));
        host.RunSeconds(1f);

        Assert.Equal(GameState.Gameplay, Current);
        Assert.Equal(GameState.TitleScreen, GameStateManager.previousGameState);
        Assert.Equal(zen, manager.zenModeActive);
        // Looked up by path after the restart, so the check reads the panel that is in the scene
        // now.
        var panel = GameObject.Find(GameStateManager.TitleGuiPath)!.GetComponent<Sandrift.Engine.UI.UIPanel>()!;
        Assert.Equal(zen ? 0f : 1f, panel.alpha);
    }

    [Fact]
    public void Quick_launch_goes_straight_into_a_run()
    {
        Boot();

        manager.StartCoroutine(manager.SkipToGameplay(false, false, 0.5f));
        // A single frame is enough: the run must begin without waiting on the title.
        host.Step();

        Assert.Equal(GameState.Gameplay, Current);
        Assert.Equal(1, audio.Count("PostEvent", "game_run_begin"));
        Assert.Equal(1f, Time.TimeScale);
    }
}
