using System.Text.Json;

namespace Sandrift.Engine.Assets;

/// <summary>
/// The object tree being built from one template file. References into the tree
/// ({"$ref": "Child/Grandchild", "component": "TypeName"}) are collected while the file is read and
/// resolved once the whole tree exists, so they may point at objects described later in the file.
/// </summary>
internal sealed class TemplateScope
{
    /// <summary>A reference waiting for the tree to be complete.</summary>
    internal sealed class Pending
    {
        public readonly string path;
        public readonly string? component;
        public readonly Type fieldType;
        public readonly string jsonPath;
        public Action<object?>? assign;

        public Pending(string path, string? component, Type fieldType, string jsonPath)
        {
            this.path = path;
            this.component = component;
            this.fieldType = fieldType;
            this.jsonPath = jsonPath;
        }
    }

    readonly List<Pending> pending = new();
    /// <summary>Boxed structs that hold pending references: their owners must take them again once resolved.</summary>
    readonly HashSet<object> boxesWithPending = new(ReferenceEqualityComparer.Instance);
    readonly List<Action> afterResolve = new();

    public int PendingCount => pending.Count;

    /// <summary>Notes that a boxed struct received pending references while it was read.</summary>
    public void MarkBox(object box) => boxesWithPending.Add(box);

    /// <summary>
    /// A struct is copied into its owner when assigned, so references resolved into its box later
    /// would be lost: the owner's slot is assigned the box again after resolution.
    /// </summary>
    public void Reassign(object? value, Action reassign)
    {
        if (value != null && boxesWithPending.Contains(value)) afterResolve.Add(reassign);
    }
    /// <summary>The template's root; for a scene, none (paths then start with a root's name).</summary>
    public GameObject? root;
    /// <summary>The roots of a scene.</summary>
    public List<GameObject>? roots;

    public void Add(Pending p, Action<object?> assign)
    {
        p.assign = assign;
        pending.Add(p);
    }

    /// <summary>Resolves every collected reference against the finished tree; a path that finds nothing is an error line.</summary>
    public void Resolve(AssetReader reader)
    {
        if (root is null && roots is null) return;
        foreach (var p in pending)
        {
            var target = Find(p.path);
            if (target is null)
            {
                reader.Error(p.jsonPath, $"no object at \"{p.path}\" in this template");
                continue;
            }
            object? value = null;
            if (p.component != null)
            {
                var type = TypeResolver.Find(p.component, typeof(Component), out var ambiguous);
                if (type == null)
                {
                    reader.Error(p.jsonPath + ".component", ambiguous != null
                        ? $"ambiguous component type \"{p.component}\": {ambiguous}"
                        : $"unknown component type \"{p.component}\"");
                    continue;
                }
                value = target.GetComponent(type);
                if (value == null)
                {
                    reader.Error(p.jsonPath, $"no {type.Name} on \"{p.path}\"");
                    continue;
                }
            }
            else if (p.fieldType.IsAssignableFrom(typeof(GameObject))) value = target;
            else if (typeof(Component).IsAssignableFrom(p.fieldType))
            {
                value = target.GetComponent(p.fieldType);
                if (value == null)
                {
                    reader.Error(p.jsonPath, $"no {p.fieldType.Name} on \"{p.path}\"");
                    continue;
                }
            }
            if (value == null || !p.fieldType.IsInstanceOfType(value))
            {
                reader.Error(p.jsonPath, $"\"{p.path}\" is not a {p.fieldType.Name}");
                continue;
            }
            p.assign!(value);
        }
        pending.Clear();
        // Inner structs were registered before the structs that hold them, so this order is right.
        foreach (var a in afterResolve) a();
        afterResolve.Clear();
        boxesWithPending.Clear();
    }

    /// <summary>An object by path from the template's root ("" or "." for the root itself); in a scene, from a root's name.</summary>
    GameObject? Find(string path)
    {
        if (root is not null)
        {
            if (path.Length == 0 || path == ".") return root;
            return root.transform.Find(path)?.gameObject;
        }
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path.Substring(0, slash);
        foreach (var r in roots!)
        {
            if (r.name != first) continue;
            if (slash < 0) return r;
            var found = r.transform.Find(path.Substring(slash + 1));
            if (found is not null) return found.gameObject;
        }
        return null;
    }

    /// <summary>Reads {"$ref": path, "component": name}; returns the pending reference, or none after an error line.</summary>
    public static Pending? ReadRef(AssetReader reader, JsonElement e, JsonElement refElement, Type fieldType, string path)
    {
        if (reader.scope == null)
        {
            reader.Error(path, "\"$ref\" only works inside a template; use {\"$asset\": path}");
            return null;
        }
        if (refElement.ValueKind != JsonValueKind.String)
        {
            reader.Error(path + ".$ref", $"expected a path string, got {AssetReader.Describe(refElement)}");
            return null;
        }
        string? component = null;
        if (e.TryGetProperty("component", out var c))
        {
            if (c.ValueKind != JsonValueKind.String)
            {
                reader.Error(path + ".component", $"expected a component type name, got {AssetReader.Describe(c)}");
                return null;
            }
            component = c.GetString();
        }
        return new Pending(refElement.GetString()!, component, fieldType, path);
    }
}
