using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Rendering;
using Sandrift.Rider;

namespace Sandrift.UI;

/// <summary>
/// A screen's show and hide tween: a UI animation that also activates its object on show,
/// deactivates it when a hide reaches 0, blurs the scene behind the screen and moves the gameplay
/// camera into its pause framing. A new show or hide leaves a running one going: both apply values
/// until each completes, but only a hide that is still the last request switches the screen off.
/// </summary>
[Serializable]
public class GuiScreenTransition : GuiAnimation
{
    /// <summary>Use the GUI manager's default time instead of <see cref="GuiAnimation.animationDuration"/>.</summary>
    public bool useDefaultTransitionSpeed = true;
    /// <summary>Deactivate <see cref="GuiAnimation.obj"/> when the value reaches 0.</summary>
    public bool autoDisable = true;
    /// <summary>Drive the gameplay camera's pause framing with the value.</summary>
    public bool useCameraZoom;
    /// <summary>With the camera zoom, frame with <see cref="customOffset"/>.</summary>
    public bool useCustomCameraOffset;
    public Vector3 customOffset;
    /// <summary>Blur the scene behind the screen.</summary>
    public bool useBlur;
    /// <summary>The blur was already full when the show began, so this screen holds it full.</summary>
    [NonSerialized] public bool blurAlreadyActive;
    /// <summary>This screen's blur slot.</summary>
    [NonSerialized] public Blur.BlurRequest? blurRequest;
    /// <summary>The last request was a show: a hide still running when it came must not switch the screen off.</summary>
    [NonSerialized] public bool showRequested;

    /// <summary>Seconds of a transition that asks for the default.</summary>
    public float duration
    {
        get
        {
            if (!useDefaultTransitionSpeed) return animationDuration;
            var gui = GUIManager.Instance;
            return gui ? gui!.defaultTransitionSpeed : 0.5f;
        }
    }

    /// <summary>Shows over <paramref name="thisDuration"/> seconds (-1: <see cref="duration"/>, 0: at once), always from almost hidden.</summary>
    public void Show(float thisDuration)
    {
        // Shown again while its hide still runs, the screen starts afresh: its enable runs again.
        bool hiding = !showRequested;
        showRequested = true;
        if (hiding && obj && obj!.ActiveSelf) obj.SetActive(false);
        if (obj) UITools.SetActive(obj!, true);
        if (useBlur)
        {
            var blur = CameraBlur;
            blurAlreadyActive = blur && blur!.scale == 1f;
            blurRequest = blur ? blur!.MakeRequest(RequestOwner) : null;
        }
        if (thisDuration == 0f)
        {
            UpdateComponents(1f);
            return;
        }
        UpdateComponents(0.001f);
        RegisterAnimation(true);
        if (thisDuration < 0f) thisDuration = duration;
        StartTween(currentAnimationValue, 1f, thisDuration, 0f, Unregister);
    }

    /// <summary>Hides over <paramref name="thisDuration"/> seconds (-1: <see cref="duration"/>, 0: at once), from the current value.</summary>
    public void Hide(float thisDuration)
    {
        showRequested = false;
        blurAlreadyActive = false;
        if (thisDuration == 0f)
        {
            UpdateComponents(0f);
            return;
        }
        RegisterAnimation(true);
        if (thisDuration < 0f) thisDuration = duration;
        StartTween(currentAnimationValue, 0f, thisDuration, 0f, Unregister);
    }

    public override void UpdateComponents(float value)
    {
        base.UpdateComponents(value);
        if (useBlur)
        {
            var blur = CameraBlur;
            if (blurRequest == null && blur) blurRequest = blur!.MakeRequest(RequestOwner);
            if (blurRequest != null) blurRequest.scale = blurAlreadyActive ? 1f : value;
            if (blur && !blur!.enabled) blur.enabled = true;
        }
        if (useCameraZoom)
        {
            var cam = CameraScript.Instance;
            if (cam)
            {
                cam!.useCustomOffset = useCustomCameraOffset;
                if (useCustomCameraOffset) cam.customOffset = customOffset;
                cam.pauseScale = value;
            }
        }
        // A screen shown again while its hide still ran stays on: the hide's end would leave the new
        // state without its screen (a crash right after a continue left the game over blank).
        if (value == 0f && Application.IsPlaying && autoDisable && !showRequested && obj) obj!.SetActive(false);
    }

    // The request is keyed by the screen's object; a transition without one keys it by itself.
    object RequestOwner => obj ? obj! : this;

    static Blur? CameraBlur
    {
        get
        {
            var cam = CameraScript.Instance;
            return cam ? cam!.GetComponent<Blur>() : null;
        }
    }
}
