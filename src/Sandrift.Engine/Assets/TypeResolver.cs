using System.Reflection;

namespace Sandrift.Engine.Assets;

/// <summary>
/// Finds types named in data files, by full name ("Sandrift.Course.Coin") or by short name
/// ("Coin"), across every loaded assembly. Answers are cached; the cache is rebuilt when new
/// assemblies load.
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
        if (assemblies.Length != assemblyCount) Rebuild(assemblies);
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

    static void Rebuild(Assembly[] assemblies)
    {
        assemblyCount = assemblies.Length;
        byName.Clear();
        byShortName.Clear();
        answers.Clear();
        foreach (var a in assemblies)
        {
            if (a.IsDynamic) continue;
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, x => x != null)!; }
            foreach (var t in types)
            {
                if (t.FullName == null || t.IsGenericTypeDefinition) continue;
                var full = t.FullName.Replace('+', '.');
                byName.TryAdd(full, t);
                var shortName = t.IsNested ? NestedName(t) : t.Name;
                if (!byShortName.TryGetValue(shortName, out var list)) byShortName[shortName] = list = new List<Type>();
                list.Add(t);
                // A nested record is also found by its own name alone ("Outer.Inner" or "Inner").
                if (t.IsNested)
                {
                    if (!byShortName.TryGetValue(t.Name, out var inner)) byShortName[t.Name] = inner = new List<Type>();
                    inner.Add(t);
                }
            }
        }
    }

    static string NestedName(Type t) => t.DeclaringType != null ? NestedName(t.DeclaringType) + "." + t.Name : t.Name;
}
