using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Rider;
using Sandrift.Tests.Startup;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

public class FishSchoolTests : StartupFixture
{
    // A school of fish spaced well beyond each other's neighbour distance, centred on the origin.
    FlockGlobal School(int count, float spacing = 3f)
    {
        var list = new Flock[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = new GameObject("Fish" + i).AddComponent<Flock>();
            list[i].rotationSpeed = 1e6f; // each turn lands on its target heading
        }
        var holder = new GameObject("School");
        holder.SetActive(false);
        var school = holder.AddComponent<FlockGlobal>();
        school.fish = list;
        holder.SetActive(true); // wakes, sets the list up and goes idle
        Assert.All(list, f => Assert.Same(school, f.flockParent));
        school.Setup(Vector3.Zero, 100f, 100f);
        for (int i = 0; i < count; i++) list[i].transform.Position = new Vector3(i * spacing, 40f, 0f);
        school.goalPos = Vector3.Zero;
        return school;
    }

    [Theory]
    [InlineData(5f, 2.5f, true)]     // the corner itself is inside
    [InlineData(5.001f, 0f, false)]
    [InlineData(0f, -2.501f, false)]
    [InlineData(-5f, -2.5f, true)]
    public void TheTankIncludesItsEdges(float x, float y, bool inside)
    {
        var school = new GameObject("School").AddComponent<FlockGlobal>();
        Assert.Equal(inside, school.InPool(new Vector3(x, y, 7f)));
    }

    [Fact]
    public void AFishOutsideTheTankTurnsToTheCentreWithoutFlocking()
    {
        var school = School(2, spacing: 0.2f);
        school.tankSize = new Vector2(2f, 2f);
        school.goalPos = new Vector3(0f, -50f, 0f); // the rules would head far down
        var fish = school.fish[0];
        fish.transform.Position = new Vector3(4f, 3f, 0f);
        school.fish[1].transform.Position = new Vector3(4.1f, 3f, 0f);
        fish.speed = 0f;

        for (int i = 0; i < 20; i++) host.Step();

        var towardsCentre = Vector3.Normalize(-fish.transform.Position);
        Assert.True(Vector3.Dot(fish.transform.Forward, towardsCentre) > 0.999f);
    }

    [Fact]
    public void ASwimmingRiderWeighsOnceForEveryFishOfTheSchool()
    {
        host.Step(); // a frame time for the turns
        var school = School(20);
        var fish = school.fish[0];
        fish.transform.Position = Vector3.Zero;
        fish.transform.Rotation = Quaternion.Identity;
        var rider = new GameObject("Rider").AddComponent<Player>();
        rider.transform.Position = new Vector3(0.5f, 0f, 0f);

        // Out of the water the rider does not count, and with no neighbours nothing turns.
        rider.currentWaterState = WaterState.AboveStream;
        fish.ApplyRules();
        Assert.Equal(Quaternion.Identity, fish.transform.Rotation);

        // Counted once, rider and avoidance would cancel (heading 0, no turn); counted 20 times the
        // avoidance wins: rider + 20 × (fish − rider) − fish points away from the rider.
        rider.currentWaterState = WaterState.BeneathPool;
        fish.ApplyRules();
        Assert.True(Vector3.Dot(fish.transform.Forward, -Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void ADesignerListOfAnotherLengthIsUsedAsItIs()
    {
        var school = School(3);
        school.fishCount = 20;
        school.Setup(new Vector3(1, 2, 3), 2f, 2f);
        Assert.Equal(3, school.fish.Length);
        Assert.All(school.fish, f => Assert.Same(school, f.flockParent));
        Assert.All(school.fish, f => Assert.True(school.InPool(f.transform.Position)));
    }

    // A school of the game's fish at (3, -4); woken now, as with its water at load, or left asleep
    // until its first placement wakes it.
    static FlockGlobal Made(bool ahead)
    {
        var go = new GameObject("School");
        go.SetActive(false);
        go.transform.Position = new Vector3(3f, -4f, 0f);
        var school = go.AddComponent<FlockGlobal>();
        school.fishPrefab = AssetDatabase.Load<GameObject>("templates/wildlife/Fish");
        school.fishCount = 12;
        if (ahead) go.SetActive(true);
        return school;
    }

    // Each fish's place, heading, size and speed after a seeded first placement, and the draws left.
    static string Placed(FlockGlobal school)
    {
        Rng.InitState(99);
        school.Setup(new Vector3(10f, -2f, 0f), 6f, 2f);
        var state = Rng.State;
        return string.Join("|", school.fish.Select(f => $"{f.transform.Position} {f.transform.Rotation} {f.transform.LocalScale} {f.speed}"))
            + $"|{state.s0:x8}{state.s1:x8}{state.s2:x8}{state.s3:x8}";
    }

    [Fact]
    public void A_school_made_with_its_water_starts_its_fish_as_one_made_at_its_first_placement()
    {
        host.Step();
        var ahead = Made(ahead: true);
        Assert.Equal(12, ahead.fish.Length);
        Assert.False(ahead.gameObject.ActiveSelf);
        Assert.All(ahead.fish, f => Assert.Null(f.flockParent)); // made, not yet placed
        var late = Made(ahead: false);
        Assert.Empty(late.fish);

        Assert.Equal(Placed(late), Placed(ahead));
        Assert.Equal(12, late.fish.Length);
        Assert.All(ahead.fish, f => Assert.True(f.gameObject.ActiveInHierarchy && ahead.InPool(f.transform.Position)));
    }
}
