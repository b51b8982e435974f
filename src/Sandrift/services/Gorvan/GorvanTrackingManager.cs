using Sandrift.Core;
using Sandrift.Platforms;

namespace Sandrift.Services.Gorvan;

/// <summary>
/// Client of the event-analytics and attribution services. For now it learns that the profile was
/// loaded, so the once-per-install lifetime totals may be reported when the service arrives, and
/// logs the continue video to the local analytics log.
/// </summary>
public class GorvanTrackingManager : PersistentSingleton<GorvanTrackingManager>
{
    /// <summary>The profile has been loaded, so the lifetime totals may be reported.</summary>
    public bool readyToRetroActivelyLog;
    /// <summary>Times the lifetime totals were asked for.</summary>
    public int retroActiveLogRequests;

    /// <summary>Reports the four lifetime totals once per install; the reporting comes with the service, counted until then.</summary>
    public void DoRetroActiveLogs()
    {
        readyToRetroActivelyLog = true;
        retroActiveLogRequests++;
    }

    /// <summary>A rewarded video was asked for to continue a crashed run.</summary>
    public void LogVideoWatchContinueRun()
    {
        PlatformServices.Analytics.Event("VideoWatch", new Dictionary<string, object> { ["VideoWatchContext"] = "ContinueRun" });
    }

    /// <summary>A workshop product was bought with coins.</summary>
    public void LogShopPurchase(string onWhat, int coinCost)
    {
        PlatformServices.Analytics.Event("ShopPurchase", new Dictionary<string, object> { ["productName"] = onWhat, ["coinCost"] = coinCost });
    }

    /// <summary>A rewarded video was asked for to earn coins, from the named offer.</summary>
    public void LogVideoWatchForCoins(string fromWhichGui, int coinsGained)
    {
        PlatformServices.Analytics.Event("VideoWatch", new Dictionary<string, object>
        {
            ["VideoWatchContext"] = "GainCoins", ["fromWhichGui"] = fromWhichGui, ["coinsGained"] = coinsGained,
        });
    }
}
