/*
 * Tests how an obstacle answers a rider: crash, smash or bounce, contact found by collider or by
 * radius and angle, the return of detection, and the debris pieces. Rock assembles an obstacle by
 * hand, while the last test takes templates from the pool. Some tests let a rider ride into the
 * obstacle over stepped frames; the others park a disabled rider with StillRider and either call
 * the outcome directly or let the radius test find it. Each test builds the rider before the
 * obstacle, then reads the fixture's run stats, its recorded audio calls and the obstacle's own
 * state.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Tests.Rider;

namespace Sandrift.Tests.Course;

public class ObstacleTests : RiderFixture
{
    // A rock as the item templates make it: a trigger box on the obstacle's root, one group of pieces.
    static Obstacle Rock(float x, bool movedAfterCreation = false)
    {
        var root = new GameObject("Rock") { tag = "Obstacle", layer = LayerMask.NameToLayer("Obstacle") };
        // The root stays inactive while components and fields are filled in, so the obstacle is
        // switched on only when its stats, box and pieces are complete.
        root.SetActive(false);
        // A moved rock is switched on at x = -400 and only then put at x. An obstacle that held on
        // to its position from activation would miss a rider at x.
        root.transform.Position = movedAfterCreation ? new Vector3(-400f, 0f, 0f) : new Vector3(x, 0f, 0f);
        var box = root.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        // With the offset below, the box spans 0.6 to either side of the root and from y = 0 to y
        // = 1, so it stands on the ground line.
        box.size = new Vector2(1.2f, 1f);
        box.offset = new Vector2(0f, 0.5f);
        var pieces = new GameObject("Pieces");
        pieces.transform.SetParent(root.transform, false);
        var shard = new GameObject("Shard") { layer = LayerMask.NameToLayer("Debris") };
        shard.transform.SetParent(pieces.transform, false);
        shard.AddComponent<Rigidbody2D>();
        var obstacle = root.AddComponent<Obstacle>();
        obstacle.crashable = true;
        obstacle.smashable = true;
        obstacle.impactType = CollisionObject.Rock;
        obstacle.crashStat = new StatValue(StatValue.Type.RockCrashes, StatValue.Scope.CurrentRun);
        obstacle.smashStat = new StatValue(StatValue.Type.RockSmashes, StatValue.Scope.CurrentRun);
        obstacle.smashProjectiles = new[]
        {
            new Projectile
            {
                parent = pieces.transform, spawnPrefabs = true, prefab = shard, count = 4,
                strength = new MinMaxVector3(new Vector3(100f, 300f, 0f), new Vector3(200f, 400f, 0f)),
                spin = new MinMaxFloat(-5f, 5f),
            },
        };
        root.SetActive(true);
        if (movedAfterCreation) root.transform.Position = new Vector3(x, 0f, 0f);
        return obstacle;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rider_crashes_into_a_rock_or_smashes_it_when_invincible(bool invincible)
    {
        Flat();
        Rider(0f, 0f);
        Boarding(12f);
        player.invincible = invincible;
        var rock = Rock(8f, movedAfterCreation: true);
        // Both outcomes turn detection off, so this ends at the contact. The wait also ends after
        // 150 frames, which is why detection is asserted again below.
        FramesUntil(() => !rock.detection, 150);

        Assert.False(rock.detection);
        Assert.Equal(invincible ? 0 : 1, Crashes);
        // The pair is (hit, smashed): (1, 0) for a vulnerable rider and (0, 1) for an invincible
        // one, so one contact must not count as both.
        Assert.Equal((invincible ? 0 : 1, invincible ? 1 : 0), (stats.currentRun.rocksHit, stats.currentRun.rocksSmashed));
        var pieces = rock.smashProjectiles[0];
        Assert.Equal(invincible, pieces.parent!.gameObject.ActiveSelf);
        // The pieces exist after a crash too, hidden under their inactive parent. A count of 4
        // gives the bare prefab name first, then suffixes from 1.
        Assert.Equal(new[] { "Shard", "Shard_1", "Shard_2", "Shard_3" }, pieces.instances.Select(p => p.name));
        // Single fails on a second impact sound as well as on none. The sound belongs to the
        // rider's object, not to the rock.
        var impact = Assert.Single(audio.Calls, c => c.Name == "gameplay_player_impact");
        Assert.Equal(player.gameObject.name, impact.Target);
        Assert.Contains(audio.Calls, c => c.Kind == "SetSwitch" && c.Name == "ImpactType" && c.Value == "Rock");
    }

    // A rider that stands where a test puts it: no movement of its own.
    void StillRider(Vector3 at)
    {
        Rider(0f, 0f);
        Boarding(0f);
        player.enabled = false;
        board.enabled = false;
        player.transform.Position = at;
        // The static position is written along with the transform, so code that reads either one
        // finds the rider in the same place.
        Player.currentPosition = at;
    }

    [Theory]
    // outcome, impact, the switch values heard (none for a silent obstacle)
    [InlineData("Bounce", CollisionObject.Balloon, "Bounce Balloon")]
    [InlineData("Smash", CollisionObject.Rock, "Smash Rock")]
    [InlineData("Crash", CollisionObject.FirePit, "Crash FirePit")]
    [InlineData("Crash", CollisionObject.Silent, "")]
    public void Each_outcome_counts_then_switches_how_and_what_before_the_impact_sound(string outcome, CollisionObject impact, string switches)
    {
        // The rider is 50 units from the rock, so the outcome called below is the only one that
        // can count.
        StillRider(new Vector3(50f, 0f, 0f));
        var rock = Rock(0f);
        rock.impactType = impact;
        rock.bounceStat = new StatValue(StatValue.Type.BalloonBounces, StatValue.Scope.CurrentRun);
        // Any outcome name other than Bounce or Smash falls through to Crash.
        Action act = outcome switch { "Bounce" => rock.Bounce, "Smash" => rock.Smash, _ => rock.Crash };
        act();

        // Keeps the calls in the order they were made, so the list comparison checks order too.
        // "Smash Rock" must give CollisionType=Smash, ImpactType=Rock, then the event: a switch
        // set after the event would fail. A silent obstacle must give an empty list, yet its crash
        // still counts below.
        var heard = audio.Calls.Where(c => c.Kind is "SetSwitch" or "PostEvent").Select(c => c.Kind == "PostEvent" ? c.Name : c.Name + "=" + c.Value).ToList();
        var expected = switches.Length == 0 ? new List<string>()
            : new List<string> { "CollisionType=" + switches.Split(' ')[0], "ImpactType=" + switches.Split(' ')[1], "gameplay_player_impact" };
        Assert.Equal(expected, heard);
        var run = stats.currentRun;
        Assert.Equal(outcome switch { "Bounce" => (1, 0, 0), "Smash" => (0, 1, 0), _ => (0, 0, 1) }, (run.balloonsBounces, run.rocksSmashed, run.rocksHit));
        Assert.False(rock.detection);
        Assert.False(rock.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(outcome == "Smash", rock.smashProjectiles[0].parent!.gameObject.ActiveSelf);
    }

    [Theory]
    // rider offset from the centre, contact
    [InlineData(0f, -0.5f, false)]   // straight below: angle 0 is outside (0, 360)
    [InlineData(0.5f, 0f, true)]     // to the right: 90
    [InlineData(-0.5f, 0.1f, true)]  // to the left and above: about 259
    [InlineData(1f, 0f, false)]      // on the radius
    public void The_angle_radius_test_is_strict_in_distance_and_angle(float dx, float dy, bool contact)
    {
        // Well above the rock's own box, so only the radius test can find the rider.
        StillRider(new Vector3(50f + dx, 5f + dy, 0f));
        var rock = Rock(50f);
        rock.collisionDetectionType = Obstacle.CollisionDetection.AngleRadius;
        // The origin is relative to the rock: with the rock at x = 50 the centre is (50, 5), the
        // point dx and dy are measured from. The radius keeps its default.
        rock.collisionRadiusOrigin = new Vector2(0f, 5f);
        Frames(2);
        // Two frames run with the rider in contact, yet one crash is expected, because the first
        // contact ends detection.
        Assert.Equal(contact ? 1 : 0, Crashes);
    }

    [Fact]
    public void A_smashed_radius_obstacle_does_not_get_its_collider_back_when_invincibility_ends()
    {
        StillRider(new Vector3(50f, 0f, 0f));
        player.invincible = true;
        var rock = Rock(0f);
        rock.changeCollisionDetectionTypeOnInvincible = true;
        var box = rock.GetComponent<BoxCollider2D>()!;
        Frames(1);
        // Invincibility swaps the collider for the radius test, and the swap shows only after a
        // frame has run.
        Assert.Equal((Obstacle.CollisionDetection.Radius, false), (rock.collisionDetectionType, box.enabled));
        rock.Smash();
        player.invincible = false;
        Frames(1);
        // The detection type goes back, but the box must stay off: switching it on would let the
        // rider hit a rock that is already smashed.
        Assert.Equal((Obstacle.CollisionDetection.Collider, false), (rock.collisionDetectionType, box.enabled));

        // Unsmashed, the same switch gives the collider back.
        rock.gameObject.SetActive(false);
        // Switching the object off and on clears the smash, so the next round of invincibility
        // starts from a whole obstacle.
        rock.gameObject.SetActive(true);
        player.invincible = true;
        Frames(1);
        player.invincible = false;
        Frames(1);
        Assert.True(box.enabled);
    }

    /// <summary>
    /// At 0.02 s a frame, 0.5 s is 25 frames: still off after 24, back by 26, with a frame of slack
    /// on each side for rounding. Zero and negative times are back within one frame, but detection
    /// is still off straight after the smash, before a frame has run.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 24, 26)]
    [InlineData(0f, 0, 1)]
    [InlineData(-1f, 0, 1)]
    public void Detection_comes_back_after_the_reset_time_while_smashed_parts_stay_hidden(float resetTime, int stillOff, int backBy)
    {
        StillRider(new Vector3(50f, 0f, 0f));
        var rock = Rock(0f);
        rock.resetAfterTime = true;
        rock.resetTime = resetTime;
        var hidden = new GameObject("Top");
        hidden.transform.SetParent(rock.transform, false);
        rock.disableObjectsOnSmash = new[] { hidden };
        rock.Smash();
        Frames(stillOff);
        Assert.False(rock.detection);
        Frames(backBy - stillOff);
        Assert.True(rock.detection);
        Assert.True(rock.GetComponent<BoxCollider2D>()!.enabled);
        // The timed reset restores detection and the collider only; the hidden part does not
        // return with them.
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void Enabling_a_smashed_obstacle_brings_its_pieces_home_at_rest()
    {
        StillRider(new Vector3(50f, 0f, 0f));
        var rock = Rock(0f);
        rock.Smash();
        Frames(10);
        var group = rock.smashProjectiles[0];
        var body = group.instanceRigidbodies[2]!;
        // Shows that the piece was really flying; without it the rest checks below could pass on a
        // piece that never moved.
        Assert.NotEqual(Vector2.Zero, body.velocity);
        rock.gameObject.SetActive(false);
        rock.gameObject.SetActive(true);
        Assert.Equal(Vector2.Zero, body.velocity);
        // Home is local zero, where the shard was placed under its parent in Rock.
        Assert.Equal(Vector3.Zero, group.instances[2].transform.LocalPosition);
        Assert.False(group.parent!.gameObject.ActiveSelf);
        Assert.True(rock.detection);
    }

    [Theory]
    [InlineData("RockSpire", false)]
    [InlineData("RockSpire", true)]
    [InlineData("FirePit", true)]
    public void A_shipped_obstacle_lent_by_the_pool_is_smashed_or_crashed_into(string template, bool invincible)
    {
        // The pool manager has to exist before SpawnPrefab is called.
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var prefab = Sandrift.Engine.Assets.AssetDatabase.Load<GameObject>("templates/items/" + template)!;
        Flat();
        Rider(0f, 0f);
        Boarding(12f);
        player.invincible = invincible;
        var copy = PoolManager.SpawnPrefab(prefab, new Vector3(10f, 0f, 0f), Quaternion.Identity, Vector3.One, true, true, null)!;
        var obstacle = copy.GetComponent<Obstacle>()!;
        FramesUntil(() => !obstacle.detection, 150);
        Assert.False(obstacle.detection);
        Assert.Equal(invincible ? 0 : 1, Crashes);
        var pieces = obstacle.smashProjectiles[0];
        // The templates differ in their number of pieces, so a range is checked instead of names.
        Assert.InRange(pieces.instances.Length, 4, 6);
        Assert.Equal(invincible, pieces.parent!.gameObject.ActiveSelf);
        // The intact part disappears only in a smash; after a crash it stays visible.
        Assert.Equal(!invincible, obstacle.disableObjectsOnSmash[0].ActiveSelf);
    }
}
