using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Turns its object's forward axis toward a target, world up as up.</summary>
public class LookAt : ScriptBehaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target) transform.LookAt(target!.Position, Vector3.UnitY);
    }
}
