using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Platforms;
using Sandrift.Rider;
using Sandrift.UI;

namespace Sandrift.Progress;

/// <summary>
/// Every trick and scored event of a run: tricks off the plain ground join the chain (points add
/// up, the multiplier grows), ground tricks and events score at once; a clean landing banks the
/// chain, a crash loses it. Three process-wide events tell goals, tutorial and lighting.
/// </summary>
public class ScoreManager : Singleton<ScoreManager>
{
    public delegate void TrickPerformed(ScoreEvent scoreEvent);
    public delegate void TrickLanded(bool success, int achievedMultiplier, int achievedPoints);
    public delegate void ResetDataOnLevelChange();

    /// <summary>The run's trick and event score.</summary>
    public int currentScore;
    /// <summary>The run total settled at the end of the run.</summary>
    public int finalScore;
    /// <summary>Points of the open chain.</summary>
    public int currentTrickPoints;
    /// <summary>Tricks in the open chain.</summary>
    public int currentChainMultiplier;
    /// <summary>Events findable by id.</summary>
    public List<ScoreEvent> scoreEvents = new();
    /// <summary>Designer values kept with the manager's data; the game does not read them.</summary>
    public int genericFlip, genericGrind, genericBounce, genericSmash, ignoreTricks;

    /// <summary>Raised for every scored trick or event.</summary>
    public static event TrickPerformed? trickPerformed;
    /// <summary>Raised by every bank and every loss of the chain.</summary>
    public static event TrickLanded? trickLanded;
    /// <summary>Raised on every scene load, after the run score is cleared.</summary>
    public static event ResetDataOnLevelChange? resetDataOnLevelChange;

    /// <summary>
    /// True while the rider is boarding on plain ground; the rider installs the test. Without a
    /// rider tricks score singly.
    /// </summary>
    public static Func<bool>? riderIsBoarding;

    bool mSoundsEnabled = true;

    /// <summary>Trick sounds are wanted and zen mode is off.</summary>
    public bool soundsEnabled
    {
        get => mSoundsEnabled && !ZenMode;
        set => mSoundsEnabled = value;
    }

