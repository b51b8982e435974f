using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Terrain;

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
    /// <summary>Quads whose frame animation is running.</summary>
    [NonSerialized] public readonly List<Sprite> playingAnimations = new();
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

    [NonSerialized] public readonly SpriteDrawLayerComparer drawOrderComparer = new();
    [NonSerialized] public int i;
    [NonSerialized] public Sprite? tempSprite;
    [NonSerialized] public float animTimeElapsed;
    bool warnedNoTexture;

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

    protected override void LateUpdate()
    {
        StepAnimations(Time.DeltaTime);
        Upload();
    }

    /// <summary>Steps every playing frame animation once; a quad whose animation ended leaves the list.</summary>
    public void StepAnimations(float time)
    {
        if (playingAnimations.Count == 0) return;
        animTimeElapsed = time;
        // Backwards, so a finished quad can leave without disturbing the ones still to step; a
        // completion callback that starts or stops animations may shorten the list under us.
        for (i = playingAnimations.Count - 1; i >= 0; i--)
        {
            if (i >= playingAnimations.Count) continue;
            tempSprite = playingAnimations[i];
            if (!tempSprite.StepAnim(animTimeElapsed))
            {
                int at = i < playingAnimations.Count && playingAnimations[i] == tempSprite ? i : playingAnimations.IndexOf(tempSprite);
                if (at >= 0) playingAnimations.RemoveAt(at);
            }
        }
        tempSprite = null;
        uvsChanged = true;
    }

    /// <summary>Adds a quad to the playing list.</summary>
    public void AnimateSprite(Sprite s)
    {
        if (!playingAnimations.Contains(s)) playingAnimations.Add(s);
    }

    /// <summary>Takes a quad out of the playing list.</summary>
    public void StopAnimation(Sprite s) => playingAnimations.Remove(s);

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
        // Every quad may be shown, or animating, at once: the lists get room for all of them now, so
        // the first time a ride shows more quads than ever before grows nothing.
        activeBlocks.EnsureCapacity(total);
        activeBillboards.EnsureCapacity(total);
        playingAnimations.EnsureCapacity(total);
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

    /// <summary>The same with the UV rectangle in pixels of the main texture, rows counted from its top edge.</summary>
    public Sprite AddSprite(GameObject client, float width, float height, int leftPixelX, int bottomPixelY, int pixelWidth, int pixelHeight, bool billboarded)
        => AddSprite(client, width, height, leftPixelX, bottomPixelY, pixelWidth, pixelHeight, Vector3.Zero, billboarded);

    public Sprite AddSprite(GameObject client, float width, float height, int leftPixelX, int bottomPixelY, int pixelWidth, int pixelHeight, Vector3 offset, bool billboarded)
        => AddSprite(client, width, height, PixelCoordToUVCoord(leftPixelX, bottomPixelY), PixelSpaceToUVSpace(pixelWidth, pixelHeight), offset, billboarded, 0f);

    /// <summary>Pixels of the main texture to UV size: (x ÷ width, y ÷ height); zero without a texture.</summary>
    public Vector2 PixelSpaceToUVSpace(float x, float y)
    {
        var tex = material?.GetTexture("_MainTex");
        if (tex == null || tex.Width <= 0 || tex.Height <= 0)
        {
            if (!warnedNoTexture) Log.Warning($"[SpriteController] {name} has no main texture to measure pixels against; pixel rectangles come out empty", this);
            warnedNoTexture = true;
            return Vector2.Zero;
        }
        return new Vector2(x / tex.Width, y / tex.Height);
    }

    public Vector2 PixelSpaceToUVSpace(Vector2 xy) => PixelSpaceToUVSpace(xy.X, xy.Y);

    /// <summary>A pixel position to UV, with rows counted down from the top edge of the image.</summary>
    public Vector2 PixelCoordToUVCoord(float x, float y)
    {
        var uv = PixelSpaceToUVSpace(x, y);
        return uv == Vector2.Zero && material?.GetTexture("_MainTex") == null ? Vector2.Zero : new Vector2(uv.X, 1f - uv.Y);
    }

    public Vector2 PixelCoordToUVCoord(Vector2 xy) => PixelCoordToUVCoord(xy.X, xy.Y);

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

    /// <summary>Re-places a quad facing the camera: the client's world position plus the camera's turn of each local corner.</summary>
    public void TransformBillboarded(Sprite sprite)
    {
        var t = sprite.clientTransform;
        if (t == null || !t) return;
        var cam = Camera.main;
        var rot = cam ? cam!.transform.Rotation : Quaternion.Identity;
        var p = t.Position;
        vertices[sprite.mv1] = p + Vector3.Transform(sprite.v1, rot);
        vertices[sprite.mv2] = p + Vector3.Transform(sprite.v2, rot);
        vertices[sprite.mv3] = p + Vector3.Transform(sprite.v3, rot);
        vertices[sprite.mv4] = p + Vector3.Transform(sprite.v4, rot);
        vertsChanged = true;
    }

    /// <summary>The flat-shadow placement of a quad on the terrain below it.</summary>
    public void Transform(Sprite sprite, TerrainInfo terrainBelow, float shadowLength, float shadowDirection, float curveDepth, float slopeAdjust)
    {
        sprite.Transform(terrainBelow, shadowLength, shadowDirection, curveDepth, slopeAdjust);
        vertsChanged = true;
    }

    /// <summary>Moves a shown quad from the plain to the camera-facing list.</summary>
    public void SetBillboarded(Sprite sprite)
    {
        sprite.m_billboarded = true;
        if (activeBlocks.Remove(sprite)) activeBillboards.Add(sprite);
    }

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

    /// <summary>Draws <paramref name="toMove"/> just before <paramref name="reference"/>; nothing when it already comes earlier.</summary>
    public void MoveBehind(Sprite toMove, Sprite reference)
    {
        int from = spriteDrawOrder.IndexOf(toMove);
        int to = spriteDrawOrder.IndexOf(reference);
        if (from >= 0 && to >= 0 && from > to) Move(from, to);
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
        spriteDrawOrder.Sort(drawOrderComparer);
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
