using Sandrift.Engine.Assets;

namespace Sandrift.Core;

/// <summary>Designer tuning of the time manager (assets/settings/time.json).</summary>
public class TimeSettings : DataAsset
{
    public const string AssetPath = "settings/time";

    /// <summary>Length of the request table: how many owners may ask for a time scale at once.</summary>
    public int requestSlots = 20;

    /// <summary>False: the raw unscaled frame time is used unsmoothed.</summary>
    public bool useSmoothUnscaledDeltaTime = true;

    /// <summary>Weight of the newest frame in the smoothed frame time, 0..1.</summary>
    public float f = 0.2f;

    /// <summary>Longest frame the smoothing accepts, seconds: a stall moves the average only a little.</summary>
    public float maxSampledFrameTime = 0.1f;
}
