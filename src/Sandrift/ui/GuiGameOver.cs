using System.Collections;
using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Tweening;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Services.Gorvan;
using Sandrift.Terrain;

namespace Sandrift.UI;

/// <summary>
/// The game-over screen: a crash message chosen by the cause of the crash, or the revive offer (a
/// free continue first, then a video or coins, up to three a run) with its ring timer that runs
/// out into the level-up state.
/// </summary>
public class GuiGameOver : Singleton<GuiGameOver>
{
    /// <summary>The kind of offer on screen: none, or this screen's revive offer.</summary>
    public enum ContinueType { None = 0, Android = 1 }

    /// <summary>One cause of a crash and the text keys of its alternative messages.</summary>
    [Serializable]
    public class GameOverString
    {
        public string id = "";
        public string[] flags = Array.Empty<string>();
    }

    /// <summary>Continues a run may take.</summary>
    public const int ContinuesPerRun = 3;
    /// <summary>Coins a paid continue costs.</summary>
    public const int ContinuePrice = 1500;
    /// <summary>Leading spaces of the offer's button labels leave room for their icons.</summary>
    public const string VideoLabelIndent = "           ", CoinsLabelIndent = "        ";

    public ContinueType continueType;
    public GameOverString[] gameOverMessages = Array.Empty<GameOverString>();
    /// <summary>The screen itself; its transition carries the blur.</summary>
    public GuiScreen? gameOverScreen;
    /// <summary>Shown when no continue is offered.</summary>
    public GameObject? nextButton;
    public UILabel? gameOverMessage;
    public GuiAnimateObject? gameOverMessageAnimation;
    /// <summary>The revive offer panel and its "Reset Values", "Show" and "Hide" animations.</summary>
    public GameObject? androidObject;
    public GuiAnimateObject? androidAnimations;
    public UILabel? androidMessage;
    public UISprite? androidCharacterSprite;
    public UIButton? androidVideoButton, androidCoinsButton;
    public UILabel? androidCoinsLabel, androidVideoLabel;
    /// <summary>The free continue button.</summary>
    public GameObject? androidPremiumContinue;
    /// <summary>Button backgrounds that share one width.</summary>
    public UIWidget[] buttonWidgets = Array.Empty<UIWidget>();
    /// <summary>Touch areas of the offer's buttons, on only while the offer waits for an answer.</summary>
    public UIBoxCollider[] buttonColliders = Array.Empty<UIBoxCollider>();
    /// <summary>The ring timer, filled with the time left.</summary>
    public UISprite[] timerSprites = Array.Empty<UISprite>();
    public float timerDuration = 5f;
    /// <summary>Longest wait in seconds for the rider to come to rest before the offer.</summary>
    public float continueTimeOut = 5f;
    public bool selectionMade;
    public float timer;
    public bool timerActive;
    /// <summary>Continues taken this run; the game-state manager sets it to 0 on every scene load.</summary>
    public int usedContinuesThisRun;
    /// <summary>The profile's lifetime crashes must exceed this before continues are offered.</summary>
    public int minimumVideoCrashes = 2;
    /// <summary>A rewarded video is being asked for: further video taps are ignored.</summary>
    public bool disableUI;

    Action<GorvanAdManager.AdDisplayContext>? onFinished, onFailed, onExited;
    Blur.BlurRequest? blurRequest;
    bool videoAvailable, coinsAvailable;
    Action<float>? blurUpdate;
    Action? blurComplete;

    protected override void Awake()
    {
        base.Awake();
        onFinished = OnAdFinished;
        onFailed = OnAdFailed;
        onExited = OnAdExited;
        if (!gameOverScreen) gameOverScreen = GetComponent<GuiScreen>();
        // Made with the screen: its first showing would make them (208 B).
        continueCheckHandle = ReserveCoroutine(CheckContinue());
    }

