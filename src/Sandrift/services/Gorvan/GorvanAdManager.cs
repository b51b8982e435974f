using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.UI;

namespace Sandrift.Services.Gorvan;

/// <summary>
/// The one place that asks the ad service for rewarded videos and hands their results to the
/// screens as three static events carrying the context of the request. The service's start-up,
/// watchdog, analytics and news-client freeze come with the ads work; for now a request goes to
/// the local rewarded video and its answer is raised on the next frame, as a real service's
/// callbacks arrive between frames.
/// </summary>
public class GorvanAdManager : PersistentSingleton<GorvanAdManager>
{
    /// <summary>What a rewarded video is for.</summary>
    public enum AdDisplayContext { ContinueRun = 0, EarnCoins = 1, DoubleCoins = 2 }

    /// <summary>The video was watched to the end: the reward is due.</summary>
    public static event Action<AdDisplayContext>? OnRewardedAdFinished;
    /// <summary>The video failed to show.</summary>
    public static event Action<AdDisplayContext>? OnRewardedAdFailed;
    /// <summary>The player closed the video before the reward.</summary>
    public static event Action<AdDisplayContext>? OnRewardedAdExited;

    /// <summary>Context of the last <see cref="DisplayAd"/>; every result carries it.</summary>
    public AdDisplayContext currentContext;

    bool answerPending;
    AdResult pendingAnswer;
    Action<AdResult>? onVideoEnded;

    /// <summary>A rewarded video can be shown now.</summary>
    public bool CanDisplayAd() => PlatformServices.Ads.IsRewardedVideoReady;

    /// <summary>Tells the player no video can be shown now (a notice that closes on its button).</summary>
    public void ShowCantDisplayAdDialog()
    {
        Log.Info("[GorvanAdManager] ShowCantDisplayAdDialog", this);
        DismissDialog.Show(L("video_dialog_unavailable_title"), L("video_dialog_unavailable_message"), L("dialog_dismiss_ok"));
    }

    /// <summary>Shows a rewarded video for <paramref name="context"/>; exactly one result event follows on a later frame.</summary>
    public void DisplayAd(AdDisplayContext context)
    {
        currentContext = context;
        answerPending = false;
        onVideoEnded ??= VideoEnded;
        PlatformServices.Ads.ShowRewardedVideo(context.ToString(), onVideoEnded);
    }

    void VideoEnded(AdResult result)
    {
        pendingAnswer = result;
        answerPending = true;
    }

    protected override void Update()
    {
        if (!answerPending) return;
        answerPending = false;
        var context = currentContext;
        switch (pendingAnswer)
        {
            case AdResult.Completed: OnRewardedAdFinished?.Invoke(context); break;
            case AdResult.Skipped: OnRewardedAdExited?.Invoke(context); break;
            default: OnRewardedAdFailed?.Invoke(context); break;
        }
    }

    /// <summary>Subscribes a screen's three result handlers, replacing an earlier subscription of the same handlers.</summary>
    public static void Subscribe(Action<AdDisplayContext>? finished, Action<AdDisplayContext>? failed, Action<AdDisplayContext>? exited)
    {
        Unsubscribe(finished, failed, exited);
        OnRewardedAdFinished += finished;
        OnRewardedAdFailed += failed;
        OnRewardedAdExited += exited;
    }

    /// <summary>Removes a screen's three result handlers.</summary>
    public static void Unsubscribe(Action<AdDisplayContext>? finished, Action<AdDisplayContext>? failed, Action<AdDisplayContext>? exited)
    {
        OnRewardedAdFinished -= finished;
        OnRewardedAdFailed -= failed;
        OnRewardedAdExited -= exited;
    }

    /// <summary>Drops every handler of the three result events (a fresh world in tests).</summary>
    internal static void ClearEvents()
    {
        OnRewardedAdFinished = null;
        OnRewardedAdFailed = null;
        OnRewardedAdExited = null;
    }

    static string L(string key) => LocalisationManager.Localise(key);
}
