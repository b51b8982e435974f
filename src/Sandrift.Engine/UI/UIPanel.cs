using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// A group of widgets drawn together: its alpha multiplies theirs (and that of panels inside it),
/// its depth orders it among panels (its widgets' depths order them inside it), and its clipping
/// limits what they show and where they are hit. The clip region is centred on the panel's object
/// plus <see cref="clipOffset"/>; scroll views move the object and shift the offset back.
/// </summary>
public class UIPanel : ScriptBehaviour
{
    /// <summary>Every enabled panel in the order they were enabled.</summary>
    public static readonly List<UIPanel> list = new(256);

    public float alpha = 1f;
    public int depth;
    public UIClipping clipping = UIClipping.None;
    /// <summary>Width of the fading border of a soft clip, in UI units (x across, y up).</summary>
    public Vector2 clipSoftness = new(4f, 4f);
    /// <summary>Centre x, centre y, width, height of the clip region, in the panel's units.</summary>
    public Vector4 baseClipRegion = new(0f, 0f, 300f, 200f);
    public Vector2 clipOffset;

    // Room for a pool of score lines or a screen's widgets, so a pooled widget's first showing in a ride grows nothing.
    internal readonly List<UIWidget> widgets = new(32);
    internal bool sortNeeded = true;
    internal int enableOrder;
    static int enableCounter;

    /// <summary>The nearest panel above this one, or none.</summary>
    public UIPanel? ParentPanel { get; private set; }

    public bool IsClipped => clipping != UIClipping.None;

