using Sandrift.Engine;
using Sandrift.UI;

namespace Sandrift.Core;

/// <summary>A designer-placed button that requests a game-state change, or a return to the title, when clicked.</summary>
public class ChangeGameState : ScriptBehaviour
{
    /// <summary>The click counts only in this state; <see cref="GameState.None"/> = in any state.</summary>
    public GameState requiredState;

    /// <summary>Go back to the previous state instead of <see cref="changeToState"/>.</summary>
    public bool returnToPreviousState;

    public GameState changeToState;

    /// <summary>Reload to the title (then go on to the target) instead of a plain change.</summary>
    public bool resetToTitle;

    /// <summary>Fade duration of the reload, seconds.</summary>
    public float fadeOutSpeed;

    /// <summary>The UI toolkit's click notification.</summary>
    public void OnClick()
    {
        var manager = GameStateManager.Instance;
        if (manager && manager!.blockState) return;
        ApplyState(requiredState, returnToPreviousState, changeToState, resetToTitle, fadeOutSpeed);
    }

    /// <summary>
    /// The state-change action shared with other menus: ignored while a UI transition runs or when
    /// <paramref name="requiredState"/> is set and is not the current state.
    /// </summary>
    public static void ApplyState(GameState requiredState, bool returnToPreviousState, GameState changeToState, bool resetToTitle, float fadeOutSpeed)
    {
        var manager = GameStateManager.Instance;
        if (!manager) return;
        var target = returnToPreviousState ? GameStateManager.previousGameState : changeToState;
        if (requiredState != GameState.None && requiredState != GameStateManager.currentGameState) return;
        var gui = GUIManager.Instance;
        if (gui && gui!.transitionsInProgress) return;
        if (!resetToTitle)
        {
            manager!.ChangeGameState(target, -1f, false);
            return;
        }
        if (TutorialManager.tutorialActiveInsert)
        {
            TutorialManager.Instance?.MasterTutorialStateChange(false, null);
            return;
        }
        manager!.StartCoroutine(manager.ResetToTitle(fadeOutSpeed, target, manager.zenModeActive, 0f, false, false));
    }
}
