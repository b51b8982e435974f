using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.Assets;
using Sandrift.UI;

namespace Sandrift.Tests.Flow;

/// <summary>The real main scene from a crash to the next run: the declined continue, the end of the run and its home button.</summary>
public class EndOfRunFlowTests : FlowFixture
{
    bool RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < (int)(seconds / host.FrameTime) && !condition(); i++) host.Run(1);
        return condition();
    }

    [Fact]
    public void A_declined_continue_leads_through_the_end_of_the_run_and_its_home_button_into_a_second_run()
    {
        var input = new ScriptedInput().Install();
        try
        {
            BasicTutorialDone();
            // Enough lifetime crashes for the revive offer.
            Sandrift.Engine.Storage.Prefs.SetInt("Save.StatProfile.badLandings", 5);
            SceneManager.LoadScene("main");
            Assert.True(RunUntilTitle(), "the intro ends on the title");
            var flow = GameStateManager.Instance!;
            flow.ChangeGameState(GameState.Gameplay);
            host.RunSeconds(3f);
            flow.ChangeGameState(GameState.GameOver);
            var gameOver = GuiGameOver.Instance!;
            Assert.True(RunUntil(() => gameOver.timerActive, 8f), "the revive offer waits");
            gameOver.ContinueCancel();
            Assert.True(RunUntil(() => GameStateManager.currentGameState == GameState.EndOfRun, 5f));
            Assert.True(RunUntil(() => !GUIManager.Instance!.transitionsInProgress, 3f));

            // A tap on the screen no longer leaves it: only its buttons do.
            input.MouseDown(input.Frame).MouseUp(input.Frame + 2);
            host.RunSeconds(1f);
            Assert.Equal(GameState.EndOfRun, GameStateManager.currentGameState);

            GuiEndOfRun.Instance!.transform.Find("Home")!.gameObject.GetComponent<ChangeGameState>()!.OnClick();
            // The first end of a run asks about the game service; this player declines.
            var dialog = DialogBox.Instance!;
            Assert.True(RunUntil(() =>
            {
                if (dialog.IsShown && !dialog.dialogClicked)
                {
                    if (dialog.currentType == DialogBox.Type.Confirm) dialog.ResponseNegative();
                    else dialog.ResponsePositive();
                }
                return GameStateManager.currentGameState == GameState.TitleScreen && !flow.isResetting;
            }, 10f), $"back on the title: {GameStateManager.currentGameState}");

            flow.ChangeGameState(GameState.Gameplay);
            host.RunSeconds(1f);
            Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally { InputSystem.backend = null; }
    }
}
