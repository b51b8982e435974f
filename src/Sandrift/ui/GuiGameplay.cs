using System.Collections;
using System.Numerics;
using System.Globalization;
using System.Text;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Wildlife;

namespace Sandrift.UI;

/// <summary>
/// The run HUD, shown in the run state: the day clock, score and distance, the coin and llama
/// counters, the wingsuit meter, the three goal rings, goal and biome messages, the chasing
/// creature's icon and the resume countdown every return to the run passes through.
/// </summary>
public class GuiGameplay : Singleton<GuiGameplay>
{
    /// <summary>The biome title's text and its animations, played in sequence.</summary>
    public UILabel? biomeTitleLabel;
    public GuiAnimateObject? biomeTitleAnimation;
    /// <summary>The clock; its hands and text update only while it is shown.</summary>
    public GameObject? clockPanel;
    public Transform? clockHourHand, clockMinuteHand;
    /// <summary>Icon of the chasing creature; the creature manager fades it in and out.</summary>
    public GameObject? elderSprite;
    /// <summary>Touch area of the wingsuit control, on exactly while the wingsuit is charged.</summary>
    public UIBoxCollider? wingsuitCollider;
    /// <summary>The wingsuit meter and its fill sprites.</summary>
    public UIWidget? wingsuitRoot;
    public UISprite[] wingsuitFill = Array.Empty<UISprite>();
    /// <summary>Meter opacity while charged but not flying, and while flying.</summary>
    public float wingsuitAlphaInactive = 1f, wingsuitAlphaActive = 0.6f;
    /// <summary>The countdown text; the game-state machine also empties it when a run begins.</summary>
    public UILabel? countdownTimer;
    /// <summary>The digital clock text.</summary>
    public UILabel? clockTime;
    /// <summary>The countdown's T in seconds: each number shows for T / 3.</summary>
    public float resumeCountdownTime = 1.5f;
    /// <summary>Real-time deadline of the running countdown phase, shared by every countdown routine.</summary>
    public float resumeCountdownTimer;
    /// <summary>Text key shown when the countdown ends.</summary>
    public string resumeGo = "hud_countdown_go";
    /// <summary>The three goal rings, one per goal of the current goal level.</summary>
    public GameObject? goalProgressParent;
    public UISprite? goalProgress1, goalProgress2, goalProgress3;
    /// <summary>Ring fade time, and how long the rings stay after the last change (game time).</summary>
    public float goalProgressFadeDuration = 0.3f, goalProgressVisibleDuration = 3f;
    public float goalProgressTimer;
    public bool goalProgressVisible;
    public float goalProgressPercentPrevious;
    public float goalProgressLastCheckTime;
    /// <summary>The distance and score displays; the score text's opacity is set directly.</summary>
    public GuiAnimateObject? distanceAnimation, scoreAnimation;
    public GameObject? scoreLabel;
    /// <summary>Shown by the scene while a screen recording runs.</summary>
    public GameObject? recordingIndicator;
    public GameObject? coinCounter, llamaCounter, pauseButton;
    /// <summary>The next countdown request is swallowed (a launch from a home-screen quick action).</summary>
    public bool blockCountdown;
    /// <summary>Played by the crate drop when a drop is called.</summary>
    public GuiAnimateObject? radioPulseAnimation;
    /// <summary>The last countdown number a tick was posted for; no countdown resets it.</summary>
    public float previousTime;
    /// <summary>Cleared when a countdown starts with jump-on-resume; nothing sets it again.</summary>
    public bool hasJumpedOnResume = true;
    /// <summary>Set by the game-over screen after a continue outside a chasm; consumed at the next enable.</summary>
    public bool countdownOnEnable;
    /// <summary>Slide time and hold time of the goal message.</summary>
    public float messageAnimationSpeed = 0.5f, messageDuration = 1f;
    /// <summary>The goal message's label and animation holder.</summary>
    public UIElement goalMessage = new();
    /// <summary>A goal message is on screen.</summary>
    public bool goalMessageIsAnimating;
    /// <summary>Seconds of game time the run-start goal list stays before it leaves the rider's path; 0 keeps it up.</summary>
    public float startGoalListDuration = 5f;
    /// <summary>
    /// Half the size of the square round the rider's screen point (UI units) that the run-start goal
    /// list keeps clear of: over the rider it moves to the mirrored place on the other side of the
    /// screen, when the rider is clear there.
    /// </summary>
    public float startGoalListRiderMargin = 60f;

