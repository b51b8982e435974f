using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// Base of everything drawn in the UI: a rectangle of integer <see cref="width"/> × <see cref="height"/>
/// UI units around its object's position at <see cref="pivot"/>, a colour whose alpha is multiplied by
/// its panel's, a depth inside its panel, and optional edge anchors to another rectangle. A plain
/// widget draws nothing: it is a container, an anchor target or a hit area.
/// </summary>
public class UIWidget : ScriptBehaviour
{
    /// <summary>Every enabled widget.</summary>
    public static readonly List<UIWidget> list = new(1024);

    public Color color = Color.White;
    public UIPivot pivot = UIPivot.Center;
    public int width = 100, height = 100;
    public int depth;
    public UIAnchor leftAnchor = new(), rightAnchor = new(), bottomAnchor = new(), topAnchor = new();
    public UIAnchorUpdate updateAnchors = UIAnchorUpdate.OnUpdate;
    /// <summary>A box collider on the same object follows the widget's rectangle.</summary>
    public bool autoResizeBoxCollider;

    [NonSerialized] public UIPanel? panel;
    internal int joinOrder;
    static int joinCounter;
    readonly Vector3[] corners = new Vector3[4];
    bool anchorsStarted;
    /// <summary>Counts changes that need a re-layout (text, size, font); labels compare it.</summary>
    protected int changeCount;

    /// <summary>Some edge is anchored.</summary>
    public bool isAnchored => leftAnchor.IsSet || rightAnchor.IsSet || bottomAnchor.IsSet || topAnchor.IsSet;

    /// <summary>The pivot as a fraction of the rectangle from its bottom-left corner.</summary>
    public Vector2 PivotOffset => PivotToOffset(pivot);

    public static Vector2 PivotToOffset(UIPivot p) => p switch
    {
        UIPivot.TopLeft => new(0f, 1f), UIPivot.Top => new(0.5f, 1f), UIPivot.TopRight => new(1f, 1f),
        UIPivot.Left => new(0f, 0.5f), UIPivot.Center => new(0.5f, 0.5f), UIPivot.Right => new(1f, 0.5f),
        UIPivot.BottomLeft => new(0f, 0f), UIPivot.Bottom => new(0.5f, 0f), _ => new(1f, 0f),
    };

    /// <summary>Colour alpha times the panel's final alpha.</summary>
    public float FinalAlpha => color.a * (panel?.FinalAlpha ?? 1f);

    /// <summary>The rectangle in the object's local units: min x, min y, max x, max y.</summary>
    public Vector4 LocalRect
    {
        get
        {
            var o = PivotOffset;
            float x0 = -o.X * width, y0 = -o.Y * height;
            return new Vector4(x0, y0, x0 + width, y0 + height);
        }
    }

