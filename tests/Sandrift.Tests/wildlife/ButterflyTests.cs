/*
 * Tests how a butterfly group decides how many butterflies fly, tracks the perches in reach and
 * hands them out, and how the time of day picks a behaviour. Group builds an inactive object,
 * fills it in and enables it, which makes its butterflies from the shared template; Perch adds a
 * landing place that registers itself. Tests then step the host or call ChangeState directly. The
 * perch registry and LightingManager.timeOfDay are static, so tests set what they rely on, and the
 * registry is reset around each one.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Rendering;
using Sandrift.Tests.Startup;
using Sandrift.Wildlife;
using TimeOfDay = Sandrift.Rendering.LightingManager.TimeOfDay;

namespace Sandrift.Tests.Wildlife;

public class ButterflyTests : StartupFixture
{
    readonly ButterflyPerchManager manager;
    readonly GameObject template;

    /// <summary>
    /// The statics are reset before the manager is made, so it starts with no perches. The
    /// template's behaviours are listed with Evening first, so picking the right one for Day means
    /// matching on the time and not taking the first entry.
    /// </summary>
    public ButterflyTests()
    {
        ButterflyPerchManager.ResetStatics();
        manager = new GameObject("ButterflyPerchManager").AddComponent<ButterflyPerchManager>();
        template = GameObject.CreateTemplate("Butterfly");
        var b = template.AddComponent<Butterfly>();
        b.data.behaviours = new[]
        {
            new ButterflyBehaviour { name = "Evening", time = TimeOfDay.Evening, speed = -0.5f, restTime = 2f },
            new ButterflyBehaviour { name = "Dawn", time = TimeOfDay.Dawn },
            new ButterflyBehaviour { name = "Day", time = TimeOfDay.Day },
            new ButterflyBehaviour { name = "Dusk", time = TimeOfDay.Dusk },
        };
    }

    public override void Dispose()
    {
        ButterflyPerchManager.ResetStatics();
        base.Dispose();
    }

    // A group at the origin whose lunar value is the given constant (no lighting: phase 0).
    ButterflyGroup Group(float lunar, MinMaxInt count)
    {
        var go = new GameObject("Group");
        // Kept inactive while it is filled in, because enabling is what reads the count, radius
        // and curve and makes the butterflies.
        go.SetActive(false);
        var g = go.AddComponent<ButterflyGroup>();
        g.butterfly = template;
        g.count = count;
        g.radius = new MinMaxFloat(2f, 2f);
        // Two keys of equal value make the curve flat, so the result is the same at any phase of
        // the moon.
        g.lunarCycle = new Curve(new CurveKey(0f, lunar), new CurveKey(1f, lunar));
        go.SetActive(true);
        return g;
    }

    static ButterflyPerch Perch(Vector3 at)
    {
        var p = new GameObject("Perch");
        p.transform.Position = at;
        var perch = p.AddComponent<ButterflyPerch>();
        perch.useWind = false;
        return perch;
    }

    /// <summary>
    /// A lunar value of 1 raises a base count of 5 to more than the group has made, so the number
    /// flying stops at 18. A value of 0 adds nothing, and a base of 3 flies 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 5, 18)]   // 20 wanted, all 18 made fly
    [InlineData(0f, 3, 3)]
    public void TheMoonSetsHowManyOfTheMadeButterfliesFly(float lunar, int baseCount, int flying)
    {
        var g = Group(lunar, new MinMaxInt(2, 6));
        Assert.Equal(18, g.InstanceCount);
        Assert.Equal(18, g.butterflies.Length);
        Assert.Equal(18, g.butterflyDatas.Length); // the empty designer list is generated
        // Re-armed with a fixed base count: the made butterflies stay, the count to fly changes.
        g.gameObject.SetActive(false);
        // The upper end of the range is excluded, so (5, 6) can draw only 5. The pool keeps the
        // size it got from the first range.
        g.count = new MinMaxInt(baseCount, baseCount + 1);
        g.gameObject.SetActive(true);
        Assert.Equal(18, g.butterflies.Length);
        Assert.Equal(baseCount, g.butterflyCount);
        Assert.Equal(flying, g.butterflies.Count(b => b.gameObject.ActiveSelf));
        Assert.All(g.butterflies.Where(b => b.gameObject.ActiveSelf), b => Assert.Equal(Butterfly.State.Moving, b.currentState));
    }

    /// <summary>
    /// A group learns of perches in two ways: it is told of them while enabled, and it searches the
    /// registered ones when it is enabled. Both must apply the same strict 2 m reach.
    /// </summary>
    [Fact]
    public void PerchesInReachAreListedAsTheyComeAndGo()
    {
        var g = Group(0f, new MinMaxInt(2, 3));
        var near = Perch(new Vector3(1.9f, 0f, 5f));  // 2D reach: depth does not count
        var edge = Perch(new Vector3(0f, 2f, 0f));     // exactly at the reach: out
        Assert.Equal(new[] { near }, g.localPerchList);

        // Switching a perch off must take it out of the list at once, or a butterfly could pick a
        // landing place that is gone.
        near.gameObject.SetActive(false);
        Assert.Empty(g.localPerchList);
        near.gameObject.SetActive(true);
        Assert.Equal(new[] { near }, g.localPerchList);

        g.gameObject.SetActive(false);
        Assert.Empty(g.localPerchList);
        Perch(new Vector3(0.5f, 0f, 0f)); // no longer listening
        g.gameObject.SetActive(true);
        Assert.Equal(2, g.localPerchList.Count); // the static search finds both near ones
        Assert.DoesNotContain(edge, g.localPerchList);
    }

    [Fact]
    public void APerchHeldByAnotherIsNotLandedOnAndTheSearchRetries()
    {
        var g = Group(0f, new MinMaxInt(1, 2));
        var perch = Perch(new Vector3(1f, 0f, 0f));
        g.SearchPerches();
        // Taken after it was listed, so the perch stays in the group's list and the butterfly
        // itself has to check that it is free.
        perch.available = false;
        var b = g.butterflies[0];
        host.Step();
        Assert.Equal(Butterfly.State.Moving, b.currentState);
        Assert.Null(b.perchTarget);

        perch.available = true;
        // The search runs on a timer, so the retry needs some frames; 400 is the cap, not the
        // expected wait.
        for (int i = 0; i < 400 && b.currentState == Butterfly.State.Moving; i++) host.Step();
        Assert.Equal(Butterfly.State.Landing, b.currentState);
        Assert.Same(perch, b.perchTarget);
        // Choosing a perch and taking it happen together, which keeps a second butterfly from
        // heading for the same one.
        Assert.False(perch.available);
    }

    [Fact]
    public void ATimeOfDayChangeSwitchesBehaviourAndRestartsTheSearchNextFrame()
    {
        LightingManager.timeOfDay = TimeOfDay.Day;
        var g = Group(0f, new MinMaxInt(1, 2));
        var b = g.butterflies[0];
        host.Step();
        Assert.Equal("Day", b.data.currentBehaviour!.name);

        LightingManager.timeOfDay = TimeOfDay.Evening;
        host.Step();
        Assert.Equal("Evening", b.data.currentBehaviour!.name);
        // The Evening entry's speed of -0.5 leaves half the base speed.
        Assert.Equal(b.data.baseSpeed * 0.5f, b.data.speed, 4);
        // The timer counts down from searchForPerch. Being within 0.05 s of the full value shows
        // that it was restarted by the change and has lost a frame or two at most.
        Assert.InRange(b.data.timerSearchForPerch, b.data.searchForPerch - 0.05f, b.data.searchForPerch);
    }

    [Fact]
    public void WithNoBehaviourForTheTimeTheCurrentOneStaysAndTheTimerRuns()
    {
        var data = new ButterflyData { behaviours = new[] { new ButterflyBehaviour { name = "Day", time = TimeOfDay.Day } } };
        LightingManager.timeOfDay = TimeOfDay.Dusk;
        // No entry matches Dusk, so no switch is reported, yet a current behaviour is in place for
        // the butterfly to use.
        Assert.False(data.UpdateTime());
        Assert.Equal("Day", data.currentBehaviour!.name);
        // A second call must also report no change; a true here would restart the perch search
        // each frame and it would never come due.
        Assert.False(data.UpdateTime());
    }

    [Fact]
    public void AGroupDisabledWhileAButterflyRestsReleasesItsPerch()
    {
        var g = Group(0f, new MinMaxInt(1, 2));
        var perch = Perch(new Vector3(1f, 0f, 0f));
        var b = g.butterflies[0];
        b.perchTarget = perch;
        // Entering Landing is what claims the perch, so perchTarget has to be set first.
        b.ChangeState(Butterfly.State.Landing);
        Assert.False(perch.available);
        // Disabling the group also stops its butterflies. Each must let go of its perch on the way
        // out, or the perch would stay taken with nobody on it.
        g.gameObject.SetActive(false);
        Assert.True(perch.available);
        Assert.Equal(Butterfly.State.None, b.currentState);
        Assert.False(b.gameObject.ActiveSelf);
    }
}
