using System.Globalization;
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;

namespace Sandrift.Terrain;

/// <summary>
/// Builds a backdrop tile's silhouettes from its style when the tile first wakes: one band per
/// layer at the layer's depth, each cut into sub tiles. Outlines repeat exactly once per tile, so
/// tiles of a style join without a seam; a transition tile morphs from one style to the other
/// across its width, so it joins both neighbours.
/// </summary>
public class BackdropBuilder : ScriptBehaviour
{
    public const string ShaderName = "Sandrift/VertexColor";
    public const string TexturedShaderName = "Sandrift/Sprite";
    /// <summary>Name suffix of the child that draws a band's textured strip.</summary>
    public const string PicturePart = "_picture";

    public BackdropStyle? style;
    /// <summary>Style at the tile's left edge, for a transition tile; none for a biome's own tile.</summary>
    public BackdropStyle? fromStyle;
    /// <summary>Sub tiles across the tile.</summary>
    public int subTileCount = 5;
    /// <summary>Run time: the silhouettes exist (a copy of a built tile keeps its copies).</summary>
    public bool built;

    [NonSerialized] static Material? sharedMaterial;
    [NonSerialized] static readonly Dictionary<Texture2D, Material> texturedMaterials = new();
    [NonSerialized] static readonly Dictionary<Texture2D, Profile> profiles = new();
    [NonSerialized] static readonly Dictionary<Texture2D, (float, float)> crestRanges = new();
    [NonSerialized] static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (built) return;
        Build();
    }

    /// <summary>Creates the bands and hands them to the tile as its sub tiles.</summary>
    public void Build()
    {
        built = true;
        var tile = GetComponent<BiomeTile>();
        if (!tile)
        {
            Log.Warning($"[BackdropBuilder] {name}: no backdrop tile on the object; nothing built");
            return;
        }
        if (style == null || style.layers.Length == 0)
        {
            Log.Warning($"[BackdropBuilder] {name}: no backdrop style; the tile stays empty");
            return;
        }
        int layers = style.layers.Length;
        if (fromStyle != null && fromStyle.layers.Length != layers)
        {
            Log.Warning($"[BackdropBuilder] assets/backdrops/{fromStyle.name}.json layers: {fromStyle.layers.Length} bands against {layers} in {style.name}; the extra bands do not morph");
        }
        int count = Math.Max(1, subTileCount);
        float width = tile!.width;
        float subWidth = width / count;
        if (sharedMaterial == null) sharedMaterial = new Material(ShaderName) { name = "Backdrop" };
        var subs = new BiomeSubTile[layers * count];
        int nearest = NearestLayer(style);
        for (int l = 0; l < layers; l++)
        {
            var to = style.layers[l];
            if (l == nearest) to = ReachingDown(to);
            var from = fromStyle != null && l < fromStyle.layers.Length ? fromStyle.layers[l] : null;
            if (l == nearest && from != null) from = ReachingDown(from);
            var toTexture = LayerTexture(to, style, l);
            var fromTexture = from != null ? LayerTexture(from, fromStyle!, l) : null;
            // A transition draws textures only when both sides have one; half a texture and half an
            // outline would not meet the neighbour drawn the other way.
            bool textured = toTexture != null && (from == null || fromTexture != null);
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject($"{name}_{l}_{i}");
                go.transform.SetParent(transform, false);
                float cx = -width * 0.5f + (i + 0.5f) * subWidth;
                go.transform.LocalPosition = new Vector3(cx, 0f, to.depth);
                var sub = go.AddComponent<BiomeSubTile>();
                sub.width = subWidth;
                float x0 = cx - subWidth * 0.5f, x1 = cx + subWidth * 0.5f;
                if (textured && from == null)
                {
                    // The plain gradient is drawn opaque in vertex colours (hidden parts cost only the
                    // depth test); only the strip where the picture has detail samples the texture, in
                    // one blended draw: a separate opaque draw for its solid part cost more than the
                    // blending it saved, being only a few pixels high.
                    var picture = BuildTexturedBandSplit(to, toTexture!, width, x0, x1, cx, out var plain);
                    go.AddComponent<MeshFilter>().sharedMesh = plain;
                    go.AddComponent<MeshRenderer>().sharedMaterial = sharedMaterial;
                    var part = AddPart(go, PicturePart, picture, TexturedMaterial(toTexture!));
                    AddDetail(part, to, toTexture!, width);
                    if (l == nearest) AddCover(go, plain, subWidth);
                }
                else if (textured)
                {
                    // A transition fades across its width, so the whole band is translucent there.
                    go.AddComponent<MeshFilter>().sharedMesh = BuildTexturedBand(to, toTexture!, width, x0, x1, cx, 1);
                    go.AddComponent<MeshRenderer>().sharedMaterial = TexturedMaterial(toTexture!);
                    AddDetail(go, to, toTexture!, width);
                    if (from != null)
                    {
                        var fade = new GameObject($"{name}_{l}_{i}_from");
                        fade.transform.SetParent(go.transform, false);
                        // At the band's own depth, as the generated morph draws the other style's outline.
                        fade.transform.LocalPosition = Vector3.Zero;
                        fade.AddComponent<MeshFilter>().sharedMesh = BuildTexturedBand(from, fromTexture!, width, x0, x1, cx, -1);
                        fade.AddComponent<MeshRenderer>().sharedMaterial = TexturedMaterial(fromTexture!);
                        AddDetail(fade, from, fromTexture!, width);
                    }
                }
                else
                {
                    var band = BuildBand(from, to, width, x0, x1, cx);
                    go.AddComponent<MeshFilter>().sharedMesh = band;
                    go.AddComponent<MeshRenderer>().sharedMaterial = sharedMaterial;
                    if (l == nearest) AddCover(go, band, subWidth);
                }
                subs[l * count + i] = sub;
            }
        }
        tile.subTiles = subs;
        tile.InitialiseSubTiles();
    }

    /// <summary>
    /// The nearest band reaches below the view and is opaque under its lowest top: it tells the
    /// camera what it hides (a transition's textured band fades, so it hides nothing).
    /// </summary>
    static void AddCover(GameObject band, Mesh opaque, float width)
    {
        var cover = band.AddComponent<BackdropCover>();
        cover.coverTop = BackdropCover.LowestTop(opaque);
        cover.foot = opaque.Bounds.Min.Y;
        cover.width = width;
    }

    /// <summary>The picture's texel density, for the level of detail it is drawn at (see <see cref="BackdropDetail"/>).</summary>
    static void AddDetail(GameObject picture, BackdropLayer layer, Texture2D texture, float tileWidth)
    {
        var (_, _, perV, _, repeats, _, _, _, _) = Fit(layer, texture, tileWidth);
        var detail = picture.AddComponent<BackdropDetail>();
        detail.texelsPerUnit = new Vector2(Math.Max(1, texture.Width) * repeats / tileWidth, Math.Max(1, texture.Height) / perV);
        detail.Prepare();
    }

    /// <summary>A child drawing one more part of a band, at the band's own place.</summary>
    static GameObject AddPart(GameObject band, string suffix, Mesh mesh, Material material)
    {
        var part = new GameObject(band.name + suffix);
        part.transform.SetParent(band.transform, false);
        part.transform.LocalPosition = Vector3.Zero;
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        part.AddComponent<MeshRenderer>().sharedMaterial = material;
        return part;
    }

    static int NearestLayer(BackdropStyle style)
    {
        int nearest = 0;
        for (int l = 1; l < style.layers.Length; l++)
            if (style.layers[l].depth < style.layers[nearest].depth) nearest = l;
        return nearest;
    }

    /// <summary>Below the view, in world units, that the nearest band reaches, so no edge shows when the camera shakes.</summary>
    const float FootMargin = 4f;

    /// <summary>
    /// The nearest band carries on down to the bottom of the widest view the camera can have of it
    /// (pulled back, widest field of view, chasm framing), so neither a big air nor a look into a
    /// chasm shows the sky under it. Only the nearest band: the others end behind it. A copy, since
    /// the style is shared data.
    /// </summary>
    BackdropLayer ReachingDown(BackdropLayer layer)
    {
        var manager = GetComponentInParent<BiomeManager>(true);
        float? above = manager ? manager!.BackdropHeightAboveCamera(transform) : null;
        if (above == null) return layer;
        var view = BackdropView.GetMaxBoundsAtDepth(transform.Position.Z + layer.depth);
        if (view.extents.Y <= 0f) return layer;
        // The band's origin sits `above` over the camera; its foot must reach the view's bottom edge.
        float foot = -(view.extents.Y + FootMargin) - above.Value;
        if (layer.baseHeight - layer.depthBelow <= foot) return layer;
        var copy = layer.Copy();
        copy.depthBelow = layer.baseHeight - foot;
        return copy;
    }

    /// <summary>A strip of the band between tile-local x0 and x1, with vertices relative to the piece's centre.</summary>
    public static Mesh BuildBand(BackdropLayer? from, BackdropLayer to, float tileWidth, float x0, float x1, float centre)
    {
        float step = MathF.Max(0.5f, to.step);
        int columns = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / step));
        var positions = new Vector3[(columns + 1) * 2];
        var colors = new Color[positions.Length];
        var indices = new int[columns * 6];
        for (int c = 0; c <= columns; c++)
        {
            float x = x0 + (x1 - x0) * c / columns;
            float t = x / tileWidth + 0.5f;
            float h = Outline(to, t);
            var top = to.topColor;
            var bottom = to.bottomColor;
            float baseY = to.baseHeight, below = to.depthBelow;
            if (from != null)
            {
                float s = Mathx.SmoothStep(0f, 1f, Mathx.Clamp01((t - 0.15f) / 0.7f));
                h = Mathx.Lerp(Outline(from, t), h, s);
                top = Color.Lerp(from.topColor, top, s);
                bottom = Color.Lerp(from.bottomColor, bottom, s);
                baseY = Mathx.Lerp(from.baseHeight, baseY, s);
                below = Mathx.Lerp(from.depthBelow, below, s);
            }
            positions[c * 2] = new Vector3(x - centre, h, 0f);
            positions[c * 2 + 1] = new Vector3(x - centre, baseY - below, 0f);
            colors[c * 2] = top;
            colors[c * 2 + 1] = bottom;
        }
        for (int c = 0; c < columns; c++)
        {
            int a = c * 2, k = c * 6;
            // Clockwise as the camera sees it, like the rest of the world's meshes.
            indices[k] = a; indices[k + 1] = a + 2; indices[k + 2] = a + 1;
            indices[k + 3] = a + 2; indices[k + 4] = a + 3; indices[k + 5] = a + 1;
        }
        var mesh = new Mesh { name = "Backdrop" };
        mesh.SetVertices(positions, positions.Length);
        mesh.SetColors(colors, colors.Length);
        mesh.SetTriangles(indices, indices.Length);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The band's texture in the current set, set to repeat; none, reported once, when the band names none or it is missing.</summary>
    static Texture2D? LayerTexture(BackdropLayer layer, BackdropStyle owner, int index)
    {
        if (string.IsNullOrEmpty(layer.texture)) return null;
        var set = GraphicsManager.currentResolutionMode == GraphicsManager.ResolutionMode.UD ? "UD" : "HD";
        var path = string.Format(CultureInfo.InvariantCulture, layer.texture, set);
        var tex = AssetDatabase.Exists(path, typeof(Texture2D)) ? Resources.Load<Texture2D>(path) : null;
        if (tex == null)
        {
            if (reportedMissing.Add(path))
                Log.Warning($"[BackdropBuilder] assets/backdrops/{owner.name}.json layers[{index}].texture: {path} is missing; the generated outline is drawn");
            return null;
        }
        tex.wrapMode = WrapMode.Repeat;
        // The near bands draw their pictures at a quarter of their size or less.
        tex.mipMaps = true;
        return tex;
    }

    static Material TexturedMaterial(Texture2D texture)
    {
        if (!texturedMaterials.TryGetValue(texture, out var m))
        {
            m = new Material(TexturedShaderName) { name = "Backdrop " + texture.name, mainTexture = texture };
            texturedMaterials[texture] = m;
        }
        return m;
    }

    /// <summary>
    /// How a band's picture is fitted: its crests' v range, world units a unit of v, the band's foot,
    /// whole repeats across the tile, the v of the picture's top and foot rows (half a texel in, so the
    /// repeating wrap never blends the opaque foot into the clear sky), and where the picture's foot
    /// stands (the band's foot, when that cuts the picture short).
    /// </summary>
    static (float vLow, float vTop, float perV, float foot, int repeats, float vEdge, float vFoot, float yMid, float vMid) Fit(BackdropLayer layer, Texture2D texture, float tileWidth)
    {
        var (vLow, vTop) = CrestRange(texture);
        float perV = MathF.Max(0.01f, layer.height) / (vTop - vLow);
        float foot = layer.baseHeight - layer.depthBelow;
        float aspect = texture.Height > 0 ? (float)texture.Width / texture.Height : 1f;
        int repeats = Math.Max(1, (int)MathF.Round(tileWidth / (perV * aspect)));
        float half = 0.5f / Math.Max(1, texture.Height);
        float vEdge = MathF.Min(1f - half, vTop + 4f * half), vFoot = half;
        float yMid = MathF.Max(foot, layer.baseHeight + (vFoot - vLow) * perV);
        float vMid = vLow + (yMid - layer.baseHeight) / perV;
        return (vLow, vTop, perV, foot, repeats, vEdge, vFoot, yMid, vMid);
    }

    /// <summary>
    /// A strip of a band's texture between tile-local x0 and x1, with vertices relative to the piece's
    /// centre. The texture is fitted so its lowest and highest crests span the band's outline range
    /// (<see cref="BackdropLayer.baseHeight"/> to its top), its foot row drawn on down to the band's
    /// foot; it repeats a whole number of times across the tile, as near its own proportions as that
    /// allows, so tiles join without a seam. <paramref name="fade"/> 1 fades the strip in across the
    /// tile, -1 out, 0 not at all, along the curve the generated outlines morph by.
    /// </summary>
    public static Mesh BuildTexturedBand(BackdropLayer layer, Texture2D texture, float tileWidth, float x0, float x1, float centre, int fade)
    {
        var (vLow, _, perV, foot, repeats, vEdge, vFoot, yMid, vMid) = Fit(layer, texture, tileWidth);
        float yTop = layer.baseHeight + (vEdge - vLow) * perV;
        int columns = fade == 0 ? 1 : Math.Max(1, (int)MathF.Ceiling((x1 - x0) / MathF.Max(0.5f, layer.step * 20f)));
        var positions = new Vector3[(columns + 1) * 4];
        var colors = new Color[positions.Length];
        var uvs = new Vector2[positions.Length];
        var indices = new int[columns * 12];
        for (int c = 0; c <= columns; c++)
        {
            float x = x0 + (x1 - x0) * c / columns;
            float t = x / tileWidth + 0.5f;
            float alpha = 1f;
            if (fade != 0)
            {
                float s = Mathx.SmoothStep(0f, 1f, Mathx.Clamp01((t - 0.15f) / 0.7f));
                alpha = fade > 0 ? s : 1f - s;
            }
            float u = t * repeats, lx = x - centre;
            int v = c * 4;
            // Top, the texture's foot (twice: the end of the picture and the start of the solid fill), the band's foot.
            positions[v] = new Vector3(lx, yTop, 0f); uvs[v] = new Vector2(u, vEdge);
            positions[v + 1] = new Vector3(lx, yMid, 0f); uvs[v + 1] = new Vector2(u, vMid);
            positions[v + 2] = new Vector3(lx, yMid, 0f); uvs[v + 2] = new Vector2(u, vFoot);
            positions[v + 3] = new Vector3(lx, foot, 0f); uvs[v + 3] = new Vector2(u, vFoot);
            for (int i = 0; i < 4; i++) colors[v + i] = new Color(1f, 1f, 1f, alpha);
        }
        for (int c = 0; c < columns; c++)
        {
            int a = c * 4, k = c * 12;
            // Clockwise as the camera sees it, like the generated bands.
            indices[k] = a; indices[k + 1] = a + 4; indices[k + 2] = a + 1;
            indices[k + 3] = a + 4; indices[k + 4] = a + 5; indices[k + 5] = a + 1;
            indices[k + 6] = a + 2; indices[k + 7] = a + 6; indices[k + 8] = a + 3;
            indices[k + 9] = a + 6; indices[k + 10] = a + 7; indices[k + 11] = a + 3;
        }
        var mesh = new Mesh { name = "Backdrop" };
        mesh.SetVertices(positions, positions.Length);
        mesh.SetColors(colors, colors.Length);
        mesh.SetUVs(0, uvs, uvs.Length);
        mesh.SetTriangles(indices, indices.Length);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Texels a column of a split band spans across the picture.</summary>
    public const int ColumnTexels = 32;
    /// <summary>
    /// Texels of clearance between the plain gradient and the picture's detail, and between the picture
    /// and the clear sky, across and up and down:
    /// filtering, and the smaller copies of the picture above all, blend a texel with its neighbours.
    /// </summary>
    public const int ClearTexels = 6;

    /// <summary>Per texel column of a silhouette: the rows up to which it is wholly opaque from the foot, and where it turns wholly clear.</summary>
    sealed class Profile
    {
        public int[] solid = Array.Empty<int>();
        public int[] top = Array.Empty<int>();
        /// <summary>Per texel column, the rows from the foot up that match <see cref="shade"/>: there the picture is the plain gradient.</summary>
        public int[] plain = Array.Empty<int>();
        /// <summary>The gradient of the picture's body, row by row (taken from its most solid column).</summary>
        public Color[] shade = Array.Empty<Color>();
    }

    /// <summary>Colour steps (of 255) within which a texel counts as the plain gradient.</summary>
    const int PlainTolerance = 2;

    static Profile ProfileOf(Texture2D texture)
    {
        if (profiles.TryGetValue(texture, out var known)) return known;
        int w = texture.Width, h = texture.Height;
        var px = texture.Pixels;
        var p = new Profile { solid = new int[w], top = new int[w] };
        bool readable = px.Length >= w * h * 4;
        for (int x = 0; x < w; x++)
        {
            if (!readable) { p.solid[x] = 0; p.top[x] = h; continue; }
            int y = 0;
            while (y < h && px[(y * w + x) * 4 + 3] == 255) y++;
            p.solid[x] = y;
            int t = h;
            while (t > 0 && px[((t - 1) * w + x) * 4 + 3] == 0) t--;
            p.top[x] = t;
        }
        p.plain = new int[w];
        p.shade = new Color[h];
        if (readable && w > 0 && h > 0)
        {
            int reference = 0;
            for (int x = 1; x < w; x++) if (p.solid[x] > p.solid[reference]) reference = x;
            for (int y = 0; y < h; y++)
            {
                int i = (y * w + reference) * 4;
                p.shade[y] = new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, 1f);
            }
            for (int x = 0; x < w; x++)
            {
                int y = 0;
                while (y < p.solid[x] && Close(px, (y * w + x) * 4, (y * w + reference) * 4)) y++;
                p.plain[x] = y;
            }
        }
        profiles[texture] = p;
        return p;
    }

    static bool Close(ReadOnlySpan<byte> px, int a, int b) =>
        Math.Abs(px[a] - px[b]) <= PlainTolerance && Math.Abs(px[a + 1] - px[b + 1]) <= PlainTolerance && Math.Abs(px[a + 2] - px[b + 2]) <= PlainTolerance;

    /// <summary>
    /// The band of <see cref="BuildTexturedBand"/> without a fade, in two parts: <paramref name="plain"/>
    /// is the part where the picture is only its gradient, drawn opaque in vertex colours without the
    /// texture (the fill below the picture among it); the returned mesh is the strip above it, column
    /// by column, up to where the picture turns clear, to be drawn textured and blended. Together they
    /// draw the same picture in the same place.
    /// </summary>
    public static Mesh BuildTexturedBandSplit(BackdropLayer layer, Texture2D texture, float tileWidth, float x0, float x1, float centre, out Mesh plain)
    {
        var (vLow, _, perV, foot, repeats, vEdge, vFoot, yMid, vMid) = Fit(layer, texture, tileWidth);
        int w = Math.Max(1, texture.Width), h = Math.Max(1, texture.Height);
        float Y(float v) => layer.baseHeight + (v - vLow) * perV;
        var profile = ProfileOf(texture);

        // Texel positions along the repeating picture: tx = u * width, u = (x / tileWidth + 0.5) * repeats.
        float texelsPerUnit = w * repeats / tileWidth;
        float txA = (x0 / tileWidth + 0.5f) * repeats * w, txB = (x1 / tileWidth + 0.5f) * repeats * w;
        int firstColumn = (int)MathF.Floor(txA / ColumnTexels), lastColumn = (int)MathF.Ceiling(txB / ColumnTexels) - 1;
        int columns = Math.Max(1, lastColumn - firstColumn + 1);
        // Per column: where the picture stops being the plain gradient, and where it turns clear.
        var plainV = new float[columns];
        var clearV = new float[columns];
        for (int c = 0; c < columns; c++)
        {
            int k = firstColumn + c;
            float a = MathF.Max(txA, k * ColumnTexels), b = MathF.Min(txB, (k + 1) * ColumnTexels);
            int top = 0, plainRows = h;
            for (int t = (int)MathF.Floor(a) - ClearTexels; t <= (int)MathF.Ceiling(b) + ClearTexels; t++)
            {
                int x = ((t % w) + w) % w;
                top = Math.Max(top, profile.top[x]);
                plainRows = Math.Min(plainRows, profile.plain[x]);
            }
            clearV[c] = Math.Clamp((top + ClearTexels) / (float)h, vMid, vEdge);
            plainV[c] = Math.Clamp((plainRows - ClearTexels) / (float)h, vMid, clearV[c]);
        }

        // Two strips share their edges at every column boundary, so they meet without a gap: the plain
        // gradient in vertex colours (with rows at fixed heights, so a gradient that is not straight
        // stays right) and the rest of the picture, textured. At a boundary each edge takes the lower
        // plain height and the higher clear one of its two columns.
        int levels = Math.Max(0, (int)MathF.Ceiling((vEdge - vMid) * h / PlainRowTexels));
        int rows = 2 + levels + 1; // foot, picture's foot, the levels, the plain top
        var flat = new Vector3[(columns + 1) * rows];
        var flatColors = new Color[flat.Length];
        var strip = new Vector3[(columns + 1) * 2];
        var stripUv = new Vector2[strip.Length];
        for (int j = 0; j <= columns; j++)
        {
            int left = Math.Max(0, j - 1), right = Math.Min(columns - 1, j);
            float pTop = MathF.Min(plainV[left], plainV[right]);
            float cTop = MathF.Max(clearV[left], clearV[right]);
            float tx = Math.Clamp((firstColumn + j) * (float)ColumnTexels, txA, txB);
            float x = tx / texelsPerUnit - tileWidth * 0.5f - centre, u = tx / w;
            int f = j * rows;
            flat[f] = new Vector3(x, foot, 0f); flatColors[f] = Shade(profile, vFoot);
            flat[f + 1] = new Vector3(x, yMid, 0f); flatColors[f + 1] = Shade(profile, vMid);
            for (int m = 0; m < levels; m++)
            {
                float v = MathF.Min(pTop, vMid + (m + 1) * PlainRowTexels / (float)h);
                flat[f + 2 + m] = new Vector3(x, Y(v), 0f); flatColors[f + 2 + m] = Shade(profile, v);
            }
            flat[f + rows - 1] = new Vector3(x, Y(pTop), 0f); flatColors[f + rows - 1] = Shade(profile, pTop);
            // The texture's v maps straight onto height, so one quad a column spans the whole strip.
            strip[j * 2] = new Vector3(x, Y(cTop), 0f); stripUv[j * 2] = new Vector2(u, cTop);
            strip[j * 2 + 1] = new Vector3(x, Y(pTop), 0f); stripUv[j * 2 + 1] = new Vector2(u, pTop);
        }
        plain = StripMesh(flat, null, flatColors, columns, rows, true);
        return StripMesh(strip, stripUv, null, columns, 2, false);
    }

    /// <summary>Texel rows between the fixed heights of the plain gradient's strip.</summary>
    const int PlainRowTexels = 48;

    /// <summary>The gradient's colour at v, as the texture's filtering gives it between rows.</summary>
    static Color Shade(Profile p, float v)
    {
        int h = p.shade.Length;
        if (h == 0) return Color.White;
        float row = Math.Clamp(v * h - 0.5f, 0f, h - 1);
        int r0 = (int)row, r1 = Math.Min(h - 1, r0 + 1);
        return Color.Lerp(p.shade[r0], p.shade[r1], row - r0);
    }

    /// <summary>
    /// A grid of columns + 1 vertex columns of <paramref name="rows"/> vertices each, each listed from
    /// its foot up when <paramref name="footFirst"/>, else from its top down. Rows of no height give
    /// empty triangles, which cost nothing to fill.
    /// </summary>
    static Mesh StripMesh(Vector3[] positions, Vector2[]? uvs, Color[]? vertexColors, int columns, int rows, bool footFirst)
    {
        bool upward = footFirst;
        var indices = new int[columns * (rows - 1) * 6];
        int k = 0;
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows - 1; r++)
            {
                // Top left, top right, bottom left; top right, bottom right, bottom left: clockwise as the camera sees it.
                int lo = upward ? r : r + 1, hi = upward ? r + 1 : r;
                int tl = c * rows + hi, bl = c * rows + lo, tr = (c + 1) * rows + hi, br = (c + 1) * rows + lo;
                indices[k++] = tl; indices[k++] = tr; indices[k++] = bl;
                indices[k++] = tr; indices[k++] = br; indices[k++] = bl;
            }
        var colors = vertexColors ?? new Color[positions.Length];
        if (vertexColors == null) for (int i = 0; i < colors.Length; i++) colors[i] = Color.White;
        var mesh = new Mesh { name = "Backdrop" };
        mesh.SetVertices(positions, positions.Length);
        mesh.SetColors(colors, colors.Length);
        if (uvs != null) mesh.SetUVs(0, uvs, uvs.Length);
        mesh.SetTriangles(indices, indices.Length);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The v of a silhouette texture's lowest and highest crests: over every column, the top of its
    /// opaque run, lowest and highest. The whole height when the texture is clear or unreadable.
    /// </summary>
    public static (float low, float top) CrestRange(Texture2D texture)
    {
        if (crestRanges.TryGetValue(texture, out var known)) return known;
        int w = texture.Width, h = texture.Height;
        var px = texture.Pixels;
        int low = int.MaxValue, top = -1;
        if (w > 0 && h > 0 && px.Length >= w * h * 4)
        {
            for (int x = 0; x < w; x++)
            {
                int y = h - 1;
                while (y >= 0 && px[(y * w + x) * 4 + 3] < 128) y--;
                if (y < 0) continue;
                low = Math.Min(low, y + 1);
                top = Math.Max(top, y + 1);
            }
        }
        var range = top <= 0 || top <= low ? (0f, 1f) : ((float)low / h, (float)top / h);
        crestRanges[texture] = range;
        return range;
    }

    /// <summary>Outline height at t across the tile (0 left edge, 1 right edge); repeats with period 1.</summary>
    public static float Outline(BackdropLayer layer, float t)
    {
        int d = Math.Max(1, layer.detail);
        float p1 = Phase(layer.seed, 1), p2 = Phase(layer.seed, 2), p3 = Phase(layer.seed, 3);
        float tau = MathF.PI * 2f;
        float v;
        switch (layer.shape)
        {
            case BackdropShape.Mesas:
            {
                float wave = 0.6f * MathF.Sin(tau * d * t + p1) + 0.4f * MathF.Sin(tau * (2 * d + 1) * t + p2);
                float plateau = Mathx.SmoothStep(0f, 1f, Mathx.Clamp01((wave + 0.05f) * 5f));
                float ledge = Mathx.SmoothStep(0f, 1f, Mathx.Clamp01((wave - 0.55f) * 8f));
                // A gentle tilt across each top, so the plateaus read as worn rock rather than ruled lines.
                float tilt = 0.04f * MathF.Sin(tau * (3 * d + 1) * t + p3) * plateau;
                v = 0.1f + 0.6f * plateau + 0.3f * ledge + tilt;
                break;
            }
            case BackdropShape.Skyline:
            {
                int cells = d * 10;
                float u = t * cells;
                int k = (int)MathF.Floor(u);
                float inCell = u - k;
                k = ((k % cells) + cells) % cells;
                float r = Hash(layer.seed, k);
                if (r < 0.12f) v = 0.85f + 0.15f * Hash(layer.seed + 7, k);                 // tower
                else if (r < 0.3f)                                                          // stepped pyramid
                {
                    float fromCentre = MathF.Abs(inCell - 0.5f) * 2f;
                    v = 0.2f + 0.6f * MathF.Floor((1f - fromCentre) * 4f) / 4f;
                }
                else if (r < 0.6f) v = 0.35f + 0.3f * Hash(layer.seed + 13, k);              // hall
                else v = 0.12f + 0.12f * Hash(layer.seed + 29, k);                           // broken wall
                break;
            }
            default:
                v = 0.5f + 0.5f * (0.6f * MathF.Sin(tau * d * t + p1) + 0.3f * MathF.Sin(tau * (2 * d + 1) * t + p2)
                                   + 0.1f * MathF.Sin(tau * (5 * d + 2) * t + p3));
                break;
        }
        return layer.baseHeight + layer.height * v;
    }

    static float Phase(int seed, int n) => Hash(seed, n * 101) * MathF.PI * 2f;

    static float Hash(int seed, int k)
    {
        unchecked
        {
            uint h = (uint)seed * 374761393u + (uint)k * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
