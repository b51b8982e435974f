using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// A sprite sheet: many quads that share one material drawn as one dynamic mesh on the sheet's own
/// object, one draw call for all. Quads come in blocks, are recycled through a free list and never
/// destroyed; a quad's place in the index buffer is its draw order. Uploads run after every other
/// late update so the frame's moves are all in.
/// </summary>
[ExecutionOrder(UploadOrder)]
public class SpriteController : ScriptBehaviour
{
    /// <summary>After the sprites, the scarf and the ribbons have moved; before the time manager closes the frame.</summary>
    public const int UploadOrder = TimeManager.LateOrder - 10;

    public enum SPRITE_PLANE { XY = 0, XZ = 1, YZ = 2 }
    public enum WINDING_ORDER { CCW = 0, CW = 1 }

    public Material? material;
    /// <summary>Quads added at each grow; at least 1.</summary>
    public int allocBlockSize = 16;
    public SPRITE_PLANE plane = SPRITE_PLANE.XY;
    public WINDING_ORDER winding = WINDING_ORDER.CW;
    public bool autoUpdateBounds = true;
    public float boundUpdateTime;

    [NonSerialized] public readonly List<Sprite> availableBlocks = new();
    [NonSerialized] public bool vertsChanged, uvsChanged, colorsChanged, vertCountChanged, updateBounds;
    [NonSerialized] public Sprite[] sprites = Array.Empty<Sprite>();
    [NonSerialized] public readonly List<Sprite> activeBlocks = new();
    [NonSerialized] public readonly List<Sprite> activeBillboards = new();
    /// <summary>Quads in draw order: entry s owns index-buffer entries 6s to 6s+5.</summary>
    [NonSerialized] public readonly List<Sprite> spriteDrawOrder = new();
    [NonSerialized] public float boundUpdateInterval;
    [NonSerialized] public MeshFilter? meshFilter;
    [NonSerialized] public MeshRenderer? meshRenderer;
    [NonSerialized] public Mesh? mesh;
    [NonSerialized] public Vector3[] vertices = Array.Empty<Vector3>();
    [NonSerialized] public int[] triIndices = Array.Empty<int>();
    [NonSerialized] public Vector2[] UVs = Array.Empty<Vector2>();
    [NonSerialized] public Color[] colors = Array.Empty<Color>();
    [NonSerialized] public Vector3[] normals = Array.Empty<Vector3>();

    static readonly Comparison<Sprite> ByDrawLayer = (a, b) => a.drawLayer.CompareTo(b.drawLayer);

    /// <summary>Number of quads in the arrays, free ones included.</summary>
    public int Count => sprites.Length;

    protected override void Awake()
    {
        meshFilter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshRenderer.sharedMaterial = material;
        mesh = meshFilter.mesh;
        mesh.name = name + " Sheet";
        mesh.MarkDynamic();
        EnlargeArrays(Math.Max(1, allocBlockSize));
        transform.Position = Vector3.Zero;
        transform.Rotation = Quaternion.Identity;
    }

    protected override void Start()
    {
        if (boundUpdateTime > 0f) ScheduleBoundsUpdate(boundUpdateTime);
    }

    protected override void LateUpdate() => Upload();

    /// <summary>Sends the arrays whose flags are set; a changed index buffer resends the whole mesh.</summary>
    public void Upload()
    {
        if (!mesh) return;
        var m = mesh!;
        if (vertCountChanged)
        {
            vertCountChanged = vertsChanged = uvsChanged = colorsChanged = updateBounds = false;
            m.Clear();
            m.SetVertices(vertices, vertices.Length);
            m.SetUVs(0, UVs, UVs.Length);
            m.SetColors(colors, colors.Length);
            m.SetNormals(normals, normals.Length);
            m.SetTriangles(triIndices, triIndices.Length);
            m.RecalculateBounds();
            return;
        }
        if (vertsChanged)
        {
            vertsChanged = false;
            if (autoUpdateBounds) updateBounds = true;
            m.SetVertices(vertices, vertices.Length);
            m.SetNormals(normals, normals.Length);
        }
        if (updateBounds)
        {
            m.RecalculateBounds();
            updateBounds = false;
        }
        if (colorsChanged)
        {
            colorsChanged = false;
            m.SetColors(colors, colors.Length);
        }
        if (uvsChanged)
        {
            uvsChanged = false;
            m.SetUVs(0, UVs, UVs.Length);
        }
    }

    /// <summary>Creates the arrays for one placeholder quad.</summary>
    public void InitArrays()
    {
        sprites = new[] { new Sprite() };
        vertices = new Vector3[4];
        UVs = new Vector2[4];
        colors = new Color[4];
        normals = new Vector3[4];
        triIndices = new int[6];
    }

