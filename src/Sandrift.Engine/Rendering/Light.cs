namespace Sandrift.Engine.Rendering;

/// <summary>
/// A directional light. The shaders do no per-light work: the light's colour times its intensity
/// reaches them as the global "_LightColor", and its direction as "_LightDirection".
/// </summary>
public sealed class Light : Behaviour
{
    public const string ColorGlobal = "_LightColor";
    public const string DirectionGlobal = "_LightDirection";

    [SerializeField] Color lightColor = Color.White;
    [SerializeField] float lightIntensity = 1f;

    /// <summary>The light's colour; writing it publishes the global at once.</summary>
    public Color color
    {
        get => lightColor;
        set { lightColor = value; Publish(); }
    }

    public float intensity
    {
        get => lightIntensity;
        set { lightIntensity = value; Publish(); }
    }

    internal override void OnEngineEnable() => Publish();

    /// <summary>Writes colour and direction into the shader globals (only while enabled).</summary>
    public void Publish()
    {
        if (!IsActiveAndEnabled) return;
        var c = lightColor * lightIntensity;
        c.a = 1f;
        Shader.SetGlobalColor(ColorGlobal, c);
        var f = transform.Forward;
        Shader.SetGlobalVector(DirectionGlobal, new System.Numerics.Vector4(f.X, f.Y, f.Z, 0f));
    }
}
