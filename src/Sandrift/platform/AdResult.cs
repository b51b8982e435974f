namespace Sandrift.Platforms;

/// <summary>How a rewarded video ended.</summary>
public enum AdResult { Completed = 0, Skipped = 1, Failed = 2 }
