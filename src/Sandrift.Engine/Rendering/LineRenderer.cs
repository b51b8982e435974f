using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>A camera-facing ribbon through a list of points, in world space or the object's own space.</summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] Vector3[] points = new Vector3[4];
    [SerializeField] int count;
    Vector3[] worldPoints = new Vector3[4];
    float[] along = new float[4];

    public bool useWorldSpace = true;
    public float startWidth = 1f, endWidth = 1f;
    /// <summary>Multiplies both widths.</summary>
    public float widthMultiplier = 1f;
    public Color startColor = Color.White, endColor = Color.White;
    public LineTextureMode textureMode = LineTextureMode.Stretch;
    /// <summary>Width along the line (0 at the start, 1 at the end), times <see cref="widthMultiplier"/>; replaces the two widths when it has keys.</summary>
    public Curves.Curve? widthCurve;
    /// <summary>Colour along the line; replaces the two colours when it has keys.</summary>
    public Curves.Gradient? colorGradient;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    protected override string DefaultShader => "Sandrift/Sprite";

    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            EnsureCapacity(value);
            for (int i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) { Log.Error($"[LineRenderer] {name}: SetPosition index {index} outside 0..{count - 1}"); return; }
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? points[index] : Vector3.Zero;

    /// <summary>Sets the first <paramref name="n"/> points from the caller's buffer.</summary>
    public void SetPositions(Vector3[] source, int n)
    {
        n = Math.Clamp(n, 0, source.Length);
        EnsureCapacity(n);
        Array.Copy(source, points, n);
        count = n;
    }

    public void SetPositions(Vector3[] source) => SetPositions(source, source.Length);

    /// <summary>Makes room for <paramref name="n"/> points now, so a line first drawn in play grows nothing.</summary>
    public void Reserve(int n) => EnsureCapacity(Math.Max(0, n));

    void EnsureCapacity(int n)
    {
        int needed = n + 1; // room for the closing point of a loop
        if (points.Length >= needed) return;
        int size = Math.Max(needed, points.Length * 2);
        Array.Resize(ref points, size);
        worldPoints = new Vector3[size];
        along = new float[size];
    }

    public override Bounds bounds
    {
        get
        {
            if (count == 0) return new Bounds { center = transform.Position };
            var b = new Bounds { center = ToWorld(points[0]) };
            for (int i = 1; i < count; i++) b.Encapsulate(ToWorld(points[i]));
            b.Expand(MathF.Max(startWidth, endWidth) * widthMultiplier);
            return b;
        }
    }

    Vector3 ToWorld(Vector3 p) => useWorldSpace ? p : transform.TransformPoint(p);

    internal override void Collect(DrawList list)
    {
        int n = count;
        if (n < 2) return;
        if (worldPoints.Length < n + 1)
        {
            worldPoints = new Vector3[n + 1];
            along = new float[n + 1];
        }
        for (int i = 0; i < n; i++) worldPoints[i] = ToWorld(points[i]);
        if (loop) worldPoints[n++] = worldPoints[0];
        var pts = new ReadOnlySpan<Vector3>(worldPoints, 0, n);
        RibbonBuilder.ParametriseByLength(pts, along.AsSpan(0, n));
        var g = list.geometry;
        int start = g.indexCount;
        var cam = list.camera;
        int added = RibbonBuilder.Build(g, pts, along.AsSpan(0, n), startWidth * widthMultiplier, endWidth * widthMultiplier,
            startColor, endColor, list.cameraPosition, list.cameraForward, cam is not null && cam.orthographic, textureMode,
            widthCurve, widthMultiplier, colorGradient);
        ref var item = ref AddItem(list, DrawMaterial, bounds.center);
        item.indexStart = start;
        item.indexCount = added;
    }
}
