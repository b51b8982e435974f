namespace Sandrift.Engine.Rendering;

/// <summary>How a shader's output is combined with what is already on screen.</summary>
/// <remarks>Premultiplied takes colours already multiplied by their alpha: an alpha of 0 adds light, 1 covers.</remarks>
public enum BlendMode { Opaque, Alpha, Additive, Multiply, Premultiplied }
