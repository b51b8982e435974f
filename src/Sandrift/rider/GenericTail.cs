using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rider;

/// <summary>
/// A curling line tail behind a moving object: it points along the object's forward axis, curls by
/// a curve along its length and lags behind the object's motion, the lag decaying over time.
/// </summary>
public class GenericTail : ScriptBehaviour
{
    public LineRenderer? lineRenderer;
    public float length = 1f;
    public int resolution = 8;
    public Curve? curveDirection;
    public float speed = 1f;
    public float curlAngle = 10f;
    public float curlScale = 1f;
    [NonSerialized] public Vector3[]? points;
    [NonSerialized] public Vector3 previousPosition;
    [NonSerialized] public Vector3 moveVector;

    protected override void OnEnable() => previousPosition = transform.Position;

    protected override void LateUpdate()
    {
        if (points == null || points.Length != resolution)
        {
            points = new Vector3[Math.Max(0, resolution)];
            // The lag starts at the object's world position, so a new tail swings in from afar.
            moveVector = transform.Position;
            if (lineRenderer) lineRenderer!.positionCount = points.Length;
        }
        UpdateTail();
    }

    void UpdateTail()
    {
        var t = transform;
        var position = t.Position;
        moveVector = Vector3.Lerp(moveVector, Vector3.Zero, Mathx.Clamp01(Time.DeltaTime * speed)) + (position - previousPosition);
        int n = points!.Length;
        if (n > 0) points[0] = position;
        var forward = t.Forward;
        var right = t.Right;
        for (int i = 1; i < n; i++)
        {
            float f = (float)i / n;
            float curl = curveDirection != null ? curveDirection.Evaluate(f) : 0f;
            var step = Vector3.Transform(forward * (length / n), Quat.AngleAxis(-(curl * curlScale * curlAngle), right));
            points[i] = points[i - 1] + step - moveVector * f / n;
        }
        if (lineRenderer) lineRenderer!.SetPositions(points, n);
        previousPosition = position;
    }
}
