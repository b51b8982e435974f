using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>The flat shadow of an item; its disable handler clears the skewed-mesh flag and hides the shadow object.</summary>
public class ItemShadowFlat : ScriptBehaviour
{
    /// <summary>The shadow's own object.</summary>
    public GameObject? shadowObj;
    /// <summary>The shadow mesh has been skewed onto the terrain.</summary>
    public bool skewedMesh;

    protected override void Awake()
    {
        var graphics = GraphicsManager.Instance;
        if (graphics) graphics!.shadowScripts.Add(this);
    }

    protected override void OnDisable()
    {
        skewedMesh = false;
        if (shadowObj) shadowObj!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        var graphics = GraphicsManager.Instance;
        if (graphics) graphics!.shadowScripts.Remove(this);
    }
}
