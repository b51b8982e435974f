/*
 * Turns template and scene JSON into trees of GameObjects. Load guards a template file against
 * loading itself, then Build creates one tree, while BuildScene does the same for a list of roots;
 * both go through ReadObject, which calls itself for children and ReadComponent for components.
 * References between objects gather in the reader's TemplateScope and are resolved after the tree
 * exists, so the scope must be set before reading starts. Bad input is reported through the reader
 * with its JSON path, and reading goes on with what is usable. The static sets carry state across
 * nested loads and are emptied again as each load ends.
 */
using System.Numerics;
using System.Text.Json;

namespace Sandrift.Engine.Assets;

/// <summary>
/// Builds template object trees from JSON:
/// {"name", "tag", "layer", "active", "position", "rotation" (Euler degrees), "scale",
///  "components": [{"type": "Namespace.TypeName", "enabled": true, field: value, ...}],
///  "children": [ ... ]}.
/// An object written {"template": "path", ...} starts as a copy of that template; its own keys
/// then override the name and pose, its "components" entries patch the copy's first component of
/// each type (or add one), and its "children" are added after the template's own.
/// </summary>
internal static class TemplateReader
{
    /// <summary>
    /// Relative paths of the template files whose Load call is still running; a path is in here
    /// once at most.
    /// </summary>
    static readonly HashSet<string> loading = new(StringComparer.Ordinal);
    /// <summary>Roots of template files still being built: named already, but not yet copyable.</summary>
    static readonly HashSet<GameObject> building = new(ReferenceEqualityComparer.Instance);


    /// <summary>The database loader for <see cref="GameObject"/> templates.</summary>
    public static object? Load(AssetDatabase.Request r)
    {
        // A root is created only after its own "template" key has been loaded. If a is based on b
        // and b on a, the second request for a arrives before anything was published, and this
        // check ends the recursion.
        if (!loading.Add(r.relativePath))
        {
            Log.Error($"[Assets] {r.Display} $: the template contains itself");
            return null;
        }
        try
        {
            using var doc = AssetJson.ParseFile(r.fullPath, r.Display);
            if (doc == null) return null;
            // The root is handed to the cache as soon as it exists: a record read while the template
            // is built (one of its items names a biome whose zones name this template's own item)
            // then gets this template, not none. Which file was loaded first decided it before.
            var published = new List<object>(1);
            try
            {
                return Build(new AssetReader(r.Display), doc.RootElement, "$", r.Name, a => { published.Add(a); r.Publish(a); });
            }
            finally
            {
                // Runs on failure too: a root left in the set would be refused as a base for every
                // later copy. Only the root gets the publish callback, so the list holds one entry
                // at most.
                foreach (var a in published) building.Remove((GameObject)a);
            }
        }
        finally
        {
            loading.Remove(r.relativePath);
        }
    }

    /// <summary>Builds one object tree (a template file or one root of a scene) and resolves its inner references.</summary>
    public static GameObject? Build(AssetReader reader, JsonElement e, string path, string defaultName, Action<object>? publish = null)
    {
        // Each tree resolves its paths against its own root, so it gets its own scope, and the
        // reader's previous one is put back whatever happens.
        var scope = new TemplateScope();
        var outer = reader.scope;
        reader.scope = scope;
        try
        {
            var root = ReadObject(reader, e, path, null, defaultName, publish);
            if (root is null) return null;
            // Resolve returns at once while the scope has neither root nor roots, so this must
            // come first.
            scope.root = root;
            scope.Resolve(reader);
            return root;
        }
        finally
        {
            reader.scope = outer;
        }
    }

    /// <summary>Builds the roots of a scene; references may cross roots ("Root/Child").</summary>
    public static void BuildScene(AssetReader reader, JsonElement array, string path, List<GameObject> into)
    {
        // The scope shares the caller's list, so each root added below becomes findable, as are
        // roots already in it. Resolving after the loop lets the first root refer to the last. The
        // element must be an array, since GetArrayLength throws on other kinds.
        var scope = new TemplateScope { roots = into };
        reader.scope = scope;
        for (int i = 0; i < array.GetArrayLength(); i++)
        {
            var root = ReadObject(reader, array[i], $"{path}[{i}]", null, "GameObject");
            if (root is not null) into.Add(root);
        }
        scope.Resolve(reader);
        reader.scope = null;
    }

