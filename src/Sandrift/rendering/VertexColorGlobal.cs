using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// Colours a mesh through its vertex colours: one colour, a bottom-to-top gradient, a colour per
/// vertex, or groups of vertices. The lighting writes every sky and celestial colour through it.
/// </summary>
public class VertexColorGlobal : ScriptBehaviour, IPrepareWhenMade
{
    public enum ColorType { Solid = 0, Gradient = 1, PerVertex = 2, VertexGroups = 3 }

    /// <summary>A colour for a set of vertex indices.</summary>
    [Serializable]
    public class VertexColorGroup
    {
        public Color color = Color.White;
        public int[] vertices = Array.Empty<int>();
    }

    /// <summary>While playing, colour a private copy of the mesh instead of the shared one.</summary>
    public bool createInstance;
    public Mesh? cachedSharedMesh;
    public Mesh? thisMesh;
    public ColorType colorType = ColorType.Solid;
    /// <summary>The single colour (<see cref="color"/>).</summary>
    public Color globalColor = new(0f, 0f, 0f, 0f);
    public Color topColor = Color.White;
    public Color bottomColor = Color.White;
    /// <summary>One colour per vertex: the colours uploaded.</summary>
    public List<Color> vertexColors = new();
    /// <summary>Upload every vertex with alpha 0 (the glows add onto what lies behind).</summary>
    public bool isEmmissive;
    /// <summary>Fetch the mesh on wake-up and recolour when enabled.</summary>
    public bool updateOnEnable;
    /// <summary>Per-vertex and group colouring use the single colour for every vertex.</summary>
    public bool setAllToGlobal;
    public VertexColorGroup[] vertexColorGroups = Array.Empty<VertexColorGroup>();

    [NonSerialized] Vector3[]? vertices;
    [NonSerialized] Color previousColor;
    [NonSerialized] float _alphaDim = 1f;
    // Drawn premultiplied (glows, flares): the colour is the light added, so dimming scales it too;
    // the alpha alone only says how much of the scene behind shows through.
    [NonSerialized] bool premultiplied;

    /// <summary>The single colour; writing it recolours at once.</summary>
    public Color color
    {
        get => globalColor;
        set { globalColor = value; UpdateVertexColors(); }
    }

    /// <summary>The single colour's alpha; writing it recolours at once.</summary>
    public float alpha
    {
        get => globalColor.a;
        set { globalColor.a = value; UpdateVertexColors(); }
    }

    /// <summary>Factor on every vertex alpha (flares dim through it); writing it recolours.</summary>
    public float alphaDim
    {
        get => _alphaDim;
        set { _alphaDim = value; UpdateVertexColors(); }
    }

    // The private copy of the mesh, made with the object (see PrepareWhenMade).
    [NonSerialized] bool preparedCopy;

    // A colour with its own copy of the mesh (a whirlwind's pulse) made that copy at its first colour
    // write, in the middle of a ride (584 B): the copy and its colours are made as the object comes
    // into the world instead. Shared meshes are still fetched when the object wakes or first colours.
    public void PrepareWhenMade()
    {
        if (!createInstance || !Application.IsPlaying) return;
        thisMesh = null;
        GetMesh();
        if (thisMesh == null) return;
        UpdateVertexColors();
        preparedCopy = true;
    }

    protected override void Awake()
    {
        if (preparedCopy) return;
        thisMesh = null;
        if (updateOnEnable) GetMesh();
    }

    protected override void OnEnable()
    {
        if (updateOnEnable) UpdateVertexColors();
        previousColor = globalColor;
    }

    protected override void Update()
    {
        if (globalColor == previousColor) return;
        UpdateVertexColors();
        previousColor = globalColor;
    }

    /// <summary>Takes the object's mesh (a private copy with <see cref="createInstance"/> while playing) and its colours.</summary>
    public void GetMesh()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter == null) return;
        if (filter.sharedMesh == null && cachedSharedMesh != null) filter.sharedMesh = cachedSharedMesh;
        else cachedSharedMesh = filter.sharedMesh;
        thisMesh = createInstance && Application.IsPlaying && filter.sharedMesh != null ? filter.mesh : filter.sharedMesh;
        if (thisMesh == null) return;
        thisMesh.MarkDynamic();
        var drawn = GetComponent<Renderer>();
        var material = drawn ? drawn!.sharedMaterial : null;
        premultiplied = material != null && material.shader.blend == BlendMode.Premultiplied;
        if (colorType == ColorType.Gradient) vertices = thisMesh.GetVerticesCopy();
        GetVertexColors();
    }

    /// <summary>Keeps <see cref="vertexColors"/> when it has one entry a vertex, else rebuilds it from the mesh (white where it has none).</summary>
    public void GetVertexColors()
    {
        if (thisMesh == null) return;
        int n = thisMesh.VertexCount;
        if (vertexColors != null && vertexColors.Count == n) return;
        vertexColors ??= new List<Color>(n);
        vertexColors.Clear();
        var own = thisMesh.Colors;
        for (int i = 0; i < n; i++) vertexColors.Add(i < own.Length ? own[i] : Color.White);
    }

    /// <summary>Rewrites the mesh's vertex colours from the current values.</summary>
    public void UpdateVertexColors()
    {
        if (thisMesh == null) GetMesh();
        if (thisMesh == null) return;
        GetVertexColors();
        var list = vertexColors;
        int n = list.Count;
        switch (colorType)
        {
            case ColorType.Solid:
                for (int i = 0; i < n; i++) list[i] = globalColor;
                break;
            case ColorType.Gradient:
            {
                if (vertices == null || vertices.Length != n) vertices = thisMesh.GetVerticesCopy();
                var b = thisMesh.Bounds;
                float half = b.extents.Y;
                for (int i = 0; i < n; i++)
                {
                    // A flat mesh has no height to spread over: it takes the middle of the gradient.
                    float t = half > 0f ? vertices[i].Y / half * 0.5f + 0.5f : 0.5f;
                    list[i] = Color.Lerp(bottomColor, topColor, t);
                }
                break;
            }
            case ColorType.PerVertex:
                if (setAllToGlobal) for (int i = 0; i < n; i++) list[i] = globalColor;
                break;
            case ColorType.VertexGroups:
                for (int i = 0; i < n; i++) list[i] = globalColor;
                if (!setAllToGlobal)
                {
                    for (int g = 0; g < vertexColorGroups.Length; g++)
                    {
                        var group = vertexColorGroups[g];
                        if (group?.vertices == null) continue;
                        for (int k = 0; k < group.vertices.Length; k++)
                        {
                            int v = group.vertices[k];
                            // An index past the mesh is a data slip; the rest of the group still colours.
                            if ((uint)v < (uint)n) list[v] = group.color;
                        }
                    }
                }
                break;
        }
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            c.a = isEmmissive ? 0f : c.a * _alphaDim;
            if (premultiplied) { c.r *= _alphaDim; c.g *= _alphaDim; c.b *= _alphaDim; }
            list[i] = c;
        }
        thisMesh.SetColors(list);
    }
}
