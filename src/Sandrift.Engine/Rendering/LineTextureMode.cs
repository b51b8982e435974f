namespace Sandrift.Engine.Rendering;

/// <summary>How a ribbon's u coordinate runs: once over the whole line, or repeating every width.</summary>
public enum LineTextureMode { Stretch, Tile }
