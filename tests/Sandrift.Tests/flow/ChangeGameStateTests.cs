/*
 * Sends requests to the game-state manager and checks what each one leaves behind: current and
 * previous state, sleep timeout, time scale, audio calls and log entries. The base fixture spawns
 * the managers with a table that permits every change and runs one frame. A test then writes its
 * starting state with SetState, which runs no actions, and calls ChangeGameState or lets the
 * application trigger the change. The current and previous state are static, so a test must set
 * both before it relies on them.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Tests.Flow;

public class ChangeGameStateTests : GameStateFixture
{
    /// <summary>
    /// Written before the request so that a refusal, which leaves it alone, can be told from a
    /// change. It has to differ from both SystemSetting and NeverSleep, or some rows would prove
    /// nothing.
    /// </summary>
    const int UntouchedSleep = 5;

    /// <summary>
    /// The values are bits, so one row can switch on several modes: Tutorial | Zen is 4 + 1 = 5,
    /// and Apply finds both flags in it. Normal is zero and needs no test of its own.
    /// </summary>
    [Flags]
    public enum Mode { Normal = 0, Zen = 1, NoGameOver = 2, Tutorial = 4 }

    [Theory]
    // refusals: warning, nothing else changes (not even the sleep timeout)
    [InlineData(GameState.Gameplay, GameState.Gameplay, Mode.Normal, GameState.Gameplay, "[GameStateManager] GameState 'Gameplay' is already active!", UntouchedSleep)]
    [InlineData(GameState.TitleScreen, GameState.Pause, Mode.Normal, GameState.TitleScreen, "[GameStateManager] Not permitted to transition from TitleScreen to Pause", UntouchedSleep)]
    // drops: silent, but the screen may sleep again
    [InlineData(GameState.Gameplay, GameState.Debug, Mode.Normal, GameState.Gameplay, null, Application.SystemSetting)]
    [InlineData(GameState.Gameplay, GameState.GameOver, Mode.Zen, GameState.Gameplay, null, Application.SystemSetting)]
    [InlineData(GameState.Gameplay, GameState.GameOver, Mode.NoGameOver, GameState.Gameplay, null, Application.SystemSetting)]
    [InlineData(GameState.Gameplay, GameState.GameOver, Mode.Tutorial, GameState.Gameplay, null, Application.SystemSetting)]
    // redirects of a pause during a run (the tutorial wins over zen), and plain changes
    [InlineData(GameState.Gameplay, GameState.Pause, Mode.Zen, GameState.PhotoMode, null, Application.SystemSetting)]
    [InlineData(GameState.Gameplay, GameState.Pause, Mode.Tutorial | Mode.Zen, GameState.TutorialMenu, null, Application.SystemSetting)]
    [InlineData(GameState.Menu, GameState.Pause, Mode.Zen, GameState.Pause, null, Application.SystemSetting)]
    [InlineData(GameState.Gameplay, GameState.Pause, Mode.Normal, GameState.Pause, null, Application.SystemSetting)]
    [InlineData(GameState.Gameplay, GameState.GameOver, Mode.Normal, GameState.GameOver, null, Application.SystemSetting)]
    [InlineData(GameState.TitleScreen, GameState.Gameplay, Mode.Normal, GameState.Gameplay, null, Application.NeverSleep)]
    public void Request_is_refused_dropped_redirected_or_taken(GameState from, GameState request, Mode mode,
        GameState expected, string? warning, int expectedSleep)
    {
        // Narrows the title's entry only. Title to Pause is refused for that reason, while the
        // empty entries of Gameplay and Menu still permit everything.
        Permit(GameState.TitleScreen, GameState.Gameplay);
        Apply(mode);
        // Intro serves as a marker for the previous state: no row starts or ends there, so finding
        // it afterwards shows that the history did not move.
        SetState(from, GameState.Intro);
        Application.SleepTimeout = UntouchedSleep;

        manager.ChangeGameState(request);

        Assert.Equal(expected, Current);
        // A request that ends where it began must leave the marker in place. Otherwise the
        // previous state is the starting one, even after a redirect: Gameplay asked for Pause in
        // zen gives PhotoMode with Gameplay behind it.
        Assert.Equal(expected == from ? GameState.Intro : from, Previous);
        Assert.Equal(expectedSleep, Application.SleepTimeout);
        if (warning != null) Assert.True(log.Contains(warning, LogLevel.Warning), $"expected warning: {warning}");
        else Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(Mode.Normal, GameState.Pause)]
    [InlineData(Mode.Zen, GameState.PhotoMode)]
    [InlineData(Mode.Tutorial, GameState.TutorialMenu)]
    public void Pause_stops_time_and_resuming_restarts_it(Mode mode, GameState paused)
    {
        SetState(GameState.Gameplay, GameState.TitleScreen);
        Apply(mode);

        manager.ChangeGameState(GameState.Pause);
        // The time scale is read one frame after the request, here and again after the resume.
        host.Step();
        Assert.Equal(paused, Current);
        Assert.Equal(0f, Time.TimeScale);
        // One request sets the audio state once, even when the pause is redirected to another
        // state.
        Assert.Equal(1, audio.Count("SetState", "game_state"));
        // Photo mode has an audio state but no pause sound; the others post it on the manager's object.
        if (paused != GameState.PhotoMode) Assert.Contains(new Platforms.AudioCall("PostEvent", "game_pause", "", "GameStateManager"), audio.Calls);

        manager.ChangeGameState(GameState.Gameplay);
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, audio.Count("PostEvent", "game_resume"));
    }

    /// <summary>
    /// Zen and tutorial are written either way, but the debug manager exists only when its flag is
    /// set. The tutorial flag is static; the fixture clears it between tests.
    /// </summary>
    void Apply(Mode mode)
    {
        manager.zenModeActive = mode.HasFlag(Mode.Zen);
        TutorialManager.tutorialActiveInsert = mode.HasFlag(Mode.Tutorial);
        if (mode.HasFlag(Mode.NoGameOver)) Spawn<DebugManager>("Debug").disableGameOver = true;
    }

    [Fact]
    public void Returning_through_the_history_unwinds_one_level_at_a_time()
    {
        SetState(GameState.TitleScreen, GameState.Intro);

        manager.ChangeGameState(GameState.BiomeSelect);
        // With stackChange the state being left goes on top of the history instead of taking the
        // place of the title below it, so the stack reads newest first.
        manager.ChangeGameState(GameState.Store, -1f, stackChange: true);
        Assert.Equal(new[] { GameState.BiomeSelect, GameState.TitleScreen }, GameStateManager.previousGameStateStack);

        // The argument is read before the call, so this asks for BiomeSelect. Going back takes
        // that entry off the stack, which is why the title is behind it afterwards and not Store.
        manager.ChangeGameState(Previous);
        Assert.Equal(GameState.BiomeSelect, Current);
        Assert.Equal(GameState.TitleScreen, Previous);

        // The last entry has nothing beneath it to uncover, so this return leaves BiomeSelect, the
        // state just left, as the previous one.
        manager.ChangeGameState(Previous);
        Assert.Equal(GameState.TitleScreen, Current);
        Assert.Equal(GameState.BiomeSelect, Previous);
    }

    [Fact]
    public void Background_during_a_run_pauses_it_and_nowhere_else()
    {
        SetState(GameState.TitleScreen);
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Equal(GameState.TitleScreen, Current);

        SetState(GameState.Gameplay, GameState.TitleScreen);
        Application.SetPaused(true);
        host.Step();

        Assert.Equal(GameState.Pause, Current);
        Assert.Equal(0f, Time.TimeScale);

        // Coming back refreshes the pause menu's scores.
        var pauseMenu = Spawn<GuiPauseMenu>("Gui Pause");
        // The menu was spawned after the pause began, so entering the pause cannot have added to
        // the count.
        Application.SetPaused(false);
        Assert.Equal(1, pauseMenu.scoreListUpdates);
    }

    [Fact]
    public void Assets_are_unloaded_on_the_interval_during_play_only()
    {
        manager.unloadUnusedAssetsInterval = 1f;
        // The timer is set along with the interval, because it may already be running with the
        // value it had at start-up.
        manager.unloadUnusedAssetsTimer = 1f;
        SetState(GameState.Gameplay, GameState.TitleScreen);

        // 2.1 seconds holds two intervals of 1 second, with 0.1 to spare for frame rounding and
        // well short of a third.
        host.RunSeconds(2.1f);
        Assert.Equal(2, log.Count("Unloading unused assets"));

        SetState(GameState.TitleScreen);
        // Three more intervals' worth of time passes outside a run, and the count has to stay at
        // 2.
        host.RunSeconds(3f);
        Assert.Equal(2, log.Count("Unloading unused assets"));
    }

    [Theory]
    [InlineData(false, 1, GameState.EndOfRun, 2)] // nothing to add, no skip offered yet
    [InlineData(false, 2, GameState.LevelUp, 3)]  // this run reaches the skip offer
    [InlineData(true, 2, GameState.LevelUp, 1)]   // a completed goal waits to be added
    public void LevelUp_request_goes_to_the_end_of_run_when_the_level_has_nothing_to_show(bool goalDone, int failedBefore,
        GameState expected, int failedAfter)
    {
        var goals = Spawn<GoalManager>("GoalManager");
        // The limit decides the first two rows: 1 failed attempt becomes 2, still under 3, so the
        // request ends in EndOfRun; 2 becomes 3 and LevelUp is shown. With a completed goal the
        // count falls from 2 to 1 instead.
        goals.maxFailedAttempts = 3;
        goals.currentFailedAttempts = failedBefore;
        goals.goalLevels = new[] { new GoalLevel { goals = new[] { new Goal { complete = goalDone }, new Goal(), new Goal() } } };
        SetState(GameState.GameOver, GameState.Gameplay);

        manager.ChangeGameState(GameState.LevelUp);

        Assert.Equal(expected, Current);
        Assert.Equal(failedAfter, goals.currentFailedAttempts);
    }

    [Theory]
    [InlineData(GameState.TitleScreen, GameState.Gameplay, true)]
    [InlineData(GameState.Gameplay, GameState.Pause, true)]
    [InlineData(GameState.Pause, GameState.Menu, true)]
    [InlineData(GameState.Menu, GameState.Pause, false)] // leaving the menu switches it off, whatever comes next
    [InlineData(GameState.Gameplay, GameState.GameOver, false)]
    public void Multi_touch_is_on_only_in_run_states_and_the_menu(GameState from, GameState to, bool expected)
    {
        var gui = Spawn<GUIManager>("GUIManager");
        gui.uiCamScript = gui.gameObject.AddComponent<Sandrift.Engine.UI.UICamera>();
        // Starts at the opposite of the expected value, so the check passes only if the change
        // itself wrote the setting.
        gui.uiCamScript.allowMultiTouch = !expected;
        SetState(from);

        manager.ChangeGameState(to);

        Assert.Equal(expected, gui.uiCamScript.allowMultiTouch);
        Assert.Equal(from == GameState.Menu ? 1 : 0, audio.Count("PostEvent", "game_menu_exit"));
    }

    [Fact]
    public void Entering_a_run_drops_a_ui_press_still_held_from_the_menu()
    {
        SetState(GameState.TitleScreen);
        // The mouse record is static and belongs to no screen, so a press stays in it across a
        // state change until something clears it.
        var held = Sandrift.Engine.UI.UICamera.mouse;
        held.isDown = true;
        held.pressed = new GameObject("Play");

        manager.ChangeGameState(GameState.Gameplay);

        Assert.False(held.isDown);
        Assert.Null(held.pressed);
    }

    [Fact]
    public void Delayed_change_waits_real_time_even_while_the_game_is_stopped()
    {
        SetState(GameState.Gameplay, GameState.TitleScreen);
        manager.ChangeGameState(GameState.Pause);
        host.Step();
        Assert.Equal(0f, Time.TimeScale);

        // The time scale is 0 here, so a wait counted in game time would never end. The two runs,
        // 0.4 and then 0.2 seconds, bracket the 0.5 second delay.
        manager.StartCoroutine(manager.ChangeGameStateAfterDelay(GameState.Menu, 0.5f));
        host.RunSeconds(0.4f);
        Assert.Equal(GameState.Pause, Current);
        host.RunSeconds(0.2f);
        Assert.Equal(GameState.Menu, Current);

        // No frame runs before the check: StartCoroutine carries the routine to its first wait,
        // and a delay of zero must change the state within that call.
        manager.StartCoroutine(manager.ChangeGameStateAfterDelay(GameState.Pause, 0f));
        Assert.Equal(GameState.Pause, Current);
    }
}
