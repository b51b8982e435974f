using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>
/// Leaves the run for the title: through the level-up screen first when goals wait for it (that
/// screen then banks the run and resets to the title itself), else banking the run and resetting at
/// once; an inserted tutorial is ended instead.
/// </summary>
public class GuiHomeButton : ScriptBehaviour
{
    /// <summary>The only state the button acts in.</summary>
    public GameState requiredState = GameState.Pause;
    /// <summary>Kept for the designers; the reset's fade is fixed.</summary>
    public float fadeOutSpeed;

    public void OnClick()
    {
        var flow = GameStateManager.Instance;
        if (!flow || GameStateManager.currentGameState != requiredState) return;
        var gui = GUIManager.Instance;
        if (gui && gui!.transitionsInProgress) return;
        // A lesson's run has no level-up screen (the tutorial menu cannot lead there): ending it goes home.
        if (TutorialManager.tutorialActiveInsert)
        {
            var tutorials = TutorialManager.Instance;
            if (tutorials) tutorials!.MasterTutorialStateChange(false, null);
            return;
        }
        var goals = GoalManager.Instance;
        bool toLevelUp = false;
        if (goals && goals!.updateRequired && !flow!.zenModeActive)
        {
            flow.ChangeGameState(GameState.LevelUp);
            toLevelUp = GameStateManager.currentGameState == GameState.LevelUp;
            var levelUp = GuiLevelUp.Instance;
            if (toLevelUp && levelUp) levelUp!.resetOnNext = true;
        }
        // The level-up screen banks the run and goes home from its next button; resetting now would
        // throw the level change away half a second later.
        if (toLevelUp) return;
        // Leaving mid-run still ends the run: its coins, distance and goal progress are kept and saved.
        var stats = StatsManager.Instance;
        if (stats) stats!.EndOfRun();
        flow!.StartCoroutine(flow.ResetToTitle(0.5f, GameState.TitleScreen, flow.zenModeActive, 0f, false, false));
    }
}
