using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;
using Sandrift.Rendering;
using Camera = Sandrift.Engine.Rendering.Camera;

namespace Sandrift.UI;

/// <summary>
/// Root of every screen: creates the screens once per process under the UI root, keeps the screen
/// measurements, plays screen transitions after unscaled delays, fades to black, and keeps the list
/// of running blocking transitions while which UI input is off.
/// </summary>
public class GUIManager : Singleton<GUIManager>
{
    /// <summary>The screens to create at start-up, in order.</summary>
    public GuiScreenPrefab[] screenPrefabs = Array.Empty<GuiScreenPrefab>();
    /// <summary>The screens were created in this process. Only a cleared world (tests) resets it.</summary>
    public static bool screensSpawned;

    // A cleared world has no screens left, so the next manager must create them again; without this a
    // test that loads the main scene would make every later test's manager destroy itself.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetScreensWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () => screensSpawned = false;
#pragma warning restore CA2255
    /// <summary>Parent of every screen; its manual height is the UI coordinate height.</summary>
    public UIRoot? uiRoot;
    /// <summary>The UI input camera; enabled only while no blocking transition runs.</summary>
    public UICamera? uiCamScript;
    /// <summary>The camera the UI is laid out for (popups and world anchors convert through it).</summary>
    public Camera? uiCamera;
    /// <summary>The full-screen black screen of <see cref="FadeToBlack"/>.</summary>
    public GuiScreen? fadeToBlack;
    /// <summary>Seconds of a transition that asks for the default.</summary>
    public float defaultTransitionSpeed = 0.5f;
    /// <summary>Objects whose blocking animation is running; each at most once.</summary>
    [NonSerialized] public readonly List<GameObject> currentTransitions = new();
    /// <summary>Screen width and height in pixels at the last resize check.</summary>
    public Vector2 screenSizePixels;
    /// <summary>Screen size in UI units.</summary>
    public Vector2 screenSizeUI;
    /// <summary>UI units per pixel.</summary>
    public float screenScaleFactor = 1f;
    /// <summary>Pixel width over pixel height.</summary>
    public float screenRatio = 1f;
    /// <summary>Every scroll view under the GUI manager, inactive ones included, collected when the screens are created.</summary>
    public static UIScrollView[] scrollViews = Array.Empty<UIScrollView>();
    /// <summary>Debug switch: hide the whole UI a while after a run starts.</summary>
    public bool disable;
    /// <summary>Scaled seconds of the run left before the UI is hidden when <see cref="disable"/> is on.</summary>
    public float disableTimer = 5f;

    /// <summary>True while a blocking transition runs.</summary>
    public bool transitionsInProgress => currentTransitions.Count > 0;

    /// <summary>Dots per inch of the screen, as the engine reports it.</summary>
    public float dpi => Screen.Dpi;

    /// <summary>The pixel height is a whole multiple of the UI height.</summary>
    public bool isPixelPerfect => UIHeight > 0f && screenSizePixels.Y % UIHeight == 0f;

    float UIHeight => uiRoot ? uiRoot!.manualHeight : 720f;

