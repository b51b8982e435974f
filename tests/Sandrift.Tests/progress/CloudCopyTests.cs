using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class CloudCopyTests : ProgressFixture
{
    readonly string dir = Directory.CreateTempSubdirectory("sandrift-cloud-").FullName;
    readonly LocalGameService service;
    readonly SaveManager save;

    public CloudCopyTests()
    {
        service = new LocalGameService(Path.Combine(dir, "service.json"));
        PlatformServices.GameService = service;
        PlatformServices.CloudSave = new LocalCloudSave(Path.Combine(dir, "cloud"));
        GorvanCloudSave.ResetInstance();
        save = new GameObject("SaveManager").AddComponent<SaveManager>();
    }

    public override void Dispose()
    {
        base.Dispose();
        PlatformServices.GameService = null!;
        PlatformServices.CloudSave = null!;
        GorvanCloudSave.ResetInstance();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheBlobCarriesEveryFieldTheMaximaIncluded()
    {
        var p = new StatProfile { coins = 77, wingsuitLevel_Max = 9, currentEclipseDay = 3 };
        var blob = GorvanCloudSave.Serialize(p);

        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12 }, blob[..18]);
        var back = GorvanCloudSave.Deserialize(blob);
        Assert.Equal((77, 9, 3), (back.coins, back.wingsuitLevel_Max, back.currentEclipseDay));
        Assert.Throws<InvalidDataException>(() => GorvanCloudSave.Deserialize(new byte[] { 1, 2, 3 }));
    }

    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(100, 101, true)]
    public void ACloudCopyReplacesTheLocalProfileOnlyWithMorePlayTime(int local, int cloud, bool adopted)
    {
        service.SignIn(_ => { });
        save.profilesHaveBeenLoaded = true;
        stats.statsProfile = new StatProfile { totalPlayTime = cloud, coins = 500 };
        save.SaveProfileToCloud(stats.statsProfile);
        stats.statsProfile = new StatProfile { totalPlayTime = local, coins = 5 };

        save.LoadProfileFromCloud();

        Assert.Equal(adopted ? 500 : 5, stats.statsProfile.coins);
    }

    [Fact]
    public void RepeatedCloudLoadsHearEachAnswerOnce()
    {
        var tutorials = new GameObject("Tutorials").AddComponent<SaveManagerTests.JournalTutorials>();
        service.SignIn(_ => { });
        save.LoadProfileFromCloud();
        save.LoadProfileFromCloud();
        Assert.Equal(2, tutorials.setupCalls);
    }

    [Fact]
    public void WithoutASavedGameOrSignInTheLocalProfileStays()
    {
        stats.statsProfile.coins = 5;
        save.LoadProfileFromCloud();
        Assert.True(log.Contains("Not signed in: cloud load skipped"));

        service.SignIn(_ => { });
        save.LoadProfileFromCloud();
        Assert.Equal(5, stats.statsProfile.coins);
        Assert.True(save.profilesHaveBeenLoaded);
    }
}