    /// <summary>The four corners in UI space: bottom left, top left, top right, bottom right (rotation ignored).</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var r = WorldRect;
            float z = transform.Position.Z;
            corners[0] = new Vector3(r.X, r.Y, z);
            corners[1] = new Vector3(r.X, r.W, z);
            corners[2] = new Vector3(r.Z, r.W, z);
            corners[3] = new Vector3(r.Z, r.Y, z);
            return corners;
        }
    }

    /// <summary>The rectangle in UI space: min x, min y, max x, max y.</summary>
    public Vector4 WorldRect
    {
        get
        {
            var r = LocalRect;
            var p = transform.Position;
            var s = transform.LossyScale;
            float x0 = p.X + r.X * s.X, x1 = p.X + r.Z * s.X, y0 = p.Y + r.Y * s.Y, y1 = p.Y + r.W * s.Y;
            return new Vector4(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1));
        }
    }

    /// <summary>The rectangle in UI space as bounds.</summary>
    public Bounds Bounds
    {
        get
        {
            var r = WorldRect;
            var b = new Bounds(new Vector3((r.X + r.Z) * 0.5f, (r.Y + r.W) * 0.5f, transform.Position.Z), new Vector3(r.Z - r.X, r.W - r.Y, 0f));
            return b;
        }
    }

    /// <summary>Sets the size in whole UI units (at least 2 × 2, as a rectangle under that cannot be hit or seen).</summary>
    public void SetDimensions(int w, int h)
    {
        w = Math.Max(2, w);
        h = Math.Max(2, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        MarkAsChanged();
    }

    /// <summary>Something that changes the drawing or layout changed.</summary>
    public virtual void MarkAsChanged()
    {
        changeCount++;
        if (autoResizeBoxCollider) ResizeCollider();
    }

    /// <summary>Rounds the position to whole units and, for sprites and textures, takes the image's own size.</summary>
    public virtual void MakePixelPerfect()
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
        // One UI unit a texel: a scaled widget would smear its pixels.
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(s.X < 0f ? -1f : 1f, s.Y < 0f ? -1f : 1f, 1f);
    }

    /// <summary>Fits the box collider on this object to the widget's rectangle.</summary>
    public void ResizeCollider()
    {
        var box = gameObject.GetComponent<UIBoxCollider>();
        if (box is null || !box) return;
        var r = LocalRect;
        box.center = new Vector2((r.X + r.Z) * 0.5f, (r.Y + r.W) * 0.5f);
        box.size = new Vector2(width, height);
    }

    // ---- anchors ----

    /// <summary>Applies the anchors now (also reached by the "UpdateAnchors" message).</summary>
    public void UpdateAnchors()
    {
        if (!isAnchored) return;
        var r = WorldRect;
        float left = r.X, bottom = r.Y, right = r.Z, top = r.W;
        if (leftAnchor.IsSet) left = Edge(leftAnchor, true);
        if (rightAnchor.IsSet) right = Edge(rightAnchor, true);
        if (bottomAnchor.IsSet) bottom = Edge(bottomAnchor, false);
        if (topAnchor.IsSet) top = Edge(topAnchor, false);
        var s = transform.LossyScale;
        float sx = s.X == 0 ? 1 : s.X, sy = s.Y == 0 ? 1 : s.Y;
        int w = width, h = height;
        // One anchored edge moves the widget; two anchored opposite edges size it.
        if (leftAnchor.IsSet && rightAnchor.IsSet) w = (int)MathF.Round((right - left) / sx);
        else if (leftAnchor.IsSet) right = left + width * sx;
        else if (rightAnchor.IsSet) left = right - width * sx;
        if (bottomAnchor.IsSet && topAnchor.IsSet) h = (int)MathF.Round((top - bottom) / sy);
        else if (bottomAnchor.IsSet) top = bottom + height * sy;
        else if (topAnchor.IsSet) bottom = top - height * sy;
        var o = PivotOffset;
        var p = transform.Position;
        transform.Position = new Vector3(left + (right - left) * o.X, bottom + (top - bottom) * o.Y, p.Z);
        if (w != width || h != height) SetDimensions(w, h);
    }

    static float Edge(UIAnchor a, bool horizontal)
    {
        var rect = TargetRect(a.target!);
        float lo = horizontal ? rect.X : rect.Y, hi = horizontal ? rect.Z : rect.W;
        return lo + (hi - lo) * a.relative + a.absolute;
    }

    /// <summary>The rectangle an anchor target stands for, in UI space: a widget, a clipping panel's region, else the screen.</summary>
    public static Vector4 TargetRect(Transform t)
    {
        var w = t.gameObject.GetComponent<UIWidget>();
        if (w is not null && w) return w.WorldRect;
        var p = t.gameObject.GetComponent<UIPanel>();
        if (p is not null && p && p.IsClipped) return p.ClipRect;
        var root = t.gameObject.GetComponent<UIRoot>() ?? UIRoot.Instance;
        if (root is not null) return root.ScreenRect;
        var pos = t.Position;
        return new Vector4(pos.X, pos.Y, pos.X, pos.Y);
    }

    // ---- lifecycle ----

    internal void JoinPanel(UIPanel p)
    {
        if (panel == p) return;
        panel?.widgets.Remove(this);
        panel = p;
        joinOrder = joinCounter++;
        p.widgets.Add(this);
        p.sortNeeded = true;
    }

    protected override void OnEnable()
    {
        list.Add(this);
        var p = UIPanel.Find(transform);
        if (p is not null) JoinPanel(p);
        if (updateAnchors == UIAnchorUpdate.OnEnable || (updateAnchors == UIAnchorUpdate.OnStart && anchorsStarted)) UpdateAnchors();
        MarkAsChanged();
    }

    protected override void Start()
    {
        anchorsStarted = true;
        if (updateAnchors == UIAnchorUpdate.OnStart) UpdateAnchors();
    }

    protected override void Update()
    {
        if (updateAnchors == UIAnchorUpdate.OnUpdate) UpdateAnchors();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        if (panel is not null)
        {
            panel.widgets.Remove(this);
            panel = null;
        }
    }

    /// <summary>Emits this widget's quads; the base draws nothing.</summary>
    internal protected virtual void OnFill(UIDrawContext ctx) { }
}
