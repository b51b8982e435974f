/*
 * Checks what the rider works out about its surroundings: smoothed vertical acceleration, surface
 * material, water state, recovery below the terrain, and the helmet and pickaxe. The acceleration
 * and fall tests run frames and look at the result. The surface and water tests write the rider's
 * fields by hand and call the deciding method directly, with no frame in between that could
 * overwrite them. Position, water state and player state are inputs there, so they have to be set
 * before the call.
 */
using System.Numerics;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Rider;
using Loop = Sandrift.Engine.Engine;

namespace Sandrift.Tests.Rider;

/// <summary>
/// Covers the averaging of vertical acceleration on a bare Player, with no board or ground to
/// supply other samples. Five steps leave the target untouched; the sixth writes it and returns the
/// index to 0. For a sample of −10 the result is (−10 + 1) / 80 = −0.1125, and for 100 it is 40 /
/// 80 = 0.5.
/// </summary>
public class AccelerationBufferTests : RiderFixture
{
    [Theory]
    [InlineData(-10f, -0.1125f)] // (mean + 1) / 80: the one is added after the mean
    [InlineData(100f, 0.5f)]     // clamped to 40 before the division
    public void Six_physics_steps_of_one_sample_set_the_target(float sample, float target)
    {
        var p = new GameObject("Rider").AddComponent<Player>();
        // Runs before the fields are set, so the index and target left by the first frame are
        // replaced and the count starts from a full set of six.
        Frames(1);
        p.accelSampleIndex = 0;
        p.targetAccelY = 0f;
        p.sampledAccelY = sample;
        Frames(5);
        Assert.Equal(0f, p.targetAccelY);
        Frames(1);
        Assert.Equal(target, p.targetAccelY, 5);
        Assert.Equal(0, p.accelSampleIndex);
    }
}

/// <summary>
/// Checks the surface material and the water state. The constructor lays flat ground, builds the
/// rider and runs one frame; the tests run none after that, so values written by hand stay as set
/// until the method reads them.
/// </summary>
public class SurfaceAndWaterTests : RiderFixture
{
    public SurfaceAndWaterTests()
    {
        Flat();
        Rider(0f, 0f);
        Frames(1);
    }

    [Theory]
    [InlineData(Player.PlayerState.wingsuit, false, WaterState.BeneathPool, false, SurfaceMaterial.Underwater)]
    [InlineData(Player.PlayerState.wingsuit, false, WaterState.NotSet, false, SurfaceMaterial.Sand)]
    [InlineData(Player.PlayerState.wingsuit, false, WaterState.NotSet, true, SurfaceMaterial.Air)] // the intro dive
    [InlineData(Player.PlayerState.wingsuit, false, WaterState.AboveStream, false, SurfaceMaterial.Air)]
    [InlineData(Player.PlayerState.wallriding, false, WaterState.NotSet, false, SurfaceMaterial.Rock)]
    [InlineData(Player.PlayerState.jumping, false, WaterState.BeneathPool, false, SurfaceMaterial.Underwater)]
    [InlineData(Player.PlayerState.jumping, false, WaterState.NotSet, false, SurfaceMaterial.Air)]
    [InlineData(Player.PlayerState.boarding, true, WaterState.OnStream, false, SurfaceMaterial.WaterStream)]
    [InlineData(Player.PlayerState.boarding, true, WaterState.OnPool, false, SurfaceMaterial.WaterPool)]
    [InlineData(Player.PlayerState.boarding, true, WaterState.NotSet, false, SurfaceMaterial.Sand)]
    [InlineData(Player.PlayerState.grinding, true, WaterState.NotSet, false, SurfaceMaterial.Air)] // no grind surface
    [InlineData(Player.PlayerState.sitting, true, WaterState.NotSet, false, SurfaceMaterial.Air)]
    public void Material_follows_state_body_and_water(Player.PlayerState state, bool kinematic, WaterState water, bool intro, SurfaceMaterial expected)
    {
        player.currentPlayerState = state;
        body.isKinematic = kinematic;
        player.currentWaterState = water;
        player.playingWingsuitIntro = intro;
        player.terrainBelow.height = 2f;
        // Reset so that the result is a change in every row. Otherwise a row expecting the
        // material already held would raise no event and the count of one below would fail.
        player.currentMaterial = SurfaceMaterial.NotSet;
        int heard = 0;
        // The event is static, so the handler outlives the rider; the fixture's Dispose removes it
        // through ClearEvents.
        Player.surfaceEvent += () => heard++;
        Assert.Equal(expected, player.DetermineSurfaceMaterial());
        Assert.Equal(expected, player.currentMaterial);
        Assert.Equal(1, heard);
        Assert.Equal(1, audio.Count("SetSwitch", "gameplay_player_surface"));
        player.DetermineSurfaceMaterial();
        Assert.Equal(1, heard); // no change, no event
    }

