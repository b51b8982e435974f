namespace Sandrift.Platforms;

/// <summary>The recording service of the Android build: there is none, so nothing records or broadcasts.</summary>
public sealed class NoScreenRecorder : IScreenRecorder
{
    public bool IsAvailable => false;
    public bool IsRecording => false;
    public bool IsBroadcasting => false;
    public void StartRecording() { }
    public void StopRecording() { }
    public void Cancel() { }
    public void Discard() { }
}
