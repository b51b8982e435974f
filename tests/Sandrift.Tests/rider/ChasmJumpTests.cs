/*
 * Checks how a rider is credited for crossing a chasm, first in the air and then at the landing.
 * The first test puts a hand-made keypoint window into the static TerrainManager, steps a bare
 * Player across it and reads the score. The second skips the crossing: it sets clearedChasm itself
 * and calls Landing to see the run and profile counts rise.
 */
using System.Numerics;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Tests.Rider;

public class ChasmJumpTests : RiderFixture
{
    /// <summary>Flat ground with a chasm from x = 20 to 30.</summary>
    static void ChasmWindow()
    {
        var window = new KeypointGenerator(new Vector2(-50f, 0f));
        // A keypoint's x is its right end and width reaches back from it: -50 to 20, then the
        // chasm from 20 to 30, then 30 to 300.
        window.list[0] = new Keypoint { x = 20f, width = 70f };
        window.list[1] = new Keypoint { x = 30f, width = 10f, isChasm = true };
        window.list[2] = new Keypoint { x = 300f, width = 270f };
        window.lastGeneratedIndex = 2;
        TerrainManager.keypoints = window;
        TerrainManager.keypointListContainsChasm = true;
    }

    public override void Dispose()
    {
        // These fields are static and would outlive the test, so they are put back before the base
        // teardown.
        TerrainManager.keypoints = null;
        TerrainManager.keypointListContainsChasm = false;
        base.Dispose();
    }

    [Theory]
    [InlineData(Player.PlayerState.jumping, 1)]
    [InlineData(Player.PlayerState.resetting, 0)] // carried over by the rescue flight: no chasm jump
    public void Leaving_a_chasm_in_the_air_scores_once(Player.PlayerState state, int scored)
    {
        ChasmWindow();
        var chasmEvent = new ScoreEvent { id = "chasm", type = ScoreEvent.Type.Event, scoreValue = 25 };
        var p = new GameObject("Rider").AddComponent<Player>();
        p.chasmJumpScoreEvent = chasmEvent;
        p.currentPlayerState = state;
        // One frame for each place: before the chasm, twice over it, twice past it. The second
        // frame past the edge would show a double score.
        foreach (var x in new[] { 15f, 25f, 28f, 35f, 40f })
        {
            p.transform.Position = new Vector3(x, 5f, 0f);
            Frames(1);
        }
        Assert.Equal(scored * 25, score.currentScore);
        Assert.Equal(scored == 1, p.clearedChasm);
        Assert.Equal(scored == 0, p.jumpingOverChasm); // the rescue clears it when it lands
    }

    [Fact]
    public void A_cleared_chasm_counts_at_the_next_clean_landing()
    {
        Flat();
        Rider(0f, 0f);
        Boarding(20f);
        board.ChangePlayerState(Player.PlayerState.jumping);
        player.clearedChasm = true;
        player.colliderBelow = new TerrainInfo { found = true, isTerrain = true };
        board.colliderBelow = player.colliderBelow;
        player.playerAngle = 0f;
        board.Landing();
        Assert.Equal((1, 1), (stats.currentRun.chasmsJumped, stats.statsProfile.chasmsJumped));
        Assert.False(player.clearedChasm);
    }
}
