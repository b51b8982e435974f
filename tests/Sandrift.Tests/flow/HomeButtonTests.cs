/*
 * Presses the home button and checks which way out it takes: to the level-up screen with a reset
 * left for its next button, straight into the manager's reset, or nowhere. The goal, stats and
 * screen objects a case needs are spawned before the click, and a frame lets them start. Results
 * are read right after OnClick, with no frame in between.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Tests.Flow;

public class HomeButtonTests : GameStateFixture
{
    [Theory]
    // goals waiting: the level-up screen first, told to reset from its next button; no reset yet
    [InlineData(GameState.Pause, true, false, false, GameState.LevelUp, true, false)]
    // zen banks no goals: straight to the reset
    [InlineData(GameState.Pause, true, true, false, GameState.Pause, false, true)]
    [InlineData(GameState.Pause, false, false, false, GameState.Pause, false, true)]
    // another state, or a transition running: nothing
    [InlineData(GameState.Gameplay, true, false, false, GameState.Gameplay, false, false)]
    [InlineData(GameState.Pause, true, false, true, GameState.Pause, false, false)]
    public void HomeLeavesThroughTheLevelUpScreenWhenGoalsWait(GameState state, bool goalsDone, bool zen, bool transition,
        GameState expected, bool resetOnNext, bool resetStarted)
    {
        var goals = Spawn<GoalManager>("GoalManager");
        // The three goals share one flag, so the level is either wholly complete or untouched,
        // never partly done.
        goals.goalLevels = new[] { new GoalLevel { goals = new[] { new Goal { complete = goalsDone }, new Goal { complete = goalsDone }, new Goal { complete = goalsDone } } } };
        var levelUp = Spawn<GuiLevelUp>("LevelUp");
        var gui = Spawn<GUIManager>("GUI");
        host.Step();
        // Nothing ends this animation during the test, so the click falls inside a running
        // transition.
        if (transition) gui.RegisterAnimation(gui.gameObject);
        manager.zenModeActive = zen;
        SetState(state, GameState.Gameplay);
        var home = Spawn<GuiHomeButton>("Home");
        // This turns the Gameplay row away although its goals are complete.
        home.requiredState = GameState.Pause;

        home.OnClick();

        Assert.Equal(expected, Current);
        Assert.Equal(resetOnNext, levelUp.resetOnNext);
        Assert.Equal(resetStarted, manager.isResetting);
    }

    [Fact]
    public void A_table_that_refuses_the_level_up_screen_still_banks_the_run_before_going_home()
    {
        var goals = Spawn<GoalManager>("GoalManager");
        goals.goalLevels = new[] { new GoalLevel { goals = new[] { new Goal { complete = true }, new Goal { complete = true }, new Goal { complete = true } } } };
        var stats = Spawn<StatsManager>("StatsManager");
        host.Step();
        stats.currentRun.metersTravelled = 250;
        // The fixture's open table would accept LevelUp. Naming only these two states makes the
        // manager refuse it, which forces the button onto its other way out.
        Permit(GameState.Pause, GameState.Gameplay, GameState.EndOfRun);
        SetState(GameState.Pause, GameState.Gameplay);

        Spawn<GuiHomeButton>("Home").OnClick();

        Assert.Equal(GameState.Pause, Current);
        Assert.True(manager.isResetting);
        // The run's 250 metres must reach both the total and the record, although no level-up or
        // end-of-run screen was entered.
        Assert.Equal(250, stats.statsProfile.metersTravelled);
        Assert.Equal(250, stats.statsProfile.bestDistance);
    }
}
