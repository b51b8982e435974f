namespace Sandrift.Progress;

/// <summary>The same logic as <see cref="GoalBackflipOverRock"/> under the name older goal data uses.</summary>
public class GoalDoubleTrickToStat : GoalBackflipOverRock { }
