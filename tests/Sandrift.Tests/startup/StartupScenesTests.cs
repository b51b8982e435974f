/*
 * Loads the game's own scenes, steps the headless host and checks which managers then exist and
 * which calls the recording audio engine received. The base fixture empties the world before each
 * test, and this class adds the statics that the base leaves alone, clearing them before and
 * after. One test follows the path from the splash scene into the main scene. The other loads the
 * main scene twice and expects the first set of managers to carry on.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Storage;
using Sandrift.Rendering;
using Sandrift.UI;

namespace Sandrift.Tests.Startup;

/// <summary>The game's own splash and main scenes, read from the assets folder.</summary>
public class StartupScenesTests : StartupFixture
{
    public StartupScenesTests()
    {
        // Static, so a root set earlier in the same process would still apply here.
        AssetDatabase.Root = null;
        GUIManager.screensSpawned = false;
        GameStateManager.ResetStatics();
    }

    public override void Dispose()
    {
        // The world goes first and the two statics after it, so whatever the teardown does to them
        // cannot reach the next test.
        base.Dispose();
        GUIManager.screensSpawned = false;
        GameStateManager.ResetStatics();
    }

    /// <summary>
    /// Child names of the root in sibling order. The comparison goes element by element, so a
    /// manager added, dropped or moved fails the test until this list follows.
    /// </summary>
    static readonly string[] SpawnedManagers =
    {
        "DebugManager", "TimeManager", "PoolManager", "GraphicsManager", "ShadowManager", "SpriteManager", "GameStateManager", "AudioManager", "StatsManager", "ScoreManager", "GoalManager", "SaveManager", "WaypointManager", "AchievementManager", "LeaderboardManager", "AnalyticsManager", "GorvanAdManager", "ShopManager", "RemoteSettingsManager", "SocialManager", "ReplayManager", "ParticleManager", "CollectableManager", "BirdPerchManager", "LocalisationManager", "GUIManager", "PopupNotificationManager", "DialogBox", "OverscanManager", "ScriptedEventManager", "QuickActionsManager", "TutorialManager",
    };

    [Fact]
    public void TheSplashLoadsTheMainSceneWhoseRootSpawnsEveryManager()
    {
        SceneManager.LoadScene("splash");
        host.RunSeconds(1.5f);

        var root = GameManager.Instance!;
        Assert.NotNull(root);
        var names = new List<string>();
        for (int i = 0; i < root.transform.ChildCount; i++) names.Add(root.transform.GetChild(i).name);
        Assert.Equal(SpawnedManagers, names);
        Assert.True(root.gameObject.SurvivesSceneLoad);
        Assert.NotNull(DebugManager.Instance);
        Assert.NotNull(GUIManager.Instance!.uiRoot);

        // The splash is expected to be switched off by now, and a search without includeInactive
        // would pass over it.
        var splash = EngineObject.FindObjectOfType<SplashScreen>(includeInactive: true)!;
        Assert.False(splash.gameObject.ActiveSelf);
        Assert.Equal(1, audio.Count("LoadBank", GameManager.GlobalBank));
        Assert.Equal(1, audio.Count("PostEvent", "game_startup"));
        // Start-up itself is clean; the intro that follows once the pools exist reports its own missing screens.
        // No remote settings ship, so the double-coins threshold falls back with its one warning.
        Assert.Empty(log.Entries.Where(e => e.Level != LogLevel.Info && !e.Message.StartsWith("[GameStateManager]") && !e.Message.StartsWith("[GUIManager]")
            && e.Message != "[RemoteSettingsManager] double-coins-threshold key not found").Select(e => e.Message));
        Assert.True(log.Contains("[GameManager] Spawned GUIManager"));
    }

    [Fact]
    public void ReloadingTheMainSceneKeepsOneSetOfManagers()
    {
        SceneManager.LoadScene(1);
        host.RunSeconds(0.2f);
        var root = GameManager.Instance;

        SceneManager.LoadScene(1);
        host.RunSeconds(0.2f);

        // The counts below would also hold if the reload had swapped the old root for a new one;
        // comparing references rules that out.
        Assert.Same(root, GameManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());
        Assert.Single(EngineObject.FindObjectsOfType<AudioManager>());
        Assert.Single(EngineObject.FindObjectsOfType<GUIManager>());
        Assert.Equal(1, audio.Count("LoadBank", GameManager.GlobalBank));
        Assert.Equal(1, audio.Count("PostEvent", "game_startup"));
    }
}
