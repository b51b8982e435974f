using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Services;

namespace Sandrift.UI;

/// <summary>
/// The recording menu: shows the record, live, microphone and camera switches the recording
/// service can honour. Opened from a run it only offers what can change mid-run.
/// </summary>
public class GuiRecordMenu : Singleton<GuiRecordMenu>
{
    public GameObject? screenRecordButton, liveBroadcastButton, cameraButton, micButton, menuButton;

    protected override void Awake()
    {
        base.Awake();
    }

    protected override void OnEnable() => UpdateMenu();

    /// <summary>Shows and hides the switches for where the menu was opened from.</summary>
    public void UpdateMenu()
    {
        var replay = ReplayManager.Instance;
        bool recordingEnabled = replay && replay!.recordingEnabled;
        bool broadcastingEnabled = replay && replay!.broadcastingEnabled;
        bool broadcasting = ReplayManager.isBroadcasting;
        if (GameStateManager.previousGameState == GameState.Gameplay)
        {
            SetShown(liveBroadcastButton, broadcastingEnabled && broadcasting);
            SetShown(screenRecordButton, recordingEnabled && ReplayManager.isRecording && !broadcasting);
            SetShown(micButton, ReplayManager.micCanBeMuted && ReplayManager.microphonePermitted);
            SetShown(cameraButton, ReplayManager.isCameraAvailable && ReplayManager.cameraPermitted);
            SetShown(menuButton, true);
        }
        else
        {
            SetShown(liveBroadcastButton, broadcastingEnabled && ReplayManager.isBroadcastAvailable);
            SetShown(screenRecordButton, recordingEnabled && !broadcasting);
            SetShown(micButton, !broadcasting || ReplayManager.microphonePermitted);
            SetShown(cameraButton, ReplayManager.isCameraAvailable && (!broadcasting || ReplayManager.cameraPermitted));
            SetShown(menuButton, false);
        }
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}
