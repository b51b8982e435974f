/*
 * Throws gear through the physics and checks when it sticks, bounces, ignores the ground or
 * returns to its parent. The constructor builds a fresh world with a stats manager and one flat
 * edge, and Board makes a piece to throw. Nothing moves by itself: a test calls StartThrow and
 * then steps Loop.Frame by 0.02 seconds. Dispose clears the static world and terrain window for
 * the next test.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Platforms;
using Sandrift.Progress;
using Sandrift.Rider;
using static Sandrift.Tests.Framing.ChasmWindow;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Framing;

/// <summary>A board gear thrown onto flat ground at y = 0 (and over a chasm from 100 to 130).</summary>
public class ThrowObjectTests : IDisposable
{
    readonly LogCapture log;
    readonly RecordingAudioEngine audio = new();
    readonly StatsManager stats;

    public ThrowObjectTests()
    {
        Log.ConsoleEnabled = false;
        Loop.ResetWorld();
        PlatformServices.Audio = audio;
        log = Log.Capture();
        stats = new GameObject("StatsManager").AddComponent<StatsManager>();
        var ground = new GameObject("Terrain") { tag = "Terrain", layer = LayerMask.NameToLayer("Terrain") };
        ground.AddComponent<EdgeCollider2D>().SetPoints(new[] { new Vector2(-50f, 0f), new Vector2(500f, 0f) });
        // One frame runs up front, so the ground and the stats manager are in place before a test
        // throws anything.
        Loop.Frame(0.02f);
    }

    public void Dispose()
    {
        log.Dispose();
        Clear();
        Loop.ResetWorld();
    }

    /// <summary>
    /// The piece is 2.2 long on x and 0.18 thick, so its nose lies along x. ThrowObject is added
    /// last, when the pose, body and collider it works with already exist.
    /// </summary>
    static ThrowObject Board(Vector3 at, float zDegrees)
    {
        var go = new GameObject("Board Gear") { layer = LayerMask.NameToLayer("Gear") };
        go.transform.Position = at;
        go.transform.Rotation = Quat.Euler(0f, 0f, zDegrees);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().size = new Vector2(2.2f, 0.18f);
        var gear = go.AddComponent<ThrowObject>();
        gear.stickStat = new StatValue(StatValue.Type.SnowboardsStuckInSnow, StatValue.Scope.CurrentRun);
        return gear;
    }

    /// <summary>
    /// The angle counts from straight down on both sides: -65 and -115 are each 25 degrees off and
    /// stick, -55 is 35 off and does not. The speed limit is strict, as 201 sticks and 200 fails,
    /// and even 900 does not help a flat board.
    /// </summary>
    [Theory]
    // The nose is the +x axis: a z angle of −90 points it straight down.
    [InlineData(-90f, 201f, true)]
    [InlineData(-65f, 201f, true)]
    [InlineData(-115f, 201f, true)]
    [InlineData(-55f, 201f, false)]
    [InlineData(0f, 900f, false)]
    [InlineData(-90f, 200f, false)]
    public void The_board_sticks_only_nose_first_within_30_degrees_and_faster_than_the_limit(float zAngle, float speedSquared, bool sticks)
    {
        var gear = Board(Vector3.Zero, 0f);
        // The board itself lies at angle 0; only the angle passed in is judged.
        Assert.Equal(sticks, gear.SticksAt(zAngle, Vector2.UnitY, speedSquared));
    }

    [Fact]
    public void A_board_thrown_nose_down_into_the_ground_sticks_and_counts()
    {
        var gear = Board(new Vector3(20f, 4f, 0f), -90f);
        // At 25 a second the squared speed is 625, well over the limit. The nose starts 2.9 above
        // the ground, so it lands within the first few of the 30 frames (0.6 seconds).
        gear.StartThrow(new Vector3(0f, -25f, 0f), 0f, null, Vector3.Zero);
        for (int i = 0; i < 30; i++) Loop.Frame(0.02f);

        Assert.True(gear.stuck);
        Assert.True(gear.hitOnce);
        Assert.Equal(1, stats.currentRun.snowboardsStuckInSnow);
        Assert.Equal(1, audio.Count("PostEvent", "Board Thrum"));
        var body = gear.GetComponent<Rigidbody2D>()!;
        // A stuck board is taken out of the simulation, so it stays where it hit.
        Assert.True(body.isKinematic);
        Assert.False(body.simulated);
    }

    [Fact]
    public void A_board_landing_flat_bounces_on_and_a_board_over_a_chasm_ignores_the_ground()
    {
        // The ground edge runs unbroken beneath the chasm, so the second board passes through
        // because of these keypoints and not because of a hole in the collider.
        Lay(Level(100f, 100f), Chasm(100f, 130f), Level(200f, 70f));
        var flat = Board(new Vector3(20f, 4f, 0f), 0f);
        var overChasm = Board(new Vector3(115f, 4f, 0f), -90f);
        flat.StartThrow(new Vector3(0f, -25f, 0f), 0f, null, Vector3.Zero);
        overChasm.StartThrow(new Vector3(0f, -25f, 0f), 0f, null, Vector3.Zero);
        for (int i = 0; i < 30; i++) Loop.Frame(0.02f);

        Assert.False(flat.stuck);
        Assert.True(flat.hitOnce, "a hard flat hit still counts as the first hit");
        Assert.False(overChasm.stuck);
        Assert.False(overChasm.hitOnce);
        Assert.Equal(0, stats.currentRun.snowboardsStuckInSnow);
    }

    [Fact]
    public void Enabling_a_thrown_piece_puts_it_back_on_its_parent()
    {
        var rig = new GameObject("Rig");
        rig.transform.Position = new Vector3(5f, 5f, 0f);
        var gear = Board(new Vector3(5f, 4f, 0f), 0f);
        gear.transform.SetParent(rig.transform, true);
        // Set-up caches the start pose at creation.
        var fresh = new GameObject("Helmet Gear");
        fresh.transform.SetParent(rig.transform, false);
        fresh.transform.LocalPosition = new Vector3(0f, 1f, 0f);
        fresh.AddComponent<Rigidbody2D>();
        // Added only after the parent and local position are set, since those are what it must go
        // back to.
        var helmet = fresh.AddComponent<ThrowObject>();

        helmet.StartThrow(new Vector3(3f, 10f, 0f), 50f, null, Vector3.Zero);
        for (int i = 0; i < 10; i++) Loop.Frame(0.02f);
        Assert.True(helmet.isThrown);
        Assert.Null(helmet.transform.Parent);

        // Hiding comes first because the reset happens on enabling, which needs an object that is
        // not already active.
        helmet.Hide();
        fresh.SetActive(true);
        Assert.False(helmet.isThrown);
        Assert.Same(rig.transform, helmet.transform.Parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), helmet.transform.LocalPosition);
        Assert.True(helmet.GetComponent<Rigidbody2D>()!.isKinematic);
    }

    [Fact]
    public void Throwing_a_piece_that_was_never_set_up_only_warns()
    {
        // A template does not go through set-up, so the throw finds nothing prepared, logs the
        // warning and leaves isThrown false.
        var template = GameObject.CreateTemplate("Pickaxe Gear");
        var gear = template.AddComponent<ThrowObject>();
        gear.StartThrow(Vector3.One, 10f, null, Vector3.Zero);
        Assert.True(log.Contains("[ThrowObject] Pickaxe Gear not setup", LogLevel.Warning));
        Assert.False(gear.isThrown);
    }
}
