using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sandrift.Engine.Assets;

/// <summary>
/// What the asset code knows about one value type: its kind, its element type for collections and
/// its field table for records. Worked out once per type and cached.
/// </summary>
internal sealed class ValueInfo
{
    static readonly Dictionary<Type, ValueInfo> cache = new();
    static readonly Assembly engineAssembly = typeof(ValueInfo).Assembly;

    public readonly Type type;
    public readonly ValueKind kind;
    /// <summary>Element of an array or list.</summary>
    public readonly ValueInfo? element;
    /// <summary>Copied by plain assignment: no references inside that would need remapping or deep copies.</summary>
    public readonly bool plain;

    SerializedType? record;

    ValueInfo(Type type, ValueKind kind, ValueInfo? element, bool plain)
    {
        this.type = type;
        this.kind = kind;
        this.element = element;
        this.plain = plain;
    }

    /// <summary>Field table of a record type.</summary>
    public SerializedType Record => record ??= SerializedType.Of(type);

    /// <summary>A short word for error lines: "a number", "an object", ...</summary>
    public string Expected => kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Integer => "an integer",
        ValueKind.Real => "a number",
        ValueKind.Char => "a one-character string",
        ValueKind.String => "a string",
        ValueKind.Enum => "a name of " + type.Name,
        ValueKind.Vector2 => "a 2D vector [x, y]",
        ValueKind.Vector3 => "a 3D vector [x, y, z]",
        ValueKind.Vector4 => "a 4D vector [x, y, z, w]",
        ValueKind.Quaternion => "a rotation (Euler [x, y, z] or [x, y, z, w])",
        ValueKind.Color => "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or {r, g, b, a})",
        ValueKind.Record => "an object (" + type.Name + ")",
        ValueKind.Array or ValueKind.List => "an array",
        ValueKind.EngineObject or ValueKind.SharedAsset => "a reference {\"$asset\": path} or null",
        _ => "nothing",
    };

    public static ValueInfo Of(Type type)
    {
        if (cache.TryGetValue(type, out var info)) return info;
        info = Classify(type);
        cache[type] = info;
        return info;
    }

    /// <summary>Forgets every classification, for when the set of asset types changes.</summary>
    internal static void ClearCache()
    {
        cache.Clear();
        SerializedType.ClearCache();
        ObjectCloner.ClearCache();
    }

    static ValueInfo Classify(Type t)
    {
        if (t == typeof(bool)) return Plain(t, ValueKind.Bool);
        if (t == typeof(sbyte) || t == typeof(byte) || t == typeof(short) || t == typeof(ushort)
            || t == typeof(int) || t == typeof(uint) || t == typeof(long) || t == typeof(ulong)) return Plain(t, ValueKind.Integer);
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return Plain(t, ValueKind.Real);
        if (t == typeof(char)) return Plain(t, ValueKind.Char);
        if (t == typeof(string)) return Plain(t, ValueKind.String);
        if (t.IsEnum) return Plain(t, ValueKind.Enum);
        if (t == typeof(Vector2)) return Plain(t, ValueKind.Vector2);
        if (t == typeof(Vector3)) return Plain(t, ValueKind.Vector3);
        if (t == typeof(Vector4)) return Plain(t, ValueKind.Vector4);
        if (t == typeof(Quaternion)) return Plain(t, ValueKind.Quaternion);
        if (t == typeof(Color)) return Plain(t, ValueKind.Color);
        if (t.IsPointer || t.IsByRef || typeof(Delegate).IsAssignableFrom(t)) return Skipped(t);

        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) return Skipped(t);
            var e = Of(t.GetElementType()!);
            return e.kind == ValueKind.Skip ? Skipped(t) : new ValueInfo(t, ValueKind.Array, e, false);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = Of(t.GetGenericArguments()[0]);
            return e.kind == ValueKind.Skip ? Skipped(t) : new ValueInfo(t, ValueKind.List, e, false);
        }

        if (IsEngineObject(t)) return new ValueInfo(t, ValueKind.EngineObject, null, false);
        if (AssetDatabase.IsSharedAssetType(t)) return new ValueInfo(t, ValueKind.SharedAsset, null, false);
        if (IsRecordType(t))
        {
            bool plain = t.IsValueType && !(bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
                .MakeGenericMethod(t).Invoke(null, null)!;
            return new ValueInfo(t, ValueKind.Record, null, plain);
        }
        return Skipped(t);
    }

    static ValueInfo Plain(Type t, ValueKind kind) => new(t, kind, null, true);
    static ValueInfo Skipped(Type t) => new(t, ValueKind.Skip, null, true);

    static bool IsEngineObject(Type t) => typeof(EngineObject).IsAssignableFrom(t);

    /// <summary>
    /// Nested records are the game's and the engine's own classes and structs with saved fields.
    /// Types of the framework and of third-party libraries (physics bodies, collections other than
    /// lists) are never treated as records, so run-time handles are not copied field by field.
    /// </summary>
    static bool IsRecordType(Type t)
    {
        if (t.IsInterface || t.IsPrimitive || t == typeof(object) || t.IsGenericTypeDefinition) return false;
        if (!IsOwnAssembly(t.Assembly)) return false;
        if (t.IsDefined(typeof(SerializableAttribute), false)) return true;
        for (var c = t; c != null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (SerializedType.IsSerialized(f)) return true;
        }
        return false;
    }

    static readonly Dictionary<Assembly, bool> ownAssemblies = new();

    /// <summary>The engine assembly and every assembly built on it (the game, tests, benches).</summary>
    internal static bool IsOwnAssembly(Assembly a)
    {
        if (a == engineAssembly) return true;
        if (ownAssemblies.TryGetValue(a, out bool own)) return own;
        own = false;
        var engineName = engineAssembly.GetName().Name;
        foreach (var r in a.GetReferencedAssemblies())
            if (r.Name == engineName) { own = true; break; }
        ownAssemblies[a] = own;
        return own;
    }
}
