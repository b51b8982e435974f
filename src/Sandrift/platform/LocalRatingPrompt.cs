using Sandrift.Engine;

namespace Sandrift.Platforms;

/// <summary>A desktop has no store prompt: the request is logged and counted.</summary>
public sealed class LocalRatingPrompt : IRatingPrompt
{
    public int requests;

    public void RequestReview()
    {
        requests++;
        Log.Info("[LocalRatingPrompt] Review requested");
    }
}
