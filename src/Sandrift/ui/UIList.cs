using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;

namespace Sandrift.UI;

/// <summary>
/// A reusable list of text rows under a grid or table: refilled in place, growing only when more
/// rows are needed, surplus rows hidden. Owners call <see cref="Reset"/>, one <see cref="InsertRow(string, bool)"/>
/// per entry, then <see cref="DisableUnused"/> and <see cref="RepositionTable"/>; the empty message is theirs to show.
/// </summary>
[Serializable]
public class UIList
{
    /// <summary>Name prefix of the row objects.</summary>
    public string rowName = "Row";
    /// <summary>The list's object (not consulted).</summary>
    public GameObject? listObj;
    /// <summary>Parent of the rows.</summary>
    public Transform? listTrans;
    /// <summary>Row template, carrying a <see cref="UIRow"/>.</summary>
    public GameObject? rowPrefab;
    public UIGrid? grid;
    public UITable? table;
    /// <summary>Subtracted from the container's width to give the widest label, UI units.</summary>
    public int maxWidthPadding = 160;
    /// <summary>The area the rows fill; row backgrounds stretch to it.</summary>
    public Transform? containerWidget;
    /// <summary>Shown by owners when they add no row.</summary>
    public GameObject? emptyMessage;
    /// <summary>Every row made so far, in order.</summary>
    public List<UIRow> rows = new();
    /// <summary>Rows filled since the last reset.</summary>
    public int rowCount;
    /// <summary>The list's day/night coloured widgets.</summary>
    public GuiInvertWidget[] invertColourScripts = Array.Empty<GuiInvertWidget>();

    /// <summary>Shading of every other row's background.</summary>
    public static readonly Color OddRowColor = new(0f, 0f, 0f, 0.01f);

    /// <summary>Fills the next row with a label alone (no sub-label, no link).</summary>
    public UIRow? InsertRow(string label, bool disabled) => InsertRow(label, null, disabled, null, false);

    /// <summary>Fills the next row, making one when every row is in use; returns it (none without a template).</summary>
    public UIRow? InsertRow(string label, string? sublabel, bool disabled, string? url, bool isTwitterHandle)
    {
        int maxWidth = MaxLabelWidth();
        UIRow? row;
        if (rowCount < rows.Count && rows[rowCount]) row = rows[rowCount].UpdateLabels(label, sublabel, disabled, maxWidth, url, isTwitterHandle);
        else row = NewRow(label, sublabel, disabled, maxWidth, url, isTwitterHandle);
        if (row == null) return null;
        FitRightToLeft(row, maxWidth);
        rowCount++;
        return row;
    }

    /// <summary>
    /// A row whose text reads from the right ends as far from the container's right edge as its
    /// label starts from the left one (never wider than <paramref name="maxWidth"/>).
    /// </summary>
    void FitRightToLeft(UIRow row, int maxWidth)
    {
        var label = row.label;
        bool fromRight = label && label!.layout.startsRightToLeft && label.alignment == UILabelAlignment.Left;
        // A row with a value beside its label mirrors as a whole; the label keeps its width.
        bool valued = row.subLabel && row.subLabelText.Length > 0;
        row.SetMirrored(fromRight && valued);
        if (!fromRight || valued || !containerWidget) return;
        var container = containerWidget!.gameObject.GetComponent<UIWidget>();
        if (!container) return;
        var c = container!.WorldRect;
        float scale = label!.transform.LossyScale.X;
        if (scale <= 0f) return;
        int mirrored = (int)MathF.Floor((c.X + c.Z - 2f * label!.WorldRect.X) / scale);
        if (mirrored > 0) row.UpdateWidth(maxWidth > 0 ? Math.Min(maxWidth, mirrored) : mirrored);
    }

