namespace Sandrift.Platforms;

/// <summary>One entry of a loaded leaderboard: the player, the value and the rank.</summary>
public readonly record struct LeaderboardScore(string userID, long value, int rank);
