using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// Turns terrain points into what the player sees and rides on: a ring of chunks, each a curved
/// band of ground running from the surface line toward the camera, a darker foreground strip in
/// front of it, and an edge collider along the surface that drops into a pit at every chasm.
/// Every draw rewrites the next chunk of the ring in place.
/// </summary>
public partial class MeshGenerator : Singleton<MeshGenerator>
{
    public bool useSharedMaterial;
    public PhysicsMaterial2D? physicsMaterial;
    public Material? materialStripes;
    public Material? materialShared;
    public Vector2 uvPositionSharedTexture = new(0.7f, 0.7f);
    public Vector2 uvPositionSharedTextureFore = new(0.9f, 0.7f);
    public int terrainObjectCount = 5;
    /// <summary>The chunk written last.</summary>
    public int currentTerrainIndex = -1;
    public MeshFilter[] meshFilters = Array.Empty<MeshFilter>();
    public MeshFilter[] meshFiltersFore = Array.Empty<MeshFilter>();
    public EdgeCollider2D[] terrainColliders = Array.Empty<EdgeCollider2D>();
    /// <summary>Depth of the base below the surface, of a chasm pit and of the chasm dip.</summary>
    public int meshHeight = 50;
    /// <summary>Spacing of the terrain points, from the graphics level.</summary>
    public int terrainSegmentWidth = 2;
    /// <summary>How much the depth rows rise with depth.</summary>
    public float slopeAdjust = 0.3f;
    /// <summary>Depth of the band toward the camera.</summary>
    public float curveDepth = 12f;
    public float hillSoftenFactor = 0.7f;
    /// <summary>The last point drawn; the next chunk starts from it.</summary>
    public Vector3 lastGeneratedVert;
    public int depthResTop = 2;
    public int depthResBottom = 4;
    /// <summary>Vertices per column (computed at wake-up).</summary>
    public int depthResTotal;
    public float[] depthCurvePoints = Array.Empty<float>();
    public List<Vector3> terrainVertices = new();
    public List<Vector2> terrainTexCoords = new();
    public List<int> triangles = new();
    public List<Vector3> terrainVerticesFore = new();
    public List<Vector2> terrainTexCoordsFore = new();
    public List<int> trianglesFore = new();
    public List<Color> colorsFore = new();
    /// <summary>
    /// Colour of a chasm's pit where it has faded in, a fade's depth under the lower rim, and by the
    /// pit's floor and below: the pit is drawn behind the walls and in front of the backdrops, so a
    /// chasm reads as a deep gap in the ground, never as a window onto the scenery behind, nor as a
    /// block between its rims.
    /// </summary>
    public Color chasmPitTop = new(0.22f, 0.16f, 0.13f, 1f);
    public Color chasmPitBottom = new(0.07f, 0.05f, 0.045f, 1f);
    /// <summary>How far behind the surface the pit is drawn (world z), behind the walls and every terrain row.</summary>
    public float chasmPitDepth = 1f;
    /// <summary>How far under the lower rim the pit fades in from clear: the gap stays open to the scenery above that.</summary>
    public float chasmPitFade = 20f;
    /// <summary>Materials of the pit's opaque fill and of its fade (vertex colours; generated when not set).</summary>
    public Material? materialPit, materialPitFade;
    public MeshFilter[] meshFiltersPit = Array.Empty<MeshFilter>();
    public MeshFilter[] meshFiltersPitFade = Array.Empty<MeshFilter>();
    /// <summary>The chunk's pits: the opaque fill below the fade, and the fade from the rims down to it.</summary>
    public List<Vector3> pitVertices = new(), pitFadeVertices = new();
    public List<Color> pitColors = new(), pitFadeColors = new();
    public List<int> pitTriangles = new(), pitFadeTriangles = new();
    /// <summary>Vertex colours of the chunk's mesh (white).</summary>
    public List<Color> terrainColors = new();
    /// <summary>y of the last valley bottom the foreground line has seen.</summary>
    public float bottomOfIncline;
    /// <summary>u offset carried from one chunk to the next so the stripes continue.</summary>
    public float nudgeUV;

    readonly List<Vector2> colliderPoints = new();
    readonly List<bool> insertedPit = new();
    MeshRenderer[] mainRenderers = Array.Empty<MeshRenderer>();

