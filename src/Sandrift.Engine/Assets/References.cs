using System.Text.Json;

namespace Sandrift.Engine.Assets;

/// <summary>
/// Fields that name other things: {"$asset": "path"} for any asset (a template, a data asset, a
/// texture; with "component" to take one component of a template's root), and inside a template
/// {"$ref": "Child/Grandchild", "component": "TypeName"} for its own objects and components.
/// </summary>
internal static class References
{
    /// <summary>
    /// Reads a reference. A "$ref" inside a template answers a <see cref="TemplateScope.Pending"/>
    /// that the caller registers with a setter for its slot.
    /// </summary>
    public static bool TryRead(AssetReader reader, JsonElement e, ValueInfo info, string path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("$ref", out var refElement))
            {
                if (!typeof(EngineObject).IsAssignableFrom(info.type) || typeof(DataAsset).IsAssignableFrom(info.type))
                {
                    reader.Error(path, $"expected {{\"$asset\": path}} for a {info.type.Name}, got a \"$ref\"");
                    return false;
                }
                value = TemplateScope.ReadRef(reader, e, refElement, info.type, path);
                return value != null;
            }
            if (e.TryGetProperty("$asset", out var asset))
            {
                if (asset.ValueKind != JsonValueKind.String)
                {
                    reader.Error(path + ".$asset", $"expected a path string, got {AssetReader.Describe(asset)}");
                    return false;
                }
                string? component = null;
                if (e.TryGetProperty("component", out var c))
                {
                    if (c.ValueKind != JsonValueKind.String)
                    {
                        reader.Error(path + ".component", $"expected a component type name, got {AssetReader.Describe(c)}");
                        return false;
                    }
                    component = c.GetString();
                }
                value = LoadReferenced(reader, asset.GetString()!, component, info.type, path);
                return value != null;
            }
        }
        reader.Error(path, $"expected {info.Expected}, got {AssetReader.Describe(e)}");
        return false;
    }

    static object? LoadReferenced(AssetReader reader, string assetPath, string? component, Type type, string jsonPath)
    {
        Type? componentType = null;
        if (component != null)
        {
            componentType = TypeResolver.Find(component, typeof(Component), out var ambiguous);
            if (componentType == null)
            {
                reader.Error(jsonPath + ".component", ambiguous != null
                    ? $"ambiguous component type \"{component}\": {ambiguous}"
                    : $"unknown component type \"{component}\"");
                return null;
            }
        }
        else if (typeof(Component).IsAssignableFrom(type)) componentType = type;

        if (componentType != null || type == typeof(GameObject) || (type == typeof(EngineObject) && !NamesDataAsset(assetPath)))
        {
            var template = (GameObject?)AssetDatabase.Load(assetPath, typeof(GameObject), reader, jsonPath + ".$asset");
            if (template is null) return null;
            if (componentType == null) return template;
            var found = template.GetComponent(componentType);
            if (found == null || !type.IsInstanceOfType(found))
            {
                reader.Error(jsonPath, $"template \"{assetPath}\" has no {componentType.Name} on its root");
                return null;
            }
            return found;
        }
        // A field typed as any engine object that names a data asset loads it as one (not through
        // the first loader whose type happens to fit, such as materials).
        return AssetDatabase.Load(assetPath, type == typeof(EngineObject) ? typeof(DataAsset) : type, reader, jsonPath + ".$asset");
    }

    /// <summary>For fields typed as any engine object: a file whose root names a "$type" is a data asset, else a template.</summary>
    static bool NamesDataAsset(string assetPath)
    {
        var full = AssetDatabase.FullPathOf(assetPath, typeof(DataAsset));
        if (full == null) return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(full), AssetJson.documentOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("$type", out _);
        }
        catch (Exception) { return false; }
    }

    public static void Write(AssetWriter writer, Utf8JsonWriter w, object value)
    {
        if (value is EngineObject eo && !eo)
        {
            w.WriteNullValue();
            return;
        }
        var inner = writer.innerReference?.Invoke(value);
        if (inner is { } r)
        {
            w.WriteStartObject();
            w.WriteString("$ref", r.path);
            if (r.component != null) w.WriteString("component", r.component);
            w.WriteEndObject();
            return;
        }
        string? component = null;
        object owner = value;
        if (value is Component c && c.gameObject.IsTemplate && c.transform.Parent is null)
        {
            owner = c.gameObject;
            component = c.GetType().FullName;
        }
        var path = AssetDatabase.PathOf(owner);
        if (path == null)
        {
            // Scene objects and made-up assets have no file to name.
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("$asset", StripJsonExtension(path));
        if (component != null) w.WriteString("component", component);
        w.WriteEndObject();
    }

    static string StripJsonExtension(string path)
    {
        foreach (var ext in AssetDatabase.JsonExtensions)
            if (path.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return path.Substring(0, path.Length - ext.Length);
        return path;
    }
}
