using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Moves its object along its own axes at a steady velocity, optionally picked at each enable.</summary>
public class Translate : ScriptBehaviour
{
    /// <summary>Units per second along the object's own axes.</summary>
    public Vector3 direction;
    /// <summary>Pick <see cref="direction"/> from <see cref="directions"/> at each enable (kept when the list is empty).</summary>
    public bool randomDirection;
    public Vector3[] directions = Array.Empty<Vector3>();

    protected override void OnEnable()
    {
        if (randomDirection && directions != null && directions.Length > 0)
            direction = directions[Rng.Range(0, directions.Length)];
    }

    protected override void Update() => transform.Translate(direction * Time.DeltaTime, Space.Self);
}
