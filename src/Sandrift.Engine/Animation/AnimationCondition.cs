namespace Sandrift.Engine.Animation;

/// <summary>One test a transition makes of a parameter.</summary>
public sealed class AnimationCondition
{
    public string parameter = "";
    public AnimationConditionMode mode = AnimationConditionMode.If;
    public float threshold;
}
