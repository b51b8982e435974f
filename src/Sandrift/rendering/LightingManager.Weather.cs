using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Tweening;
using Sandrift.Progress;

namespace Sandrift.Rendering;

public partial class LightingManager
{
    /// <summary>The largest strength of all weather systems.</summary>
    public float totalWeatherStrength
    {
        get
        {
            float max = 0f;
            for (int i = 0; i < weatherSystems.Length; i++)
                if (weatherSystems[i] != null && weatherSystems[i].strength > max) max = weatherSystems[i].strength;
            return max;
        }
    }

    /// <summary>
    /// The automatic cycle's frame: the spell timer, every strength moving towards its target by at
    /// most dt ÷ <see cref="weatherLerpDuration"/>, and the ended weather counted once when it has
    /// faded half-way out.
    /// </summary>
    public void UpdateWeather(float dt)
    {
        if (weatherTimer <= 0f) ChangeWeather(false);
        else weatherTimer -= dt;
        float step = weatherLerpDuration > 0f ? dt / weatherLerpDuration : 1f;
        for (int i = 0; i < weatherSystems.Length; i++)
        {
            var w = weatherSystems[i];
            if (w == null) continue;
            float target = i == currentWeatherIndex ? currentWeatherStrength : 0f;
            w.strength = Mathx.MoveTowards(w.strength, target, step);
        }
        if (addWeatherStat >= 0 && addWeatherStat < weatherSystems.Length
            && weatherSystems[addWeatherStat] != null && weatherSystems[addWeatherStat].strength <= 0.5f)
        {
            var stats = StatsManager.Instance;
            if (stats)
            {
                var counts = stats!.currentRun.weatherCount;
                if (addWeatherStat < counts.Length) counts[addWeatherStat]++;
                stats.statsProfile.weatherCount++;
            }
            addWeatherStat = -1;
        }
        else if (addWeatherStat >= weatherSystems.Length)
        {
            addWeatherStat = -1;
        }
    }

    /// <summary>Sends the rain and sandstorm strengths to the sound, each only when it changed.</summary>
    public void SendWeatherParameters()
    {
        if (weatherSystems.Length < 3) return;
        var audio = AudioManager.Instance;
        float rain = weatherSystems[1] != null ? weatherSystems[1].strength : 0f;
        float sand = weatherSystems[2] != null ? weatherSystems[2].strength : 0f;
        if (rain != weatherIndexRainCached)
        {
            weatherIndexRainCached = rain;
            if (audio) audio!.SetParameter("Weather_Rain", rain);
        }
        if (sand != weatherIndexSandstormCached)
        {
            weatherIndexSandstormCached = sand;
            if (audio) audio!.SetParameter("Weather_Sandstorm", sand);
        }
    }

    /// <summary>The cheap pass's weather: grid scales, ambience levels, the wind and its noise.</summary>
    void WeatherOutputs(float dt)
    {
        float wind = baseWindStength;
        for (int i = 0; i < weatherSystems.Length; i++)
        {
            var w = weatherSystems[i];
            if (w == null) continue;
            float scale = w.strength * 1.5f - 0.5f;
            if (w.weatherGrid) w.weatherGrid!.weatherScale = scale;
            if (w.ambientSounds && Application.IsPlaying)
            {
                if (w.weightByTime)
                    w.ambientSounds!.UpdateSounds(dayScale != null ? dayScale.Evaluate(currentTime / DayLength) : 1f, ambientVolume * w.strength);
                else
                    w.ambientSounds!.UpdateSounds(scale, scale * ambientVolume);
            }
            wind = MathF.Max(wind, w.windStrength * w.strength);
        }
        currentWindStrength = wind;
        windMultiplier = PerlinNoise.Sample(windPosition, 0f);
        windPosition += dt;
        if (windPosition > 1f) windPosition = 0f;
        for (int i = 0; i < windMaterials.Length; i++)
            if (windMaterials[i] != null) windMaterials[i].SetFloat("_WindScale", currentWindStrength);
    }

    /// <summary>Strong storms strike when the shared wait has run out; at most one a frame unless a wait of 0 is drawn.</summary>
    public void UpdateLightningTiming(float dt)
    {
        for (int i = 0; i < weatherSystems.Length; i++)
        {
            var w = weatherSystems[i];
            if (w == null || !w.hasLightningStorm || w.strength < w.lightningStormMinStrength || lightningStrikeWaitTimer > 0f) continue;
            LightningStrike(i);
            float factor = w.lightningStrikeIntervalMultiplier != null ? w.lightningStrikeIntervalMultiplier.Evaluate(w.strength) : 1f;
            lightningStrikeWaitTimer = w.lightningStrikeInterval.random * factor;
        }
        if (lightningStrikeWaitTimer > 0f) lightningStrikeWaitTimer -= dt;
    }

