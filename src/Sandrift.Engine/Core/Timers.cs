namespace Sandrift.Engine;

/// <summary>Runs the timers started by method name, on scaled time, once a frame after the routines.</summary>
internal static class Timers
{
    static readonly List<ScriptBehaviour> owners = new();
    static readonly List<InvokeTimer> due = new();

    public static void Add(ScriptBehaviour owner, string methodName, float delay, float period)
    {
        if (!MethodInvoker.Has(owner, methodName))
        {
            Log.Error($"[{owner.GetType().Name}] Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.", owner);
            return;
        }
        var list = owner.timers ??= new List<InvokeTimer>();
        if (list.Count == 0 && !owners.Contains(owner)) owners.Add(owner);
        list.Add(new InvokeTimer { methodName = methodName, nextTime = Time.gameTimeExact + MathF.Max(0f, delay), period = period });
    }

    public static void Run()
    {
        // Timers stand still at time scale 0: game time does not move, and a zero delay must not fire either.
        if (Time.TimeScale <= 0f) return;
        double now = Time.gameTimeExact;
        int frame = Time.FrameCount;
        for (int o = 0; o < owners.Count; o++)
        {
            var owner = owners[o];
            var list = owner.timers;
            if (owner.destroyed || list == null || list.Count == 0) continue;
            // Timers wait (without being cancelled) while their object is inactive.
            if (!owner.gameObject.ActiveInHierarchy) continue;
            due.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t.nextTime <= now + 1e-7 && t.lastFrame != frame) due.Add(t);
            }
            for (int i = 0; i < due.Count; i++)
            {
                var t = due[i];
                if (!list.Contains(t)) continue; // cancelled by an earlier call this frame
                t.lastFrame = frame;
                if (t.period < 0f) list.Remove(t);
                else
                {
                    t.nextTime += t.period;
                    // A period shorter than a frame fires at most once a frame.
                    if (t.nextTime <= now) t.nextTime = now + Math.Max(t.period, 1e-6);
                }
                long probe = AllocationProbe.Begin();
                MethodInvoker.TryInvoke(owner, t.methodName, null);
                AllocationProbe.End(owner.GetType(), t.methodName, probe);
                if (owner.destroyed) break;
            }
        }
        Compact();
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < owners.Count; r++)
        {
            var o = owners[r];
            if (o.destroyed || o.timers == null || o.timers.Count == 0) continue;
            owners[w++] = o;
        }
        owners.RemoveRange(w, owners.Count - w);
    }

    public static void Clear()
    {
        owners.Clear();
        due.Clear();
    }
}
