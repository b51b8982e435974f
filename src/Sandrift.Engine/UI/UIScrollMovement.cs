namespace Sandrift.Engine.UI;

/// <summary>The directions a scroll view moves in.</summary>
public enum UIScrollMovement { Horizontal, Vertical, Unrestricted, Custom }
