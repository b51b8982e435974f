using Sandrift.Engine;
using Sandrift.Engine.Animation;

namespace Sandrift.Rider;

/// <summary>On a rig's animated object: the animation parameter "ExitWingsuit" is true while the rig plays its leaving-the-wingsuit state.</summary>
public class ExitWingsuitBehaviour : ScriptBehaviour, IAnimationStateHandler
{
    /// <summary>The state this hook watches.</summary>
    public string stateName = "ExitWingsuit";

    static readonly int ExitWingsuitId = Animator.NameToHash("ExitWingsuit");

    public void OnStateEnter(Animator animator, AnimationStateInfo state, int layerIndex)
    {
        if (state.IsName(stateName)) animator.SetBool(ExitWingsuitId, true);
    }

    public void OnStateExit(Animator animator, AnimationStateInfo state, int layerIndex)
    {
        if (state.IsName(stateName)) animator.SetBool(ExitWingsuitId, false);
    }
}
