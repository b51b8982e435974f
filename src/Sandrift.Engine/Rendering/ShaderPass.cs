namespace Sandrift.Engine.Rendering;

/// <summary>One pass of a multi-pass shader: its own fragment file and blend, each falling back to the shader's.</summary>
public sealed class ShaderPass
{
    public string? fragmentFile;
    public BlendMode? blend;
}
