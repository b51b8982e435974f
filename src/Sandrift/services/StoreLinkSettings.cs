using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.Services;

/// <summary>
/// Store and crossover addresses (assets/settings/store-links.json): the store's application page,
/// which gets the package identifier appended.
/// </summary>
public sealed class StoreLinkSettings : DataAsset
{
    /// <summary>Asset path of the settings file.</summary>
    public const string AssetPath = "settings/store-links";

    /// <summary>The store's page for an application, ending where the package identifier goes.</summary>
    public string storePage = "https://store.sandrift.example/app?id=";

    static StoreLinkSettings? current;

    /// <summary>The settings file, or the defaults (logged once) when it is missing.</summary>
    public static StoreLinkSettings Current
    {
        get
        {
            if (current != null) return current;
            if (AssetDatabase.Exists(AssetPath, typeof(StoreLinkSettings)))
                current = AssetDatabase.Load<StoreLinkSettings>(AssetPath);
            if (current == null)
            {
                Log.Warning($"[StoreLinkSettings] No settings at assets/{AssetPath}.json; the default links are used");
                current = new StoreLinkSettings();
            }
            return current;
        }
        set => current = value;
    }

    /// <summary>The store page of the given package; the identifier is escaped into the address.</summary>
    public string StorePageOf(string identifier) => storePage + Uri.EscapeDataString(identifier ?? "");
}
