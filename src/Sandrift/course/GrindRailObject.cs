using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Course;

/// <summary>
/// An object hung on a rail's line (a coin, a plank, a flag, a perching bird). It remembers the
/// segment it sits on and its share of that segment, and is put back on the line whenever the line moves.
/// </summary>
public class GrindRailObject : ScriptBehaviour
{
    public Transform? objectTransform;
    public Vector3 positionOffset;
    /// <summary>Extra turn about z, degrees.</summary>
    public float rotationOffset;
    public bool rotateToRail;
    /// <summary>Stays where it is when its rail breaks instead of riding a broken half.</summary>
    public bool detatchOnBreak;
    /// <summary>Follows the line.</summary>
    public bool attached = true;
    public Collectable? collectableScript;
    public ItemShadowFlat? shadowScript;
    [NonSerialized] public LineRenderer? attachedLine;
    [NonSerialized] public GrindRail.CachedLine? cachedLine;
    /// <summary>First point of the segment it sits on; −1 when none.</summary>
    [NonSerialized] public int pointIndex = -1;
    [NonSerialized] public float normalisedDistanceFromPoint;

    public Vector3 worldPosition => objectTransform != null ? objectTransform.Position : transform.Position;

    protected override void Awake()
    {
        if (objectTransform == null) objectTransform = transform;
        if (collectableScript == null) collectableScript = GetComponent<Collectable>();
        if (shadowScript == null) shadowScript = GetComponent<ItemShadowFlat>();
    }

    protected override void OnDisable()
    {
        attachedLine = null;
        cachedLine = null;
    }

    /// <summary>Hangs on or lets go; a collectable picks up by distance either way, its collider no longer fits a moving coin.</summary>
    public void Attach(bool attach)
    {
        attached = attach;
        if (collectableScript != null && collectableScript) collectableScript.ChangeDetectionType(Collectable.DetectionType.Distance);
    }

    /// <summary>Finds the segment under the object's x; an object off the line's points is switched off.</summary>
    public void CachePoints()
    {
        pointIndex = -1;
        var points = cachedLine?.positions;
        float x = worldPosition.X;
        int count = points != null ? cachedLine!.count : 0;
        for (int j = 0; j < count; j++)
            if (x >= points![j].X) pointIndex = j;
        if (pointIndex == -1 || pointIndex == count - 1)
        {
            Log.Warning("[GrindRailObject] object's position is not on rail", this);
            gameObject.SetActive(false);
            return;
        }
        float span = points![pointIndex + 1].X - points[pointIndex].X;
        normalisedDistanceFromPoint = span != 0f ? (x - points[pointIndex].X) / span : 0f;
    }

    /// <summary>Back onto its segment of the cached line, turned with it when asked.</summary>
    public void UpdatePosition()
    {
        var cached = cachedLine;
        if (!attached || attachedLine == null || cached == null) return;
        var points = cached.positions;
        int i = pointIndex;
        if (i < 0 || i >= cached.count - 1) return;
        var a = points[i];
        var b = points[i + 1];
        var target = objectTransform != null ? objectTransform : transform;
        target.Position = Vector3.Lerp(a, b, Math.Clamp(normalisedDistanceFromPoint, 0f, 1f)) + positionOffset;
        if (!rotateToRail) return;
        var d = b - a;
        float length = d.Length();
        float elevation = length > 0f ? MathF.Asin(Math.Clamp(d.Y / length, -1f, 1f)) * (180f / MathF.PI) : 0f;
        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (elevation + rotationOffset) * (MathF.PI / 180f));
    }
}
