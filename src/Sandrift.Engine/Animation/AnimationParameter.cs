namespace Sandrift.Engine.Animation;

/// <summary>A named value of a rig that components set and transitions test.</summary>
public sealed class AnimationParameter
{
    public string name = "";
    public AnimationParameterType type = AnimationParameterType.Float;
    /// <summary>Starting value: a float, an int (truncated) or, for bools, non-zero means true.</summary>
    public float defaultValue;
}
