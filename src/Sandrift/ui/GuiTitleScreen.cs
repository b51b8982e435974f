using System.Collections;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Storage;
using Sandrift.Platforms;
using Sandrift.Engine.Tweening;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Wildlife;

namespace Sandrift.UI;

/// <summary>
/// The title screen: its buttons over the live title scene, and a pager of three pages on one drag
/// panel (standard in the middle, zen to the right, the crossover page to the left). Dragging
/// cross-fades the pages, slides the title, drives the crossover scene and the "HomeZen" sound
/// parameter, spooks the perching birds and switches zen mode at the half-way point. The screen
/// fades itself out when the player is idle and offers two one-time hint popups.
/// </summary>
public class GuiTitleScreen : Singleton<GuiTitleScreen>
{
    public enum DragState { None = 0, InStandard = 1, DraggingToZen = 2, DraggingFromZen = 3, InZen = 4, DraggingToCrossover = 5, DraggingFromCrossover = 6, InCrossover = 7 }

    /// <summary>Scene object holding the title's logo, zen icon and perching birds.</summary>
    public const string StartScenePath = "Start Scene";
    public const string TitlePath = "Start Scene/Title";
    public const string ZenGuiPath = "Start Scene/Title/Zen GUI";
    public const string ZenIconPath = "Start Scene/Title/Zen GUI/Zen Icon";
    public const string ShownZenModePopupKey = "shownZenModePopup";
    public const string ShownZenModeMessageKey = "shownZenModeMessage";
    const string SwipeTimer = nameof(PlayZenSwipeAnimation);

    // ---- designer data ----
    public GameObject? workshopButton, menuButton, characterSelectButton, startButton, biomeSelectButton;
    /// <summary>Re-places the start button's world anchor.</summary>
    public WorldTransformLock? sceneAnchorTransformLock;
    public GameObject? workshopNewCounterObject;
    public UILabel? workshopNewCounterLabel;
    /// <summary>Always hidden.</summary>
    public GameObject? characterNewCounterObject;
    public UILabel? characterNewCounterLabel;
    /// <summary>Always hidden.</summary>
    public GameObject? biomeNewCounterObject;
    public UILabel? biomeNewCounterLabel;
    /// <summary>The recording menu's button; always hidden.</summary>
    public GameObject? replayKitMenuButton;
    public bool showCharacterPopup;
    public PopupNotification.Settings characterSelectPopup = new();
    /// <summary>Idle seconds (scaled) before the buttons fade, and before the title and birds fade.</summary>
    public float idleFadeOutDelayUI = 15f;
    public float idleFadeOutDelayTitle = 25f;
    public bool idleFadeOutEnabled = true;
    public float idleTimer;
    public bool uiHidden;
    public bool titleHidden;
    /// <summary>The title logo's panel, found in the scene.</summary>
    public UIPanel? titlePanel;
    /// <summary>The perching birds of the title scene, found in the scene.</summary>
    public SpriteInstance[] birdSprites = Array.Empty<SpriteInstance>();
    public UIWidget? crossoverSwipeWidget;
    public GuiAnimateObject? crossoverSwipeAnimation;
    public UIWidget? crossoverWidget;
    /// <summary>The crossover page's opacity over the crossover progress 0..1.</summary>
    public Curve? crossoverWidgetAlpha;
    public GameObject? crossoverAppStoreButton;
    public UIPanel? dragPanel;
    public Transform? dragPanelTransform;
    /// <summary>Its target becomes the zen icon.</summary>
    public UIButtonScale? zenModeStartButtonScale;
    public UIWidget? standardModeWidget, zenModeWidget;
    public UIWidget? zenSwipeWidget;
    /// <summary>First animation: the nudge; second: the press feedback.</summary>
    public GuiAnimateObject? zenSwipeAnimation;
    public UIWidget? zenMessage;
    public GuiAnimateObject? zenMessageAnimation;
    public GameObject? zenMessageStartButton;
    /// <summary>The zen page sits this many screen widths to the right.</summary>
    public float swipeDistanceScale = 0.5f;
    public float fadeOutMultiplier = 2.5f;
    public float titleSlideScale = 40f;
    public float zenIconSlideScale = 20f;
    /// <summary>Spring strength of controller paging.</summary>
    public float zenPageAnimationSpeed = 2f;
    public bool showZenModePopup;
    public PopupNotification.Settings zenModePopup = new();

