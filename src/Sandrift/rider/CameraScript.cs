using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tweening;
using Sandrift.Platforms;
using Sandrift.Terrain;
using Sandrift.UI;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;

namespace Sandrift.Rider;

/// <summary>
/// The gameplay camera. It keeps the rider at a fixed horizontal screen position, pulls back and
/// widens with speed and height, frames chasms (wider, rider nearer the centre, slow motion over
/// wide ones) and can leave the rider to ease towards a fixed target and back. It owns the chasm
/// slow-motion request, carries the audio listener, shakes, adds the pause framing, converts the
/// 16:9 fields of view to the screen's aspect and publishes the visible bounds others test against.
/// </summary>
[ExecutionOrder(LateOrder)]
public class CameraScript : Singleton<CameraScript>
{
    /// <summary>After every other late update (the rider samples its motion there), before the time manager combines the requests.</summary>
    public const int LateOrder = TimeManager.LateOrder - 100;

    /// <summary>Field-of-view conversions are authored against this aspect.</summary>
    public const float AuthoredAspect = 16f / 9f;

    /// <summary>Easing code of a designer curve instead of a built-in ease.</summary>
    public const int CustomCurveEase = 39;

    /// <summary>Reference width of a chasm for the slow motion: this wide at speed scale 0.5 gives the strongest slow-down.</summary>
    public const float SlowMoChasmWidth = 35f;

    // ---- designer tuning ----
    /// <summary>Horizontal viewport position of the rider (0 left edge, 1 right edge).</summary>
    public float playerScreenPosition = 0.2f;
    /// <summary>z of the audio listener.</summary>
    public float listenerDepth = -7f;
    /// <summary>Degrees of field of view per metre of height above the terrain.</summary>
    public float heightZoomStrength = 3f;
    /// <summary>Camera drop per metre of height above the terrain.</summary>
    public float heightOffsetStrength = 0.5f;
    public float maxHeightOffset = 16f;
    /// <summary>Rate of the slow-motion easing, per second.</summary>
    public float timeLerpSpeed = 5f;
    /// <summary>Rate of the field-of-view easing, per second.</summary>
    public float fovLerpSpeed = 1f;
    /// <summary>Easing rates of the x, y and z offsets, per second.</summary>
    public Vector3 offsetLerpSpeed = new(0.5f, 0.5f, 1f);
    /// <summary>Rate multiplier while the camera comes back up towards the rider.</summary>
    public float fallingLerpModifier = 10f;
    /// <summary>Window, relative to a chasm's start, in which the chasm framing fades in.</summary>
    public MinMaxFloat chasmApproachStart = new(-50f, -40f);
    /// <summary>Window, relative to a chasm's end, in which it fades out.</summary>
    public MinMaxFloat chasmApproachEnd = new(0f, 10f);
    /// <summary>Share of the rider's screen offset kept at full chasm framing.</summary>
    public float chasmOffset = 0.2f;
    /// <summary>Slow-motion window, relative to a chasm's start and end.</summary>
    public float chasmSlowStart;
    public float chasmSlowEnd = 5f;
    /// <summary>Time scale from narrow (min) to wide (max) chasms.</summary>
    public MinMaxFloat chasmSlowMoScale = new(1f, 0.3f);
    /// <summary>Chasm framing moves the rider towards the centre.</summary>
    public bool chasmOffsetX = true;
    /// <summary>Chasm framing removes the height drop.</summary>
    public bool chasmOffsetY;
    /// <summary>The tracking leaves the field of view alone.</summary>
    public bool unlockFOV;
    /// <summary>Gameplay field of view from standing to full speed (16:9 degrees).</summary>
    public MinMaxFloat fovRange = new(18f, 27f);
    public float titleScreenFOV = 20f;
    public float pauseFov = 27f;
    public float chasmFov = 29f;
    /// <summary>How far the camera pulls back at full speed, metres.</summary>
    public float depthRange = 40f;
    /// <summary>Easing code of the switch between the rider and the fixed target.</summary>
    public int trackingEase = (int)TweenEaseType.easeInOutSine;
    /// <summary>Easing code of the pause framing; 39 selects <see cref="pauseEaseCurve"/>.</summary>
    public int pauseEase = (int)TweenEaseType.easeInOutSine;
    public Curve pauseEaseCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Framing offset at full pause.</summary>
    public Vector3 pauseOffset = new(0f, 50f, 0f);
    /// <summary>Framing offset used instead while <see cref="useCustomOffset"/>.</summary>
    public Vector3 customOffset = new(-50f, 0f, 0f);
    /// <summary>The fixed target followed while not tracking the rider; one is made at the camera's start when unset.</summary>
    public Transform? trackingTrans;
    /// <summary>The audio listener object; one is made when unset.</summary>
    public Transform? audioListener;
    public Player? player;
    public Transform? playerTrans;
    /// <summary>The camera's blur effect, for screens and scripted events.</summary>
    public Sandrift.Rendering.Blur? blur;

