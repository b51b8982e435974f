using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Assets;

/// <summary>
/// Deep-copies an object tree into a new template tree: names, tags, layers, active flags, local
/// poses, components in order and every serialised field. Nested records, arrays and lists are
/// copied; references to objects and components inside the copied tree are remapped to their
/// copies; everything else (assets, data assets, outside objects) is shared. The copy receives no
/// lifecycle calls here: <c>Instantiate</c> brings it into the world and wakes it.
/// </summary>
internal sealed class ObjectCloner
{
    /// <summary>Records nested deeper than this are shared rather than copied (guards self-referencing records).</summary>
    const int MaxRecordDepth = 10;

    static ObjectCloner? spare;

    readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> sources = new();
    readonly List<Component> copies = new();
    int depth;

    /// <summary>Copies <paramref name="original"/> and everything below it.</summary>
    public static GameObject Clone(GameObject original)
    {
        // Copying may re-enter (a constructor that instantiates); reuse one cloner when it is free.
        var cloner = spare ?? new ObjectCloner();
        spare = null;
        try
        {
            return cloner.Run(original);
        }
        finally
        {
            Release(cloner);
        }
    }

    /// <summary>Copies several roots as one tree (a scene): references between them remap too.</summary>
    public static void CloneMany(List<GameObject> originals, List<GameObject> into)
    {
        var cloner = spare ?? new ObjectCloner();
        spare = null;
        try
        {
            for (int i = 0; i < originals.Count; i++) into.Add(cloner.CopyTree(originals[i], null));
            cloner.CopyFields();
        }
        finally
        {
            Release(cloner);
        }
    }

    static void Release(ObjectCloner cloner)
    {
        cloner.map.Clear();
        cloner.sources.Clear();
        cloner.copies.Clear();
        cloner.depth = 0;
        spare = cloner;
    }

    GameObject Run(GameObject original)
    {
        var root = CopyTree(original, null);
        CopyFields();
        return root;
    }

