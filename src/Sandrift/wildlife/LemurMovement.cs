using System.Numerics;
using Sandrift.Engine;
using Sandrift.Rider;

namespace Sandrift.Wildlife;

/// <summary>
/// The chasing creature's movement. For now it keeps the rider's lead over the creature and the
/// creature's size and speed; following the terrain, jumps and the reaction to state changes come
/// with the creature's movement proper.
/// </summary>
public class LemurMovement : ScriptBehaviour
{
    /// <summary>Metres the rider is ahead of the creature (negative when behind it).</summary>
    [NonSerialized] public float distanceFromPlayer;
    /// <summary>The creature's size; x is its width for the visibility test.</summary>
    public Vector3 thisSize = new(1f, 1f, 0f);
    /// <summary>Speed at or below which a stopping creature counts as stopped.</summary>
    public float stopSpeed = 4f;
    /// <summary>The creature's speed now.</summary>
    [NonSerialized] public float currentSpeed;

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        distanceFromPlayer = Player.currentPosition.X - transform.Position.X;
    }

    /// <summary>Told of every state change before it takes effect (the state manager still holds the old state).</summary>
    public virtual void ChangeState(LemurState newState, LemurState oldState) { }

    /// <summary>Lets a hanging creature jump back down to the terrain.</summary>
    public virtual void JumpToTerrain() { }
}
