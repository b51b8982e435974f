/*
 * Exercises the lighting manager on the full rig: the running clock and its text, day and eclipse
 * counting, shadows, building lights, scheme blending, the throttled lighting pass and the state
 * kept over a scene reload. Rig builds a manager with a flat daytime scheme and a stopped clock,
 * so time moves only where a test sets the clock or starts it. Many tests then change one input,
 * call CalculateLighting or step the host, and read the result from the camera, the render
 * settings or the saved statistics. The fixture supplies the host, the log and the statistics.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Tests.Progress;

namespace Sandrift.Tests.Rendering;

public class LightingManagerTests : ProgressFixture
{
    static readonly Color Day = new(0.9f, 0.8f, 0.7f, 1f);
    static readonly Color Other = new(0.1f, 0.2f, 0.3f, 1f);

    /// <summary>
    /// The caller's configure runs after these defaults and before the manager wakes, so it can
    /// override them and reach baseLighting already set.
    /// </summary>
    static LightingManager Rig(Action<LightingManager>? configure = null) => LightingRig.Build<LightingManager>(l =>
    {
        l.baseLighting = LightingRig.Flat(Day, 0.002f);
        l.clockSpeed = 0f;
        configure?.Invoke(l);
    });

    [Fact]
    public void A_day_lasts_432_seconds_and_the_eclipse_cycle_120_days()
    {
        var l = Rig(l => l.clockSpeed = 200f);
        l.currentTime = 25f;
        // 43.2 seconds is a tenth of a day, so at clock speed 200 the clock gains 10 of its 100
        // units.
        host.RunSeconds(43.2f);

        Assert.Equal(35f, l.currentTime, 1);
        Assert.Equal(120, l.totalEclipseDays);
    }

    /// <summary>
    /// 100 units are 24 hours, so 62.5 is 15:00 and reads 03:00 pm. Midnight reads 00:00, not
    /// 12:00, while noon does read 12:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00 am")]
    [InlineData(25f, "06:00 am")]
    [InlineData(50f, "12:00 pm")]
    [InlineData(62.5f, "03:00 pm")]
    public void The_clock_reads_as_twelve_hour_text(float clock, string text)
    {
        var l = Rig();
        l.currentTime = clock;
        Assert.Equal(text, l.time24hour);
        // Read every frame by a clock display: the text is made again only when the minute moves.
        Assert.Same(l.time24hour, l.time24hour);
    }

    /// <summary>
    /// The target may lie outside 0 to 100 so that a tween can run straight through midnight: 90 to
    /// 10 is 80 back but 20 forward, hence 110. From 50 to 0 both ways are 50, and the time asked
    /// is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData(90f, 10f, 110f)]
    [InlineData(10f, 90f, -10f)]
    [InlineData(50f, 0f, 0f)]
    [InlineData(40f, 60f, 60f)]
    public void Animating_the_clock_takes_the_shorter_way_and_a_tie_keeps_the_time_asked(float from, float to, float target)
    {
        Assert.Equal(target, LightingManager.NearestTarget(from, to));
    }

    [Fact]
    public void Animating_from_90_to_10_runs_forward_through_midnight_on_the_manual_clock()
    {
        var l = Rig();
        l.currentTime = 90f;
        // Sixty steps of 0.02 make 1.2 seconds, enough to finish the one-second tween. The rig's
        // own clock is stopped, so the tween alone moves the time.
        Tween.ManualDeltaTime = 0.02f;
        var seen = new List<float>();
        l.AnimateToTime(10f, 1f);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            seen.Add(l.currentTime);
        }

        Assert.Equal(10f, l.currentTime, 3);
        // The way forward passes only through 90 to 100 and 0 to 10. A single sample between them
        // means the tween ran backwards.
        Assert.All(seen, t => Assert.True(t >= 90f || t <= 10f, $"clock went the long way: {t}"));
    }

    /// <summary>
    /// The start, 75, is later than the end, 25, so the lit span crosses midnight. The end itself
    /// still counts as lit.
    /// </summary>
    [Theory]
    [InlineData(80f, true)]
    [InlineData(10f, true)]
    [InlineData(50f, false)]
    [InlineData(25f, true)]
    public void Building_lights_burn_after_the_start_or_up_to_the_end(float clock, bool on)
    {
        var window = new GameObject("Window");
        var l = Rig(l =>
        {
            l.baseLighting!.buildingLightStartTime = 75f;
            l.baseLighting.buildingLightEndTime = 25f;
            l.buildingLightObjects.Add(window);
        });
        l.currentTime = clock;
        // The window starts in the opposite state, so the pass has to switch it for the test to
        // succeed.
        window.SetActive(!on);

        l.CalculateLighting(true);

        Assert.Equal(on, l.lightsOn);
        Assert.Equal(on, window.ActiveSelf);
    }

    [Fact]
    public void A_new_day_counts_once_per_sunrise_and_only_during_a_run()
    {
        var newDay = new ScoreEvent { id = "newDay", type = ScoreEvent.Type.Event, scoreValue = 10 };
        int scored = 0;
        ScoreManager.trickPerformed += e => { if (e == newDay) scored++; };
        var l = Rig(l => l.newDayScoreEvent = newDay);

        // Sets state and clock first and then steps one frame, because a sunrise is noticed by
        // comparing the clock between updates.
        void At(float clock, GameState state)
        {
            GameStateManager.currentGameState = state;
            l.currentTime = clock;
            host.Step();
        }

        // The step from 20 to 30 crosses sunrise and counts; 30 to 40 does not. The run's count,
        // the profile's count and the score event must move together.
        At(20f, GameState.Gameplay);
        At(30f, GameState.Gameplay);
        At(40f, GameState.Gameplay);
        Assert.Equal((1, 1, 1), (stats.currentRun.dayCount, stats.statsProfile.dayCount, scored));

        At(10f, GameState.TitleScreen);
        At(30f, GameState.TitleScreen);
        Assert.Equal(1, stats.currentRun.dayCount);

        // The jump back from 30 to 10 adds no day, and the sunrise seen on the title screen is not
        // made up for later. Only this crossing raises the counts to 2.
        At(10f, GameState.Gameplay);
        At(30f, GameState.Gameplay);
        Assert.Equal((2, 2, 2), (stats.currentRun.dayCount, stats.statsProfile.dayCount, scored));
    }

    /// <summary>
    /// Loading puts the clock at 25 and the phase a little short of the stored day, so saving
    /// straight away gives the day before: 7 becomes 6. Stored day 0 saves as 0 until the clock
    /// moves; then the phase wraps to the end of the 120-day cycle and gives 119.
    /// </summary>
    [Theory]
    [InlineData(7, false, 6)]
    [InlineData(1, false, 0)]
    [InlineData(0, false, 0)]
    [InlineData(0, true, 119)]
    public void The_eclipse_day_saved_after_a_load_reaches_the_day_only_at_the_eclipse_time(int stored, bool step, int saved)
    {
        var l = Rig();
        host.Step(); // the phase loads only while the game plays
        stats.statsProfile.currentEclipseDay = stored;

        l.LoadEclipsePhase();
        Assert.Equal(25f, l.currentTime);
        if (step) l.AddTime(0.01f);
        l.SaveEclipsePhase();

        Assert.Equal(saved, stats.statsProfile.currentEclipseDay);
    }

    [Fact]
    public void The_eclipse_day_is_loaded_once_per_process_and_minus_one_draws_a_day()
    {
        // A fixed seed makes the drawn day repeatable.
        Rng.InitState(5);
        var l = Rig();
        host.Step();
        stats.statsProfile.currentEclipseDay = -1;
        l.LoadEclipsePhase();
        float phase = l.totalEclipsePhase;
        // Moves the clock from the loaded 25 to the eclipse time, where the phase equals the drawn
        // day divided by 120.
        l.AddTime(l.eclipseTime - 25f);
        l.SaveEclipsePhase();
        int drawn = stats.statsProfile.currentEclipseDay;
        Assert.InRange(drawn, 0, 119);
        Assert.Equal(drawn / 120f, l.totalEclipsePhase, 4);

        // A reload of the scene builds a new manager; the phase stays where it was.
        stats.statsProfile.currentEclipseDay = 50;
        var again = Rig();
        // The phase is carried over by hand, and the stored day is now 50. A second load that took
        // effect would move the phase off this value.
        again.totalEclipsePhase = phase;
        again.LoadEclipsePhase();
        Assert.Equal(phase, again.totalEclipsePhase);
    }

    /// <summary>
    /// Length falls in a straight line from 0.9 by 0.3 per 900 units of height, so 900 gives 0.6
    /// and 1800 gives 0.3. With the sun level with the camera or below it, the length stays at 0.9.
    /// </summary>
    [Theory]
    [InlineData(900f, 0.6f)]
    [InlineData(1800f, 0.3f)]
    [InlineData(0f, 0.9f)]
    [InlineData(-300f, 0.9f)]
    public void Shadows_shorten_as_the_sun_climbs_above_the_camera(float height, float length)
    {
        var shadows = new GameObject("ShadowManager").AddComponent<ShadowManager>();
        var l = Rig();
        l.globalLightTrans!.Position = l.camTrans!.Position + new Vector3(0f, height, 0f);

        l.UpdateShadows();

        Assert.Equal(length, shadows.shadowLength, 4);
    }

    public enum Trigger { None, Force, Strike, Timer, WeatherTotal, Eclipse, ClockJump }

    [Theory]
    [InlineData(Trigger.None, false)]
    [InlineData(Trigger.Force, true)]
    [InlineData(Trigger.Strike, true)]
    [InlineData(Trigger.Timer, true)]
    [InlineData(Trigger.WeatherTotal, true)]
    [InlineData(Trigger.Eclipse, true)]
    [InlineData(Trigger.ClockJump, true)]
    public void The_expensive_pass_waits_for_its_throttle_unless_something_forces_it(Trigger trigger, bool runs)
    {
        var weather = new WeatherSystem { name = "Rain" };
        var l = Rig(l => l.weatherSystems = new[] { new WeatherSystem(), weather });
        var cam = l.mainCam!;
        // Equal times keep the clock-jump trigger quiet, so each case fires only the trigger it
        // names.
        l.previousTime = l.currentTime;
        l.CalculateLighting(true);
        Assert.Equal(Day, cam.backgroundColor);

        // The camera background is written by the expensive pass only.
        l.baseLighting!.skyColor1 = Gradient.FromTo(Other, Other);
        l.vertexUpdateTimer = 0.3f;
        l.clockSpeed = 200f; // at 200 the throttle is 0.4 s (a stopped clock never runs out of it)
        switch (trigger)
        {
            case Trigger.Strike: weather.lightningStrikeScale = 0.5f; break;
            case Trigger.Timer: l.vertexUpdateTimer = 0.41f; break;
            case Trigger.WeatherTotal: weather.strength = 1f; weather.lightingScheme = LightingRig.Flat(Other, 0f); break;
            case Trigger.Eclipse: l.moonPhasesEnabled = true; l.eclipseLightingStrengthCurve = Curve.Constant(0f, 1f, 1f); break;
            case Trigger.ClockJump: l.currentTime += 5f; break;
        }
        l.CalculateLighting(trigger == Trigger.Force);

        Assert.Equal(runs ? Other : Day, cam.backgroundColor);
        // A pass resets the timer to 0. A skipped one only adds the frame time, which is how the
        // throttle gets reached.
        Assert.Equal(runs ? 0f : 0.3f + Time.DeltaTime, l.vertexUpdateTimer, 5);
    }

    [Fact]
    public void The_renderer_fog_and_light_are_set_only_when_one_of_the_four_colours_changed()
    {
        var l = Rig();
        l.CalculateLighting(true);
        Assert.Equal(0.002f, RenderSettings.fogDensity, 6);
        // Changing the density alone must not reach the renderer. It arrives later, carried along
        // when the fog colour changes.
        l.baseLighting!.fogDensity = Curve.Constant(0f, 1f, 0.01f);

        l.CalculateLighting(false);
        Assert.Equal(0.002f, RenderSettings.fogDensity, 6);

        l.baseLighting.fogColour = Gradient.FromTo(Other, Other);
        l.CalculateLighting(false);
        Assert.Equal(0.01f, RenderSettings.fogDensity, 6);
        Assert.Equal(Other, RenderSettings.fogColor);
    }

    [Fact]
    public void The_throttle_scales_with_the_clock_speed()
    {
        var l = Rig(l => l.clockSpeed = 400f);
        l.baseLighting!.skyColor1 = Gradient.FromTo(Other, Other);
        l.previousTime = l.currentTime;
        // The throttle shrinks as the clock speeds up: 0.4 seconds at speed 200 becomes 0.2 at
        // 400. So 0.25 is enough here but would not be at 200.
        l.vertexUpdateTimer = 0.25f;

        l.CalculateLighting(false);

        Assert.Equal(Other, l.mainCam!.backgroundColor);
    }

    [Fact]
    public void Without_its_scene_parts_the_lighting_says_so_and_touches_nothing()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.backgroundColor = Other;
        var l = new GameObject("Lighting").AddComponent<LightingManager>();
        l.baseLighting = LightingRig.Flat(Day, 0f);
        // The count is taken after the manager is created, so a message logged while it wakes is
        // not mistaken for the one from CalculateLighting.
        int before = log.Entries.Count(e => e.Message == LightingManager.MissingComponentsMessage);

        l.CalculateLighting(true);

        Assert.Equal(before + 1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == LightingManager.MissingComponentsMessage));
        Assert.Equal(Other, cam.backgroundColor);
    }

    [Fact]
    public void A_scene_reload_restores_clock_moon_and_weather_but_not_the_first_weather()
    {
        // Builds new objects on each call, so strengths found after the reload must have been
        // restored and cannot be shared references.
        WeatherSystem[] Weathers() => new[] { new WeatherSystem(), new WeatherSystem(), new WeatherSystem() };
        var l = Rig(l => l.weatherSystems = Weathers());
        l.currentTime = 61f;
        l.clockSpeed = 150f;
        l.lunarPhase = 0.3f;
        l.totalEclipsePhase = 0.7f;
        for (int i = 0; i < 3; i++) l.weatherSystems[i].strength = 0.25f * (i + 1);
        l.weatherTimer = 12f;

        // The step lets the destruction finish before the next manager is built. That one starts
        // from the rig's clock speed of 0, so reading 150 proves the restore.
        EngineObject.Destroy(l.gameObject);
        host.Step();
        var again = Rig(l => l.weatherSystems = Weathers());

        Assert.Equal((61f, 150f, 0.3f, 0.7f, 12f), (again.currentTime, again.clockSpeed, again.lunarPhase, again.totalEclipsePhase, again.weatherTimer));
        Assert.Equal(new[] { 0f, 0.5f, 0.75f }, again.weatherSystems.Select(w => w.strength));
    }

    [Fact]
    public void Biomes_weather_and_the_tint_blend_in_order_and_a_missing_scheme_is_skipped_with_one_warning()
    {
        var weather = new WeatherSystem { name = "Dust", strength = 1f };
        var l = Rig(l => l.weatherSystems = new[] { weather });
        l.tintScheme = LightingRig.Flat(Other, 0f);
        l.tintStrength = 0.5f;

        // Called twice for two reasons: the blend must start again from the base scheme, or the
        // tint would reach 0.75 instead of 0.5, and the warning about the missing weather scheme
        // must not repeat.
        l.BlendSchemes();
        l.BlendSchemes();

        Assert.Equal(Color.Lerp(Day, Other, 0.5f), l.currentScheme.fogColour);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("weather Dust"));
    }

    [Fact]
    public void Day_counts_below_one_are_named_at_wake_up_and_taken_as_one()
    {
        // Two bad values share a single error. The lunar phase count is left alone and keeps its
        // 12.
        var l = Rig(l => { l.daysPerLunarPhase = 0; l.partialExclipsesPerTotalEclipse = -2; });

        Assert.Equal((1, 12, 1), (l.daysPerLunarPhase, l.lunarPhasesPerEclipse, l.partialExclipsesPerTotalEclipse));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("must each be at least 1"));
    }

    [Fact]
    public void Stars_wholly_below_the_fade_take_a_clear_tint_that_the_renderer_skips_and_get_it_back_when_they_rise_into_view()
    {
        var stars = new GameObject("Stars");
        stars.transform.Position = new Vector3(0f, 30f, 100f);
        var particles = stars.AddComponent<ParticleSystem>();
        particles.Emit(5);
        var material = new Material(Shader.Find("Sandrift/Stars"));
        // The particles and the manager hold the same material, so the tint the manager writes is
        // the one the renderer checks.
        particles.sharedMaterial = material;
        var l = Rig(l => { l.starMaterial = material; l.starParticles = particles; });
        var cam = Camera.main!;
        var list = new DrawList();
        // Rebuilds the camera's draw list and looks for the particle renderer in it, so it reports
        // what would be drawn, not just the tint.
        bool Drawn()
        {
            RenderPipeline.Build(cam, list);
            for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i].renderer, particles)) return true;
            return false;
        }

        // By day the fade starts high above the rig: no star shows, and none is drawn.
        l.baseLighting!.starFadeStart = Curve.Constant(0f, 1f, 5000f);
        l.baseLighting.starFadeEnd = Curve.Constant(0f, 1f, 4900f);
        l.CalculateLighting(true);
        Assert.Equal(0f, material.GetColor("_Color").a);
        Assert.False(Drawn());

        // Once the fade comes down over the field, the tint is back.
        l.baseLighting.starFadeStart = Curve.Constant(0f, 1f, 40f);
        l.baseLighting.starFadeEnd = Curve.Constant(0f, 1f, 20f);
        l.CalculateLighting(true);
        Assert.Equal(1f, material.GetColor("_Color").a);
        Assert.True(Drawn());
        Assert.Equal(Color.White, material.GetColor("_Color"));
    }
}
