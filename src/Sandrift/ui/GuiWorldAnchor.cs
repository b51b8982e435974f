using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Rider;

namespace Sandrift.UI;

/// <summary>Keeps a UI element over a world object (or the rider), through the main camera.</summary>
public class GuiWorldAnchor : ScriptBehaviour
{
    public bool followPlayer;
    public Transform? followObject;
    /// <summary>Name of the object to follow when none is set, looked up once at start.</summary>
    public string searchObject = "";
    /// <summary>Added to the element's position, in UI units.</summary>
    public Vector3 offset;
    public bool snapToPixels = true;
    /// <summary>While this widget is fully transparent the element stays where it is.</summary>
    public UIWidget? disableWhenWidgetHidden;
    [NonSerialized] public Camera? storedCamera;
    [NonSerialized] public Transform? thisTrans;

    protected override void Start()
    {
        thisTrans = transform;
        storedCamera = Camera.main;
        if (followObject || string.IsNullOrEmpty(searchObject)) return;
        var found = GameObject.Find(searchObject);
        if (found) followObject = found!.transform;
    }

    protected override void LateUpdate()
    {
        if (disableWhenWidgetHidden && disableWhenWidgetHidden!.FinalAlpha <= 0f) return;
        if (!followObject && followPlayer)
        {
            var player = Player.Instance;
            if (player) followObject = player!.transform;
        }
        if (!thisTrans) thisTrans = transform;
        thisTrans!.LocalPosition = AnchorPosition();
    }

    /// <summary>Where the element stands: the object's screen point (depth included) in UI units about the screen's centre, plus the offset.</summary>
    public Vector3 AnchorPosition()
    {
        if (!followObject) return Vector3.Zero;
        if (!storedCamera) storedCamera = Camera.main;
        if (!storedCamera) return Vector3.Zero;
        var gui = GUIManager.Instance;
        float scale = gui ? gui!.screenScaleFactor : 1f;
        var half = gui ? gui!.screenSizeUI * 0.5f : Vector2.Zero;
        var p = storedCamera!.WorldToScreenPoint(followObject!.Position) * scale - new Vector3(half.X, half.Y, 0f) + offset;
        if (snapToPixels) p = new Vector3(MathF.Truncate(p.X), MathF.Truncate(p.Y), MathF.Truncate(p.Z));
        return p;
    }
}
