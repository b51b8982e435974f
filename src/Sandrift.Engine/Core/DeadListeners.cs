namespace Sandrift.Engine;

/// <summary>
/// A cleared world destroys its objects without their disable or destroy hooks, so a component that
/// subscribed to a static event keeps its place in the event: the next world's events would call
/// into dead objects (a live-looking goal list scoring a later ride's flips, a dead manager handling
/// a later scene load). The owner of a static event drops those listeners when the world is cleared.
/// </summary>
public static class DeadListeners
{
    /// <summary><paramref name="handlers"/> without the handlers whose object is destroyed; listeners of plain classes stay.</summary>
    public static T? Without<T>(T? handlers) where T : Delegate
    {
        if (handlers is null) return null;
        T? kept = handlers;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
            if (handler.Target is EngineObject o && o.destroyed) kept = (T?)Delegate.Remove(kept, handler);
        return kept;
    }
}
