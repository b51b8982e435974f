using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.UI;

namespace Sandrift.Tests.Progress;

/// <summary>A fresh profile on the shipped goal levels: the first level's goals complete in play and the run's end moves on.</summary>
public class GoalProgressionTests : ProgressFixture
{
    readonly GoalManager goals;
    readonly List<string> messages = new();

    public GoalProgressionTests()
    {
        Localization.Load(LocalisationManager.MainTable);
        Localization.language = "English";
        goals = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/managers/GoalManager")!).GetComponent<GoalManager>()!;
        goals.ResetAllGoals(); // the level assets are shared by every test of the process
        goals.LoadProgressFromStatProfile();
        Goal.showGoalMessage = (g, text) => messages.Add(text);
        host.Step(); // the manager starts its evaluation timer
    }

    public override void Dispose()
    {
        Goal.showGoalMessage = null;
        goals.ResetAllGoals();
        Localization.Clear();
        base.Dispose();
    }

    [Fact]
    public void TheFirstLevelCompletesInARunAndTheLevelUpMovesToTheSecond()
    {
        GameStateManager.currentGameState = GameState.Gameplay;
        ScoreManager.riderIsBoarding = () => false;
        stats.currentRun.metersTravelled = 320;
        stats.currentRun.coinsCollected = 50;
        host.RunSeconds(1f);
        Assert.Equal(new[] { "Collect 50 coins" }, messages);
        Assert.Equal("Travel 500m (64%)", goals.currentGoalLevel!.goals[0]!.ToString());

        score.TriggerScoreEvent(AssetDatabase.Load<ScoreEvent>("scoreevents/rider/Backflip"), false);
        Assert.Single(messages); // the flip waits for its landing
        score.BankChainScore();
        stats.currentRun.metersTravelled = 510;
        host.RunSeconds(1f);
        Assert.Equal(new[] { "Collect 50 coins", "Land a backflip", "Travel 500m" }, messages);
        Assert.Equal(3, stats.currentRun.goalsCompleted);

        // The crash: the level-up state is asked for and shown because goals were completed.
        GameStateManager.currentGameState = GameState.LevelUp;
        goals.UpdateFailedAttempts();
        Assert.True(goals.updateRequired);
        goals.SaveProgressToStatProfile();
        Assert.Equal(-1, stats.statsProfile.goal1Progress);
        var screen = new GameObject("LevelUp").AddComponent<GuiLevelUp>();
        host.RunSeconds(3f);
        Assert.Equal(1, goals.currentLevel);
        Assert.Equal("goal_2_1", goals.currentGoalLevel!.goals[0]!.localisedFlag);
        Assert.All(goals.currentGoalLevel.goals, g => Assert.False(g!.complete));
        // The screen now waits for its next button.
        Assert.Equal(GameState.LevelUp, GameStateManager.currentGameState);
        Assert.False(screen.nextButtonPressed);
    }

    [Fact]
    public void ThreeRunsWithoutProgressMakeTheSkipOfferDue()
    {
        var due = new List<bool>();
        for (int run = 0; run < 3; run++)
        {
            GameStateManager.currentGameState = GameState.Gameplay;
            host.RunSeconds(1f); // nothing done
            goals.UpdateFailedAttempts();
            due.Add(goals.showGoalSkip && !goals.updateRequired);
        }
        Assert.Equal(new[] { false, false, true }, due);
        Assert.Empty(messages);
    }
}
