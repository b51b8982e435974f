using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;

namespace Sandrift.UI;

/// <summary>A tutorial step's trigger of a popup chain: fires once, on a distance, a goal, a visible item, a collider or by hand.</summary>
[Serializable]
public class PopupTrigger
{
    public enum TriggerType { Manual = 0, DistanceReached = 1, ItemVisible = 2, GoalComplete = 3, ColliderTriggered = 4 }

    public bool triggered;
    /// <summary>Position in the popup chain.</summary>
    public int currentStep;
    public TriggerType triggerType = TriggerType.Manual;
    /// <summary>Metres of the run at which a distance trigger fires.</summary>
    public float triggerDistance;
    /// <summary>The goal of a goal trigger.</summary>
    public Goal? goal;
    /// <summary>Fire when the parent step's goals are all complete instead of this goal.</summary>
    public bool useZoneGoal;
    /// <summary>The goals of the parent tutorial step; the tutorial fills it.</summary>
    public Goal?[] parentStepGoals = Array.Empty<Goal?>();
    /// <summary>The popups of the chain, shown in order.</summary>
    public List<PopupNotification.Settings> popups = new();
    /// <summary>Seconds before each popup of the chain.</summary>
    public float delay;

    /// <summary>Checks the trigger's condition and fires it; nothing once fired.</summary>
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
                bool done = useZoneGoal ? Goal.GoalsComplete(parentStepGoals, false) : goal != null && goal.complete;
                if (done) Trigger(null);
                break;
            }
        }
    }

    /// <summary>Fires once while a tutorial is active: anchors the chain's object popups and starts the chain on the tutorial manager.</summary>
    public void Trigger(Transform? anchor)
    {
        if (triggered || !TutorialManager.tutorialActiveInsert) return;
        triggered = true;
        for (int i = 0; i < popups.Count; i++)
        {
            var s = popups[i];
            if (s.anchorType == PopupNotification.AnchorType.AnchorToObject && !s.followPlayer && !s.findByName && !s.followObject) s.followObject = anchor;
        }
        var host = TutorialManager.Instance;
        if (host) host!.StartCoroutine(Chain());
    }

    IEnumerator Chain()
    {
        for (currentStep = 0; currentStep < popups.Count; currentStep++)
        {
            if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
            var manager = PopupNotificationManager.Instance;
            if (!manager) yield break;
            var popup = manager!.SpawnPopup(popups[currentStep], false);
            while (popup && popup!.shown) yield return null;
        }
    }
}
