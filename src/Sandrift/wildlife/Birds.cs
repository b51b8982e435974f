using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>
/// A small perching bird. For now it keeps its state and counts how often it was spooked; its
/// roosting, escape flight and flight home come with the perching birds themselves.
/// </summary>
public class Birds : ScriptBehaviour
{
    public enum State { None = 0, Roosting = 1, Spooked = 2, FlyingHome = 3 }
    public enum Direction { Left = 0, Right = 1 }

    public State state = State.None;
    /// <summary>How many times <see cref="Spook"/> was called on this bird.</summary>
    [NonSerialized] public int spookCount;

    /// <summary>Frightens the bird off its roost.</summary>
    public void Spook()
    {
        spookCount++;
        ChangeState(State.Spooked);
    }

    /// <summary>Enters <paramref name="newState"/>.</summary>
    public void ChangeState(State newState) => state = newState;
}
