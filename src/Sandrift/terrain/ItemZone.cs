using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.Terrain;

/// <summary>
/// The items that may be placed along one stretch of the run. The authored lists are never changed:
/// each set-up builds <see cref="activeItems"/> afresh from them, so setting a zone up again (every
/// return to the title, or a zone shared by two biomes) gives the same list.
/// </summary>
public class ItemZone : DataAsset
{
    /// <summary>How a zone's item list is built.</summary>
    public enum Type
    {
        /// <summary>Its own items.</summary>
        Master = 0,
        /// <summary>Another zone's items (or its own) with removals and additions.</summary>
        Modification = 1,
        /// <summary>The union with another zone's items.</summary>
        Blend = 2,
    }

    /// <summary>Longest chain of zones built from other zones; beyond it the chain is taken as a loop.</summary>
    public const int MaxChainDepth = 8;

    public Type type;
    /// <summary>Length of the zone when it is laid out.</summary>
    public MinMaxFloat zoneLength = new(100f, 200f);
    /// <summary>The zone's own authored items.</summary>
    public Item[] items = Array.Empty<Item>();
    /// <summary>Zone whose items are taken instead of the own ones, when set.</summary>
    public ItemZone? zoneToModify;
    public Item[] itemsToAdd = Array.Empty<Item>();
    public Item[] itemsToRemove = Array.Empty<Item>();
    /// <summary>Zone whose items a blend zone adds.</summary>
    public ItemZone? zoneToBlend;
    /// <summary>Run time: the x range the zone covers, kept in the asset itself.</summary>
    public float start, end;
    /// <summary>Run time: the items the placement rules may use, built by <see cref="SetUpZone"/>.</summary>
    [NonSerialized] public List<Item> activeItems = new();

    public float length => end - start;

    /// <summary>Builds <see cref="activeItems"/> from the authored lists.</summary>
    public void SetUpZone()
    {
        activeItems.Clear();
        Build(this, activeItems, 0);
    }

    /// <summary>Whether the built list holds the item.</summary>
    public bool Contains(Item item) => activeItems.Contains(item);

    static void Build(ItemZone zone, List<Item> into, int depth)
    {
        if (depth > MaxChainDepth)
        {
            Log.Error($"[ItemZone] assets/itemzones/{zone.name}.json zoneToModify/zoneToBlend: the zones refer to each other in a loop; the chain is cut");
            return;
        }
        if (zone.zoneToModify != null) Build(zone.zoneToModify, into, depth + 1);
        else AddAll(zone.items, into);
        switch (zone.type)
        {
            case Type.Modification:
                var remove = zone.itemsToRemove ?? Array.Empty<Item>();
                for (int i = 0; i < remove.Length; i++)
                    for (int j = into.Count - 1; j >= 0; j--)
                        if (into[j] == remove[i]) into.RemoveAt(j);
                AddAll(zone.itemsToAdd, into);
                break;
            case Type.Blend:
                if (zone.zoneToBlend == null) break;
                var blended = new List<Item>();
                Build(zone.zoneToBlend, blended, depth + 1);
                for (int i = 0; i < blended.Count; i++)
                    if (!into.Contains(blended[i])) into.Add(blended[i]);
                break;
        }
    }

    static void AddAll(Item[]? source, List<Item> into)
    {
        if (source == null) return;
        for (int i = 0; i < source.Length; i++)
            if (source[i] != null) into.Add(source[i]);
    }
}
