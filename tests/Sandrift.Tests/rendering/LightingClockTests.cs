/*
 * Checks the manager's clock, its moon and eclipse phases and the alternation of weather spells on
 * a bare LightingManager, without the scene parts that LightingRig wires up. The clock runs from 0
 * to 100 per day, and AddTime moves the phases along with it. ChangeWeather switches between a
 * spell and a clear gap, so the weather test depends on its calls running in order.
 */
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class LightingClockTests : StartupFixture
{
    /// <summary>
    /// 90 + 10 stays at 100, because only a sum above 100 wraps: 90 + 15 = 105 becomes 5. Below
    /// zero it wraps the other way, 5 − 10 = −5 to 95.
    /// </summary>
    [Theory]
    [InlineData(25f, 150f, 75f)]
    [InlineData(90f, 10f, 100f)]
    [InlineData(90f, 15f, 5f)]
    [InlineData(5f, -10f, 95f)]
    [InlineData(25f, 0f, 25f)]
    public void AddTimeWrapsTheClockOnceBy100(float start, float add, float expected)
    {
        var lighting = new GameObject("Lighting").AddComponent<LightingManager>();
        lighting.currentTime = start;

        lighting.AddTime(add);

        Assert.Equal(expected, lighting.currentTime, 4);
    }

    [Fact]
    public void PhasesTurnWithTheClockAndWrapIntoZeroToOne()
    {
        var lighting = new GameObject("Lighting").AddComponent<LightingManager>();
        lighting.daysPerLunarPhase = 5;
        lighting.lunarPhasesPerEclipse = 12;
        lighting.partialExclipsesPerTotalEclipse = 2;

        lighting.AddTime(100f); // one day
        // One day of a 5-day phase is 0.2. A partial eclipse takes 5 × 12 = 60 days and a total
        // one 120, so they move by 1/60 and 1/120.
        Assert.Equal(0.2f, lighting.lunarPhase, 5);
        Assert.Equal(0.2f / 12f, lighting.partialExclipsePhase, 6);
        Assert.Equal(0.2f / 24f, lighting.totalEclipsePhase, 6);

        // 0.9 + 0.2 = 1.1 wraps to 0.1.
        lighting.lunarPhase = 0.9f;
        lighting.AddTime(100f);
        Assert.Equal(0.1f, lighting.lunarPhase, 5);
    }
}

public class WeatherChangeTests : StartupFixture
{
    [Fact]
    public void SpellsAlternateAndSkipSystemsThatAreSwitchedOff()
    {
        var lighting = new GameObject("Lighting").AddComponent<LightingManager>();
        lighting.weatherSystems = new[]
        {
            new WeatherSystem { name = "clear" , isActive = false },
            new WeatherSystem { name = "rain", isActive = true },
            new WeatherSystem { name = "sandstorm", isActive = true },
        };
        lighting.weatherIntensity = new Sandrift.Core.MinRangeFloat(false, 0.8f, 0f);

        // True applies the strength at once. Index 0 is switched off, so the first spell is rain.
        lighting.ChangeWeather(true);
        Assert.True(lighting.weatherActive);
        Assert.Equal(1, lighting.currentWeatherIndex);
        Assert.Equal(new[] { 0f, 0.8f, 0f }, lighting.weatherSystems.Select(w => w.strength).ToArray());

        // Every second call ends the spell: the current index becomes −1 and the previous one
        // remembers where the search resumes.
        lighting.ChangeWeather(true);
        Assert.False(lighting.weatherActive);
        Assert.Equal(1, lighting.previousWeatherIndex);
        Assert.Equal(-1, lighting.currentWeatherIndex);
        Assert.All(lighting.weatherSystems, w => Assert.Equal(0f, w.strength));

        lighting.ChangeWeather(false);
        Assert.Equal(2, lighting.currentWeatherIndex);
        Assert.Equal(0f, lighting.weatherSystems[2].strength); // blends later
        lighting.ChangeWeather(false);
        lighting.ChangeWeather(false);
        Assert.Equal(1, lighting.currentWeatherIndex); // wraps past the switched-off system
    }
}
