using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>
/// The rider's flat shadow: every engine sprite, mesh and ribbon line below this object merged into
/// one mesh at start, each frame re-projected onto the terrain below the rider. Hidden parts drop out
/// through their UVs (the shadow texture is clear at (0, 0)).
/// </summary>
[ExecutionOrder(LateOrder)]
public class PlayerShadow : ScriptBehaviour
{
    /// <summary>After the ribbon lines have rebuilt their vertices.</summary>
    public const int LateOrder = CustomLineRenderer.LateOrder + 10;
    /// <summary>From this height above the local terrain line a vertex is measured against the rider's own terrain point.</summary>
    const float BlendHeight = 5f;

    /// <summary>The transform whose x starts the rider's horizontal extent.</summary>
    public Transform? parentTransform;
    [NonSerialized] public int internalFrames;
    /// <summary>Re-project only every n + 2 frames, blending between (0: every frame).</summary>
    public int framesToSkip;
    [NonSerialized] public List<RendererInternal> renderers = new();
    [NonSerialized] public List<Vector3[]> meshVertices = new();
    [NonSerialized] public Vector3[]? previousVertices, smoothVertices;
    [NonSerialized] public Vector3[] masterVertices = Array.Empty<Vector3>(), skewedVertices = Array.Empty<Vector3>();
    [NonSerialized] public Vector2[] masterUvs = Array.Empty<Vector2>();
    [NonSerialized] public float shadowLength, curveDepth, slopeAdjust;
    [NonSerialized] public TerrainInfo terrainBelow;
    [NonSerialized] public Vector3 terrainBelowPosition;
    public Material? shadowMaterial;
    public float lengthModifier = 1f, depthModifier, curveModifier = 1f, slopeModifier = 1f;
    /// <summary>Not used.</summary>
    public float heightOffset;
    [NonSerialized] public Vector2 uvPosition;
    [NonSerialized] public Transform? shadow;
    [NonSerialized] public MeshFilter? mf;
    [NonSerialized] public MeshRenderer? mr;
    /// <summary>Not used.</summary>
    public bool useCenterHeight;
    /// <summary>
    /// The rider's batched parts live on the rider sheet, outside this object: each casts its own
    /// sprite shadow on this sheet (-1: none), fed with the rider's terrain record every frame.
    /// </summary>
    public int partShadowSheet = -1;
    /// <summary>The rider sheet's material, whose part picture the part shadows' material follows.</summary>
    public Material? riderMaterial;
    /// <summary>The part shadows' sheet material: the shadow colour by the rider sheet's alpha.</summary>
    public Material? partShadowMaterial;
    [NonSerialized] public readonly List<SpriteShadowFlat> partShadows = new();
    [NonSerialized] public float leftHeight, rightHeight, leftX, rightX;

    readonly List<SpriteRenderer> spriteParts = new();
    readonly List<MeshFilter> meshParts = new();
    readonly List<CustomLineRenderer> lineParts = new();
    Mesh? mesh;

    protected override void Start() => Build();

