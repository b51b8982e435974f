namespace Sandrift.Engine.Rendering;

/// <summary>How a shader's output is combined with what is already on screen.</summary>
/// <remarks>
/// Premultiplied takes colours already multiplied by their alpha: an alpha of 0 adds light, 1 covers.
/// The two coverage modes make a shape darken once however often its own parts overlap, using the
/// destination's alpha as a per-pixel note (opaque drawing leaves it at 1):
/// <see cref="CoverageMark"/> leaves the colour alone and keeps the smaller alpha (the shader writes
/// 1 − its coverage), so the note holds 1 − the largest coverage over the pixel;
/// <see cref="CoverageResolve"/> then mixes the shader's colour in by that largest coverage and
/// writes alpha 1 (the shader's), so a second fragment over the same pixel finds nothing left to add.
/// Backends without a destination alpha draw such a shader without its passes (plain alpha).
/// </remarks>
public enum BlendMode { Opaque, Alpha, Additive, Multiply, Premultiplied, CoverageMark, CoverageResolve }
