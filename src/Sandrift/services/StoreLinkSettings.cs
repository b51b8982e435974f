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

    /// <summary>The sibling game's package identifier on this platform (installed check and store link).</summary>
    public string brevanderPackage = "";
    /// <summary>The sibling game's id in the other app store, and that store's page ending where it goes.</summary>
    public string brevanderAppStoreId = "";
    public string appStorePage = "";
    /// <summary>The sibling game's TV edition's id in the third store, and that store's page ending where it goes.</summary>
    public string brevanderTvStoreId = "";
    public string tvStorePage = "";
    /// <summary>The sibling game's pages on the three social networks.</summary>
    public string socialPageA = "", socialPageB = "", socialPageC = "";
    /// <summary>The mailing-list service's HTTPS origin (empty: no service, every sign-up fails at once) and its account and list ids.</summary>
    public string mailingListHost = "";
    public string mailingListAccount = "";
    public string mailingListId = "";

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

    /// <summary>The sign-up address with the account and list ids escaped into its query; null without a host.</summary>
    public string? MailingListUrl() =>
        string.IsNullOrWhiteSpace(mailingListHost) ? null
            : mailingListHost.TrimEnd('/') + "/subscribe/post?u=" + Uri.EscapeDataString(mailingListAccount ?? "") + "&id=" + Uri.EscapeDataString(mailingListId ?? "");
}
