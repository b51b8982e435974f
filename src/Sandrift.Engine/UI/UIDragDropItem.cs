using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// Base of an item the pointer drags: once a drag starts it follows the pointer (along one axis
/// when restricted) and, on release, hears where it was dropped. Subclasses override the three
/// steps; the default moves the object by the drag in UI units.
/// </summary>
public class UIDragDropItem : ScriptBehaviour
{
    public enum Restriction { None, Horizontal, Vertical }

    public Restriction restriction = Restriction.None;
    [NonSerialized] public bool isDragging;

    public virtual void OnDragStart()
    {
        if (!enabled) return;
        isDragging = true;
        OnDragDropStart();
    }

    public virtual void OnDrag(Vector2 delta)
    {
        if (!isDragging || !enabled) return;
        float k = UIRoot.Instance?.PixelSizeAdjustment ?? 1f;
        var d = new Vector3(delta.X * k, delta.Y * k, 0f);
        if (restriction == Restriction.Horizontal) d.Y = 0f;
        else if (restriction == Restriction.Vertical) d.X = 0f;
        OnDragDropMove(d);
    }

    public virtual void OnDragEnd()
    {
        if (!isDragging) return;
        isDragging = false;
        OnDragDropRelease(UICamera.currentTouch?.current);
    }

    /// <summary>The drag began.</summary>
    protected virtual void OnDragDropStart() { }

    /// <summary>The pointer moved by <paramref name="delta"/> UI units.</summary>
    protected virtual void OnDragDropMove(Vector3 delta)
    {
        var parent = transform.Parent;
        var s = parent?.LossyScale ?? Vector3.One;
        transform.LocalPosition += new Vector3(delta.X / (s.X == 0 ? 1 : s.X), delta.Y / (s.Y == 0 ? 1 : s.Y), 0f);
    }

    /// <summary>The item was let go over <paramref name="surface"/> (none when over nothing).</summary>
    protected virtual void OnDragDropRelease(GameObject? surface) { }
}
