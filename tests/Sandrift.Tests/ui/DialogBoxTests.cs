/*
 * Tests DialogBox against the real dialog screen: which layout and buttons each type shows, how
 * presses are caught, and what an answer leaves in dialogClicked, dialogResponse and
 * dialogResponseToStore. SpawnDialog builds the screen first, then the dialog, and returns once
 * the two are bound. A test opens the dialog with ShowDialog, runs the host for a second or two
 * where the open or close must finish, and answers through the response methods. The answer flags
 * and the log are then compared with what the caller of the dialog relies on.
 */
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.UI;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

public class DialogBoxTests : StartupFixture
{
    /// <summary>
    /// The flag is static and outlives a test, while xUnit builds a new instance for each case, so
    /// it is reset both before and after.
    /// </summary>
    public DialogBoxTests() => GUIManager.screensSpawned = false;

    public override void Dispose()
    {
        GUIManager.screensSpawned = false;
        base.Dispose();
    }

    /// <summary>The real dialog screen under a GUI manager, and the dialog bound to it.</summary>
    DialogBox SpawnDialog()
    {
        host.Step();
        GuiSpawn.Gui("templates/ui/screens/DialogScreen");
        var dialog = new GameObject("DialogBox").AddComponent<DialogBox>();
        // Set before the step, after which the dialog is bound to its screen. The order differs
        // from 0, 1, 2, 3, so a test can tell a button's index from its place in the order.
        dialog.requiredSteps = new[] { 1, 3, 0, 2 };
        host.Step();
        Assert.NotNull(dialog.dialogScreen);
        return dialog;
    }

    /// <summary>
    /// Reads the object's own switch, not its parents', so a button can count as on whatever state
    /// the screen above it is in.
    /// </summary>
    static bool On(GameObject? o) => o && o!.ActiveSelf;

    [Theory]
    // type, confirm, cancel, dismiss, video face, bottom offset
    [InlineData(DialogBox.Type.Wait, false, false, false, false, -40)]
    [InlineData(DialogBox.Type.Dismiss, false, false, true, false, -110)]
    [InlineData(DialogBox.Type.Confirm, true, true, false, false, -110)]
    [InlineData(DialogBox.Type.Video, true, true, false, true, -110)]
    public void EachStandardTypeShowsItsButtonsAndBoxHeight(DialogBox.Type type, bool confirm, bool cancel, bool dismiss, bool video, int offset)
    {
        var d = SpawnDialog();
        d.ShowDialog(type, "Title", "Message", "Go", "Stop", false);
        Assert.Equal((confirm, cancel, dismiss, video), (On(d.buttonConfirmObj), On(d.buttonCancelObj), On(d.buttonDismissObj), On(d.confirmVideoObj)));
        // The offset follows the buttons: Wait has none and uses -40, while the types with a
        // button row use -110.
        Assert.Equal(offset, d.bottomAnchorOffset);
        Assert.Equal(("Title", "Message"), (d.titleMultiLabel!.text, d.messageLabel!.text));
        Assert.True(On(d.standardDialog) && !On(d.verifyDialog) && !On(d.addCoinsDialog));
        if (type == DialogBox.Type.Video) Assert.Equal("           Go", d.buttonWatchVideoLabel!.text);
        if (type == DialogBox.Type.Confirm) Assert.Equal("Go", d.buttonConfirmLabel!.text);
        if (type == DialogBox.Type.Dismiss) Assert.Equal("Go", d.buttonDismissLabel!.text);
    }

