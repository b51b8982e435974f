namespace Sandrift.Core;

/// <summary>
/// The names of an enum's values, made together the first time the enum is used (or at
/// <see cref="Prepare"/>). A state's name goes to the audio middleware on every change, and the
/// enum's own ToString boxes the value each time.
/// </summary>
public static class EnumText<T> where T : struct, Enum
{
    static readonly Dictionary<T, string> names = Named();

    static Dictionary<T, string> Named()
    {
        var values = Enum.GetValues<T>();
        var all = new Dictionary<T, string>(values.Length);
        foreach (var v in values) all.TryAdd(v, v.ToString());
        return all;
    }

    /// <summary>Makes the names now: a component whose first state change comes mid-ride calls it as it wakes.</summary>
    public static void Prepare() => _ = names.Count;

    /// <summary>The value's name, as its ToString gives it.</summary>
    public static string Of(T value)
    {
        if (!names.TryGetValue(value, out var name))
        {
            // A value the enum does not name (a combination of flags) is made on first use.
            name = value.ToString();
            names[value] = name;
        }
        return name;
    }
}