    /// <summary>Scene object holding the goal list the HUD refreshes when it shows.</summary>
    public const string StartGoalListName = "Start Goal List";
    /// <summary>The goal message's text form: room on the left for its icon.</summary>
    public const string GoalMessageFormat = "     {0}";

    Coroutine? goalMessageRoutine;
    // Goal messages run in routines made with the HUD and reused, as many as complete together;
    // a goal completed in a ride then starts no new routine and builds no text.
    const int PooledGoalMessages = 4;
    readonly GoalMessageAnimation[] goalMessages = new GoalMessageAnimation[PooledGoalMessages];
    readonly Coroutine?[] goalMessageHandles = new Coroutine?[PooledGoalMessages];
    readonly char[] goalMessageChars = new char[128];
    GameObject? startGoalList;
    float startGoalListTimer;
    bool startGoalListDone;
    UIWidget? startGoalListWidget;
    GoalList? startGoalListCard;
    bool startGoalListMoved, startGoalListHomeKept;
    float startGoalListHomeRelative;
    int startGoalListHomeAbsolute;
    StringBuilder? clockBuilder;
    int clockMinute = -1;
    Action<Goal, string>? goalHook;
    static readonly string[] numbers = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    protected override void Awake()
    {
        base.Awake();
        // Goals start the message through this hook while a HUD exists.
        goalHook = ShowGoalMessage;
        Goal.showGoalMessage = goalHook;
        for (int i = 0; i < PooledGoalMessages; i++)
        {
            goalMessages[i] = new GoalMessageAnimation(this);
            goalMessageHandles[i] = ReserveCoroutine(goalMessages[i]);
        }
    }

    protected override void OnDestroy()
    {
        if (goalHook != null && Goal.showGoalMessage == goalHook) Goal.showGoalMessage = null;
    }

    void ShowGoalMessage(Goal goal, string message)
    {
        if (!gameObject.ActiveInHierarchy) return;
        for (int i = 0; i < PooledGoalMessages; i++)
        {
            var handle = goalMessageHandles[i];
            if (handle == null || !handle.IsDone) continue;
            goalMessageRoutine = goalMessageHandles[i] = RestartCoroutine(handle, goalMessages[i].Begin(message));
            return;
        }
        // More goals at once than routines kept: this one gets its own.
        goalMessageRoutine = StartCoroutine(AnimateGoalMessage(message));
    }

    /// <summary>
    /// <see cref="AnimateGoalMessage"/> as a reusable routine: waits for the message showing, shows
    /// its own, holds it and hides it, step for step as the method does.
    /// </summary>
    sealed class GoalMessageAnimation : IEnumerator
    {
        readonly GuiGameplay hud;
        string message = "";
        int step;
        float start;
        GuiAnimation? first;

        public GoalMessageAnimation(GuiGameplay hud) => this.hud = hud;

        public GoalMessageAnimation Begin(string text)
        {
            message = text;
            step = 0;
            first = null;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (hud.goalMessageIsAnimating) return true;
                    hud.goalMessageIsAnimating = true;
                    hud.ShowGoalText(message);
                    first = FirstAnimation(hud.goalMessage.animation);
                    if (first != null)
                    {
                        first.animationDuration = hud.messageAnimationSpeed;
                        first.Play();
                    }
                    start = Time.UnscaledTime;
                    step = 1;
                    goto case 1;
                case 1:
                    if (Time.UnscaledTime < start + hud.messageAnimationSpeed + hud.messageDuration) return true;
                    first?.PlayReverse();
                    start = Time.UnscaledTime;
                    step = 2;
                    goto case 2;
                case 2:
                    if (Time.UnscaledTime < start + hud.messageAnimationSpeed) return true;
                    hud.goalMessageIsAnimating = false;
                    step = 3;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
    }

    // The message after the icon's room, as GoalMessageFormat lays it out, from the label's own buffer.
    void ShowGoalText(string message)
    {
        var label = goalMessage.label;
        if (!label) return;
        const int indent = 5;
        if (message.Length + indent > goalMessageChars.Length)
        {
            label!.text = string.Format(CultureInfo.InvariantCulture, GoalMessageFormat, message);
            return;
        }
        Span<char> buffer = goalMessageChars;
        buffer[..indent].Fill(' ');
        message.AsSpan().CopyTo(buffer[indent..]);
        label!.SetText(buffer[..(indent + message.Length)]);
    }