    protected override void OnEnable()
    {
        if (gameOverScreen && gameOverScreen!.screenTransition != null) gameOverScreen.screenTransition.useBlur = false;
        SetActive(nextButton, false);
        SetActive(androidObject, false);
        if (gameOverMessage) gameOverMessage!.gameObject.SetActive(false);
        timerActive = false;
        disableUI = false;
        if (continueCheckHandle != null && !continueCheckHandle.IsDone) StopCoroutine(continueCheckHandle);
        continueCheckHandle = RestartCoroutine(continueCheckHandle, CheckContinue());
    }

    protected override void OnDestroy()
    {
        GorvanAdManager.Unsubscribe(onFinished, onFailed, onExited);
    }

    /// <summary>Sets the crash message to a random text of every group with this id (the last such group wins).</summary>
    public void SetMessage(string id)
    {
        bool found = false;
        for (int i = 0; i < gameOverMessages.Length; i++)
        {
            var entry = gameOverMessages[i];
            if (entry == null || entry.id != id) continue;
            found = true;
            if (entry.flags.Length == 0) continue;
            string key = entry.flags[Rng.Range(0, entry.flags.Length)];
            if (gameOverMessage) gameOverMessage!.text = LocalisationManager.Localise(key);
        }
        if (!found) Log.Warning($"[GuiGameOver] No crash messages for \"{id}\"", this);
    }

    /// <summary>Whether this crash gets a revive offer.</summary>
    public bool ContinueOffered
    {
        get
        {
            var stats = StatsManager.Instance;
            int crashes = stats ? stats!.statsProfile.crashCount : 0;
            return usedContinuesThisRun < ContinuesPerRun && crashes > minimumVideoCrashes;
        }
    }

    /// <summary>Routine: waits for the rider to come to rest, then shows the next button or the revive offer with its timer.</summary>
    public IEnumerator CheckContinue() => (continueCheck ??= new ContinueCheck(this)).Begin();

    ContinueCheck? continueCheck;
    Coroutine? continueCheckHandle;

    /// <summary>
    /// The wait for the rider to come to rest, then the next button or the revive offer: one
    /// reusable routine, so a game over starts nothing new.
    /// </summary>
    sealed class ContinueCheck(GuiGameOver screen) : IEnumerator
    {
        enum Stage { Start, Settle, OfferShowing, Done }

        Stage stage;
        bool offered;
        float wait, timeOut;
        object? current;
        readonly WaitForSeconds showWait = new(0f);

        public IEnumerator Begin()
        {
            stage = Stage.Start;
            current = null;
            return this;
        }

        public object? Current => current;

        public void Reset() => Begin();

        public bool MoveNext()
        {
            current = null;
            switch (stage)
            {
                case Stage.Start:
                    offered = screen.ContinueOffered;
                    if (!offered) screen.ShowCrashMessage();
                    wait = 0.7f;
                    timeOut = screen.continueTimeOut;
                    stage = Stage.Settle;
                    goto case Stage.Settle;
                case Stage.Settle:
                    if (!RiderAtRest() && wait > 0f && timeOut > 0f)
                    {
                        float dt = Time.UnscaledDeltaTime;
                        timeOut -= dt;
                        if (RiderSettling()) wait -= dt;
                        else wait = 0.7f;
                        return true;
                    }
                    if (!screen.OfferOrNext(offered, out float seconds)) break;
                    stage = Stage.OfferShowing;
                    if (seconds > 0f)
                    {
                        showWait.seconds = seconds;
                        current = showWait;
                        return true;
                    }
                    goto case Stage.OfferShowing;
                case Stage.OfferShowing:
                    screen.OpenOffer();
                    break;
            }
            stage = Stage.Done;
            return false;
        }
    }

