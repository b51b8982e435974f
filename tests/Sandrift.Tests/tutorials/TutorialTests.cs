/*
 * Builds tutorials, steps, goals and hints in memory, drives them by direct calls and reads the
 * outcome from the saved profile, the log, the audio calls and the dialog. The constructor spawns
 * the statistics and tutorial managers for each test, because completion lives in the profile and
 * the manager works on the tutorials array a test gives it. A typical test fills that array,
 * starts a tutorial, sets the goal or end position it cares about and then calls an update or an
 * ending. Tests that judge a step by view add a camera, and those that end or restart add the
 * state manager.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;
using Sandrift.UI;

namespace Sandrift.Tests.Tutorials;

/// <summary>Tutorials and their steps driven by hand: set-up, completion, step creation and judgement, endings, dialogs.</summary>
public class TutorialTests : FlowFixture
{
    readonly StatsManager stats;
    readonly TutorialManager manager;

    public TutorialTests()
    {
        stats = Spawn<StatsManager>("Stats");
        manager = Spawn<TutorialManager>("Tutorials");
    }

    public override void Dispose()
    {
        // The keypoint window is static and would otherwise outlive the test that set it and reach
        // the next one.
        TerrainManager.keypoints = null;
        base.Dispose();
    }

    /// <summary>
    /// Lighting changes are switched off so that a tutorial can start without a lighting set-up.
    /// With no steps passed, params gives an empty array and the tutorial has none.
    /// </summary>
    static Tutorial Make(Tutorial.Type type, Tutorial.Flow flow = Tutorial.Flow.Insert, params TutorialStep[] steps)
    {
        var t = new Tutorial { type = type, flow = flow, changeLighting = false };
        t.steps.AddRange(steps);
        return t;
    }

    /// <summary>
    /// The name doubles as the popup's message, so each hint has one popup that can be told apart.
    /// </summary>
    static PopupTrigger Hint(PopupTrigger.TriggerType type, string name = "hint") =>
        new() { name = name, triggerType = type, popups = new[] { new PopupNotification.Settings { message = name } } };

    /// <summary>
    /// The stored value is an int and 1 alone means complete: 2 reads as false, like 0. Writing
    /// then goes through both values, whatever was stored at first.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Completion_reads_true_only_for_1_and_writes_1_or_0(int stored, bool complete)
    {
        var sandboard = Make(Tutorial.Type.Sandboard);
        stats.statsProfile.sandboardTutorialComplete = stored;
        Assert.Equal(complete, sandboard.complete);
        sandboard.complete = true;
        Assert.Equal(1, stats.statsProfile.sandboardTutorialComplete);
        sandboard.complete = false;
        Assert.Equal(0, stats.statsProfile.sandboardTutorialComplete);
        Assert.Equal(0, stats.statsProfile.tutorialComplete); // each type has its own field
    }

    [Fact]
    public void Without_a_statistics_manager_completion_reads_false_and_writing_is_skipped()
    {
        var basic = Make(Tutorial.Type.Basic);
        // Destroyed at once, not at the end of a step, so the very next line already runs without
        // statistics. The write is dropped and the read falls back to false, with no error logged.
        EngineObject.DestroyImmediate(stats.gameObject);
        basic.complete = true;
        Assert.False(basic.complete);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Setup_primes_the_basic_tutorial_only_when_incomplete_and_only_once(int stored, bool primed)
    {
        var basic = Make(Tutorial.Type.Basic);
        var wingsuit = Make(Tutorial.Type.Wingsuit, Tutorial.Flow.Fluid);
        // Primed beforehand so that the reset shows: the wingsuit tutorial must come out unprimed
        // in both rows.
        wingsuit.primed = true; // set-up resets every tutorial
        manager.tutorials = new[] { basic, wingsuit };
        stats.statsProfile.tutorialComplete = stored;

        manager.SetupTutorials();
        Assert.Equal((primed, false), (basic.primed, wingsuit.primed));
        Assert.Equal(primed, TutorialManager.tutorialPrimedInsert);

        // Flipped to the opposite of what set-up would choose. If the second call did any work,
        // the flag would go back and the assertion would fail.
        basic.primed = !primed;
        manager.SetupTutorials(); // once per process: nothing at all the second time
        Assert.Equal(!primed, basic.primed);
    }

    [Fact]
    public void Lookups_take_the_first_match_and_a_missing_type_is_an_error_only_for_the_lookup()
    {
        var first = Make(Tutorial.Type.Basic);
        var second = Make(Tutorial.Type.Basic);
        // Both are primed and share a type, so array order alone decides which one is found and
        // started.
        first.primed = second.primed = true;
        manager.tutorials = new[] { first, second };

        Assert.Same(first, manager.GetTutorialByType(Tutorial.Type.Basic));
        // TutorialComplete answers false for a missing type without logging; this is checked
        // before GetTutorialByType, which does log an error and returns null.
        Assert.False(manager.TutorialComplete(Tutorial.Type.Wingsuit));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Null(manager.GetTutorialByType(Tutorial.Type.Wingsuit));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "[TutorialManager] Selected tutorial does not exist Wingsuit");

        manager.StartPrimedTutorial();
        Assert.Equal((true, false), (first.active, second.active));
        // The second tutorial keeps its primed flag: a start uses up the first match and leaves
        // later ones alone.
        Assert.True(second.primed);
        Assert.Same(first, TutorialManager.activeTutorial);
        Assert.True(TutorialManager.tutorialActiveInsert);
        Assert.False(TutorialManager.tutorialActiveFluid);
    }

    [Fact]
    public void A_step_is_laid_at_the_window_s_next_keypoint_and_ends_after_its_keypoints()
    {
        // The window's mPosition is where the next keypoint would go, so it becomes the start of
        // the step.
        var window = new KeypointGenerator(Vector2.Zero) { mPosition = new Vector2(100f, -40f) };
        TerrainManager.keypoints = window;
        var seq = new CustomSequence { keypoints = new[] { new Keypoint { width = 50f, height = -16f }, new Keypoint { width = 16f, height = -6f } } };
        // The null entry must be skipped without stopping the ones after it, and the same sequence
        // may appear twice.
        var step = new TutorialStep { sequences = new CustomSequence?[] { seq, null, seq }, preventJump = true };

        step.CreateStep();

        Assert.Equal(new Vector3(100f, -40f, 0f), step.startPosition);
        // One sequence adds 50 + 16 = 66 across and -16 - 6 = -22 in height. Laid twice that is
        // 132 and -44, so the end is at (232, -84).
        Assert.Equal(new Vector3(100f + 132f, -40f - 44f, 0f), step.endPosition);
        Assert.Equal(0, step.failCount);
        // The step's own preventJump is handed to the manager when the step is created.
        Assert.True(manager.preventJump);
    }

    [Fact]
    public void A_looping_step_re_arms_its_hints_on_every_third_repeat()
    {
        var hint = Hint(PopupTrigger.TriggerType.Manual);
        var step = new TutorialStep { failType = TutorialStep.FailType.Loop, resetPopupsOnFailCount = 3, popupTriggers = new[] { hint } };
        var rearmed = new List<int>();
        // The first creation counts as fail 0 and each later one adds 1, so eight creations run
        // through fail counts 0 to 7.
        for (int creation = 0; creation <= 7; creation++)
        {
            // The hint is put back to its used state before each creation, so a cleared state can
            // only come from that creation.
            hint.triggered = true;
            hint.currentStep = 1;
            step.CreateStep();
            if (!hint.triggered && hint.currentStep == 0) rearmed.Add(step.failCount);
        }
        // Multiples of 3 re-arm the hint, but 0 does not: the first laying leaves it as it was.
        Assert.Equal(new[] { 3, 6 }, rearmed);
    }

    [Fact]
    public void Resetting_goals_keeps_all_time_progress_and_tells_zone_goal_hints_their_step()
    {
        // An all-time goal loses its complete flag in the reset but keeps its progress of 2. The
        // hint's goal below sets no time frame and goes back to 0.
        var stepGoal = new Goal { type = Goal.Type.Manual, timeFrame = Goal.TimeFrame.AllTime, progressValue = 2, complete = true };
        var hintGoal = new Goal { type = Goal.Type.Manual, complete = true, progressValue = 1 };
        var zone = Hint(PopupTrigger.TriggerType.GoalComplete, "zone");
        zone.useZoneGoal = true;
        var own = Hint(PopupTrigger.TriggerType.GoalComplete, "own");
        own.goal = hintGoal;
        var step = new TutorialStep { goals = new Goal?[] { stepGoal, null }, popupTriggers = new[] { zone, own } };

        step.ResetGoals();

        // A hint with useZoneGoal has no goal of its own here, so it is given the step whose goals
        // it follows. The null entry among the goals is passed over.
        Assert.Same(step, zone.parentStep);
        Assert.Equal((false, 2), (stepGoal.complete, stepGoal.progressValue));
        Assert.Equal((false, 0), (hintGoal.complete, hintGoal.progressValue));
    }

    [Fact]
    public void Collider_zones_fire_one_untriggered_collider_hint_per_call()
    {
        // Placed first to show that the search goes by trigger type: the distance hint is skipped
        // and stays untriggered through both calls.
        var distance = Hint(PopupTrigger.TriggerType.DistanceReached, "distance");
        var a = Hint(PopupTrigger.TriggerType.ColliderTriggered, "a");
        var b = Hint(PopupTrigger.TriggerType.ColliderTriggered, "b");
        var t = Make(Tutorial.Type.Basic, Tutorial.Flow.Insert, new TutorialStep { popupTriggers = new[] { distance, a, b } });
        t.active = true;
        manager.tutorials = new[] { t };

        manager.ColliderTriggerReached();
        Assert.Equal((false, true, false), (distance.triggered, a.triggered, b.triggered));
        // Hint a is already triggered, so the second call passes it and fires b.
        manager.ColliderTriggerReached();
        Assert.Equal((false, true, true), (distance.triggered, a.triggered, b.triggered));
    }

    public enum View { EndBeyondBounds, EndInView }

    [Theory]
    [InlineData(View.EndBeyondBounds, true, 0, false)]  // met, but its end is not in view yet
    [InlineData(View.EndInView, true, 1, false)]        // met and in view: the next step
    [InlineData(View.EndInView, false, 0, false)]       // not met, fail type None: nothing
    public void A_step_is_judged_only_once_its_end_is_in_the_item_view(View view, bool met, int stepAfter, bool ended)
    {
        var camera = Spawn<CameraScript>("Camera");
        // Centred on zero and 60 wide, the view runs from -30 to 30. An end at exactly 30 counts
        // as in view and one at 30.5 does not.
        camera.cameraBoundsItems = new Bounds(Vector3.Zero, new Vector3(60f, 36f, 0f)); // right edge at 30
        var goal = new Goal { type = Goal.Type.Manual, complete = met };
        var first = new TutorialStep { failType = TutorialStep.FailType.None, goals = new Goal?[] { goal }, resetGoalsOnFail = false };
        var second = new TutorialStep { failType = TutorialStep.FailType.None, resetGoalsOnFail = false };
        var t = Make(Tutorial.Type.Basic, Tutorial.Flow.Insert, first, second);
        manager.tutorials = new[] { t };
        t.StartTutorial();
        // Set again after the start, since laying a step can reset its goals; the row's value is
        // then the one that is judged.
        goal.complete = met;
        // Written after the start as well, because creating the step works out its own end
        // position.
        first.endPosition = new Vector3(view == View.EndInView ? 30f : 30.5f, 0f, 0f);

        t.TutorialUpdate();

        Assert.Equal(stepAfter, t.currentStepIndex);
        Assert.Equal(!ended, t.active);
        // The second step has just been created for the first time, so moving on must not count as
        // a failure.
        if (stepAfter == 1) Assert.Equal(0, second.failCount);
    }

    [Fact]
    public void A_step_without_goals_ends_the_tutorial_when_it_is_the_last_and_a_tutorial_without_steps_ends_at_once()
    {
        var camera = Spawn<CameraScript>("Camera");
        camera.cameraBoundsItems = new Bounds(Vector3.Zero, new Vector3(60f, 36f, 0f));
        var last = new TutorialStep();
        var t = Make(Tutorial.Type.Basic, Tutorial.Flow.Insert, last);
        var empty = Make(Tutorial.Type.Sandboard, Tutorial.Flow.Insert);
        manager.tutorials = new[] { t, empty };
        t.StartTutorial();
        // Zero lies inside the view, and with no goals there is nothing left to meet, so one
        // update ends the tutorial.
        last.endPosition = Vector3.Zero;
        manager.TutorialUpdate();
        Assert.False(t.active);
        Assert.Equal(1, stats.statsProfile.tutorialComplete);

        empty.StartTutorial();
        // With no steps there is no end position to wait for: currentStep is null, and the next
        // update ends the tutorial and stores it as complete.
        Assert.Null(empty.currentStep);
        manager.TutorialUpdate();
        Assert.False(empty.active);
        Assert.Equal(1, stats.statsProfile.sandboardTutorialComplete);
    }

    [Fact]
    public void Starting_twice_subscribes_once_and_a_bad_landing_resets_only_the_step_s_trick_goals()
    {
        var stepGoal = new Goal { type = Goal.Type.TrickPerformed, targetValue = 2 };
        var hintGoal = new Goal { type = Goal.Type.TrickPerformed, targetValue = 2 };
        var hint = Hint(PopupTrigger.TriggerType.GoalComplete);
        hint.goal = hintGoal;
        var t = Make(Tutorial.Type.Basic, Tutorial.Flow.Insert, new TutorialStep { goals = new Goal?[] { stepGoal }, popupTriggers = new[] { hint } });
        manager.tutorials = new[] { t };
        t.StartTutorial();
        // The second start must not add a second landing listener; with two, one good landing
        // would count 2 instead of 1.
        t.StartTutorial();

        Player.RaiseLandingCheck(true);
        Assert.Equal((1, 1), (stepGoal.progressValue, hintGoal.progressValue)); // one listener, not two

        // The failed landing takes the step's goal from 1 to 0 and leaves the hint's goal at 1.
        Player.RaiseLandingCheck(false);
        Assert.Equal((0, 1), (stepGoal.progressValue, hintGoal.progressValue));
        // A log line is plain text that starts with its class tag: no markup around it. The
        // step names the goals it watches at its first landing, not at every landing after.
        string named = "[TutorialManager] Goal " + hintGoal.name;
        Assert.Single(log.Entries, e => e.Message == named);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains('<'));

        t.ClearDelegates();
        // With the listener removed, a good landing changes nothing and the goal stays at the 0
        // left by the failed one.
        Player.RaiseLandingCheck(true);
        Assert.Equal(0, stepGoal.progressValue);
        t.StartTutorial();
        Player.RaiseLandingCheck(true);
        Assert.Equal(2, log.Entries.Count(e => e.Message == named));   // a new start names them again
    }

    [Fact]
    public void Ending_with_no_active_tutorial_changes_nothing_and_sets_no_audio_state()
    {
        var t = Make(Tutorial.Type.Basic);
        manager.tutorials = new[] { t };
        // The tutorial is in the array but was never started, so the manager has nothing to end:
        // no completion is stored and no audio state is sent.
        manager.TutorialEnd();
        Assert.Equal(0, stats.statsProfile.tutorialComplete);
        Assert.DoesNotContain(audio.Calls, c => c.Name == "tutorial_state");
    }

    public enum Ending { Fluid, InsertSameBiome, InsertOtherBiome, InsertForced }

    [Theory]
    [InlineData(Ending.Fluid)]
    [InlineData(Ending.InsertSameBiome)]
    [InlineData(Ending.InsertOtherBiome)]
    [InlineData(Ending.InsertForced)]
    public void An_ending_stores_completion_and_goes_on_or_resets_by_flow_and_biome(Ending ending)
    {
        var states = Spawn<GameStateManager>("States");
        var biomes = Spawn<BiomeManager>("Biomes");
        biomes.playerInBiomeIndex = 0;
        var t = Make(Tutorial.Type.Basic, ending == Ending.Fluid ? Tutorial.Flow.Fluid : Tutorial.Flow.Insert, new TutorialStep());
        // The player is in biome 0, so 2 makes the previous biome a different one and 0 makes it
        // the same.
        t.previousBiome = ending == Ending.InsertOtherBiome ? 2 : 0;
        manager.tutorials = new[] { t };
        t.StartTutorial();
        // Turned on by hand so that the ending has something to clear; a jump left blocked would
        // carry over into the run.
        manager.preventJump = true;
        // Drops the calls made by the start, so those checked below come from the ending.
        audio.Clear();

        t.TutorialEnd(ending == Ending.InsertForced);

        Assert.Equal((1, false, false), (stats.statsProfile.tutorialComplete, t.active, manager.preventJump));
        // An insert ending resets the run when forced or when the biome differs, and goes on when
        // it is the same. A fluid ending does neither, so goesOn is not simply the opposite of
        // resets.
        bool resets = ending is Ending.InsertOtherBiome or Ending.InsertForced;
        bool goesOn = ending == Ending.InsertSameBiome;
        Assert.Equal(resets, states.isResetting);
        Assert.Equal(goesOn, audio.Calls.Any(c => c.Kind == "PostEvent" && c.Name == "game_run_begin_post_tutorial" && c.Target == "Tutorials"));
        Assert.Equal(goesOn, audio.Calls.Any(c => c.Kind == "SetState" && c.Name == "tutorial_state" && c.Value == "false"));
        Assert.Equal(ending == Ending.InsertOtherBiome, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message == "[Tutorial] previousBiome 2, BiomeManager.Instance.playerInBiomeIndex 0"));
        // The biome to return to is stored in the profile and previousBiome is cleared to -1, so
        // it is used once.
        if (ending == Ending.InsertOtherBiome) Assert.Equal((2, -1), (stats.statsProfile.currentBiome, t.previousBiome));
        if (ending == Ending.InsertSameBiome) Assert.Equal(0, t.previousBiome); // kept in its own biome
    }

    /// <summary>
    /// The reset texts are used when the basic tutorial is restarted from Pause or TutorialMenu.
    /// From Menu, or for the wingsuit tutorial even in Pause, the plain texts apply.
    /// </summary>
    [Theory]
    [InlineData(Tutorial.Type.Basic, GameState.Menu, "msg", "ok")]
    [InlineData(Tutorial.Type.Basic, GameState.Pause, "msgReset", "okReset")]
    [InlineData(Tutorial.Type.Basic, GameState.TutorialMenu, "msgReset", "okReset")]
    [InlineData(Tutorial.Type.Wingsuit, GameState.Pause, "msg", "ok")]
    public void The_restart_dialog_takes_its_texts_by_state(Tutorial.Type type, GameState state, string message, string confirm)
    {
        var dialog = Spawn<DialogBox>("Dialog");
        manager.resetDialogMessage = "msg"; manager.resetDialogConfirm = "ok";
        manager.resetDialogMessageReset = "msgReset"; manager.resetDialogConfirmReset = "okReset";
        manager.resetDialogCancel = "no";
        var t = Make(type);
        t.resetDialogTitle = "title";
        manager.tutorials = new[] { t };
        GameStateManager.currentGameState = state;

        manager.ResetAndPlayTutorial(t);

        Assert.Equal((DialogBox.Type.Confirm, "title", message, confirm, "no"), (dialog.currentType, dialog.title, dialog.message, dialog.buttonPositive, dialog.buttonNegative));
    }

    /// <summary>
    /// From Pause the run resumes and the tutorial is active at once. From Menu the game goes to
    /// the title with the tutorial primed for the next run. From Store the answer changes neither
    /// state nor tutorial, though the dialog still closes.
    /// </summary>
    [Theory]
    [InlineData(GameState.Pause, GameState.Gameplay, true, false)]
    [InlineData(GameState.Menu, GameState.TitleScreen, false, true)]
    [InlineData(GameState.Store, GameState.Store, false, false)]
    public void Confirming_the_wingsuit_restart_resumes_or_primes_by_state(GameState from, GameState to, bool active, bool primed)
    {
        var dialog = Spawn<DialogBox>("Dialog");
        var states = Spawn<GameStateManager>("States");
        var wingsuit = Make(Tutorial.Type.Wingsuit, Tutorial.Flow.Fluid, new TutorialStep());
        wingsuit.currentStepIndex = 0;
        manager.tutorials = new[] { wingsuit };
        // The spawned objects get their first step before the state is set by hand, so start-up
        // cannot overwrite it.
        host.Run(1);
        GameStateManager.currentGameState = from;

        manager.MasterTutorialStateChange(true, wingsuit);
        // Answers the dialog the call above opened; the steps that follow give the state change
        // time to take effect.
        dialog.ResponsePositive();
        host.Run(2);

        Assert.Equal(to, GameStateManager.currentGameState);
        Assert.Equal((active, primed), (wingsuit.active, wingsuit.primed));
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void The_restart_dialog_with_no_tutorial_given_and_none_active_warns_and_shows_nothing()
    {
        var dialog = Spawn<DialogBox>("Dialog");
        manager.tutorials = new[] { Make(Tutorial.Type.Basic) };
        // Null asks for the active tutorial, and none was started, so there is nothing to name in
        // a dialog: a warning is logged instead.
        manager.MasterTutorialStateChange(true, null);
        Assert.False(dialog.IsShown);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[TutorialManager] No tutorial to restart"));
    }
}
