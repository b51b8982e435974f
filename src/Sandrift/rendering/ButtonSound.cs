using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;

namespace Sandrift.Rendering;

/// <summary>
/// Posts the sound events a widget names for hover, press, click and value change, on the widget's
/// own object. Hover takes no argument, so the pointer leaving sounds as well as arriving; a press
/// sounds on the way down only.
/// </summary>
public class ButtonSound : ScriptBehaviour
{
    /// <summary>Swallow the very first notification of any kind (a widget that is hovered or set as it appears).</summary>
    public bool ignoreInitialCall;
    public string onHover = "";
    public bool onHoverEnabled = true;
    public string onPress = "";
    public bool onPressEnabled = true;
    public string onClick = "";
    public bool onClickEnabled = true;
    /// <summary>Posted by <see cref="OnChange"/>, which the designer binds to a slider's or toggle's change list.</summary>
    public string onChange = "";
    public bool onChangeEnabled = true;
    public int callCount;

    public void OnHover()
    {
        if (CheckForIgnoreCall() && onHoverEnabled) Post(onHover);
    }

    public void OnPress(bool pressed)
    {
        if (CheckForIgnoreCall() && pressed && onPressEnabled) Post(onPress);
    }

    public void OnClick()
    {
        if (CheckForIgnoreCall() && onClickEnabled) Post(onClick);
    }

    public void OnChange()
    {
        if (CheckForIgnoreCall() && onChangeEnabled) Post(onChange);
    }

    /// <summary>False once, for the first call when <see cref="ignoreInitialCall"/> is set (marking it seen); true otherwise.</summary>
    public bool CheckForIgnoreCall()
    {
        if (!ignoreInitialCall || callCount > 0) return true;
        callCount = 1;
        return false;
    }

    void Post(string audioEvent)
    {
        if (string.IsNullOrEmpty(audioEvent)) return;
        DebugManager.AudioLog($"[ButtonSound] {audioEvent} on {name}");
        PlatformServices.Audio.PostEvent(audioEvent, gameObject);
    }
}
