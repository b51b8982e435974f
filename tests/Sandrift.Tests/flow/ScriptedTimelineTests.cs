/*
 * Checks how ScriptedEventSequence plays its events, from its clock and stop to the shipped intro
 * and the skip. Play readies the events, frames advance eventTimer by scaled time, and passing
 * totalEventDuration stops the timeline; Stop then applies end values, ends the events and calls
 * the end callbacks. SetToEnd only writes end values, so a Stop is still needed to release what
 * the events hold. The intro data tests load the asset without playing it and tie its numbers to
 * the main camera. The remaining classes reach a timeline from outside, through GameStateManager
 * and through a physics trigger.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rider;
using Type = Sandrift.Core.ScriptedEvent.Type;

namespace Sandrift.Tests.Flow;

/// <summary>The timeline's clock, its stop and its end values.</summary>
public class ScriptedTimelineTests : TimelineScene
{
    [Fact]
    public void The_clock_runs_on_scaled_time_starts_each_event_once_and_stops_at_the_end()
    {
        var move = Event(Type.MoveX, 1f, 3f);
        var t = Timeline(4f, move);
        int ends = 0;
        t.AddEndCallback(() => ends++);
        t.Play();
        host.RunSeconds(0.5f);
        Assert.False(move.executed);
        Assert.Equal(0f, target.Position.X);
        host.RunSeconds(1.5f);
        Assert.True(move.executed);
        Assert.Equal(4f, target.Position.X, 1); // two seconds in: halfway through 1..3
        // Two of four seconds have gone. This progress belongs to the whole timeline, while the X
        // value above follows the event's own window; both happen to be halfway.
        Assert.Equal(0.5f, t.eventSequenceProgress, 1);
        Time.TimeScale = 0f;
        // A second of frames at time scale zero moves nothing, so pausing the game also pauses a
        // timeline.
        host.RunSeconds(1f);
        Assert.Equal(0.5f, t.eventSequenceProgress, 1);
        Time.TimeScale = 1f;
        // Brings the clock to about 4.2, just past the 4 second length, so the timeline stops by
        // itself.
        host.RunSeconds(2.2f);
        Assert.False(t.active);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_timeline_at_speed_zero_never_advances()
    {
        var t = Timeline(1f, Event(Type.MoveX, 0f, 1f));
        t.speedModifier = 0f;
        t.Play();
        host.RunSeconds(3f);
        // A clock that stands still never reaches the end, so the timeline stays active until
        // something stops it.
        Assert.True(t.active);
        Assert.Equal(0f, t.eventTimer);
    }

    [Fact]
    public void A_frame_past_the_window_keeps_the_last_value_until_the_stop_applies_the_end()
    {
        var move = Event(Type.MoveCamera, 0f, 1f);
        var t = Timeline(10f, move);
        t.Play();
        host.Step();
        var last = cam.transform.Position;
        t.eventTimer = 5f; // a long frame jumps the clock past the window
        host.Step();
        // The timeline is still running at 5 of 10 seconds, but the event's window closed at 1, so
        // the frame leaves the camera where it was.
        Assert.Equal(last, cam.transform.Position);

        t.SetToEnd();
        Assert.Equal(new Vector3(10f, 4f, -80f), cam.transform.Position);
        Assert.False(cameraScript.enabled); // setting to the end ends nothing
        t.Stop();
        Assert.True(cameraScript.enabled);
    }

    [Fact]
    public void The_stop_puts_an_event_the_clock_stepped_past_at_its_end_value()
    {
        // The intro's opening blur: 1 to 0 over two seconds, in a timeline a little longer. The
        // clock steps over the window's end between frames, so the last frame inside it leaves a
        // sliver of blur; left there, the blur stays on behind the whole ride.
        var fade = Event(Type.CameraBlur, 0f, 2f);
        fade.startValue = 1f;
        fade.endValue = 0f;
        var t = Timeline(2.5f, fade);
        t.Play();
        host.Step();
        t.eventTimer = 1.999f;
        host.Step();
        Assert.NotNull(fade.blurRequest);
        Assert.True(fade.blurRequest!.scale > 0f);
        // Carries the clock past 2.5, where the timeline stops by itself and writes the end value
        // 0 into both the request and the blur.
        host.RunSeconds(1f);
        Assert.False(t.active);
        Assert.Equal(0f, fade.blurRequest.scale);
        Assert.Equal(0f, blur.scale);
    }

    [Fact]
    public void Stopping_twice_calls_back_once_and_a_callback_may_play_again()
    {
        var t = Timeline(1f);
        // Keeps the object active after a stop, so that the callback can play the timeline again.
        t.disableOnEnd = false;
        int calls = 0;
        // Callbacks are used up by a stop. The first adds 1, replays and registers a second one,
        // which must wait for the next stop: the count goes 1, then 1 + 10 = 11. Were the first
        // kept, it would run again and give 12.
        t.AddEndCallback(() =>
        {
            calls++;
            t.Play();
            t.AddEndCallback(() => calls += 10);
        });
        t.Play();
        t.Stop();
        Assert.Equal(1, calls);
        Assert.True(t.active);
        t.Stop();
        Assert.Equal(11, calls);
        // The timeline is no longer active, so this stop calls nothing.
        t.Stop();
        Assert.Equal(11, calls);
    }

    [Fact]
    public void Play_readies_every_event_and_applies_the_start_values_asked_for()
    {
        var early = Event(Type.GuiAlpha, 2f, 4f);
        early.initialiseOnStart = true;
        var late = Event(Type.MoveX, 2f, 4f);
        // Looks like a leftover from an earlier play; Play has to clear it or the event would not
        // be started again.
        late.executed = true;
        var t = Timeline(5f, early, late);
        t.disableOnEnd = true;
        t.Play();
        Assert.Equal(2f, panel.alpha);
        Assert.False(late.executed);
        // Without initialiseOnStart the target keeps its place until the window opens, while the
        // panel above already shows its start value 2.
        Assert.Equal(0f, target.Position.X);
        t.Stop();
        Assert.False(t.gameObject.ActiveSelf);
    }
}

/// <summary>The shipped intro, as the main scene holds it.</summary>
public class IntroDataTests : FlowFixture
{
    static ScriptedEventSequence LoadIntro() =>
        AssetDatabase.Load<GameObject>("templates/world/IntroSequence")!.GetComponent<ScriptedEventSequence>()!;

    [Fact]
    public void The_flight_ends_on_the_main_cameras_own_title_framing()
    {
        var intro = LoadIntro();
        var camera = AssetDatabase.Load<GameObject>("templates/world/MainCamera")!;
        var script = camera.GetComponent<CameraScript>()!;
        // Single also demands exactly one such event, so adding a second camera flight to the
        // intro fails here.
        var flight = intro.scriptedEvents.Single(e => e.type == Type.MoveCamera);
        var fov = intro.scriptedEvents.Single(e => e.type == Type.FOV);

        // The comparison is exact: moving the MainCamera template means changing the flight's end
        // position and rotation with it.
        Assert.Equal(camera.transform.Position, flight.endPosition);
        Assert.Equal(Quat.ToEuler(camera.transform.Rotation), flight.endRotation);
        Assert.True(fov.scaleFOV);
        // Both sides hold the unscaled angle. The event converts it for the screen shape while
        // playing, which is why scaleFOV has to be on.
        Assert.Equal(script.titleScreenFOV, fov.endValue);
        Assert.Equal(flight.endTime, fov.endTime);
        Assert.InRange(intro.totalEventDuration, 10f, 14f);
        Assert.InRange(flight.duration, 8f, 10f);
        Assert.Equal(TweenEaseType.easeInOutSine, flight.easeType);
    }

    [Fact]
    public void The_intro_ends_every_blur_at_zero_fades_the_card_in_last_and_names_its_targets()
    {
        var intro = LoadIntro();
        Assert.All(intro.scriptedEvents.Where(e => e.type == Type.CameraBlur), e =>
        {
            Assert.Equal(0f, e.endValue);
            // The blur request is made for this transform's game object, so a blur event needs
            // one.
            Assert.NotNull(e.transformToMove);
        });
        var card = intro.scriptedEvents.Single(e => e.type == Type.GuiAlpha);
        // The card fades in over exactly the last two seconds, so changing the intro's length
        // means moving this event too.
        Assert.Equal((intro.totalEventDuration - 2f, intro.totalEventDuration, 1f), (card.startTime, card.endTime, card.endValue));
        var time = intro.scriptedEvents.Single(e => e.type == Type.Time);
        Assert.InRange(time.startValue, 15f, 25f);
        Assert.InRange(time.endValue, 30f, 40f);
        var weather = intro.scriptedEvents.Single(e => e.type == Type.Weather);
        // An entry's max is the value it reaches at the window's end, so zeros here leave no
        // weather running after the intro.
        Assert.All(weather.valueArray, v => Assert.Equal(0f, v.max));
        Assert.NotNull(intro.scriptedEvents.Single(e => e.type == Type.DistanceBirds).distanceBirds);
        Assert.NotNull(intro.scriptedEvents.Single(e => e.type == Type.LightingScheme).lightingScheme);
        // The event's name is passed as the failure message, which tells the culprit among many.
        Assert.All(intro.scriptedEvents, e => Assert.True(e.endTime <= intro.totalEventDuration, e.name));
    }
}

/// <summary>Skipping the intro lands on the title with every event at its end values.</summary>
public class SkipIntroEndValueTests : TimelineScene
{
    [Fact]
    public void A_skip_stops_the_intro_and_leaves_every_event_at_its_end()
    {
        Spawn<TimeManager>("Time Manager");
        var manager = Spawn<GameStateManager>("GameStateManager");
        manager.permittedStatePaths = GameStateFixture.OpenTable();
        Spawn<Sandrift.Progress.StatsManager>("StatsManager").statsProfile.metersTravelled = 500;
        var flight = Event(Type.MoveCamera, 0f, 9f);
        var clock = Event(Type.Time, 0f, 11f);
        var card = Event(Type.GuiAlpha, 10f, 12f);
        flight.initialiseOnStart = clock.initialiseOnStart = card.initialiseOnStart = true;
        var intro = Timeline(12f, flight, clock, card);
        // The timeline takes the name the manager holds for its intro; nothing else in this test
        // links the two.
        intro.gameObject.name = GameStateManager.IntroSequenceName;
        host.Step();
        manager.PoolsLoaded();
        // At 2.5 seconds the flight and the clock are under way and the card, due at 10, has not
        // begun, so the skip meets both kinds of event.
        host.RunSeconds(2.5f);
        Assert.Equal(GameState.Intro, GameStateManager.currentGameState);
        Assert.False(cameraScript.enabled);

        manager.StartCoroutine(manager.SkipIntro());
        // About 9.5 seconds of intro were left, so the end values below can only come from the
        // skip and not from the clock running out.
        host.RunSeconds(1.2f);

        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        Assert.False(intro.active);
        Assert.True(cameraScript.enabled);
        // Shows that the time event was ended as well as set to its last value: End is what starts
        // the clock again.
        Assert.Equal(200f, lighting.clockSpeed);
        Assert.Equal(6f, panel.alpha);
        Assert.Equal(10f, cam.transform.Position.X, 3);
        Assert.Equal(-80f, cam.transform.Position.Z, 3);
    }
}

/// <summary>A timeline with a trigger area plays when a body enters it.</summary>
public class TimelineTriggerTests : FlowFixture
{
    [Fact]
    public void Something_entering_the_trigger_area_plays_the_timeline()
    {
        var t = new GameObject("Trigger Timeline").AddComponent<ScriptedEventSequence>();
        // Far longer than the test, so the timeline cannot finish before the last check.
        t.totalEventDuration = 30f;
        var area = t.gameObject.AddComponent<Sandrift.Engine.Physics.BoxCollider2D>();
        area.isTrigger = true;
        area.size = new Vector2(2f, 2f);
        var mover = new GameObject("Mover");
        mover.transform.Position = new Vector3(-5f, 0f, 0f);
        var body = mover.AddComponent<Sandrift.Engine.Physics.Rigidbody2D>();
        body.gravityScale = 0f;
        mover.AddComponent<Sandrift.Engine.Physics.CircleCollider2D>().radius = 0.5f;
        host.Step();
        // The circle's front edge is at -4.5 and the area begins at -1. At 10 units a second the
        // gap of 3.5 closes after 0.35 seconds, between the checks at 0.2 and 0.6.
        body.velocity = new Vector2(10f, 0f);
        host.RunSeconds(0.2f);
        Assert.False(t.active);
        host.RunSeconds(0.4f);
        Assert.True(t.active);
    }
}