    // ---- run-time state ----
    public MinMaxFloat _fovRange;
    public float _titleScreenFOV;
    public float _pauseFov;
    public float _chasmFov;
    public float _fieldOfView;
    /// <summary>Following the rider (true) or <see cref="trackingTrans"/> (false).</summary>
    public bool trackingPlayer;
    /// <summary>Progress 0..1 of the blend from the framing at the last switch to the live one.</summary>
    public float trackingScale = 1f;
    public float animFovStart;
    public Vector3 animTrackingPositionStart;
    public Vector3 animListenerPositionStart;
    /// <summary>The framing aimed at this frame.</summary>
    public float trackingFOV;
    public Vector3 trackingPosition;
    public Vector3 listenerPosition;
    /// <summary>x: share of the rider's screen offset in use; y: camera drop; z: pull-back.</summary>
    public Vector3 offset = new(1f, 0f, 0f);
    /// <summary>The camera's z at creation.</summary>
    public float startDepth;
    /// <summary>How much chasm framing applies this frame, 0..1.</summary>
    public float chasmApproachScale;
    /// <summary>Eased time scale of the camera's request.</summary>
    public float timeSpeed = 1f;
    public TimeRequest? timeRequest;
    public bool isSlowmo;
    public bool wasSlowmo;
    /// <summary>Pause framing amount 0..1, set by scripted events and the crossover scene; the camera only reads it.</summary>
    public float pauseScale;
    public bool useCustomOffset;
    /// <summary>Ids of the running shake tweens (x, y, z).</summary>
    public int[] shakeTweens = new int[3];
    /// <summary>Visible area at the rider's plane (z = 0).</summary>
    public Bounds cameraBounds = new(Vector3.Zero, new Vector3(40f, 24f, 0f));
    /// <summary>Visible area at the deepest item plane.</summary>
    public Bounds cameraBoundsItems = new(Vector3.Zero, new Vector3(60f, 36f, 0f));
    /// <summary>Width of <see cref="cameraBoundsItems"/>.</summary>
    public float visibleTerrainWidth = 40f;
    /// <summary>Widest possible visible width at the item plane plus the widest item on each side.</summary>
    public float maxVisibleTerrainWidth = 140f;

    Camera? cachedCamera;
    Action<float>? trackUpdate;
    Action? shakeEnded;
    /// <summary>The camera's local rotation when the running shake began, put back when it ends.</summary>
    Quaternion shakeStartRotation = Quaternion.Identity;
    bool shaking;

    public float maxFOV => _fovRange.max;
    public float minFOV => _fovRange.min;
    public float pauseFOV => _pauseFov;

    /// <summary>The camera this script drives: its own object's, else the main camera; looked up once.</summary>
    public Camera? thisCamera
    {
        get
        {
            if (!cachedCamera) cachedCamera = GetComponent<Camera>();
            if (!cachedCamera) cachedCamera = Camera.main;
            return cachedCamera ? cachedCamera : null;
        }
    }