    /// <summary>
    /// Once the rider is at rest: the next button (false), or the revive offer shown with the
    /// seconds to wait before its buttons open (true).
    /// </summary>
    bool OfferOrNext(bool offered, out float showWait)
    {
        showWait = 0f;
        selectionMade = false;
        continueType = offered ? ContinueType.Android : ContinueType.None;
        if (continueType == ContinueType.None)
        {
            if (nextButton)
            {
                nextButton!.SetActive(true);
                GuiGameplay.SetOpacity(nextButton, 0f);
                GuiGameplay.FadeOpacity(nextButton, 1f, 0.3f);
                Focus(nextButton);
            }
            return false;
        }

        BuildOffer();
        var show = androidAnimations ? androidAnimations!.GetAnimation("Show") : null;
        androidAnimations?.PlayAnimation("Reset Values");
        show?.Play();
        Focus(androidVideoButton && androidVideoButton!.gameObject.ActiveInHierarchy && androidVideoButton.isEnabled ? androidVideoButton.gameObject
            : androidCoinsButton && androidCoinsButton!.gameObject.ActiveInHierarchy ? androidCoinsButton.gameObject : androidPremiumContinue);
        showWait = (show?.delay ?? 0f) - 0.2f;
        return true;
    }

    /// <summary>The offer's blur, buttons and ring timer, once its show animation is far enough.</summary>
    void OpenOffer()
    {
        StartBlur();

        for (int i = 0; i < buttonColliders.Length; i++)
        {
            if (!buttonColliders[i]) continue;
            buttonColliders[i].enabled = true;
            ShowButtonLook(buttonColliders[i]);
        }
        if (buttonColliders.Length > 0 && buttonColliders[0]) Focus(buttonColliders[0].gameObject);
        timer = timerDuration;
        timerActive = true;
    }

    void ShowCrashMessage()
    {
        if (!gameOverMessage) return;
        GuiGameplay.SetOpacity(gameOverMessage!.gameObject, 1f);
        gameOverMessage.gameObject.SetActive(true);
        if (gameOverMessageAnimation) gameOverMessageAnimation!.PlayFirstAnimation(false);
    }

    static bool RiderAtRest()
    {
        var p = Player.Instance;
        if (!p) return true;
        return !p!.helmetAvailable && p.currentPlayerState == Player.PlayerState.sitting && !TerrainManager.InChasm(Player.currentPosition.X, 10f);
    }

    // The rest clock runs while the rider lies in a chasm or sits nearly still.
    static bool RiderSettling()
    {
        var p = Player.Instance;
        if (!p) return true;
        bool inChasmFall = p!.snowboard && p.snowboard!.chasmFallHandled;
        return inChasmFall || (p.currentPlayerState == Player.PlayerState.sitting && p.currentMagnitude < 6f);
    }

    void BuildOffer()
    {
        SetActive(androidObject, true);
        var character = CharacterManager.CurrentStats;
        if (androidCharacterSprite && character != null) androidCharacterSprite!.spriteName = character.badgeSpriteName;
        string riderName = character != null ? LocalisationManager.Localise(character.localised_name) : "";
        if (androidMessage) androidMessage!.text = LocalisationManager.Format("gameover_continue_revive_message", riderName);
        if (androidVideoLabel) androidVideoLabel!.text = VideoLabelIndent + LocalisationManager.Localise("gameover_continue_watch_video");
        if (androidCoinsLabel)
            androidCoinsLabel!.text = CoinsLabelIndent + LocalisationManager.Format("gameover_continue_spend_coins", ContinuePrice.ToString("n0", LocalisationManager.currentCulture));

        bool first = usedContinuesThisRun == 0;
        SetActive(androidPremiumContinue, first);
        if (androidVideoButton) androidVideoButton!.gameObject.SetActive(!first);
        if (androidCoinsButton) androidCoinsButton!.gameObject.SetActive(!first);
        videoAvailable = GorvanAdManager.Instance.CanDisplayAd();
        var stats = StatsManager.Instance;
        coinsAvailable = stats && stats!.statsProfile.coins >= ContinuePrice;
        if (androidVideoButton) androidVideoButton!.isEnabled = videoAvailable;
        if (androidCoinsButton) androidCoinsButton!.isEnabled = coinsAvailable;

        int width = ButtonWidth(androidVideoLabel, androidCoinsLabel);
        for (int i = 0; i < buttonWidgets.Length; i++)
            if (buttonWidgets[i]) buttonWidgets[i].width = width;
    }

