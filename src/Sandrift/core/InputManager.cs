using System.Collections;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.UI;

namespace Sandrift.Core;

/// <summary>
/// Turns touches, mouse clicks, the escape key and controller buttons into the game's few input
/// actions: the rider's jump press, hold and release, the wingsuit toggle, the intro skip, the
/// back actions, paging the pause menu and controller navigation of the UI. Runs before every
/// other game script, so the key bindings see this frame's one-frame flags.
/// </summary>
[ExecutionOrder(UpdateOrder)]
public class InputManager : Singleton<InputManager>
{
    /// <summary>First of the game's scripts each frame.</summary>
    public const int UpdateOrder = -200;
    /// <summary>Lifetime metres beyond which a tap during the intro skips it.</summary>
    public const int IntroSkipMinMeters = 10;

    /// <summary>The UI input schemes.</summary>
    public enum InputType { Touch = 0, SiriRemote = 1, Controller = 2 }

    /// <summary>Debug switch: log every controller button pressed.</summary>
    public bool debugLogButtonPresses;
    /// <summary>The UI input scheme in force.</summary>
    public InputType currentInputType = InputType.Touch;
    /// <summary>The back action was used on a result screen this frame (read by the key bindings).</summary>
    public bool CommandPressedOnAndroid;
    /// <summary>Sound event posted when the back action opens the exit dialog.</summary>
    public string onBackSound = "UI Back";
    /// <summary>A simulated jump press is held until the next release.</summary>
    public bool simulateButtonPress;
    /// <summary>The game's title, shown in the exit dialog's message.</summary>
    public string gameTitle = "Sandrift";

    /// <summary>The device answered when none is active: its controls are never pressed.</summary>
    public static ControllerDevice nullDevice => ControllerDevice.Null;
    /// <summary>The device the controller layer made active, or none.</summary>
    public static ControllerDevice? _activeDevice;

    /// <summary>The UI's controller navigation for the frame, installed as the toolkit's custom input while the controller scheme runs.</summary>
    public Action? customInputHook;
    Action? navigation;

    bool started;

    /// <summary>The active controller, else the null device.</summary>
    public static ControllerDevice activeDevice => _activeDevice != null && _activeDevice.IsAttached ? _activeDevice : nullDevice;

    protected override void OnEnable()
    {
        Controllers.OnDeviceAttached += DeviceAttached;
        Controllers.OnDeviceDetached += DeviceDetached;
        Controllers.OnActiveDeviceChanged += ActiveDeviceChanged;
    }

    protected override void OnDisable()
    {
        Controllers.OnDeviceAttached -= DeviceAttached;
        Controllers.OnDeviceDetached -= DeviceDetached;
        Controllers.OnActiveDeviceChanged -= ActiveDeviceChanged;
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        // A controller that announced itself before the first frame has already chosen the scheme.
        if (schemeChange == null) SwitchScheme(InputType.Touch);
    }

    Coroutine? schemeChange;

    // The latest change wins: one still waiting for the UI is dropped.
    void SwitchScheme(InputType type)
    {
        if (schemeChange != null) StopCoroutine(schemeChange);
        schemeChange = StartCoroutine(ChangeInputType(type));
    }

    // ---- what the input reads as ----

    /// <summary>Any key, mouse button or touch is held, or any button of the active device.</summary>
    public static bool anyInput
    {
        get
        {
            if (InputSystem.AnyKey || InputSystem.touchCount > 0) return true;
            for (int i = 0; i < 3; i++) if (InputSystem.GetMouseButton(i)) return true;
            return activeDevice.AnyControlHeld;
        }
    }

