using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;

namespace Sandrift.UI;

/// <summary>
/// Leaves the run for the title: through the level-up screen first when goals wait for it (that
/// screen then resets to the title itself), ending an inserted tutorial instead when one runs.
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
        var goals = GoalManager.Instance;
        if (goals && goals!.updateRequired && !flow!.zenModeActive)
        {
            flow.ChangeGameState(GameState.LevelUp);
            var levelUp = GuiLevelUp.Instance;
            if (levelUp) levelUp!.resetOnNext = true;
        }
        if (TutorialManager.tutorialActiveInsert)
        {
            var tutorials = TutorialManager.Instance;
            if (tutorials) tutorials!.MasterTutorialStateChange(false, null);
        }
        else flow!.StartCoroutine(flow.ResetToTitle(0.5f, GameState.TitleScreen, flow.zenModeActive, 0f, false, false));
    }
}
