using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Terrain;

namespace Sandrift.Course;

/// <summary>
/// A designer-fixed arrangement of items at a keypoint: one item, a chain along an eased curve, or a
/// grid of switched cells. Each item is queued with the item manager, or copied at once for previews.
/// The field order is the stored format.
/// </summary>
[Serializable]
public class ItemPattern
{
    public enum Type { Single = 0, Chain = 1, Grid = 2 }
    public enum ItemType { Data = 0, Prefab = 1 }

    public Type type;
    public ItemType itemType;
    public ItemData? data;
    public GameObject? prefab;
    public SpawnModifierOption? sequenceEventOption;
    /// <summary>Items of a chain.</summary>
    public int count;
    public Vector3 position;
    /// <summary>Extent of a chain: x its length, y its rise (negative for a fall).</summary>
    public Vector3 distance;
    public HillShape shape = HillShape.SineInOut;
    /// <summary>The last chain item lands on the end of <see cref="distance"/>.</summary>
    public bool useLastChainPoint = true;
    /// <summary>Cell pitch of a grid.</summary>
    public float spacing = 2f;
    public BoolMatrix matrix = new();
    /// <summary>The item respects exclusion zones.</summary>
    public bool isExcluded;
    /// <summary>The item clears queued items of the categories its own category excludes.</summary>
    public bool excludeItems;

    /// <summary>The item's spawn data: the template's for a bare template, else the data.</summary>
    public ItemData? GetItemData() => itemType == ItemType.Prefab ? (prefab ? prefab!.GetComponent<ItemData>() : null) : data;

    /// <summary>A copy of every field; the data, template, option and matrix are shared.</summary>
    public ItemPattern Clone() => (ItemPattern)MemberwiseClone();

    /// <summary>Inserts the pattern's items around the anchor: queued, or copied at once under the parent.</summary>
    public void Insert(Vector3 keypointPosition, bool spawnImmediate, Transform? spawnParent)
    {
        if (itemType == ItemType.Data && data == null)
        {
            Log.Warning("[ItemPattern] No Data Specified");
            return;
        }
        if (itemType == ItemType.Prefab && !prefab)
        {
            Log.Warning("[ItemPattern] No Prefab Specified");
            return;
        }
        switch (type)
        {
            case Type.Single:
                Emit(keypointPosition + position, spawnImmediate, spawnParent);
                break;
            case Type.Chain:
                InsertChain(keypointPosition, spawnImmediate, spawnParent);
                break;
            case Type.Grid:
                InsertGrid(keypointPosition, spawnImmediate, spawnParent);
                break;
        }
    }

    void InsertChain(Vector3 anchor, bool immediate, Transform? parent)
    {
        if (count <= 0) return;
        var b = anchor + position;
        int n = useLastChainPoint ? count - 1 : count;
        if (n <= 0)
        {
            // One item that should also end the chain has no step to take: it stands at the base.
            Log.Warning($"[ItemPattern] A chain of {count} with useLastChainPoint has no length; one item is placed at its base");
            Emit(b, immediate, parent);
            return;
        }
        for (int i = 0; i < count; i++)
            Emit(new Vector3(b.X + distance.X / n * i, b.Y + Utilities.EaseCurve(shape, 0f, distance.Y, i, n), b.Z), immediate, parent);
    }

    void InsertGrid(Vector3 anchor, bool immediate, Transform? parent)
    {
        if (matrix == null) return;
        int rows = matrix.rows;
        int stored = Math.Min(matrix.columns?.Length ?? 0, matrix.values?.Length ?? 0);
        if (rows > BoolMatrix.MaxRows || rows > stored)
        {
            int clipped = Math.Min(Math.Min(rows, BoolMatrix.MaxRows), stored);
            Log.Warning($"[ItemPattern] A grid of {rows} rows holds cells for {stored}; it is clipped to {clipped}");
            rows = clipped;
        }
        float s = spacing;
        for (int r = 0; r < rows; r++)
        {
            int c = matrix.columns![r];
            for (int i = 1; i <= c; i++)
            {
                if ((matrix.values![r] & (1 << (i % 32))) <= 0) continue;
                float x = anchor.X + position.X - s * (c - 1) / 2f + s * (i - 1);
                float y = anchor.Y + position.Y + s * (rows - 1) / 2f - s * r;
                Emit(new Vector3(x, y, 0f), immediate, parent);
            }
        }
    }

    void Emit(Vector3 p, bool immediate, Transform? parent)
    {
        if (immediate) SpawnImmediate(p, parent);
        else AddToSpawnList(p);
    }

    /// <summary>Copies the item at once under <paramref name="spawnParent"/>: no pool, no option.</summary>
    public void SpawnImmediate(Vector3 spawnPosition, Transform? spawnParent)
    {
        GameObject? template = prefab;
        if (itemType == ItemType.Data)
        {
            if (data == null) return;
            template = data.prefab;
            spawnPosition += data.GetPositionOffset();
        }
        if (!template) return;
        var copy = EngineObject.Instantiate(template!, spawnPosition, Quaternion.Identity);
        if (spawnParent) copy.transform.SetParent(spawnParent, true);
    }

    /// <summary>Queues the item with the item manager; a bare template keeps its option only when it lists parameter kinds.</summary>
    public void AddToSpawnList(Vector3 spawnPosition)
    {
        var manager = ItemManager.Instance;
        if (!manager) return;
        if (itemType == ItemType.Data)
        {
            manager!.AddToSpawnList(data!, spawnPosition, isExcluded, excludeItems, sequenceEventOption, 0f);
            return;
        }
        var option = sequenceEventOption != null && sequenceEventOption.hasParameterTypes ? sequenceEventOption : null;
        manager!.AddToSpawnList(new ItemToSpawn(prefab, spawnPosition, option, 0f));
    }
}
