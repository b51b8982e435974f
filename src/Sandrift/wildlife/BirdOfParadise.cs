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
    public static float collectableRadius = 2f;

    protected override void OnEnable()
    {
        var perches = BirdPerchManager.Instance;
        if (perches && !perches!.birdsOfParadise.Contains(this)) perches.birdsOfParadise.Add(this);
    }

    protected override void OnDisable()
    {
        var perches = BirdPerchManager.Instance;
        if (perches) perches!.birdsOfParadise.Remove(this);
    }

    protected override void Update() => currentPosition = transform.Position;
}
