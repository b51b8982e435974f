using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Course;

/// <summary>
/// A heap of sand against an object on the terrain: a strip mesh higher at the object and tapering to
/// the ground on both sides, following the terrain underneath, with one of several designer profiles.
/// It switches itself off once its object has gone and it has left the screen.
/// </summary>
public class SandDrift : ScriptBehaviour, IPrepareWhenMade
{
    /// <summary>One height profile: left foot to peak, then peak to right foot.</summary>
    [Serializable]
    public class DriftCurve
    {
        public Curve driftLeftCurve = new(new CurveKey(0f, 0f), new CurveKey(1f, 1f));
        public Curve driftRightCurve = new(new CurveKey(0f, 1f), new CurveKey(1f, 0f));
    }

    /// <summary>The texture coordinate of every vertex: the drift takes one colour of its texture.</summary>
    public Vector2 uvSample = new(0.4f, 0.5f);
    /// <summary>Columns; the mesh has twice as many vertices.</summary>
    public int resolution = 16;
    public DriftCurve[] driftCurves = Array.Empty<DriftCurve>();
    [NonSerialized] public GameObject? target;
    public Transform? thisTrans;
    public MeshFilter? mf;
    [NonSerialized] public Mesh? mesh;
    [NonSerialized] public Vector3[] vertices = Array.Empty<Vector3>();
    [NonSerialized] public Vector2[] uvs = Array.Empty<Vector2>();
    [NonSerialized] public int[] triangles = Array.Empty<int>();
    [NonSerialized] public bool init, trianglesSet;

    /// <summary>
    /// Triangle indices of a strip of <paramref name="length"/> vertices from <paramref name="start"/>:
    /// none below three, else one triangle per vertex after the second, the winding flipped from
    /// <paramref name="flip"/> on and alternating, so every triangle faces the same way.
    /// </summary>
    public static int[] StripToIndex(int start, int length, bool flip)
    {
        if (length < 3) return Array.Empty<int>();
        var result = new int[(length - 2) * 3];
        int k = 0;
        for (int i = 2; i < length; i++)
        {
            int a = start + i;
            if (flip)
            {
                result[k++] = a - 1;
                result[k++] = a - 2;
            }
            else
            {
                result[k++] = a - 2;
                result[k++] = a - 1;
            }
            result[k++] = a;
            flip = !flip;
        }
        return result;
    }

    void BuildArrays()
    {
        int n = 2 * resolution;
        vertices = new Vector3[n];
        uvs = new Vector2[n];
        for (int i = 0; i < n; i++) uvs[i] = uvSample;
        triangles = StripToIndex(0, n, false);
        init = true;
    }

    // A drift copy waits in its pool until an object asks for one in the middle of a ride: its
    // strip and mesh are made with the copy, not at its first shaping (2.3 KB).
    public void PrepareWhenMade()
    {
        if (resolution < 4 || init) return;
        BuildArrays();
        mesh ??= new Mesh { name = "Sand Drift" };
        mesh.SetVertices(vertices, vertices.Length);
        mesh.SetTriangles(triangles, triangles.Length);
        mesh.SetUVs(0, uvs, uvs.Length);
        trianglesSet = true;
    }

    /// <summary>Shapes the drift under <paramref name="target"/>; it switches itself off where it cannot stand.</summary>
    public void Setup(GameObject? target, Vector3 origin, Vector3 offset, float height, float leftWidthRatio, float rightWidthRatio)
    {
        if (resolution < 4 || driftCurves == null || driftCurves.Length == 0)
        {
            Log.Warning($"[SandDrift] {name}: needs a resolution of at least 4 (has {resolution}) and a drift curve (has {driftCurves?.Length ?? 0}); not shown", this);
            gameObject.SetActive(false);
            return;
        }
        if (!init || vertices.Length != 2 * resolution) BuildArrays();
        this.target = target;
        var self = thisTrans ? thisTrans! : transform;
        var o = origin + offset;
        self.Position = o;

        var centre = TerrainManager.GetTerrainBelow(o);
        float above = centre.y - o.Y;
        if (above > 0f) height -= above;
        if (height < 0f)
        {
            gameObject.SetActive(false);
            return;
        }
        var leftHit = TerrainManager.GetTerrainBelow(o - new Vector3(2f * leftWidthRatio * height, 0f, 0f));
        var rightHit = TerrainManager.GetTerrainBelow(o + new Vector3(2f * rightWidthRatio * height, 0f, 0f));
        if (TerrainManager.InChasm(leftHit.x, 0f) || TerrainManager.InChasm(rightHit.x, 0f))
        {
            gameObject.SetActive(false);
            return;
        }
        var profile = driftCurves[Rng.Range(0, driftCurves.Length)] ?? new DriftCurve();

        int half = resolution / 2;
        int rest = resolution - half;
        var l = leftHit.position;
        var c = centre.position;
        var r = rightHit.position;
        for (int j = 0; j < half; j++)
        {
            float t = j / (float)(half - 1);
            var p = Vector2.Lerp(l, c, t);
            vertices[2 * j] = new Vector3(p.X, TerrainManager.GetTerrainHeight(p.X), 0f);
            // The left top follows the straight line between the foot and the peak.
            vertices[2 * j + 1] = new Vector3(p.X, p.Y + height * Mathx.Clamp01(profile.driftLeftCurve.Evaluate(t)), 0f);
        }
        for (int j = 0; j < rest; j++)
        {
            float t = j / (float)(rest - 1);
            var p = Vector2.Lerp(c, r, t);
            float ground = TerrainManager.GetTerrainHeight(p.X);
            int k = 2 * (half + j);
            vertices[k] = new Vector3(p.X, ground, 0f);
            // The right top follows the terrain.
            vertices[k + 1] = new Vector3(p.X, ground + height * Mathx.Clamp01(profile.driftRightCurve.Evaluate(t)), 0f);
        }
        float z = origin.Z + offset.Z;
        float lowered = MathF.Abs(z) / 2f;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            vertices[i] = self.InverseTransformPoint(new Vector3(v.X, v.Y - lowered, z));
        }

        if (mesh == null) mesh = new Mesh { name = "Sand Drift" };
        mesh.SetVertices(vertices, vertices.Length);
        if (!trianglesSet)
        {
            mesh.SetTriangles(triangles, triangles.Length);
            mesh.SetUVs(0, uvs, uvs.Length);
            trianglesSet = true;
        }
        mesh.RecalculateBounds();
        var filter = mf ? mf! : GetComponent<MeshFilter>();
        if (filter) filter!.sharedMesh = mesh;
    }

    protected override void Update()
    {
        // A destroyed target reads as none yet still counts as a target that has gone.
        if (target is null) return;
        if (target && target.ActiveInHierarchy) return;
        var p = (thisTrans ? thisTrans! : transform).Position;
        if (CameraScript.IsVisible(p, false, 0f)) return;
        target = null;
        gameObject.SetActive(false);
    }
}
