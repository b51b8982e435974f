using System.Globalization;
using Sandrift.Core;

namespace Sandrift.UI;

/// <summary>
/// The language in use and the culture numbers are formatted with. Until the text tables and the
/// language choice arrive, the language is English in the invariant culture and a key is answered
/// unchanged, so every caller already goes through the one lookup it will keep.
/// </summary>
public class LocalisationManager : Singleton<LocalisationManager>
{
    /// <summary>Culture of the current language; every grouped number shown to the player is formatted with it and "n0".</summary>
    public static CultureInfo currentCulture = CultureInfo.InvariantCulture;

    /// <summary>True when the text table holds <paramref name="key"/>; no table is loaded yet.</summary>
    public static bool HasKey(string? key) => false;

    /// <summary>The text of <paramref name="key"/> in the current language; the key itself while no table holds it.</summary>
    public static string Localise(string? key) => key ?? "";
}
