using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.Core;

/// <summary>
/// A small on-screen label in the top left corner for development text. Builds that want it (the
/// desktop's --debug-overlay) add it to the manager list; <see cref="Print"/> appends to it while it is shown.
/// </summary>
public class DebugText : Singleton<DebugText>
{
    /// <summary>Gap to the screen's top left corner, UI units.</summary>
    public Vector2 margin = new(12f, 12f);

    /// <summary>The label on this object, found at the first frame.</summary>
    public UILabel? label;

    Vector2 placedFor;

    protected override void Start()
    {
        if (!label) label = GetComponent<UILabel>();
        if (!label) Log.Warning("[DebugText] No label on the debug text's object", this);
    }

    protected override void LateUpdate()
    {
        // Kept in the corner whatever the window's shape.
        var root = UIRoot.Instance;
        if (root == null || !label) return;
        var size = root.UISize;
        if (size == placedFor) return;
        placedFor = size;
        label!.pivot = UIPivot.TopLeft;
        label.transform.Position = new Vector3(-size.X * 0.5f + margin.X, size.Y * 0.5f - margin.Y, 0f);
    }

    /// <summary>Appends <paramref name="str"/> to the label while the debug text exists and is shown; otherwise nothing.</summary>
    public static void Print(string str)
    {
        var debugText = Instance;
        if (!debugText || !debugText!.gameObject.ActiveInHierarchy || !debugText.label) return;
        debugText.label!.text += str;
    }
}
