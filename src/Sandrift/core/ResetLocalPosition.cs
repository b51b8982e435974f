using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Puts a pooled object back at the local position its template gave it, every time it is shown again.</summary>
public class ResetLocalPosition : ScriptBehaviour
{
    public Vector3 startingPosition;
    [NonSerialized] bool initialised;

    protected override void OnEnable()
    {
        if (!initialised) Record();
        else transform.LocalPosition = startingPosition;
    }

    protected override void Start()
    {
        if (!initialised) Record();
    }

    void Record()
    {
        startingPosition = transform.LocalPosition;
        initialised = true;
    }
}
