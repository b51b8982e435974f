/*
 * Drives a progress reset through its dialogs, from the first question to the verify symbols and
 * the closing message, and checks what is left in the store. The constructor supplies a consent
 * answer, a music volume and 900 coins, so a test can tell kept data from wiped data. The reset
 * advances with the frames: each answer needs a host.Step() before the next dialog or result can
 * be seen.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Services.Gorvan;
using Sandrift.UI;

namespace Sandrift.Tests.Progress;

public class ProgressResetTests : ProgressFixture
{
    readonly SaveManager save;
    readonly DialogBox dialog;
    readonly GameObject[] buttons = new GameObject[4];

    public ProgressResetTests()
    {
        save = new GameObject("SaveManager").AddComponent<SaveManager>();
        dialog = new GameObject("Dialog").AddComponent<DialogBox>();
        for (int i = 0; i < 4; i++) buttons[i] = new GameObject("Verify" + i);
        dialog.verifyButtons = buttons;
        // Each entry is an index into verifyButtons, in the order the buttons must be tapped: the
        // third button first, then the first, the fourth and the second.
        dialog.requiredSteps = new[] { 2, 0, 3, 1 };
        Prefs.SetInt(Gdpr.consentKey, 1);
        // A setting outside the profile, whose disappearance shows that the reset wipes more than
        // the statistics.
        Prefs.SetFloat("Audio.musicVolume", 0.4f);
        stats.statsProfile.coins = 900;
    }

    void Tap(params int[] order)
    {
        foreach (int i in order) dialog.VerfiyButtonPressed(buttons[i]);
    }

    // Asks for the reset, confirms it and taps the verify symbols in order.
    void ConfirmAndVerifyReset()
    {
        save.ResetProgress();
        host.Step();
        dialog.ResponsePositive();
        host.Step();
        Tap(2, 0, 3, 1);
        // The last tap only completes the sequence; the wipe is visible after this frame.
        host.Step();
    }

    List<string> StoredKeys()
    {
        var keys = new List<string>();
        Prefs.Store.CopyKeys(keys);
        return keys;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AResetLeavesTheProfileKeysTheMarkerAndTheConsentOnlyWhenKnown(bool consentKnown)
    {
        // Takes back the answer stored by the constructor, so that the reset has no consent to
        // carry over.
        if (!consentKnown) Gdpr.ResetState();
        var tutorials = new GameObject("Tutorials").AddComponent<SaveManagerTests.JournalTutorials>();
        // The value 2 serves as a mark: it must survive until the closing dialog is answered, and
        // then become -1.
        var basic = new Tutorial { type = Tutorial.Type.Basic, changeLighting = false, previousBiome = 2 };
        tutorials.tutorials = new[] { basic };
        ConfirmAndVerifyReset();
        // The store is already wiped here, but the tutorials are not set up again until the player
        // dismisses the closing message.
        Assert.Equal(2, basic.previousBiome);
        dialog.ResponsePositive();
        host.Step();

        var keys = StoredKeys();
        // The profile takes 126 keys, 125 fields and the marker; a known consent adds its two Gdpr
        // keys, which makes 128.
        Assert.Equal(consentKnown ? 128 : 126, keys.Count);
        Assert.Equal(126, keys.Count(k => k.StartsWith("Save.StatProfile", StringComparison.Ordinal)));
        Assert.Equal(consentKnown, keys.Contains(Gdpr.consentKey) && keys.Contains(Gdpr.isApplicableKey));
        Assert.Equal((-1, true), (basic.previousBiome, basic.primed));
        Assert.Equal(1, tutorials.setupCalls);
        Assert.False(dialog.IsShown);
    }

    [Theory]
    [InlineData(InputManager.InputType.Controller, true)]
    [InlineData(InputManager.InputType.Touch, false)]
    public void AControllerPlayerStartsOnTheCancelButtonOfEachDialog(InputManager.InputType scheme, bool focused)
    {
        new GameObject("Input").AddComponent<InputManager>().currentInputType = scheme;
        var cancel = new GameObject("Cancel");
        var verifyCancel = new GameObject("VerifyCancel");
        dialog.buttonCancelObj = cancel;
        dialog.verifyButtonCancelObj = verifyCancel;
        // hoveredObject is static, so it is emptied before the test and again at its end.
        UICamera.hoveredObject = null;

        save.ResetProgress();
        Assert.Null(UICamera.hoveredObject);       // one frame after the dialog opens
        host.Step();
        Assert.Equal(focused ? cancel : null, UICamera.hoveredObject);
        dialog.ResponsePositive();
        host.Step();
        // The first frame opens the verify dialog and the second one moves the focus to its cancel
        // button.
        host.Step();
        Assert.Equal(focused ? verifyCancel : null, UICamera.hoveredObject);
        UICamera.hoveredObject = null;
    }

    [Fact]
    public void AConfirmedAndVerifiedResetKeepsOnlyTheProfileAndTheConsent()
    {
        save.ResetProgress();
        host.Step();
        dialog.ResponsePositive();
        host.Step();
        Assert.Equal(DialogBox.Type.Verify, dialog.currentType);

        // The third symbol should be 3, so tapping 1 discards the two correct taps before it and
        // all four are needed again.
        Tap(2, 0, 1);            // wrong third tap starts over
        Assert.False(dialog.dialogClicked);
        Tap(2, 0, 3, 1);
        host.Step();

        Assert.Equal(0, stats.statsProfile.coins);
        // The marker is back because the reset saves the fresh profile after the wipe.
        Assert.Equal(1, Prefs.GetInt("Save.StatProfile"));
        Assert.False(Prefs.HasKey("Audio.musicVolume"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt(Gdpr.isApplicableKey, -1));
        Assert.Equal(1, Prefs.GetInt(Gdpr.consentKey, -1));
        Assert.Equal(DialogBox.Type.Dismiss, dialog.currentType);
    }

    [Fact]
    public void AfterAResetTheLifetimeTotalsAreReportedAgain()
    {
        var analytics = new Sandrift.Tests.Services.RecordingAnalytics();
        // The analytics service is static, so the finally block takes the recorder out again even
        // when an assertion fails.
        Sandrift.Platforms.PlatformServices.Analytics = analytics;
        try
        {
            var tracking = StartTracking();
            tracking.DoRetroActiveLogs();
            Assert.Equal(1, Prefs.GetInt(GorvanTrackingManager.RetroActiveTrackingReportingKey));

            ConfirmAndVerifyReset();

            // With this key gone the totals no longer count as reported, which lets the load below
            // send them again.
            Assert.False(Prefs.HasKey(GorvanTrackingManager.RetroActiveTrackingReportingKey));
            Assert.True(Prefs.HasKey(Gdpr.consentKey) && Prefs.HasKey(Gdpr.isApplicableKey));
            save.LoadProfile();
            // The recorder is never emptied, so 8 covers the reports from before the reset and
            // those after it together.
            Assert.Equal(8, analytics.events.Count(e => e.name.StartsWith("RetroActive", StringComparison.Ordinal)));
        }
        finally { Sandrift.Platforms.PlatformServices.Analytics = null!; }
    }

    [Fact]
    public void CancellingEitherDialogChangesNothing()
    {
        save.ResetProgress();
        host.Step();
        dialog.ResponseNegative();
        host.Step();
        Assert.Equal(900, stats.statsProfile.coins);
        Assert.True(Prefs.HasKey("Audio.musicVolume"));

        // Asking again also shows that a cancelled reset leaves the dialog usable; this time the
        // refusal comes at the verify step.
        save.ResetProgress();
        host.Step();
        dialog.ResponsePositive();
        host.Step();
        dialog.ResponseNegative();
        host.Step();
        Assert.Equal(900, stats.statsProfile.coins);
        Assert.True(Prefs.HasKey("Audio.musicVolume"));
    }
}
