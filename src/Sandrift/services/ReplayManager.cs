using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;

namespace Sandrift.Services;

/// <summary>The screen-recording and broadcast service as the game asks it; it does nothing on the Android platform.</summary>
public class ReplayManager : PersistentSingleton<ReplayManager>
{
    /// <summary>A recording is armed for the next run (set by the record toggle).</summary>
    public static bool replayPrimed;
    /// <summary>A live broadcast is armed.</summary>
    public static bool broadcastPrimed;

    /// <summary>A screen recording is running.</summary>
    public bool isRecording => PlatformServices.ScreenRecorder.IsRecording;
    /// <summary>A broadcast is running.</summary>
    public bool isBroadcasting => PlatformServices.ScreenRecorder.IsBroadcasting;

    /// <summary>Stops the running recording, keeping it for the preview.</summary>
    public static void StopRecording()
    {
        Log.Info("Recording stop requested \n");
        PlatformServices.ScreenRecorder.StopRecording();
    }

    /// <summary>Stops a running recording without keeping it.</summary>
    public void CancelRecording()
    {
        Log.Info("[ReplayManager] CancelRecording", this);
        PlatformServices.ScreenRecorder.Cancel();
    }

    /// <summary>Drops the last finished recording.</summary>
    public void DiscardRecording()
    {
        Log.Info("[ReplayManager] DiscardRecording", this);
        PlatformServices.ScreenRecorder.Discard();
    }
}
