/*
 * Drives the RecoverPlayer coroutine of the tutorial manager and checks when it waits, which hint
 * it shows and when it ends. The constructor sets up one active lesson with separate hints for a
 * crash and a chasm. Each test then places the rider by setting the static position and the player
 * state, and starts recovery directly or through TutorialUpdate. Recovery is followed through
 * recoveringPlayer and retryPopup while the host steps, and it finishes only when the rider is
 * boarding.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.UI;
using Sandrift.UI;

namespace Sandrift.Tests.Tutorials;

/// <summary>Bringing the rider back during an inserted tutorial, with the shipped popup manager.</summary>
public class RecoveryTests : PopupFixture
{
    readonly Player rider;
    readonly Tutorial lesson;

    public RecoveryTests()
    {
        rider = new GameObject("Rider").AddComponent<Player>();
        lesson = new Tutorial
        {
            changeLighting = false,
            resetPopupCrash = new PopupNotification.Settings { message = "back on", interaction = PopupNotification.InteractionType.Dismiss },
            resetPopupChasm = new PopupNotification.Settings { message = "sooner", interaction = PopupNotification.InteractionType.Timer, autoDismissTime = 3f },
        };
        // A step that can't fail leaves recovery as the only thing under test.
        lesson.steps.Add(new TutorialStep { failType = TutorialStep.FailType.None });
        tutorials.tutorials = new[] { lesson };
        lesson.active = true;
        host.Step();
    }

    public override void Dispose()
    {
        // The keypoint window and its chasm flag are static and the chasm test fills them, so they
        // are cleared here before the next test can see them.
        TerrainManager.keypoints = null;
        TerrainManager.keypointListContainsChasm = false;
        base.Dispose();
    }

    [Fact]
    public void A_crash_on_level_ground_brings_the_retry_hint_at_once_and_ends_once_the_rider_boards()
    {
        var stale = popups.SpawnPopup(new PopupNotification.Settings { message = "old" }, false)!;
        UntilScaledIn(stale);
        tutorials.retryPopup = stale; // an earlier recovery's hint still on screen
        // Recovery reads the rider's state and position, so both are set before the coroutine
        // starts.
        rider.currentPlayerState = Player.PlayerState.sitting;
        Player.currentPosition = new Vector3(50f, 0f, 0f);

        tutorials.StartCoroutine("RecoverPlayer");

        // No step has run since the start: a coroutine runs up to its first wait inside
        // StartCoroutine, so the hint must already be there. Comparing it with the stale one shows
        // that the old hint wasn't taken for this recovery's own.
        var hint = tutorials.retryPopup;
        Assert.True(hint && hint != stale, "this recovery's own hint, with no wait");
        Assert.Equal(("back on", PopupNotification.DismissType.SendClick), (hint!.settings!.message, hint.dismissType));
        Assert.True(tutorials.recoveringPlayer);
        UntilScaledIn(hint);
        host.Step();
        // Showing the hint isn't enough to finish; only the change to boarding ends the recovery,
        // one step later.
        Assert.True(tutorials.recoveringPlayer, "waits for the rider to board");
        rider.currentPlayerState = Player.PlayerState.boarding;
        host.Step();
        Assert.False(tutorials.recoveringPlayer);
    }

    // A hint trigger of the lesson's step, fired as its condition would fire it.
    PopupTrigger Hint(string text, PopupNotification.InteractionType interaction, float seconds = 0f)
    {
        // Replaces the step's triggers with this one, so a test has a single hint at a time. The
        // seconds matter only for the Timer interaction.
        var hint = new PopupTrigger
        {
            name = text,
            popups = new[] { new PopupNotification.Settings { message = text, interaction = interaction, autoDismissTime = seconds } },
        };
        lesson.steps[0].popupTriggers = new[] { hint };
        return hint;
    }

    [Fact]
    public void A_hint_still_open_when_the_rider_crashes_closes_before_the_retry_hint_comes()
    {
        Hint("flip", PopupNotification.InteractionType.Timer, 1f).Trigger(null);
        host.Step();
        var hint = Assert.Single(popups.popupInstances, p => p.shown);
        rider.currentPlayerState = Player.PlayerState.sitting;
        Player.currentPosition = new Vector3(50f, 0f, 0f);

        tutorials.StartCoroutine("RecoverPlayer");
        int frames = 0, together = 0;
        // Stops after 200 frames if the retry hint never comes, and counts each frame on which two
        // popups were shown together.
        while (!tutorials.retryPopup && frames++ < 200)
        {
            host.Step();
            if (popups.popupInstances.Count(p => p.shown) > 1) together++;
        }

        Assert.Equal("back on", tutorials.retryPopup!.settings!.message);
        // The message is checked along with shown, so a popup instance that is now showing the
        // retry text doesn't count as the old hint.
        Assert.False(hint.shown && hint.settings?.message == "flip", "the hint has closed");
        Assert.Equal(0, together);
    }

    [Theory]
    [InlineData(PopupNotification.InteractionType.Timer, true)]     // closed at once: the player is told to click
    [InlineData(PopupNotification.InteractionType.Dismiss, false)]  // waits for the player's own tap
    public void A_crash_closes_an_open_timed_hint_at_once_for_the_retry_hint(PopupNotification.InteractionType interaction, bool retryAtOnce)
    {
        var hint = Hint("flip", interaction, 5f);
        hint.Trigger(null);
        host.Step();
        var shown = Assert.Single(popups.popupInstances, p => p.shown);
        UntilScaledIn(shown);
        rider.currentPlayerState = Player.PlayerState.sitting;
        Player.currentPosition = new Vector3(50f, 0f, 0f);

        tutorials.StartCoroutine("RecoverPlayer");
        // One second is well short of the hint's 5, so a timed hint that has gone by then was
        // closed by the crash and didn't run out. The Dismiss hint gets no tap, so the retry hint
        // is still being held back.
        host.RunSeconds(1f);

        Assert.Equal(retryAtOnce, tutorials.retryPopup && tutorials.retryPopup!.settings?.message == "back on");
        Assert.True(popups.popupInstances.Count(p => p.shown && p.onScreen) <= 1, "one bubble at a time");
    }

    [Fact]
    public void A_hint_whose_time_comes_while_the_rider_is_brought_back_waits_until_the_rider_boards()
    {
        rider.currentPlayerState = Player.PlayerState.sitting;
        Player.currentPosition = new Vector3(50f, 0f, 0f);
        tutorials.StartCoroutine("RecoverPlayer");
        var retry = tutorials.retryPopup!;
        UntilScaledIn(retry);

        // Fired in the middle of a recovery, so the hint has to be kept and not lost: only the
        // retry popup is visible a second later.
        Hint("ready", PopupNotification.InteractionType.Dismiss).Trigger(null);
        host.RunSeconds(1f);
        Assert.Single(popups.popupInstances, p => p.shown);

        rider.currentPlayerState = Player.PlayerState.boarding;
        host.Step();
        Assert.False(tutorials.recoveringPlayer);
        // The first step ends the recovery, and it takes this second one for the waiting hint to
        // appear.
        host.Step();
        Assert.Contains(popups.popupInstances, p => p.shown && p.settings?.message == "ready");
    }

    [Fact]
    public void An_update_starts_one_recovery_past_x_10_for_a_fallen_or_seated_rider()
    {
        Spawn<CameraScript>();
        rider.currentPlayerState = Player.PlayerState.falling;
        Player.currentPosition = new Vector3(8f, 0f, 0f);
        // Puts the step's end far ahead, so the update can't finish the step by distance.
        lesson.steps[0].endPosition = new Vector3(1e6f, 0f, 0f);
        lesson.TutorialUpdate();
        // At x = 8 a fallen rider is left alone; the same state at 12, past the limit of 10,
        // starts the recovery.
        Assert.False(tutorials.recoveringPlayer);

        Player.currentPosition = new Vector3(12f, 0f, 0f);
        lesson.TutorialUpdate();
        Assert.True(tutorials.recoveringPlayer);
    }

    [Fact]
    public void A_rider_at_rest_in_a_chasm_is_carried_5_past_its_end_and_then_shown_the_chasm_hint()
    {
        var window = new KeypointGenerator(Vector2.Zero);
        // The chasm ends at x = 100 and is 16 wide, so it covers 84 to 100, and the rider at 95 is
        // inside it.
        window.list[0] = new Keypoint { x = 100f, y = -20f, width = 16f, height = -4f, isChasm = true };
        // The keypoint was written into the window by hand, so the generator must be told that
        // slot 0 is filled.
        window.lastGeneratedIndex = 0;
        TerrainManager.keypoints = window;
        TerrainManager.keypointListContainsChasm = true;
        rider.currentPlayerState = Player.PlayerState.sitting;
        Player.currentPosition = new Vector3(95f, -30f, 0f);
        rider.transform.Position = Player.currentPosition;
        rider.enabled = false; // held at rest: a bare rider would fall and gather speed
        rider.currentMagnitude = 0f;

        tutorials.StartCoroutine("RecoverPlayer");
        host.RunSeconds(0.3f);
        Assert.False(rider.teleporting, "still waiting: at rest in a chasm needs 0.5 s");
        Assert.Null(tutorials.retryPopup);
        // Both loops below share this counter: the second limit of 600 covers the wait and the
        // flight together, so a rider who never arrives can't hang the test.
        int frames = 0;
        while (!rider.teleporting && frames++ < 100) host.Step();
        Assert.True(rider.teleporting, "carried off once at rest for 0.5 s");
        while (rider.teleporting && frames++ < 600) host.Step();

        // The chasm's end at 100 plus 5 gives 105. The text is the chasm hint and not the crash
        // one, and it was absent during the earlier wait.
        Assert.Equal(105f, rider.transform.Position.X, 2);
        Assert.Equal("sooner", tutorials.retryPopup!.settings!.message);
    }

    /// <summary>
    /// Names the object after the component's type.
    /// </summary>
    T Spawn<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();
}
