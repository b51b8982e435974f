using System.Numerics;
using Sandrift.Rider;

namespace Sandrift.Tests.Rider;

/// <summary>Each character's flip rate lands a held backflip on the big jumps of a ride.</summary>
public class CharacterFeelTests : RiderFixture
{
    [Theory]
    [InlineData(Character.Type.Teko)]
    [InlineData(Character.Type.Lirra)]
    [InlineData(Character.Type.Quarn)]
    [InlineData(Character.Type.Vesk)]
    [InlineData(Character.Type.Darnic)]
    [InlineData(Character.Type.Kivo)]
    public void A_jump_held_off_a_ledge_lands_a_backflip(Character.Type type)
    {
        character = type;
        // A ledge 6 m above the run-out, about a chasm's drop: a flight of about 1.5 s.
        Ground(new Vector2(-50f, 6f), new Vector2(12f, 6f), new Vector2(12.01f, 0f), new Vector2(500f, 0f));
        Rider(0f, 6f);
        Boarding(22f);
        player.TouchDown();
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 5));
        float turned = 0f, last = player.rotateTrans!.EulerAngles.Z;
        // Hold until a whole turn less the landing tolerance has come round, then let go.
        int frames = 0;
        while (turned < 330f && frames++ < 200 && State != Player.PlayerState.boarding)
        {
            player.Touching(true);
            Frames(1);
            float z = player.rotateTrans.EulerAngles.Z;
            float d = z - last;
            if (d < -180f) d += 360f;
            turned += d;
            last = z;
        }
        player.TouchUp();
        Assert.True(FramesUntil(() => Landings.Count > 0, 200), "lands");
        Assert.True(turned >= 310f, $"{type} turned {turned:F0}° before landing");
        Assert.True(Landings[^1], $"{type} lands clean");
        Assert.Equal(1, stats.currentRun.flipsLanded);
    }
}
