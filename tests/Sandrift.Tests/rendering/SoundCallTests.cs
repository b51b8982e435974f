/*
 * Drives a rider through a jump and an upside-down landing, then checks the recorded audio calls.
 * The scene is built first and the recording cleared, so only calls from the jump onwards are
 * judged.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Rider;
using Sandrift.Tests.Rider;

namespace Sandrift.Tests.Rendering;

/// <summary>What the middleware hears, in order, through a jump that lands upside down and ends the run.</summary>
public class SoundCallTests : RiderFixture
{
    [Fact]
    public void A_jump_and_a_crash_reach_the_middleware_in_order()
    {
        States();
        Flat();
        Rider(0f, 0f);
        Boarding(20f);
        audio.Clear();

        player.TouchDown();
        // The jump may take up to five frames to register, so the state is polled.
        Assert.True(FramesUntil(() => State == Player.PlayerState.jumping, 5));
        Frames(10);
        // Turned over in mid-air, so that the landing ends the run; the body going kinematic marks
        // that moment.
        player.RotateTransform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        Assert.True(FramesUntil(() => body.isKinematic, 200), "comes down");

        var heard = audio.Calls.Where(c => c.Kind != "SetParameter").Select(c => $"{c.Kind} {c.Name}{(c.Value.Length > 0 ? " = " + c.Value : "")}").ToList();
        string[] expected =
        {
            "SetState gameplay_player_state = jumping",
            "SetSwitch player_airborne = True",
            "SetState game_state = Crashed",
            "PostEvent gameplay_gameover",
            "SetSwitch player_airborne = False",
        };
        int at = 0;
        // Matches a subsequence: other calls may come between, but the five must appear in this
        // order. If at stops at 2, the Crashed state was never heard after the first two.
        foreach (var line in heard)
            if (at < expected.Length && line == expected[at]) at++;
        Assert.True(at == expected.Length, $"missing \"{(at < expected.Length ? expected[at] : "")}\" in: {string.Join(" | ", heard)}");
        Assert.Contains(audio.Calls, c => c.Kind == "SetParameter" && c.Name == "gameplay_player_raw_speed" && c.Target == player.name);
    }
}