    [Fact]
    public void An_open_dialog_takes_every_press_its_own_buttons_first_and_nothing_reaches_the_screens_below()
    {
        var d = SpawnDialog();
        var below = new GameObject("Below");
        below.transform.SetParent(UIRoot.Instance!.transform);
        below.AddComponent<UIPanel>().depth = 10;
        below.AddComponent<UIBoxCollider>().size = new System.Numerics.Vector2(20000, 20000);
        var corner = new System.Numerics.Vector2(5, 5);
        // Proves that the wide collider really covers the corner; without this the later hit on
        // Blocker would show nothing about who was covered.
        Assert.Same(below, UICamera.Raycast(corner));

        d.ShowDialog(DialogBox.Type.Confirm, "Sure?", "Really", "Yes", "No", false);
        host.RunSeconds(1f);
        var root = UIRoot.Instance!;
        Assert.Equal("Blocker", UICamera.Raycast(corner)!.name);
        Assert.Same(d.buttonConfirmObj, UICamera.Raycast(root.UIToScreen(d.buttonConfirmObj!.transform.Position)));
        Assert.Same(d.buttonCancelObj, UICamera.Raycast(root.UIToScreen(d.buttonCancelObj!.transform.Position)));

        d.Hide();
        host.RunSeconds(2f);
        Assert.Same(below, UICamera.Raycast(corner));
    }

    [Theory]
    [InlineData(DialogBox.Type.Verify)]
    [InlineData(DialogBox.Type.AddCoins)]
    public void TheVerifyAndAddCoinsLayoutsStandAlone(DialogBox.Type type)
    {
        var d = SpawnDialog();
        d.ShowDialog(type, "Sure?", "Press 1 to 4", "", "Cancel", true);
        Assert.Equal((type == DialogBox.Type.Verify, type == DialogBox.Type.AddCoins), (On(d.verifyDialog), On(d.addCoinsDialog)));
        Assert.False(On(d.standardDialog));
        // Both layouts are read through the same verify labels, so a change to those labels
        // touches AddCoins too.
        Assert.Equal(("Sure?", "Press 1 to 4", "Cancel"), (d.verifyTitleLabel!.text, d.verifyMessageLabel!.text, d.verifyButtonCancelLabel!.text));
        Assert.True(On(d.coinObj));
    }

    [Fact]
    public void ARefillOfAnOpenDialogLogsOneInfoLineAndAnOpeningOneNothing()
    {
        var d = SpawnDialog();
        d.ShowDialog(DialogBox.Type.Confirm, "A", "first", "Yes", "No", false);
        host.Step();
        d.ShowDialog(DialogBox.Type.Dismiss, "B", "second", "OK", "", false);
        // After a single step the dialog is still opening, and a refill at that point logs
        // nothing.
        Assert.Equal(0, log.Count("[DialogBox] Show(True) call ignored"));
        host.RunSeconds(2f);
        d.ResponsePositive();
        d.ShowDialog(DialogBox.Type.Dismiss, "C", "third", "OK", "", false);
        // Two seconds on, the dialog is fully open, so this refill is logged. It still takes the
        // new message and clears the answer just given, so the new caller does not read the old
        // one.
        Assert.Equal(1, log.Count("[DialogBox] Show(True) call ignored"));
        Assert.True(log.Contains("[DialogBox] Show(True) call ignored", LogLevel.Info));
        Assert.Equal("third", d.messageLabel!.text);
        Assert.False(d.dialogClicked);
    }

    [Fact]
    public void TheVerifyOrderNeedsAllFourRightTapsAndAWrongThirdStartsOver()
    {
        var d = SpawnDialog();
        d.ShowDialog(DialogBox.Type.Verify, "Sure?", "Press 1 to 4", "", "Cancel", false);
        // The buttons are numbered by their place in the order.
        Assert.Equal("1", d.verifyIcons[1].GetComponent<UILabel>()!.text);
        Assert.Equal("4", d.verifyIcons[2].GetComponent<UILabel>()!.text);
        d.VerfiyButtonPressed(d.verifyButtons[1]);
        d.VerfiyButtonPressed(d.verifyButtons[3]);
        // A button tapped in its turn fades to 0.2; a wrong tap brings the faded ones back to 1.
        Assert.Equal(0.2f, d.VerifyIconAlpha(1));
        d.VerfiyButtonPressed(d.verifyButtons[2]); // wrong third
        Assert.Equal((0, 1f, 1f), (d.stepIndex, d.VerifyIconAlpha(1), d.VerifyIconAlpha(3)));
        d.VerfiyButtonPressed(d.dialogScreen!.gameObject); // not a verify button
        foreach (var i in d.requiredSteps)
        {
            // Checked before each tap, so the answer can come from the fourth one alone.
            Assert.False(d.dialogClicked);
            d.VerfiyButtonPressed(d.verifyButtons[i]);
        }
        Assert.True(d.dialogClicked && d.dialogResponse && !d.dialogResponseToStore);
    }