    /// <summary>The jump is held: only in <c>Gameplay</c> with time running, and not over the UI with one finger.</summary>
    public bool getJumpButton
    {
        get
        {
            if (Time.TimeScale <= 0f || GameStateManager.currentGameState != GameState.Gameplay) return false;
            if (simulateButtonPress) return true;
            var player = Player.Instance;
            bool sitting = player != null && player.currentPlayerState == Player.PlayerState.sitting;
            var tutorials = TutorialManager.Instance;
            if (tutorials && tutorials!.preventJump && !sitting) return false;
            var popups = PopupNotificationManager.Instance;
            if (popups && popups!.preventJump) return false;
            if (PrimaryPointerHeld)
            {
                // One finger resting on a button is a UI press; a second finger elsewhere makes the hold count.
                bool oneTouchOverUI = InputSystem.touchCount == 1 && InputSystem.IsPointerOverUI(InputSystem.GetTouch(0).fingerId);
                if (!oneTouchOverUI) return true;
            }
            return activeDevice.Action1.IsPressed;
        }
    }

    /// <summary>The jump was pressed this frame: the primary pointer went down off the UI, else <c>Action1</c>.</summary>
    public static bool getJumpButtonDown
    {
        get
        {
            if (PrimaryPointerDown(out int pointer) && !InputSystem.IsPointerOverUI(pointer)) return true;
            return activeDevice.Action1.WasPressed;
        }
    }

    /// <summary>The jump was released this frame: the primary pointer went up, else <c>Action1</c>. In every game state.</summary>
    public static bool getJumpButtonUp => PrimaryPointerUp || activeDevice.Action1.WasReleased;

    /// <summary>The mouse's first button or a finger is down.</summary>
    internal static bool PrimaryPointerHeld
    {
        get
        {
            if (InputSystem.GetMouseButton(0)) return true;
            for (int i = 0; i < InputSystem.touchCount; i++)
            {
                var phase = InputSystem.GetTouch(i).phase;
                if (phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) return true;
            }
            return false;
        }
    }

    /// <summary>The mouse's first button or a finger went down this frame (<paramref name="pointer"/>: the finger, −1 for the mouse).</summary>
    internal static bool PrimaryPointerDown(out int pointer)
    {
        for (int i = 0; i < InputSystem.touchCount; i++)
        {
            var t = InputSystem.GetTouch(i);
            if (t.phase == TouchPhase.Began) { pointer = t.fingerId; return true; }
        }
        pointer = -1;
        return InputSystem.GetMouseButtonDown(0);
    }