    public int nextTerrainIndex => (currentTerrainIndex + 1) % terrainObjectCount;

    public Mesh? currentMesh => currentTerrainIndex >= 0 && currentTerrainIndex < meshFilters.Length ? meshFilters[currentTerrainIndex].mesh : null;
    public Mesh? currentMeshFore => currentTerrainIndex >= 0 && currentTerrainIndex < meshFiltersFore.Length ? meshFiltersFore[currentTerrainIndex].mesh : null;

    protected override void Awake()
    {
        base.Awake();
        var graphics = GraphicsManager.currentGraphicsSettings;
        if (graphics != null)
        {
            terrainSegmentWidth = graphics.terrainSegmentWidth;
            useSharedMaterial = graphics.terrainUseSharedMaterial;
        }
        TerrainLook.EnsureMaterials(this);
        BuildChunks();
        BuildDepthCurve();
    }

    /// <summary>Surface points a chunk is built with room for (a chunk of a chasm has about 30), so drawing one allocates nothing.</summary>
    const int ReservedPointsPerChunk = 64;

    void BuildChunks()
    {
        int n = Math.Max(1, terrainObjectCount);
        // depthResTotal is worked out after the chunks: the rows of a column and the bottom.
        int rows = depthResTop + depthResBottom + 2;
        int vertices = ReservedPointsPerChunk * rows, indexCount = ReservedPointsPerChunk * (rows - 1) * 6;
        int foreVertices = ReservedPointsPerChunk * 2, foreIndices = ReservedPointsPerChunk * 6;
        terrainVertices.Capacity = Math.Max(terrainVertices.Capacity, vertices);
        terrainTexCoords.Capacity = Math.Max(terrainTexCoords.Capacity, vertices);
        terrainColors.Capacity = Math.Max(terrainColors.Capacity, vertices);
        triangles.Capacity = Math.Max(triangles.Capacity, indexCount);
        terrainVerticesFore.Capacity = Math.Max(terrainVerticesFore.Capacity, foreVertices);
        terrainTexCoordsFore.Capacity = Math.Max(terrainTexCoordsFore.Capacity, foreVertices);
        colorsFore.Capacity = Math.Max(colorsFore.Capacity, foreVertices);
        trianglesFore.Capacity = Math.Max(trianglesFore.Capacity, foreIndices);
        meshFilters = new MeshFilter[n];
        meshFiltersFore = new MeshFilter[n];
        meshFiltersPit = new MeshFilter[n];
        meshFiltersPitFade = new MeshFilter[n];
        ReservePits();
        terrainColliders = new EdgeCollider2D[n];
        mainRenderers = new MeshRenderer[n];
        for (int i = 0; i < n; i++)
        {
            var chunk = new GameObject("Terrain " + i) { tag = "Terrain", layer = 11 };
            chunk.transform.SetParent(transform, false);
            meshFilters[i] = chunk.AddComponent<MeshFilter>();
            meshFilters[i].mesh.MarkDynamic();
            meshFilters[i].mesh.Reserve(vertices, indexCount);
            var body = chunk.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
            var edge = chunk.AddComponent<EdgeCollider2D>();
            edge.sharedMaterial = physicsMaterial;
            // The surface points and each chasm's two pit corners.
            edge.Reserve(ReservedPointsPerChunk + 8);
            // A chunk not drawn yet has no ground: the collider's default segment at the origin
            // would otherwise be a stray ledge under the title hills.
            edge.enabled = false;
            terrainColliders[i] = edge;
            mainRenderers[i] = chunk.AddComponent<MeshRenderer>();
            mainRenderers[i].sharedMaterial = useSharedMaterial ? materialShared : materialStripes;

            var fore = new GameObject("Terrain Foreground " + i) { layer = 22 };
            fore.transform.SetParent(transform, false);
            fore.transform.Position = new Vector3(0f, -2f, -25f);
            meshFiltersFore[i] = fore.AddComponent<MeshFilter>();
            meshFiltersFore[i].mesh.MarkDynamic();
            meshFiltersFore[i].mesh.Reserve(foreVertices, foreIndices);
            fore.AddComponent<MeshRenderer>().sharedMaterial = materialShared;

            meshFiltersPit[i] = AddPitMesh(chunk, "Chasm Pit " + i, materialPit);
            meshFiltersPitFade[i] = AddPitMesh(chunk, "Chasm Pit Fade " + i, materialPitFade);
        }
    }