    [Fact]
    public void AnAddCoinsCancelAfterAWorkshopAnswerIsNeitherPositiveNorToStore()
    {
        var d = SpawnDialog();
        d.ShowDialog(DialogBox.Type.AddCoins, "Coins", "More coins?", "", "Cancel", true);
        d.ResponsePositive2();
        Assert.True(d.dialogResponseToStore);
        // Closes the dialog without giving a new answer, so the workshop answer is still standing
        // when it opens again.
        d.Show(false);
        host.RunSeconds(1f);
        d.ShowDialog(DialogBox.Type.AddCoins, "Coins", "More coins?", "", "Cancel", true);
        Assert.True(d.dialogResponseToStore); // kept until the next answer
        d.Hide();
        Assert.True(d.dialogClicked);
        // Hide counts as an answer: it marks the dialog clicked and clears both results, the
        // leftover workshop one included.
        Assert.False(d.dialogResponse || d.dialogResponseToStore);
    }

    [Fact]
    public void AnInfoButtonLocalisesItsKeysKeepsItsTitleAndClosesOnceAnswered()
    {
        var d = SpawnDialog();
        Localization.LoadCSV("KEY,English\ninfo_title,Localised title\ninfo_body,Coins double at night.\n", "test");
        var info = new GameObject("Info").AddComponent<ShowDialog>();
        info.title = "info_title";
        info.message = "info_body";
        info.OnClick();
        // The body is looked up and shown as text, while the title stays as the key, even though
        // the table has an entry for it.
        Assert.Equal((DialogBox.Type.Dismiss, "info_title", "Coins double at night.", "OK", "Cancel", false),
            (d.currentType, d.title, d.message, d.buttonPositive, d.buttonNegative, d.showCoins));
        host.RunSeconds(1f);
        d.ResponsePositive();
        host.RunSeconds(1f);
        Assert.False(d.IsShown);
        Assert.Equal(0, log.Count("call ignored"));

        // A dialog another caller put up in its place is that caller's to close.
        info.message = "plain text, no key";
        info.OnClick();
        host.RunSeconds(1f);
        // Replaces the info dialog while its button is still waiting for an answer; the positive
        // response below therefore belongs to the second caller, and the dialog must stay shown.
        d.ShowDialog(DialogBox.Type.Confirm, "Other", "another caller", "Yes", "No", false);
        d.ResponsePositive();
        host.RunSeconds(1f);
        Assert.True(d.IsShown);
        // The table is static, so it is emptied for the tests that follow.
        Localization.Clear();
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 9 })]
    [InlineData(new[] { 0, 1 })]
    public void AVerifyOrderThatCouldNeverCompleteIsRejected(int[] steps)
    {
        var d = SpawnDialog();
        // SpawnDialog has already bound a good order, so the bad one is put in afterwards and the
        // check is called by hand. In the first case 9 is no index of the four buttons; in the
        // second, two steps leave two buttons out.
        d.requiredSteps = steps;
        d.ValidateRequiredSteps();
        Assert.Equal(DialogBox.DefaultRequiredSteps, d.requiredSteps);
        Assert.True(log.Contains("[DialogBox] requiredSteps", LogLevel.Error));
    }
}
