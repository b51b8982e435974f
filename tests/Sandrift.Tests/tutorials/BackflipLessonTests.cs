using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Tutorials;

/// <summary>The first run's backflip lesson in the real main scene, tried as a new player tries it.</summary>
public class BackflipLessonTests : MainSceneFixture
{
    [Theory]
    [InlineData(4f, 1.0f)]   // pressed on the lip of the crest
    [InlineData(12f, 1.0f)]  // pressed on the ramp up to it
    [InlineData(12f, 1.4f)]
    public void A_held_jump_off_the_crest_lands_a_backflip_that_passes_the_lesson(float beforeCrest, float holdSeconds)
    {
        OpenAtTitle(newPlayer: true);
        var lesson = TutorialManager.Instance!.GetTutorialByType(Tutorial.Type.Basic)!;
        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        var player = Player.Instance!;
        // The jump lesson: tap now and then until it is met.
        for (int i = 0; i < 3000 && lesson.currentStepIndex == 0; i++)
        {
            if (i > 200 && i % 60 == 0) Tap(input, 2);
            host.Step();
        }
        Assert.Equal(1, lesson.currentStepIndex);

        var step = lesson.currentStep!;
        var hill = step.sequences[0]!.keypoints;
        float crest = step.startPosition.X + hill[0].width + hill[1].width;
        for (int i = 0; i < 50 * 30 && player.transform.Position.X < crest - beforeCrest; i++) host.Step();
        Assert.Equal(Player.PlayerState.boarding, player.currentPlayerState);
        Tap(input, (int)(holdSeconds * 50));
        for (int i = 0; i < 50 * 20 && lesson.currentStepIndex == 1; i++) host.Step();

        var run = StatsManager.Instance!.currentRun;
        Assert.Equal(0, run.badLandings);
        Assert.True(run.flipsLanded >= 1, "the flip was landed");
        Assert.True(lesson.currentStepIndex == 2, $"the landed flip passed the lesson (step {lesson.currentStepIndex}, tries {step.failCount + 1})");
    }

    static void Tap(ScriptedInput input, int heldFrames)
    {
        int f = input.Frame;
        input.MouseMove(f, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.7f)).MouseDown(f + 1).MouseUp(f + 1 + heldFrames);
    }
}
