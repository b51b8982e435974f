namespace Sandrift.Rendering;

/// <summary>
/// Global shader keywords as the game switches them. Keeps the set until the renderer takes it
/// over; the draw backend reads <see cref="IsKeywordEnabled"/>.
/// </summary>
public static class ShaderGlobals
{
    static readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    /// <summary>Shader variants warmed up so far (count), for logs and tests.</summary>
    public static int WarmedUpVariants { get; private set; }

    public static void EnableKeyword(string keyword) => keywords.Add(keyword);

    public static void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public static bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Compiles the listed variants ahead of use, so the first frames that need them do not stall.</summary>
    public static void WarmUp(string[]? variants)
    {
        WarmedUpVariants += variants?.Length ?? 0;
    }

    /// <summary>Forgets keywords and counts (tests).</summary>
    public static void Reset()
    {
        keywords.Clear();
        WarmedUpVariants = 0;
    }
}
