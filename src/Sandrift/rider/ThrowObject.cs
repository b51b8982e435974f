using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>Gear the rider throws in a crash (board, helmet, pickaxe). The flight comes with the gear's own work.</summary>
public class ThrowObject : ScriptBehaviour
{
    /// <summary>The gear is in the air, away from the rider.</summary>
    public bool thrown;

    /// <summary>Puts the gear away: the rider has it again.</summary>
    public virtual void Hide() => thrown = false;

    /// <summary>Throws the gear off <paramref name="from"/> with the given strength and spin.</summary>
    public virtual void StartThrow(Vector3 strength, float torque, Transform from, Vector3 startOffset) => thrown = true;
}
