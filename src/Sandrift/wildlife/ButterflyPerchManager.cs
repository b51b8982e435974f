using Sandrift.Core;

namespace Sandrift.Wildlife;

/// <summary>The scene's butterfly perches; tells the groups when one appears or goes.</summary>
public class ButterflyPerchManager : Singleton<ButterflyPerchManager>
{
    /// <summary>Room for a ride's perches from the start: plants come and go all ride long.</summary>
    public readonly List<ButterflyPerch> perches = new(128);

    // The groups told of perches, in the order they started listening. A list rather than an
    // event: a group lent out again subscribes again, and joining an event allocates each time.
    static readonly List<ButterflyGroup> listeners = new(32);

    /// <summary>The group hears of every perch added or removed from now on (once, however often it asks).</summary>
    public static void Listen(ButterflyGroup group)
    {
        if (!listeners.Contains(group)) listeners.Add(group);
    }

    public static void StopListening(ButterflyGroup group) => listeners.Remove(group);

    /// <summary>Lists the perch when absent and tells the groups (also when it was listed already).</summary>
    public void AddPerch(ButterflyPerch perch)
    {
        if (!perches.Contains(perch)) perches.Add(perch);
        for (int i = 0; i < listeners.Count; i++) if (listeners[i]) listeners[i].NewPerch(perch);
    }

    /// <summary>Drops the perch when listed and tells the groups.</summary>
    public void RemovePerch(ButterflyPerch perch)
    {
        perches.Remove(perch);
        for (int i = 0; i < listeners.Count; i++) if (listeners[i]) listeners[i].RemovePerch(perch);
    }

    /// <summary>Forgets every listener (a new scene's groups listen afresh).</summary>
    public static void ResetStatics() => listeners.Clear();

#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetListenersWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetStatics;
#pragma warning restore CA2255
}
