/*
 * Drives popups frame by frame on a headless host and checks their state between frames. A typical
 * test opens a popup from a settings object, lets UntilScaledIn run the opening animation out,
 * then taps or hides it and reads `shown`, `animating` and the active flag of its object. The
 * order matters: a tap sent during the scale-in, or within half a second after it, has no effect,
 * so tests that close by tapping must wait first. The popups come from one pool and react to
 * shared state such as the current game state, the time scale and the input flags, which several
 * tests set directly.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.UI;
using Type = Sandrift.UI.PopupNotification.InteractionType;

namespace Sandrift.Tests.UI;

/// <summary>Opening, closing and anchoring popups from the shipped template.</summary>
public class PopupTests : PopupFixture
{
    [Fact]
    public void ScreenAnchorsSnapToWholeUnitsAndAnObjectAnchorWithoutObjectIsTheCentre()
    {
        // An odd width makes the rounding visible: half of 1365 is 682.5, and the expected 682
        // shows the fraction being dropped.
        gui.screenSizeUI = new Vector2(1365f, 768f);
        var corner = Open(new PopupNotification.Settings { anchorType = PopupNotification.AnchorType.AnchorToScreen, screenAnchorPosition = PopupNotification.ScreenAnchor.TopRight });
        Assert.Equal(new Vector3(682f, 384f, 0f), corner.GetScreenPosition());
        // The anchor type is left at its default here, so this also pins the default as a screen
        // anchor. The negative side gives -682, not -683: the rounding goes towards zero, which
        // keeps left and right symmetrical.
        var left = Open(new PopupNotification.Settings { screenAnchorPosition = PopupNotification.ScreenAnchor.Left });
        Assert.Equal(new Vector3(-682f, 0f, 0f), left.GetScreenPosition());

        // followObject stays null, and the position falls back to zero instead of failing.
        var orphan = Open(new PopupNotification.Settings { anchorType = PopupNotification.AnchorType.AnchorToObject });
        Assert.Equal(Vector3.Zero, orphan.GetScreenPosition());
    }

    [Fact]
    public void AWidthWiderThanTheScreenIsClampedAndTheSettingsKeepTheClampedWidth()
    {
        gui.screenSizeUI = new Vector2(560f, 720f); // allowed half-width 280 - 30 = 250
        var settings = new PopupNotification.Settings { message = "A long line of text", width = 600 };
        var popup = Open(settings);
        // A frame runs before the sizes are read, so the layout has been applied to the box by
        // then.
        host.Step();
        // Twice the allowed 250 is 500. The clamped width is written back into the caller's
        // object, so settings that are used again start from 500 and no longer from 600.
        Assert.Equal(500, settings.width);
        Assert.Equal(500, popup.box!.width);
        Assert.Equal(0, popup.box.height % 2);
    }

    [Fact]
    public void ATimerCountsPhysicsStepsOncePerFrameSoSlowMotionHardlyMovesIt()
    {
        // A separate host at 60 frames a second makes frame time (about 0.0167 s) differ from the
        // physics step (0.02 s). Counting physics steps closes the popup after 2 / 0.02 = 100
        // frames; counting frame time would take 120 and miss the range below.
        var host60 = new HeadlessHost(1f / 60f);
        var popup = Open(new PopupNotification.Settings { interaction = Type.Timer, autoDismissTime = 2f });
        int frames = 0;
        // Closing shows as `animating` before `shown` goes false. The scale-in animates too, so
        // the first 20 frames don't count as closing. The limit of 300 turns a popup that never
        // closes into a failed range check instead of an endless loop.
        while (popup.shown && !(popup.animating && frames > 20) && frames < 300) { host60.Step(); frames++; }
        // 2 s of 0.02 s steps: closes at frame 100, about 1.7 s of 60 frames a second.
        Assert.InRange(frames, 100, 101);

        var owner = new GameObject("Slow motion");
        // The request scales the 0.02 s step to 0.02 × 0.003 = 0.00006 s, which is below the least
        // step the engine accepts.
        time.MakeRequest(owner)!.scale = 0.003f;
        host60.Step(); // the time manager applies it after this frame's updates
        var slow = Open(new PopupNotification.Settings { interaction = Type.Timer, autoDismissTime = 2f });
        host60.Run(100); // steps of 0.00006 s, held at the engine's least step of 0.0001 s
        Assert.True(slow.shown);
        // A hundred steps of 0.0001 s take 0.01 s off the timer and leave about 1.99. At full
        // speed the same hundred frames would have used up all 2 s.
        Assert.InRange(slow.autoDismissTimer, 1.985f, 2f);
    }

    [Fact]
    public void ATapPopupBlocksInputWhileItScalesInThenIgnoresTapsForHalfASecond()
    {
        var popup = Open(Tap());
        // The block is already set when Open returns, before this test has run a frame of its own.
        Assert.True(gui.transitionsInProgress);
        TapOn(popup);
        Assert.True(popup.shown);
        UntilScaledIn(popup);
        Assert.False(gui.transitionsInProgress);
        // The collider is 2.1 times the half screen, so 5% larger than the whole screen in both
        // directions: a half width of 640 gives 1344 against 1280. A tap anywhere on the screen
        // therefore reaches the popup.
        Assert.Equal(new Vector2(HalfScreen.X * 2.1f, HalfScreen.Y * 2.1f), popup.box!.GetComponent<Sandrift.Engine.UI.UIBoxCollider>()!.size);

        // 0.4 s falls inside the protected half second; the further 0.2 s below brings it to 0.6
        // s, just past it.
        host.RunSeconds(0.4f);
        TapOn(popup);
        Assert.False(popup.animating); // ignored: still protected
        host.RunSeconds(0.2f);
        TapOn(popup);
        // The accepted tap starts the closing animation and does not hide the popup at once, so
        // `shown` goes false only after the wait below.
        Assert.True(popup.animating);
        host.RunSeconds(0.3f);
        Assert.False(popup.shown);
        Assert.False(popup.gameObject.ActiveSelf);
        // Three taps were sent and one sound was posted, so the two ignored taps are silent.
        Assert.Equal(1, audio.Count("PostEvent", "ui_button_generic"));
    }

    [Fact]
    public void APopupThatPressesJumpRefusesTheJumpUntilItsTapCountsThenItsTapIsTheJump()
    {
        var popup = Open(Tap());
        // The dismiss type is set after opening, as the trigger tests see it on a chain's last
        // popup. The jump checks below depend on this value being read later than Open.
        popup.dismissType = PopupNotification.DismissType.SendClick;
        Assert.True(popups.preventJump); // while scaling in
        UntilScaledIn(popup);
        host.RunSeconds(0.3f);
        Assert.True(popups.preventJump);
        TapOn(popup);
        // A tap that comes too early must not press jump either, or the rider would jump with the
        // popup still open.
        Assert.False(input.simulateButtonPress);

        host.RunSeconds(0.3f);
        Assert.False(popups.preventJump);
        // The same tap does two things: it presses jump for the rider and starts closing the
        // popup.
        TapOn(popup);
        Assert.True(input.simulateButtonPress);
        Assert.True(popup.animating);

        // An ordinary tap popup refuses the jump for as long as it is open.
        var plain = Open(Tap());
        UntilScaledIn(plain);
        host.RunSeconds(1f);
        // A second is well past the protection, so what still refuses the jump is the dismiss
        // type, not the timer.
        Assert.True(popups.preventJump);
    }

    [Fact]
    public void APopupSpawnedHiddenDrawsNothingUntilItsCallerShowsIt()
    {
        // A fresh copy of the template, never shown before, as a distance marker gets it.
        var popup = popups.SpawnPopup(new PopupNotification.Settings { message = "Best distance" }, true)!;
        // A few frames pass so that an update which wrongly started the popup by itself would show
        // up here.
        host.Run(5);
        // Hidden does not mean inactive: the object is live and waiting, and `onScreen` is what
        // tells whether it draws.
        Assert.True(popup.gameObject.ActiveSelf);
        Assert.False(popup.onScreen);
        popup.Show();
        UntilScaledIn(popup);
        Assert.True(popup.onScreen);
    }

    [Fact]
    public void RequestsNeverWaitAndAFullPoolGrowsWithTheNextName()
    {
        // The pool starts with four, and the names count from zero, which makes the fifth one
        // "Popup_4".
        Assert.Equal(4, popups.popupInstances.Count);
        var a = Open(new PopupNotification.Settings { message = "one" });
        var b = Open(new PopupNotification.Settings { message = "two" });
        Assert.NotSame(a, b);
        Assert.True(a.shown && b.shown);
        // These two take the last free popups, so the next request has to grow the pool.
        Open(new PopupNotification.Settings());
        Open(new PopupNotification.Settings());
        var fifth = Open(new PopupNotification.Settings());
        Assert.Equal("Popup_4", fifth.name);
        Assert.Equal(5, popups.currentPoolSize);
        Assert.Same(popups.poolParent, fifth.transform.Parent);
        Assert.Same(popups.popupPanel, fifth.box!.panel); // drawn on the popup panel like the first four
        Assert.Same(popups.popupPanel, popups.popupInstances[0].box!.panel);

        var hidden = popups.SpawnPopup("distance_marker", "", null, 250, 80, Vector3.Zero, PopupNotification.AnchorEdge.bottom,
            PopupNotification.AnchorType.AnchorToObject, PopupNotification.ScreenAnchor.Center, true)!;
        Assert.False(hidden.shown);
        Assert.True(hidden.gameObject.ActiveSelf);
        // The width and distance arguments land in the matching settings fields, and the picture
        // is off for this call, which passes null as its third argument.
        Assert.Equal((250, 80f, false), (hidden.settings!.width, hidden.settings.distanceFromObject, hidden.settings.showImage));
    }

    [Fact]
    public void AReloadFreesAndResetsEveryPopupWhateverItWasDoing()
    {
        var scaling = Open(Tap("scaling in"));
        scaling.dismissType = PopupNotification.DismissType.SendClick;
        // If the reload stepped this chain, `nextStep` 1 would point at "b", so an unwanted step
        // would be visible in `currentStep`.
        var chain = new PopupTrigger { popups = new[] { Tap("a"), Tap("b") } };
        var shielded = Open(Tap("protected"));
        shielded.dismissType = PopupNotification.DismissType.NextStep;
        shielded.tutorialEvent = chain;
        shielded.nextStep = 1;
        UntilScaledIn(shielded);
        var paused = Open(new PopupNotification.Settings { message = "paused", slowsTime = true });
        // Waiting for the shielded popup also ran this one's scale-in, so it is shown again to be
        // caught in the middle of animating.
        scaling.Show(); // starts a fresh scale-in
        GameStateManager.currentGameState = GameState.Pause;

        // Init stands for the scene reload. It has to clear what a popup carries from its last
        // user, because the pool hands the same objects out again.
        popups.Init();

        foreach (var p in popups.popupInstances)
        {
            Assert.False(p.gameObject.ActiveSelf);
            Assert.False(p.shown);
            Assert.Null(p.settings);
            Assert.Null(p.tutorialEvent);
            Assert.Equal((PopupNotification.DismissType.Nothing, 0), (p.dismissType, p.nextStep));
        }
        // One popup was still scaling in, so the input block it held must be released too, or the
        // reloaded scene would start without input.
        Assert.False(gui.transitionsInProgress);
        Assert.Equal(0, chain.currentStep); // no tutorial active: the chain is not stepped during the reload

        // The next request the pool hands one of them to closes without pressing jump.
        GameStateManager.currentGameState = GameState.Gameplay;
        // The flag is cleared first, so that only what happens from here on can set it.
        input.simulateButtonPress = false;
        var marker = popups.SpawnPopup("marker", "", null, 250, 80, Vector3.Zero, PopupNotification.AnchorEdge.bottom,
            PopupNotification.AnchorType.AnchorToObject, PopupNotification.ScreenAnchor.Center, false)!;
        UntilScaledIn(marker);
        // Hide(false) closes without an animation: the object is already inactive below with no
        // frame in between.
        marker.Hide(false);
        Assert.False(input.simulateButtonPress);
        Assert.False(marker.gameObject.ActiveSelf);
    }

    [Fact]
    public void ASlowingPopupEasesTheGameDownAndLetsItGoWhenClosed()
    {
        var popup = Open(new PopupNotification.Settings { slowsTime = true });
        host.RunSeconds(2f);
        // The scale is eased down, so after 2 s it is accepted anywhere from 0.003 to 0.01 and not
        // as one exact value.
        Assert.InRange(Time.TimeScale, 0.003f, 0.01f);
        popup.Hide(true);
        // The request is dropped within the Hide call, while the animated closing is still to
        // come; the game speed then eases back to 1 over the following frames.
        Assert.Null(popup.timeRequest);
        host.RunSeconds(1.5f);
        Assert.Equal(1f, Time.TimeScale);
        // A slot still in use would mean that the closed popup kept a claim on the time scale.
        for (int i = 0; i < time.timeRequests.Length; i++) Assert.False(time.timeRequests[i].inUse);
    }

    [Fact]
    public void APopupOnAnObjectFadesAsItLeavesTheViewAndGoesOneChunkOut()
    {
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.transform.Position = new Vector3(0f, 0f, -30f);
        var cam = camObj.AddComponent<CameraScript>();
        var terrain = new GameObject("TerrainManager").AddComponent<TerrainManager>();
        // The fade runs over one mesh width, so 10 units outside the view gives 1 - 10 / 20, about
        // 0.5, and 21 units is past the end.
        terrain._meshWidth = 20f;
        var item = new GameObject("Item");
        var popup = Open(new PopupNotification.Settings { anchorType = PopupNotification.AnchorType.AnchorToObject, followObject = item.transform, message = "look" });
        host.Step();
        Assert.Equal(1f, popup.distanceFade);

        float edge = cam.cameraBounds.Max.X;
        item.transform.Position = new Vector3(edge + 10f, 0f, 0f);
        host.Step();
        Assert.Equal(1f - CameraScript.DistanceOutsideOfView(edge + 10f, false) / 20f, popup.distanceFade, 3);
        Assert.InRange(popup.distanceFade, 0.4f, 0.6f);
        Assert.True(popup.gameObject.ActiveSelf);

        // The bounds are read again because frames have run since `edge` was taken.
        item.transform.Position = new Vector3(cam.cameraBounds.Max.X + 21f, 0f, 0f);
        host.Step();
        Assert.False(popup.gameObject.ActiveSelf);
    }

    [Fact]
    public void AChoicePopupShowsItsButtonsAndEachRunsItsCallbacksThenCloses()
    {
        var said = new List<string>();
        var settings = new PopupNotification.Settings { message = "Sure?", interaction = Type.Select };
        // The listeners write to one list, so the final comparison checks the order and that
        // neither callback ran twice.
        settings.confirmEvent.AddListener(() => said.Add("yes"));
        settings.cancelEvent.AddListener(() => said.Add("no"));
        var popup = Open(settings);
        Assert.True(popup.buttons!.ActiveSelf);
        // With the box's own collider off, a tap on the popup cannot close it without an answer;
        // the buttons take the input.
        Assert.False(popup.box!.GetComponent<Sandrift.Engine.UI.UIBoxCollider>()!.enabled);
        UntilScaledIn(popup);
        host.Step();
        Assert.True(popup.box.height >= 2 * 20 + 50); // room for the buttons under the text

        Click(popup, "Confirm");
        host.RunSeconds(0.3f);
        Assert.False(popup.shown);
        // The same settings object is opened again, so its listeners must survive the first
        // closing.
        var again = Open(settings);
        UntilScaledIn(again);
        Click(again, "Cancel");
        Assert.Equal(new[] { "yes", "no" }, said);
    }

    /// <summary>
    /// Finds the button by its child name and invokes its click event directly, so no hit test or
    /// collider is involved. A wrong name fails with a null reference.
    /// </summary>
    static void Click(PopupNotification popup, string button) =>
        popup.buttons!.transform.Find(button)!.GetComponent<Sandrift.Engine.UI.UIButton>()!.onClick.Invoke();

    [Theory]
    [InlineData(GameState.TitleScreen, 1f)]
    [InlineData(GameState.Gameplay, 1f)]
    [InlineData(GameState.Pause, 0f)]
    [InlineData(GameState.GameOver, 0f)]
    public void ThePopupPanelFadesInOnTheTitleAndInTheRunOnly(GameState state, float expected)
    {
        // The panel starts at the opposite end, 0 for an expected 1 and the reverse, so the state
        // has to cause a real fade.
        popups.popupPanel!.alpha = 1f - expected;
        GameStateManager.currentGameState = state;
        host.Step();
        Assert.NotEqual(expected, popups.popupPanel.alpha); // fading, by frame time over the transition speed
        host.RunSeconds(1f);
        // The comparison is exact, so the fade must stop on its target and not merely come close
        // to it.
        Assert.Equal(expected, popups.popupPanel.alpha);
    }

    /// <summary>
    /// The rows show which entry wins. A mask of ANDROID_TV alone does not match here, so the
    /// second entry's 0.5 is used; adding ANDROID makes the first match with 0.9. With ALL both
    /// entries match, and the first one's 0.8 is taken.
    /// </summary>
    [Theory]
    [InlineData(Platform.ANDROID_TV, 0.9f, 0.5f)]
    [InlineData(Platform.ANDROID | Platform.ANDROID_TV, 0.9f, 0.9f)]
    [InlineData(Platform.ALL, 0.8f, 0.8f)]
    public void OverscanComesFromTheFirstEntryForThePlatform(Platform mask, float factor, float expected)
    {
        var overscan = new GameObject("Overscan").AddComponent<OverscanManager>();
        overscan.platformOverscans = new[]
        {
            new OverscanManager.PlatformOverscan { platform = mask, overscan = factor },
            new OverscanManager.PlatformOverscan { platform = Platform.ALL, overscan = 0.5f },
        };
        Assert.Equal(expected, overscan.overscan);
    }
}