    /// <summary>Collects the parts, merges them into the shadow mesh and sizes the working arrays.</summary>
    public void Build()
    {
        uvPosition = ShadowManager.CurrentUv;
        var builder = MeshGenerator.Instance;
        curveDepth = builder ? builder!.curveDepth * curveModifier : 0.5f;
        slopeAdjust = builder ? builder!.slopeAdjust * slopeModifier : 0.5f;

        var player = Player.Instance;
        var parent = player && player!.thisTrans ? player.thisTrans! : transform;
        var shadowObj = new GameObject(gameObject.name + "_Shadow") { layer = ShadowManager.ShadowLayer };
        shadow = shadowObj.transform;
        shadow.SetParent(parent, false);
        shadow.LocalRotation = Quaternion.Identity;
        shadow.LocalPosition = Vector3.Zero;
        mf = shadowObj.AddComponent<MeshFilter>();
        mr = shadowObj.AddComponent<MeshRenderer>();
        mr.sharedMaterial = shadowMaterial;

        GetComponentsInChildren(true, spriteParts);
        GetComponentsInChildren(true, meshParts);
        GetComponentsInChildren(true, lineParts);
        var parts = new List<Mesh>();
        var matrices = new List<Matrix4x4>();
        renderers.Clear();
        meshVertices.Clear();
        for (int i = 0; i < spriteParts.Count; i++)
        {
            var sr = spriteParts[i];
            if (sr.sprite == null) continue;
            sr.sprite.GetLocalQuad(out var min, out var max);
            var verts = new[] { new Vector3(min.X, min.Y, 0f), new Vector3(min.X, max.Y, 0f), new Vector3(max.X, max.Y, 0f), new Vector3(max.X, min.Y, 0f) };
            Add(new RendererInternal { type = RendererInternal.Type.Sprite, spriteRenderer = sr }, verts, new[] { 0, 1, 2, 0, 2, 3 }, sr.transform);
        }
        for (int i = 0; i < meshParts.Count; i++)
        {
            var f = meshParts[i];
            if (f == mf || f.GetComponent<PlayerShadowIgnore>() != null || f.sharedMesh == null) continue;
            // Our own shadow and the ribbons' meshes come in their own right (or not at all).
            if (f.GetComponent<CustomLineRenderer>() != null) continue;
            Add(new RendererInternal { type = RendererInternal.Type.Mesh, meshFilter = f }, f.sharedMesh.GetVerticesCopy(), f.sharedMesh.GetTrianglesCopy(), f.transform);
        }
        for (int i = 0; i < lineParts.Count; i++)
        {
            var l = lineParts[i];
            var verts = (Vector3[])l.GetVertices().Clone();
            Add(new RendererInternal { type = RendererInternal.Type.CustomLine, customLineRenderer = l }, verts, (int[])l.GetTriangles().Clone(), l.transform);
        }

        void Add(RendererInternal part, Vector3[] verts, int[] tris, Transform t)
        {
            var m = new Mesh();
            m.SetVertices(verts, verts.Length);
            m.SetTriangles(tris, tris.Length);
            parts.Add(m);
            matrices.Add(t.LocalToWorldMatrix);
            renderers.Add(part);
            meshVertices.Add(verts);
        }

        AddPartShadows();

        mesh = new Mesh { name = gameObject.name + "_Shadow" };
        mesh.MarkDynamic();
        mesh.CombineMeshes(parts, matrices);
        mf.sharedMesh = mesh;
        int total = mesh.VertexCount;
        masterVertices = new Vector3[total];
        skewedVertices = new Vector3[total];
        masterUvs = new Vector2[total];
        if (framesToSkip > 0)
        {
            previousVertices = new Vector3[total];
            smoothVertices = new Vector3[total];
            UpdateVertices();
            Array.Copy(masterVertices, previousVertices, total);
        }
    }