    /// <summary>Grows every array by <paramref name="count"/> quads; the index of the first new quad.</summary>
    public int EnlargeArrays(int count)
    {
        int first;
        if (sprites.Length == 0)
        {
            // The first arrays hold one placeholder quad, which the first new quad replaces.
            InitArrays();
            sprites = Array.Empty<Sprite>();
            first = 0;
        }
        else first = sprites.Length;
        int total = first + count;
        Array.Resize(ref sprites, total);
        Array.Resize(ref vertices, total * 4);
        Array.Resize(ref UVs, total * 4);
        Array.Resize(ref colors, total * 4);
        Array.Resize(ref normals, total * 4);
        Array.Resize(ref triIndices, total * 6);
        for (int k = 0; k < first; k++) sprites[k].SetBuffers(vertices, UVs);
        for (int k = first; k < total; k++)
        {
            var s = new Sprite { index = k, m_manager = this };
            sprites[k] = s;
            s.SetBuffers(vertices, UVs);
            int q = 4 * k;
            s.mv1 = s.uv1 = s.cv1 = s.nv1 = q;
            s.mv2 = s.uv2 = s.cv2 = s.nv2 = q + 1;
            s.mv3 = s.uv3 = s.cv3 = s.nv3 = q + 2;
            s.mv4 = s.uv4 = s.cv4 = s.nv4 = q + 3;
            s.SetColor(Color.White);
            availableBlocks.Add(s);
            WriteSlot(k, s);
            spriteDrawOrder.Add(s);
        }
        vertsChanged = uvsChanged = colorsChanged = vertCountChanged = true;
        return first;
    }

    // The six indices of draw slot `slot` for quad `s`, by the winding.
    void WriteSlot(int slot, Sprite s)
    {
        int q = 4 * s.index, t = 6 * slot;
        if (winding == WINDING_ORDER.CW)
        {
            triIndices[t] = q; triIndices[t + 1] = q + 3; triIndices[t + 2] = q + 1;
            triIndices[t + 3] = q + 3; triIndices[t + 4] = q + 2; triIndices[t + 5] = q + 1;
        }
        else
        {
            triIndices[t] = q; triIndices[t + 1] = q + 1; triIndices[t + 2] = q + 3;
            triIndices[t + 3] = q + 3; triIndices[t + 4] = q + 1; triIndices[t + 5] = q + 2;
        }
    }

    /// <summary>Takes a free quad for <paramref name="client"/> with the given UV rectangle and shows it.</summary>
    public Sprite AddSprite(GameObject client, float width, float height, Vector2 lowerLeftUV, Vector2 UVDimensions, Vector3 offset, bool billboarded, float bleedCrop)
    {
        if (availableBlocks.Count == 0) EnlargeArrays(Math.Max(1, allocBlockSize));
        var s = availableBlocks[0];
        availableBlocks.RemoveAt(0);
        s.client = client;
        s.offset = offset;
        s.m_lowerLeftUV = lowerLeftUV;
        s.m_UVDimensions = UVDimensions;
        s.bleedCrop = bleedCrop;
        switch (plane)
        {
            case SPRITE_PLANE.YZ: s.SetSizeYZ(width, height); break;
            case SPRITE_PLANE.XZ: s.SetSizeXZ(width, height); break;
            default: s.SetSizeXY(width, height); break;
        }
        if (billboarded)
        {
            s.m_billboarded = true;
            activeBillboards.Add(s);
        }
        else activeBlocks.Add(s);
        s.Transform();
        WriteUVs(s);
        var n = CalculateNormal(s);
        normals[s.nv1] = normals[s.nv2] = normals[s.nv3] = normals[s.nv4] = n;
        vertsChanged = uvsChanged = true;
        return s;
    }

    /// <summary>Returns a quad to the free list; it keeps its draw slot.</summary>
    public void RemoveSprite(Sprite sprite)
    {
        sprite.offset = Vector3.Zero;
        sprite.SetSizeXY(0f, 0f);
        sprite.v1 = sprite.v2 = sprite.v3 = sprite.v4 = Vector3.Zero;
        ZeroVerts(sprite);
        if (sprite.m_billboarded) activeBillboards.Remove(sprite);
        else activeBlocks.Remove(sprite);
        sprite.Clear();
        availableBlocks.Add(sprite);
        vertsChanged = true;
    }

    public void HideSprite(Sprite sprite)
    {
        if (sprite.m_billboarded) activeBillboards.Remove(sprite);
        else activeBlocks.Remove(sprite);
        sprite.SetHiddenFlag(true);
        ZeroVerts(sprite);
        vertsChanged = true;
    }

