using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Rendering;

/// <summary>
/// A lightning bolt drawn by a line: a fresh jagged path each time its object is switched on,
/// faded in and out by the lighting's strike brightness.
/// </summary>
public class LightningBolt : ScriptBehaviour, IPrepareWhenMade
{
    public LineRenderer? lineRenderer;
    /// <summary>Horizontal ranges a bolt may start in.</summary>
    public MinMaxFloat[] strikeZones = Array.Empty<MinMaxFloat>();
    public float startHeight = 700f;
    public float boltHeight = 800f;
    /// <summary>Largest sideways displacement of a point.</summary>
    public float sway = 300f;
    /// <summary>How fast a displacement lets go of the previous one, per unit of bolt length.</summary>
    public float jaggedness = 0.003f;
    public int resolution = 20;
    public float boltThicknessStart = 20f;
    public float boltThicknessEnd = 5f;
    public Color boltColorStart = new(1f, 1f, 1f, 0f);
    public Color boltColorEnd = Color.White;
    public bool fadeWidthWithAlpha;
    public bool randomiseOnEnable = true;
    public List<Vector3> points = new();
    public Transform? thisTransform;

    [NonSerialized] float[] positions = Array.Empty<float>();
    [NonSerialized] Vector3[] linePoints = Array.Empty<Vector3>();
    [NonSerialized] CurveKey[] widthKeys = Array.Empty<CurveKey>();

    protected override void Awake()
    {
        thisTransform ??= transform;
        lineRenderer ??= GetComponent<LineRenderer>();
    }

    // The bolt waits switched off until the first strike of a ride, where its first path was
    // built: the stops, the path, the line's copy and the line itself are sized now instead (2 KB),
    // and the stops sorted once, since the runtime makes its sorter for a type at the first sort.
    public void PrepareWhenMade()
    {
        int stops = Math.Max(0, resolution) + 1;
        if (positions.Length != stops) positions = new float[stops];
        Array.Sort(positions);
        int n = randomiseOnEnable && strikeZones.Length > 0 ? stops + 1 : points.Count;
        if (points.Capacity < n) points.Capacity = n;
        if (linePoints.Length != n) linePoints = new Vector3[n];
        var line = lineRenderer ? lineRenderer : GetComponent<LineRenderer>();
        if (line) line!.Reserve(n);
    }

    protected override void OnEnable()
    {
        if (strikeZones.Length == 0)
        {
            Log.Warning($"[LightningBolt] {name} has no strike zones; the bolt stays where it was", this);
        }
        else if (randomiseOnEnable)
        {
            var zone = strikeZones[Rng.Range(0, strikeZones.Length)];
            var start = new Vector3(Rng.Range(zone.min, zone.max), startHeight, 0f);
            Randomise(start, start - new Vector3(0f, boltHeight, 0f));
        }
        if (lineRenderer)
        {
            int n = points.Count;
            if (linePoints.Length != n) linePoints = new Vector3[n];
            for (int i = 0; i < n; i++) linePoints[i] = points[i];
            lineRenderer!.SetPositions(linePoints, n);
            if (!fadeWidthWithAlpha)
            {
                lineRenderer.startWidth = boltThicknessStart;
                lineRenderer.endWidth = boltThicknessEnd;
                lineRenderer.startColor = boltColorStart;
                lineRenderer.endColor = boltColorEnd;
            }
        }
        if (Application.IsPlaying) UpdateAlpha(0f);
        var stats = StatsManager.Instance;
        if (stats)
        {
            stats!.currentRun.lightningStrikes++;
            stats.statsProfile.lightningStrikes++;
        }
    }

    /// <summary>
    /// A jagged path from start to end: resolution sorted random stops, each pushed sideways by a
    /// displacement that keeps some of the previous one, pinched in over the last few percent.
    /// </summary>
    public void Randomise(Vector3 start, Vector3 end)
    {
        int count = Math.Max(0, resolution) + 1;
        if (positions.Length != count) positions = new float[count];
        positions[0] = 0f;
        for (int i = 1; i < count; i++) positions[i] = Rng.Value;
        Array.Sort(positions);
        var delta = end - start;
        float length = delta.Length();
        var dir = length > 0f ? delta / length : -Vector3.UnitY;
        var normal = new Vector3(dir.Y, -dir.X, 0f);
        points.Clear();
        points.Add(start);
        float previous = 0f;
        for (int i = 1; i < count; i++)
        {
            float p = positions[i - 1], q = positions[i];
            float r = Rng.Range(-sway, sway);
            float envelope = q > 0.95f ? 20f * (1f - q) : 1f;
            float e = envelope * (r - (r - previous) * (1f - length * jaggedness * (q - p)));
            points.Add(start + delta * q + normal * e);
            previous = e;
        }
        points.Add(end);
    }

    /// <summary>Fades the bolt's colours (and, when asked, its width) by <paramref name="alpha"/>.</summary>
    public void UpdateAlpha(float alpha)
    {
        if (fadeWidthWithAlpha)
        {
            alpha = Mathx.Clamp01(2f * alpha);
            UpdateLength(alpha);
        }
        if (!lineRenderer) return;
        lineRenderer!.startColor = boltColorStart * alpha;
        lineRenderer.endColor = boltColorEnd * alpha;
    }

    /// <summary>
    /// One width key per point, key i at time i: the width narrows from start to end and the whole
    /// line thins as <paramref name="length"/> falls (floored at 0).
    /// </summary>
    public void UpdateLength(float length)
    {
        if (!lineRenderer) return;
        int n = points.Count;
        if (widthKeys.Length != n) widthKeys = new CurveKey[n];
        float start = boltThicknessStart, end = boltThicknessEnd;
        for (int i = 0; i < n; i++)
            widthKeys[i] = new CurveKey(i, MathF.Max(0f, start + (end - start) / n * i - 2f * start * (1f - length)));
        lineRenderer!.widthCurve ??= new Curve();
        lineRenderer.widthCurve.SetKeys(widthKeys);
    }
}
