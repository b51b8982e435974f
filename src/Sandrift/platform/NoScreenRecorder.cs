namespace Sandrift.Platforms;

/// <summary>The recording service of the Android build: there is none, so nothing records or broadcasts.</summary>
public sealed class NoScreenRecorder : IScreenRecorder
{
    public bool IsAvailable => false;
    public bool IsRecording => false;
    public bool IsBroadcasting => false;
    public bool IsBroadcastAvailable => false;
    public bool HasMicAndCameraControl => false;
    public bool IsMicrophoneEnabled { get => false; set { } }
    public bool IsCameraEnabled { get => false; set { } }
    public void StartRecording() { }
    public void StopRecording() { }
    public void Cancel() { }
    public void Discard() { }
    public bool PresentPreview() => false;
    public void PresentBroadcastServices(float x, float y, float width, float height) { }
    public void StartBroadcast() { }
    public void FinishBroadcast() { }
    public void ResumeBroadcast() { }
}
