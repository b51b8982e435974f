using System.Numerics;

namespace Sandrift.Engine.Tweening;

/// <summary>
/// The tweening facility: value tweens with easing, delays, loops and callbacks on a scaled,
/// unscaled or facility-wide manual clock. Records are pooled, so a running tween allocates nothing
/// per frame. The engine loop calls <see cref="Update"/> once a frame.
/// </summary>
public static partial class Tween
{
    /// <summary>Records made at start-up: more tweens than a ride and its screens run at once, so none is made in play.</summary>
    const int PooledRecords = 128;
    static TweenRecord[] active = new TweenRecord[PooledRecords];
    static int count;
    static readonly Stack<TweenRecord> pool = FilledPool();
    static int nextId = 1;
    static float manualDeltaTime;
    static bool manualTimeWritten;
    static readonly RandomGenerator shakeRandom = new(ShakeSeed);
    const int ShakeSeed = 0x5EED;

    /// <summary>
    /// The one manual frame time of the whole facility, read by every tween on the manual clock.
    /// The game's time manager writes it every frame; from the first write on, new tweens default to it.
    /// </summary>
    public static float ManualDeltaTime
    {
        get => manualDeltaTime;
        set
        {
            manualDeltaTime = value;
            manualTimeWritten = true;
        }
    }

    /// <summary>
    /// The clock a new tween starts with: the manual clock once something feeds it, unscaled time
    /// before that (tweens made before the time manager exists, such as the splash fades).
    /// </summary>
    public static TweenClock DefaultClock => manualTimeWritten ? TweenClock.Manual : TweenClock.Unscaled;

