namespace Sandrift.Engine.Rendering;

/// <summary>
/// Base of image effects that need a shader of their own: a support check made before each image
/// (<see cref="CheckResources"/>), the material made from the shader, and the one report an effect
/// gives when it has to switch itself off.
/// </summary>
public abstract class PostEffectsBase : ImageEffect
{
    /// <summary>False once a check found the effect cannot run here.</summary>
    [NonSerialized] public bool isSupported = true;
    // An effect switched back on by its users (a screen asking for blur every frame) reports once.
    [NonSerialized] bool reported;

    /// <summary>Makes the effect's materials and answers whether it can run; override to check its own shaders.</summary>
    public virtual bool CheckResources()
    {
        Log.Warning($"[{GetType().Name}] CheckResources of {name} is not overridden; the effect has nothing to check", this);
        return isSupported;
    }

    /// <summary>Render textures and blits are always there: resets the flag for a fresh check.</summary>
    protected bool CheckSupport()
    {
        isSupported = true;
        return true;
    }

    /// <summary>
    /// The material for <paramref name="shader"/>: <paramref name="existing"/> when it already uses
    /// it, else a new one. A missing or unsupported shader switches the effect off and answers null.
    /// </summary>
    protected Material? CheckShaderAndCreateMaterial(Shader? shader, Material? existing)
    {
        if (shader is null)
        {
            if (!reported) Log.Error($"[{GetType().Name}] Missing shader in {name}", this);
            NotSupported();
            return null;
        }
        if (!shader.isSupported)
        {
            if (!reported) Log.Error($"[{GetType().Name}] The shader {shader.name} on effect {name} is not supported on this platform!", this);
            NotSupported();
            return null;
        }
        if (existing != null && ReferenceEquals(existing.shader, shader)) return existing;
        return new Material(shader) { name = shader.name };
    }

    /// <summary>The one line an effect logs when it switches itself off (once, however often it is switched on again).</summary>
    protected void ReportAutoDisable()
    {
        if (reported) return;
        reported = true;
        Log.Warning($"[{GetType().Name}] The image effect {name} has been disabled as it's not supported on the current platform.", this);
    }

    void NotSupported()
    {
        enabled = false;
        isSupported = false;
    }
}
