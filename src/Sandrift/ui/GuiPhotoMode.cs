using System.Collections;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Tweening;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Services;

namespace Sandrift.UI;

/// <summary>
/// The photo-mode screen. It hands the camera to the photo-mode camera, offers the shutter and,
/// after a picture, shows the photo on a share panel over the blurred scene; dismissing the panel
/// returns to framing. Leaving the state switches the camera off, which glides it home.
/// </summary>
public class GuiPhotoMode : ScriptBehaviour
{
    /// <summary>Below this platform level the capture asks for 4× anti-aliasing.</summary>
    public const int CaptureAntiAliasingBelowSdk = 28;
    /// <summary>Seconds between the photo being ready and the share panel starting to slide in.</summary>
    public const float SocialShowDelay = 0.05f;

    /// <summary>The shutter and framing controls.</summary>
    public UIPanel? camButtonPanel;
    /// <summary>Animation 0 shows the share panel, animation 1 hides it; a table inside holds the share buttons.</summary>
    public GuiAnimateObject? shareAnimation;
    /// <summary>Shows the taken photo.</summary>
    public UITexture? photoSprite;
    /// <summary>Shown in zen mode and outside it respectively.</summary>
    public GameObject? homeButton, menuButton;
    /// <summary>The white flash and its brightness over the flash's time (0..1).</summary>
    public UIPanel? cameraFlashPanel;
    public Curve cameraFlashBrightnessCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public float cameraFlashDuration = 1f;
    /// <summary>Seconds the share panel takes to show and to hide (real time).</summary>
    public float socialShowTime = 1f, socialHideTime = 0.5f;
    /// <summary>The statistic counting photos taken.</summary>
    public StatValue photoStat = new(StatValue.Type.PhotoTaken, StatValue.Scope.AllTime);
    /// <summary>This screen's request of the camera's blur, taken when the screen is enabled.</summary>
    [NonSerialized] public Blur.BlurRequest? blur;
    [NonSerialized] public PhotoModeCamera? photoModeCamera;

    // A capture runs from the shutter until the share panel starts to slide in.
    bool capturing;
    // The quality level's anti-aliasing while a capture has raised it, else -1.
    int savedAntiAliasing = -1;
    UIPanel? titlePanel;
    Blur? cameraBlur;
    Action<float>? socialShowUpdate, socialHideUpdate, cameraFadeUpdate, flashUpdate, titleFade;
    Action? captureDone;

    protected override void Awake()
    {
        socialShowUpdate = SocialShowUpdate;
        socialHideUpdate = SocialHideUpdate;
        cameraFadeUpdate = CameraFadeUpdate;
        flashUpdate = FlashUpdate;
        titleFade = TitleFade;
        captureDone = CaptureDone;
    }

    protected override void OnEnable()
    {
        if (!Application.IsPlaying) return;
        capturing = false;
        var cam = CameraScript.Instance;
        cameraBlur = cam ? (cam!.blur ? cam.blur : cam.GetComponent<Blur>()) : null;
        blur = cameraBlur ? cameraBlur!.MakeRequest(gameObject) : null;
        SocialUpdate(0f, true);
        CameraFadeUpdate(1f);
        FlashUpdate(0f);

        photoModeCamera = cam ? cam!.GetComponent<PhotoModeCamera>() : null;
        if (!photoModeCamera) photoModeCamera = PhotoModeCamera.Instance;
        if (photoModeCamera)
        {
            photoModeCamera!.enabled = true;
            // The camera takes input again on its first frame after the screen's transition.
            photoModeCamera.panningEnabled = false;
        }
        else Log.Warning("[GuiPhotoMode] No photo-mode camera on the gameplay camera; the view stays where it is", this);

        var flow = GameStateManager.Instance;
        bool zen = flow && flow!.zenModeActive;
        if (homeButton) homeButton!.SetActive(zen);
        if (menuButton) menuButton!.SetActive(!zen);

        var title = GameObject.Find(GameStateManager.TitleGuiPath);
        titlePanel = title ? title!.GetComponent<UIPanel>() ?? title.GetComponentInChildren<UIPanel>(true) : null;
        if (titlePanel)
        {
            var gui = GUIManager.Instance;
            float time = gui ? gui!.defaultTransitionSpeed : 0f;
            Tween.Value(this, titlePanel!.alpha, 0f, time, titleFade!).SetClock(TweenClock.Unscaled);
        }
    }

    protected override void Update()
    {
        if (GameStateManager.currentGameState != GameState.PhotoMode && photoModeCamera && photoModeCamera!.enabled)
            photoModeCamera.enabled = false;
    }

    protected override void OnDisable()
    {
        if (!Application.IsPlaying) return;
        // Hidden without a frame in between (a transition at once): photo mode is over all the same.
        if (GameStateManager.currentGameState != GameState.PhotoMode && photoModeCamera && photoModeCamera!.enabled)
            photoModeCamera.enabled = false;
        // A request left above 0 would keep the scene blurred after the screen has gone; so would a panel tween still running.
        Tween.Cancel(this);
        StopAllCoroutines();
        RestoreAntiAliasing();
        if (blur != null) blur.scale = 0f;
        capturing = false;
    }

