using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;

namespace Sandrift.Course;

/// <summary>
/// Anything the rider can grind: every rail with collision carries one, and ledges, roofs and hulls
/// can too. Pieces close together merge into one surface that scores and is ridden as one; the
/// surface scores its first grind, then adds an increment at every interval of x.
/// </summary>
public class GrindSurface : ScriptBehaviour
{
    public SurfaceMaterial surfaceMaterial = SurfaceMaterial.Rope;
    public EdgeCollider2D? edgeCollider;
    public bool getStartEndFromCollider;
    public Vector3 start, end;
    public float length;
    public bool autoMerge;
    public Vector2 mergeDistance = new(15f, 5f);
    public int surfaceId;
    public bool autoDisable;
    [NonSerialized] public GrindSurface? parentSurface;
    [NonSerialized] public bool isChild;
    public ScoreEvent? scoreEvent;
    public float grindTrickUpdateInterval = 2f;
    [NonSerialized] public bool isBeingGrinded, hasBeenGrinded;
    [NonSerialized] public float nextDistance;
    public StatValue? grindStat;
    public StatValue? grindDistanceStat;
    [NonSerialized] public bool pooled;
    /// <summary>The rider was above this surface at the last downward cast.</summary>
    [NonSerialized] public bool isPlayerAbove;
    public bool debugAutoMerge;
    [NonSerialized] public GameObject? thisObj;
    [NonSerialized] public Transform? thisTrans;
    /// <summary>The rail that owns this surface, or none.</summary>
    [NonSerialized] public GrindRail? grindRail;
    [NonSerialized] public Mesh? thisMesh;

    /// <summary>Enabled surfaces that merge.</summary>
    public static readonly List<GrindSurface> activeGrindSurfaces = new(GrindRail.Room);

    /// <summary>The surface the rider grinds on: the one this piece merged into, else itself.</summary>
    public GrindSurface parent => isChild && parentSurface != null ? parentSurface : this;

    /// <summary>The x of the surface.</summary>
    public float position => transform.Position.X;

    protected override void Awake()
    {
        thisObj = gameObject;
        thisTrans = transform;
        // A designer's ledge carries its collider on the same object without naming it.
        if (edgeCollider == null && getStartEndFromCollider) edgeCollider = GetComponent<EdgeCollider2D>();
        if (autoMerge)
        {
            var filter = GetComponent<MeshFilter>();
            if (filter != null) thisMesh = filter.sharedMesh;
        }
    }

    protected override void OnEnable()
    {
        isChild = false;
        parentSurface = null;
        isPlayerAbove = false;
        hasBeenGrinded = false;
        if (autoMerge) Merge();
        TakeExtent();
        if (isChild && parentSurface != null)
        {
            parentSurface.end = end;
            parentSurface.length += length;
        }
        if (pooled)
        {
            if (grindRail != null && grindRail.hasOutgoingRail)
            {
                var analytics = AnalyticsManager.Instance;
                if (analytics) analytics!.PostEvent(AnalyticsManager.InteractionAnalytic.Grindrail, AnalyticsManager.InteractionInfo.Type.Spawn, 0);
            }
        }
        else pooled = true;
    }

    void Merge()
    {
        activeGrindSurfaces.Add(this);
        var here = transform.Position;
        for (int i = 0; i < activeGrindSurfaces.Count; i++)
        {
            var other = activeGrindSurfaces[i];
            if (other == this || other == null || other.surfaceId != surfaceId) continue;
            var there = other.transform.Position;
            if (MathF.Abs(there.X - here.X) < mergeDistance.X && MathF.Abs(there.Y - here.Y) < mergeDistance.Y)
            {
                isChild = true;
                parentSurface = other.parent;
            }
        }
    }

    void TakeExtent()
    {
        var pos = transform.Position;
        if (getStartEndFromCollider && edgeCollider != null && edgeCollider.pointCount > 0)
        {
            var pts = edgeCollider.points;
            start = new Vector3(pos.X + pts[0].X, pos.Y + pts[0].Y, pos.Z);
            end = new Vector3(pos.X + pts[^1].X, pos.Y + pts[^1].Y, pos.Z);
            length = end.X - start.X;
        }
        else if (thisMesh != null)
        {
            var b = thisMesh.Bounds;
            var right = transform.Right;
            start = pos + right * b.Min.X;
            end = pos + right * b.Max.X;
            start.Z = pos.Z;
            end.Z = pos.Z;
            length = 2f * b.extents.X;
        }
    }

    protected override void OnDisable() => activeGrindSurfaces.Remove(this);

    protected override void OnDestroy() => activeGrindSurfaces.Remove(this);

    protected override void FixedUpdate()
    {
        if (autoMerge && autoDisable) SurfaceAutoDisable.Step(gameObject, isChild, parentSurface, isBeingGrinded, end.X);
    }

    /// <summary>Scores the grind: the event on the first call of an activation, then one increment per interval of x at most once a call.</summary>
    public void UpdateGrind(float playerPosition)
    {
        var score = ScoreManager.Instance;
        if (!isBeingGrinded && !hasBeenGrinded)
        {
            isBeingGrinded = true;
            hasBeenGrinded = true;
            if (score) score!.TriggerScoreEvent(scoreEvent);
            nextDistance = playerPosition + grindTrickUpdateInterval;
            if (grindStat != null) grindStat.Add(1);
            var analytics = AnalyticsManager.Instance;
            if (analytics) analytics!.PostEvent(AnalyticsManager.InteractionAnalytic.Grindrail, AnalyticsManager.InteractionInfo.Type.Used, 0);
            return;
        }
        if (playerPosition >= nextDistance)
        {
            if (score) score!.IncrementScoreEvent(scoreEvent);
            nextDistance += grindTrickUpdateInterval;
            if (grindDistanceStat != null) grindDistanceStat.Add((int)grindTrickUpdateInterval);
        }
    }

    /// <summary>The rider left the surface; it stays ground, so a return scores increments only.</summary>
    public void EndGrind() => isBeingGrinded = false;
}
