using Sandrift.Engine;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

public class CountdownTests : StartupFixture
{
    readonly List<bool> resumes = new();
    bool inRun;
    readonly GuiGameplay hud;

    public CountdownTests()
    {
        GuiGameplay.resumeGame = jump => resumes.Add(jump);
        GuiGameplay.canCountDown = () => inRun;
        hud = new GameObject("HUD").AddComponent<GuiGameplay>();
        hud.countdownSeconds = 3f;
    }

    public override void Dispose()
    {
        GuiGameplay.resumeGame = null;
        GuiGameplay.canCountDown = null;
        base.Dispose();
    }

    [Fact]
    public void ABlockedCountdownOnlyClearsTheBlock()
    {
        hud.blockCountdown = true;
        hud.BeginCountdown(0f, false);
        Assert.False(hud.blockCountdown);
        Assert.Empty(resumes);
        Assert.False(hud.countdownActive);
    }

    [Fact]
    public void OutsideARunTheGameResumesAtOnceAndInARunAfterTheCountdown()
    {
        hud.BeginCountdown(0f, false);
        Assert.Equal(new[] { false }, resumes);

        inRun = true;
        Time.TimeScale = 0f;
        hud.BeginCountdown(0.5f, true);
        host.RunSeconds(3.2f);
        Assert.Single(resumes);
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { false, true }, resumes);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void CancellingStopsTheResumeAndSetsTheCountdownStateOff()
    {
        new GameObject("AudioManager").AddComponent<AudioManager>();
        inRun = true;
        hud.BeginCountdown(0f, false);
        hud.CancelCountdown();
        host.RunSeconds(4f);
        Assert.Empty(resumes);
        Assert.Contains(audio.Calls, c => c.Kind == "SetState" && c.Name == "countdown_state" && c.Value == "false");
    }
}
