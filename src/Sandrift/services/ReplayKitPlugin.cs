using Sandrift.Engine;
using Sandrift.Platforms;

namespace Sandrift.Services;

/// <summary>
/// The wrapper of the screen-recording and broadcast service. Its operations are static and go to
/// the platform's service (which answers false and ignores commands on this build). The native side
/// reports back by calling the receiver methods by name on the component's object; each raises the
/// event of its name (without "Event"; capitalised, as a method may not share an event's name).
/// </summary>
public class ReplayKitPlugin : ScriptBehaviour
{
    static IScreenRecorder Service => PlatformServices.ScreenRecorder;

    /// <summary>Raised when a recording started.</summary>
    public static event Action? onStartRecordingEvent;
    /// <summary>Raised when a recording was cancelled.</summary>
    public static event Action? onCancelRecordingEvent;
    /// <summary>Raised when a recording stopped.</summary>
    public static event Action? onStopRecordingEvent;
    /// <summary>Raised when the player declined the recording.</summary>
    public static event Action? onRecordingDeclined;
    /// <summary>Raised when a recording stopped with an error.</summary>
    public static event Action<string>? onStopRecordingWithErrorEvent;
    /// <summary>Raised when the preview closed.</summary>
    public static event Action<string>? onFinishPreviewEvent;
    /// <summary>Raised when the recorder became available or not.</summary>
    public static event Action<string>? onScreenRecorderDidChangeAvailability;
    /// <summary>Raised when the broadcast picker failed.</summary>
    public static event Action<string>? onBroadcastActivityViewControllerFailed;
    /// <summary>Raised when the player dismissed the broadcast picker.</summary>
    public static event Action? onBroadcastActivityViewControllerDeclined;
    /// <summary>Raised when the broadcast picker has a service ready.</summary>
    public static event Action? onBroadcastActivityViewControllerReady;
    /// <summary>Raised when a broadcast failed to start.</summary>
    public static event Action<string>? onBroadcastControllerStartFailed;
    /// <summary>Raised when a broadcast started.</summary>
    public static event Action? onBroadcastControllerStarted;
    /// <summary>Raised when a broadcast failed to finish.</summary>
    public static event Action<string>? onBroadcastControllerFinishFailed;
    /// <summary>Raised when a broadcast finished.</summary>
    public static event Action? onBroadcastControllerFinished;
    /// <summary>Raised when a broadcast ended with an error.</summary>
    public static event Action<string>? onBroadcastControllerDidFinishWithError;
    /// <summary>Raised when the confirmation dialog was confirmed.</summary>
    public static event Action? onDialogConfirm;
    /// <summary>Raised when the confirmation dialog was cancelled.</summary>
    public static event Action? onDialogCancel;

    public static bool isAtLeastiOS10() => Service.IsAtLeastiOS10;
    public static bool IsScreenRecorderAvailable() => Service.IsScreenRecorderAvailable;
    public static bool IsRecording() => Service.IsRecording;
    public static bool IsCameraEnabled() => Service.IsCameraEnabled;
    public static bool IsMicrophoneEnabled() => Service.IsMicrophoneEnabled;
    public static bool IsBroadcastAvailable() => Service.IsBroadcastAvailable;
    public static bool IsBroadcasting() => Service.IsBroadcasting;
    /// <summary>Shows the last recording; false when the service cannot.</summary>
    public static bool PresentPreviewView() => Service.PresentPreviewView();
    public static void StartRecording() => Service.StartRecording();
    public static void CancelRecording() => Service.CancelRecording();
    public static void StopRecording() => Service.StopRecording();
    public static void DiscardRecording() => Service.DiscardRecording();
    public static void DismissPreviewView() => Service.DismissPreviewView();
    public static void SetCameraEnabled(bool enabled) => Service.SetCameraEnabled(enabled);
    public static void SetMicrophoneEnabled(bool enabled) => Service.SetMicrophoneEnabled(enabled);
    /// <summary>Opens the broadcast picker at a rectangle in screen fractions.</summary>
    public static void PresentBroadcastServices(float x, float y, float width, float height) => Service.PresentBroadcastServices(x, y, width, height);
    public static void StartBroadcast() => Service.StartBroadcast();
    public static void FinishBroadcast() => Service.FinishBroadcast();
    public static void ResumeBroadcast() => Service.ResumeBroadcast();
    public static void ConfirmDialog(string title, string message, string cancel, string confirm) => Service.ConfirmDialog(title, message, cancel, confirm);

    // Receivers, called by name from the native side.
    public void OnStartRecording() => onStartRecordingEvent?.Invoke();
    public void OnCancelRecording() => onCancelRecordingEvent?.Invoke();
    public void OnStopRecording() => onStopRecordingEvent?.Invoke();
    public void OnRecordingDeclined() => onRecordingDeclined?.Invoke();
    public void OnStopRecordingWithError(string message) => onStopRecordingWithErrorEvent?.Invoke(message ?? "");
    public void OnFinishPreview(string message) => onFinishPreviewEvent?.Invoke(message ?? "");
    public void OnScreenRecorderDidChangeAvailability(string message) => onScreenRecorderDidChangeAvailability?.Invoke(message ?? "");
    public void OnBroadcastActivityViewControllerFailed(string message) => onBroadcastActivityViewControllerFailed?.Invoke(message ?? "");
    public void OnBroadcastActivityViewControllerDeclined() => onBroadcastActivityViewControllerDeclined?.Invoke();
    public void OnBroadcastActivityViewControllerReady() => onBroadcastActivityViewControllerReady?.Invoke();
    public void OnBroadcastControllerStartFailed(string message) => onBroadcastControllerStartFailed?.Invoke(message ?? "");
    public void OnBroadcastControllerStarted() => onBroadcastControllerStarted?.Invoke();
    public void OnBroadcastControllerFinishFailed(string message) => onBroadcastControllerFinishFailed?.Invoke(message ?? "");
    public void OnBroadcastControllerFinished() => onBroadcastControllerFinished?.Invoke();
    public void OnBroadcastControllerDidFinishWithError(string message) => onBroadcastControllerDidFinishWithError?.Invoke(message ?? "");
    public void OnDialogConfirm() => onDialogConfirm?.Invoke();
    public void OnDialogCancel() => onDialogCancel?.Invoke();
}
