using System.Collections;
using Sandrift.Engine.Physics;

namespace Sandrift.Engine;

/// <summary>
/// The scripted component base. Override the hooks you need; the engine finds the overridden
/// ones once per type and only calls those. Hooks run in the frame order of <see cref="Engine"/>.
/// </summary>
public abstract class ScriptBehaviour : Behaviour
{
    internal readonly HookInfo hooks;
    internal bool started;
    internal bool startQueued;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    internal List<Coroutine>? routines;
    int reservedRoutines;
    internal List<InvokeTimer>? timers;

    protected ScriptBehaviour()
    {
        hooks = HookInfo.For(GetType());
    }

    // ---- hooks (override what you need) ----

    /// <summary>Once, when the object is first active; before any OnEnable or Start.</summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    /// <summary>Once, before the first update of any kind.</summary>
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>A renderer on this object came into some camera's view.</summary>
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }

    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();

    internal override void OnEngineAwake()
    {
        Awake();
        // The designer's callbacks are looked up as the component wakes (a pooled copy: as its pool
        // fills), not at their first call in play.
        var lists = hooks.callbackLists;
        for (int i = 0; i < lists.Length; i++) (lists[i].GetValue(this) as CallbackList)?.Prepare();
    }
    internal override void OnEngineEnable() => OnEnable();
    internal override void OnEngineDisable() => OnDisable();
    internal override void OnEngineDestroy() => OnDestroy();

    // ---- routines ----

    /// <summary>Starts a routine; it runs to its first yield inside the call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>
    /// Starts <paramref name="routine"/> in <paramref name="finished"/>, a handle of this component's
    /// whose routine has ended, so a routine started again and again (with a reusable enumerator)
    /// allocates nothing; a running, foreign or missing handle gets a new one as StartCoroutine does.
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine? finished, IEnumerator routine) =>
        finished != null && finished.IsDone && ReferenceEquals(finished.owner, this)
            ? Routines.Restart(finished, routine)
            : Routines.Start(this, routine, null);

    /// <summary>Starts the named method (returning IEnumerator, with zero or one argument) as a routine that can be stopped by name.</summary>
    /// <summary>
    /// An ended handle of this component, made now for a later <see cref="RestartCoroutine"/> of
    /// <paramref name="routine"/>: a component that lends copies from a pool makes it while the pool
    /// is filled, so the first routine each copy runs in play allocates nothing either.
    /// </summary>
    public Coroutine ReserveCoroutine(IEnumerator routine)
    {
        routines ??= new List<Coroutine>(4);
        // Room for every reserved handle to run at once, so starting them grows nothing.
        if (routines.Capacity < ++reservedRoutines) routines.Capacity = Math.Max(reservedRoutines, routines.Capacity * 2);
        var c = new Coroutine(this, routine, null);
        c.Stop();
        return c;
    }

    public Coroutine? StartCoroutine(string methodName, object? argument = null)
    {
        var routine = MethodInvoker.CreateRoutine(this, methodName, argument);
        if (routine == null)
        {
            Log.Error($"[{GetType().Name}] Coroutine '{methodName}' couldn't be started: no such routine method", this);
            return null;
        }
        return Routines.Start(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && ReferenceEquals(routine.owner, this)) routine.Stop();
    }

    /// <summary>Stops routines started by this name (those started from an IEnumerator are untouched).</summary>
    public void StopCoroutine(string methodName)
    {
        if (routines == null) return;
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].methodName == methodName) routines[i].Stop();
    }

    public void StopAllCoroutines()
    {
        if (routines == null) return;
        for (int i = 0; i < routines.Count; i++) routines[i].Stop();
    }

    // ---- timers by method name ----

    /// <summary>Calls the named method once after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Timers.Add(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/>, then every <paramref name="period"/> scaled seconds (at most once a frame).</summary>
    public void InvokeRepeating(string methodName, float delay, float period) => Timers.Add(this, methodName, delay, MathF.Max(0f, period));

    /// <summary>
    /// Makes this component's timer list now: a component that lends copies from a pool reserves it
    /// while the pool is filled, so a copy's first <see cref="Invoke"/> in play allocates nothing.
    /// </summary>
    public void ReserveTimers() => timers ??= new List<InvokeTimer>(4);

    /// <summary>Cancels every timer of this component.</summary>
    public void CancelInvoke()
    {
        if (timers == null) return;
        for (int i = 0; i < timers.Count; i++) Timers.Release(timers[i]);
        timers.Clear();
    }

    /// <summary>Cancels the timers calling the named method.</summary>
    public void CancelInvoke(string methodName)
    {
        if (timers == null) return;
        for (int i = timers.Count - 1; i >= 0; i--)
            if (timers[i].methodName == methodName)
            {
                Timers.Release(timers[i]);
                timers.RemoveAt(i);
            }
    }

    public bool IsInvoking()
    {
        return timers is { Count: > 0 };
    }

    public bool IsInvoking(string methodName)
    {
        if (timers == null) return false;
        for (int i = 0; i < timers.Count; i++) if (timers[i].methodName == methodName) return true;
        return false;
    }
}
