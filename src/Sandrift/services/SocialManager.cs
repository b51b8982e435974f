using System.Collections;
using Sandrift.Core;

namespace Sandrift.Services;

/// <summary>
/// Sharing the end of a run, the completed game and photos. For now it keeps the run's high-score
/// flag and counts the end-of-run preparations asked of it; the share texts, screenshots and the
/// share sheet come with the sharing work.
/// </summary>
public class SocialManager : Singleton<SocialManager>
{
    /// <summary>What is shared.</summary>
    public enum Context { EndOfRun = 0, GameComplete = 1, Photo = 2 }

    /// <summary>The last scored run set a new best score (written when the run is banked).</summary>
    public bool isHighScore;
    /// <summary>End-of-run preparations started so far.</summary>
    public int prepareEndOfRunShareRequests;

    /// <summary>Routine: prepares the end-of-run share text and screenshot (counted only, until sharing arrives).</summary>
    public IEnumerator PrepareEndOfRunShare()
    {
        prepareEndOfRunShareRequests++;
        yield break;
    }
}