    protected override void Awake()
    {
        if (!Application.IsPlaying) return;
        if (screensSpawned)
        {
            // The reloaded scene's own manager: the surviving one already holds the screens.
            Destroy(gameObject);
            return;
        }
        base.Awake();
        var list = screenPrefabs;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] == null)
            {
                Log.Error($"[GUIManager] screenPrefabs[{i}] is empty; skipped", this);
                continue;
            }
            list[i].Spawn();
        }
        screensSpawned = true;
        ReserveScreenSwitches();
        DontDestroyOnLoad(gameObject);
        LocalisationManager.PrepareLabels(gameObject);
        ScreenResizeEvent();
        AtlasSwitcher.ApplyPlatformAtlases();
        scrollViews = gameObject.GetComponentsInChildren<UIScrollView>(true);
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene)
    {
        var pause = GuiPauseMenu.Instance;
        if (!pause) return;
        pause!.defaultPagePauseSet = false;
        pause.defaultPageMenuSet = false;
    }

    protected override void Update()
    {
        if (disable && GameStateManager.currentGameState == GameState.Gameplay)
        {
            disableTimer -= Time.DeltaTime;
            if (disableTimer <= 0f)
            {
                gameObject.SetActive(false);
                return;
            }
        }
        if (Screen.Width != screenSizePixels.X || Screen.Height != screenSizePixels.Y) ScreenResizeEvent();
        // An object destroyed mid-animation never completes; it must not keep UI input off.
        for (int i = currentTransitions.Count - 1; i >= 0; i--)
            if (!currentTransitions[i]) currentTransitions.RemoveAt(i);
        ApplyInputCamera();
        KeepPressDuringTransition();
    }

    // Replaced atlases and fonts go once the frame that replaced them has drawn its last use.
    protected override void LateUpdate()
    {
        AtlasSwitcher.FrameStep();
        inputCameraWasOff = uiCamScript && !uiCamScript!.enabled;
    }

    // A screen's buttons can be seen while its show still holds UI input off (the title's Ride
    // fades in over the first 0.4 s), and a click there reached nothing. The click is kept with
    // what it landed on and given to it once input is back, if it is still what lies under that
    // point: a button of a screen that was leaving is gone by then, so nothing fires by surprise.
    static readonly object pressDown = true, pressUp = false;
    bool inputCameraWasOff;
    GameObject? keptPress;
    Vector2 keptPressAt;

    void KeepPressDuringTransition()
    {
        if (!Application.IsPlaying || !uiCamScript) return;
        if (inputCameraWasOff && InputSystem.mousePresent && InputSystem.GetMouseButtonDown(0))
        {
            keptPressAt = InputSystem.mousePosition;
            keptPress = UICamera.Raycast(keptPressAt);
        }
        if (keptPress is null || transitionsInProgress || !uiCamScript!.enabled) return;
        var target = keptPress;
        keptPress = null;
        if (UICamera.Raycast(keptPressAt) != target) return;
        UICamera.Notify(target, "OnPress", pressDown);
        UICamera.Notify(target, "OnPress", pressUp);
        UICamera.Notify(target, "OnRelease");
        UICamera.Notify(target, "OnClick");
    }

    // The input camera reads its input before any other update, so it is switched the moment the
    // list changes: a tap in the first frame after the last blocking animation ends already counts.
    void ApplyInputCamera()
    {
        if (Application.IsPlaying && uiCamScript) uiCamScript!.enabled = !transitionsInProgress;
    }

    /// <summary>Re-measures the screen: pixel size, texture set, atlas choice, the three measures, then the screens that lay out by them.</summary>
    public void ScreenResizeEvent()
    {
        screenSizePixels = new Vector2(Screen.Width, Screen.Height);
        var graphics = GraphicsManager.Instance;
        if (graphics) graphics!.DetectTextureResolution();
        int pixelHeight = (int)screenSizePixels.Y;
        AtlasSwitcher.AutoDetectUIHeight(pixelHeight);
        AtlasSwitcher.AutoDetectResolution(pixelHeight);
        // A window minimised to nothing keeps the last sane factor rather than dividing by zero.
        float h = screenSizePixels.Y > 0f ? screenSizePixels.Y : 1f;
        screenScaleFactor = UIHeight / h;
        screenSizeUI = screenSizePixels * screenScaleFactor;
        screenRatio = screenSizePixels.X / h;
        var pause = GuiPauseMenu.Instance;
        if (pause && pause!.gameObject.ActiveInHierarchy) pause.ResizePages(screenSizeUI);
        var title = GuiTitleScreen.Instance;
        if (title && title!.gameObject.ActiveInHierarchy) title.ResizePanel();
    }

    /// <summary>
    /// Starts <see cref="ShowScreenWithDelay"/> on the GUI manager and returns at once, in one of
    /// the kept routines and handles: a change of state switches two screens and starts nothing new.
    /// </summary>
    public void ShowScreen(GuiScreen guiScreen, bool show, float duration = -1f, float delay = 0f)
    {
        ScreenSwitch? free = null;
        for (int i = 0; i < screenSwitches.Count && free == null; i++)
            if (screenSwitches[i].handle is not { IsDone: false }) free = screenSwitches[i];
        if (free == null) screenSwitches.Add(free = new ScreenSwitch());
        free.handle = RestartCoroutine(free.handle, free.Set(guiScreen, show, duration, delay));
    }

    /// <summary>Screen switches kept for <see cref="ShowScreen"/>, with their handles: as many as run at once (a hide, a show, a fade and a dialog).</summary>
    readonly List<ScreenSwitch> screenSwitches = new();
    const int ScreenSwitchRoom = 8;

    void ReserveScreenSwitches()
    {
        for (int i = screenSwitches.Count; i < ScreenSwitchRoom; i++)
        {
            var s = new ScreenSwitch();
            s.handle = ReserveCoroutine(s);
            screenSwitches.Add(s);
        }
    }

    /// <summary>
    /// After <paramref name="delay"/> unscaled seconds shows or hides the screen over
    /// <paramref name="duration"/> (-1: its own, 0: at once). Without a delay the switch starts
    /// inside the call that starts the routine.
    /// </summary>
    public IEnumerator ShowScreenWithDelay(GuiScreen guiScreen, bool show, float duration, float delay) =>
        new ScreenSwitch().Set(guiScreen, show, duration, delay);

    /// <summary>The delayed switch of one screen as a reusable routine.</summary>
    sealed class ScreenSwitch : IEnumerator
    {
        public Coroutine? handle;
        GuiScreen? screen;
        bool show, waiting;
        float duration, delay, until;

        public ScreenSwitch Set(GuiScreen guiScreen, bool show, float duration, float delay)
        {
            screen = guiScreen;
            this.show = show;
            this.duration = duration;
            this.delay = delay;
            waiting = false;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!waiting && delay > 0f)
            {
                waiting = true;
                until = Time.UnscaledTime + delay;
            }
            if (waiting && Time.UnscaledTime < until) return true;
            waiting = false;
            delay = 0f;
            var target = screen;
            // The screen is not held once switched: a kept routine must not keep a destroyed one alive.
            screen = null;
            Switch(target, show, duration);
            return false;
        }

        public void Reset() => waiting = false;
    }

    static void Switch(GuiScreen? guiScreen, bool show, float duration)
    {
        if (!guiScreen) return;
        var transition = guiScreen!.screenTransition;
        if (transition == null)
        {
            guiScreen.gameObject.SetActive(show);
            return;
        }
        // A transition set up after the screen woke still shows and hides the screen itself.
        if (!transition.obj) transition.obj = guiScreen.gameObject;
        if (show) transition.Show(duration);
        else transition.Hide(duration);
    }

    /// <summary>Activates the black screen and fades it in (show) or out.</summary>
    public void FadeToBlack(bool show, float duration, float delay)
    {
        if (!fadeToBlack)
        {
            Log.Warning("[GUIManager] No fade-to-black screen", this);
            return;
        }
        fadeToBlack!.gameObject.SetActive(true);
        ShowScreen(fadeToBlack, show, duration, delay);
    }

    /// <summary>Adds an object whose blocking animation runs (once).</summary>
    public void RegisterAnimation(GameObject obj)
    {
        if (!currentTransitions.Contains(obj)) currentTransitions.Add(obj);
        ApplyInputCamera();
    }

    /// <summary>Removes an object whose blocking animation ended.</summary>
    public void UnregisterAnimation(GameObject obj)
    {
        currentTransitions.Remove(obj);
        ApplyInputCamera();
    }
}
