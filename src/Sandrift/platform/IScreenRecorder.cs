namespace Sandrift.Platforms;

/// <summary>The screen-recording and broadcast service, with its native confirmation dialog.</summary>
public interface IScreenRecorder
{
    /// <summary>The service can mute the microphone and record the camera (a recent enough system).</summary>
    bool IsAtLeastiOS10 { get; }
    bool IsScreenRecorderAvailable { get; }
    bool IsRecording { get; }
    bool IsCameraEnabled { get; }
    bool IsMicrophoneEnabled { get; }
    bool IsBroadcastAvailable { get; }
    bool IsBroadcasting { get; }
    /// <summary>Shows the last recording's preview; false when it cannot.</summary>
    bool PresentPreviewView();
    void StartRecording();
    void CancelRecording();
    void StopRecording();
    void DiscardRecording();
    void DismissPreviewView();
    void SetCameraEnabled(bool enabled);
    void SetMicrophoneEnabled(bool enabled);
    /// <summary>Opens the broadcast service picker at a rectangle given as screen fractions.</summary>
    void PresentBroadcastServices(float x, float y, float width, float height);
    void StartBroadcast();
    void FinishBroadcast();
    void ResumeBroadcast();
    /// <summary>The service's own confirmation dialog; its answer comes back as an event.</summary>
    void ConfirmDialog(string title, string message, string cancel, string confirm);
}
