namespace Sandrift.Engine.Rendering;

/// <summary>Horizontal placement of each line of text relative to the anchor point.</summary>
public enum TextAlignment { Left, Center, Right }
