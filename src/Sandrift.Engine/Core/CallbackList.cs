namespace Sandrift.Engine;

/// <summary>A designer callback list (serialised calls) plus listeners added at run time.</summary>
[Serializable]
public sealed class CallbackList
{
    /// <summary>The calls set by designers, run in order.</summary>
    public List<Callback> calls = new();

    [NonSerialized] readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Looks up the methods the designer calls name, so the first run in play builds nothing.</summary>
    public void Prepare()
    {
        for (int i = 0; i < calls.Count; i++) calls[i]?.Prepare();
    }

    /// <summary>Runs the designer calls, then the run-time listeners; a failing listener is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke();
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error($"[CallbackList] Listener failed: {e}"); }
        }
    }
}
