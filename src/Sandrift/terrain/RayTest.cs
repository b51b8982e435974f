/*
 * Follows the ground one step per frame in play: a cast finds the surface, then the object moves
 * toward a point half its height off it and turns to the slope. With cacheNormal on, each hit's
 * normal and tangent steer the next frame's cast, so Start seeds them from the object's axes. The
 * cast is not limited to thisEdgeCollider, which only supplies the points drawn by the line
 * renderer.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>Developer tool: drives a box along an edge collider by rays, to try out ground following.</summary>
public class RayTest : ScriptBehaviour
{
    public float playerSpeed = 1f;
    public Vector2 playerSize = Vector2.One;
    /// <summary>Move toward the target at <see cref="playerSpeed"/> instead of jumping onto it.</summary>
    public bool nomalise = true;
    public bool smoothRotation = true;
    /// <summary>Probe along the last hit's normal and tangent instead of the object's axes.</summary>
    public bool cacheNormal = true;
    public float rotationSpeed = 1f;
    public bool useCircleCast;
    public LineRenderer? thisLineRenderer;
    public EdgeCollider2D? thisEdgeCollider;
    public Vector2 previousNormal;
    public Vector2 previousTangent;

    protected override void Start()
    {
        CopyColliderToLine();
        previousNormal = new Vector2(transform.Up.X, transform.Up.Y);
        previousTangent = new Vector2(transform.Right.X, transform.Right.Y);
    }

    protected override void Update()
    {
        if (Application.IsPlaying) Step();
        CopyColliderToLine();
    }

    void Step()
    {
        float dt = Time.DeltaTime;
        var pos = transform.Position;
        var p2 = new Vector2(pos.X, pos.Y);
        var n = cacheNormal ? previousNormal : new Vector2(transform.Up.X, transform.Up.Y);
        var t = cacheNormal ? previousTangent : new Vector2(transform.Right.X, transform.Right.Y);
        // Starts 10 units out along the normal and one frame's travel ahead, so the ray back along
        // -n meets the ground from outside.
        var probe = p2 + n * 10f + t * dt * playerSpeed;
        RaycastHit2D hit;
        if (cacheNormal && useCircleCast)
        {
            hit = Physics2D.CircleCast(p2, dt * playerSpeed * 2f, t);
        }
        else hit = Physics2D.Raycast(probe, -n);
        // A miss leaves position, rotation and the cached directions as they were.
        if (!hit) return;
        DebugDraw.Line(new Vector3(probe, 0f), new Vector3(hit.point, 0f), Color.Green);
        var target = hit.point + hit.normal * (playerSize.Y / 2f);
        var target3 = new Vector3(target, pos.Z);
        // The step is playerSpeed * dt long however far the target is; z stays put because target3
        // carries pos.Z.
        if (nomalise) transform.Position = pos + Mathx.Normalized(target3 - pos) * playerSpeed * dt;
        else transform.Position = target3;
        var rotation = Quat.FromToRotation(Vector3.UnitY, new Vector3(hit.normal, 0f));
        transform.Rotation = smoothRotation ? Quat.Slerp(transform.Rotation, rotation, dt * rotationSpeed) : rotation;
        if (cacheNormal)
        {
            previousNormal = hit.normal;
            // The cross product gives (n.Y, -n.X): a flat ground normal (0, 1) yields (1, 0), so
            // travel runs toward +x.
            var tangent = Vector3.Cross(new Vector3(hit.normal, 0f), Vector3.UnitZ);
            previousTangent = new Vector2(tangent.X, tangent.Y);
        }
    }

    void CopyColliderToLine()
    {
        if (!thisLineRenderer || !thisEdgeCollider)
        {
            Log.Error("[RayTest] No LineRenderer Found");
            return;
        }
        var points = thisEdgeCollider!.points;
        // The count must be set first, so that every index written below exists.
        thisLineRenderer!.positionCount = points.Length;
        for (int i = 0; i < points.Length; i++) thisLineRenderer.SetPosition(i, new Vector3(points[i], 0f));
    }
}