    /// <summary>Alpha times that of every panel above.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = alpha;
            for (var p = ParentPanel; p is not null; p = p.ParentPanel) a *= p.alpha;
            return Math.Clamp(a, 0f, 1f);
        }
    }

    /// <summary>The clip region in UI space: min x, min y, max x, max y (the whole plane without clipping).</summary>
    public Vector4 ClipRect
    {
        get
        {
            if (!IsClipped) return new Vector4(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
            var p = transform.Position;
            var s = transform.LossyScale;
            float cx = p.X + (baseClipRegion.X + clipOffset.X) * s.X, cy = p.Y + (baseClipRegion.Y + clipOffset.Y) * s.Y;
            float hw = baseClipRegion.Z * 0.5f * s.X, hh = baseClipRegion.W * 0.5f * s.Y;
            return new Vector4(cx - hw, cy - hh, cx + hw, cy + hh);
        }
    }

    /// <summary>The visible size of the clip region in the panel's units (the screen size without clipping).</summary>
    public Vector2 ViewSize => IsClipped ? new Vector2(baseClipRegion.Z, baseClipRegion.W) : (UIRoot.Instance?.UISize ?? new Vector2(Screen.Width, Screen.Height));

    /// <summary>The clip rectangle this panel and every clipping panel above it leave open, in UI space.</summary>
    public Vector4 EffectiveClipRect
    {
        get
        {
            var r = ClipRect;
            for (var p = ParentPanel; p is not null; p = p.ParentPanel)
                if (p.IsClipped) r = Intersect(r, p.ClipRect);
            return r;
        }
    }

    internal static Vector4 Intersect(Vector4 a, Vector4 b) =>
        new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Min(a.Z, b.Z), Math.Min(a.W, b.W));

    /// <summary>The point (UI space) lies inside this panel's clipping and every clipping panel's above it.</summary>
    public bool IsVisible(Vector3 point)
    {
        for (var p = this; p is not null; p = p.ParentPanel)
        {
            if (!p.IsClipped) continue;
            var r = p.ClipRect;
            if (point.X < r.X || point.X > r.Z || point.Y < r.Y || point.Y > r.W) return false;
        }
        return true;
    }

    /// <summary>Any part of the UI-space rectangle (min x, min y, max x, max y) lies inside the clipping.</summary>
    public bool IsVisible(Vector4 rect)
    {
        for (var p = this; p is not null; p = p.ParentPanel)
        {
            if (!p.IsClipped) continue;
            var r = p.ClipRect;
            if (rect.Z < r.X || rect.X > r.Z || rect.W < r.Y || rect.Y > r.W) return false;
        }
        return true;
    }

    /// <summary>
    /// Alpha factor of a soft clip for a rectangle: 1 well inside, falling to 0 across the soft
    /// border, so rows scrolling out fade instead of being cut.
    /// </summary>
    internal float SoftFactor(Vector4 rect)
    {
        float f = 1f;
        for (var p = this; p is not null; p = p.ParentPanel)
        {
            if (p.clipping != UIClipping.SoftClip) continue;
            var r = p.ClipRect;
            var s = p.transform.LossyScale;
            float sx = Math.Max(0.001f, p.clipSoftness.X * s.X), sy = Math.Max(0.001f, p.clipSoftness.Y * s.Y);
            // The centre of the part still inside: a tall card half scrolled out stays solid (the
            // scissor cuts it) instead of vanishing while its labels, whose centres are inside, remain.
            float cx = (Math.Max(rect.X, r.X) + Math.Min(rect.Z, r.Z)) * 0.5f, cy = (Math.Max(rect.Y, r.Y) + Math.Min(rect.W, r.W)) * 0.5f;
            float fx = Math.Clamp(Math.Min(cx - r.X, r.Z - cx) / sx, 0f, 1f);
            float fy = Math.Clamp(Math.Min(cy - r.Y, r.W - cy) / sy, 0f, 1f);
            f *= fx * fy;
        }
        return f;
    }

    /// <summary>Re-sorts and redraws its widgets now rather than at the next draw.</summary>
    public void Refresh()
    {
        FindParent();
        for (int i = 0; i < widgets.Count; i++) widgets[i].MarkAsChanged();
        SortWidgets();
    }

    internal void SortWidgets()
    {
        // Insertion sort: stable (equal depths keep the order the widgets joined) and allocation-free.
        for (int i = 1; i < widgets.Count; i++)
        {
            var w = widgets[i];
            int j = i - 1;
            while (j >= 0 && Compare(widgets[j], w) > 0)
            {
                widgets[j + 1] = widgets[j];
                j--;
            }
            widgets[j + 1] = w;
        }
        sortNeeded = false;
    }

    static int Compare(UIWidget a, UIWidget b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.joinOrder.CompareTo(b.joinOrder);

    /// <summary>Every enabled panel (a copy into <paramref name="into"/>).</summary>
    public static void GetAll(List<UIPanel> into)
    {
        into.Clear();
        into.AddRange(list);
    }

    /// <summary>The panel a widget under <paramref name="t"/> belongs to: the nearest enabled one at or above it.</summary>
    public static UIPanel? Find(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var p = t.gameObject.GetComponent<UIPanel>();
            if (p is not null && p && p.enabled) return p;
        }
        return null;
    }

    void FindParent() => ParentPanel = transform.Parent is { } parent ? Find(parent) : null;

    protected override void OnEnable()
    {
        enableOrder = enableCounter++;
        FindParent();
        list.Add(this);
        // Widgets enabled before their panel joined the nearest one above; they move here now.
        for (int i = 0; i < UIWidget.list.Count; i++)
        {
            var w = UIWidget.list[i];
            if (w.panel != this && Find(w.transform) == this) w.JoinPanel(this);
        }
        for (int i = 0; i < list.Count; i++) if (list[i] != this) list[i].FindParent();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            var w = widgets[i];
            w.panel = null;
            var other = Find(w.transform);
            if (other is not null) w.JoinPanel(other);
        }
        widgets.Clear();
        for (int i = 0; i < list.Count; i++) list[i].FindParent();
    }

    /// <summary>Sorts panels for drawing and hit-testing: depth, then the order they were enabled.</summary>
    internal static int CompareDraw(UIPanel a, UIPanel b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.enableOrder.CompareTo(b.enableOrder);
}
