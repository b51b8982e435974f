using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>
/// Hands its object to the pool manager's retire list at start and at every enable, so spawned
/// scenery is switched off once it is behind the camera. The first activation registers it twice;
/// the retire walk drops the spare entry once the object is inactive.
/// </summary>
public class AddToVisibleItems : ScriptBehaviour
{
    protected override void Start() => Register();

    protected override void OnEnable() => Register();

    void Register()
    {
        var pool = PoolManager.Instance;
        if (pool) pool!.AddToVisibleItems(gameObject);
    }
}
