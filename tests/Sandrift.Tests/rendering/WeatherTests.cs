/*
 * Checks the weather side of LightingManager: choosing and fading weathers, wind, sound
 * parameters, lightning, and the state carried from one manager to the next. It also covers the
 * PerlinNoise and LightningBolt code that the manager's wind and strikes rely on. Bare gives a
 * manager with little more than its weather list, for tests that call single methods, while Storm
 * gives a lit one with a bolt and two storms. Time moves either by the step passed to an update
 * method or by the host's frames of 1/50 s. In the weather lists entry 0 is clear weather, 1 rain
 * and 2 the sandstorm.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Tests.Rendering;

public class WeatherTests : StartupFixture
{
    /// <summary>
    /// Makes one system per flag, named by its place: w0, w1 and so on.
    /// </summary>
    static WeatherSystem[] Systems(params bool[] active) =>
        active.Select((a, i) => new WeatherSystem { name = "w" + i, isActive = a }).ToArray();

    static LightingManager Bare(WeatherSystem[] systems)
    {
        var l = new GameObject("Lighting").AddComponent<LightingManager>();
        l.weatherSystems = systems;
        l.weatherIntensity = new MinRangeFloat(false, 1f, 0f);
        return l;
    }

    /// <summary>
    /// The search starts after the last used index and wraps round. With 1 and 2 active and 0 last
    /// used it gives 1, then 2, then passes the inactive 0 and gives 1 again. A lone active system
    /// is found again each time, even at index 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, true, true }, 0, new[] { 1, 2, 1, 2 })]
    [InlineData(new[] { false, true, true }, 1, new[] { 2, 1, 2, 1 })]
    [InlineData(new[] { false, false, true }, 0, new[] { 2, 2, 2, 2 })]
    [InlineData(new[] { true, false, false }, 2, new[] { 0, 0, 0, 0 })]
    public void TheCyclePicksActiveSystemsInListOrderAfterTheLastUsed(bool[] active, int lastUsed, int[] expected)
    {
        var l = Bare(Systems(active));
        l.lastUsedWeatherIndex = lastUsed;
        var picked = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            // Calls alternate: one starts a weather, the next ends it and sets the index to -1,
            // which means clear. lastUsedWeatherIndex has to outlive the clear spell for the cycle
            // to go on.
            l.ChangeWeather(false); // weather spell
            picked.Add(l.currentWeatherIndex);
            l.ChangeWeather(false); // clear spell
            Assert.Equal(-1, l.currentWeatherIndex);
        }
        Assert.Equal(expected, picked);
    }

    [Fact]
    public void NoActiveSystemStaysClearAndLoadNamesTheData()
    {
        var go = new GameObject("Lighting");
        // Off until the list is set, so that the check made on waking sees these two systems.
        go.SetActive(false);
        var l = go.AddComponent<LightingManager>();
        l.weatherSystems = Systems(false, false);
        go.SetActive(true);
        Assert.True(log.Contains("[LightingManager] weatherSystems of Lighting needs at least 3 entries", LogLevel.Error));

        l.ChangeWeather(false);
        Assert.False(l.weatherActive);
        Assert.Equal(-1, l.currentWeatherIndex);
    }

    [Fact]
    public void AWeatherFadesInOverTwentySecondsAndIsCountedOnceAtHalfWayOut()
    {
        var stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        var l = Bare(Systems(false, true, true));
        // One counter per weather system, reached by the same index.
        stats.currentRun.weatherCount = new int[3];
        int profileBefore = stats.statsProfile.weatherCount;
        Assert.Equal(20f, l.weatherLerpDuration);
        // An expired timer makes the next update change the weather, even with a time step of 0.
        l.weatherTimer = 0f;
        l.UpdateWeather(0f); // starts the spell
        Assert.Equal(1, l.currentWeatherIndex);
        // 100 steps of 0.1 are 10 of the 20 seconds, so the strength is half; the next 100
        // complete it.
        for (int i = 0; i < 100; i++) l.UpdateWeather(0.1f);
        Assert.Equal(0.5f, l.weatherSystems[1].strength, 4);
        for (int i = 0; i < 100; i++) l.UpdateWeather(0.1f);
        Assert.Equal(1f, l.weatherSystems[1].strength, 4);

        l.ChangeWeather(false); // ends it
        // Holds the index of the weather still to be counted, and goes back to -1 once that is
        // done.
        Assert.Equal(1, l.addWeatherStat);
        // After 9.9 seconds of fading out the strength is about 0.505, just above half, so nothing
        // is counted yet. The three steps that follow cross 0.5 with some room for rounding and
        // must still count once.
        for (int i = 0; i < 99; i++) l.UpdateWeather(0.1f);
        Assert.Equal(0, stats.currentRun.weatherCount[1]);
        l.UpdateWeather(0.1f); // 0.5
        l.UpdateWeather(0.1f);
        l.UpdateWeather(0.1f);
        Assert.Equal(1, stats.currentRun.weatherCount[1]);
        Assert.Equal(profileBefore + 1, stats.statsProfile.weatherCount);
        Assert.Equal(-1, l.addWeatherStat);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetImmediateJumpsOrLeavesTheStrengths(bool immediate)
    {
        var l = Bare(Systems(false, true, true));
        l.weatherSystems[2].strength = 0.4f;
        l.ChangeWeather(immediate);
        // An immediate change sets the chosen weather to 1 and the others to 0. Otherwise the
        // strengths stay as they are, for later updates to fade.
        Assert.Equal(immediate ? 1f : 0f, l.weatherSystems[1].strength);
        Assert.Equal(immediate ? 0f : 0.4f, l.weatherSystems[2].strength);
    }

    /// <summary>
    /// Takes the largest of the base wind and strength times windStrength, without adding them up.
    /// In the last row rain gives 0.2 * 2 = 0.4 and the sandstorm 0.9 * 3 = 2.7.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 0.1f, 1.0f)]
    [InlineData(0f, 0f, 0.1f, 0.1f)]
    [InlineData(0.2f, 0.9f, 0.1f, 2.7f)]
    public void WindIsTheStrongestOfTheBaseAndEachWeather(float rain, float sand, float baseWind, float expected)
    {
        var l = LightingRig.Build<LightingManager>(m =>
        {
            m.weatherSystems = new[]
            {
                new WeatherSystem { name = "Clear" },
                new WeatherSystem { name = "Rain", isActive = true, windStrength = 2f, strength = rain },
                new WeatherSystem { name = "Sandstorm", isActive = true, windStrength = 3f, strength = sand },
            };
            m.baseWindStength = baseWind;
        });
        l.CalculateLighting(true);
        Assert.Equal(expected, LightingManager.currentWindStrength, 4);
        Assert.InRange(LightingManager.windMultiplier, 0f, 1f);
    }

    [Fact]
    public void WindNoiseWalksZeroToOneAndStartsOver()
    {
        var l = LightingRig.Build<LightingManager>(m => m.weatherSystems = Systems(false, true, true));
        var material = new Material(Shader.Find("Sandrift/VertexColorTransparent"));
        l.windMaterials = new[] { material };
        host.Step();
        l.windPosition = 0.3f;
        host.Step(); // 1/50 s
        Assert.Equal(0.32f, l.windPosition, 4);
        // The noise is read at 0.3, before the position moves on by 1/50 to 0.32.
        Assert.Equal(PerlinNoise.Sample(0.3f, 0f), LightingManager.windMultiplier);
        Assert.Equal(LightingManager.currentWindStrength, material.GetFloat("_WindScale"));
        l.windPosition = 0.99f;
        host.Step();
        // 0.99 + 0.02 passes 1, and the walk restarts at exactly 0 without carrying over the 0.01.
        Assert.Equal(0f, l.windPosition);
    }

    [Fact]
    public void PerlinNoiseIsHalfOnTheLatticeAndSmoothBetween()
    {
        // Gradient noise is zero at whole coordinates, which becomes 0.5 once the range is moved
        // to 0 to 1.
        Assert.Equal(0.5f, PerlinNoise.Sample(0f, 0f), 5);
        Assert.Equal(0.5f, PerlinNoise.Sample(3f, 7f), 5);
        float a = PerlinNoise.Sample(0.3f, 0f), b = PerlinNoise.Sample(0.3001f, 0f);
        Assert.True(MathF.Abs(a - b) < 1e-3f);
        Assert.NotEqual(0.5f, a);
        for (float x = 0f; x < 4f; x += 0.037f) Assert.InRange(PerlinNoise.Sample(x, x * 0.5f), 0f, 1f);
    }

    [Fact]
    public void SoundParametersAreSentOnlyOnChange()
    {
        new GameObject("AudioManager").AddComponent<AudioManager>();
        var l = Bare(Systems(false, true, true));
        l.weatherSystems[1].strength = 0.3f;
        audio.Clear();
        l.SendWeatherParameters();
        l.SendWeatherParameters();
        // The second call finds the same strength and sends nothing. The sandstorm at 0 is not
        // sent even the first time. The systems are named w1 and w2 here, so the parameter goes by
        // the place in the list and not by the name.
        Assert.Equal(1, audio.Count("SetParameter", "Weather_Rain"));
        Assert.Equal(0, audio.Count("SetParameter", "Weather_Sandstorm"));
        l.weatherSystems[2].strength = 0.2f;
        l.SendWeatherParameters();
        Assert.Equal(1, audio.Count("SetParameter", "Weather_Rain"));
        Assert.Equal(1, audio.Count("SetParameter", "Weather_Sandstorm"));
    }

    /// <summary>
    /// Builds a manager whose rain storms from strength 0.7 and whose sandstorm storms from 0.85,
    /// with flashes of 1 second. The bolt object stays off, so a strike can be seen by its
    /// switching on, and autoWeather is off so that the cycle does not alter the strengths a test
    /// sets.
    /// </summary>
    LightingManager Storm(out LightningBolt bolt)
    {
        new GameObject("AudioManager").AddComponent<AudioManager>();
        var boltObject = new GameObject("Lightning");
        boltObject.SetActive(false);
        boltObject.AddComponent<LineRenderer>();
        // A lambda cannot capture an out parameter, hence the local that the set-up below uses.
        var b = boltObject.AddComponent<LightningBolt>();
        b.strikeZones = new[] { new MinMaxFloat(-100f, 100f) };
        bolt = b;
        return LightingRig.Build<LightingManager>(m =>
        {
            m.weatherSystems = new[]
            {
                new WeatherSystem { name = "Clear" },
                new WeatherSystem { name = "Rain", isActive = true, hasLightningStorm = true, lightningStormMinStrength = 0.7f, lightningStrikeDuration = 1f },
                new WeatherSystem { name = "Sandstorm", isActive = true, hasLightningStorm = true, lightningStormMinStrength = 0.85f, lightningStrikeDuration = 1f },
            };
            m.lightningObject = boltObject;
            m.lightningScript = b;
            m.autoWeather = false;
        });
    }

    /// <summary>
    /// All the limits include their own value: 5000 points strike and 4999 do not, rain at 0.7
    /// counts and at 0.69 does not. Storms are judged separately, so two strong enough give two
    /// strikes.
    /// </summary>
    [Theory]
    [InlineData(4999, 0.9f, 0.9f, 0)]
    [InlineData(5000, 0.9f, 0.9f, 2)]
    [InlineData(5000, 0.7f, 0.5f, 1)]
    [InlineData(5000, 0.69f, 0.84f, 0)]
    public void ABigTrickStrikesInEveryStormStrongEnough(int points, float rain, float sand, int strikes)
    {
        var l = Storm(out _);
        l.weatherSystems[1].strength = rain;
        l.weatherSystems[2].strength = sand;
        var score = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        host.Step(); // the manager joins the landing event on start
        // Storms this strong can strike by themselves during the step above. Switching the bolt
        // off and clearing the calls leaves what the landing causes.
        l.lightningObject!.SetActive(false);
        audio.Clear();
        score.currentTrickPoints = points;
        score.currentChainMultiplier = 1;
        score.BankChainScore();
        Assert.Equal(strikes, audio.Count("PostEvent", "amb_weather_lightning_strike"));
        Assert.Equal(strikes > 0, l.lightningObject!.ActiveSelf);
    }

    [Fact]
    public void ADestroyedManagerLeavesTheLandingEvent()
    {
        var l = Storm(out _);
        l.weatherSystems[1].strength = 1f;
        var score = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        host.Step();
        EngineObject.DestroyImmediate(l.gameObject);
        audio.Clear();
        // Points and strength are both high enough for a strike, so silence means that the
        // destroyed manager no longer listens.
        score.currentTrickPoints = 6000;
        score.currentChainMultiplier = 1;
        score.BankChainScore();
        Assert.Equal(0, audio.Count("PostEvent", "amb_weather_lightning_strike"));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, "Sandstorm")]
    [InlineData(0.6f, 0.5f, "Rain")]
    [InlineData(0.2f, 0.9f, "Sandstorm")]
    public void TheThunderFollowsTheStrongerWeatherAndTiesGoToTheSandstorm(float rain, float sand, string expected)
    {
        var l = Storm(out _);
        l.weatherSystems[1].strength = rain;
        l.weatherSystems[2].strength = sand;
        audio.Clear();
        l.LightningStrike(1);
        // Single also fails if the switch is set more than once for the strike.
        var call = audio.Calls.Single(c => c.Kind == "SetSwitch" && c.Name == "LightningType");
        Assert.Equal(expected, call.Value);
        Assert.Equal("LightingManager", call.Target);
    }

    [Fact]
    public void AStrikeFlashesOnceAndCountsOnlyANewBolt()
    {
        var stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        var l = Storm(out var bolt);
        l.weatherSystems[1].strength = 1f;
        l.lightningStrikeWaitTimer = 100f; // only the strikes called here
        host.Step(); // the managers start
        int run = stats.currentRun.lightningStrikes;
        l.LightningStrike(1);
        Assert.Equal(run + 1, stats.currentRun.lightningStrikes);
        // Halfway through the 1 second flash, so the scale should be near the middle; the wide
        // range allows for frame steps.
        host.RunSeconds(0.5f);
        Assert.InRange(l.weatherSystems[1].lightningStrikeScale, 0.3f, 0.7f);
        l.LightningStrike(1); // still on: no new bolt, no count
        Assert.Equal(run + 1, stats.currentRun.lightningStrikes);
        // Takes the total to 1.7 seconds, past the end of the flash: the bolt goes off and the
        // scales return to 0.
        host.RunSeconds(1.2f);
        Assert.False(l.lightningObject!.ActiveSelf);
        Assert.All(l.weatherSystems, w => Assert.Equal(0f, w.lightningStrikeScale));
        Assert.Equal(22, bolt.points.Count);
    }

    // Each strike made a closure for its weather and a delegate for its end (152 B a strike).
    [Fact]
    public void AStrikeAfterTheFirstAllocatesNothing()
    {
        Sandrift.Platforms.PlatformServices.Audio = new Sandrift.Tests.Rider.AllocationTests.Silent(); // the recording engine keeps a list of calls
        var l = Storm(out _);
        l.weatherSystems[1].strength = 1f;
        l.lightningStrikeWaitTimer = 100f; // only the strikes called here
        host.Step();
        l.LightningStrike(1);
        host.RunSeconds(1.2f); // the first strike has flashed and ended

        // The bolt is off again by now, so this is a full new strike and not the shorter case of a
        // bolt that is still on.
        long bytes = FrameAllocations.Measure(() => l.LightningStrike(1));

        Assert.Equal(0L, bytes);
        Assert.True(l.lightningObject!.ActiveSelf);
        host.RunSeconds(0.5f);
        Assert.InRange(l.weatherSystems[1].lightningStrikeScale, 0.3f, 0.7f); // the kept setter drives the flash
    }

    [Fact]
    public void StormsStrikeWhenTheSharedWaitRunsOut()
    {
        var l = Storm(out _);
        l.weatherSystems[1].strength = 0.8f;
        l.weatherSystems[2].strength = 0.9f;
        l.weatherSystems[1].lightningStrikeInterval = new MinMaxFloat(3f, 3f);
        l.weatherSystems[2].lightningStrikeInterval = new MinMaxFloat(3f, 3f);
        audio.Clear();
        // Both storms are strong enough and the wait is at 0. Rain comes first in the list,
        // strikes and sets the wait to 3; the step then takes off 0.1, leaving 2.9.
        l.UpdateLightningTiming(0.1f);
        Assert.Equal(1, audio.Count("PostEvent", "amb_weather_lightning_strike")); // the wait set by rain holds the sandstorm back
        Assert.Equal(2.9f, l.lightningStrikeWaitTimer, 4);
        // 28 steps take off 2.8 and leave about 0.1, so there is no strike yet. The three after
        // that pass zero with room for rounding and bring exactly one more.
        for (int i = 0; i < 28; i++) l.UpdateLightningTiming(0.1f);
        Assert.Equal(1, audio.Count("PostEvent", "amb_weather_lightning_strike"));
        for (int i = 0; i < 3; i++) l.UpdateLightningTiming(0.1f);
        Assert.Equal(2, audio.Count("PostEvent", "amb_weather_lightning_strike"));
    }

    [Fact]
    public void BoltsHaveResolutionPlusTwoPointsUnlessTheDesignerKeepsTheirs()
    {
        // A fixed seed keeps the random bolt the same from run to run.
        Rng.InitState(5);
        var go = new GameObject("Bolt");
        go.SetActive(false);
        go.AddComponent<LineRenderer>();
        var bolt = go.AddComponent<LightningBolt>();
        bolt.strikeZones = new[] { new MinMaxFloat(-50f, 50f) };
        go.SetActive(true);
        Assert.Equal(22, bolt.points.Count);
        Assert.Equal(700f, bolt.points[0].Y);
        Assert.InRange(bolt.points[0].X, -50f, 50f);
        // The bolt ends straight below its start, at the same x. The 20 points between stay within
        // its height, and with the two ends they make 22.
        Assert.Equal(new Vector3(bolt.points[0].X, -100f, 0f), bolt.points[^1]);
        for (int i = 1; i < 21; i++) Assert.InRange(bolt.points[i].Y, -100f, 700f);
        Assert.Equal(22, bolt.lineRenderer!.positionCount);

        go.SetActive(false);
        // Enabling the bolt again must now leave the list alone and still copy it to the line
        // renderer.
        bolt.randomiseOnEnable = false;
        bolt.points = new List<Vector3> { Vector3.Zero, new(1f, -5f, 0f), new(0f, -10f, 0f) };
        go.SetActive(true);
        Assert.Equal(3, bolt.points.Count);
        Assert.Equal(new Vector3(1f, -5f, 0f), bolt.lineRenderer.GetPosition(1));
    }

    [Fact]
    public void WidthKeysSitAtEachPointIndex()
    {
        var go = new GameObject("Bolt");
        var line = go.AddComponent<LineRenderer>();
        var bolt = go.AddComponent<LightningBolt>();
        bolt.lineRenderer = line;
        bolt.points = new List<Vector3> { Vector3.Zero, Vector3.One, Vector3.UnitX, Vector3.UnitY };
        bolt.UpdateLength(1f);
        var keys = line.widthCurve!.keys;
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, keys.Select(k => k.time).ToArray());
        // Widths start at 20 and drop by 3.75 a point. The key times are the point indices
        // themselves, not shares of the length between 0 and 1.
        Assert.Equal(new[] { 20f, 16.25f, 12.5f, 8.75f }, keys.Select(k => k.value).ToArray());
        bolt.UpdateLength(0.5f); // 20 off every key, floored
        Assert.All(line.widthCurve.keys, k => Assert.Equal(0f, k.value));
    }

    [Fact]
    public void WeatherStateSurvivesASceneReloadWithoutTheClearSystem()
    {
        var first = LightingRig.Build<LightingManager>(m => m.weatherSystems = Systems(false, true, true));
        first.weatherSystems[0].strength = 0.7f;
        first.weatherSystems[2].strength = 0.6f;
        first.currentWeatherIndex = 2;
        first.weatherActive = true;
        first.weatherTimer = 33f;
        first.lastUsedWeatherIndex = 2;
        // The second manager is a new object, so what it shows below must have been kept outside
        // the destroyed one.
        EngineObject.DestroyImmediate(first.gameObject);

        var second = LightingRig.Build<LightingManager>(m => m.weatherSystems = Systems(false, true, true));
        // The clear system's 0.7 is not carried over, while the index, the active flag, the timer
        // and the last used index all are.
        Assert.Equal(0f, second.weatherSystems[0].strength);
        Assert.Equal(0.6f, second.weatherSystems[2].strength);
        Assert.Equal(2, second.currentWeatherIndex);
        Assert.True(second.weatherActive);
        Assert.Equal(33f, second.weatherTimer);
        Assert.Equal(2, second.lastUsedWeatherIndex);
    }
}
