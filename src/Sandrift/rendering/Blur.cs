using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Rendering;

/// <summary>
/// The camera blur behind menus, dialogs and scripted moments: a downsampled separable Gaussian
/// blur run as the main camera's image effect. Any object may hold one of ten request slots; the
/// largest requested scale drives the size, and a scaling profile turns the size into downsampling,
/// iterations and the spacing left to the passes. A new blurred picture is made at a limited rate
/// (the kept one is shown in between), and at full blur with time stopped the camera stops drawing
/// the scene and the kept picture stays.
/// </summary>
public class Blur : PostEffectsBase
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

    /// <summary>The blur shader: pass 0 halves down, 1 and 2 (3 and 4 in the SGX form) blur down and across.</summary>
    public string blurShader = "Sandrift/Blur";
    [NonSerialized] Material? blurMaterial;
    /// <summary>Master switch.</summary>
    public bool blurEnabled = true;
    /// <summary>A floor on the scale for development (0 after wake-up).</summary>
    public float debugScale;
    public BlurType blurType = BlurType.SgxGauss;
    /// <summary>Filter of the finished blurred picture.</summary>
    public FilterMode filterMode = FilterMode.Bilinear;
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
    /// <summary>Halvings of the resolution.</summary>
    public int downsample = 1;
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
    Camera? thisCam;
    /// <summary>The last blurred image, shown again between re-renders and while frozen.</summary>
    RenderTexture? rt;
    int camCullingMask = -1;

    // The shader's passes (pass 0 is the downsampling copy).
    const int DownsamplePass = 0;

    protected override void Awake()
    {
        thisCam = GetComponent<Camera>();
        if (!thisCam) thisCam = Camera.main;
        if (thisCam) camCullingMask = thisCam!.cullingMask;
        debugScale = 0f;
    }

    protected override void OnEnable() => timer = 1f;

    protected override void OnDisable()
    {
        if (blurMaterial != null) EngineObject.Destroy(blurMaterial);
        blurMaterial = null;
        if (thisCam && thisCam!.cullingMask == 0) thisCam.cullingMask = camCullingMask;
        RenderTexture.ReleaseTemporary(rt);
        rt = null;
    }

    public override bool CheckResources()
    {
        CheckSupport();
        blurMaterial = CheckShaderAndCreateMaterial(Shader.Find(blurShader), blurMaterial);
        if (!isSupported) ReportAutoDisable();
        return isSupported;
    }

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
        if (!thisCam) return;
        // At rate 0 the scene is not drawn at all: the kept picture is all there is to see. Until a
        // picture is kept (or while one is due) the scene is still drawn, so the freeze never
        // blurs an empty scene.
        if (currentRate == 0 && rt != null && timer < 1f) thisCam!.cullingMask = 0;
        else if (thisCam!.cullingMask == 0) thisCam.cullingMask = camCullingMask;
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        float s = scale;
        if (driveValuesWithScalingProfile && blurScalingProfile != null)
        {
            float size = maxBlurSize * s;
            if (compensateForScreenWidth && defaultScreenWidth > 0f)
                size *= MathF.Pow(Math.Max(1, Screen.Width) / defaultScreenWidth, screenPower);
            profileTargetBlurSize = size;
            blurScalingProfile.GetValues(size, out downsample, out blurIterations, out blurSize);
        }
        if (s == 0f || !blurEnabled || !CheckResources())
        {
            Graphics.Blit(source, destination);
            enabled = false;
            return;
        }
        int halvings = Math.Clamp(downsample, 0, 12);
        int rtW = Math.Max(1, source.Width >> halvings), rtH = Math.Max(1, source.Height >> halvings);
        // Between re-renders (and while frozen) the kept picture is shown again. One kept at another
        // size is made afresh, unless the scene is not being drawn (frozen): then it is stretched.
        bool sizeKept = rt != null && rt.Width == rtW && rt.Height == rtH;
        if (timer < 1f && rt != null && (sizeKept || (thisCam && thisCam!.cullingMask == 0)))
        {
            Graphics.Blit(rt, destination);
            return;
        }
        timer = 0f;
        float widthMod = 1f / (1 << halvings);
        var material = blurMaterial!;
        material.SetVector("_Parameter", new Vector4(blurSize * widthMod, -blurSize * widthMod, 0f, 0f));
        currentBrightness = BrightnessFor(s, blurIterations);
        var current = RenderTexture.GetTemporary(rtW, rtH);
        current.filterMode = FilterMode.Bilinear;
        material.SetVector("_Brightness", Vector4.Zero);
        Graphics.Blit(source, current, material, DownsamplePass);
        int first = blurType == BlurType.StandardGauss ? 1 : 3;
        for (int i = 0; i < blurIterations; i++)
        {
            float iterationOffset = i;
            material.SetVector("_Parameter", new Vector4(widthMod * blurSize + iterationOffset, -(widthMod * blurSize) - iterationOffset, 0f, 0f));
            // Down, then across; the brightening goes in once an iteration.
            material.SetVector("_Brightness", Vector4.Zero);
            var next = RenderTexture.GetTemporary(rtW, rtH);
            next.filterMode = FilterMode.Bilinear;
            Graphics.Blit(current, next, material, first);
            RenderTexture.ReleaseTemporary(current);
            current = next;
            material.SetVector("_Brightness", currentBrightness);
            next = RenderTexture.GetTemporary(rtW, rtH);
            next.filterMode = FilterMode.Bilinear;
            Graphics.Blit(current, next, material, first + 1);
            RenderTexture.ReleaseTemporary(current);
            current = next;
        }
        current.filterMode = filterMode;
        Graphics.Blit(current, destination);
        // The new picture is kept; the one it replaces goes back to the pool.
        RenderTexture.ReleaseTemporary(rt);
        rt = current;
    }

    /// <summary>The kept blurred picture (null until the first one is made).</summary>
    public RenderTexture? keptImage => rt;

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
        Log.Warning("[Blur] Too many blur scale requests, increase array size", this);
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
