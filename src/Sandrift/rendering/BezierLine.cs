/*
 * Turns a spline into a row of points and hands them to whichever renderer is set. CreateLine
 * sizes the shared point buffer and the renderer, then UpdateLine fills and sends it; LateUpdate
 * picks between the two by comparing the buffer's length with the expected count. Handles are
 * synchronised before the line, so a handle moved earlier in the frame shapes that frame's line.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// Samples a cubic Bézier spline into a polyline for a line renderer or a ribbon (ropes, prayer
/// flags), optionally with handle objects that show or drive the control points.
/// </summary>
public class BezierLine : ScriptBehaviour
{
    public LineRenderer? lineRenderer;
    public CustomLineRenderer? customLineRenderer;
    public float startThickness = 1f;
    public float endThickness = 1f;
    public Gradient? colorGradient;
    public bool pinchEnds;
    public BezierSpline? spline;
    /// <summary>Samples per spline segment.</summary>
    public int lineResolution = 3;
    public Vector3[] linePoints = Array.Empty<Vector3>();
    public bool useAnimationHandles;
    public GameObject? handlePrefab;
    public Transform[] handles = Array.Empty<Transform>();
    public bool handlesDriveCurve;

    /// <summary>
    /// The spline's end adds one point to the samples: 2 curves at resolution 3 make 7. Without a
    /// spline, or at resolution 0 or below, the count is 1.
    /// </summary>
    int ExpectedCount => Math.Max(0, lineResolution) * (spline ? spline!.CurveCount : 0) + 1;

    protected override void Awake() => CreateLine();

    protected override void LateUpdate()
    {
        if (useAnimationHandles && spline)
        {
            if (handles.Length == spline!.ControlPointCount) UpdateHandles();
            else CreateHandles();
        }
        // While playing, a full rebuild runs only when the count changes, so new widths or colours
        // need a CreateLine call; outside play every call rebuilds.
        if (Application.IsPlaying && linePoints.Length == ExpectedCount) UpdateLine();
        else CreateLine();
    }

    public void CreateLine()
    {
        if ((!lineRenderer && !customLineRenderer) || !spline) return;
        int count = ExpectedCount;
        if (linePoints.Length != count) linePoints = new Vector3[count];
        // The LineRenderer wins when both are set; the thickness, pinch and gradient fields reach
        // only the custom renderer.
        if (lineRenderer) lineRenderer!.positionCount = count;
        else
        {
            customLineRenderer!.SetVertexCount(count);
            customLineRenderer.SetWidths(startThickness, endThickness, pinchEnds);
            var g = colorGradient;
            customLineRenderer.SetColor(g != null ? g.Evaluate(0f) : Color.White, g != null ? g.Evaluate(1f) : Color.White);
        }
        UpdateLine();
    }

    /// <summary>
    /// Relies on CreateLine having sized the buffer for the current curve count and resolution.
    /// </summary>
    public void UpdateLine()
    {
        if ((!lineRenderer && !customLineRenderer) || !spline) return;
        int k = spline!.CurveCount;
        int r = lineResolution;
        // A LineRenderer is fed world positions, the custom renderer the spline's local ones.
        bool world = lineRenderer;
        int index = 0;
        if (r > 0)
            for (int i = 0; i < k; i++)
                for (int j = 0; j < r; j++)
                {
                    index = i * r + j;
                    if (index >= linePoints.Length) { Log.Error("[BezierLine] Number of points exceeds cached list", this); return; }
                    // With k = 2 and r = 3, i = 1 and j = 2 fill index 5 at t = 1/2 + 2/6 ≈ 0.83;
                    // t = 1 is left to the step after the loops.
                    float t = (float)i / k + (float)j / r / k;
                    linePoints[index] = world ? spline.GetPoint(t) : spline.GetLocalPoint(t);
                }
        index = r > 0 ? k * r : 0;
        if (index >= linePoints.Length) { Log.Error("[BezierLine] Number of points exceeds cached list", this); return; }
        linePoints[index] = world ? spline.GetPoint(1f) : spline.GetLocalPoint(1f);
        if (lineRenderer) lineRenderer!.SetPositions(linePoints, linePoints.Length);
        else customLineRenderer!.SetPositions(linePoints);
    }

    public Vector3[]? GetVertices() => customLineRenderer ? customLineRenderer!.GetVertices() : null;
    public int[]? GetTriangles() => customLineRenderer ? customLineRenderer!.GetTriangles() : null;

    public void CreateHandles()
    {
        // Removes every child, not just handles, and counts down because each removal shifts the
        // later indexes.
        for (int i = transform.ChildCount - 1; i >= 0; i--)
            EngineObject.DestroyImmediate(transform.GetChild(i).gameObject);
        if (!handlePrefab || !spline) { handles = Array.Empty<Transform>(); return; }
        int n = spline!.ControlPointCount;
        handles = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            var h = EngineObject.Instantiate(handlePrefab!, transform, false);
            h.name = string.Format("{0}_{1}", handlePrefab!.name, i);
            // Starting on the control point keeps a driving handle from pulling the curve to the
            // prefab's position.
            h.transform.LocalPosition = spline.GetControlPoint(i);
            h.transform.LocalScale = Vector3.One;
            h.transform.LocalRotation = Quaternion.Identity;
            handles[i] = h.transform;
        }
    }

    public void UpdateHandles()
    {
        if (!spline) return;
        for (int i = 0; i < spline!.ControlPointCount && i < handles.Length; i++)
        {
            var h = handles[i];
            if (!h) continue;
            // Positions are copied as local values, without conversion, in either direction.
            if (handlesDriveCurve) spline.SetControlPoint(i, h.LocalPosition);
            else h.LocalPosition = spline.GetControlPoint(i);
        }
    }
}
