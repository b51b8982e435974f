namespace Sandrift.Course;

/// <summary>What the rider hit: the values of the impact sound switch "ImpactType".</summary>
public enum CollisionObject { Silent = 0, Balloon = 1, ChasmWall = 2, ChasmFloor = 3, Rock = 4, Elder = 5, FirePit = 6 }
