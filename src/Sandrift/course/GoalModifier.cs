using Sandrift.Progress;

namespace Sandrift.Course;

/// <summary>Extra weight a placement candidate gets while a goal is being worked on.</summary>
[Serializable]
public class GoalModifier
{
    public Goal? goal;
    public float probabilityWeight;

    /// <summary>The weight while the goal is active and not yet complete, else 0.</summary>
    public float GetProbabilityWeight() => goal != null && goal.active && !goal.complete ? probabilityWeight : 0f;
}
