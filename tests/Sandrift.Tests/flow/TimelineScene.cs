/*
 * Builds the shared scene that timeline tests derive from and gives them two helpers. The
 * constructor creates the targets, leaves several of them switched off so that an event has
 * something to change, and runs one frame. A test then makes events with Event, changes the fields
 * it cares about, and hands them to Timeline, which puts them on a new sequence. Some targets are
 * passed to the event directly, while panels and screens are named through findByName, so the
 * object names here must match the names in Event.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.UI;
using Sandrift.Wildlife;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Tests.Flow;

/// <summary>
/// A small scene with one target for every kind of scripted event: the main camera with its
/// gameplay script and blur, the lighting with three weather systems, the two background
/// followers, a panel, a screen, a vertex-colour mesh, a material, particles and a flock.
/// </summary>
public abstract class TimelineScene : FlowFixture
{
    protected readonly Camera cam;
    protected readonly CameraScript cameraScript;
    protected readonly Blur blur;
    protected readonly LightingManager lighting;
    protected readonly Follow backgroundFollow, biomesFollow;
    protected readonly UIPanel panel;
    protected readonly GuiScreen screen;
    protected readonly UIPanel screenPanel;
    protected readonly VertexColorGlobal vertexColor;
    /// <summary>
    /// A field initializer, so it runs before the FlowFixture constructor. The other targets are
    /// created in the constructor body, after it.
    /// </summary>
    protected readonly Material material = new("Sandrift/Sprite");
    protected readonly ParticleSystem particles;
    protected readonly DistanceBirds flock;
    /// <summary>
    /// The transform that Event passes as transformToMove. It is a plain object, so moving it does
    /// not disturb the camera or the followers.
    /// </summary>
    protected readonly Transform target;

    protected TimelineScene()
    {
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        // The same point as endPosition in Event, so a position event that reaches its end matches
        // where the camera stood at the start.
        camObj.transform.Position = new Vector3(10f, 4f, -80f);
        cam = camObj.AddComponent<Camera>();
        blur = camObj.AddComponent<Blur>();
        blur.enabled = false;
        cameraScript = camObj.AddComponent<CameraScript>();

        lighting = new GameObject("Lighting").AddComponent<LightingManager>();
        // Clear is left without isActive while the other two have it, so a test can tell a system
        // being switched on from one being switched off.
        lighting.weatherSystems = new[] { new WeatherSystem { name = "Clear" }, new WeatherSystem { name = "Rain", isActive = true }, new WeatherSystem { name = "Sandstorm", isActive = true } };

        var background = new GameObject("Background");
        var follow = new GameObject("Follow");
        follow.transform.SetParent(background.transform, false);
        // A local offset that is not zero on any axis, under a parent at its default place, so a
        // change to the offset shows in each component.
        follow.transform.LocalPosition = new Vector3(3f, 2f, 1f);
        backgroundFollow = follow.AddComponent<Follow>();
        // This follower starts disabled and the biomes one is left as it was added, so the two
        // begin in different states.
        backgroundFollow.enabled = false;
        biomesFollow = new GameObject("Biomes").AddComponent<Follow>();
        biomesFollow.transform.LocalPosition = new Vector3(-5f, 0f, 0f);

        // Event uses this name in findByName for every type except GuiScreenTransition. Renaming
        // the object breaks that lookup.
        panel = new GameObject("Logo Panel").AddComponent<UIPanel>();
        var screenObj = new GameObject("Intro Screen");
        screenPanel = screenObj.AddComponent<UIPanel>();
        screen = screenObj.AddComponent<GuiScreen>();
        // Keeps the screen from turning itself off. It is switched off by hand below, once its
        // transition has been filled in.
        screen.disableOnAwake = false;
        // One opacity component from 0 to 1 on the screen's own panel, so the progress of a
        // transition can be read from screenPanel's alpha.
        screen.screenTransition.animationComponents = new[]
        {
            new GuiAnimationComponent { name = "Fade", type = GuiAnimationComponent.Type.Opacity, panels = new[] { screenPanel }, opacity = new MinMaxFloat(0f, 1f) },
        };
        // GuiScreenTransition events look for "Intro Screen" by name, so they have to find it
        // although it is inactive.
        screenObj.SetActive(false);

        vertexColor = new GameObject("Flare").AddComponent<VertexColorGlobal>();
        var sparks = new GameObject("Sparks");
        particles = sparks.AddComponent<ParticleSystem>();
        sparks.SetActive(false);
        var flockObj = new GameObject("Flock");
        flockObj.transform.Position = new Vector3(-20f, 12f, 30f);
        flock = flockObj.AddComponent<DistanceBirds>();
        var birds = new GameObject("Birds");
        birds.transform.SetParent(flockObj.transform, false);
        // The container is off before the bird goes into it, so the flock starts with no active
        // bird in the hierarchy.
        birds.SetActive(false);
        flock.birdsContainer = birds;
        var bird = new GameObject("Bird").AddComponent<DistanceBird>();
        bird.transform.SetParent(birds.transform, false);
        flock.birds.Add(bird);
        flock.birdCount = new Sandrift.Core.MinMaxInt(1, 2);
        target = new GameObject("Target").transform;
        // One frame passes here, so the components are past their first update before a derived
        // test starts its own timeline.
        host.Step();
    }

    /// <summary>An event of <paramref name="type"/> over <paramref name="start"/>..<paramref name="end"/>, linear, values 2 to 6, aimed at this scene's target of that kind.</summary>
    protected ScriptedEvent Event(ScriptedEvent.Type type, float start = 0f, float end = 10f) => new()
    {
        name = type.ToString(),
        type = type,
        startTime = start,
        endTime = end,
        easeType = TweenEaseType.linear,
        startValue = 2f,
        endValue = 6f,
        startPosition = new Vector3(0f, 10f, -100f),
        endPosition = new Vector3(10f, 4f, -80f),
        startRotation = new Vector3(0f, 0f, 20f),
        endRotation = Vector3.Zero,
        startColor = new Color(0f, 0f, 0f, 1f),
        endColor = new Color(1f, 0.5f, 0f, 1f),
        valueArray = new[] { new MinMaxFloat(0f, 0f), new MinMaxFloat(0.2f, 0.6f), new MinMaxFloat(1f, 0f) },
        transformToMove = target,
        vertexColor = vertexColor,
        material = material,
        particleSystem = particles,
        distanceBirds = flock,
        findByName = type == ScriptedEvent.Type.GuiScreenTransition ? "Intro Screen" : "Logo Panel",
        lightingScheme = new LightingSchemeGradient(),
    };

    /// <summary>A timeline on a new object holding <paramref name="events"/>.</summary>
    protected static ScriptedEventSequence Timeline(float duration, params ScriptedEvent[] events)
    {
        // Only builds the sequence and does not start it. The duration is independent of the
        // events, whose end is 10 by default, so a test may choose a shorter one. Without events
        // the sequence gets an empty array.
        var t = new GameObject("Timeline").AddComponent<ScriptedEventSequence>();
        t.totalEventDuration = duration;
        t.scriptedEvents = events;
        return t;
    }
}
