/*
 * Checks PlayerParticles, SpeedTrail and BoostMeter on a rider built by RiderFixture, then the
 * particle data of the rider template. In the first class Build comes before any use of the
 * particles field: it lays the ground, makes the rider, adds the component, lets a callback fill
 * it in and runs the frame that starts it. Time moves only with the frames a test runs, 0.02 s
 * each, so waits and fades are counted in frames. Sounds are read back from the fixture's
 * recording audio, which several tests clear just before the action they count. The second class
 * instantiates the template itself and looks at what its start produced.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Rider;

using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Rider;

/// <summary>The rider's trails, bursts, lines, drips and sounds, and the speed trail and read-out.</summary>
public class PlayerParticlesTests : RiderFixture
{
    /// <summary>
    /// Null until Build has run; the configure callback gets the component as its argument.
    /// </summary>
    PlayerParticles particles = null!;

    /// <summary>
    /// Needs the rider to exist, because the emitter is parented to it, so the tests call it from
    /// inside Build's callback or later.
    /// </summary>
    ParticleSystem Emitter(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(player.transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        // Stopped and emptied here, so a later isPlaying shows that the component under test
        // started it.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        return ps;
    }

    /// <summary>
    /// An empty loop name turns the audio hook off. The event names then come out as bare "_start"
    /// and "_stop", which the hook flag keeps from mattering.
    /// </summary>
    static PlayerParticles.ParticleTrail Trail(string name, SurfaceMaterial material, ParticleSystem ps, float rate = 40f, string loop = "")
        => new()
        {
            name = name, material = material, particleSystem = ps, emissionRate = rate,
            useAudioHook = loop.Length > 0, startEvent = loop + "_start", stopEvent = loop + "_stop",
        };

    /// <summary>A rider on flat ground with the particles component and the given trails, started.</summary>
    void Build(Action<PlayerParticles>? configure = null)
    {
        Flat();
        Rider(0f, 0f);
        // The callback runs between adding the component and the first frame. Trails, prefabs and
        // rates have to be in place by then, because the start makes the wall-ride lines and sets
        // the trail emitters running.
        particles = player.gameObject.AddComponent<PlayerParticles>();
        configure?.Invoke(particles);
        Frames(1);
    }

    [Fact]
    public void The_first_trail_of_the_material_is_the_only_one_on_even_when_a_later_one_also_matches()
    {
        ParticleSystem sand = null!, sand2 = null!, rope = null!;
        Build(p =>
        {
            sand = Emitter("Sand");
            sand2 = Emitter("Sand2");
            rope = Emitter("Rope");
            // The rope trail stands first in the list but has the wrong material, so the test
            // separates "first that matches" from "first". Of the two sand trails the earlier
            // wins: its rate is 40 × 0.5 = 20, where the later one would give 90 × 0.5 = 45.
            p.trails.Add(Trail("rope", SurfaceMaterial.Rope, rope, loop: "rope"));
            p.trails.Add(Trail("sand", SurfaceMaterial.Sand, sand, 40f, "sand"));
            p.trails.Add(Trail("sand again", SurfaceMaterial.Sand, sand2, 90f));
            p.emissionRateScale = 0.5f;
        });
        Assert.True(sand.isPlaying && rope.isPlaying && sand2.isPlaying, "every trail's emitter runs, at 0");
        Boarding(10f);
        Frames(6); // past the wait
        Assert.Equal(SurfaceMaterial.Sand, player.currentMaterial);
        Assert.Equal(20f, sand.emission.rateOverTime.max);
        Assert.Equal(0f, sand2.emission.rateOverTime.max);
        Assert.Equal(0f, rope.emission.rateOverTime.max);
        Assert.Equal(1, audio.Count("PostEvent", "sand_start"));
        Assert.Equal(0, audio.Count("PostEvent", "rope_start"));

        player.currentPlayerState = Player.PlayerState.jumping; // in the air: no trail
        board.ChangePlayerState(Player.PlayerState.jumping);
        Assert.True(FramesUntil(() => player.currentMaterial == SurfaceMaterial.Air, 10));
        // One more frame after the material has turned to Air, so the trails have had a full frame
        // to react to it before their rates are read.
        Frames(1);
        Assert.Equal(0f, sand.emission.rateOverTime.max);
        Assert.Equal(1, audio.Count("PostEvent", "sand_stop"));
    }

    [Fact]
    public void A_trail_switched_off_stays_off_for_its_wait_when_the_surface_comes_back_at_once()
    {
        ParticleSystem sand = null!;
        Build(p => p.trails.Add(Trail("sand", SurfaceMaterial.Sand, sand = Emitter("Sand"))));
        Boarding(10f);
        Frames(6);
        Assert.Equal(40f, sand.emission.rateOverTime.max);

        // One frame on another surface (0.02 s), then back on the sand.
        player.currentMaterial = SurfaceMaterial.Rock;
        // The trail is moved to Bridge as well, because the rider stands on sand and its material
        // may be worked out again within the frame. Bridge matches neither Rock nor Sand, so the
        // trail goes off either way.
        particles.trails[0].material = SurfaceMaterial.Bridge;
        Frames(1);
        particles.trails[0].material = SurfaceMaterial.Sand;
        Assert.Equal(0f, sand.emission.rateOverTime.max);
        // Switching off fills the wait with its full length, and none of it has been used up yet.
        Assert.Equal(PlayerParticles.TrailWait, particles.trails[0].wait, 4);
        Frames(2); // 0.04 s of the 0.05 s wait
        Assert.Equal(0f, sand.emission.rateOverTime.max);
        // Four frames since the switch-off make 0.08 s, past the 0.05 s wait, so the trail is back
        // at its full rate.
        Frames(2);
        Assert.Equal(40f, sand.emission.rateOverTime.max);
    }

    /// <summary>
    /// Each row gives the judgement, the invincible flag, whether a burst is expected and the
    /// sound. A crash also stops the movement sound, which is why that count follows the burst
    /// flag.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "gameplay_player_land")]
    [InlineData(false, false, true, "gameplay_player_crash")]
    [InlineData(false, true, false, "gameplay_player_land")] // invincible: a bad landing counts as good
    public void A_landing_plays_its_sound_and_only_a_bad_one_bursts(bool success, bool invincible, bool burst, string sound)
    {
        ParticleSystem crash = null!;
        Build(p =>
        {
            crash = Emitter("Crash");
            p.crashParticles = crash;
            p.crashEmissionRate = 100f;
        });
        player.invincible = invincible;
        audio.Clear();
        // The order matters: LandingCheck takes the judgement first, and Landing then acts on it
        // and sets successfulLanding back to true.
        particles.LandingCheck(success);
        particles.Landing();
        Assert.Equal(burst, crash.isPlaying);
        if (burst) Assert.Equal(100f, crash.emission.rateOverTime.max);
        Assert.Equal(1, audio.Count("PostEvent", sound));
        Assert.Equal(burst ? 1 : 0, audio.Count("PostEvent", "gameplay_player_movement_stop"));
        Assert.True(particles.successfulLanding); // ready for the next landing
    }

    [Fact]
    public void A_jump_from_a_surface_switches_the_surface_for_its_sound_and_back()
    {
        Build();
        Boarding(10f);
        // Gives the rider time to settle on Sand, the value that the switch has to return to after
        // the jump sound.
        Frames(2);
        audio.Clear();
        particles.Jump(SurfaceMaterial.Rope);
        var calls = audio.Calls.Select(c => c.Kind + " " + c.Name + " " + c.Value).ToArray();
        // Compared as an ordered list, because the jump sound has to be posted while the switch
        // still names the surface jumped from. Restoring the switch before the post would give the
        // sound the wrong surface.
        Assert.Equal(new[]
        {
            "SetSwitch gameplay_player_surface Rope",
            "PostEvent gameplay_player_jump ",
            "SetSwitch gameplay_player_surface Sand",
        }, calls);
        audio.Clear();
        // NotSet names no surface, so the switch is left alone and the jump sound is the single
        // call.
        particles.Jump(SurfaceMaterial.NotSet);
        Assert.Equal(new[] { "PostEvent gameplay_player_jump " }, audio.Calls.Select(c => c.Kind + " " + c.Name + " " + c.Value));
    }

    [Fact]
    public void The_movement_sounds_start_and_stop_in_pairs()
    {
        Build();
        audio.Clear();
        particles.SetMovementAudio(true);
        particles.SetMovementAudio(false);
        // The order is part of the check: the ground and air loops both start before either stop
        // is posted.
        Assert.Equal(new[] { "gameplay_player_movement", "gameplay_player_movement_air", "gameplay_player_movement_stop", "gameplay_player_movement_air_stop" },
            audio.Calls.Where(c => c.Kind == "PostEvent").Select(c => c.Name));
    }

    [Fact]
    public void A_dripping_splash_drips_for_the_drip_time_fading_out_linearly()
    {
        ParticleSystem drips = null!;
        Build(p =>
        {
            drips = Emitter("Drips");
            p.waterDripParticles = drips;
            p.waterDripTime = 2f;
            // Equal ends make the starting emission 2, so the fade can be worked out as 2 × (1 − t
            // / 2): 1 after 1 s, and 0.02 after 99 frames, or 1.98 s.
            p.waterDripMaxEmission = new Sandrift.Core.MinMaxFloat(2f, 2f);
        });
        particles.WaterSplash(new Vector3(0f, 1f, 0f), Vector3.UnitX, 0.5f, true);
        Frames(1);
        Assert.True(drips.isPlaying);
        Assert.Equal(2f, drips.emission.rateOverDistance.max, 2); // the full emission at first
        Frames(49); // 1 s in
        Assert.InRange(drips.emission.rateOverDistance.max, 0.95f, 1.05f);
        Frames(49);
        Assert.True(drips.isPlaying);
        Assert.InRange(drips.emission.rateOverDistance.max, 0f, 0.05f);
        // Brings the total to 102 frames, or 2.04 s, just past the drip time, so the emitter has
        // to have stopped.
        Frames(3);
        Assert.False(drips.isPlaying);
    }

    [Fact]
    public void Wall_rides_draw_streak_lines_until_all_five_are_out_and_a_release_leaves_them_on_the_wall()
    {
        // The template is inactive and is set on the component before it starts, since the five
        // lines are made from it then and have to begin hidden.
        var template = new GameObject("Line Template");
        template.SetActive(false);
        template.AddComponent<TrailRenderer>();
        Transform lineParent = null!;
        Build(p =>
        {
            lineParent = new GameObject("Lines").transform;
            lineParent.SetParent(player.transform, false);
            p.wallrideLinePrefab = template;
            p.wallrideLineParent = lineParent;
        });
        Assert.Equal(5, particles.wallrideLines.Count);
        Assert.All(particles.wallrideLines, l =>
        {
            Assert.False(l.gameObject.ActiveSelf);
            Assert.Equal(new Vector3(1f, 1f, -1f), l.transform.LocalScale);
        });

        var wallGo = new GameObject("Wall");
        wallGo.transform.Position = new Vector3(0f, 0f, 3f);
        var wall = wallGo.AddComponent<WallrideSurface>();
        // One round more than there are lines. Clearing the audio in each round makes the landing
        // sound count per call, and the sixth call must still play it although no line is left to
        // show.
        for (int i = 0; i < 6; i++)
        {
            audio.Clear();
            particles.Wallride(wall, true, 0.15f);
            Assert.Equal(1, audio.Count("PostEvent", "gameplay_player_land"));
            Assert.Contains(audio.Calls, c => c.Kind == "SetSwitch" && c.Name == "Surface" && c.Value == "Rock");
            int shown = particles.wallrideLines.Count(l => l.gameObject.ActiveSelf);
            Assert.Equal(Math.Min(i + 1, 5), shown); // the sixth finds no free line
            if (i == 0)
            {
                var first = particles.wallrideLines[0].transform;
                Assert.Same(lineParent, first.Parent);
                // The wall stands at z = 3 and the offset passed in is 0.15, so the line is drawn
                // at 3 − 0.15 = 2.85.
                Assert.Equal(2.85f, first.Position.Z, 3); // just in front of the wall
                // A null wall ends the ride. The line loses its parent but stays active, so it
                // still counts as shown in the next round, where two are expected.
                particles.Wallride(null, false, 0.15f);
                Assert.Null(first.Parent); // stays where it was drawn
            }
        }
    }

    [Fact]
    public void The_speed_trail_fades_in_over_seconds_in_a_high_flip_and_out_within_a_fraction_of_one()
    {
        Build();
        var go = new GameObject("Speed Trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.startWidth = 1f;
        trail.endWidth = 0.5f;
        var speed = go.AddComponent<SpeedTrail>();
        speed.playerScript = player;
        Frames(1);
        Assert.False(trail.enabled);

        player.currentPlayerState = Player.PlayerState.flipping;
        player.terrainBelow.height = 20f;
        board.enabled = false; // the test holds the state
        // State and height are written again before each frame, so the conditions for the trail
        // hold throughout even if the rider's own update changes them.
        for (int i = 0; i < 50; i++)
        {
            player.currentPlayerState = Player.PlayerState.flipping;
            player.terrainBelow.height = 20f;
            Frames(1);
        }
        // Rate 0.5: about 1 − 0.99^50 ≈ 0.39 after a second.
        Assert.InRange(speed.currentFade, 0.35f, 0.43f);
        Assert.True(trail.enabled);
        Assert.Equal(1.5f * speed.currentFade, trail.widthMultiplier, 4);

        player.currentPlayerState = Player.PlayerState.boarding;
        // Starting from about 0.39, what is left is 0.39 × 0.35, or roughly 0.136, the middle of
        // the range below.
        Frames(10); // rate 5 for 0.2 s: 0.9^10 of it left
        Assert.InRange(speed.currentFade, 0.12f, 0.15f);
        // After 25 frames at that rate about 0.39 × 0.9^25, or 0.03, would remain. A fade of this
        // kind only approaches zero, so the trail has to be switched off at a small remainder.
        Frames(15);
        Assert.False(trail.enabled);
    }

    [Fact]
    public void The_read_out_skips_its_speed_sample_while_paused_and_without_its_target_shows_nothing_and_says_so_once()
    {
        Build();
        // Carries the name the meter looks for and is made before the meter wakes, so that it can
        // be found.
        var buffer = new GameObject(BoostMeter.TrueTransformName);
        var meterGo = new GameObject("Boost Meter");
        // Kept inactive until the slider and the label are assigned, so the meter does not wake
        // without them.
        meterGo.SetActive(false);
        var meter = meterGo.AddComponent<BoostMeter>();
        var sliderGo = new GameObject("True Slider");
        meter.speedBarObjects.trueSlider = sliderGo.AddComponent<UISlider>();
        var labelGo = new GameObject("Boost Label");
        meter.speedBarObjects.boostLabel = labelGo.AddComponent<UILabel>();
        meterGo.SetActive(true);
        Frames(1);
        buffer.transform.Position = new Vector3(0.8f, 0f, 0f); // 40 m/s: halfway up the speed range
        // The buffer has moved 0.8 in a frame of 0.02 s, which is where the 40 m/s come from.
        Frames(1);
        float value = meter.speedBarObjects.trueSlider.value;
        Assert.Equal(0.5f, value, 3);
        Assert.Equal("x0", meter.speedBarObjects.boostLabel.text);

        // A frame now lasts no game time, so a speed taken as distance over time would be 0 / 0,
        // which is NaN. The slider has to keep its last value instead, and the finally block
        // restores the static scale even when an assertion fails.
        Time.TimeScale = 0f;
        try
        {
            Frames(3);
            Assert.False(float.IsNaN(meter.speedBarObjects.trueSlider.value));
            Assert.Equal(value, meter.speedBarObjects.trueSlider.value);
        }
        finally { Time.TimeScale = 1f; }

        EngineObject.Destroy(buffer);
        // Lets the destruction take effect before the second meter is made, so that meter has no
        // target to find.
        Frames(1);
        var lonely = new GameObject("Lonely Meter").AddComponent<BoostMeter>();
        Frames(2);
        // The lonely meter has run two frames by now, so a message repeated every frame would be
        // counted more than once.
        Assert.Equal(1, log.Count("[BoostMeter] No \"SmoothBuffer\" object"));
        Assert.Equal(0f, lonely.playerSpeed);
    }
}

/// <summary>The rider template's particles: a trail for every surface the board rides, each with its emitter, and the lines made at start.</summary>
public class RiderParticleDataTests : Sandrift.Tests.Flow.FlowFixture
{
    /// <summary>
    /// Works on the asset itself, so a surface dropped from the template, or a trail that has lost
    /// its emitter, fails here even while the tests with hand-made trails still pass.
    /// </summary>
    [Fact]
    public void Every_surface_has_a_trail_with_an_emitter_and_the_start_makes_five_hidden_lines()
    {
        var template = AssetDatabase.Load<GameObject>("templates/rider/Rider")!;
        var rider = EngineObject.Instantiate(template);
        // The lines and the running emitters come from the component's start, so one frame has to
        // pass before they are checked.
        Loop.Frame(0.02f);
        var particles = rider.GetComponent<PlayerParticles>()!;
        foreach (var m in new[] { SurfaceMaterial.Sand, SurfaceMaterial.Rope, SurfaceMaterial.Vine, SurfaceMaterial.Bridge,
                     SurfaceMaterial.Rock, SurfaceMaterial.WaterStream, SurfaceMaterial.WaterPool, SurfaceMaterial.Underwater })
            Assert.Contains(particles.trails, t => t.material == m);
        Assert.All(particles.trails, t =>
        {
            Assert.NotNull(t.particleSystem);
            Assert.True(t.particleSystem!.isPlaying, t.name);
            // Event names are required only where the audio hook is on; a silent trail may leave
            // them empty.
            if (t.useAudioHook) Assert.True(t.startEvent.Length > 0 && t.stopEvent.Length > 0, t.name);
        });
        Assert.NotNull(particles.crashParticles);
        Assert.NotNull(particles.waterSplashParticles);
        Assert.NotNull(particles.waterDripParticles);
        Assert.NotNull(particles.waterWake);
        Assert.Equal(5, particles.wallrideLines.Count);
        Assert.All(particles.wallrideLines, l => Assert.False(l.gameObject.ActiveSelf));
        Assert.NotNull(rider.GetComponentInChildren<SpeedTrail>());
    }
}
