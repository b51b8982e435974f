namespace Sandrift.Engine.Animation;

/// <summary>The kind of value an animation parameter holds.</summary>
public enum AnimationParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,
    /// <summary>A flag that stays set until a transition uses it or it is reset.</summary>
    Trigger = 3,
}
