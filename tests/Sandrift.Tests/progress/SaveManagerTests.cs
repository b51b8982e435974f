using Sandrift.Engine;
using Sandrift.Engine.Storage;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class SaveManagerTests : ProgressFixture
{
    readonly SaveManager save;

    public SaveManagerTests() => save = new GameObject("SaveManager").AddComponent<SaveManager>();

    [Fact]
    public void AFirstSaveWritesEveryFieldButTheMaximaAndThenTheMarker()
    {
        save.Init();
        stats.statsProfile.coins = 120;
        stats.statsProfile.wingsuitLevel_Max = 9;
        save.SaveProfile(false);

        Assert.Equal(125, SaveManager.StoredFieldCount);
        Assert.Equal(120, Prefs.GetInt("Save.StatProfile.coins"));
        Assert.False(Prefs.HasKey("Save.StatProfile.wingsuitLevel_Max"));
        Assert.Equal(1, Prefs.GetInt("Save.StatProfile"));

        stats.statsProfile = new StatProfile();
        save.LoadProfile();
        Assert.Equal(120, stats.statsProfile.coins);
        Assert.Equal(5, stats.statsProfile.wingsuitLevel_Max);
    }

    [Fact]
    public void FieldKeysWithoutTheMarkerAreNotAProfileAndMissingKeysKeepDefaults()
    {
        Prefs.SetInt("Save.StatProfile.coins", 50);
        save.LoadProfile();
        Assert.Equal(0, stats.statsProfile.coins);

        Prefs.SetInt("Save.StatProfile", 1);
        Prefs.DeleteKey("Save.StatProfile.coins");
        Prefs.SetInt("Save.StatProfile.bestDistance", 300);
        save.LoadProfile();
        Assert.Equal(0, stats.statsProfile.coins);
        Assert.Equal(300, stats.statsProfile.bestDistance);
        Assert.Equal(-1, stats.statsProfile.currentEclipseDay);
    }

    [Fact]
    public void NothingIsSavedBeforeAProfileWasLoaded()
    {
        stats.statsProfile.coins = 5;
        save.SaveProfile(false);
        Assert.False(Prefs.HasKey("Save.StatProfile"));
    }
}
