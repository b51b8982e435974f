using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>On enable puts its object at a fixed world position and world scale whatever its parent's scale.</summary>
public class WorldTransformLock : ScriptBehaviour
{
    public Vector3 position;
    public Vector3 scale = Vector3.One;
    /// <summary>Kept for designer data; not used.</summary>
    public bool setTransfrom;

    protected override void OnEnable() => SetTransform();

    /// <summary>Re-applies the locked world position and scale. An axis the parent scales to zero keeps its local scale.</summary>
    public void SetTransform()
    {
        var t = transform;
        t.Position = position;
        var parent = t.Parent;
        var parentScale = parent != null ? parent.LossyScale : Vector3.One;
        var local = t.LocalScale;
        if (parentScale.X != 0f) local.X = scale.X / parentScale.X;
        if (parentScale.Y != 0f) local.Y = scale.Y / parentScale.Y;
        if (parentScale.Z != 0f) local.Z = scale.Z / parentScale.Z;
        t.LocalScale = local;
    }
}
