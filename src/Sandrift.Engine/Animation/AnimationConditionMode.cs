namespace Sandrift.Engine.Animation;

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimationConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If = 0,
    /// <summary>A bool is false.</summary>
    IfNot = 1,
    /// <summary>A float or int is above the threshold.</summary>
    Greater = 2,
    /// <summary>A float or int is below the threshold.</summary>
    Less = 3,
    /// <summary>An int equals the threshold.</summary>
    Equals = 4,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual = 5,
}
