using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// A TV remote's touch surface moving a scroll view as a finger drag does. Only the scroll view is
/// read; the other settings are kept for the remote's tuning and the per-frame work is empty.
/// </summary>
public class UIDragScrollViewAppleTV : ScriptBehaviour
{
    public enum DragType { Free, Horizontal, Vertical }

    [NonSerialized] public UIScrollView? scrollView;
    public DragType dragType = DragType.Free;
    public float edgeDetectArea = 0.07f;
    public float scrollFactor = 2.8f;
    public float scrollSmoothFactor = 0.1f;
    public bool dragStarted;
    public Vector2 lastTouchPosition, smoothedDelta;

    protected override void Awake() => scrollView = gameObject.GetComponent<UIScrollView>();

    /// <summary>The remote's press goes to the scroll view.</summary>
    public void Press(bool pressed)
    {
        if (scrollView) scrollView!.Press(pressed);
    }

    /// <summary>Moves the view by a world-space offset as a drag would, momentum and edge give included.</summary>
    public void Drag(Vector3 offset)
    {
        if (!scrollView) return;
        var sv = scrollView!;
        var t = sv.transform;
        // Into the view's own space, limited to the axes it moves along, and back.
        var local = t.InverseTransformDirection(offset);
        var mask = sv.Mask;
        local = new Vector3(local.X * mask.X, local.Y * mask.Y, 0f);
        offset = t.TransformDirection(local);

        sv.currentMomentum = sv.dragEffect != UIDragEffect.None
            ? Vector3.Lerp(sv.currentMomentum, sv.currentMomentum + offset * (sv.momentumAmount * 0.005f), 0.5f)
            : Vector3.Zero;

        if (sv.dragEffect == UIDragEffect.MomentumAndSpring && sv.dragEmulation && sv.CalculateConstrainOffset().Length() > 1f)
        {
            sv.MoveRelative(offset * 0.5f);
            sv.currentMomentum *= 0.5f;
        }
        else sv.MoveRelative(offset);

        var panel = sv.panel;
        if (sv.restrictWithinPanel && panel && panel!.IsClipped && sv.dragEffect != UIDragEffect.MomentumAndSpring)
            sv.RestrictWithinBounds(true);
    }
}
