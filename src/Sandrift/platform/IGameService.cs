namespace Sandrift.Platforms;

/// <summary>The platform's game service: sign-in, achievements and leaderboards.</summary>
public interface IGameService
{
    /// <summary>True while a player is signed in.</summary>
    bool IsSignedIn { get; }
    /// <summary>The signed-in player's id (saved games are filed under it).</summary>
    string PlayerId { get; }
    /// <summary>Signs in; the callback gets whether it worked.</summary>
    void SignIn(Action<bool> onResult);
    void SignOut();
    /// <summary>Reports an achievement's percent (0..100); false when it could not be stored.</summary>
    bool ReportAchievement(string achievementId, double percent);
    /// <summary>The stored percent of an achievement, 0 when unknown.</summary>
    double GetAchievement(string achievementId);
    /// <summary>Reports a score to a leaderboard; the best score is kept.</summary>
    bool ReportScore(string leaderboardId, long score);
    /// <summary>The best score reported to a leaderboard, 0 when none.</summary>
    long GetBestScore(string leaderboardId);
}
