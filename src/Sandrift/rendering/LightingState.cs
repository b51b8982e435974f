namespace Sandrift.Rendering;

/// <summary>The lighting's clock, moon and weather, kept across reloads of the main scene.</summary>
public class LightingState
{
    public float currentTime;
    public float clockSpeed;
    public float[] weatherStrengths = Array.Empty<float>();
    /// <summary>The copy holds saved values.</summary>
    public bool init;
    public float lunarPhase;
    public float partialExclipsePhase;
    public float totalEclipsePhase;
    public float weatherTimer;
    /// <summary>Kept with the rest; nothing reads it.</summary>
    public float nextWeatherTime;
    public int currentWeatherIndex;
    public int previousWeatherIndex;
    public int lastUsedWeatherIndex;
    public float currentWeatherStrength;
    public bool autoWeather;
    public bool weatherActive;
}
