/*
 * Takes scripted events through Init, Execute, UpdateEvent and End, and checks what they do to the
 * camera, lighting, panels and other objects of the TimelineScene fixture. Most tests call the
 * steps by hand with a chosen time; those about playing put events in a timeline and let the host
 * run it. Init finds or prepares targets and holds systems such as the clock, Execute switches
 * things on, UpdateEvent writes the value for a time, and End releases what was held. Event
 * without times gives a window from 0 to 10, so 5 is halfway and 10 is the end. Problems are
 * looked for in the log under the "[ScriptedEvent]" prefix.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Type = Sandrift.Core.ScriptedEvent.Type;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Tests.Flow;

/// <summary>Each kind of event through its four steps on a small scene.</summary>
public class ScriptedEventTests : TimelineScene
{
    /// <summary>What a kind drives, read back as one number.</summary>
    float Read(Type type) => type switch
    {
        Type.MoveCamera => cam.transform.Position.Y,
        Type.FOV => cam.fieldOfView,
        Type.MoveTransform => target.Position.Y,
        Type.Time => lighting.currentTime,
        Type.Weather => lighting.weatherSystems[1].strength,
        Type.Flare => vertexColor.alpha,
        Type.VertexColor => vertexColor.color.g,
        Type.MaterialGlow => material.GetFloat("_GlowScale"),
        Type.MoveX => target.Position.X,
        Type.MoveZ => target.Position.Z,
        Type.GuiAlpha => panel.alpha,
        Type.CameraPauseOffset => cameraScript.pauseScale,
        Type.CameraBlur => blur.scale,
        Type.GuiScreenTransition => screenPanel.alpha,
        Type.LightingScheme => lighting.tintStrength,
        _ => float.NaN,
    };

    // start, middle and end values the linear event of the fixture gives each kind (values 2 to 6,
    // positions y 10 to 4, weather 0.2 to 0.6, colour green 0 to 0.5, the tint 1 - a).
    [Theory]
    [InlineData(Type.MoveCamera, 10f, 7f, 4f)]
    [InlineData(Type.MoveTransform, 10f, 7f, 4f)]
    [InlineData(Type.FOV, 2f, 4f, 6f)]
    [InlineData(Type.Time, 2f, 4f, 6f)]
    [InlineData(Type.Weather, 0.2f, 0.4f, 0.6f)]
    [InlineData(Type.Flare, 2f, 4f, 6f)]
    [InlineData(Type.VertexColor, 0f, 0.25f, 0.5f)]
    [InlineData(Type.MaterialGlow, 2f, 4f, 6f)]
    [InlineData(Type.MoveX, 2f, 4f, 6f)]
    [InlineData(Type.MoveZ, 2f, 4f, 6f)]
    [InlineData(Type.GuiAlpha, 2f, 4f, 6f)]
    [InlineData(Type.CameraPauseOffset, 2f, 4f, 6f)]
    [InlineData(Type.CameraBlur, 2f, 4f, 6f)]
    [InlineData(Type.GuiScreenTransition, 0.2f, 0.4f, 0.6f)]
    [InlineData(Type.LightingScheme, 1f, 0.5f, 0f)]
    public void Each_kind_drives_its_target_from_the_start_to_the_end_value_inside_its_window(Type type, float atStart, float atMiddle, float atEnd)
    {
        // With a window of 10 to 20, time 15 is progress 0.5, so a linear 2 to 6 reads 4. Starting
        // at 10 rather than 0 shows that progress counts from the window's start.
        var e = Event(type, 10f, 20f);
        if (type == Type.GuiScreenTransition)
        {
            (e.startValue, e.endValue) = (0.2f, 0.6f); // a transition runs 0..1
            screen.gameObject.SetActive(true);         // found by name, so while it is shown
        }
        e.Init();
        e.Execute();
        e.UpdateEvent(10f);
        Assert.Equal(atStart, Read(type), 3);
        e.UpdateEvent(15f);
        Assert.Equal(atMiddle, Read(type), 3);
        Assert.Equal(0.5f, e.progressValue, 3);
        e.UpdateEvent(20f);
        Assert.Equal(atEnd, Read(type), 3);

        // Outside the window nothing moves.
        e.UpdateEvent(25f);
        // Time 25 lies after the window and 5 before it. Neither writes, so going back to 5 does
        // not return the target to its start value.
        Assert.Equal(atEnd, Read(type), 3);
        e.UpdateEvent(5f);
        Assert.Equal(atEnd, Read(type), 3);
        // No message means the kind found its target; a missing one is logged and skipped.
        Assert.DoesNotContain(log.Entries, x => x.Message.StartsWith("[ScriptedEvent]"));
    }

    [Fact]
    public void A_camera_flight_holds_the_gameplay_camera_and_switches_the_followers_until_it_ends()
    {
        var e = Event(Type.MoveCamera);
        e.backgroundFollow = true;
        e.Init();
        // Init leaves the gameplay camera running; only Execute switches it off, so an event
        // waiting for its start time does not freeze the view.
        Assert.True(cameraScript.enabled);
        e.Execute();
        Assert.False(cameraScript.enabled);
        Assert.True(backgroundFollow.enabled);
        Assert.True(biomesFollow.enabled);
        // Execute also puts both followers back on their parents' origin, so they ride along
        // without an old offset.
        Assert.Equal(Vector3.Zero, backgroundFollow.transform.LocalPosition);
        Assert.Equal(Vector3.Zero, biomesFollow.transform.LocalPosition);
        e.UpdateEvent(5f);
        Assert.Equal(10f, Quat.ToEuler(cam.transform.Rotation).Z, 2); // per Euler angle: 20 to 0

        var still = Event(Type.MoveCamera);
        still.backgroundFollow = false;
        // The first flight left the background follower on, so this shows that a flight without
        // the flag actively switches it off.
        still.Execute();
        Assert.False(backgroundFollow.enabled);

        // Only the second event is ended, yet the camera script and both followers come back: End
        // switches them on whatever this event had done to them.
        still.End();
        Assert.True(cameraScript.enabled);
        Assert.True(backgroundFollow.enabled);
        Assert.True(biomesFollow.enabled);
    }

    [Fact]
    public void The_clock_stands_from_init_to_end_and_weather_is_held_meanwhile()
    {
        var time = Event(Type.Time);
        var weather = Event(Type.Weather);
        var tint = Event(Type.LightingScheme);
        // A speed different from the 200 expected after End, which shows that End sets a fixed
        // speed and does not give back the one found at Init.
        lighting.clockSpeed = 50f;
        time.Init();
        weather.Init();
        Assert.Equal(0f, lighting.clockSpeed);
        Assert.False(lighting.autoWeather);
        host.RunSeconds(1f);
        Assert.Equal(0f, lighting.clockSpeed);

        time.End();
        weather.End();
        Assert.Equal(200f, lighting.clockSpeed);
        Assert.True(lighting.autoWeather);

        // A tint event holds the weather by itself: automatic weather came back on with the two
        // ends above and goes off again here.
        tint.Init();
        Assert.False(lighting.autoWeather);
        tint.UpdateEvent(10f);
        Assert.Same(tint.lightingScheme, lighting.tintScheme);
        tint.End();
        Assert.True(lighting.autoWeather);
    }

    [Fact]
    public void Weather_entries_beyond_the_systems_are_ignored()
    {
        var e = Event(Type.Weather);
        // The scene has three weather systems and the array has five entries. At time 10 the first
        // three reach their second numbers, 0, 1 and 0.5; the last two are dropped without an
        // index error or a log line.
        e.valueArray = new[] { new MinMaxFloat(0f, 0f), new MinMaxFloat(0f, 1f), new MinMaxFloat(0f, 0.5f), new MinMaxFloat(0f, 1f), new MinMaxFloat(0f, 1f) };
        e.Init();
        e.UpdateEvent(10f);
        Assert.Equal(new[] { 0f, 1f, 0.5f }, lighting.weatherSystems.Select(w => w.strength));
        Assert.DoesNotContain(log.Entries, x => x.Message.StartsWith("[ScriptedEvent]"));
    }

    [Fact]
    public void Particles_are_cleared_at_init_started_at_their_time_and_stopped_at_the_end()
    {
        var e = Event(Type.ParticleSystem, 1f, 2f);
        var t = Timeline(3f, e);
        // Play runs Init, which hides and stops the particles well before the window opens at 1
        // second.
        t.Play();
        Assert.False(particles.isPlaying);
        Assert.False(particles.gameObject.ActiveSelf);
        host.RunSeconds(1.2f);
        Assert.True(particles.gameObject.ActiveSelf);
        Assert.True(particles.isPlaying);
        t.Stop();
        // Stop must clear the living particles too; ending emission alone would let them drift on
        // until they expire.
        Assert.False(particles.isEmitting);
        Assert.Equal(0, particles.particleCount);
    }

    [Fact]
    public void The_flock_is_reset_at_init_launched_at_its_own_place_and_hidden_at_the_end()
    {
        var e = Event(Type.DistanceBirds, 1f, 2f);
        var birds = flock.birdsContainer!;
        // Shown beforehand, so that the hiding done by Init is visible.
        birds.SetActive(true);
        e.Init();
        Assert.False(birds.ActiveSelf);
        e.Execute();
        Assert.True(birds.ActiveSelf);
        Assert.Equal(new Vector3(-20f, 12f, 30f), flock.birds[0].transform.Position); // no spread set
        e.End();
        Assert.False(birds.ActiveSelf);
    }

    [Fact]
    public void Panels_and_screens_are_found_by_name_at_init_and_the_blur_is_claimed_for_the_target()
    {
        screen.gameObject.SetActive(true);
        var alpha = Event(Type.GuiAlpha);
        var show = Event(Type.GuiScreenTransition);
        var blurEvent = Event(Type.CameraBlur);
        alpha.Init();
        show.Init();
        blurEvent.Init();
        // Init stores the found objects in the event, and later updates use those references
        // instead of searching again.
        Assert.Same(panel, alpha.panel);
        Assert.Same(screen, show.screen);
        Assert.NotNull(blurEvent.blurRequest);
        // The blur request carries the game object of the event's target, which marks whose
        // request it is.
        Assert.Same(target.gameObject, blurEvent.blurRequest!.obj);

        // A lookup by name would miss a hidden screen, so the update can bring it back only
        // through the reference kept from Init.
        screen.gameObject.SetActive(false);
        show.UpdateEvent(5f);
        Assert.True(screen.gameObject.ActiveSelf);
        blurEvent.UpdateEvent(10f);
        Assert.True(blur.enabled);
    }

    [Fact]
    public void The_field_of_view_with_scaling_is_converted_for_the_screen_shape()
    {
        var e = Event(Type.FOV);
        e.scaleFOV = true;
        e.UpdateEvent(10f);
        // The end value 6 goes through the gameplay camera's own conversion, so the result depends
        // on the screen shape.
        Assert.Equal(cameraScript.CalculateFOV(6f), cam.fieldOfView, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_of_no_length_reads_as_finished(bool throughSetToEnd)
    {
        // Start and end are both 4, so the length is zero and progress cannot be worked out by
        // division; it has to read as 1.
        var e = Event(Type.MoveCamera, 4f, 4f);
        var alpha = Event(Type.GuiAlpha, 4f, 4f);
        e.initialiseOnStart = alpha.initialiseOnStart = true;
        var t = Timeline(8f, e, alpha);
        t.Play();
        // Both ways of finishing must agree: a jump to the end, and a clock that runs to 5 and
        // steps over the instant at 4.
        if (throughSetToEnd) t.SetToEnd();
        else host.RunSeconds(5f);
        Assert.Equal(new Vector3(10f, 4f, -80f), cam.transform.Position);
        Assert.Equal(6f, panel.alpha);
        Assert.Equal(1f, e.progressValue);
    }

    [Fact]
    public void Missing_targets_are_reported_once_a_play_and_skipped()
    {
        var e = Event(Type.MoveTransform);
        e.transformToMove = null;
        var follower = Event(Type.MoveCamera);
        // An inactive object is not found by name, so the camera event lacks its "Biomes"
        // follower.
        GameObject.Find("Biomes")!.SetActive(false);
        var t = Timeline(20f, e, follower);
        t.Play();
        host.RunSeconds(2f);
        // Two seconds are many frames, yet there is one message: a report is made once per play,
        // and the second Play below allows one more.
        Assert.Equal(1, log.Entries.Count(x => x.Message.StartsWith("[ScriptedEvent] \"MoveTransform\"")));
        Assert.Equal(1, log.Entries.Count(x => x.Message.Contains("finds no follower \"Biomes\"")));
        t.Play();
        host.RunSeconds(1f);
        Assert.Equal(2, log.Entries.Count(x => x.Message.StartsWith("[ScriptedEvent] \"MoveTransform\"")));
    }

    [Fact]
    public void The_kinds_without_effect_do_nothing()
    {
        foreach (var type in new[] { Type.PlayerStart, Type.AudioVolume, Type.PlayAudio })
        {
            var e = Event(type);
            e.initialiseOnStart = true;
            // A tuple of values, so it is a snapshot that the later comparison checks by content.
            var before = (cam.transform.Position, target.Position, panel.alpha);
            e.Init();
            e.Execute();
            e.UpdateEvent(5f);
            e.End();
            Assert.Equal(before, (cam.transform.Position, target.Position, panel.alpha));
        }
        Assert.DoesNotContain(log.Entries, x => x.Message.StartsWith("[ScriptedEvent]"));
    }

    [Fact]
    public void An_eased_event_follows_its_ease_and_the_designer_curve_when_asked()
    {
        var e = Event(Type.MoveX);
        e.easeType = TweenEaseType.easeInQuad;
        e.UpdateEvent(5f);
        // easeInQuad squares the progress: 0.5 becomes 0.25, so X is 2 + 4 × 0.25 = 3.
        Assert.Equal(2f + 4f * 0.25f, target.Position.X, 3);
        e.easeType = TweenEaseType.animationCurve;
        // A constant curve gives 0.75 at any time, so X is 2 + 4 × 0.75 = 5, which neither linear
        // nor quadratic easing gives at this point.
        e.animationCurve = Sandrift.Engine.Curves.Curve.Constant(0f, 1f, 0.75f);
        e.UpdateEvent(5f);
        Assert.Equal(5f, target.Position.X, 3);
    }
}
