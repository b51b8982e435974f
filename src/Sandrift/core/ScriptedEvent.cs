using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.UI;
using Sandrift.Wildlife;

namespace Sandrift.Core;

/// <summary>
/// One event of a scripted timeline: a window of timeline seconds, an easing, a kind, and the
/// targets and values that kind drives from its start to its end values while the clock is
/// inside the window. The timeline calls <see cref="Init"/> when it starts, <see cref="Execute"/>
/// once the start time is reached, <see cref="UpdateEvent"/> every frame and <see cref="End"/>
/// when it stops.
/// </summary>
[Serializable]
public class ScriptedEvent
{
    /// <summary>What an event drives.</summary>
    public enum Type
    {
        MoveCamera = 0,
        FOV = 1,
        MoveTransform = 2,
        Time = 3,
        Weather = 4,
        Flare = 5,
        VertexColor = 6,
        MaterialGlow = 7,
        ParticleSystem = 8,
        PlayerStart = 9,
        MoveX = 10,
        ParticleEmission = 11,
        GuiAlpha = 12,
        MoveZ = 13,
        CameraPauseOffset = 14,
        AudioVolume = 15,
        CameraBlur = 16,
        GuiScreenTransition = 17,
        PlayAudio = 18,
        LightingScheme = 19,
        DistanceBirds = 20,
    }

    /// <summary>Scene objects that keep the background with the camera; a camera flight switches them per <see cref="backgroundFollow"/>.</summary>
    public const string BackgroundFollowName = "Background/Follow";
    public const string BiomesFollowName = "Biomes";

    /// <summary>Clock speed the day runs at again once a <see cref="Type.Time"/> event ends.</summary>
    public const float ClockSpeedAfter = 200f;

    const string Tag = "[ScriptedEvent]";
    const string GlowScale = "_GlowScale";

    // ---- designer data ----
    public string name = "";
    public Type type;
    /// <summary>Apply the start values when the timeline starts.</summary>
    public bool initialiseOnStart;
    /// <summary>The window, timeline seconds (both ends included).</summary>
    public float startTime, endTime;
    /// <summary>The easing; <see cref="TweenEaseType.animationCurve"/> means <see cref="animationCurve"/>.</summary>
    public TweenEaseType easeType = TweenEaseType.linear;
    /// <summary>Designer curve over 0..1.</summary>
    public Curve animationCurve = Curve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Target of the move kinds; its object owns a blur request.</summary>
    public Transform? transformToMove;
    /// <summary>Target of <see cref="Type.Flare"/> and <see cref="Type.VertexColor"/>.</summary>
    public VertexColorGlobal? vertexColor;
    /// <summary>Target of <see cref="Type.MaterialGlow"/>.</summary>
    public Material? material;
    /// <summary>Target of the particle kinds.</summary>
    public ParticleSystem? particleSystem;
    /// <summary>Target of <see cref="Type.DistanceBirds"/>.</summary>
    public DistanceBirds? distanceBirds;
    /// <summary>Target of <see cref="Type.GuiAlpha"/>; found by <see cref="findByName"/> when unset.</summary>
    public UIPanel? panel;
    /// <summary>Target of <see cref="Type.GuiScreenTransition"/>; found by <see cref="findByName"/> when unset.</summary>
    public GuiScreen? screen;
    /// <summary>Scene object name (or path) whose panel or screen is the target.</summary>
    public string findByName = "";
    public Vector3 startPosition, endPosition;
    /// <summary>Rotations as Euler angles in degrees, interpolated angle by angle.</summary>
    public Vector3 startRotation, endRotation;
    public float startValue, endValue;
    /// <summary>Per weather system: start (min) and end (max) strength.</summary>
    public MinMaxFloat[] valueArray = Array.Empty<MinMaxFloat>();
    public Color startColor = Color.White, endColor = Color.White;
    /// <summary>The background followers keep following the camera during a flight.</summary>
    public bool backgroundFollow;
    /// <summary>Convert the field of view for the screen's shape.</summary>
    public bool scaleFOV;
    /// <summary>Tint of <see cref="Type.LightingScheme"/>.</summary>
    public LightingSchemeGradient? lightingScheme;

    // ---- run time ----
    /// <summary>The start time has been reached since the last <see cref="Init"/>.</summary>
    public bool executed;
    /// <summary>The last linear progress, 0..1.</summary>
    public float progressValue;
    /// <summary>The blur slot claimed by <see cref="Init"/> for <see cref="Type.CameraBlur"/>.</summary>
    [NonSerialized] public Blur.BlurRequest? blurRequest;

    [NonSerialized] Follow? backgroundFollower, biomesFollower;
    [NonSerialized] CameraScript? disabledCamera;
    [NonSerialized] bool warned;

    /// <summary>Length of the window, seconds.</summary>
    public float duration => endTime - startTime;

    // ---- the four steps ----

