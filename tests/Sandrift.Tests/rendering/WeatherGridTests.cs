/*
 * Checks a grid of weather cells that follows the camera and is switched on and off by the
 * weather's strength. Grid builds a rain template and a grid of 3 rows by 4 columns, then steps
 * the host so that the cells exist before a test uses them. The tests set weatherScale and call
 * Step with a camera view, which sets emission, state and position together. Time passes through
 * the host, on which the delayed switch-off depends.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;

namespace Sandrift.Tests.Rendering;

public class WeatherGridTests : StartupFixture
{
    /// <summary>
    /// A negative hazeRate leaves the second emitter out; 0 or more adds it after the main one,
    /// which keeps its place as the cell's own system.
    /// </summary>
    WeatherGrid Grid(float hazeRate = -1f)
    {
        var template = new GameObject("Rain");
        var emitter = new GameObject("Emitter");
        emitter.transform.SetParent(template.transform, false);
        var ps = emitter.AddComponent<ParticleSystem>();
        // Particles live for 2 seconds, which sets how long a stopping grid waits before it
        // switches its cells off.
        ps.main.startLifetimeMultiplier = 2f;
        if (hazeRate >= 0f)
        {
            var haze = new GameObject("Haze");
            haze.transform.SetParent(template.transform, false);
            haze.AddComponent<ParticleSystem>().emission.rateOverTime = hazeRate;
        }
        template.SetActive(false);
        var grid = new GameObject("RainGrid").AddComponent<WeatherGrid>();
        grid.emissionRate = 40f;
        grid.weatherGrid = new PrefabGrid { prefab = template, rowCount = 3, columnCount = 4, cellSize = new Vector3(10f, 8f, 0f) };
        host.Step(); // start: cells round the camera
        return grid;
    }

    static Bounds View(float x, float y) => new(new Vector3(x, y, 0f), new Vector3(30f, 16f, 0f));

    [Fact]
    public void The_first_weather_builds_no_particles_in_play()
    {
        var warm = Grid();
        warm.weatherScale = 0.5f;
        warm.Step(View(0f, 0f)); // the code paths run once, so the measured switch-on is the grid's own
        // A second grid that has never been switched on, so buffers made on first use would show
        // up in the measurement.
        var grid = Grid();
        grid.weatherScale = 0.5f;
        long bytes = FrameAllocations.Measure(() => grid.Step(View(0f, 0f)));
        Assert.True(grid.weatherGrid[0]!.obj!.ActiveSelf);
        // Twelve cells of rain switched on for the first time made their particle buffers then (12 KB each in the shipped rain).
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void CellsStartOffAndWakeWithTheWeather()
    {
        var grid = Grid();
        Assert.Equal(12, grid.weatherGrid.Length);
        for (int i = 0; i < 12; i++)
        {
            Assert.False(grid.weatherGrid[i]!.obj!.ActiveSelf);
            Assert.NotNull(grid.weatherGrid[i]!.particleSystem);
        }
        grid.weatherScale = 0.5f;
        grid.Step(View(0f, 0f));
        Assert.Equal(WeatherGrid.State.Active, grid.state);
        for (int i = 0; i < 12; i++)
        {
            Assert.True(grid.weatherGrid[i]!.obj!.ActiveSelf);
            // The full rate of 40 times the scale of 0.5.
            Assert.Equal(20f, grid.weatherGrid[i]!.particleSystem!.emission.rateOverTime.max);
        }
    }

    [Fact]
    public void AFadedWeatherStopsEmittingAndSwitchesOffOneLifetimeLaterUnlessItReturns()
    {
        var grid = Grid();
        // Works backwards from strength = (scale + 0.5) / 1.5: a strength of 0.3 needs a scale of
        // -0.05, and the limit of a third lies at scale 0.
        grid.weatherScale = 0.3f * 1.5f - 0.5f; // strength 0.3: below a third
        grid.Step(View(0f, 0f));
        Assert.Equal(WeatherGrid.State.Stopping, grid.state);
        Assert.Equal(0f, grid.weatherGrid[0]!.particleSystem!.emission.rateOverTime.max);
        // Just over the 2 second particle lifetime, so the last drops can fall before the cells go
        // off.
        host.RunSeconds(2.1f);
        Assert.Equal(WeatherGrid.State.Stopped, grid.state);

        grid.weatherScale = 0.5f;
        grid.Step(View(0f, 0f));
        Assert.Equal(WeatherGrid.State.Active, grid.state);
        grid.weatherScale = 0f;
        grid.Step(View(0f, 0f));
        grid.weatherScale = 0.5f;
        grid.Step(View(0f, 0f)); // back before the switch-off
        // Longer than one lifetime, so a switch-off left pending from the stop would have happened
        // by now.
        host.RunSeconds(2.5f);
        Assert.Equal(WeatherGrid.State.Active, grid.state);
        Assert.True(grid.weatherGrid[0]!.obj!.ActiveSelf);
    }

    /// <summary>
    /// A step moves the grid by one cell, 10 across or 8 up or down, and a single call makes one
    /// move at most. For a view at (12, 12) that is (10, 0); the upward move is left for a later
    /// call.
    /// </summary>
    [Theory]
    [InlineData(12f, 12f, 10f, 0f)]   // right wins over up
    [InlineData(0f, 12f, 0f, 8f)]     // up
    [InlineData(-12f, -12f, -10f, 0f)] // left wins over down
    [InlineData(0f, -12f, 0f, -8f)]   // down
    public void TheGridStepsOnceAFrameRightUpLeftDown(float x, float y, float dx, float dy)
    {
        var grid = Grid();
        grid.weatherScale = 1f;
        var before = grid.weatherGrid.gridBounds.center;
        grid.Step(View(x, y));
        Assert.Equal(before + new Vector3(dx, dy, 0f), grid.weatherGrid.gridBounds.center);
    }

    [Fact]
    public void ACameraFarAwayRebuildsTheGridFromTheSameCells()
    {
        var grid = Grid();
        grid.weatherScale = 1f;
        var cells = Enumerable.Range(0, 12).Select(i => grid.weatherGrid[i]!.obj).ToArray();
        grid.startOffset = new Vector2(0f, 5f);
        grid.Step(View(500f, 300f));
        // The rebuilt grid is centred on the view plus startOffset: 300 + 5 = 305. The same
        // objects in the same order, and still 12 children, show that cells are moved and not made
        // again.
        Assert.Equal(new Vector3(500f, 305f, 0f), grid.weatherGrid.gridBounds.center);
        Assert.Equal(cells, Enumerable.Range(0, 12).Select(i => grid.weatherGrid[i]!.obj).ToArray());
        Assert.Equal(12, grid.transform.ChildCount);
    }

    [Fact]
    public void ACellsFurtherEmittersFollowTheScaleFromTheirOwnRateThroughRecycling()
    {
        var grid = Grid(hazeRate: 0.4f);
        ParticleSystem Haze(int i) => grid.weatherGrid[i]!.obj!.transform.Find("Haze")!.GetComponent<ParticleSystem>()!;
        Assert.Equal("Emitter", grid.weatherGrid[0]!.particleSystem!.name); // the first system stays the cell's own
        Assert.Equal(0f, Haze(0).emission.rateOverTime.max); // off until the weather comes
        grid.weatherScale = 0.5f;
        grid.Step(View(12f, 0f)); // steps right: a recycled column
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(20f, grid.weatherGrid[i]!.particleSystem!.emission.rateOverTime.max);
            // 0.4 * 0.5 = 0.2 in the recycled column too. Scaling the current rate again, and not
            // the emitter's own, would give 0.1 there.
            Assert.Equal(0.2f, Haze(i).emission.rateOverTime.max, 5);
        }
        // Below zero the rate must stop at 0; plain multiplication would give -0.04.
        grid.weatherScale = -0.1f;
        grid.Step(View(12f, 0f));
        Assert.Equal(0f, Haze(3).emission.rateOverTime.max);
    }
}
