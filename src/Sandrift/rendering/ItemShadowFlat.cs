using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

namespace Sandrift.Rendering;

/// <summary>
/// The flat shadow of an item drawn as a mesh: a copy of the mesh on a child, each vertex laid onto
/// the terrain height below it, pushed towards the camera by its height above the ground and bent by
/// the terrain's depth curve. During a run it keeps the length it had when enabled.
/// </summary>
public class ItemShadowFlat : ScriptBehaviour
{
    /// <summary>Flatten the item's own mesh; otherwise <see cref="shadowMesh"/>.</summary>
    public bool useMeshInstance;
    public Mesh? shadowMesh;
    /// <summary>Once flattened, do not flatten again because the item moved.</summary>
    public bool dontUpdateOnMove;
    /// <summary>Make the shadow a sibling of the item, turned by <see cref="rotationOffset"/> (degrees).</summary>
    public bool fixRotation;
    public Vector3 rotationOffset;
    /// <summary>Not used by the flattening.</summary>
    public bool lerpNormal;
    public float lerpSpeed = 1f;
    public float lengthModifier = 1f;
    /// <summary>Factor on each vertex's own depth.</summary>
    public float depthModifier;
    public float curveModifier = 1f, slopeModifier = 1f;
    /// <summary>Not used.</summary>
    public float heightOffset;
    /// <summary>No shadow when the item is this high or higher above the terrain.</summary>
    public float maxHeight = 5f;

    [NonSerialized] public bool init, meshSkewed, hasChanged;
    [NonSerialized] public Quaternion startRotation;
    [NonSerialized] public TerrainInfo terrainBelow;
    [NonSerialized] public float height;
    [NonSerialized] public Vector3 currentPosition, previousPosition;
    [NonSerialized] public float shadowLength, shadowDirection, shadowLengthPrev, shadowDirectionPrev;
    [NonSerialized] public float curveDepth, slopeAdjust;
    [NonSerialized] public GameObject? thisObj, shadowObj;
    [NonSerialized] public Transform? thisTrans, shadowTrans;
    [NonSerialized] public MeshRenderer? shadowMeshRenderer, parentMeshRenderer;
    [NonSerialized] public MeshFilter? shadowMeshFilter;
    [NonSerialized] public Vector3[] referenceVerts = Array.Empty<Vector3>(), skewedVerts = Array.Empty<Vector3>();
    /// <summary>The last terrain check found terrain below <see cref="maxHeight"/>.</summary>
    [NonSerialized] public bool terrainOk;

    bool registered;

    protected override void Awake()
    {
        var graphics = GraphicsManager.Instance;
        if (enabled && graphics)
        {
            graphics!.shadowScripts.Add(this);
            registered = true;
        }
        if (GraphicsManager.currentGraphicsSettings.enableShadows) SetUp();
        else enabled = false;
    }

    protected override void OnEnable()
    {
        if (!init) SetUp();
        if (!init) return;
        GetTerrainBelow();
        shadowLength = ShadowManager.CurrentLength * lengthModifier;
        shadowDirection = ShadowManager.CurrentDirection;
        hasChanged = true;
    }

    protected override void OnDisable() => Hide();

    /// <summary>What a disable does: the flattened mark is cleared and the shadow child hidden (a rail hides a hung object's shadow so).</summary>
    public void Hide()
    {
        meshSkewed = false;
        if (shadowObj) shadowObj!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        var graphics = GraphicsManager.Instance;
        if (registered && graphics) graphics!.shadowScripts.Remove(this);
    }

    /// <summary>Creates the shadow child with its own copy of the mesh; without a mesh it warns and tries again on the next enable.</summary>
    public void SetUp()
    {
        if (init) return;
        thisObj = gameObject;
        thisTrans = transform;
        if (!shadowObj)
        {
            shadowObj = new GameObject(thisObj.name + "_Shadow");
            shadowTrans = shadowObj.transform;
            shadowTrans.SetParent(thisTrans, false);
            shadowTrans.LocalPosition = Vector3.Zero;
            shadowTrans.LocalRotation = Quaternion.Identity;
            if (fixRotation)
            {
                shadowTrans.SetParent(thisTrans.Parent, true);
                shadowTrans.Rotation = Quaternion.CreateFromAxisAngle(shadowTrans.Right, rotationOffset.X * MathF.PI / 180f) * shadowTrans.Rotation;
                shadowTrans.Rotation = Quaternion.CreateFromAxisAngle(shadowTrans.Up, rotationOffset.Y * MathF.PI / 180f) * shadowTrans.Rotation;
                shadowTrans.Rotation = Quaternion.CreateFromAxisAngle(shadowTrans.Forward, rotationOffset.Z * MathF.PI / 180f) * shadowTrans.Rotation;
            }
            shadowObj.layer = ShadowManager.ShadowLayer;
            shadowMeshFilter = shadowObj.AddComponent<MeshFilter>();
        }
        parentMeshRenderer = GetComponent<MeshRenderer>();
        Mesh? source = null;
        if (useMeshInstance)
        {
            var filter = GetComponent<MeshFilter>();
            if (filter) source = filter!.sharedMesh;
        }
        else source = shadowMesh;
        if (source == null)
        {
            Log.Warning("[ItemShadowFlat] No shadow mesh found!", this);
            return;
        }
        var copy = source.Copy();
        copy.MarkDynamic();
        referenceVerts = copy.GetVerticesCopy();
        skewedVerts = (Vector3[])referenceVerts.Clone();
        var uvs = new Vector2[referenceVerts.Length];
        var uv = ShadowManager.CurrentUv;
        for (int i = 0; i < uvs.Length; i++) uvs[i] = uv;
        copy.SetUVs(0, uvs, uvs.Length);
        shadowMeshFilter!.sharedMesh = copy;
        shadowMeshRenderer = shadowObj!.AddComponent<MeshRenderer>();
        var manager = ShadowManager.Instance;
        shadowMeshRenderer.sharedMaterial = manager ? manager!.shadowMaterial : null;
        FlatShadow.CurveValues(curveModifier, slopeModifier, out curveDepth, out slopeAdjust);
        init = true;
    }

