namespace Sandrift.Engine.Rendering;

/// <summary>Scene-wide fog and ambient light, read by every shader that takes them.</summary>
public static class RenderSettings
{
    public static bool fog;
    public static FogMode fogMode = FogMode.Linear;
    public static Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Linear fog: distance from the camera where it starts and where it is full.</summary>
    public static float fogStartDistance = 0f, fogEndDistance = 300f;
    /// <summary>Exponential fog density per metre.</summary>
    public static float fogDensity = 0.01f;
    /// <summary>Multiplies the colour of shaders that take ambient light.</summary>
    public static Color ambientLight = Color.White;

    /// <summary>How much fog covers a point at that view depth (0 clear, 1 fully fogged), as the shaders compute it.</summary>
    public static float FogAmount(float depth)
    {
        if (!fog) return 0f;
        float clear = fogMode switch
        {
            FogMode.Linear => fogEndDistance > fogStartDistance ? (fogEndDistance - depth) / (fogEndDistance - fogStartDistance) : (depth < fogEndDistance ? 1f : 0f),
            FogMode.Exponential => MathF.Exp(-fogDensity * depth),
            _ => MathF.Exp(-(fogDensity * depth) * (fogDensity * depth)),
        };
        return 1f - Math.Clamp(clear, 0f, 1f);
    }

    internal static void Reset()
    {
        fog = false;
        fogMode = FogMode.Linear;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogStartDistance = 0f; fogEndDistance = 300f; fogDensity = 0.01f;
        ambientLight = Color.White;
    }
}
