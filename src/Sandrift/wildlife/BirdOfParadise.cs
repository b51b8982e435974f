using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Wildlife;

/// <summary>A bird of paradise: perches, wakes, follows the rider (sending nearby coins to it) and escapes.</summary>
public class BirdOfParadise : ScriptBehaviour
{
    public enum State { None, Perch, Wake, Follow, Escape }

    public State currentState = State.None;
    /// <summary>The bird's world position, refreshed every frame.</summary>
    public Vector3 currentPosition;

    /// <summary>Half the side of the square around a coin within which a following bird sends the coin to the rider.</summary>
    public static float collectableRadius = 1f;

    // Added once on wake-up and never removed: a disabled bird is simply not following.
    protected override void Awake()
    {
        var perches = BirdPerchManager.Instance;
        if (perches) perches!.AddBirdOfParadise(this);
    }

    protected override void Update() => currentPosition = transform.Position;
}