    // Fields go after the whole tree exists, so that a reference to a later sibling remaps too.
    void CopyFields()
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (src is ISerializedFieldsSync sync) sync.BeforeFieldsRead();
            CopierOf(src.GetType())(src, copies[i], this);
        }
    }

    GameObject CopyTree(GameObject src, Transform? parent)
    {
        var dst = GameObject.CreateTemplate(src.name);
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.hideFlags = src.hideFlags;
        dst.activeSelf = src.activeSelf;
        var st = src.transform;
        var dt = dst.transform;
        dt.LocalPosition = st.LocalPosition;
        dt.LocalRotation = st.LocalRotation;
        dt.LocalScale = st.LocalScale;
        if (parent is not null)
        {
            dt.parentTransform = parent;
            parent.children.Add(dt);
        }
        map[src] = dst;
        map[st] = dt;

        var comps = src.components;
        // Room for components put on in play (a spawn option's marker, a caught item and its trail), so adding them grows no list.
        if (dst.components.Capacity < comps.Count + 4) dst.components.Capacity = comps.Count + 4;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var copy = (Component)SerializedType.Of(c.GetType()).Create();
            dst.AttachComponent(copy);
            if (c is Behaviour b) ((Behaviour)copy).enabled = b.enabled;
            map[c] = copy;
            sources.Add(c);
            copies.Add(copy);
        }

        var children = st.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.destroyed) CopyTree(child, dt);
        }
        return dst;
    }

    // ---- values ----

    /// <summary>The copy of an object inside the tree being copied; any other object as it is.</summary>
    public object? Remap(object? value) =>
        value is EngineObject e && map.TryGetValue(e, out var copy) ? copy : value;

    /// <summary>A deep copy of a non-plain value (array, list or record).</summary>
    public object? Copy(object? value, ValueInfo info)
    {
        if (value == null) return null;
        switch (info.kind)
        {
            case ValueKind.EngineObject: return Remap(value);
            case ValueKind.Array:
            case ValueKind.List:
                return CollectionCopierOf(info)(value, this);
            case ValueKind.Record:
                return CopyRecord(value);
            default:
                return value;
        }
    }

    object CopyRecord(object src)
    {
        if (depth >= MaxRecordDepth) return src;
        depth++;
        try
        {
            var type = src.GetType();
            if (type.IsValueType)
            {
                // A boxed struct with references: copy the box, then replace the fields that need it.
                var box = RuntimeHelpers.GetObjectValue(src)!;
                foreach (var f in SerializedType.Of(type).Fields)
                    if (!f.Value.plain && f.Value.kind != ValueKind.SharedAsset) f.Set(box, Copy(f.Get(src), f.Value));
                return box;
            }
            var dst = SerializedType.Of(type).Create();
            CopierOf(type)(src, dst, this);
            return dst;
        }
        finally
        {
            depth--;
        }
    }

    // ---- compiled copiers ----

    static readonly Dictionary<Type, Action<object, object, ObjectCloner>> copiers = new();
    static readonly Dictionary<ValueInfo, Func<object, ObjectCloner, object>> collectionCopiers = new();

    /// <summary>One compiled delegate per class that assigns every serialised field from source to copy.</summary>
    static Action<object, object, ObjectCloner> CopierOf(Type type)
    {
        if (copiers.TryGetValue(type, out var copier)) return copier;
        var s = Expression.Parameter(typeof(object), "source");
        var d = Expression.Parameter(typeof(object), "copy");
        var c = Expression.Parameter(typeof(ObjectCloner), "cloner");
        var ts = Expression.Variable(type, "s");
        var td = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(ts, Expression.Convert(s, type)),
            Expression.Assign(td, Expression.Convert(d, type)),
        };
        var remap = typeof(ObjectCloner).GetMethod(nameof(Remap))!;
        var copy = typeof(ObjectCloner).GetMethod(nameof(Copy))!;
        foreach (var f in SerializedType.Of(type).Fields)
        {
            var from = Expression.Field(ts, f.info);
            var to = Expression.Field(td, f.info);
            var info = f.Value;
            Expression value;
            if (info.plain || info.kind == ValueKind.SharedAsset) value = from;
            else if (info.kind == ValueKind.EngineObject)
                value = Expression.Convert(Expression.Call(c, remap, Expression.Convert(from, typeof(object))), f.info.FieldType);
            else
                value = Expression.Convert(Expression.Call(c, copy, Expression.Convert(from, typeof(object)), Expression.Constant(info)), f.info.FieldType);
            body.Add(Expression.Assign(to, value));
        }
        body.Add(Expression.Empty());
        copier = Expression.Lambda<Action<object, object, ObjectCloner>>(Expression.Block(new[] { ts, td }, body), s, d, c).Compile();
        copiers[type] = copier;
        return copier;
    }

    static Func<object, ObjectCloner, object> CollectionCopierOf(ValueInfo info)
    {
        if (collectionCopiers.TryGetValue(info, out var copier)) return copier;
        var method = typeof(ObjectCloner).GetMethod(info.kind == ValueKind.Array ? nameof(CopyArray) : nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(info.element!.type);
        var typed = (Func<object, ValueInfo, ObjectCloner, object>)method.CreateDelegate(typeof(Func<object, ValueInfo, ObjectCloner, object>));
        var element = info.element;
        copier = (value, cloner) => typed(value, element, cloner);
        collectionCopiers[info] = copier;
        return copier;
    }

    static object CopyArray<T>(object value, ValueInfo element, ObjectCloner cloner)
    {
        var src = (T[])value;
        var dst = (T[])src.Clone();
        if (element.plain || element.kind == ValueKind.SharedAsset) return dst;
        for (int i = 0; i < dst.Length; i++) dst[i] = (T)cloner.Copy(src[i], element)!;
        return dst;
    }

    static object CopyList<T>(object value, ValueInfo element, ObjectCloner cloner)
    {
        var src = (List<T>)value;
        var dst = new List<T>(src.Count);
        if (element.plain || element.kind == ValueKind.SharedAsset)
        {
            dst.AddRange(src);
            return dst;
        }
        for (int i = 0; i < src.Count; i++) dst.Add((T)cloner.Copy(src[i], element)!);
        return dst;
    }

    /// <summary>Forgets compiled copiers (when the set of shared asset types changes).</summary>
    internal static void ClearCache()
    {
        copiers.Clear();
        collectionCopiers.Clear();
    }
}
