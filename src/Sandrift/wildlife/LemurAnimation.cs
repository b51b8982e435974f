using Sandrift.Engine;
using Sandrift.Engine.Animation;

namespace Sandrift.Wildlife;

/// <summary>
/// The chasing creature's animation. For now it only fires the trigger of each new state; the rig,
/// the coin steal and the catch come with the creature's movement.
/// </summary>
[ExecutionOrder(Order)]
public class LemurAnimation : ScriptBehaviour
{
    /// <summary>Runs after the state manager, so that an attached creature can hang before the catch is decided.</summary>
    public const int Order = 10;

    static readonly string[] TriggerNames = Enum.GetNames<LemurState>();

    /// <summary>The creature's rig animator.</summary>
    public Animator? animator;

    /// <summary>Fires the trigger named after the new state when asked to update the animator.</summary>
    public void ChangeState(LemurState newState, bool updateAnimator)
    {
        if (!updateAnimator || !animator) return;
        int i = (int)newState;
        if (i >= 0 && i < TriggerNames.Length) animator!.SetTrigger(TriggerNames[i]);
    }
}
