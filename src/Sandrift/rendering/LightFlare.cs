/*
 * Awake lists the object with the graphics manager, and Awake and OnEnable both switch it off
 * while the current settings have no light flares.
 */
using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>A flare the graphics quality switches: listed with the graphics manager, off on levels without light flares.</summary>
public class LightFlare : ScriptBehaviour
{
    public GameObject? thisObj;
    public GraphicsManager? graphicsManager;

    static bool FlaresOff => !GraphicsManager.currentGraphicsSettings.enableLightFlares;

    protected override void Awake()
    {
        thisObj = gameObject;
        graphicsManager = GraphicsManager.Instance;
        // The Contains test keeps the object from being listed twice; OnDestroy removes it through
        // the manager reference stored here.
        if (graphicsManager && !graphicsManager!.lightFlares.Contains(thisObj)) graphicsManager.lightFlares.Add(thisObj);
        if (FlaresOff) thisObj.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (FlaresOff) gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (graphicsManager && thisObj) graphicsManager!.lightFlares.Remove(thisObj!);
    }
}
