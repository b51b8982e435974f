using System.Collections;

namespace Sandrift.Engine;

/// <summary>Schedules every running routine; each phase of the frame resumes those whose wait is over.</summary>
internal static class Routines
{
    // Room for the routines a ride has running at once, so the first busy moment grows nothing.
    static readonly List<Coroutine> frame = new(256);
    static readonly List<Coroutine> scratch = new(256);
    static bool resuming;
    /// <summary>Counts the passes; a routine (re)started during one carries its number and waits for the next.</summary>
    static int pass;

    public static Coroutine Start(ScriptBehaviour owner, IEnumerator routine, string? methodName)
    {
        var c = new Coroutine(owner, routine, methodName);
        if (owner.destroyed || !owner.gameObject.ActiveInHierarchy || owner.gameObject.IsTemplate)
        {
            Log.Error($"[{owner.GetType().Name}] Coroutine couldn't be started because the game object '{owner.name}' is inactive", owner);
            c.Stop();
            return c;
        }
        return Run(owner, c);
    }

    /// <summary>Runs a new routine in a handle whose routine ended (its owner is the same component).</summary>
    public static Coroutine Restart(Coroutine c, IEnumerator routine)
    {
        var owner = c.owner!;
        c.Reuse(routine);
        if (owner.destroyed || !owner.gameObject.ActiveInHierarchy || owner.gameObject.IsTemplate)
        {
            Log.Error($"[{owner.GetType().Name}] Coroutine couldn't be started because the game object '{owner.name}' is inactive", owner);
            c.Stop();
            return c;
        }
        // An ended routine stays listed until the next pass tidies up: it must not be listed twice.
        // (Searched by reference: the lists' own search makes an equality comparer on first use.)
        ReferenceList.Remove(frame, c);
        if (owner.routines != null) ReferenceList.Remove(owner.routines, c);
        return Run(owner, c);
    }

    static Coroutine Run(ScriptBehaviour owner, Coroutine c)
    {
        // A pass in progress may hold this handle (restarted) further on in its copy of the list:
        // like every routine started during a pass, it waits for the next one.
        c.startedInPass = resuming ? pass : 0;
        (owner.routines ??= new List<Coroutine>()).Add(c);
        if (c.Step()) frame.Add(c);
        else ReferenceList.Remove(owner.routines, c);
        return c;
    }

    /// <summary>Resumes routines waiting on the given kind of point in the frame.</summary>
    public static void Resume(Coroutine.WaitKind phase)
    {
        // Routines started during this pass join the list and are looked at from the next pass on.
        scratch.Clear();
        scratch.AddRange(frame);
        resuming = true;
        pass++;
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.IsDone || c.startedInPass == pass) continue;
            var owner = c.owner;
            if (owner is null || owner.destroyed || !owner.gameObject.ActiveInHierarchy)
            {
                c.Stop();
                continue;
            }
            bool due = phase switch
            {
                Coroutine.WaitKind.EndOfFrame => c.wait == Coroutine.WaitKind.EndOfFrame && Time.FrameCount >= c.resumeFrame,
                Coroutine.WaitKind.FixedStep => c.wait == Coroutine.WaitKind.FixedStep,
                _ => c.wait != Coroutine.WaitKind.EndOfFrame && c.wait != Coroutine.WaitKind.FixedStep && c.Ready(),
            };
            if (due && !c.Step()) c.Stop();
        }
        resuming = false;
        Compact();
    }

    static void Compact()
    {
        int w = 0;
        for (int r = 0; r < frame.Count; r++)
        {
            var c = frame[r];
            if (c.IsDone)
            {
                var list = c.owner?.routines;
                if (list != null) ReferenceList.Remove(list, c);
                continue;
            }
            frame[w++] = c;
        }
        frame.RemoveRange(w, frame.Count - w);
    }

    /// <summary>Stops every routine of a component (its object went inactive or it was destroyed).</summary>
    public static void StopAll(ScriptBehaviour owner)
    {
        var list = owner.routines;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i].Stop();
        list.Clear();
    }

    public static void Clear()
    {
        frame.Clear();
        scratch.Clear();
        resuming = false;
    }
}
