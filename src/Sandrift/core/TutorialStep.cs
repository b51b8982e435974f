using System.Numerics;
using Sandrift.Progress;
using Sandrift.Terrain;
using Sandrift.UI;

namespace Sandrift.Core;

/// <summary>One step of a tutorial: its own stretch of terrain, the popup hints it shows and the goals to meet before the next step.</summary>
[Serializable]
public class TutorialStep : Sandrift.Engine.Assets.DataAsset
{
    public enum FailType { Reset = 0, Loop = 1, None = 2 }

    /// <summary>The owning tutorial; for designers only.</summary>
    public Tutorial? tutorial;
    /// <summary>Where the step's terrain starts and ends, set when the step is created.</summary>
    public Vector3 startPosition, endPosition;
    /// <summary>Copied to the manager when the step is created: jumping is refused meanwhile.</summary>
    public bool preventJump;
    public FailType failType = FailType.Reset;
    /// <summary>Times the step was created again (0 after the first creation).</summary>
    public int failCount = -1;
    /// <summary>Re-arm the hints every <see cref="resetPopupsOnFailCount"/> repeats.</summary>
    public bool resetPopupsOnFail = true;
    public int resetPopupsOnFailCount;
    public bool resetGoalsOnFail = true;
    /// <summary>The step's popup hints, each waiting for its own condition.</summary>
    public PopupTrigger[] popupTriggers = Array.Empty<PopupTrigger>();
    /// <summary>Goals that must be complete before the tutorial moves on.</summary>
    public Goal?[] goals = Array.Empty<Goal?>();
    /// <summary>Hand-made terrain the step lays ahead of the rider, in order.</summary>
    public CustomSequence?[] sequences = Array.Empty<CustomSequence?>();
    /// <summary>The item zone for every position while the step is current.</summary>
    public ItemZone? itemZoneOverride;

    /// <summary>Lays the step's terrain at the window's next keypoint and arms the step.</summary>
    public void CreateStep()
    {
        failCount++;
        var manager = TutorialManager.Instance;
        if (manager) manager!.preventJump = preventJump;
        var window = TerrainManager.keypoints;
        var at = window != null ? window.mPosition : Vector2.Zero;
        startPosition = endPosition = new Vector3(at.X, at.Y, 0f);
        for (int s = 0; s < sequences.Length; s++)
        {
            var seq = sequences[s];
            if (seq == null) continue;
            var points = seq.keypoints;
            for (int k = 0; k < points.Length; k++) endPosition += new Vector3(points[k].width, points[k].height, 0f);
        }
        if (itemZoneOverride != null) itemZoneOverride.SetUpZone();
        var terrain = TerrainManager.Instance;
        if (terrain)
            for (int s = 0; s < sequences.Length; s++)
                if (sequences[s] != null) terrain!.InsertCustomSequence(sequences[s]!);
        if (resetPopupsOnFail && resetPopupsOnFailCount > 0 && failCount > 0 && failCount % resetPopupsOnFailCount == 0) ResetPopups();
        if (resetGoalsOnFail) ResetGoals();
    }

    /// <summary>Every hint unfired, at the start of its chain.</summary>
    public void ResetPopups()
    {
        if (popupTriggers == null) return;
        for (int i = 0; i < popupTriggers.Length; i++)
        {
            var t = popupTriggers[i];
            if (t == null) continue;
            t.triggered = false;
            t.currentStep = 0;
        }
    }

    /// <summary>Resets the goals of the hints and of the step, keeping progress; zone-goal hints learn their step.</summary>
    public void ResetGoals()
    {
        if (popupTriggers != null)
            for (int i = 0; i < popupTriggers.Length; i++)
            {
                var t = popupTriggers[i];
                if (t == null || t.triggerType != PopupTrigger.TriggerType.GoalComplete) continue;
                if (t.useZoneGoal) t.parentStep = this;
                else if (t.goal != null) t.goal.ResetGoal(true);
            }
        if (goals == null) return;
        for (int i = 0; i < goals.Length; i++) if (goals[i] != null) goals[i]!.ResetGoal(true);
    }

    /// <summary>Hints and goals re-armed, repeat count back to none.</summary>
    public void Reset()
    {
        ResetPopups();
        ResetGoals();
        failCount = -1;
    }
}