    /// <summary>The field of view last set; writing a value above 0 sets it, the engine camera getting it divided by the overscan factor.</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (value <= 0f) return;
            _fieldOfView = value;
            var cam = thisCamera;
            if (cam == null) return;
            var overscan = OverscanManager.Instance;
            float factor = overscan ? overscan!.overscan : 1f;
            cam.fieldOfView = value / (factor > 0f ? factor : 1f);
        }
    }

    float Aspect
    {
        get
        {
            var cam = thisCamera;
            float a = cam != null ? cam.aspect : AuthoredAspect;
            return a > 0f ? a : AuthoredAspect;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!blur) blur = GetComponent<Sandrift.Rendering.Blur>();
        trackUpdate = EasedTrackUpdate;
        shakeEnded = EndShake;
        FindRider();
        if (!trackingTrans)
        {
            // The title framing is where the scene puts the camera.
            var target = new GameObject("Camera Tracking Target");
            target.transform.Position = transform.Position;
            trackingTrans = target.transform;
        }
        if (!audioListener) audioListener = new GameObject("Audio Listener").transform;

        ScaleFOV();
        fieldOfView = _titleScreenFOV;
        trackingFOV = _titleScreenFOV;
        animFovStart = _titleScreenFOV;
        startDepth = transform.Position.Z;
        trackingPosition = transform.Position;
        animTrackingPositionStart = trackingPosition;
        // Transparent objects already sort by depth along the view axis in this engine, as a side view wants.
        var widest = CalculateCameraBounds(depthRange - startDepth + ItemManager.maxItemDepth, MathF.Max(_chasmFov, _fovRange.max));
        maxVisibleTerrainWidth = (widest.extents.X + ItemManager.maxItemWidth) * 2f;
        UpdateBounds();
    }

    protected override void Start()
    {
        FindRider();
        EnsureTimeRequest();
    }

    void FindRider()
    {
        if (player == null) player = Player.Instance;
        if (player != null && playerTrans == null) playerTrans = player.transform;
    }

    protected override void LateUpdate()
    {
        isSlowmo = Time.TimeScale < 0.99f;
        if (isSlowmo != wasSlowmo)
        {
            string e = isSlowmo ? "gameplay_slowdown_start" : "gameplay_slowdown_stop";
            PlatformServices.Audio.PostEvent(e, gameObject);
            DebugManager.AudioLog("[CameraScript] ", e);
        }
        wasSlowmo = isSlowmo;

        UpdateTracking(Time.SmoothDeltaTime);
        UpdateBounds();
    }

    // ---- tracking ----

    /// <summary>Aims the framing for this frame and moves the camera, the listener and the time request by it.</summary>
    public void UpdateTracking(float dt)
    {
        EnsureTimeRequest();
        if (timeRequest != null) timeSpeed = timeRequest.scale;
        float slow = 1f;
        var t = transform;

        if (player == null) FindRider();
        if (trackingPlayer && player != null)
        {
            var r = player;
            float h = r.heightFromTerrain;
            float k = r.speedScale;
            float baseFov = _fovRange.Lerp(k);
            var riderPos = (playerTrans ? playerTrans! : r.transform).Position;
            chasmApproachScale = 0f;
            if (GameStateManager.currentGameState == GameState.Gameplay)
                slow = ChasmFraming(riderPos.X, k, r.currentPlayerState, out chasmApproachScale);

            float fov = Mathx.Clamp(baseFov + (h + r.currentHoverHeight) * heightZoomStrength, _fovRange.min, _fovRange.max);
            fov = Mathx.Lerp(fov, _chasmFov, chasmApproachScale);
            float targetY = Mathx.Clamp(h * heightOffsetStrength, 0f, maxHeightOffset);
            if (chasmOffsetY) targetY = Mathx.Lerp(targetY, 0f, chasmApproachScale);
            float targetX = chasmOffsetX ? Mathx.Lerp(1f, chasmOffset, chasmApproachScale) : 1f;

            trackingFOV = Mathx.Lerp(trackingFOV, fov, fovLerpSpeed * dt);
            offset.X = Mathx.Lerp(offset.X, targetX, offsetLerpSpeed.X * dt);
            float m = targetY > offset.Y ? 1f : fallingLerpModifier;
            offset.Y = Mathx.Lerp(offset.Y, targetY, offsetLerpSpeed.Y * dt * m);
            offset.Z = Mathx.Lerp(offset.Z, depthRange * k, offsetLerpSpeed.Z * dt);

            float w = ViewportX(playerScreenPosition, -t.Position.Z, trackingFOV);
            trackingPosition = new Vector3(riderPos.X - w * offset.X, riderPos.Y - offset.Y, startDepth - offset.Z);
            listenerPosition = riderPos;
        }
        else if (trackingTrans)
        {
            var target = trackingTrans!.Position;
            trackingPosition = new Vector3(target.X, target.Y, t.Position.Z);
            listenerPosition = target;
            if (GameStateManager.currentGameState is GameState.Intro or GameState.TitleScreen or GameState.Menu)
                trackingFOV = _titleScreenFOV;
        }

        timeSpeed = Mathx.Lerp(timeSpeed, Mathx.Clamp(slow, chasmSlowMoScale.max, chasmSlowMoScale.min), timeLerpSpeed * dt);

        t.Position = Vector3.Lerp(animTrackingPositionStart, trackingPosition, Mathx.Clamp01(trackingScale));
        if (!unlockFOV) fieldOfView = Mathx.Lerp(animFovStart, trackingFOV, trackingScale);

        // While the game is paused the request is left alone, so resuming finds the slow motion where it was.
        if (Time.TimeScale > 0f && timeRequest != null) timeRequest.scale = timeSpeed;

        var listener = Vector3.Lerp(animListenerPositionStart, listenerPosition, Mathx.Clamp01(trackingScale));
        listener.Z = listenerDepth;

        if (pauseScale > 0f)
        {
            float a = pauseEase == CustomCurveEase
                ? pauseEaseCurve.Evaluate(pauseScale)
                : Utilities.TweenEaseValue(pauseEase, 0f, 1f, pauseScale);
            var o = (useCustomOffset ? customOffset : pauseOffset) * a;
            t.Position += o;
            listener += o;
            fieldOfView = Mathx.Lerp(_fieldOfView, _pauseFov, a);
        }
        if (audioListener) audioListener!.Position = listener;
    }

    /// <summary>
    /// The chasm framing of the keypoint window at rider x <paramref name="px"/>: the strongest
    /// approach share of any chasm in <paramref name="approach"/>, and the slow-motion scale of the
    /// last chasm in window order whose slow window holds the rider (1 when none).
    /// </summary>
    public float ChasmFraming(float px, float speedScale, Player.PlayerState state, out float approach)
    {
        approach = 0f;
        float slow = 1f;
        var window = TerrainManager.keypoints;
        if (window == null) return slow;
        var list = window.list;
        int n = Math.Min(window.Length, list.Length);
        bool slowAllowed = state != Player.PlayerState.wingsuit && state != Player.PlayerState.resetting;
        for (int i = 0; i < n; i++)
        {
            ref readonly var kp = ref list[i];
            if (!kp.isChasm || kp.width <= 0f) continue;
            approach = MathF.Max(approach, ChasmApproach(px, kp.start, kp.end));
            if (kp.chasmUsesSlowmo && slowAllowed && kp.start + chasmSlowStart < px && px <= kp.end + chasmSlowEnd)
                slow = chasmSlowMoScale.Lerp(kp.width / SlowMoChasmWidth * (speedScale + 0.5f));
        }
        return slow;
    }

    /// <summary>How much the framing of a chasm from <paramref name="start"/> to <paramref name="end"/> applies at rider x <paramref name="px"/>, 0..1.</summary>
    public float ChasmApproach(float px, float start, float end)
    {
        float inFrom = start + chasmApproachStart.min, inTo = start + chasmApproachStart.max;
        float outFrom = end + chasmApproachEnd.min, outTo = end + chasmApproachEnd.max;
        if (inFrom < px && px <= inTo) return chasmApproachStart.range != 0f ? (px - inFrom) / chasmApproachStart.range : 1f;
        if (inTo < px && px <= outFrom) return 1f;
        if (outFrom < px && px <= outTo) return chasmApproachEnd.range != 0f ? 1f - (px - outFrom) / chasmApproachEnd.range : 0f;
        return 0f;
    }

    /// <summary>
    /// Switches between following the rider and following <see cref="trackingTrans"/>, blending
    /// from the present framing over <paramref name="animationSpeed"/> seconds. A request for the
    /// mode in force does nothing; <paramref name="force"/> has no effect.
    /// </summary>
    public virtual void TrackPlayer(bool trackPlayer, float animationSpeed, float nextFOV, bool force)
    {
        if (trackPlayer == trackingPlayer) return;
        trackingPlayer = trackPlayer;
        // Every tween on the camera stops, a running shake with them: the shake's tilt must not stay.
        Tween.Cancel(gameObject);
        EndShake();
        animFovStart = _fieldOfView;
        animTrackingPositionStart = transform.Position;
        animListenerPositionStart = audioListener ? audioListener!.Position : transform.Position;
        trackingScale = 0f;
        if (!trackPlayer) trackingFOV = nextFOV != 0f ? nextFOV : _titleScreenFOV;
        Tween.Value(gameObject, 0f, 1f, MathF.Max(animationSpeed, 0f), trackUpdate!);
    }

    /// <summary>The step of the switch tween.</summary>
    public void TrackUpdate(float value) => trackingScale = value;

    void EasedTrackUpdate(float linear)
    {
        // Codes without a curve would hold the blend at 0 for ever; they blend linearly instead.
        bool hasCurve = trackingEase >= (int)TweenEaseType.linear && trackingEase <= (int)TweenEaseType.easeSpring;
        TrackUpdate(hasCurve ? Utilities.TweenEaseValue(trackingEase, 0f, 1f, linear) : linear);
    }

    /// <summary>Sets the engine camera's field of view directly.</summary>
    public void UpdateFov(float value)
    {
        var cam = thisCamera;
        if (cam != null) cam.fieldOfView = value;
    }

    // ---- shake ----

    /// <summary>Shakes the camera about all three axes by up to <paramref name="shakeScale"/> degrees, dying away over <paramref name="time"/> seconds.</summary>
    public void Shake(float shakeScale, float time)
    {
        ClearShake();
        var t = transform;
        t.Rotation = Quaternion.Identity;
        shakeStartRotation = t.LocalRotation;
        shaking = true;
        shakeTweens[0] = Tween.Shake(t, Vector3.UnitX, shakeScale, time).Id;
        shakeTweens[1] = Tween.Shake(t, Vector3.UnitY, shakeScale, time).Id;
        // The three axes are turned step by step in turn, which leaves a little twist behind even
        // when each comes back to zero: the last one to finish puts the camera back exactly.
        shakeTweens[2] = Tween.Shake(t, Vector3.UnitZ, shakeScale, time).OnComplete(shakeEnded).Id;
    }

    /// <summary>Stops any running camera shake at once, putting the camera back as the shake found it.</summary>
    public virtual void ClearShake()
    {
        for (int i = 0; i < shakeTweens.Length; i++)
        {
            if (shakeTweens[i] != 0) Tween.Cancel(shakeTweens[i]);
        }
        EndShake();
    }

    /// <summary>A shake finished or was cut off: the rotation it started from comes back.</summary>
    void EndShake()
    {
        for (int i = 0; i < shakeTweens.Length; i++) shakeTweens[i] = 0;
        if (!shaking) return;
        shaking = false;
        transform.LocalRotation = shakeStartRotation;
    }

    // ---- fields of view ----

    /// <summary>The vertical field of view that shows, on this screen, the horizontal angle <paramref name="iphone5fov"/> shows at 16:9.</summary>
    public float CalculateFOV(float iphone5fov) => CalculateFOV(iphone5fov, Aspect);

    /// <summary>The vertical field of view that shows, at <paramref name="aspect"/>, the horizontal angle <paramref name="fov169"/> shows at 16:9.</summary>
    public static float CalculateFOV(float fov169, float aspect)
    {
        float h = MathF.Atan(MathF.Tan(fov169 * 0.5f * Mathx.Deg2Rad) * AuthoredAspect);
        return 2f * MathF.Atan(MathF.Tan(h) / aspect) / Mathx.Deg2Rad;
    }

    /// <summary>The reverse of <see cref="CalculateFOV(float, float)"/>: a field of view at <paramref name="ratio"/> back to 16:9.</summary>
    public static float CalculateInverseFOV(float currentFov, float ratio)
    {
        float h = MathF.Atan(MathF.Tan(currentFov * 0.5f * Mathx.Deg2Rad) * ratio);
        return 2f * MathF.Atan(MathF.Tan(h) / 1.7777778f) / Mathx.Deg2Rad;
    }

    /// <summary>Converts the four authored fields of view to the current aspect.</summary>
    public void ScaleFOV()
    {
        _fovRange = new MinMaxFloat(CalculateFOV(fovRange.min), CalculateFOV(fovRange.max));
        _titleScreenFOV = CalculateFOV(titleScreenFOV);
        _pauseFov = CalculateFOV(pauseFov);
        _chasmFov = CalculateFOV(chasmFov);
    }

    // ---- bounds and visibility ----

    /// <summary>The area seen at <paramref name="depth"/> in front of the camera with vertical field of view <paramref name="fov"/>, centred on the camera.</summary>
    public Bounds CalculateCameraBounds(float depth, float fov)
    {
        float halfHeight = depth * MathF.Tan(fov * 0.5f * Mathx.Deg2Rad);
        var p = transform.Position;
        return new Bounds { center = new Vector3(p.X, p.Y, 0f), extents = new Vector3(halfHeight * Aspect, halfHeight, 0f) };
    }

    /// <summary>The widest view the camera can have of the plane at z = <paramref name="depth"/> (fully pulled back, widest field of view).</summary>
    public Bounds GetMaxBoundsAtDepth(float depth) =>
        CalculateCameraBounds(depthRange - startDepth + depth, MathF.Max(_chasmFov, _fovRange.max));

    /// <summary>
    /// The widest view any framing gives of the plane at z = <paramref name="depth"/>, centred on the
    /// camera: fully pulled back with the widest of the gameplay, chasm, pause and title fields of
    /// view, and taller by the camera's largest drop below the rider both ways, so that what is sized
    /// by it covers the screen however the camera frames. Worked out from the authored values, so it
    /// holds before the camera has woken.
    /// </summary>
    public Bounds GetWidestFramingAtDepth(float depth)
    {
        float fov = MathF.Max(MathF.Max(chasmFov, fovRange.max), MathF.Max(pauseFov, titleScreenFOV));
        float from = startDepth != 0f ? startDepth : transform.Position.Z;
        var b = CalculateCameraBounds(depthRange - from + depth, CalculateFOV(fov));
        b.extents = new Vector3(b.extents.X, b.extents.Y + MathF.Max(0f, maxHeightOffset), b.extents.Z);
        return b;
    }

    /// <summary>Is x on screen (or, with <paramref name="behindOnly"/>, anywhere right of the left edge), widened by <paramref name="padding"/>?</summary>
    public static bool IsVisible(float pos, bool useItemDepth, bool behindOnly, float padding)
    {
        var cam = Instance;
        if (cam == null) return false;
        var b = useItemDepth ? cam.cameraBoundsItems : cam.cameraBounds;
        if (behindOnly) return b.Min.X + padding < pos;
        return b.Min.X - padding < pos && pos < b.Max.X + padding;
    }

    /// <summary>Is the point inside the visible area, widened by <paramref name="padding"/>?</summary>
    public static bool IsVisible(Vector3 pos, bool useItemDepth, float padding)
    {
        var cam = Instance;
        if (cam == null) return false;
        var b = useItemDepth ? cam.cameraBoundsItems : cam.cameraBounds;
        var min = b.Min;
        var max = b.Max;
        return min.X - padding <= pos.X && pos.X <= max.X + padding && min.Y - padding <= pos.Y && pos.Y <= max.Y + padding;
    }

    /// <summary>How far x lies left or right of the visible area; 0 inside.</summary>
    public static float DistanceOutsideOfView(float pos, bool useItemDepth)
    {
        var cam = Instance;
        if (cam == null) return 0f;
        var b = useItemDepth ? cam.cameraBoundsItems : cam.cameraBounds;
        if (pos < b.Min.X) return b.Min.X - pos;
        if (pos > b.Max.X) return pos - b.Max.X;
        return 0f;
    }

    void UpdateBounds()
    {
        var cam = thisCamera;
        float fov = cam != null ? cam.fieldOfView : _fieldOfView;
        float z = transform.Position.Z;
        cameraBounds = CalculateCameraBounds(-z, fov);
        cameraBoundsItems = CalculateCameraBounds(ItemManager.maxItemDepth - z, fov);
        visibleTerrainWidth = 2f * cameraBoundsItems.extents.X;
    }

    // x in world units of viewport x v at distance d from a camera at the origin (negative left of centre).
    float ViewportX(float v, float d, float fov) => (2f * v - 1f) * d * MathF.Tan(fov * 0.5f * Mathx.Deg2Rad) * Aspect;

    void EnsureTimeRequest()
    {
        if (timeRequest != null && timeRequest.obj == gameObject) return;
        var tm = TimeManager.Instance;
        if (tm) timeRequest = tm!.MakeRequest(gameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
