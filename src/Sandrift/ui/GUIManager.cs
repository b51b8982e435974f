using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;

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
    /// <summary>Parent of every screen.</summary>
    public GameObject? uiRoot;
    /// <summary>UI root height in UI units (the toolkit's active height).</summary>
    public float uiRootHeight = 720f;
    /// <summary>The UI input camera; enabled only while no blocking transition runs.</summary>
    public UICamera? uiCamScript;
    /// <summary>The full-screen black screen of <see cref="FadeToBlack"/>.</summary>
    public GuiScreen? fadeToBlack;
    /// <summary>Seconds of a transition that asks for the default.</summary>
    public float defaultTransitionSpeed = 0.5f;
    /// <summary>Objects whose blocking animation is running.</summary>
    public readonly List<GameObject> currentTransitions = new();
    public Vector2 screenSizePixels;
    public Vector2 screenSizeUI;
    public float screenScaleFactor = 1f;
    public float screenRatio = 1f;

    /// <summary>Scroll views under the GUI manager, collected when the screens are created.</summary>
    public static UIScrollView[] scrollViews = Array.Empty<UIScrollView>();

    /// <summary>True while a blocking transition runs.</summary>
    public bool transitionsInProgress => currentTransitions.Count > 0;

    protected override void Awake()
    {
        if (!Application.IsPlaying) return;
        if (screensSpawned)
        {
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
        // The input schemes switch every scroll view's bars; they are the ones under the screens.
        scrollViews = (uiRoot ? uiRoot! : gameObject).GetComponentsInChildren<UIScrollView>(true);
        DontDestroyOnLoad(gameObject);
        ScreenResizeEvent();
    }

    protected override void Update()
    {
        if (Screen.Width != (int)screenSizePixels.X || Screen.Height != (int)screenSizePixels.Y) ScreenResizeEvent();
        if (uiCamScript) uiCamScript!.enabled = !transitionsInProgress;
    }

    /// <summary>Re-measures the screen: pixel size, UI size, scale factor and aspect ratio.</summary>
    public void ScreenResizeEvent()
    {
        screenSizePixels = new Vector2(Screen.Width, Screen.Height);
        float h = Math.Max(1f, screenSizePixels.Y);
        screenScaleFactor = uiRootHeight / h;
        screenSizeUI = screenSizePixels * screenScaleFactor;
        screenRatio = screenSizePixels.X / h;
    }

    /// <summary>Starts <see cref="ShowScreenWithDelay"/> on the GUI manager and returns at once.</summary>
    public void ShowScreen(GuiScreen guiScreen, bool show, float duration = -1f, float delay = 0f) =>
        StartCoroutine(ShowScreenWithDelay(guiScreen, show, duration, delay));

    /// <summary>After <paramref name="delay"/> unscaled seconds shows or hides the screen over <paramref name="duration"/> (-1: its own, 0: at once). Without a delay the switch starts inside the call.</summary>
    public IEnumerator ShowScreenWithDelay(GuiScreen guiScreen, bool show, float duration, float delay)
    {
        if (delay > 0f)
        {
            float until = Time.UnscaledTime + delay;
            while (Time.UnscaledTime < until) yield return null;
        }
        if (!guiScreen) yield break;
        var transition = guiScreen.screenTransition;
        if (!transition)
        {
            // A screen without a tween switches at once.
            guiScreen.gameObject.SetActive(show);
            yield break;
        }
        float seconds = duration < 0f ? -1f : duration;
        if (show) transition!.Show(seconds);
        else transition!.Hide(seconds);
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
        StartCoroutine(ShowScreenWithDelay(fadeToBlack, show, duration, delay));
    }

    /// <summary>Adds an object whose blocking animation runs.</summary>
    public void RegisterAnimation(GameObject obj)
    {
        if (!currentTransitions.Contains(obj)) currentTransitions.Add(obj);
    }

    /// <summary>Removes an object whose blocking animation ended.</summary>
    public void UnregisterAnimation(GameObject obj) => currentTransitions.Remove(obj);
}
