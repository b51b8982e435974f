using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Tests.Flow;
using Sandrift.UI;

namespace Sandrift.Tests.Tutorials;

/// <summary>The settings page's tutorial controls: the wingsuit tips switch and a reset button.</summary>
public class TutorialSettingsTests : FlowFixture
{
    [Fact]
    public void TheTipsSwitchResetsTheWingsuitTutorialOnAndEndsItOff()
    {
        var stats = Spawn<StatsManager>("Stats");   // completion is kept in the profile
        var manager = Spawn<TutorialManager>("Tutorials");
        var wingsuit = new Tutorial { type = Tutorial.Type.Wingsuit, flow = Tutorial.Flow.Fluid, changeLighting = false };
        var basic = new Tutorial { type = Tutorial.Type.Basic, flow = Tutorial.Flow.Fluid, changeLighting = false };
        wingsuit.steps.Add(new TutorialStep());
        wingsuit.steps.Add(new TutorialStep());
        manager.tutorials = new[] { basic, wingsuit };
        var go = new GameObject("Tips");
        var toggle = go.AddComponent<UIToggle>();
        go.AddComponent<GuiWingsuitTipsToggle>();
        host.Step();

        Assert.True(toggle.value);   // the wingsuit tips are still to come, and showing it changed nothing
        Assert.False(wingsuit.complete);

        toggle.Set(false, true);
        Assert.True(wingsuit.complete);
        Assert.Equal(1, stats.statsProfile.wingsuitTutorialComplete);
        Assert.False(wingsuit.active);
        Assert.False(basic.complete);

        wingsuit.currentStepIndex = 1;
        basic.currentStepIndex = 1;
        toggle.Set(true, true);
        Assert.Equal(0, wingsuit.currentStepIndex);
        Assert.Equal(1, basic.currentStepIndex);
        Assert.False(wingsuit.complete);   // the tips play again on the next flight
        Assert.Equal(0, stats.statsProfile.wingsuitTutorialComplete);

        go.SetActive(false);
        go.SetActive(true);
        Assert.True(toggle.value);   // reopened: the tips are still to come

        toggle.Set(false, true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(toggle.value);   // reopened after the tips were switched off
    }

    [Fact]
    public void AResetButtonAsksToReplayItsTutorial()
    {
        Spawn<StatsManager>("Stats");
        Spawn<GameStateManager>("States");
        var dialog = Spawn<DialogBox>("Dialog");
        var manager = Spawn<TutorialManager>("Tutorials");
        var lesson = new Tutorial { changeLighting = false, resetDialogTitle = "again?" };
        lesson.steps.Add(new TutorialStep());
        manager.tutorials = new[] { lesson };
        var button = Spawn<GuiResetTutorialButton>("Reset");
        button.tutorial = lesson;
        host.Step();

        button.OnClick();
        host.Step();
        Assert.True(dialog.IsShown);
        Assert.Equal("again?", dialog.title);
    }
}
