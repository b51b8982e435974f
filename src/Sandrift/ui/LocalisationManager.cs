using System.Globalization;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;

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

    /// <summary>The main text table.</summary>
    public const string MainTable = "localisation/Localization.csv";
    /// <summary>The font a label gets when its data names none.</summary>
    public const string DefaultFont = "English";

    static bool mainTableLoaded;

    /// <summary>
    /// Readies the labels under <paramref name="root"/>: loads the main text table and the UI fonts
    /// once, and gives every label without a font the default one. The language's own fonts and
    /// atlases are chosen here once the languages arrive.
    /// </summary>
    public static void PrepareLabels(GameObject root)
    {
        var labels = root.GetComponentsInChildren<UILabel>(true);
        // Nothing to read the table or draw with the fonts: leave both unloaded.
        if (labels.Length == 0) return;
        if (!mainTableLoaded)
        {
            mainTableLoaded = true;
            if (AssetDatabase.Exists(MainTable, typeof(TextAsset))) Localization.Load(MainTable);
            else Log.Warning($"[LocalisationManager] No main text table at assets/{MainTable}; labels show their keys");
        }
        if (UIFontLibrary.Get(DefaultFont) is null) UIFontLibrary.Load();
        var font = UIFontLibrary.Get(DefaultFont);
        if (font is null) return;
        for (int i = 0; i < labels.Length; i++)
            if (labels[i].font is null) labels[i].font = font;
    }
}
