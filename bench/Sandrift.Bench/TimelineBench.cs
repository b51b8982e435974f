/*
 * Measures how long one step of a scripted timeline takes with thirty events active at once. Run
 * creates the objects the events act on, fills the event array from a list of kinds, hands it to a
 * ScriptedEventSequence and plays it. The host runs only two frames, before Play; after that the
 * code calls Advance itself, so the figures cover the timeline alone and not the engine frame
 * around it.
 */
using System.Diagnostics;
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Rendering;
using Sandrift.Rider;
using Loop = Sandrift.Engine.Engine;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Bench;

/// <summary>
/// A scripted timeline of 30 running events of every continuous kind (camera flight, field of view,
/// clock, weather, tint, blur, panels, moves, colours): one frame of its clock, time and bytes.
/// </summary>
public static class TimelineBench
{
    public static void Run()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        // Camera, blur and lighting are created before the two host frames, so they have started
        // by the time events drive them.
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.AddComponent<Blur>().enabled = false;
        camObj.AddComponent<CameraScript>();
        var lighting = new GameObject("Lighting").AddComponent<LightingManager>();
        lighting.weatherSystems = new[] { new WeatherSystem { name = "Clear" }, new WeatherSystem { name = "Rain" }, new WeatherSystem { name = "Sandstorm" } };
        var panel = new GameObject("Panel").AddComponent<UIPanel>();
        var target = new GameObject("Target").transform;
        var flare = new GameObject("Flare").AddComponent<VertexColorGlobal>();
        var material = new Material("Sandrift/Sprite");
        var tint = new LightingSchemeGradient();
        // Fifteen kinds for thirty events, so each kind runs twice. The two copies sit 15 apart,
        // one at an even index and one at an odd, so each kind is measured once with the sine ease
        // and once with the linear one: MoveCamera at 0 and 15, for example.
        var kinds = new[]
        {
            ScriptedEvent.Type.MoveCamera, ScriptedEvent.Type.FOV, ScriptedEvent.Type.Time, ScriptedEvent.Type.Weather,
            ScriptedEvent.Type.LightingScheme, ScriptedEvent.Type.CameraBlur, ScriptedEvent.Type.GuiAlpha, ScriptedEvent.Type.MoveTransform,
            ScriptedEvent.Type.MoveX, ScriptedEvent.Type.MoveZ, ScriptedEvent.Type.Flare, ScriptedEvent.Type.VertexColor,
            ScriptedEvent.Type.MaterialGlow, ScriptedEvent.Type.CameraPauseOffset, ScriptedEvent.Type.PlayAudio,
        };
        var events = new ScriptedEvent[30];
        // Every event carries the targets and values for all the kinds, so one initializer serves
        // the whole list. They share the same transform, panel, flare, material and tint.
        for (int i = 0; i < events.Length; i++)
            events[i] = new ScriptedEvent
            {
                name = "e" + i, type = kinds[i % kinds.Length], startTime = 0f, endTime = 1000f,
                easeType = i % 2 == 0 ? TweenEaseType.easeInOutSine : TweenEaseType.linear, scaleFOV = true,
                startValue = 0f, endValue = 1f, endPosition = new Vector3(10f, 4f, -80f), endRotation = new Vector3(0f, 0f, 5f),
                valueArray = new[] { new MinMaxFloat(0f, 0f), new MinMaxFloat(0f, 0.5f), new MinMaxFloat(0.5f, 0f) },
                transformToMove = target, panel = panel, vertexColor = flare, material = material, lightingScheme = tint,
            };
        var timeline = new GameObject("Timeline").AddComponent<ScriptedEventSequence>();
        timeline.totalEventDuration = 1000f;
        timeline.scriptedEvents = events;
        new HeadlessHost(1f / 60f).Run(2);
        timeline.Play();
        // The warm-up advances the clock by 1 s in all and the measured loop by 20,000 / 60,000,
        // about 0.33 s. Events last from 0 to 1,000, so none reaches its end while measured; a
        // longer step or more frames must keep within that.
        for (int i = 0; i < 600; i++) timeline.Advance(1f / 600f); // warm up
        const int frames = 20000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) timeline.Advance(1f / 60000f);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Total milliseconds times 1,000 over the frame count gives microseconds for one Advance
        // over all thirty events, not for one event.
        Console.WriteLine($"timeline: 30 running events, {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame, {bytes / (double)frames:F1} bytes allocated/frame");
        Loop.ResetWorld();
    }
}
