namespace Sandrift.Engine.UI;

/// <summary>When a scroll view's bars show.</summary>
public enum UIShowScrollBars { Always, OnlyIfNeeded, WhenDragging }
