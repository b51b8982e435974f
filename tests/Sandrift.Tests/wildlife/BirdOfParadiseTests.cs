/*
 * Drives birds of paradise from perch to escape, and checks the coin pull, palette reuse and
 * point-of-interest claims that go with them. The constructor parks a switched-off rider far back
 * along x; the tests of waking, counting and crashing then lend out a bird with Bird, bring the
 * rider close with PutRiderAt and step frames until currentState changes. Kind pins its random
 * ranges to single values, so a phase's length is known and can be turned into a frame limit.
 * BirdPerchManager.birdOfParadiseCount and BirdOfParadise.frameUpdateGlobal are static, so a test
 * that reads them depends on how many birds were woken or made before.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using MinMaxFloat = Sandrift.Core.MinMaxFloat;
using Sandrift.Rider;
using Sandrift.Tests.Course;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

/// <summary>Flat ground, a still rider, coins and the perch manager; birds of paradise as the pool lends them out.</summary>
public class BirdOfParadiseTests : CollectableFixture
{
    readonly BirdPerchManager perches;

    /// <summary>
    /// With the rider and its snowboard disabled, the rider stays where PutRiderAt leaves it. At x
    /// = -200 it is 250 m short of the nearest bird that Bird is asked for (x = 50), so nothing
    /// wakes during the set-up frames.
    /// </summary>
    public BirdOfParadiseTests()
    {
        player.enabled = false;
        player.snowboard!.enabled = false;
        PutRiderAt(new Vector3(-200f, 0f, 0f));
        perches = new GameObject("BirdPerchManager").AddComponent<BirdPerchManager>();
    }

    /// <summary>
    /// Ranges have equal ends so that a draw can give one value alone: 1 s to wake, 3 s to follow,
    /// 1 s to escape. The limits of 80 and 200 frames in the tests leave headroom over these, so a
    /// longer duration here needs longer limits there.
    /// </summary>
    static BirdType Kind() => new()
    {
        name = "Kind",
        targetOffset = new MinMaxVector3(new Vector3(2f, 3f, 0f), new Vector3(2f, 3f, 0f)),
        wakeDuration = 1f,
        wakeCurveHorizontal = Curve.Constant(0f, 1f, 0.5f),
        wakeCurveVertical = Curve.Constant(0f, 1f, 1f),
        followDuration = new MinMaxFloat(3f, 3f),
        escapeDuration = new MinMaxFloat(1f, 1f),
        speedCurveFromDistance = Curve.Linear(0f, 0f, 1f, 1f),
    };

    /// <summary>
    /// Body serves twice, as the target of the colour swap and as the start of the tail gradient.
    /// The swap's source grey, 64/255, has to match the grey vertices of the mesh in the palette
    /// test, or nothing there would be recoloured.
    /// </summary>
    static BirdPalette Palette(string name, Color body, Color tailEnd)
    {
        var p = new BirdPalette { name = name, fallbackColor = Color.Black, tailColor = Gradient.FromTo(body, tailEnd) };
        p.colorSwaps = new[] { new ColorSwap { from = new Color(64 / 255f, 64 / 255f, 64 / 255f), to = body } };
        return p;
    }

    /// <summary>A bird made by its pool (first enable only marks it pooled), then lent out at <paramref name="at"/>.</summary>
    BirdOfParadise Bird(Vector3 at, BirdOfParadise.TriggerDetectionType detection = BirdOfParadise.TriggerDetectionType.xPoint, BirdType? kind = null)
    {
        var go = new GameObject("BirdOfParadise");
        var b = go.AddComponent<BirdOfParadise>();
        b.birdTypes = new[] { kind ?? Kind() };
        b.findPerchPointOnEnable = false;
        b.triggerDetectionType = detection;
        b.roostTarget = new GameObject("Roost").transform;
        // This off, move, on sequence is the lending. The second enable is the one that starts the
        // bird, so its kind, detection type and position must all be in place before it.
        go.SetActive(false);
        go.transform.Position = at;
        go.SetActive(true);
        Frames(12);  // the roost search 0.2 s after set-up
        return b;
    }

    /// <summary>
    /// The rows sit on either side of a 10 m reach; for xPoint the value 10 itself must not wake
    /// the bird. The radial rows put the rider 30 m up, about 31.6 m away in a straight line at
    /// 9.99 m behind, and still expect a wake, so the circle is measured without height.
    /// </summary>
    [Theory]
    [InlineData(BirdOfParadise.TriggerDetectionType.xPoint, 10f, false)]
    [InlineData(BirdOfParadise.TriggerDetectionType.xPoint, 9.99f, true)]
    [InlineData(BirdOfParadise.TriggerDetectionType.radial, 10.01f, false)]
    [InlineData(BirdOfParadise.TriggerDetectionType.radial, 9.99f, true)]
    public void TheWakeTestIsTheStrictCircleOrThePassedX(BirdOfParadise.TriggerDetectionType detection, float behind, bool wakes)
    {
        var bird = Bird(new Vector3(50f, 2f, 0f), detection);
        // Confirms that the bird did not wake during its set-up frames, which would make the rows
        // that expect no wake meaningless.
        Assert.Equal(BirdOfParadise.State.Perch, bird.currentState);
        var at = bird.transform.Position;
        Assert.Equal(0.5f - 0.15f, at.Y, 3);  // stood on the ground: half its size up, less the perch offset
        // xPoint: the rider 30 m above at the same x when testing radial, so only the x counts there.
        PutRiderAt(detection == BirdOfParadise.TriggerDetectionType.xPoint ? at - new Vector3(behind, 0f, 0f) : at + new Vector3(-behind, 30f, 0f));
        // One frame is enough because a perched bird makes its wake test in its own update.
        Frames(1);
        Assert.Equal(wakes ? BirdOfParadise.State.Wake : BirdOfParadise.State.Perch, bird.currentState);
    }

    [Fact]
    public void TheAwakeCountRisesOnWakingAndFallsAtTheEscapesEndOrWhenRetiredAwake()
    {
        var bird = Bird(new Vector3(50f, 2f, 0f));
        var other = Bird(new Vector3(80f, 2f, 0f));
        // Five metres short of the first bird (x = 45) is still 35 m short of the second at x =
        // 80, so one bird wakes and the count must be exactly 1.
        PutRiderAt(bird.transform.Position - new Vector3(5f, 0f, 0f));
        Frames(1);
        Assert.Equal(BirdOfParadise.State.Wake, bird.currentState);
        Assert.Equal(1, BirdPerchManager.birdOfParadiseCount);
        Assert.True(FramesUntil(() => bird.currentState == BirdOfParadise.State.Follow, 80));
        Assert.Equal(1, BirdPerchManager.birdOfParadiseCount);
        // The count has to hold at 1 through Wake, Follow and Escape. It drops when the bird
        // switches itself off, not when it starts to leave.
        Assert.True(FramesUntil(() => bird.currentState == BirdOfParadise.State.Escape, 200));
        Assert.Equal(1, BirdPerchManager.birdOfParadiseCount);
        Assert.True(FramesUntil(() => !bird.gameObject.ActiveSelf, 80));
        Assert.Equal(BirdOfParadise.State.None, bird.currentState);
        Assert.Equal(0, BirdPerchManager.birdOfParadiseCount);

        PutRiderAt(other.transform.Position - new Vector3(5f, 0f, 0f));
        Assert.True(FramesUntil(() => other.currentState == BirdOfParadise.State.Follow, 80));
        // Retires the bird while it follows, so it never reaches the end of an escape. Disabling
        // must take it off the static count by itself, or the count would stay one too high.
        other.gameObject.SetActive(false);
        Assert.Equal(0, BirdPerchManager.birdOfParadiseCount);
        Assert.Equal(BirdOfParadise.State.None, other.currentState);
    }

    [Fact]
    public void ACrashSendsFollowingBirdsOffWithinTwoSeconds()
    {
        var bird = Bird(new Vector3(50f, 2f, 0f));
        PutRiderAt(bird.transform.Position - new Vector3(5f, 0f, 0f));
        Assert.True(FramesUntil(() => bird.currentState == BirdOfParadise.State.Follow, 80));
        player.currentPlayerState = Player.PlayerState.falling;
        // Following has only just begun and would last 3 s by its own timer, so an escape within 2
        // s, plus two frames of slack, can come only from the crash.
        Assert.True(FramesUntil(() => bird.currentState == BirdOfParadise.State.Escape, (int)(2f / Dt) + 2));
        Assert.True(bird.currentCrashEscapeDuration >= bird.totalCrashEscapeDuration);
    }

    /// <summary>
    /// The first two rows lie on either side of the square's edge, 1 m from the bird along x. The
    /// third is well inside at 0.5 m but has a waking bird, so state alone must stop the pull.
    /// </summary>
    [Theory]
    [InlineData(0.99f, BirdOfParadise.State.Follow, true)]
    [InlineData(1.0f, BirdOfParadise.State.Follow, false)]
    [InlineData(0.5f, BirdOfParadise.State.Wake, false)]
    public void CoinsGoToTheRiderOnlyStrictlyInsideAFollowingBirdsSquare(float offset, BirdOfParadise.State state, bool pulled)
    {
        // This bird is never lent out. Its first enable only marks it pooled, so the state and
        // position are written by hand.
        var bird = new GameObject("Bird").AddComponent<BirdOfParadise>();
        bird.currentState = state;
        bird.currentPosition = new Vector3(60f, 1f, 0f);
        bird.transform.Position = bird.currentPosition;
        var coin = Make(Collectable.CollectableType.coin, new Vector3(60f + offset, 1f, 0f));
        coin.birdManager = perches;
        Frames(1);
        Assert.Equal(pulled, coin.magnetised);
    }

    [Fact]
    public void AReusedBirdKeepsItsFirstBodyColoursAndTakesTheNewTailGradient()
    {
        var a = Palette("A", new Color(1f, 0f, 0f), Color.White);
        var b = Palette("B", new Color(0f, 0f, 1f), Color.Black);
        var kind = Kind();
        kind.palettes = new[] { a };
        var bird = Bird(new Vector3(50f, 2f, 0f), kind: kind);
        var mesh = new Mesh { name = "Body" };
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, 3);
        // Two vertices carry the grey that the swap looks for and the third is white, which has no
        // swap.
        mesh.SetColors(new[] { new Color(64 / 255f, 64 / 255f, 64 / 255f), new Color(64 / 255f, 64 / 255f, 64 / 255f), Color.White }, 3);
        mesh.SetTriangles(new[] { 0, 1, 2 }, 3);
        var filter = bird.gameObject.AddComponent<MeshFilter>();
        bird.colorise = bird.gameObject.AddComponent<ColorVertexFromGreyscale>();
        bird.colorise.meshes = new[] { new MeshSwitch { name = "body", baseMesh = mesh, mf = filter } };
        var line = bird.gameObject.AddComponent<LineRenderer>();
        bird.tail = bird.gameObject.AddComponent<AnimalTail>();
        bird.tail.lineRenderer = line;

        // The bird was first lent before it had a mesh or a tail, so this is the first lending
        // that can colour them: vertex 0 goes from grey to palette A's red.
        bird.gameObject.SetActive(false);
        bird.gameObject.SetActive(true);
        Assert.Equal(1f, filter.sharedMesh!.Colors[0].r);
        Assert.Same(a.tailColor, line.colorGradient);

        kind.palettes = new[] { b };
        bird.gameObject.SetActive(false);
        bird.gameObject.SetActive(true);
        Assert.Same(b, bird.currentPalette);
        // Palette B would have given r = 0 and b = 1. Vertex 0 is still A's red although
        // currentPalette and the tail gradient have moved on to B, so the mesh is coloured once
        // and the tail on every lending checked here.
        Assert.Equal(1f, filter.sharedMesh!.Colors[0].r);
        Assert.Equal(0f, filter.sharedMesh.Colors[0].b);
        Assert.Same(b.tailColor, line.colorGradient);
    }

    [Fact]
    public void EachNewBirdQueriesTheTerrainOneFrameLessOften()
    {
        // The counter is static and rises with each bird made, so it is set back to 1 first;
        // otherwise the expected 1, 2, 3 would depend on birds made earlier.
        BirdOfParadise.frameUpdateGlobal = 1;
        var made = new int[3];
        for (int i = 0; i < 3; i++) made[i] = new GameObject("Bird").AddComponent<BirdOfParadise>().frameUpdate;
        Assert.Equal(new[] { 1, 2, 3 }, made);
    }

    [Fact]
    public void PointsOfInterestAreClaimedStrictlyWithinTheirReachInRegistrationOrder()
    {
        var manager = new GameObject("Points").AddComponent<ParadisePointOfInterestManager>();
        var far = new GameObject("Far") { };
        far.transform.Position = new Vector3(10f, 0f, 0f);
        var farPoint = far.AddComponent<ParadisePointOfInterest>();
        var near = new GameObject("Near");
        near.transform.Position = new Vector3(9.99f, 0f, 0f);
        var nearPoint = near.AddComponent<ParadisePointOfInterest>();
        var bird = new GameObject("Bird");
        var other = new GameObject("Other");
        // The far point was added first but lies exactly 10 m away, so the search passes over it
        // and claims the near one at 9.99 m for the bird.
        Assert.Same(nearPoint, manager.FindNearbyPoint(Vector3.Zero, bird));
        Assert.Null(manager.FindNearbyPoint(Vector3.Zero, other));  // the far one lies exactly at its reach
        // From x = 0.5 both points are in reach, at 9.5 m and 9.49 m, but the near one is still
        // held by the first bird, so the far one is given out.
        Assert.Same(farPoint, manager.FindNearbyPoint(new Vector3(0.5f, 0f, 0f), other));
        // A claim lasts while its holder is active; switching the holder off frees the point
        // without any call to the manager.
        bird.SetActive(false);
        Assert.False(nearPoint.occupied);
    }
}
