using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Rendering;

/// <summary>
/// The day clock (0 up to 100 a day), the moon and eclipse phases that turn with it, the wind and
/// the weather fields the game flow writes. Blending of light schemes is completed with the lighting.
/// </summary>
public class LightingManager : Singleton<LightingManager>
{
    /// <summary>Clock units in a day.</summary>
    public const float DayLength = 100f;

    /// <summary>The day clock, 0 up to 100.</summary>
    public float currentTime = 25f;
    /// <summary>Clock speed; one second of the day per unit per real second at <see cref="secondLength"/>.</summary>
    public float clockSpeed = 200f;
    /// <summary>Moon phase 0..1, one turn per <see cref="daysPerLunarPhase"/> days.</summary>
    public float lunarPhase;
    /// <summary>Partial-eclipse phase 0..1, one turn per daysPerLunarPhase × lunarPhasesPerEclipse days.</summary>
    public float partialExclipsePhase;
    /// <summary>Total-eclipse phase 0..1.</summary>
    public float totalEclipsePhase;
    public int daysPerLunarPhase = 5;
    public int lunarPhasesPerEclipse = 12;
    public int partialExclipsesPerTotalEclipse = 2;

    /// <summary>Ambience volume 0..1.</summary>
    public float ambientVolume = 1f;

    /// <summary>Weather changes on its own timer.</summary>
    public bool autoWeather = true;
    /// <summary>A weather system is currently active.</summary>
    public bool weatherActive;
    /// <summary>Seconds until the next weather change.</summary>
    public float weatherTimer;
    /// <summary>Seconds between weather changes.</summary>
    public MinRangeFloat weatherInterval = new(true, 60f, 60f);
    /// <summary>Seconds a weather blend takes.</summary>
    public float weatherLerpDuration = 10f;
    public int currentWeatherIndex = -1;
    public int previousWeatherIndex = -1;
    /// <summary>Optional tint scheme blended by <see cref="tintStrength"/> (a scheme asset once light schemes exist).</summary>
    public object? tintScheme;
    public float tintStrength;
    /// <summary>Component that keeps the backdrop with the camera; enabled when a run starts.</summary>
    public Behaviour? backgroundFollow;
    /// <summary>The weather systems, each with a strength 0..1.</summary>
    public WeatherSystem[] weatherSystems = Array.Empty<WeatherSystem>();
    /// <summary>The blended light scheme of the frame.</summary>
    public LightingScheme currentScheme = new();

    /// <summary>Wind strength blended by lighting and weather (0 = calm).</summary>
    public static float currentWindStrength;
    /// <summary>Global factor on the wind.</summary>
    public static float windMultiplier = 1f;

    /// <summary>One second of a 24-hour day in clock units.</summary>
    public const float secondLength = 0.0011574073f;

    /// <summary>The clock as a fraction of the day.</summary>
    public float linearTime => currentTime / DayLength;

    /// <summary>Advances the clock and the moon and eclipse phases; each wraps once (exactly 100 stays).</summary>
    public void AddTime(float timeToAdd)
    {
        currentTime += timeToAdd;
        float d = timeToAdd / DayLength / Math.Max(1, daysPerLunarPhase);
        int perEclipse = Math.Max(1, lunarPhasesPerEclipse);
        lunarPhase += d;
        partialExclipsePhase += d / perEclipse;
        totalEclipsePhase += d / perEclipse / Math.Max(1, partialExclipsesPerTotalEclipse);

        currentTime = WrapOnce(currentTime, DayLength);
        lunarPhase = WrapOnce(lunarPhase, 1f);
        partialExclipsePhase = WrapOnce(partialExclipsePhase, 1f);
        totalEclipsePhase = WrapOnce(totalEclipsePhase, 1f);
    }

    static float WrapOnce(float value, float period)
    {
        if (value > period) return value - period;
        if (value < 0f) return value + period;
        return value;
    }

    /// <summary>Recomputes the blended light schemes and applies them.</summary>
    public void CalculateLighting(bool forceUpdate)
    {
        // The scheme blend arrives with the light schemes; until then the current scheme stays as set.
    }

    /// <summary>Sets the ambience volume (0..1).</summary>
    public void UpdateAmbientVolume(float value)
    {
        ambientVolume = Mathx.Clamp01(value);
    }

    /// <summary>Switches to the next weather system, or back to clear weather; with <paramref name="setImmediate"/> the strengths jump.</summary>
    public void ChangeWeather(bool setImmediate)
    {
        previousWeatherIndex = currentWeatherIndex;
        int count = weatherSystems.Length;
        int next = -1;
        if (!weatherActive && count > 0)
        {
            // Next system after the previous one, round the list.
            next = (previousWeatherIndex + 1 + count) % count;
        }
        currentWeatherIndex = next;
        weatherActive = next >= 0;
        weatherTimer = weatherInterval.random;
        if (!setImmediate) return;
        for (int i = 0; i < count; i++)
            if (weatherSystems[i] != null) weatherSystems[i].strength = i == next ? 1f : 0f;
    }
}
