using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;

namespace Sandrift.Course;

/// <summary>
/// A rock face or temple wall the rider can ride along with the sandboard. It scores the ride (an
/// event on the first ride, increments every interval of x), counts it once, grants the wall-jump
/// bonus once, and shows a face drawn from its collider outline while the sandboard is on.
/// </summary>
public class WallrideSurface : ScriptBehaviour
{
    public bool autoMerge;
    public bool autoDisable = true;
    public int mergeDistance = 15;
    public ScoreEvent? wallrideScoreEvent;
    public float wallrideTrickUpdateInterval = 2f;
    public StatValue? wallrideStat;
    public StatValue? wallrideDistanceStat;
    [NonSerialized] public bool isBeingWallrided;
    [NonSerialized] public Vector3 start, end;
    [NonSerialized] public float length;
    [NonSerialized] public bool isChild;
    [NonSerialized] public WallrideSurface? parentSurface;
    [NonSerialized] public GameObject? thisObj;
    [NonSerialized] public Transform? thisTrans;
    public PolygonCollider2D? polyCollider;
    public MeshFilter? surfaceMeshFilter;
    public MeshRenderer? surfaceMeshRender;
    [NonSerialized] public bool rideInteracted, jumpInteracted;
    [NonSerialized] public bool pooled;
    [NonSerialized] public Mesh? thisMesh;
    [NonSerialized] public float nextDistance;
    /// <summary>The event the ride's trigger returned; increments go to it.</summary>
    [NonSerialized] public ScoreEvent? scoreEvent;

    /// <summary>Every merging wall made, in creation order; destroyed ones are dropped as they are met.</summary>
    public static readonly List<WallrideSurface> activeWallrideSurfaces = new(GrindRail.Room);

    // Between this wall's enable and disable handlers: only such walls take part in merging.
    bool mergeable;
    Vector3[] vertices = Array.Empty<Vector3>();
    // The face stands as built from the outline.
    bool faceBuilt;
    Vector2[] uvs = Array.Empty<Vector2>();

    /// <summary>The wall's depth in front of or behind the track.</summary>
    public float zDepth => transform.Position.Z;
    /// <summary>The wall a ride counts on: the one this wall merged into, else itself.</summary>
    public WallrideSurface thisSurface => isChild && parentSurface != null ? parentSurface : this;
    public float position => transform.Position.X;

    protected override void Awake()
    {
        thisObj = gameObject;
        thisTrans = transform;
        if (autoMerge)
        {
            activeWallrideSurfaces.Add(this);
            var filter = surfaceMeshFilter != null ? surfaceMeshFilter : GetComponent<MeshFilter>();
            if (filter != null && filter.sharedMesh != null) thisMesh = filter.mesh;
        }
        if (surfaceMeshRender == null) surfaceMeshRender = GetComponent<MeshRenderer>();
    }

    protected override void OnEnable()
    {
        isChild = false;
        parentSurface = null;
        rideInteracted = false;
        jumpInteracted = false;
        if (pooled)
        {
            var analytics = AnalyticsManager.Instance;
            if (analytics) analytics!.PostEvent(AnalyticsManager.InteractionAnalytic.Wallride, AnalyticsManager.InteractionInfo.Type.Spawn, 0);
        }
        else pooled = true;

        if (autoMerge)
        {
            Merge();
            TakeExtent();
            if (isChild && parentSurface != null)
            {
                parentSurface.start = new Vector3(start.X, start.Y, 0f);
                parentSurface.length += length;
            }
        }
        mergeable = true;
        // The outline is the template's and stays as it is: the face built at the copy's first
        // enable (as the pool fills) is kept, not built again on every spawn.
        if (!faceBuilt) CreateWallRideMesh();
        if (surfaceMeshRender != null)
        {
            var player = Player.Instance;
            surfaceMeshRender.enabled = player && player!.sandboard;
        }
    }

    protected override void OnDisable() => mergeable = false;

    protected override void OnDestroy()
    {
        mergeable = false;
        activeWallrideSurfaces.Remove(this);
    }

    // Only walls that are switched on now count: a pooled copy left where it was retired must not adopt new walls.
    void Merge()
    {
        var x = position;
        for (int i = activeWallrideSurfaces.Count - 1; i >= 0; i--)
            if (activeWallrideSurfaces[i] == null) activeWallrideSurfaces.RemoveAt(i);
        for (int i = 0; i < activeWallrideSurfaces.Count; i++)
        {
            var other = activeWallrideSurfaces[i];
            if (other == this || !other.autoMerge || !other.mergeable) continue;
            if (MathF.Abs(other.position - x) <= mergeDistance)
            {
                isChild = true;
                parentSurface = other.thisSurface;
            }
        }
    }