    /// <summary>A big landed trick calls a strike in every storm strong enough for one.</summary>
    public void OnTrickLanded(bool success, int achievedMultiplier, int achievedPoints)
    {
        if (achievedPoints < lightningStrikeMinTrickScore) return;
        for (int i = 0; i < weatherSystems.Length; i++)
        {
            var w = weatherSystems[i];
            if (w == null || !w.hasLightningStorm || w.strength < w.lightningStormMinStrength) continue;
            LightningStrike(i);
            lightningStrikeWaitTimer = w.lightningStrikeInterval.random;
        }
    }

    /// <summary>Flashes the bolt, plays the thunder matching the stronger weather and tweens the strike's brightness.</summary>
    public void LightningStrike(int index)
    {
        if (!lightningObject || index < 0 || index >= weatherSystems.Length || weatherSystems[index] == null) return;
        lightningObject!.SetActive(true);
        var audio = AudioManager.Instance;
        if (audio && weatherSystems.Length >= 3)
        {
            float rain = weatherSystems[1]?.strength ?? 0f, sand = weatherSystems[2]?.strength ?? 0f;
            string type = rain > sand ? weatherSystems[1].name : weatherSystems[2]?.name ?? "";
            audio!.SetSwitch("LightningType", type, gameObject);
            audio.PlaySound("amb_weather_lightning_strike", gameObject);
        }
        var system = weatherSystems[index];
        Tween.Value(this, 0f, 1f, system.lightningStrikeDuration, system.setLightningStrikeScale)
            .SetEase(lightningStrikeCurve)
            .SetClock(TweenClock.Scaled)
            .OnComplete(endStrike ??= EndStrike);
    }

    // Made as the manager wakes: a method group handed to the tween is a new delegate at every strike.
    Action? endStrike;

    void EndStrike()
    {
        for (int i = 0; i < weatherSystems.Length; i++)
            if (weatherSystems[i] != null) weatherSystems[i].lightningStrikeScale = 0f;
        if (lightningObject) lightningObject!.SetActive(false);
        CalculateLighting(true);
    }

    /// <summary>Makes <paramref name="weatherIndex"/> current and tweens every system but the first to its target over <paramref name="duration"/> seconds.</summary>
    public void AnimateToWeather(int weatherIndex, float strength, float duration)
    {
        currentWeatherIndex = weatherIndex;
        currentWeatherStrength = strength;
        for (int i = 1; i < weatherSystems.Length; i++)
        {
            var w = weatherSystems[i];
            if (w == null) continue;
            Tween.Value(this, w.strength, i == weatherIndex ? strength : 0f, duration, v => w.strength = v)
                .SetEase(EaseType.CubicInOut)
                .SetClock(TweenClock.Manual);
        }
    }

    /// <summary>Editor reset of the data to its build state.</summary>
    public void ResetForBuild()
    {
        currentTime = 25f;
        clockSpeed = 200f;
        for (int i = 1; i < weatherSystems.Length; i++)
        {
            var w = weatherSystems[i];
            if (w == null) continue;
            w.strength = 0f;
            if (w.weatherGrid) w.weatherGrid!.state = WeatherGrid.State.Stopped;
        }
        weatherTimer = 0f;
        currentWeatherStrength = 0f;
        totalEclipsePhase = 0f;
        currentWeatherIndex = 0;
        previousWeatherIndex = 1;
        lunarPhase = 0.15f;
        partialExclipsePhase = 0f;
        previewSchemes = Array.Empty<LightingSchemeGradient>();
        autoWeather = true;
    }

    /// <summary>The cycle needs three entries (the sound reads rain at 1 and sandstorm at 2) and one active system; otherwise it stays clear.</summary>
    void ValidateWeather()
    {
        bool anyActive = false;
        for (int i = 0; i < weatherSystems.Length; i++)
            if (weatherSystems[i] != null && weatherSystems[i].isActive) anyActive = true;
        if (weatherSystems.Length < 3 || !anyActive)
            Log.Error($"[LightingManager] weatherSystems of {name} needs at least 3 entries and one with isActive (has {weatherSystems.Length}, active: {anyActive}); the weather stays clear", this);
    }
}
