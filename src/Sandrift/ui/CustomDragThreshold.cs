using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>Scales the input camera's touch drag and tap thresholds by the screen's density, so a drag is the same finger distance on every screen.</summary>
public class CustomDragThreshold : ScriptBehaviour
{
    /// <summary>Thresholds in pixels at <see cref="defaultDPI"/>.</summary>
    public float dragThreshold = 40f, tapThreshold = 40f;
    public float defaultDPI = 160f;

    protected override void Start()
    {
        var cam = GetComponent<UICamera>();
        if (!cam) return;
        if (defaultDPI <= 0f)
        {
            Log.Warning($"[CustomDragThreshold] defaultDPI {defaultDPI} on {gameObject.name} is not a density; thresholds left as they are");
            return;
        }
        var gui = GUIManager.Instance;
        float dpi = gui ? gui!.dpi : Screen.Dpi;
        cam!.touchDragThreshold = dragThreshold * dpi / defaultDPI;
        cam.touchClickThreshold = tapThreshold * dpi / defaultDPI;
    }
}
