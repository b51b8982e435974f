namespace Sandrift.Platforms;

/// <summary>The ad-mediation service's rewarded-video unit.</summary>
public interface IAdService
{
    /// <summary>A rewarded video can be shown now.</summary>
    bool IsRewardedVideoReady { get; }
    /// <summary>Shows a rewarded video for a placement; the callback gets how it ended.</summary>
    void ShowRewardedVideo(string placement, Action<AdResult> onFinished);
}