    /// <summary>The common button width: 400, or the longer label's printed width plus 60, truncated.</summary>
    public static int ButtonWidth(UILabel? video, UILabel? coins)
    {
        float w = 400f;
        if (video) w = MathF.Max(w, video!.printedSize.X + 60f);
        if (coins) w = MathF.Max(w, coins!.printedSize.X + 60f);
        return (int)w;
    }

    void StartBlur()
    {
        var transition = gameOverScreen ? gameOverScreen!.screenTransition : null;
        var cam = CameraScript.Instance;
        var blur = cam ? cam!.GetComponent<Blur>() : null;
        object owner = transition != null && transition.obj ? transition.obj! : this;
        blurRequest = blur ? blur!.MakeRequest(owner) : null;
        if (transition != null) transition.blurRequest = blurRequest;
        var gui = GUIManager.Instance;
        float seconds = gui ? gui!.defaultTransitionSpeed : 0.5f;
        blurUpdate ??= BlurUpdate;
        blurComplete ??= BlurComplete;
        Tween.Value(this, 0f, 1f, seconds, blurUpdate).SetEase(EaseType.Linear).SetClock(TweenClock.Manual).OnComplete(blurComplete);
    }

    /// <summary>A step of the blur tween: the request's scale, and the camera's blur switched on.</summary>
    public void BlurUpdate(float value)
    {
        if (blurRequest != null) blurRequest.scale = value;
        var cam = CameraScript.Instance;
        var blur = cam ? cam!.GetComponent<Blur>() : null;
        if (blur && !blur!.enabled) blur.enabled = true;
    }