    /// <summary>The terrain below the item; the child shows only over terrain and below <see cref="maxHeight"/>.</summary>
    public void GetTerrainBelow()
    {
        var p = thisTrans!.Position;
        terrainBelow = TerrainManager.GetTerrainBelow(p);
        height = p.Y - terrainBelow.y;
        terrainOk = terrainBelow.found && height < maxHeight;
        shadowObj!.SetActive(terrainOk);
    }

    protected override void FixedUpdate()
    {
        if (!init || height > maxHeight) return;
        bool rendererOn = parentMeshRenderer && parentMeshRenderer!.enabled;
        if (!rendererOn && shadowObj!.ActiveSelf)
        {
            shadowObj.SetActive(false);
            return;
        }
        // Only where the last terrain check allowed a shadow: over a chasm, or at exactly the
        // highest height, the renderer being on must not bring it back.
        if (rendererOn && !shadowObj!.ActiveSelf && terrainOk && thisTrans!.Position.Z >= -0.5f) shadowObj.SetActive(true);
        if (GameStateManager.currentGameState == GameState.Gameplay) return;
        if (FlatShadow.TakeLength(lengthModifier, ref shadowLength, ref shadowDirection, ref shadowLengthPrev, ref shadowDirectionPrev)) hasChanged = true;
    }

    protected override void Update()
    {
        if (!init) return;
        currentPosition = thisTrans!.Position;
        if (currentPosition.Z < -0.5f)
        {
            shadowObj!.SetActive(false);
            previousPosition = currentPosition;
            return;
        }
        if (currentPosition != previousPosition)
        {
            if (!(dontUpdateOnMove && meshSkewed)) hasChanged = true;
            previousPosition = currentPosition;
            GetTerrainBelow();
        }
        if (hasChanged && shadowObj!.ActiveSelf) UpdateShadowMesh();
    }

    /// <summary>Flattens the reference vertices and sends them to the child's mesh.</summary>
    public void UpdateShadowMesh()
    {
        hasChanged = false;
        SkewVertices(referenceVerts, skewedVerts);
        var mesh = shadowMeshFilter!.sharedMesh;
        if (mesh == null) return;
        mesh.SetVertices(skewedVerts, skewedVerts.Length);
        mesh.RecalculateBounds();
        meshSkewed = true;
    }

    /// <summary>
    /// Lays each vertex onto the terrain height at its x: its height above the ground under the
    /// item's centre times the shadow length pushes it towards the camera, and the ground curves
    /// down by the terrain's depth curve, staying at its lowest below the curve's depth.
    /// </summary>
    public void SkewVertices(Vector3[] inputVerts, Vector3[] outputVerts)
    {
        var toWorld = shadowTrans!.LocalToWorldMatrix;
        var toLocal = shadowTrans.WorldToLocalMatrix;
        float a = TerrainManager.GetTerrainHeight(shadowTrans.Position.X);
        float c = curveDepth, s = slopeAdjust;
        int n = Math.Min(inputVerts.Length, outputVerts.Length);
        for (int i = 0; i < n; i++)
        {
            var w = Vector3.Transform(inputVerts[i], toWorld);
            float d = w.Z * depthModifier - (w.Y - a) * shadowLength;
            float h = TerrainManager.GetTerrainHeight(w.X);
            float y;
            if (d < -c) y = h - c;
            else if (d < 0f)
            {
                float r = d / c;
                y = h - c * (1f - MathF.Sqrt(1f - r * r)) + d * s;
            }
            else y = h + d * s;
            outputVerts[i] = Vector3.Transform(new Vector3(w.X, y, d), toLocal);
        }
    }
}
