/*
 * Keeps one toggle in step with one recording-service setting, chosen by its type. State comes in
 * through UpdateState, which reads the service and sets the icon, label, toggle and colours.
 * Player input goes out through the toggle's change event to ChangeEnabledState, which calls the
 * service and then runs UpdateState again, so the switch ends up showing what the service reports.
 * The two paths share settingToggle, which keeps the first from setting off the second.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Services;

namespace Sandrift.UI;

/// <summary>One switch of the recording menu: screen recording, microphone, camera or live broadcast.</summary>
public class GuiReplayKitButton : ScriptBehaviour
{
    /// <summary>
    /// The value picks the branch in both UpdateState and ChangeEnabledState. Neither has a default
    /// case, so a new value needs one in each.
    /// </summary>
    public enum Type { Enable = 0, Mic = 1, Camera = 2, Live = 3 }

    public Type type;
    public UIToggle? toggle;
    public UILabel? label;
    public UISprite? icon, circle;
    /// <summary>Where the broadcast service picker opens from.</summary>
    public UIWidget? popoverAnchor;
    public Color iconActiveColor = Color.White, iconInactiveColor = Color.White;
    public Color circleActiveColor = Color.White, circleInactiveColor = Color.White;

    const float ColourTweenTime = 0.1f;

    // Our own writes to the toggle must not read as the player switching it.
    bool settingToggle;

    protected override void Awake()
    {
        if (toggle) toggle!.onChange.AddListener(OnToggleChange);
    }

    protected override void OnDestroy()
    {
        if (toggle) toggle!.onChange.RemoveListener(OnToggleChange);
    }

    protected override void OnEnable() => UpdateState();

    void OnToggleChange()
    {
        // A change raised while SetToggle is writing is dropped; passing it on would send the
        // service's state back as a command and re-enter UpdateState.
        if (!settingToggle && toggle) ChangeEnabledState(toggle!.value);
    }

    /// <summary>Shows the service's state on the switch (also sent by name when that state changes).</summary>
    public void UpdateState()
    {
        switch (type)
        {
            case Type.Enable:
                if (ReplayManager.isRecording) ShowRunning("record_replay_stop");
                else ShowIdle("icon_replay_rec", "record_replay", ReplayManager.replayPrimed);
                break;
            case Type.Mic:
                SetToggle(ReplayManager.isMicrophoneEnabled);
                break;
            case Type.Camera:
                SetToggle(ReplayManager.isCameraEnabled);
                break;
            case Type.Live:
                if (ReplayManager.isBroadcasting) ShowRunning("record_live_stop");
                else ShowIdle("icon_replay_live", "record_live", ReplayManager.broadcastPrimed);
                break;
        }
        if (!toggle) return;
        // Read after the switch above, so the colours follow the state just written from the
        // service.
        bool on = toggle!.value;
        if (icon) TweenColor.Begin(icon!.gameObject, ColourTweenTime, on ? iconActiveColor : iconInactiveColor);
        if (circle) TweenColor.Begin(circle!.gameObject, ColourTweenTime, on ? circleActiveColor : circleInactiveColor);
    }

    void ShowRunning(string labelKey)
    {
        SetIcon("UIFlat", 25, 25);
        SetLabel(labelKey);
        SetToggle(true);
    }

    void ShowIdle(string sprite, string labelKey, bool armed)
    {
        SetIcon(sprite, 40, 42);
        SetLabel(labelKey);
        SetToggle(armed);
    }

    void SetIcon(string sprite, int w, int h)
    {
        if (!icon) return;
        icon!.spriteName = sprite;
        icon.SetDimensions(w, h);
    }

    void SetLabel(string key)
    {
        if (label) label!.text = LocalisationManager.Localise(key);
    }

    void SetToggle(bool on)
    {
        if (!toggle) return;
        settingToggle = true;
        toggle!.Set(on, true);
        settingToggle = false;
    }

    /// <summary>The player switched it: arm or stop recording, switch the microphone or camera, or start or finish a broadcast.</summary>
    public void ChangeEnabledState(bool enable)
    {
        switch (type)
        {
            case Type.Enable:
                // Switching on only primes a recording; switching off also stops a running one
                // before the priming is cleared.
                if (!enable && ReplayManager.isRecording) ReplayManager.StopRecording();
                ReplayManager.replayPrimed = enable;
                break;
            case Type.Mic:
                ReplayManager.isMicrophoneEnabled = enable;
                break;
            case Type.Camera:
                ReplayManager.isCameraEnabled = enable;
                break;
            case Type.Live:
                // Switching on only opens the picker, so the UpdateState below sets the toggle
                // back to off unless the service reports a running or primed broadcast.
                if (enable && !ReplayManager.isBroadcasting)
                {
                    AnchorRect(out var position, out var size);
                    ReplayManager.PresentBroadcastServices(position, size);
                }
                else if (!enable && ReplayManager.isBroadcasting) ReplayManager.FinishBroadcast();
                break;
        }
        UpdateState();
    }

    /// <summary>The anchor's screen position and size, as fractions of the screen.</summary>
    void AnchorRect(out Vector2 position, out Vector2 size)
    {
        // Both stay zero when the anchor or the UI root is missing.
        position = size = Vector2.Zero;
        var root = UIRoot.Instance;
        if (!popoverAnchor || !root) return;
        var gui = GUIManager.Instance;
        float scale = gui && gui!.screenScaleFactor > 0f ? gui.screenScaleFactor : 1f;
        // At least 1 each way, so the divisions below never divide by zero.
        var screen = new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        position = root!.UIToScreen(popoverAnchor!.transform.Position) / screen;
        // With a scale of 0.5 and a screen 1000 wide, an anchor 200 wide gives 200 / 0.5 / 1000 =
        // 0.4.
        size = new Vector2(popoverAnchor.width, popoverAnchor.height) / scale / screen;
    }
}
