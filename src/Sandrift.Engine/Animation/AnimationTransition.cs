namespace Sandrift.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another when all conditions hold and, with an
/// exit time, once the source state has played that far. The blend takes <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimationTransition
{
    /// <summary>Name used in <see cref="from"/> for transitions that may leave any state.</summary>
    public const string AnyState = "Any State";

    /// <summary>Source state name, or <see cref="AnyState"/>.</summary>
    public string from = "";
    /// <summary>Destination state name.</summary>
    public string to = "";
    public AnimationCondition[] conditions = Array.Empty<AnimationCondition>();
    public bool hasExitTime;
    /// <summary>Normalised time of the source state at which the transition may start.</summary>
    public float exitTime = 1f;
    /// <summary>Blend time in seconds.</summary>
    public float duration;
    /// <summary>Normalised time at which the destination state starts.</summary>
    public float offset;
    /// <summary>For any-state transitions: may it restart the state that is already playing?</summary>
    public bool canTransitionToSelf;

    public bool IsFromAnyState => from == AnyState;
}
