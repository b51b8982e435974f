using System.Numerics;
using Sandrift.Rider;
using Sandrift.Terrain;

namespace Sandrift.Tests.Rider;

public class FallThroughRecoveryTests : RiderFixture
{
    [Fact]
    public void A_rider_put_back_at_the_start_of_the_terrain_lands_and_rides_on()
    {
        // The ground starts at x = 0. A rider upside down, drifting back and falling fast, was last
        // over its very first point and now has its board past it: put back there as it is, the
        // board hangs past the start again and it drops off again every frame.
        Ground(new Vector2(0f, 0f), new Vector2(300f, -30f));
        Rider(2f, -0.2f);
        Boarding(20f);
        Frames(3);
        board.ChangePlayerState(Player.PlayerState.jumping);
        var start = TerrainRay.CastSingle(new Vector2(0.05f, 5f), -Vector2.UnitY, 0f, 20f, TerrainRay.terrainMask, false);
        Assert.True(start.found);
        board.lastKnownTerrainInfo = start;
        player.rotateTrans!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI * 0.85f);
        player.transform.Position = new Vector3(start.position + new Vector2(0.1f, 1.5f), 0f);
        body.velocity = new Vector2(-0.2f, -44.5f);
        board.preventLandingCollision = 0f;

        Assert.True(FramesUntil(() => State == Player.PlayerState.boarding, 30), $"back on the ground: {State} at {player.transform.Position}");
        float x = player.transform.Position.X;
        Frames(60);
        Assert.Equal(Player.PlayerState.boarding, State);
        Assert.True(player.transform.Position.X > x + 10f, $"rides on from x {x}: at {player.transform.Position}");
        Assert.Equal(0, Crashes);
        Assert.InRange(log.Count("fell through terrain"), 1, 2);
    }
}
