namespace Sandrift.Platforms;

/// <summary>
/// The ad-mediation service with its rewarded-video unit. It is told the player's consent and its
/// start-up key, then started; it reports "started" once, loads and shows the unit on request and
/// answers through seven rewarded-video callbacks, each naming the unit. Callbacks arrive between
/// frames, never inside the call that caused them.
/// </summary>
public interface IAdMediation
{
    /// <summary>Whether the player allowed personalised ads.</summary>
    void SetHasUserConsent(bool consent);
    /// <summary>The account's start-up key (a secret: never logged).</summary>
    void SetStartupKey(string key);
    /// <summary>Starts the service; <see cref="Started"/> follows.</summary>
    void Start();
    /// <summary>The service has started.</summary>
    event Action? Started;

    /// <summary>Loads the rewarded unit; <see cref="RewardedAdLoaded"/> or <see cref="RewardedAdLoadFailed"/> follows.</summary>
    void LoadRewardedAd(string adUnitId);
    /// <summary>A loaded video waits to be shown.</summary>
    bool IsRewardedAdReady(string adUnitId);
    /// <summary>Shows the rewarded unit, loaded or not.</summary>
    void ShowRewardedAd(string adUnitId);
    /// <summary>Opens the service's own test screen.</summary>
    void ShowTestScreen();

    /// <summary>Unit id.</summary>
    event Action<string>? RewardedAdLoaded;
    /// <summary>Unit id, error code.</summary>
    event Action<string, int>? RewardedAdLoadFailed;
    /// <summary>Unit id, error code.</summary>
    event Action<string, int>? RewardedAdFailedToDisplay;
    /// <summary>Unit id.</summary>
    event Action<string>? RewardedAdDisplayed;
    /// <summary>Unit id.</summary>
    event Action<string>? RewardedAdClicked;
    /// <summary>Unit id: the video was closed.</summary>
    event Action<string>? RewardedAdDismissed;
    /// <summary>Unit id, the reward's label and amount.</summary>
    event Action<string, string, int>? RewardedAdReceivedReward;
}
