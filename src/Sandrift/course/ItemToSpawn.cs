using System.Numerics;
using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>
/// One queued spawn, copied by value: the item's spawn data (or a bare template), where it goes,
/// its spawn option and the flags the item queue's exclusion and orphan rules read.
/// </summary>
[Serializable]
public struct ItemToSpawn
{
    /// <summary>Spawn data of the item; none for a bare template.</summary>
    public ItemData? data;
    /// <summary>The object to spawn; none while queued with <see cref="data"/> (filled at hand-over).</summary>
    public GameObject? prefab;
    /// <summary>Option run on the copy before it is activated; may be none.</summary>
    public SpawnModifierOption? sequenceEventOption;
    /// <summary>Exempt from, or already past, the orphan rule.</summary>
    public bool notOrphan;
    /// <summary>Never removed by a later exclusion zone.</summary>
    public bool dontExclude;
    public float x, y, z;
    public float rx, ry, rz, rw;
    /// <summary>Downward offset of deep-foreground items.</summary>
    public float foregroundSoftenValue;

    public ItemToSpawn(ItemData? data, Vector3 position, SpawnModifierOption? option, float softenValue) : this()
    {
        this.data = data;
        sequenceEventOption = option;
        foregroundSoftenValue = softenValue;
        this.position = position;
    }

    public ItemToSpawn(GameObject? template, Vector3 position, SpawnModifierOption? option, float softenValue) : this()
    {
        prefab = template;
        sequenceEventOption = option;
        foregroundSoftenValue = softenValue;
        this.position = position;
    }

    public ItemToSpawn(ItemData? data, Vector3 position) : this(data, position, null, 0f) { }

    public ItemToSpawn(GameObject? template, Vector3 position) : this(template, position, null, 0f) { }

    /// <summary>x, y and z as one vector.</summary>
    public Vector3 position
    {
        readonly get => new(x, y, z);
        set { x = value.X; y = value.Y; z = value.Z; }
    }

    /// <summary>rx, ry, rz and rw as one quaternion; (0, 0, 0, 0) until set.</summary>
    public Quaternion rotation
    {
        readonly get => new(rx, ry, rz, rw);
        set { rx = value.X; ry = value.Y; rz = value.Z; rw = value.W; }
    }
}
