using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Tests.Startup;
using Sandrift.UI;
using Type = Sandrift.UI.PopupNotification.InteractionType;

namespace Sandrift.Tests.UI;

public class PopupTests : StartupFixture
{
    readonly PopupNotificationManager popups;

    public PopupTests()
    {
        new GameObject("TimeManager").AddComponent<TimeManager>(); // feeds the menus' clock
        popups = new GameObject("Popups").AddComponent<PopupNotificationManager>();
        TutorialManager.tutorialActiveInsert = false;
    }

    public override void Dispose()
    {
        TutorialManager.tutorialActiveInsert = false;
        base.Dispose();
    }

    [Fact]
    public void APopupReusesAFreeSlotAndGrowsThePoolWhenNoneIsFree()
    {
        int pool = popups.popupInstances.Count;
        var shown = new List<PopupNotification>();
        for (int i = 0; i < pool + 1; i++) shown.Add(popups.SpawnPopup(new PopupNotification.Settings(), false)!);

        Assert.Equal(pool + 1, popups.popupInstances.Count);
        Assert.Equal(shown.Count, shown.Distinct().Count());
        var hidden = popups.SpawnPopup(new PopupNotification.Settings(), spawnHidden: true)!;
        Assert.False(hidden.shown);
        Assert.True(hidden.gameObject.ActiveSelf);
    }

    [Fact]
    public void ATimerPopupScalesInAndClosesItselfAndFreesItsSlot()
    {
        var popup = popups.SpawnPopup(new PopupNotification.Settings { interaction = Type.Timer, autoDismissTime = 0.5f, preventJump = true }, false)!;
        Assert.False(popup.onScreen);
        Assert.True(popups.preventJump);

        host.RunSeconds(0.3f);
        Assert.True(popup.onScreen);
        host.RunSeconds(0.6f);
        Assert.False(popup.shown);
        Assert.False(popup.gameObject.ActiveSelf);
        Assert.False(popups.preventJump);
        Assert.Same(popup, popups.SpawnPopup(new PopupNotification.Settings(), true));
    }

    [Fact]
    public void ATapPopupBlocksUiInputWhileItScalesIn()
    {
        host.Step();
        var gui = new GameObject("GUIManager").AddComponent<GUIManager>();
        var popup = popups.SpawnPopup(new PopupNotification.Settings { interaction = Type.Dismiss }, false)!;
        Assert.True(gui.transitionsInProgress);
        host.RunSeconds(0.4f);
        Assert.False(gui.transitionsInProgress);

        popup.Hide(); // within the tap guard: ignored
        Assert.True(popup.shown);
        host.RunSeconds(0.6f);
        popup.Hide();
        host.RunSeconds(0.4f);
        Assert.False(popup.shown);
        Assert.Equal(1, audio.Count("PostEvent", "ui_button_generic"));
    }

    [Fact]
    public void ATriggerFiresOnceAndOnlyWhileATutorialRuns()
    {
        var goal = new Goal { complete = true };
        var trigger = new PopupTrigger { triggerType = PopupTrigger.TriggerType.GoalComplete, goal = goal };
        trigger.CheckTrigger();
        Assert.False(trigger.triggered);

        TutorialManager.tutorialActiveInsert = true;
        trigger.CheckTrigger();
        Assert.True(trigger.triggered);

        var zone = new PopupTrigger { triggerType = PopupTrigger.TriggerType.GoalComplete, useZoneGoal = true, parentStepGoals = new Goal?[] { goal, new Goal() } };
        zone.CheckTrigger();
        Assert.False(zone.triggered);
    }

    [Theory]
    [InlineData(Platform.ANDROID_TV, 0.9f, 0.5f)]
    [InlineData(Platform.ANDROID | Platform.ANDROID_TV, 0.9f, 0.9f)]
    [InlineData(Platform.ALL, 0.8f, 0.8f)]
    public void OverscanComesFromTheFirstEntryForThePlatform(Platform mask, float factor, float expected)
    {
        var overscan = new GameObject("Overscan").AddComponent<OverscanManager>();
        overscan.platformOverscans = new[]
        {
            new OverscanManager.PlatformOverscan { platforms = mask, overscan = factor },
            new OverscanManager.PlatformOverscan { platforms = Platform.ALL, overscan = 0.5f },
        };
        Assert.Equal(expected, overscan.overscan);
    }
}
