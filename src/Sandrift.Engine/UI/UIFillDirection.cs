namespace Sandrift.Engine.UI;

/// <summary>How a filled sprite reveals itself as its fill amount grows.</summary>
public enum UIFillDirection { Horizontal, Vertical, Radial360 }