    /// <summary>Samples a circular ease-in from 0 at the front to <see cref="curveDepth"/> at the back: its first half in the top rows, its second in the bottom rows.</summary>
    public void BuildDepthCurve()
    {
        depthResTotal = depthResTop + depthResBottom;
        depthCurvePoints = new float[depthResTotal + 1];
        for (int j = 0; j < depthResTop; j++)
            depthCurvePoints[j] = Utilities.EaseCurve(HillShape.CircIn, 0f, curveDepth, j, 2 * depthResTop);
        for (int j = 0; j <= depthResBottom; j++)
            depthCurvePoints[depthResTop + j] = Utilities.EaseCurve(HillShape.CircIn, 0f, curveDepth, depthResBottom + j, 2 * depthResBottom);
        depthResTotal += 2;
    }

    /// <summary>How far the ground dips near chasms at x: h over a chasm, easing to 0 at w from its edges.</summary>
    public float GetChasmDipOffset(float dipWidth, float dipHeight, float vertPos)
    {
        var window = TerrainManager.keypoints;
        if (window == null) return 0f;
        float r = 0f;
        var list = window.list;
        for (int i = 0; i < window.Length; i++)
        {
            var k = list[i];
            if (!k.isChasm || !(k.start - dipWidth < vertPos && vertPos < k.end + dipWidth)) continue;
            float c = vertPos <= k.start ? k.start - vertPos : vertPos >= k.end ? vertPos - k.end : 0f;
            // Over the chasm and at its edges the cosine is exactly zero; single precision would leave a hair.
            float dip = c == 0f ? dipHeight : (MathF.Cos(MathF.PI / (2f * dipWidth) * (c + dipWidth)) + 1f) * dipHeight;
            r = MathF.Max(r, dip);
        }
        return r;
    }

    /// <summary>Draws the window's keypoints start..end at once (hills inserted for immediate display).</summary>
    public void DrawMesh(int startIndex, int endIndex)
    {
        var window = TerrainManager.keypoints;
        if (window == null) return;
        DrawMesh(window.list, startIndex, endIndex, null, null, null, 0f);
    }

    /// <summary>Authoring entry: draws a whole keypoint array.</summary>
    public void DrawMesh(Keypoint[] keypoints) => DrawMesh(keypoints, 0, keypoints.Length - 1, null, null, null, 0f);

    public void DrawMesh(Keypoint[] keypoints, int startIndex, int endIndex, Mesh? useMesh, Mesh? useMeshFore, EdgeCollider2D? useCollider, float customForegroundOffset)
    {
        var tm = TerrainManager.Instance;
        if (tm == null) return;
        var points = tm.CalculateTerrainPoints(keypoints, startIndex, endIndex, true, true, false, 0f);
        DrawMesh(points, useMesh, useMeshFore, useCollider, customForegroundOffset);
    }

