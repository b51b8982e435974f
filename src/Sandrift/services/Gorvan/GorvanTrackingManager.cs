using Sandrift.Core;

namespace Sandrift.Services.Gorvan;

/// <summary>
/// Client of the event-analytics and attribution services. For now it only learns that the profile
/// was loaded, so the once-per-install lifetime totals may be reported when the service arrives.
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
}
