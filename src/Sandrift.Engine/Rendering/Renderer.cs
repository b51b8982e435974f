using System.Numerics;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Base of everything drawn. Enabled renderers on active objects register themselves; each frame
/// every camera culls them by layer and bounds and asks the survivors for their draws.
/// </summary>
public abstract class Renderer : Behaviour
{
    // Room for every renderer of a busy ride (about 120 are on at once), so switching one on grows nothing.
    internal static readonly List<Renderer> all = new(1024);
    internal int registryIndex = -1;
    internal bool seenThisFrame;

    [SerializeField] Material? materialAsset;
    // A copy keeps no ownership: its first use of `material` makes its own instance.
    [NonSerialized] bool ownsMaterial;
    MaterialPropertyBlock? block;

    /// <summary>Sorting layer id (see <see cref="SortingLayer"/>).</summary>
    public int sortingLayerID;
    /// <summary>Order inside the sorting layer; overrides depth among transparent draws.</summary>
    public int sortingOrder;

    /// <summary>True while some camera drew it in the last frame.</summary>
    public bool isVisible { get; internal set; }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        set => sortingLayerID = SortingLayer.NameToID(value);
    }

    /// <summary>The material as shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => materialAsset;
        set { materialAsset = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own copy of the material, made on first use; changes touch no other renderer.</summary>
    public Material? material
    {
        get
        {
            if (!ownsMaterial && materialAsset is not null)
            {
                materialAsset = new Material(materialAsset) { name = materialAsset.name + " (Instance)" };
                ownsMaterial = true;
            }
            return materialAsset;
        }
        set { materialAsset = value; ownsMaterial = value is not null; }
    }

    /// <summary>The material drawn when none is set.</summary>
    protected virtual string DefaultShader => "Sandrift/VertexColor";

    // One stand-in per default shader, shared by every renderer without a material, so that they batch together.
    static readonly Dictionary<string, Material> fallbacks = new(StringComparer.Ordinal);
    Material? fallback;

    internal Material DrawMaterial => materialAsset ?? (fallback ??= Fallback(DefaultShader));

    static Material Fallback(string shader)
    {
        if (!fallbacks.TryGetValue(shader, out var m) || !m) fallbacks[shader] = m = new Material(shader) { name = shader + " (Default)" };
        return m!;
    }

    /// <summary>Copies the block's values; they apply over the material for this renderer only.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? values)
    {
        if (values is null || values.IsEmpty) { block = null; return; }
        block ??= new MaterialPropertyBlock();
        block.properties.CopyFrom(values.properties);
    }

    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (block is null) into.Clear();
        else into.properties.CopyFrom(block.properties);
    }

    internal MaterialPropertyBlock? PropertyBlock => block;

    public bool HasPropertyBlock => block is not null;

    /// <summary>World-space bounds used for culling.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Adds this renderer's draws for one camera.</summary>
    internal abstract void Collect(DrawList list);

    /// <summary>Its material blends by a tint that is wholly clear, so it would change no pixel.</summary>
    internal bool DrawsNothing
    {
        get
        {
            var m = DrawMaterial;
            var s = m.shader;
            if (!s.tintScalesAlpha || s.blend != BlendMode.Alpha) return false;
            if (!m.properties.TryGetColor(Material.MainColor, out var tint)) return false;
            if (block is not null && block.properties.TryGetColor(Material.MainColor, out var own)) tint = own;
            return tint.a <= 0f;
        }
    }

    /// <summary>Fills the keys every draw of this renderer shares.</summary>
    internal ref DrawItem AddItem(DrawList list, Material m, Vector3 centre)
    {
        ref var item = ref list.Add();
        item.renderer = this;
        item.material = m;
        item.texture = m.mainTexture;
        item.queue = m.renderQueue;
        item.sortingLayer = SortingLayer.GetLayerValueFromID(sortingLayerID);
        item.sortingOrder = sortingOrder;
        item.depth = list.DepthOf(centre);
        item.overrides = block;
        item.flipFaces = list.projectionFlips;
        if (block is not null && block.properties.TryGetTexture("_MainTex", out var t)) item.texture = t;
        return ref item;
    }

    // A renderer without a material draws with its kind's shared default: looked up as the object
    // comes into the world, so the first of its kind seen in a ride makes no material.
    internal override void OnEngineMaterialize()
    {
        if (materialAsset is null) fallback ??= Fallback(DefaultShader);
    }

    internal override void OnEngineEnable()
    {
        if (registryIndex >= 0) return;
        registryIndex = all.Count;
        all.Add(this);
    }

    internal override void OnEngineDisable() => Unregister();
    internal override void OnEngineDestroy() => Unregister();

    void Unregister()
    {
        if (registryIndex < 0) return;
        int last = all.Count - 1;
        var moved = all[last];
        all[registryIndex] = moved;
        moved.registryIndex = registryIndex;
        all.RemoveAt(last);
        registryIndex = -1;
        if (isVisible) RenderPipeline.QueueInvisible(this);
    }

    /// <summary>An axis-aligned box around a local box moved by a matrix.</summary>
    internal static Bounds TransformBounds(in Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = ext };
    }
}
