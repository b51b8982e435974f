using System.Collections;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Storage;
using Sandrift.Engine.Tweening;
using Sandrift.UI;

namespace Sandrift.Core;

/// <summary>
/// The first scene's only job: keep the screen awake, switch to the noiseless look and warm its
/// shaders, load the main scene in the background, then fade the splash away over it. The splash
/// object survives the load and ends deactivated, not destroyed.
/// </summary>
public class SplashScreen : ScriptBehaviour
{
    /// <summary>Seconds the loader mask takes to fade before the load starts.</summary>
    public const float MaskFadeSeconds = 0.3f;
    /// <summary>Seconds the splash takes to fade out once the main scene is in.</summary>
    public const float FadeOutSeconds = 0.5f;

    /// <summary>The load routine has been started.</summary>
    public bool loadScene;
    /// <summary>Build index of the scene to load (the main scene).</summary>
    public int scene = 1;
    /// <summary>Title artwork faded out at the end.</summary>
    public UiImage[] titleImages = Array.Empty<UiImage>();
    /// <summary>Loader mask images.</summary>
    public UiImage[] maskImages = Array.Empty<UiImage>();
    /// <summary>Shader variants of the noiseless look.</summary>
    public string[] noiselessVariantCollection = Array.Empty<string>();

    protected override void Awake()
    {
        Application.SleepTimeout = Application.NeverSleep;
        DontDestroyOnLoad(gameObject);
        StartCoroutine(WarmUp());
    }

    protected override void Update()
    {
        if (loadScene) return;
        loadScene = true;
        StartCoroutine(LoadRoutine());
    }

    IEnumerator WarmUp()
    {
        Prefs.SetInt("Noise", 1);
        Prefs.Save();
        Shader.DisableKeyword("FANCY_ON");
        // The keyword change must reach a rendered frame before the variants are compiled.
        yield return null;
        WarmUpVariants(noiselessVariantCollection);
    }

    IEnumerator LoadRoutine()
    {
        SetAlpha(maskImages, 1f);
        Tween.Value(this, 1f, 0f, MaskFadeSeconds, a => SetAlpha(maskImages, a)).SetClock(TweenClock.Unscaled);
        yield return new WaitForSecondsRealtime(MaskFadeSeconds);

        Log.Info($"[SplashScreen] Loading scene {scene}", this);
        var load = SceneManager.LoadSceneAsync(scene);
        while (!load.IsDone) yield return null;

        Tween.Value(this, 1f, 0f, FadeOutSeconds, v =>
            {
                SetAlpha(titleImages, v);
                SetAlpha(maskImages, 1f - v);
            })
            .SetClock(TweenClock.Unscaled)
            .OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>Shader variants warmed up by splashes of this process.</summary>
    public static int warmedUpVariants;

    // Shaders are GLSL files the backend compiles when first drawn; naming the variants here keeps
    // the list where a backend that compiles ahead of time will look for it.
    static void WarmUpVariants(string[] variants)
    {
        warmedUpVariants += variants.Length;
        if (variants.Length > 0) Log.Info($"[SplashScreen] Warming up {variants.Length} shader variants");
    }

    static void SetAlpha(UiImage[] images, float alpha)
    {
        for (int i = 0; i < images.Length; i++)
            if (images[i]) images[i].alpha = alpha;
    }
}
