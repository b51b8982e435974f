using Sandrift.Core;

namespace Sandrift.Wildlife;

/// <summary>The scene's butterfly perches; tells the groups when one appears or goes.</summary>
public class ButterflyPerchManager : Singleton<ButterflyPerchManager>
{
    public readonly List<ButterflyPerch> perches = new();

    public static event Action<ButterflyPerch>? perchAddEvent;
    public static event Action<ButterflyPerch>? perchRemoveEvent;

    /// <summary>Lists the perch when absent and tells the groups (also when it was listed already).</summary>
    public void AddPerch(ButterflyPerch perch)
    {
        if (!perches.Contains(perch)) perches.Add(perch);
        perchAddEvent?.Invoke(perch);
    }

    /// <summary>Drops the perch when listed and tells the groups.</summary>
    public void RemovePerch(ButterflyPerch perch)
    {
        perches.Remove(perch);
        perchRemoveEvent?.Invoke(perch);
    }

    /// <summary>Forgets every listener (a new scene's groups subscribe afresh).</summary>
    public static void ResetStatics()
    {
        perchAddEvent = null;
        perchRemoveEvent = null;
    }
}
