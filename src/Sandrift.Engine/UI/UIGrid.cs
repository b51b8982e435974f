using System.Numerics;

namespace Sandrift.Engine.UI;

/// <summary>
/// Lays its children out in equal cells, in rows (horizontal) or columns (vertical) of at most
/// <see cref="maxPerLine"/> (0: one line), from its own position rightwards and downwards.
/// <see cref="Reposition"/> lays out now; <see cref="repositionNow"/> asks for it at the next update.
/// </summary>
public class UIGrid : ScriptBehaviour
{
    public enum Arrangement { Horizontal, Vertical }
    public enum Sorting { None, Alphabetic }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;
    public float cellWidth = 200f, cellHeight = 200f;
    public int maxPerLine;
    public bool hideInactive = true;
    public bool repositionNow;
    public Action? onReposition;

    readonly List<Transform> children = new();

    /// <summary>The children laid out, in layout order.</summary>
    public List<Transform> GetChildList()
    {
        children.Clear();
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var t = transform.GetChild(i);
            if (!hideInactive || t.gameObject.ActiveSelf) children.Add(t);
        }
        if (sorting == Sorting.Alphabetic)
        {
            for (int i = 1; i < children.Count; i++)
            {
                var c = children[i];
                int j = i - 1;
                while (j >= 0 && string.CompareOrdinal(children[j].gameObject.name, c.gameObject.name) > 0) { children[j + 1] = children[j]; j--; }
                children[j + 1] = c;
            }
        }
        return children;
    }

    public void Reposition()
    {
        repositionNow = false;
        var list = GetChildList();
        for (int i = 0; i < list.Count; i++)
        {
            int line = maxPerLine > 0 ? i / maxPerLine : 0, along = maxPerLine > 0 ? i % maxPerLine : i;
            var z = list[i].LocalPosition.Z;
            list[i].LocalPosition = arrangement == Arrangement.Horizontal
                ? new Vector3(along * cellWidth, -line * cellHeight, z)
                : new Vector3(line * cellWidth, -along * cellHeight, z);
        }
        onReposition?.Invoke();
    }

    protected override void Start() => Reposition();

    protected override void Update()
    {
        if (repositionNow) Reposition();
    }
}
