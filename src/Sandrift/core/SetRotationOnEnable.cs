using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Gives its object a world rotation, fixed or random, once at its first start; reuse keeps it.</summary>
public class SetRotationOnEnable : ScriptBehaviour
{
    /// <summary>Euler degrees.</summary>
    public Vector3 startRotation;
    public bool randomRotation;
    /// <summary>Euler degrees, drawn per axis.</summary>
    public MinMaxVector3 randomRotationRange;

    protected override void Start() =>
        transform.Rotation = Quat.Euler(randomRotation ? randomRotationRange.random : startRotation);
}
