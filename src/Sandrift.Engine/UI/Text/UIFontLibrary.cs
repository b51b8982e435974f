using System.Text.Json;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;

namespace Sandrift.Engine.UI;

/// <summary>
/// The UI's fonts as designers list them in assets/fonts/ui-fonts.json, and the reference atlases
/// of drawn faces: <see cref="SetTextureSet"/> swaps every such atlas between its HD and UD sheet
/// at run time (labels keep their layout, the pictures change). TrueType faces are opened once
/// per file and shared.
/// </summary>
public static class UIFontLibrary
{
    public const string FontAtlasPath = "AssetPackages/{1}/Atlases/Fonts/{0}/{0}Atlas{1}";

    static readonly Dictionary<string, UIFont> fonts = new(StringComparer.OrdinalIgnoreCase);
    static readonly Dictionary<string, TrueTypeFace> faces = new(StringComparer.Ordinal);
    static readonly Dictionary<string, UIAtlas> atlases = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SpriteAtlas> loadedSheets = new(StringComparer.Ordinal);

    /// <summary>The texture set drawn faces use now ("HD" or "UD").</summary>
    public static string TextureSet { get; private set; } = "HD";

    /// <summary>Reads the font list; a font that fails keeps the faces that loaded, with a log line each.</summary>
    public static void Load(string file = "fonts/ui-fonts.json", string textureSet = "HD")
    {
        SetTextureSet(textureSet);
        var full = Path.Combine(AssetDatabase.Root, file);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(full), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[UIFontLibrary] assets/{file}: cannot read: {e.Message}");
            return;
        }
        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("fonts", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"[UIFontLibrary] assets/{file}: fonts: expected a list");
                return;
            }
            int i = 0;
            foreach (var f in list.EnumerateArray())
            {
                var at = $"fonts[{i++}]";
                var fontName = f.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                if (fontName.Length == 0) { Log.Error($"[UIFontLibrary] assets/{file}: {at}.name: missing; skipped"); continue; }
                if (!fonts.TryGetValue(fontName, out var font)) fonts[fontName] = font = new UIFont { name = fontName };
                font.faces.Clear();
                if (f.TryGetProperty("faces", out var fl) && fl.ValueKind == JsonValueKind.Array)
                {
                    int k = 0;
                    foreach (var face in fl.EnumerateArray())
                    {
                        var made = ReadFace(face, $"{at}.faces[{k++}]", file);
                        if (made is not null) font.faces.Add(made);
                    }
                }
                if (font.faces.Count == 0) Log.Error($"[UIFontLibrary] assets/{file}: {at} ({fontName}) has no usable face; its labels draw nothing");
                font.MarkChanged();
            }
        }
    }

    static UIFontFace? ReadFace(JsonElement face, string at, string file)
    {
        if (face.TryGetProperty("file", out var fileName) && fileName.ValueKind == JsonValueKind.String)
        {
            var name = fileName.GetString()!;
            if (name.Contains("..") || Path.IsPathRooted(name))
            {
                Log.Error($"[UIFontLibrary] assets/{file}: {at}.file \"{name}\" must name a file in assets/fonts; skipped");
                return null;
            }
            if (!faces.TryGetValue(name, out var ttf))
            {
                ttf = TrueTypeFace.Load(Path.GetFileNameWithoutExtension(name), Path.Combine(AssetDatabase.Root, "fonts", name));
                if (ttf is null) return null;
                faces[name] = ttf;
            }
            // The glyph pictures come from the font atlas the art tool drew, when one is named.
            if (face.TryGetProperty("atlas", out var glyphs) && glyphs.ValueKind == JsonValueKind.String)
            {
                var reference = Atlas(glyphs.GetString()!);
                if (reference.Resolve() is not null) ttf.glyphAtlas = reference;
            }
            return ttf;
        }
        if (face.TryGetProperty("atlas", out var atlasName) && atlasName.ValueKind == JsonValueKind.String)
        {
            var reference = Atlas(atlasName.GetString()!);
            if (reference.Resolve() is null) return null;
            return new SpriteFontFace(reference.name, reference);
        }
        Log.Error($"[UIFontLibrary] assets/{file}: {at}: expected \"file\" or \"atlas\"; skipped");
        return null;
    }

    /// <summary>The font named so, or none.</summary>
    public static UIFont? Get(string fontName) => fonts.TryGetValue(fontName, out var f) ? f : null;

    /// <summary>The reference atlas of a font atlas name, pointing at the sheet of the current set.</summary>
    public static UIAtlas Atlas(string atlasName)
    {
        if (atlases.TryGetValue(atlasName, out var a)) return a;
        a = new UIAtlas { name = atlasName };
        atlases[atlasName] = a;
        a.replacement = LoadSheet(atlasName, TextureSet);
        return a;
    }

    static UIAtlas? LoadSheet(string atlasName, string set)
    {
        var path = string.Format(FontAtlasPath, atlasName, set);
        if (!loadedSheets.TryGetValue(path, out var sheet))
        {
            sheet = Resources.Load<SpriteAtlas>(path);
            if (sheet is null)
            {
                Log.Error("[UIFontLibrary] Atlas not found at path " + path);
                return null;
            }
            loadedSheets[path] = sheet;
        }
        return new UIAtlas(atlasName + set, sheet);
    }

    /// <summary>Points every font atlas reference at its sheet of <paramref name="set"/> ("HD" or "UD").</summary>
    public static void SetTextureSet(string set)
    {
        if (set == TextureSet) return;
        TextureSet = set;
        foreach (var (atlasName, reference) in atlases)
        {
            var sheet = LoadSheet(atlasName, set);
            if (sheet is not null) reference.replacement = sheet;
        }
    }
}
