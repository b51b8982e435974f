/*
 * Plays two rough meetings of board and ground: an upside-down landing that ends the run, and a
 * slope that climbs through a rail while the rider grinds it. Both start from the fixture's
 * boarding rider, set up the awkward moment by hand and let frames run until the board's own
 * landing code answers. The tests then read the state, crash count, score and boost.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Engine.Physics;
using Sandrift.Rider;
using Sandrift.Terrain;
using Sandrift.Tests.Course;

namespace Sandrift.Tests.Rider;

public class CrashAndRailTests : RiderFixture
{
    [Theory]
    [InlineData(false, GameState.GameOver)]
    [InlineData(true, GameState.Gameplay)] // zen mode has no game over
    public void A_bad_landing_in_a_run_ends_it_and_seats_the_rider(bool zen, GameState after)
    {
        var states = States();
        states.zenModeActive = zen;
        Flat();
        Rider(0f, 0f);
        Boarding(20f);
        player.TouchDown();
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 5));
        Frames(10);
        // Turned over in mid-air, since the landing judges the angle at touchdown.
        player.RotateTransform.LocalEulerAngles = new Vector3(0f, 0f, 180f); // upside down
        Assert.True(FramesUntil(() => body.isKinematic, 200), "comes down");

        Assert.Equal(after, GameStateManager.currentGameState);
        Assert.Equal(Player.PlayerState.sitting, State);
        Assert.Equal(1, Crashes);
        Assert.True(board.giveBoostOnLand);
        Assert.InRange(board.preventJump, 1.4f, 1.5f);
        Frames(10);
        Assert.Equal(Player.PlayerState.sitting, State); // still seated while the crash delay runs
    }

    [Fact]
    public void Terrain_rising_above_a_rail_takes_the_board_over_with_a_landing_and_a_banked_chain()
    {
        Ground(new Vector2(-50f, 0f), new Vector2(20f, 0f), new Vector2(40f, 6f), new Vector2(300f, 6f));
        RailBuilder.Straight(new Vector2(-10f, 2f), new Vector2(60f, 2f));
        Rider(0f, 2f);
        board.terrainFoundOnce = true; // it starts on the rail, not set down on the ground below
        Boarding(15f);
        board.ChangePlayerState(Player.PlayerState.grinding);
        // The rider was placed and not jumped onto the rail, so the contact a grind relies on is
        // filled in by hand.
        board.colliderBelow = new TerrainInfo { found = true, isTerrain = false, normal = Vector2.UnitY, direction = Vector2.UnitX };
        score.currentTrickPoints = 50;
        score.currentChainMultiplier = 2;
        int landed = 0;
        Player.landingEvent += () => landed++;

        Frames(20);
        Assert.Equal(Player.PlayerState.grinding, State);
        // The rider's position is 1 above what it rides, so 3 means the rail at 2.
        Assert.Equal(2f, player.transform.Position.Y - 1f, 1); // riding the rail, not the ground under it

        Assert.True(FramesUntil(() => State == Player.PlayerState.boarding, 100), "handed over to the terrain");
        // The slope climbs 0.3 a unit from x = 20, so it passes the rail's height of 2 at about
        // 26.7.
        Assert.InRange(player.transform.Position.X, 25f, 35f);
        Assert.Equal(1, landed);
        // The landing banks the open chain: 50 points times 2.
        Assert.Equal(100, score.currentScore);
        Assert.Equal(2, board.currentBoostLevel);
    }
}
