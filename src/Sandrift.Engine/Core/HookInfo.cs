/*
 * Reflects over a scripted type the first time For sees it, recording its overridden update hooks,
 * order and callback-list fields, and answers later calls from a cache shared by all callers.
 */
using System.Reflection;

namespace Sandrift.Engine;

/// <summary>Which hooks a scripted type overrides, found once per type.</summary>
internal sealed class HookInfo
{
    static readonly Dictionary<Type, HookInfo> cache = new();

    public bool update, lateUpdate, fixedUpdate;
    /// <summary>
    /// Comes from the nearest attribute up the base chain: a subclass without its own takes its
    /// parent's -50, say, and 0 stands when there is none.
    /// </summary>
    public int order;
    /// <summary>The type's designer callback lists (fields of type <see cref="CallbackList"/>), prepared as a component wakes.</summary>
    public FieldInfo[] callbackLists = Array.Empty<FieldInfo>();

    public static HookInfo For(Type type)
    {
        if (cache.TryGetValue(type, out var info)) return info;
        info = new HookInfo
        {
            update = Overrides(type, "Update"),
            lateUpdate = Overrides(type, "LateUpdate"),
            fixedUpdate = Overrides(type, "FixedUpdate"),
            order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
            callbackLists = CallbackFields(type),
        };
        cache[type] = info;
        return info;
    }

    static FieldInfo[] CallbackFields(Type type)
    {
        List<FieldInfo>? found = null;
        // Walks up class by class because GetFields on a subclass leaves out its bases' private
        // fields; DeclaredOnly keeps inherited ones from being listed twice.
        for (var t = type; t != null && t != typeof(ScriptBehaviour); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.FieldType == typeof(CallbackList)) (found ??= new()).Add(f);
        return found?.ToArray() ?? Array.Empty<FieldInfo>();
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        // DeclaringType is the most derived class declaring the method, so an override in an
        // intermediate base counts too.
        return m != null && m.DeclaringType != typeof(ScriptBehaviour);
    }
}
