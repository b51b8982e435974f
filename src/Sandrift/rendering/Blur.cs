using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// The camera blur behind menus, dialogs and scripted moments. Any object may hold one of ten
/// request slots; the largest requested scale drives the blur.
/// </summary>
public class Blur : ScriptBehaviour
{
    /// <summary>Number of request slots.</summary>
    public const int RequestSlots = 10;

    /// <summary>One request slot: its owner and the wanted scale 0..1; in use while the scale is above 0 and the owner exists.</summary>
    [Serializable]
    public class BlurRequest
    {
        public object? obj;
        public float scale;

        /// <summary>True while the scale is above 0 and the owner still exists.</summary>
        public bool InUse => scale > 0f && OwnerExists(obj);
    }

    public enum BlurType { StandardGauss = 0, SgxGauss = 1 }

    /// <summary>Master switch.</summary>
    public bool blurEnabled = true;
    /// <summary>A floor on the scale for development (0 after wake-up).</summary>
    public float debugScale;
    public BlurType blurType = BlurType.SgxGauss;
    /// <summary>Brightening added at high scale, divided over the iterations.</summary>
    public float brightness = 0.07f;
    /// <summary>Blur size at scale 1.</summary>
    public float maxBlurSize = 13f;
    /// <summary>Scale the size with the screen width: × (width ÷ <see cref="defaultScreenWidth"/>)^<see cref="screenPower"/>.</summary>
    public bool compensateForScreenWidth = true;
    public float defaultScreenWidth = 845f;
    public float screenPower = 0.8f;
    /// <summary>Take downsample, iterations and size from <see cref="blurScalingProfile"/>.</summary>
    public bool driveValuesWithScalingProfile = true;
    public BlurScalingProfile? blurScalingProfile;
    [NonSerialized] public float profileTargetBlurSize;
    public int downsample;
    public int blurIterations = 1;
    public float blurSize = 3f;
    /// <summary>Blur re-renders per second.</summary>
    public int defaultRefreshRate = 20;
    /// <summary>Use the transition and paused rates.</summary>
    public bool variableRefreshRate = true;
    /// <summary>Re-renders per second while the scale is between 0 and 1.</summary>
    public int transitionFrameRate = 200;
    /// <summary>Re-renders per second at full blur while time is stopped.</summary>
    public int pausedFrameRate;

    /// <summary>The re-render accumulator: a new blurred image is due once it reaches 1.</summary>
    [NonSerialized] public float timer;
    /// <summary>The rate the last frame ran at (re-renders per second).</summary>
    [NonSerialized] public int currentRate;
    /// <summary>The brightening the last blurred image was given.</summary>
    [NonSerialized] public Vector4 currentBrightness;

