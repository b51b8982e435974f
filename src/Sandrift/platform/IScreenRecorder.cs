namespace Sandrift.Platforms;

/// <summary>The screen-recording and broadcast service.</summary>
public interface IScreenRecorder
{
    bool IsAvailable { get; }
    bool IsRecording { get; }
    bool IsBroadcasting { get; }
    void StartRecording();
    void StopRecording();
    void Cancel();
    void Discard();
}
