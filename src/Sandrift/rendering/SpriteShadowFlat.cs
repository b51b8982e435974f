using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>The flat terrain shadow of a batched sprite; switched on and off as a component, listed with the graphics manager.</summary>
public class SpriteShadowFlat : ScriptBehaviour
{
    /// <summary>The shadow's own object.</summary>
    public GameObject? shadowObj;

    protected override void Awake()
    {
        var graphics = GraphicsManager.Instance;
        if (graphics) graphics!.shadowScripts.Add(this);
        enabled = GraphicsManager.currentGraphicsSettings.enableShadows;
    }

    protected override void OnEnable()
    {
        if (shadowObj) shadowObj!.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (shadowObj) shadowObj!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        var graphics = GraphicsManager.Instance;
        if (graphics) graphics!.shadowScripts.Remove(this);
    }
}
