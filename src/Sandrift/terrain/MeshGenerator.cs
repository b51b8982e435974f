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
    /// Shade of a chasm's pit at its rim and at its depth (multiplying the terrain's own fill colour):
    /// the pit is drawn behind the walls and in front of the backdrops, so a chasm reads as a deep gap
    /// in the ground, never as a window onto the scenery behind.
    /// </summary>
    public Color chasmPitTop = new(0.55f, 0.5f, 0.5f, 1f);
    public Color chasmPitBottom = new(0.12f, 0.1f, 0.1f, 1f);
    /// <summary>How far behind the surface the pit is drawn (world z), behind the walls and every terrain row.</summary>
    public float chasmPitDepth = 1f;
    /// <summary>Vertex colours of the chunk's mesh: white, and the pit's shading.</summary>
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
        // depthResTotal is worked out after the chunks: the rows of a column, the bottom and the pit's corners.
        int rows = depthResTop + depthResBottom + 2;
        int vertices = ReservedPointsPerChunk * rows + 12, indexCount = ReservedPointsPerChunk * (rows - 1) * 6 + 24;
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
                else Log.Error("No Biome Manager Found");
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
            if (terrainPoints[i].Z != 0f) AddChasmPit(terrainPoints, i, striped);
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
    /// The pit of the chasm that starts at point i: a quad across the gap from the line between its
    /// rims down past the pit's floor, behind the walls, shaded from the rim into the dark, in the
    /// terrain's lower fill.
    /// </summary>
    void AddChasmPit(List<Vector3> points, int i, bool striped)
    {
        var p = points[i];
        float x0 = p.X, x1 = p.X + p.Z;
        // The pit's top runs from rim to rim, so the gap is dark below the line across it and open
        // to the scenery only above it, as a hole in the ground reads.
        float topFar = i + 1 < points.Count && MathF.Abs(points[i + 1].X - x1) < 0.01f ? points[i + 1].Y : p.Y;
        // Dark by the pit's floor (a wall's height down), and dark on below it, out of the view's reach.
        float low = MathF.Min(p.Y, topFar);
        float floor = low - meshHeight, bottom = low - 3f * meshHeight;
        var uv = striped ? new Vector2(0f, -2f - meshHeight / curveDepth) : uvPositionSharedTexture;
        int a = terrainVertices.Count;
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? x0 : x1, top = side == 0 ? p.Y : topFar;
            terrainVertices.Add(new Vector3(x, top, chasmPitDepth)); terrainColors.Add(chasmPitTop);
            terrainVertices.Add(new Vector3(x, floor, chasmPitDepth)); terrainColors.Add(chasmPitBottom);
            terrainVertices.Add(new Vector3(x, bottom, chasmPitDepth)); terrainColors.Add(chasmPitBottom);
        }
        for (int k = 0; k < 6; k++) terrainTexCoords.Add(uv);
        // Clockwise as the camera sees it, like the rest of the chunk: rim to floor, floor to bottom.
        for (int r = 0; r < 2; r++)
        {
            int tl = a + r, bl = a + r + 1, tr = a + 3 + r, br = a + 4 + r;
            triangles.Add(tl); triangles.Add(tr); triangles.Add(bl);
            triangles.Add(tr); triangles.Add(br); triangles.Add(bl);
        }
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

    /// <summary>The box around every chunk's main mesh and the chasms that touch it.</summary>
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
