using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// The area of an object that the input camera hits: a box of <see cref="size"/> around
/// <see cref="center"/> in the object's units. Kept out of the physics world on purpose: UI boxes
/// live in UI space and must never touch the rider or the terrain.
/// </summary>
public class UIBoxCollider : Behaviour
{
    public static readonly List<UIBoxCollider> list = new();

    public Vector2 center;
    public Vector2 size = new(100f, 100f);
    /// <summary>
    /// Takes a tap only where no button lies under it: a tap on a button beneath (a tap-anywhere
    /// hint's box over the pause button) goes to that button.
    /// </summary>
    public bool yieldsToButtons;
    internal int order;
    static int counter;

    /// <summary>The box in UI space: min x, min y, max x, max y.</summary>
    public Vector4 WorldRect
    {
        get
        {
            var p = transform.Position;
            var s = transform.LossyScale;
            float cx = p.X + center.X * s.X, cy = p.Y + center.Y * s.Y;
            float hw = MathF.Abs(size.X * 0.5f * s.X), hh = MathF.Abs(size.Y * 0.5f * s.Y);
            return new Vector4(cx - hw, cy - hh, cx + hw, cy + hh);
        }
    }

    public bool Contains(Vector3 ui)
    {
        var r = WorldRect;
        return ui.X >= r.X && ui.X <= r.Z && ui.Y >= r.Y && ui.Y <= r.W;
    }

    // What the input camera will send this object is looked up as it wakes (a screen is built or first
    // shown), not at the first press in play.
    internal override void OnEngineAwake() => gameObject.PrepareMessages(UICamera.messageNames);

    internal override void OnEngineEnable()
    {
        order = counter++;
        list.Add(this);
        var w = gameObject.GetComponent<UIWidget>();
        if (w is not null && w.autoResizeBoxCollider) w.ResizeCollider();
    }

    internal override void OnEngineDisable() => list.Remove(this);
}