    /// <summary>Readies the event for a new play; with <see cref="initialiseOnStart"/> applies the start values.</summary>
    public void Init()
    {
        executed = false;
        warned = false;
        switch (type)
        {
            case Type.MoveTransform:
                if (transformToMove) transformToMove!.Position = startPosition;
                else Warn("has no transform to move");
                break;
            case Type.GuiAlpha:
                if (!panel) panel = FindByName<UIPanel>();
                break;
            case Type.GuiScreenTransition:
                if (!screen) screen = FindByName<GuiScreen>();
                break;
            case Type.CameraBlur:
                var blur = CameraBlur();
                blurRequest = blur && transformToMove ? blur!.MakeRequest(transformToMove!.gameObject) : null;
                break;
        }
        Hold(true);
        if (initialiseOnStart) UpdateEvent(startTime);
    }

    /// <summary>The start time has been reached: the kinds that act once do so.</summary>
    public void Execute()
    {
        executed = true;
        switch (type)
        {
            case Type.MoveCamera:
                backgroundFollower = FindFollower(BackgroundFollowName);
                biomesFollower = FindFollower(BiomesFollowName);
                var cam = Camera.main;
                disabledCamera = cam != null ? cam.GetComponent<CameraScript>() : null;
                if (disabledCamera) disabledCamera!.enabled = false;
                break;
            case Type.ParticleSystem:
                if (!particleSystem)
                {
                    Warn("has no particle system");
                    break;
                }
                if (!particleSystem!.gameObject.ActiveSelf) particleSystem.gameObject.SetActive(true);
                particleSystem.Stop(true);
                particleSystem.Clear(true);
                particleSystem.Play(true);
                break;
            case Type.DistanceBirds:
                if (!distanceBirds)
                {
                    Warn("has no flock");
                    break;
                }
                distanceBirds!.Reset();
                distanceBirds.SetupBirds(distanceBirds.transform.Position);
                break;
        }
    }

    /// <summary>Drives the targets at timeline time <paramref name="t"/>; nothing outside the window (both ends included).</summary>
    public void UpdateEvent(float t)
    {
        if (t < startTime || t > endTime) return;
        float length = endTime - startTime;
        // A window of no length is at its end the moment it is reached (0 / 0 would write NaN into the targets).
        float progress = length > 0f ? Mathx.Clamp01((t - startTime) / length) : 1f;
        progressValue = progress;
        float a = easeType == TweenEaseType.animationCurve
            ? (animationCurve != null ? animationCurve.Evaluate(progress) : progress)
            : Utilities.TweenEaseValue(easeType, 0f, 1f, progress);
        Apply(a);
    }

    /// <summary>The timeline stopped: the event is put at its end value, then the kinds that hold something give it back.</summary>
    public void End()
    {
        // The clock steps past the end between frames, so the last frame inside the window left the
        // target just short of its end: the intro's blur kept a scale of 0.0003 and blurred the
        // whole ride at half resolution.
        UpdateEvent(endTime);
        switch (type)
        {
            case Type.MoveCamera:
                if (backgroundFollower) backgroundFollower!.enabled = true;
                if (biomesFollower) biomesFollower!.enabled = true;
                if (disabledCamera) disabledCamera!.enabled = true;
                break;
        }
        Hold(false);
    }

    // What a play holds from Init to End: the day clock stands, the weather cycle waits, the
    // particles and the flock start cleared and end cleared.
    void Hold(bool hold)
    {
        switch (type)
        {
            case Type.Time:
                if (Lighting() is { } clock) clock.clockSpeed = hold ? 0f : ClockSpeedAfter;
                break;
            case Type.Weather:
            case Type.LightingScheme:
                if (Lighting() is { } weather) weather.autoWeather = !hold;
                break;
            case Type.ParticleSystem:
                if (particleSystem)
                {
                    particleSystem!.Stop(true);
                    particleSystem.Clear(true);
                }
                break;
            case Type.DistanceBirds:
                if (distanceBirds) distanceBirds!.Reset();
                break;
        }
    }

    // ---- the kinds ----

