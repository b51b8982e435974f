using System.Text.Json;

namespace Sandrift.Engine.Assets;

/// <summary>
/// Fields that name other things: {"$asset": "path"} for any asset, and inside a template
/// {"$ref": "Child/Grandchild", "component": "TypeName"} for its own objects and components.
/// </summary>
internal static class References
{
    public static bool TryRead(AssetReader reader, JsonElement e, ValueInfo info, string path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("$asset", out var asset))
            {
                if (asset.ValueKind != JsonValueKind.String)
                {
                    reader.Error(path + ".$asset", $"expected a path string, got {AssetReader.Describe(asset)}");
                    return false;
                }
                value = LoadReferenced(reader, asset.GetString()!, info.type, path + ".$asset");
                return value != null;
            }
        }
        reader.Error(path, $"expected {info.Expected}, got {AssetReader.Describe(e)}");
        return false;
    }

    static object? LoadReferenced(AssetReader reader, string assetPath, Type type, string jsonPath) =>
        AssetDatabase.Load(assetPath, type, reader, jsonPath);

    public static void Write(AssetWriter writer, Utf8JsonWriter w, object value)
    {
        var path = AssetDatabase.PathOf(value);
        if (path == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("$asset", StripJsonExtension(path));
        w.WriteEndObject();
    }

    static string StripJsonExtension(string path)
    {
        foreach (var ext in AssetDatabase.JsonExtensions)
            if (path.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return path.Substring(0, path.Length - ext.Length);
        return path;
    }
}
