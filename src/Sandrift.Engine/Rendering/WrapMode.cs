namespace Sandrift.Engine.Rendering;

/// <summary>What a texture shows outside 0..1.</summary>
public enum WrapMode { Repeat, Clamp }
