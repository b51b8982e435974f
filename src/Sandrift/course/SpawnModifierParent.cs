using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>
/// The spawn-option dispatcher on a template's root. Until the spawn modifiers list their tagged
/// methods it only records the option it was given, so the pool manager's hand-over can be seen.
/// </summary>
public class SpawnModifierParent : ScriptBehaviour
{
    /// <summary>The last option run on this object; none before the first.</summary>
    [NonSerialized] public SpawnModifierOption? lastOption;
    /// <summary>How many options have been run on this object.</summary>
    [NonSerialized] public int setCount;

    /// <summary>Runs <paramref name="option"/> on this object; the pool manager calls it before activating the copy.</summary>
    public void Set(SpawnModifierOption option)
    {
        lastOption = option;
        setCount++;
    }
}
