/*
 * Checks when RateGamePrompt asks for a rating and what each answer does. The constructor clears
 * the preferences, replaces the link opener with a recording list and creates the dialog and stats
 * manager before any prompt exists. Each test then sets the goal level, calls Enable, runs
 * simulated time and answers through the dialog.
 */
using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Services;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.Services;

public class RateGamePromptTests : StartupFixture
{
    readonly List<string> opened = new();
    /// <summary>
    /// The opener is static, so the earlier one is kept here and put back in Dispose.
    /// </summary>
    readonly Action<string>? before = LinkOpener.opener;
    readonly DialogBox dialog;
    readonly StatsManager stats;

    public RateGamePromptTests()
    {
        Prefs.DeleteAll();
        LinkOpener.opener = opened.Add;
        dialog = new GameObject("Dialog").AddComponent<DialogBox>();
        stats = new GameObject("StatsManager").AddComponent<StatsManager>();
    }

    public override void Dispose()
    {
        LinkOpener.opener = before;
        base.Dispose();
    }

    RateGamePrompt Enable()
    {
        var go = new GameObject("Rate");
        // Inactive while the component is added, so the prompt is enabled at one known moment, the
        // SetActive(true) below.
        go.SetActive(false);
        var prompt = go.AddComponent<RateGamePrompt>();
        go.SetActive(true);
        return prompt;
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void ScheduledFromLevelTwelveAndStoredAtOnce(int storedLevel, bool asks)
    {
        // The stored level counts from zero: 10 is level eleven and 11 is level twelve.
        stats.statsProfile.currentGoalLevel = storedLevel;
        Enable();
        // Checked before any frame runs, so the key must be written on enabling and not when the
        // dialog appears.
        Assert.Equal(asks, Prefs.GetInt(RateGamePrompt.DidShowRateGamePromptKey, 0) == 1);
        host.RunSeconds(0.5f);
        Assert.False(dialog.IsShown);
        // Brings the total to 1.2 s; the dialog must appear after 0.5 s but by then.
        host.RunSeconds(0.7f);
        Assert.Equal(asks, dialog.IsShown);
        if (asks) Assert.Equal(LocalisationManager.Localise("rate_game_title"), dialog.title);
    }

    [Fact]
    public void AYesOpensTheStorePageWithTheIdentifierAndASecondEnableAsksNothing()
    {
        stats.statsProfile.currentGoalLevel = 20;
        Enable();
        host.RunSeconds(1.2f);
        dialog.ResponsePositive();
        host.Step();
        Assert.Equal(new[] { StoreLinkSettings.Current.StorePageOf(Application.identifier) }, opened);
        Assert.EndsWith(Uri.EscapeDataString(Application.identifier), opened[0]);
        Assert.False(dialog.IsShown);

        Enable();
        host.RunSeconds(1.5f);
        Assert.False(dialog.IsShown);
        Assert.Single(opened);
    }

    [Fact]
    public void ItWaitsForAnOpenDialogAndANoOnlyHides()
    {
        stats.statsProfile.currentGoalLevel = 11;
        dialog.ShowDialog(DialogBox.Type.Dismiss, "other", "", "OK", "", false);
        Enable();
        // Longer than the prompt's usual delay, so only the open dialog is holding it back.
        host.RunSeconds(1.5f);
        Assert.Equal("other", dialog.title);
        dialog.ResponsePositive();
        dialog.Hide();
        host.RunSeconds(0.5f);
        Assert.True(dialog.IsShown);
        Assert.Equal(LocalisationManager.Localise("rate_game_title"), dialog.title);
        dialog.ResponseNegative();
        host.Step();
        Assert.False(dialog.IsShown);
        Assert.Empty(opened);
    }
}
