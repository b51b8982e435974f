namespace Sandrift.Engine.Animation;

/// <summary>
/// Implemented by components on an animated object that want to hear when a layer enters or
/// leaves a state. A state is entered when a transition towards it begins and left when the
/// transition away from it ends.
/// </summary>
public interface IAnimationStateHandler
{
    void OnStateEnter(Animator animator, AnimationStateInfo state, int layerIndex);
    void OnStateExit(Animator animator, AnimationStateInfo state, int layerIndex);
}
