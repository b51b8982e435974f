namespace Sandrift.Core;

/// <summary>
/// The names of an enum's values, made together the first time the enum is used (or at
/// <see cref="Prepare"/>). A state's name goes to the audio middleware on every change, and the
/// enum's own ToString boxes the value each time.
/// </summary>
public static class EnumText<T> where T : struct, Enum
{
    static readonly Dictionary<T, string> names;

    // An explicit static constructor, so Prepare runs it: with a field initialiser alone the
    // runtime may put it off past a call that reads nothing it needs.
    static EnumText() => names = Named();

    static Dictionary<T, string> Named()
    {
        var values = Enum.GetValues<T>();
        // The runtime makes an enum's comparer at its first lookup: asked for here, it is made now.
        var all = new Dictionary<T, string>(values.Length, EqualityComparer<T>.Default);
        foreach (var v in values) all.TryAdd(v, v.ToString());
        return all;
    }

    /// <summary>Makes the names now: a component whose first state change comes mid-ride calls it as it wakes.</summary>
    public static void Prepare() { }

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
