using Sandrift.Engine;

namespace Sandrift.Services.Gorvan;

/// <summary>Starts the workshop's offer of coins for watching a video.</summary>
public class WatchVideoForCoinsButton : ScriptBehaviour
{
    /// <summary>The toolkit's click notification.</summary>
    public void OnClick()
    {
        var shop = ShopManager.Instance;
        if (!shop)
        {
            Log.Warning("[WatchVideoForCoinsButton] No workshop: the offer is not made", this);
            return;
        }
        shop!.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.UserInitiated, -1, null));
    }
}
