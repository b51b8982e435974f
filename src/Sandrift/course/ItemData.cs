using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>
/// The spawn data every spawnable template carries: its pool size, random placement offsets,
/// its exclusion category and extent, and whether the pool manager may retire it behind the camera.
/// </summary>
public class ItemData : ScriptBehaviour
{
    /// <summary>Copies made when the template's pool is created.</summary>
    public int initialPoolSize = 5;
    /// <summary>Random offset added to the queued position at hand-over.</summary>
    public MinRangeVector3 position;
    /// <summary>Allows <see cref="foregroundPosition"/>.</summary>
    public bool useForegroundPosition;
    /// <summary>Chance of the foreground offset instead of <see cref="position"/>.</summary>
    public float foregroundProbability = 0.5f;
    /// <summary>The alternative offset of items set into the foreground.</summary>
    public MinRangeVector3 foregroundPosition;
    /// <summary>Applies the foreground soften value at placement.</summary>
    public bool useForegroundOffset;
    /// <summary>The item's category; none for an uncategorised item.</summary>
    public ItemExcludeType? excludeType;
    /// <summary>Centre of the exclusion extent, relative to the item's x.</summary>
    public float excludeCenter;
    /// <summary>Width of the exclusion extent.</summary>
    public float excludeSize;
    /// <summary>How far ahead of the hand-over x the item is handed over.</summary>
    public float spawnAheadOffset;
    /// <summary>The pool manager leaves it active behind the camera.</summary>
    public bool remainVisibleOffscreen;
    /// <summary>0: no orphan rule; n: the item needs n queued neighbours of its category.</summary>
    public int minimumOrphanCount;

    /// <summary>The template object that carries this data.</summary>
    public GameObject prefab => gameObject;

    /// <summary>
    /// The random offset of one placement. The foreground draw is made only when the foreground is
    /// allowed, so templates without it use the same random numbers in a seeded run either way.
    /// </summary>
    public Vector3 GetPositionOffset()
    {
        if (useForegroundPosition && Rng.Range(0f, 1f) < foregroundProbability) return foregroundPosition.random;
        return position.random;
    }
}
