/*
 * Tests when the manager puts a creature into the terrain, how it climbs the difficulty ladder,
 * and when it forces chasms or holds sequences back. The first class sets the manager's fields and
 * the static game state by hand, calls the manager's methods directly, and reads the effect from
 * the terrain window, stats, sounds and log. Camera and player are placed separately, because
 * insertion and hold-back go by the camera while a forced chasm goes by Player.currentPosition.
 * The second class loads the main scene and the shipped templates to check the manager as it is
 * wired there.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.Terrain;
using Sandrift.UI;
using Sandrift.Wildlife;
using static Sandrift.Tests.Terrain.TerrainFixture;

namespace Sandrift.Tests.Wildlife;

/// <summary>The creature's schedule on a real terrain window, driven by direct checks.</summary>
public sealed class LemurManagerTests : IDisposable
{
    readonly TerrainFixture f = new(Zone(true, Hill("roll", 30f, -6f)));
    readonly RecordingAudioEngine audio = new();
    /// <summary>
    /// The initialiser runs before the constructor body installs the recorder, so this holds the
    /// engine that Dispose must put back.
    /// </summary>
    readonly IAudioEngine previousAudio = PlatformServices.Audio;
    readonly LemurManager lemurs;
    readonly GoalManager goals;
    readonly StatsManager stats;
    readonly List<string> scored = new();
    /// <summary>
    /// Although its type is Silent, this event still reaches trickPerformed; the wake test relies
    /// on that.
    /// </summary>
    readonly ScoreEvent wake = new() { name = "wake", type = ScoreEvent.Type.Silent };
    readonly ScoreEvent escape = new() { name = "escape", type = ScoreEvent.Type.Event, scoreValue = 1500 };
    readonly CustomSequence creature = Seq("creature", 40f);
    /// <summary>
    /// Seq builds three keypoints for a chasm, so inserting this sequence lengthens the window by
    /// exactly 3.
    /// </summary>
    readonly CustomSequence impassable = Seq("impassable", 30f, chasm: true);

    public LemurManagerTests()
    {
        PlatformServices.Audio = audio;
        f.camera.gameObject.tag = "MainCamera";
        goals = new GameObject("GoalManager").AddComponent<GoalManager>();
        // Level 5 blocks a creature and level 6 lets it in, so the tests start just past that
        // gate.
        goals.currentLevel = 6;
        stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        new GameObject("ScoreManager").AddComponent<ScoreManager>();
        ScoreManager.trickPerformed += OnScored;
        lemurs = new GameObject("LemurManager").AddComponent<LemurManager>();
        lemurs.lemurWakeScoreEvent = wake;
        lemurs.lemurEscapeScoreEvent = escape;
        // Three different distances let a test tell from the hold-back alone which rung it came
        // from.
        lemurs.difficultyLevels = new[] { Level(600f), Level(900f), Level(1200f) };
        lemurs.lemurSequences = new[] { creature };
        lemurs.impassableLemurChasmSequences.Add(impassable);
        // With a spread of 0 the spacing is exactly 1500, which the escape test adds to the
        // window's end.
        lemurs.lemurSpacing = new MinRangeFloat(false, 1500f, 0f);
        GameStateManager.currentGameState = GameState.Gameplay;
        TutorialManager.tutorialActiveInsert = false;
    }

    /// <summary>
    /// The event, the tutorial flag and the audio engine are static and would carry over into later
    /// tests, so they are undone before the terrain goes.
    /// </summary>
    public void Dispose()
    {
        ScoreManager.trickPerformed -= OnScored;
        TutorialManager.tutorialActiveInsert = false;
        PlatformServices.Audio = previousAudio;
        f.Dispose();
    }

    void OnScored(ScoreEvent e) => scored.Add(e.name);

    static LemurDifficulty Level(float noChasm) => new() { noChasmDistance = noChasm };

    /// <summary>
    /// Without a chasm the sequence is one falling keypoint. With one, the chasm of the given width
    /// lies between a 10 m lead-in and a 20 m run-out.
    /// </summary>
    static CustomSequence Seq(string name, float width, bool chasm = false) => new()
    {
        name = name,
        keypoints = chasm
            ? new[] { new Keypoint { width = 10f, height = 2f }, new Keypoint { width = width, height = -4f, isChasm = true, chasmActive = true }, new Keypoint { width = 20f, height = -2f } }
            : new[] { new Keypoint { width = width, height = -5f } },
    };

    /// <summary>
    /// Read anew on each use. After an insertion it includes the new keypoints, and the manager's
    /// distances are counted from that later end.
    /// </summary>
    float WindowEnd => Window.mPosition.X;

    void CameraAt(float x) => f.camera.transform.Position = new Vector3(x, 0f, -60f);

    [Fact]
    public void With_every_condition_met_the_creature_goes_in_at_the_first_rung_and_holds_sequences_back_by_the_next_rungs_distance()
    {
        // Camera and insert point are equal on purpose: reaching the point is enough, while 9.9 in
        // the next test falls short.
        lemurs.nextLemurInsert = 10f;
        CameraAt(10f);

        lemurs.CheckInsert();

        Assert.True(lemurs.lemurActive);
        Assert.Same(lemurs.difficultyLevels[0], lemurs.currentDifficulty);
        // The index already points at the following rung, whose 900 m is the distance used for the
        // hold-back, not the 600 m of the rung in play.
        Assert.Equal(1, lemurs.nextDifficultyIndex);
        Assert.Equal(WindowEnd + 900f, lemurs.nextChasm, 3);
        Assert.True(log().Contains("[LemurManager] Get Difficulty: 0"));
    }

    Sandrift.Engine.LogCapture log() => f.log;

    /// <summary>
    /// Each name must have a case in the switch below; an unknown one would leave every condition
    /// met and fail the test.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "level 5", "camera short", "pause", "tutorial", "zen", "switched off" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Nothing_goes_in_while_any_condition_fails(string blocker)
    {
        lemurs.nextLemurInsert = 10f;
        CameraAt(10f);
        var states = new GameObject("States").AddComponent<GameStateManager>();
        switch (blocker)
        {
            case "level 5": goals.currentLevel = 5; break;
            case "camera short": CameraAt(9.9f); break;
            case "pause": GameStateManager.currentGameState = GameState.Pause; break;
            case "tutorial": TutorialManager.tutorialActiveInsert = true; break;
            case "zen": states.zenModeActive = true; break;
            case "switched off": lemurs.lemursEnabled = false; break;
        }
        // A chase past its no-chasm distance would force a chasm, except where no check runs at all.
        lemurs.lemurChasing = true;
        lemurs.nextChasm = -1f;
        int before = Window.Length;

        lemurs.CheckInsert();

        Assert.False(lemurs.lemurActive);
        Assert.Equal(0, lemurs.nextDifficultyIndex);
        // Level, camera, pause and tutorial stop the creature but not the forced chasm, so the
        // window still grows. Zen mode and the switch end the check before either.
        bool checkRuns = blocker is not ("zen" or "switched off");
        Assert.Equal(checkRuns, Window.Length > before);
        GameStateManager.currentGameState = GameState.Gameplay;
        states.zenModeActive = false;
    }

    [Fact]
    public void The_last_rung_repeats_and_each_creature_holds_back_by_the_rung_after_its_own()
    {
        var rungs = new List<LemurDifficulty>();
        var holds = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // Clearing the active flag and the insert point makes room for another creature
            // without going through an escape, so the ladder index carries on.
            lemurs.lemurActive = false;
            lemurs.nextLemurInsert = 0f;
            CameraAt(10f);
            lemurs.CheckInsert();
            rungs.Add(lemurs.currentDifficulty!);
            holds.Add(lemurs.nextChasm - WindowEnd);
        }
        var ladder = lemurs.difficultyLevels;
        Assert.Equal(new[] { ladder[0], ladder[1], ladder[2], ladder[2], ladder[2] }, rungs);
        // The first creature runs on rung 0 and holds back by rung 1, 900 m. From the second on it
        // is 1200 m, since the last rung has no successor and serves as its own.
        Assert.Equal(new[] { 900f, 1200f, 1200f, 1200f, 1200f }, holds);
        for (int i = 0; i < 3; i++) Assert.True(f.log.Contains("[LemurManager] Get Difficulty: " + i));
        // The line starts with its tag; the game time follows the rung.
        Assert.Equal(3, f.log.Entries.Count(e => e.Message.StartsWith("[LemurManager] Get Difficulty: 2 ")));
    }

    [Fact]
    public void A_chase_past_its_no_chasm_distance_gets_an_impassable_chasm_on_every_check_that_finds_none_ahead()
    {
        // An active creature and a far insert point keep new creatures out, so a change in window
        // length can come only from a chasm.
        lemurs.lemurActive = true;
        lemurs.lemurChasing = true;
        lemurs.nextChasm = 50f;
        lemurs.nextLemurInsert = 1e6f;
        f.rider.transform.Position = new Vector3(49.9f, 0f, 0f);
        Player.currentPosition = f.rider.transform.Position;
        int before = Window.Length;
        lemurs.CheckInsert();
        Assert.Equal(before, Window.Length);

        // Only the static position moves on here; the rider's transform stays at 49.9. Reaching 50
        // exactly is enough to force the chasm.
        Player.currentPosition = new Vector3(50f, 0f, 0f);
        lemurs.CheckInsert();
        Assert.True(TerrainManager.ChasmsAhead());
        int withChasm = Window.Length;
        Assert.Equal(before + 3, withChasm);

        // The chasm just added is still ahead, so this check must not stack a second one behind
        // it.
        lemurs.CheckInsert();
        Assert.Equal(withChasm, Window.Length);
    }

    [Fact]
    public void Empty_lists_insert_nothing_and_warn_once()
    {
        // The ladder keeps its three rungs, so an empty sequence list alone is enough to stop the
        // insertion and leave the index at 0.
        lemurs.lemurSequences = Array.Empty<CustomSequence>();
        lemurs.impassableLemurChasmSequences.Clear();
        lemurs.nextLemurInsert = 0f;
        lemurs.lemurChasing = true;
        // Far beyond the next chasm, so the check gets as far as looking for a chasm sequence and
        // finds the list empty.
        Player.currentPosition = new Vector3(1e5f, 0f, 0f);
        int before = Window.Length;

        lemurs.CheckInsert();
        lemurs.CheckInsert();

        Assert.False(lemurs.lemurActive);
        Assert.Equal(before, Window.Length);
        Assert.Equal(0, lemurs.nextDifficultyIndex);
        Assert.Single(f.log.Entries, e => e.Message.StartsWith("[LemurManager] No difficulty levels or creature sequences"));
        Assert.Single(f.log.Entries, e => e.Message.StartsWith("[LemurManager] No impassable chasm sequences"));
        // The ladder has indices 0 to 2, so 3 is one past its end: SetDifficulty warns and does
        // not throw.
        lemurs.nextDifficultyIndex = 3;
        lemurs.SetDifficulty();
        Assert.Contains(f.log.Entries, e => e.Level == LogLevel.Warning && e.Message == "[LemurManager] No difficulty level 3 to set");
    }

    /// <summary>
    /// Pausing suppresses the sound, stats and score, but the flags and the next insert point must
    /// change regardless, or no further creature could come.
    /// </summary>
    [Theory]
    [InlineData(GameState.Gameplay, true)]
    [InlineData(GameState.Pause, false)]
    public void An_escape_always_schedules_the_next_creature_and_counts_only_in_a_run(GameState state, bool counts)
    {
        lemurs.lemurActive = true;
        lemurs.lemurChasing = true;
        lemurs.nextChasm = 800f;
        GameStateManager.currentGameState = state;

        // The argument adds the escape to the with-speed counters as well as the plain ones.
        lemurs.LemurEscaped(true);

        Assert.False(lemurs.lemurActive);
        Assert.False(lemurs.lemurChasing);
        Assert.Equal(0f, lemurs.nextChasm);
        Assert.Equal(WindowEnd + 1500f, lemurs.nextLemurInsert, 3);
        int n = counts ? 1 : 0;
        Assert.Equal(n, audio.Count("PostEvent", "gameplay_lemur_escape"));
        Assert.Equal(n, stats.currentRun.lemursEscaped);
        Assert.Equal(n, stats.statsProfile.lemursEscaped);
        Assert.Equal(n, stats.currentRun.lemursEscapedWithSpeed);
        Assert.Equal(n, stats.statsProfile.lemursEscapedWithSpeed);
        Assert.Equal(counts ? new[] { "escape" } : Array.Empty<string>(), scored);
    }

    [Fact]
    public void A_wake_starts_the_chase_with_its_sound_score_and_icon_even_while_paused()
    {
        var hud = new GameObject("Hud").AddComponent<GuiGameplay>();
        hud.elderSprite = new GameObject("Elder");
        hud.elderSprite.SetActive(false);
        // Unlike an escape, a wake does not look at the game state, so sound, score and icon are
        // expected here too.
        GameStateManager.currentGameState = GameState.Pause;

        lemurs.LemurAlarmed();

        Assert.True(lemurs.lemurChasing);
        Assert.True(hud.elderSprite.ActiveSelf);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_lemur_wake"));
        Assert.Equal(new[] { "wake" }, scored);
    }

    /// <summary>
    /// SequencePermitted returns true when the sequence is to be held back, contrary to its name.
    /// At camera 100 and next chasm 100 it still holds; at 101 it lets go. An impassable chasm is
    /// let through even at 50, since the chase needs it.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, false, true)]
    [InlineData(100f, 100f, false, true)]
    [InlineData(101f, 100f, false, false)]
    [InlineData(50f, 100f, true, false)]
    [InlineData(0f, 0f, false, true)]
    public void Sequences_are_held_back_until_the_main_camera_passes_the_next_chasm(float cameraX, float nextChasm, bool isImpassable, bool holdBack)
    {
        CameraAt(cameraX);
        // Far behind the next chasm, so the case at camera 101 would fail if the player's position
        // were used.
        Player.currentPosition = new Vector3(-500f, 0f, 0f);
        var sequence = isImpassable ? impassable : creature;
        lemurs.nextChasm = nextChasm;

        Assert.Equal(holdBack, lemurs.SequencePermitted(sequence));
    }
}

/// <summary>The creature's manager in the shipped main scene.</summary>
public sealed class LemurManagerSceneTests : Sandrift.Tests.Startup.StartupFixture
{
    /// <summary>
    /// These statics outlive a scene load, so they are set before the test and GUI and game state
    /// are reset again after it.
    /// </summary>
    public LemurManagerSceneTests()
    {
        Sandrift.Engine.Assets.AssetDatabase.Root = null;
        GUIManager.screensSpawned = false;
        GameStateManager.ResetStatics();
    }

    public override void Dispose()
    {
        base.Dispose();
        GUIManager.screensSpawned = false;
        GameStateManager.ResetStatics();
    }

    [Fact]
    public void A_return_to_the_title_mid_chase_starts_the_ladder_and_the_flags_afresh()
    {
        SceneManager.LoadScene(1);
        host.RunSeconds(0.2f);
        var first = LemurManager.Instance!;
        Assert.NotEmpty(first.difficultyLevels);
        // Values a fresh manager would not have, so anything carried over by the second load shows
        // in the checks below.
        first.nextDifficultyIndex = 2;
        first.lemurActive = true;
        first.lemurChasing = true;
        first.nextChasm = 900f;

        SceneManager.LoadScene(1);
        host.RunSeconds(0.2f);

        var second = LemurManager.Instance!;
        Assert.NotSame(first, second);
        Assert.Single(EngineObject.FindObjectsOfType<LemurManager>());
        Assert.Equal(0, second.nextDifficultyIndex);
        Assert.False(second.lemurActive);
        Assert.False(second.lemurChasing);
        Assert.Equal(0f, second.nextChasm);
        // It wakes before the terrain, which places its first creature after the start hills.
        Assert.Equal(second.firstLemurInsert + TerrainManager.Instance!.terrainStart, second.nextLemurInsert);
        // Without this, the sum above would also hold if the first insert distance were missing
        // from the scene.
        Assert.True(second.firstLemurInsert > 0f);
    }

    [Fact]
    public void The_shipped_creature_data_loads_wired()
    {
        // Instantiated from the template without a scene, so the values checked are those stored
        // in the asset.
        var manager = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/managers/LemurManager")!).GetComponent<LemurManager>()!;
        Assert.Equal(4, manager.difficultyLevels.Length);
        Assert.Equal(new Color(0x3a / 255f, 0xb0 / 255f, 0xa8 / 255f, 1f), manager.difficultyLevels[0].color);
        Assert.Equal(2, manager.lemurSequences.Length);
        // A creature's own sequence must have no chasm, which would halt it, and needs a keypoint
        // with patterns.
        foreach (var sequence in manager.lemurSequences)
        {
            Assert.DoesNotContain(sequence.keypoints, k => k.isChasm);
            Assert.Contains(sequence.keypoints, k => k.hasPatterns);
        }
        Assert.Equal(3, manager.impassableLemurChasmSequences.Count);
        // The forced chasms must be 24 to 30 m wide and carry a warning sign, since the rider has
        // to clear them.
        foreach (var sequence in manager.impassableLemurChasmSequences)
            Assert.Contains(sequence.keypoints, k => k.isChasm && k.width >= 24f && k.width <= 30f && k.chasmHasWarningSign);
        Assert.Equal(1500, manager.lemurEscapeScoreEvent!.scoreValue);

        var creature = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/wildlife/Lemur")!);
        var states = creature.GetComponentInChildren<LemurStateManager>()!;
        Assert.NotNull(states.lemurMovement);
        Assert.NotNull(states.lemurAnimation);
        // The distance popup has to follow the creature itself; a reference to another object
        // would still be non-null.
        Assert.Same(states.transform, states.distancePopupSettings!.followObject);
        Assert.False(states.distancePopupSettings.fadeWithDistance);
        // Inactive children are included in the search, so the tagged object may start switched
        // off.
        Assert.Contains(creature.GetComponentsInChildren<Transform>(true), t => t.gameObject.tag == "Elder");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
