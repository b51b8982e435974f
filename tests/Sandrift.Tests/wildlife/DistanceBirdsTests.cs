/*
 * Tests the background flocks: how a rider launches one, how it crosses and fades, and how it is
 * armed again when a pool reuses it. Flock builds six sprites under an inactive root and enables
 * it once it is filled in; SetupBirds launches it directly, or a Player placed nearby does so on
 * the next step. A launch sets triggered and active, and shows the container until the crossing
 * ends. Several tests compare Rng's shared state, because making or reusing a flock must not shift
 * the random draws of the ride. The last class checks the authored intro flock in the same way.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Startup;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

public class DistanceBirdsTests : StartupFixture
{
    /// <summary>
    /// Handed to each flock that Flock builds. A flock swaps in a copy when it is enabled, so
    /// fading one must leave this material alone.
    /// </summary>
    readonly Material shared = new("Sandrift/Sprite");

    // A flock of six sprites at (0, 0, 300), armed and out of any rider's reach until placed.
    DistanceBirds Flock(bool deterministic = false, int seed = 0)
    {
        var root = new GameObject("Flock");
        // Inactive until the birds, ranges and material are set, because enabling arms the flock
        // and makes its own copy of the material.
        root.SetActive(false);
        root.transform.Position = new Vector3(0f, 0f, 300f);
        var flock = root.AddComponent<DistanceBirds>();
        var container = new GameObject("Birds");
        container.transform.SetParent(root.transform, false);
        flock.birdsContainer = container;
        for (int i = 0; i < 6; i++)
        {
            var b = new GameObject("Bird" + i);
            b.transform.SetParent(container.transform, false);
            b.AddComponent<MeshRenderer>();
            flock.birds.Add(b.AddComponent<DistanceBird>());
        }
        // The upper end is excluded, so 3 to 6 birds fly and the six sprites made above cover the
        // largest draw.
        flock.birdCount = new MinMaxInt(3, 7);
        flock.birdDistribution = new MinMaxVector2(new Vector2(-30f, -10f), new Vector2(30f, 10f));
        flock.flightDirection = new Vector2(1f, 0.1f);
        flock.material = shared;
        flock.materialFadeCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(0.1f, 1f), new CurveKey(0.9f, 1f), new CurveKey(1f, 0f));
        flock.deterministic = deterministic;
        flock.seed = seed;
        root.SetActive(true);
        return flock;
    }

    /// <summary>
    /// Puts the count and the place, size and speed of each flying bird into one string, so two
    /// launches can be compared at once. Birds beyond the count are left out, as they take no part.
    /// </summary>
    static string Picture(DistanceBirds f)
    {
        var parts = new List<string> { f.count.ToString() };
        for (int i = 0; i < f.count; i++)
        {
            var t = f.birds[i].transform;
            parts.Add($"{t.Position} {t.LocalScale.X} {f.birds[i].speed}");
        }
        return string.Join("|", parts);
    }

    [Fact]
    public void ASeededFlockRepeatsItselfAndLeavesTheGamesDrawsAlone()
    {
        var a = Flock(deterministic: true, seed: 42);
        var b = Flock(deterministic: true, seed: 42);

        // The same seed is set twice. Flock a launches before the draw and flock b after it, so
        // equal draws show that a's launch left the shared generator where it was. Flock b also
        // starts one draw further on, and matching pictures show that seed 42 alone decides the
        // layout.
        Rng.InitState(7);
        a.SetupBirds(new Vector3(5f, 6f, 300f));
        float afterLaunch = Rng.Value;
        Rng.InitState(7);
        float without = Rng.Value;
        b.SetupBirds(new Vector3(5f, 6f, 300f));

        Assert.Equal(Picture(a), Picture(b));
        Assert.InRange(a.count, 3, 6);
        Assert.Equal(without, afterLaunch);
        Assert.All(a.birds.Take(a.count), bird => Assert.Equal(300f, bird.transform.Position.Z));
    }

    /// <summary>
    /// The side edge is at 10 m and is itself outside. The flock stands at z = 300 and the rider at
    /// z = 0, so depth plays no part in the test.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 900f, true)]  // far above, still inside the tall rectangle
    [InlineData(10f, 900f, false)]   // the edge itself is outside
    [InlineData(-9.99f, -999.9f, true)]
    public void TheRiderLaunchesTheFlockInsideItsTallRectangle(float aside, float up, bool launches)
    {
        var flock = Flock();
        var rider = new GameObject("Rider").AddComponent<Player>();
        rider.enabled = false; // only its place is read
        rider.transform.Position = new Vector3(aside, up, 0f);
        host.Step();
        Assert.Equal(launches, flock.triggered);
        Assert.Equal(launches, flock.birdsContainer!.ActiveSelf);
    }

    [Fact]
    public void ACrossingFadesOnTheFlocksOwnMaterialAndEndsOncePast40Seconds()
    {
        var flock = Flock();
        // With the curve held at 1, the zero alpha found after the crossing must come from the
        // flock's own ending and not from the fade.
        flock.materialFadeCurve = new Curve(new CurveKey(0f, 1f), new CurveKey(1f, 1f)); // never fades out
        Assert.NotSame(shared, flock.material);
        flock.SetupBirds(Vector3.Zero);
        Assert.Same(flock.material, flock.birds[0].GetComponent<MeshRenderer>()!.sharedMaterial);

        int frames = 0;
        // The cap of 3000 frames is 60 s, so a flock that never ended would fail the range check
        // instead of hanging the test.
        while (flock.active && frames < 3000) { host.Step(); frames++; }

        Assert.InRange(frames * 0.02f, 40f, 40.1f);
        Assert.False(flock.triggered || flock.birdsContainer!.ActiveSelf || flock.birds[0].gameObject.ActiveSelf);
        Assert.Equal(0f, flock.material!.GetFloat("_Alpha"));
        Assert.Equal(0f, shared.GetFloat("_Alpha"));

        // A finished flock can be launched again directly, and its first frame must bring the
        // alpha back up from zero.
        flock.SetupBirds(Vector3.Zero);
        var bird = flock.birds[0];
        var start = bird.transform.Position;
        host.Step();
        Assert.Equal(1f, flock.material.GetFloat("_Alpha"));
        var moved = bird.transform.Position - start;
        Assert.Equal(bird.speed * 0.02f, moved.X, 3);
        // The flight direction is (1, 0.1) and a frame lasts 0.02 s, so the climb is speed × 0.1 ×
        // 0.02. The direction is used as given, without being scaled to unit length.
        Assert.Equal(bird.speed * 0.002f, moved.Y, 3);
    }

    [Fact]
    public void AFlockTakenBackMidCrossingIsArmedAgainWhenLentOut()
    {
        var flock = Flock();
        flock.SetupBirds(Vector3.Zero);
        // Five seconds into a crossing of about 40, so the flock is still active when it is taken
        // back.
        host.RunSeconds(5f);
        flock.gameObject.SetActive(false); // the pool retires it behind the camera
        flock.gameObject.SetActive(true);
        Assert.False(flock.triggered || flock.active);
        Assert.False(flock.birdsContainer!.ActiveSelf);
        Assert.Equal(0f, flock.time);

        // The rider stands at the origin, inside the flock's reach. The launch proves that
        // re-enabling cleared the old trigger, which would otherwise block a new one.
        var rider = new GameObject("Rider").AddComponent<Player>();
        rider.enabled = false;
        host.Step();
        Assert.True(flock.active); // launched afresh as the rider passes
    }

    [Fact]
    public void MakingAFlockOrLendingItAgainMidCrossingTakesNoDrawFromTheRide()
    {
        // A pool growing mid-ride makes a flock: the ride's draws must not depend on how many were made.
        Rng.InitState(3);
        // The whole generator state is compared, not a drawn value, so even a single extra draw
        // would show.
        var before = Rng.State;
        var made = Flock();
        var template = EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/wildlife/DistanceFlock")!);
        Assert.Equal(before, Rng.State);

        made.SetupBirds(Vector3.Zero);
        Assert.NotEqual(before, Rng.State); // sending the birds out draws their wing beats
        host.RunSeconds(1f);
        // Taken anew after the launch and a second of flight, since both may draw; from here on,
        // only the retiring and lending are under test.
        var during = Rng.State;
        made.gameObject.SetActive(false); // retired mid-crossing and lent out again
        made.gameObject.SetActive(true);
        template.SetActive(false);
        template.SetActive(true);
        Assert.Equal(during, Rng.State);
    }

    [Fact]
    public void AParticleFlockOnlyPlaysAndStaysTriggered()
    {
        var flock = Flock();
        var ps = new GameObject("Particles").AddComponent<ParticleSystem>();
        flock.birdParticleSystem = ps;
        flock.SetupBirds(Vector3.Zero);
        // 2100 steps of 0.02 s make 42 s, past the 40 s at which a flock of sprites ends. A flock
        // with a particle system has no such end and stays triggered.
        for (int i = 0; i < 2100; i++) host.Step();
        Assert.True(ps.isPlaying);
        Assert.True(flock.triggered);
        Assert.False(flock.birdsContainer!.ActiveSelf);
    }
}

/// <summary>The intro's flock as authored: sprites of its own, faded through the flock's material.</summary>
public class IntroFlockTests : StartupFixture
{
    [Fact]
    public void The_intro_birds_draw_in_the_flocks_fading_material_and_flap_through_the_sheets_frames()
    {
        var intro = EngineObject.Instantiate(Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/world/IntroSequence")!);
        var flock = intro.GetComponentInChildren<DistanceBirds>(true)!;
        Assert.Equal("Sandrift/SpriteAlpha", flock.material!.shader.name);
        Assert.Equal(6, flock.birds.Count);
        // Armed and launched by hand at the flock's own position, so no rider has to come near.
        flock.Reset();
        flock.SetupBirds(flock.transform.Position);
        host.Step();
        for (int i = 0; i < flock.count; i++)
        {
            // The authored birds use sprite renderers where the flocks built above use mesh
            // renderers; the flock's material has to reach both kinds.
            var sprite = Assert.IsType<SpriteRenderer>(flock.birds[i].thisRenderer);
            Assert.Same(flock.material, sprite.sharedMaterial);
            Assert.NotNull(sprite.sprite); // the wing beat has shown a frame
            // World scale is checked so that the parents' scale counts too: 0.3 × 25 = 7.5, give
            // or take a tenth, or 6.75 to 8.25.
            Assert.InRange(sprite.transform.LossyScale.X, 0.3f * 25f * 0.9f, 0.3f * 25f * 1.1f);
        }
        float start = flock.material.GetFloat("_Alpha");
        // A tenth of a 40 s crossing is 4 s, so after about 2 s the fade should be near one half,
        // just above the 0.45 asked for.
        host.RunSeconds(2f);
        Assert.True(start < 0.05f && flock.material.GetFloat("_Alpha") > 0.45f, "the flock fades in over its first tenth");
        Assert.Empty(log.Entries.Where(e => e.Level == LogLevel.Error));
    }
}