    /// <summary>The mouse's first button or a finger came up this frame.</summary>
    internal static bool PrimaryPointerUp
    {
        get
        {
            if (InputSystem.GetMouseButtonUp(0)) return true;
            for (int i = 0; i < InputSystem.touchCount; i++)
                if (InputSystem.GetTouch(i).phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
            return false;
        }
    }

    /// <summary>Presses jump for the rider and holds it until the next release (a popup closing under the finger).</summary>
    public void SimulateJumpInput()
    {
        Player.Instance?.TouchDown();
        simulateButtonPress = true;
    }

    // ---- the frame ----

    protected override void Update()
    {
        CommandPressedOnAndroid = false;
        var states = GameStateManager.Instance;
        var state = GameStateManager.currentGameState;
        var device = activeDevice;

        if (state == GameState.Intro && anyInput && states)
        {
            var stats = StatsManager.Instance;
            bool ridden = stats && stats!.statsProfile.metersTravelled > IntroSkipMinMeters;
            if (ridden || Application.IsEditor) states!.StartCoroutine(states.SkipIntro());
        }

        bool escapeUp = InputSystem.BackReleased;
        bool transitions = UiTransitionRunning;
        // Back closes the feedback form first: it is modal over whatever screen opened it.
        bool formClosed = (escapeUp || device.Command.WasReleased) && Sandrift.Services.FeedbackManager.FormOpen;
        if (formClosed) Sandrift.Services.FeedbackManager.Instance!.Close();
        else if ((escapeUp || device.Command.WasReleased) && !transitions && states)
        {
            switch (state)
            {
                case GameState.TitleScreen:
                    var dialog = DialogBox.Instance;
                    if (!dialog || !dialog!.IsShown)
                    {
                        AudioManager.Instance?.PlaySound(onBackSound);
                        StartCoroutine(ExitDialog());
                    }
                    break;
                case GameState.Gameplay:
                    states!.ChangeGameState(GameState.Pause);
                    break;
                case GameState.Pause:
                case GameState.TutorialMenu:
                    states!.ChangeGameState(GameState.Gameplay);
                    break;
            }
        }

        // Read again: the back action above may have changed the state.
        state = GameStateManager.currentGameState;
        var pauseMenu = state is GameState.Pause or GameState.Menu ? GuiPauseMenu.Instance : null;
        if (pauseMenu)
        {
            if (device.LeftTrigger.WasPressed || device.LeftBumper.WasPressed) pauseMenu!.PreviousPage();
            if (device.RightTrigger.WasPressed || device.RightBumper.WasPressed) pauseMenu!.NextPage();
        }

        var player = Player.Instance;
        if (device.Action2.WasPressed && state == GameState.Gameplay && player != null && player.wingsuitAvailable && player.wingsuitCharged)
            player.ToggleWingsuit();

        if (!transitions && !formClosed && (device.Command.WasReleased || device.Action2.WasReleased || escapeUp))
            BackActionB(states, state);

        bool introPlaying = states && states!.introPlaying;
        if (!introPlaying && player != null)
        {
            bool held = getJumpButton;
            if (held && getJumpButtonDown) player.TouchDown();
            else if (getJumpButtonUp)
            {
                player.TouchUp();
                simulateButtonPress = false;
            }
            else player.Touching(held);
        }

        if (debugLogButtonPresses) LogButtons(device);
    }

    void BackActionB(GameStateManager? states, GameState state)
    {
        if (AchievementManager.overlayOpen)
        {
            AchievementManager.overlayOpen = false;
            return;
        }
        var dialog = DialogBox.Instance;
        if (dialog && dialog!.IsShown)
        {
            dialog.Hide();
            return;
        }
        if (!states) return;
        switch (state)
        {
            case GameState.Store:
            case GameState.CharacterSelect:
            case GameState.Menu:
            case GameState.BiomeSelect:
                states!.ChangeGameState(GameState.TitleScreen);
                break;
            case GameState.GameOver:
            case GameState.LevelUp:
            case GameState.EndOfRun:
                Log.Info("[InputManager] command pressed on android is true", this);
                CommandPressedOnAndroid = true;
                break;
            case GameState.StoreEnd:
            case GameState.CharacterSelectEnd:
                states!.ChangeGameState(GameState.EndOfRun);
                break;
        }
    }

    /// <summary>A blocking UI transition runs (UI input is off meanwhile).</summary>
    internal static bool UiTransitionRunning
    {
        get
        {
            var gui = GUIManager.Instance;
            return gui && gui!.transitionsInProgress;
        }
    }

    void LogButtons(ControllerDevice device)
    {
        for (int j = 1; j <= 4; j++)
            for (int b = 0; b < 20; b++)
                if (InputSystem.GetJoystickButtonDown(j, b)) Log.Info(string.Format("[InputManager] joystick {0} button {1}", j, b), this);
        for (int c = 0; c < (int)ControllerControl.Count; c++)
        {
            var control = device.GetControl((ControllerControl)c);
            if (control.WasPressed) Log.Info("[InputManager] " + control.Name, this);
        }
    }

    /// <summary>Asks whether to quit; quits on confirm, otherwise hides the dialog.</summary>
    IEnumerator ExitDialog()
    {
        yield return null;
        var dialog = DialogBox.Instance;
        if (!dialog) yield break;
        dialog!.ShowDialog(DialogBox.Type.Confirm, L("exit_popup_title"), LocalisationManager.Format("exit_popup_desc", gameTitle),
            L("exit_popup_exit_button"), L("dialog_dismiss_cancel"), false);
        while (!dialog.dialogClicked) yield return null;
        if (dialog.dialogResponse)
        {
            Log.Info("[InputManager] Quit", this);
            Application.Quit();
        }
        else
        {
            Log.Info("[InputManager] Hide Dialog", this);
            if (dialog.IsShown) dialog.Show(false);
        }
    }

    // ---- devices and the UI scheme ----

    void DeviceAttached(ControllerDevice device) => Log.Info("[InputManager] Device Attached: " + device.name, this);
    void DeviceDetached(ControllerDevice device) => Log.Info("[InputManager] Device Detached: " + device.name, this);

    void ActiveDeviceChanged(ControllerDevice device)
    {
        Log.Info("[InputManager] Device Changed: " + device.name + ", " + device.meta, this);
        _activeDevice = device;
        SwitchScheme(device.deviceClass == ControllerClass.Remote ? InputType.SiriRemote : InputType.Controller);
    }

    /// <summary>Switches the UI between its touch and controller schemes once the UI's input handler exists.</summary>
    public IEnumerator ChangeInputType(InputType type)
    {
        UICamera? handler;
        while ((handler = FindObjectOfType<UICamera>()) == null) yield return null;
        currentInputType = type;
        handler.enabled = false;
        switch (type)
        {
            case InputType.Controller:
                customInputHook = navigation ??= ControllerNavigation;
                UICamera.onCustomInput = customInputHook;
                handler.useTouch = handler.useController = true;
                UICamera.currentScheme = UIControlScheme.Controller;
                handler.enabled = true;
                break;
            case InputType.Touch:
                customInputHook = null;
                UICamera.onCustomInput = null;
                handler.useTouch = handler.useController = true;
                UICamera.currentScheme = UIControlScheme.Touch;
                handler.enabled = true;
                break;
            // A remote leaves the UI's input off: how it should navigate is still open.
        }
        UICamera.controllerTarget = null;
        var bars = type == InputType.Controller ? UIShowScrollBars.OnlyIfNeeded : UIShowScrollBars.WhenDragging;
        var views = GUIManager.scrollViews;
        for (int i = 0; i < views.Length; i++)
            if (views[i]) views[i].showScrollBars = bars;
    }

    /// <summary>The controller's UI navigation for one frame: confirm presses the hovered widget, the d-pad moves between widgets.</summary>
    public void ControllerNavigation()
    {
        var device = activeDevice;
        var target = UICamera.controllerTarget;
        if (target == null || !target.ActiveInHierarchy)
        {
            target = UICamera.controllerTarget = UICamera.controllerNavigationObject;
            if (target != null) UICamera.hoveredObject = target;
        }
        var hovered = UICamera.hoveredObject;
        if (hovered == null || UiTransitionRunning) return;
        var cam = UICamera.Instance;
        if (cam) cam!.cancelKey0 = Key.None;
        bool pressed = device.Action1.WasPressed, released = device.Action1.WasReleased;
        if (pressed || released)
        {
            UICamera.currentScheme = UIControlScheme.Controller;
            UICamera.ProcessControllerPress(pressed, released);
        }
        if (device.DPadUp.WasPressed) Navigate(UICamera.KeyUp);
        if (device.DPadDown.WasPressed) Navigate(UICamera.KeyDown);
        if (device.DPadRight.WasPressed)
        {
            Navigate(UICamera.KeyRight);
            UICamera.Notify(hovered, "OnPan", new Vector2(0.0666f, 0f));
        }
        if (device.DPadLeft.WasPressed)
        {
            Navigate(UICamera.KeyLeft);
            UICamera.Notify(hovered, "OnPan", new Vector2(-0.0666f, 0f));
        }
    }

    static void Navigate(int key)
    {
        UICamera.currentScheme = UIControlScheme.Controller;
        UICamera.Navigate(key);
    }

    static string L(string? key) => Sandrift.UI.LocalisationManager.Localise(key);
}
