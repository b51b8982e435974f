using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>One point of a whirlwind's orbit column; the whirlwind numbers its points when it is created.</summary>
public class VortexPoint : ScriptBehaviour
{
    public int index;
    public Vortex? vortex;

    public Vector3 position => transform.Position;
    public Transform obj => transform;
    public float force => vortex ? vortex!.force : 0f;
}
