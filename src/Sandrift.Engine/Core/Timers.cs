namespace Sandrift.Engine;

/// <summary>Runs the timers started by method name, on scaled time, once a frame after the routines.</summary>
internal static class Timers
{
    static readonly List<ScriptBehaviour> owners = new(128);
    static readonly List<InvokeTimer> due = new(128);
    // Ended and cancelled timers are kept for the next Invoke, so a bird that takes off and flies
    // home again and again allocates nothing. One let go while the timers run waits until the pass
    // is over: the pass may still hold it among the due ones, and a new timer must not look like it.
    static readonly Stack<InvokeTimer> free = Reserve(32);
    static readonly List<InvokeTimer> freedWhileRunning = new(64);
    static bool running;

    // Room for the timers a ride has running at once, made at start-up.
    static Stack<InvokeTimer> Reserve(int count)
    {
        var stack = new Stack<InvokeTimer>(Math.Max(64, count));
        for (int i = 0; i < count; i++) stack.Push(new InvokeTimer());
        return stack;
    }

    public static void Add(ScriptBehaviour owner, string methodName, float delay, float period)
    {
        if (!MethodInvoker.Has(owner, methodName))
        {
            Log.Error($"[{owner.GetType().Name}] Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.", owner);
            return;
        }
        var list = owner.timers ??= new List<InvokeTimer>();
        if (list.Count == 0 && !owners.Contains(owner)) owners.Add(owner);
        var t = free.Count > 0 ? free.Pop() : new InvokeTimer();
        t.methodName = methodName;
        t.nextTime = Time.gameTimeExact + MathF.Max(0f, delay);
        t.period = period;
        t.lastFrame = -1;
        list.Add(t);
    }

    /// <summary>Takes back a timer its owner has dropped from its list (ended or cancelled).</summary>
    public static void Release(InvokeTimer t)
    {
        t.methodName = "";
        if (running) freedWhileRunning.Add(t);
        else free.Push(t);
    }

    public static void Run()
    {
        // Timers stand still at time scale 0: game time does not move, and a zero delay must not fire either.
        if (Time.TimeScale <= 0f) return;
        double now = Time.gameTimeExact;
        int frame = Time.FrameCount;
        running = true;
        try { RunDue(now, frame); }
        finally
        {
            running = false;
            for (int i = 0; i < freedWhileRunning.Count; i++) free.Push(freedWhileRunning[i]);
            freedWhileRunning.Clear();
        }
        Compact();
    }

    static void RunDue(double now, int frame)
    {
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
                string name = t.methodName;
                if (t.period < 0f)
                {
                    list.Remove(t);
                    Release(t);
                }
                else
                {
                    t.nextTime += t.period;
                    // A period shorter than a frame fires at most once a frame.
                    if (t.nextTime <= now) t.nextTime = now + Math.Max(t.period, 1e-6);
                }
                long probe = AllocationProbe.Begin();
                MethodInvoker.TryInvoke(owner, name, null);
                AllocationProbe.End(owner.GetType(), name, probe);
                if (owner.destroyed) break;
            }
        }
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
        freedWhileRunning.Clear();
        running = false;
    }
}
