/*
 * Checks how the input manager turns device input into rider calls, menu navigation and changes of
 * game state. ScriptedInput replaces the input backend: a test schedules events by frame number,
 * then steps the host so that the manager sees them. InputManagerTests starts with a pad attached
 * and a RecordingWingsuit in place of the rider's real movement, while InputSchemeAndMenuTests
 * starts with no device, so each test can attach its own. The backend and the UICamera hooks are
 * static, and both fixtures clear them in Dispose.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Engine.Input;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Rider;

/// <summary>Hears what the input manager sends the rider, in order.</summary>
public class RecordingWingsuit : MovementWingsuit
{
    public readonly List<string> calls = new();
    /// <summary>
    /// The overrides record without calling the base methods, so no flight behaviour runs and the
    /// list holds just what the manager sent.
    /// </summary>
    public override void TouchDown() => calls.Add("down");
    public override void TouchUp() => calls.Add("up");
    public override void Touching(bool touching) => calls.Add(touching ? "held" : "free");
}

public class InputManagerTests : GameStateFixture
{
    readonly ScriptedInput input;
    readonly InputManager inputManager;
    readonly Player player;
    readonly RecordingWingsuit rider;
    readonly List<string> ui = new();

    public InputManagerTests()
    {
        UICamera.ResetAll();
        // Every widget notification becomes one text, with the argument added only when there is
        // one, so a test can compare a whole sequence.
        UICamera.onNotify = (widget, what, arg) => ui.Add(arg is null ? $"{widget.name}:{what}" : $"{widget.name}:{what}:{arg}");
        // Installed before the manager is spawned, so the manager finds the scripted backend from
        // its first frame.
        input = new ScriptedInput().Install();
        inputManager = Spawn<InputManager>("InputManager");
        var riderObject = new GameObject("Rider");
        player = riderObject.AddComponent<Player>();
        rider = riderObject.AddComponent<RecordingWingsuit>();
        player.wingsuit = rider;
        // The recorder hears input only while its movement is the current one, so the player is
        // put into wingsuit mode.
        player.currentMovement = Player.Movement.Wingsuiting;
        input.Attach(0, 1, "Pad");
        host.Step(); // frame 0: the pad attaches and becomes active
        // Whatever frame 0 sent to the rider is dropped, so tests start from an empty list.
        rider.calls.Clear();
    }

    public override void Dispose()
    {
        InputSystem.backend = null;
        UICamera.ResetAll();
        base.Dispose();
    }

    /// <summary>Runs the next frame and returns what the rider heard in it.</summary>
    string Step()
    {
        // Calls made between two steps, such as those from a simulated press, are discarded here
        // and must be read beforehand.
        rider.calls.Clear();
        host.Step();
        return string.Join(",", rider.calls);
    }

    public enum Back { Escape, Command, Action2 }

    /// <summary>
    /// Schedules the press for the coming frame and the release for the one after, then runs both,
    /// so the button is up again when this returns.
    /// </summary>
    void PressAndRelease(Back button)
    {
        int f = input.Frame;
        if (button == Back.Escape) input.KeyDown(f, Key.Escape).KeyUp(f + 1, Key.Escape);
        else
        {
            var c = button == Back.Command ? ControllerControl.Command : ControllerControl.Action2;
            // The 1 is the id of the pad attached in the constructor.
            input.ControlDown(f, 1, c).ControlUp(f + 1, 1, c);
        }
        host.Step();
        host.Step();
    }

    [Theory]
    [InlineData(GameState.Gameplay, Back.Escape, GameState.Pause)] // back B then finds Pause and does nothing more
    [InlineData(GameState.Gameplay, Back.Command, GameState.Pause)]
    [InlineData(GameState.Gameplay, Back.Action2, GameState.Gameplay)]
    [InlineData(GameState.Pause, Back.Escape, GameState.Gameplay)]
    [InlineData(GameState.TutorialMenu, Back.Command, GameState.Gameplay)]
    [InlineData(GameState.Store, Back.Action2, GameState.TitleScreen)]
    [InlineData(GameState.CharacterSelect, Back.Escape, GameState.TitleScreen)]
    [InlineData(GameState.Menu, Back.Command, GameState.TitleScreen)]
    [InlineData(GameState.BiomeSelect, Back.Action2, GameState.TitleScreen)]
    [InlineData(GameState.StoreEnd, Back.Escape, GameState.EndOfRun)]
    [InlineData(GameState.CharacterSelectEnd, Back.Action2, GameState.EndOfRun)]
    [InlineData(GameState.GameOver, Back.Command, GameState.GameOver)]
    [InlineData(GameState.EndOfRun, Back.Escape, GameState.EndOfRun)]
    public void Back_acts_by_game_state(GameState from, Back button, GameState expected)
    {
        // The starting state is set directly, so that each row tests a single back press from it.
        SetState(from, GameState.TitleScreen);
        PressAndRelease(button);
        Assert.Equal(expected, Current);
    }

    [Fact]
    public void Back_on_a_result_screen_reaches_a_command_binding_as_press_and_click_in_one_frame()
    {
        var button = new GameObject("Continue");
        button.AddComponent<ControllerKeyBinding>().keyCode = ControllerControl.Command;
        SetState(GameState.GameOver, GameState.Gameplay);
        host.Step();
        int f = input.Frame;
        input.KeyDown(f, Key.Escape).KeyUp(f + 1, Key.Escape);
        host.Step();
        // The frame with the key press sends nothing to the widget; the press and click arrive
        // together in the next frame, when the key comes up.
        Assert.Empty(ui);
        host.Step();
        Assert.True(inputManager.CommandPressedOnAndroid);
        Assert.Equal(new[] { "Continue:OnPress:False", "Continue:OnClick" }, ui);
        Assert.Contains(log.Entries, e => e.Message == "[InputManager] command pressed on android is true");
        // The flag lasts for a single frame, so one back press cannot trigger the binding twice.
        host.Step();
        Assert.False(inputManager.CommandPressedOnAndroid);
    }

    [Theory]
    [InlineData(ControllerKeyBinding.Modifier.Any, null, false, false, "A:OnPress:True")]
    [InlineData(ControllerKeyBinding.Modifier.Shift, Key.LeftShift, false, false, "A:OnPress:True")]
    [InlineData(ControllerKeyBinding.Modifier.Shift, null, false, false, "")]
    [InlineData(ControllerKeyBinding.Modifier.None, Key.RightAlt, false, false, "")]
    [InlineData(ControllerKeyBinding.Modifier.Any, null, true, false, "")]  // the dialog holds the controls
    [InlineData(ControllerKeyBinding.Modifier.Any, null, true, true, "A:OnPress:True")]
    public void A_binding_presses_its_widget_only_with_its_modifier_and_outside_a_dialog(
        ControllerKeyBinding.Modifier modifier, Key? held, bool dialogOpen, bool allowInDialog, string heard)
    {
        var widget = new GameObject("A");
        var binding = widget.AddComponent<ControllerKeyBinding>();
        (binding.keyCode, binding.modifier, binding.allowWhileDialogActive) = (ControllerControl.Action3, modifier, allowInDialog);
        // With a dialog open, the binding may act only if allowWhileDialogActive is set; the last
        // two rows differ in nothing else.
        if (dialogOpen) Spawn<Sandrift.UI.DialogBox>("Dialog").ShowDialog(Sandrift.UI.DialogBox.Type.Confirm, "", "", "", "", false);
        SetState(GameState.Menu);
        host.Step();
        int f = input.Frame;
        // The modifier goes down in the same frame as the control and must already count as held.
        // The None row holds Alt to show that None refuses modifiers, whereas Any ignores them.
        if (held is Key k) input.KeyDown(f, k);
        input.ControlDown(f, 1, ControllerControl.Action3);
        host.Step();
        // Rows that expect silence compare against the empty text that joining no notifications
        // gives.
        Assert.Equal(heard, string.Join(",", ui));
    }

    [Fact]
    public void Press_then_release_on_the_next_frame_is_one_press_and_one_release()
    {
        SetState(GameState.Gameplay);
        int f = input.Frame;
        input.MouseDown(f).MouseUp(f + 1);
        // Each frame sends the rider one call: the press frame sends down, the release frame up,
        // and an idle frame free.
        Assert.Equal("down", Step());
        Assert.Equal("up", Step());
        Assert.Equal("free", Step());
    }

    [Fact]
    public void A_hold_across_a_pause_still_reports_its_release()
    {
        SetState(GameState.Gameplay);
        int f = input.Frame;
        input.MouseDown(f);
        Assert.Equal("down", Step());
        Assert.Equal("held", Step());
        manager.ChangeGameState(GameState.Pause);
        Assert.Equal("free", Step()); // no hold outside gameplay
        // The state is still Pause here, so a release has to get through outside gameplay;
        // otherwise the rider would stay in a held state.
        input.MouseUp(input.Frame);
        Assert.Equal("up", Step());
    }

    [Fact]
    public void One_finger_on_the_ui_is_no_jump_until_a_second_finger_holds_elsewhere()
    {
        SetState(GameState.Gameplay);
        // Only finger 1 counts as being over the UI, so finger 2 is the one that can start a jump.
        InputSystem.pointerOverUI = id => id == 1;
        input.TouchDown(input.Frame, 1, new Vector2(10f, 10f));
        Assert.Equal("free", Step());
        input.TouchDown(input.Frame, 2, new Vector2(600f, 300f));
        Assert.Equal("down", Step());
        Assert.Equal("held", Step());
    }

    [Fact]
    public void A_simulated_press_holds_until_the_next_release()
    {
        SetState(GameState.Gameplay);
        inputManager.SimulateJumpInput();
        // The press reaches the rider inside the call itself, before any frame has run.
        Assert.Equal(new[] { "down" }, rider.calls);
        Assert.Equal("held", Step());
        int f = input.Frame;
        // A real press and release are needed to end the simulated hold; the release frame reports
        // up and clears the flag.
        input.ControlDown(f, 1, ControllerControl.Action1).ControlUp(f + 1, 1, ControllerControl.Action1);
        Step();
        Assert.Equal("up", Step());
        Assert.False(inputManager.simulateButtonPress);
        Assert.Equal("free", Step());
    }

    [Fact]
    public void Nothing_reaches_the_rider_while_the_intro_flight_plays()
    {
        SetState(GameState.Gameplay);
        manager.introPlaying = true;
        input.MouseDown(input.Frame);
        // Not even the idle call arrives, unlike outside gameplay, where the rider still hears
        // free.
        Assert.Equal("", Step());
    }

    [Fact]
    public void Action2_toggles_the_wingsuit_on_its_press_when_available_and_charged()
    {
        SetState(GameState.Gameplay);
        // The suit can only be opened from another movement, so the rider is moved off the
        // wingsuit set in the constructor.
        player.currentMovement = Player.Movement.Snowboarding;
        player.wingsuitAvailable = true;
        PressAndRelease(Back.Action2);
        Assert.False(Opening(), "not charged");
        player.wingsuitCharged = true;
        // The earlier press is already released, so charging alone opens nothing and a fresh press
        // is required.
        PressAndRelease(Back.Action2);
        Assert.True(Opening(), "charged: the suit opens");
        Assert.Equal(GameState.Gameplay, Current);
    }

    /// <summary>
    /// A movement change may still be pending when it is checked, so a requested wingsuit counts as
    /// well as an active one.
    /// </summary>
    bool Opening() => player.currentMovement == Player.Movement.Wingsuiting || player.PendingMovement == Player.Movement.Wingsuiting;

    [Theory]
    [InlineData(10, false)] // strictly more than ten metres ridden
    [InlineData(11, true)]
    public void Any_input_in_the_intro_skips_it_for_a_player_who_has_ridden(int meters, bool skips)
    {
        // The distance comes from the saved profile and the limit is exclusive: 10 metres do not
        // allow a skip, 11 do.
        Spawn<StatsManager>("StatsManager").statsProfile.metersTravelled = meters;
        host.RunSeconds(3f);
        SetState(GameState.Intro);
        // Space has no role of its own here; it stands for any key.
        input.KeyDown(input.Frame, Key.Space);
        host.Step();
        Assert.Equal(skips, manager.introSkipped);
    }
}

/// <summary>
/// Covers what follows from the active device, namely the control scheme, widget navigation, menu
/// paging and the quit dialog.
/// </summary>
public class InputSchemeAndMenuTests : GameStateFixture
{
    readonly ScriptedInput input;
    readonly InputManager inputManager;

    public InputSchemeAndMenuTests()
    {
        UICamera.ResetAll();
        input = new ScriptedInput().Install();
        inputManager = Spawn<InputManager>("InputManager");
    }

    public override void Dispose()
    {
        InputSystem.backend = null;
        UICamera.ResetAll();
        base.Dispose();
    }

    [Theory]
    [InlineData(ControllerClass.Gamepad, InputManager.InputType.Controller, true)]
    [InlineData(ControllerClass.Remote, InputManager.InputType.SiriRemote, false)] // a remote leaves the UI input off
    public void The_scheme_follows_the_active_device_once_the_ui_handler_exists(ControllerClass kind, InputManager.InputType scheme, bool uiInputOn)
    {
        input.Attach(input.Frame, 1, "Pad", "meta", kind);
        host.Step();
        // The device change is logged at once, but the scheme stays on Touch until a UICamera
        // exists to receive it.
        Assert.Equal(InputManager.InputType.Touch, inputManager.currentInputType); // no UI handler yet: it waits
        Assert.Contains(log.Entries, e => e.Message == "[InputManager] Device Changed: Pad, meta");
        var handler = Spawn<UICamera>("UI Root");
        host.Step();
        host.Step();
        Assert.Equal(scheme, inputManager.currentInputType);
        Assert.Equal(uiInputOn, handler.enabled);
        Assert.Equal(kind == ControllerClass.Gamepad, inputManager.customInputHook != null);
        // Checks that the installed delegate is the manager's own; the null test keeps two missing
        // hooks from passing as a match.
        Assert.Equal(kind == ControllerClass.Gamepad, UICamera.onCustomInput == inputManager.customInputHook && UICamera.onCustomInput != null);
        if (kind == ControllerClass.Gamepad) Assert.Equal(UIControlScheme.Controller, UICamera.currentScheme);
    }

    [Fact]
    public void Controller_navigation_presses_and_moves_between_widgets()
    {
        var heard = new List<string>();
        // An analogue value is written with four decimals to make it comparable as text, and a
        // missing argument leaves nothing after the last colon.
        UICamera.onNotify = (w, what, arg) => heard.Add(arg is Vector2 v ? $"{w.name}:{what}:{v.X:F4}" : $"{w.name}:{what}:{arg}");
        input.Attach(input.Frame, 1, "Pad");
        Spawn<UICamera>("UI Root");
        host.Step();
        host.Step();
        var play = new GameObject("Play");
        UICamera.controllerNavigationObject = play;
        int f = input.Frame;
        // Press, release and right are spread over three frames, so the click is complete before
        // the navigation begins.
        input.ControlDown(f, 1, ControllerControl.Action1).ControlUp(f + 1, 1, ControllerControl.Action1)
             .ControlDown(f + 2, 1, ControllerControl.DPadRight);
        host.Step();
        host.Step();
        host.Step();
        // The navigation object is hovered first; the controller's press then acts as a touch on it.
        Assert.Equal(new[] { "Play:OnHover:True", "Play:OnPress:True", "Play:OnPress:False", "Play:OnRelease:", "Play:OnClick:", "Play:OnNavigate:275", "Play:OnPan:0.0666" }, heard);
        Assert.Same(play, UICamera.controllerTarget);
    }

    [Theory]
    [InlineData(GameState.Pause, ControllerControl.LeftBumper, 0)]
    [InlineData(GameState.Pause, ControllerControl.LeftTrigger, 0)]
    [InlineData(GameState.Menu, ControllerControl.RightTrigger, 2)]
    [InlineData(GameState.Pause, ControllerControl.RightBumper, 2)]
    [InlineData(GameState.Gameplay, ControllerControl.RightBumper, 1)]
    public void Triggers_and_bumpers_page_the_pause_menu(GameState state, ControllerControl control, int page)
    {
        var menu = Spawn<Sandrift.UI.GuiPauseMenu>("Pause Menu");
        for (int i = 0; i < 3; i++) menu.menuPages.Add(new GameObject("0" + i + " Page").AddComponent<Sandrift.UI.MenuPage>());
        // Starting on the middle of three pages leaves room both ways, so left gives 0, right
        // gives 2, and gameplay leaves it at 1.
        menu.currentPage = 1;
        input.Attach(input.Frame, 1, "Pad");
        host.Step();
        SetState(state);
        input.ControlDown(input.Frame, 1, control);
        host.Step();
        Assert.Equal(page, menu.currentPage);
    }

    [Fact]
    public void Back_on_the_title_asks_before_quitting_and_a_cancel_hides_the_dialog()
    {
        Spawn<Sandrift.Rendering.AudioManager>("AudioManager");
        var dialog = Spawn<Sandrift.UI.DialogBox>("Dialog");
        // The localisation table is static, so it is emptied before loading and again at the end,
        // to keep these texts out of other tests.
        Sandrift.Engine.UI.Localization.Clear();
        Sandrift.Engine.UI.Localization.Load(Sandrift.UI.LocalisationManager.MainTable);
        SetState(GameState.TitleScreen);
        int f = input.Frame;
        input.KeyDown(f, Key.Escape).KeyUp(f + 1, Key.Escape);
        host.Run(4);
        Assert.True(dialog.IsShown);
        // The dialog shows what it is given: the caller localises, and the game's title fills the message's {0}.
        Assert.Equal(("Quit", "Quit", "Cancel"), (dialog.title, dialog.buttonPositive, dialog.buttonNegative));
        Assert.Equal("Do you want to leave Sandrift?", dialog.message);
        // One back press plays the sound once, although four frames have run since.
        Assert.Equal(1, audio.Count("PostEvent", "UI Back"));
        dialog.ResponseNegative();
        host.Run(2);
        Assert.False(dialog.IsShown);
        Assert.Contains(log.Entries, e => e.Message == "[InputManager] Hide Dialog");
        Sandrift.Engine.UI.Localization.Clear();
        // Cancelling closes the dialog without asking the application to quit.
        Assert.False(Application.QuitRequested);
    }
}
