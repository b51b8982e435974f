using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>One entry of a mystery crate's reward table: what is thrown out, how many, and its weight.</summary>
[Serializable]
public class MysteryContainerReward
{
    public enum Type { Normal = 0, Rare = 1 }

    public Type type;
    /// <summary>The template thrown out (a collectable).</summary>
    public GameObject? reward;
    /// <summary>Weight of the entry among its crate's rewards.</summary>
    public float probability = 1f;
    /// <summary>How many are thrown (maximum excluded).</summary>
    public MinMaxInt count = new(1, 1);
    /// <summary>The cumulative weight up to and including this entry, worked out at creation.</summary>
    [NonSerialized] public float allocatedProbability;
}