    readonly BlurRequest[] blurRequests = CreateSlots();
    Camera? cam;
    Material? across, down;
    /// <summary>The last blurred image, shown again between re-renders and while frozen.</summary>
    RenderTexture? rt;
    int camCullingMask = -1;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (cam) camCullingMask = cam!.cullingMask;
        debugScale = 0f;
    }

    protected override void OnEnable() => timer = 1f;

    /// <summary>Re-renders per second by the scale and the time scale: 200 in a transition, the paused rate at full blur with time stopped, else 20.</summary>
    public int RefreshRate(float s, float timeScale)
    {
        if (!variableRefreshRate) return defaultRefreshRate;
        if (s != 0f && s != 1f) return transitionFrameRate;
        if (s != 0f && timeScale == 0f && Application.IsPlaying) return pausedFrameRate;
        return defaultRefreshRate;
    }

    /// <summary>"_Brightness" of a blurred image: brightness × clamp01((scale − 0.5) × 2) ÷ iterations on every channel.</summary>
    public Vector4 BrightnessFor(float s, int iterations)
    {
        float b = brightness * Math.Clamp((s - 0.5f) * 2f, 0f, 1f) / Math.Max(1, iterations);
        return new Vector4(b, b, b, b);
    }

    protected override void Update()
    {
        currentRate = RefreshRate(scale, Time.TimeScale);
        timer += Time.UnscaledDeltaTime * currentRate;
        if (!cam) return;
        // At rate 0 the scene is not drawn at all: the frozen picture is all there is to see.
        if (currentRate == 0) cam!.cullingMask = 0;
        else if (cam!.cullingMask == 0) cam.cullingMask = camCullingMask;
    }

    // The two full-screen passes exist only while some request wants blur: the rest of the time
    // the camera draws without them, and the component switches itself off.
    protected override void LateUpdate()
    {
        float s = scale;
        if (s <= 0f || !blurEnabled || !cam)
        {
            RemovePasses();
            enabled = false;
            return;
        }
        if (across == null) (across, down) = PostEffects.AddBlur(cam!, 0f);
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        if (rt == null || rt.Width != w || rt.Height != h)
        {
            RenderTexture.ReleaseTemporary(rt);
            rt = RenderTexture.GetTemporary(w, h);
            timer = 1f; // nothing kept at this size yet
        }
        cam!.grabTexture = rt;
        // Between re-renders the last blurred image is shown again.
        cam.showGrabbedImage = timer < 1f;
        if (timer < 1f) return;
        timer = 0f;
        if (driveValuesWithScalingProfile && blurScalingProfile != null)
        {
            float size = maxBlurSize * s;
            if (compensateForScreenWidth && defaultScreenWidth > 0f)
                size *= MathF.Pow(Math.Max(1, Screen.Width) / defaultScreenWidth, screenPower);
            profileTargetBlurSize = size;
            blurScalingProfile.GetValues(size, out downsample, out blurIterations, out blurSize);
        }
        float b = 1f / (1 << Math.Clamp(downsample, 0, 8));
        var parameter = new Vector4(blurSize * b, -blurSize * b, 0f, 0f);
        currentBrightness = BrightnessFor(s, blurIterations);
        // The engine's passes run at full resolution, without the downsampled copy whose bilinear
        // smoothing fills the gaps between wide taps: the spacing stays blurSize × b texels, so the
        // nine taps never spread into ghost copies of the picture.
        float spread = Math.Max(0f, blurSize * b);
        across!.SetVector("_Parameter", parameter);
        down!.SetVector("_Parameter", parameter);
        across.SetFloat("_Spread", spread);
        down.SetFloat("_Spread", spread);
        across.SetVector("_Brightness", Vector4.Zero);
        down.SetVector("_Brightness", currentBrightness);
    }

    protected override void OnDisable() => RemovePasses();

    void RemovePasses()
    {
        if (cam)
        {
            if (cam!.cullingMask == 0) cam.cullingMask = camCullingMask;
            if (rt != null && ReferenceEquals(cam.grabTexture, rt)) cam.grabTexture = null;
            cam.showGrabbedImage = false;
        }
        RenderTexture.ReleaseTemporary(rt);
        rt = null;
        if (across == null || !cam) return;
        cam!.postEffects.Remove(across);
        cam.postEffects.Remove(down!);
        across = down = null;
    }

    /// <summary>The camera shows the kept blurred image instead of drawing this frame.</summary>
    public bool isShowingKeptImage => cam && cam!.showGrabbedImage;

    /// <summary>The blur passes are on the camera.</summary>
    public bool isBlurring => across != null;

    /// <summary>The effective scale: the largest of <see cref="debugScale"/> and the scales of the requests in use.</summary>
    public float scale
    {
        get
        {
            float s = debugScale;
            for (int i = 0; i < blurRequests.Length; i++)
                if (blurRequests[i].InUse && blurRequests[i].scale > s) s = blurRequests[i].scale;
            return s;
        }
    }

    /// <summary>The slot owned by <paramref name="owner"/>, else the first free slot (given to it), else none with a warning.</summary>
    public BlurRequest? MakeRequest(object owner)
    {
        for (int i = 0; i < blurRequests.Length; i++)
            if (blurRequests[i].obj != null && SameOwner(blurRequests[i].obj!, owner)) return blurRequests[i];
        for (int i = 0; i < blurRequests.Length; i++)
        {
            if (blurRequests[i].InUse) continue;
            blurRequests[i].obj = owner;
            blurRequests[i].scale = 0f;
            return blurRequests[i];
        }
        Log.Warning("Too many blur scale requests, increase array size", this);
        return null;
    }

    static BlurRequest[] CreateSlots()
    {
        var slots = new BlurRequest[RequestSlots];
        for (int i = 0; i < slots.Length; i++) slots[i] = new BlurRequest();
        return slots;
    }

    static bool SameOwner(object a, object b) =>
        a is EngineObject ea && b is EngineObject eb ? ReferenceEquals(ea, eb) && ea : ReferenceEquals(a, b);

    static bool OwnerExists(object? owner) => owner is EngineObject e ? e : owner != null;
}
