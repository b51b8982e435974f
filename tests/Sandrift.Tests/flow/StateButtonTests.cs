/*
 * Covers ChangeGameState, the button that moves the game to another state. The first test sets the
 * fields of a spawned button, calls OnClick and reads the static current state, which stays
 * TitleScreen if a gate holds. The second calls the static ApplyState with its reset flag and
 * checks that a reset has begun.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.UI;

namespace Sandrift.Tests.Flow;

public class StateButtonTests : GameStateFixture
{
    [Theory]
    [InlineData(GameState.None, false, GameState.Store, false, false, GameState.Store)]
    [InlineData(GameState.TitleScreen, false, GameState.Store, false, false, GameState.Store)]
    [InlineData(GameState.Gameplay, false, GameState.Store, false, false, GameState.TitleScreen)] // wrong state
    [InlineData(GameState.None, true, GameState.Store, false, false, GameState.Menu)]             // back to the previous state
    [InlineData(GameState.None, false, GameState.Store, true, false, GameState.TitleScreen)]      // a transition is running
    [InlineData(GameState.None, false, GameState.Store, false, true, GameState.TitleScreen)]      // the run start holds the buttons
    public void Click_changes_state_unless_gated(GameState requiredState, bool returnToPrevious, GameState changeTo,
        bool transitionRunning, bool blockState, GameState expected)
    {
        var gui = Spawn<GUIManager>("GUIManager");
        // A registered animation stands for a running transition, and that alone must make the
        // click do nothing.
        if (transitionRunning) gui.RegisterAnimation(gui.gameObject);
        manager.blockState = blockState;
        // Current state first, previous second, so a returning button is expected to land on Menu
        // and ignore changeToState.
        SetState(GameState.TitleScreen, GameState.Menu);
        var button = Spawn<ChangeGameState>("Button");
        button.requiredState = requiredState;
        button.returnToPreviousState = returnToPrevious;
        button.changeToState = changeTo;

        button.OnClick();

        Assert.Equal(expected, GameStateManager.currentGameState);
    }

    [Fact]
    public void Reset_button_reloads_to_the_title_with_the_current_zen_setting()
    {
        manager.zenModeActive = true;
        SetState(GameState.EndOfRun, GameState.GameOver);

        ChangeGameState.ApplyState(GameState.None, false, GameState.TitleScreen, true, 0.5f);

        Assert.True(manager.isResetting);
        // The call starts the reset but does not switch the state itself, so EndOfRun still stands
        // right after it.
        Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);
    }
}
