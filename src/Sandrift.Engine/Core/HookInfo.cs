using System.Reflection;

namespace Sandrift.Engine;

/// <summary>Which hooks a scripted type overrides, found once per type.</summary>
internal sealed class HookInfo
{
    static readonly Dictionary<Type, HookInfo> cache = new();

    public bool update, lateUpdate, fixedUpdate;
    public int order;

    public static HookInfo For(Type type)
    {
        if (cache.TryGetValue(type, out var info)) return info;
        info = new HookInfo
        {
            update = Overrides(type, "Update"),
            lateUpdate = Overrides(type, "LateUpdate"),
            fixedUpdate = Overrides(type, "FixedUpdate"),
            order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
        };
        cache[type] = info;
        return info;
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(ScriptBehaviour);
    }
}
