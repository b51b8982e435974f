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

    protected override void Awake()
    {
        thisTrans = transform;
        if (lineRenderer) originalWidthMultiplier = lineRenderer!.widthMultiplier;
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
        if (points == null || points.Length != resolution)
        {
            points = new Vector3[resolution];
            for (int i = 0; i < resolution; i++) points[i] = root;
            if (lineRenderer) lineRenderer!.positionCount = resolution;
        }
        int n = resolution;
        float segment = length / resolution;
        points[0] = root;

        for (int i = 1; i < n; i++)
        {
            var d = points[i - 1] - points[i];
            float theta = MathF.Atan2(d.Y, d.X);
            var p = points[i - 1] - new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f) * segment;
            p.Z = root.Z;
            points[i] = p;
        }
        if (lineRenderer) lineRenderer!.SetPositions(points, n);

        var rest = Mathx.Normalized(thisTrans.TransformDirection(startDirection)) * segment;
        var axis = thisTrans.Forward;
        for (int i = 1; i < n; i++)
        {
            var seg = Vector3.Transform(rest, Quat.AngleAxis(curveDirection.Evaluate(i / (float)resolution) * curlScale, axis));
            points[i] = Vector3.Lerp(points[i - 1] + seg, points[i], tailSoftness);
        }
        if (lineRenderer) lineRenderer!.SetPositions(points, n);
    }
}