    /// <summary>A pool body or a stream renderer of a source, over [from, to] at the surface height.</summary>
    static void Water(bool pool, float from, float to, float surface)
    {
        var w = Sandrift.Tests.Course.WaterRig.Source(Vector3.Zero);
        if (pool) Sandrift.Tests.Course.WaterRig.Pool(w, from, to, surface);
        else Sandrift.Tests.Course.WaterRig.Stream(w, 0.5f, 0.5f, new Vector3(from, surface, 0f), new Vector3(to, surface, 0f));
    }

    /// <summary>
    /// The surface lies at height 0. Boarding off a ramp counts as on the water even at y = 0.5,
    /// while on a ramp or in the air the height decides: 0.5 and 3 are above, −1 is beneath.
    /// </summary>
    [Theory]
    [InlineData(true, Player.PlayerState.boarding, false, 0.5f, WaterState.OnPool)]
    [InlineData(true, Player.PlayerState.boarding, true, 0.5f, WaterState.AbovePool)] // on a ramp in the pool: by height
    [InlineData(true, Player.PlayerState.boarding, true, -1f, WaterState.BeneathPool)]
    [InlineData(true, Player.PlayerState.jumping, false, 3f, WaterState.AbovePool)]
    [InlineData(false, Player.PlayerState.boarding, false, 0.5f, WaterState.OnStream)]
    [InlineData(false, Player.PlayerState.boarding, true, 0.5f, WaterState.AboveStream)]
    [InlineData(false, Player.PlayerState.jumping, false, 3f, WaterState.AboveStream)]
    public void Water_state_by_place_state_and_height(bool pool, Player.PlayerState state, bool onRamp, float y, WaterState expected)
    {
        Water(pool, -10f, 10f, 0f);
        player.currentPlayerState = state;
        board.onRamp = onRamp;
        // Set directly on the static position, as no frame runs to copy it from the transform.
        Player.currentPosition = new Vector3(0f, y, 0f);
        Assert.Equal(expected, player.DetermineWateState());
    }

    [Fact]
    public void Stream_enter_and_exit_sounds_follow_the_rider_on_and_off_the_water()
    {
        Water(false, -10f, 10f, 0f);
        Player.currentPosition = new Vector3(0f, 1f, 0f);
        player.currentPlayerState = Player.PlayerState.boarding;
        // The test stores the returned state itself before the next call, so that each step starts
        // from the state the last one gave. The sounds belong to the change between the two.
        player.currentWaterState = player.DetermineWateState();
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_player_water_enter"));
        // The position stays at y = 1 throughout; the change of player state alone takes the rider
        // off the stream and back on.
        player.currentPlayerState = Player.PlayerState.jumping;
        player.currentWaterState = player.DetermineWateState();
        Assert.Equal(WaterState.AboveStream, player.currentWaterState);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_player_water_exit"));
        player.currentPlayerState = Player.PlayerState.boarding;
        player.currentWaterState = player.DetermineWateState();
        Assert.Equal(2, audio.Count("PostEvent", "gameplay_player_water_enter"));
    }

