using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// Lays its children out by their own sizes (the widgets under each child): in
/// <see cref="columns"/> columns (0: one column), each column as wide as its widest item and each
/// row as tall as its tallest, with <see cref="padding"/> around items, downwards (or upwards).
/// </summary>
public class UITable : ScriptBehaviour
{
    public enum Direction { Down, Up }

    public int columns;
    public Direction direction = Direction.Down;
    public Vector2 padding;
    public bool hideInactive = true;
    public bool repositionNow;
    public Action? onReposition;

    readonly List<Transform> children = new();
    readonly List<Vector4> sizes = new();
    readonly List<float> widths = new(), heights = new();
    readonly List<UIWidget> scratch = new();

    public void Reposition()
    {
        repositionNow = false;
        children.Clear();
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var t = transform.GetChild(i);
            if (!hideInactive || t.gameObject.ActiveSelf) children.Add(t);
        }
        sizes.Clear();
        widths.Clear();
        heights.Clear();
        int cols = columns > 0 ? columns : 1;
        for (int i = 0; i < children.Count; i++)
        {
            var b = ChildBounds(children[i]);
            sizes.Add(b);
            int col = i % cols, row = i / cols;
            while (widths.Count <= col) widths.Add(0f);
            while (heights.Count <= row) heights.Add(0f);
            widths[col] = Math.Max(widths[col], b.Z - b.X);
            heights[row] = Math.Max(heights[row], b.W - b.Y);
        }
        float y = 0f;
        for (int row = 0; row < heights.Count; row++)
        {
            float x = 0f;
            for (int col = 0; col < cols; col++)
            {
                int i = row * cols + col;
                if (i >= children.Count) break;
                var b = sizes[i];
                var t = children[i];
                var p = t.LocalPosition;
                // Place the item's top-left corner (its bounds relative to its own position) at the cell's.
                float px = x + padding.X - b.X;
                float py = direction == Direction.Down ? y - padding.Y - b.W : y + padding.Y - b.Y;
                t.LocalPosition = new Vector3(px, py, p.Z);
                x += widths[col] + padding.X * 2f;
            }
            y += direction == Direction.Down ? -(heights[row] + padding.Y * 2f) : heights[row] + padding.Y * 2f;
        }
        onReposition?.Invoke();
    }

    // The child's widgets' extent relative to the child's position, in the table's units.
    Vector4 ChildBounds(Transform child)
    {
        scratch.Clear();
        child.gameObject.GetComponentsInChildren(false, scratch);
        var origin = child.Position;
        var r = new Vector4(0f, 0f, 0f, 0f);
        bool any = false;
        for (int i = 0; i < scratch.Count; i++)
        {
            var wr = scratch[i].WorldRect;
            wr = new Vector4(wr.X - origin.X, wr.Y - origin.Y, wr.Z - origin.X, wr.W - origin.Y);
            r = any ? new Vector4(Math.Min(r.X, wr.X), Math.Min(r.Y, wr.Y), Math.Max(r.Z, wr.Z), Math.Max(r.W, wr.W)) : wr;
            any = true;
        }
        var s = transform.LossyScale;
        return new Vector4(r.X / (s.X == 0 ? 1 : s.X), r.Y / (s.Y == 0 ? 1 : s.Y), r.Z / (s.X == 0 ? 1 : s.X), r.W / (s.Y == 0 ? 1 : s.Y));
    }

    protected override void Start() => Reposition();

    protected override void Update()
    {
        if (repositionNow) Reposition();
    }
}
