using Sandrift.Engine;

namespace Sandrift.Platforms;

/// <summary>A rewarded-video stand-in for a desktop: always ready, it "plays" at once and grants the reward (or the result set for tests).</summary>
public sealed class LocalRewardedVideo : IAdService
{
    /// <summary>The result every video ends with.</summary>
    public AdResult result = AdResult.Completed;
    /// <summary>Videos shown so far.</summary>
    public int shown;

    public bool IsRewardedVideoReady => true;

    public void ShowRewardedVideo(string placement, Action<AdResult> onFinished)
    {
        shown++;
        Log.Info($"[LocalRewardedVideo] Rewarded video for {placement}: {result}");
        onFinished?.Invoke(result);
    }
}
