namespace Sandrift.Engine.UI;

/// <summary>The input the UI was last driven by.</summary>
public enum UIControlScheme { Mouse, Touch, Controller }
