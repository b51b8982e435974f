/*
 * Drives single birds through their states, from roosting to spooked to flying home, on a flat
 * test world. The constructor stops the player, snowboard and camera from updating, so the tests
 * alone decide where the rider is and what is in view. Bird and Perch add actors, Frames and
 * FramesUntil advance the loop, and the assertions read state, position, the spooked count and
 * recorded sounds. Frames are 0.02 s long, so a wait of 50 frames is one second.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Animation;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Tests.Rider;
using Sandrift.Wildlife;

namespace Sandrift.Tests.Wildlife;

/// <summary>Flat ground at y 0, a still rider far off, a camera whose view is x −20..20, y −12..12, and the perch manager.</summary>
public class PerchingBirdTests : RiderFixture
{
    readonly CameraScript cam;
    readonly BirdPerchManager perches;

    /// <summary>
    /// The player and snowboard are disabled before the rider is moved, so that nothing carries him
    /// away from x −200, well outside any bird's reach.
    /// </summary>
    public PerchingBirdTests()
    {
        Flat();
        Rider(0f, 0f);
        player.enabled = false;
        player.snowboard!.enabled = false;
        MoveRider(new Vector3(-200f, 0f, 0f));
        cam = new GameObject("Main Camera").AddComponent<CameraScript>();
        cam.enabled = false;  // the tests set its view
        View(Vector3.Zero);
        perches = new GameObject("BirdPerchManager").AddComponent<BirdPerchManager>();
    }

    void View(Vector3 centre)
    {
        // The size is the full extent, so 40 by 24 gives 20 and 12 on either side of the centre.
        // Both bounds are set together to keep the two views of the camera in agreement.
        cam.cameraBounds = new Bounds(centre, new Vector3(40f, 24f, 0f));
        cam.cameraBoundsItems = cam.cameraBounds;
    }

    /// <summary>
    /// The rider's position is held twice, in the transform and in a static field. The disabled
    /// player does not sync them, so both are written here.
    /// </summary>
    void MoveRider(Vector3 at)
    {
        player.transform.Position = at;
        Player.currentPosition = at;
    }

    /// <summary>
    /// The object stays inactive until its fields are set, because enabling the bird starts its
    /// search for a perch or ground and would otherwise run on defaults. The short times keep tests
    /// quick: 0.1 s to react, then 0.5 s of delay and 1 s of flight home, about 75 frames in all,
    /// which fits the limit of 100 used below.
    /// </summary>
    Birds Bird(Vector3 at, bool findPerch = true)
    {
        var go = new GameObject("Bird");
        go.SetActive(false);
        go.transform.Position = at;
        var roost = new GameObject("Roost").transform;
        var b = go.AddComponent<Birds>();
        b.findPerchPointOnEnable = findPerch;
        b.roostTarget = roost;
        b.animator = go.AddComponent<Animator>();
        b.spookedStat = new StatValue(StatValue.Type.BirdsSpooked, StatValue.Scope.CurrentRun);
        b.reactionSpeed = 0.1f;
        b.flyHomeDelay = 0.5f;
        b.flyHomeTime = 1f;
        b.escapeDirection = new Vector2(0f, 10f);
        go.SetActive(true);
        return b;
    }

    BirdPerch Perch(Vector3 at)
    {
        var go = new GameObject("Perch");
        go.transform.Position = at;
        return go.AddComponent<BirdPerch>();
    }

    /// <summary>
    /// The count waits for the bird to be seen: with the view centred on x 200 it covers 180 to
    /// 220, and the bird near x 5 adds nothing. Once the view returns, the same take-off adds one
    /// and sets statAdded. Landing at the roost arms the count again, so a second spook makes two.
    /// </summary>
    [Fact]
    public void ASpookedBirdCountsOnceATakeOffAndOnlyOnceSeen()
    {
        var bird = Bird(new Vector3(5f, 3f, 0f));
        Frames(15);
        Assert.Equal(Birds.State.Roosting, bird.state);
        Assert.Equal(0f, bird.transform.Position.Y, 3);  // stood on the ground below
        View(new Vector3(200f, 0f, 0f));
        bird.Spook();
        Frames(5);
        Assert.Equal(0, bird.spookedStat.currentValue);
        View(Vector3.Zero);
        Frames(5);
        Assert.Equal(1, bird.spookedStat.currentValue);
        Assert.True(bird.statAdded);

        bird.FlyHome();
        Assert.True(FramesUntil(() => bird.state == Birds.State.Roosting, 100));
        Assert.Equal(bird.roostTarget!.Position, bird.transform.Position);
        bird.Spook();
        Frames(3);
        Assert.Equal(2, bird.spookedStat.currentValue);
        Assert.Contains(audio.Calls, c => c.Name == "gameplay_standard_bird_wake");
    }

    [Fact]
    public void ABirdWithNothingBelowItLeaves()
    {
        // At x 600 the bird finds neither perch nor ground, and deactivates itself instead of
        // hanging in the air.
        var bird = Bird(new Vector3(600f, 3f, 0f));
        Frames(15);
        Assert.False(bird.gameObject.ActiveSelf);
    }

    [Fact]
    public void TwoBirdsNeverShareAPerch()
    {
        var perch = Perch(new Vector3(5f, 6f, 0f));
        // The second bird is nearer to the perch, about 0.14 against 0.36, yet the first keeps it:
        // whoever was enabled earlier wins, not whoever is closest. The loser settles on the
        // ground at y 0.
        var first = Bird(new Vector3(5.2f, 6.3f, 0f));
        var second = Bird(new Vector3(4.9f, 6.1f, 0f));
        Frames(15);
        Assert.Same(first.gameObject, perch.currentBird);
        Assert.True(first.assignedPerch);
        Assert.Equal(new Vector3(5f, 6f, 0f), first.transform.Position);
        Assert.False(second.assignedPerch);
        Assert.Equal(0f, second.transform.Position.Y, 3);
        // A perch whose bird has gone is free again; a bird whose perch has gone leaves.
        first.gameObject.SetActive(false);
        // No frame runs between the deactivation and this check, so the perch must read as free at
        // once.
        Assert.False(perch.occupied);
        first.gameObject.SetActive(true);
        Frames(15);
        Assert.Same(first.gameObject, perch.currentBird);
        EngineObject.Destroy(perch.gameObject);
        Frames(2);
        Assert.False(first.gameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(GameState.TitleScreen, false)]
    [InlineData(GameState.Pause, false)]
    [InlineData(GameState.Gameplay, true)]
    public void OnlyARiderDuringARunSpooksThem(GameState during, bool spooks)
    {
        var bird = Bird(new Vector3(5f, 3f, 0f));
        Frames(15);
        GameStateManager.currentGameState = during;
        bird.OnTriggerEnterEvent(player.gameObject);
        // Straight after the trigger the bird is in None while it waits out its reaction time of
        // 0.1 s. Ten frames, 0.2 s, are enough to reach Spooked. In the title screen and in a
        // pause the trigger leaves it roosting.
        Assert.Equal(spooks ? Birds.State.None : Birds.State.Roosting, bird.state);
        Frames(10);
        Assert.Equal(spooks ? Birds.State.Spooked : Birds.State.Roosting, bird.state);
        if (!spooks) return;
        float y = bird.transform.Position.Y;
        Frames(5);
        Assert.True(bird.transform.Position.Y > y);
        bird.OnTriggerExitEvent(player.gameObject);
        // Thirty frames are 0.6 s, just past the 0.5 s delay before the flight home and well short
        // of its end.
        Frames(30);
        Assert.Equal(Birds.State.FlyingHome, bird.state);
        Assert.True(FramesUntil(() => bird.state == Birds.State.Roosting, 100));
    }

    /// <summary>
    /// Covers the same round trip as the direct calls above, but through a real EventTrigger. The
    /// bird settles at x 5, so a rider at 0 is 5 away and inside the radius of 8, while −200 is far
    /// outside.
    /// </summary>
    [Fact]
    public void TheRiderPassingThroughTheTriggerSendsTheBirdOffAndLeavingBringsItHome()
    {
        var bird = Bird(new Vector3(5f, 3f, 0f));
        var trigger = bird.gameObject.AddComponent<EventTrigger>();
        trigger.detectionType = EventTrigger.Type.Circle;
        trigger.radius = 8f;
        trigger.notifyOnEnter = trigger.notifyOnStay = trigger.notifyOnExit = true;
        trigger.notifiers = new Component?[] { bird };
        trigger.cachedInternalNotifiers = false;
        trigger.internalNotifiers.Clear();
        trigger.internalNotifiers.Add(bird);
        Frames(15);
        Assert.Equal(Birds.State.Roosting, bird.state);
        MoveRider(new Vector3(0f, 0f, 0f));
        Assert.True(FramesUntil(() => bird.state == Birds.State.Spooked, 30));
        MoveRider(new Vector3(-200f, 0f, 0f));
        Assert.True(FramesUntil(() => bird.state == Birds.State.FlyingHome, 60));
        Assert.True(FramesUntil(() => bird.state == Birds.State.Roosting, 100));
        Assert.Equal(bird.roostTarget!.Position, bird.transform.Position);
    }

    [Fact]
    public void APauseFreezesTheFlightHome()
    {
        var bird = Bird(new Vector3(5f, 3f, 0f));
        Frames(15);
        bird.Spook();
        Frames(10);
        bird.FlyHome();
        Frames(10);
        var at = bird.transform.Position;
        // The time scale is static and outlives the test, so the finally block restores it even
        // when the assertion fails.
        Time.TimeScale = 0f;
        try
        {
            Frames(20);
            Assert.Equal(at, bird.transform.Position);
        }
        finally { Time.TimeScale = 1f; }
        Assert.True(FramesUntil(() => bird.state == Birds.State.Roosting, 100));
    }

    [Fact]
    public void ARoostThatMovedDuringTheFlightStillTakesTheBirdHome()
    {
        var bird = Bird(new Vector3(5f, 3f, 0f));
        Frames(15);
        bird.Spook();
        Frames(10);
        bird.FlyHome();
        // Moves the roost after the flight has begun. The bird must end exactly on the new
        // position, so the landing can't rely on a target stored at take-off.
        bird.roostTarget!.Position += new Vector3(0.3f, 0.2f, 0f);
        Assert.True(FramesUntil(() => bird.state == Birds.State.Roosting, 100));
        Assert.Equal(bird.roostTarget.Position, bird.transform.Position);
    }

    /// <summary>
    /// Each value is held for 50 frames, one second, and yields one count sound, even when it is 0.
    /// The step from 0 to 2 puts a wake before its count and the step from 2 to 0 puts a gone
    /// before its count; the repeated values add neither.
    /// </summary>
    [Fact]
    public void TheAwakeCountIsASoundParameterEverySecondWithWakeAndGoneOnTheEdges()
    {
        var counts = new[] { 2, 2, 0, 0 };
        for (int s = 0; s < counts.Length; s++)
        {
            BirdPerchManager.birdOfParadiseCount = counts[s];
            Frames(50);
        }
        var names = audio.Calls.Where(c => c.Name.StartsWith("gameplay_paradise_bird")).Select(c => c.Name).ToList();
        Assert.Equal(new[]
        {
            "gameplay_paradise_bird_wake", "gameplay_paradise_bird_count", "gameplay_paradise_bird_count",
            "gameplay_paradise_bird_gone", "gameplay_paradise_bird_count", "gameplay_paradise_bird_count",
        }, names);
    }
}
