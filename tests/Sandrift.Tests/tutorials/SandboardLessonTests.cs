/*
 * Plays the real main scene step by step with simulated mouse input and checks the sandboard
 * lesson from both sides, the wall missed and the wall ridden. Each test reaches the title, primes
 * the lesson by hand and then switches to Gameplay, so the lesson is already waiting when the run
 * begins. After that a loop queues clicks a few frames ahead, calls host.Step and reads the
 * player, the popups and the lesson. Counters and a text trace build up in the loop and are judged
 * after it, the trace going into the failure messages.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rider;
using Sandrift.Tests.Flow;
using Sandrift.UI;

namespace Sandrift.Tests.Tutorials;

/// <summary>The wall-riding lesson in the real main scene, played by a rider who never jumps at the wall and by one who does.</summary>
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
        // At 50 steps to a second, which is how the trace labels them, this is 2000 steps or 40
        // seconds of play, enough for the gap to be met more than once.
        for (int s = 0; s < 40 * 50; s++)
        {
            // Hints that wait for a tap are tapped away; the wall itself is never jumped at.
            if (popups.preventJump && s % 25 == 0)
            {
                // Clicks are queued relative to the current input frame: press one frame ahead,
                // release two frames later. Trying every 25 steps leaves each click time to finish
                // before the next is queued.
                int f = input.Frame;
                input.MouseMove(f, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f)).MouseDown(f + 1).MouseUp(f + 3);
            }
            host.Step();
            // Counts entries, not steps spent inside: inChasm can stay true over many steps, so
            // only its change from false to true adds one.
            if (player.inChasm && !wasInChasm) chasmFalls++;
            wasInChasm = player.inChasm;
            int retries = 0;
            foreach (var p in popups.popupInstances)
                if (p.shown && p.onScreen && p.settings?.message == lesson.resetPopupChasm.message) retries++;
            // Counts the steps on which more than one copy of the retry hint was on screen at
            // once. A single copy is expected after a miss.
            if (retries > 1) doubled++;
            if (s % 50 == 0) trace.Append($"{s / 50}s x{player.transform.Position.X:0} y{player.transform.Position.Y:0} {player.currentPlayerState}\n");
        }
        int falls = log.Entries.Count(e => e.Message.Contains("fell through terrain"));
        Assert.True(falls == 0, $"{falls} falls through terrain\n{trace}");
        // Still at step 0 after the whole run: misses must neither pass the step nor end the
        // lesson.
        Assert.True(lesson.active && lesson.currentStepIndex == 0, "the wall is still to be ridden");
        Assert.True(lesson.currentStep!.failCount >= 1, "the missed step was laid again");
        Assert.True(chasmFalls >= 2, $"the rider met the wall again: {chasmFalls} chasm falls\n{trace}");
        Assert.Equal(0, doubled);
    }

    /// <summary>The lesson as its hint tells it: jump at the gap, then hold over it to ride the wall across.</summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(2f, 3f)]
    [InlineData(6f, 3f)]
    public void A_jump_at_the_gap_held_over_it_rides_the_wall_across_and_passes_the_lesson(float jumpBeforeEdge, float holdFromEdge)
    {
        BasicTutorialDone();
        Sandrift.Engine.Storage.Prefs.SetInt("Save.StatProfile.sandboard", 1);
        SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        var lesson = TutorialManager.Instance!.GetTutorialByType(Tutorial.Type.Sandboard)!;
        lesson.primed = true;
        GameStateManager.Instance!.ChangeGameState(GameState.Gameplay);
        var player = Player.Instance!;
        var popups = PopupNotificationManager.Instance!;
        var trace = new System.Text.StringBuilder();
        bool rode = false; int phase = 0; float edge = 0f;
        for (int s = 0; s < 40 * 50 && lesson.currentStepIndex == 0; s++)
        {
            if (popups.preventJump && s % 25 == 0)
            {
                int f = input.Frame;
                input.MouseMove(f, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f)).MouseDown(f + 1).MouseUp(f + 3);
            }
            var step = lesson.currentStep!;
            // The edge of the gap is the step's start plus the width of its first keypoint: a
            // start at 100 and a width of 50 give 150. It is worked out on every pass because a
            // missed step is laid again further on.
            edge = step.startPosition.X + step.sequences[0]!.keypoints[0].width;
            float x = player.transform.Position.X;
            if (!popups.preventJump)
            {
                // With the edge at 150 and jumpBeforeEdge 2, the jump is tapped between 148 and
                // 150, and only from the ground. Phases run 0 waiting, 1 jumped, 2 holding, 3
                // released.
                if (phase == 0 && x > edge - jumpBeforeEdge && x < edge && player.currentPlayerState == Player.PlayerState.boarding)
                {
                    int f = input.Frame;
                    input.MouseMove(f, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.7f)).MouseDown(f + 1).MouseUp(f + 3);
                    phase = 1;
                }
                else if (phase == 1 && x > edge + holdFromEdge)
                {
                    // A press with no release queued: the button stays down until phase 2 lets it
                    // go.
                    input.MouseDown(input.Frame + 1);
                    phase = 2;
                }
                else if (phase == 2 && (player.currentPlayerState == Player.PlayerState.boarding || player.currentPlayerState == Player.PlayerState.sitting || x > edge + 40))
                {
                    // The hold ends once the rider is boarding or sitting again, or is 40 past the
                    // edge.
                    input.MouseUp(input.Frame + 1);
                    phase = x > edge + 40 || player.currentPlayerState != Player.PlayerState.wallriding ? 3 : 2;
                }
                if (phase == 3 && x > edge + 60) phase = 0;
            }
            host.Step();
            // Latched, because the ride is over by the time the result is judged.
            if (player.currentPlayerState == Player.PlayerState.wallriding) rode = true;
            if (s % 10 == 0 && x > edge - 15 && x < edge + 30)
                trace.Append($"{s}: x{x - edge:0.0} y{player.transform.Position.Y:0} {player.currentPlayerState} wall behind {(bool)player.obscureHitInfo}\n");
        }
        // Both parts are needed: the step index shows that the lesson moved on, and rode shows
        // that it did so by way of the wall.
        Assert.True(rode && lesson.currentStepIndex == 1, $"rode {rode} step {lesson.currentStepIndex}\n{trace}");
    }
}
