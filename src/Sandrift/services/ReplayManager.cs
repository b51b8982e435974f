using System.Collections;
using System.Text;
using Sandrift.Core;
using Sandrift.Engine;
using System.Numerics;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.UI;

namespace Sandrift.Services;

/// <summary>
/// The screen-recording and broadcast service as the game asks it. The desktop and Android builds
/// have no such service: every query answers false and commands go nowhere, so the armed flags
/// change only through the record menu's toggles. Requests are kept in a running log.
/// </summary>
public class ReplayManager : PersistentSingleton<ReplayManager>
{
    /// <summary>Screen recording is offered.</summary>
    public bool recordingEnabled = true;
    /// <summary>Live broadcasting is offered.</summary>
    public bool broadcastingEnabled = true;
    /// <summary>Kept for the designers; nothing reads it.</summary>
    public bool debugIsBroadcastAvailable = true;
    /// <summary>A recording is armed for the next run (set by the record toggle).</summary>
    public static bool replayPrimed;
    /// <summary>A live broadcast is armed.</summary>
    public static bool broadcastPrimed;
    /// <summary>The microphone toggle may be shown while broadcasting.</summary>
    public static bool microphonePermitted;
    /// <summary>The camera toggle may be shown while broadcasting.</summary>
    public static bool cameraPermitted;
    /// <summary>The answer of the service's confirmation dialog.</summary>
    public bool dialogClicked, dialogChoice;

    readonly StringBuilder _log = new();

    static IScreenRecorder Service => PlatformServices.ScreenRecorder;

    public static bool isBroadcastAvailable => Service.IsBroadcastAvailable;
    public static bool micCanBeMuted => Service.HasMicAndCameraControl;
    public static bool isCameraAvailable => Service.HasMicAndCameraControl;
    public static bool isRecording => Service.IsRecording;
    public static bool isBroadcasting => Service.IsBroadcasting;
    public static bool isMicrophoneEnabled { get => Service.IsMicrophoneEnabled; set => Service.IsMicrophoneEnabled = value; }
    public static bool isCameraEnabled { get => Service.IsCameraEnabled; set => Service.IsCameraEnabled = value; }

    /// <summary>Something can be recorded or broadcast.</summary>
    public bool anyEnabled => recordingEnabled || (broadcastingEnabled && isBroadcastAvailable);

    /// <summary>The running log; writing appends.</summary>
    public string log
    {
        get => _log.ToString();
        set => Append(value);
    }

    protected override void Awake()
    {
        base.Awake();
        if (_instance != this) return;
        _log.Clear();
        Append(string.Format("Screen recorder {0} available on this device \n", Service.IsAvailable ? "is" : "is not"));
        Append(string.Format("Live Broadcasting {0} available on this device \n", isBroadcastAvailable ? "is" : "is not"));
    }

    void Append(string text)
    {
        _log.Append(text);
        Log.Info("[ReplayManager] " + text.TrimEnd(), this);
    }

    static void Write(string text) => Instance.Append(text);

    public static void StartRecording()
    {
        if (!Instance.recordingEnabled) return;
        Write("Recording start requested \n");
        if (isRecording) return;
        Service.StartRecording();
        broadcastPrimed = false;
    }

    public static void StopRecording()
    {
        Write("Recording stop requested \n");
        Service.StopRecording();
    }

    public static void CancelRecording()
    {
        Write("Recording cancel requested \n");
        Service.Cancel();
    }

    public static void DiscardRecording()
    {
        Write("Recording discard requested \n");
        Service.Discard();
    }

    /// <summary>Shows the last recording; the lighting is recomputed around it because the preview covers the game.</summary>
    public static void PresentPreviewView()
    {
        Write("Replay preview requested \n");
        RecomputeLighting();
        if (Service.PresentPreview()) return;
        Write("Preview Controller Finished \n");
        RecomputeLighting();
    }

    static void RecomputeLighting()
    {
        var lighting = LightingManager.Instance;
        if (lighting) lighting!.CalculateLighting(false);
    }

    /// <summary>Opens the broadcast picker at the button's rectangle (screen fractions) and arms the broadcast.</summary>
    public static void PresentBroadcastServices(Vector2 buttonPosition, Vector2 buttonSize)
    {
        if (!Instance.broadcastingEnabled) return;
        Write("Broadcast Services Requested \n");
        Service.PresentBroadcastServices(buttonPosition.X, buttonPosition.Y, buttonSize.X, buttonSize.Y);
        broadcastPrimed = true;
        replayPrimed = false;
        var menu = GuiRecordMenu.Instance;
        if (menu) menu!.gameObject.BroadcastMessage("UpdateState");
    }

    public static void StartBroadcast()
    {
        Write("Broadcast start requested \n");
        Service.StartBroadcast();
        broadcastPrimed = false;
    }

    public static void FinishBroadcast()
    {
        var manager = Instance;
        manager.StartCoroutine(manager.FinishBroadcastRoutine());
    }

    public static void ResumeBroadcast()
    {
        Write("Broadcast resume requested \n");
        Service.ResumeBroadcast();
    }

    IEnumerator FinishBroadcastRoutine()
    {
        if (isBroadcasting)
        {
            // The service's own confirmation dialog answers through dialogClicked; none exists here.
            dialogClicked = false;
            Log.Info("[ReplayManager] Asking to finish the broadcast: " + LocalisationManager.Localise("record_live_stop_msg"), this);
            while (!dialogClicked) yield return null;
            if (!dialogChoice) yield break;
        }
        Append("Broadcast finish requested \n");
        Service.FinishBroadcast();
        broadcastPrimed = false;
    }

    /// <summary>Routine: waits out the screen transitions, then starts the broadcast.</summary>
    public IEnumerator StartBroadcastAfterTransition()
    {
        while (true)
        {
            var gui = GUIManager.Instance;
            if (!gui || !gui!.transitionsInProgress) break;
            yield return null;
        }
        StartBroadcast();
    }
}