    /// <summary>The core draw: builds the next chunk's meshes and collider through the points (a chasm start carries its width in z).</summary>
    public void DrawMesh(List<Vector3> terrainPoints, Mesh? useMesh = null, Mesh? useMeshFore = null, EdgeCollider2D? useCollider = null, float customForegroundOffset = 0f)
    {
        int n = terrainPoints.Count;
        if (n == 0) return;
        terrainVertices.Clear();
        terrainTexCoords.Clear();
        terrainColors.Clear();
        triangles.Clear();
        ClearPits();
        terrainVerticesFore.Clear();
        terrainTexCoordsFore.Clear();
        trianglesFore.Clear();
        colorsFore.Clear();
        lastGeneratedVert = terrainPoints[n - 1];
        if (!Application.IsPlaying || useMesh is not null)
        {
            bottomOfIncline = 0f;
            nudgeUV = 0f;
        }

        float H = meshHeight, D = curveDepth;
        int T = depthResTop, B = depthResBottom;
        bool striped = !useSharedMaterial;
        float x0 = terrainPoints[0].X;
        float lastU = 0f;
        var biomes = BiomeManager.Instance;
        bool windowExists = TerrainManager.keypoints != null;
        for (int i = 0; i < n; i++)
        {
            var p = terrainPoints[i];
            float dip = windowExists ? GetChasmDipOffset(50f, H, p.X) : 0f;
            float s = 1f - 1.4f * dip / H;
            float u = nudgeUV + (p.X - x0) / H;
            lastU = u;
            for (int j = 0; j < T; j++)
            {
                float b = -(D / T) * 0.5f * j * s;
                terrainVertices.Add(new Vector3(p.X, p.Y - depthCurvePoints[j] + b * slopeAdjust, MathF.Min(b, 0f)));
                terrainTexCoords.Add(striped ? new Vector2(u, 1f - 0.5f * j / T - depthCurvePoints[j] / D) : uvPositionSharedTexture);
            }
            for (int j = 0; j <= B; j++)
            {
                float b = -(D / B) * 0.5f * (B + j) * s;
                terrainVertices.Add(new Vector3(p.X, p.Y - depthCurvePoints[T + j] + b * slopeAdjust, MathF.Min(b, 0f)));
                terrainTexCoords.Add(striped ? new Vector2(u, 1f - 0.5f * (B + j) / B - depthCurvePoints[T + j] / D) : uvPositionSharedTexture);
            }
            terrainVertices.Add(new Vector3(p.X, p.Y - H, -(1f - dip / H) * D));
            terrainTexCoords.Add(striped ? new Vector2(u, -2f - H / D) : uvPositionSharedTexture);

            float c = ForegroundLowering(terrainPoints, i);
            float f = customForegroundOffset;
            if (f == 0f)
            {
                if (biomes) f = biomes!.GetBiomeHeightOffset(p.X);
                else Log.Error("[MeshGenerator] No Biome Manager Found");
            }
            terrainVerticesFore.Add(new Vector3(p.X, f + (p.Y - dip - c), 0f));
            terrainVerticesFore.Add(new Vector3(p.X, p.Y - H, 0f));
            terrainTexCoordsFore.Add(uvPositionSharedTextureFore);
            terrainTexCoordsFore.Add(uvPositionSharedTextureFore);
        }
        nudgeUV = striped ? lastU % 1f : 0f;

        int V = depthResTotal;
        for (int i = 0; i < n - 1; i++)
        {
            if (terrainPoints[i].Z != 0f) continue; // a chasm start: the gap stays open
            for (int j = 0; j < V - 1; j++)
            {
                triangles.Add(i * V + j);
                triangles.Add((i + 1) * V + j);
                triangles.Add(i * V + j + 1);
                triangles.Add(i * V + j + 1);
                triangles.Add((i + 1) * V + j);
                triangles.Add((i + 1) * V + j + 1);
            }
        }
        for (int i = 0; i < terrainVertices.Count; i++) terrainColors.Add(Color.White);
        for (int i = 0; i < n; i++)
            if (terrainPoints[i].Z != 0f) AddChasmPit(terrainPoints, i);
        int m = terrainVerticesFore.Count;
        for (int i = 0; i < m - 2; i += 2)
        {
            trianglesFore.Add(i + 2);
            trianglesFore.Add(i + 1);
            trianglesFore.Add(i);
            trianglesFore.Add(i + 3);
            trianglesFore.Add(i + 1);
            trianglesFore.Add(i + 2);
        }

        currentTerrainIndex = (currentTerrainIndex + 1) % terrainObjectCount;
        var main = useMesh ?? currentMesh;
        if (main != null)
        {
            main.Clear();
            main.SetVertices(terrainVertices);
            main.SetUVs(0, terrainTexCoords);
            main.SetColors(terrainColors);
            main.SetTriangles(triangles);
            main.RecalculateNormals();
        }
        if (useMesh is null) UploadPits(currentTerrainIndex);
        var fore = useMeshFore ?? currentMeshFore;
        if (fore != null)
        {
            for (int i = 0; i < m; i++) colorsFore.Add(Color.White);
            fore.Clear();
            fore.SetVertices(terrainVerticesFore);
            fore.SetUVs(0, terrainTexCoordsFore);
            fore.SetColors(colorsFore);
            fore.SetTriangles(trianglesFore);
            fore.RecalculateNormals();
        }

        var collider = useCollider;
        if (collider is null)
        {
            if (!Application.IsPlaying || useMesh is not null || currentTerrainIndex >= terrainColliders.Length) return;
            collider = terrainColliders[currentTerrainIndex];
        }
        GenerateMeshCollider(collider, terrainPoints);
    }

