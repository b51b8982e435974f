namespace Sandrift.Engine.Rendering;

/// <summary>How a shader's output is combined with what is already on screen.</summary>
public enum BlendMode { Opaque, Alpha, Additive, Multiply }
