namespace Sandrift.Engine.Rendering;

/// <summary>Which faces a shader discards, as the camera sees them (front = the game's clockwise winding).</summary>
public enum CullMode { Off, Back, Front }