    // Kept out of the merged mesh: the rider sheet's one mesh draws every character's parts, so its
    // parts are shadowed one by one on a sheet of the same layout instead (never both).
    void AddPartShadows()
    {
        var sprites = PlayerSprites.Instance;
        if (partShadowSheet < 0 || !sprites) return;
        partShadows.Clear();
        var parts = sprites!.sprites;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part || part.GetComponent<PlayerShadowIgnore>() != null) continue;
            var caster = part.GetComponent<SpriteShadowFlat>();
            if (caster == null)
            {
                caster = part.gameObject.AddComponent<SpriteShadowFlat>();
                caster.heightMode = SpriteShadowFlat.HeightMode.UseTerrainInfo;
                caster.UseSheet(partShadowSheet);
            }
            caster.externalUpdate = true;
            partShadows.Add(caster);
        }
    }

    void UpdatePartShadows()
    {
        if (partShadows.Count == 0) return;
        if (riderMaterial != null && partShadowMaterial != null)
        {
            var picture = riderMaterial.mainTexture;
            if (!ReferenceEquals(partShadowMaterial.mainTexture, picture)) partShadowMaterial.mainTexture = picture;
        }
        var player = Player.Instance;
        var sprites = PlayerSprites.Instance;
        if (player && sprites) sprites!.LogTerrain(player!.terrainBelow);
        for (int i = 0; i < partShadows.Count; i++)
        {
            var caster = partShadows[i];
            if (caster && caster.enabled && caster.gameObject.ActiveInHierarchy) caster.Tick();
        }
    }

    protected override void LateUpdate()
    {
        UpdatePartShadows();
        if (mesh == null || shadow == null) return;
        int total = skewedVertices.Length;
        if (framesToSkip <= 0)
        {
            shadow.Position = Vector3.Zero;
            shadow.Rotation = Quaternion.Identity;
            if (UpdateVertices()) mesh.SetVertices(skewedVertices, total);
        }
        else
        {
            int a = internalFrames;
            int n = framesToSkip;
            if (a > n)
            {
                shadow.Position = Vector3.Zero;
                shadow.Rotation = Quaternion.Identity;
                // From here on the two are one array: the mesh shows the latest projection.
                previousVertices = skewedVertices;
                UpdateVertices();
                internalFrames = 0;
            }
            else internalFrames++;
            float f = MathF.Min((float)a / n, 1f);
            for (int i = 0; i < total; i++) smoothVertices![i] = Vector3.Lerp(previousVertices![i], skewedVertices[i], f);
            mesh.SetVertices(smoothVertices!, total);
        }
        mesh.SetUVs(0, masterUvs, total);
        mesh.RecalculateBounds();
    }

    /// <summary>Projects every shown part's vertices onto the terrain below the rider; false (shadow hidden) without terrain.</summary>
    public bool UpdateVertices()
    {
        var player = Player.Instance;
        terrainBelow = player ? player!.terrainBelow : default;
        if (!terrainBelow.found)
        {
            shadow!.gameObject.SetActive(false);
            return false;
        }
        terrainBelowPosition = new Vector3(terrainBelow.x, terrainBelow.y, 0f);
        shadow!.gameObject.SetActive(true);
        shadowLength = ShadowManager.CurrentLength * lengthModifier;
        leftX = rightX = parentTransform ? parentTransform!.Position.X : transform.Position.X;

        int k = 0;
        for (int p = 0; p < renderers.Count; p++)
        {
            var part = renderers[p];
            var kept = meshVertices[p];
            part.UpdateVerticePositions();
            var source = Source(part, kept);
            var t = part.GetTransform();
            var m = t ? t!.LocalToWorldMatrix : Matrix4x4.Identity;
            for (int i = 0; i < kept.Length; i++, k++)
            {
                var w = Vector3.Transform(i < source.Length ? source[i] : kept[i], m);
                masterVertices[k] = w;
                if (w.X < leftX) leftX = w.X;
                if (w.X > rightX) rightX = w.X;
            }
        }
        leftHeight = TerrainManager.GetTerrainHeight(leftX);
        rightHeight = TerrainManager.GetTerrainHeight(rightX);

        k = 0;
        for (int p = 0; p < renderers.Count; p++)
        {
            var part = renderers[p];
            int count = meshVertices[p].Length;
            part.UpdateVerticePositions();
            bool shown = part.enabled && !part.countChanged;
            for (int i = 0; i < count; i++, k++)
            {
                if (shown)
                {
                    skewedVertices[k] = Project(masterVertices[k]);
                    masterUvs[k] = uvPosition;
                }
                else masterUvs[k] = Vector2.Zero;
            }
        }
        return true;
    }

    // A ribbon whose vertex count moved off the one merged at start would misalign every later
    // part: it is read no further and stays out of the shadow.
    Vector3[] Source(RendererInternal part, Vector3[] kept)
    {
        if (part.cachedVertices == null) return kept;
        if (part.cachedVertices.Length != kept.Length)
        {
            part.countChanged = true;
            if (!part.countLogged)
            {
                part.countLogged = true;
                Log.Warning($"[PlayerShadow] {part.GetTransform()?.name} changed its vertex count from {kept.Length} to {part.cachedVertices.Length}; it stays out of the shadow", this);
            }
            return kept;
        }
        part.countChanged = false;
        return part.cachedVertices;
    }

    /// <summary>One world vertex laid onto the terrain line under the rider.</summary>
    public Vector3 Project(Vector3 w)
    {
        float span = rightX - leftX;
        float t = span > 0f ? Math.Clamp((w.X - leftX) / span, 0f, 1f) : 0f;
        float ground = leftHeight + (rightHeight - leftHeight) * t;
        float h1 = w.Y - ground;
        float h2 = w.Y - terrainBelowPosition.Y;
        float height = h1 + (h2 - h1) * Math.Clamp(h1 / BlendHeight, 0f, 1f);
        float z = w.Z * depthModifier - height * shadowLength;
        float c = curveDepth, s = slopeAdjust;
        float y;
        if (z < -c) y = ground - c;
        else if (z < 0f)
        {
            float r = z / c;
            y = ground - c * (1f - MathF.Sqrt(1f - r * r)) + z * s;
        }
        else y = ground + z * s;
        return new Vector3(w.X, y, z);
    }
}
