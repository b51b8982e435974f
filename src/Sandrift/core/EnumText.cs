namespace Sandrift.Core;

/// <summary>
/// The names of an enum's values, each made once. A state's name goes to the audio middleware on
/// every change, and the enum's own ToString boxes the value each time.
/// </summary>
public static class EnumText<T> where T : struct, Enum
{
    static readonly Dictionary<T, string> names = new();

    /// <summary>The value's name, as its ToString gives it.</summary>
    public static string Of(T value)
    {
        if (!names.TryGetValue(value, out var name))
        {
            name = value.ToString();
            names[value] = name;
        }
        return name;
    }
}