    void TakeExtent()
    {
        var pos = transform.Position;
        var right = transform.Right;
        float min, max;
        if (thisMesh != null && thisMesh.VertexCount > 0)
        {
            var b = thisMesh.Bounds;
            min = b.Min.X;
            max = b.Max.X;
        }
        else if (!OutlineExtent(out min, out max)) return;
        start = pos + right * max;
        end = pos + right * min;
        start.Z = 0f;
        end.Z = 0f;
        length = max - min;
    }

    // Before the first face is built the outline it will be built from gives the same extent.
    bool OutlineExtent(out float min, out float max)
    {
        min = max = 0f;
        var poly = polyCollider != null ? polyCollider : GetComponent<PolygonCollider2D>();
        if (poly == null) return false;
        var pts = poly.points;
        if (pts.Length == 0) return false;
        min = max = pts[0].X;
        for (int i = 1; i < pts.Length; i++)
        {
            min = MathF.Min(min, pts[i].X);
            max = MathF.Max(max, pts[i].X);
        }
        return true;
    }

    protected override void FixedUpdate()
    {
        if (autoMerge && autoDisable) SurfaceAutoDisable.Step(gameObject, isChild, parentSurface, isBeingWallrided, start.X);
    }

    /// <summary>Rebuilds the face from the collider's outline; an outline that cannot be clipped leaves no face.</summary>
    public void CreateWallRideMesh()
    {
        if (surfaceMeshFilter == null) surfaceMeshFilter = GetComponent<MeshFilter>();
        if (polyCollider == null) polyCollider = GetComponent<PolygonCollider2D>();
        if (surfaceMeshFilter == null || polyCollider == null)
        {
            Log.Error("[WallrideSurface] Mesh filter or polygon collider missing on " + gameObject.name, this);
            return;
        }
        if (thisMesh == null)
        {
            thisMesh = surfaceMeshFilter.sharedMesh;
            if (thisMesh == null)
            {
                thisMesh = new Mesh { name = gameObject.name };
                surfaceMeshFilter.sharedMesh = thisMesh;
            }
        }
        var pts = polyCollider.points;
        var triangles = CrossesItself(pts) ? Array.Empty<int>() : Triangulator.Triangulate(pts);
        if (triangles.Length == 0)
        {
            Log.Error(string.Format("[WallrideSurface] Outline of {0} ({1} points) cannot be triangulated: fewer than 3 points, no area or crossing itself; the wall has no face", gameObject.name, pts.Length), this);
            thisMesh.Clear();
            return;
        }
        if (vertices.Length != pts.Length) vertices = new Vector3[pts.Length];
        if (uvs.Length != pts.Length) uvs = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            vertices[i] = new Vector3(pts[i].X, pts[i].Y, 0f);
            // Texture coordinates in the face's own units: a tiling material lays its pattern at one
            // size on every wall, however long; the material's scale says how many units a tile spans.
            uvs[i] = pts[i];
        }
        thisMesh.Clear();
        thisMesh.SetVertices(vertices, vertices.Length);
        thisMesh.SetUVs(0, uvs, uvs.Length);
        thisMesh.SetTriangles(triangles, triangles.Length);
        faceBuilt = true;
    }

    // The clipping may still find ears in a crossing outline; such a face would overlap itself.
    static bool CrossesItself(Vector2[] pts)
    {
        int n = pts.Length;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                if (pts[i] == pts[j]) return true;
                if (j == i + 1 || (i == 0 && j == n - 1)) continue;
                if (SegmentsCross(pts[i], pts[(i + 1) % n], pts[j], pts[(j + 1) % n])) return true;
            }
        return false;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    /// <summary>Scores the ride: the event on the first ride of an activation, then one increment per interval of x at most once a call.</summary>
    public void UpdateWallride(float playerPosition)
    {
        var score = ScoreManager.Instance;
        if (!isBeingWallrided)
        {
            isBeingWallrided = true;
            if (!rideInteracted && score) scoreEvent = score!.TriggerScoreEvent(wallrideScoreEvent);
            nextDistance = playerPosition + wallrideTrickUpdateInterval;
            return;
        }
        if (playerPosition >= nextDistance)
        {
            if (score) score!.IncrementScoreEvent(scoreEvent);
            nextDistance += wallrideTrickUpdateInterval;
            if (wallrideDistanceStat != null) wallrideDistanceStat.Add((int)wallrideTrickUpdateInterval);
        }
    }

    /// <summary>The ride ended: the first end of an activation counts the wall.</summary>
    public void EndWallride()
    {
        if (!rideInteracted)
        {
            rideInteracted = true;
            var analytics = AnalyticsManager.Instance;
            if (analytics) analytics!.PostEvent(AnalyticsManager.InteractionAnalytic.Wallride, AnalyticsManager.InteractionInfo.Type.Used, 0);
            if (wallrideStat != null) wallrideStat.Add(1);
        }
        isBeingWallrided = false;
    }

    /// <summary>True on the first call of an activation only: the wall-jump bonus is granted once.</summary>
    public bool WallrideJump()
    {
        if (jumpInteracted) return false;
        jumpInteracted = true;
        return true;
    }
}
