/*
 * Answers every query with false and gives every command an empty body, so it holds no state and
 * its calls may come in any order. PlatformServices.ScreenRecorder starts with an instance of it.
 */
namespace Sandrift.Platforms;

/// <summary>The recording service of the Android build: there is none, so nothing records or broadcasts and no event comes back.</summary>
public sealed class NoScreenRecorder : IScreenRecorder
{
    public bool IsAtLeastiOS10 => false;
    public bool IsScreenRecorderAvailable => false;
    public bool IsRecording => false;
    public bool IsCameraEnabled => false;
    public bool IsMicrophoneEnabled => false;
    public bool IsBroadcastAvailable => false;
    public bool IsBroadcasting => false;
    public bool PresentPreviewView() => false;
    /// <summary>
    /// IsRecording stays false after this, so a caller must not wait for it to turn true.
    /// </summary>
    public void StartRecording() { }
    public void CancelRecording() { }
    public void StopRecording() { }
    public void DiscardRecording() { }
    public void DismissPreviewView() { }
    public void SetCameraEnabled(bool enabled) { }
    public void SetMicrophoneEnabled(bool enabled) { }
    public void PresentBroadcastServices(float x, float y, float width, float height) { }
    public void StartBroadcast() { }
    public void FinishBroadcast() { }
    public void ResumeBroadcast() { }
    public void ConfirmDialog(string title, string message, string cancel, string confirm) { }
}
