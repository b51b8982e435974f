using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>A set of objects a rail strings along itself when it is built.</summary>
[Serializable]
public class GrindRailSpawnGroup
{
    public enum PrefabOrder { Sequenced = 0, Random = 1 }

    public string name = "";
    public PrefabOrder prefabOrderType;
    public GameObject?[] prefabs = Array.Empty<GameObject?>();
    public bool excludeInZenMode;
    /// <summary>Distance along x between items.</summary>
    public float spacing;
    /// <summary>Chance that each slot gets an item.</summary>
    public float spawnProbabilty = 1f;
    public MinMaxFloat spacingOffset;
    /// <summary>Free length at each end of the rail.</summary>
    public float edgeClearance;
    public Vector3 positionOffset;
    public bool rotateToRail;
    /// <summary>Random extra turn about z, degrees.</summary>
    public MinMaxFloat rotationOffset;
    public bool useCount;
    /// <summary>A random upper limit of the slots (top excluded).</summary>
    public MinMaxInt count;
}