    protected override void OnEnable()
    {
        // A routine the hide ended never cleared its mark.
        if (goalMessageRoutine != null) StopCoroutine(goalMessageRoutine);
        goalMessageRoutine = null;
        goalMessageIsAnimating = false;
        var messageAnimation = goalMessage?.animation;
        if (messageAnimation && messageAnimation!.guiAnimations.Length > 0) messageAnimation.guiAnimations[0]?.UpdateComponents(0f);

        if (countdownOnEnable)
        {
            countdownOnEnable = false;
            BeginCountdown(0f, true);
        }

        var lemurs = LemurManager.Instance;
        if (elderSprite) elderSprite!.SetActive(lemurs && lemurs!.lemurChasing);

        var list = GameObject.Find(StartGoalListName);
        if (list)
        {
            if (TutorialManager.tutorialPrimedInsert || TutorialManager.tutorialActiveInsert) list!.SetActive(false);
            else
            {
                ShowScore();
                ShowDistance(true);
                // Shown where the rider rides, so it goes after a while. Every show of the HUD switches
                // its children back on, so once its time is up it is switched off again for the rest of the run.
                list!.SetActive(!startGoalListDone);
                if (!startGoalListDone)
                {
                    var widget = list.GetComponentInChildren<GoalList>(true);
                    if (widget) widget!.UpdateGoalList();
                    startGoalList = list;
                    startGoalListTimer = startGoalListDuration;
                    startGoalListCard = widget;
                    PlaceStartGoalListHome(list.GetComponent<UIWidget>());
                }
            }
        }

        if (goalProgressParent && goalProgressParent!.ActiveSelf)
        {
            SetOpacity(goalProgressParent, 0f);
            goalProgressVisible = false;
            var goals = CurrentGoals();
            if (goals != null)
            {
                SetFill(goalProgress1, goals[0]!.percentComplete / 100f);
                SetFill(goalProgress2, goals[1]!.percentComplete / 100f);
                SetFill(goalProgress3, goals[2]!.percentComplete / 100f);
            }
        }
    }

    protected override void Update() => FrameStep();

    /// <summary>The HUD's work of one frame: clock, meter, rings, zen and recording visibility.</summary>
    internal void FrameStep()
    {
        var lighting = LightingManager.Instance;
        if (clockPanel && clockPanel!.ActiveInHierarchy && lighting)
        {
            float t = lighting!.currentTime;
            if (clockHourHand) clockHourHand!.LocalRotation = Quat.Euler(0f, 0f, 2f * t);
            if (clockMinuteHand) clockMinuteHand!.LocalRotation = Quat.Euler(0f, 0f, 24f * t);
            // Written into the label's own buffer once a game minute, making no string.
            int minute = (int)MathF.Floor(t / LightingManager.DayLength * 1440f);
            if (clockTime && minute != clockMinute)
            {
                clockMinute = minute;
                clockTime!.SetText(Utilities.FormatTime(t, ref clockBuilder, LightingManager.DayLength));
            }
        }

        UpdateWingsuitMeter();

        if (startGoalList && startGoalListTimer > 0f)
        {
            startGoalListTimer -= Time.DeltaTime;
            if (startGoalListTimer <= 0f)
            {
                startGoalList!.SetActive(false);
                startGoalListDone = true;
            }
            else KeepStartGoalListClearOfRider();
        }

        if (goalProgressParent && goalProgressParent!.ActiveSelf) UpdateGoalProgress();

        var flow = GameStateManager.Instance;
        bool zen = flow && flow!.zenModeActive;
        if (clockTime) clockTime!.enabled = !zen;
        if (distanceAnimation) distanceAnimation!.gameObject.SetActive(!zen);
        if (scoreAnimation) scoreAnimation!.gameObject.SetActive(!zen);
        if (coinCounter) coinCounter!.SetActive(!zen);
        if (llamaCounter) llamaCounter!.SetActive(!zen);
        if (pauseButton) pauseButton!.SetActive(true);

        var recorder = PlatformServices.ScreenRecorder;
        if (recorder.IsRecording || recorder.IsBroadcasting)
        {
            if (coinCounter) coinCounter!.SetActive(false);
            if (llamaCounter) llamaCounter!.SetActive(false);
        }
        else if (recordingIndicator) recordingIndicator!.SetActive(false);
    }

