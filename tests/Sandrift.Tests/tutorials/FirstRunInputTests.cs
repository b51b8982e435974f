/*
 * Plays the start of a first run with scripted mouse and key events and checks that one press is
 * never counted twice. The press that leaves the title must not complete the jump goal, while a
 * later press, made once the jump hint is up, must. Events are scheduled by frame number on the
 * installed input and take effect only as the host steps.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Tests.Flow;
using Sandrift.UI;

namespace Sandrift.Tests.Tutorials;

/// <summary>The first run on a fresh profile, played through the real input path from the title's Ride button.</summary>
public class FirstRunInputTests : FlowFixture
{
    [Theory]
    [InlineData("mouse")]
    [InlineData("space")]
    public void The_press_that_starts_the_run_is_not_the_lesson_s_first_jump(string how)
    {
        var input = new ScriptedInput().Install();
        try
        {
            Prefs.OpenInMemory();
            SceneManager.LoadScene("main");
            Assert.True(RunUntilTitle(), "the intro ends on the title");
            host.RunSeconds(1f);
            var lesson = TutorialManager.Instance!.GetTutorialByType(Tutorial.Type.Basic)!;
            Assert.True(lesson.primed, "a fresh profile primes the first lesson");

            int f = input.Frame;
            // The button's UI position is converted to screen coordinates, so the click goes
            // through normal hit testing.
            if (how == "mouse")
                input.MouseMove(f, UIRoot.Instance!.UIToScreen(GuiTitleScreen.Instance!.startButton!.transform.Position)).MouseDown(f + 1).MouseUp(f + 3);
            else input.KeyDown(f, Key.Space).KeyUp(f + 2, Key.Space);
            host.RunSeconds(4f);

            Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
            Assert.True(lesson.active);
            var stats = StatsManager.Instance!;
            Assert.Equal(0, lesson.currentStepIndex);
            Assert.Equal(0, stats.currentRun.timesJumped);
            var jump = lesson.currentStep!.goals[0]!;
            Assert.False(jump.isComplete, "the jump goal waits for the player's own jump");

            // The player's own press on the jump hint is the first jump.
            var popups = PopupNotificationManager.Instance!;
            // Waits at most 500 steps for the hint to block jumping; if it never does, the
            // assertions below fail instead of the loop hanging.
            for (int i = 0; i < 500 && !popups.preventJump; i++) host.Step();
            host.RunSeconds(1f); // past the hint's guard time
            // The frame number is read again because the earlier one has passed.
            f = input.Frame;
            input.MouseMove(f, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.8f)).MouseDown(f + 1).MouseUp(f + 3);
            host.RunSeconds(0.5f);
            Assert.Equal(1, stats.currentRun.timesJumped);
            Assert.True(jump.isComplete);
        }
        finally { InputSystem.backend = null; }
    }
}
