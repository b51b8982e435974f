using Sandrift.Engine;
using Sandrift.Platforms;

namespace Sandrift.Services.Gorvan;

/// <summary>
/// The game's bridge to the publisher's news library: each operation is one call of the library's
/// client class by method name, and four callbacks come back from the library (on its own terms,
/// possibly its own threads), each raised at once as a static event.
/// </summary>
public class GorvanNewsClient : ScriptBehaviour
{
    public delegate void WillShowCreative(bool shouldMuteAudio);
    public delegate void DidDismissCreative(bool positiveActionTaken);
    public delegate void WillShowMoreGames();
    public delegate void DidDismissMoreGames();

    /// <summary>The library's client class.</summary>
    public const string ClientClass = "gorvan.news.NewsClient";
    /// <summary>The library's debug class.</summary>
    public const string DebugClass = "gorvan.news.NewsDebug";
    /// <summary>The intent's text extra that names a push campaign.</summary>
    public const string CampaignExtra = "notification_campaign_id";
    /// <summary>Longest campaign id kept: it is outside input.</summary>
    public const int MaxCampaignIdLength = 128;

    /// <summary>A creative is about to cover the game.</summary>
    public static event WillShowCreative? OnWillShowCreative;
    /// <summary>The creative was closed; true when the player took its action.</summary>
    public static event DidDismissCreative? OnDidDismissCreative;
    /// <summary>The more-games page is about to open.</summary>
    public static event WillShowMoreGames? OnWillShowMoreGames;
    /// <summary>The more-games page was closed.</summary>
    public static event DidDismissMoreGames? OnDidDismissMoreGames;

    /// <summary>The library's client class, as the game reaches it.</summary>
    public static INewsLibrary gorvanNewsClientClass => PlatformServices.News;
    /// <summary>The session was started in this process.</summary>
    public static bool _initialized;
    /// <summary>The last push-campaign id seen in a resuming intent; none at first.</summary>
    public static string? _campaignFromLastIntent;

    // Cached once, so registering again on every resume allocates nothing.
    static readonly Action<bool> willShowCreative = InternalWillShowCreativeCallback;
    static readonly Action<bool> didDismissCreative = InternalDidDismissCreativeCallback;
    static readonly Action willShowMoreGames = InternalWillShowMoreGamesCallback;
    static readonly Action didDismissMoreGames = InternalDidDismissMoreGamesCallback;

    /// <summary>
    /// The first call starts the library's session; later ones (each resume) forward the intent
    /// only when its campaign id changed. Every call registers the four callbacks again, in case
    /// the library restarted its native side.
    /// </summary>
    public static void StartSession(string platform, bool gdpr)
    {
        var library = gorvanNewsClientClass;
        string activity = Application.identifier;
        var intent = PlatformServices.LaunchIntent;
        if (!_initialized)
        {
            library.Call(ClientClass, "startSession", activity, platform, gdpr);
            _initialized = true;
        }
        else if (intent != null)
        {
            string? campaign = Cut(intent.GetStringExtra(CampaignExtra));
            if (!string.Equals(campaign, _campaignFromLastIntent, StringComparison.Ordinal))
            {
                _campaignFromLastIntent = campaign;
                Log.Info("[GorvanNews] New campaign in the intent: " + (campaign == null ? "none" : "\"" + Gdpr.Printable(campaign) + "\""));
                library.Call(ClientClass, "onNewIntent", intent);
            }
        }
        library.SetNewsCreativeShowCallback(willShowCreative);
        library.SetNewsCreativeDismissCallback(didDismissCreative);
        library.SetNewsMoreGamesShowCallback(willShowMoreGames);
        library.SetNewsMoreGamesDismissCallback(didDismissMoreGames);
    }

    /// <summary>Shows a pending push campaign; true when one was shown.</summary>
    public static bool ShowPushCampaign()
    {
        bool shown = gorvanNewsClientClass.Call<bool>(ClientClass, "showPushCampaign");
        Log.Info("[GorvanNews] Tried showing pushed campaign - " + (shown ? "YES" : "NO"));
        return shown;
    }

    public static void ShowMoreGames() => gorvanNewsClientClass.Call(ClientClass, "showMoreGames");

    public static string GetSupportIdentifier() => gorvanNewsClientClass.Call<string>(ClientClass, "getSupportIdentifier") ?? "";

    public static bool HasPendingCreative(bool explicitRequest) => gorvanNewsClientClass.Call<bool>(ClientClass, "hasPendingCreative", explicitRequest);
    public static bool HasPendingCreative() => HasPendingCreative(false);
    public static void ShowCreative(bool explicitRequest) => gorvanNewsClientClass.Call(ClientClass, "showCreative", explicitRequest);
    public static void ShowCreative() => ShowCreative(false);
    public static void SetDebugLoggingEnabled(bool enabled) => gorvanNewsClientClass.Call(ClientClass, "setDebugLoggingEnabled", enabled);
    public static string GetSupportResponseContent(int id) => gorvanNewsClientClass.Call<string>(ClientClass, "getSupportResponseContent", id) ?? "";
    public static int GetSupportResponseId() => gorvanNewsClientClass.Call<int>(ClientClass, "getSupportResponseID");
    public static void AcknowledgeSupportResponse(int id) => gorvanNewsClientClass.Call(ClientClass, "acknowledgeSupportResponse", id);
    public static bool HasPushCampaign() => gorvanNewsClientClass.Call<bool>(ClientClass, "hasPushCampaign");
    public static int AvailableCampaignCount() => gorvanNewsClientClass.Call<int>(ClientClass, "availableCampaignCount");
    public static string GetNativeCreative() => gorvanNewsClientClass.Call<string>(ClientClass, "getNativeCreative") ?? "";
    public static void HitNativeCreative(string creativeId) => gorvanNewsClientClass.Call(ClientClass, "hitNativeCreative", creativeId);
    public static void DismissedNativeCreative(string creativeId) => gorvanNewsClientClass.Call(ClientClass, "dismissedNativeCreative", creativeId);
    public static void ResetCreativeViews() => gorvanNewsClientClass.Call(DebugClass, "resetCreativeViews");

    public static void InternalWillShowCreativeCallback(bool shouldMuteAudio) => OnWillShowCreative?.Invoke(shouldMuteAudio);
    public static void InternalDidDismissCreativeCallback(bool positiveActionTaken) => OnDidDismissCreative?.Invoke(positiveActionTaken);
    public static void InternalWillShowMoreGamesCallback() => OnWillShowMoreGames?.Invoke();
    public static void InternalDidDismissMoreGamesCallback() => OnDidDismissMoreGames?.Invoke();

    /// <summary>An intent's campaign id is opaque outside text: kept to its first <see cref="MaxCampaignIdLength"/> characters.</summary>
    static string? Cut(string? id) => id == null || id.Length <= MaxCampaignIdLength ? id : id.Substring(0, MaxCampaignIdLength);

    /// <summary>Forgets the process's session and every subscriber (tests).</summary>
    // A cleared world (tests) starts the process over: consent unasked and no service started, so no
    // service of the next world runs against a store that was never asked.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetState;
#pragma warning restore CA2255

    internal static void ResetState()
    {
        _initialized = false;
        _campaignFromLastIntent = null;
        OnWillShowCreative = null;
        OnDidDismissCreative = null;
        OnWillShowMoreGames = null;
        OnDidDismissMoreGames = null;
    }
}
