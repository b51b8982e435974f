namespace Sandrift.Engine.Rendering;

/// <summary>A scene's fog and ambient light as designer data: written into <see cref="RenderSettings"/> when enabled.</summary>
public sealed class SceneRenderSettings : Behaviour
{
    public bool fog;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float fogStartDistance = 0f, fogEndDistance = 300f;
    public float fogDensity = 0.01f;
    public Color ambientLight = Color.White;

    internal override void OnEngineEnable() => Apply();

    /// <summary>Writes these values into the scene-wide settings.</summary>
    public void Apply()
    {
        RenderSettings.fog = fog;
        RenderSettings.fogMode = fogMode;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.ambientLight = ambientLight;
    }
}
