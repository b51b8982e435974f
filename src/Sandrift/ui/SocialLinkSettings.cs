using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.UI;

/// <summary>
/// Where a row's social-network handle leads (assets/settings/social-links.json): the network's app
/// link, which gets "/user?screen_name=" and the handle, and its web address, which gets the handle.
/// </summary>
public sealed class SocialLinkSettings : DataAsset
{
    /// <summary>Asset path of the settings file.</summary>
    public const string AssetPath = "settings/social-links";

    /// <summary>The network's app link, without a trailing slash.</summary>
    public string appLink = "sandrift://social";
    /// <summary>The network's web address for user pages, ending where the handle goes.</summary>
    public string webPage = "https://social.sandrift.example/";

    static SocialLinkSettings? current;

    /// <summary>The settings file, or the defaults (logged once) when it is missing.</summary>
    public static SocialLinkSettings Current
    {
        get
        {
            if (current != null) return current;
            if (AssetDatabase.Exists(AssetPath, typeof(SocialLinkSettings)))
                current = AssetDatabase.Load<SocialLinkSettings>(AssetPath);
            if (current == null)
            {
                Log.Warning($"[SocialLinkSettings] No settings at assets/{AssetPath}.json; the default links are used");
                current = new SocialLinkSettings();
            }
            return current;
        }
        set => current = value;
    }
}
