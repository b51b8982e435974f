using System.Collections;
using System.Globalization;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Services;
using Sandrift.UI;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Progress;

/// <summary>
/// One thing the player is asked to do (reach a statistic value, perform tricks, or scripted
/// logic), designer data together with its run-time progress.
/// </summary>
public class Goal : DataAsset
{
    /// <summary>How the goal makes progress; the numbers are stored in designer data.</summary>
    public enum Type { ValueReached = 0, TrickPerformed = 1, Manual = 2, Custom = 3, TrickPerformedAndValueReached = 4 }

    /// <summary>Over what span progress counts.</summary>
    public enum TimeFrame { Streak = 0, Run = 1, AllTime = 2, StatProfile = 3 }

    /// <summary>Localisation key of the goal's text.</summary>
    public string localisedFlag = "goal_x_x";
    /// <summary>A designer's rating; kept in the data, not read by the game.</summary>
    public int difficulty;
    /// <summary>Kept in the data; not read by the game.</summary>
    public BiomeData? forceBiomeTransition;
    /// <summary>Biomes this goal needs; weighed double by the random biome choice while incomplete.</summary>
    public BiomeData[] requiredBiomes = Array.Empty<BiomeData>();
    /// <summary>Terrain sequences suggested while the goal is incomplete.</summary>
    public CustomSequenceProbability[] sequenceWeightings = Array.Empty<CustomSequenceProbability>();
    /// <summary>Set by every evaluation, cleared by completion and reset.</summary>
    public bool active;
    /// <summary>Show the HUD message on completion.</summary>
    public bool displayCompleteMessage = true;
    public TimeFrame timeFrame = TimeFrame.Run;
    public Type type = Type.Manual;
    /// <summary>The statistic of value goals.</summary>
    public StatValue stat = new();
    /// <summary>Trick goals: minimum chain multiplier at the landing.</summary>
    public int minChainMultiplier;
    /// <summary>Trick goals: minimum banked chain score at the landing.</summary>
    public int minChainScore;
    /// <summary>The tricks a trick goal requires (empty: any landed chain).</summary>
    public TrickGroup trickGroup = new();
    /// <summary>The trick group counts only when the chain is landed.</summary>
    public bool landingRequired = true;
    /// <summary>Only the count that completes the goal needs a landing.</summary>
    public bool landingRequiredOnFinalTrick;
    /// <summary>Kept in the data; not read by the game.</summary>
    public int ignoreTricks;
    /// <summary>Scripted logic of a custom goal.</summary>
    public CustomGoal? customGoal;
    /// <summary>Progress needed.</summary>
    public int targetValue = 1;
    /// <summary>Seconds; above 0 the target must be reached within this window from the first progress.</summary>
    public float timeLimit;
    /// <summary>Metres; above 0 the target must be reached within this distance from the first progress.</summary>
    public float distanceLimit;
    /// <summary>All must hold for progress to count.</summary>
    public Condition[] conditions = Array.Empty<Condition>();
    /// <summary>Completion adds one to the run's goals completed.</summary>
    public bool incrementGoalsComplete = true;

    // Run-time progress.
    public int progressValue;
    public float timer;
    public float distance;
    public bool trickComplete;
    /// <summary>Kept; not read by the game.</summary>
    public int trickStep;
    public bool complete;
    /// <summary>The completion has been shown on the level-up screen.</summary>
    public bool addedToLevel;
    /// <summary>Seconds of evaluation time spent on the goal.</summary>
    public float attemptDuration;

    /// <summary>Shows a completed goal's message on the run HUD; the HUD installs it.</summary>
    public static Action<Goal, string>? showGoalMessage;

    // The HUD and the biome manager install these from scene objects; a cleared world destroys
    // them without their hooks, and the goals (shared data) must not call into the dead ones.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetDeadHooksWithTheWorld() => Sandrift.Engine.Engine.WorldReset += () =>
    {
        showGoalMessage = DeadListeners.Without(showGoalMessage);
        GoalLevel.randomGoalWeightedBiomeIndex = DeadListeners.Without(GoalLevel.randomGoalWeightedBiomeIndex);
        GoalLevel.previousBiomeIndex = DeadListeners.Without(GoalLevel.previousBiomeIndex);
    };
#pragma warning restore CA2255

    /// <summary>100 when complete; value and trick goals: progress / target × 100; custom: the asset's percent; else 0.</summary>
    public float percentCompleteFloat
    {
        get
        {
            if (complete) return 100f;
            switch (type)
            {
                case Type.ValueReached:
                case Type.TrickPerformed:
                    return targetValue <= 0 ? 0f : (float)progressValue / targetValue * 100f;
                case Type.Custom:
                    return customGoal != null ? customGoal.percentComplete : 0f;
                default:
                    return 0f;
            }
        }
    }

    public int percentComplete => (int)percentCompleteFloat;

    /// <summary>For a value goal evaluates first; then whether the goal is done.</summary>
    public bool isComplete
    {
        get
        {
            if (type == Type.ValueReached) UpdateValue(0f);
            return complete;
        }
    }

    /// <summary>One evaluation step of <paramref name="goalUpdateIncrement"/> seconds.</summary>
    public void UpdateValue(float goalUpdateIncrement)
    {
        active = true;
        attemptDuration += goalUpdateIncrement;
        if (type == Type.TrickPerformed || type == Type.Manual) return;
        if (type == Type.Custom)
        {
            if (customGoal != null)
            {
                customGoal.UpdateGoal();
                if (customGoal.isComplete) Complete();
            }
            return;
        }
        if (conditions.Length > 0 || timeLimit > 0f || timeFrame == TimeFrame.AllTime)
        {
            int difference = stat.Difference;
            bool met = Condition.ConditionsMet(conditions);
            if (difference > 0 && met) progressValue += difference;
            else if (!met && timeFrame == TimeFrame.Streak) progressValue = 0;
        }
        else
        {
            progressValue = stat.currentValue;
        }
        CheckProgress();
    }

