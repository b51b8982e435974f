/*
 * Turns an atlas's JSON file and its sheet image into a set of named sprites with pixel
 * rectangles, pivots, borders and frame grids. A module initializer registers LoadFile and Unload
 * with the asset database, which is how a load by resource path arrives here. LoadFile parses the
 * JSON, loads the texture and settles the sheet's size, and only then reads the entries, because
 * ReadEntry checks and divides by that size. A fault in one entry is logged and costs that entry
 * or falls back to a default, while an unreadable file or a size that is not positive yields no
 * atlas. Unload gives the texture back by the route it came from.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Sandrift.Engine.Assets;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// A packed sheet: one texture and its named sprites, read from the atlas file the art tool writes
/// next to the PNG ("AssetPackages/HD/Atlases/Menu/MenuAtlasHD.json"). Loaded through the asset
/// database (<c>Resources.Load&lt;SpriteAtlas&gt;(path)</c>); the file's pixel rectangles count rows
/// from the image's top edge, which this turns into the engine's bottom-left convention.
/// </summary>
public sealed class SpriteAtlas : EngineObject
{
    /// <summary>
    /// Holds the same entries as the ordered list, keyed by exact, case-sensitive name. The ordinal
    /// comparer also supports lookup by a span of characters, which the span overload of GetEntry
    /// relies on.
    /// </summary>
    readonly Dictionary<string, AtlasSprite> entries = new(StringComparer.Ordinal);
    readonly List<AtlasSprite> ordered = new();
    /// <summary>
    /// Set by LoadTexture when the sheet came through the asset database; Unload reads it to choose
    /// the matching release call.
    /// </summary>
    bool fromDatabase;

    /// <summary>The texture set it was drawn for ("HD" or "UD").</summary>
    public string set = "";
    public Texture2D? texture;
    /// <summary>Texture size in pixels as the atlas file states it.</summary>
    public int width, height;

    public int Count => ordered.Count;

    /// <summary>Entries in file order.</summary>
    public IReadOnlyList<AtlasSprite> Entries => ordered;

    public bool Contains(string spriteName) => entries.ContainsKey(spriteName);

    /// <summary>The entry named <paramref name="spriteName"/>, or none.</summary>
    public AtlasSprite? GetEntry(string spriteName) => entries.TryGetValue(spriteName, out var e) ? e : null;

    /// <summary>The entry whose name is these characters, or none; builds no string.</summary>
    public AtlasSprite? GetEntry(ReadOnlySpan<char> spriteName) =>
        entries.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(spriteName, out var e) ? e : null;

    /// <summary>The sprite (first frame) named <paramref name="spriteName"/>, or none.</summary>
    public Sprite? GetSprite(string spriteName) => entries.TryGetValue(spriteName, out var e) ? e.Sprite : null;

    /// <summary>UV of a pixel given from the texture's top-left corner: pixel (0, 0) is UV (0, 1).</summary>
    public static Vector2 PixelToUV(float x, float y, int textureWidth, int textureHeight) =>
        new(x / textureWidth, 1f - y / textureHeight);

    /// <summary>Reads an atlas file and its texture; none, with a log line naming the file, when it cannot be read.</summary>
    public static SpriteAtlas? LoadFile(string file)
    {
        var display = DisplayName(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[SpriteAtlas] {display}: cannot read: {e.Message}");
            return null;
        }
        // The parsed document is disposed on leaving this block, so whatever the atlas keeps is
        // copied out of it as strings and numbers, never as JSON elements.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"[SpriteAtlas] {display}: expected an object at the top");
                return null;
            }
            var atlas = new SpriteAtlas { name = Str(root, "name", Path.GetFileNameWithoutExtension(file)), set = Str(root, "set", "") };
            // A missing or malformed size is logged and becomes 0. With a loaded texture the
            // mismatch check below then replaces it; without one the atlas is rejected.
            atlas.width = Int(root, "width", display, "width");
            atlas.height = Int(root, "height", display, "height");
            var textureName = Str(root, "texture", "");
            if (textureName.Length == 0) Log.Error($"[SpriteAtlas] {display}: texture: missing; the sprites draw untextured");
            else atlas.LoadTexture(Path.Combine(Path.GetDirectoryName(file)!, textureName), display);
            // This has to come before the entries are read: their bounds check, bottom-left flip
            // and UVs use width and height, so a wrong stated size would shift every sprite on the
            // sheet.
            if (atlas.texture is not null && (atlas.texture.Width != atlas.width || atlas.texture.Height != atlas.height))
            {
                Log.Error($"[SpriteAtlas] {display}: width/height {atlas.width}x{atlas.height} differ from {textureName} ({atlas.texture.Width}x{atlas.texture.Height}); the texture's size is used");
                atlas.width = atlas.texture.Width;
                atlas.height = atlas.texture.Height;
            }
            // Both values are divisors for the UVs in ReadEntry, so zero cannot be let through.
            if (atlas.width <= 0 || atlas.height <= 0)
            {
                Log.Error($"[SpriteAtlas] {display}: width and height must be positive");
                return null;
            }
            // Without a sprite list the atlas is still returned, with its texture and no entries.
            if (!root.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"[SpriteAtlas] {display}: sprites: expected a list");
                return atlas;
            }
            int i = 0;
            foreach (var s in sprites.EnumerateArray())
            {
                var entry = atlas.ReadEntry(s, $"sprites[{i}]", display);
                // Advanced before any skip, so the index in log lines stays the position in the
                // file; the duplicate message below subtracts one for that reason.
                i++;
                if (entry == null) continue;
                // The list is appended to only after this succeeds, which keeps the dictionary and
                // the ordered list holding the same entries.
                if (!atlas.entries.TryAdd(entry.name, entry))
                {
                    Log.Error($"[SpriteAtlas] {display}: sprites[{i - 1}].name \"{entry.name}\" appears twice; the first is kept");
                    continue;
                }
                atlas.ordered.Add(entry);
            }
            return atlas;
        }
    }

    /// <summary>Releases the atlas and its texture (the atlas owns its sheet: nothing else draws from it).</summary>
    public static void Unload(SpriteAtlas? atlas)
    {
        if (atlas is null) return;
        if (atlas.texture is not null)
        {
            // A database texture may be shared with other users of the same path, so it is handed
            // back there instead of being unloaded directly.
            if (atlas.fromDatabase) AssetDatabase.Unload(atlas.texture);
            else Texture2D.Unload(atlas.texture);
        }
        atlas.destroyed = true;
    }

    void LoadTexture(string file, string display)
    {
        // Through the asset database when the sheet lies under the assets folder, so that a material
        // swapping in the same texture by resource path shares this one instead of a second copy.
        var root = Path.GetFullPath(AssetDatabase.Root) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(file);
        // The root ends in a separator, so a sibling folder such as "assets-old" does not pass as
        // lying under "assets".
        if (full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full))
        {
            // The database is given a path relative to its root with forward slashes, whatever
            // separator the platform uses.
            texture = AssetDatabase.Load<Texture2D>(Path.GetRelativePath(root, full).Replace('\\', '/'));
            fromDatabase = true;
        }
        else if (File.Exists(full)) texture = Texture2D.LoadFile(full);
        if (texture is null) Log.Error($"[SpriteAtlas] {display}: texture: {Path.GetFileName(file)} did not load; the sprites draw untextured");
    }

    /// <summary>
    /// Builds one entry, or returns null after logging when the name or rectangle is unusable. Bad
    /// optional fields take defaults instead. Width and height must already be final.
    /// </summary>
    AtlasSprite? ReadEntry(JsonElement s, string at, string display)
    {
        if (s.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"[SpriteAtlas] {display}: {at}: expected an object; skipped");
            return null;
        }
        var spriteName = Str(s, "name", "");
        if (spriteName.Length == 0)
        {
            Log.Error($"[SpriteAtlas] {display}: {at}.name: missing; skipped");
            return null;
        }
        var r = Floats(s, "rect", 4, display, at);
        if (r == null) return null;
        // Checked in the file's top-left coordinates, before the flip. Touching the far edge is
        // allowed: x 960 with width 64 fits a 1024 sheet exactly.
        if (r[2] <= 0 || r[3] <= 0 || r[0] < 0 || r[1] < 0 || r[0] + r[2] > width || r[1] + r[3] > height)
        {
            Log.Error($"[SpriteAtlas] {display}: {at}.rect {r[0]}, {r[1]}, {r[2]}, {r[3]} lies outside the {width}x{height} texture; skipped");
            return null;
        }
        var e = new AtlasSprite { name = spriteName, source = Str(s, "source", "") };
        // The file counts rows from the top; the engine's rectangles start at the bottom.
        e.rect = new Vector4(r[0], height - r[1] - r[3], r[2], r[3]);
        // Testing for the key first keeps an absent pivot silent, while a malformed one is logged
        // by Floats; both end up at the centre.
        var pivot = s.TryGetProperty("pivot", out _) ? Floats(s, "pivot", 2, display, at) : null;
        e.pivot = pivot == null ? new Vector2(0.5f, 0.5f) : new Vector2(pivot[0], pivot[1]);
        // Absent or non-numeric values quietly become 100; only a number that is zero or negative
        // is logged.
        float ppu = s.TryGetProperty("pixelsPerUnit", out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetSingle(out var pv) ? pv : 100f;
        if (ppu <= 0)
        {
            Log.Error($"[SpriteAtlas] {display}: {at}.pixelsPerUnit {ppu} must be positive; 100 used");
            ppu = 100f;
        }
        e.pixelsPerUnit = ppu;
        // Absent or malformed borders leave the entry's border at zero, so it counts as not
        // sliced.
        var border = s.TryGetProperty("border", out _) ? Floats(s, "border", 4, display, at) : null;
        if (border != null) e.border = new Vector4(border[0], border[1], border[2], border[3]);
        e.columns = Math.Max(1, OptionalInt(s, "columns", 1));
        e.rows = Math.Max(1, OptionalInt(s, "rows", 1));
        // Frames may be fewer than cells: a 4x2 grid with 6 frames leaves the last two cells of
        // the bottom row unused. The lower limit of 1 guarantees the first frame that
        // AtlasSprite.Sprite indexes.
        e.frames = Math.Clamp(OptionalInt(s, "frames", e.columns * e.rows), 1, e.columns * e.rows);
        if (r[2] % e.columns != 0 || r[3] % e.rows != 0)
            Log.Warning($"[SpriteAtlas] {display}: {at}: a {r[2]}x{r[3]} rectangle does not split into {e.columns}x{e.rows} equal cells");
        // Floating-point division: an uneven grid is only warned about above, and 100 pixels over
        // 3 columns gives cells about 33.33 wide.
        float cw = r[2] / e.columns, ch = r[3] / e.rows;
        e.lowerLeftUV = new Vector2(e.rect.X / width, e.rect.Y / height);
        e.uvDimensions = new Vector2(cw / width, ch / height);
        e.frameSprites = new Sprite[e.frames];
        for (int f = 0; f < e.frames; f++)
        {
            // Frames run from the top row, but cell y grows upward, so the row is inverted. In a
            // 4x2 grid frame 5 is column 1, row 1 from the top, giving a y offset of (2 - 1 - 1) *
            // ch = 0, the bottom row.
            int column = f % e.columns, rowFromTop = f / e.columns;
            var cell = new Vector4(e.rect.X + column * cw, e.rect.Y + (e.rows - 1 - rowFromTop) * ch, cw, ch);
            // The texture may be null here when it failed to load; the sprites are still made, so
            // lookups by name keep working.
            var sprite = Sprite.Create(texture, cell, e.pivot, e.pixelsPerUnit);
            sprite.name = e.frames > 1 ? spriteName + "_" + f.ToString(CultureInfo.InvariantCulture) : spriteName;
            e.frameSprites[f] = sprite;
        }
        return e;
    }

    static string Str(JsonElement o, string key, string fallback) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    static int Int(JsonElement o, string key, string display, string at)
    {
        if (o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        Log.Error($"[SpriteAtlas] {display}: {at}: expected a whole number");
        return 0;
    }

    /// <summary>
    /// Silent counterpart of Int: an absent key, another type or a fraction such as 2.5 gives the
    /// fallback.
    /// </summary>
    static int OptionalInt(JsonElement o, string key, int fallback) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    /// <summary>
    /// Returns exactly the requested count of numbers, or null after logging, never a partly filled
    /// array. The caller decides what null means: a bad rectangle drops the entry, a bad pivot or
    /// border takes its default.
    /// </summary>
    static float[]? Floats(JsonElement o, string key, int count, string display, string at)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
        {
            Log.Error($"[SpriteAtlas] {display}: {at}.{key}: expected a list of {count} numbers; skipped");
            return null;
        }
        var r = new float[count];
        int i = 0;
        foreach (var n in v.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out r[i]))
            {
                Log.Error($"[SpriteAtlas] {display}: {at}.{key}[{i}]: expected a number; skipped");
                return null;
            }
            i++;
        }
        return r;
    }

    /// <summary>
    /// Shortens a path under the assets folder to "assets/..." for log lines; a file elsewhere
    /// keeps its full path.
    /// </summary>
    static string DisplayName(string file)
    {
        var root = Path.GetFullPath(AssetDatabase.Root) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(file);
        return full.StartsWith(root, StringComparison.Ordinal) ? "assets/" + Path.GetRelativePath(root, full).Replace('\\', '/') : full;
    }

    // Atlases load by resource path like every other asset: Resources.Load<SpriteAtlas>("AssetPackages/HD/Atlases/Menu/MenuAtlasHD").
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => AssetDatabase.RegisterLoader<SpriteAtlas>(LoadFile, Unload, ".json");
}
