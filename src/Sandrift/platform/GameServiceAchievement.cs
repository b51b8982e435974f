namespace Sandrift.Platforms;

/// <summary>One achievement state as the game service reports it.</summary>
public readonly record struct GameServiceAchievement(string id, double percentCompleted, bool completed);