    void PlaceStartGoalListHome(UIWidget? widget)
    {
        startGoalListWidget = widget;
        startGoalListMoved = false;
        if (!widget || !widget!.leftAnchor.IsSet) return;
        if (!startGoalListHomeKept)
        {
            startGoalListHomeKept = true;
            startGoalListHomeRelative = widget.leftAnchor.relative;
            startGoalListHomeAbsolute = widget.leftAnchor.absolute;
        }
        widget.leftAnchor.relative = startGoalListHomeRelative;
        widget.leftAnchor.absolute = startGoalListHomeAbsolute;
        widget.UpdateAnchors();
    }

    /// <summary>
    /// The opening dive can frame the rider under the goal list: it then moves once, for this
    /// showing, to the mirrored place across the screen if the rider is clear of that.
    /// </summary>
    void KeepStartGoalListClearOfRider()
    {
        var widget = startGoalListWidget;
        if (startGoalListMoved || !widget || !widget!.leftAnchor.IsSet) return;
        var player = Player.Instance;
        var cam = Sandrift.Engine.Rendering.Camera.main;
        var root = UIRoot.Instance;
        if (!player || !cam || !root) return;
        var sp = cam!.WorldToScreenPoint(player!.transform.Position);
        if (sp.Z <= 0f) return;
        var at = root!.ScreenToUI(new Vector2(sp.X, sp.Y));
        float m = startGoalListRiderMargin;
        var rider = new Vector4(at.X - m, at.Y - m, at.X + m, at.Y + m);
        var card = widget.WorldRect;
        var backing = startGoalListCard ? startGoalListCard!.backing : null;
        if (backing && backing!.gameObject.ActiveInHierarchy)
        {
            var b = backing.WorldRect;
            card = new Vector4(Math.Min(card.X, b.X), Math.Min(card.Y, b.Y), Math.Max(card.Z, b.Z), Math.Max(card.W, b.W));
        }
        if (!Overlaps(card, rider)) return;
        var screen = UIWidget.TargetRect(widget.leftAnchor.target!);
        float dx = screen.X + screen.Z - card.Z - card.X;
        var moved = card with { X = card.X + dx, Z = card.Z + dx };
        if (Overlaps(moved, rider)) return;
        startGoalListMoved = true;
        // The left edge keeps its distance from the right side of the anchor's rectangle.
        float left = widget.WorldRect.X + dx;
        widget.leftAnchor.relative = 1f;
        widget.leftAnchor.absolute = (int)MathF.Round(left - screen.Z);
        widget.UpdateAnchors();
    }

