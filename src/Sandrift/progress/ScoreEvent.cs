using Sandrift.Engine.Assets;

namespace Sandrift.Progress;

/// <summary>One trick or scored event (designer data): its kind, points, message and the tricks that also count as it.</summary>
public sealed class ScoreEvent : DataAsset
{
    /// <summary>How an occurrence scores.</summary>
    public enum Type { Trick = 0, Event = 1, Silent = 2 }

    /// <summary>Identifier for lookup by id.</summary>
    public string id = "";
    public Type type = Type.Trick;
    /// <summary>A trick plays the rider's pulse effect when scored.</summary>
    public bool pulse = true;
    /// <summary>Localisation key of the on-screen message.</summary>
    public string eventMessage = "";
    /// <summary>Points of one occurrence.</summary>
    public int scoreValue;
    /// <summary>Points added per tick of a continuous trick.</summary>
    public int scoreIncrementValue;
    /// <summary>Tricks that also count as this one.</summary>
    public List<ScoreEvent> subTricks = new();

    /// <summary>True when <paramref name="trick"/> is this very asset or one of its sub-tricks.</summary>
    public bool ContainsTrick(ScoreEvent? trick)
    {
        if (trick is null) return false;
        if (ReferenceEquals(trick, this)) return true;
        for (int i = 0; i < subTricks.Count; i++)
            if (ReferenceEquals(subTricks[i], trick)) return true;
        return false;
    }
}