    [Fact]
    public void A_dive_deeper_than_the_minimum_is_a_pool_dive_once()
    {
        Water(true, -10f, 10f, 0f);
        player.poolDiveScoreEvent = new Sandrift.Progress.ScoreEvent { id = "dive", type = Sandrift.Progress.ScoreEvent.Type.Event, scoreValue = 7 };
        player.currentPlayerState = Player.PlayerState.jumping;
        // The first call is made above the surface, so the second, at −3.5, sees the rider enter
        // the pool and pass the depth of 3 in a single step.
        Player.currentPosition = new Vector3(0f, 2f, 0f);
        player.currentWaterState = player.DetermineWateState();
        Player.currentPosition = new Vector3(0f, -3.5f, 0f);
        player.currentWaterState = player.DetermineWateState();
        Assert.Equal(WaterState.BeneathPool, player.currentWaterState);
        Assert.True(player.poolDived);
        Assert.Equal(1, audio.Count("PostEvent", "gameplay_player_water_enter"));
        // Called again at the same depth, when poolDived is already true, to show that the score
        // stays at 7 and does not become 14.
        player.currentWaterState = player.DetermineWateState();
        Assert.Equal(7, score.currentScore); // the plunge deeper than 3 in one step scores once
    }
}

/// <summary>
/// Checks what happens when no terrain lies under an airborne rider. The message is logged in both
/// tests, but the rider is moved only if terrain was found before, since without that there is no
/// known place to return to.
/// </summary>
public class FallThroughTests : RiderFixture
{
    [Fact]
    public void A_rider_that_never_found_terrain_is_not_put_at_the_origin()
    {
        // No ground is laid. The rider starts at (50, 21), far enough from the origin that a
        // wrongful reset would fall outside both ranges below.
        Rider(50f, 20f);
        Frames(1);
        board.ChangePlayerState(Player.PlayerState.jumping);
        Frames(3);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("[MovementSnowboard] ", StringComparison.Ordinal) && e.Message.Contains(" - player fell through terrain"));
        Assert.False(board.terrainFoundOnce);
        Assert.InRange(player.transform.Position.X, 49f, 51f);
        Assert.InRange(player.transform.Position.Y, 15f, 22f);
    }

    [Fact]
    public void A_rider_falling_through_a_hole_is_put_back_on_the_last_terrain_found()
    {
        var ground = Flat();
        Rider(10f, 5f);
        Frames(1);
        board.ChangePlayerState(Player.PlayerState.jumping);
        Frames(2);
        Assert.True(board.terrainFoundOnce);
        // Taken before the ground goes, as the place where the rider is expected back.
        var last = board.lastKnownTerrainInfo;
        // Removed at once, so the very next frame already finds no terrain.
        EngineObject.DestroyImmediate(ground);
        Frames(2);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("[MovementSnowboard] ", StringComparison.Ordinal) && e.Message.Contains(" - player fell through terrain"));
        Assert.Equal(last.x, player.transform.Position.X, 2);
        // The ground was at height 0 and the fixture seats the rider's centre 1 above it, so about
        // 1 means it was put back on the surface, not inside it.
        Assert.InRange(player.transform.Position.Y, 0.9f, 1.1f);
    }
}

/// <summary>
/// Shows that SetUpConsumables clears both items for the tested arguments. The flags are set and
/// the objects are active beforehand, so the false values can only come from the call.
/// </summary>
public class ConsumableTests : RiderFixture
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Setting_up_the_consumables_hides_the_helmet_and_the_pickaxe_whatever_is_asked(bool enable, bool animate)
    {
        Rider(0f, 0f);
        player.helmetObject = new GameObject("Helmet");
        player.pickaxeObject = new GameObject("Pickaxe");
        player.helmetAvailable = player.pickaxeAvailable = true;

        player.SetUpConsumables(enable, animate);

        Assert.False(player.helmetAvailable || player.pickaxeAvailable);
        Assert.False(player.helmetObject.ActiveSelf);
        Assert.False(player.pickaxeObject.ActiveSelf);
    }
}