    /// <summary>Opens the time and distance windows at the first progress and completes the goal at its target.</summary>
    public void CheckProgress()
    {
        if (targetValue >= 2 && progressValue >= 1)
        {
            var host = GoalManager.Instance;
            if (host)
            {
                if (timeLimit > 0f && timer <= 0f) host!.StartCoroutine(TimeWindow());
                if (distanceLimit > 0f && distance <= 0f) host!.StartCoroutine(DistanceWindow());
            }
        }
        if (progressValue >= targetValue) Complete();
    }

    IEnumerator TimeWindow()
    {
        timer = timeLimit;
        while (timer > 0f && !complete)
        {
            yield return null;
            timer -= Time.DeltaTime;
            if (timer <= 0f) progressValue = 0;
        }
    }

    IEnumerator DistanceWindow()
    {
        float startX = Player.currentPosition.X;
        distance = 0.01f;
        while (true)
        {
            if (distance <= -1f || distance >= distanceLimit || complete)
            {
                distance = 0f;
                progressValue = 0;
                yield break;
            }
            distance = Player.currentPosition.X - startX;
            yield return null;
        }
    }

    /// <summary>Offers a performed trick to a trick goal whose conditions hold.</summary>
    public void TrickPerformed(ScoreEvent landedScoreEvent)
    {
        if (!Condition.ConditionsMet(conditions) || !trickGroup.HasTricks()) return;
        if (!trickGroup.Submit(landedScoreEvent) || !trickGroup.IsComplete()) return;
        trickGroup.Clear();
        if (!landingRequired && (!landingRequiredOnFinalTrick || progressValue < targetValue - 1))
        {
            progressValue++;
            CheckProgress();
        }
        else
        {
            trickComplete = true;
        }
    }

    /// <summary>A landing: a pending trick (or, without tricks, the conditions) met by a good enough landing counts one step.</summary>
    public void TrickLanded(bool success, int achievedMultiplier, int achievedPoints)
    {
        trickGroup.Clear();
        bool hasTricks = trickGroup.HasTricks();
        bool pending = hasTricks && (landingRequired || landingRequiredOnFinalTrick) && trickComplete;
        bool anyChain = !hasTricks && Condition.ConditionsMet(conditions);
        if ((pending || anyChain) && success && achievedMultiplier >= minChainMultiplier && achievedPoints >= minChainScore)
        {
            trickComplete = false;
            progressValue++;
            CheckProgress();
        }
        else if (!success)
        {
            trickComplete = false;
        }
    }

    /// <summary>Marks the goal done (once), shows its message and counts it for the run.</summary>
    public virtual void Complete()
    {
        if (!complete)
        {
            complete = true;
            // The windows see the completion at their next step and end there.
            var analytics = AnalyticsManager.Instance;
            if (analytics) analytics!.SubmitGoalCompleteData(this);
            Log.Info(completeLine ??= CompleteLine());
            if (displayCompleteMessage && showGoalMessage != null)
            {
                showGoalMessage(this, DisplayText());
                if (incrementGoalsComplete)
                {
                    var stats = StatsManager.Instance;
                    if (stats) stats!.currentRun.goalsCompleted++;
                }
            }
        }
        active = false;
        var terrain = TerrainManager.Instance;
        if (terrain) terrain!.UpdateSuggestedSequences();
    }

    /// <summary>Starts the goal over; progress survives only for all-time goals with <paramref name="preserveProgress"/>.</summary>
    // The completion's log line, made when the goal is set up rather than when it completes mid-ride.
    string? completeLine;
    string CompleteLine() => string.Format("[Goal] Complete: {0}", name);

    public void ResetGoal(bool preserveProgress)
    {
        completeLine ??= CompleteLine();
        complete = false;
        addedToLevel = false;
        active = false;
        distance = 0f;
        trickGroup.Clear();
        if (type == Type.ValueReached) stat.PreCache();
        if (type == Type.Custom && customGoal != null) customGoal.ResetGoal();
        if (type == Type.TrickPerformed) trickComplete = false;
        if (!(timeFrame == TimeFrame.AllTime && preserveProgress)) progressValue = 0;
        if (!preserveProgress) attemptDuration = 0f;
    }

    /// <summary>The goal's text: its localised key when the table has it, else the asset's name.</summary>
    public string DisplayText() => LocalisationManager.HasKey(localisedFlag) ? LocalisationManager.Localise(localisedFlag) : name;

    /// <summary>The display text, with the percent in brackets while partly done.</summary>
    public override string ToString()
    {
        string text = DisplayText();
        int percent = percentComplete;
        if (complete || percent <= 0 || percent >= 100) return text;
        string format = Localization.language == "Arabic" ? "{0} (%{1})" : "{0} ({1}%)";
        return string.Format(CultureInfo.InvariantCulture, format, text, percent);
    }

    /// <summary>True for an empty array; otherwise every present goal is complete (missing entries are logged and skipped).</summary>
    public static bool GoalsComplete(Goal?[]? goals, bool withUpdate)
    {
        if (goals == null) return true;
        bool all = true;
        for (int i = 0; i < goals.Length; i++)
        {
            var goal = goals[i];
            if (goal == null)
            {
                Log.Error(string.Format("[Goal] Missing goal for {0}", i));
                continue;
            }
            if (withUpdate && goal.type == Type.ValueReached) goal.UpdateValue(0f);
            if (!goal.complete) all = false;
        }
        return all;
    }
}
