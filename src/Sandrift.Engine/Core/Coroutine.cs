using System.Collections;

namespace Sandrift.Engine;

/// <summary>
/// A running routine: a stack of iterators (nested routines run inside it) and what it waits on.
/// It stops when its component is destroyed or its object becomes inactive in the hierarchy.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal ScriptBehaviour? owner;
    internal string? methodName;
    readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double waitUntil;
    internal int resumeFrame;
    internal object? waitObject;
    /// <summary>The pass of the routine scheduler this was started in (0: outside every pass).</summary>
    internal int startedInPass;

    internal enum WaitKind { NextFrame, ScaledSeconds, RealSeconds, Until, While, EndOfFrame, FixedStep, Routine }

    internal Coroutine(ScriptBehaviour owner, IEnumerator routine, string? methodName)
    {
        this.owner = owner;
        this.methodName = methodName;
        stack.Push(routine);
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Makes an ended handle run <paramref name="routine"/> from its start.</summary>
    internal void Reuse(IEnumerator routine)
    {
        stack.Clear();
        stack.Push(routine);
        IsDone = false;
        wait = WaitKind.NextFrame;
        waitUntil = 0;
        resumeFrame = 0;
        waitObject = null;
    }

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    /// <summary>Advances until the next yield; false when finished.</summary>
    internal bool Step()
    {
        while (stack.Count > 0 && !IsDone)
        {
            var top = stack.Peek();
            bool moved;
            long probe = AllocationProbe.Begin();
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"[{owner?.GetType().Name}] Routine failed: {e}", owner);
                Stop();
                return false;
            }
            AllocationProbe.End(top.GetType(), "routine step", probe);
            if (IsDone) return false;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (SetWait(top.Current)) return true;
        }
        IsDone = true;
        return false;
    }

    /// <summary>Records what the yielded value waits on; true if the routine must wait, false to continue at once (nested start).</summary>
    bool SetWait(object? yielded)
    {
        resumeFrame = Time.FrameCount + 1;
        waitObject = null;
        switch (yielded)
        {
            case null:
                wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                wait = WaitKind.ScaledSeconds;
                waitUntil = Time.gameTimeExact + w.seconds;
                return true;
            case WaitForSecondsRealtime w:
                wait = WaitKind.RealSeconds;
                waitUntil = Time.unscaledTimeExact + w.seconds;
                return true;
            case WaitUntil w:
                wait = WaitKind.Until;
                waitObject = w.predicate;
                return true;
            case WaitWhile w:
                wait = WaitKind.While;
                waitObject = w.predicate;
                return true;
            case WaitForEndOfFrame:
                wait = WaitKind.EndOfFrame;
                resumeFrame = Time.FrameCount;
                return true;
            case WaitForFixedUpdate:
                wait = WaitKind.FixedStep;
                resumeFrame = Time.FrameCount;
                return true;
            case Coroutine c:
                wait = WaitKind.Routine;
                waitObject = c;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            default:
                wait = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>Whether a frame-phase wait is over (the end-of-frame and physics waits resume elsewhere).</summary>
    internal bool Ready()
    {
        if (Time.FrameCount < resumeFrame) return false;
        switch (wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledSeconds: return Time.gameTimeExact >= waitUntil - 1e-7;
            case WaitKind.RealSeconds: return Time.unscaledTimeExact >= waitUntil - 1e-7;
            case WaitKind.Until: return Evaluate();
            case WaitKind.While: return !Evaluate();
            case WaitKind.Routine: return ((Coroutine)waitObject!).IsDone;
            default: return false;
        }
    }

    bool Evaluate()
    {
        try
        {
            return ((Func<bool>)waitObject!)();
        }
        catch (Exception e)
        {
            Log.Error($"[{owner?.GetType().Name}] Routine wait failed: {e}", owner);
            Stop();
            return false;
        }
    }
}
