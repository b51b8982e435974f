namespace Sandrift.Platforms;

/// <summary>
/// The platform's game service: sign-in, achievements, leaderboards, user profiles and its two
/// screens (saved games are <see cref="ICloudSave"/>). Every answer arrives later, between frames
/// (<see cref="ServiceCallbacks"/>), never inside the call.
/// </summary>
public interface IGameService
{
    /// <summary>Starts the service; <paramref name="savedGames"/> enables saved games.</summary>
    void Activate(bool savedGames, bool debugLogging);
    /// <summary>There is a local user and that user is signed in.</summary>
    bool IsSignedIn { get; }
    /// <summary>The local user's id; empty while nobody is signed in.</summary>
    string PlayerId { get; }
    /// <summary>Signs in; the answer tells whether it worked.</summary>
    void SignIn(Action<bool> onResult);
    void SignOut();

    /// <summary>Loads the states of the achievements the service knows.</summary>
    void LoadAchievements(Action<GameServiceAchievement[]> onLoaded);
    /// <summary>Reports an achievement's progress (0..100 percent).</summary>
    void ReportProgress(string achievementId, double percent, Action<bool>? onResult);
    /// <summary>Opens the service's achievements screen.</summary>
    void ShowAchievementsUI();

    /// <summary>Loads a board's scores into <see cref="GameServiceLeaderboard.scores"/>; the answer tells whether it worked.</summary>
    void LoadScores(GameServiceLeaderboard board, Action<bool> onResult);
    /// <summary>Loads the profiles of the given users (those the service knows).</summary>
    void LoadUsers(string[] userIds, Action<GameServiceUser[]> onLoaded);
    /// <summary>Reports a score to a board.</summary>
    void ReportScore(long value, string leaderboardId, Action<bool>? onResult);
    /// <summary>Opens the service's leaderboard screen.</summary>
    void ShowLeaderboardUI();
}
