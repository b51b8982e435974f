/*
 * Checks how the snowboard counts backflips and judges a landing. The constructor puts a boarding
 * rider on flat ground, gives each flip trick its own id and records the ids that ScoreManager
 * announces. The tests then use Airborne to place the rider above a surface, feed board angles to
 * UpdateFlipCheck or set a trick chain by hand, and call Landing. Results are read from the player
 * state, the run and profile stats and the score.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Progress;
using Sandrift.Rider;

using Sandrift.Tests.Course;

namespace Sandrift.Tests.Rider;

public class FlipAndLandingTests : RiderFixture
{
    readonly List<string> tricks = new();

    public FlipAndLandingTests()
    {
        Flat();
        Rider(0f, 0f);
        Boarding(20f);
        board.proxBackflipScoreEvent = Trick("prox");
        board.backflipScoreEvent = Trick("single");
        board.doubleBackflipScoreEvent = Trick("double");
        board.tripleBackflipScoreEvent = Trick("triple");
        board.quadrupleBackflipScoreEvent = Trick("quadruple");
        // The event is static, so Dispose has to take this handler off again; otherwise later
        // tests would still call into this instance.
        ScoreManager.trickPerformed += Heard;
    }

    void Heard(ScoreEvent e) => tricks.Add(e.id);

    public override void Dispose()
    {
        ScoreManager.trickPerformed -= Heard;
        base.Dispose();
    }

    static ScoreEvent Trick(string id) => new() { id = id, type = ScoreEvent.Type.Trick, scoreValue = 10 };

    /// <summary>Puts the rider in the air in the given state, above a surface of the given angle, the board at another.</summary>
    void Airborne(Player.PlayerState state, float surfaceAngle, float boardAngle)
    {
        // The board's own state change runs first, and the state under test is then assigned over
        // it, so flipping replaces jumping here.
        board.ChangePlayerState(Player.PlayerState.jumping);
        player.currentPlayerState = state;
        player.colliderBelow = new Sandrift.Terrain.TerrainInfo { found = true, isTerrain = true, angle = surfaceAngle };
        board.colliderBelow = player.colliderBelow;
        player.playerAngle = boardAngle;
    }

    static void OneFlip(MovementSnowboard b)
    {
        // One full turn with falling angles: the step from 190 to 170 is the one that scores, and
        // 80 is below the 90 that lets the next flip score.
        foreach (var a in new[] { 260f, 190f, 170f, 120f, 80f, 10f }) b.UpdateFlipCheck(a);
    }

    [Theory]
    [InlineData(3f, "prox")]
    [InlineData(20f, "single")]
    public void Five_flips_score_each_in_turn_and_land_as_five_in_the_run_and_one_in_the_profile(float height, string first)
    {
        Airborne(Player.PlayerState.flipping, 0f, 10f);
        // Height decides only the first trick: 3 gives prox and 20 gives single, while the later
        // flips score the same either way.
        board.terrainBelow.height = height;
        for (int i = 0; i < 5; i++) OneFlip(board);
        Assert.Equal(new[] { first, "double", "triple", "quadruple", "single" }, tricks);
        Assert.Equal(5, stats.currentRun.timesFlipped);

        board.Landing();
        Assert.Equal(Player.PlayerState.boarding, State);
        Assert.Equal(5, stats.currentRun.flipsLanded);
        // The profile gains one for the landing as a whole, while the run gains one for each flip
        // in the chain.
        Assert.Equal(1, stats.statsProfile.flipsLanded);
        Assert.Equal(5, stats.flipsSinceLastCrash);
        Assert.Equal(5, board.currentBoostLevel); // the chain's multiplier comes back as boost
        Assert.Equal(0, board.flipCounter);
    }

    [Fact]
    public void A_flip_scores_once_until_the_board_has_come_round_past_90()
    {
        // The second crossing from 190 to 170 comes without a dip below 90, so it adds no trick;
        // after 80 the same crossing scores again.
        foreach (var a in new[] { 190f, 170f, 190f, 170f }) board.UpdateFlipCheck(a);
        Assert.Single(tricks);
        foreach (var a in new[] { 80f, 190f, 170f }) board.UpdateFlipCheck(a);
        Assert.Equal(2, tricks.Count);
    }

    [Theory]
    // Board angle off the surface: within the tolerance (50° for the default character, not included) lands clean.
    [InlineData(49f, false, Player.PlayerState.boarding, true, 0, 0)]
    [InlineData(50f, false, Player.PlayerState.sitting, false, 1, 1)]
    [InlineData(-50f, false, Player.PlayerState.sitting, false, 1, 1)]
    [InlineData(50f, true, Player.PlayerState.boarding, false, 0, 0)] // invincible: the chain is lost, no crash
    public void Landing_judges_the_board_against_the_surface_strictly(float offset, bool invincible,
        Player.PlayerState after, bool clean, int badLandings, int crashes)
    {
        score.currentTrickPoints = 100;
        score.currentChainMultiplier = 2;
        player.invincible = invincible;
        // With the surface at 30, an offset of 49 means a board angle of 79 and an offset of -50
        // means -20; the difference is what gets judged.
        Airborne(Player.PlayerState.jumping, 30f, 30f + offset);
        board.Landing();

        Assert.Equal(after, State);
        Assert.Equal(new[] { clean }, Landings);
        Assert.Equal(badLandings, stats.currentRun.badLandings);
        Assert.Equal(badLandings, stats.statsProfile.badLandings);
        Assert.Equal(crashes, Crashes);
        // A clean landing banks 100 points × multiplier 2 = 200, and a bad one drops the chain so
        // the score stays 0.
        Assert.Equal(clean ? 200 : 0, score.currentScore);
        Assert.Equal(0, score.currentTrickPoints);
        Assert.Equal(clean ? 0 : 1, score.currentChainMultiplier);
        if (crashes > 0) Assert.Equal("crash", board.lastCrashMessage);
    }

    [Fact]
    public void A_bad_angle_on_a_rail_grinds_on_with_the_chain_and_no_crash()
    {
        var surface = RailBuilder.Straight(new Vector2(500f, 0f), new Vector2(540f, 0f)).rails[0].surface!;
        score.currentTrickPoints = 100;
        Airborne(Player.PlayerState.jumping, 0f, 90f);
        player.colliderBelow.surface = surface;
        player.colliderBelow.isTerrain = false;
        // Assigned again after the edits, so that the board as well as the player has the rail
        // below it.
        board.colliderBelow = player.colliderBelow;
        board.Landing();

        Assert.Equal(Player.PlayerState.grinding, State);
        // The points stay pending on the rail, neither banked nor lost.
        Assert.Equal(100, score.currentTrickPoints);
        Assert.Equal(0, Crashes);
        Assert.Empty(Landings);
    }
}
