namespace Sandrift.Course;

/// <summary>How the rider met something: the values of the impact sound switch "CollisionType".</summary>
public enum CollisionType { Silent = 0, Bounce = 1, Smash = 2, Crash = 3 }
