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
    /// <summary>Seconds a weather spell lasts.</summary>
    public MinRangeFloat weatherInterval = new(true, 60f, 60f);
    /// <summary>Seconds a clear spell lasts.</summary>
    public MinRangeFloat weatherIntervalClear = new(true, 60f, 60f);
    /// <summary>Strength a weather spell blends to.</summary>
    public MinRangeFloat weatherIntensity = new(true, 0.6f, 0.4f);
    /// <summary>Strength the current weather blends to.</summary>
    public float currentWeatherStrength;
    /// <summary>The last weather system used; the next spell takes the next active one after it.</summary>
    public int lastUsedWeatherIndex = -1;
    /// <summary>The weather whose fade-out is still to be counted; -1 for none.</summary>
    public int addWeatherStat = -1;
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

    /// <summary>Times the eclipse phase was folded into the profile and read back from it.</summary>
    public int eclipseSaves, eclipseLoads;

    /// <summary>Folds the eclipse day into the profile before it is stored; the eclipse cycle comes with the sky, counted until then.</summary>
    public virtual void SaveEclipsePhase() => eclipseSaves++;

    /// <summary>Sets the moon and eclipse phases from the profile's stored day; the eclipse cycle comes with the sky, counted until then.</summary>
    public virtual void LoadEclipsePhase() => eclipseLoads++;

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

    /// <summary>Ends the current weather spell, or starts the next active weather system; with <paramref name="setImmediate"/> the strengths jump.</summary>
    public void ChangeWeather(bool setImmediate)
    {
        float target;
        if (weatherActive)
        {
            weatherTimer = weatherIntervalClear.random;
            weatherActive = false;
            previousWeatherIndex = currentWeatherIndex;
            addWeatherStat = currentWeatherIndex;
            currentWeatherIndex = -1;
            target = 0f;
        }
        else
        {
            weatherTimer = weatherInterval.random;
            int n = weatherSystems.Length;
            int next = -1;
            // The next system round the list that is switched on.
            for (int step = 1; step <= n; step++)
            {
                int candidate = ((lastUsedWeatherIndex + step) % n + n) % n;
                if (weatherSystems[candidate] != null && weatherSystems[candidate].isActive)
                {
                    next = candidate;
                    break;
                }
            }
            if (next >= 0) lastUsedWeatherIndex = next;
            currentWeatherIndex = next;
            weatherActive = next >= 0;
            target = next >= 0 ? weatherIntensity.random : 0f;
        }
        currentWeatherStrength = target;
        if (!setImmediate) return;
        for (int i = 0; i < weatherSystems.Length; i++)
            if (weatherSystems[i] != null) weatherSystems[i].strength = i == currentWeatherIndex ? target : 0f;
    }
}
