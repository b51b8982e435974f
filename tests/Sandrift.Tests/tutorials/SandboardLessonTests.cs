using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rider;
using Sandrift.Tests.Flow;
using Sandrift.UI;

namespace Sandrift.Tests.Tutorials;

/// <summary>The wall-riding lesson in the real main scene, played by a rider who never jumps at the wall.</summary>
public class SandboardLessonTests : MainSceneFixture
{
    [Fact]
    public void A_missed_wall_comes_again_on_ground_ahead_and_the_rider_never_falls_through()
    {
        OpenAtTitle();
        var lesson = TutorialManager.Instance!.GetTutorialByType(Tutorial.Type.Sandboard)!;
        lesson.primed = true;
        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        var player = Player.Instance!;
        var popups = PopupNotificationManager.Instance!;
        int chasmFalls = 0, doubled = 0;
        bool wasInChasm = false;
        var trace = new System.Text.StringBuilder();
        for (int s = 0; s < 40 * 50; s++)
        {
            // Hints that wait for a tap are tapped away; the wall itself is never jumped at.
            if (popups.preventJump && s % 25 == 0)
            {
                int f = input.Frame;
                input.MouseMove(f, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f)).MouseDown(f + 1).MouseUp(f + 3);
            }
            host.Step();
            if (player.inChasm && !wasInChasm) chasmFalls++;
            wasInChasm = player.inChasm;
            int retries = 0;
            foreach (var p in popups.popupInstances)
                if (p.shown && p.onScreen && p.settings?.message == lesson.resetPopupChasm.message) retries++;
            if (retries > 1) doubled++;
            if (s % 50 == 0) trace.Append($"{s / 50}s x{player.transform.Position.X:0} y{player.transform.Position.Y:0} {player.currentPlayerState}\n");
        }
        int falls = log.Entries.Count(e => e.Message.Contains("fell through terrain"));
        Assert.True(falls == 0, $"{falls} falls through terrain\n{trace}");
        Assert.True(lesson.active && lesson.currentStepIndex == 0, "the wall is still to be ridden");
        Assert.True(lesson.currentStep!.failCount >= 1, "the missed step was laid again");
        Assert.True(chasmFalls >= 2, $"the rider met the wall again: {chasmFalls} chasm falls\n{trace}");
        Assert.Equal(0, doubled);
    }
}
