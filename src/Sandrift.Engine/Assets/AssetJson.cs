using System.Text;
using System.Text.Json;

namespace Sandrift.Engine.Assets;

/// <summary>
/// JSON with comments and trailing commas, read into and written from the game's own types with
/// the same rules as asset files (public and marked fields, enums by name, vectors as arrays,
/// colours as hex or channels). For files outside assets/ too, such as run recordings.
/// </summary>
public static class AssetJson
{
    internal static readonly JsonDocumentOptions documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; problems are logged against <paramref name="file"/> and fall back to defaults.</summary>
    public static T? Read<T>(string json, string file = "<text>") => (T?)Read(json, typeof(T), file);

    /// <summary>Reads <paramref name="json"/> as a value of <paramref name="type"/>, or none when it cannot be read at all.</summary>
    public static object? Read(string json, Type type, string file = "<text>")
    {
        using var doc = Parse(json, file);
        if (doc == null) return null;
        var reader = new AssetReader(file);
        if (typeof(DataAsset).IsAssignableFrom(type)) return ReadDataAsset(reader, doc.RootElement, type);
        var info = ValueInfo.Of(type);
        object? current = info.kind == ValueKind.Record && !type.IsAbstract ? SerializedType.Of(type).Create() : null;
        return reader.TryRead(doc.RootElement, info, "$", current, out var value) ? value : current;
    }

    /// <summary>A data asset read from text: a new instance of its own, not the database's shared one.</summary>
    static DataAsset? ReadDataAsset(AssetReader reader, JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Object || type.IsAbstract)
        {
            reader.Error("$", $"expected an object (a {type.Name}), got {AssetReader.Describe(e)}");
            return null;
        }
        var asset = (DataAsset)SerializedType.Of(type).Create();
        ReadDataAssetFields(reader, e, asset);
        return asset;
    }

    /// <summary>Reads "name" and the fields of a data asset.</summary>
    internal static void ReadDataAssetFields(AssetReader reader, JsonElement e, DataAsset asset)
    {
        if (e.TryGetProperty("name", out var nameElement))
        {
            if (nameElement.ValueKind == JsonValueKind.String) asset.name = nameElement.GetString()!;
            else reader.Error("$.name", $"expected a string, got {AssetReader.Describe(nameElement)}");
        }
        reader.ReadFields(e, asset, "$", key => key == "name");
    }

    /// <summary>Reads the keys of a JSON object into the fields of an existing object; returns false when nothing could be read.</summary>
    public static bool ReadInto(string json, object target, string file = "<text>")
    {
        using var doc = Parse(json, file);
        if (doc == null) return false;
        var reader = new AssetReader(file);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            reader.Error("$", $"expected an object, got {AssetReader.Describe(doc.RootElement)}");
            return false;
        }
        reader.ReadFields(doc.RootElement, target, "$");
        return true;
    }

    /// <summary>The value as indented JSON, keys in field declaration order.</summary>
    public static string Write(object? value, Type? declaredType = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            var writer = new AssetWriter();
            if (value is DataAsset asset)
            {
                // The asset itself, not a reference to its file.
                w.WriteStartObject();
                w.WriteString("name", asset.name);
                writer.WriteFields(w, asset);
                w.WriteEndObject();
            }
            else writer.WriteValue(w, value, ValueInfo.Of(declaredType ?? value?.GetType() ?? typeof(object)));
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>An object tree (a template or a live object) in the template file format, inner references as paths.</summary>
    public static string WriteTemplate(GameObject root) => TemplateWriter.Write(root);

    /// <summary>Parses text, logging one error line naming the file, line and column when it is not JSON.</summary>
    internal static JsonDocument? Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, documentOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"[Assets] {file} $: malformed JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}");
            return null;
        }
    }

    /// <summary>Reads and parses a file, logging a missing or unreadable file as one error line.</summary>
    internal static JsonDocument? ParseFile(string fullPath, string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Assets] {file}: cannot read the file: {e.Message}");
            return null;
        }
        return Parse(text, file);
    }

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message.Substring(0, cut) : message).Trim();
    }
}
