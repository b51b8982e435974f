using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Spins its object at a steady rate, or copies another object's local rotation.</summary>
public class Rotate : ScriptBehaviour
{
    public enum Type
    {
        RotateSelf = 0,
        MatchRotation = 1,
    }

    public Type type;
    public Space space;
    public Transform? matchTransform;
    /// <summary>Degrees per second on each axis.</summary>
    public Vector3 speed;
    /// <summary>Spin on unscaled time, so it goes on while the game is paused.</summary>
    public bool ignoreTimescale;
    /// <summary>Kept for designer data; nothing is played.</summary>
    public string playSound = "";
    public float soundInterval;

    protected override void Update()
    {
        if (type == Type.RotateSelf)
        {
            float dt = ignoreTimescale ? Time.UnscaledDeltaTime : Time.DeltaTime;
            transform.Rotate(speed * dt, space);
            return;
        }
        if (!matchTransform) return;
        if (space == Space.Self) transform.LocalRotation = matchTransform!.LocalRotation;
        else transform.Rotation = matchTransform!.LocalRotation;
    }
}
