using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Audio;
using Sandrift.Engine.Input;
using Sandrift.Engine.Tweening;
using Sandrift.Engine.UI;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.UI;
using EngineCamera = Sandrift.Engine.Rendering.Camera;

namespace Sandrift.Services;

/// <summary>
/// The photo-mode camera on the gameplay camera's object. While enabled it takes the camera from
/// the gameplay camera script: one finger pans, two pinch to zoom and pan at once, a released pan
/// glides on with friction, and pan and zoom stretch softly past their limits and spring back.
/// Disabled, it glides the camera back to where photo mode began and hands it back.
/// </summary>
public class PhotoModeCamera : ScriptBehaviour
{
    /// <summary>Springs and the glide advance in steps of this many unscaled seconds, whatever the frame rate.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>The component, set on wake-up.</summary>
    public static PhotoModeCamera? Instance;

    /// <summary>User input is processed; the photo-mode screen clears it around a picture.</summary>
    public bool panningEnabled;
    /// <summary>Horizontal offset limits from the start position, world units.</summary>
    public Vector2 xRange = new(-33.5f, 37f);
    /// <summary>Vertical offset limits from the start position, world units.</summary>
    public Vector2 yRange = new(24.9f, 42.2f);
    /// <summary>World units kept between the view and either end of the generated terrain.</summary>
    public float terrainPadding = 22f;
    /// <summary>Factors on the gameplay camera's widest and narrowest field of view.</summary>
    public float fovMaxScale = 1.1f, fovMinScale = 0.9f;
    /// <summary>A release slower than this (screen heights a second) does not glide; the second applies within the pinch cool-down.</summary>
    public float minPanVelocity = 0.1f, minPanVelocityPinch = 0.2f;
    /// <summary>Seconds after a pinch during which one-finger moves record no glide velocity.</summary>
    public float pinchCooldown = 0.3f;
    /// <summary>Kept for the designers; nothing reads it.</summary>
    public float maxPanVelocity = 1f;
    /// <summary>Share of the glide velocity lost per fixed step.</summary>
    public float panVelocityFriction = 0.1f;
    /// <summary>Number of velocity samples averaged for the glide.</summary>
    public float panVelocityQueueSize = 5f;
    /// <summary>Width of the soft band at the pan limits, as a share of the view's world height.</summary>
    public float panSpringHMargin = 0.1f, panSpringVMargin = 0.1f;
    /// <summary>Divisor of the pan spring-back per fixed step.</summary>
    public float panSpringLazy = 10f;
    /// <summary>The soft zoom band starts at the widest view × 0.9 and the narrowest × 1.1.</summary>
    public float zoomSpringMarginMax = 0.9f, zoomSpringMarginMin = 1.1f;
    /// <summary>Divisor of the zoom spring-back per fixed step.</summary>
    public float zoomSpringLazy = 10f;

    // ---- run-time state ----
    /// <summary>The raw offset from the start position, the same clamped into the inner band, and the eased offset applied.</summary>
    [NonSerialized] public Vector3 camOffset, marginOffset, smoothOffset;
    /// <summary>The horizontal offset range of this activation.</summary>
    [NonSerialized] public float minX, maxX;
    /// <summary>The two touch positions when the pinch began, and now (pixels).</summary>
    [NonSerialized] public Vector2[] originTouches = new Vector2[2], curTouches = new Vector2[2];
    [NonSerialized] public float originFOV;
    [NonSerialized] public Vector2 originCamOffset, originWorldSize;
    [NonSerialized] public EngineCamera? myCamera;
    [NonSerialized] public CameraScript? cameraScript;
    [NonSerialized] public Bounds terrainBounds;
    /// <summary>The camera's local position and field of view when the activation started.</summary>
    [NonSerialized] public Vector3 camOrigin;
    [NonSerialized] public float fovOrigin;
    /// <summary>Where the glide back starts.</summary>
    [NonSerialized] public Vector3 resumeStartPosition;
    [NonSerialized] public float resumeStartFOV;
    /// <summary>The whir played while a pinch changes the zoom (designer).</summary>
    public AudioSource? zoomSound;
    public float zoomInPitch = 1.1f, zoomOutPitch = 0.9f;
    [NonSerialized] public float previousFOV, zoomPitch;
    /// <summary>Frames the whir goes on after the zoom last changed.</summary>
    [NonSerialized] public int blendFrame;
    [NonSerialized] public bool init, startedFlying, useVelocity, useZoomSpringback;
    [NonSerialized] public Queue<Vector2> panVelQueue = new();
    /// <summary>The glide velocity, screen heights a second.</summary>
    [NonSerialized] public Vector2 panVel;
    [NonSerialized] public float pinchCooldownTimer, fixedUpdateTimer;
    /// <summary>This frame's zoom limits (vertical degrees).</summary>
    [NonSerialized] public float maxFOV, minFOV;

