using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Switches a set of <see cref="RotateTowards"/> parts between following their targets and returning to their own rotation.</summary>
public class RotateTowardsParent : ScriptBehaviour
{
    public bool originOnAwake;
    public RotateTowards?[] rotateTowards = Array.Empty<RotateTowards?>();

    protected override void Awake() => SetOrigin(originOnAwake);

    /// <summary>True sends every part back to its original rotation; false lets them follow their targets.</summary>
    public void SetOrigin(bool enabled)
    {
        var list = rotateTowards ?? Array.Empty<RotateTowards?>();
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i]) list[i]!.origin = enabled;
        }
    }

    /// <summary>For animation events.</summary>
    public void SetOriginAnimatorTrue() => SetOrigin(true);

    /// <summary>For animation events.</summary>
    public void SetOriginAnimatorFalse() => SetOrigin(false);
}
