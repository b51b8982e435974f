using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Assets;

/// <summary>
/// The saved fields of one type, base class first, in declaration order (the key order written to
/// data files), plus a factory for new instances.
/// </summary>
internal sealed class SerializedType
{
    static readonly Dictionary<Type, SerializedType> cache = new();

    public readonly Type type;
    SerializedField[]? fields;
    Dictionary<string, SerializedField>? byName;
    Func<object>? factory;

    SerializedType(Type type) { this.type = type; }

    public static SerializedType Of(Type type)
    {
        if (!cache.TryGetValue(type, out var t))
        {
            t = new SerializedType(type);
            cache[type] = t;
        }
        return t;
    }

    internal static void ClearCache() => cache.Clear();

    /// <summary>Types whose own fields are engine bookkeeping, never designer data (set by the object model).</summary>
    internal static Func<Type, bool> isEngineBase = _ => false;

    public SerializedField[] Fields
    {
        get
        {
            if (fields != null) return fields;
            var chain = new List<Type>();
            for (var c = type; c != null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType) chain.Add(c);
            chain.Reverse();
            var list = new List<SerializedField>();
            foreach (var c in chain)
            {
                if (isEngineBase(c)) continue;
                foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!IsSerialized(f)) continue;
                    var sf = new SerializedField(f);
                    if (sf.Value.kind == ValueKind.Skip) continue;
                    list.Add(sf);
                }
            }
            byName = new Dictionary<string, SerializedField>(StringComparer.Ordinal);
            foreach (var f in list) byName.TryAdd(f.name, f);
            return fields = list.ToArray();
        }
    }

    public SerializedField? Find(string name)
    {
        _ = Fields;
        return byName!.TryGetValue(name, out var f) ? f : null;
    }

    /// <summary>A fresh instance with its field initialisers run (or a zeroed one when the type has no parameterless constructor).</summary>
    public object Create()
    {
        if (factory == null)
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (type.IsValueType) factory = () => Activator.CreateInstance(type)!;
            else if (ctor != null && !type.IsAbstract)
                factory = System.Linq.Expressions.Expression.Lambda<Func<object>>(System.Linq.Expressions.Expression.New(ctor)).Compile();
            else factory = () => RuntimeHelpers.GetUninitializedObject(type);
        }
        return factory();
    }

    /// <summary>Public instance fields and marked private ones; never read-only, constant or opted-out fields.</summary>
    public static bool IsSerialized(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        if (f.IsPublic) return true;
        return f.IsDefined(typeof(SerializeFieldAttribute), true);
    }
}
