using System.Linq.Expressions;
using System.Reflection;
using Sandrift.Engine;

namespace Sandrift.Progress;

/// <summary>
/// One named integer of the profile with a getter and, for stored fields, a setter. The table of
/// all fields is built once, in declaration order, which is the order the store writes and the
/// cloud blob lists them; other code reaches fields by name through <see cref="Find"/>.
/// </summary>
public sealed class StatProfileField
{
    /// <summary>The field's or property's exact name (also its store key suffix).</summary>
    public readonly string name;
    /// <summary>Position in <see cref="All"/>; -1 for a derived value.</summary>
    public readonly int index;
    /// <summary>False for a highest-level field ("_Max"), which the store leaves out.</summary>
    public readonly bool isStored;
    readonly Func<StatProfile, int> getter;
    readonly Action<StatProfile, int>? setter;

    StatProfileField(string name, int index, Func<StatProfile, int> getter, Action<StatProfile, int>? setter)
    {
        this.name = name;
        this.index = index;
        isStored = setter != null && !name.Contains("_Max", StringComparison.Ordinal);
        this.getter = getter;
        this.setter = setter;
    }

    /// <summary>A field can be written; the derived values cannot.</summary>
    public bool isWritable => setter != null;

    /// <summary>The value in <paramref name="profile"/>.</summary>
    public int Get(StatProfile profile) => getter(profile);

    /// <summary>Writes the value into <paramref name="profile"/>; a derived value is left alone.</summary>
    public void Set(StatProfile profile, int value) => setter?.Invoke(profile, value);

    /// <summary>Every field of the profile, in declaration order.</summary>
    public static readonly StatProfileField[] All;

    static readonly Dictionary<string, StatProfileField> fieldsByName;
    static readonly Dictionary<string, StatProfileField> propertiesByName;

    static StatProfileField()
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        var fields = typeof(StatProfile).GetFields(flags);
        // Reflection does not promise declaration order; the metadata token does.
        Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        var list = new List<StatProfileField>(fields.Length);
        fieldsByName = new Dictionary<string, StatProfileField>(StringComparer.Ordinal);
        for (int i = 0; i < fields.Length; i++)
        {
            if (fields[i].FieldType != typeof(int))
            {
                Log.Error($"[StatProfileField] StatProfile.{fields[i].Name} is not an integer and is left out of the store");
                continue;
            }
            var entry = new StatProfileField(fields[i].Name, list.Count, Getter(fields[i]), Setter(fields[i]));
            list.Add(entry);
            fieldsByName.Add(entry.name, entry);
        }
        All = list.ToArray();

        propertiesByName = new Dictionary<string, StatProfileField>(StringComparer.Ordinal);
        foreach (var p in typeof(StatProfile).GetProperties(flags))
            if (p.PropertyType == typeof(int) && p.GetMethod != null && p.GetIndexParameters().Length == 0)
                propertiesByName.Add(p.Name, new StatProfileField(p.Name, -1, Getter(p), null));
    }

    /// <summary>The named value: a property first, then a field; none when the profile has neither.</summary>
    public static StatProfileField? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (propertiesByName.TryGetValue(name, out var property)) return property;
        return fieldsByName.TryGetValue(name, out var field) ? field : null;
    }

    /// <summary>The named field only (no derived value); none when the profile has no such field.</summary>
    public static StatProfileField? FindField(string? name) =>
        !string.IsNullOrEmpty(name) && fieldsByName.TryGetValue(name, out var field) ? field : null;

    static Func<StatProfile, int> Getter(MemberInfo member)
    {
        var profile = Expression.Parameter(typeof(StatProfile), "profile");
        var body = Expression.MakeMemberAccess(profile, member);
        return Expression.Lambda<Func<StatProfile, int>>(body, profile).Compile();
    }

    static Action<StatProfile, int> Setter(FieldInfo field)
    {
        var profile = Expression.Parameter(typeof(StatProfile), "profile");
        var value = Expression.Parameter(typeof(int), "value");
        var body = Expression.Assign(Expression.Field(profile, field), value);
        return Expression.Lambda<Action<StatProfile, int>>(body, profile, value).Compile();
    }
}
