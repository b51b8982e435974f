using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class AchievementTests : ProgressFixture
{
    readonly string dir = Directory.CreateTempSubdirectory("sandrift-ach-").FullName;
    readonly LocalGameService service;
    readonly AchievementManager manager;
    readonly Achievement windswept, jumper;

    public AchievementTests()
    {
        service = new LocalGameService(Path.Combine(dir, "service.json"));
        PlatformServices.GameService = service;
        manager = new GameObject("Achievements").AddComponent<AchievementManager>();
        var trick = new ScoreEvent { name = "flip" };
        var group = new TrickGroup();
        group.Add(trick);
        windswept = new Achievement { id = "windswept", type = Goal.Type.TrickPerformed, timeFrame = Goal.TimeFrame.AllTime, targetValue = 10, trickGroup = group, landingRequired = false };
        jumper = new Achievement { id = "rookie", type = Goal.Type.ValueReached, timeFrame = Goal.TimeFrame.Run, targetValue = 4, stat = new StatValue(StatValue.Type.Jumps, StatValue.Scope.CurrentRun) };
        manager.achievementConditions = new[] { windswept, jumper };
        manager.serviceIds = new[] { new AchievementManager.ServiceId { localId = "rookie", serviceId = "svc.rookie" } };
        Trick = trick;
    }

    readonly ScoreEvent Trick;

    public override void Dispose()
    {
        base.Dispose();
        PlatformServices.GameService = null!;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    void SignIn()
    {
        stats.statsProfile.useGameCenter = 1;
        manager.AuthenticateIfConsented();
    }

    [Fact]
    public void ProgressIsReportedAsItGrowsAndCompletionReportsFull()
    {
        SignIn();
        stats.currentRun.timesJumped = 2;
        manager.UpdateAchievementProgress();
        Assert.Equal(50, service.GetAchievement("svc.rookie"));

        stats.currentRun.timesJumped = 4;
        manager.UpdateAchievementProgress();
        Assert.True(jumper.complete);
        Assert.Equal(100, service.GetAchievement("svc.rookie"));
    }

    [Fact]
    public void TheIncrementalPairKeepsItsRawProgressInTheProfileAndNeverLowersIt()
    {
        stats.statsProfile.achWindsweptProgress = 3;
        SignIn();
        Assert.Equal(3, windswept.progressValue); // the service knows 0 percent: the profile's copy wins

        for (int i = 0; i < 2; i++) manager.UpdateTrickAchievementProgress(Trick);
        manager.UpdateAchievementProgress();
        Assert.Equal(5, stats.statsProfile.achWindsweptProgress);
        Assert.Equal(50, service.GetAchievement("windswept"));

        stats.statsProfile.achWindsweptProgress = 1;
        manager.LoadProgressFromStatProfile();
        Assert.Equal(5, windswept.progressValue);
        Assert.True(log.Contains("[AchievementsHack] Skipping loading windswept progress from profile (1) because it's less than the current value (5)"));
    }

    [Fact]
    public void ReportsBeforeSignInAreRefusedWithAWarning()
    {
        manager.ReportAchievement("rookie", 10);
        Assert.True(log.Contains("Failed to report achievement because not authenticated or not yet loaded", LogLevel.Warning));
        Assert.Equal("rookie", manager.GetLocalAchievementIdFromServiceId("svc.rookie"));
        Assert.Equal("", manager.GetLocalAchievementIdFromServiceId("nothing"));
    }
}