    internal static bool ZenMode
    {
        get
        {
            var states = GameStateManager.Instance;
            return states && states!.zenModeActive;
        }
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;
    protected override void Start() => Init();

    /// <summary>Clears the run score and the chain.</summary>
    public void Init()
    {
        currentScore = 0;
        finalScore = 0;
        currentTrickPoints = 0;
        currentChainMultiplier = 0;
    }

    // The run score is cleared on every load, message list or not, so that a run never starts
    // with the last run's score.
    internal void OnSceneLoaded(Scene scene)
    {
        Init();
        var messages = ScoreMessageManager.Instance;
        if (messages) messages!.Reset();
        resetDataOnLevelChange?.Invoke();
    }

    /// <summary>Scores one occurrence of <paramref name="matchedScoreEvent"/>; returns it, or none with a warning when missing.</summary>
    public ScoreEvent? TriggerScoreEvent(ScoreEvent? matchedScoreEvent, bool forceChain = false)
    {
        if (matchedScoreEvent is null)
        {
            Log.Warning("[ScoreManager] No score event submitted", this);
            return null;
        }
        var e = matchedScoreEvent;
        if (e.type == ScoreEvent.Type.Trick)
        {
            bool chained = forceChain || !(riderIsBoarding?.Invoke() ?? true);
            if (chained)
            {
                currentTrickPoints += e.scoreValue;
                currentChainMultiplier += 1;
                if (soundsEnabled)
                {
                    int pitch = currentChainMultiplier % 8;
                    if (DebugManager.DebugAudio && DebugManager.Instance!.debugAudioRTPCs)
                        Log.Info("[ScoreManager] Sound parameter: TrickChainPitch = " + pitch, this);
                    PlatformServices.Audio.SetParameter("TrickChainPitch", pitch, gameObject);
                    Post("gameplay_feedback_trick_chain");
                }
            }
            else
            {
                AddScore(e.scoreValue);
                if (soundsEnabled) Post("gameplay_feedback_trick_single");
            }
            ShowMessage(e, !chained);
            if (e.pulse)
            {
                var player = Player.Instance;
                if (player) player!.Pulse(5f, 0f, 0f, 0.3f, 0.3f);
            }
        }
        else if (e.type == ScoreEvent.Type.Event)
        {
            AddScore(e.scoreValue);
            ShowMessage(e, true);
        }
        trickPerformed?.Invoke(e);
        return e;
    }

    /// <summary>Adds a continuous trick's per-tick points to the open chain; nothing without an event.</summary>
    public void IncrementScoreEvent(ScoreEvent? scoreEvent)
    {
        if (scoreEvent is null) return;
        currentTrickPoints += scoreEvent.scoreIncrementValue;
        var messages = ScoreMessageManager.Instance;
        if (messages) messages!.UpdateChainTotal(false);
    }

    /// <summary>Banks the open chain (points × multiplier); returns the multiplier, or 0 when nothing was open. Always raises the landing event.</summary>
    public int BankChainScore()
    {
        if (currentTrickPoints <= 0)
        {
            trickLanded?.Invoke(true, 0, 0);
            return 0;
        }
        int multiplier = Math.Max(currentChainMultiplier, 1);
        int score = currentTrickPoints * multiplier;
        // Closed before the points clear, so the total that slides away shows the banked score.
        var messages = ScoreMessageManager.Instance;
        if (messages) CloseMessages(messages!, true);
        AddScore(score);
        var stats = StatsManager.Instance;
        if (!stats) WarnNoStatsOnce();
        else
        {
            var run = stats!.currentRun;
            if (run.bestChainScore < score) run.bestChainScore = score;
            if (run.bestChainMultiplier < multiplier) run.bestChainMultiplier = multiplier;
            var profile = stats.statsProfile;
            if (profile.bestChainScore < score) profile.bestChainScore = score;
            if (profile.bestChainMultiplier < multiplier) profile.bestChainMultiplier = multiplier;
        }
        if (soundsEnabled) Post(multiplier <= 2 ? "gameplay_feedback_trick_land_small" : "gameplay_feedback_trick_land_large");
        currentTrickPoints = 0;
        currentChainMultiplier = 0;
        trickLanded?.Invoke(true, multiplier, score);
        return multiplier;
    }

    /// <summary>Drops the open chain; always raises the landing event as failed.</summary>
    public void LoseChainScore()
    {
        if (currentTrickPoints > 0)
        {
            currentTrickPoints = 0;
            currentChainMultiplier = 0;
            var messages = ScoreMessageManager.Instance;
            if (messages) CloseMessages(messages!, false);
        }
        trickLanded?.Invoke(false, 0, 0);
    }

    /// <summary>Adds to the run score unless zen mode is on.</summary>
    public void AddScore(int score)
    {
        if (!ZenMode) currentScore += score;
    }

    /// <summary>The first event with the id, or none with an error.</summary>
    public ScoreEvent? GetEvent(string searchId)
    {
        for (int i = 0; i < scoreEvents.Count; i++)
            if (scoreEvents[i] != null && scoreEvents[i].id == searchId) return scoreEvents[i];
        Log.Error("[ScoreManager] No score event with id " + searchId, this);
        return null;
    }

    void ShowMessage(ScoreEvent e, bool single)
    {
        if (ZenMode) return;
        var messages = ScoreMessageManager.Instance;
        if (messages) messages!.SpawnMessage(LocalisationManager.Localise(e.eventMessage), e.scoreValue, single, false);
    }

    static void CloseMessages(ScoreMessageManager messages, bool success)
    {
        messages.HideTotal(success);
        messages.AnimateListCollapse(success);
        messages.activeMessageCount = 0;
    }

    static bool warnedNoStats;

    // The best-chain records belong to the statistics manager; a scene without one (a test bed, a
    // tool scene) drops them, saying so once rather than on every landing.
    void WarnNoStatsOnce()
    {
        if (warnedNoStats) return;
        warnedNoStats = true;
        Log.Warning("[ScoreManager] No statistics manager: best chain records are not kept", this);
    }

    void Post(string eventName)
    {
        if (DebugManager.DebugAudio) Log.Info("[ScoreManager] Sound event: " + eventName, this);
        PlatformServices.Audio.PostEvent(eventName, gameObject);
    }

    // The goal list and the lighting listen from scene objects, which a cleared world destroys
    // without their destroy hooks: dead ones would go on hearing a later world's tricks.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetDeadListenersWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () =>
    {
        trickPerformed = DeadListeners.Without(trickPerformed);
        trickLanded = DeadListeners.Without(trickLanded);
        resetDataOnLevelChange = DeadListeners.Without(resetDataOnLevelChange);
        riderIsBoarding = DeadListeners.Without(riderIsBoarding);
    };
#pragma warning restore CA2255

    /// <summary>Forgets every listener of the static events (tests).</summary>
    internal static void ClearListeners()
    {
        trickPerformed = null;
        trickLanded = null;
        resetDataOnLevelChange = null;
        warnedNoStats = false;
    }
}
