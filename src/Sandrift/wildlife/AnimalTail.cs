using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;

namespace Sandrift.Wildlife;

/// <summary>
/// A tail drawn as a line from this transform: each point is dragged behind the one before it, then
/// pulled towards a curl shape by <see cref="tailSoftness"/> (0 holds the curl, 1 trails freely).
/// </summary>
[ExecutionOrder(Order)]
public class AnimalTail : ScriptBehaviour
{
    /// <summary>After the creature's animation, which lays its alarm pose over the tail first.</summary>
    public const int Order = LemurAnimation.Order + 10;

    public LineRenderer? lineRenderer;
    [NonSerialized] public float originalWidthMultiplier;
    public float widthMultiplier = 0.16f;
    /// <summary>Length of the tail, metres.</summary>
    public float length = 1.6f;
    /// <summary>Points along the tail.</summary>
    public int resolution = 12;
    /// <summary>Curl angle (degrees, times <see cref="curlScale"/>) over the tail, 0..1.</summary>
    public Curve curveDirection = Curve.Linear(0f, 0f, 1f, 90f);
    /// <summary>Local direction of the tail's rest curl.</summary>
    public Vector3 startDirection = new(-1f, 0f, 0f);
    public float curlScale = 1f;
    /// <summary>0 holds the curl, 1 trails purely behind the root.</summary>
    public float tailSoftness = 0.5f;
    [NonSerialized] public Vector3[]? points;
    [NonSerialized] public Transform? thisTrans;

    /// <summary>The points are laid along the root at the next frame (the tail's first, or a new resolution).</summary>
    bool laid;

    protected override void Awake()
    {
        thisTrans = transform;
        if (lineRenderer) originalWidthMultiplier = lineRenderer!.widthMultiplier;
        // Sized as the creature is made, not at its first frame in play.
        Size();
    }

    void Size()
    {
        if (resolution < 1) return;
        if (points == null || points.Length != resolution) points = new Vector3[resolution];
        if (lineRenderer)
        {
            // Room for the points without showing any before the tail is first laid.
            int shown = lineRenderer!.positionCount;
            lineRenderer.positionCount = resolution;
            lineRenderer.positionCount = shown;
        }
        laid = false;
    }

    /// <summary>Scales the line's width from its width at wake-up.</summary>
    public void SetTailThickness(float scale)
    {
        widthMultiplier = originalWidthMultiplier * scale;
        if (lineRenderer) lineRenderer!.widthMultiplier = widthMultiplier;
    }

    /// <summary>Colours the tail along its length.</summary>
    public void ColorTailVertices(Gradient gradient)
    {
        if (lineRenderer) lineRenderer!.colorGradient = gradient;
    }

    /// <summary>Colours the tail from its root to its tip.</summary>
    public void ColorTailVertices(Color start, Color end)
    {
        if (!lineRenderer) return;
        lineRenderer!.colorGradient = null;
        lineRenderer.startColor = start;
        lineRenderer.endColor = end;
    }

    protected override void LateUpdate()
    {
        if (resolution < 1) return;
        var root = thisTrans!.Position;
        if (points == null || points.Length != resolution) Size();
        if (!laid)
        {
            for (int i = 0; i < resolution; i++) points![i] = root;
            laid = true;
        }
        var pts = points!;
        int n = resolution;
        float segment = length / resolution;
        pts[0] = root;

        for (int i = 1; i < n; i++)
        {
            var d = pts[i - 1] - pts[i];
            float theta = MathF.Atan2(d.Y, d.X);
            var p = pts[i - 1] - new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * segment;
            p.Z = root.Z;
            pts[i] = p;
        }
        if (lineRenderer) lineRenderer!.SetPositions(pts, n);

        var rest = Mathx.Normalized(thisTrans.TransformDirection(startDirection)) * segment;
        var axis = thisTrans.Forward;
        for (int i = 1; i < n; i++)
        {
            var seg = Vector3.Transform(rest, Quat.AngleAxis(curveDirection.Evaluate(i / (float)resolution) * curlScale, axis));
            pts[i] = Vector3.Lerp(pts[i - 1] + seg, pts[i], tailSoftness);
        }
        if (lineRenderer) lineRenderer!.SetPositions(pts, n);
    }
}
