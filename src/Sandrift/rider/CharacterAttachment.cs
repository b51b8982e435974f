using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// A loose part of a rig that hangs from an anchor on a spring, drifts in the wind and may draw a
/// bent string to its anchor. The spring steps once a frame (only its velocity limit follows the
/// frame time), so its feel is the designer's per-frame tuning.
/// </summary>
public class CharacterAttachment : ScriptBehaviour
{
    public Transform? target;
    [NonSerialized] public Transform? anchor;
    public float distance = 1.5f;
    public float maxWanderDistance = 1.5f;
    [NonSerialized] public Vector3 targetPos, dynamicPos;
    [NonSerialized] public Quaternion previousRotation = Quaternion.Identity;
    public float windStrength = 1f;
    public float rotationSpeed = 4f;
    public float forceMultiplier = 0.01f;
    public float forceLimiter = 0.5f;
    public float bStiffness = 0.75f, bMass = 0.9f, bDamping = 0.75f;
    [NonSerialized] public Vector3 force, acc, vel;
    [NonSerialized] public bool init;
    public LineRenderer? lineRenderer;
    public float lineResolution = 2f;
    public float bendPoint = 0.6f;
    public float bendMultiplier = 2f;

    readonly Vector3[] control = new Vector3[3];
    readonly Vector3[] scratch = new Vector3[3];
    Vector3[] curve = Array.Empty<Vector3>();

    protected override void Awake() => Init();

    void Init()
    {
        if (init || !target) return;
        init = true;
        var t = target!;
        var a = new GameObject("CharacterAttachmentAnchor").transform;
        a.SetParent(t.Parent, false);
        a.Position = t.Position;
        a.Rotation = t.Rotation;
        anchor = a;
        dynamicPos = a.Position + a.Up * distance;
        previousRotation = t.Rotation;
        if (lineRenderer)
        {
            lineRenderer!.sortingOrder = -100;
            lineRenderer.useWorldSpace = true;
            control[0] = a.Position;
            control[1] = Vector3.Lerp(a.Position, t.Position, bendPoint);
            control[2] = t.Position;
            ShowCurve();
        }
    }

    protected override void LateUpdate()
    {
        if (!init || !anchor || !target) return;
        var a = anchor!;
        var t = target!;
        float dt = Time.DeltaTime;
        var wind = Vector3.UnitX * (windStrength * LightingManager.currentWindStrength * LightingManager.windMultiplier);
        var up = a.Up;
        targetPos = a.Position + wind + up * distance;
        force = (targetPos - dynamicPos) * bStiffness;
        acc = force / bMass;
        vel += acc * (1f - bDamping);
        float limit = forceLimiter * dt;
        vel = Vector3.Clamp(vel, new Vector3(-limit), new Vector3(limit));
        dynamicPos += vel + force * forceMultiplier;
        var away = dynamicPos - targetPos;
        float far = away.Length();
        if (far > maxWanderDistance) dynamicPos -= away / far * (far - maxWanderDistance);
        t.Position = dynamicPos;
        previousRotation = Quat.Slerp(previousRotation, a.Rotation, dt * rotationSpeed);
        t.Rotation = previousRotation;
        if (lineRenderer)
        {
            control[0] = a.Position;
            control[1] = Vector3.Lerp(a.Position, t.Position, bendPoint) + vel + force / bendMultiplier;
            control[2] = t.Position;
            ShowCurve();
        }
    }

    void ShowCurve()
    {
        int count = MakeSmoothCurve(control, lineResolution, ref curve, scratch);
        lineRenderer!.positionCount = count;
        lineRenderer.SetPositions(curve, count);
    }

    /// <summary>
    /// n × s points (s = smoothness rounded, at least 1) of the Bézier curve through the control
    /// points' hull, from the first control point to the last.
    /// </summary>
    public static Vector3[] MakeSmoothCurve(Vector3[] points, float smoothness)
    {
        var result = Array.Empty<Vector3>();
        MakeSmoothCurve(points, smoothness, ref result, new Vector3[points.Length]);
        return result;
    }

    // The same into a buffer kept between frames (grown only when the count rises).
    static int MakeSmoothCurve(Vector3[] points, float smoothness, ref Vector3[] into, Vector3[] scratch)
    {
        int n = points.Length;
        if (n == 0) return 0;
        int s = Math.Max(1, (int)MathF.Round(MathF.Max(smoothness, 1f), MidpointRounding.AwayFromZero));
        int count = n * s;
        if (into.Length != count) into = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float t = count > 1 ? (float)i / (count - 1) : 0f;
            Array.Copy(points, scratch, n);
            for (int level = n - 1; level > 0; level--)
                for (int k = 0; k < level; k++) scratch[k] = Vector3.Lerp(scratch[k], scratch[k + 1], t);
            into[i] = scratch[0];
        }
        return count;
    }
}
