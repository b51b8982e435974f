using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Rider;

/// <summary>One character's rig under the rider: its stats and the board it rides.</summary>
public class Character : ScriptBehaviour
{
    /// <summary>The playable characters.</summary>
    public enum Type { Teko, Lirra, Quarn, Vesk, Darnic, Kivo }

    public CharacterStats? characterStats;
    /// <summary>The board's collision size used by the board movement.</summary>
    public Vector2 boardSize = new(2f, 2f);

    /// <summary>Readies the rig when it becomes the current character.</summary>
    public virtual void Init() => boardSize = new Vector2(2f, 2f);
}