    /// <summary>
    /// How far the foreground line sits below the surface at point i: it follows valleys and stays
    /// below hills, trailing a rise by up to about 7.17 units.
    /// </summary>
    float ForegroundLowering(List<Vector3> p, int i)
    {
        float y = p[i].Y;
        if (y > bottomOfIncline)
        {
            float h = y - bottomOfIncline;
            return h + MathF.Pow(0.87f, h - 14.15f) - 7.1746f;
        }
        if (i >= 2 && y > p[i - 1].Y)
        {
            bottomOfIncline = p[i - 1].Y;
            return (y - bottomOfIncline) * 0.8f;
        }
        return 0f;
    }

    /// <summary>
    /// The collider along the surface: at every chasm start it runs down the near wall to the pit's
    /// depth, across the chasm and up to the far edge. The pit corners are inserted into the
    /// caller's list. The walk covers the whole growing list (skipping the inserted corners), so a
    /// second chasm in one chunk gets its pit as well.
    /// </summary>
    public void GenerateMeshCollider(EdgeCollider2D? collider, List<Vector3> terrainPoints)
    {
        float H = meshHeight;
        insertedPit.Clear();
        for (int i = 0; i < terrainPoints.Count; i++) insertedPit.Add(false);
        for (int i = 0; i < terrainPoints.Count; i++)
        {
            if (insertedPit[i]) continue;
            var p = terrainPoints[i];
            if (p.Z == 0f) continue;
            bool lastOriginal = true;
            for (int k = i + 1; k < terrainPoints.Count; k++) if (!insertedPit[k]) { lastOriginal = false; break; }
            terrainPoints.Insert(i + 1, new Vector3(p.X, p.Y - H, 0f));
            terrainPoints.Insert(i + 2, new Vector3(p.X + p.Z, p.Y - H, 0f));
            insertedPit.Insert(i + 1, true);
            insertedPit.Insert(i + 2, true);
            if (lastOriginal) lastGeneratedVert = new Vector3(p.X + p.Z, p.Y - H, 0f);
        }
        if (collider is null) return;
        colliderPoints.Clear();
        for (int i = 0; i < terrainPoints.Count; i++) colliderPoints.Add(new Vector2(terrainPoints[i].X, terrainPoints[i].Y));
        collider.SetPoints(colliderPoints);
        collider.enabled = true;
    }

    /// <summary>Switches the chunks between the shared material and the striped one (graphics level changes).</summary>
    public void ChangeTerrainMaterial(bool useShared)
    {
        if (useShared == useSharedMaterial || mainRenderers.Length == 0) return;
        useSharedMaterial = useShared;
        for (int i = 0; i < mainRenderers.Length; i++)
            if (mainRenderers[i]) mainRenderers[i].sharedMaterial = useShared ? materialShared : materialStripes;
    }

    /// <summary>The box around every chunk's main mesh, its chasm pits and the chasms that touch it.</summary>
    public Bounds GetTerrainBounds()
    {
        if (meshFilters.Length == 0) return default;
        var first = meshFilters[0].mesh;
        first.RecalculateBounds();
        var bounds = first.Bounds;
        for (int i = 1; i < meshFilters.Length; i++)
        {
            var mesh = meshFilters[i].mesh;
            mesh.RecalculateBounds();
            bounds.Encapsulate(mesh.Bounds);
        }
        for (int i = 0; i < meshFiltersPit.Length; i++)
            if (meshFiltersPit[i].mesh.VertexCount > 0) bounds.Encapsulate(meshFiltersPit[i].mesh.Bounds);
        var window = TerrainManager.keypoints;
        if (window != null)
        {
            for (int i = 0; i < window.Length; i++)
            {
                var k = window.list[i];
                if (!k.isChasm) continue;
                var grown = k.bounds;
                grown.Expand(1f);
                if (grown.Intersects(bounds)) bounds.Encapsulate(k.bounds);
            }
        }
        return bounds;
    }
}