    static bool Overlaps(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    void UpdateWingsuitMeter()
    {
        var player = Player.Instance;
        if (!player) return;
        float target = 0f;
        bool charged = player!.wingsuitCharged;
        if (charged)
        {
            target = player.currentPlayerState == Player.PlayerState.wingsuit ? wingsuitAlphaActive : wingsuitAlphaInactive;
            var scarfs = PlayerScarfs.Instance;
            float length = scarfs ? scarfs!.scarfLengthScale : 0f;
            float off = player.wingsuitDeactivationLength, on = player.wingsuitActivationLength;
            float fill = on != off ? (length - off) / (on - off) : 1f;
            for (int i = 0; i < wingsuitFill.Length; i++)
                if (wingsuitFill[i]) wingsuitFill[i].fillAmount = fill;
        }
        if (wingsuitCollider) wingsuitCollider!.enabled = charged;
        if (!wingsuitRoot) return;
        float alpha = Mathx.Lerp(wingsuitRoot!.color.a, target * player.wingsuitWarningFlashScale, Time.DeltaTime * 20f);
        wingsuitRoot.color = wingsuitRoot.color.WithAlpha(alpha);
        for (int i = 0; i < wingsuitFill.Length; i++)
            if (wingsuitFill[i]) wingsuitFill[i].color = wingsuitFill[i].color.WithAlpha(alpha);
    }

    /// <summary>
    /// The three goals of the current level, or none: with every level done or a level of fewer
    /// than three goals the rings stay hidden.
    /// </summary>
    static Goal?[]? CurrentGoals()
    {
        var manager = GoalManager.Instance;
        var level = manager ? manager!.currentGoalLevel : null;
        var goals = level?.goals;
        if (goals == null || goals.Length < 3 || goals[0] == null || goals[1] == null || goals[2] == null) return null;
        return goals;
    }

    /// <summary>Shows the rings for a while after any goal's progress changes, easing each towards its goal.</summary>
    public void UpdateGoalProgress()
    {
        var goals = CurrentGoals();
        if (goals == null)
        {
            if (goalProgressVisible) SetOpacity(goalProgressParent, 0f);
            goalProgressVisible = false;
            return;
        }
        float now = Time.GameTime;
        float sum = goals[0]!.percentComplete + goals[1]!.percentComplete + goals[2]!.percentComplete;
        if (sum != goalProgressPercentPrevious) goalProgressTimer = goalProgressVisibleDuration;
        if (goalProgressVisible && goalProgressTimer <= 0f)
        {
            FadeOpacity(goalProgressParent, 0f, goalProgressFadeDuration);
            goalProgressVisible = false;
            goalProgressPercentPrevious = sum;
            goalProgressLastCheckTime = now;
            return;
        }
        if (!goalProgressVisible)
        {
            if (goalProgressTimer <= 0f)
            {
                goalProgressPercentPrevious = sum;
                goalProgressLastCheckTime = now;
                return;
            }
            FadeOpacity(goalProgressParent, 1f, goalProgressFadeDuration);
            goalProgressVisible = true;
        }
        float step = 2f * Time.DeltaTime;
        MoveFill(goalProgress1, goals[0]!.percentComplete / 100f, step);
        MoveFill(goalProgress2, goals[1]!.percentComplete / 100f, step);
        MoveFill(goalProgress3, goals[2]!.percentComplete / 100f, step);
        goalProgressTimer -= now - goalProgressLastCheckTime;
        goalProgressPercentPrevious = sum;
        goalProgressLastCheckTime = now;
    }

    /// <summary>With <see cref="blockCountdown"/> set only clears it; otherwise starts the resume countdown in a shown run, or resumes at once.</summary>
    public void BeginCountdown(float delay, bool jumpOnResume)
    {
        if (blockCountdown)
        {
            blockCountdown = false;
            return;
        }
        CancelCountdown();
        if (GameStateManager.currentGameState == GameState.Gameplay && gameObject.ActiveInHierarchy)
            StartCoroutine(Countdown(resumeCountdownTime, delay, jumpOnResume));
        else
            GameStateManager.Instance?.PauseGame(false);
    }

    /// <summary>
    /// Sets the sound state "countdown_state" to "false". A running countdown goes on to its end:
    /// the pause it asks for itself comes through here.
    /// </summary>
    public void CancelCountdown() => SetCountdownState(false);

    /// <summary>Plays the score display's first animation forwards.</summary>
    public void ShowScore()
    {
        if (scoreAnimation) scoreAnimation!.PlayFirstAnimation(false);
    }

    /// <summary>With true shows the distance display and dims the score; with false resets and hides it.</summary>
    public void ShowDistance(bool show)
    {
        if (!distanceAnimation) return;
        var fade = distanceAnimation!.GetAnimation("Fade In Distance");
        if (show)
        {
            distanceAnimation.gameObject.SetActive(true);
            fade?.Play();
            SetOpacity(scoreLabel, 0.4f);
        }
        else
        {
            fade?.UpdateComponents(0f);
            SetOpacity(scoreLabel, 0f);
            distanceAnimation.gameObject.SetActive(false);
        }
    }

    /// <summary>Shows the localised article name of a biome and plays the title animations in sequence.</summary>
    public void ShowBiomeTitle(Biome? biome)
    {
        var data = biome ? biome!.biomeData : null;
        if (biomeTitleLabel) biomeTitleLabel!.text = data != null ? LocalisationManager.Localise(data.localisedNameArticle) : "";
        if (biomeTitleAnimation) biomeTitleAnimation!.PlayInSequence();
    }

    /// <summary>Routine: slides a completed goal's message in, holds it and slides it out, one message at a time.</summary>
    public IEnumerator AnimateGoalMessage(string message)
    {
        while (goalMessageIsAnimating) yield return null;
        goalMessageIsAnimating = true;
        ShowGoalText(message);
        var first = FirstAnimation(goalMessage.animation);
        if (first != null)
        {
            first.animationDuration = messageAnimationSpeed;
            first.Play();
        }
        float start = Time.UnscaledTime;
        while (Time.UnscaledTime < start + messageAnimationSpeed + messageDuration) yield return null;
        first?.PlayReverse();
        float back = Time.UnscaledTime;
        while (Time.UnscaledTime < back + messageAnimationSpeed) yield return null;
        goalMessageIsAnimating = false;
    }

    IEnumerator Countdown(float t, float delay, bool jumpOnResume)
    {
        SetCountdownState(true);
        var board = Board;
        if (jumpOnResume)
        {
            if (board) board!.preventJump = 100f;
            hasJumpedOnResume = false;
        }
        else if (board) board!.preventJump = 0f;

        if (delay > 0f)
        {
            resumeCountdownTimer = RealTime.time + delay;
            while (TransitionsRunning || RealTime.time < resumeCountdownTimer) yield return null;
        }

        GameStateManager.Instance?.PauseGame(true);
        resumeCountdownTimer = RealTime.time + 1.333f * t;

        while (RealTime.time < resumeCountdownTimer - 0.333f * t)
        {
            // Rounding of the deadline can lift the first frame's value a hair above 4, which would show a 4.
            float a = MathF.Min((resumeCountdownTimer - RealTime.time) / (1.333f * t) * 4f, 4f);
            int n = (int)MathF.Ceiling(a - 1f);
            if (n > 0 && n != previousTime)
            {
                PlatformServices.Audio.PostEvent("ui_countdown_tick", gameObject);
                previousTime = n;
            }
            SetCountdownText(n >= 0 && n < numbers.Length ? numbers[n] : n.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }

        PlatformServices.Audio.PostEvent("ui_countdown_go", gameObject);
        SetCountdownText(LocalisationManager.Localise(resumeGo));
        if (GameStateManager.currentGameState == GameState.Gameplay) GameStateManager.Instance?.PauseGame(false);
        SetCountdownState(false);
        if (!hasJumpedOnResume)
        {
            board = Board;
            if (board) board!.preventJump = 0f;
            var player = Player.Instance;
            if (player && player!.currentPlayerState == Player.PlayerState.sitting) player.TouchDown();
        }

        float go = RealTime.time;
        while (RealTime.time < go + 0.7f) yield return null;
        SetCountdownText("");
    }

    static MovementSnowboard? Board
    {
        get
        {
            var player = Player.Instance;
            return player && player!.snowboard ? player.snowboard : null;
        }
    }

    static bool TransitionsRunning
    {
        get
        {
            var gui = GUIManager.Instance;
            return gui && gui!.transitionsInProgress;
        }
    }

    void SetCountdownText(string text)
    {
        if (countdownTimer) countdownTimer!.text = text;
    }

    static void SetCountdownState(bool on)
    {
        DebugManager.AudioLog(on ? "[GuiGameplay] countdown_state true" : "[GuiGameplay] countdown_state false");
        PlatformServices.Audio.SetState("countdown_state", on ? "true" : "false");
    }

    static GuiAnimation? FirstAnimation(GuiAnimateObject? holder) =>
        holder && holder!.guiAnimations.Length > 0 ? holder.guiAnimations[0] : null;

    static void SetFill(UISprite? sprite, float fill)
    {
        if (sprite) sprite!.fillAmount = fill;
    }

    static void MoveFill(UISprite? sprite, float target, float maxStep)
    {
        if (sprite) sprite!.fillAmount = Mathx.MoveTowards(sprite.fillAmount, target, maxStep);
    }

    /// <summary>Sets an object's opacity at once: its panel's alpha, or its widget's.</summary>
    internal static void SetOpacity(GameObject? obj, float alpha) => FadeOpacity(obj, alpha, 0f);

    /// <summary>Fades an object's panel or widget to <paramref name="alpha"/> over unscaled UI time.</summary>
    internal static void FadeOpacity(GameObject? obj, float alpha, float seconds)
    {
        if (obj) TweenAlpha.Begin(obj!, seconds, alpha);
    }
}
