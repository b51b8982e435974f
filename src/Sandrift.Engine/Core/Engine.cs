namespace Sandrift.Engine;

/// <summary>
/// The frame loop. One call of <see cref="Frame"/> runs a whole frame in this order: input poll →
/// pending starts → physics steps (fixed updates, the step, contact callbacks, routines waiting for
/// the step) → updates → routines → timers → before-late-update modules → late updates → after-late-update modules → rendering →
/// end-of-frame routines → end-of-frame modules (scene loads) → deferred destruction.
/// Modules plug in through the slots below from their own module initialisers.
/// </summary>
public static class Engine
{
    /// <summary>Polls input devices at the start of a frame.</summary>
    public static Action? InputPoll;

    /// <summary>Runs one physics step of the given length, contact callbacks included.</summary>
    public static Action<float>? PhysicsSimulate;

    /// <summary>Runs after the updates, routines and timers, before the late updates (animation), so late updates see the pose.</summary>
    public static Action? PreLateUpdate;

    /// <summary>Runs after the late updates and before rendering (tweens).</summary>
    public static Action? PostLateUpdate;

    /// <summary>Builds and submits the frame's drawing.</summary>
    public static Action? Render;

    /// <summary>Runs after the end-of-frame routines, before deferred destruction (scene loads take effect here).</summary>
    public static Action? EndOfFrame;

    /// <summary>Returns modules to their initial state when the world is cleared (tests).</summary>
    public static Action? WorldReset;

    /// <summary>Deep-copies an object tree into a new template tree (provided by the asset module).</summary>
    public static Func<GameObject, GameObject?>? CloneObject;

    /// <summary>Upper bound on physics steps in one frame, so a slow frame cannot spiral.</summary>
    public static int MaxPhysicsStepsPerFrame = 16;

    static double physicsAccumulator;

    /// <summary>Physics steps run by the last frame.</summary>
    public static int LastFramePhysicsSteps { get; private set; }

    /// <summary>Runs one frame given the real time elapsed since the last one.</summary>
    public static void Frame(float realDeltaSeconds)
    {
        Application.IsPlaying = true;
        Time.BeginFrame(realDeltaSeconds);
        RunModule(InputPoll, "InputPoll");
        World.RunPendingStarts();
        RunPhysics();
        World.RunPendingStarts();
        World.RunUpdates();
        Routines.Resume(Coroutine.WaitKind.NextFrame);
        Timers.Run();
        RunModule(PreLateUpdate, "PreLateUpdate");
        World.RunPendingStarts();
        World.RunLateUpdates();
        RunModule(PostLateUpdate, "PostLateUpdate");
        RunModule(Render, "Render");
        Routines.Resume(Coroutine.WaitKind.EndOfFrame);
        RunModule(EndOfFrame, "EndOfFrame");
        long probe = AllocationProbe.Begin();
        World.ProcessDestroyQueue();
        AllocationProbe.End(typeof(Engine), "deferred destruction", probe);
    }

    /// <summary>Runs each handler of a module slot on its own: a failing one is logged and the frame goes on.</summary>
    static void RunModule(Action? slot, string name)
    {
        if (slot is null) return;
        if (slot.HasSingleTarget)
        {
            Invoke(slot, name);
            return;
        }
        foreach (var handler in Delegate.EnumerateInvocationList(slot)) Invoke(handler, name);
    }

    static void Invoke(Action handler, string name)
    {
        long probe = AllocationProbe.Begin();
        try { handler(); }
        catch (Exception e) { Log.Error($"[Engine] {name} failed: {e}"); }
        AllocationProbe.End(handler.Method.DeclaringType ?? typeof(Engine), name, probe);
    }

    static void RunPhysics()
    {
        LastFramePhysicsSteps = 0;
        if (Time.TimeScale <= 0f) return;
        physicsAccumulator += Time.DeltaTime;
        while (physicsAccumulator >= Time.FixedDeltaTime - 1e-6 && LastFramePhysicsSteps < MaxPhysicsStepsPerFrame)
        {
            float step = Time.FixedDeltaTime;
            physicsAccumulator -= step;
            LastFramePhysicsSteps++;
            World.RunPendingStarts();
            Time.AdvanceFixed(step);
            Time.InFixedStep = true;
            try
            {
                World.RunFixedUpdates();
                long probe = AllocationProbe.Begin();
                try { PhysicsSimulate?.Invoke(step); }
                catch (Exception e) { Log.Error($"[Engine] PhysicsSimulate failed: {e}"); }
                AllocationProbe.End(typeof(Engine), "physics step (contact callbacks included)", probe);
                Routines.Resume(Coroutine.WaitKind.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (physicsAccumulator > Time.FixedDeltaTime) physicsAccumulator = Time.FixedDeltaTime;
        if (physicsAccumulator < 0) physicsAccumulator = 0;
    }

    /// <summary>
    /// Destroys every object without hooks and resets clocks and modules: a clean world for tests.
    /// The global random source restarts from seed 0 too, so a test replays the same draws every run.
    /// </summary>
    public static void ResetWorld()
    {
        World.Clear();
        Rng.InitState(0);
        Routines.Clear();
        Timers.Clear();
        Time.Reset();
        Application.Reset();
        UI.Localization.ForgetCurrentLanguage();
        physicsAccumulator = 0;
        WorldReset?.Invoke();
    }

    /// <summary>Live objects in creation order, templates excluded, into the caller's list.</summary>
    public static void CollectObjects(List<GameObject> into) => World.CollectObjects(into);

    /// <summary>Live root objects in creation order.</summary>
    public static void CollectRoots(List<GameObject> into) => World.CollectRoots(into);

    /// <summary>Brings a template tree (built with <see cref="GameObject.CreateTemplate"/>) into the world and wakes it if active.</summary>
    public static void Materialize(GameObject templateRoot, Transform? parent = null) =>
        World.Materialize(templateRoot, parent, false, null, null);

    /// <summary>Runs the pending starts now (the loader of a scene calls this only through the frame order).</summary>
    internal static void RunPendingStarts() => World.RunPendingStarts();
}
