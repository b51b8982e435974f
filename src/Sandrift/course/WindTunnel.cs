using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;

namespace Sandrift.Course;

/// <summary>
/// A visible band of wind along a designer spline: a line with a scrolling texture and a polygon
/// collider shaped to the band. It pushes nothing itself: what the wind does is set on its collider.
/// </summary>
public class WindTunnel : ScriptBehaviour
{
    /// <summary>Optional; its main texture offset scrolls.</summary>
    public Material? windTunnelMaterial;
    /// <summary>Texture offset change a second.</summary>
    public Vector2 offsetSpeed;
    /// <summary>Draws the band; without it nothing is built.</summary>
    public LineRenderer? lineRenderer;
    public PolygonCollider2D? polyCollider;
    public BezierSpline? spline;
    /// <summary>Band width.</summary>
    public float meshThickness = 1f;
    /// <summary>Samples per spline curve.</summary>
    public float meshResolution = 1f;
    /// <summary>Length of the wind vector along the band.</summary>
    public float windStrength = 5f;

    [NonSerialized] public readonly List<Vector3> linePoints = new();
    [NonSerialized] public readonly List<Vector2> outline = new();
    // The same band in the spline's own space, for the collider: it is the same at every placement,
    // so placing a pooled band again leaves the collider's convex pieces as they are.
    readonly List<Vector2> localOutline = new();
    /// <summary>World x of the band's right end, as last built; the band stays in play until the camera has passed it.</summary>
    [NonSerialized] public float rightEnd = float.PositiveInfinity;

    // The material is shared by every band: its scroll is written once as the band wakes (the same
    // value), so the material makes its entry for it now, not at the first band's first frame (160 B).
    protected override void Awake()
    {
        if (windTunnelMaterial != null) windTunnelMaterial.mainTextureOffset = windTunnelMaterial.mainTextureOffset;
    }

    protected override void OnEnable() => DrawLine();

    /// <summary>Builds the band's line and collider outline from the spline.</summary>
    public void DrawLine()
    {
        if (!lineRenderer) return;
        if (!spline || spline!.CurveCount == 0 || !(meshResolution > 0f))
        {
            Log.Warning($"[WindTunnel] {name}: needs a spline with curves and a mesh resolution above 0 (has {meshResolution}); nothing built", this);
            return;
        }
        int curves = spline.CurveCount;
        linePoints.Clear();
        outline.Clear();
        localOutline.Clear();
        rightEnd = float.NegativeInfinity;
        for (int i = 0; i <= curves; i++)
        {
            float m = i == curves ? 1f : meshResolution;
            for (int j = 0; j < m; j++)
            {
                float t = i / (float)curves + j / meshResolution / curves;
                var p = spline.GetPoint(t);
                var n = Vector3.Cross(spline.GetDirection(t), Vector3.UnitZ);
                linePoints.Add(p);
                if (p.X > rightEnd) rightEnd = p.X;
                var outer = p + n * meshThickness / 2f;
                var inner = p - n * meshThickness / 2f;
                outline.Add(new Vector2(outer.X, outer.Y));
                outline.Insert(0, new Vector2(inner.X, inner.Y));
                var lp = spline.GetLocalPoint(t);
                var ln = Vector3.Cross(spline.GetLocalDirection(t), Vector3.UnitZ) * (meshThickness / 2f);
                localOutline.Add(new Vector2(lp.X + ln.X, lp.Y + ln.Y));
                localOutline.Insert(0, new Vector2(lp.X - ln.X, lp.Y - ln.Y));
            }
        }
        var line = lineRenderer!;
        line.positionCount = linePoints.Count;
        for (int i = 0; i < linePoints.Count; i++) line.SetPosition(i, linePoints[i]);
        line.startWidth = meshThickness;
        line.endWidth = meshThickness;
        if (polyCollider)
        {
            if (polyCollider!.transform == spline.transform) polyCollider.SetPath(0, localOutline);
            else
            {
                // A collider on another object takes the world band into its own space.
                for (int i = 0; i < localOutline.Count; i++)
                {
                    var p = polyCollider.transform.InverseTransformPoint(new Vector3(outline[i], 0f));
                    localOutline[i] = new Vector2(p.X, p.Y);
                }
                polyCollider.SetPath(0, localOutline);
            }
        }
    }

    protected override void Update()
    {
        // The pool manager leaves a band that reaches past its own x to retire itself (it stays in play
        // while any of it can show); left on for good, every band passed stayed in play and its pool
        // made another copy for the next one.
        var cam = CameraScript.Instance;
        if (cam && rightEnd < cam!.cameraBoundsItems.Min.X)
        {
            gameObject.SetActive(false);
            return;
        }
        if (windTunnelMaterial == null) return;
        var offset = windTunnelMaterial.mainTextureOffset + offsetSpeed * Time.DeltaTime;
        if (offset.X > 1f) offset.X -= 1f;
        else if (offset.X < 0f) offset.X += 1f;
        if (offset.Y > 1f) offset.Y -= 1f;
        else if (offset.Y < 0f) offset.Y += 1f;
        windTunnelMaterial.mainTextureOffset = offset;
    }

    /// <summary>Spline parameter of the sample nearest the point; curves whose start is not nearer than the best so far are skipped.</summary>
    public float GetNearestPoint(Vector3 searchPoint)
    {
        if (!spline) return 0f;
        int curves = spline!.CurveCount;
        float best = float.MaxValue;
        float result = 0f;
        if (curves == 0) return 0f;
        for (int i = 0; i <= curves; i++)
        {
            float t0 = i / (float)curves;
            float d0 = Vector3.Distance(spline.GetPoint(t0), searchPoint);
            if (!(d0 < best)) continue;
            best = d0;
            result = t0;
            for (int j = 0; j < meshResolution; j++)
            {
                float t = t0 + j / meshResolution / curves;
                float d = Vector3.Distance(spline.GetPoint(t), searchPoint);
                if (d < best)
                {
                    best = d;
                    result = t;
                }
            }
        }
        return result;
    }

    /// <summary>The band's direction at the nearest point, times the wind strength.</summary>
    public Vector2 GetWindDirection(Vector3 searchPoint)
    {
        if (!spline) return Vector2.Zero;
        var d = spline!.GetDirection(GetNearestPoint(searchPoint)) * windStrength;
        return new Vector2(d.X, d.Y);
    }
}