    /// <summary>Copies the template into a new last row.</summary>
    public UIRow? NewRow(string label, string? sublabel, bool disabled, int maxWidth, string? url, bool isTwitterHandle)
    {
        if (!rowPrefab || !listTrans)
        {
            Log.Warning($"[UIList] {rowName}: no row template or parent; the row \"{label}\" is not shown");
            return null;
        }
        var go = EngineObject.Instantiate(rowPrefab!, Vector3.Zero, Quaternion.Identity);
        var t = go.transform;
        t.SetParent(listTrans, false);
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        ChangeLayer(t, listTrans!.gameObject.layer);
        int index = rows.Count;
        go.name = rowName + " " + index + ": " + label;
        var row = go.GetComponent<UIRow>();
        if (!row)
        {
            Log.Warning($"[UIList] {rowName}: the row template has no UIRow; the row \"{label}\" is not shown");
            EngineObject.DestroyImmediate(go);
            return null;
        }
        if (!row!.obj) row.obj = go;
        if (!row.trans) row.trans = t;
        row.UpdateLabels(label, sublabel, disabled, maxWidth, url, isTwitterHandle);
        if (row.background && containerWidget)
        {
            var bg = row.background!;
            bg.leftAnchor.Set(containerWidget, 0f, 0);
            bg.rightAnchor.Set(containerWidget, 1f, 0);
            bg.updateAnchors = UIAnchorUpdate.OnStart;
            if (index % 2 == 1) bg.color = OddRowColor;
        }
        rows.Add(row);
        return row;
    }

    /// <summary>The widest a label may be: the container's width less the padding, or 0 (no limit).</summary>
    public int MaxLabelWidth()
    {
        if (!containerWidget) return 0;
        var w = containerWidget!.gameObject.GetComponent<UIWidget>();
        return w ? w!.width - maxWidthPadding : 0;
    }

    /// <summary>Hides every row past the filled ones.</summary>
    public void DisableUnused()
    {
        for (int i = rowCount; i < rows.Count; i++)
            if (rows[i]) rows[i].gameObject.SetActive(false);
    }

    /// <summary>Starts a refill from the first row.</summary>
    public void Reset() => rowCount = 0;

    /// <summary>Shows or hides every row.</summary>
    public void ShowRows(bool show)
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i]) rows[i].gameObject.SetActive(show);
    }

    /// <summary>Destroys every row at once (the list starts empty).</summary>
    public void DeleteRows()
    {
        if (listTrans)
        {
            for (int i = listTrans!.ChildCount - 1; i >= 0; i--)
            {
                var child = listTrans.GetChild(i);
                if (child.gameObject.GetComponent<UIRow>()) EngineObject.DestroyImmediate(child.gameObject);
            }
        }
        rows.Clear();
        rowCount = 0;
    }

    /// <summary>Re-wraps every row for the current container width, then re-lays the list.</summary>
    public void UpdateLabelWidths()
    {
        int maxWidth = MaxLabelWidth();
        for (int i = 0; i < rows.Count; i++)
            if (rows[i])
            {
                rows[i].UpdateWidth(maxWidth);
                FitRightToLeft(rows[i], maxWidth);
            }
        RepositionTable();
    }

    /// <summary>Lays the rows out again (anchors, then table and grid, twice) and rounds their positions.</summary>
    public void RepositionTable()
    {
        if (containerWidget && HasWidgetChild(containerWidget!))
        {
            // Twice: the second pass sees the sizes the first pass's anchors gave.
            for (int pass = 0; pass < 2; pass++)
            {
                containerWidget!.gameObject.SendMessage("UpdateAnchors");
                if (table) table!.Reposition();
                if (grid) grid!.Reposition();
            }
        }
        if (table) RoundChildren(table!.transform);
        if (grid) RoundChildren(grid!.transform);
    }

    /// <summary>Re-initialises the list's day/night coloured widgets.</summary>
    public void UpdateInvertedColours()
    {
        for (int i = 0; i < invertColourScripts.Length; i++)
            if (invertColourScripts[i]) invertColourScripts[i].Initialise();
    }

    /// <summary>Puts an object and everything under it on a layer.</summary>
    public static void ChangeLayer(Transform trans, int layer)
    {
        trans.gameObject.layer = layer;
        for (int i = 0; i < trans.ChildCount; i++) ChangeLayer(trans.GetChild(i), layer);
    }

    static bool HasWidgetChild(Transform container)
    {
        for (int i = 0; i < container.ChildCount; i++)
            if (container.GetChild(i).gameObject.GetComponentInChildren<UIWidget>(true) != null) return true;
        return false;
    }

    static void RoundChildren(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            var p = c.LocalPosition;
            c.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        }
    }
}
