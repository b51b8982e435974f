using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class StatProfileTests
{
    [Fact]
    public void ANewProfileHasItsDefaultsAndEverythingElseAtZero()
    {
        var p = new StatProfile();
        int marks = 0, others = 0;
        foreach (var f in typeof(StatProfile).GetFields())
        {
            int v = (int)f.GetValue(p)!;
            if (f.Name.EndsWith("_IsNew")) { Assert.Equal(1, v); marks++; }
            else if (!f.Name.EndsWith("_Max") && f.Name != "currentEclipseDay") { Assert.Equal(0, v); others++; }
        }
        Assert.Equal(129, typeof(StatProfile).GetFields().Length);
        Assert.Equal(10, marks);
        Assert.Equal(new[] { 6, 6, 5, 4 }, new[] { p.magnetTimerLevel_Max, p.invincibilityTimerLevel_Max, p.wingsuitLevel_Max, p.crateDropLevel_Max });
        Assert.Equal(-1, p.currentEclipseDay);
    }

    [Fact]
    public void DerivedSumsCountTheRightFields()
    {
        var p = new StatProfile
        {
            ropebridgesDistanceGrinded = 1, ruinsDistanceGrinded = 2, vinesDistanceGrinded = 3, ropeDistanceGrinded = 4,
            sandShipsDistanceGrinded = 100,
            rocksHit = 1, firepitsHit = 2, badLandings = 3, chasmsFallenIn = 4, rocksBounced = 50,
        };
        Assert.Equal(10, p.metersGrinded);
        Assert.Equal(10, p.crashCount);
    }
}