    /// <summary>Shows a hidden quad that has a client; anything else is left alone.</summary>
    public void ShowSprite(Sprite sprite)
    {
        if (!sprite.client || !sprite.hidden) return;
        sprite.SetHiddenFlag(false);
        sprite.Transform();
        if (sprite.m_billboarded) activeBillboards.Add(sprite);
        else activeBlocks.Add(sprite);
        vertsChanged = true;
    }

    void ZeroVerts(Sprite s)
    {
        vertices[s.mv1] = vertices[s.mv2] = vertices[s.mv3] = vertices[s.mv4] = Vector3.Zero;
    }

    /// <summary>Re-places a quad from its client.</summary>
    public void Transform(Sprite sprite)
    {
        sprite.Transform();
        vertsChanged = true;
    }

    public void UpdatePositions() => vertsChanged = true;

    /// <summary>Recomputes a quad's four UVs from its rectangle and bleed crop.</summary>
    public void UpdateUV(Sprite sprite)
    {
        WriteUVs(sprite);
        uvsChanged = true;
    }

    void WriteUVs(Sprite s)
    {
        var l = s.m_lowerLeftUV;
        var d = s.m_UVDimensions;
        float bx = s.bleedCrop * d.X, by = s.bleedCrop * d.Y;
        UVs[s.uv1] = new Vector2(l.X + bx, l.Y + d.Y - by);
        UVs[s.uv2] = new Vector2(l.X + bx, l.Y + by);
        UVs[s.uv3] = new Vector2(l.X + d.X - bx, l.Y + by);
        UVs[s.uv4] = new Vector2(l.X + d.X - bx, l.Y + d.Y - by);
    }

    /// <summary>Copies a quad's colour to its four corners.</summary>
    public void UpdateColors(Sprite sprite)
    {
        colors[sprite.cv1] = colors[sprite.cv2] = colors[sprite.cv3] = colors[sprite.cv4] = sprite.color;
        colorsChanged = true;
    }

    /// <summary>The quad at <paramref name="i"/>; none past the end.</summary>
    public Sprite? GetSprite(int i) => i >= 0 && i < sprites.Length ? sprites[i] : null;

    /// <summary>The unit normal of the quad's first draw-slot triangle in world space; zero without a slot.</summary>
    public Vector3 CalculateNormal(Sprite sprite)
    {
        int slot = spriteDrawOrder.IndexOf(sprite);
        if (slot < 0) return Vector3.Zero;
        int t = 6 * slot;
        var a = vertices[triIndices[t]];
        var b = vertices[triIndices[t + 1]];
        var c = vertices[triIndices[t + 2]];
        return Mathx.Normalized(Vector3.Cross(b - a, c - a));
    }

    /// <summary>Draws <paramref name="s"/> after every other quad of the sheet.</summary>
    public void MoveToFront(Sprite s)
    {
        int from = spriteDrawOrder.IndexOf(s);
        if (from >= 0) Move(from, spriteDrawOrder.Count - 1);
    }

    /// <summary>Draws <paramref name="s"/> before every other quad of the sheet.</summary>
    public void MoveToBack(Sprite s)
    {
        int from = spriteDrawOrder.IndexOf(s);
        if (from >= 0) Move(from, 0);
    }

    /// <summary>Draws <paramref name="toMove"/> just after <paramref name="reference"/>; nothing when it already comes later.</summary>
    public void MoveInfrontOf(Sprite toMove, Sprite reference)
    {
        int from = spriteDrawOrder.IndexOf(toMove);
        int to = spriteDrawOrder.IndexOf(reference);
        if (from >= 0 && to > from) Move(from, to);
    }

    // The quad in draw slot `from` takes slot `to`; the slots between shift one towards `from`.
    void Move(int from, int to)
    {
        if (from == to) return;
        var s = spriteDrawOrder[from];
        int step = to > from ? 1 : -1;
        for (int slot = from; slot != to; slot += step)
        {
            var moved = spriteDrawOrder[slot + step];
            spriteDrawOrder[slot] = moved;
            WriteSlot(slot, moved);
        }
        spriteDrawOrder[to] = s;
        WriteSlot(to, s);
        vertCountChanged = true;
    }

    /// <summary>Reorders every quad by draw layer.</summary>
    public void SortDrawingOrder()
    {
        spriteDrawOrder.Sort(ByDrawLayer);
        for (int slot = 0; slot < spriteDrawOrder.Count; slot++) WriteSlot(slot, spriteDrawOrder[slot]);
        vertCountChanged = true;
    }

    /// <summary>Requests a bounds recomputation at the next upload.</summary>
    public void UpdateBounds() => updateBounds = true;

    public void ScheduleBoundsUpdate(float seconds)
    {
        boundUpdateInterval = seconds;
        InvokeRepeating(nameof(UpdateBounds), seconds, seconds);
    }

    public void CancelBoundsUpdate() => CancelInvoke(nameof(UpdateBounds));
}