    /// <summary>Number of tweens waiting, running or paused (steps inside sequences included).</summary>
    public static int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (!active[i].killed) n++;
            return n;
        }
    }

    /// <summary>Advances every tween by one frame; the engine loop calls this once a frame.</summary>
    public static void Update(float scaledDeltaTime, float unscaledDeltaTime)
    {
        // Tweens started by callbacks during this pass wait for the next frame.
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r.killed || r.paused || r.owner != null) continue;
            if (IsTargetGone(r.target))
            {
                Kill(r);
                continue;
            }
            float dt = r.clock switch
            {
                TweenClock.Scaled => scaledDeltaTime,
                TweenClock.Manual => manualDeltaTime,
                _ => unscaledDeltaTime,
            };
            Step(r, dt);
        }
        Compact();
    }

    /// <summary>Stops every tween on <paramref name="target"/>; with <paramref name="callOnComplete"/> their completion callbacks run.</summary>
    public static void Cancel(object? target, bool callOnComplete = false)
    {
        if (target == null) return;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.killed && IsOn(r, target)) Stop(r, callOnComplete);
        }
    }

    /// <summary>Stops the tween with this id; with <paramref name="callOnComplete"/> its completion callback runs.</summary>
    public static void Cancel(int id, bool callOnComplete = false)
    {
        if (Find(id) is { } r) Stop(r, callOnComplete);
    }

    /// <summary>Stops the tween with this id only when it belongs to <paramref name="target"/>.</summary>
    public static void Cancel(object? target, int id)
    {
        if (target != null && Find(id) is { } r && IsOn(r, target)) Stop(r, false);
    }

    /// <summary>Stops every tween, without callbacks.</summary>
    public static void CancelAll()
    {
        for (int i = 0; i < count; i++) active[i].killed = true;
    }

    /// <summary>Puts the tween with this id in its end state and runs its completion callback.</summary>
    public static void Complete(int id)
    {
        if (Find(id) is { } r) Finish(r);
    }

    /// <summary>Completes every tween on <paramref name="target"/>.</summary>
    public static void Complete(object? target)
    {
        if (target == null) return;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.killed && r.owner == null && IsOn(r, target)) Finish(r);
        }
    }

    public static void Pause(int id)
    {
        if (Find(id) is { } r) r.paused = true;
    }

    public static void Resume(int id)
    {
        if (Find(id) is { } r) r.paused = false;
    }

    /// <summary>Pauses every tween on <paramref name="target"/>.</summary>
    public static void Pause(object? target) => SetPaused(target, true);

    /// <summary>Resumes every tween on <paramref name="target"/>.</summary>
    public static void Resume(object? target) => SetPaused(target, false);

    public static bool IsTweening(int id) => Find(id) != null;

    /// <summary>True while some tween on <paramref name="target"/> is waiting, running or paused.</summary>
    public static bool IsTweening(object? target)
    {
        if (target == null) return false;
        for (int i = 0; i < count; i++)
            if (!active[i].killed && IsOn(active[i], target)) return true;
        return false;
    }

    /// <summary>Forgets every tween and the manual clock; used between tests and on a world reset.</summary>
    public static void Reset()
    {
        for (int i = 0; i < count; i++)
        {
            active[i].Clear();
            active[i].killed = true;
            pool.Push(active[i]);
            active[i] = null!;
        }
        count = 0;
        manualDeltaTime = 0f;
        manualTimeWritten = false;
        shakeRandom.InitState(ShakeSeed);
    }

    // --- internals shared with handles and sequences ---

    /// <summary>Advances one record; finishes it when its last pass ends. Answers the leftover time or −1.</summary>
    internal static float Step(TweenRecord r, float dt)
    {
        float left;
        try
        {
            left = r.Advance(dt);
        }
        catch (Exception e)
        {
            Log.Error($"[Tween] Tween {r.id} on {r.target?.ToString() ?? "nothing"} failed and was stopped: {e.Message}");
            Kill(r);
            return dt;
        }
        if (left >= 0f) Complete(r);
        return left;
    }

    /// <summary>Jumps to the end state and completes the record.</summary>
    internal static void Finish(TweenRecord r)
    {
        if (r.killed) return;
        try
        {
            if (r.kind == TweenKind.Sequence) r.sequence!.CompleteAll();
            else r.ApplyFinal();
        }
        catch (Exception e)
        {
            Log.Error($"[Tween] Tween {r.id} failed while completing: {e.Message}");
        }
        Complete(r);
    }

    static void Complete(TweenRecord r)
    {
        if (r.killed) return;
        // Marked first, so that a callback that cancels or completes this tween again does nothing.
        r.killed = true;
        var done = r.onComplete;
        if (done == null) return;
        try
        {
            done();
        }
        catch (Exception e)
        {
            Log.Error($"[Tween] Completion of tween {r.id} failed: {e.Message}");
        }
    }

    static void Stop(TweenRecord r, bool callOnComplete)
    {
        if (r.killed) return;
        if (callOnComplete)
        {
            if (r.kind == TweenKind.Sequence) r.sequence!.CancelAll();
            Complete(r);
        }
        else Kill(r);
    }

    static void Kill(TweenRecord r)
    {
        if (r.kind == TweenKind.Sequence) r.sequence?.CancelAll();
        r.killed = true;
    }

    static void SetPaused(object? target, bool paused)
    {
        if (target == null) return;
        for (int i = 0; i < count; i++)
            if (!active[i].killed && IsOn(active[i], target)) active[i].paused = paused;
    }

    static TweenRecord? Find(int id)
    {
        if (id <= 0) return null;
        for (int i = 0; i < count; i++)
            if (active[i].id == id) return active[i].killed ? null : active[i];
        return null;
    }

    // A destroyed target stops its tweens instead of having values written into a dead object.
    static bool IsTargetGone(object? target) => target is EngineObject o && o.IsDestroyed;

    // A tween whose target is a component also counts as a tween on that component's object,
    // so that cancelling "every tween on the object" catches both.
    static bool IsOn(TweenRecord r, object target) =>
        ReferenceEquals(r.target, target) || (r.target is Component c && !c.IsDestroyed && ReferenceEquals(c.gameObject, target));

    static void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (r.killed)
            {
                r.Clear();
                r.killed = true;
                pool.Push(r);
            }
            else active[w++] = r;
        }
        for (int i = w; i < count; i++) active[i] = null!;
        count = w;
    }

    internal static TweenRecord Rent(object? target, TweenKind kind, float duration)
    {
        var r = pool.Count > 0 ? pool.Pop() : new TweenRecord();
        r.Clear();
        r.id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        r.target = target;
        r.kind = kind;
        r.duration = duration > 0f ? duration : 0f; // NaN and negatives end at once
        r.clock = DefaultClock;
        if (count == active.Length) Array.Resize(ref active, active.Length * 2);
        active[count++] = r;
        return r;
    }

    static Stack<TweenRecord> FilledPool()
    {
        var records = new Stack<TweenRecord>(PooledRecords);
        for (int i = 0; i < PooledRecords; i++) records.Push(new TweenRecord { killed = true });
        return records;
    }

    internal static uint NextShakeSeed() => shakeRandom.NextUInt();

    static Vector4 V(Vector2 v) => new(v, 0f, 0f);
    static Vector4 V(Vector3 v) => new(v, 0f);
}
