/*
 * Projects one sprite's quad onto the ground line under it and shows the result as a mesh on a
 * child object. SetUp has to come first, since it creates that child and its mesh. While the
 * object is in view, Update gathers reasons to redraw in hasChanged, refreshes the terrain record
 * and calls ProjectMesh. That method reads the image's cached quad, writes the projected copy into
 * the same cache entry and uploads it. The cache belongs to the instance, so two shadows of one
 * image keep separate working vertices.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;
using EngineSprite = Sandrift.Engine.Rendering.Sprite;

namespace Sandrift.Rendering;

/// <summary>
/// The flat shadow of an engine sprite renderer: a mesh of the sprite's own geometry laid onto the
/// terrain as the batched sprite shadows are, worked out only while the object is in view.
/// </summary>
public class MeshSpriteShadowFlat : SpriteShadowBase
{
    /// <summary>One image's geometry, built once and kept.</summary>
    public class SpriteMeshData
    {
        public Vector3[] vertices = Array.Empty<Vector3>();
        public List<int> triangles = new();
        /// <summary>
        /// The quad mirrored about local x = 0 in the same vertex order, so one triangle list
        /// serves both: x from -1 to 3 becomes 1 to -3.
        /// </summary>
        public Vector3[] verticesFlipped = Array.Empty<Vector3>();
        /// <summary>The working copy that is projected and sent to the mesh.</summary>
        public List<Vector3> gcVertices = new();
    }

    /// <summary>Images whose mesh data is built on wake-up.</summary>
    public EngineSprite[] spritesToCache = Array.Empty<EngineSprite>();
    /// <summary>
    /// Axis along which height is measured and the curve applied; ProjectMesh reads d.Y as vertical
    /// distance, which relies on the default unit Y.
    /// </summary>
    public Vector3 up = Vector3.UnitY;

    [NonSerialized] public bool previousFlip;
    /// <summary>
    /// Used in place of a terrain lookup in every height mode but GetOwnTerrainInfo; this class
    /// only reads it, so another object has to supply it.
    /// </summary>
    [NonSerialized] public TerrainInfo targetTerrainInfo;
    [NonSerialized] public float curveDepth, slopeAdjust;
    [NonSerialized] public EngineSprite? previousSprite;
    [NonSerialized] public Mesh? shadowMesh;
    [NonSerialized] public MeshFilter? shadowFilter;
    [NonSerialized] public MeshRenderer? shadowRenderer;
    [NonSerialized] public readonly Dictionary<EngineSprite, SpriteMeshData> spriteMeshData = new();
    [NonSerialized] public SpriteRenderer? sprite;

    /// <summary>
    /// Empty slots are skipped because the image is the cache key; an unlisted image is built at
    /// its first projection instead.
    /// </summary>
    protected override void Awake()
    {
        for (int i = 0; i < spritesToCache.Length; i++)
            if (spritesToCache[i] != null) GetMeshData(spritesToCache[i]);
        base.Awake();
    }

    /// <summary>Creates the shadow child with its mesh, renderer and filter.</summary>
    public override void SetUp()
    {
        // Without a sprite renderer init stays false, so a later call can try again; once it is
        // set, further calls do nothing.
        if (init) return;
        sprite = GetComponent<SpriteRenderer>();
        if (!sprite) return;
        thisObj = gameObject;
        thisTrans = transform;
        shadowObj = FlatShadow.CreateChild(thisObj);
        shadowTrans = shadowObj.transform;
        previousFlip = sprite!.flipX;
        shadowMesh = new Mesh { name = thisObj.name + "_Shadow" };
        shadowMesh.MarkDynamic();
        shadowRenderer = shadowObj.AddComponent<MeshRenderer>();
        var manager = ShadowManager.Instance;
        shadowRenderer.sharedMaterial = manager ? manager!.meshShadowMaterial : null;
        shadowFilter = shadowObj.AddComponent<MeshFilter>();
        shadowFilter.sharedMesh = shadowMesh;
        startHeight = thisTrans.Position.Y;
        // Worked out once here, so changing curveModifier or slopeModifier afterwards does not
        // reach the projection.
        FlatShadow.CurveValues(curveModifier, slopeModifier, out curveDepth, out slopeAdjust);
        init = true;
    }

    /// <summary>
    /// Out of view, Update stops before its comparisons, so a flip or image change made meanwhile
    /// is still noticed on return.
    /// </summary>
    protected override bool Working => base.Working && CameraScript.IsVisible(thisTrans!.Position, false, 0f);

    protected override void Update()
    {
        if (!Working || !sprite) return;
        if (sprite!.flipX != previousFlip) { previousFlip = sprite.flipX; hasChanged = true; }
        if (!ReferenceEquals(sprite.sprite, previousSprite)) { previousSprite = sprite.sprite; hasChanged = true; }
        CheckPose();
        if (!hasChanged) return;
        var source = heightMode == SpriteShadowFlat.HeightMode.GetOwnTerrainInfo ? TerrainManager.GetTerrainBelow(currentPosition) : targetTerrainInfo;
        float h = sprite.sprite != null ? sprite.sprite.Size.Y : 0f;
        FlatShadow.Place(ref terrainBelow, source, (int)heightMode, thisTrans!, h, startHeight, lerpNormal, lerpSpeed, Time.DeltaTime);
        ProjectMesh();
        hasChanged = false;
    }

    /// <summary>The image's geometry from the map, built and kept on first use.</summary>
    public SpriteMeshData GetMeshData(EngineSprite image)
    {
        if (spriteMeshData.TryGetValue(image, out var data)) return data;
        image.GetLocalQuad(out var min, out var max);
        data = new SpriteMeshData
        {
            vertices = new[] { new Vector3(min.X, min.Y, 0f), new Vector3(min.X, max.Y, 0f), new Vector3(max.X, max.Y, 0f), new Vector3(max.X, min.Y, 0f) },
        };
        data.verticesFlipped = new Vector3[data.vertices.Length];
        for (int i = 0; i < data.vertices.Length; i++)
        {
            var v = data.vertices[i];
            data.verticesFlipped[i] = new Vector3(-v.X, v.Y, 0f);
            // Brings the working copy to full length, since ProjectMesh assigns by index and never
            // adds.
            data.gcVertices.Add(v);
        }
        data.triangles.AddRange(new[] { 0, 1, 2, 0, 2, 3 });
        spriteMeshData[image] = data;
        return data;
    }

    /// <summary>Lays the sprite's vertices onto the terrain; a vertex below the curve's depth hides the shadow until re-enabled.</summary>
    public void ProjectMesh()
    {
        if (!gameObject.ActiveInHierarchy || sprite == null || sprite.sprite == null) return;
        var data = GetMeshData(sprite.sprite);
        var src = sprite.flipX ? data.verticesFlipped : data.vertices;
        float dxDir = terrainBelow.dx, dyDir = terrainBelow.dy;
        // A record without a direction counts as level ground, and the 1 gives the shadowDirection
        // shift an axis to act along.
        if (dxDir == 0f && dyDir == 0f) dxDir = 1f;
        float a = dxDir != 0f ? dyDir / dxDir : 0f;
        float tx = terrainBelow.x, ty = terrainBelow.y;
        float L = shadowLength, c = curveDepth, s = slopeAdjust, sigma = shadowDirection;
        var toWorld = thisTrans!.LocalToWorldMatrix;
        var toLocal = shadowTrans!.WorldToLocalMatrix;
        for (int i = 0; i < src.Length; i++)
        {
            var p = Vector3.Transform(src[i], toWorld);
            var d = new Vector3(tx, ty, 0f) - p;
            // Takes the slope out, leaving d.Y as minus the vertex's height above the ground line.
            // With the terrain point at (0, 0), slope 0.5 and p = (2, 3), the line is at 1 under
            // p, and d.Y = -3 + 1 = -2.
            d -= up * (a * d.X);
            float z = p.Z + d.Y * L;
            float r = c != 0f ? z / c : float.NaN;
            // Negative z bends down along a circular arc of radius c. With c = 2 and z = -1, r is
            // -0.5 and the arc drops 0.268, plus z * s. At z = -3 the root is of a negative
            // number, and with c = 0 r is already NaN; either way the test below hides the shadow.
            float lift = z < 0f ? c * (MathF.Sqrt(1f - r * r) - 1f) + z * s : z * s;
            var w = new Vector3(p.X, ty - a * d.X, z) + up * lift + new Vector3(dxDir, dyDir, 0f) * (d.Y * L * sigma);
            if (float.IsNaN(w.X) || float.IsNaN(w.Y) || float.IsNaN(w.Z))
            {
                shadowObj!.SetActive(false);
                return;
            }
            // Back into the child's own space, so the mesh lands at w whatever the child's pose.
            data.gcVertices[i] = Vector3.Transform(w, toLocal);
        }
        if (shadowMesh == null)
        {
            shadowMesh = new Mesh();
            shadowMesh.MarkDynamic();
        }
        shadowMesh.Clear();
        shadowMesh.SetVertices(data.gcVertices);
        shadowMesh.SetTriangles(data.triangles);
        shadowFilter!.sharedMesh = shadowMesh;
    }
}