    // ---- run time ----
    [NonSerialized] public UIScrollView? dragScrollView;
    [NonSerialized] public GuiAnimateObject? zenIconAnimation;
    [NonSerialized] public Transform? zenIconTransform;
    /// <summary>The zen message was shown by this screen object.</summary>
    [NonSerialized] public bool shownZenMessage;
    [NonSerialized] public float prevDragValue = -100f;
    [NonSerialized] public DragState currentDragState;
    /// <summary>The drag is past the half-way point: zen mode was switched on by this screen.</summary>
    [NonSerialized] public bool controllerInZen;
    [NonSerialized] public bool zenModeAllowed;
    [NonSerialized] public PopupNotification? zenPopup;
    /// <summary>The shown character-select hint, or none.</summary>
    [NonSerialized] public PopupNotification? characterPopup;

    /// <summary>The screen size in UI units the panel was last laid out for.</summary>
    [NonSerialized] public Vector2 panelSize;

    TweenHandle titleTween, screenTween;
    Action<float>? titleFade, screenFade;
    Action? dragStarted, dragFinished;
    UIScrollView? subscribedView;
    readonly List<SpriteInstance> birdScratch = new();

    static bool UnderController => UICamera.currentScheme == UIControlScheme.Controller;

    static bool TutorialPrimed => TutorialManager.tutorialPrimedInsert;

    static bool BasicTutorialComplete
    {
        get
        {
            var tutorials = TutorialManager.Instance;
            return tutorials && tutorials!.TutorialComplete(Tutorial.Type.Basic);
        }
    }

    UIPanel? ScreenPanel => gameObject.GetComponent<UIPanel>();

    // ---- engine hooks ----

    protected override void Awake()
    {
        base.Awake();
    }

    protected override void Start() => StartCoroutine(AnchorRoutine());

