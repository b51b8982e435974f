/*
 * Checks how GUI screens are spawned, shown, hidden and measured, and how the shared dialog
 * answers. A typical test builds a screen template, hands it to SpawnGui inside a GuiScreenPrefab
 * and then works on the live copy that the manager leaves in entry.instance. Frames advance only
 * through host.Step and host.RunSeconds, so what is asserted before such a call happened inside
 * the call under test. The screens-spawned flag, the time scale, the current game state and the
 * screen registration hook are static, so tests that change them put them back.
 */
using Sandrift.Engine;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

public class ScreenTests : StartupFixture
{
    /// <summary>
    /// The flag is static and would outlive a test. Left true by an earlier one, it would keep the
    /// next manager from creating its screens, so it is cleared both here and in Dispose.
    /// </summary>
    public ScreenTests() => GUIManager.screensSpawned = false;

    public override void Dispose()
    {
        GUIManager.screensSpawned = false;
        // Two tests slow or stop time. The scale is global, so it has to return to 1 before the
        // next test counts seconds.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    static GameObject ScreenTemplate(string name)
    {
        var go = GameObject.CreateTemplate(name);
        // The fixed 0.2 s animation replaces the default speed, and the waits in the tests below
        // are reckoned with it.
        go.AddComponent<GuiScreen>().screenTransition = new GuiScreenTransition { useDefaultTransitionSpeed = false, animationDuration = 0.2f };
        return go;
    }

    GUIManager SpawnGui(params GuiScreenPrefab[] screens)
    {
        host.Step(); // screens only wake in play
        return GuiSpawn.Gui(screens);
    }

    [Fact]
    public void ScreensAreCreatedOnceUnderTheUiRootAndStartHidden()
    {
        var entry = new GuiScreenPrefab { prefab = ScreenTemplate("Title") };
        var registered = new List<GuiScreen>();
        // The hook is swapped for a list so that registrations can be counted. It must be in place
        // before SpawnGui, which is when the screens register.
        GuiScreen.registerScreen = registered.Add;
        try
        {
            var gui = SpawnGui(entry);
            // The spawned flag is still true here, so this second manager creates no screen of its
            // own. After the next step its reference converts to false, and only one registration
            // has been heard.
            var second = SpawnGui(new GuiScreenPrefab { prefab = ScreenTemplate("Title") });
            host.Step();

            Assert.False(second);
            Assert.Same(gui.uiRoot!.transform, entry.instance!.transform.Parent);
            Assert.False(entry.instance.ActiveSelf);
            Assert.Single(registered);
        }
        finally
        {
            GuiScreen.registerScreen = Sandrift.Core.GameStateManager.RegisterScreen;
        }
    }

    [Fact]
    public void WithoutDelayTheTransitionStartsInsideTheCall()
    {
        var entry = new GuiScreenPrefab { prefab = ScreenTemplate("Pause") };
        var gui = SpawnGui(entry);
        var screen = entry.instance!.GetComponent<GuiScreen>()!;

        // No frame is stepped between this call and the checks, so the object must become active
        // and the animation value reach 1 within the call itself.
        gui.ShowScreen(screen, true, 0f, 0f);

        Assert.True(screen.gameObject.ActiveSelf);
        Assert.Equal(1f, screen.screenTransition.currentAnimationValue);
    }

    [Fact]
    public void ADelayIsWaitedInUnscaledTimeEvenWithTimeStopped()
    {
        var entry = new GuiScreenPrefab { prefab = ScreenTemplate("Pause") };
        var gui = SpawnGui(entry);
        var screen = entry.instance!.GetComponent<GuiScreen>()!;
        // With the scale at 0 scaled time stands still, so a delay counted in it would never run
        // out.
        Time.TimeScale = 0f;

        gui.ShowScreen(screen, true, 0f, 0.4f);
        // The delay is 0.4 s: at 0.3 s the screen is still off, and at 0.3 + 0.2 = 0.5 s it is on.
        host.RunSeconds(0.3f);
        Assert.False(screen.gameObject.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.True(screen.gameObject.ActiveSelf);

        // Hiding waits for the delay and then plays its animation before the object goes off. At
        // 0.3 s it is still up, while 0.7 s lies past 0.4 + 0.2 = 0.6 s.
        gui.ShowScreen(screen, false, -1f, 0.4f);
        host.RunSeconds(0.3f);
        Assert.True(screen.gameObject.ActiveSelf);
        host.RunSeconds(0.4f);
        Assert.False(screen.gameObject.ActiveSelf);
    }

    [Fact]
    public void BlockingTransitionsSwitchUiInputOffUntilTheyEnd()
    {
        var template = ScreenTemplate("Store");
        // Set on the template before spawning, because the live screen is made from it.
        template.GetComponent<GuiScreen>()!.screenTransition.preventsGameStateChange = true;
        var entry = new GuiScreenPrefab { prefab = template };
        var gui = SpawnGui(entry);
        gui.uiCamScript = gui.gameObject.AddComponent<Sandrift.Engine.UI.UICamera>();
        var screen = entry.instance!.GetComponent<GuiScreen>()!;

        gui.ShowScreen(screen, true, -1f, 0f);
        host.Step();
        Assert.True(gui.transitionsInProgress);
        Assert.False(gui.uiCamScript.enabled);

        int frames = 0;
        // The limit of 100 frames turns a transition that never ends into a failure instead of an
        // endless loop.
        while (gui.transitionsInProgress && frames++ < 100)
        {
            Assert.False(gui.uiCamScript.enabled);
            host.Step();
        }
        // Already on for the next frame's input, which the camera reads before every other update.
        Assert.True(gui.uiCamScript.enabled);
    }

    [Fact]
    public void DialogAnswersAndIgnoredShowRequests()
    {
        var dialog = new GameObject("Dialog").AddComponent<DialogBox>();

        // A bare Show carries no question, so it is refused with an error whichever flag is
        // passed; ShowDialog is the call that opens the box.
        dialog.Show(false);
        Assert.True(log.Contains("[DialogBox] Show(False) call ignored", LogLevel.Error));

        dialog.ShowDialog(DialogBox.Type.Confirm, "Reset?", "All progress", "Yes", "No", false);
        Assert.True(dialog.IsShown);
        Assert.False(dialog.dialogClicked);
        dialog.Show(true);
        Assert.True(log.Contains("[DialogBox] Show(True) call ignored", LogLevel.Error));

        dialog.ResponsePositive();
        Assert.True(dialog.dialogClicked && dialog.dialogResponse);

        // Hiding leaves dialogClicked true but turns the answer back to false, so code polling the
        // box after a Hide reads a negative answer.
        dialog.Hide();
        Assert.False(dialog.IsShown);
        Assert.True(dialog.dialogClicked);
        Assert.False(dialog.dialogResponse);
    }

    [Fact]
    public void AResizeUpdatesTheMeasuresAndTheOpenMenusInTheSameFrame()
    {
        var gui = SpawnGui();
        var pause = new GameObject("Pause").AddComponent<GuiPauseMenu>();
        Screen.Width = 1280;
        Screen.Height = 720;
        host.Step();
        Assert.Equal(1f, gui.screenScaleFactor);
        Assert.True(gui.isPixelPerfect);

        // The UI stays 720 units high, so the scale is 720 / 1500 = 0.48 and the width becomes
        // 1000 × 0.48 = 480 units. The open pause menu must already have this size after a single
        // step.
        Screen.Width = 1000;
        Screen.Height = 1500;
        host.Step();
        Assert.Equal(new System.Numerics.Vector2(1000f, 1500f), gui.screenSizePixels);
        Assert.Equal(0.48f, gui.screenScaleFactor, 5);
        Assert.Equal(480f, gui.screenSizeUI.X, 3);
        Assert.Equal(720f, gui.screenSizeUI.Y, 3);
        Assert.Equal(1000f / 1500f, gui.screenRatio, 5);
        Assert.Equal(gui.screenSizeUI, pause.pageSize);
        Assert.False(gui.isPixelPerfect);
        Assert.Equal(1500, AtlasSwitcher.detectedResolutionPixels);
    }

    [Fact]
    public void TheDebugSwitchHidesTheUiAfterFiveSecondsOfTheRunForGood()
    {
        var gui = SpawnGui();
        gui.disable = true;
        Sandrift.Core.GameStateManager.currentGameState = Sandrift.Core.GameState.Gameplay;
        try
        {
            // Shows that the five seconds are scaled time: at half speed 9.8 s of frames make 4.9
            // s, and 0.4 s more make 5.1 s.
            Time.TimeScale = 0.5f;
            host.RunSeconds(9.8f);
            Assert.True(gui.gameObject.ActiveSelf);
            host.RunSeconds(0.4f);
            Assert.False(gui.gameObject.ActiveSelf);
            // Leaving gameplay does not bring the UI back.
            Sandrift.Core.GameStateManager.currentGameState = Sandrift.Core.GameState.TitleScreen;
            host.RunSeconds(1f);
            Assert.False(gui.gameObject.ActiveSelf);
        }
        finally
        {
            Sandrift.Core.GameStateManager.currentGameState = Sandrift.Core.GameState.None;
        }
    }

    [Fact]
    public void AScreenHeldByTheLeftAndTheEnteredStateStaysShown()
    {
        var entry = new GuiScreenPrefab { prefab = ScreenTemplate("Pause Menu") };
        var gui = SpawnGui(entry);
        var pauseScreen = entry.instance!.GetComponent<GuiScreen>()!;
        pauseScreen.associatedState = Sandrift.Core.GameState.Pause;
        // The same object serves the menu state too, through a second screen component.
        var menuScreen = entry.instance.AddComponent<GuiScreen>();
        menuScreen.associatedState = Sandrift.Core.GameState.Menu;
        menuScreen.disableOnAwake = false;
        // Both components drive one transition object, so a hide by one and a show by the other
        // would act on the same animation value.
        menuScreen.screenTransition = pauseScreen.screenTransition;
        var states = new GameObject("States").AddComponent<Sandrift.Core.GameStateManager>();
        states.permittedStatePaths = Sandrift.Tests.Flow.GameStateFixture.OpenTable();
        host.Step();
        // Registered only now that both associated states are set.
        Sandrift.Core.GameStateManager.RegisterScreen(pauseScreen);
        Sandrift.Core.GameStateManager.RegisterScreen(menuScreen);
        try
        {
            Sandrift.Core.GameStateManager.currentGameState = Sandrift.Core.GameState.Gameplay;
            states.ChangeGameState(Sandrift.Core.GameState.Pause);
            host.RunSeconds(0.3f);
            Assert.Equal(Sandrift.Core.GameState.Pause, Sandrift.Core.GameStateManager.currentGameState);
            Assert.True(entry.instance.ActiveSelf);
            // Pause is left and Menu entered in one change. The object belongs to both, so it must
            // neither go inactive nor end with its animation below 1.
            states.ChangeGameState(Sandrift.Core.GameState.Menu);
            host.RunSeconds(0.3f);
            Assert.True(entry.instance.ActiveSelf);
            Assert.Equal(1f, pauseScreen.screenTransition.currentAnimationValue);
        }
        finally
        {
            Sandrift.Core.GameStateManager.currentGameState = Sandrift.Core.GameState.None;
        }
    }
}
