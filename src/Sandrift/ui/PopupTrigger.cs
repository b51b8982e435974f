using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;

namespace Sandrift.UI;

/// <summary>
/// A tutorial step's popup hint: waits for its condition (a distance, a goal, an item coming into
/// view, or an explicit call), then shows its chain of popups one after another, each appearing
/// when the previous one is dismissed. It fires once until the tutorial re-arms it.
/// </summary>
[Serializable]
public class PopupTrigger
{
    public enum TriggerType { Manual = 0, DistanceReached = 1, ItemVisible = 2, GoalComplete = 3, ColliderTriggered = 4 }

    public string name = "";
    /// <summary>The trigger has fired.</summary>
    public bool triggered;
    /// <summary>Index of the chain entry shown last.</summary>
    public int currentStep;
    /// <summary>Seconds of game time between firing and the first popup.</summary>
    public float triggerDelay;
    /// <summary>Dismissing the last popup presses jump.</summary>
    public bool sendClickOnEnd;
    public TriggerType triggerType = TriggerType.Manual;
    /// <summary>The template whose pooled copies an item trigger watches.</summary>
    public GameObject? itemTriggerObject;
    /// <summary>View padding, in metres, for an item trigger.</summary>
    public float itemTriggerPadding;
    /// <summary>Run metres at which a distance trigger fires.</summary>
    public int triggerDistance;
    /// <summary>A goal trigger waits for all goals of the owning step instead of <see cref="goal"/>.</summary>
    public bool useZoneGoal;
    /// <summary>The owning step.</summary>
    public TutorialStep? parentStep;
    /// <summary>The goal of a goal trigger.</summary>
    public Goal? goal;
    /// <summary>The chain, at least one entry.</summary>
    public PopupNotification.Settings[] popups = Array.Empty<PopupNotification.Settings>();

    // The entries this trigger gave its anchor to: a re-armed trigger gives them the new anchor,
    // instead of keeping the first firing's object (a pooled copy long gone from the view).
    [NonSerialized] bool[]? anchoredByTrigger;
    [NonSerialized] bool emptyWarned;

    /// <summary>Checks the condition and fires; nothing once fired, and nothing here for manual and collider triggers.</summary>
    public void CheckTrigger()
    {
        if (triggered) return;
        switch (triggerType)
        {
            case TriggerType.DistanceReached:
            {
                var stats = StatsManager.Instance;
                if (stats && stats!.currentRun.metersTravelled >= triggerDistance)
                {
                    var rider = Player.Instance;
                    Trigger(rider ? rider!.transform : null);
                }
                break;
            }
            case TriggerType.GoalComplete:
            {
                bool done = useZoneGoal ? parentStep != null && Goal.GoalsComplete(parentStep.goals, true) : goal != null && goal.complete;
                if (done) Trigger(null);
                break;
            }
            case TriggerType.ItemVisible:
            {
                var pools = PoolManager.Instance;
                var pool = pools ? pools!.GetExistingPool(itemTriggerObject) : null;
                if (pool == null) break;
                int count = Math.Min(pool.poolSize, pool.instances.Count);
                for (int i = 0; i < count; i++)
                {
                    var copy = pool.instances[i];
                    if (!copy || !copy.ActiveInHierarchy) continue;
                    if (!CameraScript.IsVisible(copy.transform.Position.X, false, false, itemTriggerPadding)) continue;
                    Trigger(copy.transform);
                    break;
                }
                break;
            }
        }
    }

    /// <summary>Fires the chain while a tutorial is active, anchoring object popups that have no object of their own to <paramref name="trans"/>.</summary>
    public void Trigger(Transform? trans)
    {
        if (triggered || !TutorialManager.tutorialActiveAny) return;
        if (popups.Length == 0)
        {
            if (!emptyWarned) Log.Warning($"[PopupTrigger] Trigger '{name}' has no popups; nothing to show");
            emptyWarned = true;
            return;
        }
        triggered = true;
        if (currentStep == 0)
        {
            if (anchoredByTrigger == null || anchoredByTrigger.Length != popups.Length) anchoredByTrigger = new bool[popups.Length];
            for (int i = 0; i < popups.Length; i++)
            {
                var s = popups[i];
                if (s == null || s.anchorType != PopupNotification.AnchorType.AnchorToObject) continue;
                if (anchoredByTrigger[i] || !s.followObject)
                {
                    s.followObject = trans;
                    anchoredByTrigger[i] = true;
                }
            }
        }
        Run(0, triggerDelay);
    }

    /// <summary>A dismissed chain popup asks for the next entry; shown at once when it is the one due and a tutorial is active.</summary>
    public void TriggerStep(int step)
    {
        if (!TutorialManager.tutorialActiveAny || step != currentStep) return;
        Run(currentStep, 0f);
    }

    void Run(int step, float delay)
    {
        var host = TutorialManager.Instance;
        if (!host)
        {
            Log.Warning($"[PopupTrigger] No tutorial manager to show '{name}' on");
            return;
        }
        host!.StartCoroutine(TriggerWithDelay(step, delay));
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time (and while the game is paused), then shows entry <paramref name="step"/>.</summary>
    public IEnumerator TriggerWithDelay(int step, float delay)
    {
        float until = Time.GameTime + delay;
        while (Time.GameTime < until || Time.TimeScale == 0f) yield return null;
        var tutorials = TutorialManager.Instance;
        while (tutorials && tutorials!.HintMustWait(this)) yield return null;
        if (step < 0 || step >= popups.Length || popups[step] == null) yield break;
        var manager = PopupNotificationManager.Instance;
        if (!manager) yield break;
        var popup = manager!.SpawnPopup(popups[step], false);
        if (!popup) yield break;
        if (tutorials) tutorials!.HintShown(this, popup!);
        if (popups.Length > 1 && step != popups.Length - 1)
        {
            popup!.tutorialEvent = this;
            popup.dismissType = PopupNotification.DismissType.NextStep;
            currentStep++;
            popup.nextStep = currentStep;
        }
        else popup!.dismissType = sendClickOnEnd ? PopupNotification.DismissType.SendClick : PopupNotification.DismissType.Nothing;
    }
}
