/*
 * Resolves a method name on an object's runtime type by reflection, compiles delegates for it from
 * expression trees, and keeps them in one static cache. The entry points all go through Find,
 * which asks Build only for a type and name it has not seen. TryInvoke runs a method for its
 * effect, while CreateRoutine returns the enumerator for the scheduler to step. Both pass a
 * one-parameter method's argument through Coerce first, because the compiled delegates only cast.
 * The cache has no lock, so calls belong on one thread.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Sandrift.Engine;

/// <summary>Calls methods by name (timers, messages, named routines, callback lists) through delegates compiled once per type and name.</summary>
internal static class MethodInvoker
{
    /// <summary>
    /// Build sets exactly one of noArg and oneArg, with argType alongside oneArg; the matching
    /// routine delegate is added only when the return type implements IEnumerator.
    /// </summary>
    sealed class Entry
    {
        public Action<object>? noArg;
        public Action<object, object?>? oneArg;
        public Type? argType;
        public Func<object, IEnumerator>? routineNoArg;
        public Func<object, object?, IEnumerator>? routineOneArg;
    }

    /// <summary>
    /// A null value records a failed lookup, so a missing name is not searched for again.
    /// </summary>
    static readonly Dictionary<(Type, string), Entry?> cache = new();

    static Entry? Find(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var e)) return e;
        e = Build(type, name);
        cache[(type, name)] = e;
        return e;
    }

    static Entry? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walks from the derived type up, one level at a time, because reflection on a derived
        // type does not report private methods of its bases. The most derived match wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) continue;
                var entry = new Entry();
                var target = Expression.Parameter(typeof(object), "target");
                var arg = Expression.Parameter(typeof(object), "arg");
                var typed = Expression.Convert(target, t);
                bool routine = typeof(IEnumerator).IsAssignableFrom(m.ReturnType);
                if (ps.Length == 0)
                {
                    var call = Expression.Call(typed, m);
                    if (routine) entry.routineNoArg = Expression.Lambda<Func<object, IEnumerator>>(Expression.Convert(call, typeof(IEnumerator)), target).Compile();
                    // The Action discards any return value, so calling an iterator method this way
                    // creates its enumerator but runs none of its body.
                    entry.noArg = Expression.Lambda<Action<object>>(call, target).Compile();
                }
                else
                {
                    entry.argType = ps[0].ParameterType;
                    // Convert unboxes a value type only from its exact type: a boxed int would
                    // throw for a float parameter.
                    var call = Expression.Call(typed, m, Expression.Convert(arg, ps[0].ParameterType));
                    if (routine) entry.routineOneArg = Expression.Lambda<Func<object, object?, IEnumerator>>(Expression.Convert(call, typeof(IEnumerator)), target, arg).Compile();
                    entry.oneArg = Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
                }
                return entry;
            }
        }
        return null;
    }

    /// <summary>
    /// Looks the method up now (found or not, the answer is kept), so a later call by name in play
    /// compiles nothing: the first call of a name on a type built its delegates mid-frame (20-40 KB).
    /// </summary>
    public static void Prepare(Type type, string name) => Find(type, name);

    /// <summary>True when the object has a callable method of that name.</summary>
    public static bool Has(object target, string name) => Find(target.GetType(), name) != null;

    /// <summary>Calls the method; an argument is passed to a one-parameter method, a missing one as its default.</summary>
    public static bool TryInvoke(object target, string name, object? argument)
    {
        var e = Find(target.GetType(), name);
        if (e == null) return false;
        try
        {
            if (e.noArg != null) e.noArg(target);
            else e.oneArg!(target, Coerce(argument, e.argType!));
        }
        catch (Exception ex)
        {
            Log.Error($"[{target.GetType().Name}] {name} failed: {ex}", target);
        }
        // True means the method was found, even if it threw and was logged.
        return true;
    }

    /// <summary>
    /// Null when the name is missing or its method returns no IEnumerator; exceptions reach the
    /// caller, unlike in TryInvoke.
    /// </summary>
    public static IEnumerator? CreateRoutine(object target, string name, object? argument)
    {
        var e = Find(target.GetType(), name);
        if (e == null) return null;
        if (e.routineNoArg != null) return e.routineNoArg(target);
        if (e.routineOneArg != null) return e.routineOneArg(target, Coerce(argument, e.argType!));
        return null;
    }

    static object? Coerce(object? value, Type type)
    {
        if (value == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value)) return value;
        try
        {
            if (type.IsEnum) return value is string s ? Enum.Parse(type, s) : Enum.ToObject(type, value);
            // A boxed 2.5f becomes 2 for an int parameter (halves round to even); "abc" throws and
            // ends as 0 below.
            return Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception)
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }
    }
}
