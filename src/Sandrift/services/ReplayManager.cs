/*
 * Passes the game's recording and broadcast requests to ReplayKitPlugin and turns the plugin's
 * events into flags, alerts, menu refreshes and changes of game state. Requests are static and log
 * through Write; answers arrive in instance handlers that OnEnable attaches and OnDisable removes.
 * A broadcast goes from PresentBroadcastServices, which opens the picker, to
 * OnBroadcastPickerReady, which leaves the record menu and lets a routine call StartBroadcast once
 * the screen transitions are over. Ending one goes through FinishBroadcastRoutine, which waits on
 * dialogClicked until a dialog handler sets it. The armed flags are static and so shared by both
 * sides.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.UI;

namespace Sandrift.Services;

/// <summary>
/// Screen recording of a run and live broadcasting over the platform's recording service. This
/// build has no such service: every query answers false, commands go nowhere and no event comes
/// back, so the armed flags change only through the record menu's toggles. Every request and
/// answer is kept in a running log (and written to the game log).
/// </summary>
public class ReplayManager : Singleton<ReplayManager>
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
    [NonSerialized] public bool dialogClicked, dialogChoice;

    readonly StringBuilder _log = new();
    /// <summary>
    /// True while the handlers are attached. It pairs OnEnable with OnDisable, so that no handler
    /// is added twice or removed without having been added.
    /// </summary>
    bool listening;

    public static bool isBroadcastAvailable => ReplayKitPlugin.IsBroadcastAvailable();
    /// <summary>
    /// Rests on the system version alone, as isCameraAvailable does; neither asks whether the
    /// device has a microphone or camera, or whether the player allowed its use.
    /// </summary>
    public static bool micCanBeMuted => ReplayKitPlugin.isAtLeastiOS10();
    public static bool isCameraAvailable => ReplayKitPlugin.isAtLeastiOS10();
    public static bool isRecording => ReplayKitPlugin.IsRecording();
    public static bool isBroadcasting => ReplayKitPlugin.IsBroadcasting();

    public static bool isMicrophoneEnabled
    {
        get => ReplayKitPlugin.IsMicrophoneEnabled();
        set => ReplayKitPlugin.SetMicrophoneEnabled(value);
    }

    public static bool isCameraEnabled
    {
        get => ReplayKitPlugin.IsCameraEnabled();
        set => ReplayKitPlugin.SetCameraEnabled(value);
    }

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
        // The log starts afresh with each Awake, and its first two lines record what the device
        // offers. Append is called directly because the manager is at hand, with no need for the
        // lookup in Write.
        _log.Clear();
        Append(string.Format("Screen recorder {0} available on this device \n", ReplayKitPlugin.IsScreenRecorderAvailable() ? "is" : "is not"));
        Append(string.Format("Live Broadcasting {0} available on this device \n", isBroadcastAvailable ? "is" : "is not"));
    }

    // The service's answers are heard only where a service exists; this build has none.
    protected override void OnEnable()
    {
        // Availability is read only at this moment: a recorder that becomes available later is
        // heard from the next enable on, since OnAvailabilityChanged merely logs.
        if (listening || !ReplayKitPlugin.IsScreenRecorderAvailable()) return;
        listening = true;
        ReplayKitPlugin.onStartRecordingEvent += OnRecordingStarted;
        ReplayKitPlugin.onStopRecordingEvent += OnRecordingStopped;
        ReplayKitPlugin.onStopRecordingWithErrorEvent += OnRecordingStoppedWithError;
        ReplayKitPlugin.onRecordingDeclined += OnRecordingDeclined;
        ReplayKitPlugin.onCancelRecordingEvent += OnRecordingCancelled;
        ReplayKitPlugin.onFinishPreviewEvent += OnPreviewFinished;
        ReplayKitPlugin.onScreenRecorderDidChangeAvailability += OnAvailabilityChanged;
        ReplayKitPlugin.onBroadcastActivityViewControllerFailed += OnBroadcastPickerFailed;
        ReplayKitPlugin.onBroadcastActivityViewControllerDeclined += OnBroadcastPickerDismissed;
        ReplayKitPlugin.onBroadcastActivityViewControllerReady += OnBroadcastPickerReady;
        ReplayKitPlugin.onBroadcastControllerStartFailed += OnBroadcastStartFailed;
        ReplayKitPlugin.onBroadcastControllerStarted += OnBroadcastStarted;
        ReplayKitPlugin.onBroadcastControllerFinishFailed += OnBroadcastFinishFailed;
        ReplayKitPlugin.onBroadcastControllerFinished += OnBroadcastFinished;
        ReplayKitPlugin.onBroadcastControllerDidFinishWithError += OnBroadcastFinishedWithError;
        ReplayKitPlugin.onDialogConfirm += OnDialogConfirm;
        ReplayKitPlugin.onDialogCancel += OnDialogCancel;
    }

    protected override void OnDisable()
    {
        // The list below must mirror the one in OnEnable. The plugin's events are static, so a
        // handler left behind would keep this manager reachable and go on being called while it is
        // disabled.
        if (!listening) return;
        listening = false;
        ReplayKitPlugin.onStartRecordingEvent -= OnRecordingStarted;
        ReplayKitPlugin.onStopRecordingEvent -= OnRecordingStopped;
        ReplayKitPlugin.onStopRecordingWithErrorEvent -= OnRecordingStoppedWithError;
        ReplayKitPlugin.onRecordingDeclined -= OnRecordingDeclined;
        ReplayKitPlugin.onCancelRecordingEvent -= OnRecordingCancelled;
        ReplayKitPlugin.onFinishPreviewEvent -= OnPreviewFinished;
        ReplayKitPlugin.onScreenRecorderDidChangeAvailability -= OnAvailabilityChanged;
        ReplayKitPlugin.onBroadcastActivityViewControllerFailed -= OnBroadcastPickerFailed;
        ReplayKitPlugin.onBroadcastActivityViewControllerDeclined -= OnBroadcastPickerDismissed;
        ReplayKitPlugin.onBroadcastActivityViewControllerReady -= OnBroadcastPickerReady;
        ReplayKitPlugin.onBroadcastControllerStartFailed -= OnBroadcastStartFailed;
        ReplayKitPlugin.onBroadcastControllerStarted -= OnBroadcastStarted;
        ReplayKitPlugin.onBroadcastControllerFinishFailed -= OnBroadcastFinishFailed;
        ReplayKitPlugin.onBroadcastControllerFinished -= OnBroadcastFinished;
        ReplayKitPlugin.onBroadcastControllerDidFinishWithError -= OnBroadcastFinishedWithError;
        ReplayKitPlugin.onDialogConfirm -= OnDialogConfirm;
        ReplayKitPlugin.onDialogCancel -= OnDialogCancel;
    }

    void Append(string text)
    {
        _log.Append(text);
        // The kept log needs the line ends its texts carry; the game log gets the text without
        // them.
        Log.Info("[ReplayManager] " + text.TrimEnd(), this);
    }

    // The statics work without a manager in the scene (a test, a tool scene): the line then goes to the game log alone.
    static void Write(string text)
    {
        var manager = Instance;
        if (manager) manager!.Append(text);
        else Log.Info("[ReplayManager] " + text.TrimEnd());
    }

    public static void StartRecording()
    {
        var manager = Instance;
        // With no manager, or with recording switched off, the request is dropped before it is
        // logged.
        if (!manager || !manager!.recordingEnabled) return;
        Write("Recording start requested \n");
        // A request during a running recording is logged but changes nothing, so broadcastPrimed
        // also keeps its value.
        if (isRecording) return;
        ReplayKitPlugin.StartRecording();
        // A started recording disarms a waiting broadcast. replayPrimed is left as it was.
        broadcastPrimed = false;
    }

    public static void StopRecording()
    {
        // Stopping, cancelling and discarding do not look at recordingEnabled, so a recording
        // already running can still be ended after the offer was switched off.
        Write("Recording stop requested \n");
        ReplayKitPlugin.StopRecording();
    }

    public static void CancelRecording()
    {
        Write("Recording cancel requested \n");
        ReplayKitPlugin.CancelRecording();
    }

    public static void DiscardRecording()
    {
        Write("Recording discard requested \n");
        ReplayKitPlugin.DiscardRecording();
    }

    /// <summary>Shows the last recording; the lighting is recomputed around it because the preview covers the game.</summary>
    public static void PresentPreviewView()
    {
        Write("Replay preview requested \n");
        RecomputeLighting();
        // True means the preview is up and its end will arrive through OnPreviewFinished. On false
        // no such event is to be expected, so the finish is done here and the lighting is computed
        // a second time straight away.
        if (ReplayKitPlugin.PresentPreviewView()) return;
        FinishPreview();
    }

    /// <summary>
    /// Reached from both ends of a preview: the event of a closed one and the refusal of one that
    /// could not be shown.
    /// </summary>
    static void FinishPreview()
    {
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
        // The manager is needed for its broadcastingEnabled switch; without one the picker stays
        // closed.
        var manager = Instance;
        if (!manager || !manager!.broadcastingEnabled) return;
        Write("Broadcast Services Requested \n");
        ReplayKitPlugin.PresentBroadcastServices(buttonPosition.X, buttonPosition.Y, buttonSize.X, buttonSize.Y);
        // Armed as soon as the picker is requested, before the player has chosen. The failed and
        // dismissed handlers take it back. Recording and broadcasting exclude each other here, so
        // replayPrimed is cleared along with it.
        broadcastPrimed = true;
        replayPrimed = false;
        // Comes after both flags are set, so that the menu refreshes from the new values.
        UpdateRecordMenu();
    }

    public static void StartBroadcast()
    {
        Write("Broadcast start requested \n");
        ReplayKitPlugin.StartBroadcast();
        // The flag stands for a broadcast still to be started, so the start uses it up; whether
        // one runs is asked of the service through isBroadcasting.
        broadcastPrimed = false;
    }

    /// <summary>Finishes the broadcast, asking the player first when one runs.</summary>
    public static void FinishBroadcast()
    {
        var manager = Instance;
        // The routine needs a component to run on. Without a manager the player cannot be asked,
        // so a running broadcast is left alone and only the idle case is finished.
        if (manager) manager!.StartCoroutine(manager.FinishBroadcastRoutine());
        else if (!isBroadcasting) EndBroadcast();
    }

    public static void ResumeBroadcast()
    {
        Write("Broadcast resume requested \n");
        ReplayKitPlugin.ResumeBroadcast();
    }

    static void EndBroadcast()
    {
        Write("Broadcast finish requested \n");
        ReplayKitPlugin.FinishBroadcast();
        broadcastPrimed = false;
    }

    /// <summary>Routine: with no broadcast running, finishes at once; otherwise asks through the service's dialog and finishes on confirm.</summary>
    public IEnumerator FinishBroadcastRoutine()
    {
        if (!isBroadcasting)
        {
            // Nothing would be interrupted, so no question is needed; the call still clears
            // broadcastPrimed and so disarms a broadcast that was never started.
            EndBroadcast();
            yield break;
        }
        // Must be cleared before the dialog opens: a true left from an earlier dialog would end
        // the wait at once and act on the old dialogChoice.
        dialogClicked = false;
        ReplayKitPlugin.ConfirmDialog(LocalisationManager.Localise("record_live_stop"), LocalisationManager.Localise("record_live_stop_msg"),
            LocalisationManager.Localise("dialog_dismiss_cancel"), LocalisationManager.Localise("dialog_dismiss_ok"));
        while (!dialogClicked) yield return null;
        // A cancel changes nothing and the broadcast runs on.
        if (dialogChoice) EndBroadcast();
    }

    /// <summary>Routine: waits out the screen transitions, then starts the broadcast.</summary>
    public IEnumerator StartBroadcastAfterTransition()
    {
        while (true)
        {
            // Looked up again each frame, so the wait also ends if the GUI manager goes away.
            // Without one there is no transition to wait for.
            var gui = GUIManager.Instance;
            if (!gui || !gui!.transitionsInProgress) break;
            yield return null;
        }
        StartBroadcast();
    }

    static void UpdateRecordMenu()
    {
        var menu = GuiRecordMenu.Instance;
        // UpdateState is found by its name, so a rename in the menu's components has to be
        // repeated in this string.
        if (menu) menu!.gameObject.BroadcastMessage("UpdateState");
    }

    /// <summary>
    /// The title is a text key and gets translated; the error is shown in the words the service
    /// sent.
    /// </summary>
    static void Alert(string titleKey, string error) =>
        SocialSharingPlugin.ShowAlertMessage(LocalisationManager.Localise(titleKey), error);

    static void ChangeState(GameState state)
    {
        var states = GameStateManager.Instance;
        if (states) states!.ChangeGameState(state);
    }

    // The service's answers. They are attached only where the service exists.

    public void OnRecordingStarted()
    {
        Append("Recording Started \n");
        // A snapshot taken at the start: a microphone or camera that was off then counts as not
        // permitted until a later recording or broadcast start reads it again.
        microphonePermitted = ReplayKitPlugin.IsMicrophoneEnabled();
        cameraPermitted = ReplayKitPlugin.IsCameraEnabled();
    }

    public void OnRecordingStopped()
    {
        Append("Recording stopped \n");
        // The preview opens by itself only when the recording was stopped from the record menu; in
        // other states the stop is just logged.
        if (GameStateManager.currentGameState == GameState.RecordMenu) PresentPreviewView();
    }

    public void OnRecordingStoppedWithError(string error)
    {
        Append("Recording stopped with error: " + error + "\n");
        Alert("record_replay", error);
        // Only the recording is disarmed; broadcastPrimed is left alone, unlike after a decline.
        replayPrimed = false;
    }

    public void OnRecordingDeclined()
    {
        Append("Player declined screen recording \n");
        replayPrimed = broadcastPrimed = false;
    }

    public void OnRecordingCancelled() => Append("Recording cancelled \n");

    public void OnPreviewFinished(string message) => FinishPreview();

    public void OnAvailabilityChanged(string value) => Append("Screen Recorder Changed Availability to: " + value);

    public void OnBroadcastPickerFailed(string error)
    {
        Append("Broadcast Activity View failed with error: " + error + "\n");
        Alert("record_live", error);
        // replayPrimed needs no reset, since opening the picker already cleared it.
        broadcastPrimed = false;
        UpdateRecordMenu();
    }

    public void OnBroadcastPickerDismissed()
    {
        Append("Broadcast Activity View dismissed by user \n");
        replayPrimed = broadcastPrimed = false;
        UpdateRecordMenu();
    }

    public void OnBroadcastPickerReady()
    {
        Append("Broadcast Activity View finished\n");
        broadcastPrimed = true;
        // The way back is requested before the routine starts, so that the routine first checks
        // for transitions after the state change.
        if (GameStateManager.currentGameState == GameState.RecordMenu) ChangeState(GameStateManager.previousGameState);
        StartCoroutine(StartBroadcastAfterTransition());
    }

    public void OnBroadcastStartFailed(string error)
    {
        Append("Broadcast failed to start with error: " + error + "\n");
        Alert("record_live", error);
        replayPrimed = broadcastPrimed = false;
        UpdateRecordMenu();
    }

    public void OnBroadcastStarted()
    {
        Append("Broadcast started\n");
        microphonePermitted = ReplayKitPlugin.IsMicrophoneEnabled();
        cameraPermitted = ReplayKitPlugin.IsCameraEnabled();
    }

    public void OnBroadcastFinishFailed(string error)
    {
        Append("Broadcast failed to finish with error: " + error + "\n");
        Alert("record_live", error);
        // Neither armed flag changes, because a failed finish says nothing about a new start.
        UpdateRecordMenu();
    }

    public void OnBroadcastFinished()
    {
        Append("Broadcast finished\n");
        if (GameStateManager.currentGameState != GameState.RecordMenu) return;
        var previous = GameStateManager.previousGameState;
        // A menu opened from Gameplay returns to Pause, so the run does not go on the moment the
        // broadcast ends. Another previous state, such as Store, is restored as it was.
        ChangeState(previous == GameState.Gameplay ? GameState.Pause : previous);
    }

    public void OnBroadcastFinishedWithError(string error)
    {
        Append("Broadcast finsihed with error: " + error + "\n");
        Alert("record_live", error);
        replayPrimed = broadcastPrimed = false;
        UpdateRecordMenu();
    }

    public void OnDialogConfirm()
    {
        // Releases the wait in FinishBroadcastRoutine. Both fields are set within this call, and
        // the routine reads them only when it is next resumed.
        dialogClicked = true;
        dialogChoice = true;
    }

    public void OnDialogCancel()
    {
        dialogClicked = true;
        dialogChoice = false;
    }
}
