namespace Sandrift.Engine.UI;

/// <summary>How a sprite widget fills its rectangle.</summary>
public enum UISpriteType { Simple, Sliced, Filled }
