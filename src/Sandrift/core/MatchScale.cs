using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Copies another object's local scale every frame.</summary>
public class MatchScale : ScriptBehaviour
{
    public Transform? targetTransform;

    protected override void Update()
    {
        if (targetTransform) transform.LocalScale = targetTransform!.LocalScale;
    }
}
