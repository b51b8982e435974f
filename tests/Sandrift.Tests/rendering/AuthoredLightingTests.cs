/*
 * Loads the authored lighting rig and schemes and checks that they give a playable day, sky,
 * eclipse cycle and weather. Spawn creates the camera and the rig and steps the host once; a test
 * then sets the clock, moon or weather and calls CalculateLighting, which writes its result to the
 * render settings, the global light and the materials. The bounds are about the tuning of the
 * assets, so a change to the assets alone can fail a test.
 */
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Tests.Progress;

namespace Sandrift.Tests.Rendering;

/// <summary>The lighting rig and schemes as authored in assets/.</summary>
public class AuthoredLightingTests : ProgressFixture
{
    /// <summary>
    /// The camera is made before the rig and the step, so it is there when the rig wakes and looks
    /// for its main camera.
    /// </summary>
    LightingManager Spawn()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.Position = new System.Numerics.Vector3(10f, 4f, -80f);
        var template = AssetDatabase.Load<GameObject>("templates/world/Lighting")!;
        var rig = EngineObject.Instantiate(template);
        host.Step();
        return rig.GetComponent<LightingManager>()!;
    }

    [Theory]
    [InlineData("lighting/BaseDay")]
    [InlineData("lighting/DunesTint")]
    [InlineData("lighting/CanyonTint")]
    [InlineData("lighting/TempleTint")]
    [InlineData("lighting/Eclipse")]
    [InlineData("lighting/WeatherRain")]
    [InlineData("lighting/WeatherSandstorm")]
    [InlineData("lighting/Lightning")]
    public void Every_scheme_asset_is_whole(string path)
    {
        var scheme = AssetDatabase.Load<LightingSchemeGradient>(path)!;
        Assert.True(scheme.IsWhole);
        // A scheme may load and still log a complaint, so warnings and errors fail the test as
        // well.
        Assert.Empty(log.Entries.Where(e => e.Level != LogLevel.Info));
    }

    [Fact]
    public void The_rig_wakes_whole_and_noon_lights_the_scene_about_white()
    {
        var l = Spawn();
        l.currentTime = 50f;
        l.lunarPhase = 0.5f; // the moon away from the sun: no eclipse
        l.CalculateLighting(true);

        Assert.Empty(log.Entries.Where(e => e.Level == LogLevel.Error));
        Assert.Equal("new_day", l.newDayScoreEvent!.id);
        Assert.NotNull(l.backgroundFollow);
        // The background follower must exist but be switched off in the authored rig.
        Assert.False(l.backgroundFollow!.enabled);
        // Adds the ambient light to the global light's colour times its intensity, an estimate of
        // what a fully lit surface receives. Each channel must be near 1, so noon neither darkens
        // nor tints the scene.
        var light = RenderSettings.ambientLight + l.globalLight!.color * l.globalLight.intensity;
        Assert.InRange(light.r, 0.95f, 1.1f);
        Assert.InRange(light.g, 0.95f, 1.1f);
        Assert.InRange(light.b, 0.95f, 1.1f);
        // The sky's top band is the dunes' noon sky.
        Assert.Equal(Color.TryParseHex("#F3A57E", out var top) ? top : default, l.mainCam!.backgroundColor);
    }

    [Fact]
    public void The_day_takes_most_of_the_clock_and_midnight_stays_bright_enough_to_ride_yet_blue()
    {
        var l = Spawn();
        Assert.True(l.applyClockSpeedCurve && l.clockSpeedCurve != null);
        // Real seconds per clock unit, summed over a day in fine steps.
        double total = 0, daylight = 0, night = 0;
        // Ten thousand steps cut the 100-unit clock into slices of 0.01, fine enough to follow the
        // speed curve.
        const int steps = 10000;
        for (int i = 0; i < steps; i++)
        {
            // Samples the middle of a slice: step 0 gives 0.005 and the last step 99.995.
            float t = (i + 0.5f) / steps * 100f;
            // Real seconds for one slice: its 0.01 clock units divided by the clock units that
            // pass in a second at this time of day. Where the curve is low the clock runs slowly
            // and the slice lasts longer.
            double dt = 100.0 / steps / (l.clockSpeed * LightingManager.secondLength * l.clockSpeedCurve!.Evaluate(t / 100f));
            total += dt;
            if (t >= 25f && t <= 75f) daylight += dt;
            if (t < 20f || t > 88f) night += dt;
        }
        // A whole day must last between six and twelve minutes.
        Assert.InRange(total, 360.0, 720.0);
        // The daylight window is half the clock, 25 to 75, but must take at least three quarters
        // of the real time, so the curve has to slow the clock by day.
        Assert.True(daylight / total >= 0.75, $"daylight {daylight / total:P0} of a {total:F0} s day");
        Assert.InRange(night / total, 0.05, 0.25);

        // Recalculates the lighting at the given time and returns the mean of the three channels.
        // The moon phase is set on each call, so noon and midnight differ only in the clock.
        float Light(float time, out Color light)
        {
            l.currentTime = time;
            l.lunarPhase = 0.5f;
            l.CalculateLighting(true);
            light = RenderSettings.ambientLight + l.globalLight!.color * l.globalLight.intensity;
            return (light.r + light.g + light.b) / 3f;
        }
        float noon = Light(50f, out _);
        float midnight = Light(0f, out var moonlit);
        Assert.InRange(midnight / noon, 0.5f, 0.8f);
        // Blue must exceed red by more than a fifth, which keeps a merely dim grey night from
        // passing.
        Assert.True(moonlit.b > moonlit.r * 1.2f, $"midnight light {moonlit} reads blue");
    }

    [Fact]
    public void Every_piece_of_the_sky_stays_inside_the_far_plane_with_the_camera_pulled_fully_back()
    {
        // A fast ride pulls the camera back by its depth range; a sky piece past the far plane is
        // culled and leaves the night sky alone over the clear colour.
        var camera = AssetDatabase.Load<GameObject>("templates/world/MainCamera")!;
        float far = camera.GetComponent<Camera>()!.farClipPlane;
        // The camera's furthest z: its authored position less the full depth range. The distance
        // to a sky piece is the piece's z minus this value.
        float back = camera.transform.Position.Z - camera.GetComponent<Sandrift.Rider.CameraScript>()!.depthRange;
        var l = Spawn();
        l.currentTime = 50f;
        l.CalculateLighting(true);
        var pieces = l.GetComponentsInChildren<MeshRenderer>(true);
        // Makes sure that the search found the sky at all, as the loop below would pass on an
        // empty list.
        Assert.Contains(pieces, r => r.gameObject.name == "SkyPlane");
        foreach (var r in pieces)
            Assert.True(r.transform.Position.Z - back < far, $"{r.gameObject.name} at z {r.transform.Position.Z} lies {r.transform.Position.Z - back} from the pulled-back camera, past the far plane {far}");
    }

    [Fact]
    public void A_sweep_of_the_eclipse_cycle_finds_the_total_eclipse_on_day_0_and_a_partial_one_on_day_60()
    {
        var l = Spawn();
        var strengths = new float[l.totalEclipseDays];
        for (int day = 0; day < strengths.Length; day++)
        {
            // The flag is static and outlives a day of this loop. Clearing it makes
            // LoadEclipsePhase work from the day just written to the profile.
            LightingManager.eclipsePhaseSet = false;
            stats.statsProfile.currentEclipseDay = day;
            l.LoadEclipsePhase();
            l.AddTime(l.eclipseTime - 25f);
            l.CalculateLighting(true);
            strengths[day] = l.eclipseStrength;
        }

        Assert.Equal(1f, strengths[0], 2);
        Assert.InRange(strengths[60], 0.05f, 0.9f);
        // The days other than 0 and 60 must be exactly zero, so that even a faint eclipse on a
        // wrong day is caught.
        for (int day = 1; day < strengths.Length; day++)
            if (day != 60) Assert.True(strengths[day] == 0f, $"day {day}: eclipse strength {strengths[day]}");
    }

    [Fact]
    public void A_full_shower_sounds_the_rains_heavy_loop_and_bends_the_wind_materials_with_its_wind()
    {
        var l = Spawn();
        // With automatic weather off, the strengths set by hand below are the ones the calculation
        // uses.
        l.autoWeather = false;
        l.ambientVolume = 1f;
        l.weatherSystems[1].strength = 1f;
        l.weatherSystems[2].strength = 0f;
        l.CalculateLighting(true);

        var rain = l.weatherSystems[1].ambientSounds!;
        Assert.Equal(0f, rain.soundSets[0].volume, 4);   // the light drops give way at full strength
        Assert.True(rain.soundSets[1].volume > 0.3f, $"heavy rain at {rain.soundSets[1].volume}");
        var sand = l.weatherSystems[2].ambientSounds!;
        Assert.All(sand.soundSets, s => Assert.True(s.volume <= 0f));
        Assert.Equal(2f, LightingManager.currentWindStrength);
        Assert.Equal(3, l.windMaterials.Length);
        // The wind strength of 2 must reach the shader parameter of each wind material, not just
        // the static value.
        Assert.All(l.windMaterials, m => Assert.Equal(2f, m.GetFloat("_WindScale")));

        // Every loop names a patch of the bank.
        using var bank = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetDatabase.Root, "audio", "Vantrel_Global.json")), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        // The loops name their patches by text, so a renamed patch would only show up when a loop
        // is played. Looking up each name here finds it earlier.
        var patches = bank.RootElement.GetProperty("patches");
        foreach (var loop in new[] { rain, sand })
            foreach (var set in loop.soundSets)
                foreach (var source in set.sounds)
                    Assert.True(patches.TryGetProperty(source!.patch, out _), source.patch);
    }
}
