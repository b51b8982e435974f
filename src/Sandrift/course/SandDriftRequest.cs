using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Terrain;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Course;

/// <summary>
/// On an object's template: each time the pooled object is reused standing on the ground, it asks
/// the pool for a sand drift and shapes it against the object.
/// </summary>
public class SandDriftRequest : ScriptBehaviour
{
    /// <summary>Range of the drift's peak height.</summary>
    public MinMaxFloat height = new(0.5f, 1f);
    /// <summary>Left reach = 2 × ratio × height.</summary>
    public float leftWidthRatio = 0.5f;
    /// <summary>Right reach = 2 × ratio × height.</summary>
    public float rightWidthRatio = 1f;
    /// <summary>From the target's position to the drift's peak.</summary>
    public Vector3 offset;
    /// <summary>The object the drift belongs to; this object when unset.</summary>
    public Transform? targetTransform;
    public GameObject? drift;
    [NonSerialized] public bool pooled;

    protected override void OnEnable()
    {
        if (!pooled)
        {
            pooled = true;
            return;
        }
        var t = targetTransform ? targetTransform! : transform;
        var at = t.Position;
        // An object floating off the ground gets no heap.
        if (at.Y > TerrainManager.GetTerrainHeight(at.X) + 1f) return;
        var pool = PoolManager.Instance;
        if (!pool || !drift) return;
        // The drift retires itself once off screen: it is not registered for retiring.
        var copy = pool!.Spawn(drift, transform.Position, Quaternion.Identity, Vector3.One, false, false, null);
        if (!copy) return;
        var shaper = copy!.GetComponent<SandDrift>();
        if (!shaper)
        {
            Log.Warning($"[SandDriftRequest] {name}: the drift template '{drift!.name}' has no SandDrift", this);
            return;
        }
        shaper!.Setup(t.gameObject, at, offset, height.random, leftWidthRatio, rightWidthRatio);
    }
}
