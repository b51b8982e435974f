namespace Sandrift.Platforms;

/// <summary>The screen-recording and broadcast service.</summary>
public interface IScreenRecorder
{
    bool IsAvailable { get; }
    bool IsRecording { get; }
    bool IsBroadcasting { get; }
    bool IsBroadcastAvailable { get; }
    /// <summary>The service can mute the microphone and record the camera.</summary>
    bool HasMicAndCameraControl { get; }
    bool IsMicrophoneEnabled { get; set; }
    bool IsCameraEnabled { get; set; }
    void StartRecording();
    void StopRecording();
    void Cancel();
    void Discard();
    /// <summary>Shows the last recording's preview; false when it cannot.</summary>
    bool PresentPreview();
    /// <summary>Opens the broadcast service picker at a rectangle given as screen fractions.</summary>
    void PresentBroadcastServices(float x, float y, float width, float height);
    void StartBroadcast();
    void FinishBroadcast();
    void ResumeBroadcast();
}