    protected override void OnEnable()
    {
        base.OnEnable();
        // 1. The idle fade starts afresh.
        idleTimer = 0f;
        uiHidden = false;
        titleHidden = false;
        idleFadeOutEnabled = true;
        screenTween.Cancel();
        var panel = ScreenPanel;
        // 2. Buttons, then their navigation.
        bool primed = TutorialPrimed;
        SetActive(menuButton, !primed);
        SetActive(workshopButton, !primed);
        SetActive(characterSelectButton, !primed);
        var stats = StatsManager.Instance;
        var profile = stats ? stats!.statsProfile : null;
        SetActive(biomeSelectButton, !primed && profile != null && profile.compass == 1);
        SetNavigation();
        // 3. The workshop's badge; the other two stay hidden.
        var shop = ShopManager.Instance;
        int newProducts = shop ? shop!.GetNewProductCount() : 0;
        SetActive(workshopNewCounterObject, newProducts > 0);
        if (newProducts > 0 && workshopNewCounterLabel) workshopNewCounterLabel!.text = newProducts.ToString(LocalisationManager.currentCulture);
        SetActive(characterNewCounterObject, false);
        SetActive(biomeNewCounterObject, false);
        // 4. The character hint.
        if (showCharacterPopup && !primed && profile != null && profile.shownCharacterSelectPopup == 0)
            Invoke(nameof(ShowCharacterSelectPopup), 1.5f);
        // 5.
        if (UnderController) Focus(startButton);
        // 6. The title scene's parts.
        FindSceneParts();
        if (titlePanel && titlePanel!.alpha < 1f) FadeTitleIn();
        // 7.
        AllowZenSwipe(!primed && !DemoManager.Instance, true);
        // 8.
        SetActive(replayKitMenuButton, false);
        Subscribe();
        ResizePanel();
        if (panel && uiHidden == false && panel!.alpha <= 0f && !IsShowing()) panel.alpha = 1f;
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        StopAllCoroutines();
        titleTween.Cancel();
        screenTween.Cancel();
        if (zenSwipeAnimation) CancelPointTweens(zenSwipeAnimation!);
        if (zenIconAnimation) SetOpacity(zenIconAnimation!.gameObject, 0f);
        Unsubscribe();
        HideHint(characterPopup, characterSelectPopup);
        HideHint(zenPopup, zenModePopup);
        characterPopup = null;
        // The title belongs to the title screen: it leaves with it (zen runs have already hidden it).
        if (titlePanel && Application.IsPlaying) FadeTitleOut();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && UnderController && gameObject.ActiveInHierarchy) Focus(startButton);
    }

    protected override void Update()
    {
        UpdateModalBlock();
        if (idleFadeOutEnabled) UpdateIdleFade();
        if (zenModeAllowed) UpdateDrag();
    }

    // ---- idle fade ----

    void UpdateIdleFade()
    {
        bool input = InputManager.anyInput;
        if (input)
        {
            idleTimer = 0f;
            if (uiHidden || titleHidden) ShowAfterIdle();
            return;
        }
        idleTimer += Time.DeltaTime;
        if (!uiHidden && idleTimer >= idleFadeOutDelayUI)
        {
            uiHidden = true;
            FadeScreen(0f, 4f, 0f);
        }
        if (!titleHidden && idleTimer >= idleFadeOutDelayTitle)
        {
            titleHidden = true;
            titleTween.Cancel();
            titleTween = Tween.Value(this, 1f, 0f, 4f, titleFade ??= TitleFade).SetEase(EaseType.Linear);
        }
    }

    void ShowAfterIdle()
    {
        if (uiHidden) FadeScreen(1f, 0.5f, 0.1f);
        if (titleHidden)
        {
            titleTween.Cancel();
            float from = titlePanel ? titlePanel!.alpha : 0f;
            titleTween = Tween.Value(this, from, 1f, 0.5f, titleFade ??= TitleFade).SetEase(EaseType.Linear).SetDelay(0.1f);
        }
        uiHidden = false;
        titleHidden = false;
    }

    void FadeScreen(float to, float seconds, float delay)
    {
        var panel = ScreenPanel;
        if (!panel) return;
        screenTween.Cancel();
        screenTween = Tween.Value(panel!, panel!.alpha, to, seconds, screenFade ??= SetScreenAlpha).SetEase(EaseType.Linear);
        if (delay > 0f) screenTween.SetDelay(delay);
    }

    void SetScreenAlpha(float value)
    {
        var panel = ScreenPanel;
        if (panel) panel!.alpha = value;
    }

    /// <summary>Sets the title panel's and every perching bird's opacity.</summary>
    public void TitleFade(float value)
    {
        if (titlePanel) titlePanel!.alpha = value;
        for (int i = 0; i < birdSprites.Length; i++)
            if (birdSprites[i]) birdSprites[i].SetAlpha(value);
    }

    void FadeTitleIn()
    {
        titleTween.Cancel();
        float seconds = DefaultTransitionTime;
        titleTween = Tween.Value(this, titlePanel!.alpha, 1f, seconds, titleFade ??= TitleFade).SetEase(EaseType.Linear);
    }

    void FadeTitleOut()
    {
        var panel = titlePanel!;
        if (panel.alpha <= 0f) return;
        // Tweened on the panel: this screen's own tweens are cancelled while it is off.
        Tween.Value(panel, panel.alpha, 0f, DefaultTransitionTime, v => { if (panel) panel.alpha = v; }).SetEase(EaseType.Linear);
    }

    static float DefaultTransitionTime
    {
        get
        {
            var gui = GUIManager.Instance;
            return gui ? gui!.defaultTransitionSpeed : 0.5f;
        }
    }

    bool IsShowing()
    {
        var screen = gameObject.GetComponent<GuiScreen>();
        return screen != null && screen.screenTransition != null && Tween.IsTweening(gameObject);
    }

    // ---- zen swipe ----

    /// <summary>Allows or forbids the zen and crossover pages, and starts the drag afresh.</summary>
    public void AllowZenSwipe(bool allowed, bool allowCrossover)
    {
        var states = GameStateManager.Instance;
        if (!allowed && states) states!.zenModeActive = false;
        zenModeAllowed = allowed;
        SetActive(zenModeWidget, allowed);
        if (dragScrollView) dragScrollView!.enabled = allowed;
        SetActive(zenSwipeWidget, allowed);
        SetActive(crossoverSwipeWidget, allowed && allowCrossover);
        SetActive(crossoverWidget, allowed && allowCrossover);

        var icon = GameObject.Find(ZenIconPath);
        zenIconAnimation = icon ? icon!.GetComponent<GuiAnimateObject>() : null;
        var zenGui = GameObject.Find(ZenGuiPath);
        zenIconTransform = zenGui ? zenGui!.transform : null;
        if (zenModeStartButtonScale && icon) zenModeStartButtonScale!.tweenTarget = icon!.transform;
        if (icon) SetOpacity(icon!, 1f);
        if (zenIconAnimation) SetFirstAnimationPoint(zenIconAnimation!, 0f);

        // The message shows only once asked for: until then its button cannot be pressed.
        if (zenMessage) SetHits(zenMessage!.gameObject, GetOpacity(zenMessage.gameObject) > HiddenAlpha);

        prevDragValue = -100f;
        currentDragState = DragState.None;
        controllerInZen = false;
        zenPopup = null;
        if (UnderController) Focus(startButton);

        var stats = StatsManager.Instance;
        int crashes = stats ? stats!.statsProfile.crashCount : 0;
        // One hint at a time: two tap popups open together lock the title's input, so the zen hint
        // waits for the next showing when the character hint is due.
        bool characterHintDue = IsInvoking(nameof(ShowCharacterSelectPopup));
        if (allowed && showZenModePopup && crashes > 5 && !characterHintDue && (!Prefs.HasKey(ShownZenModePopupKey) || Prefs.GetInt(ShownZenModePopupKey) != 1))
            Invoke(nameof(ShowZenModePopup), 1.5f);
    }

    /// <summary>Lays the pager out for the screen size; also the GUI manager's resize hook.</summary>
    public void ResizePanel()
    {
        var gui = GUIManager.Instance;
        panelSize = gui ? gui!.screenSizeUI : new Vector2(Screen.Width, Screen.Height);
        float w = panelSize.X, h = panelSize.Y;
        if (dragPanel)
        {
            bool zen = ZenOn;
            dragPanel!.baseClipRegion = new Vector4(0f, 0f, w, h);
            var t = dragPanel.transform;
            float x = zen ? -w * swipeDistanceScale : 0f;
            t.LocalPosition = new Vector3(x, 0f, 0f);
            dragPanel.clipOffset = new Vector2(-x, 0f);
        }
        int iw = (int)w, ih = (int)h;
        Place(standardModeWidget, 0f, iw, ih);
        Place(zenModeWidget, w * swipeDistanceScale, iw, ih);
        Place(crossoverWidget, -0.85f * w, iw, ih);
    }

    static void Place(UIWidget? page, float x, int w, int h)
    {
        if (!page) return;
        page!.SetDimensions(w, h);
        var p = page.transform.LocalPosition;
        page.transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        var box = page.gameObject.GetComponent<UIBoxCollider>();
        if (box != null) box.size = new Vector2(w, h);
    }

    static bool ZenOn
    {
        get
        {
            var states = GameStateManager.Instance;
            return states && states!.zenModeActive;
        }
    }

    void UpdateDrag()
    {
        // 1. Controller paging.
        var gui = GUIManager.Instance;
        bool transitions = gui && gui!.transitionsInProgress;
        if (UnderController && !transitions)
        {
            var device = InputManager.activeDevice;
            if (device.RightBumper.WasPressed || device.RightTrigger.WasPressed) AnimateDragPanel(true);
            else if (device.LeftBumper.WasPressed || device.LeftTrigger.WasPressed) AnimateDragPanel(false);
        }
        // 2. The birds take fright while the pages move.
        if (currentDragState >= DragState.DraggingToZen) SpookBirds();
        // 3. The drag value; nothing before the first lay-out or while it stands still.
        if (!dragPanelTransform) return;
        float width = panelSize.X;
        if (width <= 0f) return;
        float x = dragPanelTransform!.LocalPosition.X;
        float v = -x / (width * swipeDistanceScale);
        if (v == prevDragValue) return;
        prevDragValue = v;
        ApplyDragValue(v, x, width);
    }

    void ApplyDragValue(float v, float x, float width)
    {
        // 4.
        var audio = AudioManager.Instance;
        if (audio) audio!.SetParameter("HomeZen", Mathx.Clamp01(v));
        else PlatformServices.Audio.SetParameter("HomeZen", Mathx.Clamp01(v), null);
        // 5. Slides.
        if (titlePanel) titlePanel!.transform.LocalPosition = new Vector3(-v * titleSlideScale * swipeDistanceScale, 0f, 0f);
        if (zenIconTransform)
            zenIconTransform!.LocalPosition = currentDragState == DragState.DraggingFromZen
                ? new Vector3((1f - v) * zenIconSlideScale * swipeDistanceScale, 0f, 0f)
                : Vector3.Zero;
        // 6. Opacities.
        float d = MathF.Abs(v);
        float a = Mathx.Clamp01(1f - d * fadeOutMultiplier);
        if (titlePanel) titlePanel!.alpha = a;
        SetAlpha(standardModeWidget, a);
        SetAlpha(zenModeWidget, 1f - a);
        if (zenMessage) SetHits(zenMessage!.gameObject, 1f - a > HiddenAlpha && GetOpacity(zenMessage.gameObject) > HiddenAlpha);
        float hints = Mathx.Clamp01(1f - 3f * d * fadeOutMultiplier);
        SetAlpha(zenSwipeWidget, hints);
        SetAlpha(crossoverSwipeWidget, hints);
        if (zenIconAnimation) SetFirstAnimationPoint(zenIconAnimation!, v);
        // 7. The crossover page and scene.
        float t = x / (width * 0.85f);
        if (crossoverWidget && crossoverWidgetAlpha != null) crossoverWidget!.color = crossoverWidget.color.WithAlpha(crossoverWidgetAlpha.Evaluate(t));
        var crossover = BrevanderCrossoverScene.Instance;
        if (crossover) crossover!.UpdateTransition(t);
        // 8. The drag state, first matching rule only.
        var s = currentDragState;
        if (v < -0.99f && (s == DragState.DraggingToCrossover || s == DragState.DraggingFromCrossover)) ChangeDragState(DragState.InCrossover);
        else if (v >= -0.99f && s == DragState.InCrossover) ChangeDragState(DragState.DraggingFromCrossover);
        else if (v < -0.05f && s == DragState.InStandard) ChangeDragState(DragState.DraggingToCrossover);
        else if (v > 0.05f && s == DragState.InStandard) ChangeDragState(DragState.DraggingToZen);
        else if (v >= -0.05f && v <= 0.05f && s != DragState.InStandard) ChangeDragState(DragState.InStandard);
        else if (v < 0.99f && s == DragState.InZen) ChangeDragState(DragState.DraggingFromZen);
        else if (v >= 0.99f && (s == DragState.DraggingToZen || s == DragState.DraggingFromZen)) ChangeDragState(DragState.InZen);
        // 9. Zen mode flips at the half-way point.
        if (v > 0.5f && !controllerInZen) SetZen(true);
        else if (v < 0.5f && controllerInZen) SetZen(false);
    }

    void SetZen(bool on)
    {
        controllerInZen = on;
        var states = GameStateManager.Instance;
        if (states) states!.zenModeActive = on;
        string state = on ? "Home_Screen_Zen" : "Home_Screen";
        DebugManager.AudioLog(on ? "[GuiTitleScreen] Audio state: game_state Home_Screen_Zen" : "[GuiTitleScreen] Audio state: game_state Home_Screen");
        PlatformServices.Audio.SetState("game_state", state);
        if (UnderController) Focus(on ? (zenModeWidget ? zenModeWidget!.gameObject : null) : startButton);
        if (on) Llamas.ChangeStateAll(Llamas.State.Sitting, false, true);
        else Llamas.ChangeStateAll(Llamas.State.Standing, true, true);
    }

    void SpookBirds()
    {
        for (int i = 0; i < birdSprites.Length; i++)
        {
            var sprite = birdSprites[i];
            if (!sprite) continue;
            var bird = sprite.gameObject.GetComponentInParent<Birds>();
            if (bird != null) bird.Spook();
        }
    }

    /// <summary>Springs the drag panel to the zen page or back to the standard page.</summary>
    public void AnimateDragPanel(bool toZen)
    {
        if (!dragPanelTransform) return;
        float x = toZen ? -(panelSize.X * swipeDistanceScale) : 0f;
        UISpringPanel.Begin(dragPanelTransform!.gameObject, new Vector3(x, 0f, 0f), zenPageAnimationSpeed);
    }

    /// <summary>Enters a drag state and does what it asks for; nothing when unchanged.</summary>
    public void ChangeDragState(DragState newState)
    {
        if (newState == currentDragState) return;
        switch (newState)
        {
            case DragState.InStandard:
                if (UnderController) Focus(startButton);
                CancelInvoke(SwipeTimer);
                if (BasicTutorialComplete) InvokeRepeating(SwipeTimer, 1f, 3f);
                if (gameObject.ActiveInHierarchy) StartCoroutine(AnchorRoutine());
                break;
            case DragState.DraggingToZen:
                CancelInvoke(SwipeTimer);
                if (zenPopup) zenPopup!.Hide(true);
                break;
            case DragState.DraggingFromZen:
                Player.Instance?.SetUpConsumables(true, false);
                CancelInvoke(SwipeTimer);
                break;
            case DragState.InZen:
                Player.Instance?.SetUpConsumables(false, false);
                CancelInvoke(SwipeTimer);
                break;
            case DragState.InCrossover:
                if (UnderController) Focus(crossoverAppStoreButton);
                break;
        }
        idleFadeOutEnabled = newState != DragState.InCrossover;
        currentDragState = newState;
    }

    /// <summary>Repeating timer: nudges the zen and crossover hints.</summary>
    public void PlayZenSwipeAnimation()
    {
        if (zenSwipeAnimation) zenSwipeAnimation!.PlayFirstAnimation(false);
        if (crossoverSwipeAnimation) crossoverSwipeAnimation!.PlayFirstAnimation(false);
    }

    /// <summary>Press on the swipe hint: its press feedback grows.</summary>
    public void OnSwipePress()
    {
        CancelInvoke(SwipeTimer);
        if (!BasicTutorialComplete) return;
        var press = SecondAnimation(zenSwipeAnimation);
        if (press == null) return;
        Tween.Cancel(press);
        Tween.Value(press, press.currentAnimationValue, 1f, 0.8f, press.UpdateComponents).SetEase(EaseType.Linear).SetDelay(0.1f);
    }

    /// <summary>Release on the swipe hint: the press feedback shrinks back and the nudges resume.</summary>
    public void OnSwipeRelease()
    {
        if (!BasicTutorialComplete) return;
        var press = SecondAnimation(zenSwipeAnimation);
        if (press != null)
        {
            Tween.Cancel(press);
            Tween.Value(press, press.currentAnimationValue, 0f, 0.4f, press.UpdateComponents).SetEase(EaseType.Linear);
        }
        CancelInvoke(SwipeTimer);
        InvokeRepeating(SwipeTimer, 1f, 3f);
    }

    public void OnSwipeDrag() { }
    public void OnSwipeTap() { }

    static GuiAnimation? SecondAnimation(GuiAnimateObject? holder) =>
        holder && holder!.guiAnimations.Length > 1 ? holder.guiAnimations[1] : null;

    static void CancelPointTweens(GuiAnimateObject holder)
    {
        var press = SecondAnimation(holder);
        if (press != null) Tween.Cancel(press);
    }

    void DragStarted()
    {
        if (prevDragValue >= 0f) PlatformServices.Audio.PostEvent("ui_zen_transition_start", gameObject);
    }

    void DragFinished() => PlatformServices.Audio.PostEvent("ui_zen_transition_stop", gameObject);

    void Subscribe()
    {
        Unsubscribe();
        if (!dragScrollView) return;
        subscribedView = dragScrollView;
        subscribedView!.onDragStarted += dragStarted ??= DragStarted;
        subscribedView.onStoppedMoving += dragFinished ??= DragFinished;
    }

    void Unsubscribe()
    {
        if (subscribedView == null) return;
        if (dragStarted != null) subscribedView.onDragStarted -= dragStarted;
        if (dragFinished != null) subscribedView.onStoppedMoving -= dragFinished;
        subscribedView = null;
    }

    // ---- hints ----

    static bool DialogOpen()
    {
        var dialog = DialogBox.Instance;
        return dialog && dialog!.IsShown;
    }

    bool HintAllowed()
    {
        var gui = GUIManager.Instance;
        return GameStateManager.currentGameState == GameState.TitleScreen
            && !(gui && gui!.transitionsInProgress)
            && currentDragState == DragState.InStandard;
    }

    /// <summary>Delayed call: the one-time hint towards character selection.</summary>
    public void ShowCharacterSelectPopup()
    {
        // A question open over the title (the rating prompt) comes first: the hint follows once it is answered.
        if (DialogOpen())
        {
            Invoke(nameof(ShowCharacterSelectPopup), 1f);
            return;
        }
        if (!HintAllowed()) return;
        var stats = StatsManager.Instance;
        if (stats) stats!.statsProfile.shownCharacterSelectPopup = 1;
        var popups = PopupNotificationManager.Instance;
        characterPopup = popups ? popups!.SpawnPopup(characterSelectPopup, false) : null;
    }

    // The hints point at the title's own buttons: they close with the screen (they close on a
    // timer, so a press on Ride reaches the button and would otherwise leave them over the ride).
    static void HideHint(PopupNotification? popup, PopupNotification.Settings hint)
    {
        // A pooled popup given to another request since is not ours to close.
        if (!popup || !popup!.shown || !ReferenceEquals(popup.settings, hint)) return;
        if (popup.animating) popup.HideImmediately();
        else popup.Hide(true);
    }

    /// <summary>Delayed call: the one-time hint towards zen mode.</summary>
    public void ShowZenModePopup()
    {
        if (DialogOpen())
        {
            Invoke(nameof(ShowZenModePopup), 1f);
            return;
        }
        if (!HintAllowed()) return;
        Prefs.SetInt(ShownZenModePopupKey, 1);
        var popups = PopupNotificationManager.Instance;
        zenPopup = popups ? popups!.SpawnPopup(zenModePopup, false) : null;
    }

    // ---- zen start ----

    /// <summary>The zen page's start button and the zen message's: the first press shows the message, the next starts the zen run.</summary>
    public void ZenModeStart()
    {
        if (shownZenMessage || (zenMessage && GetOpacity(zenMessage!.gameObject) > 0f))
        {
            if (zenMessage) FadeOpacity(zenMessage!.gameObject, 0f, 1f);
            if (zenIconAnimation) FadeOpacity(zenIconAnimation!.gameObject, 0f, DefaultTransitionTime);
            var states = GameStateManager.Instance;
            if (states) states!.ChangeGameState(GameState.Gameplay);
            Player.Instance?.SetUpConsumables(false, false);
            return;
        }
        PlatformServices.Audio.PostEvent("ui_activate_zen", gameObject);
        if (dragPanel)
        {
            float x = -panelSize.X * swipeDistanceScale;
            dragPanel!.transform.LocalPosition = new Vector3(x, 0f, 0f);
            dragPanel.clipOffset = new Vector2(-x, 0f);
        }
        if (zenIconAnimation) FadeOpacity(zenIconAnimation!.gameObject, 0f, DefaultTransitionTime);
        if (zenMessage)
        {
            SetOpacity(zenMessage!.gameObject, 1f);
            SetHits(zenMessage.gameObject, true);
            if (zenMessageAnimation) zenMessageAnimation!.PlayFirstAnimation(false);
        }
        if (UnderController) Focus(zenMessageStartButton);
        shownZenMessage = true;
        if (!Prefs.HasKey(ShownZenModeMessageKey) || Prefs.GetInt(ShownZenModeMessageKey) != 1) Prefs.SetInt(ShownZenModeMessageKey, 1);
    }

    /// <summary>Hides the title at once when a zen run has begun.</summary>
    public void CheckZenModeHide()
    {
        if (ZenOn && GameStateManager.currentGameState == GameState.Gameplay && titlePanel) titlePanel!.alpha = 0f;
    }

    // ---- anchors and navigation ----

    IEnumerator AnchorRoutine()
    {
        while (true)
        {
            var gui = GUIManager.Instance;
            bool transitions = gui && gui!.transitionsInProgress;
            bool paged = dragPanelTransform && dragPanelTransform!.LocalPosition.X != 0f;
            if (!transitions && !paged) break;
            yield return null;
        }
        if (sceneAnchorTransformLock) sceneAnchorTransformLock!.SetTransform();
        if (startButton) startButton!.SendMessage("UpdateAnchors");
    }

    /// <summary>Rewires the controller neighbours of the start, character and biome buttons by which of the two are active.</summary>
    public void SetNavigation()
    {
        bool b = biomeSelectButton && biomeSelectButton!.ActiveSelf;
        bool c = characterSelectButton && characterSelectButton!.ActiveSelf;
        var start = Nav(startButton);
        var character = Nav(characterSelectButton);
        var biome = Nav(biomeSelectButton);
        if (start != null) start.onDown = b ? biomeSelectButton : c ? characterSelectButton : null;
        if (character != null) character.onLeft = !c ? null : b ? biomeSelectButton : startButton;
        if (biome != null) biome.onRight = !b ? null : c ? characterSelectButton : startButton;
    }

    static UIKeyNavigation? Nav(GameObject? obj) => obj ? obj!.GetComponent<UIKeyNavigation>() ?? obj.AddComponent<UIKeyNavigation>() : null;

    // ---- helpers ----

    void FindSceneParts()
    {
        var title = GameObject.Find(TitlePath);
        // The title scene is rebuilt with every return to the title: its sprites take the UI atlases
        // and its goal flag shows whether any level remains.
        if (title) ScreenAtlases.Bind(title!);
        var start = GameObject.Find(StartScenePath);
        var flag = start ? start!.GetComponentInChildren<GoalFlag>(true) : null;
        if (flag != null) flag.UpdateFlag();
        birdScratch.Clear();
        if (title) title!.GetComponentsInChildren<SpriteInstance>(true, birdScratch);
        birdSprites = birdScratch.ToArray();
        var titleGui = GameObject.Find(GameStateManager.TitleGuiPath);
        titlePanel = titleGui ? titleGui!.GetComponentInChildren<UIPanel>(true) : null;
        dragScrollView = dragPanelTransform ? dragPanelTransform!.gameObject.GetComponent<UIScrollView>() : null;
    }

    static void SetActive(GameObject? obj, bool on)
    {
        if (obj) obj!.SetActive(on);
    }

    static void SetActive(UIWidget? widget, bool on)
    {
        if (widget) widget!.gameObject.SetActive(on);
    }

    /// <summary>
    /// A page or hint's opacity: its own panel's alpha when it has one (so everything on it fades),
    /// else the widget's. Hit boxes of a page faded out are switched off, so a hidden page's buttons
    /// cannot be pressed through the page in front.
    /// </summary>
    void SetAlpha(UIWidget? widget, float a)
    {
        if (!widget) return;
        var obj = widget!.gameObject;
        var p = obj.GetComponent<UIPanel>();
        if (p != null) p.alpha = a;
        else widget.color = widget.color.WithAlpha(a);
        SetHits(obj, a > HiddenAlpha && !dialogBlocks);
    }

    const float HiddenAlpha = 0.01f;

    // The dialog box does not stop presses reaching the screens below it: while it is open the
    // title's pages take none, so a press beside the question starts no run and opens no menu.
    bool dialogBlocks;

    void UpdateModalBlock()
    {
        var dialog = DialogBox.Instance;
        bool blocks = dialog && dialog!.IsShown;
        if (blocks == dialogBlocks) return;
        dialogBlocks = blocks;
        ReapplyHits(standardModeWidget);
        ReapplyHits(zenModeWidget);
        ReapplyHits(crossoverWidget);
        ReapplyHits(zenSwipeWidget);
        ReapplyHits(crossoverSwipeWidget);
        if (zenMessage && !dialogBlocks) SetHits(zenMessage!.gameObject, GetOpacity(zenMessage.gameObject) > HiddenAlpha && (!zenModeWidget || GetOpacity(zenModeWidget!.gameObject) > HiddenAlpha));
    }

    void ReapplyHits(UIWidget? widget)
    {
        if (widget) SetHits(widget!.gameObject, !dialogBlocks && GetOpacity(widget.gameObject) > HiddenAlpha);
    }
    static readonly List<UIBoxCollider> boxScratch = new();

    static void SetHits(GameObject obj, bool on)
    {
        var first = obj.GetComponent<UIBoxCollider>();
        if (first != null && first.enabled == on) return;
        boxScratch.Clear();
        obj.GetComponentsInChildren(true, boxScratch);
        for (int i = 0; i < boxScratch.Count; i++) boxScratch[i].enabled = on;
        boxScratch.Clear();
    }

    /// <summary>Opacity of an object: its panel's alpha when it has one, else its widget's.</summary>
    static float GetOpacity(GameObject obj)
    {
        var p = obj.GetComponent<UIPanel>();
        if (p != null) return p.alpha;
        var w = obj.GetComponent<UIWidget>();
        return w != null ? w.color.a : 1f;
    }

    /// <summary>Opacity at once: the object's panel's alpha when it has one, else its widget's.</summary>
    static void SetOpacity(GameObject obj, float a)
    {
        Tween.Cancel(obj);
        var p = obj.GetComponent<UIPanel>();
        if (p != null) p.alpha = a;
        else
        {
            var w = obj.GetComponent<UIWidget>();
            if (w != null) w.color = w.color.WithAlpha(a);
        }
    }

    /// <summary>Fades an object's opacity (panel, else widget) over UI time.</summary>
    static void FadeOpacity(GameObject obj, float to, float seconds)
    {
        Tween.Cancel(obj);
        Tween.Value(obj, GetOpacity(obj), to, seconds, v => { if (obj) SetOpacityNow(obj, v); }).SetEase(EaseType.Linear);
    }

    static void SetOpacityNow(GameObject obj, float a)
    {
        var p = obj.GetComponent<UIPanel>();
        if (p != null) { p.alpha = a; return; }
        var w = obj.GetComponent<UIWidget>();
        if (w != null) w.color = w.color.WithAlpha(a);
    }

    static void SetFirstAnimationPoint(GuiAnimateObject holder, float value)
    {
        if (holder.guiAnimations.Length > 0 && holder.guiAnimations[0] != null) holder.guiAnimations[0].UpdateComponents(value);
    }

    static void Focus(GameObject? obj)
    {
        if (obj && obj!.ActiveInHierarchy) UICamera.hoveredObject = obj;
    }
}
