/*
 * Checks how the profile gets into the preference store and back, and how it is merged with a
 * cloud copy. Each profile field has its own key under Save.StatProfile, and the bare key is a
 * marker saying that a profile exists. Init or LoadProfile must run before SaveProfile has any
 * effect, and a running demo blocks both directions. After a load or a cloud answer,
 * PropigateChanges hands the values to the rider, goals, waypoints, pause menu, lighting and
 * tutorials. The two Journal classes at the end record when their managers are called.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services.Gorvan;
using Sandrift.UI;

namespace Sandrift.Tests.Progress;

public class SaveManagerTests : ProgressFixture
{
    readonly SaveManager save;

    /// <summary>
    /// Adding the component loads nothing, so each test decides whether a profile counts as loaded
    /// before it saves.
    /// </summary>
    public SaveManagerTests() => save = new GameObject("SaveManager").AddComponent<SaveManager>();

    // The profile's keys in the store (the fixture also stores the consent answer).
    static List<string> StoredKeys()
    {
        var keys = new List<string>();
        Prefs.Store.CopyKeys(keys);
        keys.RemoveAll(k => !k.StartsWith("Save.", StringComparison.Ordinal));
        return keys;
    }

    [Fact]
    public void AFirstSaveWritesEveryFieldButTheMaximaAndThenTheMarker()
    {
        save.Init();
        Assert.True(save.profilesHaveBeenLoaded);
        // An empty store still counts as loaded, which permits later saves, but loading writes no
        // keys of its own.
        Assert.Empty(StoredKeys());
        stats.statsProfile.coins = 120;
        // Differs from the default of 5, so a stored maximum would show up after the reload.
        stats.statsProfile.wingsuitLevel_Max = 9;
        save.SaveProfile(false);

        var keys = StoredKeys();
        // The 125 stored fields plus the marker.
        Assert.Equal(126, keys.Count);
        Assert.Equal(125, SaveManager.StoredFieldCount);
        Assert.Equal(120, Prefs.GetInt("Save.StatProfile.coins"));
        // Fields still at their default are written too, here the -1 of a day that was never set.
        Assert.Equal(-1, Prefs.GetInt("Save.StatProfile.currentEclipseDay"));
        Assert.False(Prefs.HasKey("Save.StatProfile.wingsuitLevel_Max"));
        Assert.Equal(1, Prefs.GetInt("Save.StatProfile"));

        // A fresh profile ensures that the 120 coins below can come only from the store.
        stats.statsProfile = new StatProfile();
        save.LoadProfile();
        Assert.Equal(120, stats.statsProfile.coins);
        Assert.Equal(5, stats.statsProfile.wingsuitLevel_Max);
    }

    [Fact]
    public void FieldKeysWithoutTheMarkerAreNotAProfileAndMissingKeysKeepDefaults()
    {
        Prefs.SetInt("Save.StatProfile.coins", 50);
        // Without the marker the load ignores the 50 coins and the profile stays at its defaults.
        save.LoadProfile();
        Assert.Equal(0, stats.statsProfile.coins);

        Prefs.SetInt("Save.StatProfile", 1);
        // Now the marker is there but the coins key is not, so coins keeps its default while
        // bestDistance is read.
        Prefs.DeleteKey("Save.StatProfile.coins");
        Prefs.SetInt("Save.StatProfile.bestDistance", 300);
        save.LoadProfile();
        Assert.Equal(0, stats.statsProfile.coins);
        Assert.Equal(300, stats.statsProfile.bestDistance);
        Assert.Equal(-1, stats.statsProfile.currentEclipseDay);
    }

    [Fact]
    public void AStoredValueOfAnotherKindReadsAsMissingWithAWarning()
    {
        Prefs.SetInt("Save.StatProfile", 1);
        // Neither the float nor the text is converted: 3.5 does not become 3, and each bad key
        // costs only its own field and one warning.
        Prefs.SetFloat("Save.StatProfile.coins", 3.5f);
        Prefs.SetString("Save.StatProfile.currentEclipseDay", "four");
        Prefs.SetInt("Save.StatProfile.bestDistance", 300);

        save.LoadProfile();

        // The good key after the two bad ones is still read, so a mismatch does not end the load.
        Assert.Equal((0, -1, 300), (stats.statsProfile.coins, stats.statsProfile.currentEclipseDay, stats.statsProfile.bestDistance));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[SaveManager]") && e.Message.Contains("is not an integer")));
        Assert.True(log.Contains("Save.StatProfile.coins is not an integer; coins keeps its default"));
    }

    [Fact]
    public void NothingIsSavedBeforeAProfileWasLoaded()
    {
        stats.statsProfile.coins = 5;
        // No Init has run, so both the direct save and the one set off by the pause must leave the
        // store empty; otherwise an unloaded profile could overwrite a stored one.
        save.SaveProfile(false);
        Application.SetPaused(true);
        Assert.Empty(StoredKeys());
    }

    [Fact]
    public void WhileTheDemoRunsNothingIsLoadedOrSaved()
    {
        Prefs.SetInt("Save.StatProfile", 1);
        Prefs.SetInt("Save.StatProfile.coins", 50);
        // The demo has to exist before Init, which then leaves the stored 50 coins unread.
        new GameObject("Demo").AddComponent<DemoManager>();

        save.Init();
        // The demo's own profile, not the stored one.
        Assert.Equal(12240, stats.statsProfile.coins);
        Assert.False(save.profilesHaveBeenLoaded);

        // Forces the flag that normally blocks saving, so that only the running demo can be what
        // stops the save.
        save.profilesHaveBeenLoaded = true;
        stats.statsProfile.coins = 7;
        save.SaveProfile(true);
        Assert.Equal(50, Prefs.GetInt("Save.StatProfile.coins"));
    }

    [Fact]
    public void PauseAndQuitSaveToTheStoreOnlyAndTheEndOfRunAlsoToTheCloud()
    {
        save.Init();
        stats.statsProfile.coins = 33;
        Application.SetPaused(true);
        Assert.Equal(33, Prefs.GetInt("Save.StatProfile.coins"));
        // The log line stands in for the upload: pause and quit must not produce it.
        Assert.False(log.Contains("[SaveManager] SaveProfileToCloud"));

        stats.statsProfile.coins = 34;
        Application.Quit();
        Assert.Equal(34, Prefs.GetInt("Save.StatProfile.coins"));
        Assert.False(log.Contains("[SaveManager] SaveProfileToCloud"));

        // The end of a run takes the same save path but asks for the cloud as well.
        stats.EndOfRun();
        Assert.True(log.Contains("[SaveManager] SaveProfileToCloud"));
    }

    [Fact]
    public void TheFileIsWrittenAtTheEndOfTheFrameOfASave()
    {
        string dir = Directory.CreateTempSubdirectory("sandrift-save-").FullName;
        try
        {
            string path = Path.Combine(dir, "prefs.json");
            // Switches the static store from memory to a real file, which does not exist yet.
            Prefs.Open(path);
            save.Init();
            host.Step();
            Assert.False(File.Exists(path));      // loading writes nothing

            stats.statsProfile.bestDistance = 812;
            save.SaveProfile(false);
            // SaveProfile changes only the values in memory; the file follows when the frame ends,
            // so several changes in one frame need a single write.
            Assert.False(File.Exists(path));
            host.Step();
            Assert.True(File.Exists(path));

            // What a killed process leaves behind is what the next start reads.
            Prefs.Open(path);
            stats.statsProfile = new StatProfile();
            save.LoadProfile();
            Assert.Equal(812, stats.statsProfile.bestDistance);
        }
        finally
        {
            // The store is static, so it must return to memory before the folder goes, or later
            // tests would still point at the deleted file.
            Prefs.OpenInMemory();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void SavingFoldsGoalProgressThenTheEclipsePhase()
    {
        var goals = new GameObject("Goals").AddComponent<GoalManager>();
        var lighting = new GameObject("Lighting").AddComponent<JournalLighting>();
        save.Init();
        goals.currentLevel = 4;
        // Runs inside the save and notes the goal level the profile holds at that moment. A 4
        // there proves that the goal progress was folded in before the eclipse phase.
        lighting.onSave = () => lighting.journal.Add($"eclipse folded, goal level {stats.statsProfile.currentGoalLevel}");

        save.SaveProfile(false);

        Assert.Equal(new[] { "eclipse folded, goal level 4" }, lighting.journal);
        Assert.Equal(4, Prefs.GetInt("Save.StatProfile.currentGoalLevel"));
    }

    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(100, 101, true)]
    public void ACloudProfileIsAdoptedOnlyWithMorePlayTime(int local, int cloud, bool adopted)
    {
        // Play time decides which copy wins, and the coins show which one did: 5 for the local
        // profile, 500 for the cloud's.
        stats.statsProfile = new StatProfile { totalPlayTime = local, coins = 5 };
        var tutorials = new GameObject("Tutorials").AddComponent<JournalTutorials>();

        // At 100 against 100 the local profile stays; one second more in the cloud replaces it.
        save.ProfileFromCloudWasLoaded(new StatProfile { totalPlayTime = cloud, coins = 500 });

        Assert.Equal(adopted ? 500 : 5, stats.statsProfile.coins);
        // The tutorials are set up once whichever copy wins, so the game always receives the
        // outcome.
        Assert.Equal(1, tutorials.setupCalls);
        Assert.True(save.profilesHaveBeenLoaded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACloudAnswerThatIsNoProfileKeepsTheLocalOneAndStillPropagates(bool wrongType)
    {
        stats.statsProfile = new StatProfile { coins = 5 };
        var tutorials = new GameObject("Tutorials").AddComponent<JournalTutorials>();

        // Null means that the cloud has no copy, while a text is an answer of the wrong type.
        save.ProfileFromCloudWasLoaded(wrongType ? "a text" : null);

        Assert.Equal(5, stats.statsProfile.coins);
        Assert.Equal(1, tutorials.setupCalls);
        // Saving is permitted even after a useless answer, so a cloud failure does not block local
        // progress.
        Assert.True(save.profilesHaveBeenLoaded);
        // Only the wrong type is logged as an error; a missing copy passes without one.
        Assert.Equal(wrongType, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.StartsWith("[SaveManager] The cloud copy answered a String")));
    }

    [Fact]
    public void ALoadTellsTheTrackingAndPropagatesInOrder()
    {
        var journal = new List<string>();
        var rider = new GameObject("Rider").AddComponent<Player>();
        var goals = new GameObject("Goals").AddComponent<GoalManager>();
        var waypoints = new GameObject("Waypoints").AddComponent<WaypointManager>();
        var pause = new GameObject("Pause").AddComponent<GuiPauseMenu>();
        var tutorials = new GameObject("Tutorials").AddComponent<JournalTutorials>();
        var lighting = new GameObject("Lighting").AddComponent<JournalLighting>();
        // Evaluated anew at each call, so each journal line shows how far the propagation had
        // come. The two menu counters are printed side by side: 11 means one goal update and one
        // statistics update.
        string State() => $"wingsuit {rider.wingsuitAvailable}, level {goals.currentLevel}, marker {waypoints.bestDistanceWaypoint != null}, pause {pause.goalListUpdates}{pause.statListUpdates}";
        tutorials.tutorials = new[] { new Tutorial { type = Tutorial.Type.Basic }, new Tutorial { type = Tutorial.Type.Sandboard }, new Tutorial { type = Tutorial.Type.Wingsuit } };
        // Zero setups at this point prove that the eclipse phase is loaded before the tutorials
        // are set up.
        lighting.onLoad = () => journal.Add($"eclipse: {State()}, tutorials set up {tutorials.setupCalls}");
        tutorials.onSetup = () => journal.Add($"setup: {State()}, eclipse {lighting.loads}, complete {tutorials.TutorialComplete(Tutorial.Type.Basic)}{tutorials.TutorialComplete(Tutorial.Type.Sandboard)}{tutorials.TutorialComplete(Tutorial.Type.Wingsuit)}");
        Prefs.SetInt("Save.StatProfile", 1);
        Prefs.SetInt("Save.StatProfile.wingsuit", 1);
        Prefs.SetInt("Save.StatProfile.tutorialComplete", 1);
        // The sandboard tutorial gets no key, which is why the expected text reads TrueFalseTrue.
        Prefs.SetInt("Save.StatProfile.wingsuitTutorialComplete", 1);
        Prefs.SetInt("Save.StatProfile.currentGoalLevel", 2);
        Prefs.SetInt("Save.StatProfile.bestDistance", 500);
        // The pause state makes the menu refresh, and it keeps the marker away although a best
        // distance of 500 is stored.
        GameStateManager.currentGameState = GameState.Pause;

        save.LoadProfile();

        Assert.Equal(new[]
        {
            "eclipse: wingsuit True, level 2, marker False, pause 11, tutorials set up 0",
            "setup: wingsuit True, level 2, marker False, pause 11, eclipse 1, complete TrueFalseTrue",
        }, journal);
        // A loaded profile is what allows the tracking to report the lifetime totals.
        Assert.True(GorvanTrackingManager.Instance.readyToRetroActivelyLog);
    }

    [Theory]
    [InlineData(false, false, GameState.Gameplay, true, 0)]   // markers stand only in a run
    [InlineData(true, false, GameState.Menu, false, 1)]
    [InlineData(false, true, GameState.Store, false, 0)]
    public void TheMarkerNeedsZenOffAndNoInsertedTutorialAndTheMenuRefreshesOnlyWhenOpen(bool zen, bool insert, GameState state, bool marker, int refreshes)
    {
        var waypoints = new GameObject("Waypoints").AddComponent<WaypointManager>();
        var pause = new GameObject("Pause").AddComponent<GuiPauseMenu>();
        SetZenMode(zen);
        // This flag is static, so the finally block lowers it even if the propagation throws.
        TutorialManager.tutorialActiveInsert = insert;
        GameStateManager.currentGameState = state;
        stats.statsProfile = new StatProfile { bestDistance = 300, tutorialComplete = 1 };
        try
        {
            save.PropigateChanges();
        }
        finally
        {
            TutorialManager.tutorialActiveInsert = false;
        }

        Assert.Equal(marker, waypoints.bestDistanceWaypoint != null);
        // Both lists refresh together or not at all: once in the Menu state, not at all during
        // Gameplay or in the Store.
        Assert.Equal((refreshes, refreshes), (pause.goalListUpdates, pause.statListUpdates));
    }

    /// <summary>
    /// Counts the setups and runs its hook before the base method, so the hook sees the tutorials
    /// as the propagation left them and not as the setup changes them.
    /// </summary>
    public class JournalTutorials : TutorialManager
    {
        public Action? onSetup;
        public int setupCalls;
        public override void SetupTutorials()
        {
            setupCalls++;
            onSetup?.Invoke();
            base.SetupTutorials();
        }
    }

    /// <summary>
    /// Runs its hooks after the base methods, so a hook sees the eclipse phase already saved or
    /// loaded.
    /// </summary>
    public class JournalLighting : LightingManager
    {
        public readonly List<string> journal = new();
        public Action? onSave, onLoad;
        public int loads;
        public override void SaveEclipsePhase()
        {
            base.SaveEclipsePhase();
            onSave?.Invoke();
        }
        public override void LoadEclipsePhase()
        {
            base.LoadEclipsePhase();
            // Counted before the hook runs, so code called from onLoad already sees this load.
            loads++;
            onLoad?.Invoke();
        }
    }
}
