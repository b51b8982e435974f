namespace Sandrift.Progress;

/// <summary>Kept for its data: never completes by itself.</summary>
public class GoalBackflipOverElder : CustomGoal { }
