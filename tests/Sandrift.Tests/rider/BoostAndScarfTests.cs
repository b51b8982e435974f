/*
 * Exercises the chain that runs from tricks to boost, scarf, wingsuit charge and sonic boom. A
 * boost level from 0 to 12 sets the lower and upper speed bounds; the scarf's length follows that
 * level and, as it shrinks, takes levels away; the length in turn decides when the wingsuit
 * charges and discharges. The tests place a rider through the fixture, set fields by hand, then
 * call a method, run frames or read a property and compare the result. Rider has to come before
 * Scarfs, because the scarf is tied to the board that exists at that moment.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

/// <summary>Boost levels and their speed bounds, the boost's effects, the scarf's decay, the wingsuit charge and the sonic boom.</summary>
public class BoostAndScarfTests : RiderFixture
{
    /// <summary>
    /// Starts a scarf at a given length, where 1 is the full scarf. With autoLength off the length
    /// stays where the test puts it, which lets the charge tests pin it; with it on, running frames
    /// grows or shrinks it.
    /// </summary>
    PlayerScarfs Scarfs(float length, bool autoLength)
    {
        var scarfs = new GameObject("Scarf Anchor").AddComponent<PlayerScarfs>();
        scarfs.player = board;
        scarfs.autoLength = autoLength;
        scarfs.scarfLengthScale = length;
        return scarfs;
    }

    /// <summary>
    /// The new level is the asked one clamped to 0..12, while t is (tricks − 1) / 9 plus half of
    /// the old level / 12, clamped to 0..1. The floor comes from the new level through passiveBoost
    /// and the ceiling from t through activeBoost, so they move separately: three tricks at level
    /// 11 put the floor at 12/12 of its range but the ceiling at only 0.68 of its own.
    /// </summary>
    [Theory]
    // level before, level asked for, tricks in the chain, level after, boost strength t
    [InlineData(11, 14, 3, 12, 0.68055556f)] // t = 2/9 + 11/12 × 0.5: the fraction held before the change
    [InlineData(0, 1, 1, 1, 0f)]             // one trick from nothing
    [InlineData(3, -6, 0, 0, 0.0138889f)]    // clamped at 0; no chain: (−1/9 + 3/24)
    [InlineData(12, 20, 10, 12, 1f)]         // clamped at the top; t clamped to 1
    public void Boost_values_set_the_level_and_the_speed_bounds(int before, int asked, int tricks, int after, float t)
    {
        Rider(0f, 0f);
        Frames(1);
        board.currentBoostLevel = before;
        float got = board.UpdateBoostValues(asked, tricks);
        Assert.Equal(after, board.currentBoostLevel);
        Assert.Equal(t, got, 4);
        var limit = player.speedLimit;
        Assert.Equal(limit.Lerp(board.passiveBoost.Lerp(after / 12f)), board.boost.min, 3);
        Assert.Equal(limit.Lerp(board.activeBoost.Lerp(t) + board.boostOffset), board.boost.max, 3);
    }

    /// <summary>
    /// One trick at level 0 gives t = 0/9 + 0/24 = 0, so the ceiling rests on the active range's
    /// lower end, 0.4, plus the offset. The floor is read at level 1 of 12 and comes out at 0.4/12,
    /// about 0.033.
    /// </summary>
    [Fact]
    public void One_trick_from_nothing_sets_the_ceiling_at_the_active_minimum()
    {
        Rider(0f, 0f);
        Frames(1);
        Assert.Equal(0f, board.UpdateBoostValues(1, 1));
        Assert.Equal(player.speedLimit.Lerp(0.4f + board.boostOffset), board.boost.max, 4);
        Assert.Equal(player.speedLimit.Lerp(0.4f / 12f), board.boost.min, 4);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)] // zen mode halves the volume, not the pitch
    public void A_gain_raises_the_event_then_sets_volume_and_pitch_and_posts_the_boost_sound(bool zen, float volumeFactor)
    {
        var states = States();
        states.zenModeActive = zen;
        Rider(0f, 0f);
        Frames(1);
        var heard = new List<string>();
        // The handler reads the level at the moment it is called, so the recorded text shows
        // whether the event came before or after the change.
        Player.boostEvent += levels => heard.Add($"event {levels} at level {board.currentBoostLevel}");
        board.currentBoostLevel = 6;
        // Drops the sounds of the set-up, so that index 0 below is the gain's first call.
        audio.Clear();

        board.IncreaseBoostLevel(3);

        Assert.Equal(new[] { "event 3 at level 6" }, heard); // raised before the level changes
        // The gain of 3 counts as the tricks and 6 is the level held before: 2/9 + 0.5 × 6/12 =
        // 0.472. In zen mode the volume is then 0.236 while the pitch stays 0.472.
        float t = Mathx.Clamp01(2f / 9f + 0.5f * 0.5f);
        var calls = audio.Calls.Where(c => c.Target == player.gameObject.name).ToList();
        Assert.Equal(("SetParameter", "BoostVolume"), (calls[0].Kind, calls[0].Name));
        Assert.Equal(t * volumeFactor, calls[0].Number, 4);
        Assert.Equal(("SetParameter", "BoostPitch"), (calls[1].Kind, calls[1].Name));
        Assert.Equal(t, calls[1].Number, 4);
        Assert.Equal(("PostEvent", "gameplay_player_boost"), (calls[2].Kind, calls[2].Name));
        // The same t picks the boost time, the boom time and the boom's alpha from their ranges.
        // No frame runs after the gain, so the timers still hold their full starting values.
        Assert.Equal(board.boostTime.Lerp(t), board.boostTimer, 4);
        Assert.Equal(player.sonicBoomTime.Lerp(t), player.sonicBoomTimer, 4);
        Assert.Equal(player.sonicBoomAlpha.Lerp(t), player.currentSonicBoomAlpha, 4);
    }

    [Fact]
    public void Losing_a_level_is_quiet()
    {
        Rider(0f, 0f);
        Frames(1);
        board.currentBoostLevel = 5;
        audio.Clear();
        int events = 0;
        Player.boostEvent += _ => events++;
        // A loss changes the level alone: no event, no sound, and the boom timer stays at zero.
        board.DecreaseBoostLevel(1);
        Assert.Equal(4, board.currentBoostLevel);
        Assert.Equal(0, events);
        Assert.Empty(audio.Calls);
        Assert.Equal(0f, player.sonicBoomTimer);
    }

    [Fact]
    public void At_level_6_the_scarf_drops_a_level_after_about_two_seconds()
    {
        Rider(0f, 0f);
        var scarfs = Scarfs(0.5f, true);
        Frames(1);
        board.UpdateBoostValues(6, 0);
        // Puts the scarf in the state of having settled at level 6: its length is 6/12 = 0.5 and
        // the next level goes at 5/12. Shrinking by that 1/12 in about two seconds means roughly
        // 0.04 of the full length a second.
        scarfs.scarfPrevBoostLevel = 6;
        scarfs.scarfTargetLength = 0.5f;
        scarfs.scarfNextDropLength = 5f / 12f;
        scarfs.scarfLengthScale = 0.5f;
        float start = Time.GameTime;
        Assert.True(FramesUntil(() => board.currentBoostLevel == 5, 200), "no level was lost");
        float took = Time.GameTime - start;
        Assert.InRange(took, 1.8f, 2.3f);
        // One more frame lets the scarf react to the lost level: the target restarts from 5/12
        // less a frame's shrinking, and the next drop mark moves down to 4/12.
        Frames(1);
        Assert.InRange(scarfs.scarfTargetLength, 5f / 12f - 0.002f, 5f / 12f); // re-targeted to the new level's mark, shrinking on
        Assert.Equal(4f / 12f, scarfs.scarfNextDropLength, 4);
    }

    [Fact]
    public void A_new_level_grows_the_scarf_with_its_glow_and_without_auto_length_nothing_moves()
    {
        Rider(0f, 0f);
        var line = new GameObject("Line").AddComponent<ScarfCustomLine>();
        var scarfs = Scarfs(0f, true);
        scarfs.scarfs.Add(line);
        var glow = new GameObject("Glow").AddComponent<PlayerColor>();
        for (int i = 0; i < 9; i++) glow.colorRequests.Add(new PlayerColor.ColorRequest());
        Frames(1);
        board.UpdateBoostValues(12, 0);
        // Ten frames stop the growth part way, strictly between empty and full, where glow and
        // line must both carry the scarf's own length. Once growth ends the glow's scale falls
        // back to 0.
        Frames(10);
        Assert.True(scarfs.scarfGrowing);
        Assert.InRange(scarfs.scarfLengthScale, 0.01f, 0.99f);
        Assert.Equal(scarfs.scarfLengthScale, scarfs.colorRequest!.scale);
        Assert.Equal(scarfs.scarfLengthScale, line.lengthScale);
        Assert.True(FramesUntil(() => !scarfs.scarfGrowing, 200));
        Assert.Equal(0f, scarfs.colorRequest.scale);

        // With auto length off neither the length nor the level decays, yet the line still
        // receives the length set by hand.
        scarfs.autoLength = false;
        scarfs.scarfLengthScale = 0.5f;
        int level = board.currentBoostLevel;
        Frames(60);
        Assert.Equal(0.5f, scarfs.scarfLengthScale);
        Assert.Equal(level, board.currentBoostLevel);
        Assert.Equal(0.5f, line.lengthScale);
    }

    /// <summary>
    /// The close mark is 0.5 without upgrades and 0.05 at the top one, and the warning flashes
    /// within 0.1 above it: 0.59 flashes, 0.61 does not. Charging needs 0.8, well above the close
    /// mark, so a length between the two keeps whatever charge there was.
    /// </summary>
    [Theory]
    // upgrade level (of 5), scarf length, charged before, velocity x, charged after, flashing
    [InlineData(0, 0.501f, true, 5f, true, true)]    // no upgrades: holds above 0.5, flashing below 0.6
    [InlineData(0, 0.499f, true, 5f, false, false)]  // closes at 0.5, however fast the rider goes
    [InlineData(0, 0.61f, true, 5f, true, false)]
    [InlineData(0, 0.59f, true, 5f, true, true)]
    [InlineData(5, 0.051f, true, 5f, true, true)]    // the top upgrade holds down to 0.05
    [InlineData(5, 0.049f, true, 5f, false, false)]
    [InlineData(0, 0.1f, true, 0f, true, true)]      // never discharged without forward motion
    [InlineData(0, 0.1f, true, -4f, true, true)]
    [InlineData(0, 0.79f, false, 5f, false, false)]
    [InlineData(0, 0.8f, false, 5f, true, false)]    // charges at 0.8
    public void The_charge_follows_the_scarf_and_the_upgrade_level(int upgrade, float length, bool charged, float vx, bool chargedAfter, bool flashing)
    {
        Rider(0f, 0f);
        Scarfs(length, false);
        Frames(1);
        stats.statsProfile.wingsuitLevel = upgrade;
        stats.statsProfile.wingsuitLevel_Max = 5;
        player.wingsuitAvailable = true;
        player.wingsuitCharged = charged;
        player.speedScale = 1f; // a fast rider: speed has no say in the close mark
        player.currentVelocity = new Vector3(vx, 0f, 0f);
        // Starting the timer exactly at the flash speed makes flashing visible as any rise above
        // it after a single update.
        player.wingsuitWarningFlashTimer = player.wingsuitWarningFlashSpeed;

        // Called directly, so no other frame work comes between the fields set above and the
        // result.
        player.UpdateWingsuitCharge();

        Assert.Equal(chargedAfter, player.wingsuitCharged);
        Assert.Equal(flashing, player.wingsuitWarningFlashTimer > player.wingsuitWarningFlashSpeed);
    }

    [Fact]
    public void The_close_mark_is_a_real_fraction_of_the_upgrades()
    {
        Rider(0f, 0f);
        stats.statsProfile.wingsuitLevel_Max = 5;
        stats.statsProfile.wingsuitLevel = 2;
        // Level 2 of 5 is 0.4 of the way from 0.5 down to 0.05, giving 0.32. Whole-number division
        // would make 2/5 zero and leave the mark at 0.5.
        Assert.Equal(0.5f - 0.45f * 0.4f, player.wingsuitDeactivationLength, 4);
        stats.statsProfile.wingsuitLevel_Max = 0; // no upgrades on sale: as without upgrades
        Assert.Equal(0.5f, player.wingsuitDeactivationLength);
    }

    [Fact]
    public void The_intro_suit_stays_open_uncharged_and_outside_a_run_the_charge_is_lost()
    {
        var states = States();
        Rider(0f, 0f);
        Scarfs(0f, false);
        Frames(1);
        player.wingsuitAvailable = true;
        // The movement is set as a plain field, without the switch that ChangeMovement performs.
        // In the intro the update may clear the charge but must not put the rider back on the
        // board.
        player.currentMovement = Player.Movement.Wingsuiting;
        player.wingsuitCharged = true;
        states.introPlaying = true;
        player.UpdateWingsuitCharge();
        Assert.False(player.wingsuitCharged);
        Assert.Equal(Player.Movement.Wingsuiting, player.currentMovement);

        states.introPlaying = false;
        player.currentMovement = Player.Movement.Snowboarding;
        player.wingsuitCharged = true;
        GameStateManager.currentGameState = GameState.GameOver;
        player.UpdateWingsuitCharge();
        Assert.False(player.wingsuitCharged);
    }

    [Theory]
    // the rider's state, seconds, the boom's alpha range after them, lit
    [InlineData(Player.PlayerState.boarding, 0.6f, 0.7f, 0.8f, true)]  // climbs to the full strength's alpha
    [InlineData(Player.PlayerState.sitting, 0.02f, 0f, 0.0999f, false)] // unlit states fade at once
    [InlineData(Player.PlayerState.boarding, 3.5f, 0f, 0.0999f, false)] // the boom ran out: fades out
    public void The_boom_brightens_by_state_and_fades_when_it_runs_out(Player.PlayerState state, float seconds, float min, float max, bool lit)
    {
        Rider(0f, 0f);
        Flat();
        if (state == Player.PlayerState.boarding) Boarding(10f);
        else Frames(1);
        player.SonicBoom(1f);
        Assert.Equal(0.1f, player.sonicBoomSpriteAlpha); // a faint cone lights up at once
        // Rounding keeps a quotient that lands just under a whole number from losing a frame.
        Frames((int)MathF.Round(seconds / Dt));
        // Confirms that the rider kept its state to the end, since the expected alpha depends on
        // it.
        Assert.Equal(state, player.currentPlayerState);
        Assert.InRange(player.sonicBoomSpriteAlpha, min, max);
        Assert.Equal(lit, player.sonicBoomActive);
    }

    [Fact]
    public void The_cone_sits_at_the_board_and_shakes_sideways_only()
    {
        Rider(0f, 0f);
        Flat();
        var cone = new GameObject("Sonic Boom");
        cone.transform.SetParent(player.RotateTransform, false);
        player.sonicBoomTrans = cone.transform;
        Boarding(10f);
        player.SonicBoom(1f);
        Frames(5);
        var pos = cone.transform.LocalPosition;
        var size = cone.transform.LocalScale;
        // Position and height must match exactly; only the width may differ, by at most
        // shakeScaleRange either way.
        Assert.Equal(player.sonicBoomPosition, pos);
        Assert.Equal(player.sonicBoomSize.Y, size.Y);
        Assert.InRange(size.X - player.sonicBoomSize.X, -player.shakeScaleRange, player.shakeScaleRange);
    }
}
