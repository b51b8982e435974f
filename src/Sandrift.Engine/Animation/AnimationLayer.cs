namespace Sandrift.Engine.Animation;

/// <summary>
/// One state machine of a rig. Layers are evaluated in order; each blends its pose over the
/// layers before it by its weight for the properties it animates.
/// </summary>
public sealed class AnimationLayer
{
    /// <summary>Name of the first layer of every rig.</summary>
    public const string BaseLayerName = "Base Layer";

    public string name = BaseLayerName;
    public float weight = 1f;
    /// <summary>State entered on start; the first state when empty.</summary>
    public string defaultState = "";
    public AnimationState[] states = Array.Empty<AnimationState>();
    public AnimationTransition[] transitions = Array.Empty<AnimationTransition>();
}
