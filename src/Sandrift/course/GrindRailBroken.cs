using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Course;

/// <summary>
/// One half of a snapped rail. It takes the rail's points on its side of the cut and swings them
/// down about the end it hangs from, drawn with a line of its own so hung objects can follow it.
/// </summary>
public class GrindRailBroken : ScriptBehaviour
{
    public enum Side { Left = 0, Right = 1 }

    [NonSerialized] public LineRenderer? line;
    [NonSerialized] public GrindRail.CachedLine? cachedLine;
    [NonSerialized] public Side side;
    [NonSerialized] public Vector3[] originalPositions3D = Array.Empty<Vector3>();
    [NonSerialized] public Vector3[] currentPositions3D = Array.Empty<Vector3>();
    [NonSerialized] public Vector3[] targetPositions3D = Array.Empty<Vector3>();
    /// <summary>The half's points: the first this many of the arrays, which have room for the whole rail.</summary>
    [NonSerialized] public int pointCount;
    [NonSerialized] public Vector3 anchor;
    [NonSerialized] public GrindRail? rail;
    [NonSerialized] public bool init;

    // The shapes a rail gets when its designer left them out.
    internal static readonly Curve DefaultAcceleration = new(
        new CurveKey(0f, 0f), new CurveKey(0.15f, 0.12f), new CurveKey(0.45f, 0.99f),
        new CurveKey(0.65f, 0.9f), new CurveKey(0.8f, 1.05f), new CurveKey(1f, 1f));
    internal static readonly Curve DefaultFall = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));
    internal static readonly Curve DefaultDrop = new(
        new CurveKey(0f, 0f), new CurveKey(0.25f, 0.1f), new CurveKey(0.5f, 0.05f),
        new CurveKey(0.75f, 0.075f), new CurveKey(1f, 0f));

    /// <summary>Takes the half's points as cut and works out where each hangs once the half has swung down.</summary>
    public void Setup(ReadOnlySpan<Vector3> points, GrindRail rail, Side side)
    {
        this.side = side;
        this.rail = rail;
        int n = points.Length;
        anchor = n == 0 ? Vector3.Zero : side == Side.Left ? points[0] : points[n - 1];
        Reserve(n);
        pointCount = n;
        points.CopyTo(originalPositions3D);
        points.CopyTo(currentPositions3D);

        var fall = rail.fallCurve ?? DefaultFall;
        var drop = rail.dropCurve ?? DefaultDrop;
        float angle = side == Side.Left ? -90f : 90f;
        for (int i = 0; i < n; i++)
        {
            var turned = RotatePointAroundPivot(points[i], anchor, angle, 1f, fall);
            float d = Vector3.Distance(anchor, turned);
            int k = side == Side.Left ? i : n - 1 - i;
            // A one-point half has no rank to spread over: it stays at its anchor.
            float u = n > 1 ? Math.Clamp(k / (float)(n - 1), 0f, d < 5f ? 0.5f : 1f) : 0f;
            float c = drop.Evaluate(u);
            if (side == Side.Left && turned.X < anchor.X) turned.X = anchor.X + c;
            else if (side == Side.Right && turned.X > anchor.X) turned.X = anchor.X - c;
            targetPositions3D[i] = turned;
        }

        Prepare();
        if (line != null)
        {
            line.positionCount = n;
            line.SetPositions(currentPositions3D, n);
            cachedLine ??= new GrindRail.CachedLine(n);
            cachedLine.Use(line, n);
            cachedLine.UpdatePositions();
        }
    }

    /// <summary>Room for <paramref name="capacity"/> points in the half's arrays and its copy of the line, so a cut anywhere makes none.</summary>
    public void Reserve(int capacity)
    {
        if (originalPositions3D.Length < capacity)
        {
            originalPositions3D = new Vector3[capacity];
            currentPositions3D = new Vector3[capacity];
            targetPositions3D = new Vector3[capacity];
        }
        if (line != null && line.positionCount < capacity)
        {
            int shown = line.positionCount;
            line.positionCount = capacity; // room in the line itself, then its own count back
            line.positionCount = shown;
        }
        if (cachedLine == null) cachedLine = new GrindRail.CachedLine(capacity);
        else if (cachedLine.positions.Length < capacity) cachedLine.positions = new Vector3[capacity];
    }

    /// <summary>Makes the half's own line, hidden, in the rail's look; once.</summary>
    public void Prepare()
    {
        if (init || rail == null) return;
        init = true;
        gameObject.layer = LayerMask.NameToLayer("GrindRail");
        line = gameObject.AddComponent<LineRenderer>();
        var from = rail.line;
        if (from != null && from.sharedMaterial != null) line.sharedMaterial = from.sharedMaterial;
        else if (rail.material != null) line.sharedMaterial = rail.material;
        line.startColor = rail.color;
        line.endColor = rail.color;
        line.widthMultiplier = rail.thickness;
        line.useWorldSpace = true;
        line.enabled = false;
    }

    /// <summary>The point turned about the pivot in the x-y plane by angle × curve(lerp) degrees.</summary>
    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, float angle, float lerp, Curve curve)
    {
        float radians = angle * curve.Evaluate(lerp) * (MathF.PI / 180f);
        return pivot + Vector3.Transform(point - pivot, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians));
    }

    /// <summary>Draws the half at collapse progress <paramref name="lerp"/>; points far from the anchor lead. Still once weight × progress passes 1.</summary>
    public void Move(float lerp)
    {
        if (line != null) line.enabled = true;
        var r = rail;
        if (r == null) return;
        float w = r.weight * lerp;
        if (w > 1f) return;
        var fall = r.fallCurve ?? DefaultFall;
        var acceleration = r.acceleration ?? DefaultAcceleration;
        int n = pointCount;
        for (int i = 0; i < n; i++)
        {
            float u = n > 1 ? Math.Clamp(i / (float)(n - 1), 0f, 1f) : 0f;
            float v = Math.Clamp(w + w * fall.Evaluate(u), 0f, 1f);
            int j = side == Side.Left ? i : n - 1 - i;
            currentPositions3D[j] = Vector3.Lerp(originalPositions3D[j], targetPositions3D[j], Math.Clamp(acceleration.Evaluate(v), 0f, 1f));
        }
        if (line != null)
        {
            line.SetPositions(currentPositions3D, n);
            cachedLine?.UpdatePositions();
        }
    }

    /// <summary>Back under the grind point at rest and hidden; the rail's deactivation calls it.</summary>
    public void Reset()
    {
        var point = rail?.parentGrindPoint;
        if (point != null && point && point.gameObject.ActiveInHierarchy)
        {
            transform.SetParent(point.transform, false);
            transform.LocalPosition = Vector3.Zero;
        }
        if (line != null) line.enabled = false;
    }
}
