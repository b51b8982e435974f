/*
 * Three checks of wildlife behaviour on live engine objects. A fish school makes its fish as it
 * wakes and keeps them through later placings, a bird of paradise holds its place in the perch
 * manager's list while switched off, and a hinge part is pushed by its parent's motion. Each test
 * builds its own objects, and only the hinge test has to step the host.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.Startup;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

public class WildlifeSeamTests : StartupFixture
{
    [Fact]
    public void TheFishSchoolIsScatteredWithinItsTank()
    {
        var fish = GameObject.CreateTemplate("Fish");
        fish.AddComponent<Flock>();
        var holder = new GameObject("School");
        holder.SetActive(false);
        var school = holder.AddComponent<FlockGlobal>();
        // The prefab and count go in while the holder is still inactive, because waking it is what
        // makes the fish.
        school.fishPrefab = fish;
        school.fishCount = 20;
        holder.SetActive(true);
        Assert.Equal(20, school.fish.Length);
        Assert.False(school.gameObject.ActiveSelf); // made on wake-up, then idle until a pool places it

        school.Setup(new Vector3(10, 5, 0), 4f, 2f);

        Assert.True(school.gameObject.ActiveSelf);
        Assert.Equal(20, school.fish.Length);
        foreach (var f in school.fish)
        {
            // Setup takes a centre and full sizes: 4 wide and 2 high allow 2 and 1 either way,
            // with no depth.
            var d = f.transform.Position - new Vector3(10, 5, 0);
            Assert.InRange(d.X, -2f, 2f);
            Assert.InRange(d.Y, -1f, 1f);
            Assert.Equal(0f, d.Z);
        }
        school.Setup(Vector3.Zero, 1f, 1f);
        Assert.Equal(20, school.fish.Length);
    }

    [Fact]
    public void BirdsOfParadiseStayListedWhenDisabled()
    {
        // A stale static count is planted first, to show that the manager's waking clears it.
        BirdPerchManager.birdOfParadiseCount = 3;
        var perches = new GameObject("BirdPerchManager").AddComponent<BirdPerchManager>();
        Assert.Equal(0, BirdPerchManager.birdOfParadiseCount);
        var a = new GameObject("A").AddComponent<BirdOfParadise>();
        var b = new GameObject("B").AddComponent<BirdOfParadise>();
        // Switching off and on must neither drop the bird nor list it twice.
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Assert.Equal(new[] { a, b }, perches.birdsOfParadise);
        b.gameObject.SetActive(false);
        Assert.Equal(2, perches.birdsOfParadise.Count);
    }

    [Fact]
    public void AHingePartIsPushedWithItsParentsMotion()
    {
        var parent = new GameObject("Carrier");
        var part = new GameObject("Flag").AddComponent<HingeParentForce>();
        part.transform.SetParent(parent.transform, false);

        for (int i = 0; i < 5; i++)
        {
            parent.transform.Position += new Vector3(0.02f, 0, 0); // 1 m/s at the 0.02 s step
            host.Step();
        }
        Assert.Equal(100f, part.lastForce.X, 1);
        Assert.Equal(0f, part.lastForce.Y, 3);
    }
}
