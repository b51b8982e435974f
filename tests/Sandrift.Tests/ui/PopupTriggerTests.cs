/*
 * Fires popup triggers and follows the popups they open, found by message among the pool's
 * instances. Trigger starts a chain directly, while CheckTrigger first tests the trigger's own
 * condition and needs an active tutorial. Each popup of a chain carries the index of the next one,
 * and dismissing it leads to that one after a frame. The tutorial flag and the game state are
 * static, so a test sets them before the trigger or reload that depends on them.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>Tutorial hints: when a trigger fires, and how its chain of popups walks on.</summary>
public class PopupTriggerTests : PopupFixture
{
    /// <summary>
    /// Returns the first shown popup with this message, or null. Pooled popups can have null
    /// settings, for instance after a reload, so these are checked before the message is read.
    /// </summary>
    PopupNotification? Showing(string message)
    {
        foreach (var p in popups.popupInstances)
            if (p.shown && p.settings != null && p.settings.message == message) return p;
        return null;
    }

    /// <summary>
    /// Waits out the scale-in and then 0.6 s, past the half second in which taps are ignored; with
    /// a shorter wait the tap would do nothing. The closing animation is left to the caller.
    /// </summary>
    void Dismiss(PopupNotification popup)
    {
        UntilScaledIn(popup);
        host.RunSeconds(0.6f);
        TapOn(popup);
    }

    [Fact]
    public void AChainShowsEachPopupWhenThePreviousIsDismissedAndTheLastTapJumps()
    {
        TutorialManager.tutorialActiveAny = true;
        var trigger = new PopupTrigger { name = "three", sendClickOnEnd = true, popups = new[] { Tap("one"), Tap("two"), Tap("three") } };
        trigger.Trigger(null);
        host.Step();
        var first = Showing("one")!;
        // `nextStep` is the index of the popup to show after this one, so with "one" (index 0)
        // open both it and the chain's `currentStep` are 1.
        Assert.Equal((PopupNotification.DismissType.NextStep, 1, 1), (first.dismissType, first.nextStep, trigger.currentStep));
        Assert.Null(Showing("two"));

        Dismiss(first);
        host.Step();
        var second = Showing("two")!;
        Assert.Equal(2, second.nextStep);
        Dismiss(second);
        host.Step();
        var third = Showing("three")!;
        // The last popup has no successor, so it carries the end action instead, here the jump
        // asked for by `sendClickOnEnd`.
        Assert.Equal(PopupNotification.DismissType.SendClick, third.dismissType);
        // Two popups have been tapped away by now, and neither tap counted as a jump.
        Assert.False(input.simulateButtonPress);
        Dismiss(third);
        Assert.True(input.simulateButtonPress);
        host.RunSeconds(0.5f);
        Assert.Null(Showing("one") ?? Showing("two") ?? Showing("three"));
    }

    [Fact]
    public void AHintFiredDuringThePauseWaitsForPlayAndItsDelayOfGameTime()
    {
        TutorialManager.tutorialActiveAny = true;
        var pause = time.MakeRequest(new GameObject("Pause"))!;
        // A scale of 0 stops game time, so the 3 s run below use up nothing of the 1 s delay.
        pause.scale = 0f;
        host.Step();
        var trigger = new PopupTrigger { triggerDelay = 1f, popups = new[] { Tap("later") } };
        trigger.Trigger(null);
        host.RunSeconds(3f);
        Assert.Null(Showing("later"));

        pause.scale = 1f;
        // 0.8 s of play is short of the delay; the further 0.4 s makes 1.2 s and passes it.
        host.RunSeconds(0.8f);
        Assert.Null(Showing("later"));
        host.RunSeconds(0.4f);
        var popup = Showing("later")!;
        // One entry: no next step, the end action alone.
        Assert.Equal((PopupNotification.DismissType.Nothing, 0, 0), (popup.dismissType, popup.nextStep, trigger.currentStep));
        Assert.Null(popup.tutorialEvent);
    }

    [Fact]
    public void TriggersFireOnceAndOnlyWhileATutorialRunsAndAnEmptyOneWarnsOnce()
    {
        var goal = new Goal { complete = true };
        var trigger = new PopupTrigger { triggerType = PopupTrigger.TriggerType.GoalComplete, goal = goal, popups = new[] { Tap() } };
        // The goal is complete but no tutorial is active, so the trigger neither fires nor uses up
        // its one shot.
        trigger.CheckTrigger();
        Assert.False(trigger.triggered);

        TutorialManager.tutorialActiveAny = true;
        trigger.CheckTrigger();
        Assert.True(trigger.triggered);

        var step = new TutorialStep { goals = new Goal?[] { goal, new Goal() } };
        // With `useZoneGoal` the condition comes from the parent step's goals: one complete goal
        // of two is not enough.
        var zone = new PopupTrigger { triggerType = PopupTrigger.TriggerType.GoalComplete, useZoneGoal = true, parentStep = step, popups = new[] { Tap() } };
        zone.CheckTrigger();
        Assert.False(zone.triggered);
        step.goals[1]!.complete = true;
        zone.CheckTrigger();
        Assert.True(zone.triggered);

        var empty = new PopupTrigger { name = "nothing" };
        empty.Trigger(null);
        empty.Trigger(null);
        // An empty trigger is not marked as fired, and the second call stays silent.
        Assert.False(empty.triggered);
        Assert.Equal(1, log.Count("[PopupTrigger] Trigger 'nothing' has no popups"));
    }

    [Fact]
    public void AnItemHintAnchorsToTheFirstActiveCopyInViewAndARearmedOneToTheNewCopy()
    {
        TutorialManager.tutorialActiveAny = true;
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        var cam = camObj.AddComponent<CameraScript>();
        // A view 40 wide around zero holds the copy at x = 5 and leaves out the one at x = 60.
        cam.cameraBounds = new Bounds(Vector3.Zero, new Vector3(40f, 24f, 0f));
        var pools = new GameObject("PoolManager").AddComponent<PoolManager>();
        var rock = GameObject.CreateTemplate("Rock");
        var pool = pools.CreatePrefabPool(rock, 3)!;
        var offScreen = pool.instances[0];
        var inView = pool.instances[1];
        offScreen.transform.Position = new Vector3(60f, 0f, 0f);
        inView.transform.Position = new Vector3(5f, 0f, 0f);
        // The copy out of view comes first in the pool and is active, so choosing by order alone
        // would give the wrong anchor.
        offScreen.SetActive(true);
        inView.SetActive(true);

        var hint = new PopupTrigger
        {
            triggerType = PopupTrigger.TriggerType.ItemVisible, itemTriggerObject = rock, itemTriggerPadding = 2f,
            popups = new[] { new PopupNotification.Settings { anchorType = PopupNotification.AnchorType.AnchorToObject, message = "a rock" } },
        };
        hint.CheckTrigger();
        Assert.True(hint.triggered);
        Assert.Same(inView.transform, hint.popups[0].followObject);

        // The tutorial re-arms it (a replay, a repeated step); the next rock in view is a new copy.
        hint.triggered = false;
        hint.currentStep = 0;
        inView.SetActive(false);
        pool.instances[2].transform.Position = new Vector3(-3f, 0f, 0f);
        pool.instances[2].SetActive(true);
        hint.CheckTrigger();
        // The anchor found earlier is replaced; keeping it would tie the hint to a copy that is
        // now inactive.
        Assert.Same(pool.instances[2].transform, hint.popups[0].followObject);
    }

    [Fact]
    public void ANextStepPopupOpenAtAForcedEndShowsNothingOverTheTitle()
    {
        TutorialManager.tutorialActiveAny = true;
        var trigger = new PopupTrigger { popups = new[] { Tap("first"), Tap("second") } };
        trigger.Trigger(null);
        host.Step();
        var first = Showing("first")!;
        UntilScaledIn(first);

        // The tutorial is ended by force and the scene reloads to the title.
        TutorialManager.tutorialActiveAny = false;
        GameStateManager.currentGameState = GameState.TitleScreen;
        popups.Init();
        host.RunSeconds(1f);
        Assert.Null(Showing("first") ?? Showing("second"));
        // The index was already 1 when "first" opened, so the forced closing has not moved the
        // chain.
        Assert.Equal(1, trigger.currentStep);
    }
}