    /// <summary>Seconds a full change of zoom pitch takes.</summary>
    const float PitchChangeTime = 0.2f;
    /// <summary>Frames the whir lasts after the zoom last changed.</summary>
    const int WhirFrames = 3;

    // Whether a pinch origin is held; forgotten whenever fewer than two fingers are down.
    bool pinchOriginSet;
    int glideBackTween;
    Action<float>? smoothOutUpdate;
    Action? enableCameraScript;

    protected override void Awake()
    {
        Instance = this;
        myCamera = GetComponent<EngineCamera>();
        cameraScript = GetComponent<CameraScript>();
        smoothOutUpdate = SmoothOutUpdate;
        enableCameraScript = EnableCameraScript;
    }

    protected override void Update()
    {
        var gui = GUIManager.Instance;
        if (gui && gui!.transitionsInProgress) return;
        if (!init) Initialise();
        if (panningEnabled) UserPanning();
        fixedUpdateTimer += Time.UnscaledDeltaTime;
        while (fixedUpdateTimer >= FixedStep)
        {
            fixedUpdateTimer -= FixedStep;
            FixedStepUpdate();
        }
        UpdateZoomSound();
    }

    protected override void OnDisable()
    {
        bool began = init;
        init = false;
        panningEnabled = false;
        if (zoomSound) zoomSound!.Stop();
        // Switched off before its first frame: it never took the camera, so there is nothing to give back.
        if (!began) return;
        resumeStartPosition = transform.LocalPosition;
        resumeStartFOV = FieldOfView;
        // Back to a pause that frames the camera, the glide ends where that framing puts it.
        if (GameStateManager.currentGameState == GameState.Pause && PauseZoomsCamera() && cameraScript)
        {
            camOrigin += cameraScript!.pauseOffset;
            fovOrigin = cameraScript.pauseFOV;
        }
        var gui = GUIManager.Instance;
        if (gui)
        {
            glideBackTween = Tween.Value(this, 0f, 1f, gui!.defaultTransitionSpeed, smoothOutUpdate!)
                .SetEase(EaseType.QuadInOut).SetClock(TweenClock.Unscaled).OnComplete(enableCameraScript).Id;
        }
        else
        {
            // Nothing would ever hand the camera back: it goes home at once.
            SmoothOutUpdate(1f);
            EnableCameraScript();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- the activation ----

    void Initialise()
    {
        // Enabled again during the glide home: the glide stops here and the camera stays with us.
        if (glideBackTween != 0) Tween.Cancel(glideBackTween);
        glideBackTween = 0;
        panningEnabled = true;
        previousFOV = FieldOfView;
        zoomPitch = zoomInPitch;
        camOrigin = transform.LocalPosition;
        fovOrigin = FieldOfView;
        camOffset = Vector3.Zero;
        // A glide left from the last activation must not carry the new one away.
        panVel = Vector2.Zero;
        ClearPanVel();
        pinchOriginSet = false;
        startedFlying = false;
        if (cameraScript) cameraScript!.enabled = false;
        var terrain = MeshGenerator.Instance;
        terrainBounds = terrain ? terrain!.GetTerrainBounds() : default;
        var view = ViewSize();
        float mx = panSpringHMargin * view.Y;
        if (terrain)
        {
            minX = MathF.Max(xRange.X, terrainBounds.Min.X + terrainPadding - camOrigin.X);
            maxX = MathF.Max(view.X * 0.5f + mx, MathF.Min(xRange.Y, terrainBounds.Max.X - terrainPadding - camOrigin.X));
        }
        else
        {
            // No generated terrain to keep in view: the designer range alone.
            minX = xRange.X;
            maxX = MathF.Max(view.X * 0.5f + mx, xRange.Y);
        }
        init = true;
    }

    void UserPanning()
    {
        float dt = Time.UnscaledDeltaTime;
        var screen = new Vector2(Screen.Width, Screen.Height);
        var view = ViewSize();
        pinchCooldownTimer = MathF.Max(0f, pinchCooldownTimer - dt);
        UpdateZoomLimits(screen);
        useVelocity = false;
        useZoomSpringback = false;

        var touches = Utilities.GetTwoTouches();
        var first = touches[0];
        var second = touches[1];
        // Both slots can hold the same finger (the very first press): that is one finger, not a pinch.
        bool two = first.used && second.used && first.touch.fingerId != second.touch.fingerId;
        bool one = first.used && !two;
        // A finger that went down on a control works the control (the slide knob, a button), not the view.
        bool onControl = one && UICamera.IsOverUI(first.startPosition);

        if (!first.used && !second.used)
        {
            if (startedFlying)
            {
                startedFlying = false;
                float least = pinchCooldownTimer > 0f ? minPanVelocityPinch : minPanVelocity;
                if (panVel.Length() < least) panVel = Vector2.Zero;
            }
            useVelocity = true;
            useZoomSpringback = true;
            ClearPanVel();
            pinchOriginSet = false;
        }
        else if (onControl)
        {
            useVelocity = true;
            useZoomSpringback = true;
            pinchOriginSet = false;
        }
        else if (one)
        {
            var delta = first.touch.position - first.oldPosition;
            camOffset.X -= view.X * delta.X / screen.X;
            camOffset.Y -= view.Y * delta.Y / screen.Y;
            if (pinchCooldownTimer <= 0f && dt > 0f) PushPanVel(-(delta / screen.Y) / dt);
            pinchOriginSet = false;
            useZoomSpringback = true;
            startedFlying = true;
        }
        else if (two)
        {
            var a = first.touch.position;
            var b = second.touch.position;
            var deltaA = a - first.oldPosition;
            var deltaB = b - second.oldPosition;
            if (!pinchOriginSet)
            {
                pinchOriginSet = true;
                originTouches[0] = a;
                originTouches[1] = b;
                originFOV = FieldOfView;
                originCamOffset = new Vector2(camOffset.X, camOffset.Y);
                originWorldSize = view;
                camOffset.X -= view.X * (deltaA.X + deltaB.X) / screen.X;
                camOffset.Y -= view.Y * (deltaA.Y + deltaB.Y) / screen.Y;
            }
            else
            {
                Pinch(a, b, screen);
                if (dt > 0f) PushPanVel(-(deltaA / dt / screen.Y + deltaB / dt / screen.Y) * 0.5f);
                pinchCooldownTimer = pinchCooldown;
                startedFlying = true;
            }
            curTouches[0] = a;
            curTouches[1] = b;
        }

        ApplyLimits();
    }

    void UpdateZoomLimits(Vector2 screen)
    {
        float narrowest = cameraScript ? cameraScript!.minFOV : FieldOfView;
        float widest = cameraScript ? cameraScript!.maxFOV : FieldOfView;
        minFOV = narrowest * fovMinScale;
        float fitsRange = myCamera ? Utilities.WorldHeightToFOV(myCamera!, Depth, (maxX - minX) * screen.Y / screen.X) : widest;
        maxFOV = MathF.Min(fitsRange, widest * fovMaxScale);
        // Terrain shorter than the view would put the widest view below the narrowest and spring the
        // camera far in: the two soft bands may meet but never cross.
        if (zoomSpringMarginMax > 0f) maxFOV = MathF.Max(maxFOV, minFOV * zoomSpringMarginMin / zoomSpringMarginMax);
    }

    void Pinch(Vector2 a, Vector2 b, Vector2 screen)
    {
        // Positions about the screen centre, its halves taken in whole pixels.
        var centre = new Vector2((int)(screen.X / 2f), (int)(screen.Y / 2f));
        var a1 = originTouches[0] - centre;
        var b1 = originTouches[1] - centre;
        // Two fingers that began on one pixel give no scale to solve for.
        if ((b1 - a1).LengthSquared() <= 0f) return;
        float tanOrigin = MathF.Tan(originFOV * 0.5f * Mathx.Deg2Rad);
        float scaleMin = tanOrigin / MathF.Tan(maxFOV * 0.5f * Mathx.Deg2Rad);
        float scaleMax = tanOrigin / MathF.Tan(minFOV * 0.5f * Mathx.Deg2Rad);
        var solved = Utilities.PinchTranslateScale(a1, b1, a - centre, b - centre, scaleMin, scaleMax);
        if (!float.IsFinite(solved.scale) || solved.scale <= 0f || !float.IsFinite(solved.translate.X) || !float.IsFinite(solved.translate.Y)) return;
        float fov = 2f * MathF.Atan(tanOrigin / solved.scale) * Mathx.Rad2Deg;
        FieldOfView = SoftZoom(fov);
        camOffset.X = originCamOffset.X + originWorldSize.X * solved.translate.X / screen.X;
        camOffset.Y = originCamOffset.Y + originWorldSize.Y * solved.translate.Y / screen.Y;
    }

    /// <summary>A field of view inside the soft bands at either zoom limit, eased towards the limit and never past it.</summary>
    public float SoftZoom(float fov)
    {
        float f = maxFOV * zoomSpringMarginMax;
        if (fov > f)
        {
            float span = maxFOV - f;
            if (span <= 0f) return MathF.Min(fov, maxFOV);
            float t = (fov - f) / span;
            return MathF.Min(maxFOV, f + span * (t - t * t * 0.5f));
        }
        float g = minFOV * zoomSpringMarginMin;
        if (fov < g)
        {
            float span = g - minFOV;
            if (span <= 0f) return MathF.Max(fov, minFOV);
            float t = (g - fov) / span;
            return MathF.Max(minFOV, g - span * (t - t * t * 0.5f));
        }
        return fov;
    }

    // The clamp, the inner band, the glide stop and the eased offset of every panning step.
    void ApplyLimits()
    {
        var view = ViewSize();
        float hw = view.X * 0.5f, hh = view.Y * 0.5f;
        var (xLo, xHi) = Range(hw + minX, maxX - hw);
        var (yLo, yHi) = Range(hh + yRange.X, yRange.Y - hh);

        var before = camOffset;
        camOffset.X = Mathx.Clamp(camOffset.X, xLo, xHi);
        camOffset.Y = Mathx.Clamp(camOffset.Y, yLo, yHi);

        float mx = view.Y * panSpringHMargin, my = view.Y * panSpringVMargin;
        var (ixLo, ixHi) = Range(xLo + mx, xHi - mx);
        var (iyLo, iyHi) = Range(yLo + my, yHi - my);
        marginOffset = new Vector3(Mathx.Clamp(camOffset.X, ixLo, ixHi), Mathx.Clamp(camOffset.Y, iyLo, iyHi), camOffset.Z);

        if ((camOffset.X > before.X && panVel.X < 0f) || (camOffset.X < before.X && panVel.X > 0f)) panVel.X = 0f;
        if ((camOffset.Y > before.Y && panVel.Y < 0f) || (camOffset.Y < before.Y && panVel.Y > 0f)) panVel.Y = 0f;

        smoothOffset = new Vector3(Eased(camOffset.X, marginOffset.X, mx), Eased(camOffset.Y, marginOffset.Y, my), camOffset.Z);
        transform.LocalPosition = camOrigin + smoothOffset;
    }

    // Ends that cross meet at their mean; the range always reaches the start position.
    static (float lo, float hi) Range(float lo, float hi)
    {
        if (lo > hi) lo = hi = (lo + hi) * 0.5f;
        return (MathF.Min(lo, 0f), MathF.Max(hi, 0f));
    }

    static float Eased(float offset, float inner, float margin)
    {
        if (offset > inner) return inner + MarginEase(MathF.Min(offset - inner, margin), margin);
        if (offset < inner) return inner - MarginEase(MathF.Min(inner - offset, margin), margin);
        return offset;
    }

    /// <summary>The soft-band curve: an overhang of up to <paramref name="max"/> shows as at most half of it.</summary>
    public static float MarginEase(float overhang, float max)
    {
        if (max <= 0f) return 0f;
        float o = overhang / max;
        return (o - o * o * 0.5f) * max;
    }

    void FixedStepUpdate()
    {
        if (useVelocity)
        {
            float h = ViewSize().Y;
            if (panSpringLazy != 0f) camOffset += (marginOffset - camOffset) / panSpringLazy;
            camOffset.X += h / 60f * panVel.X;
            camOffset.Y += h / 60f * panVel.Y;
            panVel -= panVel * panVelocityFriction;
        }
        if (useZoomSpringback && zoomSpringLazy != 0f)
        {
            float fov = FieldOfView;
            float wide = maxFOV * zoomSpringMarginMax, narrow = minFOV * zoomSpringMarginMin;
            if (fov > wide) FieldOfView = fov + (wide - fov) / zoomSpringLazy;
            else if (fov < narrow) FieldOfView = fov + (narrow - fov) / zoomSpringLazy;
        }
    }

    void UpdateZoomSound()
    {
        if (!zoomSound) return;
        if (FingersDown() != 2)
        {
            blendFrame = 0;
            zoomSound!.Stop();
            return;
        }
        float fov = FieldOfView;
        if (fov != previousFOV)
        {
            zoomPitch = Mathx.MoveTowards(zoomPitch, fov < previousFOV ? zoomInPitch : zoomOutPitch, Time.UnscaledDeltaTime / PitchChangeTime);
            previousFOV = fov;
            blendFrame = WhirFrames;
        }
        else if (blendFrame > 0 && --blendFrame == 0)
        {
            zoomSound!.Stop();
        }
        if (blendFrame > 0)
        {
            if (!zoomSound!.isPlaying) zoomSound.Play();
            zoomSound.pitch = zoomPitch;
        }
    }

    // Fingers on the screen: a finger lifted this frame is still listed, as ended, and does not count.
    static int FingersDown()
    {
        int n = 0;
        for (int i = 0; i < InputSystem.touchCount; i++)
        {
            var phase = InputSystem.GetTouch(i).phase;
            if (phase != TouchPhase.Ended && phase != TouchPhase.Canceled) n++;
        }
        return n;
    }

    // ---- velocity samples ----

    /// <summary>Adds a velocity sample (screen heights a second); the glide becomes the queue's mean weighted 1..n from oldest to newest.</summary>
    public void PushPanVel(Vector2 vel)
    {
        panVelQueue.Enqueue(vel);
        while (panVelQueue.Count > panVelocityQueueSize && panVelQueue.Count > 0) panVelQueue.Dequeue();
        var sum = Vector2.Zero;
        float weights = 0f;
        int w = 1;
        foreach (var v in panVelQueue)
        {
            sum += v * w;
            weights += w;
            w++;
        }
        panVel = weights > 0f ? sum / weights : Vector2.Zero;
    }

    /// <summary>Forgets the velocity samples (the glide itself stays).</summary>
    public void ClearPanVel() => panVelQueue.Clear();

    // ---- the glide home ----

    /// <summary>A step of the glide home: the camera between where photo mode left it and where it began.</summary>
    public void SmoothOutUpdate(float value)
    {
        transform.LocalPosition = Vector3.Lerp(resumeStartPosition, camOrigin, value);
        FieldOfView = Mathx.Lerp(resumeStartFOV, fovOrigin, value);
    }

    /// <summary>The end of the glide home: the gameplay camera script drives the camera again.</summary>
    public void EnableCameraScript()
    {
        glideBackTween = 0;
        if (cameraScript) cameraScript!.enabled = true;
    }

    // ---- helpers ----

    float FieldOfView
    {
        get => myCamera ? myCamera!.fieldOfView : 0f;
        set { if (myCamera) myCamera!.fieldOfView = value; }
    }

    /// <summary>The camera's distance from the course plane.</summary>
    float Depth => MathF.Abs(transform.Position.Z);

    Vector2 ViewSize() => myCamera ? Utilities.ScreenSizeWorld(myCamera!, Depth) : Vector2.Zero;

    // Only a pause screen that moves the camera gives the pause framing to glide back to.
    static bool PauseZoomsCamera()
    {
        var pause = GameStateManager.GetScreenForState(GameState.Pause);
        return pause && pause!.screenTransition != null && pause.screenTransition.useCameraZoom;
    }
}
