namespace Sandrift.Platforms;

/// <summary>A leaderboard of the game service: which board and scope to load, and the scores once loaded.</summary>
public sealed class GameServiceLeaderboard
{
    public enum UserScope { Global = 0, FriendsOnly = 1 }
    public enum TimeScope { Today = 0, Week = 1, AllTime = 2 }

    /// <summary>The service's id of the board.</summary>
    public string id = "";
    public UserScope userScope = UserScope.Global;
    public TimeScope timeScope = TimeScope.AllTime;
    /// <summary>The loaded scores, best first; empty until a load succeeds.</summary>
    public LeaderboardScore[] scores = Array.Empty<LeaderboardScore>();
    /// <summary>A load is under way.</summary>
    public bool loading;
}