    /// <summary>
    /// Builds one object and, through its "children", everything below it. Null comes back only for
    /// an entry that is not a JSON object; callers then leave it out and go on with its siblings.
    /// </summary>
    static GameObject? ReadObject(AssetReader reader, JsonElement e, string path, Transform? parent, string defaultName, Action<object>? publish = null)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            reader.Error(path, $"expected an object (a scene object), got {AssetReader.Describe(e)}");
            return null;
        }

        // The template is handled before the key loop because it supplies the object the other
        // keys change, wherever "template" stands in the file. If it cannot be used, an empty
        // object takes its place and the remaining keys are still read.
        GameObject? go = null;
        bool fromTemplate = false;
        if (e.TryGetProperty("template", out var templatePath))
        {
            if (templatePath.ValueKind != JsonValueKind.String)
                reader.Error(path + ".template", $"expected a template path, got {AssetReader.Describe(templatePath)}");
            else
            {
                var nested = (GameObject?)AssetDatabase.Load(templatePath.GetString()!, typeof(GameObject), reader, path + ".template");
                if (nested is not null && building.Contains(nested))
                    reader.Error("$", "the template contains itself");
                else if (nested is not null)
                {
                    go = ObjectCloner.Clone(nested);
                    fromTemplate = true;
                }
            }
        }
        go ??= GameObject.CreateTemplate(defaultName);
        // Marked as building before it is published, so a nested load that gets this unfinished
        // root back cannot clone it half read.
        if (publish != null)
        {
            building.Add(go);
            publish(go);
        }
        // Both sides of the link are set by hand. A copy already holds its template's children, so
        // those read below are appended after them.
        if (parent is not null)
        {
            go.transform.parentTransform = parent;
            parent.children.Add(go.transform);
        }

        // Components of the copy already claimed by an entry. It stays null for a fresh object,
        // where each valid entry adds a new component.
        var patched = fromTemplate ? new HashSet<Component>(ReferenceEqualityComparer.Instance) : null;
        foreach (var p in e.EnumerateObject())
        {
            string keyPath = path + "." + p.Name;
            var v = p.Value;
            switch (p.Name)
            {
                case "template":
                    break;
                case "name":
                    if (v.ValueKind == JsonValueKind.String) go.name = v.GetString()!;
                    else reader.Error(keyPath, $"expected a string, got {AssetReader.Describe(v)}");
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String) go.tag = v.GetString()!;
                    else reader.Error(keyPath, $"expected a string, got {AssetReader.Describe(v)}");
                    break;
                case "layer":
                    ReadLayer(reader, go, v, keyPath);
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) go.activeSelf = v.GetBoolean();
                    else reader.Error(keyPath, $"expected true or false, got {AssetReader.Describe(v)}");
                    break;
                case "position":
                    if (reader.TryRead(v, ValueInfo.Of(typeof(Vector3)), keyPath, null, out var pos)) go.transform.LocalPosition = (Vector3)pos!;
                    break;
                case "rotation":
                    if (reader.TryRead(v, ValueInfo.Of(typeof(Quaternion)), keyPath, null, out var rot)) go.transform.LocalRotation = (Quaternion)rot!;
                    break;
                case "scale":
                    // A single number scales evenly: 2 becomes (2, 2, 2).
                    if (v.ValueKind == JsonValueKind.Number) go.transform.LocalScale = new Vector3(v.GetSingle());
                    else if (reader.TryRead(v, ValueInfo.Of(typeof(Vector3)), keyPath, null, out var scale)) go.transform.LocalScale = (Vector3)scale!;
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) { reader.Error(keyPath, $"expected an array of components, got {AssetReader.Describe(v)}"); break; }
                    for (int i = 0; i < v.GetArrayLength(); i++) ReadComponent(reader, go, v[i], $"{keyPath}[{i}]", patched);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) { reader.Error(keyPath, $"expected an array of objects, got {AssetReader.Describe(v)}"); break; }
                    for (int i = 0; i < v.GetArrayLength(); i++) ReadObject(reader, v[i], $"{keyPath}[{i}]", go.transform, "GameObject");
                    break;
                default:
                    reader.Error(keyPath, $"unknown key \"{p.Name}\" (expected name, tag, layer, active, position, rotation, scale, components, children or template)");
                    break;
            }
        }
        return go;
    }

    /// <summary>
    /// Accepts whole numbers 0 to 31 or a known layer name. 31 passes, while 32 and 2.5 are errors;
    /// the string "7" is looked up as a name, not parsed. On an error the layer keeps its earlier
    /// value.
    /// </summary>
    static void ReadLayer(AssetReader reader, GameObject go, JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= 0 && n < 32) { go.layer = n; return; }
        if (v.ValueKind == JsonValueKind.String)
        {
            int byName = Physics.LayerMask.NameToLayer(v.GetString()!);
            if (byName >= 0 && byName < 32) { go.layer = byName; return; }
        }
        reader.Error(path, $"expected a layer name or number 0..31, got {AssetReader.Describe(v)}");
    }

    /// <summary>
    /// Settles the type, then picks or creates the component, then fills it. Type errors return
    /// before anything is attached, so such an entry leaves the object unchanged.
    /// </summary>
    static void ReadComponent(AssetReader reader, GameObject go, JsonElement e, string path, HashSet<Component>? patched)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            reader.Error(path, $"expected an object with \"type\", got {AssetReader.Describe(e)}");
            return;
        }
        // "$type" frees "type" for a component that has a field of that name.
        bool dollar = e.TryGetProperty("$type", out var typeElement);
        // With both keys present "$type" wins, and "type" is then left for ReadFields.
        if (!dollar && !e.TryGetProperty("type", out typeElement))
        {
            reader.Error(path, "expected \"type\" naming the component");
            return;
        }
        string typeKey = dollar ? "$type" : "type";
        if (typeElement.ValueKind != JsonValueKind.String)
        {
            reader.Error(path + "." + typeKey, $"expected a component type name, got {AssetReader.Describe(typeElement)}");
            return;
        }
        var typeName = typeElement.GetString()!;
        // Null means either no match or several; ambiguous tells them apart. An abstract type is
        // reported as unknown because it cannot be instantiated.
        var type = TypeResolver.Find(typeName, typeof(Component), out var ambiguous);
        if (type == null || type.IsAbstract)
        {
            reader.Error(path + "." + typeKey, ambiguous != null
                ? $"ambiguous component type \"{typeName}\": {ambiguous}"
                : $"unknown component type \"{typeName}\"");
            return;
        }
        if (type == typeof(Transform))
        {
            reader.Error(path + "." + typeKey, "the transform comes with every object: use position, rotation and scale");
            return;
        }

        // Entries claim the copy's components of exactly that type, in order; index 0 is skipped
        // as the transform. If the copy has two of type T, the first entry patches one, the second
        // the other, and a third adds a new T.
        Component? c = null;
        if (patched != null)
        {
            var comps = go.components;
            for (int i = 1; i < comps.Count; i++)
                if (comps[i].GetType() == type && patched.Add(comps[i])) { c = comps[i]; break; }
        }
        if (c is null)
        {
            c = (Component)SerializedType.Of(type).Create();
            go.AttachComponent(c);
            // Claimed at once, so a later entry of the same type adds another component instead of
            // patching this one.
            patched?.Add(c);
        }

        // Only a Behaviour has this switch. An error here does not stop the fields below from
        // being read.
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (c is not Behaviour b) reader.Error(path + ".enabled", $"{type.Name} cannot be switched off");
            else if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) b.enabled = enabled.GetBoolean();
            else reader.Error(path + ".enabled", $"expected true or false, got {AssetReader.Describe(enabled)}");
        }
        reader.ReadFields(e, c, path, key => key == "enabled" || (key == "type" && !dollar));
    }
}
