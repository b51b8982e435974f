/*
 * Turns a JSON material file into a ready Material. Load parses the text, builds the material from
 * its shader name, then walks the root's fields in file order and applies each to it. ForEach
 * handles the fields that hold named values, handing each entry to a small setter that answers
 * whether the value fitted, while TryColor and TryVector convert the JSON values. Nothing is kept
 * between calls. Order matters in one place: a texture must be set before its wrap mode can be.
 */
using System.Numerics;
using System.Text.Json;

namespace Sandrift.Engine.Rendering;

/// <summary>
/// Reads a material asset (JSON with comments):
/// {"shader": "Sandrift/Sprite", "queue": 3000, "color": "#FFFFFFFF",
///  "floats": {"_GlowScale": 1}, "colors": {"_FillColor": "#808080"}, "vectors": {"_Direction": [1, 0, 0, 0]},
///  "textures": {"_MainTex": "textures/sand"}, "textureWrap": {"_MainTex": "Repeat"}, "textureScale": {"_MainTex": [2, 1]}, "textureOffset": {"_MainTex": [0, 0.5]},
///  "keywords": ["FANCY_ON"]}.
/// A bad field logs the file and the field and is skipped; the rest of the material still loads.
/// </summary>
public static class MaterialFile
{
    /// <summary>
    /// Returns null when the file can't be read or parsed, or when its root is not an object. A
    /// missing shader name is logged but still gives a material.
    /// </summary>
    public static Material? Load(string file)
    {
        string display = Path.GetFileName(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"[Material] {file}: cannot read ({e.Message})");
            return null;
        }
        // The document must stay open until the walk ends, because the elements read from it are
        // views into its memory. The material receives only strings and numbers taken out of them.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"[Material] {file}: expected an object");
                return null;
            }
            // The shader is looked up ahead of the loop because the Material constructor needs it,
            // so "shader" may stand anywhere in the file. This name is the fallback.
            string shader = "Sandrift/VertexColor";
            if (root.TryGetProperty("shader", out var s) && s.ValueKind == JsonValueKind.String) shader = s.GetString()!;
            else Log.Error($"[Material] {file}: \"shader\" missing or not a name; {shader} used");
            // Replaces the name the constructor took from the shader: "props/dune.json" gives
            // "dune".
            var m = new Material(shader) { name = Path.GetFileNameWithoutExtension(file) };
            // A name that appears twice is applied twice, so the later value wins.
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "shader": break;
                    case "queue":
                        // A negative number leaves the shader's own queue in force, since
                        // renderQueue counts only values from 0 up as an override.
                        if (p.Value.TryGetInt32(out int q)) m.renderQueue = q;
                        else Bad(file, "queue", "an integer");
                        break;
                    case "color":
                        if (TryColor(p.Value, out var c)) m.color = c;
                        else Bad(file, "color", "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
                        break;
                    case "floats":
                        ForEach(file, p, (name, v) => { if (v.ValueKind == JsonValueKind.Number) { m.SetFloat(name, v.GetSingle()); return true; } return false; }, "a number");
                        break;
                    case "colors":
                        ForEach(file, p, (name, v) => { if (TryColor(v, out var col)) { m.SetColor(name, col); return true; } return false; }, "a colour");
                        break;
                    case "vectors":
                        ForEach(file, p, (name, v) => { if (TryVector(v, out var vec)) { m.SetVector(name, vec); return true; } return false; }, "an array of up to 4 numbers");
                        break;
                    case "textures":
                        ForEach(file, p, (name, v) =>
                        {
                            if (v.ValueKind != JsonValueKind.String) return false;
                            m.SetTexture(name, Texture2D.Load(v.GetString()!));
                            return true;
                        }, "a texture path");
                        break;
                    case "textureWrap":
                        // Sets the wrap of the loaded texture itself, which every user of that texture shares.
                        ForEach(file, p, (name, v) =>
                        {
                            // The name is matched by case, so "repeat" is reported as a bad value.
                            if (v.ValueKind != JsonValueKind.String || !Enum.TryParse<WrapMode>(v.GetString(), out var wrap)) return false;
                            // Finds only what a "textures" field earlier in the file has set; with
                            // no texture under that name there is nothing to change and the entry
                            // passes.
                            var tex = m.GetTexture(name);
                            if (tex != null) tex.wrapMode = wrap;
                            return true;
                        }, "\"Repeat\" or \"Clamp\" for a texture listed before it");
                        break;
                    case "textureScale":
                        // Only the first two numbers are used.
                        ForEach(file, p, (name, v) => { if (TryVector(v, out var vec)) { m.SetTextureScale(name, new Vector2(vec.X, vec.Y)); return true; } return false; }, "[x, y]");
                        break;
                    case "textureOffset":
                        ForEach(file, p, (name, v) => { if (TryVector(v, out var vec)) { m.SetTextureOffset(name, new Vector2(vec.X, vec.Y)); return true; } return false; }, "[x, y]");
                        break;
                    case "keywords":
                        if (p.Value.ValueKind != JsonValueKind.Array) { Bad(file, "keywords", "an array of names"); break; }
                        foreach (var k in p.Value.EnumerateArray()) if (k.ValueKind == JsonValueKind.String) m.EnableKeyword(k.GetString()!);
                        break;
                    default:
                        Log.Warning($"[Material] {file}: unknown field \"{p.Name}\" ignored");
                        break;
                }
            }
            return m;
        }
    }

    static void Bad(string file, string field, string expected) =>
        Log.Error($"[Material] {file}: \"{field}\" should be {expected}; skipped");

    /// <summary>
    /// The setter returns false for a value of the wrong kind, which is logged under its full path,
    /// such as "floats._GlowScale"; the remaining entries are still applied.
    /// </summary>
    static void ForEach(string file, JsonProperty p, Func<string, JsonElement, bool> set, string expected)
    {
        if (p.Value.ValueKind != JsonValueKind.Object) { Bad(file, p.Name, "an object of named values"); return; }
        foreach (var e in p.Value.EnumerateObject())
            if (!set(e.Name, e.Value)) Bad(file, p.Name + "." + e.Name, expected);
    }

    /// <summary>
    /// Takes a hex string or an array of 3 or 4 numbers. [1, 0.5, 0] becomes an opaque (1, 0.5, 0,
    /// 1), a fourth number sets alpha, and shorter arrays are refused.
    /// </summary>
    static bool TryColor(JsonElement v, out Color c)
    {
        c = Color.White;
        if (v.ValueKind == JsonValueKind.String) return Color.TryParseHex(v.GetString()!, out c);
        if (TryVector(v, out var vec)) { c = new Color(vec.X, vec.Y, vec.Z, v.GetArrayLength() > 3 ? vec.W : 1f); return v.GetArrayLength() >= 3; }
        return false;
    }

    static bool TryVector(JsonElement v, out Vector4 vec)
    {
        vec = Vector4.Zero;
        // The kind is tested first because GetArrayLength throws on anything but an array. The
        // limit of 4 keeps the writes below inside the span.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > 4) return false;
        Span<float> f = stackalloc float[4];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            f[i++] = e.GetSingle();
        }
        // Numbers left out stay 0, so [2, 1] gives (2, 1, 0, 0).
        vec = new Vector4(f[0], f[1], f[2], f[3]);
        return true;
    }

}
