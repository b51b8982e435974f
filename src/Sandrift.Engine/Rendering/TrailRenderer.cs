using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object: a time-stamped history of positions, newest first, each
/// kept for <see cref="time"/> seconds. Width and colour run from the head (start) to the tail (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    internal static readonly List<TrailRenderer> active = new(64);

    Vector3[] positions = new Vector3[32];
    float[] stamps = new float[32];
    Vector3[] drawPoints = new Vector3[33];
    float[] along = new float[33];
    int count;

    /// <summary>Seconds a point lives.</summary>
    public float time = 1f;
    /// <summary>A new point is added once the object has moved this far from the last one.</summary>
    public float minVertexDistance = 0.1f;
    public float startWidth = 1f, endWidth = 0f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.White, endColor = new(1f, 1f, 1f, 0f);
    public LineTextureMode textureMode = LineTextureMode.Stretch;
    /// <summary>Width along the line (0 at the start, 1 at the end), times <see cref="widthMultiplier"/>; replaces the two widths when it has keys.</summary>
    public Curves.Curve? widthCurve;
    /// <summary>Colour along the line; replaces the two colours when it has keys.</summary>
    public Curves.Gradient? colorGradient;
    /// <summary>When false no points are added; the old ones still age out.</summary>
    public bool emitting = true;

    protected override string DefaultShader => "Sandrift/Sprite";

    /// <summary>The stored points (without the live head).</summary>
    public int positionCount => count;

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : Vector3.Zero;

    /// <summary>The width at the tail, curve (or end width) and multiplier applied.</summary>
    public float EndWidthScaled => (widthCurve is { Length: > 0 } ? widthCurve.Evaluate(1f) : endWidth) * widthMultiplier;

    /// <summary>Forgets the history; the trail starts again from where the object is.</summary>
    public void Clear() => count = 0;

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        if (ReferenceList.IndexOf(active, this) < 0) active.Add(this);
    }

    internal override void OnEngineDisable()
    {
        base.OnEngineDisable();
        ReferenceList.Remove(active, this);
    }

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        ReferenceList.Remove(active, this);
    }

    /// <summary>Ages the history and adds the current position when it has moved far enough.</summary>
    internal void Advance(float now)
    {
        while (count > 0 && now - stamps[count - 1] > time) count--;
        if (!emitting) return;
        var p = transform.Position;
        if (count > 0 && Vector3.DistanceSquared(p, positions[0]) < minVertexDistance * minVertexDistance) return;
        if (count == positions.Length)
        {
            Array.Resize(ref positions, count * 2);
            Array.Resize(ref stamps, count * 2);
            drawPoints = new Vector3[count * 2 + 1];
            along = new float[count * 2 + 1];
        }
        Array.Copy(positions, 0, positions, 1, count);
        Array.Copy(stamps, 0, stamps, 1, count);
        positions[0] = p;
        stamps[0] = now;
        count++;
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds { center = transform.Position };
            for (int i = 0; i < count; i++) b.Encapsulate(positions[i]);
            b.Expand(MathF.Max(startWidth, endWidth) * widthMultiplier);
            return b;
        }
    }

    internal override void Collect(DrawList list)
    {
        // The head follows the object every frame, so the trail never lags behind it.
        int n = 0;
        var head = transform.Position;
        drawPoints[n++] = head;
        for (int i = 0; i < count; i++)
            if (i > 0 || Vector3.DistanceSquared(positions[i], head) > 1e-10f) drawPoints[n++] = positions[i];
        if (n < 2) return;
        var pts = new ReadOnlySpan<Vector3>(drawPoints, 0, n);
        RibbonBuilder.ParametriseByLength(pts, along.AsSpan(0, n));
        var g = list.geometry;
        int start = g.indexCount;
        var cam = list.camera;
        int added = RibbonBuilder.Build(g, pts, along.AsSpan(0, n), startWidth * widthMultiplier, endWidth * widthMultiplier,
            startColor, endColor, list.cameraPosition, list.cameraForward, cam is not null && cam.orthographic, textureMode,
            widthCurve, widthMultiplier, colorGradient);
        ref var item = ref AddItem(list, DrawMaterial, head);
        item.indexStart = start;
        item.indexCount = added;
    }

    internal static void ResetStatics() => active.Clear();
}
