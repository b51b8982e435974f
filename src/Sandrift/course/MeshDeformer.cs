using System.Collections;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Services;

namespace Sandrift.Course;

/// <summary>
/// Ripples a bouncy obstacle's mesh outwards around an impact point and lets it settle, with an
/// impact sound and a dip of a moving grind point on the same object. One ripple at a time.
/// </summary>
public class MeshDeformer : VideoCaptureCachable
{
    public MeshFilter? mf;
    [NonSerialized] public Vector3[]? originalVertices;
    /// <summary>A copy of the rest positions: each vertex moves out along its own position vector, away from the object's origin.</summary>
    [NonSerialized] public Vector3[]? vertexNormals;
    [NonSerialized] public Vector3[]? deformedVertices;
    [NonSerialized] public float[]? impactDistances;
    /// <summary>The largest displacement factor.</summary>
    public float maximumImpact = 0.1f;
    /// <summary>The ripple's length in seconds.</summary>
    public float speed = 1.5f;
    public Curve rippleCurve = new(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f));
    public Curve impactCurve = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));
    /// <summary>Vertices further than this from the impact stay put.</summary>
    public float rippleFalloff = 2f;
    public string onDeformSound = "";
    public Mesh? originalMesh;
    [NonSerialized] public bool init, deforming;
    public MovingGrindPoint? movingGrindPoint;
    /// <summary>Vertices that never move.</summary>
    public List<int> staticIndexes = new();

    [NonSerialized] bool[] isStatic = Array.Empty<bool>();
    [NonSerialized] Mesh? instance;
    [NonSerialized] Coroutine? ripple;

    protected override void OnEnable()
    {
        if (!init) Init();
        if (!deforming) return;
        // Retired in the middle of a ripple: reused at rest.
        deforming = false;
        StopCoroutine(ripple);
        ClearMesh();
    }

    /// <summary>First-time set-up: the moving point on the same object and the rest mesh.</summary>
    public void Init()
    {
        init = true;
        if (movingGrindPoint == null) movingGrindPoint = GetComponent<MovingGrindPoint>();
        if (mf == null) mf = GetComponent<MeshFilter>();
        if (originalMesh != null) ClearMesh();
        else Log.Error("[MeshDeformer] No mesh found on MeshFilter!", this);
    }

    /// <summary>Puts the rest mesh back into the filter's own copy; the vertex arrays are made here, never per frame.</summary>
    public void ClearMesh()
    {
        if (originalMesh == null || mf == null) return;
        if (instance == null)
        {
            mf.sharedMesh = originalMesh;
            instance = mf.mesh;
        }
        else mf.mesh = instance;
        originalVertices = originalMesh.GetVerticesCopy();
        deformedVertices = originalMesh.GetVerticesCopy();
        vertexNormals = originalMesh.GetVerticesCopy();
        int n = originalVertices.Length;
        impactDistances = new float[n];
        isStatic = new bool[n];
        for (int i = 0; i < staticIndexes.Count; i++)
            if ((uint)staticIndexes[i] < (uint)n) isStatic[staticIndexes[i]] = true;
        instance.SetVertices(originalVertices, n);
        instance.RecalculateNormals();
    }

    /// <summary>Starts a ripple at a world point; ignored while one runs, and by a deformer that has no rest mesh.</summary>
    public virtual void AddDeformingForce(Vector3 point, float force)
    {
        if (deforming || originalVertices == null || instance == null) return;
        if (movingGrindPoint != null && movingGrindPoint) movingGrindPoint.Displace(-2f);
        ripple = StartCoroutine(Deform(point, force));
    }

    IEnumerator Deform(Vector3 point, float force)
    {
        if (!string.IsNullOrEmpty(onDeformSound))
        {
            var audio = AudioManager.Instance;
            if (audio) audio!.PlaySound(onDeformSound, gameObject);
        }
        deforming = true;
        float f = Math.Clamp(force / 150f, 0f, maximumImpact);
        var rest = originalVertices!;
        var directions = vertexNormals!;
        var current = deformedVertices!;
        var distances = impactDistances!;
        var mesh = instance!;
        int n = rest.Length;
        var local = transform.InverseTransformPoint(point);
        for (int i = 0; i < n; i++) distances[i] = Vector3.Distance(local, rest[i]);
        float t = 0f;
        while (t < 1f && deforming)
        {
            float wave = f * rippleCurve.Evaluate(t);
            for (int i = 0; i < n; i++)
            {
                if (isStatic[i] || !(distances[i] <= rippleFalloff)) continue;
                float reach = rippleFalloff > 0f ? distances[i] / rippleFalloff : 1f;
                current[i] = rest[i] + directions[i] * (wave * (1f - impactCurve.Evaluate(reach)));
            }
            mesh.SetVertices(current, n);
            mesh.RecalculateNormals();
            t += Time.DeltaTime / speed;
            yield return null;
        }
        deforming = false;
    }
}