    void Apply(float a)
    {
        switch (type)
        {
            case Type.MoveCamera:
            {
                var cam = Camera.main;
                if (cam == null)
                {
                    Warn("finds no main camera");
                    return;
                }
                cam.transform.Position = Vector3.Lerp(startPosition, endPosition, a);
                cam.transform.Rotation = EulerLerp(a);
                break;
            }
            case Type.FOV:
            {
                var cam = Camera.main;
                if (cam == null)
                {
                    Warn("finds no main camera");
                    return;
                }
                float fov = Mathx.Lerp(startValue, endValue, a);
                if (scaleFOV)
                {
                    var script = cam.GetComponent<CameraScript>();
                    fov = script ? script!.CalculateFOV(fov) : CameraScript.CalculateFOV(fov, cam.aspect > 0f ? cam.aspect : CameraScript.AuthoredAspect);
                    var overscan = OverscanManager.Instance;
                    float factor = overscan ? overscan!.overscan : 1f;
                    if (factor > 0f) fov /= factor;
                }
                cam.fieldOfView = fov;
                break;
            }
            case Type.MoveTransform:
                if (!transformToMove)
                {
                    Warn("has no transform to move");
                    return;
                }
                if (!transformToMove!.gameObject.ActiveSelf) transformToMove.gameObject.SetActive(true);
                transformToMove.Position = Vector3.Lerp(startPosition, endPosition, a);
                transformToMove.Rotation = EulerLerp(a);
                break;
            case Type.Time:
            {
                if (Lighting() is not { } lighting) return;
                lighting.currentTime = Mathx.Lerp(startValue, endValue, a);
                lighting.CalculateLighting(true);
                break;
            }
            case Type.Weather:
            {
                if (Lighting() is not { } lighting) return;
                var systems = lighting.weatherSystems;
                int n = Math.Min(valueArray.Length, systems.Length);
                for (int i = 0; i < n; i++)
                {
                    var range = valueArray[i];
                    if (systems[i] != null) systems[i].strength = Mathx.Lerp(range.min, range.max, a);
                }
                lighting.CalculateLighting(true);
                break;
            }
            case Type.Flare:
                if (vertexColor) vertexColor!.alpha = Mathx.Lerp(startValue, endValue, a);
                else Warn("has no vertex colour");
                break;
            case Type.VertexColor:
                if (vertexColor) vertexColor!.color = Color.Lerp(startColor, endColor, a);
                else Warn("has no vertex colour");
                break;
            case Type.MaterialGlow:
                if (material != null) material.SetFloat(GlowScale, Mathx.Lerp(startValue, endValue, a));
                else Warn("has no material");
                break;
            case Type.MoveX:
            case Type.MoveZ:
            {
                if (!transformToMove)
                {
                    Warn("has no transform to move");
                    return;
                }
                var p = transformToMove!.Position;
                float v = Mathx.Lerp(startValue, endValue, a);
                if (type == Type.MoveX) p.X = v;
                else p.Z = v;
                transformToMove.Position = p;
                break;
            }
            case Type.ParticleEmission:
                if (!particleSystem)
                {
                    Warn("has no particle system");
                    return;
                }
                if (!particleSystem!.gameObject.ActiveSelf) particleSystem.gameObject.SetActive(true);
                particleSystem.SetEmissionRate(Mathx.Lerp(startValue, endValue, a), ParticleEmissionRateType.OverTime);
                break;
            case Type.GuiAlpha:
                if (panel) panel!.alpha = Mathx.Lerp(startValue, endValue, a);
                else Warn("finds no panel", findByName);
                break;
            case Type.CameraPauseOffset:
            {
                var camera = CameraScript.Instance;
                if (camera) camera!.pauseScale = Mathx.Lerp(startValue, endValue, a);
                break;
            }
            case Type.CameraBlur:
            {
                var blur = CameraBlur();
                if (!blur || blurRequest == null)
                {
                    Warn("has no blur to drive (a camera blur and a transform as the request's owner)");
                    return;
                }
                blur!.enabled = true;
                blurRequest.scale = Mathx.Lerp(startValue, endValue, a);
                break;
            }
            case Type.GuiScreenTransition:
                if (!screen)
                {
                    Warn("finds no screen", findByName);
                    return;
                }
                if (!screen!.gameObject.ActiveSelf) screen.gameObject.SetActive(true);
                screen.screenTransition?.UpdateComponents(Mathx.Lerp(startValue, endValue, a));
                break;
            case Type.LightingScheme:
            {
                if (Lighting() is not { } lighting) return;
                lighting.tintScheme = lightingScheme;
                lighting.tintStrength = 1f - a;
                lighting.CalculateLighting(true);
                break;
            }
            // PlayerStart, AudioVolume and PlayAudio have no effect in this game; ParticleSystem and
            // DistanceBirds act at their start only.
        }
    }

    Quaternion EulerLerp(float a) => Quat.Euler(
        Mathx.Lerp(startRotation.X, endRotation.X, a),
        Mathx.Lerp(startRotation.Y, endRotation.Y, a),
        Mathx.Lerp(startRotation.Z, endRotation.Z, a));

    Follow? FindFollower(string objectName)
    {
        var go = GameObject.Find(objectName);
        var follow = go ? go!.GetComponent<Follow>() : null;
        if (!follow)
        {
            Warn("finds no follower", objectName);
            return null;
        }
        follow!.enabled = backgroundFollow;
        follow.transform.LocalPosition = Vector3.Zero;
        return follow;
    }

    T? FindByName<T>() where T : Component
    {
        if (string.IsNullOrEmpty(findByName)) return null;
        var found = GameObject.Find(findByName);
        return found ? found!.GetComponent<T>() : null;
    }

    LightingManager? Lighting()
    {
        var lighting = LightingManager.Instance;
        if (!lighting) Warn("finds no lighting manager");
        return lighting ? lighting : null;
    }

    static Blur? CameraBlur()
    {
        var camera = CameraScript.Instance;
        return camera && camera!.blur ? camera.blur : null;
    }

    // A missing target is reported once a play, not every frame.
    void Warn(string what, string? objectName = null)
    {
        if (warned) return;
        warned = true;
        string target = objectName != null ? $" \"{objectName}\"" : "";
        Log.Warning($"{Tag} \"{name}\" ({type}) {what}{target}; skipped");
    }
}
