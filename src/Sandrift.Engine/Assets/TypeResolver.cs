using System.Reflection;

namespace Sandrift.Engine.Assets;

/// <summary>
/// Finds types named in data files, by full name ("Sandrift.Course.Coin") or by short name
/// ("Coin"), across the engine and every loaded assembly built on it (framework types are never
/// named in data files). Answers are cached; assemblies that load later are added as they come.
/// </summary>
internal static class TypeResolver
{
    static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);
    static readonly Dictionary<(string, Type), Type?> answers = new();
    static int assemblyCount;

    /// <summary>
    /// The type of that name derived from <paramref name="baseType"/>, or none when there is no such
    /// type or a short name fits several (their full names go to <paramref name="ambiguous"/>).
    /// </summary>
    public static Type? Find(string name, Type baseType, out string? ambiguous)
    {
        ambiguous = null;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length != assemblyCount) AddNew(assemblies);
        if (answers.TryGetValue((name, baseType), out var known)) return known;

        var key = name.Replace('+', '.');
        Type? found = null;
        if (byName.TryGetValue(key, out var t) && baseType.IsAssignableFrom(t)) found = t;
        else if (byShortName.TryGetValue(key, out var list))
        {
            foreach (var c in list)
            {
                if (!baseType.IsAssignableFrom(c)) continue;
                if (found == null) found = c;
                else
                {
                    ambiguous = (ambiguous ?? found.FullName) + ", " + c.FullName;
                }
            }
            if (ambiguous != null) return null;
        }
        answers[(name, baseType)] = found;
        return found;
    }

    /// <summary>Any type of that name, as <see cref="Find(string, Type, out string?)"/>.</summary>
    public static Type? Find(string name) => Find(name, typeof(object), out _);

    static readonly HashSet<Assembly> seen = new();

    static void AddNew(Assembly[] assemblies)
    {
        assemblyCount = assemblies.Length;
        bool added = false;
        foreach (var a in assemblies)
        {
            if (!seen.Add(a) || a.IsDynamic || !ValueInfo.IsOwnAssembly(a)) continue;
            added = true;
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, x => x != null)!; }
            foreach (var t in types)
            {
                if (t.FullName == null || t.IsGenericTypeDefinition) continue;
                byName.TryAdd(t.FullName.Replace('+', '.'), t);
                AddShort(t.IsNested ? NestedName(t) : t.Name, t);
                // A nested type is also found by its own name alone ("Outer.Inner" or "Inner").
                if (t.IsNested) AddShort(t.Name, t);
            }
        }
        // Earlier misses may now have an answer.
        if (added) answers.Clear();
    }

    static void AddShort(string name, Type t)
    {
        if (!byShortName.TryGetValue(name, out var list)) byShortName[name] = list = new List<Type>();
        list.Add(t);
    }

    static string NestedName(Type t) => t.DeclaringType != null ? NestedName(t.DeclaringType) + "." + t.Name : t.Name;
}
