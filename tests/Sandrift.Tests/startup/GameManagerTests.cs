/*
 * Checks how GameManager turns its list of prefab entries into live managers under one persistent
 * root, and how GetManager finds them later. SpawnRoot brings up a root with the given entries,
 * and the tests then inspect the copies, the log and the recorded audio calls. Work that is put
 * off to a later frame, such as destroying a second root or gathering helper objects, shows only
 * after host.Step. Entries are built from templates, which are not live scene objects, so several
 * tests check which of the two they were given.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Tests.Startup;

public class GameManagerTests : StartupFixture
{
    /// <summary>
    /// The tests run as Android, and an entry is spawned when its mask contains that bit, whatever
    /// else is set. ANDROID_TV is a separate bit and does not count.
    /// </summary>
    [Theory]
    [InlineData(Platform.IOS, false)]
    [InlineData(Platform.TVOS | Platform.ANDROID_TV, false)]
    [InlineData(Platform.STANDALONE, false)]
    [InlineData(Platform.ALL, true)]
    [InlineData(Platform.ANDROID, true)]
    [InlineData(Platform.IOS | Platform.ANDROID, true)]
    public void EntriesAreSpawnedOnlyWhenTheMaskHasTheAndroidBit(Platform mask, bool created)
    {
        var entry = Entry(Template<AlphaManager>("AlphaManager"), mask);
        SpawnRoot(entry);

        // Converting an engine object to bool asks whether it exists and has not been destroyed,
        // so a missing instance gives false.
        Assert.Equal(created, (bool)entry.instance);
        Assert.Equal(created, (bool)AlphaManager.Instance);
        // True in the skipped cases too: the flag says that the spawning pass has run, not that it
        // created anything.
        Assert.True(GameManager.managersSpawned);
    }

    [Fact]
    public void SpawnedCopyKeepsTheTemplateNameAndSitsAtTheRootsOrigin()
    {
        var prefab = Template<AlphaManager>("AlphaManager");
        // The template gets an unusual position, rotation and scale so that a copy which merely
        // inherited them would fail the checks for origin, identity and unit scale.
        prefab.transform.LocalPosition = new Vector3(4, 5, 6);
        prefab.transform.LocalRotation = Quat.Euler(0, 0, 30);
        prefab.transform.LocalScale = new Vector3(2, 2, 2);
        var entry = Entry(prefab);

        var gm = SpawnRoot(entry, Entry(Template<BetaManager>("BetaManager")));

        var copy = entry.instance!;
        Assert.Equal("AlphaManager", copy.name);
        Assert.Same(gm.transform, copy.transform.Parent);
        Assert.Equal(Vector3.Zero, copy.transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, copy.transform.LocalRotation);
        Assert.Equal(Vector3.One, copy.transform.LocalScale);
        Assert.True(copy.SurvivesSceneLoad);
        Assert.Equal(new[] { "AlphaManager", "BetaManager" },
            new[] { gm.transform.GetChild(0).name, gm.transform.GetChild(1).name });
    }

    /// <summary>
    /// Calling Spawn again on an entry that has a live instance must keep that instance and only
    /// log a warning.
    /// </summary>
    [Fact]
    public void SpawningAnExistingEntryWarnsAndMakesNoSecondCopy()
    {
        var entry = Entry(Template<AlphaManager>("AlphaManager"));
        SpawnRoot(entry);
        var first = entry.instance;

        entry.Spawn();

        Assert.Same(first, entry.instance);
        Assert.True(log.Contains("Instance of manager prefab 'AlphaManager' already exists in scene", LogLevel.Warning));
        Assert.Single(EngineObject.FindObjectsOfType<AlphaManager>());
    }

    /// <summary>
    /// Imitates a scene reload that brings a second root. It must be gone after a step without
    /// spawning managers, loading the sound bank or posting the startup event again, hence the
    /// counts of 1.
    /// </summary>
    [Fact]
    public void ASecondRootAfterReloadDestroysItselfAndRepeatsNothing()
    {
        var first = SpawnRoot(Entry(Template<AlphaManager>("AlphaManager")));
        host.Step();

        var second = SpawnRoot(Entry(Template<AlphaManager>("AlphaManager")));
        host.Step();

        Assert.False(second);
        Assert.True(first);
        Assert.Same(first, GameManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AlphaManager>());
        Assert.Equal(1, audio.Count("LoadBank", "Vantrel_Global"));
        Assert.Equal(1, audio.Count("PostEvent", "game_startup"));
    }

    [Fact]
    public void StartupAudioEventPostsOncePerObject()
    {
        var gm = SpawnRoot();
        gm.StartupAudioEvent();
        gm.StartupAudioEvent();
        Assert.Equal(1, audio.Count("PostEvent", "game_intro_start"));
    }

    /// <summary>
    /// Helpers may be created by other code at startup, so the root collects them by name one frame
    /// later. The name with no matching object must be skipped without stopping the rest.
    /// </summary>
    [Fact]
    public void PluginHelperObjectsAreGatheredUnderTheRootAfterOneFrame()
    {
        var root = GameObject.CreateTemplate("GameManager");
        // The names are set on the template, so they are in place before Materialize brings the
        // root to life.
        root.AddComponent<GameManager>().pluginObjectNames = new[] { "Tweens", "Missing" };
        var helper = new GameObject("Tweens");
        Sandrift.Engine.Engine.Materialize(root);

        Assert.Null(helper.transform.Parent);
        host.Step();
        Assert.Same(root.transform, helper.transform.Parent);
        Assert.True(helper.SurvivesSceneLoad);
    }

    [Fact]
    public void GetManagerReturnsTheLiveManagerSilently()
    {
        SpawnRoot(Entry(Template<AlphaManager>("AlphaManager")));
        host.Step();
        // Startup writes its own log lines. Clearing them makes the empty log below say something
        // about the lookup alone.
        log.Clear();

        var found = GameManager.GetManager<AlphaManager>();

        Assert.Same(AlphaManager.Instance, found);
        Assert.False(found!.gameObject.IsTemplate);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The wanted manager sits on an inactive child of a holder whose iOS mask keeps it from being
    /// spawned. GetManager still searches that template and returns its component with a warning;
    /// the value 42 shows it is the template's own data.
    /// </summary>
    [Fact]
    public void GetManagerWhilePlayingFallsBackToTheTemplateWithAWarning()
    {
        var child = Template<AlphaManager>("Nested");
        child.GetComponent<AlphaManager>()!.setting = 42;
        child.SetActive(false);
        var holder = GameObject.CreateTemplate("Holder");
        child.transform.SetParent(holder.transform, false);
        SpawnRoot(Entry(Template<BetaManager>("BetaManager")), Entry(holder, Platform.IOS));
        host.Step();
        log.Clear();

        var found = GameManager.GetManager<AlphaManager>();

        Assert.NotNull(found);
        Assert.True(found!.gameObject.IsTemplate);
        Assert.Equal(42, found.setting);
        Assert.True(log.Contains("[GameManager] [GetManager] Searching for Singleton Instance during game!", LogLevel.Warning));
        Assert.False(log.Contains("Cannot find Manager Prefab"));
    }

    [Fact]
    public void GetManagerWithNoTemplateLogsTheErrorAndReturnsNone()
    {
        SpawnRoot(Entry(Template<BetaManager>("BetaManager")));
        host.Step();

        Assert.Null(GameManager.GetManager<AlphaManager>());
        Assert.True(log.Contains("[GameManager] Cannot find Manager Prefab", LogLevel.Error));
    }
}
