using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>
/// A llama beside the course. For now it keeps its state and answers the title screen's call to
/// sit or stand; walking, running, leaps and its sprite frames come with the llamas themselves.
/// </summary>
public class Llamas : ScriptBehaviour
{
    public enum State { None = 0, Idle = 1, Standing = 2, Spooked = 3, Sitting = 4, Running = 5, Jumping = 6, Sliding = 7, Collected = 8, Animating = 9 }
    public enum Direction { Left = 0, Right = 1 }

    /// <summary>The current state; its designer value is the start state.</summary>
    public State currentState = State.Standing;
    /// <summary>Looks about and grazes while standing.</summary>
    public bool idle = true;

    /// <summary>Every active llama.</summary>
    public static readonly List<Llamas> active = new();

    /// <summary>One call of <see cref="ChangeStateAll"/>, as the title screen made it.</summary>
    public readonly record struct StateCall(State newState, bool newIdle, bool randomDelay);
    /// <summary>The latest calls of <see cref="ChangeStateAll"/>, oldest first, at most <see cref="KeptCalls"/> (until <see cref="ClearCalls"/>).</summary>
    public static readonly List<StateCall> calls = new(KeptCalls);
    public const int KeptCalls = 32;

    protected override void OnEnable() => active.Add(this);
    protected override void OnDisable() => active.Remove(this);

    /// <summary>Sets every active llama's idle flag and state; the random delay comes with the llamas' own routines, so the change is at once.</summary>
    public static void ChangeStateAll(State newState, bool newIdle, bool randomDelay)
    {
        if (calls.Count == KeptCalls) calls.RemoveAt(0);
        calls.Add(new StateCall(newState, newIdle, randomDelay));
        for (int i = 0; i < active.Count; i++)
        {
            active[i].idle = newIdle;
            active[i].ChangeState(newState, true);
        }
    }

    /// <summary>Forgets the recorded calls.</summary>
    public static void ClearCalls() => calls.Clear();

    /// <summary>Enters <paramref name="newState"/>.</summary>
    public void ChangeState(State newState, bool force) => currentState = newState;
}
