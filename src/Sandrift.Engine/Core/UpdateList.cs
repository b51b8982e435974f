namespace Sandrift.Engine;

/// <summary>
/// The scripted components that want one kind of update, kept sorted by execution order and then
/// by creation. Adds and removes made while the list runs take effect when it next runs.
/// </summary>
internal sealed class UpdateList
{
    public enum Kind { Update, LateUpdate, FixedUpdate }

    readonly Kind kind;
    // Room for a ride's updating components (about 300 to 500 at its busiest) from the start.
    const int StartCapacity = 1024;
    ScriptBehaviour?[] items = new ScriptBehaviour?[StartCapacity];
    // The merge writes here and then swaps, so switching components on and off allocates nothing.
    ScriptBehaviour?[] spare = new ScriptBehaviour?[StartCapacity];
    int count;
    // Room for a pool's worth of components switched on in one frame.
    readonly List<ScriptBehaviour> pending = new(256);
    bool holes;

    public UpdateList(Kind kind) => this.kind = kind;

    public int Count => count + pending.Count;

    ref int Slot(ScriptBehaviour b)
    {
        switch (kind)
        {
            case Kind.Update: return ref b.updateSlot;
            case Kind.LateUpdate: return ref b.lateSlot;
            default: return ref b.fixedSlot;
        }
    }

    public void Add(ScriptBehaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot != -1) return;
        slot = -2; // pending
        pending.Add(b);
    }

    public void Remove(ScriptBehaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot == -1) return;
        if (slot == -2) ReferenceList.Remove(pending, b);
        else
        {
            items[slot] = null;
            holes = true;
        }
        slot = -1;
    }

    static int Compare(ScriptBehaviour a, ScriptBehaviour b)
    {
        int c = a.hooks.order.CompareTo(b.hooks.order);
        return c != 0 ? c : a.instanceId.CompareTo(b.instanceId);
    }

    static readonly Comparison<ScriptBehaviour> comparison = Compare;

    /// <summary>Applies pending adds and removes, keeping the order.</summary>
    void Flush()
    {
        if (pending.Count == 0 && !holes) return;
        if (pending.Count > 1) pending.Sort(comparison);
        int needed = count + pending.Count;
        bool grown = spare.Length < needed;
        if (grown) spare = new ScriptBehaviour?[needed * 2];
        var merged = spare;
        int i = 0, p = 0, w = 0;
        while (i < count || p < pending.Count)
        {
            var existing = i < count ? items[i] : null;
            if (i < count && existing is null) { i++; continue; }
            ScriptBehaviour next;
            if (p >= pending.Count || (existing is not null && Compare(existing, pending[p]) <= 0)) { next = existing!; i++; }
            else next = pending[p++];
            Slot(next) = w;
            merged[w++] = next;
        }
        // Clear the old array's used part so it holds no references once it becomes the spare.
        Array.Clear(items, 0, count);
        // After a growth the old array is too small to be the next spare: both grow in this one
        // flush, or the next component switched on would grow the list a second time.
        spare = grown ? new ScriptBehaviour?[merged.Length] : items;
        items = merged;
        count = w;
        pending.Clear();
        holes = false;
    }

    static readonly string[] PhaseNames = { "Update", "LateUpdate", "FixedUpdate" };

    public void Run()
    {
        Flush();
        int n = count;
        var array = items;
        for (int i = 0; i < n; i++)
        {
            var b = array[i];
            if (b is null || b.destroyed) continue;
            long probe = AllocationProbe.Begin();
            try
            {
                switch (kind)
                {
                    case Kind.Update: b.CallUpdate(); break;
                    case Kind.LateUpdate: b.CallLateUpdate(); break;
                    default: b.CallFixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"[{b.GetType().Name}] {kind} failed: {e}", b);
            }
            AllocationProbe.End(b.GetType(), PhaseNames[(int)kind], probe);
            // A flush during the pass (it cannot happen: flushes only run here) would swap arrays; keep reading the old one.
        }
    }

    public void Clear()
    {
        Array.Clear(items);
        Array.Clear(spare);
        count = 0;
        pending.Clear();
        holes = false;
    }
}