    // ---- buttons ----

    /// <summary>The shutter: hides the controls and takes a picture; ignored while the share panel moves.</summary>
    public void TakePicture()
    {
        if (SharePanelMoving || capturing) return;
        if (photoModeCamera) photoModeCamera!.panningEnabled = false;
        SocialUpdate(0f, true);
        CameraFadeUpdate(0f);
        capturing = true;
        StartCoroutine(PhotoRoutine());
    }

    /// <summary>Closes the share panel and returns to framing; ignored while the panel moves.</summary>
    public void DismissSocialPanel()
    {
        if (SharePanelMoving || capturing) return;
        Tween.Value(this, 1f, 0f, socialHideTime, socialHideUpdate!).SetClock(TweenClock.Unscaled);
        Tween.Value(this, 0f, 1f, socialHideTime, cameraFadeUpdate!).SetClock(TweenClock.Unscaled);
        if (photoModeCamera) photoModeCamera!.panningEnabled = true;
    }

    /// <summary>The platform's API level; 0 when it cannot be read.</summary>
    public static int GetAndroidApiVersion() => PlatformServices.DeviceInfo.SdkLevel;

    // ---- tween steps ----

    /// <summary>Puts the share panel's show (animation 0) or hide (animation 1) at <paramref name="value"/>, blurring the scene as much.</summary>
    public void SocialUpdate(float value, bool show)
    {
        // An invisible panel would still take taps on its buttons: it is there only while it shows.
        if (shareAnimation && shareAnimation!.gameObject.ActiveSelf != value > 0f) shareAnimation.gameObject.SetActive(value > 0f);
        var animations = shareAnimation ? shareAnimation!.guiAnimations : null;
        int index = show ? 0 : 1;
        if (animations != null && index < animations.Length && animations[index] != null) animations[index].UpdateComponents(value);
        if (blur != null) blur.scale = value;
        if (value > 0f && cameraBlur && !cameraBlur!.enabled) cameraBlur.enabled = true;
    }

    public void SocialShowUpdate(float value) => SocialUpdate(value, true);
    public void SocialHideUpdate(float value) => SocialUpdate(value, false);

    /// <summary>The camera controls: shown exactly while <paramref name="value"/> is above 0, faded in and out quadratically.</summary>
    public void CameraFadeUpdate(float value)
    {
        if (!camButtonPanel) return;
        camButtonPanel!.gameObject.SetActive(value > 0f);
        camButtonPanel.alpha = Utilities.TweenEaseValue(TweenEaseType.easeInOutQuad, 0f, 1f, value);
    }

    /// <summary>The white flash's opacity.</summary>
    public void FlashUpdate(float alpha)
    {
        if (cameraFlashPanel) cameraFlashPanel!.alpha = alpha;
    }

    void TitleFade(float alpha)
    {
        if (titlePanel) titlePanel!.alpha = alpha;
    }

    // ---- the picture ----

    bool SharePanelMoving => blur != null && blur.scale > 0f && blur.scale < 1f;

    IEnumerator PhotoRoutine()
    {
        var quality = GraphicsManager.currentGraphicsSettings;
        if (quality != null && GetAndroidApiVersion() < CaptureAntiAliasingBelowSdk)
        {
            savedAntiAliasing = quality.antiAliasing;
            quality.antiAliasing = 4;
        }
        yield return null;

        var social = SocialManager.Instance;
        if (social) yield return social!.TakeScreenshot();
        yield return null;

        photoStat?.Add(1);
        PlatformServices.Audio.PostEvent("ui_take_photo", gameObject);
        Tween.Value(this, 0f, 1f, cameraFlashDuration, flashUpdate!).SetEase(cameraFlashBrightnessCurve).SetClock(TweenClock.Unscaled);
        HapticPlugin.Play(HapticPlugin.Type.ImpactMedium);

        var photo = social ? social!.cachedScreenshot : null;
        if (photoSprite && photo != null)
        {
            photoSprite!.mainTexture = photo;
            float aspect = photo.Height > 0 ? (float)photo.Width / photo.Height : 1f;
            if (aspect > 0f) photoSprite.SetDimensions(photoSprite.width, (int)MathF.Round(photoSprite.width / aspect));
        }
        var table = shareAnimation ? shareAnimation!.GetComponentInChildren<UITable>(true) : null;
        if (table) table!.Reposition();

        // The capture counts as running until the panel is fully in: a shutter tap meanwhile is ignored.
        Tween.Value(this, 0f, 1f, socialShowTime, socialShowUpdate!).SetDelay(SocialShowDelay).SetClock(TweenClock.Unscaled).OnComplete(captureDone);
        RestoreAntiAliasing();
    }

    void RestoreAntiAliasing()
    {
        if (savedAntiAliasing < 0) return;
        GraphicsManager.currentGraphicsSettings.antiAliasing = savedAntiAliasing;
        savedAntiAliasing = -1;
    }

    void CaptureDone() => capturing = false;
}