    /// <summary>The blur is full: the transition holds it from now on, and an offer takes the crash message's place.</summary>
    public void BlurComplete()
    {
        if (gameOverScreen && gameOverScreen!.screenTransition != null) gameOverScreen.screenTransition.useBlur = true;
        if (continueType == ContinueType.Android && gameOverMessage) gameOverMessage!.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!timerActive) return;
        if (timer > 0f && !DialogOpen)
        {
            timer -= Time.DeltaTime;
            float fill = timerDuration > 0f ? Mathx.Clamp01(timer / timerDuration) : 0f;
            for (int i = 0; i < timerSprites.Length; i++)
                if (timerSprites[i]) timerSprites[i].fillAmount = fill;
        }
        if (timer <= 0f) ContinueCancel();
    }

    static bool DialogOpen
    {
        get
        {
            var dialog = DialogBox.Instance;
            return dialog && dialog!.IsShown;
        }
    }

    /// <summary>Leaves the offer for the level-up state (also when the timer runs out); a second answer is ignored.</summary>
    public void ContinueCancel()
    {
        if (selectionMade) return;
        selectionMade = true;
        timerActive = false;
        DisableColliders();
        if (continueType == ContinueType.Android && androidAnimations) androidAnimations!.PlayAnimation("Hide");
        GameStateManager.Instance?.ChangeGameState(GameState.LevelUp);
    }

    /// <summary>Takes the continue: back to the run 0.6 s later, out of a chasm by the rescue or through the HUD's countdown.</summary>
    public void ContinueConfirm()
    {
        if (selectionMade) return;
        selectionMade = true;
        timerActive = false;
        DisableColliders();
        if (continueType == ContinueType.Android)
        {
            usedContinuesThisRun++;
            var player = Player.Instance;
            if (player && player!.inChasm) player.Invoke("ChasmRescue", 0.6f);
            else
            {
                var hud = GuiGameplay.Instance;
                if (hud) hud!.countdownOnEnable = true;
            }
        }
        var flow = GameStateManager.Instance;
        if (flow) flow!.StartCoroutine(flow.ChangeGameStateAfterDelay(GameState.Gameplay, 0.6f));
    }

    /// <summary>The video continue: asks for a rewarded video, or says none can be shown.</summary>
    public void WatchVideo()
    {
        if (disableUI) return;
        disableUI = true;
        timerActive = false;
        var ads = GorvanAdManager.Instance;
        if (ads.CanDisplayAd())
        {
            GorvanAdManager.Subscribe(onFinished, onFailed, onExited);
            ads.DisplayAd(GorvanAdManager.AdDisplayContext.ContinueRun);
            GorvanTrackingManager.Instance.LogVideoWatchContinueRun();
        }
        else
        {
            disableUI = false;
            ads.ShowCantDisplayAdDialog();
        }
    }

    /// <summary>The coin continue: with enough coins pays and continues, otherwise tells the player the coins fall short.</summary>
    public void SpendCoins()
    {
        var stats = StatsManager.Instance;
        int coins = stats ? stats!.statsProfile.coins : 0;
        var shop = ShopManager.Instance;
        if (coins >= ContinuePrice)
        {
            var audio = AudioManager.Instance;
            if (audio && shop) audio!.PlaySound(shop!.purchaseSound);
            stats!.statsProfile.coins -= ContinuePrice;
            ContinueConfirm();
            return;
        }
        string title = LocalisationManager.Localise(shop ? shop!.purchase_no_funds_title : "shop_purchase_no_funds_title");
        string message = LocalisationManager.Format(shop ? shop!.purchase_no_funds_msg : "shop_purchase_no_funds_msg",
            ContinuePrice.ToString(CultureInfo.InvariantCulture), coins.ToString("n0", LocalisationManager.currentCulture));
        DismissDialog.Show(title, message, LocalisationManager.Localise("dialog_dismiss_ok"));
    }

    /// <summary>The free continue.</summary>
    public void PremiumContinueClicked()
    {
        Log.Info("[GuiGameOver] PremiumContinueClicked. Continuing Run", this);
        ContinueConfirm();
    }

    public void OnAdFinished(GorvanAdManager.AdDisplayContext context)
    {
        disableUI = false;
        if (context != GorvanAdManager.AdDisplayContext.ContinueRun) return;
        Log.Info("[GuiGameOver] GorvanAdManager OnAdFinished. Continuing Run", this);
        ContinueConfirm();
    }

    public void OnAdFailed(GorvanAdManager.AdDisplayContext context)
    {
        disableUI = false;
        if (context != GorvanAdManager.AdDisplayContext.ContinueRun) return;
        GorvanAdManager.Instance.ShowCantDisplayAdDialog();
    }

    public void OnAdExited(GorvanAdManager.AdDisplayContext context)
    {
        disableUI = false;
        if (context != GorvanAdManager.AdDisplayContext.ContinueRun) return;
        // A video closed early leaves the offer up; only a dialog on screen is closed.
        var dialog = DialogBox.Instance;
        if (dialog && dialog!.IsShown) dialog.Hide();
    }

    // Every button now takes taps (a coin tap without the coins explains itself); the look still
    // tells the player which continue is available.
    void ShowButtonLook(UIBoxCollider collider)
    {
        var button = collider.GetComponent<UIButton>();
        if (!button) return;
        bool available = !(button == androidVideoButton && !videoAvailable) && !(button == androidCoinsButton && !coinsAvailable);
        button!.SetState(available ? UIButtonState.Normal : UIButtonState.Disabled, true);
    }

    void DisableColliders()
    {
        for (int i = 0; i < buttonColliders.Length; i++)
            if (buttonColliders[i]) buttonColliders[i].enabled = false;
    }

    static void Focus(GameObject? obj)
    {
        if (obj && UICamera.currentScheme == UIControlScheme.Controller) UICamera.hoveredObject = obj;
    }

    static void SetActive(GameObject? obj, bool on)
    {
        if (obj) obj!.SetActive(on);
    }
}
