/*
 * Bends a copy of the reference mesh to the terrain, always computing from the undeformed vertices
 * in initalVertices, so repeated warps do not add up. Start, OnEnable and LateUpdate all lead to
 * Warp, which first runs Initialise if NeedsInit finds the cached mesh or arrays unfit. Warp then
 * sets the object on the terrain, fills modifiedVertices, lets vertex groups overwrite their
 * share, bends the collider points and uploads the results.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// Bends a mesh designed on flat ground (and optionally its edge collider) so that it follows the
/// terrain curve under it, lifting each vertex by the terrain height relative to the object.
/// </summary>
public class WarpToTerrain : ScriptBehaviour
{
    /// <summary>A set of vertices moved rigidly by the height at its centre.</summary>
    [Serializable]
    public sealed class VertexGroup
    {
        /// <summary>
        /// In the object's local space; only its X decides where the terrain is sampled for the
        /// group.
        /// </summary>
        public Vector3 center;
        public List<int> vertices = new();
        public Color color = Color.White;
        public float size = 0.2f;
    }

    /// <summary>The undeformed shape.</summary>
    public Mesh? referenceMesh;
    /// <summary>Also lower vertices by depth like the terrain band.</summary>
    public bool warpDepth;
    /// <summary>Lay each vertex's height along the surface normal.</summary>
    public bool orientToNormals;
    public bool warpCollider;
    public bool warpOnEnable = true;
    public bool warpEveryFrame;
    /// <summary>Look up the keypoint under each vertex instead of using the object's keypoint.</summary>
    public bool checkEveryVert;
    public Vector3 offset;
    public float maxWarpDistance;
    public bool maxReached;
    public bool useVertexGroups;
    public VertexGroup[] vertexGroups = Array.Empty<VertexGroup>();
    public GameObject? thisObj;
    public Transform? thisTrans;
    public Mesh? thisMesh;
    public Vector3[] initalVertices = Array.Empty<Vector3>();
    public Vector3[] modifiedVertices = Array.Empty<Vector3>();
    public EdgeCollider2D? edgeCollider;
    public Vector2[] referenceColliderPoints = Array.Empty<Vector2>();
    public Vector2[] modifiedColliderPoints = Array.Empty<Vector2>();

    protected override void Start()
    {
        if (warpOnEnable && Application.IsPlaying) Warp();
    }

    protected override void OnEnable()
    {
        // While thisMesh is still null the first warp is left to Start; later enables warp here.
        if (warpOnEnable && Application.IsPlaying && thisMesh != null) Warp();
    }

    protected override void LateUpdate()
    {
        if (warpEveryFrame) Warp();
    }

    /// <summary>
    /// Compares counts, not contents: a new referenceMesh with the same vertex count passes, so
    /// Initialise must then be called directly to take its vertices.
    /// </summary>
    bool NeedsInit()
    {
        // Writing into the reference itself would destroy the undeformed shape, so a shared
        // instance forces a fresh set-up.
        if (referenceMesh == null || thisMesh == null || !thisTrans || ReferenceEquals(thisMesh, referenceMesh)) return true;
        if (initalVertices.Length == 0 || initalVertices.Length != modifiedVertices.Length || initalVertices.Length != referenceMesh.VertexCount) return true;
        if (warpCollider && (!edgeCollider || referenceColliderPoints.Length != modifiedColliderPoints.Length || referenceColliderPoints.Length == 0)) return true;
        return false;
    }

    /// <summary>Takes the object's own mesh copy and the reference shapes.</summary>
    public void Initialise()
    {
        thisObj = gameObject;
        thisTrans = transform;
        var filter = GetComponent<MeshFilter>();
        if (filter == null || referenceMesh == null) return;
        // A copy is made only if the filter is empty or shows the reference; any other mesh
        // already there is kept and becomes the one written to.
        if (filter.sharedMesh == null || ReferenceEquals(filter.sharedMesh, referenceMesh)) filter.sharedMesh = referenceMesh.Copy();
        thisMesh = filter.sharedMesh!;
        thisMesh.name = referenceMesh.name + " Warped";
        thisMesh.MarkDynamic();
        initalVertices = referenceMesh.GetVerticesCopy();
        modifiedVertices = new Vector3[initalVertices.Length];
        if (warpCollider)
        {
            edgeCollider = GetComponent<EdgeCollider2D>();
            // Switching the option off stops NeedsInit from asking for a new set-up on every warp.
            if (!edgeCollider) warpCollider = false;
            else
            {
                // The collider's current points become the reference, so they need to be in their
                // flat shape when this runs.
                referenceColliderPoints = edgeCollider!.points;
                modifiedColliderPoints = new Vector2[referenceColliderPoints.Length];
            }
        }
    }

    /// <summary>
    /// Subtracting objectY makes the result relative to the object. With k.start 100, startPoint.Y
    /// 12 and objectY 10, world X 105 is evaluated 5 units into the curve from a base of 2.
    /// </summary>
    float Height(in Keypoint k, float objectY, float worldX) =>
        Utilities.EaseCurve(k.shape, k.startPoint.Y - objectY, k.height, worldX - k.start, k.width);

    /// <summary>Moves the object onto the terrain and bends its mesh (and collider) along the curve.</summary>
    public void Warp()
    {
        if (NeedsInit()) Initialise();
        if (thisMesh == null || referenceMesh == null) return;
        var pos = thisTrans!.Position;
        var k = TerrainManager.GetKeypoint(pos.X);
        // This exit and the NaN one come before the move, so without usable terrain the object and
        // its mesh stay as they were.
        if (k.width == 0f) return;
        float y = TerrainManager.GetTerrainHeight(pos.X);
        if (float.IsNaN(y)) return;
        // The move and py must use the same height, or the lift would be counted wrongly: with
        // terrain at 12 here and 15 under a vertex, that vertex rises by 3.
        thisTrans.Position = new Vector3(pos.X, y, pos.Z);
        float py = y;
        var builder = MeshGenerator.Instance;
        float depth = builder ? builder!.curveDepth : 12f;
        float slope = builder ? builder!.slopeAdjust : 0.3f;

        for (int i = 0; i < initalVertices.Length; i++)
        {
            var v = initalVertices[i];
            float wx = thisTrans.TransformPoint(v).X;
            // With the object's single keypoint, a vertex beyond its span is evaluated outside the
            // range 0 to k.width; a lookup per vertex follows the neighbouring keypoints instead.
            var key = checkEveryVert ? TerrainManager.GetKeypoint(wx) : k;
            var m = v;
            m.Y = v.Y + Height(key, py, wx);
            if (orientToNormals)
            {
                // The slope comes from two heights 0.01 apart in local X. On flat ground along is
                // (1, 0, 0) and its cross product with Z is (0, -1, 0), pointing down, hence the
                // minus below: a vertex at Y 2 ends 2 above the curve.
                float h1 = Height(key, py, wx);
                float h0 = Height(key, py, thisTrans.TransformPoint(v - new Vector3(0.01f, 0f, 0f)).X);
                var along = Mathx.Normalized(new Vector3(v.X, h1, v.Z) - new Vector3(v.X - 0.01f, h0, v.Z));
                var n = Vector3.Cross(along, Vector3.UnitZ);
                m = new Vector3(v.X, h1, v.Z) - v.Y * n;
            }
            // Depth counts towards negative local Z. At Z -5 with slope 0.3 the slope part alone
            // lowers the vertex by 1.5, on top of the eased drop.
            if (warpDepth) m.Y -= Utilities.EaseCurve(HillShape.CircIn, 0f, depth, -m.Z, depth) - m.Z * slope;
            modifiedVertices[i] = m + offset;
        }
        if (useVertexGroups)
        {
            // Runs after the vertex loop because it replaces those results: grouped vertices get
            // one shared lift from their original place, without normals, depth or offset. If
            // groups share a vertex, the last one wins.
            foreach (var group in vertexGroups)
            {
                float cx = thisTrans.TransformPoint(group.center).X;
                var key = checkEveryVert ? TerrainManager.GetKeypoint(cx) : k;
                float h = Height(key, py, cx);
                // The unsigned cast turns a negative index into a huge one, so one comparison
                // rejects both ends.
                foreach (int index in group.vertices)
                    if ((uint)index < (uint)initalVertices.Length) modifiedVertices[index] = initalVertices[index] + new Vector3(0f, h, 0f);
            }
        }
        if (warpCollider && edgeCollider)
        {
            for (int i = 0; i < referenceColliderPoints.Length; i++)
            {
                var c = referenceColliderPoints[i];
                float wx = thisTrans.TransformPoint(new Vector3(c, 0f)).X;
                var key = checkEveryVert ? TerrainManager.GetKeypoint(wx) : k;
                // Collider points take only the height and the X and Y of the offset; normals and
                // depth do not affect them.
                modifiedColliderPoints[i] = c + new Vector2(0f, Height(key, py, wx)) + new Vector2(offset.X, offset.Y);
            }
            edgeCollider!.SetPoints(modifiedColliderPoints);
        }
        thisMesh.SetVertices(modifiedVertices, modifiedVertices.Length);
        // Must follow the upload, since the bounds are computed from the mesh's vertices.
        thisMesh.RecalculateBounds();
    }

    /// <summary>Authoring: puts every reference collider point at the top of the mesh.</summary>
    public void ResetCollider()
    {
        // Comes first because it reloads the reference points, which would undo the levelling. The
        // levelled points reach the collider through SetPoints in Warp.
        Initialise();
        if (!edgeCollider || referenceMesh == null) return;
        referenceMesh.RecalculateBounds();
        float top = referenceMesh.Bounds.Max.Y;
        for (int i = 0; i < referenceColliderPoints.Length; i++) referenceColliderPoints[i].Y = top;
    }
}
