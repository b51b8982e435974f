using Sandrift.Engine;
using Sandrift.Platforms;

namespace Sandrift.Services;

/// <summary>
/// Imports the one value the publisher may tune after release: the run coins needed before the
/// end-of-run screen offers to double them with a video. It re-reads it whenever the remote
/// service reports new values. The value is static, so it outlives scene reloads.
/// </summary>
public class RemoteSettingsManager : ScriptBehaviour
{
    /// <summary>The remote key of the double-coins threshold (a whole number of coins).</summary>
    public const string DoubleCoinsThresholdKey = "double-coins-threshold";

    /// <summary>Coins used when the service has no threshold.</summary>
    public static int DefaultDoubleCoinsThreshold = 250;

    static int doubleCoinsThreshold;

    /// <summary>Run coins needed before the double-coins video is offered; 0 until the first import.</summary>
    public static int DoubleCoinsThreshold
    {
        get => doubleCoinsThreshold;
        set => doubleCoinsThreshold = value;
    }

    Action? onUpdate;

    protected override void Start()
    {
        ImportRemoteSettings();
        // The manager lives for the process, so this subscription is made once and never removed.
        onUpdate ??= HandleRemoteUpdate;
        PlatformServices.RemoteSettings.Updated += onUpdate;
    }

    /// <summary>The service has new values.</summary>
    public void HandleRemoteUpdate() => ImportRemoteSettings();

    /// <summary>Reads the threshold from the service, or falls back to the default with a warning when the key is missing.</summary>
    public void ImportRemoteSettings()
    {
        var settings = PlatformServices.RemoteSettings;
        if (settings.HasKey(DoubleCoinsThresholdKey))
        {
            DoubleCoinsThreshold = settings.GetInt(DoubleCoinsThresholdKey, DefaultDoubleCoinsThreshold);
            return;
        }
        // A warning, not an error: no remote values ship with the game, so every fresh install
        // meets this until the publisher sends some.
        Log.Warning(string.Format("[RemoteSettingsManager] {0} key not found", DoubleCoinsThresholdKey), this);
        DoubleCoinsThreshold = DefaultDoubleCoinsThreshold;
    }
}
