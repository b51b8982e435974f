/*
 * Drives the replay manager through its static commands and through the answers a recording
 * service sends back. Commands go from the manager to the installed recorder, while answers travel
 * the other way: a message reaches a receiver on the plugin, which raises a static event that the
 * manager hears. Results are read from the manager's text log, the recorder's list of calls and
 * the static armed and permitted flags. Because flags, events and recorder are shared by all tests
 * in the process, setup clears the flags and Dispose detaches the managers and restores the
 * recorder.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Rendering;
using Sandrift.Services;
using Sandrift.Tests.Flow;
using Sandrift.UI;

namespace Sandrift.Tests.Services;

/// <summary>The replay manager over this build's absent recording service, and over a stand-in service that exists and answers.</summary>
public class ReplayManagerTests : FlowFixture
{
    /// <summary>A recording service that exists: its state is set by the test and its commands are kept.</summary>
    sealed class PresentRecorder : IScreenRecorder
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Set directly by a test to choose what the service reports; the two setters below also
        /// write the microphone and camera fields.
        /// </summary>
        public bool broadcasting, microphone, camera;
        public bool IsAtLeastiOS10 => true;
        public bool IsScreenRecorderAvailable => true;
        public bool IsRecording => false;
        public bool IsCameraEnabled => camera;
        public bool IsMicrophoneEnabled => microphone;
        public bool IsBroadcastAvailable => true;
        public bool IsBroadcasting => broadcasting;
        public bool PresentPreviewView() { calls.Add("preview"); return true; }
        /// <summary>
        /// Commands are only written down and change no state: IsRecording stays false after a
        /// start, and broadcasting changes only when a test sets it.
        /// </summary>
        public void StartRecording() => calls.Add("start");
        public void CancelRecording() => calls.Add("cancel");
        public void StopRecording() => calls.Add("stop");
        public void DiscardRecording() => calls.Add("discard");
        public void DismissPreviewView() => calls.Add("dismiss");
        public void SetCameraEnabled(bool enabled) => camera = enabled;
        public void SetMicrophoneEnabled(bool enabled) => microphone = enabled;
        public void PresentBroadcastServices(float x, float y, float width, float height) => calls.Add($"picker {x} {y} {width} {height}");
        public void StartBroadcast() => calls.Add("start broadcast");
        public void FinishBroadcast() => calls.Add("finish broadcast");
        public void ResumeBroadcast() => calls.Add("resume broadcast");
        public void ConfirmDialog(string title, string message, string cancel, string confirm) => calls.Add($"dialog {title}|{message}|{cancel}|{confirm}");
    }

    /// <summary>
    /// Read while the test object is being built, before WithService can replace the recorder, so
    /// Dispose has the right one to put back.
    /// </summary>
    readonly IScreenRecorder previousRecorder = PlatformServices.ScreenRecorder;

    public ReplayManagerTests() => ClearFlags();

    /// <summary>
    /// Each manager made by a test, kept so that Dispose can disable it.
    /// </summary>
    readonly List<ReplayManager> managers = new();

    public override void Dispose()
    {
        // A cleared world skips the disable step, which is where the managers stop listening.
        foreach (var m in managers) if (m) m.enabled = false;
        PlatformServices.ScreenRecorder = previousRecorder;
        ClearFlags();
        base.Dispose();
    }

    /// <summary>
    /// The flags are static and outlive a test, so they are cleared both before and after; a flag
    /// left armed would change the next test's result.
    /// </summary>
    static void ClearFlags()
    {
        ReplayManager.replayPrimed = ReplayManager.broadcastPrimed = false;
        ReplayManager.microphonePermitted = ReplayManager.cameraPermitted = false;
    }

    /// <summary>
    /// Managers must be made here and not directly, or Dispose will not know of them and they keep
    /// listening to the plugin's static events.
    /// </summary>
    ReplayManager Manager()
    {
        var m = new GameObject("ReplayManager").AddComponent<ReplayManager>();
        managers.Add(m);
        return m;
    }

    (ReplayManager replay, PresentRecorder service, ReplayKitPlugin plugin) WithService()
    {
        // The recorder is installed before the manager is made, because the manager looks at it on
        // waking: without a service its log opens with the two not-available lines.
        var service = new PresentRecorder();
        PlatformServices.ScreenRecorder = service;
        var plugin = new GameObject("ReplayKitPlugin").AddComponent<ReplayKitPlugin>();
        return (Manager(), service, plugin);
    }

    [Fact]
    public void The_preview_recomputes_the_lighting_before_and_after_and_finishes_at_once()
    {
        // A lighting manager without its scene parts says so on each recompute: one line a pass.
        new GameObject("Lighting").AddComponent<LightingManager>();
        var replay = Manager();
        int Passes() => log.Entries.Count(e => e.Message.Contains(LightingManager.MissingComponentsMessage));
        // The passes are counted as a difference, so lines the lighting manager logged earlier do
        // not matter.
        int before = Passes();
        ReplayManager.PresentPreviewView();
        Assert.Equal(2, Passes() - before);
        // No host step has run since the request, so the finished line must come from the same
        // call.
        Assert.EndsWith("Replay preview requested \nPreview Controller Finished \n", replay.log);
    }

    [Fact]
    public void Finishing_with_no_broadcast_clears_the_armed_broadcast_without_a_dialog_and_asks_first_when_one_runs()
    {
        var (replay, service, plugin) = WithService();
        ReplayManager.broadcastPrimed = true;
        ReplayManager.FinishBroadcast();
        // With no broadcast running there is nothing to confirm: the finish command goes straight
        // out, and the step gives the manager time to clear the flag.
        host.Step();
        Assert.False(ReplayManager.broadcastPrimed);
        Assert.Equal(new[] { "finish broadcast" }, service.calls);
        Assert.EndsWith("Broadcast finish requested \n", replay.log);

        // A broadcast runs: the service's dialog asks, and only a confirm finishes it.
        service.calls.Clear();
        service.broadcasting = true;
        ReplayManager.broadcastPrimed = true;
        ReplayManager.FinishBroadcast();
        // The expected line is built from the localised texts in the order title, message, cancel,
        // confirm, so swapped button texts would fail here.
        Assert.Equal(new[] { "dialog " + string.Join("|", new[] { "record_live_stop", "record_live_stop_msg", "dialog_dismiss_cancel", "dialog_dismiss_ok" }.Select(LocalisationManager.Localise)) },
            service.calls);
        // Ten steps without an answer: the dialog must stay the only call, neither repeated nor
        // taken as a yes.
        host.Run(10);
        Assert.Single(service.calls);
        // A cancel ends the wait with no finish command, and the broadcast stays armed because it
        // is still running.
        plugin.gameObject.SendMessage("OnDialogCancel");
        host.Run(2);
        Assert.Single(service.calls);
        Assert.True(ReplayManager.broadcastPrimed);
        Assert.False(replay.dialogChoice);

        // The list is not cleared this time, so it holds the first dialog, a second one and then
        // the finish command. That is why only the last entry is compared.
        ReplayManager.FinishBroadcast();
        plugin.gameObject.SendMessage("OnDialogConfirm");
        host.Run(2);
        Assert.Equal("finish broadcast", service.calls[^1]);
        Assert.False(ReplayManager.broadcastPrimed);
    }

    [Fact]
    public void Switched_off_operations_say_nothing_and_the_broadcast_picker_arms_and_refreshes_the_menu()
    {
        var replay = Manager();
        // With both switches off, neither command may touch the log or arm the broadcast.
        replay.recordingEnabled = replay.broadcastingEnabled = false;
        string before = replay.log;
        ReplayManager.StartRecording();
        ReplayManager.PresentBroadcastServices(Vector2.Zero, Vector2.One);
        Assert.Equal(before, replay.log);
        Assert.False(ReplayManager.broadcastPrimed);

        var menu = new GameObject("Record Menu").AddComponent<GuiRecordMenu>();
        var heard = menu.gameObject.AddComponent<UpdateStateCounter>();
        replay.broadcastingEnabled = true;
        // Armed beforehand to show that opening the broadcast picker disarms the replay: the two
        // flags swap, and the menu is told once.
        ReplayManager.replayPrimed = true;
        ReplayManager.PresentBroadcastServices(new Vector2(0.2f, 0.1f), new Vector2(0.05f, 0.04f));
        Assert.True(ReplayManager.broadcastPrimed);
        Assert.False(ReplayManager.replayPrimed);
        Assert.Equal(1, heard.count);
        Assert.EndsWith("Broadcast Services Requested \n", replay.log);
    }

    /// <summary>
    /// Sits on the same object as the record menu and is reached through its method name, so it
    /// counts the refreshes sent to that object.
    /// </summary>
    sealed class UpdateStateCounter : ScriptBehaviour
    {
        public int count;
        public void UpdateState() => count++;
    }

    /// <summary>
    /// Both flags start armed, so false in a row means the answer cleared that flag. A recording
    /// that stops with an error, for instance, gives false, true, 0: the replay is disarmed, the
    /// broadcast is left alone and the menu is not refreshed. Log lines are compared to the
    /// character, spaces before the line break included.
    /// </summary>
    public static TheoryData<string, string?, string, bool, bool, int> Answers => new()
    {
        // receiver, its text, the log line, replay armed after, broadcast armed after (both armed before), menu refreshes
        { "OnStartRecording", null, "Recording Started \n", true, true, 0 },
        { "OnStopRecording", null, "Recording stopped \n", true, true, 0 },
        { "OnStopRecordingWithError", "disk full", "Recording stopped with error: disk full\n", false, true, 0 },
        { "OnRecordingDeclined", null, "Player declined screen recording \n", false, false, 0 },
        { "OnCancelRecording", null, "Recording cancelled \n", true, true, 0 },
        { "OnScreenRecorderDidChangeAvailability", "true", "Screen Recorder Changed Availability to: true", true, true, 0 },
        { "OnBroadcastActivityViewControllerFailed", "no app", "Broadcast Activity View failed with error: no app\n", true, false, 1 },
        { "OnBroadcastActivityViewControllerDeclined", null, "Broadcast Activity View dismissed by user \n", false, false, 1 },
        { "OnBroadcastControllerStartFailed", "offline", "Broadcast failed to start with error: offline\n", false, false, 1 },
        { "OnBroadcastControllerStarted", null, "Broadcast started\n", true, true, 0 },
        { "OnBroadcastControllerFinishFailed", "stuck", "Broadcast failed to finish with error: stuck\n", true, true, 1 },
        { "OnBroadcastControllerFinished", null, "Broadcast finished\n", true, true, 0 },
        { "OnBroadcastControllerDidFinishWithError", "lost", "Broadcast finsihed with error: lost\n", false, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_of_the_service_logs_its_line_and_sets_the_armed_flags(string receiver, string? text, string line, bool replayAfter, bool broadcastAfter, int refreshes)
    {
        var (replay, service, plugin) = WithService();
        // The microphone is on and the camera stays off, so the permission check at the end can
        // tell the two flags apart.
        service.microphone = true;
        var menu = new GameObject("Record Menu").AddComponent<GuiRecordMenu>();
        var heard = menu.gameObject.AddComponent<UpdateStateCounter>();
        ReplayManager.replayPrimed = ReplayManager.broadcastPrimed = true;

        plugin.gameObject.SendMessage(receiver, text);

        Assert.EndsWith(line, replay.log);
        Assert.Equal((replayAfter, broadcastAfter, refreshes), (ReplayManager.replayPrimed, ReplayManager.broadcastPrimed, heard.count));
        // Both start answers copy the recorder's microphone and camera state into the permitted
        // flags, here true and false. ClearFlags had set both to false.
        if (receiver is "OnStartRecording" or "OnBroadcastControllerStarted")
            Assert.Equal((true, false), (ReplayManager.microphonePermitted, ReplayManager.cameraPermitted));
    }

    [Fact]
    public void A_ready_picker_leaves_the_record_menu_and_starts_the_broadcast_and_a_finished_one_returns_to_pause()
    {
        var (replay, service, plugin) = WithService();
        var states = new GameObject("GameStateManager").AddComponent<GameStateManager>();
        GameStateManager.currentGameState = GameState.Pause;
        states.ChangeGameState(GameState.RecordMenu);
        plugin.OnBroadcastActivityViewControllerReady();
        // The menu is left within the call itself, before any step; the start command is given two
        // steps to arrive.
        Assert.Equal(GameState.Pause, GameStateManager.currentGameState);
        host.Run(2);
        Assert.Equal("start broadcast", service.calls.Single());
        Assert.False(ReplayManager.broadcastPrimed);
        Assert.Contains("Broadcast Activity View finished\nBroadcast start requested \n", replay.log);

        // The record menu is entered from gameplay this time, so ending in Pause shows more than a
        // step back to the state before it.
        GameStateManager.currentGameState = GameState.Gameplay;
        states.ChangeGameState(GameState.RecordMenu);
        plugin.OnBroadcastControllerFinished();
        Assert.Equal(GameState.Pause, GameStateManager.currentGameState);
    }

    [Fact]
    public void Without_a_service_no_answer_is_heard_and_the_wake_up_says_so()
    {
        var plugin = new GameObject("ReplayKitPlugin").AddComponent<ReplayKitPlugin>();
        var replay = Manager();
        Assert.Equal("Screen recorder is not available on this device \nLive Broadcasting is not available on this device \n", replay.log);
        // With a service, a declined recording clears this flag, as the Answers table shows. Its
        // staying armed therefore proves that the manager did not hear the plugin.
        ReplayManager.replayPrimed = true;
        plugin.OnRecordingDeclined();
        plugin.OnStopRecording();
        Assert.True(ReplayManager.replayPrimed);
        Assert.DoesNotContain("Recording stopped", replay.log);
    }

    [Fact]
    public void The_plugin_raises_each_of_its_seventeen_events_from_the_receiver_of_that_name()
    {
        var plugin = new GameObject("ReplayKitPlugin").AddComponent<ReplayKitPlugin>();
        var events = typeof(ReplayKitPlugin).GetEvents(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        // Pins the number of events, so adding or removing one fails here until the count is
        // updated on purpose.
        Assert.Equal(17, events.Length);
        foreach (var e in events)
        {
            // Derives the receiver from the event: a trailing "Event" is cut off and the first
            // letter raised, so onXEvent needs a receiver called OnX.
            string name = e.Name.EndsWith("Event") ? e.Name[..^5] : e.Name;
            string receiver = char.ToUpperInvariant(name[0]) + name[1..];
            string? heard = null;
            bool text = e.EventHandlerType == typeof(Action<string>);
            // A text event must hand over the very text sent, "why"; an event without text just
            // marks that it was raised.
            Delegate handler = text ? new Action<string>(s => heard = s) : new Action(() => heard = "raised");
            e.AddEventHandler(null, handler);
            try { plugin.gameObject.SendMessage(receiver, text ? "why" : null, requireReceiver: true); }
            finally { e.RemoveEventHandler(null, handler); }
            Assert.Equal(text ? "why" : "raised", heard);
        }
    }
}
