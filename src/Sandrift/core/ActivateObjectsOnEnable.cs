using Sandrift.Engine;

namespace Sandrift.Core;

/// <summary>Switches a group of objects on each time it is enabled; nothing is switched off on disable.</summary>
public class ActivateObjectsOnEnable : ScriptBehaviour
{
    public GameObject?[] objects = Array.Empty<GameObject?>();

    protected override void OnEnable()
    {
        var list = objects ?? Array.Empty<GameObject?>();
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i]) list[i]!.SetActive(true);
        }
    }
}
