/*
 * Sets up rocks, chasm floors, a creature and chasm walls, and checks what each contact does to
 * the rider, the game state, the fall counters and the recorded sounds. Most tests hand the
 * contact straight to the board through TriggerEvent, CollisionEvent or Crash; the creature and
 * zen-mode tests run frames and let physics find it. The constructor starts each test in Gameplay
 * on flat ground, and Dispose resets the static terrain window and tutorial flag. Tests that need
 * a chasm lay its keypoints before they place the rider.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Physics;
using Sandrift.Rider;
using Sandrift.Tests.Rider;
using static Sandrift.Tests.Framing.ChasmWindow;

namespace Sandrift.Tests.Framing;

/// <summary>The rider's contacts with obstacles, the chasm floor, the creature and chasm walls, on flat ground in a run.</summary>
public class ContactTests : RiderFixture
{
    public enum Outcome { Nothing, Bounce, Smash, Crash }

    /// <summary>
    /// Kept so that a test can switch on zen mode after the constructor has run.
    /// </summary>
    readonly GameStateManager flow;
    /// <summary>
    /// Kept so that the zen-mode test can destroy it and put ground with a real gap in its place.
    /// </summary>
    readonly GameObject flat;

    public ContactTests()
    {
        flow = new GameObject("GameStateManager").AddComponent<GameStateManager>();
        GameStateManager.currentGameState = GameState.Gameplay;
        flat = Flat();
    }

    public override void Dispose()
    {
        // The terrain window and the tutorial flag are static and would otherwise carry over into
        // the next test.
        Clear();
        TutorialManager.tutorialActiveInsert = false;
        base.Dispose();
    }

    /// <summary>
    /// The body and the player each hold a velocity of their own, so both are set; left unequal,
    /// the contact code could see two different motions.
    /// </summary>
    void Airborne(Vector2 velocity)
    {
        board.ChangePlayerState(Player.PlayerState.jumping);
        body.velocity = velocity;
        player.currentVelocity = new Vector3(velocity, 0f);
    }

    /// <summary>Notes the ripples the rider starts on the obstacle's mesh.</summary>
    public sealed class DeformerProbe : MeshDeformer
    {
        public readonly List<(Vector3 point, float force)> forces = new();
        /// <summary>
        /// Only records the call and leaves out the base method, so a test can count ripples
        /// without a mesh to deform.
        /// </summary>
        public override void AddDeformingForce(Vector3 point, float force) => forces.Add((point, force));
    }

    /// <summary>
    /// The probe goes on before the Obstacle, so it is already on the object when the obstacle is
    /// set up.
    /// </summary>
    static Obstacle Rock(bool bounceable, bool smashable, bool crashable)
    {
        var go = new GameObject("Rock") { tag = "Obstacle" };
        go.AddComponent<DeformerProbe>();
        var rock = go.AddComponent<Obstacle>();
        rock.bounceable = bounceable;
        rock.smashable = smashable;
        rock.crashable = crashable;
        rock.crashMessageId = "rock";
        return rock;
    }

    /// <summary>
    /// Velocity decides the bounce: the same bouncy, crashable rock gives nothing at +5 and a
    /// bounce at -5. An invincible rider smashes a rock that is both bouncy and smashable, and
    /// passes unharmed through one that can only be crashed into.
    /// </summary>
    [Theory]
    // Rising past a bouncy rock does nothing at all, not even the crash it could also give.
    [InlineData(5f, false, false, true, false, true, Outcome.Nothing)]
    [InlineData(-5f, false, false, true, false, true, Outcome.Bounce)]
    [InlineData(-5f, true, false, true, true, false, Outcome.Smash)]
    [InlineData(-5f, false, false, false, false, true, Outcome.Crash)]
    // Owed a clean landing after a crash or rescue: rocks are harmless.
    [InlineData(-5f, false, true, false, false, true, Outcome.Nothing)]
    [InlineData(-5f, true, false, false, false, true, Outcome.Nothing)]
    public void An_obstacle_is_bounced_first_then_smashed_then_crashed_into(
        float velocityY, bool invincible, bool owedLanding, bool bounceable, bool smashable, bool crashable, Outcome expected)
    {
        Rider(0f, 0f);
        Airborne(new Vector2(10f, velocityY));
        player.invincible = invincible;
        board.giveBoostOnLand = owedLanding;
        var rock = Rock(bounceable, smashable, crashable);

        board.TriggerEvent(rock.gameObject);

        // The outcome is read from side effects, and the order matters. Smashing and crashing both
        // clear the rock's detection, so only the game state tells them apart: cleared with
        // GameOver is a crash, cleared in Gameplay is a smash. Detection still on, with no bounce
        // counted, means nothing happened.
        var outcome = board.bounceCount > 0 ? Outcome.Bounce
            : !rock.detection && GameStateManager.currentGameState == GameState.GameOver ? Outcome.Crash
            : !rock.detection ? Outcome.Smash
            : Outcome.Nothing;
        Assert.Equal(expected, outcome);
        var ripples = rock.GetComponent<DeformerProbe>()!.forces;
        Assert.Equal(expected == Outcome.Bounce ? 1 : 0, ripples.Count);
        if (expected == Outcome.Bounce)
        {
            // No frame runs between the event and these checks, so the rider is still where the
            // ripple was started and the landing delay still has its full length.
            Assert.Equal((player.transform.Position, 1250f), ripples[0]);
            Assert.True(body.velocity.Y > 0f, "bounced upwards");
            Assert.Equal(board.collisionDelay, board.preventLandingCollision);
        }
    }

    /// <summary>
    /// Rescues are counted by their sound. The tutorial row has none, yet its state stays Gameplay,
    /// so not ending the run does not by itself imply a rescue.
    /// </summary>
    [Theory]
    [InlineData("run", 0, GameState.GameOver)]
    [InlineData("zen", 1, GameState.Gameplay)]
    [InlineData("disableGameOver", 1, GameState.Gameplay)]
    [InlineData("tutorial", 0, GameState.Gameplay)]
    public void Lying_on_the_chasm_floor_counts_one_fall_and_ends_the_run_or_rescues_once(string mode, int rescues, GameState after)
    {
        // Each name flips one switch; "run" matches none and keeps the defaults.
        if (mode == "zen") flow.zenModeActive = true;
        if (mode == "disableGameOver") new GameObject("DebugManager").AddComponent<DebugManager>().disableGameOver = true;
        if (mode == "tutorial") TutorialManager.tutorialActiveInsert = true;
        // The pieces join up as level 0 to 100, chasm 100 to 130 and level 130 to 200, which puts
        // the rider at 115 in the middle of the chasm.
        Lay(Level(100f, 100f), Chasm(100f, 130f), Level(200f, 70f));
        Rider(115f, 0f);
        Frames(1);
        var floor = new GameObject("Chasm Fog") { tag = "Chasm" };
        floor.transform.Position = new Vector3(115f, -20f, 0f);

        // A lasting trigger contact comes back every physics step.
        for (int i = 0; i < 40; i++)
        {
            board.TriggerEvent(floor);
            Frames(1);
        }

        // Forty contacts count as one fall in both the run and the profile. In the rescue rows the
        // forty frames must end before the flight does, because a contact after it counts as a new
        // fall, as the next test shows.
        Assert.Equal(1, stats.currentRun.chasmsFallenIn);
        Assert.Equal(1, stats.statsProfile.chasmsFallenIn);
        Assert.Equal(rescues, audio.Count("PostEvent", "gameplay_player_pickaxe_rescue"));
        Assert.Equal(after, GameStateManager.currentGameState);
    }

    [Fact]
    public void The_rescue_lifts_the_rider_past_the_chasm_and_the_next_fall_counts_again()
    {
        flow.zenModeActive = true;
        Lay(Level(100f, 100f), Chasm(100f, 130f), Level(200f, 70f));
        Rider(115f, 0f);
        Frames(1);
        var floor = new GameObject("Chasm Fog") { tag = "Chasm" };

        board.TriggerEvent(floor);
        // The flight begins inside the trigger call itself, before any frame has run.
        Assert.True(player.teleporting);
        Assert.True(FramesUntil(() => !player.teleporting, 200), "the flight ends");

        // The chasm ends at 130, so the rider is set down about five units beyond its far edge,
        // still in the air and moving downwards.
        Assert.InRange(player.transform.Position.X, 134f, 136f);
        Assert.Equal(Player.PlayerState.jumping, State);
        Assert.Equal(new Vector2(10f, -4f), body.velocity);
        Assert.True(board.giveBoostOnLand);
        // Clearing this flag at the end of the flight is what lets the second contact below raise
        // the count to 2.
        Assert.False(board.chasmFallHandled);
        board.TriggerEvent(floor);
        Assert.Equal(2, stats.currentRun.chasmsFallenIn);
    }

    [Fact]
    public void A_chasm_floor_outside_a_run_only_frames_the_chasm()
    {
        GameStateManager.currentGameState = GameState.GameOver;
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.Position = new Vector3(0f, 0f, -80f);
        var cam = cameraObject.AddComponent<CameraScript>();
        // Starts with the camera following the rider, so that the False below shows a change made
        // by the contact.
        cam.TrackPlayer(true, 0f, 0f, false);
        Rider(115f, 0f);
        var floor = new GameObject("Chasm Fog") { tag = "Chasm" };
        floor.transform.Position = new Vector3(115f, -20f, 0f);

        board.TriggerEvent(floor);

        Assert.Equal(0, stats.currentRun.chasmsFallenIn);
        Assert.False(cam.trackingPlayer);
        // The target shares x = 115 with the fog and the rider; its y of 10 is 30 above the fog
        // and 10 above the rider.
        Assert.Equal(new Vector2(115f, 10f), new Vector2(cam.trackingTrans!.Position.X, cam.trackingTrans.Position.Y));
    }

    [Fact]
    public void The_creature_crashes_the_rider_once_per_contact_when_game_over_is_off()
    {
        // With game over off the state stays Gameplay throughout, so the single impact cannot be
        // put down to the run having ended.
        new GameObject("DebugManager").AddComponent<DebugManager>().disableGameOver = true;
        Rider(0f, 0f);
        var elder = new GameObject("Elder") { tag = "Elder" };
        elder.transform.Position = new Vector3(0f, 1f, 0f);
        var reach = elder.AddComponent<CircleCollider2D>();
        reach.isTrigger = true;
        // A radius of 30 around (0, 1) covers the rider from the start, which makes this one
        // lasting contact rather than several.
        reach.radius = 30f;

        Frames(20);

        Assert.Equal(1, audio.Count("PostEvent", "gameplay_player_impact"));
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
    }

    /// <summary>
    /// The heights sit either side of the limit at -10: -11 sounds as the floor, -9 as the wall.
    /// </summary>
    [Theory]
    [InlineData(-11f, false, "ChasmFloor", GameState.GameOver)]
    [InlineData(-9f, false, "ChasmWall", GameState.GameOver)]
    // Hitting a wall on the rescue flight does not end the run.
    [InlineData(-9f, true, "ChasmWall", GameState.Gameplay)]
    public void A_chasm_crash_is_a_floor_below_ten_under_the_ground_else_a_wall(float height, bool teleporting, string impact, GameState after)
    {
        Lay(Level(100f, 100f), Chasm(100f, 130f), Level(200f, 70f));
        Rider(115f, 0f);
        Airborne(new Vector2(5f, -10f));
        Frames(1);
        // These are set after the last frame, so no update can overwrite them before the collision
        // is handed over.
        player.inChasm = true;
        player.heightFromTerrain = height;
        player.teleporting = teleporting;
        board.preventLandingCollision = 0f;
        var wall = new GameObject("Chasm Wall") { tag = "Terrain" };
        var collision = new Collision2D { collider = wall.AddComponent<BoxCollider2D>() };

        board.CollisionEvent(collision);

        Assert.Contains(audio.Calls, c => c.Kind == "SetSwitch" && c.Name == "ImpactType" && c.Value == impact);
        Assert.Equal(after, GameStateManager.currentGameState);
        // Holds in all three rows, including the rescue flight where the run goes on.
        Assert.True(board.crashedInChasm);
    }

    [Fact]
    public void In_zen_mode_a_rider_falling_into_a_chasm_is_lifted_out_and_rides_on()
    {
        flow.zenModeActive = true;
        EngineObject.DestroyImmediate(flat);
        // The flat ground would bridge the gap, so this edge drops to -50 between x = 100 and 130.
        // The keypoints laid below use the same bounds, so terrain data and collider agree.
        Ground(new Vector2(-50f, 0f), new Vector2(100f, 0f), new Vector2(100f, -50f), new Vector2(130f, -50f), new Vector2(130f, 0f), new Vector2(500f, 0f));
        var chasm = Chasm(100f, 130f);
        Lay(Level(100f, 150f), chasm, Level(500f, 370f));
        // The chasm's fog band from the shipped template carries the trigger that starts the rescue.
        new GameObject("PoolManager").AddComponent<PoolManager>();
        var items = new GameObject("ItemManager").AddComponent<ItemManager>();
        items.chasmFog = AssetDatabase.Load<GameObject>("templates/items/ChasmFog")!.GetComponent<ItemData>();
        items.PlaceChasmItems(chasm);
        Rider(95f, 0f);
        Frames(1);
        Airborne(new Vector2(8f, 0f));

        // The waits must stay in this order: before the rescue starts the rider is not
        // teleporting, so the second wait would pass at once.
        Assert.True(FramesUntil(() => player.teleporting, 200), "the chasm floor starts the rescue");
        Assert.True(FramesUntil(() => !player.teleporting, 300), "the flight ends");
        Assert.True(FramesUntil(() => State == Player.PlayerState.boarding, 200), $"rides on, not {State}");

        Assert.True(player.transform.Position.X > 130f);
        Assert.Equal(1, stats.currentRun.chasmsFallenIn);
        Assert.Equal(GameState.Gameplay, GameStateManager.currentGameState);
    }

    /// <summary>
    /// The board's sideways speed shows the share it takes: 0.7 of 10 gives 7 in the fall, against
    /// 5 when the rider ends up sitting.
    /// </summary>
    [Theory]
    [InlineData(0f, Player.PlayerState.sitting, 5f, 20f)]
    // A fall keeps the rider's way: 0.7 of its velocity, (10, 0) plus the fall's push, goes with the board.
    [InlineData(10f, Player.PlayerState.falling, 7f, 34f)]
    public void A_crash_ends_the_run_throws_the_board_and_drops_the_speed_to_the_floor(float fall, Player.PlayerState after, float boardX, float boardY)
    {
        Rider(0f, 0f);
        var gear = new GameObject("Board Gear") { layer = LayerMask.NameToLayer("Gear") };
        // The gear hangs on the player before ThrowObject is added, so the null parent checked
        // below shows that the throw detached it.
        gear.transform.SetParent(player.transform, false);
        gear.AddComponent<Rigidbody2D>();
        player.snowboardObject = gear.AddComponent<ThrowObject>();
        Frames(1);
        player.currentVelocity = new Vector3(10f, 0f, 0f);
        // Both speeds start at 40 so that the drop of boostSpeed to the lower limit is visible.
        board.playerSpeed = 40f;
        board.boostSpeed = 40f;

        board.Crash(Vector3.UnitY * fall, false, true);
        Frames(1);

        Assert.Equal(GameState.GameOver, GameStateManager.currentGameState);
        Assert.Equal(after, State);
        Assert.Equal(player.speedLimit.min, board.boostSpeed);
        Assert.True(board.giveBoostOnLand);
        Assert.True(player.snowboardObject.isThrown);
        Assert.Null(gear.transform.Parent);
        var v = gear.GetComponent<Rigidbody2D>()!.velocity;
        Assert.Equal(boardX, v.X, 0);
        // One frame has passed since the throw, so gravity may already have taken a little off; up
        // to 1 below the launch speed is accepted.
        Assert.InRange(v.Y, boardY - 1f, boardY);
    }
}
