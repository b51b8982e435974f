/*
 * Checks the recording menu, its switches and the share buttons in two ways. RecordMenuTests
 * builds small object trees by hand, wires them while they are inactive and then activates them,
 * since waking is what makes the controls read their fields and the replay service.
 * RecordMenuTemplateTests loads the designer's screens and checks that the references and button
 * types are filled in. The service keeps its armed and permission flags in static fields, so they
 * are cleared before and after each hand-built test.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.UI;
using Sandrift.Platforms;
using Sandrift.Services;
using Sandrift.Tests.Flow;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The recording menu, its switches and the recording service that does nothing on this build; the share buttons.</summary>
public class RecordMenuTests : FlowFixture
{
    readonly ReplayManager replay;

    public RecordMenuTests()
    {
        // The flags are static and outlive a test, so they are reset before the service object is
        // created.
        ClearFlags();
        replay = new GameObject("ReplayManager").AddComponent<ReplayManager>();
    }

    /// <summary>
    /// Clears the flags before the base teardown, so that nothing armed here reaches the next test.
    /// </summary>
    public override void Dispose()
    {
        ClearFlags();
        base.Dispose();
    }

    static void ClearFlags()
    {
        ReplayManager.replayPrimed = ReplayManager.broadcastPrimed = false;
        ReplayManager.microphonePermitted = ReplayManager.cameraPermitted = false;
    }

    /// <summary>
    /// A hand-made record menu with its five buttons. It is built inactive, and activating its
    /// object is how a test opens the menu.
    /// </summary>
    sealed class Menu
    {
        public readonly GuiRecordMenu menu;
        public readonly GameObject record, live, mic, camera, back;
        public readonly GuiReplayKitButton liveButton;

        public Menu()
        {
            var root = new GameObject("Record Menu");
            // Inactive from the start, so that the component added next does not wake before its
            // button fields are assigned below.
            root.SetActive(false);
            menu = root.AddComponent<GuiRecordMenu>();
            record = Child(root, "Record");
            live = Child(root, "Live");
            mic = Child(root, "Mic");
            camera = Child(root, "Camera");
            back = Child(root, "Menu");
            (menu.screenRecordButton, menu.liveBroadcastButton, menu.micButton, menu.cameraButton, menu.menuButton) = (record, live, mic, camera, back);
            // The live button alone gets a working switch here; a test that needs another one adds
            // it to the matching object.
            liveButton = Switch(live, GuiReplayKitButton.Type.Live);
        }

        static GameObject Child(GameObject parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent.transform, false);
            return go;
        }

        /// <summary>
        /// The order is record, live, microphone, camera, menu, and the expected arrays must use
        /// the same one.
        /// </summary>
        public bool[] Shown() => new[] { record.ActiveSelf, live.ActiveSelf, mic.ActiveSelf, camera.ActiveSelf, back.ActiveSelf };
    }

    /// <summary>
    /// Adds a toggle, an icon, a label and the switch component to an object and returns the
    /// switch. The object's own active state is restored at the end, so it wakes at once if it
    /// stands alone, or together with its inactive parent if it sits in a menu.
    /// </summary>
    static GuiReplayKitButton Switch(GameObject go, GuiReplayKitButton.Type type)
    {
        // Laid out inactive, as a screen template is, so the switch wakes with its fields set.
        bool wasActive = go.ActiveSelf;
        go.SetActive(false);
        var toggle = go.AddComponent<UIToggle>();
        var icon = new GameObject("Icon").AddComponent<UISprite>();
        icon.transform.SetParent(go.transform, false);
        var label = new GameObject("Label").AddComponent<UILabel>();
        label.transform.SetParent(go.transform, false);
        var button = go.AddComponent<GuiReplayKitButton>();
        (button.type, button.toggle, button.icon, button.label) = (type, toggle, icon, label);
        // Two clearly different colours, so a test can tell the armed look from the idle one.
        button.iconActiveColor = Color.Red;
        button.iconInactiveColor = Color.White;
        go.SetActive(wasActive);
        return button;
    }

    /// <summary>
    /// Opened from play, the menu offers the way back alone. Opened from the pause it offers the
    /// microphone, and the record button if recording is enabled. Live and camera stay hidden in
    /// all three rows, as the service offers no broadcast.
    /// </summary>
    [Theory]
    // record, live, microphone, camera, menu
    [InlineData(GameState.Gameplay, true, false, false, false, false, true)]
    [InlineData(GameState.Pause, true, true, false, true, false, false)]
    [InlineData(GameState.Pause, false, false, false, true, false, false)]
    public void TheMenuShowsWhatTheServiceCanDoFromWhereItOpened(GameState from, bool recordingEnabled,
        bool record, bool live, bool mic, bool camera, bool menu)
    {
        replay.recordingEnabled = recordingEnabled;
        // The menu decides by the previous state, the one it was opened from, so this must be set
        // before it is activated.
        GameStateManager.previousGameState = from;
        var m = new Menu();
        m.menu.gameObject.SetActive(true);
        Assert.Equal(new[] { record, live, mic, camera, menu }, m.Shown());
    }

    [Fact]
    public void TheRecordSwitchArmsTheNextRunAndShowsItsIdleLook()
    {
        var button = Switch(new GameObject("Record"), GuiReplayKitButton.Type.Enable);
        host.Step();
        // The icon's size is set along with its sprite, so both are checked together.
        Assert.Equal(("icon_replay_rec", 40, 42), (button.icon!.spriteName, button.icon.width, button.icon.height));
        Assert.Equal(LocalisationManager.Localise("record_replay"), button.label!.text);
        Assert.False(button.toggle!.value);

        // Setting the toggle has to reach the switch's handler: the static flag below changes
        // through that and not through the toggle itself.
        button.toggle.Set(true, true);
        Assert.True(ReplayManager.replayPrimed);
        Assert.True(button.toggle.value);
        // The icon's colour is checked after ten frames and not right after the change, which
        // gives a gradual change time to finish.
        for (int i = 0; i < 10; i++) host.Step();
        Assert.Equal(Color.Red, button.icon.color);

        button.toggle.Set(false, true);
        Assert.False(ReplayManager.replayPrimed);
        Assert.False(log.Contains("Recording stop requested"));   // nothing was recording
    }

    [Fact]
    public void SwitchingLiveOnArmsTheBroadcastDisarmsTheRecordingAndRefreshesTheMenu()
    {
        GameStateManager.previousGameState = GameState.Pause;
        // Armed before the menu opens, so the record switch has to pick up the existing state and
        // come up switched on.
        ReplayManager.replayPrimed = true;
        var m = new Menu();
        var record = Switch(m.record, GuiReplayKitButton.Type.Enable);
        m.menu.gameObject.SetActive(true);
        host.Step();
        Assert.True(record.toggle!.value);

        m.liveButton.ChangeEnabledState(true);
        // Recording and broadcast exclude each other: arming one must disarm the other, or a run
        // would start with both requested.
        Assert.True(ReplayManager.broadcastPrimed);
        Assert.False(ReplayManager.replayPrimed);
        Assert.False(record.toggle.value);      // the menu heard "UpdateState"
        Assert.True(m.liveButton.toggle!.value);
        Assert.Contains("Broadcast Services Requested", replay.log);
    }

    [Fact]
    public void TheInertServiceLogsRequestsAndAnswersAtOnce()
    {
        // These lines are already in the log when the test starts, so the service writes them
        // while it is being set up. The space before the line break is part of the text.
        Assert.Contains("Screen recorder is not available on this device \n", replay.log);
        Assert.Contains("Live Broadcasting is not available on this device \n", replay.log);
        Assert.False(ReplayManager.isRecording || ReplayManager.isBroadcasting || ReplayManager.isBroadcastAvailable);
        // States an implication: if anything is enabled, it must be recording, as nothing else can
        // be on this build.
        Assert.False(replay.anyEnabled && !replay.recordingEnabled);

        // The setter accepts the value without an error, but the property still reads false.
        ReplayManager.isMicrophoneEnabled = true;
        Assert.False(ReplayManager.isMicrophoneEnabled);

        replay.recordingEnabled = false;
        ReplayManager.StartRecording();
        // With recording disabled the call returns without logging a request.
        Assert.DoesNotContain("Recording start requested", replay.log);
        replay.recordingEnabled = true;
        ReplayManager.broadcastPrimed = true;
        ReplayManager.StartRecording();
        Assert.Contains("Recording start requested \n", replay.log);
        // Starting a recording also takes back an armed broadcast, even though the service cannot
        // record here.
        Assert.False(ReplayManager.broadcastPrimed);

        ReplayManager.PresentPreviewView();
        // Request and completion follow each other within the call, without a frame in between, so
        // code that waits for the preview to finish is not left hanging.
        Assert.EndsWith("Replay preview requested \nPreview Controller Finished \n", replay.log);

        ReplayManager.broadcastPrimed = true;
        ReplayManager.FinishBroadcast();
        host.Step();
        Assert.False(ReplayManager.broadcastPrimed);
        Assert.EndsWith("Broadcast finish requested \n", replay.log);
        // The request is written twice, to the service's own text and to the general log with a
        // prefix.
        Assert.True(log.Contains("[ReplayManager] Broadcast finish requested"));

        ReplayManager.CancelRecording();
        ReplayManager.DiscardRecording();
        Assert.EndsWith("Recording cancel requested \nRecording discard requested \n", replay.log);
    }

    [Fact]
    public void ShareAndSaveButtonsWriteTheContextsFixedFileAndHandItOn()
    {
        var previousShare = PlatformServices.Share;
        var sheet = new Sandrift.Tests.Services.CapturingShareSheet();
        // The share sheet is a static service, so it is replaced by one that records its calls and
        // put back in the finally block, even if a check fails.
        PlatformServices.Share = sheet;
        try
        {
            var social = new GameObject("Social").AddComponent<SocialManager>();
            var go = new GameObject("Share");
            var share = go.AddComponent<GuiSocialShareButton>();
            share.context = SocialManager.Context.Photo;
            string path = social.GetFullScreenshotPath(SocialManager.Context.Photo)!;
            // A file left from an earlier run would make the later checks pass without anything
            // being written.
            if (File.Exists(path)) File.Delete(path);

            share.OnClick();   // no screenshot yet: nothing to write, so no sheet opens
            // Two frames run after each click before the result is checked, because the work need
            // not be done when OnClick returns.
            for (int i = 0; i < 2; i++) host.Step();
            Assert.Empty(sheet.shared);
            Assert.True(log.Contains("[SocialManager] No picture to write", LogLevel.Error));

            var tex = new Texture2D(4, 2);
            // Four bytes per pixel: 4 × 2 × 4 = 32 bytes, all 200. The content is arbitrary, as
            // only the file's header is checked.
            tex.SetPixels(Enumerable.Repeat((byte)200, 4 * 2 * 4).ToArray());
            tex.Apply();
            social.cachedScreenshot = tex;
            share.OnClick();
            for (int i = 0; i < 2; i++) host.Step();
            Assert.Equal(new[] { path }, sheet.shared[0].files);
            Assert.Equal(LocalisationManager.Localise("social_share_message_photo"), sheet.shared[0].title);
            Assert.Equal("tekophoto.png", Path.GetFileName(path));
            // The first four bytes are the PNG signature, which shows that the picture was encoded
            // and not dumped as raw pixels.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(path)[..4]);
            Assert.False(social.IsFileLocked(path));

            // Removed so that the file found after the save must have been written by the save.
            File.Delete(path);
            share.action = GuiSocialShareButton.Action.Save;
            share.OnClick();
            for (int i = 0; i < 2; i++) host.Step();
            Assert.True(File.Exists(path));
            // Still the one entry from the share: saving writes the file but opens no sheet.
            Assert.Single(sheet.shared);
            File.Delete(path);
            Assert.True(social.IsFileLocked(path));   // a missing file counts as locked
        }
        finally { PlatformServices.Share = previousShare; }
    }
}

/// <summary>The designer's record-menu screen and the end-of-run screen's recording and share controls.</summary>
public class RecordMenuTemplateTests : Sandrift.Tests.Startup.StartupFixture
{
    /// <summary>
    /// Covers the links made in the templates, which the hand-built menus above cannot check.
    /// </summary>
    [Fact]
    public void TheRecordMenuScreenWiresItsSwitchesAndTheEndOfRunCarriesShareSaveAndPreview()
    {
        var record = EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/ui/screens/RecordMenuScreen")!);
        var menu = record.GetComponent<GuiRecordMenu>()!;
        // Passing true includes inactive children; the array checked below depends on their order
        // in the template.
        var switches = record.GetComponentsInChildren<GuiReplayKitButton>(true);
        Assert.Equal(new[] { GuiReplayKitButton.Type.Enable, GuiReplayKitButton.Type.Live, GuiReplayKitButton.Type.Mic, GuiReplayKitButton.Type.Camera },
            switches.Select(s => s.type).ToArray());
        // Engine objects convert to a bool that is false when a reference is missing, so the chain
        // fails if one link is empty.
        Assert.All(switches, s => Assert.True(s.toggle && s.label && s.icon && s.circle && s.popoverAnchor));
        Assert.True(menu.screenRecordButton && menu.liveBroadcastButton && menu.micButton && menu.cameraButton && menu.menuButton);

        var end = EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/ui/screens/EndOfRunScreen")!);
        var shares = end.GetComponentsInChildren<GuiSocialShareButton>(true);
        Assert.Equal(new[] { (GuiSocialShareButton.Action.Share, SocialManager.Context.EndOfRun), (GuiSocialShareButton.Action.Save, SocialManager.Context.EndOfRun) },
            shares.Select(s => (s.action, s.context)).ToArray());
        var screen = end.GetComponent<GuiEndOfRun>()!;
        Assert.NotNull(screen.replayKitPreviewObj!.GetComponent<GuiReplayKitPreviewButton>());
        // Loading problems are logged as errors and not thrown, so the log is searched for them.
        // On a failure all messages are printed to show which asset is at fault.
        Assert.False(log.Contains("[Assets]", LogLevel.Error), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void ThePauseMenuCarriesTheSettingsAndScoresControls()
    {
        var pause = EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/ui/screens/PauseScreen")!);
        var menu = pause.GetComponent<GuiPauseMenu>()!;
        Assert.True(menu.tutorialTable && menu.settingsTable && menu.wingsuitTipObject && menu.icloudObject && menu.signInButton && menu.showGCButtons);
        // Compares the three reset buttons with their tutorials in order, so two swapped links
        // fail even though none is missing.
        Assert.Equal(new[] { Tutorial.Type.Basic, Tutorial.Type.Sandboard, Tutorial.Type.Wingsuit },
            new[] { menu.resetTutorialMainButton, menu.resetTutorialSandboardButton, menu.resetTutorialWingsuitButton }
                .Select(b => b!.GetComponent<GuiResetTutorialButton>()!.tutorial!.type).ToArray());
        Assert.NotNull(menu.wingsuitTipObject!.GetComponent<GuiWingsuitTipsToggle>());
        Assert.NotNull(menu.icloudObject!.GetComponent<GuiCloudToggle>());
        Assert.Equal(GuiSocialOverlayButton.Type.SignIn, menu.signInButton!.GetComponent<GuiSocialOverlayButton>()!.type);
        // The container holds exactly these two buttons in this order; an extra one fails the
        // comparison as well.
        Assert.Equal(new[] { GuiSocialOverlayButton.Type.Achievements, GuiSocialOverlayButton.Type.Leaderboards },
            menu.showGCButtons!.GetComponentsInChildren<GuiSocialOverlayButton>(true).Select(b => b.type).ToArray());
        Assert.NotNull(pause.GetComponentInChildren<GuiResetProgressButton>(true));
        Assert.False(log.Contains("[Assets]", LogLevel.Error), string.Join("\n", log.Entries.Select(e => e.Message)));
    }
}
