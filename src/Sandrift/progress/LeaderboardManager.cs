using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;

namespace Sandrift.Progress;

/// <summary>The three leaderboards of the game service: best score, best distance and best combo.</summary>
public class LeaderboardManager : Singleton<LeaderboardManager>
{
    public static string bestScoreLeaderboardID = "bestScoreVantrel";
    public static string bestDistanceLeaderboardID = "bestDistanceVantrel";
    public static string bestComboLeaderboardID = "bestComboVantrel";

    /// <summary>The game service's ids of the three boards (configuration of the service account).</summary>
    public string bestScoreServiceID = "bestScoreVantrel";
    public string bestDistanceServiceID = "bestDistanceVantrel";
    public string bestComboServiceID = "bestComboVantrel";

    /// <summary>The score-board entries around the player.</summary>
    public static LeaderboardScore[] leaderboardScoresNearMe = Array.Empty<LeaderboardScore>();
    /// <summary>The distance-board entries around the player.</summary>
    public static LeaderboardScore[] leaderboardDistancesNearMe = Array.Empty<LeaderboardScore>();

    /// <summary>Reports a run's total score, distance and best chain to their boards, in that order.</summary>
    public void ReportBestScores(int score, int distance, int combo)
    {
        ReportScore(bestScoreLeaderboardID, score);
        ReportScore(bestDistanceLeaderboardID, distance);
        ReportScore(bestComboLeaderboardID, combo);
    }

    /// <summary>Reports a value to a board when signed in; the result is ignored.</summary>
    public void ReportScore(string leaderboard, int value)
    {
        var service = PlatformServices.GameService;
        if (!service.IsSignedIn) return;
        service.ReportScore(GetServiceLeaderboardIdFromClientId(leaderboard), value);
    }

    /// <summary>The service id of a client id; an unknown id is logged and returned unchanged.</summary>
    public static string GetServiceLeaderboardIdFromClientId(string clientId)
    {
        var m = Instance;
        if (clientId == bestScoreLeaderboardID) return m ? m!.bestScoreServiceID : clientId;
        if (clientId == bestDistanceLeaderboardID) return m ? m!.bestDistanceServiceID : clientId;
        if (clientId == bestComboLeaderboardID) return m ? m!.bestComboServiceID : clientId;
        Log.Info($"[LeaderboardManager] {clientId} has no service leaderboard id");
        return clientId;
    }

    /// <summary>The entries two above to two below the local player's, when the player is in the list; else none.</summary>
    public static LeaderboardScore[] GetScoresNearMe(IReadOnlyList<LeaderboardScore> scores)
    {
        var service = PlatformServices.GameService;
        string me = service.IsSignedIn ? service.PlayerId : "";
        if (me.Length == 0) return Array.Empty<LeaderboardScore>();
        int p = -1;
        for (int i = 0; i < scores.Count; i++)
        {
            if (scores[i].userID == me)
            {
                p = i;
                break;
            }
        }
        if (p < 0) return Array.Empty<LeaderboardScore>();
        int from = Math.Max(0, p - 2), to = Math.Min(scores.Count - 1, p + 2);
        var near = new LeaderboardScore[to - from + 1];
        for (int i = from; i <= to; i++) near[i - from] = scores[i];
        return near;
    }
}
