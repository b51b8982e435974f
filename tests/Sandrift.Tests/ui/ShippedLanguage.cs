using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The shipped text table and one language's font for a test; disposing goes back to English.</summary>
sealed class ShippedLanguage : IDisposable
{
    public ShippedLanguage(string language)
    {
        Localization.Load(LocalisationManager.MainTable);
        Localization.language = language;
        UIFontLibrary.Load();
        AtlasSwitcher.SetFontLanguage(language);
    }

    public void Dispose()
    {
        AtlasSwitcher.SetFontLanguage("English");
        Localization.language = "English";
    }

    /// <summary>A shipped screen (templates/ui/screens/) under a new UI root, switched on.</summary>
    public static GameObject Screen(string name)
    {
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var screen = EngineObject.Instantiate(AssetDatabase.Load<GameObject>("templates/ui/screens/" + name)!);
        screen.transform.SetParent(root.transform, false);
        screen.SetActive(true);
        return screen;
    }
}
